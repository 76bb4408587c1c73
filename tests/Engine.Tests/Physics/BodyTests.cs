/*
 * Checks how rigid bodies respond to forces, drag, gravity and frozen rotation, and how colliders
 * gain and lose their body. Scenes are built with Kit helpers, and motion comes from stepping the
 * host, so tests set values first and read them back after a known number of frames. With a 0.02 s
 * step, expected velocities can be worked out by hand. The last two tests follow ownership: clones
 * have bodies of their own, and a collider outlives the body it was attached to.
 */
using System.Numerics;

namespace engine.tests.physics;

public class BodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 0.01f)]          // 1 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.04f)]   // 2 × 0.02 whatever the mass
    [InlineData(ForceMode.Impulse, 0.5f)]         // 1 N s on 2 kg
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expected)
    {
        using var t = Kit.Host();
        // With gravity off, the push is the only thing that changes the velocity.
        Physics.Gravity = Vector3.Zero;
        var ball = Kit.Ball("ball", Vector3.Zero, mass: 2f);
        ball.AngularDrag = 0f;
        t.Host.Step();
        ball.AddForce(new Vector3(mode == ForceMode.Acceleration ? 2f : 1f, 0f, 0f), mode);
        t.Host.Step();
        Assert.Equal(expected, ball.Velocity.X, 5);
        // Force and acceleration act for one step only.
        t.Host.Step();
        Assert.Equal(expected, ball.Velocity.X, 5);
    }

    [Fact]
    public void DragGravitySwitchAndFrozenRotation()
    {
        using var t = Kit.Host();
        var floating = Kit.Ball("floating", new Vector3(0f, 10f, 0f));
        floating.UseGravity = false;
        floating.Drag = 2f;
        floating.Velocity = new Vector3(4f, 0f, 0f);
        // A box dropped on its edge turns over unless its rotation is frozen.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        // The floor is 1 thick and centred at -0.5, so its top lies at y = 0.
        Kit.Static<BoxCollider>("floor", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(30f, 1f, 30f));
        var free = Kit.Static<BoxCollider>("free", new Vector3(5f, 1f, 0f));
        free.Transform.Rotation = tilt;
        free.AddComponent<Rigidbody>();
        var frozen = Kit.Static<BoxCollider>("frozen", new Vector3(-5f, 1f, 0f));
        frozen.Transform.Rotation = tilt;
        frozen.AddComponent<Rigidbody>().FreezeRotation = true;
        t.Host.RunFrames(50);
        // Each step divides the speed by 1 + 2 × 0.02 = 1.04, so fifty steps take 4 down to about
        // 0.563.
        Assert.Equal(4f * MathF.Pow(1f / (1f + 2f * 0.02f), 50), floating.Velocity.X, 4);
        Assert.Equal(10f, floating.Transform.Position.Y);
        // Compared without tolerance: a frozen body must not drift at all, even after meeting the
        // floor. The free box needs only to have turned well away from its 0.5 rad tilt.
        Assert.Equal(tilt, frozen.Transform.Rotation);
        Assert.True(PhysicsMath.AngleBetween(tilt, free.Transform.Rotation) > 0.3f);
    }

    [Fact]
    public void InstantiatedTemplatesGetBodiesOfTheirOwn()
    {
        using var t = Kit.Host();
        var template = SceneObject.CreateTemplate("crate");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        template.AddComponent<Rigidbody>().Mass = 3f;
        Kit.Static<BoxCollider>("floor", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(30f, 1f, 30f));
        var a = SceneObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        t.Host.RunFrames(10);
        // A clone of a live object too: it must not share the original's body.
        var b = SceneObject.Instantiate(a, new Vector3(3f, 3f, 0f), Quaternion.Identity);
        t.Host.RunFrames(100);
        // The crate is 0.5 high, so at rest on the floor its centre is near 0.25.
        Assert.InRange(a.Transform.Position.Y, 0.2f, 0.3f);
        Assert.InRange(b.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(3f, b.Transform.Position.X, 2);
        // Goes through the collider of b, so a clone whose collider still pointed at the body of a
        // would be caught.
        Assert.NotSame(a.GetComponent<Rigidbody>(), b.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void RemovingARigidbodyLeavesItsCollidersStaticAndToggledCollidersReuseTheirShapes()
    {
        using var t = Kit.Host();
        var ball = Kit.Ball("ball", new Vector3(0f, 5f, 0f));
        var col = ball.Object.GetComponent<Collider>()!;
        t.Host.RunFrames(5);
        var shape = col.BuiltShapes[0];
        col.Enabled = false;
        // Disabling takes effect at once, with no frame stepped in between.
        Assert.Empty(ball.AttachedColliders);
        col.Enabled = true;
        // The same shape instance comes back, so toggling does not rebuild it.
        Assert.Same(shape, col.BuiltShapes[0]);
        Assert.Same(ball, col.AttachedRigidbody);
        float y = ball.Transform.Position.Y;
        // Only the Rigidbody component is destroyed; its object and collider stay, and the
        // collider is still attached, now without a body.
        SceneObject.DestroyImmediate(ball);
        Assert.Null(col.AttachedRigidbody);
        Assert.True(col.Attached);
        Assert.Empty(t.Errors);
        t.Host.RunFrames(5);
        // Exact equality over five frames shows that gravity no longer moves the object.
        Assert.Equal(y, col.Transform.Position.Y);
        // A static collider still answers casts where it was left.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(col, hit.Collider);
    }
}
