/*
 * Converts a dictionary of typed settings to indented UTF-8 JSON and back. Writing sends the whole
 * dictionary through one section writer per kind, which picks out and sorts its own entries.
 * Reading parses the bytes into a document, sends each recognised section through the reader for
 * its kind, and merges the results into one dictionary keyed by setting name. Problems with the
 * content surface as a FormatException, and no partial dictionary is returned. Nothing is held
 * between calls.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zelk.Engine.Settings;

/// <summary>
/// The text form of the settings file: one object per kind, keys sorted, so a person can read
/// and edit it and a diff between two saves shows only what changed.
/// <code>
/// { "int": { "Quality": 2 }, "float": { "MusicVolume": 0.5 }, "string": { "Language": "en" } }
/// </code>
/// </summary>
internal static class SettingsFile
{
    /// <summary>
    /// These names are the stored format: writing emits them and reading matches them
    /// case-sensitively. After a rename, sections already on disk would count as unknown and be
    /// skipped.
    /// </summary>
    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    /// <summary>
    /// A kind with no settings still gets its section, as an empty object, so the three sections
    /// appear in the same order in each output.
    /// </summary>
    public static byte[] Write(IReadOnlyDictionary<string, SettingValue> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            writer.WriteStartObject();
            WriteSection(writer, IntSection, values, SettingKind.Int);
            WriteSection(writer, FloatSection, values, SettingKind.Float);
            WriteSection(writer, StringSection, values, SettingKind.String);
            writer.WriteEndObject();
        }

        // The inner using block has ended by now, so the writer has flushed its text into the
        // buffer and the newline lands after the closing brace.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Parses the file; throws <see cref="FormatException"/> saying what is wrong, whatever the bytes.</summary>
    public static Dictionary<string, SettingValue> Read(ReadOnlyMemory<byte> utf8)
    {
        try
        {
            return ReadDocument(utf8);
        }
        catch (InvalidOperationException e)
        {
            // The reader checks the text of names and strings only when they are turned into
            // .NET strings: bytes that are not UTF-8, or an escaped half of a surrogate pair.
            throw new FormatException($"a name or text in it is not valid UTF-8 ({e.Message})", e);
        }
    }

    /// <summary>
    /// Raises FormatException itself for bad syntax, structure or values, but lets the
    /// InvalidOperationException from decoding a name or string escape to Read, which converts it.
    /// </summary>
    private static Dictionary<string, SettingValue> ReadDocument(ReadOnlyMemory<byte> utf8)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            // The parser appends its position to the message, as in "... LineNumber: 0 |
            // BytePositionInLine: 5". The cut keeps the reason alone, and the inner exception
            // still carries the position.
            int tail = e.Message.IndexOf(" LineNumber", StringComparison.Ordinal);
            throw new FormatException(tail >= 0 ? e.Message[..tail].TrimEnd(' ', '|') : e.Message, e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"expected an object at the top, found {Describe(root.ValueKind)}");
            }

            // One dictionary serves all sections, which lets ReadSection notice a name already
            // taken by another kind. Keys compare ordinally, so "Volume" and "volume" are two
            // settings.
            var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                SettingKind? kind = section.Name switch
                {
                    IntSection => SettingKind.Int,
                    FloatSection => SettingKind.Float,
                    StringSection => SettingKind.String,
                    _ => null, // From a newer game; not ours to judge.
                };
                if (kind is { } k)
                {
                    ReadSection(section, k, values);
                }
            }

            return values;
        }
    }

    private static void WriteSection(
        Utf8JsonWriter writer, string name, IReadOnlyDictionary<string, SettingValue> values, SettingKind kind)
    {
        writer.WriteStartObject(name);
        // Ordinal order does not depend on the machine's culture, and puts "Zoom" before "aim".
        foreach (var (key, value) in values.Where(v => v.Value.Kind == kind).OrderBy(v => v.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case SettingKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                // JSON has no number for NaN or the infinities, and WriteNumber throws on them.
                // These two cases must therefore stay above the plain Float case; ReadFloat
                // accepts the same three spellings.
                case SettingKind.Float when float.IsNaN(value.Float):
                    writer.WriteString(key, "NaN");
                    break;
                case SettingKind.Float when float.IsInfinity(value.Float):
                    writer.WriteString(key, value.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                case SettingKind.Float:
                    // The shortest text that parses back to the same float, -0 included.
                    writer.WriteNumber(key, value.Float);
                    break;
                default:
                    writer.WriteString(key, value.String);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    private static void ReadSection(JsonProperty section, SettingKind kind, Dictionary<string, SettingValue> values)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"\"{section.Name}\" should be an object, found {Describe(section.Value.ValueKind)}");
        }

        foreach (var entry in section.Value.EnumerateObject())
        {
            var value = kind switch
            {
                SettingKind.Int => ReadInt(section.Name, entry),
                SettingKind.Float => ReadFloat(section.Name, entry),
                _ => ReadString(section.Name, entry),
            };

            // A repeat within one kind is allowed and the last value wins: "A": 1 then "A": 2
            // under "int" gives 2. The same name under "int" and "float" is refused, since a
            // setting has just one kind.
            if (values.TryGetValue(entry.Name, out var earlier) && earlier.Kind != kind)
            {
                throw new FormatException(
                    $"\"{entry.Name}\" is stored both as {earlier.Kind.ToString().ToLowerInvariant()} and as {section.Name}");
            }

            values[entry.Name] = value;
        }
    }

    /// <summary>
    /// Refuses 2.5, the quoted "2", and 2147483648, which is one past the largest int.
    /// </summary>
    private static SettingValue ReadInt(string section, JsonProperty entry) =>
        entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int value)
            ? SettingValue.Of(value)
            : throw WrongValue(section, entry, "a whole number");

    private static SettingValue ReadFloat(string section, JsonProperty entry)
    {
        var element = entry.Value;
        // An oversized number such as 1e40 can parse as infinity, so the finite check sends it on
        // to the error. Infinity is accepted only when spelled out as a string.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float number) && float.IsFinite(number))
        {
            return SettingValue.Of(number);
        }

        if (element.ValueKind == JsonValueKind.String)
        {
            switch (element.GetString())
            {
                case "NaN":
                    return SettingValue.Of(float.NaN);
                case "Infinity":
                    return SettingValue.Of(float.PositiveInfinity);
                case "-Infinity":
                    return SettingValue.Of(float.NegativeInfinity);
            }
        }

        throw WrongValue(section, entry, "a number");
    }

    private static SettingValue ReadString(string section, JsonProperty entry) =>
        entry.Value.ValueKind == JsonValueKind.String
            ? SettingValue.Of(entry.Value.GetString()!)
            : throw WrongValue(section, entry, "a string");

    /// <summary>
    /// Returns the exception for the caller to throw, quoting the value as it stands in the text:
    /// "int"."Quality" should be a whole number, found 2.5.
    /// </summary>
    private static FormatException WrongValue(string section, JsonProperty entry, string expected) =>
        new($"\"{section}\".\"{entry.Name}\" should be {expected}, found {entry.Value.GetRawText()}");

    /// <summary>
    /// Both callers have already ruled out an object, so that kind needs no wording here.
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
