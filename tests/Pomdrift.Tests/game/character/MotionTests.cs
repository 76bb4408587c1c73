/*
 * Checks how the creature moves: its fall, steering by drag, pauses, the bones and soft body, and
 * the bounce power. Each test runs a host without the column, so nothing but what the test adds
 * can push the creature. Input goes in through the host's pointer, or is written straight to the
 * creature where the controls would get in the way. Results are read from the bodies after
 * stepping, or from a probe that samples the velocity inside the physics step. Contacts count only
 * a quarter second apart, so the tests wait between them.
 */
using System.Numerics;
using engine;
using pomdrift.game.character;
using pomdrift.game.tubes;
using pomdrift.skins;

namespace pomdrift.tests.gamecharacter;

public class MotionTests
{
    /// <summary>Reads the main body's velocity as the motion set it, before the simulation steps.</summary>
    private sealed class VelocityProbe : Component
    {
        /// <summary>
        /// Must be set before the first physics step after the probe is added, since each step
        /// reads it unchecked.
        /// </summary>
        public Rigidbody? body;
        public readonly List<Vector3> seen = new();

        protected override void OnPhysicsStep() => seen.Add(body!.Velocity);
    }

    [Fact]
    public void An_idle_creature_falls_at_its_speed_and_starts_playing_at_the_first_steering()
    {
        using var t = new CreatureHost(column: false);
        t.Sandbox.Run.speed = 10f;
        var probe = t.Sandbox.Object.AddComponent<VelocityProbe>();
        probe.body = t.Rig.Body;
        t.C.ChangeMotionState(MotionState.Idle);
        t.H.StepPhysics(30);
        Assert.Equal(MotionState.Idle, t.C.MotionState);
        // Compared exactly: an idle fall has no sideways part, and the run's speed of 10 is its
        // whole velocity.
        Assert.Equal(new Vector3(0f, -10f, 0f), probe.seen[^1]);
        // Steering: the pointer goes down and moves.
        t.H.MovePointer(new Vector2(270f, 480f));
        t.H.Step();
        t.H.SetPointerDown(true);
        // A finger that only rests on the screen is not steering, so the creature goes on idling;
        // the 20 pixels of travel below are what start play.
        t.H.Step(2);
        Assert.Equal(MotionState.Idle, t.C.MotionState);
        t.H.MovePointer(new Vector2(290f, 480f));
        t.H.Step(4);
        Assert.Equal(MotionState.Playing, t.C.MotionState);
        Assert.True(probe.seen[^1].X > 0f, $"steered right: {probe.seen[^1]}");
    }

    /// <summary>
    /// The drunk power, when it acts, turns both axes round, so one sign serves X and Z alike.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void A_drag_moves_the_creature_by_the_pointers_travel_times_the_sensitivity(bool drunk, float sign)
    {
        using var t = new CreatureHost(column: false);
        t.Wear(SkinPower.drunk, acts: drunk);
        t.C.ChangeMotionState(MotionState.Playing);
        t.H.Step(10);
        var drag = t.Rig.Drag;
        var from = new Vector2(270f, 480f);
        t.H.MovePointer(from);
        t.H.Step();
        t.H.SetPointerDown(true);
        t.H.Step();
        // Read once the pointer is down, so the travel is counted from where the drag begins.
        // Taking it from the drag itself keeps the expected distance free of the window's size.
        var startPointer = drag.NormalizedPosition;
        float startX = t.C.WorldPosition.X, startZ = t.C.WorldPosition.Z;
        // A brisk flick to the right and a little up, as a mouse drags at 60 frames a second.
        for (int f = 1; f <= 12; f++)
        {
            t.H.MovePointer(from + new Vector2(10f, 2.5f) * f);
            t.H.Step();
        }
        var travel = drag.NormalizedPosition - startPointer;
        float expectedX = sign * travel.X * t.Rig.Controls.sensivity;
        float expectedZ = sign * travel.Y * t.Rig.Controls.sensivity;
        // Direct: most of the way by the end of the flick, all of it a moment later.
        Assert.True(sign * (t.C.WorldPosition.X - startX) > 0.65f * MathF.Abs(expectedX), $"{t.C.WorldPosition.X - startX} of {expectedX} at once");
        // The soft body's lean pulls the body a few hundredths further.
        t.H.Step(20);
        Assert.InRange(t.C.WorldPosition.X - startX, expectedX - 0.1f, expectedX + 0.1f);
        Assert.InRange(t.C.WorldPosition.Z - startZ, expectedZ - 0.05f, expectedZ + 0.05f);
        t.H.SetPointerDown(false);
        t.H.Step(20);
        // Letting go neither throws the creature on nor pulls it back: it stays where the drag
        // left it.
        Assert.InRange(t.C.WorldPosition.X - startX, expectedX - 0.1f, expectedX + 0.1f);
    }

