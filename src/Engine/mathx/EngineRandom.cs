namespace engine;

/// <summary>
/// The one global random generator (xoshiro128** seeded through splitmix32). Its whole state is the value
/// <see cref="State"/>, so a caller can save it, draw from a seed and put it back. The algorithm and the
/// mapping of draws must never change: generated levels depend on the exact sequence for a seed.
/// </summary>
public static class EngineRandom
{
    /// <summary>Seed used whenever a host starts, so every run begins from the same sequence.</summary>
    public const int DefaultSeed = 0;

    /// <summary>The complete generator state.</summary>
    public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);

    private static uint _s0, _s1, _s2, _s3;

    static EngineRandom()
    {
        InitState(DefaultSeed);
        EngineHost.RegisterReset(() => InitState(DefaultSeed));
    }

    /// <summary>Reads or replaces the whole state; restoring a state read earlier continues the sequence exactly from there.</summary>
    public static RandomState State
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            // An all-zero state would emit zeros for ever; it cannot come from InitState, so only a hand-made value meets it.
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0) { InitState(DefaultSeed); return; }
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    /// <summary>Re-initialises the generator from a 32-bit seed.</summary>
    public static void InitState(int seed)
    {
        uint x = unchecked((uint)seed);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float between the bounds, both included: min + (max − min) × <see cref="Value"/>.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;

    /// <summary>An integer in [min, max); min when max is not above min (nothing is drawn then).</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A point drawn uniformly inside the sphere of radius 1 (by rejection, so always from the same draws for a state).</summary>
    public static System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>The next raw 32-bit output.</summary>
    public static uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }
}
