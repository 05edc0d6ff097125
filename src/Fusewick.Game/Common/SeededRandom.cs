namespace Fusewick.Utility;

/// <summary>
/// The game's seeded generator: xoshiro128** 1.0 (Blackman and Vigna, 2018), its four 32-bit
/// state words filled by SplitMix64 started at the seed (as a signed 64-bit value): the first
/// SplitMix64 output gives words 0 (low half) and 1 (high half), the second gives words 2 and 3.
/// Bounded integers use Lemire's multiply-shift with rejection, floats the top 24 bits.
/// Everything is integer arithmetic spelled out here, so one seed gives the same draws on every
/// machine and runtime, which is what lets peers that share a seed lay out the same bomb.
/// Every call draws at least once.
/// </summary>
public sealed class SeededRandom
{
    uint s0, s1, s2, s3;

    public SeededRandom(int seed)
    {
        var x = (ulong)(long)seed;
        var a = SplitMix64(ref x);
        var b = SplitMix64(ref x);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        // xoshiro must not start from all zeros; SplitMix64 practically never gives that.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>Starts from raw state words (for checking against the published test vectors).</summary>
    internal SeededRandom(uint w0, uint w1, uint w2, uint w3)
    {
        (s0, s1, s2, s3) = (w0, w1, w2, w3);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>An integer in 0 .. int.MaxValue.</summary>
    public int Next() => (int)(NextUInt() >> 1);

    /// <summary>An integer in 0 .. n − 1 (0 when n is 0).</summary>
    public int Next(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        return (int)NextBelow((uint)n);
    }

    /// <summary>An integer in min .. max − 1 (min when they are equal).</summary>
    public int Next(int min, int max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(min), $"min {min} is above max {max}");
        return (int)(min + (long)NextBelow((uint)((long)max - min)));
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float between min and max (max itself is never drawn when min &lt; max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>An integer in min .. max − 1, like <see cref="Next(int, int)"/>.</summary>
    public int Range(int min, int max) => Next(min, max);

    uint NextBelow(uint bound)
    {
        var m = (ulong)NextUInt() * bound;
        var low = (uint)m;
        if (low < bound)
        {
            // Reject the few low values that would make small results more likely than others.
            var threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    static ulong SplitMix64(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));
}
