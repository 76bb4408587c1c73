using engine;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The water that rises over the game when a run ends and falls away when the next game starts: executing it
/// raises the water and keeps it up, cancelling it lets it fall. Orange for the endless game, purple for
/// challenge runs; all its timings run in real time, so it moves while the game time is blocked.
/// </summary>
public class WaterScreen : TemplateBehaviourScreen<WaterController>
{
    public const string TAG = "Water";

    public enum WaterColor { orange = 0, purple = 1 }

    /// <summary>The two colours of a scheme: the light one under the crest and the deep one below.</summary>
    [Serializable]
    public class WaterColors
    {
        public Color first;
        public Color second;
    }

    public WaterColor waterColor;
    public WaterColors orange = new() { first = new Color(1f, 0.66f, 0.25f), second = new Color(0.9f, 0.3f, 0.16f) };
    public WaterColors purple = new() { first = new Color(0.68f, 0.45f, 1f), second = new Color(0.3f, 0.12f, 0.6f) };
    public float inTime = 0.65f;
    public float outTime = 0.4f;

    [NonSerialized] private TaskCompletionSource? tcs;

    public WaterColors Colors => waterColor == WaterColor.purple ? purple : orange;
    public float InTime => inTime;
    public float OutTime => outTime;

    public WaterController? View => Instance;

    public void Setup(WaterColor color)
    {
        waterColor = color;
        Instance?.UpdateColors();
    }

    protected override Task PostLoad()
    {
        Instance!.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task ExecuteTask()
    {
        var done = tcs = new TaskCompletionSource();
        var view = Instance ?? throw new InvalidOperationException("the water has no instance");
        view.AnimateIn().Forget();
        await done.Task;
        await view.AnimateOut();
    }

    protected override async Task CancelTask()
    {
        tcs?.TrySetResult();
        await ExecutionTask.SuppressCancellation();
    }

    protected override Task PauseTask()
    {
        Instance?.Object.SetActive(false);
        return Task.CompletedTask;
    }

    protected override Task ResumeTask()
    {
        Instance?.Object.SetActive(true);
        return Task.CompletedTask;
    }

    /// <summary>Debug routine: the water up for two seconds of game time, then down.</summary>
    public static async Task Test()
    {
        var screen = Screens.Get<WaterScreen>();
        await screen.LoadAsync();
        await screen.View!.AnimateIn();
        await Wait.Seconds(2f);
        await screen.View!.AnimateOut();
    }
}
