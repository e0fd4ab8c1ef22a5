namespace Zelk.Engine.Animation;

/// <summary>One key of a curve: a value at a time in seconds.</summary>
public readonly record struct Key(float Time, float Value);

/// <summary>
/// A number over time, for one channel of a procedural clip: smooth keys (a cubic through each
/// key with tangents from its neighbours), a constant, or a wave. Curves are shared by clips
/// and never change once made.
/// </summary>
public sealed class Curve
{
    private readonly Key[] keys;
    private readonly float period;
    private readonly Func<float, float>? function;

    private Curve(Key[] keys, float period, Func<float, float>? function)
    {
        this.keys = keys;
        this.period = period;
        this.function = function;
    }

    /// <summary>Smooth keys. With a <paramref name="period"/> the curve wraps and its tangents run across the seam.</summary>
    public static Curve Keys(float period, params Key[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key", nameof(keys));
        }

        Key[] sorted = [.. keys.OrderBy(k => k.Time)];
        return new Curve(sorted, period, null);
    }

    /// <summary>Smooth keys that hold their first and last values outside their range.</summary>
    public static Curve Keys(params Key[] keys) => Keys(0f, keys);

    public static Curve Constant(float value) => new([new Key(0f, value)], 0f, null);

    /// <summary>mean + amplitude × sin(2π(cycles × t / length + phase)): the swing of a walk.</summary>
    public static Curve Wave(float length, float mean, float amplitude, float cycles = 1f, float phase = 0f)
    {
        float rate = MathF.Tau * cycles / MathF.Max(length, 1e-4f);
        float shift = MathF.Tau * phase;
        return new Curve([], 0f, t => mean + (amplitude * MathF.Sin((rate * t) + shift)));
    }

    public float Evaluate(float time)
    {
        if (function is not null)
        {
            return function(time);
        }

        if (keys.Length == 1)
        {
            return keys[0].Value;
        }

        if (period > 0f)
        {
            time -= MathF.Floor(time / period) * period;
        }
        else if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        else if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        int next = 0;
        while (next < keys.Length && keys[next].Time <= time)
        {
            next++;
        }

        // In a wrapping curve the segment before the first key and after the last runs across the seam.
        Key k1 = next == 0 ? Shift(keys[^1], -period) : keys[next - 1];
        Key k2 = next == keys.Length ? Shift(keys[0], period) : keys[next];
        Key k0 = Neighbour(next - 2, k1);
        Key k3 = Neighbour(next + 1, k2);

        float span = MathF.Max(k2.Time - k1.Time, 1e-6f);
        float u = (time - k1.Time) / span;
        float m1 = Slope(k0, k2) * span;
        float m2 = Slope(k1, k3) * span;
        float u2 = u * u;
        float u3 = u2 * u;
        return (((2 * u3) - (3 * u2) + 1) * k1.Value) + ((u3 - (2 * u2) + u) * m1) + (((-2 * u3) + (3 * u2)) * k2.Value) + ((u3 - u2) * m2);
    }

    private Key Neighbour(int index, Key fallback)
    {
        if (index >= 0 && index < keys.Length)
        {
            return keys[index];
        }

        if (period <= 0f)
        {
            return fallback;
        }

        return index < 0 ? Shift(keys[(index % keys.Length) + keys.Length], -period) : Shift(keys[index % keys.Length], period);
    }

    private static Key Shift(Key key, float by) => key with { Time = key.Time + by };

    private static float Slope(Key a, Key b) => b.Time - a.Time <= 1e-6f ? 0f : (b.Value - a.Value) / (b.Time - a.Time);
}
