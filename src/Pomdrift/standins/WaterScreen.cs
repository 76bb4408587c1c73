// Stand-in for the water overlay that covers the run when it ends, until it lives in game/ui with its water
// shader and its sound: a full-screen wash of the scheme's two colours that rises and falls in real time, and
// that the challenge result screen hides and shows again around its skin reward by pausing and resuming it.
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.game.ui;

public class WaterScreen : TemplateBehaviourScreen<WaterController>
{
    public enum WaterColor { orange = 0, purple = 1 }

    [Serializable]
    public class WaterColors
    {
        public Color first;
        public Color second;
    }

    public WaterColor waterColor;
    public WaterColors orange = new() { first = new Color(1f, 0.62f, 0.25f), second = new Color(0.85f, 0.3f, 0.2f) };
    public WaterColors purple = new() { first = new Color(0.55f, 0.35f, 0.95f), second = new Color(0.2f, 0.1f, 0.45f) };
    public float inTime = 0.65f;
    public float outTime = 0.4f;
    [NonSerialized] private TaskCompletionSource? tcs;

    public WaterColors Colors => waterColor == WaterColor.purple ? purple : orange;
    public float InTime => inTime;
    public float OutTime => outTime;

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
        var view = Instance!;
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

    /// <summary>The stand-in's object template: a full-screen canvas with the wash, inactive.</summary>
    public static WaterController BuildTemplate()
    {
        var root = Ui.TemplateCanvas("Water", 250).Object;
        var wash = Ui.Stretch(root, "Wash");
        var image = Ui.Picture(wash, null, Color.White);
        image.RaycastTarget = true;
        var view = root.AddComponent<WaterController>();
        view.rawImage = image;
        return view;
    }
}

public class WaterController : ModelBehaviour<WaterScreen>
{
    public Image? rawImage;
    [NonSerialized] private float level;

    protected override void OnModelSet()
    {
        level = 0f;
        UpdateColors();
        Apply();
        Object.SetActive(false);
    }

    public void UpdateColors()
    {
        if (rawImage is null || model is null) return;
        var c = model.Colors;
        rawImage.Sprite = new Sprite(PomletArt.Backdrop(c.first, c.second));
    }

    public async Task AnimateIn()
    {
        Object.SetActive(true);
        await Tweens.Virtual(level, 1f, model?.InTime ?? 0.65f, v => { level = v; Apply(); }).SetUpdate(true).SetEase(Ease.OutQuad).SetLink(this).AsTask().SuppressCancellation();
    }

    public async Task AnimateOut()
    {
        await Tweens.Virtual(level, 0f, model?.OutTime ?? 0.4f, v => { level = v; Apply(); }).SetUpdate(true).SetEase(Ease.OutQuad).SetLink(this).AsTask().SuppressCancellation();
        if (IsAlive) Object.SetActive(false);
    }

    // The water rises from the bottom of the screen.
    private void Apply()
    {
        if (rawImage is null) return;
        var rect = rawImage.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, level);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
    }
}
