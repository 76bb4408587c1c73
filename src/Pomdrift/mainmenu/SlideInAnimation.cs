using System.Numerics;
using engine;
using engine.ui;

namespace pomdrift.mainmenu;

/// <summary>One menu button's slide: its pivot waits out of sight to the side and slides in with a little overshoot, or back out.</summary>
public class SlideInAnimation : Component
{
    /// <summary>The rectangle that moves.</summary>
    public RectTransform? pivot;
    /// <summary>The pivot's horizontal anchored position when out.</summary>
    public float outPosition = -500f;
    public float animationDuration = 0.4f;

    protected override void OnCreate()
    {
        if (pivot is not null) pivot.AnchoredPosition = new Vector2(outPosition, 0f);
    }

    /// <summary>Slides in; completes when the slide ends, or is stopped by another.</summary>
    public Task Animate() => Slide(0f, Ease.OutBack);

    /// <summary>Slides out with the tweens' default easing.</summary>
    public Task AnimateOut() => Slide(outPosition, Tweens.DefaultEase);

    private Task Slide(float x, Ease ease)
    {
        if (pivot is null) return Task.CompletedTask;
        Tweens.Kill(pivot);
        var tween = pivot.TweenAnchoredPosition(new Vector2(x, pivot.AnchoredPosition.Y), animationDuration).SetEase(ease).SetLink(this);
        return tween.AsTask().SuppressCancellation();
    }
}
