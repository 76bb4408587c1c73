using engine;
using engine.ui;
using voskador.core;

namespace pomdrift.luckyspin;

/// <summary>
/// The wheel's popup: it comes in, the slots chase round while the roll button waits, the press spins the wheel,
/// and it goes once the won slot has blinked.
/// </summary>
public class LuckySpinPopup : ModelBehaviour<LuckySpin>
{
    public static readonly int LUCKY_SPIN_IN = Animator.StringToHash("LuckSpinIn");

    public SceneObject? activationGO;
    public Animator? menuAnimator;

    /// <summary>Seconds of game time between the exit animation's start and the popup's hiding.</summary>
    public float hideDelay;

    public LuckySpinAnimation? spinAnimation;
    public Button? rollButton;

    [NonSerialized] private int shown;

    protected override void OnCreate() => activationGO?.SetActive(false);

    protected override void OnModelSet()
    {
        activationGO?.SetActive(false);
        menuAnimator?.SetBool(LUCKY_SPIN_IN, false);
    }

    /// <summary>One spin on screen: shows the popup, waits for the roll, spins, and starts hiding.</summary>
    public async Task Execute()
    {
        Show();
        spinAnimation?.Show();
        var roll = rollButton ?? throw new InvalidOperationException("the lucky wheel has no roll button");
        roll.Interactable = true;
        await roll.WaitForClick(DestroyToken);
        roll.Interactable = false;
        if (spinAnimation is not null) await spinAnimation.Spin();
        Hide().Forget();
    }

    public void Show()
    {
        shown++;
        activationGO?.SetActive(true);
        menuAnimator?.SetBool(LUCKY_SPIN_IN, true);
    }

    public async Task Hide()
    {
        int showing = shown;
        menuAnimator?.SetBool(LUCKY_SPIN_IN, false);
        await Wait.Seconds(hideDelay, DestroyToken);
        // A spin shown again while this one played out keeps its popup.
        if (showing == shown) activationGO?.SetActive(false);
    }
}
