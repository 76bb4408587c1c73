using engine;
using pomdrift.challenges;
using pomdrift.game.character;
using pomdrift.game.level;
using pomdrift.game.revive;
using pomdrift.game.ui;
using pomdrift.missions;
using pomdrift.music;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.game.screen;

/// <summary>
/// The falling game. One visit loads the column, the creature, its camera, the in-run overlays and the after-run
/// screens once, then plays game after game (start-up idle phase, endless run or challenge run, after-run
/// screens) until the player leaves for the menu or the capsule machine.
/// <para>
/// Order of one physics step during a run, which makes a run the same for a seed, a frame schedule and an input
/// script (the frame schedule decides which frames hold a physics step; input is read in the frames):
/// <list type="number">
/// <item>the creature's own step (its root view): the controls turn the pointer travel into its input, the motion
/// moves the bodies at the speed set in the previous step and writes its depth, the sensor casts ahead and may
/// kill;</item>
/// <item>the waits for the next physics step resume (the revive's roll-back, the creature's resets);</item>
/// <item>the run step (<see cref="FrameOrder.GameRunStep"/>), once, for the one level run there is: score from
/// the depth fallen, speed for the next step, the column told the depth, the level's modifiers, a pause request
/// served, the end tested;</item>
/// <item>the simulation, then the contact and trigger reports (hits, coins, deaths).</item>
/// </list>
/// Every phase and the game loop itself run as tasks resumed in the frames' task phase, in the order they were
/// awaited. Two level runs never overlap: starting one stops the one before it first.
/// </para>
/// </summary>
public partial class GameScreen : SceneBehaviourScreen<GameScreenController, GameScreen.LeaveGameDirection>
{
    public const string LOG = "Game";

    public enum LeaveGameDirection { Menu = 0, Gatcha = 1, FreeGatcha = 2 }

    public enum StartupResult { restart = 0, quit = 1, end = 2, infiniteMode = 3, challenge = 4 }

    public enum LevelBreak { Death = 0, Cancel = 1, Restart = 2, Quit = 3 }

    public Level? startupLevel;
    public Level? infiniteMode;
    public Level? reviveMode;
    public float reviveRollbackDistance = 40f;
    public float reviveRollbackDuration = 2f;
    [NonSerialized] public float deathPosition = float.NegativeInfinity;
    [NonSerialized] public float revivePosition = float.NegativeInfinity;
    [NonSerialized] public LevelsScreen? levelManager;
    [NonSerialized] public ScoreUI? scoreUI;
    [NonSerialized] public TutoScreen? tuto;
    [NonSerialized] public PauseScreen? pauseUI;
    [NonSerialized] public ReviveScreen? revive;
    [NonSerialized] public CountdownScreen? countdown;
    [NonSerialized] public WaterScreen? water;
    [NonSerialized] public GameEndScreen? end;
    [NonSerialized] public MissionScreen? missionScreen;
    [NonSerialized] public Missions? missions;
    [NonSerialized] public MusicScreen? musicScreen;
    [NonSerialized] public ChallengePregameScreen? challengePregame;
    [NonSerialized] public ChallengeIngameScreen? challengeIngame;
    [NonSerialized] public ChallengeEndGameScreen? challengeEndgame;
    [NonSerialized] private PomletGameCharacter? pomlet;
    [NonSerialized] private GameCamera? gameCam;
    [NonSerialized] public float score;

    /// <summary>
    /// The endless level's seed for every game of the visit, when set (tests and benchmarks); otherwise each
    /// game draws a new one, so that a visit does not replay one column.
    /// </summary>
    [NonSerialized] public int? fixedEndlessSeed;

    public PomletGameCharacter? Pomlet => pomlet;

    public GameCamera? GameCam => gameCam;

    /// <summary>The scene's view while loaded.</summary>
    public GameScreenController? View => screenBehaviour;

    /// <summary>The creature's, or none before the visit's load.</summary>
    private PomletGameCharacter Creature => pomlet ?? throw new InvalidOperationException("the game screen is not loaded");

    private LevelsScreen Levels => levelManager ?? throw new InvalidOperationException("the game screen is not loaded");

    private static Profile Profile => ProfileService.Profile ?? throw new InvalidOperationException("the profile is not loaded: the profile service has not started");

    // ---------------------------------------------------------------- loading

