using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.game.ui;

/// <summary>
/// The view of one game-end action button, cloned from its asset's big or little template and set up by binding
/// the asset: colours, icon, effects and texts come from the asset, a press runs its click behaviour. It starts
/// flat and opens with <see cref="AnimateIn"/>.
/// </summary>
public class GameEndButtonBehaviour : ModelBehaviour<GameEndButton>
{
    /// <summary>Seconds between two readings of texts that change with time.</summary>
    public const float RefreshSeconds = 1f;

    public const float ShakeDelay = 1f;
    public const float ShakeDuration = 0.5f;
    public const float ShakeStrength = 20f;
    public const int ShakeVibrato = 70;
    public const float ShakeRandomness = 90f;

    public List<Graphic> mainColorGraphics = new();
    public List<Graphic> secondaryColorGraphics = new();
    public List<Graphic> tertiaryColorGraphics = new();

    /// <summary>Shadows coloured with the asset's shadow colour: a text's drop shadow and outline, or a shadow picture.</summary>
    public List<Graphic> shadows = new();

    public RectTransform? shakeTransform;
    public RectTransform? innerLayout;
    public Button? button;
    public Image? icon;
    public UiMaterial glowMat = new() { effect = UiEffect.Pulse, effectColor = new Color(1f, 0.96f, 0.7f), effectAmount = 0.32f, speed = 1.2f };
    public UiMaterial rainbowMat = new() { effect = UiEffect.HueCycle, effectAmount = 1f, speed = 0.35f };
    public Text? mainText;
    public Text? subText;
    public float animateInDuration = 0.1f;
    public float animateOutDuration = 0.1f;

    [NonSerialized] private CancellationTokenSource? loops;
    [NonSerialized] private Tween scaleTween;

    public static readonly Vector3 Flat = new(1f, 0f, 1f);

    protected override void OnCreate() => button?.OnClick.AddListener(OnPress);

    /// <summary>A press starts the asset's action without waiting for it; a button without one does nothing.</summary>
    public void OnPress()
    {
        if (model?.Behaviour is { } action) action.Click().Forget();
    }

    protected override void OnModelSet()
    {
        var asset = model!;
        Transform.LocalScale = Flat;
        if (icon is not null)
        {
            icon.Sprite = asset.icon;
            icon.Object.SetActive(asset.icon is not null);
        }
        if (button is not null) button.Interactable = asset.Behaviour is not null;

        Paint(mainColorGraphics, asset.mainColor);
        Paint(secondaryColorGraphics, asset.secondaryColor);
        Paint(tertiaryColorGraphics, asset.teriaryColor);
        foreach (var shadow in shadows)
        {
            switch (shadow)
            {
                case Text { IsAlive: true } text:
                    text.ShadowColor = asset.shadowColor;
                    text.OutlineColor = asset.shadowColor;
                    break;
                case Graphic { IsAlive: true } picture:
                    picture.Color = asset.shadowColor;
                    break;
            }
        }

        StopLoops();
        if ((asset.fx & GameEndButton.FX.Glow) != 0) Give(mainColorGraphics, glowMat);
        if ((asset.fx & GameEndButton.FX.Rainbow) != 0)
        {
            Give(mainColorGraphics, rainbowMat);
            Give(secondaryColorGraphics, rainbowMat);
        }
        var token = (loops = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken)).Token;
        if ((asset.fx & GameEndButton.FX.Shake) != 0) ShakeLoop(token).Forget();

        ShowTexts();
        if (asset.ContentProvider is { RefreshContent: true }) RefreshLoop(token).Forget();
        PropagateModel();
    }

    protected override void OnModelUnset() => StopLoops();

    protected override void OnDestroyed() => StopLoops();

    /// <summary>The provider's texts in the two labels; without a provider both are empty.</summary>
    public void ShowTexts()
    {
        var provider = model?.ContentProvider;
        if (mainText is { IsAlive: true }) mainText.Value = provider?.Main ?? "";
        if (subText is { IsAlive: true }) subText.Value = provider?.Sub ?? "";
    }

    /// <summary>The entrance: the layout is settled, then the button opens from flat; cancelling the token stops it where it is.</summary>
    public async Task AnimateIn(CancellationToken token)
    {
        if (innerLayout is not null) LayoutRebuilder.ForceRebuild(innerLayout);
        scaleTween.Kill();
        scaleTween = Transform.TweenScale(Vector3.One, animateInDuration).SetEase(Ease.OutBack).SetLink(this);
        await scaleTween.AsTask(token);
    }

    /// <summary>
    /// The exit: the button folds flat, and a press while it folds (the screen has closed) does nothing. Its refresh
    /// and shake stop: folded away under the next run, it has nothing to show until the next choice replaces it.
    /// </summary>
    public async Task AnimateOut()
    {
        if (button is not null) button.Interactable = false;
        StopLoops();
        scaleTween.Kill();
        scaleTween = Transform.TweenScale(Flat, animateOutDuration).SetEase(Ease.InQuad).SetLink(this);
        await scaleTween;
    }

    private async Task RefreshLoop(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            await Wait.Seconds(RefreshSeconds, token);
            ShowTexts();
        }
    }

    private async Task ShakeLoop(CancellationToken token)
    {
        if (shakeTransform is null) return;
        while (!token.IsCancellationRequested)
        {
            await Wait.Seconds(ShakeDelay, token);
            await shakeTransform.ShakeAnchoredPosition(ShakeDuration, new Vector2(ShakeStrength, 0f), ShakeVibrato, ShakeRandomness, fadeOut: true, snapping: false)
                .SetLink(this).AsTask(token);
        }
    }

    private void StopLoops()
    {
        if (loops is null) return;
        loops.Cancel();
        loops.Dispose();
        loops = null;
    }

    private static void Paint(List<Graphic> graphics, Color color)
    {
        foreach (var g in graphics)
            if (g is { IsAlive: true }) g.Color = color;
    }

    private static void Give(List<Graphic> graphics, UiMaterial material)
    {
        foreach (var g in graphics) material.ApplyTo(g);
    }
}

/// <summary>The mission progress on a mission button: the count, the objective, the filled bar and the mark of a mission not yet started.</summary>
public class GameEndButtonProgression : ModelBehaviour<GameEndButton>
{
    public Text? progressText;
    public Text? objectiveText;
    public Image? fillImage;
    public SceneObject? newImage;

    protected override void OnModelSet()
    {
        if (model!.ContentProvider is not MissionProgressionProvider mission) return;
        if (progressText is not null) progressText.Value = mission.Progress;
        if (objectiveText is not null) objectiveText.Value = "/" + mission.Objective;
        if (fillImage is not null) fillImage.FillAmount = mission.Percentage;
        newImage?.SetActive(mission.IsNew);
    }
}
