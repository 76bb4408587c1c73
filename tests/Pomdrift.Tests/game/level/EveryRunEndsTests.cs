using System.Numerics;
using engine;
using pomdrift.game.level;
using pomdrift.tests.gamecharacter;
using Xunit.Abstractions;

namespace pomdrift.tests.level;

/// <summary>
/// Every column a run is played in ends the run: a creature let go after one nudge, and one steered at random, dies
/// within a bounded time on every seed, and never lies still on a surface for more than a second on the way.
/// </summary>
public class EveryRunEndsTests
{
    private const int Seeds = 16;
    // A column that lets a creature fall this long unhindered is no column a run is lost in.
    private const float MaxSeconds = 90f;

    private readonly ITestOutputHelper output;

    public EveryRunEndsTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The levels a run is played in: the endless level and the challenges (the start-up and revive levels only lead into them).</summary>
    public static IEnumerable<object[]> RunLevels()
    {
        yield return new object[] { "endless" };
        yield return new object[] { "challenge_first" };
        for (int i = 1; i <= 7; i++) yield return new object[] { "challenge_" + i };
    }

    [Theory]
    [MemberData(nameof(RunLevels))]
    public void A_run_let_go_or_steered_at_random_ends_and_never_rests(string level)
    {
        var failures = new List<string>();
        for (int seed = 1; seed <= Seeds; seed++)
            foreach (bool random in new[] { false, true })
                if (Play(level, seed, random) is { } failure) failures.Add(failure);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static string Tube(CreatureHost t, float depth)
    {
        var level = t.Sandbox.Level!;
        return level.GetTube(depth, depth * level.metersToPoints)?.template.id ?? "none";
    }

    /// <summary>One run from the top of a freshly streamed column; what went wrong, or null when it ended fairly.</summary>
    private string? Play(string level, int seed, bool random)
    {
        using var t = new CreatureHost(column: false);
        t.Sandbox.Run.speed = 0f;
        t.H.Run(t.Sandbox.StreamColumn(level, seed));
        t.At(0f);
        var c = t.C;
        string what = $"{level} seed {seed} {(random ? "steered at random" : "let go")}";
        float w = t.H.Backend.ScreenWidth, h = t.H.Backend.ScreenHeight;
        var finger = new Vector2(0.5f, 0.4f);
        var rng = new Random(seed);
        t.H.MovePointer(finger * new Vector2(w, h));
        t.H.Step();
        t.H.SetPointerDown(true);
        var velocity = Vector2.Zero;
        float restingSince = Time.TimeSinceStart, lastDepth = c.Position, longest = 0f;
        string? rest = null;
        int frames = (int)(MaxSeconds / Time.FixedDeltaTime);
        for (int frame = 0; frame < frames && !c.GameLost; frame++)
        {
            if (!random)
            {
                // One nudge, then the finger lifts for good.
                if (frame < 6) finger.X += 0.01f;
                else if (frame == 6) t.H.SetPointerDown(false);
            }
            else
            {
                velocity = velocity * 0.9f + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 0.004f;
                finger = Vector2.Clamp(finger + velocity, new Vector2(0.1f, 0.15f), new Vector2(0.9f, 0.85f));
            }
            t.H.MovePointer(finger * new Vector2(w, h));
            t.H.Step();
            if (!c.IsAlive) continue;
            if (c.Position > lastDepth + 0.25f)
            {
                lastDepth = c.Position;
                restingSince = Time.TimeSinceStart;
            }
            else if (Time.TimeSinceStart - restingSince > 1f && rest is null)
                rest = $"{what}: at rest at {c.Position:0.#} m ({c.WorldPosition}) in the tube {Tube(t, c.Position)} for over a second";
            longest = MathF.Max(longest, Time.TimeSinceStart - restingSince);
        }
        output.WriteLine($"{what}: {(c.GameLost ? "ended" : "still going")} at {c.Position:0.#} m after {Time.TimeSinceStart:0.#} s, longest rest {longest:0.##} s");
        if (rest is not null) return rest + $" (longest {longest:0.##} s)";
        if (!c.GameLost) return $"{what}: still going at {c.Position:0.#} m after {MaxSeconds} s";
        return t.H.Errors.Any() ? $"{what}: {t.H.Errors.First().Message}" : null;
    }
}
