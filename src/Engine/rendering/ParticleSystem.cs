using System.Numerics;

namespace engine;

public enum ParticleSpace { Local, World }
public enum ParticleShape { Point, Sphere, Cone }

/// <summary>A start colour: one constant, or a random pick between two colours per particle.</summary>
public struct ParticleColor
{
    public bool RandomBetweenTwo;
    public Color Min, Max;

    public ParticleColor(Color constant) { RandomBetweenTwo = false; Min = Max = constant; }
    public ParticleColor(Color min, Color max) { RandomBetweenTwo = true; Min = min; Max = max; }

    public static implicit operator ParticleColor(Color c) => new(c);
}

/// <summary>A burst of particles at a time of each cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>
/// CPU particles in buffers allocated once for <see cref="MaxParticles"/>. Emits by rate and bursts over a cycle
/// of <see cref="Duration"/> (repeated when looping), moves particles by their velocity and gravity, and scales
/// size and colour over their life. Drawn as camera-facing quads by every camera whose mask holds the layer,
/// or onto a canvas through <see cref="AddToDrawList"/>. Uses scaled time unless <see cref="UseUnscaledTime"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, AngularVelocity;
        public Color Color;
    }

    private Particle[] _particles = new Particle[100];
    private int _count;
    private uint _rng = 0x9E3779B9u;
    private float _time;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _paused;
    private bool _stopEmitting;
    private int _maxParticles = 100;
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    private Action<IGraphicsDevice>? _canvasDraw;
    private Matrix3x2 _canvasTransform;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            value = Math.Max(1, value);
            if (value == _maxParticles) return;
            _maxParticles = value;
            Array.Resize(ref _particles, value);
            _count = Math.Min(_count, value);
        }
    }

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts of a cycle; assign an array (kept sorted by time).</summary>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set
        {
            _bursts = value is null ? Array.Empty<ParticleBurst>() : (ParticleBurst[])value.Clone();
            Array.Sort(_bursts, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 2f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.2f;
    public float StartRotationMax { get; set; }
    public float AngularVelocityMax { get; set; }

    /// <summary>Settable at run time; applies to particles emitted from then on.</summary>
    public ParticleColor StartColor { get; set; } = new(Color.White);

    /// <summary>Size multiplier at birth and at death (linear in between).</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 1f;

    /// <summary>Colour multiplier at birth and at death (linear in between).</summary>
    public Color ColorOverLifeStart { get; set; } = Color.White;
    public Color ColorOverLifeEnd { get; set; } = Color.White;

    /// <summary>Acceleration in world units per second squared (world space), e.g. (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Sphere radius, or the cone's base radius.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle of the cone around local +Z, in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Texture? Texture { get; set; } = ProceduralTextures.SoftDot;
    public bool Additive { get; set; }

    /// <summary>False for particles drawn only on a canvas.</summary>
    public bool DrawInWorld { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Seeds the generator; the same seed gives the same particles.</summary>
    public uint RandomSeed
    {
        set { _rng = value == 0 ? 0x9E3779B9u : value; }
    }

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsEmitting => _playing && !_stopEmitting;
    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsRunning => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    public void Play()
    {
        if (_paused) { _paused = false; return; }
        if (_playing && !_stopEmitting) return;
        _playing = true;
        _stopEmitting = false;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _stopEmitting = true;
        _paused = false;
        if (clear) { _count = 0; _playing = false; }
    }

    public void Pause() { if (_playing || _count > 0) _paused = true; }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected override void OnEnable()
    {
        Renderer.Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Renderer.Remove(this);

    protected override void OnUpdate() => Simulate(UseUnscaledTime ? engine.Time.UnscaledDeltaTime : engine.Time.FrameDeltaTime);

    /// <summary>Advances emission and particles by a time step (the frame callback calls it).</summary>
    public void Simulate(float dt)
    {
        if (_paused || dt <= 0f) return;
        Age(dt);
        if (!_playing || _stopEmitting)
        {
            if (_stopEmitting && _count == 0) _playing = false;
            return;
        }
        float remaining = dt;
        while (remaining > 0f)
        {
            float cycleLeft = Duration - _time;
            float step = Math.Min(remaining, Math.Max(cycleLeft, 0f));
            EmitOver(_time, step);
            _time += step;
            remaining -= step;
            if (_time >= Duration - 1e-6f)
            {
                if (!Loop) { _stopEmitting = true; if (_count == 0) _playing = false; return; }
                _time = 0f;
                _nextBurst = 0;
                if (Duration <= 0f) return;
            }
        }
    }

    private void EmitOver(float from, float step)
    {
        float to = from + step;
        while (_nextBurst < _bursts.Length && _bursts[_nextBurst].Time <= to + 1e-6f)
        {
            if (_bursts[_nextBurst].Time >= from - 1e-6f) Emit(_bursts[_nextBurst].Count);
            _nextBurst++;
        }
        _emitCarry += EmissionRate * step;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Emit(n);
    }

    private void Age(float dt)
    {
        var gravity = Gravity;
        if (SimulationSpace == ParticleSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        ref var p = ref _particles[_count++];
        Vector3 pos = Vector3.Zero, dir = Vector3.UnitZ;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnitVector();
                pos = dir * ShapeRadius * Next01();
                break;
            case ParticleShape.Cone:
                {
                    float a = ConeAngle * MathUtil.Deg2Rad * MathF.Sqrt(Next01());
                    float th = Next01() * MathF.Tau;
                    var off = new Vector2(MathF.Cos(th), MathF.Sin(th));
                    dir = new Vector3(off.X * MathF.Sin(a), off.Y * MathF.Sin(a), MathF.Cos(a));
                    pos = new Vector3(off * ShapeRadius * Next01(), 0f);
                    break;
                }
        }
        float speed = Range(StartSpeedMin, StartSpeedMax);
        var vel = dir * speed;
        if (SimulationSpace == ParticleSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        p.Position = pos;
        p.Velocity = vel;
        p.Age = 0f;
        p.Lifetime = Math.Max(1e-4f, Range(StartLifetimeMin, StartLifetimeMax));
        p.Size = Range(StartSizeMin, StartSizeMax);
        p.Rotation = Range(-StartRotationMax, StartRotationMax);
        p.AngularVelocity = Range(-AngularVelocityMax, AngularVelocityMax);
        var sc = StartColor;
        p.Color = sc.RandomBetweenTwo ? Color.LerpUnclamped(sc.Min, sc.Max, Next01()) : sc.Min;
    }

    /// <summary>Writes the live particles as world-space billboards; returns how many.</summary>
    internal int FillBillboards(ref Billboard[] buffer)
    {
        if (buffer.Length < _count) Array.Resize(ref buffer, Math.Max(_count, buffer.Length * 2));
        bool local = SimulationSpace == ParticleSpace.Local;
        var m = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        float scale = local ? MathF.Max(MathF.Abs(Transform.LossyScale.X), 1e-6f) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            buffer[i] = new Billboard
            {
                Position = local ? Vector3.Transform(p.Position, m) : p.Position,
                Size = p.Size * MathUtil.LerpUnclamped(SizeOverLifeStart, SizeOverLifeEnd, t) * scale,
                Rotation = p.Rotation,
                Color = p.Color * Color.LerpUnclamped(ColorOverLifeStart, ColorOverLifeEnd, t),
            };
        }
        return _count;
    }

    /// <summary>
    /// Adds this system to a 2D list: particle x and y (local units in local space, world units in world space)
    /// map to pixels through <paramref name="toScreen"/>; sizes scale with its x axis.
    /// </summary>
    public void AddToDrawList(DrawList2D list, Matrix3x2 toScreen)
    {
        _canvasTransform = toScreen;
        _canvasDraw ??= DrawOnCanvas;
        list.CustomDraw(_canvasDraw);
    }

    private void DrawOnCanvas(IGraphicsDevice device)
    {
        var m = _canvasTransform;
        float scale = new Vector2(m.M11, m.M12).Length();
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            float half = p.Size * MathUtil.LerpUnclamped(SizeOverLifeStart, SizeOverLifeEnd, t) * scale * 0.5f;
            var c = Vector2.Transform(new Vector2(p.Position.X, p.Position.Y), m);
            float cs = MathF.Cos(p.Rotation) * half, sn = MathF.Sin(p.Rotation) * half;
            var ax = new Vector2(cs, sn);
            var ay = new Vector2(-sn, cs);
            var color = p.Color * Color.LerpUnclamped(ColorOverLifeStart, ColorOverLifeEnd, t);
            device.DrawQuad2D(c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay, Vector2.Zero, Vector2.One, color, Texture);
        }
    }

    // xorshift32: small, seedable, and the same on every machine.
    private uint NextUInt()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return _rng = x;
    }

    private float Next01() => (NextUInt() >> 8) * (1f / 16777216f);
    private float Range(float min, float max) => min == max ? min : min + (max - min) * Next01();

    private Vector3 RandomUnitVector()
    {
        float z = Next01() * 2f - 1f, th = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(th), r * MathF.Sin(th), z);
    }
}
