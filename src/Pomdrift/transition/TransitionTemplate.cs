using System.Numerics;
using engine;
using engine.ui;

namespace pomdrift.transition;

/// <summary>
/// The cover's object template: a night-purple screen with a pomlet and "Loading" that fades in on "Black"
/// and out when it is cleared, on unscaled time so that a paused game still sees it.
/// </summary>
public static class TransitionTemplate
{
    public const string COVERED = "Covered";
    public const string CLEAR = "Clear";
    public const float FadeOut = 0.35f;

    public static TransitionBehaviour Build(float fadeIn)
    {
        var root = SceneObject.CreateTemplate("Loading Transition");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder.Transition;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = 0.5f;
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        var back = Ui.Stretch(root, "Backdrop");
        var backImage = Ui.Picture(back, PomletArt.Backdrop(new Color(0.23f, 0.14f, 0.42f), new Color(0.08f, 0.05f, 0.18f)), Color.White);
        backImage.RaycastTarget = true;

        var blob = Ui.Box(root, "Pomlet", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(260f, 260f));
        Ui.Picture(blob, PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Sleepy), Color.White);
        blob.Object.AddComponent<CoverBob>();
        var label = Ui.Box(root, "Loading", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(800f, 100f));
        Ui.Label(label, "Loading…", 64f, new Color(1f, 0.9f, 0.97f));

        var anim = root.AddComponent<Animator>();
        anim.UpdateMode = AnimatorUpdateMode.Unscaled;
        anim.Controller = Controller(fadeIn);

        var view = root.AddComponent<TransitionBehaviour>();
        view.anim = anim;
        return view;
    }

    public static AnimatorController Controller(float fadeIn)
    {
        var c = new AnimatorController("Loading Transition");
        c.AddBool("Black");
        var clear = c.AddState(CLEAR, 1f, loop: true);
        clear.AddEnterTween(static a => Fade(a, 0f, FadeOut, blocks: false));
        clear.AddTransition(COVERED).If("Black");
        var covered = c.AddState(COVERED, 1f, loop: true);
        covered.AddEnterTween(a => Fade(a, 1f, fadeIn, blocks: true));
        covered.AddTransition(CLEAR).IfNot("Black");
        c.DefaultState = CLEAR;
        return c;
    }

    private static Tween Fade(Animator a, float to, float duration, bool blocks)
    {
        var group = a.GetComponent<CanvasGroup>()!;
        // The cover swallows taps as soon as it starts; a lifted cover lets them through at once.
        group.BlocksRaycasts = blocks;
        return group.TweenAlpha(to, duration).SetEase(Ease.OutQuad);
    }
}

/// <summary>Bounces the cover's pomlet on unscaled time while the cover is up.</summary>
public sealed class CoverBob : Component
{
    public float height = 40f;
    public float speed = 4f;
    private RectTransform? rect;
    private float baseY;

    protected override void OnCreate()
    {
        rect = GetComponent<RectTransform>();
        baseY = rect?.AnchoredY ?? 0f;
    }

    protected override void OnUpdate()
    {
        // The cover lifted, nobody sees the pomlet: bouncing it would only have the cover laid out again, every frame.
        if (rect is null || CanvasGroup.FadedOut(Object)) return;
        float s = MathF.Abs(MathF.Sin((float)Time.UnscaledTime * speed));
        rect.AnchoredY = baseY + s * height;
        // Squash a little at the bottom of each bounce.
        float squash = 1f + (1f - s) * (1f - s) * 0.12f;
        rect.Scale = new Vector3(squash, 2f - squash, 1f);
    }
}
