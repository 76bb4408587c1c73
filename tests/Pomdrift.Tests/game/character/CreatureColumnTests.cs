/*
 * Drops the creature into the streamed column, where the obstacles come from the level itself, and
 * checks deaths, freezing, the count of passed obstacles and the restart. Tests that need a
 * certain obstacle look for a place first and fail with a message when there is none, then let the
 * creature fall until the event or a frame limit. Depth is a positive number that grows downwards
 * while world Y falls, so depth 100 is Y = -100.
 */
using System.Numerics;
using engine;
using pomdrift.testing;
using voskador.modules.internet;
using pomdrift.game.character;
using pomdrift.game.tubes;

namespace pomdrift.tests.gamecharacter;

/// <summary>The creature in the streamed endless column: the authored obstacles' tags give each death.</summary>
public class CreatureColumnTests
{
    /// <summary>
    /// Ice is missing from the cases because it freezes instead of killing; it has its own test
    /// below.
    /// </summary>
    [Theory]
    [InlineData(ColliderTag.Obstacle, DeathType.Splat)]
    [InlineData(ColliderTag.Saw, DeathType.Sawed)]
    [InlineData(ColliderTag.Lava, DeathType.Lava)]
    [InlineData(ColliderTag.Laser, DeathType.Laser)]
    [InlineData(ColliderTag.Fire, DeathType.Fire)]
    [InlineData(ColliderTag.Resistance, DeathType.HeatingPipe)]
    public void Falling_onto_an_obstacle_of_the_column_dies_its_death(ColliderTag tag, DeathType death)
    {
        using var t = new CreatureHost();
        var point = t.FindDrop(tag, 20f);
        Assert.True(point is not null, $"no {tag} in the first 3 km of the endless level");
        var deaths = new List<DeathType>();
        t.C.OnKill += deaths.Add;
        t.DropOnto(point!.Value);
        for (int i = 0; i < 120 && deaths.Count == 0; i++) t.H.Step();
        Assert.Equal(new[] { death }, deaths);
        t.H.RunUntil(() => t.C.GameLost, "the game is lost", 200);
        Assert.Empty(t.H.Errors);
    }

    [Fact]
    public void Ice_of_the_column_freezes_a_creature_grazing_it()
    {
        using var t = new CreatureHost();
        var point = t.FindDrop(ColliderTag.Ice, 20f);
        Assert.True(point is not null, "no ice in the first 3 km of the endless level");
        t.DropOnto(point!.Value);
        for (int i = 0; i < 120 && t.C.IceLevel < 0.2f; i++) t.H.Step();
        Assert.True(t.C.IceLevel >= 0.2f, $"ice level {t.C.IceLevel}");
        Assert.True(t.Rig.Ice.vignetting!.Enabled);
    }

    [Fact]
    public void Passing_an_obstacle_counts_once_though_every_bone_crosses_its_gate()
    {
        using var t = new CreatureHost();
        var level = t.Sandbox.Level!;
        // A tube of bars, and a way down past them that nothing blocks.
        Tube.Position? tube = null;
        // Samples every 25 m from 20 m down; the type is a set of flags, so a tube that is more
        // than an obstacle still counts.
        for (float depth = 20f; tube is null && depth < 3000f; depth += 25f)
            if (level.GetTube(depth, depth * level.metersToPoints) is { } p && (p.template.description.type & Tube.TubeType.Obstacle) != 0) tube = p;
        Assert.NotNull(tube);
        // The run is held while the column is streamed around the tube's start, and the two steps
        // let its colliders be there before the sphere casts ask for them.
        t.Sandbox.Run.Enabled = false;
        t.Sandbox.Levels!.UpdatePosition(tube!.start, tube.start * level.metersToPoints);
        t.H.Step(2);
        var free = FreeWay(tube);
        Assert.True(free is not null, "no free way down the tube");
        var gates = new List<Tube.TubeType>();
        t.C.OnAvoidObstacle += gates.Add;
        t.Sandbox.Run.Enabled = true;
        t.DropOnto(free!.Value, above: 0f);
        t.H.RunUntil(() => t.C.Position > tube.end + 2f || !t.C.IsAlive, "the creature passes the tube", 600);
        Assert.True(t.C.IsAlive, $"the creature died at {t.C.WorldPosition}");
        int shown = 0;
        foreach (var gate in t.Sandbox.Levels.Controller!.Object.GetComponentsInChildren<ObstacleAvoidedTrigger>())
        {
            var at = gate.Transform.Position.Y;
            // Leaves out gates of other tubes: one from 100 to 125 takes Y between -100 and -125.
            if (at < -tube.start && at > -tube.end) shown++;
        }
        // Without this, a tube showing no gates would pass as 0 equal to 0.
        Assert.True(shown > 0);
        Assert.Equal(shown, gates.Count);
        Assert.All(gates, g => Assert.NotEqual(Tube.TubeType.Nothing, g));
    }

    /// <summary>A point at the top of the tube from which a body of the creature's size falls to its bottom unhindered.</summary>
    private static Vector3? FreeWay(Tube.Position tube)
    {
        // The creature itself and the pickups are masked out, as neither blocks the way down.
        int mask = ~((1 << PomletGameRig.CREATURE_LAYER) | (1 << TubeLayers.PICKUPS));
        // The centre is tried first, then rings 0.5 apart with a point each 22.5 degrees, so the
        // free way nearest the axis wins.
        for (float r = 0f; r <= 4f; r += 0.5f)
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.Tau / 16f;
                var at = new Vector3(MathF.Cos(a) * r, -tube.start - 1f, MathF.Sin(a) * r);
                // The cast starts 1 m below the top and is 1 m longer than the tube, so it reaches
                // 2 m past the end, as far as the creature is followed: for 100 to 125, from Y =
                // -101 to -127.
                if (!Physics.SphereCast(at, 1.1f, -Vector3.UnitY, out _, tube.end - tube.start + 1f, mask, TriggerMode.Ignore)) return at;
            }
        return null;
    }

    [Fact]
    public void The_sandbox_scene_streams_the_column_and_starts_the_creature_again_after_each_death()
    {
        using var t = new TestHost();
        DeviceInfo.UniqueIdentifier = "fedcba9876543210fedcba9876543210";
        InternetService.Network = new GameDriver.OfflineNetwork();
        PomdriftContent.Register();
        SceneManager.Load(CreatureSandbox.SCENE);
        t.RunUntil(() => CreatureSandbox.Current?.Levels?.Controller is not null, "the column is streamed", 120);
        var sandbox = CreatureSandbox.Current!;
        var c = sandbox.Character;
        c.ChangeMotionState(MotionState.Idle);
        // Falling at the level's speed without steering, it meets an obstacle before long.
        t.RunUntil(() => c.GameLost, "the game is lost", 60 * 120);
        t.RunUntil(() => c.IsAlive && c.MotionState == MotionState.Idle, "the creature starts again", 240);
        // Back at the top: a creature merely revived where it died would be deeper.
        Assert.InRange(c.Position, 0f, 1f);
        Assert.True(sandbox.Levels!.Controller!.levelControllers.Count > 0);
        Assert.Empty(t.Errors);
    }
}
