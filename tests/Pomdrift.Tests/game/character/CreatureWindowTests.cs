using System.Numerics;
using engine;
using pomdrift.game.character;
using pomdrift.game.tubes;

namespace pomdrift.tests.gamecharacter;

/// <summary>
/// The creature in a real window, falling through the endless level's tubes: steered by a scripted drag, bumping
/// an obstacle, freezing on ice, and dying each of the six deaths. A picture of each, and a sheet of them all; set
/// POMDRIFT_KEEP_SHOTS to a folder to keep them (docs/creature holds the sheet, the bump and the ice).
/// </summary>
public class CreatureWindowTests
{
    private readonly List<(string name, string path)> shots = new();

    private void Shot(CreatureHost t, string name) =>
        shots.Add((name, t.H.SaveScreenshot(Path.Combine(t.H.DataFolder, "creature_" + name + ".png"))));

    /// <summary>Every picture at half size, three to a row, in the order taken.</summary>
    private string Sheet(string folder)
    {
        const int columns = 3;
        var pictures = shots.Select(s => TestHost.Picture(s.path)).ToList();
        int w = pictures[0].w / 2, h = pictures[0].h / 2, rows = (pictures.Count + columns - 1) / columns;
        var sheet = new byte[w * columns * h * rows * 4];
        for (int i = 0; i < pictures.Count; i++)
        {
            var (pw, _, rgba) = pictures[i];
            int ox = i % columns * w, oy = i / columns * h;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    for (int k = 0; k < 4; k++)
                    {
                        // The mean of the 2 x 2 pixels under this one.
                        int a = ((2 * y) * pw + 2 * x) * 4 + k, b = a + 4, c = a + pw * 4, d = c + 4;
                        sheet[((oy + y) * w * columns + ox + x) * 4 + k] = (byte)((rgba[a] + rgba[b] + rgba[c] + rgba[d] + 2) / 4);
                    }
        }
        var path = Path.Combine(folder, "creature_sheet.png");
        Png.Save(w * columns, h * rows, sheet, path);
        TestHost.KeepShot(path);
        return path;
    }

    [Fact]
    public void The_creature_falls_steers_bumps_freezes_and_dies_each_death_in_the_column()
    {
        if (TestHost.NoDisplay()) return;
        using var t = new CreatureHost(window: true);
        var c = t.C;

        // Falling and steered by a drag towards the wall: the body leans into it, its shadow on the wall.
        t.At(4f);
        t.H.Step(20);
        var from = new Vector2(270f, 480f);
        t.H.MovePointer(from);
        t.H.Step();
        t.H.SetPointerDown(true);
        for (int f = 1; f <= 14; f++)
        {
            t.H.MovePointer(from + new Vector2(9f, 6f) * f);
            t.H.Step();
        }
        Assert.Equal(MotionState.Playing, c.MotionState);
        Assert.True(c.WorldPosition.X > 1f, $"steered to {c.WorldPosition}");
        Shot(t, "steer");
        t.H.SetPointerDown(false);
        t.H.Step();

        // A hard bump: sideways into an obstacle's edge, the soft body squashed against it.
        // Bars, which hide little of what lies beside them.
        var obstacle = t.FindDrop(ColliderTag.Obstacle, 20f, kinds: Tube.TubeType.Obstacle_X | Tube.TubeType.Obstacle_I)!.Value;
        var side = Side(obstacle);
        t.DropOnto(obstacle + side * 2.4f + new Vector3(0f, -0.6f, 0f), above: 0f);
        t.Sandbox.Run.speed = 0.5f;
        int hits = 0;
        c.OnCollisionHit += _ => hits++;
        var toward = new Vector2(-side.X, -side.Z) * 14f;
        t.H.MovePointer(from);
        t.H.Step();
        t.H.SetPointerDown(true);
        for (int f = 1; f <= 20 && hits == 0; f++)
        {
            t.H.MovePointer(from + toward * f);
            t.H.Step();
        }
        t.H.Step(2);
        Assert.True(hits > 0, "the creature bumped the obstacle");
        Assert.Equal(PomletState.Alive, c.State);
        Shot(t, "bump");
        t.H.SetPointerDown(false);
        t.Sandbox.Run.speed = 9f;

        // Ice: a landing on ice bars frosts the creature and the screen.
        t.DropOnto(t.FindDrop(ColliderTag.Ice, 20f)!.Value, above: 3f);
        for (int i = 0; i < 200 && c.IceLevel < 0.55f; i++) t.H.Step();
        Assert.True(c.IceLevel >= 0.55f, $"ice level {c.IceLevel}");
        Shot(t, "ice");
        c.Defrost();
        t.H.Step(10);

        foreach (var (tag, death, after) in new[]
        {
            (ColliderTag.Obstacle, DeathType.Splat, 4), (ColliderTag.Saw, DeathType.Sawed, 4), (ColliderTag.Lava, DeathType.Lava, 18),
            (ColliderTag.Laser, DeathType.Laser, 16), (ColliderTag.Fire, DeathType.Fire, 20), (ColliderTag.Resistance, DeathType.HeatingPipe, 18),
        })
        {
            // Frames follow the wall clock in a window: a tube whose obstacle was missed is followed by the next one.
            DeathType? died = null;
            Action<DeathType> onKill = d => died = d;
            c.OnKill += onKill;
            float searchFrom = 20f;
            for (int attempt = 0; attempt < 3 && died is null; attempt++)
            {
                var point = t.FindDrop(tag, searchFrom)!.Value;
                searchFrom = -point.Y + 60f;
                t.H.Run(t.C.NewGameReset());
                t.DropOnto(point);
                for (int i = 0; i < 150 && died is null; i++) t.H.Step();
            }
            c.OnKill -= onKill;
            Assert.Equal(death, died);
            t.H.Step(after);
            Shot(t, death.ToString().ToLowerInvariant());
            t.H.RunUntil(() => c.GameLost, "the game is lost", 300);
        }
        Assert.Empty(t.H.Errors);
        Assert.Equal(9, shots.Count);
        Assert.True(File.Exists(Sheet(t.H.DataFolder)));
    }

    /// <summary>The horizontal direction from a point of an obstacle towards open space beside it.</summary>
    private static Vector3 Side(Vector3 point)
    {
        int mask = ~((1 << PomletGameRig.CREATURE_LAYER) | (1 << TubeLayers.PICKUPS));
        var best = Vector3.UnitX;
        float clearest = -1f;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var at = point + dir * 2.4f + new Vector3(0f, -0.6f, 0f);
            if ((at with { Y = 0f }).Length() > 4.6f) continue;
            // Open where the creature starts, and the obstacle in front of it.
            var buffer = new Collider[4];
            if (Physics.OverlapSphere(at, 1.1f, buffer, mask, TriggerMode.Ignore) > 0) continue;
            if (!Physics.Raycast(at, -dir, out var hit, 3f, mask, TriggerMode.Ignore)) continue;
            if (ColliderTagUtils.ToColliderTag(hit.Tag) != ColliderTag.Obstacle) continue;
            // Towards the axis, so that perspective shows the creature beside the obstacle rather than under it.
            float clear = 3f - hit.Distance - Vector3.Dot(dir, point with { Y = 0f });
            if (clear > clearest) { clearest = clear; best = dir; }
        }
        return best;
    }
}
