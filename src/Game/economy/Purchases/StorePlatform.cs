using Client.Scripts.DataStorage;
using Halvorn.Engine;
using Halvorn.Platform.Store;

namespace Client.Scripts.Korvath.Purchases;

/// <summary>
/// The game's door to the in-app purchase store the host installed (<see cref="Use"/>), and the processor of its
/// completed purchases: the purchase's facts for the cohort analytics, then its grant by the purchase rewards.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class StorePlatform
{
    private static IPurchaseStore? _store;

    /// <summary>The installed store; null until the host installs one (tests, headless tools).</summary>
    public static IPurchaseStore? Store => _store;

    /// <summary>Installs the store and makes the game its processor.</summary>
    public static void Use(IPurchaseStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        store.SetProcessor(Process);
    }

    /// <summary>Forgets the store (tests).</summary>
    public static void Reset() => _store = null;

    /// <summary>The store's price of a product; 0 when the product or the store is unknown.</summary>
    public static float PriceOf(string productId) => (float)(_store?.Get(productId)?.Price ?? 0m);

    /// <summary>Starts a purchase through the store; false (logged) without a store.</summary>
    public static bool Purchase(string productId)
    {
        if (_store == null)
        {
            EngineLog.Error("StorePlatform.Purchase: no store is installed; " + productId + " cannot be bought");
            return false;
        }

        MarkStarted();
        return _store.Purchase(productId);
    }

    /// <summary>Remembers that the player started a purchase (the cloud-save invitation may follow one).</summary>
    public static void MarkStarted()
    {
        if (Data.IsCreated)
        {
            Data.Meta.Purchases.PurchaseStarted.Value = true;
        }
    }

    // The grant, once the player's data and the reward table exist: false until then, and the store keeps the paid
    // purchase pending and hands it over again in a later frame.
    private static bool Process(string productId, string transactionId)
    {
        if (!Data.IsCreated || !PurchaseRewardLogic.Instance.IsReady)
        {
            return false;
        }

        PurchasesData purchases = Data.Meta.Purchases;
        purchases.LastPurchaseBundle = productId;
        purchases.LastPurchasePrice = PriceOf(productId);
        EngineLog.Log("Store: granting " + productId + " (" + transactionId + ")");
        PurchaseRewardLogic.Instance.ProcessPurchase(productId, transactionId);
        return true;
    }
}
