/*
 * Builds the pause screen's objects in code and hands them to a PauseScreenController, which does
 * the work at run time. RunUiFeature registers Build under NAME; the private helpers each make one
 * control and return the component that Build stores in the view's fields. The view then listens
 * to the buttons and sets the bool "isIN", which drives the animator made by Controller. That
 * animator finds its targets by object name, so names, rest positions and clip keys here have to
 * agree.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.mainmenu;
using pomdrift.music;
using pomdrift.rewards.gold;
using pomdrift.settings;

namespace pomdrift.game.ui;

/// <summary>
/// The pause screen's scene: the round pause button at the top right of the run, and the panel it opens over the
/// dimmed run: a cream card under its ribbon with the big resume button, restart and menu, and the music and
/// effects volume buttons.
/// </summary>
public static class PauseScreenScene
{
    /// <summary>
    /// RunUiFeature registers Build under this name. PauseScreen.TAG holds the same text as a
    /// separate constant, so a rename here does not reach it.
    /// </summary>
    public const string NAME = "Pause";

    public const string PAUSE = "PAUSE";
    /// <summary>
    /// This text and the four below are passed to UiKit.Localized as keys, so rewording one changes
    /// which entry is asked for.
    /// </summary>
    public const string RESUME = "RESUME";
    public const string RESTART = "RESTART";
    public const string MENU = "BACK TO MENU";
    public const string MUSIC = "MUSIC";
    public const string SOUND_FX = "SOUND FX";

    public static readonly Color PauseColor = new(0.55f, 0.42f, 0.95f);
    public static readonly Color ResumeColor = new(0.25f, 0.74f, 0.42f);
    public static readonly Color RestartColor = new(1f, 0.6f, 0.18f);
    public static readonly Color MenuColor = new(0.93f, 0.32f, 0.52f);

    /// <summary>
    /// Only the card and the volumes' well follow these sizes. The buttons and the volume columns
    /// use literal positions and must be moved by hand if the card changes.
    /// </summary>
    private const float PanelWidth = 860f, PanelHeight = 1080f;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Pause", CanvasOrder.Pause);
        var root = canvas.Object;
        // Built inactive, so that the view is created with its references in place.
        root.SetActive(false);
        var view = root.AddComponent<PauseScreenController>();

        // Kept outside the panel group, because SetPanel(false) makes that group transparent and
        // untouchable while the pause button has to stay usable.
        view.pauseButton = PauseButton(root);

        var group = Ui.Stretch(root, "Panel Group");
        view.group = group.Object.AddComponent<CanvasGroup>();
        var content = Ui.Stretch(group.Object, "Content");
        // A second group inside the first: the clips animate this one's alpha, while the view's
        // SetPanel switches the outer one between 0 and 1 and controls its input. On a single
        // group the two would overwrite each other's alpha.
        content.Object.AddComponent<CanvasGroup>();
        RewardBanners.Backdrop(content.Object, 0.7f);
        // The name "Panel" is the path used by the animation tracks, and the height of -20 is
        // where the "In" and "Shown" clips leave the card. Change them together.
        var panel = Ui.Box(content.Object, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(PanelWidth, PanelHeight));
        RewardBanners.Card(panel, SettingsMenuScene.PanelColor, SettingsMenuScene.PanelShade);
        RewardBanners.PanelRibbon(panel, PAUSE, 760f);

        view.play = IconButton(panel.Object, "Resume", new Vector2(0f, 250f), new Vector2(640f, 210f), ResumeColor, RunUiArt.Play, RESUME, 72f);
        // Two buttons 310 wide centred at -165 and 165 span -320 to -10 and 10 to 320, which lines
        // their outer edges up with the 640 wide resume button and leaves a gap of 20.
        view.restart = StackedButton(panel.Object, "Restart", new Vector2(-165f, 0f), new Vector2(310f, 200f), RestartColor, RunUiArt.Restart, RESTART);
        view.backToMenu = StackedButton(panel.Object, "Back To Menu", new Vector2(165f, 0f), new Vector2(310f, 200f), MenuColor, RunUiArt.Home, MENU);

        var volumes = Ui.Box(panel.Object, "Volumes", new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(PanelWidth - 80f, 330f)).Object;
        var well = Ui.Picture(Ui.Stretch(volumes, "Well"), null, new Color(0.93f, 0.84f, 0.9f));
        well.Sprite = PomletArt.RoundedPanel;
        well.Type = ImageType.Sliced;
        // The well is 860 - 80 = 780 wide, so it reaches 390 to each side. Columns 370 wide at
        // -195 and 195 end at 380, just inside it.
        view.musicButton = Volume(volumes, "Music", -195f, MenuArt.Note, MUSIC);
        view.fxButton = Volume(volumes, "Sound FX", 195f, RewardArt.Twinkle, SOUND_FX);

        var animator = content.Object.AddComponent<Animator>();
        // The run's game time is blocked while the panel is open, so an animation on scaled time
        // would not advance and the card would stay hidden.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = Controller();
        view.bottomAnimator = animator;
        // The view's OnCreate skips null buttons without an error, so a button assigned after this
        // activation would get no click listener.
        root.SetActive(true);
        _ = scene;
    }

    // A round purple button with the pause glyph, at the top right under the safe area.
    private static Button PauseButton(SceneObject root)
    {
        var rt = Ui.Box(root, "Pause Button", new Vector2(1f, 1f), new Vector2(-100f, -110f), new Vector2(132f, 132f));
        var lip = rt.Object.AddComponent<Image>();
        lip.Sprite = RunUiArt.Disc;
        lip.Color = PomletArt.Shade(PauseColor, 0.6f);
        // The face's lower edge is at 7 - 63 = -56 and the disc behind it ends at -66, so a darker
        // strip 10 high shows below as the lip.
        var face = Ui.Picture(Ui.Box(rt.Object, "Face", new Vector2(0.5f, 0.5f), new Vector2(0f, 7f), new Vector2(132f, 126f)), null, PauseColor);
        face.Sprite = RunUiArt.Disc;
        Ui.Picture(Ui.Box(rt.Object, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(86f, 86f)), null, Color.White).Sprite = RunUiArt.Pause;
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = face;
        rt.Object.AddComponent<voskador.modules.uicomponents.ButtonFeedbacks>().template = Resources.Load<voskador.modules.uicomponents.ButtonFeebacksTemplate>(UiKit.BUTTON_FEEDBACKS);
        return button;
    }

    // A candy button with a glyph on the left of its localised label.
    private static Button IconButton(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, Sprite icon, string key, float fontSize)
    {
        var (button, face, lip) = UiKit.CandyButton(parent, name, position, size, color, 14f);
        // Leaves room above and below, capped at 110: a height of 210 gives min(140, 110) = 110, a
        // height of 150 gives 80.
        float iconSize = MathF.Min(size.Y - 70f, 110f);
        Ui.Picture(Ui.Box(face.Object, "Icon", new Vector2(0f, 0.5f), new Vector2(30f + iconSize / 2f, 0f), new Vector2(iconSize, iconSize)), null, Color.White).Sprite = icon;
        // The label is shifted right to clear the icon. On a face 640 wide with a 110 icon, the
        // icon spans -290 to -180 and the label, 460 wide around 65, spans -165 to 295.
        var label = UiKit.Localized(Ui.Box(face.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(iconSize / 2f + 10f, 2f), new Vector2(size.X - iconSize - 70f, size.Y - 40f)), key, fontSize, Color.White);
        label.Outline = true;
        label.OutlineColor = lip.Color;
        label.OutlineWidth = 3f;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Fit(label, fontSize * 0.5f);
        return button;
    }

    // A smaller candy button with its glyph above its localised label, which then has the button's whole width.
    private static Button StackedButton(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, Sprite icon, string key)
    {
        var (button, face, lip) = UiKit.CandyButton(parent, name, position, size, color, 14f);
        Ui.Picture(Ui.Box(face.Object, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(100f, 100f)), null, Color.White).Sprite = icon;
        // The label covers -84 to -20 in height and the icon -20 to 80, so they meet without
        // overlapping.
        var label = UiKit.Localized(Ui.Box(face.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, -52f), new Vector2(size.X - 36f, 64f)), key, 46f, Color.White);
        label.Outline = true;
        label.OutlineColor = lip.Color;
        label.OutlineWidth = 3f;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Fit(label, 26f);
        return button;
    }

    // The setting's name over its icon and the button that steps its volume.
    private static VolumeButton Volume(SceneObject parent, string name, float x, Sprite icon, string key)
    {
        var column = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(370f, 300f)).Object;
        var label = UiKit.Localized(Ui.Box(column, "Name", new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(360f, 80f)), key, 44f, SettingsMenuScene.RowInk);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Fit(label, 26f);
        var disc = Ui.Picture(Ui.Box(column, "Icon Disc", new Vector2(0.5f, 0.5f), new Vector2(-120f, -45f), new Vector2(104f, 104f)), null, RewardBanners.RibbonColor);
        disc.Sprite = PomletArt.RoundedPanel;
        disc.Type = ImageType.Sliced;
        Ui.Picture(Ui.Box(column, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-120f, -43f), new Vector2(76f, 76f)), null, Color.White).Sprite = icon;

        var (button, face, lip) = UiKit.CandyButton(column, "Button", new Vector2(55f, -45f), new Vector2(220f, 150f), Color.White, 14f);
        var stateImage = Ui.Picture(Ui.Box(face.Object, "State", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112f, 112f)), null, Color.White);
        var state = button.RectTransform.Object.AddComponent<VolumeButton>();
        state.button = button;
        state.stateImage = stateImage;
        state.frontColor = face;
        state.backColor = lip;
        state.images = new List<Sprite?> { MenuArt.Speaker(0), MenuArt.Speaker(1), MenuArt.Speaker(2), MenuArt.Speaker(3) };
        // Holds only until the view's OnModelSet replaces it with the saved music or effects
        // level.
        state.currentState = MusicVolume.Medium;
        // Both volume buttons load this same resource, so an edit to it affects music and effects
        // alike.
        Resources.LoadInto(SettingsMenuScene.VOLUME_VALUES, state);
        return state;
    }

    /// <summary>Hidden until "isIN"; the card drops in with the dim and lifts away when it is cleared.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Pause");
        // Must match the text hashed into PauseScreenController.IN, as well as the name passed to
        // InAndOut below.
        c.AddBool("isIN");
        // An empty path means the animator's own object, whose CanvasGroup supplies the alpha;
        // "Panel" is its child card.
        var hidden = new AnimationClip("Hidden", 0.1f)
            .AddTrack("", "alpha", K(0f, 0f))
            .AddTrack("Panel", "localScale", K(0f, 0.85f));
        // The card falls from 120 past its rest to -30 while growing to 1.05, then settles at -20
        // and scale 1 by 0.26 seconds.
        var enter = new AnimationClip("In")
            .AddTrack("", "alpha", K(0f, 0f), K(0.12f, 1f))
            .AddTrack("Panel", "localScale", K(0f, 0.8f), K(0.16f, 1.05f), K(0.26f, 1f))
            .AddTrack("Panel", "anchoredPosition.y", K(0f, 120f), K(0.16f, -30f), K(0.26f, -20f));
        // Repeats the last values of "In", so the change of clip causes no jump.
        var idle = new AnimationClip("Shown", 1f)
            .AddTrack("", "alpha", K(0f, 1f))
            .AddTrack("Panel", "localScale", K(0f, 1f))
            .AddTrack("Panel", "anchoredPosition.y", K(0f, -20f));
        // Alpha reaches 0 at the end, which hides the difference between this clip's final scale
        // of 0.9 and the 0.85 of "Hidden".
        var exit = new AnimationClip("Out", 0.15f)
            .AddTrack("", "alpha", K(0f, 1f), K(0.15f, 0f))
            .AddTrack("Panel", "localScale", K(0f, 1f), K(0.15f, 0.9f));
        RewardBanners.InAndOut(c, "isIN", hidden, enter, idle, exit);
        return c;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
