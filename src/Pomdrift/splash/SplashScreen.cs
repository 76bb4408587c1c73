using engine;
using engine.ui;
using voskador.core;

namespace pomdrift;

/// <summary>The boot screen shown while the services start: its pictures (steps) fade in one after another.</summary>
public class SplashScreen : SceneBehaviourScreen<SplashController>
{
    /// <summary>Seconds each step stays after its fade-in.</summary>
    public float stepDuration = 2f;

    public TimeSpan StepDuration => TimeSpan.FromSeconds(stepDuration);

    protected override Task PostLoad()
    {
        if (screenBehaviour is null) throw new InvalidOperationException($"the splash scene \"{scene.sceneName}\" has no {nameof(SplashController)}");
        screenBehaviour.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task ExecuteTask() => await screenBehaviour!.Execute();
}

/// <summary>The splash scene's view: the steps in showing order; each fades in over the ones before it.</summary>
public class SplashController : ModelBehaviour<SplashScreen>
{
    public const float FADE_DURATION = 0.5f;

    public List<CanvasGroup> steps = new();

    protected override void OnModelSet()
    {
        foreach (var step in steps) step.Alpha = 0f;
        if (steps.Count > 0) steps[0].Alpha = 1f;
    }

    /// <summary>Ends after steps × (fade + step duration) of game time; cancelled when the controller is destroyed.</summary>
    public async Task Execute()
    {
        var cancellation = DestroyToken;
        float stay = (float)(model?.StepDuration.TotalSeconds ?? 0d);
        foreach (var step in steps)
        {
            await step.TweenAlpha(1f, FADE_DURATION).AsTask(cancellation);
            await Wait.Seconds(stay, cancellation);
        }
    }
}
