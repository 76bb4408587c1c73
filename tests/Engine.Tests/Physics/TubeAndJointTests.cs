/*
 * Checks mesh tubes, spring and fixed joints, and bodies that are moved by code rather than by
 * forces. The tests run long enough for a scene to settle or to pass a known distance, then
 * compare poses and velocities with values worked out by hand. Where gravity would blur the result
 * it is set to zero right after the host is made.
 */
using System.Numerics;

namespace engine.tests.physics;

public class TubeAndJointTests
{
    [Fact]
    public void SphereDroppedIntoTubeStaysInsideAndComesToRest()
    {
        using var t = Kit.Host();
        const float tubeRadius = 2f;
        Kit.Tube("tube", Vector3.Zero, tubeRadius, 6f);
        Kit.Static<BoxCollider>("floor", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(6f, 1f, 6f));
        var ball = Kit.Ball("ball", new Vector3(0.5f, 5f, 0f), radius: 0.4f);
        // Thrown sideways, it hits the wall hard several times before settling.
        ball.Velocity = new Vector3(12f, -3f, 7f);
        // Drag on both the linear and the spinning motion drains the energy, so the ball can be at
        // rest by the end of the 12 s run.
        ball.Drag = 0.1f;
        ball.AngularDrag = 2f;
        float widest = 0f;
        for (int i = 0; i < 600; i++)
        {
            t.Host.Step();
            var p = ball.Transform.Position;
            // Distance from the tube's axis, which runs along Y through the origin. Tracking the
            // maximum on each step catches a brief escape that the final position would hide.
            widest = MathF.Max(widest, new Vector2(p.X, p.Z).Length());
            Assert.True(p.Y > 0f, $"fell through the floor at step {i}: {p}");
        }
        Assert.True(widest < tubeRadius, $"left the tube: {widest}");
        // The centre can get no further out than about 2 - 0.4 = 1.6, so passing 1.5 proves that
        // the ball really met the wall.
        Assert.True(widest > tubeRadius - 0.5f, $"never reached the wall: {widest}");
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving: {ball.Velocity}");
        Assert.InRange(ball.Transform.Position.Y, 0.35f, 0.45f);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneSidedWallLetsBodiesInButNotOutAndTwoSidedStopsBoth(bool twoSided)
    {
        using var t = Kit.Host();
        Physics.Gravity = Vector3.Zero;
        Kit.Tube("tube", Vector3.Zero, 2f, 4f).TwoSided = twoSided;
        var outside = Kit.Ball("outside", new Vector3(3f, 2f, 0f), 0.3f);
        outside.Velocity = new Vector3(-3f, 0f, 0f);
        var inside = Kit.Ball("inside", new Vector3(0f, 2f, 0f), 0.3f);
        inside.Velocity = new Vector3(0f, 0f, 3f);
        // In 1.2 s the outside ball covers 3.6 m and ends at x = -0.6 if the wall lets it in. If
        // stopped, it stays near 2 + 0.3 = 2.3.
        t.Host.RunFrames(60);
        if (twoSided) Assert.True(outside.Transform.Position.X > 2.2f, $"{outside.Transform.Position}");
        else Assert.InRange(outside.Transform.Position.X, -0.7f, -0.5f);
        // The inner ball is held in both cases, with its centre one radius short of the wall, at
        // about 1.7.
        Assert.InRange(inside.Transform.Position.Z, 1.6f, 1.75f);
    }

    [Theory]
    [InlineData(false, 40f, 2f)]
    [InlineData(true, 40f, 2f)]
    [InlineData(true, 2000f, 60f)]
    public void SpringJointSettlesAtItsRestOffset(bool gravity, float spring, float damper)
    {
        using var t = Kit.Host();
        var anchor = new SceneObject("anchor");
        anchor.Transform.Position = new Vector3(0f, 10f, 0f);
        var anchorBody = anchor.AddComponent<Rigidbody>();
        anchorBody.IsKinematic = true;
        var bone = new SceneObject("bone");
        // Starts away from the rest point at (1, 10, 0) on all three axes, so the spring has to
        // pull the bone there.
        bone.Transform.Position = new Vector3(1.5f, 9f, 0.5f);
        var boneBody = bone.AddComponent<Rigidbody>();
        boneBody.Mass = 0.5f;
        boneBody.UseGravity = gravity;
        var joint = bone.AddComponent<SpringJoint>();
        joint.ConnectedBody = anchorBody;
        joint.RestOffset = new Vector3(1f, 0f, 0f);
        joint.Spring = spring;
        // The stiffest case has damper / mass × step = 60 / 0.5 × 0.02 = 2.4. A plain explicit
        // step would overshoot and grow at that value, so this case demands a stable solution.
        joint.Damper = damper;
        t.Host.RunFrames(500);
        // Under gravity the spring carries the weight: it sags by m g / k.
        float sag = gravity ? 0.5f * 9.81f / spring : 0f;
        var expected = new Vector3(1f, 10f - sag, 0f);
        Assert.True(Vector3.Distance(expected, bone.Transform.Position) < 1e-3f, $"{bone.Transform.Position} vs {expected}");
        Assert.True(MathF.Abs(joint.StretchDistance - sag) < 1e-3f, $"stretch {joint.StretchDistance}");
        Assert.True(boneBody.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void SpringFollowsItsMovingBodyAndJoinedBodiesDoNotCollide()
    {
        using var t = Kit.Host();
        Physics.Gravity = Vector3.Zero;
        var main = Kit.Ball("main", new Vector3(0f, 0f, 0f), radius: 0.5f, mass: 2f);
        var boneObj = new SceneObject("bone", main.Object);
        boneObj.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        boneObj.AddComponent<SphereCollider>().Radius = 0.3f;
        var bone = boneObj.AddComponent<Rigidbody>();
        bone.Mass = 0.2f;
        var spring = boneObj.AddComponent<SpringJoint>();
        // RestOffset is not set here; the test expects the bone to keep the offset it had at the
        // start, 0.3 along X.
        spring.ConnectedBody = main;
        spring.Spring = 500f;
        spring.Damper = 10f;
        var log = main.Object.AddComponent<ContactLog>();
        t.Host.RunFrames(5);
        main.Velocity = new Vector3(0f, -3f, 0f);
        t.Host.RunFrames(100);
        // The bone is a child: its local offset stays near its rest while the parent moves.
        Assert.True(main.Transform.Position.Y < -2f);
        Assert.True(Vector3.Distance(boneObj.Transform.LocalPosition, new Vector3(0.3f, 0f, 0f)) < 0.05f, $"{boneObj.Transform.LocalPosition}");
        // The spheres overlap from the start, with radii 0.5 and 0.3 and centres 0.3 apart. An
        // empty log therefore shows that the joint keeps the pair from colliding.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void FixedJointHoldsTheRelativePose()
    {
        using var t = Kit.Host();
        var a = Kit.Ball("a", new Vector3(0f, 5f, 0f));
        var b = Kit.Ball("b", new Vector3(1f, 5f, 0f));
        var weld = b.Object.AddComponent<FixedJoint>();
        weld.ConnectedBody = a;
        // The holder becomes kinematic after the joint is set up, so b hangs from it. Falling
        // freely for 100 steps, b would drop almost 20 m.
        a.IsKinematic = true;
        t.Host.RunFrames(100);
        Assert.True(Vector3.Distance(new Vector3(1f, 5f, 0f), b.Transform.Position) < 0.05f, $"{b.Transform.Position} {a.Transform.Position}");
        weld.Enabled = false;
        // Once the joint is disabled, 0.8 s of free fall is about 3 m, well past the 1 m needed.
        t.Host.RunFrames(40);
        Assert.True(b.Transform.Position.Y < 4f);
    }

    [Fact]
    public void KinematicMovesPushDynamicBodiesAndCodeMovesTeleport()
    {
        using var t = Kit.Host();
        Physics.Gravity = Vector3.Zero;
        var pusher = Kit.Static<BoxCollider>("pusher", new Vector3(-2f, 0f, 0f), b => b.Size = new Vector3(1f, 2f, 2f));
        var prb = pusher.AddComponent<Rigidbody>();
        prb.IsKinematic = true;
        var ball = Kit.Ball("ball", new Vector3(0f, 0f, 0f));
        for (int i = 0; i < 50; i++)
        {
            prb.MovePosition(prb.Position + new Vector3(0.05f, 0f, 0f));
            t.Host.Step();
        }
        Assert.True(MathF.Abs(pusher.Transform.Position.X - 0.5f) < 1e-3f, $"{pusher.Transform.Position}");
        // The pusher ends at x = 0.5 with its front face at x = 1, so a ball still centred near 0
        // would have been passed through.
        Assert.True(ball.Transform.Position.X > 0.95f, $"not pushed: {ball.Transform.Position}");
        // A transform set by code is a teleport, and the body keeps its velocity.
        ball.Velocity = new Vector3(0f, 1f, 0f);
        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        t.Host.Step();
        Assert.Equal(10f, ball.Transform.Position.X, 3);
        // One step at 1 m/s adds 0.02 to Y, which shows that the velocity survived the teleport.
        Assert.Equal(0.02f, ball.Transform.Position.Y, 3);
        // Switching to kinematic stops it; back to dynamic it falls again under gravity.
        ball.IsKinematic = true;
        t.Host.RunFrames(5);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        // Gravity was zero until now and has to be set before the ball can fall. Ten steps then
        // give about -2 m/s.
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        ball.IsKinematic = false;
        t.Host.RunFrames(10);
        Assert.True(ball.Velocity.Y < -1f);
    }

    [Fact]
    public void RotatingStaticColliderSweepsAsKinematic()
    {
        using var t = Kit.Host();
        Physics.Gravity = Vector3.Zero;
        // A blade turning about Y sweeps the ball out of its way.
        var blade = Kit.Static<BoxCollider>("blade", Vector3.Zero, b => b.Size = new Vector3(4f, 0.5f, 0.2f));
        var ball = Kit.Ball("ball", new Vector3(1.5f, 0f, -0.6f), radius: 0.3f);
        // Resting geometry may sleep; moving it again must wake it.
        t.Host.RunFrames(80);
        for (int i = 0; i < 30; i++)
        {
            // At 0.05 rad a step the blade moves at about 3.75 m/s where the ball is. A positive
            // turn about Y swings its +X end towards -Z, the ball's side.
            blade.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            t.Host.Step();
        }
        Assert.True(ball.Velocity.Length() > 0.3f, $"not pushed: {ball.Velocity}");
    }
}
