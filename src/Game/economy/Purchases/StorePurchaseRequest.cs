using Halvorn.Platform.Store;

namespace Client.Scripts.Korvath.Purchases;

/// <summary>
/// One purchase of a store product as a buy button sees it: started once, answered once with its outcome
/// (completed, failed or deferred) and then done. What a completed purchase grants is the store processor's work;
/// the button only reacts.
/// </summary>
public sealed class StorePurchaseRequest : IDisposable
{
    private readonly Action<PurchaseOutcome> _onDone;
    private IPurchaseStore? _store;

    public StorePurchaseRequest(string productId, Action<PurchaseOutcome> onDone)
    {
        ProductId = productId ?? throw new ArgumentNullException(nameof(productId));
        _onDone = onDone ?? throw new ArgumentNullException(nameof(onDone));
    }

    public string ProductId { get; }

    /// <summary>The outcome once answered; null while it runs or before it starts.</summary>
    public PurchaseOutcome? Outcome { get; private set; }

    /// <summary>Starts the purchase; without a store it fails at once.</summary>
    public void Start()
    {
        if (_store != null || Outcome != null)
        {
            return;
        }

        _store = StorePlatform.Store;
        if (_store == null)
        {
            StorePlatform.Purchase(ProductId);
            End(PurchaseOutcome.Failed);
            return;
        }

        _store.PurchaseCompleted += OnCompleted;
        _store.PurchaseFailed += OnFailed;
        _store.PurchaseDeferred += OnDeferred;
        StorePlatform.MarkStarted();
        _store.Purchase(ProductId);
    }

    /// <summary>Stops listening; an answer that comes later is ignored.</summary>
    public void Dispose() => Unsubscribe();

    private void OnCompleted(string productId, string transactionId)
    {
        if (productId == ProductId)
        {
            End(PurchaseOutcome.Completed);
        }
    }

    private void OnFailed(string productId, string reason)
    {
        if (productId == ProductId)
        {
            End(PurchaseOutcome.Failed);
        }
    }

    private void OnDeferred(string productId)
    {
        if (productId == ProductId)
        {
            End(PurchaseOutcome.Deferred);
        }
    }

    private void End(PurchaseOutcome outcome)
    {
        Unsubscribe();
        Outcome = outcome;
        _onDone(outcome);
    }

    private void Unsubscribe()
    {
        if (_store != null)
        {
            _store.PurchaseCompleted -= OnCompleted;
            _store.PurchaseFailed -= OnFailed;
            _store.PurchaseDeferred -= OnDeferred;
        }
    }
}
