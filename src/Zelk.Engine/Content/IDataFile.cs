namespace Zelk.Engine.Content;

/// <summary>One data file a game ships, so a checker can validate them all without knowing what they hold.</summary>
public interface IDataFile
{
    /// <summary>The file's name inside the content folder, e.g. "guns.json".</summary>
    string FileName { get; }

    /// <summary>Everything wrong with the file in <paramref name="folder"/>; empty when it loads.</summary>
    IReadOnlyList<DataProblem> Check(string folder);
}
