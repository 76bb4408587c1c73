using System.Numerics;
using engine;
using engine.tests;
using pomdrift.game.character;
using pomdrift.game.screen;
using pomdrift.mainmenu;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.testing;

/// <summary>
/// Plays runs of the game headless (or in a window), for tests and benchmarks: the real program from the menu's
/// Play, with the endless level's seed fixed, a fixed frame schedule (the headless frame's length), and a steering
/// script: the pointer's x on the screen for each frame of the run, or none to let go. What comes out: the score, the gold earned, the physics step and the depth of the
/// death, and a hash of the creature's positions at every physics step.
/// </summary>
public sealed class RunDriver : IDisposable
{
    /// <summary>What a run gave.</summary>
    public readonly record struct RunResult(float Score, int Gold, long DeathStep, float DeathDepth, ulong PositionHash, long Steps, float Depth)
    {
        public bool Died => DeathStep >= 0;

        public override string ToString() =>
            $"score {Score:R}, gold {Gold}, death step {DeathStep}, death depth {DeathDepth:R}, hash {PositionHash:X16}, steps {Steps}, depth {Depth:R}";
    }

    public GameDriver Game { get; }
    public GameScreen Screen { get; private set; } = null!;
    public PomletGameCharacter Creature => Screen.Pomlet ?? throw new InvalidOperationException("the game screen has no creature yet");

    private readonly int seed;
    private readonly FTUEStep stage;
    private IDisposable? recorder;
    private ulong hash;
    private long steps;
    private long deathStep = -1;
    private float deathDepth = float.NaN;
    private Action<DeathType>? onKill;

    /// <param name="seed">the endless level's seed for every game of the visit</param>
    /// <param name="frameTime">the headless frame's length in seconds: the frame schedule</param>
    /// <param name="developmentBuild">false runs as a release build (its logging levels)</param>
    public RunDriver(int seed, float frameTime = 1f / 60f, FTUEStep stage = FTUEStep.Over, bool window = false, int width = 540, int height = 960, bool developmentBuild = true)
    {
        this.seed = seed;
        this.stage = stage;
        Game = new GameDriver(stage, notificationsAsked: true, window: window, width: width, height: height, frameTime: frameTime, developmentBuild: developmentBuild);
    }

    /// <summary>Boots, goes into the game (through the menu's Play after the first run) and waits until the creature idles in the start-up level.</summary>
    public RunDriver Start()
    {
        var t = Game;
        Screen = Screens.Get<GameScreen>();
        Screen.fixedEndlessSeed = seed;
        t.Boot();
        // A first run goes from the splash straight into its game; afterwards the menu's Play leads there.
        if (stage == FTUEStep.Over)
        {
            t.WaitFor<MainMenu>();
            t.Click("Play");
        }
        t.WaitFor<GameScreen>();
        t.RunUntil(() => Screen.IsRunningLevel && Screen.Pomlet is { MotionState: MotionState.Idle }, "the start-up level's run");
        Record();
        return this;
    }

