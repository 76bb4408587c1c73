using System.Numerics;
using engine;
using engine.ui;

namespace pomdrift.menu.commons;

/// <summary>Keeps a skin name's marks beside its words, whatever their length: the shiny mark before, the new mark after.</summary>
public sealed class SkinNameMarks : Component
{
    public Text? name;
    public RectTransform? before;
    public RectTransform? after;
    /// <summary>Height of the new mark above the name's middle, as a share of the mark's size.</summary>
    public float afterRaise = 0.3f;

    protected override void OnLateUpdate()
    {
        if (name is null) return;
        float half = name.PreferredSize.X / 2f;
        if (before is not null) before.AnchoredPosition = new Vector2(-half + before.SizeDelta.X * 0.25f, 0f);
        if (after is not null) after.AnchoredPosition = new Vector2(half + after.SizeDelta.X * 0.45f, after.SizeDelta.Y * afterRaise);
    }
}
