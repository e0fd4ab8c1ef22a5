using System.Text.Json;

namespace Zelk.Engine.Content;

/// <summary>A data file holding one entry (settings of one thing), read by the same strict rules as a <see cref="DataTable{TId, TEntry}"/>.</summary>
public sealed class DataRecord<TEntry>(string fileName) : IDataFile
    where TEntry : class
{
    public string FileName { get; } = fileName;

    /// <exception cref="DataFileException">Anything at all is wrong; every problem is listed.</exception>
    public TEntry Load(string folder)
    {
        var problems = new List<DataProblem>();
        return Read(folder, problems) ?? throw new DataFileException(problems);
    }

    public IReadOnlyList<DataProblem> Check(string folder)
    {
        var problems = new List<DataProblem>();
        Read(folder, problems);
        return problems;
    }

    private TEntry? Read(string folder, List<DataProblem> problems)
    {
        using JsonDocument? document = DataDocument.Open(folder, FileName, problems);
        return document is null ? null : new DataReader(FileName, null, problems).ReadObject(typeof(TEntry), document.RootElement, null) as TEntry;
    }
}
