using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The water's view: a full-screen raw image drawn by the water shader through its own copy of the material,
/// and the whoosh of the water. The rise and the fall tween "_Screen" in real time.
/// </summary>
public class WaterController : ModelBehaviour<WaterScreen>
{
    public RawImage? rawImage;
    public AudioSource? sound;

    [NonSerialized] public Material? waterMaterial;
    [NonSerialized] private Tween firstTween, secondTween, screenTween;

    public const string FIRST_COLOR = Material.ColorProperty;
    public const string SECOND_COLOR = WaterShader.SECOND_COLOR;
    public const string IN_OUT = WaterShader.IN_OUT;
    public const string TIME = WaterShader.TIME;

    /// <summary>How far the water is up: 0 none, 1 the screen covered.</summary>
    public float Level => waterMaterial?.GetFloat(IN_OUT) ?? 0f;

    protected override void OnModelSet()
    {
        if (rawImage is null) return;
        waterMaterial = new Material(rawImage.Material ?? new Material(WaterShader.Get(), "water"));
        UpdateColors();
        waterMaterial.SetFloat(IN_OUT, 0f);
        rawImage.Material = waterMaterial;
        sound?.Stop();
    }

    public void UpdateColors()
    {
        if (model is null || waterMaterial is null) return;
        var colors = model.Colors;
        firstTween.Kill();
        secondTween.Kill();
        if (model.State == ScreenState.Executing)
        {
            firstTween = Tweens.To(waterMaterial, FIRST_COLOR, static (m, p) => m.GetColor(p), static (m, p, v) => m.SetColor(p, v), colors.first, 0.2f).SetUpdate(true).SetLink(this);
            secondTween = Tweens.To(waterMaterial, SECOND_COLOR, static (m, p) => m.GetColor(p), static (m, p, v) => m.SetColor(p, v), colors.second, 0.2f).SetUpdate(true).SetLink(this);
        }
        else
        {
            waterMaterial.SetColor(FIRST_COLOR, colors.first);
            waterMaterial.SetColor(SECOND_COLOR, colors.second);
        }
    }

    protected override void OnUpdate()
    {
        if (model is null || waterMaterial is null) return;
        // Real time, so that the waves roll on while the game time is blocked.
        waterMaterial.SetFloat(TIME, (float)Time.UnscaledTime);
        waterMaterial.SetFloat(WaterShader.ASPECT, UiScreen.Height > 0 ? (float)UiScreen.Width / UiScreen.Height : 0.5625f);
    }

    public async Task AnimateIn()
    {
        if (waterMaterial is null) return;
        Object.SetActive(true);
        sound?.Play();
        screenTween.Kill();
        screenTween = Tweens.To(waterMaterial, IN_OUT, static (m, p) => m.GetFloat(p), static (m, p, v) => m.SetFloat(p, v), 1f, model?.InTime ?? 0.65f)
            .SetEase(Ease.OutQuad).SetUpdate(true).SetLink(this);
        await screenTween.AsTask().SuppressCancellation();
    }

    public async Task AnimateOut()
    {
        if (waterMaterial is null) return;
        screenTween.Kill();
        screenTween = Tweens.To(waterMaterial, IN_OUT, static (m, p) => m.GetFloat(p), static (m, p, v) => m.SetFloat(p, v), 0f, model?.OutTime ?? 0.4f)
            .SetEase(Ease.OutQuad).SetUpdate(true).SetLink(this);
        await screenTween.AsTask().SuppressCancellation();
        if (!IsAlive) return;
        sound?.Stop();
        Object.SetActive(false);
    }
}
