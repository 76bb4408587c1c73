using System.Numerics;
using engine;
using engine.ui;
using voskador.core;
using voskador.modules.sound;

namespace pomdrift.rewards.gold;

/// <summary>
/// The gold popup's view: it shows the gold banner or the capsule banner, plays the banner in, bursts the coins
/// and slides the buttons in; a button press plays it out.
/// </summary>
public class GoldRewardPopup : ModelBehaviour<GoldReward>
{
    public static readonly int GAIN_IN = Animator.StringToHash("GainIn");

    /// <summary>Where the button panel waits out of sight, relative to its place.</summary>
    public static readonly Vector2 PanelOutPosition = new(0f, -2000f);

    public SceneObject? activationGO;
    public SceneObject? goldRewardGO;
    public SceneObject? pomletRewardGO;
    public Animator? goldRewardAnimator;
    public Animator? pomletRewardAnimator;
    public GoldEffect? goldEffect;

    /// <summary>Seconds from the banner's entrance to the coin burst.</summary>
    public float goldEffectDelay;

    /// <summary>Seconds from the banner's entrance to the buttons sliding in.</summary>
    public float showButtonsDelay;

    public Button? okButton;
    public Button? doubleButton;
    public RectTransform? buttonPanel;

    /// <summary>The panel's place as laid out in the scene, taken when the view is created.</summary>
    public Vector2 buttonPanelInPos;

    /// <summary>Played as a banner comes in.</summary>
    public Sound? bannerSound;

    [NonSerialized] private Task? closeTask;

    /// <summary>The running or last exit animation; none while no button was pressed.</summary>
    public Task? CloseTask => closeTask;

    protected override void OnCreate()
    {
        activationGO?.SetActive(false);
        if (buttonPanel is not null) buttonPanelInPos = buttonPanel.AnchoredPosition;
        okButton?.OnClick.AddListener(Quit);
        doubleButton?.OnClick.AddListener(Double);
    }

    protected override void OnModelSet()
    {
        goldRewardGO?.SetActive(false);
        pomletRewardGO?.SetActive(false);
    }

    /// <summary>Starts the show animation without waiting for it.</summary>
    public void Show() => ShowRoutine().Forget();

    private async Task ShowRoutine()
    {
        var m = model;
        if (m is null) return;
        closeTask = null;
        bool unblocked = false;
        try
        {
            if (buttonPanel is not null) buttonPanel.AnchoredPosition = PanelOutPosition;
            activationGO?.SetActive(true);
            doubleButton?.Object.SetActive(m.canDouble && !m.isGatcha);
            okButton?.Object.SetActive(m.enableOk);
            goldEffect?.SetAmount(m.value);
            goldRewardGO?.SetActive(!m.isGatcha);
            pomletRewardGO?.SetActive(m.isGatcha);
            // One frame with the banner at its hidden pose, so that the animator plays the entrance from the start.
            await Wait.NextFrame(DestroyToken);
            (m.isGatcha ? pomletRewardAnimator : goldRewardAnimator)?.SetBool(GAIN_IN, true);
            bannerSound?.Play();
            if (!m.isGatcha) BurstLater(m.value).Forget();
            await Wait.Seconds(showButtonsDelay, DestroyToken);
            m.UnblockBackKey();
            unblocked = true;
            buttonPanel?.TweenAnchoredPosition(buttonPanelInPos, 0.2f).SetEase(Ease.OutBack);
        }
        finally
        {
            // A view destroyed before its buttons came leaves no block behind.
            if (!unblocked) m.UnblockBackKey();
        }
    }

    private async Task BurstLater(int amount)
    {
        await Wait.Seconds(goldEffectDelay, DestroyToken);
        if (goldEffect is null) return;
        goldEffect.Object.SetActive(true);
        goldEffect.Launch(amount);
    }

    public void Quit() => Close(false);

    public void Double() => Close(true);

    // The first press plays the exit; a later one (the other button in the same frame) changes nothing.
    private void Close(bool doubleReward)
    {
        closeTask ??= ExitAnimation();
        model?.CompleteExecution(doubleReward);
    }

    private async Task ExitAnimation()
    {
        okButton?.Object.SetActive(false);
        doubleButton?.Object.SetActive(false);
        await Wait.Seconds(model?.hideDelay ?? 0f);
        if (!IsAlive) return;
        goldEffect?.Object.SetActive(false);
        goldRewardAnimator?.SetBool(GAIN_IN, false);
        pomletRewardAnimator?.SetBool(GAIN_IN, false);
        await Wait.Seconds(0.1f);
        if (!IsAlive) return;
        pomletRewardGO?.SetActive(false);
        activationGO?.SetActive(false);
    }
}
