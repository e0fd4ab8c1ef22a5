using System.CommandLine;
using System.Globalization;

namespace Zelk.Desktop.Launch;

/// <summary>
/// Building blocks for the launcher's flags, so that every flag answers bad input the same way.
/// A flag is declared once, with what it accepts in the player's words; that text goes both into
/// --help and into the one-line message for a bad value:
/// <code>
/// zelk-warfront: --frames "abc": expected a whole number of frames, 1 or more
/// zelk-warfront: --seconds: needs a value (a number of game seconds above 0, e.g. 1.5)
/// </code>
/// Numbers are read the same on every machine: digits and at most one point, no signs unless
/// the flag takes them, no thousands separators ("1,5" is refused, never read as 15).
/// </summary>
public static class Flags
{
    // What each value flag accepts, for the message when its value is missing.
    private static readonly Dictionary<string, Func<string>> Accepted = new(StringComparer.Ordinal);

    /// <summary>A flag that takes no value.</summary>
    public static Flag<bool> Switch(string name, string description) =>
        new(name, takesValue: false, _ => (false, false), () => new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero });

    /// <summary>A flag with one value, turned into <typeparamref name="T"/> by <paramref name="parse"/> (null: not accepted).</summary>
    /// <param name="name">The flag, with its two dashes.</param>
    /// <param name="valueName">The value's name in --help, e.g. N or FILE.</param>
    /// <param name="description">What the flag does.</param>
    /// <param name="accepts">What the value may be, e.g. "a whole number of frames, 1 or more".</param>
    /// <param name="parse">Reads the value as typed; null when it is not accepted.</param>
    public static Flag<T?> Value<T>(string name, string valueName, string description, string accepts, Func<string, T?> parse)
        where T : struct =>
        WithValue<T?>(name, valueName, () => description, () => accepts, text => parse(text) is { } value ? (true, value) : (false, null));

    /// <summary>A flag with a text value (a path, a name), checked by <paramref name="accept"/> when given.</summary>
    public static Flag<string?> Text(string name, string valueName, string description, string accepts, Func<string, bool>? accept = null) =>
        Text(name, valueName, () => description, () => accepts, accept);

    /// <summary>
    /// A flag with a text value whose texts are worked out only for --help or a message (a list of
    /// names that is slow to gather, say), checked by <paramref name="accept"/> when given.
    /// </summary>
    public static Flag<string?> Text(string name, string valueName, Func<string> description, Func<string> accepts, Func<string, bool>? accept = null) =>
        WithValue<string?>(name, valueName, description, accepts, text => (text.Length > 0 && (accept is null || accept(text)), text));

    /// <summary>The message for a value a flag does not take.</summary>
    public static string BadValue(string flag, string value, string accepts) => $"{flag} \"{value}\": expected {accepts}";

    /// <summary>The message for a flag given without its value.</summary>
    public static string MissingValue(string flag) =>
        Accepted.TryGetValue(flag, out Func<string>? accepts) ? $"{flag}: needs a value ({accepts()})" : $"{flag}: needs a value";

    private static Flag<TValue> WithValue<TValue>(string name, string valueName, Func<string> description, Func<string> accepts, Func<string, (bool Accepted, TValue Value)> read)
    {
        Accepted[name] = accepts;
        return new Flag<TValue>(name, takesValue: true, read, () =>
        {
            var option = new Option<TValue>(name)
            {
                Description = $"{description()} Takes {accepts()}.",
                HelpName = valueName,
                Arity = ArgumentArity.ExactlyOne,
            };
            option.CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
                (bool accepted, TValue value) = read(text);
                if (!accepted)
                {
                    result.AddError(BadValue(name, text, accepts()));
                }

                return value;
            };
            return option;
        });
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, digits only.</summary>
    public static long? WholeNumber(string text, long min, long max) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) && value >= min && value <= max ? value : null;

    /// <summary>A whole number from 0 to the largest 64-bit one, digits only.</summary>
    public static ulong? UnsignedWholeNumber(string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value) ? value : null;

    /// <summary>A finite number above 0 written with digits and at most one point (1, 1.5, .5).</summary>
    public static double? PositiveDecimal(string text) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) && value > 0 ? value : null;
}

/// <summary>
/// A flag as declared: its name, whether it takes a value and how a value is read. Its
/// System.CommandLine option (help text included) is made only when the full parser is needed.
/// </summary>
public abstract class Flag(string name, bool takesValue)
{
    public string Name { get; } = name;

    public bool TakesValue { get; } = takesValue;

    /// <summary>The option for the full parser, made the first time it is asked for.</summary>
    public abstract Option Option { get; }

    /// <summary>Reads a value as typed, as the option's own parser does; false when it is not accepted.</summary>
    public abstract bool TryRead(string text, out object? value);
}

/// <inheritdoc cref="Flag"/>
public sealed class Flag<T>(string name, bool takesValue, Func<string, (bool Accepted, T Value)> read, Func<Option<T>> make) : Flag(name, takesValue)
{
    private Option<T>? option;

    public override Option<T> Option => option ??= make();

    public override bool TryRead(string text, out object? value)
    {
        (bool accepted, T read1) = read(text);
        value = read1;
        return accepted;
    }
}
