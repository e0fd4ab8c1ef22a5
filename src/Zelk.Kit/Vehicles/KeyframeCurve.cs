namespace Zelk.Kit.Vehicles;

/// <summary>One key of a <see cref="KeyframeCurve"/>: a value at a time, with the slopes coming in and going out.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A designer's curve: cubic Hermite segments between keys with their own tangents, holding the
/// first and last values outside the keys. Flat tangents ease in and out of every key.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly CurveKey[] keys;

    public KeyframeCurve(params CurveKey[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key", nameof(keys));
        }

        this.keys = [.. keys.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public float Evaluate(float time)
    {
        if (float.IsNaN(time) || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        int next = 1;
        while (keys[next].Time < time)
        {
            next++;
        }

        CurveKey a = keys[next - 1];
        CurveKey b = keys[next];
        float span = b.Time - a.Time;
        if (span <= 1e-6f)
        {
            return b.Value;
        }

        float u = (time - a.Time) / span;
        float u2 = u * u;
        float u3 = u2 * u;
        return (((2f * u3) - (3f * u2) + 1f) * a.Value)
            + ((u3 - (2f * u2) + u) * a.OutTangent * span)
            + (((-2f * u3) + (3f * u2)) * b.Value)
            + ((u3 - u2) * b.InTangent * span);
    }
}
