using System.Numerics;
using engine;
using engine.ui;

namespace pomdrift.mainmenu;

/// <summary>
/// Arranges the menu's buttons for the window's shape, so that they never cover the creature: a tall window gets
/// the big Play button over the row of round buttons; a wider one a single row along the bottom with Play in its
/// middle, shrunk to the window's width when it would not fit.
/// </summary>
public sealed class MenuLayout : Component
{
    /// <summary>The Play button's place (its slot).</summary>
    public RectTransform? play;
    /// <summary>The row of round buttons.</summary>
    public RectTransform? row;
    /// <summary>The panel the two lie on, as large as the canvas.</summary>
    public RectTransform? panel;
    /// <summary>Where Play sits above the row in a tall window.</summary>
    public Vector2 tallPlayPosition = new(0f, 590f);
    public float tallRowY = 245f;
    public float wideRowY = 175f;
    /// <summary>Width over height above which the buttons go in one row.</summary>
    public float wideAspect = 0.75f;
    /// <summary>The share of the canvas's width the single row may take.</summary>
    public float wideFill = 0.94f;
    /// <summary>Where Play goes among the row's buttons in a wide window.</summary>
    public int wideIndex = 2;
    /// <summary>The logo, a little smaller and higher in a wide window, where the creature is closer to it.</summary>
    public RectTransform? logo;
    public Vector2 tallLogoPosition = new(0f, -300f);
    public Vector2 wideLogoPosition = new(0f, -215f);
    public float wideLogoScale = 0.8f;

    [NonSerialized] private int width = -1, height = -1, shown = -1;

    /// <summary>True while the buttons are in one row.</summary>
    public bool IsWide { get; private set; }

    protected override void OnStart() => Arrange();

    // A window resized, or a button of the row shown or hidden (the lucky spin's).
    protected override void OnUpdate()
    {
        if (UiScreen.Width != width || UiScreen.Height != height || ShownInRow() != shown) Arrange();
    }

    private int ShownInRow()
    {
        if (row is null) return 0;
        int count = 0;
        for (int i = 0; i < row.Transform.ChildCount; i++)
            if (row.Transform.GetChild(i).Object.ActiveSelf) count++;
        return count;
    }

    public void Arrange()
    {
        width = UiScreen.Width;
        height = UiScreen.Height;
        shown = ShownInRow();
        if (play is null || row is null || panel is null) return;
        IsWide = width > height * wideAspect;
        var layout = row.GetComponent<HorizontalLayoutGroup>();
        if (IsWide)
        {
            if (play.ParentRect != row)
            {
                play.Transform.SetParent(row.Transform, worldPositionStays: false);
                play.Transform.SiblingIndex = wideIndex;
            }
            float needed = 0f;
            int buttons = 0;
            for (int i = 0; i < row.Transform.ChildCount; i++)
            {
                var child = row.Transform.GetChild(i);
                if (!child.Object.ActiveSelf || child.Object.GetComponent<RectTransform>() is not { } rect) continue;
                needed += rect.SizeDelta.X;
                buttons++;
            }
            needed += Math.Max(0, buttons - 1) * (layout?.Spacing ?? 0f);
            row.SizeDelta = new Vector2(needed, Math.Max(row.SizeDelta.Y, play.SizeDelta.Y));
            float fit = Math.Min(1f, panel.Width * wideFill / Math.Max(needed, 1f));
            row.Scale = new Vector3(fit, fit, 1f);
            row.AnchoredPosition = new Vector2(0f, wideRowY * fit);
            if (logo is not null)
            {
                logo.AnchoredPosition = wideLogoPosition;
                logo.Scale = new Vector3(wideLogoScale, wideLogoScale, 1f);
            }
        }
        else
        {
            if (play.ParentRect != panel) play.Transform.SetParent(panel.Transform, worldPositionStays: false);
            play.AnchorMin = play.AnchorMax = new Vector2(0.5f, 0f);
            play.AnchoredPosition = tallPlayPosition;
            row.Scale = Vector3.One;
            row.AnchoredPosition = new Vector2(0f, tallRowY);
            if (logo is not null)
            {
                logo.AnchoredPosition = tallLogoPosition;
                logo.Scale = Vector3.One;
            }
        }
        layout?.ForceRebuild();
    }
}
