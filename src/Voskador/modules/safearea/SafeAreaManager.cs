using System.Numerics;
using engine;
using engine.ui;

namespace voskador.modules.safearea;

/// <summary>The screen's orientation as the safe area sees it.</summary>
public enum ScreenOrientation { Unknown = 0, Portrait = 1, LandscapeLeft = 3 }

/// <summary>
/// Remembers the last safe area, screen size and orientation it saw and announces changes. Nothing polls:
/// a waking or enabled <see cref="SafeAreaOffset"/> asks it to compare.
/// </summary>
public static class SafeAreaManager
{
    public const string LOG_TAG = "SAFE AREA";

    private static ScreenOrientation currentOrientation;
    private static Rect safeArea;
    private static Action? onSafeAreaChanged;

    static SafeAreaManager() => EngineHost.RegisterReset(() =>
    {
        currentOrientation = ScreenOrientation.Unknown;
        safeArea = default;
        ScreenWidth = 0;
        ScreenHeight = 0;
        onSafeAreaChanged = null;
    });

    public static event Action? OnSafeAreaChanged
    {
        add
        {
            Action? seen, next;
            do { seen = onSafeAreaChanged; next = (Action?)Delegate.Combine(seen, value); }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref onSafeAreaChanged, next, seen), seen));
        }
        remove
        {
            Action? seen, next;
            do { seen = onSafeAreaChanged; next = (Action?)Delegate.Remove(seen, value); }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref onSafeAreaChanged, next, seen), seen));
        }
    }

    public static int ScreenWidth { get; private set; }
    public static int ScreenHeight { get; private set; }

    /// <summary>The engine's safe area now (not the one last seen).</summary>
    public static Rect SafeArea => UiScreen.SafeArea;

    /// <summary>The engine's orientation now.</summary>
    public static ScreenOrientation EngineOrientation => UiScreen.IsPortrait ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    public static ScreenOrientation ScreenOrientation
    {
        get => currentOrientation;
        set
        {
            if (value == currentOrientation) return;
            currentOrientation = value;
            onSafeAreaChanged?.Invoke();
        }
    }

    public static Vector2 InsetLeft => new(SafeArea.X, 0f);

    public static Vector2 InsetBottom => new(0f, SafeArea.Y);

    // The right and top insets mix the size last seen with the live safe area.
    public static Vector2 InsetRight
    {
        get { var s = SafeArea; return new Vector2(-(ScreenWidth - s.Width - s.X), 0f); }
    }

    public static Vector2 InsetTop
    {
        get { var s = SafeArea; return new Vector2(0f, -(ScreenHeight - s.Height - s.Y)); }
    }

    public static void UpdateOrientation()
    {
        var o = EngineOrientation;
        if (o != currentOrientation) ScreenOrientation = o;
    }

    public static void UpdateSafeArea()
    {
        var s = SafeArea;
        if (safeArea == s && ScreenWidth == UiScreen.Width && ScreenHeight == UiScreen.Height) return;
        ScreenWidth = UiScreen.Width;
        ScreenHeight = UiScreen.Height;
        safeArea = s;
        onSafeAreaChanged?.Invoke();
    }

    internal static void WarnNoRect(SceneObject obj) =>
        voskador.core.Vosklogger.Warn(LOG_TAG, "CANNOT APPLY SAFE AREA, NO RECT TRANSFORM FOUND ON " + obj.Name);
}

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
        rectTransform.AnchorMin = new Vector2(left ? s.X / w : 0f, down ? s.Y / h : 0f);
        rectTransform.AnchorMax = new Vector2(right ? (s.X + s.Width) / w : 1f, top ? (s.Y + s.Height) / h : 1f);
    }

    protected override void OnDestroy()
    {
        if (handler is not null) SafeAreaManager.OnSafeAreaChanged -= handler;
    }

    protected override void OnCloned(Component source) => handler = null;
}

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
        if (!insetApplied) realPosition = rectTransform.AnchoredPosition - currentInset;
        OnSafeAreaChanged();
    }

    public void OnSafeAreaChanged()
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform is null) return;
        if (!IsActiveAndEnabled) return;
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

    protected override void OnCloned(Component source) => handler = null;

    private void Restore()
    {
        if (rectTransform is null) return;
        rectTransform.AnchoredPosition = realPosition;
        insetApplied = false;
        currentInset = Vector2.Zero;
    }
}
