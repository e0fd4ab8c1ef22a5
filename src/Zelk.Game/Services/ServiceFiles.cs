using System.Text.Json;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;

namespace Zelk.Game.Services;

/// <summary>
/// The small JSON files a tester drops into the config folder to steer the local services
/// (ads.json, store.json, remote-settings.json). A missing file means the defaults; a broken file
/// or a bad value is logged and left out, never fatal.
/// </summary>
internal static class ServiceFiles
{
    /// <summary>The file's top-level object, or null when it is absent, unreadable or not an object (logged).</summary>
    public static JsonElement? ReadConfigObject(Runtime runtime, string fileName)
    {
        string? path = runtime.Folders?.ConfigPath(fileName);
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                runtime.Log.Error($"{fileName}: expected an object of settings, found {document.RootElement.ValueKind}; the file is ignored");
                return null;
            }

            return document.RootElement.Clone();
        }
        catch (JsonException exception)
        {
            runtime.Log.Error($"{fileName}: not valid JSON (line {exception.LineNumber + 1}): {exception.Message}; the file is ignored");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"{fileName}: can't be read ({exception.Message}); the file is ignored");
        }

        return null;
    }

    /// <summary>A number between <paramref name="min"/> and <paramref name="max"/>, or the default with a warning when it is something else.</summary>
    public static double Number(JsonElement settings, string name, double defaultValue, double min, double max, string fileName, GameLog log)
    {
        if (!settings.TryGetProperty(name, out JsonElement value))
        {
            return defaultValue;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double number) && double.IsFinite(number) && number >= min && number <= max)
        {
            return number;
        }

        log.Warning($"{fileName}: \"{name}\" must be a number from {min} to {max}, not {value.GetRawText()}; using {defaultValue}");
        return defaultValue;
    }
}
