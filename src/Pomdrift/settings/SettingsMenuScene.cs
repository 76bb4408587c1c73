/*
 * Builds the settings screen in code and hands SettingsMenuBehaviour the references it works with.
 * Build lays out the backdrop, panel, rows, credits page and OK button under an inactive root,
 * adds the animator and then activates the root. StateRow and LanguageRow both start from RowBase,
 * which draws the part the rows share, and differ in the button they put on it. Nothing here reads
 * the player's settings: the states given are placeholders until the view's Show replaces them.
 */
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.mainmenu;
using pomdrift.music;
using pomdrift.rewards.gold;
using Toggle = pomdrift.settings.GameSettings.Toggle;

namespace pomdrift.settings;

/// <summary>
/// The settings screen's scene: over a dimmed menu, a cream panel under a ribbon with one row per setting (music,
/// sound effects, vibrations, language), each with its icon, its name and the button that steps it, and OK below;
/// a credits page takes the rows' place. The state buttons' colours are designer data from content.
/// </summary>
public static class SettingsMenuScene
{
    /// <summary>
    /// SettingsFeature registers Build under this name.
    /// </summary>
    public const string NAME = "SettingsMenu";
    public const string VOLUME_VALUES = "settings/VolumeButton";
    public const string TOGGLE_VALUES = "settings/ToggleButton";

    /// <summary>
    /// The row names, the language label and the credits lines are keys given to UiKit.Localized,
    /// so changing a value here changes what is looked up, not just the wording.
    /// </summary>
    public const string SETTINGS = "SETTINGS";
    public const string LANGUAGE_NAME = "LANGUAGE NAME";
    public const string MUSIC = "MUSIC";
    public const string SOUND_FX = "SOUND FX";
    public const string VIBRATIONS = "VIBRATIONS";
    public const string LANGUAGE = "LANGUAGE";
    public const string CREDITS = "CREDITS";
    public const string CREDITS_CREATED_BY = "CREDITS CREATED BY";
    public const string CREDITS_SPECIAL_THANKS = "CREDITS SPECIAL THANKS";
    public const string OK = "OK";

    public static readonly Color PanelColor = new(1f, 0.96f, 0.9f);
    public static readonly Color PanelShade = new(0.78f, 0.62f, 0.72f);
    public static readonly Color RowInk = new(0.3f, 0.16f, 0.36f);
    public static readonly Color LanguageColor = new(0.45f, 0.58f, 1f);

    /// <summary>
    /// Row width and the OK button's height on the panel are derived from these, but the rows' y
    /// positions are plain numbers and must be adjusted by hand if the height changes.
    /// </summary>
    private const float PanelWidth = 900f, PanelHeight = 1120f;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Settings Menu", CanvasOrder.Settings);
        var root = canvas.Object;
        // Built inactive, so that the view is created with its references in place.
        root.SetActive(false);
        var view = root.AddComponent<SettingsMenuBehaviour>();

        var group = Ui.Stretch(root, "Panel Group");
        view.panelGroup = group.Object.AddComponent<CanvasGroup>();
        // Added before the panel so that it lies behind it, and inside the group so that the dim
        // fades with the same alpha.
        RewardBanners.Backdrop(group.Object, 0.75f);
        var panel = Ui.Box(group.Object, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(PanelWidth, PanelHeight));
        RewardBanners.Card(panel, PanelColor, PanelShade);
        RewardBanners.PanelRibbon(panel, SETTINGS, 820f);

        var tab = Ui.Stretch(panel.Object, "Settings Tab").Object;
        view.settingsTab = tab;
        // The four rows sit 185 apart (285, 100, -85, -270) and are 170 high, which leaves a gap
        // of 15 between them. Each sprite's place in the array must equal the index GetStateIndex
        // returns for its state, or the button shows the wrong picture.
        view.musicButton = StateRow<VolumeButton, MusicVolume>(tab, "Music", 285f, MenuArt.Note, MUSIC, VOLUME_VALUES,
            new[] { MenuArt.Speaker(0), MenuArt.Speaker(1), MenuArt.Speaker(2), MenuArt.Speaker(3) }, MusicVolume.Medium);
        view.fxButton = StateRow<VolumeButton, MusicVolume>(tab, "Sound FX", 100f, RewardArt.Twinkle, SOUND_FX, VOLUME_VALUES,
            new[] { MenuArt.Speaker(0), MenuArt.Speaker(1), MenuArt.Speaker(2), MenuArt.Speaker(3) }, MusicVolume.Medium);
        view.hapticsButton = StateRow<ToggleButton, Toggle>(tab, "Vibrations", -85f, MenuArt.Vibration(true), VIBRATIONS, TOGGLE_VALUES,
            new[] { MenuArt.Vibration(true), MenuArt.Vibration(false) }, Toggle.On);
        view.languageButton = LanguageRow(tab, -270f);
        view.creditsButton = CreditsLink(tab);

