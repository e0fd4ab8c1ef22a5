using Zelk.Engine.Diagnostics;
using Zelk.Engine.IO;

namespace Zelk.Engine.Settings;

/// <summary>
/// The player's key/value settings (whole numbers, floats, strings), kept in
/// <c>settings.json</c> in the config folder. Sets only touch memory; the runtime calls
/// <see cref="FlushIfDirty"/> at the end of each frame and at quit, so a change reaches the disk
/// within a frame without every Set costing a write.
/// </summary>
/// <remarks>
/// Each key has one kind, the kind it was last set as. Reading it as another kind returns the
/// default you pass, as if the key were missing (GetFloat on an int setting does not convert).
/// Floats are kept bit for bit (-0, subnormals, infinities; every NaN reads back as NaN).
/// A broken file is moved aside with an error in the log and the game starts from defaults; a
/// failed save keeps the values in memory and is retried on the next flush.
/// </remarks>
public sealed class SettingsStore
{
    /// <summary>Name of the settings file inside the config folder.</summary>
    public const string FileName = "settings.json";

    private readonly object gate = new();
    private readonly Dictionary<string, SettingValue> values;
    private readonly GameLog log;
    private long version;
    private long savedVersion;
    private string? lastSaveFailure;
    private readonly bool peeked;

    /// <summary>Loads <c>settings.json</c> from <paramref name="configDir"/>, or starts empty.</summary>
    public SettingsStore(string configDir, GameLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(configDir);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        FilePath = Path.Combine(Path.GetFullPath(configDir), FileName);
        RemoveStaleTempFiles();
        values = Load();
    }

    private SettingsStore(string filePath, Dictionary<string, SettingValue> values)
    {
        FilePath = filePath;
        this.values = values;
        log = new GameLog();
        peeked = true;
    }

    /// <summary>
    /// What <c>settings.json</c> in <paramref name="configDir"/> holds, read without touching the
    /// folder: no leftover is removed and a broken or unreadable file reads as empty, where it is.
    /// For choices made before the game may write anything (the window's surface); it is never saved.
    /// </summary>
    public static SettingsStore Peek(string configDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(configDir);
        string path = Path.Combine(Path.GetFullPath(configDir), FileName);
        Dictionary<string, SettingValue> values;
        try
        {
            values = SettingsFile.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        }

        return new SettingsStore(path, values);
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>True when something changed since the last successful save.</summary>
    public bool IsDirty
    {
        get
        {
            lock (gate)
            {
                return version != savedVersion;
            }
        }
    }

    /// <summary>
    /// Grows with every change of a value, so a reader that derives something from the settings
    /// each frame can keep it until this moves instead of reading the keys again.
    /// </summary>
    public long Version
    {
        get
        {
            lock (gate)
            {
                return version;
            }
        }
    }

    /// <summary>Every stored key, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (gate)
            {
                return values.Keys.ToArray();
            }
        }
    }

    /// <summary>The stored whole number, or <paramref name="defaultValue"/> if missing or not an int.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out var value) ? value.Int : defaultValue;

    /// <summary>The stored float, or <paramref name="defaultValue"/> if missing or not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out var value) ? value.Float : defaultValue;

    /// <summary>The stored string, or <paramref name="defaultValue"/> if missing or not a string.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingKind.String, out var value) ? value.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    /// <summary>True when the key is stored, whatever its kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <summary>The kind the key is stored as, or null when it is not stored.</summary>
    public SettingKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var value) ? value.Kind : null;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key))
            {
                version++;
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0)
            {
                values.Clear();
                version++;
            }
        }
    }

    /// <summary>Saves if anything changed since the last successful save. True when nothing is left unsaved.</summary>
    public bool FlushIfDirty() => !IsDirty || Save();

    /// <summary>
    /// Writes every setting to the file now. On failure the error is logged (once per distinct
    /// reason, so a full disk does not flood the log every frame), the values stay in memory, and
    /// the store stays dirty so the next flush tries again. Returns whether the write succeeded.
    /// </summary>
    public bool Save()
    {
        if (peeked)
        {
            throw new InvalidOperationException("Settings read with Peek are never saved");
        }

        byte[] bytes;
        long snapshotVersion;
        lock (gate)
        {
            bytes = SettingsFile.Write(values);
            snapshotVersion = version;
        }

        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            bool firstTime;
            lock (gate)
            {
                firstTime = lastSaveFailure != e.Message;
                lastSaveFailure = e.Message;
            }

            if (firstTime)
            {
                log.Error($"Could not save settings to \"{FilePath}\": {e.Message} Keeping them in memory and trying again.", e);
            }

            return false;
        }

        bool recovered;
        lock (gate)
        {
            savedVersion = Math.Max(savedVersion, snapshotVersion);
            recovered = lastSaveFailure is not null;
            lastSaveFailure = null;
        }

        if (recovered)
        {
            log.Info($"Settings saved to \"{FilePath}\" again.");
        }

        return true;
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.SameAs(value))
            {
                return;
            }

            values[key] = value;
            version++;
        }
    }

    private void RemoveStaleTempFiles()
    {
        IReadOnlyList<string> removed = AtomicFile.RemoveStaleTempFiles(FilePath);
        if (removed.Count > 0)
        {
            log.Info($"Removed {removed.Count} unfinished settings file(s) left by a game that was stopped while saving: {string.Join(", ", removed)}");
        }
    }

    private Dictionary<string, SettingValue> Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SetAside($"it could not be read ({e.Message})", e);
        }

        try
        {
            return SettingsFile.Read(bytes);
        }
        catch (FormatException e)
        {
            return SetAside($"it is broken ({e.Message})", e);
        }
    }

    /// <summary>
    /// Keeps an unusable file under a new name so the player's old settings are never lost to
    /// the next save, and starts from defaults.
    /// </summary>
    private Dictionary<string, SettingValue> SetAside(string problem, Exception cause)
    {
        string aside = FreeName($"{FilePath}.broken-{WallClock.FileStamp()}");
        try
        {
            File.Move(FilePath, aside);
            log.Error($"Settings file \"{FilePath}\" was not used because {problem}. Moved it to \"{aside}\" and started from default settings.", cause);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(FilePath, aside);
                log.Error($"Settings file \"{FilePath}\" was not used because {problem}. Copied it to \"{aside}\" and started from default settings.", cause);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                log.Error($"Settings file \"{FilePath}\" was not used because {problem}, and it could not be moved aside to \"{aside}\" ({e.Message}). Started from default settings; the next save replaces it.", cause);
            }
        }

        return new Dictionary<string, SettingValue>(StringComparer.Ordinal);
    }

    private static string FreeName(string wanted)
    {
        string name = wanted;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++)
        {
            name = $"{wanted}-{n}";
        }

        return name;
    }
}
