using System.Text.Json;
using Zelk.Engine.Core;
using Zelk.Game.Progress;

namespace Zelk.Game.Services;

/// <summary>What the store needs from the game to hand a paid purchase over.</summary>
public interface IPurchaseGrants
{
    /// <summary>The chest tier a chest purchase opens, as chosen by the chest store.</summary>
    EChest ChestChoice { get; }

    /// <summary>Whether the purchase can be granted now (the gameplay scene is there to take it).</summary>
    bool CanGrant(PurchaseRecord record);

    (int Gold, int Diamond) Balances();

    /// <summary>After a stop half-way through a grant: whether the grant had already landed.</summary>
    bool AlreadyGranted(PurchaseRecord record);

    /// <summary>Grants the product (the product table).</summary>
    void Grant(PurchaseRecord record);

    /// <summary>Whether the product can be sold at all in this build.</summary>
    bool CanSell(string sku);
}

/// <summary>
/// The desktop game's store: a dialog shows the product and its price and the player confirms or
/// cancels. A confirmed purchase is written to the purchase journal before anything is granted
/// and finished once granted; one that can't be granted yet (no gameplay scene) waits in the
/// journal, also across a restart. Cancelled and failed purchases grant nothing and say so.
/// store.json in the config folder can force failures ("failureRate", 0-1).
/// </summary>
public sealed class LocalStore : Behaviour
{
    public const string SettingsFileName = "store.json";

    private readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);
    private PurchaseJournal? journal;
    private GameRandom? dice;

    public ServiceDialog? Dialog;

    public IPurchaseGrants? Grants;

    /// <summary>Share of confirmed purchases the store declines (store.json "failureRate").</summary>
    public double FailureRate;

    public bool IsInitialized { get; private set; }

    public PurchaseJournal Journal => journal ??= new PurchaseJournal(Runtime.Folders?.DataPath(PurchaseJournal.FileName), Runtime.Log);

    /// <summary>The success events handed in with purchases; the grants happen in the product table, so they are kept, not raised.</summary>
    public IReadOnlyList<Action> StoredSuccessEvents => storedSuccess;

    private readonly List<Action> storedSuccess = new();

    /// <summary>Registers the products (all consumable) and reads store.json.</summary>
    public void Initialize(IEnumerable<StoreProduct> catalogue)
    {
        foreach (StoreProduct product in catalogue)
        {
            products[product.Id] = product;
        }

        if (ServiceFiles.ReadConfigObject(Runtime, SettingsFileName) is JsonElement file)
        {
            FailureRate = ServiceFiles.Number(file, "failureRate", 0, 0, 1, SettingsFileName, Runtime.Log);
        }

        IsInitialized = true;
        Runtime.Log.Info($"Store ready with {products.Count} products; {Journal.Open.Count} purchases to finish");
    }

    public StoreProduct? Product(string sku) => products.GetValueOrDefault(sku);

    /// <summary>Starts buying <paramref name="sku"/>: the store dialog asks the player to confirm.</summary>
    public void BuyProductID(string sku, Action? onSuccess)
    {
        if (!IsInitialized)
        {
            Runtime.Log.Info("BuyProductID FAIL. Not initialized.");
            Tell("Store unavailable", "The store isn't ready yet. Nothing was charged.");
            return;
        }

        if (!products.TryGetValue(sku, out StoreProduct? product) || (Grants is not null && !Grants.CanSell(sku)))
        {
            Runtime.Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            Tell("Not available", "This item can't be bought right now. Nothing was charged.");
            return;
        }

        Runtime.Log.Info($"Purchasing product asychronously: '{sku}'");
        if (onSuccess is not null)
        {
            storedSuccess.Add(onSuccess);
        }

        if (Dialog is null)
        {
            Failed(sku, "NoStoreDialog", "The store can't be shown in this run.");
            return;
        }

        Dialog.Open(
            "Store",
            $"{product.Title}  ·  {product.Price}\n\nThis is the game's local store: no money changes hands.",
            $"Buy for {product.Price}",
            () => Confirmed(product),
            "Cancel",
            () => Failed(sku, "UserCancelled", "Purchase cancelled."));
    }

    /// <summary>Hands over every paid purchase that has not been finished (the local store's restore).</summary>
    public void RestorePurchases()
    {
        int waiting = Journal.Open.Count;
        Runtime.Log.Info($"Restoring purchases: {waiting} to finish");
        int granted = DeliverOpen();
        Tell("Restore purchases", waiting == 0 ? "There was nothing to restore." : $"{granted} of {waiting} purchases restored." + (granted < waiting ? " The rest will be added as soon as the game is ready." : ""));
    }

    /// <summary>
    /// The store reports a paid purchase: it is granted unless it already was (a purchase reported
    /// twice is answered "complete" without a second grant). True when it is finished.
    /// </summary>
    public bool ProcessPurchase(PurchaseRecord record)
    {
        if (Journal.IsFinished(record.Id))
        {
            Runtime.Log.Info($"Purchase {record.Id} ({record.Sku}) was already granted; completed again without a grant");
            return true;
        }

        if (Grants is null || !Grants.CanGrant(record))
        {
            return false;
        }

        if (record.State == PurchaseState.Granting && Grants.AlreadyGranted(record))
        {
            Runtime.Log.Info($"Purchase {record.Id} ({record.Sku}) had been granted before the game stopped; finished");
            Journal.Finish(record);
            return true;
        }

        (int gold, int diamond) = Grants.Balances();
        if (!Journal.BeginGrant(record, gold, diamond))
        {
            return false;
        }

        Grants.Grant(record);
        Journal.Finish(record);
        Runtime.Log.Info($"Purchase {record.Id} ({record.Sku}) granted");
        return true;
    }

    protected override void Update()
    {
        // A purchase waiting for the gameplay scene is tried twice a second, not every frame.
        if (IsInitialized && Journal.Open.Count > 0 && Time.RealTimeSinceStart >= nextDeliveryTry)
        {
            nextDeliveryTry = Time.RealTimeSinceStart + 0.5f;
            DeliverOpen();
        }
    }

    private float nextDeliveryTry;

    private int DeliverOpen()
    {
        int granted = 0;
        foreach (PurchaseRecord record in Journal.Open.ToArray())
        {
            if (ProcessPurchase(record))
            {
                granted++;
            }
        }

        return granted;
    }

    private void Confirmed(StoreProduct product)
    {
        dice ??= new GameRandom(Runtime.Random.Seed ^ 0x57012EUL);
        if (FailureRate > 0 && dice.FloatMinInclusiveMaxExclusive(0f, 1f) < FailureRate)
        {
            Failed(product.Id, "PaymentDeclined", "The payment didn't go through.");
            return;
        }

        PurchaseRecord? record = Journal.RecordPaid(product.Id, Grants?.ChestChoice ?? EChest.None);
        if (record is null)
        {
            Failed(product.Id, "PurchasingUnavailable", "The purchase couldn't be recorded on this computer, so it wasn't made.");
            return;
        }

        bool granted = ProcessPurchase(record);
        Tell("Thank you!", granted ? $"{product.Title} added." : $"{product.Title} will be added as soon as the game is ready.");
    }

    private void Failed(string sku, string reason, string message)
    {
        Runtime.Log.Info($"OnPurchaseFailed: FAIL. Product: '{sku}', PurchaseFailureReason: {reason}");
        Tell(reason == "UserCancelled" ? "Purchase cancelled" : "Purchase failed", $"{message} Nothing was charged and nothing was added.");
    }

    private void Tell(string title, string message) => Dialog?.Open(title, message, "OK", null);
}
