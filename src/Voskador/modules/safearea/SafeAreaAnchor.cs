/*
 * Keeps a panel's anchors on the safe area by turning its edges into fractions of the screen size.
 * Init subscribes to SafeAreaManager's change event and computes the anchors at once; later
 * changes arrive through the event until the component is destroyed.
 */
using System.Numerics;
using engine;
using engine.ui;

namespace voskador.modules.safearea;

/// <summary>Stretches a panel's anchors to the safe area on the chosen edges.</summary>
public class SafeAreaAnchor : Component
{
    public bool left, top, right, down;
    public RectTransform? rectTransform;

    [NonSerialized] private Action? handler;

    protected override void OnCreate() => Init();

    protected override void OnEnable() => Init();

    private void Init()
    {
        rectTransform = GetComponent<RectTransform>();
        if (rectTransform is null)
        {
            SafeAreaManager.WarnNoRect(Object);
            return;
        }
        handler ??= OnSafeAreaChanged;
        // Init runs on create and on enable; removing first keeps a single subscription.
        SafeAreaManager.OnSafeAreaChanged -= handler;
        SafeAreaManager.OnSafeAreaChanged += handler;
        OnSafeAreaChanged();
    }

    public void OnSafeAreaChanged()
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform is null) return;
        var s = UiScreen.SafeArea;
        float w = UiScreen.Width, h = UiScreen.Height;
        // With a width of 2000 and a safe area from 100 to 1900, left gives 0.05 and right 0.95.
        rectTransform.AnchorMin = new Vector2(left ? s.X / w : 0f, down ? s.Y / h : 0f);
        rectTransform.AnchorMax = new Vector2(right ? (s.X + s.Width) / w : 1f, top ? (s.Y + s.Height) / h : 1f);
    }

    protected override void OnDestroy()
    {
        if (handler is not null) SafeAreaManager.OnSafeAreaChanged -= handler;
    }

    protected override void OnCloned(Component source) => handler = null;
}