    protected override async Task PostLoad()
    {
        pomdrift.shaders.Shaders.WarmUpShaders();
        score = 0f;
        deathPosition = revivePosition = float.NegativeInfinity;
        await Services.InitAsync<Challenges>();

        RequireLevels();
        startupLevel!.Reset();
        infiniteMode!.Reset();
        reviveMode!.Reset();
        SeedEndless();

        levelManager = Screens.Get<LevelsScreen>();
        await levelManager.LoadAsync();
        levelManager.LoadLevel(startupLevel);
        levelManager.LoadLevel(infiniteMode);
        levelManager.LoadLevel(reviveMode);
        if (Challenges.CurrentChallenge?.Level is { } challengeLevel) levelManager.LoadLevel(challengeLevel);
        ChangeActiveLevel(startupLevel);

        revive = Screens.Get<ReviveScreen>();
        await revive.LoadAsync();

        pomlet = new PomletGameCharacter();
        pomlet.ChangeSkin(ProfileService.Profile?.CurrentSkin, false);
        gameCam = new GameCamera();
        pomlet.Camera = gameCam;
        screenBehaviour!.SetModel(this);
        isPlaying ??= () => pomlet is { IsPlaying: true };

        scoreUI = Screens.Get<ScoreUI>();
        scoreUI.Setup(pomlet);
        await scoreUI.LoadAsync();

        pauseUI = Screens.Get<PauseScreen>();
        await pauseUI.LoadAsync();
        countdown = Screens.Get<CountdownScreen>();
        await countdown.LoadAsync();
        tuto = Screens.Get<TutoScreen>();
        await tuto.LoadAsync();

        missions = await Services.GetAsync<Missions>();
        await missions.RenewMission();

        missionScreen = Screens.Get<MissionScreen>();
        await missionScreen.LoadAsync();
        water = Screens.Get<WaterScreen>();
        await water.LoadAsync();
        end = Screens.Get<GameEndScreen>();
        await end.LoadAsync();

        musicScreen = Screens.Get<MusicScreen>();
        await musicScreen.LoadAsync();
        musicScreen.Execute();

        challengePregame = Screens.Get<ChallengePregameScreen>();
        await challengePregame.LoadAsync();
        challengeIngame = Screens.Get<ChallengeIngameScreen>();
        await challengeIngame.LoadAsync();
        challengeEndgame = Screens.Get<ChallengeEndGameScreen>();
        await challengeEndgame.LoadAsync();

        AttachRunStep();
    }

    private void RequireLevels()
    {
        if (startupLevel is null || infiniteMode is null || reviveMode is null)
            throw new InvalidOperationException("the game screen needs its start-up, endless and revive levels (content/game/screen/screens.json)");
    }

    /// <summary>The endless level's seed for the next game: the fixed one, or a new one.</summary>
    private void SeedEndless()
    {
        if (fixedEndlessSeed is { } seed) infiniteMode!.seed = seed;
        else infiniteMode!.Randomize();
        if (Vosklogger.IsDebug) Vosklogger.Debug(LOG, "Endless seed " + infiniteMode.seed);
    }

    // ---------------------------------------------------------------- the game loop

    protected override async Task<LeaveGameDirection> ExecuteTaskWithResult()
    {
        try { return await GameLoop(); }
        finally { GameCollector.SwitchOn(); }
    }

    private async Task<LeaveGameDirection> GameLoop()
    {
        Levels.Execute();
        var profile = Profile;
        while (true)
        {
            var startup = await RunStartup();
            int lastBestScore = profile.BestScore;
            switch (startup)
            {
                case StartupResult.restart:
                    await ResetGame();
                    continue;
                case StartupResult.quit:
                    return LeaveGameDirection.Menu;
                case StartupResult.end:
                    // The creature died in the start-up level: it is put back before the game-end screen, or the
                    // next game would begin with a lost creature and end at once.
                    GameCollector.SwitchOn();
                    await ResetGame();
                    break;
                case StartupResult.challenge:
                    await ChallengeGames();
                    break;
                default:
                {
                    var gameResult = await RunInfiniteMode();
                    GameCollector.SwitchOn();
                    CountGame(profile);
                    if (profile.FTUEStage <= FTUEStep.IntroDone && (profile.BestScore > 10 || profile.GamesCount > 1))
                        profile.FTUEStage = FTUEStep.FirstSpinAvailable;
                    await Missions.Save();
                    await ProfileService.SaveAsync();
                    water!.Execute();
                    if (gameResult == LevelBreak.Restart)
                    {
                        await Wait.UnscaledSeconds(0.3f);
                        await ResetGame();
                        continue;
                    }
                    if (gameResult == LevelBreak.Quit) return LeaveGameDirection.Menu;
                    missionScreen!.Cancel();
                    musicScreen!.SetEndGameState();
                    scoreUI!.PostGame();
                    await Wait.UnscaledSeconds(1f);
                    await ResetGame();
                    if (lastBestScore < profile.BestScore) await ShowBestScore(profile.BestScore);
                    break;
                }
            }

            water!.Setup(WaterScreen.WaterColor.orange);
            var choice = await end!.ExecuteWithResult();
            switch (choice)
            {
                case GameEndScreen.Result.Play: continue;
                case GameEndScreen.Result.Gatcha: return LeaveGameDirection.Gatcha;
                case GameEndScreen.Result.FreeGatcha: return LeaveGameDirection.FreeGatcha;
                default: return LeaveGameDirection.Menu;
            }
        }
    }

