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
