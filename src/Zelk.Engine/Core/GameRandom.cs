using System.Numerics;

namespace Zelk.Engine.Core;

/// <summary>
/// The game's one source of uniform random numbers (xoshiro256**), seeded so a run can be
/// replayed. Every method says in its name whether its upper bound can come out.
/// </summary>
public sealed class GameRandom
{
    private ulong s0;
    private ulong s1;
    private ulong s2;
    private ulong s3;

    public GameRandom(ulong seed)
    {
        Reseed(seed);
    }

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    public ulong NextUInt64()
    {
        ulong result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        ulong t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 45);
        return result;
    }

    /// <summary>An int in [min, max): max itself never comes out. Returns min when max &lt;= min.</summary>
    public int IntMinInclusiveMaxExclusive(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong range = (ulong)((long)max - min);
        return (int)(min + (long)Below(range));
    }

    /// <summary>An int in [min, max]: both ends can come out. Returns min when max &lt; min.</summary>
    public int IntMinInclusiveMaxInclusive(int min, int max)
    {
        if (max < min)
        {
            return min;
        }

        ulong range = (ulong)((long)max - min) + 1;
        return (int)(min + (long)Below(range));
    }

    /// <summary>A float in [min, max]: both ends can come out.</summary>
    public float FloatMinInclusiveMaxInclusive(float min, float max)
    {
        float unit = (NextUInt64() >> 40) / 16777215f;
        return min + ((max - min) * unit);
    }

    /// <summary>A float in [min, max): max itself never comes out.</summary>
    public float FloatMinInclusiveMaxExclusive(float min, float max)
    {
        float unit = (NextUInt64() >> 40) / 16777216f;
        float value = min + ((max - min) * unit);

        // Float rounding can land the top draws on max itself (10 to 20 does); the name promises it never comes out.
        return value < max || max <= min ? value : MathF.BitDecrement(max);
    }

    /// <summary>A float in [0, 1]: both ends can come out.</summary>
    public float Value01Inclusive() => FloatMinInclusiveMaxInclusive(0f, 1f);

    /// <summary>True with the given probability (0 never, 1 always).</summary>
    public bool Chance(float probability) => FloatMinInclusiveMaxExclusive(0f, 1f) < probability;

    /// <summary>A point uniformly inside the unit circle (XY).</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(FloatMinInclusiveMaxInclusive(-1f, 1f), FloatMinInclusiveMaxInclusive(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A point uniformly inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(FloatMinInclusiveMaxInclusive(-1f, 1f), FloatMinInclusiveMaxInclusive(-1f, 1f), FloatMinInclusiveMaxInclusive(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A uniformly random direction.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            Vector3 p = InsideUnitSphere();
            float length = p.Length();
            if (length > 1e-4f)
            {
                return p / length;
            }
        }
    }

    /// <summary>Shuffles a list in place (Fisher-Yates).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = IntMinInclusiveMaxInclusive(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // Lemire's multiply-and-reject: unbiased and branch-light.
    private ulong Below(ulong range)
    {
        ulong x = NextUInt64();
        UInt128 m = (UInt128)x * range;
        ulong low = (ulong)m;
        if (low < range)
        {
            ulong threshold = (0 - range) % range;
            while (low < threshold)
            {
                x = NextUInt64();
                m = (UInt128)x * range;
                low = (ulong)m;
            }
        }

        return (ulong)(m >> 64);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
