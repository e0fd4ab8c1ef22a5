/*
 * Walks a parsed JSON element alongside the settable fields of a type and builds an instance from
 * them. ReadObject matches keys to fields and passes each value to ReadValue, which converts by
 * type and calls back into ReadObject for nested classes and into itself for array items. Failures
 * go into the problem list given to the constructor, and the failing call returns null, so null
 * always means that a problem has been recorded. Reading goes on with the remaining fields, but an
 * object with any problem inside it is not returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.Content;

/// <summary>
/// Turns the JSON of one data-file entry into its typed definition, strictly: every public
/// settable property must be present (unless marked <see cref="OptionalAttribute"/>), of its
/// type, finite when it is a float and inside its <see cref="AtLeastAttribute"/> and
/// <see cref="AtMostAttribute"/> limits; a key the type does not have is a problem too, since
/// it is most often a misspelt field whose value would silently be ignored. Every problem is
/// collected, so one run names them all.
/// </summary>
/// <remarks>
/// Supported field types: bool, int, long, float, double, string, enums (written by name),
/// <see cref="Vector3"/> (an array of three numbers), <see cref="Color"/> (a text "#RRGGBB" or
/// "#RRGGBBAA"), arrays of any of these, and nested
/// classes read by the same rules. Entry types need a parameterless constructor; init-only
/// properties are fine.
/// </remarks>
internal sealed class DataReader(string file, string? entry, List<DataProblem> problems)
{
    /// <summary>
    /// Applied when the text is parsed, before a reader sees any element.
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Path is null for the entry itself and dotted for nested objects. The result is all or
    /// nothing: a half-filled instance is dropped.
    /// </summary>
    public object? ReadObject(Type type, JsonElement element, string? path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Problem(path, $"expected an object {{ ... }}, not {Describe(element)}");
            return null;
        }

        object result = Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"{type.Name} has no parameterless constructor");
        DataFields fields = DataFields.Of(type);
        // The list may already hold problems from earlier entries, so success is judged by growth
        // since this point. A nested object's problem raises the same count and so fails its
        // parents too. Nothing else may add to the list during the read.
        int before = problems.Count;
        // Names must match exactly, including case. A misspelt required field is reported twice:
        // once here as unknown, once below as missing.
        foreach (JsonProperty member in element.EnumerateObject())
        {
            if (!fields.Has(member.Name))
            {
                Problem(Join(path, member.Name), $"unknown field (known: {fields.KnownNames})");
            }
        }

        foreach (DataField field in fields.All)
        {
            string fieldPath = Join(path, field.Name);
            if (!element.TryGetProperty(field.Name, out JsonElement value))
            {
                if (!field.Optional)
                {
                    Problem(fieldPath, "missing");
                }

                // An absent optional field keeps what the constructor or initialiser gave it.
                continue;
            }

            if (ReadValue(field.Type, value, fieldPath, field) is { } read)
            {
                field.Set(result, read);
            }
        }

        return problems.Count == before ? result : null;
    }

    /// <summary>
    /// Returns the value boxed as exactly the type asked for, because DataField.Set unboxes without
    /// converting. Limits come from the field and are checked for whole and floating-point numbers,
    /// also inside arrays.
    /// </summary>
    private object? ReadValue(Type type, JsonElement value, string path, DataField limits)
    {
        // JSON null is refused for every type, optional fields included, which leaves a null
        // result free to mean failure.
        if (value.ValueKind == JsonValueKind.Null)
        {
            Problem(path, "null; give it a value");
            return null;
        }

        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? value.GetBoolean()
                : Wrong(path, "true or false", value);
        }

        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : Wrong(path, "a text in quotes", value);
        }

        if (type == typeof(int) || type == typeof(long))
        {
            // Text such as 2.5 fails TryGetInt64. 3000000000 fits a long, so an int field needs
            // the extra range test; without it the cast below would wrap.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long whole)
                || (type == typeof(int) && whole is < int.MinValue or > int.MaxValue))
            {
                return Wrong(path, "a whole number", value);
            }

            // The cast to object keeps the int boxed as an int; otherwise both branches would
            // widen to long and the setter's unboxing would throw.
            return Limited(whole, path, limits) ? (type == typeof(int) ? (object)(int)whole : whole) : null;
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (value.ValueKind != JsonValueKind.Number)
            {
                return Wrong(path, "a number", value);
            }

            double number = value.GetDouble();
            object boxed = type == typeof(float) ? (object)(float)number : number;
            // Checks run on the value as it will be stored: 1e39 is finite as a double but becomes
            // infinity as a float, so a float field rejects it. The message quotes the raw text to
            // show what was written.
            double stored = type == typeof(float) ? (float)number : number;
            if (!double.IsFinite(stored))
            {
                Problem(path, $"must be a finite number, not {value.GetRawText()}");
                return null;
            }

            return Limited(stored, path, limits) ? boxed : null;
        }

        if (type.IsEnum)
        {
            string? name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            // Enum.Parse alone would also accept numbers in quotes and comma-separated names, so
            // the text must first equal one declared name, case included.
            if (name is null || !Enum.GetNames(type).Contains(name))
            {
                Problem(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, not {Describe(value)}");
                return null;
            }

            return Enum.Parse(type, name);
        }

        if (type == typeof(Vector3))
        {
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3
                || value[0].ValueKind != JsonValueKind.Number || value[1].ValueKind != JsonValueKind.Number
                || value[2].ValueKind != JsonValueKind.Number)
            {
                return Wrong(path, "three numbers [x, y, z]", value);
            }

            var xyz = new Vector3((float)value[0].GetDouble(), (float)value[1].GetDouble(), (float)value[2].GetDouble());
            if (!float.IsFinite(xyz.X) || !float.IsFinite(xyz.Y) || !float.IsFinite(xyz.Z))
            {
                Problem(path, "must hold finite numbers");
                return null;
            }

            return xyz;
        }

        if (type == typeof(Color))
        {
            string? hex = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            if (hex is null || !hex.StartsWith('#'))
            {
                return Wrong(path, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", value);
            }

            // A bad digit or length that FromHex reports as a FormatException becomes an ordinary
            // problem, and reading continues.
            try
            {
                return Color.FromHex(hex);
            }
            catch (FormatException)
            {
                return Wrong(path, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", value);
            }
        }

        if (type.IsArray)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                return Wrong(path, "a list [ ... ]", value);
            }

            Type item = type.GetElementType()!;
            int length = value.GetArrayLength();
            var array = Array.CreateInstance(item, length);
            bool good = true;
            // A bad item does not stop the loop, so each one is reported under its index: with a
            // minimum of 0, [3, -1] gives a problem at path[1]. An empty list gives an empty
            // array.
            for (int i = 0; i < length; i++)
            {
                object? read = ReadValue(item, value[i], $"{path}[{i}]", limits);
                good &= read is not null;
                if (read is not null)
                {
                    array.SetValue(read, i);
                }
            }

            return good ? array : null;
        }

        // Strings and arrays are classes as well, so this test has to come after theirs.
        if (type.IsClass)
        {
            return ReadObject(type, value, path);
        }

        // An unsupported property type is a mistake in the entry type, not in the data, so it
        // throws instead of adding a problem.
        throw new NotSupportedException($"{file}: field {path} has type {type.Name}, which data files cannot hold");
    }

    /// <summary>
    /// Both bounds are inclusive, and a bound the field lacks is skipped.
    /// </summary>
    private bool Limited(double number, string path, DataField field)
    {
        if (field.AtLeast is { } low && number < low)
        {
            Problem(path, $"must be at least {Format(low)}, not {Format(number)}");
            return false;
        }

        if (field.AtMost is { } high && number > high)
        {
            Problem(path, $"must be at most {Format(high)}, not {Format(number)}");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Returns null so that callers can report and fail in a single expression.
    /// </summary>
    private object? Wrong(string path, string expected, JsonElement value)
    {
        Problem(path, $"expected {expected}, not {Describe(value)}");
        return null;
    }

    private void Problem(string? path, string message) => problems.Add(new DataProblem(file, entry, path, message));

    private static string Join(string? path, string name) => path is null ? name : $"{path}.{name}";

    /// <summary>
    /// The invariant culture keeps a decimal point in messages whatever the machine's regional
    /// settings.
    /// </summary>
    private static string Format(double number) => number.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Objects and lists are named, not quoted, since their text can be long. Raw text keeps the
    /// quotes, so "5" and 5 look different in a message.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => value.GetRawText(),
    };
}
