using System.Text.Json;

namespace Zelk.Engine.Serialization;

/// <summary>
/// A record's JSON could not be read: malformed text, or a value of the wrong type. The message
/// names the record type, the JSON path and the line, so a broken save can be reported clearly.
/// </summary>
public sealed class RecordFormatException : Exception
{
    public RecordFormatException(Type recordType, string reason, string? path, int? line, int? column, Exception? inner)
        : base(Describe(recordType, reason, path, line, column), inner)
    {
        RecordType = recordType;
        Reason = reason;
        JsonPath = path;
        Line = line;
        Column = column;
    }

    /// <summary>The record type that was being read.</summary>
    public Type RecordType { get; }

    /// <summary>What was wrong, without the location.</summary>
    public string Reason { get; }

    /// <summary>Where in the document, e.g. $.Hero.Weapons[2].Ammo; null when unknown.</summary>
    public string? JsonPath { get; }

    /// <summary>1-based line of the problem; null when unknown.</summary>
    public int? Line { get; }

    /// <summary>1-based column (in bytes) of the problem; null when unknown.</summary>
    public int? Column { get; }

    internal static RecordFormatException FromJson(Type recordType, JsonException e)
    {
        int? line = e.LineNumber is long l ? (int)l + 1 : null;
        int? column = e.BytePositionInLine is long c ? (int)c + 1 : null;
        return new RecordFormatException(recordType, CleanReason(e.Message), e.Path, line, column, e);
    }

    private static string Describe(Type recordType, string reason, string? path, int? line, int? column)
    {
        string where = (path, line) switch
        {
            (not null, not null) => $" at {path} (line {line}, column {column})",
            (not null, null) => $" at {path}",
            (null, not null) => $" at line {line}, column {column}",
            _ => string.Empty,
        };
        return $"Could not read {recordType.Name}{where}: {reason}";
    }

    private static string CleanReason(string message)
    {
        // System.Text.Json appends its own "Path: ... | LineNumber: ..." tail; we say it better.
        int tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        string reason = tail >= 0 ? message[..tail] : message;
        return reason.TrimEnd();
    }
}