    [Fact]
    public void Leaving_a_pause_clears_the_input_so_a_held_finger_does_not_jerk_the_creature()
    {
        using var t = new CreatureHost(column: false);
        t.C.ChangeMotionState(MotionState.Playing);
        t.H.MovePointer(new Vector2(270f, 480f));
        t.H.Step();
        t.H.SetPointerDown(true);
        t.H.Step();
        t.C.ChangeMotionState(MotionState.Pause);
        // The finger moves during the pause.
        t.H.MovePointer(new Vector2(470f, 480f));
        t.H.Step(10);
        t.C.ChangeMotionState(MotionState.Playing);
        // Checked before any frame runs, so the input has to be clear by the time the change of
        // state returns. Otherwise the 200 pixels travelled during the pause would arrive as one
        // jump.
        Assert.Equal(Vector2.Zero, t.Rig.Controls.dragDelta);
        Assert.Equal(Vector2.Zero, t.C.InputVel);
        float x = t.C.WorldPosition.X;
        t.H.Step(20);
        Assert.Equal(x, t.C.WorldPosition.X, 2);
    }

    /// <summary>
    /// The limit is a squared distance of 0.5 and still holds: (0.5, 0.5, 0) gives 0.25 + 0.25 and
    /// keeps its collider on, while 0.6 lets go and switches it off.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.5f, true)]
    public void A_bone_stretched_beyond_its_break_distance_lets_go(float squared, bool on)
    {
        using var t = new CreatureHost(column: false);
        var bone = t.Rig.Bones[0];
        // (a, a, 0) with a² = squared / 2: 0.5 is exactly the limit.
        float a = MathF.Sqrt(squared / 2f);
        bone.Transform.LocalPosition = new Vector3(a, a, 0f);
        Assert.Equal(squared, bone.Transform.LocalPosition.LengthSquared(), 6);
        // Called directly, with no frame in between that could move the bone from the distance
        // just set.
        bone.GameMotion(Vector3.Zero);
        Assert.Equal(on, bone.boneCollider!.Enabled);
    }

