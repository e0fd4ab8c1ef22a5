using System.Text.Json;

namespace Zelk.Engine.Content;

/// <summary>
/// A data file of one entry per id: a JSON object whose keys are the ids and whose values are
/// entries read by the strict rules of <see cref="DataReader"/>. Every expected id must have
/// its entry and no other key may appear, so a renamed or forgotten entry is caught at load.
/// </summary>
/// <example>
/// <code>
/// public static readonly DataTable&lt;EGun, GunStats&gt; File = new("guns.json", GunIds);
/// IReadOnlyDictionary&lt;EGun, GunStats&gt; stats = File.Load(contentFolder);
/// </code>
/// </example>
public sealed class DataTable<TId, TEntry> : IDataFile
    where TId : notnull
    where TEntry : class
{
    private readonly TId[] ids;
    private readonly Func<TId, string> keyOf;

    /// <param name="fileName">The file's name in the content folder.</param>
    /// <param name="ids">Every id the file must hold, in the order entries are listed.</param>
    /// <param name="keyOf">The JSON key of an id; its text form when not given.</param>
    public DataTable(string fileName, IEnumerable<TId> ids, Func<TId, string>? keyOf = null)
    {
        FileName = fileName;
        this.ids = ids.ToArray();
        this.keyOf = keyOf ?? (id => id.ToString()!);
    }

    public string FileName { get; }

    public IReadOnlyList<TId> Ids => ids;

    /// <summary>Reads and checks the file in <paramref name="folder"/>.</summary>
    /// <exception cref="DataFileException">Anything at all is wrong; every problem is listed.</exception>
    public IReadOnlyDictionary<TId, TEntry> Load(string folder)
    {
        var problems = new List<DataProblem>();
        IReadOnlyDictionary<TId, TEntry>? table = Read(folder, problems);
        return table ?? throw new DataFileException(problems);
    }

    public IReadOnlyList<DataProblem> Check(string folder)
    {
        var problems = new List<DataProblem>();
        Read(folder, problems);
        return problems;
    }

    /// <summary>
    /// Reads and checks the file once: its problems go into <paramref name="problems"/>, and the
    /// table comes back only when it had none (for checking and loading in one pass).
    /// </summary>
    public IReadOnlyDictionary<TId, TEntry>? Read(string folder, List<DataProblem> problems)
    {
        using JsonDocument? document = DataDocument.Open(folder, FileName, problems);
        if (document is null)
        {
            return null;
        }

        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new DataProblem(FileName, null, null, "expected an object with one entry per id"));
            return null;
        }

        var keys = ids.Select(keyOf).ToArray();
        foreach (JsonProperty entry in root.EnumerateObject())
        {
            if (!keys.Contains(entry.Name))
            {
                problems.Add(new DataProblem(FileName, entry.Name, null, $"unknown id (known: {string.Join(", ", keys)})"));
            }
        }

        var table = new Dictionary<TId, TEntry>();
        foreach (TId id in ids)
        {
            string key = keyOf(id);
            if (!root.TryGetProperty(key, out JsonElement element))
            {
                problems.Add(new DataProblem(FileName, key, null, "missing entry"));
                continue;
            }

            if (new DataReader(FileName, key, problems).ReadObject(typeof(TEntry), element, null) is TEntry read)
            {
                table.Add(id, read);
            }
        }

        return problems.Count == 0 ? table : null;
    }
}
