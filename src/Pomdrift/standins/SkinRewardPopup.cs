// Stand-in for the skin reward popup, until it lives in rewards/skin: the creature wearing the skin pops in over rays,
// under a title for a new skin or a new shiny, with the buttons its caller asked for. The real popup, with its
// turning entrance, its backdrops and the shiny's rainbow sequence, takes its place.
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.character;
using pomdrift.gatcha;
using pomdrift.menu.goldcounter;
using pomdrift.rewards.gold;
using pomdrift.skins;
using pomdrift.skins.profile;
using pomdrift.standins;
using voskador.core;

namespace pomdrift.rewards.skin;

/// <summary>The buttons a caller asks the skin reward popup for.</summary>
[Flags]
public enum SkinRewardButtons
{
    /// <summary>
    /// Each value is a separate bit, so a caller can combine them: play, gallery and back together
    /// make 35, the number the journal then prints.
    /// </summary>
    play = 1,
    gallery = 2,
    tryAgainIncentived = 4,
    tryAgainFree = 8,
    quit = 16,
    /// <summary>
    /// Besides showing the on-screen button, this bit decides whether the back key does anything,
    /// as Back tests it.
    /// </summary>
    back = 32,
}

/// <summary>How the player left the skin reward popup.</summary>
public enum SkinRewardCloseAction { Quit = 0, Back = 1, Retry = 2, Play = 3, OpenGallery = 4 }

/// <summary>Presents a skin the caller has already given and returns how the player left.</summary>
public class SkinRewardPopup : SceneBehaviourScreen<SkinRewardPopupBehaviour, SkinRewardCloseAction>
{
    public const string SCENE = "SkinReward";

    /// <summary>
    /// Both skin and buttons must be set before the popup is executed, since the journal line and
    /// Show read them once at the start. A null skin gives an empty portrait id and an empty name.
    /// </summary>
    [NonSerialized] public PomletSkin? skin;
    [NonSerialized] public SkinRewardButtons buttons;
    [NonSerialized] private TaskCompletionSource<SkinRewardCloseAction>? completionSource;

    public event Action<SkinRewardCloseAction>? OnClosed;

    public SkinRewardPopupBehaviour? View => screenBehaviour;

    protected override Task PostLoad()
    {
        screenBehaviour?.SetModel(this);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Waits for one answer between pausing and resuming the gold counter. The caller gets the
    /// result only after ResumeAsync has finished, not at the moment of the tap.
    /// </summary>
    protected override async Task<SkinRewardCloseAction> ExecuteTaskWithResult()
    {
        StandInJournal.Add("skin reward " + skin?.Name + " buttons=" + (int)buttons);
        var back = BackButton.Push(Back);
        var counter = Screens.Get<GoldCounter>();
        await counter.PauseAsync();
        // A fresh source for each run, made only once the counter is paused. A back key press
        // before this point finds no source, or the completed one of the last run, and Closed
        // ignores it.
        var done = completionSource = new TaskCompletionSource<SkinRewardCloseAction>();
        try
        {
            screenBehaviour?.Show();
            return await done.Task;
        }
        finally
        {
            BackButton.Remove(back);
            await counter.ResumeAsync();
        }
    }

    protected override Task CancelTask()
    {
        // Answers Back without testing the back bit, unlike the back key, so a cancelled run ends
        // even when no back button was offered. After an answer it changes nothing.
        Closed(SkinRewardCloseAction.Back);
        return Task.CompletedTask;
    }

    /// <summary>The back key closes the popup only when it offers the back button.</summary>
    public void Back()
    {
        if ((buttons & SkinRewardButtons.back) != 0) Closed(SkinRewardCloseAction.Back);
    }

    /// <summary>Completes the result; the first call wins.</summary>
    public void Closed(SkinRewardCloseAction action)
    {
        // The waiting run can resume inside TrySetResult, before the view is hidden and OnClosed
        // is raised. Code that relies on either should not assume it has happened when the run
        // continues.
        if (completionSource is null || !completionSource.TrySetResult(action)) return;
        screenBehaviour?.Hide();
        OnClosed?.Invoke(action);
    }
}

/// <summary>
/// Draws the popup from its model and reports taps back through Closed; it does not decide the
/// result itself. SkinRewardScene.Build fills the fields, PostLoad sets the model, and Show
/// refreshes everything from that model on each run.
/// </summary>
public class SkinRewardPopupBehaviour : ModelBehaviour<SkinRewardPopup>
{
    public SceneObject? activation;
    public RectTransform? creature;
    public PomletPortrait? portrait;
    public Text? title;
    public Text? skinName;
    public Button? playButton, galleryButton, tryAgainButton, tryAgainFreeButton, quitButton, backButton;

