using engine;
using voskador.core;

namespace pomdrift.transition;

/// <summary>
/// The full-screen cover under which the application changes screens. Executing it means "covered";
/// cancelling lifts the cover, but never before it has been up for <see cref="minDuration"/>.
/// </summary>
public class LoadingTransition : TemplateBehaviourScreen<TransitionBehaviour>
{
    public float minDuration = 1f;
    public float inDuration = 0.2f;

    [NonSerialized] private TaskCompletionSource? transitionCompletion;
    [NonSerialized] private float startTime;

    /// <summary>Ends <see cref="inDuration"/> seconds of unscaled time after the cover started.</summary>
    public Task WaitForLoadingIn { get; set; } = Task.CompletedTask;

    /// <summary>The view, for the code that checks the cover.</summary>
    public TransitionBehaviour? View => Instance;

    protected override async Task ExecuteTask()
    {
        transitionCompletion = new TaskCompletionSource();
        WaitForLoadingIn = Wait.UnscaledSeconds(inDuration);
        startTime = Time.TimeSinceStart;
        Instance!.StartTransition();
        await transitionCompletion.Task;
    }

    protected override async Task CancelTask()
    {
        // Measured in game time, waited in unscaled time: at a time scale of 0 the whole minimum is waited.
        float remaining = Math.Max(minDuration - (Time.TimeSinceStart - startTime), 0f);
        await Wait.UnscaledSeconds(remaining);
        Instance!.EndTransition();
        transitionCompletion?.TrySetResult();
    }

    protected override Task PostLoad()
    {
        Instance!.SetModel(this);
        return Task.CompletedTask;
    }

    /// <summary>Covers and uncovers twice, for trying the cover out alone.</summary>
    public static async Task Test()
    {
        var transition = Screens.Get<LoadingTransition>();
        await transition.LoadAsync();
        transition.Execute();
        await Wait.Seconds(2f);
        await transition.CancelAsync();
        await Wait.Seconds(2f);
        transition.Execute();
        await Wait.Seconds(2f);
        await transition.CancelAsync();
    }
}

/// <summary>The cover's view: its animator fades the cover in while "Black" is set and out when it is cleared.</summary>
public class TransitionBehaviour : ModelBehaviour<LoadingTransition>
{
    public static readonly int TRANSITION = Animator.StringToHash("Black");

    public Animator? anim;

    public void StartTransition()
    {
        Object.SetActive(true);
        anim?.SetBool(TRANSITION, true);
    }

    public void EndTransition() => anim?.SetBool(TRANSITION, false);
}
