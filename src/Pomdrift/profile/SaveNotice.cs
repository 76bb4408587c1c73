using System.Numerics;
using engine;
using engine.ui;
using pomdrift.rewards.gold;

namespace pomdrift.profile;

/// <summary>
/// A ribbon that slides down from the top of the screen to tell the player that the saved progress could not be
/// opened, or that progress is not being saved; it needs no answer, stays a few seconds and goes. Each message
/// is shown once a session, over whatever screen is up, and stays across scene loads.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string NOT_OPENED = "PROGRESS NOT OPENED";
    public const string NOT_SAVED = "PROGRESS NOT SAVED";
    public const string NAME = "Save Notice";

    /// <summary>Seconds the ribbon takes to come in, stays, and takes to go.</summary>
    public const float InTime = 0.35f, HoldTime = 6f, OutTime = 0.5f;

    private const float ShownY = -170f, HiddenY = 160f;

    private static SaveNotice? current;
    private static readonly HashSet<string> Shown = new(StringComparer.Ordinal);

    static SaveNotice() => EngineHost.RegisterReset(static () =>
    {
        current = null;
        Shown.Clear();
    });

    private readonly Queue<string> waiting = new();
    private CanvasGroup group = null!;
    private RectTransform ribbon = null!;
    private SceneObject opened = null!, saved = null!;
    private string? showing;
    private float age = -1f;

    /// <summary>The message on screen now, or null.</summary>
    public static string? Showing => current is { age: >= 0f } n ? n.showing : null;

    /// <summary>Whether a message has been shown this session.</summary>
    public static bool WasShown(string key) => Shown.Contains(key);

    /// <summary>Shows a message, unless it has been shown this session; a second one waits for the first to go.</summary>
    public static void Show(string key)
    {
        if (!Shown.Add(key)) return;
        if (current is null || !current.Object.IsAlive) current = Build();
        current.waiting.Enqueue(key);
        if (current.age < 0f) current.Next();
    }

    private void Next()
    {
        if (!waiting.TryDequeue(out var key))
        {
            age = -1f;
            showing = null;
            group.Alpha = 0f;
            return;
        }
        showing = key;
        opened.SetActive(key == NOT_OPENED);
        saved.SetActive(key == NOT_SAVED);
        age = 0f;
        Place(0f);
    }

    protected override void OnUpdate()
    {
        if (age < 0f) return;
        age += Time.UnscaledDeltaTime;
        if (age >= InTime + HoldTime + OutTime)
        {
            Next();
            return;
        }
        Place(age < InTime ? age / InTime : age < InTime + HoldTime ? 1f : 1f - (age - InTime - HoldTime) / OutTime);
    }

    // Eased in and out: at 0 the ribbon waits above the screen, at 1 it hangs below the top edge.
    private void Place(float t)
    {
        float eased = 1f - (1f - t) * (1f - t);
        group.Alpha = t;
        ribbon.AnchoredPosition = new Vector2(0f, HiddenY + (ShownY - HiddenY) * eased);
    }

    private static SaveNotice Build()
    {
        var canvas = Ui.Canvas(NAME, CanvasOrder.SaveNotice);
        var root = canvas.Object;
        root.KeepAcrossSceneLoads();
        var layer = Ui.Stretch(root, "Layer");
        var group = layer.Object.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var ribbon = Ui.Box(layer.Object, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, HiddenY), new Vector2(1040f, 250f));
        var image = Ui.Picture(ribbon, null, RewardBanners.RibbonColor);
        image.Sprite = RewardArt.Ribbon;
        image.Type = ImageType.Sliced;
        var notice = root.AddComponent<SaveNotice>();
        notice.group = group;
        notice.ribbon = ribbon;
        notice.opened = Message(ribbon, NOT_OPENED);
        notice.saved = Message(ribbon, NOT_SAVED);
        return notice;
    }

    private static SceneObject Message(RectTransform ribbon, string key)
    {
        var label = UiKit.Localized(Ui.Box(ribbon.Object, key, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(800f, 170f)), key, 46f, Ui.Cream);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.LineSpacing = 1.1f;
        label.Outline = true;
        label.OutlineColor = RewardBanners.TitleOutline;
        label.OutlineWidth = 3f;
        UiKit.Fit(label, 26f);
        label.Object.SetActive(false);
        return label.Object;
    }
}
