/*
 * Builds the rate-me dialog entirely in code and hands its parts to a RateMePopup view. Build lays
 * out the dimmer, card, pomlet, stars, text and buttons, while Logo adds the title with an
 * animator driven by LogoController. Everything starts invisible: the view shrinks the dialog to
 * nothing when created, and the logo waits in its Hidden state. Binding a RateMe to the view later
 * calls Show, which scales the dialog up, darkens the dimmer and fires the trigger that drops the
 * logo in.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.localization;
using pomdrift.mainmenu;
using pomdrift.rewards.gold;

namespace pomdrift.rateme;

/// <summary>
/// The rate-me dialog's scene: over a screen that dims, a paper card under the game's logo (which drops in with a
/// bounce and then floats), a smiling pomlet over five gold stars, the invitation, and the store and cancel buttons.
/// </summary>
public static class RateMeScene
{
    public const string NAME = "RateMe";

    public static readonly Color Paper = new(1f, 0.97f, 0.93f);
    public static readonly Color PaperLip = new(0.86f, 0.74f, 0.82f);
    public static readonly Color StoreColor = new(0.25f, 0.74f, 0.42f);
    public static readonly Color CancelColor = new(0.62f, 0.5f, 0.86f);

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Rate Me", CanvasOrder.RateMe);
        var root = canvas.Object;
        // Built inactive, so that the view is created with its references in place.
        root.SetActive(false);
        var popup = Ui.Stretch(root, "Popup").Object;
        // The image and the canvas group must sit on the same object as the view, which finds both
        // with GetComponent. Elsewhere they would come back null, and the dimming and the input
        // switch would be skipped without an error.
        var dim = popup.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0f);
        dim.RaycastTarget = true;
        popup.AddComponent<CanvasGroup>();

        // The view scales this one object, so whatever should pop in and out with the dialog has
        // to be its child.
        var dialog = Ui.Box(popup, "Dialog", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(900f, 1100f));
        var card = Ui.Box(dialog.Object, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(900f, 880f));
        RewardBanners.Card(card, Paper, PaperLip, 18f);

        var logo = Logo(dialog.Object);

        var pomlet = Ui.Box(dialog.Object, "Pomlet", new Vector2(0.5f, 0.5f), new Vector2(0f, 180f), new Vector2(250f, 250f));
        Ui.Picture(pomlet, PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Happy), Color.White);
        for (int i = 0; i < 5; i++)
        {
            // The stars form a shallow arc: for i = 0 to 4, x is -248, -124, 0, 124, 248 and y is
            // -10, 0, 10, 0, -10. At 118 wide and 124 apart, they leave gaps of 6.
            var star = Ui.Box(dialog.Object, "Star " + (i + 1), new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 124f, 10f - MathF.Abs(i - 2) * 10f), new Vector2(118f, 118f));
            Ui.Picture(star, null, Color.White).Sprite = RewardArt.Star;
        }

        var message = UiKit.Localized(Ui.Box(dialog.Object, "Message", new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(780f, 210f)), LK.RATEME_SUBTEXT, 50f, Ui.Ink);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        message.LineSpacing = 1.15f;
        UiKit.Fit(message, 28f);

        var store = UiKit.Button(dialog.Object, "Store", new Vector2(0f, -318f), new Vector2(640f, 160f), StoreColor, LK.RATE_IT_NOW);
        var cancel = UiKit.Button(dialog.Object, "Cancel", new Vector2(0f, -450f), new Vector2(500f, 110f), CancelColor, LK.REMIND_ME_LATER);
        // The label is looked up by name; if none is found, the button just keeps its default text
        // size.
        if (cancel.Object.Transform.Find("Label")?.Object.GetComponent<Text>() is { } cancelLabel)
        {
            cancelLabel.FontSize = 44f;
            UiKit.Fit(cancelLabel, 24f);
        }

        var view = popup.AddComponent<RateMePopup>();
        view.storeButton = store;
        view.cancelButton = cancel;
        view.dialogChild = dialog.Object;
        view.logoAnimator = logo;
        // Comes after the assignments above because the view attaches its button listeners on
        // creation and skips null references: a button assigned later would silently do nothing.
        root.SetActive(true);
        // The scene itself is not needed here; the parameter matches the builder that
        // RateMeFeature registers.
        _ = scene;
    }

    // The game's title as the menu shows it, on its rays with twinkles.
    private static Animator Logo(SceneObject dialog)
    {
        var logo = Ui.Box(dialog, "Logo", new Vector2(0.5f, 0.5f), new Vector2(0f, 400f), new Vector2(900f, 300f));
        // The clips' "alpha" tracks have an empty path, meaning the animator's own object, so this
        // group fades the whole logo.
        logo.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        // The clips find this object by the name "Pivot". It carries glow, title and twinkles
        // together, and its animated y is an offset from the logo's fixed place, with 0 as the
        // resting position.
        var pivot = Ui.Box(logo.Object, "Pivot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 300f));
        var glow = Ui.Picture(Ui.Box(pivot.Object, "Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 380f)), null, new Color(1f, 0.95f, 0.85f, 0.6f));
        glow.Sprite = RewardArt.Rays;
        var title = Ui.Label(Ui.Box(pivot.Object, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(820f, 220f)), MainMenuScene.GAME_NAME, 170f, Ui.Cream);
        title.Outline = true;
        title.OutlineColor = MainMenuScene.TitleOutline;
        title.OutlineWidth = 8f;
        title.Shadow = true;
        title.ShadowColor = new Color(0.25f, 0.05f, 0.25f, 0.45f);
        title.ShadowOffset = new Vector2(0f, -12f);
        title.BestFit = true;
        title.MinSize = 80f;
        title.MaxSize = 170f;
        // Each entry is x, y and the side of the square.
        foreach (var (x, y, s) in new[] { (-390f, 90f, 100f), (400f, -60f, 84f), (300f, 120f, 56f) })
        {
            var twinkle = Ui.Box(pivot.Object, "Twinkle", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(s, s));
            Ui.Picture(twinkle, null, Color.White).Sprite = RewardArt.Twinkle;
        }
        var animator = logo.Object.AddComponent<Animator>();
        animator.Controller = LogoController();
        return animator;
    }

    /// <summary>Hidden until "Show"; then the logo drops in with a bounce and floats; "Show" again drops it in again.</summary>
    private static AnimatorController LogoController()
    {
        var c = new AnimatorController("Rate Me Logo");
        c.AddTrigger(RateMePopup.SHOW_TRIGGER);
        // Parks the pivot at 260, the height from which the "In" clip starts, so the drop begins
        // without a jump.
        var hidden = new AnimationClip("Hidden", 0.1f)
            .AddTrack("", "alpha", K(0f, 0f))
            .AddTrack("Pivot", "anchoredPosition.y", K(0f, 260f));
        // The pivot falls from 260 to -26 at 0.3 s, rebounds to 12 and rests at 0 by 0.52 s, while
        // the scale overshoots to 1.08 and settles at 1. These end values must equal the first
        // keys of "Shown", or the logo would jump between the clips.
        var enter = new AnimationClip("In")
            .AddTrack("", "alpha", K(0f, 0f), K(0.15f, 1f))
            .AddTrack("Pivot", "anchoredPosition.y", K(0f, 260f), K(0.3f, -26f), K(0.42f, 12f), K(0.52f, 0f))
            .AddTrack("Pivot", "localScale", K(0f, 0.8f), K(0.3f, 1.08f), K(0.45f, 0.97f), K(0.55f, 1f));
        // First and last keys are equal, so the 3 s loop has no seam; halfway through, the logo is
        // 12 higher and 2.5% larger.
        var idle = new AnimationClip("Shown", 3f)
            .AddTrack("", "alpha", K(0f, 1f))
            .AddTrack("Pivot", "anchoredPosition.y", K(0f, 0f), K(1.5f, 12f), K(3f, 0f))
            .AddTrack("Pivot", "localScale", K(0f, 1f), K(1.5f, 1.025f), K(3f, 1f));
        var sHidden = c.AddState("Hidden", hidden.Length, loop: true).SetClip(hidden);
        var sIn = c.AddState("In").SetClip(enter);
        var sShown = c.AddState("Shown", idle.Length, loop: true).SetClip(idle);
        // No transition leads back to "Hidden": when the dialog closes, the logo vanishes because
        // its parent is scaled to zero, and the next trigger replays the drop from "Shown".
        sHidden.AddTransition("In").If(RateMePopup.SHOW_TRIGGER);
        sIn.AddTransition("Shown").WithExitTime(1f);
        sShown.AddTransition("In").If(RateMePopup.SHOW_TRIGGER);
        c.DefaultState = "Hidden";
        return c;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
