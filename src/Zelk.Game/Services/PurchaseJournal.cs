using Zelk.Engine.Diagnostics;
using Zelk.Engine.IO;
using Zelk.Engine.Serialization;
using Zelk.Game.Progress;

namespace Zelk.Game.Services;

/// <summary>How far a paid purchase has got.</summary>
public enum PurchaseState
{
    /// <summary>Paid and recorded; nothing granted yet.</summary>
    Paid = 0,

    /// <summary>Its grant has begun; if the game stopped here, the next start decides whether it landed.</summary>
    Granting = 1,
}

/// <summary>One paid purchase that has not been finished.</summary>
public sealed class PurchaseRecord
{
    public int Id;
    public string Sku = "";
    public PurchaseState State;

    /// <summary>The chest tier chosen when it was bought (chest products).</summary>
    public EChest Chest = EChest.None;

    /// <summary>The balances just before the grant began, to tell on the next start whether it landed.</summary>
    public int GoldBefore;
    public int DiamondBefore;
}

/// <summary>The file form of the journal.</summary>
public sealed class PurchaseJournalFile
{
    public int NextId = 1;
    public List<PurchaseRecord> Open = new();

    /// <summary>The latest finished purchases, so a purchase reported again is not granted again.</summary>
    public List<int> Finished = new();
}

/// <summary>
/// purchases.json in the data folder: every paid purchase is written here before anything is
/// granted and removed once its grant is done, so a purchase is granted exactly once even if the
/// store reports it twice or the game stops half-way.
/// </summary>
public sealed class PurchaseJournal
{
    public const string FileName = "purchases.json";
    private const int FinishedKept = 200;

    private readonly string? path;
    private readonly GameLog log;
    private readonly PurchaseJournalFile file;

    public PurchaseJournal(string? path, GameLog log)
    {
        this.path = path;
        this.log = log;
        file = Load();
    }

    public IReadOnlyList<PurchaseRecord> Open => file.Open;

    public bool IsFinished(int id) => file.Finished.Contains(id);

    /// <summary>Records a newly paid purchase; false (and nothing recorded) when the journal can't be written.</summary>
    public PurchaseRecord? RecordPaid(string sku, EChest chest)
    {
        var record = new PurchaseRecord { Id = file.NextId, Sku = sku, Chest = chest };
        file.NextId++;
        file.Open.Add(record);
        if (Save())
        {
            return record;
        }

        file.Open.Remove(record);
        file.NextId--;
        return null;
    }

    /// <summary>Marks the grant as begun, with the balances before it; false when that can't be written (the grant must wait).</summary>
    public bool BeginGrant(PurchaseRecord record, int goldBefore, int diamondBefore)
    {
        (PurchaseState state, int gold, int diamond) = (record.State, record.GoldBefore, record.DiamondBefore);
        record.State = PurchaseState.Granting;
        record.GoldBefore = goldBefore;
        record.DiamondBefore = diamondBefore;
        if (Save())
        {
            return true;
        }

        (record.State, record.GoldBefore, record.DiamondBefore) = (state, gold, diamond);
        return false;
    }

    public void Finish(PurchaseRecord record)
    {
        file.Open.Remove(record);
        file.Finished.Add(record.Id);
        if (file.Finished.Count > FinishedKept)
        {
            file.Finished.RemoveRange(0, file.Finished.Count - FinishedKept);
        }

        Save();
    }

    private PurchaseJournalFile Load()
    {
        if (path is null || !File.Exists(path))
        {
            return new PurchaseJournalFile();
        }

        try
        {
            return RecordSerializer.Deserialize<PurchaseJournalFile>(File.ReadAllText(path));
        }
        catch (Exception exception) when (exception is RecordFormatException or IOException or UnauthorizedAccessException)
        {
            string aside = path + ".corrupt";
            log.Error($"The purchase journal {path} can't be read ({exception.Message}); it is kept as {aside} and purchases start afresh");
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                log.Error($"Moving the purchase journal aside failed: {moveFailure.Message}");
            }

            return new PurchaseJournalFile();
        }
    }

    private bool Save()
    {
        if (path is null)
        {
            // A run without a data folder (bare tests) keeps the journal in memory.
            return true;
        }

        try
        {
            AtomicFile.WriteAllText(path, RecordSerializer.Serialize(file));
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Error($"The purchase journal can't be written to {path}: {exception.Message}");
            return false;
        }
    }
}
