// Stand-in for the gold reward popup: the amount, an OK button and, when offered, a double button, over a
// dimmed screen. The real popup, with its banner, animations and coin burst, lives in rewards/gold.
using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.rewards.gold;

/// <summary>Shows a reward the caller has already given; true when the player asks to double it.</summary>
public class GoldReward : SceneBehaviourScreen<GoldRewardPopup, bool>
{
    [NonSerialized] public int value;
    [NonSerialized] public bool isGatcha;
    [NonSerialized] public bool canDouble;
    [NonSerialized] public bool enableOk;
    [NonSerialized] public float hideDelay;
    [NonSerialized] private TaskCompletionSource<bool>? executionCompletion;

    public GoldReward() => scene = new SceneStruct(GoldRewardScene.NAME);

    public GoldRewardPopup? View => screenBehaviour;

    /// <summary>
    /// Call this before the popup is executed, since Show reads the values then. Nothing in this
    /// class resets them afterwards, so each showing should set them anew.
    /// </summary>
    public void PreloadSetup(int value, bool isGatcha, bool canDouble, bool enableOk, float hideDelay)
    {
        this.value = value;
        this.isGatcha = isGatcha;
        this.canDouble = canDouble;
        this.enableOk = enableOk;
        this.hideDelay = hideDelay;
    }

    protected override Task PostLoad()
    {
        screenBehaviour?.SetModel(this);
        return Task.CompletedTask;
    }

    protected override async Task<bool> ExecuteTaskWithResult()
    {
        // The back key answers like OK, without doubling, even when the OK button is hidden.
        BackButton.Push(() => CompleteExecution(false));
        // A completion source can finish only once, so each showing needs a new one; an old one
        // would end the popup at once with the previous answer.
        executionCompletion = new TaskCompletionSource<bool>();
        // Shown after the source exists, so that a press on a button finds something to complete.
        screenBehaviour?.Show();
        try { return await executionCompletion.Task; }
        finally { BackButton.Pop(); }
    }

    /// <summary>Ends the popup with the player's answer; the first answer counts.</summary>
    public void CompleteExecution(bool doubleReward) => executionCompletion?.TrySetResult(doubleReward);
}

/// <summary>
/// The popup's view: it fills itself from the model's values and sends the button presses back to
/// the model as the answer.
/// </summary>
public class GoldRewardPopup : ModelBehaviour<GoldReward>
{
    public Text? amount;
    public Button? okButton;
    public Button? doubleButton;

    public void Show()
    {
        // Without a model there is nothing to show, which is why PostLoad sets it before the
        // execution.
        if (Model is not { } m) return;
        // A capsule reward replaces the amount; otherwise 250 reads "250 G", in the same digits
        // and sign under any system culture.
        if (amount is not null) amount.Value = m.isGatcha ? "Free capsule!" : m.value.ToString(CultureInfo.InvariantCulture) + " G";
        okButton?.Object.SetActive(m.enableOk);
        // A capsule can't be doubled, so canDouble is ignored when isGatcha is set.
        doubleButton?.Object.SetActive(m.canDouble && !m.isGatcha);
    }

    public void Quit() => Model?.CompleteExecution(false);

    public void Double() => Model?.CompleteExecution(true);
}

public static class GoldRewardScene
{
    public const string NAME = "GoldReward";

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Gold Reward Canvas", 800);
        var root = canvas.Object;
        // Stretched over the whole canvas and created first, ahead of the amount and the buttons.
        var dim = Ui.Stretch(root, "Dim");
        dim.Object.AddComponent<Image>().Color = new Color(0.04f, 0.03f, 0.1f, 0.72f);
        // Added before the buttons because their listeners are bound to this instance's methods.
        var view = root.AddComponent<GoldRewardPopup>();
        var label = Ui.Box(root, "Amount", new Vector2(0.5f, 0.5f), new Vector2(0f, 220f), new Vector2(900f, 200f));
        // Starts empty; Show writes the text once the reward is known.
        view.amount = Ui.Label(label, "", 140f, new Color(1f, 0.84f, 0.3f));
        view.amount.Outline = true;
        view.amount.OutlineColor = new Color(0.35f, 0.2f, 0.05f);
        view.amount.OutlineWidth = 6f;
        view.okButton = Ui.Button(root, "OK", "OK", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(520f, 150f), new Color(0.3f, 0.78f, 0.45f));
        view.okButton.OnClick.AddListener(view.Quit);
        view.doubleButton = Ui.Button(root, "Double", "x2", new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(520f, 150f), new Color(0.98f, 0.62f, 0.2f));
        view.doubleButton.OnClick.AddListener(view.Double);
    }
}
