using engine;
using pomdrift.game.character;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.run;

/// <summary>A visit of the game screen as a player makes it, with the screen, its creature and what the run did in view.</summary>
public sealed class RunKit : IDisposable
{
    public readonly GameDriver D;
    public GameScreen Screen { get; private set; } = null!;
    public PomletGameCharacter Creature => Screen.Pomlet!;
    public Profile Profile => ProfileService.Profile!;

    /// <summary>The start-up phases' results, in order.</summary>
    public readonly List<string> Startups = new();

    /// <param name="stage">the first-run stage; below <see cref="FTUEStep.Over"/> the game comes straight after the splash</param>
    /// <param name="gamesCount">the games played before, set at the menu (5 unlocks the challenges)</param>
    public RunKit(FTUEStep stage = FTUEStep.Over, int gamesCount = 0, Action<GameDriver>? beforeBoot = null, int seed = 77)
    {
        D = new GameDriver(stage, notificationsAsked: true);
        Screen = Screens.Get<GameScreen>();
        Screen.fixedEndlessSeed = seed;
        beforeBoot?.Invoke(D);
        Vosklogger.OnMessage += OnLog;
        D.Boot();
        if (stage == FTUEStep.Over)
        {
            D.WaitFor<MainMenu>();
            Profile.GamesCount = gamesCount;
            D.Click("Play");
        }
        else
        {
            D.RunUntil(() => ProfileService.Profile is not null, "the profile");
            Profile.GamesCount = gamesCount;
        }
        D.WaitForStartup();
    }

    /// <summary>Start-up phases begun.</summary>
    public int StartupsBegun;

    private void OnLog(string line)
    {
        if (line.EndsWith("[Game] Game Startup", StringComparison.Ordinal)) StartupsBegun++;
        const string result = "Startup result : ";
        int at = line.IndexOf(result, StringComparison.Ordinal);
        if (at >= 0) Startups.Add(line[(at + result.Length)..]);
    }

    /// <summary>Steers and waits until the endless run is under way.</summary>
    public void StartEndless()
    {
        D.Steer();
        D.RunUntil(() => Screen.IsRunningLevel && Levels.ActiveLevel == Screen.infiniteMode && Creature.IsPlaying, "the endless run");
    }

    public game.level.LevelsScreen Levels => Screen.levelManager!;

    /// <summary>Ends the run's creature at once with this score, as a crash would.</summary>
    public void CrashAt(float score)
    {
        Screen.score = score;
        Creature.Kill(DeathType.Splat);
    }

    /// <summary>Waits for the game-end screen, passing a revive offer and closing a best-score popup on the way.</summary>
    public GameEndScreen WaitForGameEnd() => D.WaitForGameEnd();

    public void WaitFor(ScreenModel screen, string what) => D.RunUntil(() => screen.State == ScreenState.Executing, what);

    public static S Get<S>() where S : ScreenModel, new() => Screens.Get<S>();

    public void Dispose()
    {
        Vosklogger.OnMessage -= OnLog;
        D.Dispose();
    }
}
