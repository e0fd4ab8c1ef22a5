namespace Zelk.Engine.Content;

/// <summary>
/// One thing wrong with a data file: the file, the entry and the field it is in (either may be
/// null when the problem is with the whole file or the whole entry), and what is wrong.
/// </summary>
public sealed record DataProblem(string File, string? Entry, string? Field, string Message)
{
    /// <summary>"guns.json: Pistol: BasicDamage: must be at least 0, not -5".</summary>
    public override string ToString()
    {
        string where = (Entry, Field) switch
        {
            (not null, not null) => $"{Entry}: {Field}: ",
            (not null, null) => $"{Entry}: ",
            (null, not null) => $"{Field}: ",
            _ => string.Empty,
        };
        return $"{File}: {where}{Message}";
    }
}

/// <summary>A data file could not be loaded; <see cref="Problems"/> lists everything wrong with it, one line each.</summary>
public sealed class DataFileException : Exception
{
    public DataFileException(IReadOnlyList<DataProblem> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<DataProblem> Problems { get; }
}
