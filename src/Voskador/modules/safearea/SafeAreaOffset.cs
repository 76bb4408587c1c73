/*
 * Keeps an element's own position, realPosition, apart from the safe area inset added to it, so
 * the inset can be taken off and worked out anew. Init lets the manager compare first, then
 * subscribes and applies the inset; each later event repeats the restore and apply, while OnUpdate
 * takes outside moves into realPosition. Disabling restores the position and unsubscribes.
 */
using System.Numerics;
using engine;
using engine.ui;

namespace voskador.modules.safearea;

public enum OffsetX { None = 0, Left = 1, Right = 2 }

public enum OffsetY { None = 0, Top = 1, Bottom = 2 }

/// <summary>Shifts an element by the safe area's inset on one horizontal and one vertical side.</summary>
public class SafeAreaOffset : Component
{
    public OffsetX offsetX;
    public OffsetY offsetY;
    public Vector2 currentInset;
    public Vector2 realPosition;
    public bool insetApplied;
    public RectTransform? rectTransform;
    public bool forceInit;

    [NonSerialized] private Action? handler;

    protected override void OnCreate() => Init();

    protected override void OnEnable() => Init();

    private void Init()
    {
        SafeAreaManager.UpdateOrientation();
        // Must come before the insets are read: InsetRight and InsetTop use the manager's stored
        // screen size, which is zero until this call sets it.
        SafeAreaManager.UpdateSafeArea();
        rectTransform = GetComponent<RectTransform>();
        if (rectTransform is null)
        {
            SafeAreaManager.WarnNoRect(Object);
            return;
        }
        handler ??= OnSafeAreaChanged;
        SafeAreaManager.OnSafeAreaChanged -= handler;
        SafeAreaManager.OnSafeAreaChanged += handler;
        // When Init runs again with the inset still applied, realPosition is already known and is
        // kept.
        if (!insetApplied) realPosition = rectTransform.AnchoredPosition - currentInset;
        OnSafeAreaChanged();
    }

    public void OnSafeAreaChanged()
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform is null) return;
        if (!IsActiveAndEnabled) return;
        // Zeroes currentInset, so the additions below start afresh instead of piling up with each
        // event.
        Restore();
        switch (offsetX)
        {
            case OffsetX.Right: currentInset += SafeAreaManager.InsetRight; break;
            case OffsetX.Left: currentInset += SafeAreaManager.InsetLeft; break;
        }
        switch (offsetY)
        {
            case OffsetY.Bottom: currentInset += SafeAreaManager.InsetBottom; break;
            case OffsetY.Top: currentInset += SafeAreaManager.InsetTop; break;
        }
        insetApplied = true;
        // With a screen height of 2400 and a safe area of height 2266 starting at 34, Top gives
        // -100, so a real y of 20 becomes -80.
        rectTransform.AnchoredPosition = realPosition + currentInset;
        forceInit = false;
    }

    // Moves made by other code or animations while the inset is applied become the new real position.
    protected override void OnUpdate()
    {
        if (rectTransform is not null) realPosition = rectTransform.AnchoredPosition - currentInset;
    }

    protected override void OnDisable()
    {
        Restore();
        if (handler is not null) SafeAreaManager.OnSafeAreaChanged -= handler;
    }

    protected override void OnDestroy()
    {
        if (handler is not null) SafeAreaManager.OnSafeAreaChanged -= handler;
    }

    /// <summary>
    /// A handler taken over from the source would call the source; Init creates one bound to the
    /// clone.
    /// </summary>
    protected override void OnCloned(Component source) => handler = null;

    private void Restore()
    {
        if (rectTransform is null) return;
        rectTransform.AnchoredPosition = realPosition;
        insetApplied = false;
        currentInset = Vector2.Zero;
    }
}
