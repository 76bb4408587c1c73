using engine;
using pomdrift.game.character;
using pomdrift.game.level;
using pomdrift.game.ui;
using pomdrift.profile;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.game.screen;

// The running level: one step per physics step, the pause it serves and the coins it pays.
public partial class GameScreen
{
    /// <summary>The one level run of the screen; starting another stops it first.</summary>
    private sealed class LevelRun
    {
        public bool active;
        public bool pausing;
        public CancellationToken cancel;
        public Action? onUpdate;
        public Action<int, int>? onScoreUpdate;
        public TaskCompletionSource<LevelBreak>? done;
        public float lastPosition;
        public SkinsSettings? skins;
    }

    [NonSerialized] private readonly LevelRun run = new();
    [NonSerialized] private IDisposable? runStepHook;
    [NonSerialized] private Action? runStep;
    [NonSerialized] private Action? collectCoin;
    [NonSerialized] private bool coinSubscribed;
    [NonSerialized] private Level? startedLevel;

    /// <summary>Whether a level run is going on.</summary>
    public bool IsRunningLevel => run.active;

    private void AttachRunStep()
    {
        runStep ??= RunStepHook;
        runStepHook?.Dispose();
        runStepHook = EngineHost.Require.AddHook(FramePhase.PhysicsStep, runStep, FrameOrder.GameRunStep, "Game run step");
    }

    private void DetachRunStep()
    {
        runStepHook?.Dispose();
        runStepHook = null;
    }

    private void RunStepHook()
    {
        if (run.active && !run.pausing) LevelStep();
    }

    /// <summary>
    /// Runs the active level, one step now and one after each physics step, until the creature's game is lost
    /// (<see cref="LevelBreak.Death"/>), the token is cancelled (tested at the end of a step), or the pause screen
    /// restarts or quits. A run still going on when this is called stops first, with <see cref="LevelBreak.Cancel"/>.
    /// </summary>
    public Task<LevelBreak> RunActiveLevel(CancellationToken cancel = default, Action? onUpdate = null, Action<int, int>? onScoreUpdate = null)
    {
        StopRun(LevelBreak.Cancel);
        var creature = Creature;
        run.active = true;
        run.pausing = false;
        run.cancel = cancel;
        run.onUpdate = onUpdate;
        run.onScoreUpdate = onScoreUpdate;
        run.done = new TaskCompletionSource<LevelBreak>(TaskCreationOptions.RunContinuationsAsynchronously);
        run.lastPosition = creature.Position;
        run.skins = Settings.Get<SkinsSettings>();
        var task = run.done.Task;
        SubscribeCoins(creature);
        LevelStep();
        return task;
    }

    private void LevelStep()
    {
        try
        {
            var creature = Creature;
            var level = Levels.ActiveLevel;
            float position = creature.Position;
            if (level is not null && position > deathPosition)
            {
                float old = score;
                score = old + (position - run.lastPosition) * level.metersToPoints;
                int before = (int)MathF.Floor(old), after = (int)MathF.Floor(score);
                if (before != after) run.onScoreUpdate?.Invoke(before, after);
            }
            run.lastPosition = position;

            float speed = level?.GetSpeed(score) ?? 0f;
            if (level is { allowEarlySpeedModification: true } && creature.HasSpecialPower && run.skins is { } skins)
            {
                float m = creature.Skin?.Power switch
                {
                    SkinPower.earlySpeedUp => skins.earlySpeedUpMultiplier,
                    SkinPower.earlySpeedDown => skins.earlySpeedDownMultiplier,
                    _ => 1f,
                };
                float c = skins.earlyGameLimit > 0f ? Math.Clamp(score / skins.earlyGameLimit, 0f, 1f) : 1f;
                speed *= m + (1f - m) * c;
            }
            if (position < deathPosition)
            {
                float span = deathPosition - revivePosition;
                float t = span == 0f ? 0f : Math.Clamp((position - revivePosition) / span, 0f, 1f);
                speed = 0.3f * speed + (speed - 0.3f * speed) * t;
            }

            creature.UpdateSpeed(speed);
            run.onUpdate?.Invoke();
            Levels.UpdatePosition(position, score);
            level?.OnLevelUpdate(creature, Time.FixedDeltaTime);

            if (pauseUI is { PauseRequested: true })
            {
                run.pausing = true;
                ServePause().Forget();
                return;
            }
            AfterPause(PauseScreen.Result.Resume);
        }
        catch (Exception e)
        {
            var done = run.done;
            StopRunQuietly();
            done?.TrySetException(e);
        }
    }

