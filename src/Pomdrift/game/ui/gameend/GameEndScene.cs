using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;
using voskador.modules.localization;
using voskador.modules.uicomponents;

namespace pomdrift.game.ui;

/// <summary>
/// The game-end screen's scene and the templates of its action buttons. The scene: a dark fade at the bottom over
/// the finished run, the action buttons stacked above a row of home, play and leaderboard, the panel that leaves
/// only Play to press, and the call to action that points at Play. The templates: a big and a little button, and
/// the mission kinds of both with the progress bar.
/// </summary>
public static class GameEndScene
{
    public const string NAME = "GameEnd";
    public const string VALUES = "game/ui/gameend/GameEndController";
    public const string TEMPLATES = "game/ui/gameend/templates/";
    public const string BIG = TEMPLATES + "Big";
    public const string LITTLE = TEMPLATES + "Little";
    public const string MISSION_BIG = TEMPLATES + "MissionBig";
    public const string MISSION_LITTLE = TEMPLATES + "MissionLittle";

    public const string PLAY = "GAME END PLAY";
    public const string CLAIM = "GAME END CLAIM";
    public const string NEW = "GAME END NEW";


    public static readonly Color PlayColor = new(0.3f, 0.8f, 0.42f);
    public static readonly Color RoundColor = new(0.36f, 0.32f, 0.72f);
    public static readonly Color PanelColor = new(0.05f, 0.03f, 0.13f, 0.74f);
    public static readonly Color BarBack = new(0f, 0f, 0f, 0.3f);
    public static readonly Color BarFill = new(1f, 0.86f, 0.3f);

    /// <summary>Where the row of fixed buttons waits below the screen before the screen comes in.</summary>
    public const float BottomOutY = -420f;
    public const float BottomInY = 250f;

    public static readonly Vector2 BigSize = new(920f, 250f);
    public static readonly Vector2 LittleSize = new(800f, 150f);

    /// <summary>Registers the button templates under their resource names, with the icons.</summary>
    public static void Register()
    {
        GameEndArt.Register();
        Resources.Register(BIG, () => Template("Big Button", BigSize, mission: false).Object);
        Resources.Register(LITTLE, () => Template("Little Button", LittleSize, mission: false).Object);
        Resources.Register(MISSION_BIG, () => Template("Mission Big Button", BigSize, mission: true).Object);
        Resources.Register(MISSION_LITTLE, () => Template("Mission Little Button", LittleSize, mission: true).Object);
    }

    public static void Build(Scene scene) => BuildView();