    /// <summary>A challenge run and its retries, then what leads to the game-end screen.</summary>
    private async Task ChallengeGames()
    {
        var profile = Profile;
        while (true)
        {
            var (challengeSuccess, reward, played) = await RunChallenge();
            GameCollector.SwitchOn();
            CountGame(profile);
            // The challenge's own save came before the count: without this one a stop now would lose the game.
            await ProfileService.SaveAsync();
            musicScreen!.SetEndGameState();
            water!.Execute();
            challengeIngame!.Cancel();
            await Wait.UnscaledSeconds(1f);
            await ResetGame();
            challengeEndgame!.Setup(challengeSuccess, reward, played);
            if (await challengeEndgame.ExecuteWithResult()) continue;
            scoreUI!.Execute();
            scoreUI.PostGame();
            profile.TriggerGoldRefresh();
            return;
        }
    }

    private static void CountGame(Profile profile)
    {
        profile.GamesCount++;
        profile.SessionGamesCount++;
    }

    private Missions Missions => missions ?? throw new InvalidOperationException("the game screen is not loaded");

    private static async Task ShowBestScore(int bestScore)
    {
        var popup = Screens.Get<BestScorePopup>();
        popup.PreloadSetup(bestScore);
        await popup.LoadAsync();
        await popup.ExecuteAsync();
        popup.Unload();
    }

    // ---------------------------------------------------------------- between games

    /// <summary>Puts the screen back into the state of a fresh game: the column at the top, the creature reset.</summary>
    public async Task ResetGame()
    {
        Vosklogger.Debug(LOG, "Reset Game");
        StopRun(LevelBreak.Cancel);
        ReleaseGameBlocks();
        pauseUI?.HidePauseButton();
        await Wait.NextFrame();
        score = 0f;
        deathPosition = revivePosition = float.NegativeInfinity;
        EndActiveLevel();
        Levels.ResetLevels();
        SeedEndless();
        Levels.UpdatePosition(0f, 0f);
        ChangeActiveLevel(startupLevel!);
        var creature = Creature;
        creature.ChangeSkin(ProfileService.Profile?.CurrentSkin, false);
        await creature.NewGameReset();
    }

    // ---------------------------------------------------------------- unloading

    protected override async Task PreUnload()
    {
        StopRun(LevelBreak.Cancel);
        DetachRunStep();
        EndActiveLevel();
        if (revive is not null) await revive.UnloadAsync();
        if (levelManager is not null) await levelManager.UnloadAsync();
        if (scoreUI is not null) await scoreUI.UnloadAsync();
        if (pauseUI is not null) await pauseUI.UnloadAsync();
        if (tuto is not null) await tuto.UnloadAsync();
        if (water is not null) await water.UnloadAsync();
        if (end is not null) await end.UnloadAsync();
        if (countdown is not null) await countdown.UnloadAsync();
        if (missionScreen is not null) await missionScreen.UnloadAsync();
        if (challengePregame is not null) await challengePregame.UnloadAsync();
        if (challengeIngame is not null) await challengeIngame.UnloadAsync();
        if (challengeEndgame is not null) await challengeEndgame.UnloadAsync();
        ReleaseGameBlocks();
        GameCollector.SwitchOn();
    }

    // ---------------------------------------------------------------- game time

    // The screen's own blocks of the game time: a reset or the unload ends these, never a block that a popup or a
    // rewarded flow holds over the run.
    [NonSerialized] private int gameBlocks;

    private void BlockGame()
    {
        gameBlocks++;
        VoskTime.BlockGame();
    }

    private void UnblockGame()
    {
        if (gameBlocks == 0) return;
        gameBlocks--;
        VoskTime.UnblockGame();
    }

    private void ReleaseGameBlocks()
    {
        while (gameBlocks > 0) UnblockGame();
    }

    /// <summary>Whether the screen itself holds the game time blocked (a pause or a countdown).</summary>
    public bool BlocksGameTime => gameBlocks > 0;

    // ---------------------------------------------------------------- debug

    /// <summary>Debug harness, never called by the game: one visit of the game screen on its own.</summary>
    public static async Task Test()
    {
        await Services.InitAsync<voskador.modules.ads.AdsService>();
        await Services.InitAsync<ProfileService>();
        await Services.InitAsync<Challenges>();
        await Services.InitAsync<Missions>();
        var screen = Screens.Get<GameScreen>();
        await screen.LoadAsync();
        await screen.ExecuteWithResult();
        await screen.UnloadAsync();
    }
}
