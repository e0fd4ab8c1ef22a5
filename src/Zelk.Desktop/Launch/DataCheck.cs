using Zelk.Engine.Content;
using Zelk.Game.Content.Definitions;

namespace Zelk.Desktop.Launch;

/// <summary>
/// --check-data: reads every data file of the game as the game would and prints one line per
/// problem (file, entry, field, what is wrong), for designers and the build.
/// </summary>
public static class DataCheck
{
    public static int Run(string folder, TextWriter output)
    {
        IReadOnlyList<DataProblem> problems = GameDefinitions.Check(folder);
        foreach (DataProblem problem in problems)
        {
            output.WriteLine(problem);
        }

        if (problems.Count == 0)
        {
            output.WriteLine($"{GameDefinitions.Files.Count} data files in {folder}: all good");
            return 0;
        }

        return CommandLineParser.BadInput;
    }
}
