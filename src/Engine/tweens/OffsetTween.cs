using System.Numerics;

namespace engine;

/// <summary>
/// Punch and shake: a Vector3 property swings around the value it had at the start and ends exactly on it.
/// A punch swings towards the offset and back, <c>vibrato</c> overshoots past the start with amplitudes falling
/// linearly to zero; <c>elasticity</c> (0..1) scales the swings that pass behind the start.
/// A shake visits about <c>vibrato</c> random points per second within <c>strength</c> per axis, each turned away
/// from the previous one's opposite by at most <c>randomness</c> degrees, shrinking to zero when fading out.
/// </summary>
internal sealed class OffsetTween : TweenCore
{
    [ProcessWide("a pool of finished tweens, cleared of their targets when they end")]
    private static readonly Stack<OffsetTween> Pool = new();

    private ITweenAccessor<Vector3> _accessor = null!;
    private Vector3 _start;
    private Vector3 _amount;
    private int _vibrato;
    private float _elasticity;
    private float _randomness;
    private bool _fadeOut;
    private bool _shake;
    private uint _seed;
    private Vector3[] _points = new Vector3[16];
    private int _pointCount;

    internal static OffsetTween Obtain(ITweenAccessor<Vector3> accessor, float duration)
    {
        var t = Pool.Count > 0 ? Pool.Pop() : new OffsetTween();
        t.Begin(duration);
        t._accessor = accessor;
        return t;
    }

    internal void SetPunch(Vector3 punch, int vibrato, float elasticity)
    {
        _shake = false;
        _amount = punch;
        _vibrato = Math.Max(0, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    internal void SetShake(Vector3 strength, int vibrato, float randomness, bool fadeOut, uint seed)
    {
        _shake = true;
        _amount = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _seed = seed == 0 ? 0x9E3779B9u : seed;
    }

    protected override void CaptureStart()
    {
        _start = _accessor.Get(this);
        if (_shake) BuildShakePoints();
    }

    private void BuildShakePoints()
    {
        int n = Math.Max(2, (int)MathF.Ceiling(_vibrato * Duration));
        if (_points.Length < n) _points = new Vector3[n];
        _pointCount = n;
        uint state = _seed;
        var dir = RandomUnit(ref state);
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                float angle = (Next01(ref state) * 2f - 1f) * _randomness * MathUtil.Deg2Rad;
                var axis = Vector3.Cross(dir, RandomUnit(ref state));
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, Vector3.UnitY);
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitZ;
                dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
            }
            float amplitude = _fadeOut ? 1f - (float)i / n : 1f;
            _points[i] = dir * _amount * amplitude;
        }
        _points[n - 1] = Vector3.Zero;
    }

    private static float Next01(ref uint s)
    {
        // xorshift32: cheap, allocation-free and the same on every machine.
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) * (1f / 16777216f);
    }

    private static Vector3 RandomUnit(ref uint s)
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Next01(ref s) * 2f - 1f, Next01(ref s) * 2f - 1f, Next01(ref s) * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitX;
    }

    protected override void Apply(double position, int loop)
    {
        float p = Duration > 0f ? (float)(position / Duration) : 1f;
        _accessor.Set(this, _start + Offset(Easing.Evaluate(Ease, p, Overshoot)));
    }

    private Vector3 Offset(float p)
    {
        if (p >= 1f || p <= 0f) return Vector3.Zero;
        Vector3 o;
        if (!_shake)
        {
            float s = MathF.Sin(MathF.PI * (_vibrato + 1) * p);
            if (s < 0f) s *= _elasticity;
            o = _amount * (s * (1f - p));
        }
        else
        {
            float x = p * _pointCount;
            int i = Math.Min((int)x, _pointCount - 1);
            var a = i == 0 ? Vector3.Zero : _points[i - 1];
            o = Vector3.Lerp(a, _points[i], x - i);
        }
        if (Snapping) o = new Vector3(MathF.Round(o.X), MathF.Round(o.Y), MathF.Round(o.Z));
        return o;
    }

    protected override void OnRecycle()
    {
        ClearReferences();
        _accessor = null!;
        Pool.Push(this);
    }
}
