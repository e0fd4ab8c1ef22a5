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
/// goes on from the backup or from a new player's record. A file that reads but lost keys to
/// damage is copied aside byte for byte (playerDM1.damaged-&lt;UTC stamp&gt;), the lost keys are
/// filled from the backup when it is whole, and for the rest of the run saves leave the backup
/// alone, so a lossy load never replaces the last good save. A save that fails (read-only folder,
/// full disk) keeps the record in memory, says so once per distinct failure, and is tried again
/// at the next save. Temp files left by a game killed while saving are removed at the first load.
/// </remarks>
public sealed class SaveStore
{
    private string? dataDir;
    private string? lastFailure;
    private string? heldBackPath;
    private bool warnedNoFolder;
    private bool warnedNoBackup;
    private bool toldHeldBack;
    private bool keepBackup;
    private string? sweptPath;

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
            toldHeldBack = false;
            keepBackup = false;
            sweptPath = null;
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
            // A save we could not read or copy, and could not set aside: writing would destroy it.
            if (!toldHeldBack)
            {
                toldHeldBack = true;
                Runtime.Current?.Log.Error($"Your progress in this session will not be saved: the save file {path} could not be read and could not be kept aside (is its folder read-only?), and saving over it would lose it. Make the folder writable or move the file away, then start the game again.");
                Runtime.Current?.Report.Write("save_failed", ("file", path), ("reason", "the unreadable save could not be kept aside, so it is not overwritten"));
            }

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
        if (keepBackup)
        {
            // The file this run loaded had lost keys: the backup is the last whole save.
            AtomicFile.Write(path, Serialize);
            return;
        }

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
        if (path is not null && sweptPath != path)
        {
            sweptPath = path;
            RemoveStaleTempFiles(path);
        }

        if (path is null || !File.Exists(path))
        {
            return PlayerData.CreateDefault();
        }

        string reason;
        try
        {
            string text = File.ReadAllText(path);
            SaveFileContents contents = SaveFileReader.ReadChecked(text);
            return contents.IsDamaged ? RecoverDamaged(path, text, contents) : contents.Record;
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

    /// <summary>
    /// A file that read but lost keys: its bytes are kept, the lost keys come from the backup if
    /// that is whole (else a new player's values), and the backup is left alone from now on.
    /// </summary>
    private PlayerData RecoverDamaged(string path, string text, SaveFileContents contents)
    {
        string backup = path + ".bak";
        PlayerData? basis = TryReadBackup(backup, whole: true);
        if (basis is not null)
        {
            contents = SaveFileReader.ReadChecked(text, basis);
        }

        keepBackup = true;
        string keptAs = KeepCopy(path);
        string filledFrom = basis is null ? "defaults" : "backup";
        string missing = string.Join(", ", contents.MissingKeys);
        string kept = keptAs.Length > 0
            ? $"a copy of it as it was is kept as {Path.GetFileName(keptAs)}"
            : "no copy of it could be made, so it is left untouched and this session's progress will not be saved";
        string filled = basis is null ? "a new player's values" : $"the backup {Path.GetFileName(backup)}";
        Runtime.Current?.Log.Error($"The save file {path} is damaged: {missing} could not be found (found instead: {string.Join(", ", contents.UnknownKeys)}); {kept}; the missing values come from {filled}, and the backup is kept as it is.");
        Runtime.Current?.Report.Write(
            "save_recovered",
            ("file", path),
            ("kept_as", keptAs.Length > 0 ? keptAs : null),
            ("source", "damaged"),
            ("filled_from", filledFrom),
            ("missing", contents.MissingKeys),
            ("reason", $"keys lost to damage: {missing}"));
        return contents.Record;
    }

    /// <summary>Copies the file byte for byte beside itself; returns the copy's path, or "" (and holds the file back) when that fails.</summary>
    private string KeepCopy(string path) => KeepAside(path, "damaged", move: false);

    private static void RemoveStaleTempFiles(string path)
    {
        IReadOnlyList<string> removed = AtomicFile.RemoveStaleTempFiles(path);
        if (removed.Count > 0)
        {
            Runtime.Current?.Log.Info($"Removed {removed.Count} unfinished save file(s) left by a game that was stopped while saving: {string.Join(", ", removed)}");
        }
    }

    private static string FreeName(string wanted)
    {
        string name = wanted;
        for (int n = 2; File.Exists(name); n++)
        {
            name = $"{wanted}-{n}";
        }

        return name;
    }

    /// <summary>Moves the unreadable file out of the way; returns where it went, or "" when it had to stay.</summary>
    private string SetAside(string path) => KeepAside(path, "corrupt", move: true);

    /// <summary>
    /// Keeps the file as path.KIND-&lt;UTC stamp&gt;, moved or copied. When that fails the file is held
    /// back: no save this run may write over it. Returns the kept file, or "".
    /// </summary>
    private string KeepAside(string path, string kind, bool move)
    {
        string target = FreeName($"{path}.{kind}-{WallClock.FileStamp()}");
        try
        {
            if (move)
            {
                File.Move(path, target);
            }
            else
            {
                File.Copy(path, target);
            }

            return target;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            heldBackPath = path;
            return string.Empty;
        }
    }

    /// <summary>The backup when it reads (and, if <paramref name="whole"/>, lost nothing to damage itself); else null.</summary>
    private static PlayerData? TryReadBackup(string backup, bool whole = false)
    {
        try
        {
            if (!File.Exists(backup))
            {
                return null;
            }

            SaveFileContents contents = SaveFileReader.ReadChecked(File.ReadAllText(backup));
            return whole && contents.IsDamaged ? null : contents.Record;
        }
        catch (Exception e) when (e is RecordFormatException || IsFileProblem(e))
        {
            return null;
        }
    }

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
