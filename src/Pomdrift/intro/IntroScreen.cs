using engine;
using voskador.core;

namespace pomdrift.intro;

/// <summary>The first-run intro: its scene loads hidden and plays its animation once, up to the state "Intro_END".</summary>
public class IntroScreen : SceneBehaviourScreen<IntroScreenController>
{
    /// <summary>Unscaled seconds after which the intro ends even if its animation never reaches its end state.</summary>
    public float timeout = 30f;

    protected override async Task PostLoad()
    {
        await SceneLoader.ChangeActiveScene(LoadedScene!);
        if (screenBehaviour is null) throw new InvalidOperationException($"the intro scene \"{scene.sceneName}\" has no {nameof(IntroScreenController)}");
        // Every root is hidden below and only the controller's own object is shown again: one under another
        // root would never play.
        if (screenBehaviour.Transform.Parent is not null)
            throw new InvalidOperationException($"the intro's {nameof(IntroScreenController)} must sit on a root object of its scene, not under \"{screenBehaviour.Transform.Root.Object.Name}\"");
        screenBehaviour.SetModel(this);
        LoadedScene!.SetActive(false);
    }

    protected override async Task ExecuteTask() => await screenBehaviour!.Execute();
}

/// <summary>The intro scene's view: shows itself, which starts the animator, and ends when the animator enters "Intro_END".</summary>
public class IntroScreenController : ModelBehaviour<IntroScreen>
{
    public const string TAG = "Intro";
    public static readonly int END_INTRO = Animator.StringToHash("Intro_END");

    public Animator? animator;

    [NonSerialized] private StateEvents? endStateEvents;

    protected override void OnModelSet()
    {
        if (animator is null) return;
        endStateEvents = AnimatorEvents.GetStateEvents(animator, END_INTRO);
    }

    public async Task Execute()
    {
        Object.SetActive(true);
        if (endStateEvents is null)
        {
            Vosklogger.Error(TAG, "The intro has no animator; it ends at once");
            return;
        }
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        var end = endStateEvents.WaitForEnterState(stop.Token);
        var limit = Wait.UnscaledSeconds(model?.timeout ?? 30f, stop.Token);
        var first = await Task.WhenAny(end, limit);
        stop.Cancel();
        if (first == end)
        {
            await end;
            return;
        }
        await limit;
        Vosklogger.Warn(TAG, "The intro did not reach Intro_END in time; it ends here");
    }
}
