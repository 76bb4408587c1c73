using engine;
using engine.ui;
using pomdrift.economy;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.rainbowday.popup;

/// <summary>
/// The popup's view: the dialog pops in over a dimmed screen with the rainbow day's texts (or those of the coming
/// one), and pops out on its confirm button. While it shows it holds the device back key, which confirms it, so
/// that one press closes the popup and nothing under it.
/// </summary>
public class RainbowDayPopupBehaviour : ModelBehaviour<RainbowDayPopup>
{
    public const float TWEEN_SECONDS = 0.1f;
    public const float DIM_ALPHA = 0.8f;

    public Text? rainbowMessage;
    public Text? rainbowConfirm;
    public SceneObject? dialogChild;
    public Button? dialogOk;
    public Image? background;
    public CanvasGroup? blockingGroup;
    public LocalizedString rainbowPopupMessage = new();
    public LocalizedString rainbowPopupConfirm = new();
    public LocalizedString rainbowPopupSoonMessage = new();
    public LocalizedString rainbowPopupSoonConfirm = new();

    [NonSerialized] private BackButton.BackAction? backAction;
    [NonSerialized] private bool hiding;

    protected override void OnCreate()
    {
        if (background is not null) background.Color = new Color(0f, 0f, 0f, 0f);
        SetBlocking(false);
        if (dialogChild is not null) dialogChild.Transform.LocalScale = System.Numerics.Vector3.Zero;
        Object.SetActive(false);
    }

    protected override void OnWireModel() => model!.OnShow += Show;

    protected override void OnUnwireModel() => model!.OnShow -= Show;

    public void Show()
    {
        hiding = false;
        Object.SetActive(true);
        bool rainbow = Economy.IsRainbowDay;
        if (rainbowMessage is not null) rainbowMessage.Value = rainbow ? rainbowPopupMessage.Value : rainbowPopupSoonMessage.Value;
        if (rainbowConfirm is not null) rainbowConfirm.Value = rainbow ? rainbowPopupConfirm.Value : rainbowPopupSoonConfirm.Value;
        if (dialogOk is not null)
        {
            dialogOk.OnClick.RemoveAllListeners();
            dialogOk.OnClick.AddListener(Hide);
        }
        dialogChild?.Transform.TweenScale(1f, TWEEN_SECONDS);
        background?.TweenColor(new Color(0f, 0f, 0f, DIM_ALPHA), TWEEN_SECONDS);
        SetBlocking(true);
        backAction ??= BackButton.Push(Confirm);
    }

    private void Confirm() => dialogOk?.Press();

    public void Hide()
    {
        if (hiding) return;
        hiding = true;
        ReleaseBackKey();
        background?.TweenColor(new Color(0f, 0f, 0f, 0f), TWEEN_SECONDS);
        if (dialogChild is null)
        {
            Hidden();
            return;
        }
        dialogChild.Transform.TweenScale(0f, TWEEN_SECONDS).OnComplete(Hidden);
    }

    private void Hidden()
    {
        SetBlocking(false);
        Object.SetActive(false);
        model?.ExecutionComplete();
    }

    private void ReleaseBackKey()
    {
        BackButton.Remove(backAction);
        backAction = null;
    }

    private void SetBlocking(bool on)
    {
        if (blockingGroup is null) return;
        blockingGroup.Interactable = on;
        blockingGroup.BlocksRaycasts = on;
    }

    // A view taken down while it shows gives the back key back and ends the showing.
    protected override void OnDestroyed()
    {
        ReleaseBackKey();
        model?.ExecutionComplete();
    }
}