    /// <summary>Counts and hashes from the next physics step on, and notes the first death.</summary>
    public void Record()
    {
        recorder?.Dispose();
        hash = 14695981039346656037UL;
        steps = 0;
        deathStep = -1;
        deathDepth = float.NaN;
        var creature = Creature;
        if (onKill is not null) creature.OnKill -= onKill;
        onKill = _ =>
        {
            if (deathStep >= 0) return;
            deathStep = steps;
            deathDepth = Creature.Position;
        };
        creature.OnKill += onKill;
        recorder = Game.Host.AddHook(FramePhase.PhysicsStep, () =>
        {
            steps++;
            var p = Creature.WorldPosition;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Y));
            Mix(BitConverter.SingleToInt32Bits(p.Z));
        }, FrameOrder.GameRunStep + 1, "run driver");
    }

    private void Mix(int bits)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(bits >> (8 * i));
            hash *= 1099511628211UL;
        }
    }

    /// <summary>
    /// Plays until the creature's game is lost or <paramref name="maxSteps"/> physics steps have run: each frame the
    /// pointer is held down at the script's x (a fraction of the screen's width) for that frame of the run, or let
    /// go where the script gives none.
    /// </summary>
    public RunResult Play(Func<int, float?> pointerX, int maxSteps, int maxFrames = 1_000_000)
    {
        var t = Game;
        int gold0 = ProfileService.Profile!.Gold;
        bool down = false;
        var size = new Vector2(t.Host.Backend.ScreenWidth, t.Host.Backend.ScreenHeight);
        for (int frame = 0; frame < maxFrames && steps < maxSteps && !Creature.GameLost; frame++)
        {
            if (pointerX(frame) is { } x)
            {
                t.MovePointer(new Vector2(x * size.X, size.Y * 0.4f));
                if (!down) t.SetPointerDown(down = true);
            }
            else if (down) t.SetPointerDown(down = false);
            t.Step();
        }
        if (down) t.SetPointerDown(false);
        return Result(ProfileService.Profile!.Gold - gold0);
    }

    /// <summary>The run so far.</summary>
    public RunResult Result(int gold = 0) => new(Screen.score, gold, deathStep, deathDepth, hash, steps, Creature.Position);

    /// <summary>A drag to and fro: the pointer swings across the middle of the screen, starting at once.</summary>
    public static Func<int, float?> Swing(float amplitude = 0.3f, float periodFrames = 150f, int startFrame = 0) =>
        frame => frame < startFrame ? null : 0.5f + amplitude * MathF.Sin(2f * MathF.PI * (frame - startFrame) / periodFrames);

    /// <summary>No input at all: the creature idles.</summary>
    public static Func<int, float?> NoInput => _ => null;

    public void Dispose()
    {
        recorder?.Dispose();
        Game.Dispose();
    }
}

/// <summary>The game test driver's hands in a run: a player who steers once, lets the creature crash and waits for the game-end screen.</summary>
public static class RunDriving
{
    /// <summary>The running game screen's creature once it idles at the start of a game.</summary>
    public static PomletGameCharacter WaitForStartup(this GameDriver t, int frames = TestHost.DefaultFrames)
    {
        var screen = t.WaitFor<GameScreen>(frames);
        // Until the water has drained away, a finger would touch the water, not the creature's input zone.
        var finger = new Vector2(t.Host.Backend.ScreenWidth * 0.5f, t.Host.Backend.ScreenHeight * 0.4f);
        t.RunUntil(() => screen.IsRunningLevel && screen.Pomlet is { MotionState: MotionState.Idle, IsAlive: true }
            && engine.ui.UiSystem.Events.Raycast(finger)?.GetComponent<PomletGameControls>() is not null, "the start-up level's run under the finger", frames);
        return screen.Pomlet!;
    }

    /// <summary>A short drag across the middle of the screen: the creature starts playing.</summary>
    public static void Steer(this GameDriver t, float from = 0.5f, float to = 0.56f, int frames = 6)
    {
        float w = t.Host.Backend.ScreenWidth, h = t.Host.Backend.ScreenHeight;
        t.Drag(new[] { new Vector2(w * from, h * 0.4f), new Vector2(w * to, h * 0.4f) }, frames);
    }

    /// <summary>
    /// From the start of a game: steers to and fro until the creature crashes, passes a revive offer, closes the
    /// best-score popup and waits for the game-end screen to run.
    /// </summary>
    public static pomdrift.game.ui.GameEndScreen PlayUntilGameEnd(this GameDriver t, int frames = 4 * TestHost.DefaultFrames)
    {
        var creature = t.WaitForStartup(frames);
        var swing = RunDriver.Swing();
        float w = t.Host.Backend.ScreenWidth, h = t.Host.Backend.ScreenHeight;
        t.MovePointer(new Vector2(w * 0.5f, h * 0.4f));
        t.Step();
        t.SetPointerDown(true);
        for (int frame = 0; creature.IsAlive && frame < frames; frame++)
        {
            t.MovePointer(new Vector2(w * swing(frame)!.Value, h * 0.4f));
            t.Step();
        }
        t.SetPointerDown(false);
        return t.WaitForGameEnd(frames);
    }

