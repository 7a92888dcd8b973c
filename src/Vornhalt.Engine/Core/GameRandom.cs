using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// The random source of the game's outcome. Deterministic for a seed (xoshiro128**), so a seeded
/// headless run repeats exactly. Each thread that runs a scene has its own source; the hosts seed it.
/// Looks that vary by chance (blinks, particles, a colour or clip picked from a list) draw from
/// <see cref="Cosmetic"/> instead, so how often they draw never moves what the outcome stream gives.
/// </summary>
public static class GameRandom
{
    [ThreadStatic] private static Xoshiro? current;
    [ThreadStatic] private static Xoshiro? cosmetic;

    private static Xoshiro Source => current ??= new Xoshiro(Environment.TickCount64);

    public static void Seed(long seed)
    {
        current = new Xoshiro(seed);
        cosmetic = new Xoshiro(~seed);
    }

    /// <summary>Unseeded again, as in a fresh process (part of the engine's reset).</summary>
    internal static void Reset() => current = cosmetic = null;

    /// <summary>Uniform int in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => RangeOf(Source, minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max] (both ends reachable, as game designers expect).</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => ValueOf(Source);

    /// <summary>Uniform double in [0, 1).</summary>
    public static double NextDouble() => (((ulong)Source.NextUInt() << 21) ^ (Source.NextUInt() >> 11)) * (1.0 / (1UL << 53));

    /// <summary>The second stream, for draws that change only how things look or sound.</summary>
    public static class Cosmetic
    {
        private static Xoshiro Source => cosmetic ??= new Xoshiro(~Environment.TickCount64);

        public static int Range(int minInclusive, int maxExclusive) => RangeOf(Source, minInclusive, maxExclusive);
        public static float Range(float min, float max) => min + (max - min) * Value;
        public static float Value => ValueOf(Source);
    }

    private static int RangeOf(Xoshiro source, int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + source.NextBelow(span));
    }

    private static float ValueOf(Xoshiro source) => (source.NextUInt() >> 8) * (1f / 16777215f);

    private sealed class Xoshiro
    {
        private uint s0, s1, s2, s3;

        public Xoshiro(long seed)
        {
            ulong x = (ulong)seed;
            s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x);
            s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
            if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        }

        private static ulong SplitMix(ref ulong x)
        {
            ulong z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public uint NextUInt()
        {
            uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
            uint t = s1 << 9;
            s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
            s3 = BitOperations.RotateLeft(s3, 11);
            return result;
        }

        // Lemire's method: unbiased.
        public uint NextBelow(uint bound)
        {
            ulong m = (ulong)NextUInt() * bound;
            uint low = (uint)m;
            if (low < bound)
            {
                uint threshold = (uint)(-(int)bound) % bound;
                while (low < threshold) { m = (ulong)NextUInt() * bound; low = (uint)m; }
            }
            return (uint)(m >> 32);
        }
    }
}