    public static GameEndController BuildView()
    {
        var canvas = Ui.Canvas("Game End Canvas", CanvasOrder.GameEnd);
        var root = canvas.Object;
        var view = root.AddComponent<GameEndController>();

        var content = Ui.Stretch(root, "Content");
        content.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        view.animator = content.Object.AddComponent<Animator>();
        view.animator.Controller = Controller();

        // The shade behind the buttons fades in and out with them: between games nothing of the screen shows.
        var fade = Ui.Box(content.Object, "Fade", new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(0f, 1120f));
        // Across the whole width, however wide the window.
        fade.AnchorMin = Vector2.Zero;
        fade.AnchorMax = new Vector2(1f, 0f);
        Ui.Picture(fade, ProceduralTextures.Gradient(4, 128, new Color(0.05f, 0.03f, 0.14f, 0f), new Color(0.05f, 0.03f, 0.14f, 0.82f)), Color.White);

        var bottom = Ui.Box(content.Object, "Bottom", new Vector2(0.5f, 0f), new Vector2(0f, BottomOutY), new Vector2(1080f, 260f));
        view.homeButton = RoundButton(bottom.Object, "Home", new Vector2(-345f, 0f), GameEndArt.House);
        view.leaderboardButton = RoundButton(bottom.Object, "Leaderboard", new Vector2(345f, 0f), GameEndArt.Trophy);

        var panel = Ui.Box(bottom.Object, "Play Only Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8000f, 8000f));
        var shade = Ui.Picture(panel, null, PanelColor);
        shade.RaycastTarget = true;
        panel.Object.AddComponent<LayoutElement>().IgnoreLayout = true;
        panel.Object.SetActive(false);
        view.playOnlyBlockingPanel = panel.Object;

        // The call to action lies over the panel and under Play, so that its halo glows round the button.
        view.playCTA = CallToAction(bottom.Object);
        view.playButton = UiKit.PlayButton(bottom.Object, "Play", new Vector2(460f, 210f), PlayColor, PLAY,
            GameEndArt.Play, "Mark", -140f, 96f, new Vector2(42f, 6f), new Vector2(300f, 100f), 76f);

        // The stack rises from just above the row of fixed buttons, so that two buttons stay under the score zoomed over the water.
        var stack = Ui.Box(content.Object, "Action Buttons", new Vector2(0.5f, 0f), new Vector2(0f, 390f + 330f), new Vector2(1000f, 660f));
        var layout = stack.Object.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.LowerCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.Spacing = 34f;
        view.buttonsParent = stack;

        Resources.LoadInto(VALUES, view);
        return view;
    }

    /// <summary>
    /// The screen's animator: hidden until "isIn", then the content fades in while the row of fixed buttons rises
    /// with a little overshoot; clearing "isIn" fades it out.
    /// </summary>
    private static AnimatorController Controller()
    {
        const string isIn = "isIn";
        var c = new AnimatorController("Game End");
        c.AddBool(isIn);
        var hidden = new AnimationClip("Hidden", 0.1f)
            .AddTrack("", "alpha", K(0f, 0f))
            .AddTrack("Bottom", "anchoredPosition.y", K(0f, BottomOutY));
        var enter = new AnimationClip("In")
            .AddTrack("", "alpha", K(0f, 0f), K(0.18f, 1f))
            .AddTrack("Bottom", "anchoredPosition.y", K(0f, BottomOutY), K(0.26f, BottomInY + 24f), K(0.36f, BottomInY - 8f), K(0.44f, BottomInY));
        var shown = new AnimationClip("Shown", 1f)
            .AddTrack("", "alpha", K(0f, 1f))
            .AddTrack("Bottom", "anchoredPosition.y", K(0f, BottomInY));
        var exit = new AnimationClip("Out", 0.15f)
            .AddTrack("", "alpha", K(0f, 1f), K(0.15f, 0f))
            .AddTrack("Bottom", "anchoredPosition.y", K(0f, BottomInY), K(0.15f, BottomInY - 120f));
        RewardBanners.InAndOut(c, isIn, hidden, enter, shown, exit);
        return c;
    }

    private static Keyframe K(float time, float value) => new(time, value);

    // ---------------------------------------------------------------- fixed buttons

    /// <summary>A round candy button with a white icon, named for the pointer.</summary>
    private static Button RoundButton(SceneObject parent, string name, Vector2 position, Sprite icon) =>
        UiKit.IconButton(parent, name, position, new Vector2(180f, 180f), RoundColor, icon, 96f, depth: 14f, shape: RoundShape).button;

    private static CandyShape RoundShape => new(GameEndArt.Disc, false, 8f, 76f, 40f, -44f, 0.2f);

    /// <summary>A ring swelling round Play and an arrow bouncing above it.</summary>
    private static SceneObject CallToAction(SceneObject parent)
    {
        var cta = Ui.Box(parent, "Play CTA", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 210f));
        var ring = Ui.Box(cta.Object, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 420f));
        Ui.Picture(ring, null, new Color(1f, 0.92f, 0.45f, 0.9f)).Sprite = GameEndArt.Glow;
        var arrow = Ui.Box(cta.Object, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(0f, 240f), new Vector2(150f, 150f));
        Ui.Picture(arrow, null, Color.White).Sprite = GameEndArt.Arrow;
        var animator = cta.Object.AddComponent<Animator>();
        var c = new AnimatorController("Play CTA");
        var loop = new AnimationClip("Point", 0.9f)
            .AddTrack("Arrow", "anchoredPosition.y", K(0f, 255f), K(0.45f, 195f), K(0.9f, 255f))
            .AddTrack("Ring", "localScale", K(0f, 0.92f), K(0.45f, 1.08f), K(0.9f, 0.92f))
            .AddTrack("Ring", "alpha", K(0f, 0.95f), K(0.45f, 0.45f), K(0.9f, 0.95f));
        c.AddState("Point", 0.9f, loop: true).SetClip(loop);
        c.DefaultState = "Point";
        animator.Controller = c;
        cta.Object.SetActive(false);
        return cta.Object;
    }

    // ---------------------------------------------------------------- action button templates

    /// <summary>
    /// An action button: a drop shadow, the lip in the secondary colour, the face in the main colour with its gloss,
    /// the icon on a disc in the tertiary colour, the main and sub texts; the mission kinds replace the sub text by
    /// the progress bar with the count, the objective and the mark of a new mission.
    /// </summary>
    public static GameEndButtonBehaviour Template(string name, Vector2 size, bool mission)
    {
        bool big = size.Y >= BigSize.Y;
        var root = SceneObject.CreateTemplate(name);
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var view = root.AddComponent<GameEndButtonBehaviour>();

        var shake = Ui.Stretch(root, "Shake");
        view.shakeTransform = shake;
        var drop = Sliced(Ui.Picture(Ui.Box(shake.Object, "Drop", new Vector2(0.5f, 0.5f), new Vector2(0f, -16f), size), null, Color.White));
        view.shadows.Add(drop);
        var lip = Sliced(Ui.Picture(Ui.Box(shake.Object, "Lip", new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), size), null, Color.White));
        view.secondaryColorGraphics.Add(lip);
        var faceRect = Ui.Box(shake.Object, "Face", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(size.X, size.Y - 12f));
        var face = Sliced(Ui.Picture(faceRect, null, Color.White));
        face.RaycastTarget = true;
        view.mainColorGraphics.Add(face);
        Sliced(Ui.Picture(Ui.Box(faceRect.Object, "Gloss", new Vector2(0.5f, 1f), new Vector2(0f, big ? -22f : -16f), new Vector2(size.X - 60f, big ? 18f : 12f)), null, new Color(1f, 1f, 1f, 0.18f)));

        var inner = Ui.Stretch(faceRect.Object, "Inner");
        view.innerLayout = inner;
        float discSize = big ? 196f : 118f;
        float left = big ? 30f : 22f;
        var disc = Ui.Box(inner.Object, "Icon Disc", new Vector2(0f, 0.5f), new Vector2(left + discSize / 2f, 0f), new Vector2(discSize, discSize));
        var discImage = Ui.Picture(disc, null, Color.White);
        discImage.Sprite = GameEndArt.Disc;
        view.tertiaryColorGraphics.Add(discImage);
        var icon = Ui.Picture(Ui.Box(disc.Object, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(discSize * 0.82f, discSize * 0.82f)), null, Color.White);
        icon.PreserveAspect = true;
        view.icon = icon;

        float textLeft = left + discSize + (big ? 28f : 20f);
        float textWidth = size.X - textLeft - (big ? 36f : 26f);
        float centreX = textLeft + textWidth / 2f - size.X / 2f;
        var mainRect = Ui.Box(inner.Object, "Main", new Vector2(0.5f, 0.5f), new Vector2(centreX, big ? 38f : 24f), new Vector2(textWidth, big ? 96f : 62f));
        var main = Ui.Label(mainRect, "", big ? 66f : 44f, Color.White, TextAnchor.MiddleLeft);
        Outlined(main, big ? 4f : 3f);
        Fit(main, big ? 34f : 24f);
        view.mainText = main;
        view.shadows.Add(main);

        if (!mission)
        {
            var subRect = Ui.Box(inner.Object, "Sub", new Vector2(0.5f, 0.5f), new Vector2(centreX, big ? -46f : -30f), new Vector2(textWidth, big ? 60f : 44f));
            var sub = Ui.Label(subRect, "", big ? 42f : 32f, new Color(1f, 1f, 1f, 0.94f), TextAnchor.MiddleLeft);
            Fit(sub, big ? 24f : 18f);
            // Ringed in the button's shade like the main line: readable on the palest button.
            Outlined(sub, 2f);
            sub.ShadowOffset = new Vector2(0f, -3f);
            view.subText = sub;
            view.shadows.Add(sub);
        }
        else
        {
            var progression = root.AddComponent<GameEndButtonProgression>();
            float barWidth = textWidth - (big ? 170f : 130f);
            var bar = Ui.Box(inner.Object, "Bar", new Vector2(0.5f, 0.5f), new Vector2(centreX - textWidth / 2f + barWidth / 2f, big ? -44f : -30f), new Vector2(barWidth, big ? 40f : 28f));
            Sliced(Ui.Picture(bar, null, BarBack));
            var fill = Ui.Picture(Ui.Box(bar.Object, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, bar.SizeDelta - new Vector2(10f, 10f)), MissionScene.Bar, BarFill);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = FillOrigin.Left;
            progression.fillImage = fill;
            // The count right after the bar: the progress ends where the objective begins.
            float countAt = centreX - textWidth / 2f + barWidth + (big ? 86f : 66f);
            var progress = Ui.Label(Ui.Box(inner.Object, "Progress", new Vector2(0.5f, 0.5f), new Vector2(countAt - (big ? 44f : 34f), big ? -44f : -30f), new Vector2(big ? 88f : 68f, big ? 64f : 48f)),
                "", big ? 54f : 40f, Color.White, TextAnchor.MiddleRight);
            Outlined(progress, 3f);
            var objective = Ui.Label(Ui.Box(inner.Object, "Objective", new Vector2(0.5f, 0.5f), new Vector2(countAt + (big ? 42f : 32f), big ? -48f : -33f), new Vector2(big ? 84f : 64f, big ? 52f : 40f)),
                "", big ? 36f : 27f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft);
            Outlined(objective, 2f);
            progression.progressText = progress;
            progression.objectiveText = objective;
            view.shadows.Add(progress);
            view.shadows.Add(objective);

            var badge = Ui.Box(disc.Object, "New", new Vector2(1f, 1f), new Vector2(-6f, -10f), new Vector2(big ? 104f : 84f, big ? 104f : 84f));
            Ui.Picture(badge, null, new Color(1f, 0.3f, 0.45f)).Sprite = GameEndArt.Burst;
            var newText = Localized(Ui.Label(Ui.Box(badge.Object, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(big ? 92f : 76f, 40f)), "", big ? 28f : 22f, Color.White), NEW);
            Fit(newText, 12f);
            badge.Object.SetActive(false);
            progression.newImage = badge.Object;

            if (big)
            {
                var tag = Ui.Box(shake.Object, "Claim Tag", new Vector2(1f, 1f), new Vector2(-130f, 4f), new Vector2(220f, 74f));
                tag.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -6f);
                Sliced(Ui.Picture(tag, null, new Color(1f, 0.36f, 0.5f)));
                var claim = Localized(Ui.Label(Ui.Box(tag.Object, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(200f, 60f)), "", 40f, Color.White), CLAIM);
                Fit(claim, 20f);
                Outlined(claim, 3f).OutlineColor = new Color(0.55f, 0.1f, 0.25f);
            }
        }

        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        view.button = button;
        root.AddComponent<ButtonFeedbacks>().template = Resources.Load<ButtonFeebacksTemplate>(UiKit.BUTTON_FEEDBACKS);
        return view;
    }

    private static Image Sliced(Image image)
    {
        image.Sprite = PomletArt.RoundedPanel;
        image.Type = ImageType.Sliced;
        return image;
    }

    private static Text Outlined(Text text, float width)
    {
        text.Outline = true;
        text.OutlineWidth = width;
        text.Shadow = true;
        text.ShadowOffset = new Vector2(0f, -4f);
        return text;
    }

    private static void Fit(Text text, float min)
    {
        text.BestFit = true;
        text.MinSize = min;
        text.MaxSize = text.FontSize;
    }

    private static Text Localized(Text text, string key)
    {
        var localize = text.Object.AddComponent<LocalizeText>();
        localize.text = text;
        localize.key = key;
        return text;
    }
}
