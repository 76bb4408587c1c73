namespace voskador.core;

public static partial class RandomUtils
{
    /// <summary>
    /// A seed of its own for one of several draws that belong to one seed, so that the draws do not move together
    /// (two ranges of the same length drawn from one seed always give the same index). Fixed forever: content that
    /// was generated from a seed depends on these exact values.
    /// </summary>
    public static int SubSeed(int seed, int stream)
    {
        unchecked
        {
            // An avalanche mix: every input bit reaches every output bit.
            uint h = (uint)seed * 0x9E3779B1u + (uint)stream * 0x85EBCA77u;
            h ^= h >> 16;
            h *= 0x85EBCA6Bu;
            h ^= h >> 13;
            h *= 0xC2B2AE35u;
            h ^= h >> 16;
            return (int)h;
        }
    }
}
