using System.Globalization;
using System.Text.Json;
using Zelk.Engine.Core;

namespace Zelk.Game.Services;

/// <summary>
/// Remote settings of the desktop game: the values of remote-settings.json in the config folder,
/// an object of keys to text or whole numbers. A broken file is logged and gives no values; a
/// value of the wrong kind is logged when it is read and left out.
/// </summary>
public sealed class RemoteConfig
{
    public const string FileName = "remote-settings.json";

    public static readonly RemoteConfig Empty = new(new Dictionary<string, JsonElement>(), null);

    private readonly IReadOnlyDictionary<string, JsonElement> values;
    private readonly Runtime? runtime;

    private RemoteConfig(IReadOnlyDictionary<string, JsonElement> values, Runtime? runtime)
    {
        this.values = values;
        this.runtime = runtime;
    }

    public int Count => values.Count;

    /// <summary>Reads the file now (zero cache expiry: every start reads it afresh).</summary>
    public static RemoteConfig Fetch(Runtime runtime)
    {
        if (ServiceFiles.ReadConfigObject(runtime, FileName) is not JsonElement file)
        {
            return Empty;
        }

        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty property in file.EnumerateObject())
        {
            values[property.Name] = property.Value;
        }

        runtime.Log.Info($"Remote settings: {values.Count} values from {FileName}");
        return new RemoteConfig(values, runtime);
    }

    /// <summary>The value as text (numbers as written), or null when absent or not text or a number.</summary>
    public string? GetString(string key)
    {
        if (!values.TryGetValue(key, out JsonElement value))
        {
            return null;
        }

        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return value.GetString();
            case JsonValueKind.Number:
                return value.GetRawText();
            default:
                Ignore(key, value, "text");
                return null;
        }
    }

    /// <summary>The value as a 64-bit whole number (a number or text holding one), or null when absent or not one.</summary>
    public long? GetLong(string key)
    {
        if (!values.TryGetValue(key, out JsonElement value))
        {
            return null;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long number))
        {
            return number;
        }

        if (value.ValueKind == JsonValueKind.String && long.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed))
        {
            return parsed;
        }

        Ignore(key, value, "a whole number");
        return null;
    }

    /// <summary>The value's text parsed as a 32-bit whole number, or null.</summary>
    public int? GetIntFromText(string key)
    {
        string? text = GetString(key);
        if (text is null)
        {
            return null;
        }

        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed))
        {
            return parsed;
        }

        runtime?.Log.Warning($"{FileName}: \"{key}\" should be a whole number, not \"{text}\"; ignored");
        return null;
    }

    private void Ignore(string key, JsonElement value, string expected) =>
        runtime?.Log.Warning($"{FileName}: \"{key}\" should be {expected}, not {value.GetRawText()}; ignored");
}