    protected override void OnCreate()
    {
        activation?.SetActive(false);
        playButton?.OnClick.AddListener(() => model?.Closed(SkinRewardCloseAction.Play));
        galleryButton?.OnClick.AddListener(() => model?.Closed(SkinRewardCloseAction.OpenGallery));
        tryAgainButton?.OnClick.AddListener(() => model?.Closed(SkinRewardCloseAction.Retry));
        // Both try-again buttons answer Retry, so the result does not tell the free one from the
        // ad one; the caller has to know which it asked for.
        tryAgainFreeButton?.OnClick.AddListener(() => model?.Closed(SkinRewardCloseAction.Retry));
        quitButton?.OnClick.AddListener(() => model?.Closed(SkinRewardCloseAction.Quit));
        backButton?.OnClick.AddListener(() => model?.Closed(SkinRewardCloseAction.Back));
    }

    public void Show()
    {
        if (model is null) return;
        var skin = model.skin;
        activation?.SetActive(true);
        if (portrait is not null)
        {
            // The scene builds the portrait with an empty skin id, so the real id has to be set
            // before Wear is called.
            portrait.skin = skin?.Id ?? "";
            portrait.Wear();
        }
        bool isNew = skin.IsNew(), shiny = skin.IsShiny();
        // A shiny that is not new selects NEW_POMLET here, but the next step hides the title
        // whenever the skin is not new, so that text is not seen.
        if (title is not null) title.Value = voskador.modules.localization.Localization.Translation[shiny && isNew ? SkinRewardScene.NEW_SHINY : SkinRewardScene.NEW_POMLET];
        title?.Object.SetActive(isNew);
        if (skinName is not null) skinName.Value = skin is null ? "" : voskador.modules.localization.Localization.Translation[SkinTexts.NameKey(skin)];
        var b = model.buttons;
        // Every button is set on each Show, on or off, so nothing remains from an earlier run.
        // With buttons = 18, the gallery (2) and quit (16) buttons appear and the other four are
        // hidden.
        playButton?.Object.SetActive((b & SkinRewardButtons.play) != 0);
        galleryButton?.Object.SetActive((b & SkinRewardButtons.gallery) != 0);
        tryAgainButton?.Object.SetActive((b & SkinRewardButtons.tryAgainIncentived) != 0);
        tryAgainFreeButton?.Object.SetActive((b & SkinRewardButtons.tryAgainFree) != 0);
        quitButton?.Object.SetActive((b & SkinRewardButtons.quit) != 0);
        backButton?.Object.SetActive((b & SkinRewardButtons.back) != 0);
        if (creature is not null)
        {
            // Starting again from zero replays the entrance on each Show; the OutBack ease goes a
            // little past full size before settling at 1.
            creature.Scale = Vector3.Zero;
            creature.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
        }
    }

    public void Hide() => activation?.SetActive(false);
}

public static class SkinRewardScene
{
    /// <summary>
    /// Both constants are keys looked up in the translation table, so changing one also needs a
    /// matching entry there.
    /// </summary>
    public const string NEW_POMLET = "NEW POMLET";
    public const string NEW_SHINY = "NEW SHINY";

    private static Sprite? play, gallery;

    /// <summary>
    /// The icons are built on first use and kept in static fields; an engine reset clears them so
    /// that the next use builds them anew.
    /// </summary>
    static SkinRewardScene() => EngineHost.RegisterReset(() => play = gallery = null);

    /// <summary>A white triangle pointing right.</summary>
    private static Sprite Play => play ??= Icon("play", static (u, v) => MathF.Max(MathF.Abs(v) * 1.1f + u * 0.6f, -u) - 0.5f);

