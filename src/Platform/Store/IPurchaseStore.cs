namespace Halvorn.Platform.Store;

/// <summary>One product of the store catalogue.</summary>
/// <param name="Id">The product id the game names.</param>
/// <param name="Kind">"consumable" or "nonconsumable".</param>
/// <param name="PriceText">The localised price as the store shows it.</param>
/// <param name="Price">The price as a number, in <paramref name="Currency"/>.</param>
/// <param name="Currency">The ISO currency code.</param>
public sealed record StoreProduct(string Id, string Kind, string PriceText, decimal Price, string Currency);

/// <summary>How a purchase ended.</summary>
public enum PurchaseOutcome
{
    Completed,
    Failed,
    Deferred,
}

/// <summary>The end of one purchase: the product, its transaction id (completed only), the outcome and a failure's reason.</summary>
public sealed record StorePurchase(string ProductId, string? TransactionId, PurchaseOutcome Outcome, string? Reason = null);

/// <summary>
/// The in-app purchase store. A completed purchase is first handed to the processor (the game grants it), then
/// reported by <see cref="PurchaseCompleted"/>; a transaction that was processed is never handed over again, and one
/// that was paid but not processed (the game stopped in between, or could not grant it yet) is handed over again: in
/// a later frame while the processor declines it, at the next start after a stop.
/// </summary>
public interface IPurchaseStore
{
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The product, or null when the catalogue has none of that id.</summary>
    StoreProduct? Get(string productId);

    /// <summary>Starts a purchase; false (and a failure notice) when one is running or the product is unknown.</summary>
    bool Purchase(string productId);

    /// <summary>
    /// The game's grant of a completed purchase: product id, transaction id; it answers false when it cannot grant the
    /// purchase yet (the game is still starting), and the purchase stays pending until a later answer is true.
    /// </summary>
    void SetProcessor(Func<string, string, bool> processor);

    event Action<string, string>? PurchaseCompleted;

    event Action<string, string>? PurchaseFailed;

    event Action<string>? PurchaseDeferred;
}
