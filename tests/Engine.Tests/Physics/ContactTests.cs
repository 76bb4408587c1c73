/*
 * Drives small physics scenes through a test host and checks which contact and trigger callbacks
 * come out, in what order and with what data. A test typically builds its colliders and bodies
 * with Kit, attaches ContactLog components before the first step, advances the host and compares
 * the recorded lines. Poses, layers or enabled flags are then changed between steps, so that a
 * later step has to report the effect. The expected numbers rest on a step of 0.02 s, a default
 * ball radius of 0.5 and ground boxes whose top face lies at y = 0.
 */
using System.Numerics;

namespace engine.tests.physics;

public class ContactTests
{
    [Fact]
    public void CollisionEnterStayExitCarryPointNormalAndImpulse()
    {
        using var t = Kit.Host();
        Tags.Register("Ground");
        // A box 1 high centred at y = -0.5 has its top at y = 0, so the ball must touch it near
        // the origin.
        var ground = Kit.Static<BoxCollider>("ground", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(10f, 1f, 10f));
        ground.Tag = "Ground";
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = Kit.Ball("ball", new Vector3(0f, 2f, 0f));
        var ballLog = ball.Object.AddComponent<ContactLog>();
        // The ball's underside falls 1.5 m, which takes about 0.55 s or 28 steps and ends near 5.4
        // m/s. That speed is behind the -5 limit below; 200 only bounds the wait.
        t.Host.RunUntil(() => ballLog.Lines.Count > 0, 200);
        var enter = ballLog.Collisions[0];
        Assert.Equal("enter", enter.Kind);
        Assert.Equal("Ground", enter.OtherTag);
        Assert.True(Vector3.Distance(enter.Point, Vector3.Zero) < 0.1f, $"point {enter.Point}");
        Assert.True(Vector3.Distance(enter.Normal, Vector3.UnitY) < 1e-3f, $"normal {enter.Normal}");
        Assert.True(enter.Impulse.Y > 1f && MathF.Abs(enter.Impulse.X) < 1e-3f, $"impulse {enter.Impulse}");
        Assert.True(enter.RelativeVelocity.Y < -5f, $"relative velocity {enter.RelativeVelocity}");
        // The other side sees the mirrored normal and impulse.
        var mirrored = groundLog.Collisions[0];
        // Compared without a tolerance: the two sides must be exact negations of each other, not
        // two separately computed values.
        Assert.Equal(-enter.Normal, mirrored.Normal);
        Assert.Equal(-enter.Impulse, mirrored.Impulse);
        t.Host.RunFrames(10);
        // Lifting the ball clear of the ground between steps ends the pair, so the single step
        // that follows must deliver the exit.
        ball.Position = new Vector3(0f, 5f, 0f);
        t.Host.Step();
        Assert.Equal(new[] { "enter ground", "stay ground", "exit ground" }, ballLog.Compact());
        Assert.Equal(new[] { "enter ball", "stay ball", "exit ball" }, groundLog.Compact());
    }

