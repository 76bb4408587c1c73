/*
 * Gives user-interface objects extension methods that start a tween on one of their properties.
 * Each method hands the target, a getter, a setter and the goal or strength to the shared tween
 * factory and returns the resulting tween, so the caller can configure it further. The lambdas are
 * static and receive the target as an argument, so they capture nothing and need no new closure
 * per call.
 */
using System.Numerics;

namespace engine.ui;

/// <summary>Tweens of user-interface properties: anchored position (moved, punched or shaken), alpha, fill and colour.</summary>
public static class UiTweens
{
    public static Tween TweenAlpha(this CanvasGroup g, float to, float duration) =>
        Tweens.To(g, static g => g.Alpha, static (g, v) => g.Alpha = v, to, duration);

    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Tweens.To(g, static g => g.Alpha, static (g, v) => g.Alpha = v, to, duration);

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.To(g, static g => g.Color, static (g, v) => g.Color = v, to, duration);

    public static Tween TweenFill(this Image i, float to, float duration) =>
        Tweens.To(i, static i => i.FillAmount, static (i, v) => i.FillAmount = v, to, duration);

    public static Tween TweenAnchoredPosition(this RectTransform r, Vector2 to, float duration) =>
        Tweens.To(r, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, to, duration);

    /// <summary>
    /// The punch works on three components, so the 2D position is widened with z = 0 and z is
    /// dropped on writing: a punch of (10, 0) travels as (10, 0, 0).
    /// </summary>
    public static Tween PunchAnchoredPosition(this RectTransform r, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(r, static r => new Vector3(r.AnchoredPosition, 0f),
            static (r, v) => r.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(punch, 0f), duration, vibrato, elasticity);

    /// <summary>Shakes the anchored position by up to <paramref name="strength"/> per axis, and ends where it started.</summary>
    public static Tween ShakeAnchoredPosition(this RectTransform r, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null, bool snapping = false) =>
        Tweens.Shake(r, static r => new Vector3(r.AnchoredPosition, 0f),
            static (r, v) => r.AnchoredPosition = new Vector2(v.X, v.Y), duration, new Vector3(strength, 0f), vibrato, randomness, fadeOut, seed).SetSnapping(snapping);
}
