/*
 * Reads the whole file as text, then parses it with the options DataReader shares, so comments and
 * trailing commas pass. Each failure caught here adds one problem naming the file and returns
 * null, so a null result always has its reason in the list. A returned document is disposable and
 * belongs to the caller.
 */
using System.Text.Json;

namespace Zelk.Engine.Content;

/// <summary>Opens a data file as JSON, turning a missing, unreadable or malformed file into a problem that says so.</summary>
internal static class DataDocument
{
    public static JsonDocument? Open(string folder, string fileName, List<DataProblem> problems)
    {
        string path = Path.Combine(folder, fileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exceptions caught here derive from IOException, so this catch must stay ahead
            // of the broader one.
            problems.Add(new DataProblem(fileName, null, null, $"no such file in {folder}"));
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problems.Add(new DataProblem(fileName, null, null, $"can't be read ({exception.Message})"));
            return null;
        }

        try
        {
            return JsonDocument.Parse(text, DataReader.DocumentOptions);
        }
        catch (JsonException exception)
        {
            long line = (exception.LineNumber ?? 0) + 1;
            long column = (exception.BytePositionInLine ?? 0) + 1;
            string reason = exception.Message;
            // The parser appends its own zero-based position to the message; cutting it leaves one
            // position in the report.
            int tail = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            reason = (tail >= 0 ? reason[..tail] : reason).TrimEnd(' ', '|', '.');
            problems.Add(new DataProblem(fileName, null, null, $"malformed JSON at line {line}, column {column}: {reason}"));
            return null;
        }
    }
}