    [Fact]
    public void The_bouncing_power_throws_the_creature_sideways_off_what_it_touched_and_the_bounce_fades()
    {
        using var t = new CreatureHost(column: false);
        t.Wear(SkinPower.bouncing, acts: true);
        var motion = t.Rig.Root.GetComponent<PomletGameMotion>()!;
        t.C.ChangeMotionState(MotionState.Playing);
        // Half a second, to get past the opening quarter second in which contacts are ignored.
        t.H.Step(30);
        // A purely vertical contact has no sideways direction to throw along, so the bounce stays
        // zero however strong the contact is.
        t.C.BoneCollision(Vector3.Zero, new Vector3(0f, 50f, 0f), ColliderTag.None);
        Assert.Equal(Vector3.Zero, motion.bounceVel);
        t.H.Step(20);
        t.C.BoneCollision(Vector3.Zero, new Vector3(-3f, 20f, 4f), ColliderTag.None);
        // The height is dropped and the rest scaled to length one: (-3, 4) has length 5, giving
        // (-0.6, 0.8), and at 140 the velocity is (-84, 0, 112).
        Assert.Equal(new Vector3(-0.6f, 0f, 0.8f) * 140f, motion.bounceVel);
        t.H.StepPhysics(10);
        // Each physics step keeps 95 percent, so after ten about 83.8 of the 140 are left.
        Assert.Equal(140f * MathF.Pow(0.95f, 10f), motion.bounceVel.Length(), 1);
        Assert.True(t.C.WorldPosition.X < -5f, $"thrown sideways: {t.C.WorldPosition}");
        // Without the power a contact throws nothing.
        t.Wear(SkinPower.bouncing, acts: false);
        // Longer than the quarter second between contacts, so the next one is refused for want of
        // the power and not for coming too soon.
        t.H.Step(20);
        // Clears what is left of the fading bounce, which would otherwise be mistaken for a new
        // one.
        motion.bounceVel = Vector3.Zero;
        t.C.BoneCollision(Vector3.Zero, new Vector3(-3f, 0f, 4f), ColliderTag.None);
        Assert.Equal(Vector3.Zero, motion.bounceVel);
    }

    [Fact]
    public void A_bump_bends_the_soft_body_and_it_wobbles_back_to_round()
    {
        using var t = new CreatureHost(column: false);
        var wall = new SceneObject("wall") { Tag = ColliderTagUtils.OBSTACLE };
        // With its size of 2 the near face stands at X = 1.2, and the wall reaches from Y = 2 down
        // to -10, beside the creature as it falls.
        wall.Transform.Position = new Vector3(2.2f, -4f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 12f, 4f);
        var vertices = t.Rig.SoftBody.HighMesh.Vertices;
        // A copy, because Deform writes into the mesh's own array and the round shape would be
        // lost with the first bend.
        var rest = (Vector3[])vertices.Clone();
        // Detached, so that the controls don't replace the input written by hand in the loop
        // below.
        t.Rig.Controls.SetModel(null);
        // Past the first quarter second of the game, in which no bone contact counts.
        t.H.Step(20);
        t.C.ChangeMotionState(MotionState.Idle);
        int hits = 0;
        t.C.OnCollisionHit += _ => hits++;
        float most = 0f;
        for (int f = 0; f < 40; f++)
        {
            t.C.InputVel = new Vector2(6f, 0f);
            t.H.Step();
            // Headless no camera draws the body, so nothing shapes it unasked.
            t.Rig.SoftBody.Deform();
            // The largest bend over the frames is kept, since the body may already be springing
            // back when the loop ends.
            most = MathF.Max(most, MaxShift(vertices, rest));
        }
        Assert.True(hits >= 1);
        Assert.True(most > 0.15f, $"the body bent by {most} at most");
        // The array must not be swapped for another, or the shifts measured through this reference
        // would no longer follow the body.
        Assert.Same(vertices, t.Rig.SoftBody.HighMesh.Vertices);
        SceneObject.Destroy(wall);
        // With the wall gone and the motion stopping, nothing holds the bend; 240 frames give the
        // wobble 4 s to die down.
        t.C.ChangeMotionState(MotionState.SlowStop);
        t.H.Step(240);
        t.Rig.SoftBody.Deform();
        Assert.True(MaxShift(vertices, rest) < 0.02f, $"still bent by {MaxShift(vertices, rest)}");
    }

    /// <summary>
    /// Measures the vertex that moved furthest, pairing the arrays by index, so both must come from
    /// the same mesh. An average would hide a dent that touches only a few vertices.
    /// </summary>
    private static float MaxShift(Vector3[] now, Vector3[] rest)
    {
        float most = 0f;
        for (int i = 0; i < now.Length; i++) most = MathF.Max(most, Vector3.Distance(now[i], rest[i]));
        return most;
    }
}
