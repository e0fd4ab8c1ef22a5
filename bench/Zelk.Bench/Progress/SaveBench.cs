using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Zelk.Engine.Serialization;
using Zelk.Game.Progress;

namespace Zelk.Bench.Progress;

/// <summary>
/// Saving the full default record (serialise and atomic write with its backup) and loading it,
/// against a bare loop that serialises the same record with the JSON library and writes, flushes
/// and renames the same bytes. Goal: the save costs at most 1.3x the bare loop (Ratio of medians).
/// </summary>
[Config(typeof(SingleOperationConfig))]
[MemoryDiagnoser]
public class SaveBench
{
    private string folder = null!;
    private string barePath = null!;
    private string bareTemp = null!;
    private PlayerData record = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("zelk-bench-save-").FullName;
        barePath = Path.Combine(folder, "bare", "playerDM1");
        bareTemp = barePath + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(barePath)!);
        SaveSystem.DataDirOverride = folder;
        record = PlayerData.CreateDefault();
        SaveSystem.SavePlayer(record);
        SaveSystem.SavePlayer(record);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveSystem.DataDirOverride = null;
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BareSerialiseWriteFlushRename()
    {
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(record, RecordSerializer.Options);
        using (var stream = new FileStream(bareTemp, FileMode.Create, FileAccess.Write))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(bareTemp, barePath, overwrite: true);
    }

    [Benchmark]
    public void SavePlayer() => SaveSystem.SavePlayer(record);

    [Benchmark]
    public PlayerData LoadPlayer() => SaveSystem.LoadPlayer();
}
