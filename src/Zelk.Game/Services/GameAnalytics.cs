using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelk.Engine.Core;

namespace Zelk.Game.Services;

/// <summary>
/// The analytics and remote-settings service of the desktop game. Every event goes, with its
/// parameters, as one JSON line to analytics.jsonl in the data folder and as an "analytics" event
/// to the run report; nothing is sent anywhere. At start it logs the standard "app_open" event and
/// reads the remote settings file (<see cref="RemoteConfig"/>).
/// </summary>
public sealed class GameAnalytics : Behaviour
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The standard event of a started app.</summary>
    public const string AppOpenEvent = "app_open";

    /// <summary>The older events, kept once the file reaches <see cref="MaxFileBytes"/>.</summary>
    public const string OldFileName = "analytics.1.jsonl";

    private string? lastWriteFailure;

    /// <summary>Past this size the file is moved to <see cref="OldFileName"/> (replacing the older one), so the log never grows without end.</summary>
    public long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>The values fetched at start; empty until then and when the file is missing or broken.</summary>
    public RemoteConfig Remote { get; private set; } = RemoteConfig.Empty;

    public bool Started { get; private set; }

    /// <summary>Raised once the remote settings have been fetched and activated.</summary>
    public event Action<RemoteConfig>? RemoteConfigActivated;

    /// <summary>
    /// Starts the service: logs "app_open" and fetches the remote settings. Without a data folder
    /// (bare tests) events still reach the run report.
    /// </summary>
    public void StartService()
    {
        if (Started)
        {
            return;
        }

        if (Runtime.Folders is null)
        {
            Runtime.Log.Info("Analytics events go to the run report only: this run has no data folder");
        }

        Started = true;
        LogEvent(AppOpenEvent);
        Remote = RemoteConfig.Fetch(Runtime);
        RemoteConfigActivated?.Invoke(Remote);
    }

    /// <summary>Logs an event with no parameters.</summary>
    public void LogEvent(string eventName) => LogEvent(eventName, []);

    /// <summary>Logs an event with named parameters (text or numbers), kept in the given order.</summary>
    public void LogEvent(string eventName, params (string Name, object Value)[] parameters)
    {
        var fields = new (string, object?)[parameters.Length + 1];
        fields[0] = ("name", eventName);
        for (int i = 0; i < parameters.Length; i++)
        {
            fields[i + 1] = (parameters[i].Name, parameters[i].Value);
        }

        Runtime.Report.Write("analytics", fields);
        Runtime.Log.Debug($"Analytics event {eventName}");
        Append(eventName, parameters);
    }

    private void Append(string eventName, (string Name, object Value)[] parameters)
    {
        string? path = Runtime.Folders?.DataPath(FileName);
        if (path is null)
        {
            return;
        }

        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("t", Math.Round(Time.TimeSinceStart, 4));
            json.WriteString("event", eventName);
            json.WriteStartObject("params");
            foreach ((string name, object value) in parameters)
            {
                switch (value)
                {
                    case double number:
                        json.WriteNumber(name, number);
                        break;
                    case float single:
                        json.WriteNumber(name, single);
                        break;
                    case int or long:
                        json.WriteNumber(name, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        try
        {
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length >= MaxFileBytes)
            {
                File.Move(path, Path.Combine(existing.DirectoryName!, OldFileName), overwrite: true);
            }

            File.AppendAllText(path, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
            lastWriteFailure = null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Said once per distinct failure: a full disk must not fill the log too.
            if (lastWriteFailure != exception.Message)
            {
                lastWriteFailure = exception.Message;
                Runtime.Log.Warning($"Analytics events can't be written to {path}: {exception.Message}");
            }
        }
    }
}
