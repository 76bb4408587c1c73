using engine;
using pomdrift.challenges;
using pomdrift.economy;
using pomdrift.game.character;
using pomdrift.game.level;
using pomdrift.game.ui;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.game.screen;

// The phases of one game: the start-up race, the endless run with its revive, and the challenge run.
public partial class GameScreen
{
    [NonSerialized] private StartupResult startupResult;
    [NonSerialized] private Func<bool>? isPlaying;
    [NonSerialized] private Action<int, int>? infiniteScore;
    [NonSerialized] private Action<int, int>? challengeScore;
    [NonSerialized] private Action? rollbackStep;

    // ---------------------------------------------------------------- start-up

    /// <summary>The creature idles in the start-up level while the challenge offer, the first steering and the level race.</summary>
    public async Task<StartupResult> RunStartup()
    {
        Vosklogger.Debug(LOG, "Game Startup");
        score = 0f;
        GameCollector.SwitchOff();
        ReleaseGameBlocks();
        // The pause button is hidden in the start-up: a request left from the last game pauses nothing.
        pauseUI!.PauseRequested = false;
        var creature = Creature;
        creature.IsInChallenge = false;
        creature.ChangeMotionState(MotionState.Idle);

        var m = Missions;
        m.ToggleMissionListeners(true);
        m.OnNewGame();
        missionScreen!.Execute();

        musicScreen!.SetGameState();
        tuto!.Execute();
        pauseUI!.HidePauseButton();
        scoreUI!.Execute();
        scoreUI.Pregame();
        scoreUI.UpdateScore(0);
        water!.Cancel();
        water.Setup(WaterScreen.WaterColor.orange);

        using var cancellation = new CancellationTokenSource();
        var token = cancellation.Token;
        startupResult = StartupResult.quit;
        var offer = ChallengeOffer(token);
        var steering = FirstSteering(token);
        creature.ChangeMotionState(MotionState.Idle);
        ChangeActiveLevel(startupLevel!);
        var idle = StartupLevel(token);

        var first = await Task.WhenAny(offer, steering, idle);
        var result = startupResult;
        cancellation.Cancel();
        challengePregame!.Cancel();
        // The start-up level's run stops here, before whatever runs next takes the creature.
        StopRun(LevelBreak.Cancel);
        // A phase that failed fails the start-up with its exception, for the game loop to meet.
        if (first.IsFaulted) await first;
        if (Vosklogger.IsInfo) Vosklogger.Info(LOG, "Startup result : " + result);
        return result;
    }

    private async Task ChallengeOffer(CancellationToken race)
    {
        if (Challenges.CurrentChallenge is null)
        {
            await Cancelled(race);
            return;
        }
        challengePregame!.Setup();
        bool take = await challengePregame.ExecuteWithResult();
        if (race.IsCancellationRequested) return;
        if (take)
        {
            startupResult = StartupResult.challenge;
            return;
        }
        await Cancelled(race);
    }

    private async Task FirstSteering(CancellationToken race)
    {
        try { await Wait.Until(isPlaying!, race); }
        catch (OperationCanceledException) { return; }
        if (!race.IsCancellationRequested) startupResult = StartupResult.infiniteMode;
    }

    private async Task StartupLevel(CancellationToken race)
    {
        var reason = await RunActiveLevel(race);
        if (race.IsCancellationRequested) return;
        switch (reason)
        {
            case LevelBreak.Quit: startupResult = StartupResult.quit; break;
            case LevelBreak.Restart: startupResult = StartupResult.restart; break;
            case LevelBreak.Death: startupResult = StartupResult.end; break;
        }
    }

    /// <summary>Completes once the token is cancelled (without failing).</summary>
    private static Task Cancelled(CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        token.Register(static d => ((TaskCompletionSource)d!).TrySetResult(), done);
        return done.Task;
    }

    // ---------------------------------------------------------------- endless run

    /// <summary>The endless run, with at most one revive; why it ended.</summary>
    public async Task<LevelBreak> RunInfiniteMode()
    {
        Vosklogger.Debug(LOG, "Game Level");
        tuto!.Cancel();
        scoreUI!.OnGameStart();
        missionScreen!.OnGameStart();
        ChangeActiveLevel(infiniteMode!);
        pauseUI!.ShowPauseButton();
        infiniteScore ??= OnInfiniteScore;
        // The points the creature scored idling in the start-up are in the score the player sees: the missions hear them too.
        int carried = (int)MathF.Floor(score);
        if (carried > 0) OnInfiniteScore(0, carried);

        var endReason = await RunActiveLevel(default, null, infiniteScore);
        if (endReason != LevelBreak.Death) return endReason;
        if (!await RunRevive()) return LevelBreak.Death;
        return await RunActiveLevel(default, null, infiniteScore);
    }

