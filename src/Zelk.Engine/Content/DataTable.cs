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
    private readonly Lazy<IdKeys> idKeys;

    /// <param name="fileName">The file's name in the content folder.</param>
    /// <param name="ids">Every id the file must hold, in the order entries are listed.</param>
    /// <param name="keyOf">The JSON key of an id; its text form when not given.</param>
    public DataTable(string fileName, IEnumerable<TId> ids, Func<TId, string>? keyOf = null)
    {
        FileName = fileName;
        idKeys = new Lazy<IdKeys>(new IdKeys([.. ids], keyOf));
    }

    /// <summary>
    /// A table whose ids are asked for when the file is first read, not when the table is made:
    /// whatever builds the id list (a catalogue of models and sounds) is then built beside the
    /// other files' reading instead of before all of them.
    /// </summary>
    public DataTable(string fileName, Func<IEnumerable<TId>> ids, Func<TId, string>? keyOf = null)
    {
        FileName = fileName;
        idKeys = new Lazy<IdKeys>(() => new IdKeys([.. ids()], keyOf));
    }

    public string FileName { get; }

    public IReadOnlyList<TId> Ids => idKeys.Value.Ids;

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
        // The reading is shared by every table; only the dictionary is made per id type.
        (TId[] ids, string[] keys) = (idKeys.Value.Ids, idKeys.Value.Keys);
        int before = problems.Count;
        object?[]? entries = DataTableReader.Read(FileName, keys, typeof(TEntry), folder, problems);
        if (entries is null || problems.Count != before)
        {
            return null;
        }

        var table = new Dictionary<TId, TEntry>(ids.Length);
        for (int i = 0; i < ids.Length; i++)
        {
            table.Add(ids[i], (TEntry)entries[i]!);
        }

        return problems.Count == 0 ? table : null;
    }

    private sealed class IdKeys
    {
        public IdKeys(TId[] ids, Func<TId, string>? keyOf)
        {
            Ids = ids;
            Keys = new string[ids.Length];
            for (int i = 0; i < ids.Length; i++)
            {
                Keys[i] = keyOf is null ? ids[i].ToString()! : keyOf(ids[i]);
            }
        }

        public TId[] Ids { get; }

        public string[] Keys { get; }
    }
}

/// <summary>The body of <see cref="DataTable{TId, TEntry}.Read"/>, by keys and entry type.</summary>
internal static class DataTableReader
{
    /// <summary>Each key's entry, in the keys' order (null where it was missing or broken); null when the file could not be read at all.</summary>
    public static object?[]? Read(string fileName, string[] keys, Type entryType, string folder, List<DataProblem> problems)
    {
        using JsonDocument? document = DataDocument.Open(folder, fileName, problems);
        if (document is null)
        {
            return null;
        }

        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new DataProblem(fileName, null, null, "expected an object with one entry per id"));
            return null;
        }

        foreach (JsonProperty entry in root.EnumerateObject())
        {
            if (Array.IndexOf(keys, entry.Name) < 0)
            {
                problems.Add(new DataProblem(fileName, entry.Name, null, $"unknown id (known: {string.Join(", ", keys)})"));
            }
        }

        var entries = new object?[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            string key = keys[i];
            if (!root.TryGetProperty(key, out JsonElement element))
            {
                problems.Add(new DataProblem(fileName, key, null, "missing entry"));
                continue;
            }

            entries[i] = new DataReader(fileName, key, problems).ReadObject(entryType, element, null);
        }

        return entries;
    }
}
