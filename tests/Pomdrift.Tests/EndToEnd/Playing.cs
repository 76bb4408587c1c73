using System.Numerics;
using engine;
using engine.sdk;
using engine.tests;
using pomdrift.game.character;
using pomdrift.game.screen;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.endtoend;

/// <summary>
/// A player's hands in a whole run: the finger held down on the creature's input zone and swung to and fro across
/// the column, which on the fixed endless seed meets the first obstacles a few hundred metres down.
/// </summary>
public static class Playing
{
    /// <summary>The seed of every endless column these tests play.</summary>
    public const int Seed = 77;

    /// <summary>Swings the finger until <paramref name="until"/> holds; returns the frames played.</summary>
    public static int SwingUntil(this GameDriver t, Func<bool> until, int maxFrames = 4000) => t.SteerUntil(RunDriver.Swing(), until, maxFrames);

    /// <summary>Holds the finger down at the script's x (a fraction of the width) each frame until <paramref name="until"/> holds.</summary>
    public static int SteerUntil(this GameDriver t, Func<int, float?> script, Func<bool> until, int maxFrames = 4000)
    {
        float w = t.Host.Backend.ScreenWidth, h = t.Host.Backend.ScreenHeight;
        t.MovePointer(new Vector2(w * 0.5f, h * 0.4f));
        t.Step();
        t.SetPointerDown(true);
        int frame = 0;
        for (; frame < maxFrames && !until(); frame++)
        {
            t.MovePointer(new Vector2(w * script(frame)!.Value, h * 0.4f));
            t.Step();
        }
        t.SetPointerDown(false);
        if (frame == maxFrames) throw new DriverException("the run was still going after " + maxFrames + " frames; " + t.Describe());
        return frame;
    }

    /// <summary>
    /// Holds the finger down in the middle, slides it over five frames to (x, y) as fractions of the screen and keeps it
    /// there until <paramref name="until"/> holds: a sideways and a vertical drag move the creature along the
    /// column's two horizontal axes.
    /// </summary>
    public static int SteerTowards(this GameDriver t, float x, float y, Func<bool> until, int maxFrames = 4000)
    {
        float w = t.Host.Backend.ScreenWidth, h = t.Host.Backend.ScreenHeight;
        var start = new Vector2(0.5f, 0.4f);
        t.MovePointer(new Vector2(w * start.X, h * start.Y));
        t.Step();
        t.SetPointerDown(true);
        int frame = 0;
        for (; frame < maxFrames && !until(); frame++)
        {
            var at = Vector2.Lerp(start, new Vector2(x, y), MathF.Min(1f, frame / 5f));
            t.MovePointer(new Vector2(w * at.X, h * at.Y));
            t.Step();
        }
        t.SetPointerDown(false);
        if (frame == maxFrames) throw new DriverException("the run was still going after " + maxFrames + " frames; " + t.Describe());
        return frame;
    }

    /// <summary>Waits until a finger in the middle of the screen would touch the creature's input zone, as at the start of every run.</summary>
    public static void WaitForInputZone(this GameDriver t, int frames = TestHost.DefaultFrames)
    {
        var finger = new Vector2(t.Host.Backend.ScreenWidth * 0.5f, t.Host.Backend.ScreenHeight * 0.4f);
        t.RunUntil(() => engine.ui.UiSystem.Events.Raycast(finger)?.GetComponent<PomletGameControls>() is not null,
            "the creature's input zone under the finger", frames);
    }

    /// <summary>The finger slides to the right-hand side of the column and stays there, a line that the endless column's first obstacles leave free on the fixed seed.</summary>
    public static Func<int, float?> HugRight => frame => 0.5f + 0.45f * MathF.Min(1f, frame / 5f);

    /// <summary>Swings the finger until the creature's game is lost.</summary>
    public static int SwingToDeath(this GameDriver t, int maxFrames = 4000)
    {
        var screen = Screens.Get<GameScreen>();
        return t.SwingUntil(() => screen.Pomlet is { IsAlive: false }, maxFrames);
    }

    /// <summary>The next rewarded advertisement shown is watched to its end.</summary>
    public static void WatchNextAd() => ((AdsStandIn)PlatformSdks.Ads).ScriptRewardedShow(RewardedShowOutcome.Finish);

    /// <summary>Counts the times the screen starts running.</summary>
    public static Func<int> CountRuns(ScreenModel screen)
    {
        int runs = 0;
        screen.OnChangeState += (_, next) => runs += next == ScreenState.Executing ? 1 : 0;
        return () => runs;
    }

    /// <summary>Every error line, for an assertion's message.</summary>
    public static string[] ErrorLines(this GameDriver t) => t.Errors.Select(e => e.Message).ToArray();
}
