namespace Zelk.Game.Units;

/// <summary>The shared setting of every health bar: how long the white bar of recent damage takes to catch up.</summary>
public sealed class DurationTimeForWhiteHP
{
    /// <summary>The game's one instance.</summary>
    public static DurationTimeForWhiteHP Default { get; } = new() { DurationTime = 0.5f };

    /// <summary>Seconds.</summary>
    public float DurationTime = 0.5f;
}
