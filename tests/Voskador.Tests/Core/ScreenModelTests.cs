/*
 * Pins down the state machine of ScreenModel: which transitions each operation raises, in what
 * order, and what remains after a failure or cancellation. ProbeScreen replaces the loading,
 * execution and other steps with delegates and records each state change as text, so a test can
 * hold a step open with a TaskCompletionSource and compare the whole sequence. Steps that finish
 * at once let an operation finish inside its call, which is why many tests call LoadAsync or
 * ExecuteAsync without waiting. ResultScreen and its siblings cover the variant that returns a
 * value.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class ScreenModelTests
{
    /// <summary>A screen whose content is a flag and whose steps a test can hold open or make fail.</summary>
    public class ProbeScreen : ScreenModel
    {
        /// <summary>
        /// IsLoaded reads this flag. Tests also set it directly, to make the content disagree with
        /// State.
        /// </summary>
        [NonSerialized] public bool content;
        [NonSerialized] public readonly List<string> Transitions = new();
        [NonSerialized] public TaskCompletionSource? work;
        /// <summary>
        /// A step whose delegate is null completes at once, except that execution then waits on
        /// work and cancel completes work.
        /// </summary>
        [NonSerialized] public Func<Task>? load, unload, cancel, pause, resume, execute;
        [NonSerialized] public int UnloadSteps;

        /// <summary>
        /// Subscribing in the constructor catches changes from the moment the asset exists. An
        /// entry reads old&gt;new, for example Unloaded&gt;Loading.
        /// </summary>
        public ProbeScreen() => OnChangeState += (a, b) => Transitions.Add($"{a}>{b}");

        public override bool IsLoaded => content;

        /// <summary>
        /// The flag is set before the delegate runs, so a load that is held open or fails already
        /// reports its content as present.
        /// </summary>
        protected override Task LoadTask() { content = true; return load?.Invoke() ?? Task.CompletedTask; }

        protected override Task UnloadTask()
        {
            // Counted before the content check, so an unload with nothing to remove still shows
            // that the step was called.
            UnloadSteps++;
            if (!content) return Task.CompletedTask;
            content = false;
            return unload?.Invoke() ?? Task.CompletedTask;
        }

        // The game's convention: the work waits on a source that the buttons or the cancel complete.
        protected override async Task ExecuteTask()
        {
            if (execute is not null) { await execute(); return; }
            // The source does not ask for asynchronous continuations, so completing it resumes the
            // execution inside SetResult. Tests rely on this when they check the run on the next
            // line.
            work = new TaskCompletionSource();
            await work.Task;
        }

        protected override async Task CancelTask()
        {
            if (cancel is not null) { await cancel(); return; }
            // Tolerates work that is null or already completed.
            work?.TrySetResult();
            // Waiting for the execution lets its own return to Loaded happen before the cancel
            // goes on.
            await ExecutionTask;
        }

        protected override Task PauseTask() => pause?.Invoke() ?? Task.CompletedTask;
        protected override Task ResumeTask() => resume?.Invoke() ?? Task.CompletedTask;
    }

    public sealed class ResultScreen : ScreenModel<int>
    {
        [NonSerialized] public bool content;
        [NonSerialized] public TaskCompletionSource<int>? work;
        public override bool IsLoaded => content;
        protected override Task LoadTask() { content = true; return Task.CompletedTask; }
        /// <summary>
        /// Stores the source as the execution starts, so a test can supply the result afterwards.
        /// </summary>
        protected override Task<int> ExecuteTaskWithResult() => (work = new TaskCompletionSource<int>()).Task;
    }

    /// <summary>
    /// Zero is the enum's default and EnumScreen returns One, so an execution that ran by mistake
    /// would be noticed. ObjectScreen's text serves the same purpose against null.
    /// </summary>
    public enum Choice { Zero, One }

    public sealed class EnumScreen : ScreenModel<Choice>
    {
        public override bool IsLoaded => false;
        protected override Task<Choice> ExecuteTaskWithResult() => Task.FromResult(Choice.One);
    }

    public sealed class ObjectScreen : ScreenModel<string>
    {
        public override bool IsLoaded => false;
        protected override Task<string> ExecuteTaskWithResult() => Task.FromResult("x");
    }

    private static ProbeScreen Loaded()
    {
        var s = DataAsset.Create<ProbeScreen>();
        // LoadTask completes at once, so the screen is Loaded when this call returns. Clearing the
        // list then makes the tests' sequences start at Loaded.
        s.LoadAsync();
        s.Transitions.Clear();
        return s;
    }

    [Fact]
    public void CompleteStepsPassEveryStateInsideTheCalls()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<ProbeScreen>();
        s.execute = () => Task.CompletedTask;
        Assert.True(s.LoadAsync().IsCompletedSuccessfully);
        Assert.True(s.ExecuteAsync().IsCompletedSuccessfully);
        Assert.Equal(new[] { "Unloaded>Loading", "Loading>Loaded", "Loaded>Executing", "Executing>Loaded" }, s.Transitions);
    }

    [Fact]
    public void HandlersSeeTheNewStateAlready()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<ProbeScreen>();
        var seen = new List<ScreenState>();
        // The handler reads State instead of its arguments, which proves that the property is
        // updated before the event is raised.
        s.OnChangeState += (_, _) => seen.Add(s.State);
        s.LoadAsync();
        Assert.Equal(new[] { ScreenState.Loading, ScreenState.Loaded }, seen);
    }

    [Fact]
    public void SecondLoadOfPresentContentDoesNothingEvenWithAStaleState()
    {
        using var t = new CoreTestHost();
        var s = Loaded();
        s.content = true;
        s.UnloadAsync();
        // The unload cleared the flag; setting it again gives present content with the state
        // Unloaded. LoadAsync goes by IsLoaded, so it raises nothing and leaves the state as it
        // was.
        s.content = true;
        s.Transitions.Clear();
        Assert.True(s.LoadAsync().IsCompletedSuccessfully);
        Assert.Empty(s.Transitions);
        Assert.Equal(ScreenState.Unloaded, s.State);
    }

    [Theory]
    [InlineData(ScreenState.Unloaded)]
    [InlineData(ScreenState.Loading)]
    [InlineData(ScreenState.Executing)]
    [InlineData(ScreenState.Paused)]
    public void ExecuteOutsideLoadedDoesNothing(ScreenState state)
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<ProbeScreen>();
        var hold = new TaskCompletionSource();
        // Loading is reached by holding the step open. LoadTask has already set the flag, so it is
        // cleared to look like content that has not arrived. Unloaded needs no setup.
        if (state == ScreenState.Loading) { s.load = () => hold.Task; s.LoadAsync(); s.content = false; }
        if (state is ScreenState.Executing or ScreenState.Paused) { s.LoadAsync(); s.ExecuteAsync(); }
        if (state == ScreenState.Paused) s.PauseAsync();
        Assert.Equal(state, s.State);
        // A refused ExecuteAsync must not replace the stored task, since others may be waiting on
        // it.
        var before = s.ExecutionTask;
        s.Transitions.Clear();
        Assert.True(s.ExecuteAsync().IsCompletedSuccessfully);
        Assert.Empty(s.Transitions);
        Assert.Same(before, s.ExecutionTask);
    }

    [Fact]
    public void ResultScreensOutsideLoadedGiveTheDefault()
    {
        using var t = new CoreTestHost();
        Assert.Equal(0, t.Host.RunUntilComplete(DataAsset.Create<ResultScreen>().ExecuteWithResult()));
        Assert.Equal(Choice.Zero, t.Host.RunUntilComplete(DataAsset.Create<EnumScreen>().ExecuteWithResult()));
        Assert.Null(t.Host.RunUntilComplete(DataAsset.Create<ObjectScreen>().ExecuteWithResult()));
    }

    [Fact]
    public void ResultScreenReturnsItsValueAndSharesItsTask()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<ResultScreen>();
        s.LoadAsync();
        var run = s.ExecuteWithResult();
        Assert.Equal(ScreenState.Executing, s.State);
        // Both properties give the same task object, so waiting through either one observes the
        // same run.
        Assert.Same(s.ExecutionTaskWithResult, s.ExecutionTask);
        s.work!.SetResult(5);
        Assert.Equal(5, t.Host.RunUntilComplete(run));
        Assert.Equal(ScreenState.Loaded, s.State);
    }

    [Fact]
    public void CancelFollowingTheConventionRaisesOneNotification()
    {
        using var t = new CoreTestHost();
        var s = Loaded();
        var run = s.ExecuteAsync();
        // Cancel completes work, the run resumes and raises Executing>Loaded, and only then does
        // the cancel continue. The state is already Loaded by then, so no second change is raised.
        var cancel = s.CancelAsync();
        Assert.True(run.IsCompletedSuccessfully);
        Assert.True(cancel.IsCompletedSuccessfully);
        Assert.Equal(new[] { "Loaded>Executing", "Executing>Loaded" }, s.Transitions);
    }

    [Fact]
    public void BaseCancelOnlyResetsTheStateWhileTheWorkGoesOn()
    {
        using var t = new CoreTestHost();
        var s = Loaded();
        // This cancel leaves work alone. CancelAsync still moves the state to Loaded while the run
        // is pending; when work ends later, the state is already Loaded and nothing more is
        // raised.
        s.cancel = () => Task.CompletedTask;
        var run = s.ExecuteAsync();
        s.CancelAsync();
        Assert.Equal(ScreenState.Loaded, s.State);
        Assert.False(run.IsCompleted);
        s.work!.SetResult();
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(new[] { "Loaded>Executing", "Executing>Loaded" }, s.Transitions);
    }

    [Fact]
    public void PausedScreenIsNeitherCancelledNorCancelledByUnload()
    {
        using var t = new CoreTestHost();
        var s = Loaded();
        var run = s.ExecuteAsync();
        s.PauseAsync();
        // Cancel has no effect while paused. The unload then goes from Paused straight to
        // Unloading without completing work, so the run stays pending.
        s.CancelAsync();
        Assert.Equal(ScreenState.Paused, s.State);
        s.UnloadAsync();
        Assert.False(run.IsCompleted);
        Assert.Equal(new[] { "Loaded>Executing", "Executing>Paused", "Paused>Unloading", "Unloading>Unloaded" }, s.Transitions);
    }

    [Fact]
    public void PauseAndResumeChangeStateOnlyAfterTheirSteps()
    {
        using var t = new CoreTestHost();
        var s = Loaded();
        var hold = new TaskCompletionSource();
        s.pause = () => hold.Task;
        s.ExecuteAsync();
        var pause = s.PauseAsync();
        // The pause step is still held open, so the state has not moved yet.
        Assert.Equal(ScreenState.Executing, s.State);
        hold.SetResult();
        Assert.True(pause.IsCompletedSuccessfully);
        s.ResumeAsync();
        Assert.Equal(new[] { "Loaded>Executing", "Executing>Paused", "Paused>Executing" }, s.Transitions);
    }

    [Fact]
    public void UnloadWhileExecutingCancelsThenUnloads()
    {
        using var t = new CoreTestHost();
        var s = Loaded();
        s.ExecuteAsync();
        s.Transitions.Clear();
        Assert.True(s.UnloadAsync().IsCompletedSuccessfully);
        // Compared with a paused screen, an executing one is first cancelled back to Loaded and
        // then unloaded.
        Assert.Equal(new[] { "Executing>Loaded", "Loaded>Unloading", "Unloading>Unloaded" }, s.Transitions);
    }

    [Fact]
    public void UnloadOfAnUnloadedScreenStillPassesThroughUnloading()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<ProbeScreen>();
        s.UnloadAsync();
        Assert.Equal(new[] { "Unloaded>Unloading", "Unloading>Unloaded" }, s.Transitions);
        // The unload step is called even though there was no content.
        Assert.Equal(1, s.UnloadSteps);
    }

    [Fact]
    public void UnloadDuringAPendingLoadEndsUnloadedThenTheLoadEndsLoaded()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<ProbeScreen>();
        var hold = new TaskCompletionSource();
        s.load = () => hold.Task;
        var load = s.LoadAsync();
        s.content = false;
        s.UnloadAsync();
        // The load was still waiting while the unload ran to its end. It now resumes and sets
        // Loaded, so the last change starts from Unloaded and not from Loading.
        hold.SetResult();
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(new[] { "Unloaded>Loading", "Loading>Unloading", "Unloading>Unloaded", "Unloaded>Loaded" }, s.Transitions);
    }

    [Fact]
    public void ExecuteWithoutWaitingStoresTheWholeExecution()
    {
        using var t = new CoreTestHost();
        var idle = DataAsset.Create<ProbeScreen>();
        idle.Execute();
        // Execute on a screen that is not loaded leaves a completed task, so ExecutionTask can be
        // awaited without a null check.
        Assert.True(idle.ExecutionTask.IsCompletedSuccessfully);

        var s = Loaded();
        s.Execute();
        var stored = s.ExecutionTask;
        var ended = new List<ScreenState>();
        // The continuation runs at the moment the stored task ends. Reading Loaded there shows
        // that the task covers the return to Loaded and not just the work itself.
        stored.ContinueWith(_ => ended.Add(s.State), TaskContinuationOptions.ExecuteSynchronously);
        s.work!.SetResult();
        Assert.Equal(new[] { ScreenState.Loaded }, ended);
    }

    /// <summary>
    /// Pairs each failing step with the state it leaves behind. A failed step does not roll back: a
    /// failed load stays in Loading, and a failed resume stays in Paused.
    /// </summary>
    public static IEnumerable<object[]> FailingSteps() => new[]
    {
        new object[] { "load", ScreenState.Loading },
        new object[] { "execute", ScreenState.Executing },
        new object[] { "cancel", ScreenState.Executing },
        new object[] { "pause", ScreenState.Executing },
        new object[] { "resume", ScreenState.Paused },
        new object[] { "unload", ScreenState.Unloading },
    };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void FailingStepFailsTheOperationAndLeavesTheState(string step, ScreenState after)
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<ProbeScreen>();
        // Throws directly instead of returning a failed task, so the operation has to turn the
        // exception into a failure of its own task.
        Func<Task> fail = () => throw new InvalidOperationException(step);
        Task op;
        switch (step)
        {
            case "load": s.load = fail; op = s.LoadAsync(); break;
            case "execute": s.LoadAsync(); s.execute = fail; op = s.ExecuteAsync(); break;
            case "cancel": s.LoadAsync(); s.ExecuteAsync(); s.cancel = fail; op = s.CancelAsync(); break;
            case "pause": s.LoadAsync(); s.ExecuteAsync(); s.pause = fail; op = s.PauseAsync(); break;
            case "resume": s.LoadAsync(); s.ExecuteAsync(); s.PauseAsync(); s.resume = fail; op = s.ResumeAsync(); break;
            default: s.LoadAsync(); s.unload = fail; op = s.UnloadAsync(); break;
        }
        Assert.NotNull(op.Exception);
        Assert.Equal(step, op.Exception!.InnerException!.Message);
        Assert.Equal(after, s.State);
        // A failed run is visible through the stored task as well as through the one returned to
        // the caller.
        if (step == "execute") Assert.NotNull(s.ExecutionTask.Exception);
    }

    [Fact]
    public void CancelledStepCancelsTheOperation()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<ProbeScreen>();
        s.load = () => Task.FromCanceled(new CancellationToken(true));
        // Cancellation is passed on as a cancelled task, not as a failure, and the state stays
        // where the step began.
        Assert.True(s.LoadAsync().IsCanceled);
        Assert.Equal(ScreenState.Loading, s.State);
    }

    [Fact]
    public void ForgottenFailureIsLoggedOnce()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<ProbeScreen>();
        s.load = () => Task.FromException(new InvalidOperationException("bad load"));
        s.Load();
        // Load is called without a task to inspect, so the failure is looked for in the host's
        // error log.
        Assert.Single(t.Errors, e => e.Message.Contains("bad load"));
        s.load = () => Task.FromCanceled(new CancellationToken(true));
        s.Load();
        Assert.Single(t.Errors);
    }

    [Fact]
    public void EnablingFillsTheKeyAndReadsTheContent()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<ProbeScreen>();
        // No key was given, so enabling filled in the type name.
        Assert.Equal(nameof(ProbeScreen), s.key);
        s.content = true;
        s.Reload();
        Assert.Equal(ScreenState.Loaded, s.State);
        // Reload takes the state from IsLoaded and goes directly from Unloaded to Loaded, without
        // Loading. The single entry also shows that creating the asset raised no change.
        Assert.Equal(new[] { "Unloaded>Loaded" }, s.Transitions);
    }

    [Fact]
    public void DisplayNameShowsTheCategoryInItsColour()
    {
        var s = new ProbeScreen { key = "K", Name = "" };
        Assert.Equal("K", s.DisplayName);
        s.Name = "Menu";
        Assert.Equal("Menu", s.DisplayName);
        s.category = "UI";
        s.color = new Color(0.5f, 0f, 1f);
        // Channels are cut, not rounded: 0.5 times 255 is 127.5, which becomes 127 or 7F, where
        // rounding would give 80. The value 1 gives FF.
        Assert.Equal("<color=#7F00FF>[UI]</color> Menu", s.DisplayName);
    }
}
