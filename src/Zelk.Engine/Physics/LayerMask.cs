namespace Zelk.Engine.Physics;

/// <summary>
/// A set of the 32 physics layers as a bit mask: bit n stands for layer n. Converts to and from
/// int, so a query takes either.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>The layer objects are on unless told otherwise.</summary>
    public const int DefaultLayer = 0;

    /// <summary>Objects on this layer are skipped by queries that use the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int Everything = -1;

    public const int Nothing = 0;

    /// <summary>Every layer but "ignore raycast": what a query without a mask hits.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the given layer numbers (0-31); numbers out of range are left out.</summary>
    public static int GetMask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if (layer is >= 0 and <= 31)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>The mask of one layer.</summary>
    public static int Of(int layer) => layer is >= 0 and <= 31 ? 1 << layer : 0;

    public bool Contains(int layer) => Contains(Value, layer);

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | Of(layer));

    public LayerMask Without(int layer) => new(Value & ~Of(layer));

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
