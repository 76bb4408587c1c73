/*
 * Checks when a collider's bounds take up changes of its transform, both with FollowsTransform
 * switched off and with its default.
 */
using System.Numerics;
using engine;

namespace engine.tests.physics;

public class FollowTransformTests
{
    /// <summary>A collider told not to follow its transform keeps the pose it was enabled with, until it is enabled again.</summary>
    [Fact]
    public void AColliderThatDoesNotFollowKeepsItsEnabledPoseUntilEnabledAgain()
    {
        using var host = new TestHost(frameTime: Time.FixedDeltaTime);
        var o = new SceneObject("bar");
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 1f);
        box.FollowsTransform = false;
        host.Host.Step();
        var before = box.Bounds;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        o.Transform.Position = new Vector3(0.2f, 0f, 0f);
        host.Host.RunFrames(5);
        Assert.Equal(before, box.Bounds);
        box.Enabled = false;
        box.Enabled = true;
        host.Host.Step();
        // The box is 4 long in X and 1 in Z. A quarter turn about Y swaps them, so Max.Z goes from
        // 0.5 to about 2.
        Assert.True(box.Bounds.Max.Z > 1.5f, "enabled again, it takes the turned pose");

        // The default follows.
        var follower = new SceneObject("follower").AddComponent<BoxCollider>();
        follower.Size = new Vector3(4f, 1f, 1f);
        host.Host.Step();
        follower.Transform.Position = new Vector3(0f, 0.3f, 0f);
        host.Host.RunFrames(3);
        // The underside starts at -0.5 and rises by 0.3 to -0.2; a box left behind would fail.
        Assert.True(follower.Bounds.Min.Y > -0.3f);
    }
}
