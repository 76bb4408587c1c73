using System.Numerics;

namespace engine;

public readonly record struct Keyframe(float Time, float Value);

/// <summary>Keyframes of one float property of an object under the animator (its <see cref="Path"/> of child names
/// separated by '/', empty for the animator's own object). Values are interpolated linearly, or held until the
/// next key when <see cref="Stepped"/> (the default for "active").</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    internal AnimationTrack(string path, string property, Keyframe[] keys, bool stepped)
    {
        Path = path;
        Property = property;
        _keys = keys;
        Stepped = stepped;
    }

    public string Path { get; }
    public string Property { get; }
    public bool Stepped { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        if (Stepped) return k[lo].Value;
        float span = k[hi].Time - k[lo].Time;
        return span <= 0f ? k[hi].Value : k[lo].Value + (k[hi].Value - k[lo].Value) * ((time - k[lo].Time) / span);
    }
}

/// <summary>A timed set of property tracks that a state plays.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();

    public AnimationClip(string name = "Clip", float length = 0f)
    {
        Name = name;
        Length = Math.Max(0f, length);
    }

    public string Name { get; }
    /// <summary>Seconds; at least the time of the last key of any track.</summary>
    public float Length { get; private set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    internal List<AnimationTrack> TrackList => _tracks;

    public AnimationClip AddTrack(string path, string property, params Keyframe[] keys) =>
        AddTrack(path, property, property == "active", keys);

    public AnimationClip AddTrack(string path, string property, bool stepped, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(property);
        var sorted = (Keyframe[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        var track = new AnimationTrack(path, property, sorted, stepped);
        _tracks.Add(track);
        Length = Math.Max(Length, track.EndTime);
        return this;
    }
}

/// <summary>
/// Property names that clip tracks can drive. Each maps an object to a setter of one float; the setter is made
/// once per animator and track. Built in: "localPosition.x/.y/.z", "position.x/.y/.z", "localScale" (all axes),
/// "localScale.x/.y/.z", "localEulerAngles.x/.y/.z", "active" (0.5 or more is active), and for the user interface "alpha" (a canvas
/// group, else a graphic), "fillAmount" and "anchoredPosition.x/.y". Others can be registered; a factory that
/// returns null means the object has nothing to drive.
/// </summary>
public static class AnimatorBindings
{
    [ProcessWide("property binders by path, the same for every host")]
    private static readonly Dictionary<string, Func<SceneObject, Action<float>?>> Binders = new(StringComparer.Ordinal);

    static AnimatorBindings()
    {
        RegisterAxes("localPosition", static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
        RegisterAxes("position", static t => t.Position, static (t, v) => t.Position = v);
        RegisterAxes("localScale", static t => t.LocalScale, static (t, v) => t.LocalScale = v);
        RegisterAxes("localEulerAngles", static t => t.LocalEulerAngles, static (t, v) => t.LocalRotation = MathUtil.Euler(v));
        Register("localScale", static o => { var t = o.Transform; return v => t.LocalScale = new Vector3(v); });
        Register("active", static o => v => o.SetActive(v >= 0.5f));
        // The user interface's animatable properties.
        Register("alpha", static o => o.GetComponent<engine.ui.CanvasGroup>() is { } g ? v => g.Alpha = v
            : o.GetComponent<engine.ui.Graphic>() is { } gr ? v => gr.Alpha = v : null);
        Register("fillAmount", static o => o.GetComponent<engine.ui.Image>() is { } i ? v => i.FillAmount = v : null);
        Register("anchoredPosition.x", static o => o.GetComponent<engine.ui.RectTransform>() is { } r ? v => r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y) : null);
        Register("anchoredPosition.y", static o => o.GetComponent<engine.ui.RectTransform>() is { } r ? v => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v) : null);
    }

    private static void RegisterAxes(string name, Func<Transform, Vector3> get, Action<Transform, Vector3> set)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            int a = axis;
            Register(name + (a == 0 ? ".x" : a == 1 ? ".y" : ".z"), o =>
            {
                var t = o.Transform;
                return v =>
                {
                    var vec = get(t);
                    if (a == 0) vec.X = v; else if (a == 1) vec.Y = v; else vec.Z = v;
                    set(t, vec);
                };
            });
        }
    }

    /// <summary>Adds or replaces the binder of a property name.</summary>
    public static void Register(string property, Func<SceneObject, Action<float>?> binder)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(binder);
        lock (Binders) Binders[property] = binder;
    }

    public static bool IsRegistered(string property)
    {
        lock (Binders) return Binders.ContainsKey(property);
    }

    internal static Action<float>? Bind(SceneObject target, string property)
    {
        Func<SceneObject, Action<float>?>? binder;
        lock (Binders) Binders.TryGetValue(property, out binder);
        return binder?.Invoke(target);
    }
}