    private async Task ServePause()
    {
        var owner = run.done;
        PauseScreen.Result answer;
        try { answer = await ManagePause(); }
        catch (Exception e)
        {
            var done = run.done;
            StopRunQuietly();
            done?.TrySetException(e);
            return;
        }
        // The run may have been stopped meanwhile (the screen went away, the start-up ended): the pause was its own.
        if (!run.active || !ReferenceEquals(run.done, owner)) return;
        run.pausing = false;
        AfterPause(answer);
    }

    private void AfterPause(PauseScreen.Result answer)
    {
        switch (answer)
        {
            case PauseScreen.Result.Restart:
                StopRun(LevelBreak.Restart);
                return;
            case PauseScreen.Result.BackToMenu:
                StopRun(LevelBreak.Quit);
                return;
        }
        var creature = Creature;
        if (!creature.IsAlive) pauseUI?.HidePauseButton();
        if (creature.GameLost) StopRun(LevelBreak.Death);
        else if (run.cancel.IsCancellationRequested) StopRun(LevelBreak.Cancel);
    }

    /// <summary>Stops the level run going on, if any, with the reason.</summary>
    private void StopRun(LevelBreak reason)
    {
        if (!run.active) return;
        var done = run.done;
        StopRunQuietly();
        done?.TrySetResult(reason);
    }

    private void StopRunQuietly()
    {
        bool pausing = run.pausing;
        run.active = false;
        run.pausing = false;
        run.onUpdate = null;
        run.onScoreUpdate = null;
        run.cancel = default;
        run.done = null;
        UnsubscribeCoins();
        // A pause belongs to its run: a run that ends under its panel closes it (the run is gone first, so the
        // pause, answered at once, knows it has nothing left to resume).
        if (pausing) pauseUI?.Cancel();
    }

    // ---------------------------------------------------------------- pause

    /// <summary>Serves a pause request: the panel over the frozen game, then a countdown when the player plays on.</summary>
    public async Task<PauseScreen.Result> ManagePause()
    {
        var pause = pauseUI;
        if (pause is null || !pause.PauseRequested) return PauseScreen.Result.Resume;
        Vosklogger.Debug(LOG, "Game Paused");
        BlockGame();
        musicScreen?.PauseMute();
        Creature.ChangeMotionState(MotionState.Pause);
        var owner = run.done;
        var answer = await pause.ExecuteWithResult();
        musicScreen?.PauseUnmute();
        if (!ReferenceEquals(run.done, owner))
        {
            // The run ended under the panel: the time it blocked is given back, and nothing else is left to do.
            UnblockGame();
            return PauseScreen.Result.Resume;
        }
        if (answer != PauseScreen.Result.Resume) return answer;
        await countdown!.ExecuteAsync();
        Creature.ChangeMotionState(MotionState.Playing);
        UnblockGame();
        Vosklogger.Debug(LOG, "Game Resume");
        return PauseScreen.Result.Resume;
    }

    // ---------------------------------------------------------------- coins

    private void SubscribeCoins(PomletGameCharacter creature)
    {
        if (coinSubscribed) return;
        collectCoin ??= OnCollectCoin;
        creature.OnCollectCoin += collectCoin;
        coinSubscribed = true;
    }

    private void UnsubscribeCoins()
    {
        if (!coinSubscribed) return;
        if (pomlet is not null) pomlet.OnCollectCoin -= collectCoin;
        coinSubscribed = false;
    }

    /// <summary>A coin picked up during a level run: 1 gold, or 2 with the double-gold power; the counter shows it at once.</summary>
    public void OnCollectCoin()
    {
        if (ProfileService.Profile is not { } profile) return;
        profile.EarnGold(profile.HasGoldX2 ? 2 : 1, true);
    }

    // ---------------------------------------------------------------- active level

    /// <summary>
    /// Makes a level the active one; the level left ends its modifiers and the new one starts them with the creature.
    /// </summary>
    private void ChangeActiveLevel(Level level)
    {
        if (!ReferenceEquals(startedLevel, level))
        {
            EndActiveLevel();
            if (pomlet is not null)
            {
                level.OnLevelStart(pomlet);
                startedLevel = level;
            }
        }
        Levels.SetActiveLevel(level);
        if (View?.rig is { } rig && level.envSettings is { fog: true } env) rig.Camera.BackgroundColor = env.fogColor;
    }

    private void EndActiveLevel()
    {
        var ended = startedLevel;
        startedLevel = null;
        ended?.OnLevelEnd();
    }
}
