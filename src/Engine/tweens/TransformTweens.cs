using System.Numerics;

namespace engine;

// Shortcuts are thin forms over Tweens.To / Alpha / Punch / Shake with a target and static lambdas, so that
// starting one allocates nothing and the tween dies with its object. The user-interface shortcuts live in
// ui/UiTweens.cs. A target that is not a Component, Transform or SceneObject (a material) lives on; link such
// a tween to its owner with SetLink so it stops when the owner is destroyed.

/// <summary>Tweens of a transform: position, rotation, scale, punch and shake.</summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.To(t, static t => t.Position, static (t, v) => t.Position = v, to, duration);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.To(t, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, to, duration);

    public static Tween TweenPositionX(this Transform t, float to, float duration) =>
        Tweens.To(t, static t => t.Position.X, static (t, v) => { var p = t.Position; p.X = v; t.Position = p; }, to, duration);

    public static Tween TweenPositionY(this Transform t, float to, float duration) =>
        Tweens.To(t, static t => t.Position.Y, static (t, v) => { var p = t.Position; p.Y = v; t.Position = p; }, to, duration);

    public static Tween TweenLocalPositionX(this Transform t, float to, float duration) =>
        Tweens.To(t, static t => t.LocalPosition.X, static (t, v) => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, to, duration);

    public static Tween TweenLocalPositionY(this Transform t, float to, float duration) =>
        Tweens.To(t, static t => t.LocalPosition.Y, static (t, v) => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, to, duration);

    /// <summary>Turns the shortest way to a world rotation.</summary>
    public static Tween TweenRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.To(t, static t => t.Rotation, static (t, v) => t.Rotation = v, to, duration);

    /// <summary>Turns the shortest way to a local rotation.</summary>
    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.To(t, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, to, duration);

    /// <summary>Turns through Euler angles (degrees, each axis on its own; 0 to 360 is a full turn).</summary>
    public static Tween TweenEulerAngles(this Transform t, Vector3 to, float duration) =>
        Tweens.To(t, static t => t.EulerAngles, static (t, v) => t.Rotation = MathUtil.Euler(v), to, duration);

    public static Tween TweenLocalEulerAngles(this Transform t, Vector3 to, float duration) =>
        Tweens.To(t, static t => t.LocalEulerAngles, static (t, v) => t.LocalRotation = MathUtil.Euler(v), to, duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(t, static t => t.LocalScale, static (t, v) => t.LocalScale = v, to, duration);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tweens.Punch(t, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetSnapping(snapping);

    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(t, static t => t.LocalScale, static (t, v) => t.LocalScale = v, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler degrees.</summary>
    public static Tween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(t, static t => t.LocalEulerAngles, static (t, v) => t.LocalRotation = MathUtil.Euler(v), punch, duration, vibrato, elasticity);

    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null, bool snapping = false) =>
        Tweens.Shake(t, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut, seed).SetSnapping(snapping);

    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut, seed);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> Euler degrees per axis.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        Tweens.Shake(t, static t => t.LocalEulerAngles, static (t, v) => t.LocalRotation = MathUtil.Euler(v), duration, strength, vibrato, randomness, fadeOut, seed);

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        Tweens.Shake(t, static t => t.LocalScale, static (t, v) => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut, seed);
}