        view.creditsTab = CreditsTab(panel.Object);

        // A child of the panel, not of a tab, so it stays visible on the credits page, where Back
        // uses it to return to the rows. Its height is -1120 / 2 + 30 = -530 from the panel's
        // centre; being 150 high, it reaches 45 past the bottom edge.
        view.backButton = UiKit.Button(panel.Object, "OK", new Vector2(0f, -PanelHeight / 2f + 30f), new Vector2(440f, 150f), RewardBanners.OkColor, OK);

        // Sits on the group's object because the clips address their targets from there: the empty
        // path is the group itself and "Panel" is the child of that name. Unscaled time keeps the
        // panel moving when the game's time is stopped.
        var animator = group.Object.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = Controller();
        view.menuAnimator = animator;
        root.SetActive(true);
        _ = scene;
    }

    /// <summary>
    /// Builds one row whose button steps through T. The face and lip start white because the state
    /// button tints them itself, with the front and back colour of the current state.
    /// </summary>
    private static B StateRow<B, T>(SceneObject tab, string name, float y, Sprite icon, string key, string values, Sprite[] looks, T start)
        where B : MultiStateButton<T>, new() where T : struct, Enum
    {
        var row = RowBase(tab, name, y, icon, key);
        var (button, face, lip) = UiKit.CandyButton(row, "Button", new Vector2(260f, 0f), new Vector2(230f, 150f), Color.White, 14f);
        var rt = button.RectTransform;
        var stateImage = Ui.Picture(Ui.Box(face.Object, "State", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(118f, 118f)), null, Color.White);
        var state = rt.Object.AddComponent<B>();
        state.button = button;
        state.stateImage = stateImage;
        state.frontColor = face;
        state.backColor = lip;
        state.images = new List<Sprite?>(looks);
        state.currentState = start;
        // The colour lists are not filled by the lines above, so they depend on this record. A
        // state button shows a look only if all three lists reach its index: with four sprites but
        // three front colours, index 3 would log an error and keep the last look. It must run
        // before the root is activated, since OnStart reads the lists.
        Resources.LoadInto(values, state);
        return state;
    }

    /// <summary>
    /// Uses a plain Button instead of a MultiStateButton: the view's ChangeLanguage picks the next
    /// language, and the label is a localised text, so no sprite or colour list is needed.
    /// </summary>
    private static Button LanguageRow(SceneObject tab, float y)
    {
        var row = RowBase(tab, "Language", y, MenuArt.Globe, LANGUAGE);
        var (button, _, _) = UiKit.CandyButton(row, "Language Button", new Vector2(235f, 0f), new Vector2(300f, 150f), LanguageColor, 14f);
        var rt = button.RectTransform;
        var label = UiKit.Localized(Ui.Box(rt.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(260f, 100f)), LANGUAGE_NAME, 52f, Color.White);
        label.Outline = true;
        // Derived from the button's colour, so the outline follows if LanguageColor changes.
        label.OutlineColor = PomletArt.Shade(LanguageColor, 0.45f);
        label.OutlineWidth = 3f;
        UiKit.Fit(label, 28f);
        return button;
    }

    // The icon in a soft disc, then the setting's name.
    private static SceneObject RowBase(SceneObject tab, string name, float y, Sprite icon, string key)
    {
        // Positions count from the row's centre. The row is 900 - 80 = 820 wide; the disc covers
        // -389 to -261 and the name box starts at -255, so a wider disc would run into the text.
        var row = Ui.Box(tab, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(PanelWidth - 80f, 170f)).Object;
        var back = Ui.Picture(Ui.Box(row, "Row", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth - 80f, 170f)), null, new Color(0.93f, 0.84f, 0.9f));
        back.Sprite = PomletArt.RoundedPanel;
        // Slicing keeps the rounded corners in shape while one sprite serves both the wide row and
        // the small square disc.
        back.Type = ImageType.Sliced;
        var disc = Ui.Picture(Ui.Box(row, "Icon Disc", new Vector2(0.5f, 0.5f), new Vector2(-325f, 0f), new Vector2(128f, 128f)), null, RewardBanners.RibbonColor);
        disc.Sprite = PomletArt.RoundedPanel;
        disc.Type = ImageType.Sliced;
        Ui.Picture(Ui.Box(row, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-325f, 2f), new Vector2(96f, 96f)), null, Color.White).Sprite = icon;
        var label = UiKit.Localized(Ui.Box(row, "Name", new Vector2(0.5f, 0.5f), new Vector2(-80f, 0f), new Vector2(350f, 130f)), key, 52f, RowInk);
        label.Alignment = TextAnchor.MiddleLeft;
        // One line, shrunk to its box: a long word is never broken in two.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Fit(label, 26f);
        return row;
    }

    // Hidden when the view is created: the credits page is reached by no button of the game.
    private static Button CreditsLink(SceneObject tab)
    {
        var rt = Ui.Box(tab, "Credits Button", new Vector2(0.5f, 0.5f), new Vector2(0f, -395f), new Vector2(360f, 80f));
        var label = UiKit.Localized(rt, CREDITS, 42f, RowInk);
        // The link has no background picture, so the text itself must catch the touch for the
        // button to receive clicks.
        label.RaycastTarget = true;
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = label;
        return button;
    }

    /// <summary>
    /// Fills the same area as the settings tab, so the two must not be active together; the view's
    /// Show, Back and OpenCredits switch them as a pair.
    /// </summary>
    private static SceneObject CreditsTab(SceneObject panel)
    {
        var tab = Ui.Stretch(panel, "Credits Tab").Object;
        var heading = UiKit.Localized(Ui.Box(tab, "Heading", new Vector2(0.5f, 0.5f), new Vector2(0f, 320f), new Vector2(760f, 110f)), CREDITS, 72f, RowInk);
        UiKit.Fit(heading, 36f);
        var hero = Ui.Box(tab, "Pomlet", new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(260f, 260f));
        Ui.Picture(hero, PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Happy, 160), Color.White);
        var made = UiKit.Localized(Ui.Box(tab, "Created By", new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(760f, 120f)), CREDITS_CREATED_BY, 50f, RowInk);
        // Unlike the row names, the credits lines may break, as their boxes are wide and high
        // enough for more than one line.
        made.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Fit(made, 26f);
        var thanks = UiKit.Localized(Ui.Box(tab, "Thanks", new Vector2(0.5f, 0.5f), new Vector2(0f, -270f), new Vector2(760f, 120f)), CREDITS_SPECIAL_THANKS, 44f, PomletArt.Shade(RowInk, 1.4f));
        thanks.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Fit(thanks, 24f);
        tab.SetActive(false);
        return tab;
    }

    /// <summary>Hidden until "isIN"; the panel pops in with the dim, and fades out quickly when it is cleared.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Settings Menu");
        c.AddBool("isIN");
        var hidden = new AnimationClip("Hidden", 0.1f)
            .AddTrack("", "alpha", K(0f, 0f))
            .AddTrack("Panel", "localScale", K(0f, 0.85f));
        // Starts from the values Hidden holds and ends on those Shown holds, so neither change
        // jumps. The scale passes its goal, 0.85 to 1.04 at 0.16 seconds, and settles at 1 by
        // 0.26, while the alpha is already full at 0.12.
        var enter = new AnimationClip("In")
            .AddTrack("", "alpha", K(0f, 0f), K(0.12f, 1f))
            .AddTrack("Panel", "localScale", K(0f, 0.85f), K(0.16f, 1.04f), K(0.26f, 1f));
        var idle = new AnimationClip("Shown", 1f)
            .AddTrack("", "alpha", K(0f, 1f))
            .AddTrack("Panel", "localScale", K(0f, 1f));
        // Ends at scale 0.92 although Hidden rests at 0.85; the alpha has reached 0 by then, so
        // the step between them is not seen.
        var exit = new AnimationClip("Out", 0.15f)
            .AddTrack("", "alpha", K(0f, 1f), K(0.15f, 0f))
            .AddTrack("Panel", "localScale", K(0f, 1f), K(0.15f, 0.92f));
        RewardBanners.InAndOut(c, "isIN", hidden, enter, idle, exit);
        return c;
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