    [Fact]
    public void A_body_sliding_fast_along_a_surface_reports_its_contact_and_keeps_it()
    {
        // Pressed against a pillar while moving along it: the solver drops the contact points it has just used
        // every step, yet the pair touches the whole time.
        using var t = Kit.Host();
        // The pillar's surface is at x = 1.5, so a ball of radius 0.5 pressed against it has its
        // centre at x = 1. That is the middle of the range checked after the loop.
        var pillar = Kit.Static<CapsuleCollider>("pillar", new Vector3(2f, 0f, 0f), c => { c.Radius = 0.5f; c.Height = 40f; });
        var ball = Kit.Ball("ball", new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        ball.FreezeRotation = true;
        var log = ball.Object.AddComponent<ContactLog>();
        for (int i = 0; i < 50; i++)
        {
            // Contact takes away the part of the velocity that points into the pillar, so it is
            // set again before each step to keep the ball pressed. At 0.08 m a step the 1 m gap
            // closes in about 13 steps, leaving the rest of the loop in contact.
            ball.Velocity = new Vector3(4f, -9f, 0f);
            t.Host.Step();
        }
        Assert.InRange(ball.Position.X, 0.9f, 1.05f);
        var lines = log.Compact();
        // Compact merges only repeated stays, so a contact that flickered would show up here as an
        // exit and a second enter.
        Assert.Equal(new[] { "enter pillar", "stay pillar" }, lines);
        var enter = log.Collisions[0];
        Assert.True(enter.Impulse.X < -0.5f, $"impulse {enter.Impulse}");
        Assert.InRange(enter.Point.X, 1.4f, 1.6f);
        Assert.NotNull(pillar);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(Rigidbody.DefaultFriction, false)]
    public void A_pair_slides_as_easily_as_its_slipperier_side(float friction, bool slides)
    {
        // Pressed hard onto rough ground and pushed sideways, as a body whose velocity is set each step.
        using var t = Kit.Host();
        Kit.Static<BoxCollider>("ground", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(40f, 1f, 40f));
        var ball = Kit.Ball("ball", new Vector3(0f, 0.5f, 0f));
        ball.UseGravity = false;
        // With rotation free, friction could make the ball roll along, and sideways travel would
        // no longer tell sliding from sticking.
        ball.FreezeRotation = true;
        ball.Friction = friction;
        for (int i = 0; i < 50; i++)
        {
            // Gravity is off for the ball, so the downward part is what loads the contact and
            // gives friction something to act on.
            ball.Velocity = new Vector3(3f, -30f, 0f);
            t.Host.Step();
        }
        // Unhindered, 3 m/s over 50 steps of 0.02 s is 3 m. With friction the ball may creep at
        // most 0.3 m.
        if (slides) Assert.InRange(ball.Position.X, 2.5f, 3.1f);
        else Assert.InRange(ball.Position.X, -0.01f, 0.3f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ChildColliderReportsToItsOwnObjectAndToTheBodysObject()
    {
        using var t = Kit.Host();
        Kit.Static<BoxCollider>("ground", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(10f, 1f, 10f));
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(0f, 1f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        var foot = new SceneObject("foot", body);
        // The foot's centre starts at y = 0.5 and its underside at 0.25. After falling that far
        // the body rests at 0.25 + 0.5 = 0.75, the middle of the range checked at the end.
        foot.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<SphereCollider>().Radius = 0.25f;
        var bodyLog = body.AddComponent<ContactLog>();
        var footLog = foot.AddComponent<ContactLog>();
        t.Host.RunFrames(60);
        // The foot has no body of its own, so its collider must attach to the one on its parent.
        Assert.Same(rb, foot.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal("enter ground", bodyLog.Lines[0]);
        Assert.Equal("enter ground", footLog.Lines[0]);
        // The foot carries the body: it rests a radius above the ground.
        Assert.InRange(body.Transform.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void TriggerReportsEnterOnceAndAgainAfterDisableAndEnable()
    {
        using var t = Kit.Host();
        Physics.Gravity = Vector3.Zero;
        var zone = Kit.Static<BoxCollider>("zone", Vector3.Zero, b => { b.Size = new Vector3(2f, 2f, 2f); b.IsTrigger = true; });
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Kit.Ball("ball", new Vector3(0f, 0f, -3f), radius: 0.25f);
        var ballLog = ball.Object.AddComponent<ContactLog>();
        // In 60 steps the ball travels 6 m, from z = -3 to z = 3. It overlaps the zone while |z|
        // is below 1 + 0.25, so it enters, stays and leaves within the run.
        ball.Velocity = new Vector3(0f, 0f, 5f);
        t.Host.RunFrames(60);
        // It went through without being pushed.
        Assert.Equal(5f, ball.Velocity.Z, 3);
        Assert.Equal(new[] { "trigger-enter ball", "trigger-stay ball", "trigger-exit ball" }, zoneLog.Compact());
        Assert.Equal(new[] { "trigger-enter zone", "trigger-stay zone", "trigger-exit zone" }, ballLog.Compact());

        ball.Velocity = Vector3.Zero;
        ball.Position = Vector3.Zero;
        // Only the lines are dropped, so the sequence compared below starts with the ball being
        // put back inside the zone.
        zoneLog.Lines.Clear();
        t.Host.RunFrames(3);
        var zoneCollider = zone.GetComponent<Collider>()!;
        zoneCollider.Enabled = false;
        t.Host.RunFrames(3);
        zoneCollider.Enabled = true;
        t.Host.RunFrames(2);
        // A disable and enable inside one frame also ends the pair and starts it again.
        zoneCollider.Enabled = false;
        zoneCollider.Enabled = true;
        t.Host.Step();
        // The first three lines come from re-entering and the first disable, the next two from
        // enabling again, and the last two from the single step after the quick disable and
        // enable.
        Assert.Equal(new[]
        {
            "trigger-enter ball", "trigger-stay ball", "trigger-exit ball",
            "trigger-enter ball", "trigger-stay ball", "trigger-exit ball", "trigger-enter ball",
        }, ballLogOf(zoneLog));

        // A destroyed collider (gone at the end of the frame) gives one exit to the other side.
        ballLog.Lines.Clear();
        SceneObject.Destroy(zone);
        t.Host.RunFrames(3);
        // Compares the raw lines rather than the compacted ones, so a second stay or a second exit
        // would fail. The one stay belongs to the frame in which the zone still exists.
        Assert.Equal(new[] { "trigger-stay zone", "trigger-exit zone" }, ballLog.Lines);
        Assert.Empty(t.Errors);

        // Compacts whichever log it is given; the call above passes the zone's log.
        static List<string> ballLogOf(ContactLog log) => log.Compact();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBodiesMeetStaticTriggersBothWays(bool triggerOnTheBody)
    {
        using var t = Kit.Host();
        // Exactly one of the two colliders is the trigger in each case, and the zone's log must
        // read the same either way.
        var zone = Kit.Static<BoxCollider>("zone", Vector3.Zero, b => { b.Size = new Vector3(2f, 2f, 2f); b.IsTrigger = !triggerOnTheBody; });
        var zoneLog = zone.AddComponent<ContactLog>();
        var mover = Kit.Ball("mover", new Vector3(0f, 0f, -3f), radius: 0.25f);
        mover.IsKinematic = true;
        mover.Object.GetComponent<Collider>()!.IsTrigger = triggerOnTheBody;
        for (int i = 0; i < 60; i++)
        {
            // MovePosition is called before each step. Sixty moves of 0.1 m carry the mover from z
            // = -3 to z = 3, right through the zone.
            mover.MovePosition(mover.Position + new Vector3(0f, 0f, 0.1f));
            t.Host.Step();
        }
        Assert.Equal(new[] { "trigger-enter mover", "trigger-stay mover", "trigger-exit mover" }, zoneLog.Compact());
    }

    [Fact]
    public void LayerMatrixLetsLayersPassThrough()
    {
        using var t = Kit.Host();
        var ground = Kit.Static<BoxCollider>("ground", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(10f, 1f, 10f));
        ground.Layer = 8;
        var ghost = Kit.Ball("ghost", new Vector3(0f, 1f, 0f));
        ghost.Object.Layer = 9;
        // Standing 3 m to the side, this ball never meets the ghost. Its layer is left alone, so
        // it shows that the ground still stops others.
        var solid = Kit.Ball("solid", new Vector3(3f, 1f, 0f));
        Physics.IgnoreLayerCollision(8, 9);
        // Asks with the layers swapped, because the ignore setting must hold in both directions.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        t.Host.RunFrames(60);
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LayerChangesApplyToBodiesAlreadyTouching(bool changeMatrix)
    {
        using var t = Kit.Host();
        var ground = Kit.Static<BoxCollider>("ground", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(10f, 1f, 10f));
        ground.Layer = 8;
        var ball = Kit.Ball("ball", new Vector3(0f, 0.5f, 0f));
        ball.Object.Layer = 9;
        var log = ball.Object.AddComponent<ContactLog>();
        // Prepared in advance so that moving the ball to layer 10 is enough to separate the pair.
        // The ball is on layer 9 at first and still rests on the ground.
        Physics.IgnoreLayerCollision(8, 10);
        t.Host.RunFrames(30);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        if (changeMatrix) Physics.IgnoreLayerCollision(8, 9);
        else ball.Object.Layer = 10;
        t.Host.RunFrames(30);
        // Thirty steps of free fall cover about 1.8 m, so a ball let go at once is well below
        // -0.5. A change that missed the existing contact would leave it at 0.5.
        Assert.True(ball.Transform.Position.Y < -0.5f, $"{ball.Transform.Position}");
        Assert.Equal(new[] { "enter ground", "stay ground", "exit ground" }, log.Compact());
    }

    [Fact]
    public void EventsArriveInColliderCreationOrder()
    {
        using var t = Kit.Host();
        var order = new List<string>();
        // The balls start 0.1 m above the ground and 2 m apart, so they do not touch one another
        // and land in the same step. Only then does the order of the enters say anything.
        var ground = Kit.Static<BoxCollider>("ground", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(20f, 1f, 20f));
        var balls = new List<Rigidbody>();
        // Created right to left, so that creation order differs from any spatial order.
        for (int i = 4; i >= 0; i--) balls.Add(Kit.Ball($"b{i}", new Vector3(i * 2f, 0.6f, 0f)));
        var log = ground.AddComponent<ContactLog>();
        t.Host.RunFrames(15);
        Assert.Equal(new[] { "enter b4", "enter b3", "enter b2", "enter b1", "enter b0" }, log.Lines.Take(5));
    }
}

/// <summary>
/// Changes a collider while it is already touching a resting ball, and checks that the old pair
/// ends properly and the new one starts with complete data.
/// </summary>
public class ContactChangeTests
{
    [Fact]
    public void ReenabledTouchingPairEntersWithContactDataAndTriggerSwitchChangesTheKind()
    {
        using var t = Kit.Host();
        var ground = Kit.Static<BoxCollider>("ground", new Vector3(0f, -0.5f, 0f), b => b.Size = new Vector3(10f, 1f, 10f));
        // At y = 0.49 the ball overlaps the ground by 0.01, and without gravity it still touches
        // from the first step on.
        var ball = Kit.Ball("ball", new Vector3(0f, 0.49f, 0f));
        ball.UseGravity = false;
        var log = ball.Object.AddComponent<ContactLog>();
        t.Host.RunFrames(3);
        var groundCollider = ground.GetComponent<Collider>()!;
        groundCollider.Enabled = false;
        groundCollider.Enabled = true;
        t.Host.Step();
        Assert.Equal(new[] { "enter ground", "stay ground", "exit ground", "enter ground" }, log.Compact());
        // The last recorded collision is the second enter. Its normal must be filled in although
        // the shapes were already touching when the pair began.
        var again = log.Collisions[^1];
        Assert.True(Vector3.Distance(again.Normal, Vector3.UnitY) < 1e-3f, $"{again.Normal}");
        log.Lines.Clear();
        // The collision pair must end before the trigger pair begins. Raw lines are compared, so a
        // leftover collision stay would fail.
        groundCollider.IsTrigger = true;
        t.Host.RunFrames(2);
        Assert.Equal(new[] { "exit ground", "trigger-enter ground", "trigger-stay ground" }, log.Lines);
    }
}
