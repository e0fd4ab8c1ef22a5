using Zelk.Engine.Automation;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Game.Progress;

namespace Zelk.Game.Tests.Support;

/// <summary>
/// A runtime whose log and run report a test can read, and the save system pointed at a fresh
/// temp data folder. Dispose to put the save system back.
/// </summary>
public class SaveFolderFixture : IDisposable
{
    private readonly StringWriter reportText = new();

    public SaveFolderFixture()
        : this(1)
    {
    }

    public SaveFolderFixture(ulong seed)
    {
        Runtime = new Runtime(seed);
        Runtime.Report = new RunReport(reportText);
        Runtime.Report.Attach(Runtime);
        Log = new LogCapture(Runtime.Log);
        SaveSystem.DataDirOverride = Folder.Path;
    }

    public TempFolder Folder { get; } = new();

    public Runtime Runtime { get; }

    public LogCapture Log { get; }

    public string SavePath => Folder.Combine("save", "playerDM1");

    public string BackupPath => SavePath + ".bak";

    /// <summary>Event names written to the run report so far.</summary>
    public string[] ReportEvents() => reportText.ToString()
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!)
        .ToArray();

    public string ReportText => reportText.ToString();

    /// <summary>Every line written to the run report so far, parsed.</summary>
    public List<System.Text.Json.JsonElement> ReportLines() => reportText.ToString()
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement.Clone())
        .ToList();

    public void WriteSave(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllText(SavePath, text);
    }

    public virtual void Dispose()
    {
        SaveSystem.DataDirOverride = null;
        Log.Dispose();
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
