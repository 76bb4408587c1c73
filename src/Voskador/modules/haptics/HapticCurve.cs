namespace voskador.modules.haptics;

/// <summary>A value over the normalised duration of a vibration: keys in time order, straight lines between them.</summary>
[Serializable]
public class HapticCurve
{
    [Serializable]
    public class Key
    {
        public float time;
        public float value;
        public Key() { }
        public Key(float time, float value) { this.time = time; this.value = value; }
    }

    public List<Key> keys = new();

    public HapticCurve() { }

    public HapticCurve(params (float Time, float Value)[] points)
    {
        foreach (var (t, v) in points) keys.Add(new Key(t, v));
    }

    /// <summary>The value at a time; 0 without keys, the end values outside the keys.</summary>
    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            return span <= 0f ? b.value : a.value + (b.value - a.value) * ((time - a.time) / span);
        }
        return keys[^1].value;
    }

    /// <summary>The value at the elapsed fraction of a duration (clamped to 0..1; 0 when the duration is 0).</summary>
    public float RemapEvaluate(float elapsed, float duration) =>
        Evaluate(duration <= 0f ? 0f : Math.Clamp(elapsed / duration, 0f, 1f));
}
