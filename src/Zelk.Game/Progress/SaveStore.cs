using System.Security;
using System.Text.Json;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.IO;
using Zelk.Engine.Serialization;

namespace Zelk.Game.Progress;

/// <summary>
/// One run's save file: keeps the player record in save/playerDM1 in the data folder, written
/// whole after every change and read once per load of the gameplay scene. The game reaches it
/// through <see cref="SaveSystem"/>.
/// </summary>
/// <remarks>
/// A save never leaves a half-written file: it goes to a temp file that reaches the disk and is
/// then renamed over the old one, and the file it replaces is kept as playerDM1.bak. A file that
/// cannot be read is moved aside (playerDM1.corrupt-&lt;UTC stamp&gt;), never overwritten, and the game
/// goes on from the backup or from a new player's record. A save that fails (read-only folder,
/// full disk) keeps the record in memory, says so once per distinct failure, and is tried again
/// at the next save.
/// </remarks>
public sealed class SaveStore
{
    private string? dataDir;
    private string? lastFailure;
    private string? heldBackPath;
    private bool warnedNoFolder;
    private bool warnedNoBackup;

    /// <summary>
    /// Uses this data folder instead of the running game's (tests, tools). Setting it forgets
    /// any remembered failure.
    /// </summary>
    public string? DataDirOverride
    {
        get => dataDir;
        set
        {
            dataDir = value;
            lastFailure = null;
            heldBackPath = null;
            warnedNoFolder = false;
            warnedNoBackup = false;
        }
    }

    /// <summary>The save file, or null when the game has no data folder (bare tests).</summary>
    public string? FilePath
    {
        get
        {
            string name = SaveSystem.fileName.TrimStart('/');
            if (dataDir is not null)
            {
                return Path.Combine(dataDir, SaveSystem.FolderName, name);
            }

            return Runtime.Current?.Folders?.DataPath(SaveSystem.FolderName, name);
        }
    }

    /// <summary>The previous good save, kept beside the file.</summary>
    public string? BackupPath => FilePath is string path ? path + ".bak" : null;

    /// <summary>
    /// Writes the whole record. A failure is logged (once until it changes) and the record stays
    /// in memory; the old file is left as it was.
    /// </summary>
    public void SavePlayer(PlayerData playerData)
    {
        string? path = FilePath;
        if (path is null)
        {
            if (!warnedNoFolder)
            {
                warnedNoFolder = true;
                Runtime.Current?.Log.Warning("No data folder: the player's progress is kept in memory only");
            }

            return;
        }

        if (heldBackPath == path)
        {
            // An unreadable save we could not set aside: writing would destroy it.
            return;
        }

        try
        {
            Write(path, playerData);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            string failure = $"{e.GetType().Name}: {e.Message}";
            if (failure != lastFailure)
            {
                lastFailure = failure;
                Runtime.Current?.Log.Error($"Could not save the player's progress to {path}: {e.Message}. The progress is kept in memory and saving is tried again at the next change.");
                Runtime.Current?.Report.Write("save_failed", ("file", path), ("reason", e.Message));
            }

            return;
        }

        if (lastFailure is not null)
        {
            lastFailure = null;
            Runtime.Current?.Log.Info($"Saving the player's progress to {path} works again");
        }
    }

    private void Write(string path, PlayerData playerData)
    {
        void Serialize(Stream stream) => JsonSerializer.Serialize(stream, playerData, RecordSerializer.Options);
        try
        {
            AtomicFile.Write(path, Serialize, path + ".bak");
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // The progress matters more than its backup: if only the backup is in the way, save
            // without it. When the save itself fails, this second try fails the same way.
            AtomicFile.Write(path, Serialize);
            if (!warnedNoBackup)
            {
                warnedNoBackup = true;
                Runtime.Current?.Log.Warning($"Could not keep the previous save as {path}.bak: {e.Message}. Saving without a backup.");
            }
        }
    }

    /// <summary>
    /// The saved record; a new player's record when there is no file. An unreadable file is moved
    /// aside and the backup (or a new player's record) is returned instead.
    /// </summary>
    public PlayerData LoadPlayer()
    {
        string? path = FilePath;
        if (path is null || !File.Exists(path))
        {
            return PlayerData.CreateDefault();
        }

        string reason;
        try
        {
            return SaveFileReader.Read(File.ReadAllText(path));
        }
        catch (RecordFormatException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            reason = $"could not read the file: {e.Message}";
        }

        return Recover(path, reason);
    }

    private PlayerData Recover(string path, string reason)
    {
        string keptAs = SetAside(path);
        PlayerData? fromBackup = TryReadBackup(path + ".bak");
        string source = fromBackup is null ? "defaults" : "backup";
        string continuesFrom = fromBackup is null ? "a new player's record" : "the backup " + Path.GetFileName(path) + ".bak";
        string kept = keptAs.Length > 0
            ? $"it was kept as {Path.GetFileName(keptAs)}"
            : "it could not be set aside, so it is left untouched and this session's progress will not be saved";

        Runtime.Current?.Log.Error($"The save file {path} could not be read ({reason}); {kept}; the game continues from {continuesFrom}.");
        Runtime.Current?.Report.Write(
            "save_recovered",
            ("file", path),
            ("kept_as", keptAs.Length > 0 ? keptAs : null),
            ("source", source),
            ("reason", reason));
        return fromBackup ?? PlayerData.CreateDefault();
    }

    /// <summary>Moves the unreadable file out of the way; returns where it went, or "" when it had to stay.</summary>
    private string SetAside(string path)
    {
        string target = $"{path}.corrupt-{WallClock.FileStamp()}";
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{path}.corrupt-{WallClock.FileStamp()}-{n}";
        }

        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            heldBackPath = path;
            return string.Empty;
        }
    }

    private PlayerData? TryReadBackup(string backup)
    {
        try
        {
            return File.Exists(backup) ? SaveFileReader.Read(File.ReadAllText(backup)) : null;
        }
        catch (Exception e) when (e is RecordFormatException || IsFileProblem(e))
        {
            return null;
        }
    }

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
