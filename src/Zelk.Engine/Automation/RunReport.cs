using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;

namespace Zelk.Engine.Automation;

/// <summary>
/// The run report: one JSON object a line with the game time <c>t</c>, the <c>frame</c>, the
/// <c>event</c> name and its fields. Lines are flushed as they are written, so a crash keeps
/// everything up to it. Fields whose names start with "wall" and the "frame_times" event carry
/// wall-clock figures; everything else is a pure function of seed, flags and script.
/// </summary>
public class RunReport : IDisposable
{
    /// <summary>A report that writes nothing (runs without --report).</summary>
    public static readonly RunReport Disabled = new(null);

    private readonly TextWriter? writer;
    private readonly WriteFailureNotice failure;
    private readonly ArrayBufferWriterPool buffer = new();
    private Runtime? runtime;
    private bool broken;

    /// <param name="writer">Where the lines go; null writes nothing.</param>
    /// <param name="problems">Where a failure to write is told, once (stderr by default).</param>
    /// <param name="name">The report in the player's words, for that message.</param>
    public RunReport(TextWriter? writer, TextWriter? problems = null, string name = "the report")
    {
        this.writer = writer;
        failure = new WriteFailureNotice(name, problems);
    }

    public bool Enabled => writer is not null;

    /// <summary>Opens a report file (replacing an old one).</summary>
    public static RunReport Open(string path, TextWriter? problems = null)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        return new RunReport(stream, problems, $"the report {path}");
    }

    /// <summary>Ties the report to the runtime whose time and frame stamp each line.</summary>
    public void Attach(Runtime owner) => runtime = owner;

    public void Write(string eventName, params (string Key, object? Value)[] fields)
    {
        if (writer is null)
        {
            return;
        }

        lock (buffer)
        {
            if (broken)
            {
                return;
            }

            var output = buffer.Take();
            using (var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false }))
            {
                json.WriteStartObject();
                json.WriteNumber("t", Math.Round(runtime?.Time.TimeSinceStart ?? 0f, 4));
                json.WriteNumber("frame", runtime?.Time.FrameCount ?? 0);
                json.WriteString("event", eventName);
                foreach ((string key, object? value) in fields)
                {
                    WriteField(json, key, value);
                }

                json.WriteEndObject();
            }

            try
            {
                writer.Write(Encoding.UTF8.GetString(output.WrittenSpan));
                writer.Write('\n');
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                // A full disk costs the report, never the game.
                broken = true;
                failure.Report(e);
            }
        }
    }

    public void Dispose()
    {
        lock (buffer)
        {
            try
            {
                writer?.Dispose();
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                failure.Report(e);
            }

            broken = true;
        }

        GC.SuppressFinalize(this);
    }

    private static bool IsWriteFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    private static void WriteField(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNull(key);
                break;
            case string text:
                json.WriteString(key, text);
                break;
            case bool flag:
                json.WriteBoolean(key, flag);
                break;
            case ulong big:
                json.WriteNumber(key, big);
                break;
            case int or long or short or byte or uint:
                json.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float or double when !double.IsFinite(Convert.ToDouble(value, CultureInfo.InvariantCulture)):
                // JSON has no NaN or infinity; a broken figure must not cost the event its line.
                json.WriteNull(key);
                break;
            case float single:
                json.WriteNumber(key, Math.Round((double)single, 4));
                break;
            case double number:
                json.WriteNumber(key, Math.Round(number, 4));
                break;
            case Enum enumeration:
                json.WriteNumber(key, Convert.ToInt64(enumeration, CultureInfo.InvariantCulture));
                break;
            case IEnumerable<string> texts:
                json.WriteStartArray(key);
                foreach (string text in texts)
                {
                    json.WriteStringValue(text);
                }

                json.WriteEndArray();
                break;
            default:
                json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private sealed class ArrayBufferWriterPool
    {
        private readonly System.Buffers.ArrayBufferWriter<byte> writer = new(512);

        public System.Buffers.ArrayBufferWriter<byte> Take()
        {
            writer.Clear();
            return writer;
        }
    }
}