    // Every whole point crossed upwards reaches the missions, however many one step crosses; a fall gives none.
    private void OnInfiniteScore(int previous, int current)
    {
        scoreUI!.UpdateScore(current);
        var m = Missions;
        for (int point = previous; point < current; point++) m.OnScorePoint();
    }

    /// <summary>Whether the revive is offered now: the advertisement ready, the score high enough, the first run over.</summary>
    public bool CanRevive =>
        Economy.ReviveAd is { IsAvailable: true }
        && score >= Economy.MinScoreToRevive
        && Profile.FTUEStage > FTUEStep.FirstGatchaAvailable;

    /// <summary>Offers the revive; when the player earned it, rolls the creature back and counts down. True when revived.</summary>
    public async Task<bool> RunRevive()
    {
        if (!CanRevive) return false;
        revive!.PreExecuteSetup((int)MathF.Floor(score), Profile.BestScore);
        if (!await revive.ExecuteWithResult()) return false;

        await RollBack();
        ChangeActiveLevel(infiniteMode!);
        var creature = Creature;
        await creature.ReviveReset();
        await Wait.Seconds(1f);
        BlockGame();
        await countdown!.ExecuteAsync();
        creature.ChangeMotionState(MotionState.Playing);
        UnblockGame();
        pauseUI!.ShowPauseButton();
        return true;
    }

    /// <summary>
    /// Slides the creature up above everything on screen, eased, in <see cref="reviveRollbackDuration"/> seconds
    /// of game time; it ends once the time is up even when rounding left the creature a hair short.
    /// </summary>
    public async Task RollBack()
    {
        var creature = Creature;
        deathPosition = creature.Position;
        revivePosition = Levels.VisibleBounds.minPosition - reviveRollbackDistance;
        ChangeActiveLevel(reviveMode!);
        rollbackStep ??= () => Levels.UpdatePosition(Creature.Position, score);
        await creature.RollBack(revivePosition, reviveRollbackDuration, rollbackStep);
    }

    // ---------------------------------------------------------------- challenge run

    /// <summary>One try of the day's challenge: whether its objective was reached, its reward, and the challenge played.</summary>
    public async Task<(bool challengeSuccess, Challenge.Reward? reward, Challenge? played)> RunChallenge()
    {
        GameCollector.SwitchOff();
        score = 0f;
        var creature = Creature;
        creature.IsInChallenge = true;
        musicScreen!.SetGameState();
        tuto!.Execute();
        water!.Cancel();
        scoreUI!.Cancel();
        missionScreen!.Cancel();
        Missions.ToggleMissionListeners(false);
        // The run is credited to the challenge it began with, even when the day turns meanwhile.
        var challenge = Challenges.CurrentChallenge;
        challengeIngame!.challenge = challenge;

        creature.ChangeMotionState(MotionState.Idle);
        creature.ChangeSkinWithEffect(challenge?.PomletSkin, challenge?.UseSkinPowerForChallenge ?? false);
        challengeIngame.Execute();
        water.Setup(WaterScreen.WaterColor.purple);

        using (var cancelStartup = new CancellationTokenSource())
        {
            ChangeActiveLevel(startupLevel!);
            RunActiveLevel(cancelStartup.Token).Forget();
            await Task.WhenAll(Wait.Until(isPlaying!), Wait.UnscaledSeconds(0.5f));

            tuto.Cancel();
            challengeIngame.OnGameStart();
            cancelStartup.Cancel();
        }
        StopRun(LevelBreak.Cancel);
        creature.ChangeMotionState(MotionState.Playing);
        if (challenge?.Level is { } level) ChangeActiveLevel(level);
        else Vosklogger.Error(LOG, "The challenge " + (challenge?.Id ?? "(none)") + " has no level: it is played in the start-up level");
        if (challenge is not null) Challenges.StartChallenge(challenge);

        objective = challenge?.Objective ?? 0;
        progress = 0f;
        using (challengeCancel = new CancellationTokenSource())
        {
            challengeScore ??= OnChallengeScore;
            var reason = await RunActiveLevel(challengeCancel.Token, null, challengeScore);
            challengeCancel = null;
            bool challengeSuccess = reason == LevelBreak.Cancel;
            if (challengeSuccess)
            {
                creature.ChangeMotionState(MotionState.SlowStop);
                await Wait.UnscaledSeconds(1f);
            }
            var reward = Challenges.EndChallenge(challengeSuccess);
            return (challengeSuccess, reward, challenge);
        }
    }

    [NonSerialized] private float objective;
    [NonSerialized] private float progress;
    [NonSerialized] private CancellationTokenSource? challengeCancel;

    private void OnChallengeScore(int previous, int current)
    {
        progress += current - previous;
        if (objective <= progress) challengeCancel?.Cancel();
        challengeIngame!.UpdateProgress((int)MathF.Ceiling(objective - progress));
    }
}