    /// <summary>Four white squares.</summary>
    private static Sprite Gallery => gallery ??= Icon("gallery", static (u, v) => MathF.Max(MathF.Abs(MathF.Abs(u) - 0.3f), MathF.Abs(MathF.Abs(v) - 0.3f)) - 0.22f);

    // A shape given by its distance function over u, v in [-1, 1], white inside.
    private static Sprite Icon(string name, Func<float, float, float> distance) =>
        new(ProceduralTextures.Build(96, 96, (x, y) =>
            new Color(1f, 1f, 1f, PomletArt.Smooth(0.03f, -0.02f, distance((x + 0.5f) / 48f - 1f, 1f - (y + 0.5f) / 48f))), "reward " + name), name: "reward " + name);

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Skin Reward", 650);
        var root = canvas.Object;
        // The root stays inactive until the view's fields are filled, because OnCreate hides
        // activation and adds listeners through those fields, and skips any that are still null.
        root.SetActive(false);
        var activation = Ui.Stretch(root, "Popup").Object;
        Ui.Picture(Ui.Stretch(activation, "Backdrop"), PomletArt.Backdrop(new Color(0.42f, 0.22f, 0.56f), new Color(0.14f, 0.07f, 0.28f)), Color.White).RaycastTarget = true;
        RewardBanners.Rays(activation, 230f, 1300f);
        var creature = Ui.Box(activation, "Creature", new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), new Vector2(620f, 620f));
        var portrait = PomletPortrait.Add(creature, "", size: 320);
        var titleBox = Ui.Box(activation, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(980f, 150f));
        var title = RewardBanners.BigNumber(titleBox, 100f);
        // Translated titles vary in length, so the size may shrink from 100 down to 40 to fit the
        // box.
        title.BestFit = true;
        title.MinSize = 40f;
        title.MaxSize = 100f;
        var nameBox = Ui.Box(activation, "Name", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(900f, 110f));
        var name = Ui.Label(nameBox, "", 80f, Ui.Cream);
        name.Outline = true;
        name.OutlineColor = new Color(0.3f, 0.1f, 0.4f);
        name.OutlineWidth = 4f;

        var view = root.AddComponent<SkinRewardPopupBehaviour>();
        view.activation = activation;
        view.creature = creature;
        view.portrait = portrait;
        view.title = title;
        view.skinName = name;
        view.tryAgainButton = RewardBanners.Button(activation, "Try Again", new Vector2(0f, -360f), new Vector2(720f, 170f), RewardBanners.DoubleColor, "TRY AGAIN", "WATCH AN AD");
        // Sits at the same position as the ad button above, so a caller should ask for only one of
        // the two.
        view.tryAgainFreeButton = RewardBanners.Button(activation, "Try Again Free", new Vector2(0f, -360f), new Vector2(720f, 150f), RewardBanners.DoubleColor, "TRY AGAIN");
        view.quitButton = RewardBanners.Button(activation, "Ok", new Vector2(0f, -560f), new Vector2(460f, 140f), RewardBanners.OkColor, "OK");
        view.playButton = IconButton(activation, "Play", new Vector2(-220f, -560f), RewardBanners.OkColor, Play);
        view.galleryButton = IconButton(activation, "Gallery", new Vector2(0f, -560f), new Color(0.4f, 0.6f, 1f), Gallery);
        // The three icon buttons are 180 wide and 220 apart, which leaves gaps of 40 between them.
        view.backButton = IconButton(activation, "Back", new Vector2(220f, -560f), new Color(0.85f, 0.42f, 0.62f), GatchaArt.Back);
        root.SetActive(true);
        _ = scene;
    }

    private static Button IconButton(SceneObject parent, string name, Vector2 at, Color color, Sprite icon)
    {
        var button = Ui.Button(parent, name, "", new Vector2(0.5f, 0.5f), at, new Vector2(180f, 160f), color);
        // The 110-unit icon is centred in the 180 by 160 button, leaving 35 at each side and 25
        // above and below.
        Ui.Picture(Ui.Box(button.Object, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f)), null, Color.White).Sprite = icon;
        return button;
    }
}
