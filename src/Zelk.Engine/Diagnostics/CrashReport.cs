/*
 * Turns a thrown object into the plain text of a crash report, without touching a file. Build adds
 * labelled fields, then the chain of causes, the full exception and the recent log lines to one
 * StringBuilder. CrashReporter saves the result, and calls Describe itself for stderr when no
 * report could be written.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Zelk.Engine.Diagnostics;

/// <summary>The text of a crash report: what broke, on what machine, and what led up to it.</summary>
internal static class CrashReport
{
    public static string Build(object exceptionObject, CrashContext context, DateTime utcNow, string where)
    {
        var text = new StringBuilder();
        // Null when the thrown object is not an Exception; the message then comes from its
        // ToString and the cause chain is left out.
        var exception = exceptionObject as Exception;

        text.AppendLine("Zelk Warfront crash report");
        text.AppendLine();
        Field(text, "Time (UTC)", utcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
        Field(text, "Where", where);
        Field(text, "Message", exception?.Message ?? exceptionObject.ToString() ?? "");
        Field(text, "Exception type", exceptionObject.GetType().FullName ?? exceptionObject.GetType().Name);
        Field(text, "Game version", context.GameVersion);
        Field(text, "OS", $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        Field(text, ".NET", $"{RuntimeInformation.FrameworkDescription} ({RuntimeInformation.ProcessArchitecture} process)");
        Field(text, "Command line", string.Join(' ', context.CommandLine.Select(Quote)));

        if (exception is not null)
        {
            text.AppendLine();
            text.AppendLine("Cause chain:");
            int depth = 0;
            // Follows InnerException only, so an AggregateException shows just its first cause
            // here and the others in the full text below. The outermost gets 2 spaces, its cause
            // 4.
            for (var e = exception; e is not null; e = e.InnerException, depth++)
            {
                text.Append("  ").Append(new string(' ', depth * 2)).Append(e.GetType().FullName)
                    .Append(": ").AppendLine(e.Message);
            }
        }

        text.AppendLine();
        text.AppendLine("Full exception:");
        text.AppendLine(Describe(exceptionObject));

        // A copy taken under the log's lock, so the count matches the lines listed even while
        // other threads log.
        var lines = context.Log.RecentLines();
        text.AppendLine();
        text.Append("Last ").Append(lines.Count).AppendLine(" log lines (oldest first):");
        foreach (var line in lines)
        {
            text.AppendLine(line.ToText());
        }

        return text.ToString();
    }

    /// <summary>ToString of an exception, which lists every inner exception and stack.</summary>
    public static string Describe(object exceptionObject)
    {
        try
        {
            return exceptionObject.ToString() ?? exceptionObject.GetType().FullName ?? "?";
        }
        catch (Exception e)
        {
            // A faulty ToString override must not cost us the report.
            return $"{exceptionObject.GetType().FullName} (describing it failed: {e.GetType().Name}: {e.Message})";
        }
    }

    private static void Field(StringBuilder text, string name, string value) =>
        text.Append(name).Append(": ").AppendLine(value);

    /// <summary>
    /// Quotes an empty argument or one with whitespace or quotes, so its limits stay visible in the
    /// joined line. Backslashes go first, or those added before quotes would be doubled too: C:\My
    /// Games becomes "C:\\My Games", while C:\Games stays as is.
    /// </summary>
    private static string Quote(string arg) =>
        arg.Length > 0 && !arg.Any(c => char.IsWhiteSpace(c) || c == '"' || c == '\'')
            ? arg
            : "\"" + arg.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
