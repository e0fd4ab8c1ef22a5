using Zelk.Engine.Core;

namespace Zelk.Game.UI;

/// <summary>A slider's value between its limits, as the settings screen's volume sliders hold it.</summary>
public sealed class Slider : Behaviour
{
    public float minValue;

    public float maxValue = 1f;

    private float current = 1f;

    /// <summary>The value, kept within the limits.</summary>
    public float value
    {
        get => current;
        set => current = Math.Clamp(float.IsFinite(value) ? value : minValue, minValue, Math.Max(minValue, maxValue));
    }
}
