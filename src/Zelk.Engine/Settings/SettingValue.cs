namespace Zelk.Engine.Settings;

/// <summary>Which of the three kinds a stored setting is.</summary>
public enum SettingKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored setting: its kind and value.</summary>
internal readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String)
{
    public static SettingValue Of(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);

    public static SettingValue Of(string value) => new(SettingKind.String, 0, 0f, value);

    /// <summary>Equal down to the float's bits, so setting -0 over 0 (or a NaN) still counts as a change.</summary>
    public bool SameAs(SettingValue other) =>
        Kind == other.Kind
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(String, other.String, StringComparison.Ordinal);
}