    /// <summary>After a crash: passes a revive offer, closes the best-score popup and waits for the game-end screen to run.</summary>
    public static pomdrift.game.ui.GameEndScreen WaitForGameEnd(this GameDriver t, int frames = 4 * TestHost.DefaultFrames)
    {
        var end = Screens.Get<pomdrift.game.ui.GameEndScreen>();
        var revive = Screens.Get<pomdrift.game.revive.ReviveScreen>();
        var best = Screens.Get<pomdrift.game.ui.BestScorePopup>();
        bool revived = false, celebrated = false;
        while (end.State != ScreenState.Executing)
        {
            t.RunUntil(() => end.State == ScreenState.Executing || (!revived && revive.State == ScreenState.Executing)
                || (!celebrated && best.State == ScreenState.Executing), "the end of the run", frames);
            if (!revived && revive.State == ScreenState.Executing)
            {
                revived = true;
                t.Click("No thanks", frames);
            }
            else if (!celebrated && best.State == ScreenState.Executing)
            {
                celebrated = true;
                t.Click("OK", frames);
            }
        }
        return end;
    }

    /// <summary>Plays a game to its end and leaves it to the menu through the game-end screen's Home button.</summary>
    public static void PlayAndGoHome(this GameDriver t)
    {
        t.PlayUntilGameEnd();
        t.Click("Home");
    }

    /// <summary>
    /// Plays a game to its end and leaves it the given way. The game-end screen draws its buttons at random among
    /// equals, so the way out is taken directly, as its button would.
    /// </summary>
    public static void PlayAndLeave(this GameDriver t, pomdrift.game.ui.GameEndScreen.Result way)
    {
        var end = t.PlayUntilGameEnd();
        t.RunUntil(() => end.View is { } v && v.Object.ActiveInHierarchy, "the game-end screen's view");
        end.Close(way);
    }

    /// <summary>
    /// Plays the first run as a new player does, from the start of its first game: games until the forced spin,
    /// the spin and its gold, then the forced capsule button, which leaves the game for the first draw.
    /// </summary>
    public static void PlayFirstRunToCapsule(this GameDriver t, int maxGames = 4)
    {
        var wheel = Screens.Get<pomdrift.luckyspin.LuckySpin>();
        var gold = Screens.Get<pomdrift.rewards.gold.GoldReward>();
        for (int game = 0; game < maxGames; game++)
        {
            var end = t.PlayUntilGameEnd();
            t.RunUntil(() => end.MainButton is not null || t.FindButton("Play") is not null, "the game-end screen's buttons");
            if (end.MainButton is { } main && main.Name.StartsWith("FTUE_Spin_", StringComparison.Ordinal))
            {
                t.Click(main.Name);
                t.RunUntil(() => wheel.State == ScreenState.Executing, "the lucky wheel");
                t.Click("Spin!");
                t.RunUntil(() => gold.State == ScreenState.Executing, "the gold popup");
                t.Click("OK");
                t.RunUntil(() => end.State == ScreenState.Executing && end.MainButton is { } m && m.Name.StartsWith("FTUE_Gatcha_", StringComparison.Ordinal), "the first-run capsule button");
            }
            if (end.MainButton is { } capsule && capsule.Name.StartsWith("FTUE_Gatcha_", StringComparison.Ordinal))
            {
                t.Click(capsule.Name);
                return;
            }
            t.Click("Play");
        }
        throw new DriverException("the first run offered no capsule after " + maxGames + " games; " + t.Describe());
    }
}
