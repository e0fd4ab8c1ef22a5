using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zelk.Engine.Serialization;

/// <summary>
/// Reads and writes plain game records (saves, data files) as JSON: every public field and
/// public get/set property, named exactly as declared and in declaration order (base class
/// first), enums as integers, floats that read back bit for bit (NaN, infinities and -0 too),
/// pretty-printed UTF-8.
/// </summary>
/// <remarks>
/// Reading is forgiving where that loses nothing and strict where it would: keys missing from
/// the text keep what the record's parameterless constructor set, unknown keys are skipped
/// (an older game reading a newer file), comments and trailing commas are allowed (people edit
/// these), but malformed text or a value of the wrong type raises
/// <see cref="RecordFormatException"/> naming the path and line. Properties with hand-written
/// accessors come after the fields and auto-properties of their class (their place among the
/// fields is not recorded in the compiled code). Read-only members and
/// get-only properties are not written, since they could never be read back. NaN is written as
/// "NaN", so only the standard NaN comes back, not other NaN bit patterns.
/// </remarks>
public static class RecordSerializer
{
    /// <summary>The options every record goes through; frozen, share them freely.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static string Serialize(object record, Type type) => JsonSerializer.Serialize(record, type, Options);

    /// <summary>UTF-8 bytes of the same text <see cref="Serialize{T}"/> returns.</summary>
    public static byte[] SerializeToUtf8Bytes<T>(T record) => JsonSerializer.SerializeToUtf8Bytes(record, Options);

    /// <exception cref="RecordFormatException">Malformed text, a wrong value type, or null.</exception>
    public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T));

    /// <exception cref="RecordFormatException">Malformed text, a wrong value type, or null.</exception>
    public static object Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        object? result;
        try
        {
            result = JsonSerializer.Deserialize(json, type, Options);
        }
        catch (JsonException e)
        {
            // Only problems with the text become format errors. A record type the serializer
            // cannot handle is a bug in the game and must not make a good save look broken.
            throw RecordFormatException.FromJson(type, e);
        }

        return result ?? throw new RecordFormatException(
            type, "expected an object but found null", "$", null, null, null);
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(DeclarationOrder.Apply);

        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            PropertyNameCaseInsensitive = false,
            WriteIndented = true,
            IndentSize = 2,
            NewLine = "\n",
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            RespectNullableAnnotations = true,
            // Save files are not web pages: keep names and apostrophes readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.MakeReadOnly();
        return options;
    }
}
