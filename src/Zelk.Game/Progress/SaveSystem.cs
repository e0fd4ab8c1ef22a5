using Zelk.Engine.Serialization;
using Zelk.Game.Flow;

namespace Zelk.Game.Progress;

/// <summary>
/// The save file of the running game (see <see cref="SaveStore"/> for how it is kept safe): the
/// operations the game calls, each a front over the save store of the current run.
/// </summary>
public static class SaveSystem
{
    /// <summary>The save file's name under the save folder.</summary>
    public static readonly string fileName = "/playerDM1";

    /// <summary>The folder inside the data folder.</summary>
    public const string FolderName = "save";

    /// <inheritdoc cref="SaveStore.DataDirOverride"/>
    public static string? DataDirOverride
    {
        get => Store.DataDirOverride;
        set => Store.DataDirOverride = value;
    }

    /// <inheritdoc cref="SaveStore.FilePath"/>
    public static string? FilePath => Store.FilePath;

    /// <inheritdoc cref="SaveStore.BackupPath"/>
    public static string? BackupPath => Store.BackupPath;

    private static SaveStore Store => GameRun.Current.Save;

    /// <summary>
    /// Works out on a worker how a player record is written and read: the serializer builds that
    /// from reflection on first use (about 100 ms), and the first frame's load or save of the record
    /// then finds it made. Changes nothing that is written or read.
    /// </summary>
    public static void BeginPreparing() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            _ = RecordSerializer.Options.GetTypeInfo(typeof(PlayerData));
        }
        catch (Exception)
        {
            // The first save or load meets the same problem and reports it.
        }
    });

    /// <inheritdoc cref="SaveStore.SavePlayer"/>
    public static void SavePlayer(PlayerData playerData) => Store.SavePlayer(playerData);

    /// <inheritdoc cref="SaveStore.LoadPlayer"/>
    public static PlayerData LoadPlayer() => Store.LoadPlayer();

    /// <summary>A record from a text asset's text, read like the save file (a development aid).</summary>
    /// <exception cref="RecordFormatException">The text is not a readable player record.</exception>
    public static PlayerData LoadEditorMap(string textAsset) => SaveFileReader.Read(textAsset);
}
