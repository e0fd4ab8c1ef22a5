using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelk.Engine.Core;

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
    private readonly ArrayBufferWriterPool buffer = new();
    private Runtime? runtime;

    public RunReport(TextWriter? writer)
    {
        this.writer = writer;
    }

    public bool Enabled => writer is not null;

    /// <summary>Opens a report file (replacing an old one).</summary>
    public static RunReport Open(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        return new RunReport(stream);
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

            writer.Write(Encoding.UTF8.GetString(output.WrittenSpan));
            writer.Write('\n');
        }
    }

    public void Dispose()
    {
        writer?.Flush();
        writer?.Dispose();
        GC.SuppressFinalize(this);
    }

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
