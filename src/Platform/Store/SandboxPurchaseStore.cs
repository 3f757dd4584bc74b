using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;

namespace Halvorn.Platform.Store;

/// <summary>
/// The desktop store: no payment exists. A purchase shows the modal "Sandbox purchase" panel on the SDK overlay
/// (Buy / Cancel / Defer) or, per <c>store.mode</c>, answers at the next platform step. A completed purchase gets a
/// "sandbox-&lt;guid&gt;" transaction, recorded as pending under "Store.Pending", handed to the processor, recorded
/// as processed under "Store.Processed" once the processor has granted it, and only then announced; a pending one
/// found at start-up is handed over again once the processor is set, a processed one never. While the processor
/// declines (the game cannot grant yet) the purchase stays pending and is handed over again in the next frame.
/// </summary>
/// <remarks>Main thread only; answers arrive in the platform step of a later frame.</remarks>
public sealed class SandboxPurchaseStore : IPurchaseStore, IDisposable
{
    public const string PanelTemplate = "Templates/Sdk/StorePanel";

    public const string PendingKey = "Store.Pending";

    public const string ProcessedKey = "Store.Processed";

    private const char Separator = '\n';

    private readonly Runtime _runtime;
    private readonly StoreSettings _settings;
    private readonly SdkOverlay _overlay;
    private readonly IReadOnlyList<StoreProduct> _products;
    private readonly Action _tick;
    private readonly Queue<StorePurchase> _answers = new();
    private Func<string, string, bool>? _processor;
    private string? _waitingLogged;
    private SceneObject? _panel;
    private string? _running;
    private long _answerFrame = -1;
    private bool _disposed;

    public SandboxPurchaseStore(Runtime runtime, StoreSettings settings, IReadOnlyList<StoreProduct>? products = null)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _overlay = new SdkOverlay(runtime);
        _products = products ?? StoreCatalogue.Load(runtime.Resources);
        _tick = Tick;
        runtime.AddHook(FramePhase.Platform, _tick);
    }

    public event Action<string, string>? PurchaseCompleted;

    public event Action<string, string>? PurchaseFailed;

    public event Action<string>? PurchaseDeferred;

    public IReadOnlyList<StoreProduct> Products => _products;

    /// <summary>True while the sandbox panel shows.</summary>
    public bool IsPanelShowing => _panel != null && _panel.IsAlive() && _panel.ActiveSelf;

    /// <summary>The panel's object once it was made.</summary>
    public SceneObject? Panel => _panel;

    public StoreProduct? Get(string productId) => _products.FirstOrDefault(p => p.Id == productId);

    public void SetProcessor(Func<string, string, bool> processor)
    {
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        foreach (string entry in ReadList(PendingKey))
        {
            string[] parts = entry.Split(' ', 2);
            if (parts.Length == 2)
            {
                EngineLog.Log("Store: the paid purchase " + parts[1] + " of " + parts[0] + " was not granted yet; it is handed over again");
                _answers.Enqueue(new StorePurchase(parts[0], parts[1], PurchaseOutcome.Completed));
                _answerFrame = _runtime.Time.FrameCount;
            }
        }
    }

    public bool Purchase(string productId)
    {
        if (_running != null || Get(productId) == null)
        {
            string reason = _running != null ? "a purchase is running" : "unknown product";
            EngineLog.Warning("Store.Purchase: " + productId + ": " + reason);
            Answer(new StorePurchase(productId, null, PurchaseOutcome.Failed, reason));
            return false;
        }

        _running = productId;
        EngineLog.Log("Store.Purchase: " + productId);
        switch (_settings.Mode)
        {
            case StoreMode.Complete:
                Finish(PurchaseOutcome.Completed);
                break;
            case StoreMode.Fail:
                Finish(PurchaseOutcome.Failed, "the sandbox store fails every purchase");
                break;
            case StoreMode.Defer:
                Finish(PurchaseOutcome.Deferred);
                break;
            default:
                ShowPanel(Get(productId)!);
                break;
        }

        return true;
    }

    /// <summary>Answers the running purchase as the panel's buttons do (Buy, Cancel, Defer).</summary>
    public void Finish(PurchaseOutcome outcome, string? reason = null)
    {
        if (_running == null)
        {
            return;
        }

        string productId = _running;
        _running = null;
        _panel?.SetActive(false);
        if (outcome == PurchaseOutcome.Completed)
        {
            string transaction = "sandbox-" + Guid.NewGuid().ToString("N");
            WriteList(PendingKey, ReadList(PendingKey).Append(productId + " " + transaction));
            Answer(new StorePurchase(productId, transaction, outcome));
        }
        else
        {
            Answer(new StorePurchase(productId, null, outcome, reason ?? (outcome == PurchaseOutcome.Failed ? "canceled" : null)));
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime.RemoveHook(FramePhase.Platform, _tick);
        if (_panel != null && _panel.IsAlive())
        {
            SceneObject.Destroy(_panel);
        }
    }

    // Answers wait for the next platform step, as a real store calls back later.
    private void Answer(StorePurchase purchase)
    {
        _answers.Enqueue(purchase);
        _answerFrame = _runtime.Time.FrameCount;
    }

    private void Tick()
    {
        if (_answers.Count == 0 || _answerFrame >= _runtime.Time.FrameCount)
        {
            return;
        }

        while (_answers.Count > 0)
        {
            StorePurchase purchase = _answers.Peek();
            if (!Deliver(purchase))
            {
                // Completed purchases wait, in order, until the game can grant them.
                return;
            }

            _answers.Dequeue();
        }
    }

    /// <summary>Hands the answer on; false when a completed purchase could not be granted yet and must wait.</summary>
    private bool Deliver(StorePurchase purchase)
    {
        try
        {
            switch (purchase.Outcome)
            {
                case PurchaseOutcome.Completed:
                    return Complete(purchase.ProductId, purchase.TransactionId!);
                case PurchaseOutcome.Failed:
                    EngineLog.Log("Store: purchase of " + purchase.ProductId + " failed: " + purchase.Reason);
                    PurchaseFailed?.Invoke(purchase.ProductId, purchase.Reason ?? string.Empty);
                    break;
                default:
                    EngineLog.Log("Store: purchase of " + purchase.ProductId + " is deferred");
                    PurchaseDeferred?.Invoke(purchase.ProductId);
                    break;
            }
        }
        catch (Exception e)
        {
            // A failing grant stays pending in the store and is handed over again at the next start.
            EngineLog.Exception("Store: a purchase notice", e);
        }

        return true;
    }

    private bool Complete(string productId, string transaction)
    {
        string pendingEntry = productId + " " + transaction;
        if (ReadList(ProcessedKey).Contains(transaction))
        {
            WriteList(PendingKey, ReadList(PendingKey).Where(e => e != pendingEntry));
            return true;
        }

        // Processor first, then the record, then the notice: a stop before the record hands it over again at the next
        // start, and a purchase the game cannot grant yet stays pending.
        if (_processor == null || !_processor(productId, transaction))
        {
            if (_waitingLogged != transaction)
            {
                _waitingLogged = transaction;
                EngineLog.Log("Store: the purchase " + transaction + " of " + productId + " waits until the game can grant it");
            }

            return false;
        }

        WriteList(ProcessedKey, ReadList(ProcessedKey).Append(transaction));
        WriteList(PendingKey, ReadList(PendingKey).Where(e => e != pendingEntry));
        EngineLog.Log("Store: purchase of " + productId + " completed: " + transaction);
        PurchaseCompleted?.Invoke(productId, transaction);
        return true;
    }

    private List<string> ReadList(string key) =>
        _runtime.Store.GetString(key, string.Empty).Split(Separator, StringSplitOptions.RemoveEmptyEntries).ToList();

    private void WriteList(string key, IEnumerable<string> entries)
    {
        _runtime.Store.SetString(key, string.Join(Separator, entries));
        _runtime.Store.Save();
    }

    private void ShowPanel(StoreProduct product)
    {
        if (_panel == null || !_panel.IsAlive())
        {
            _panel = _overlay.CreatePanel(PanelTemplate);
            if (_panel == null)
            {
                Finish(PurchaseOutcome.Failed, "no store panel");
                return;
            }

            SdkOverlay.SetText(_panel, "Window/BuyButton/Caption", "Buy");
            SdkOverlay.SetText(_panel, "Window/CancelButton/Caption", "Cancel");
            SdkOverlay.SetText(_panel, "Window/DeferButton/Caption", "Defer");
            Wire("Window/BuyButton", PurchaseOutcome.Completed);
            Wire("Window/CancelButton", PurchaseOutcome.Failed);
            Wire("Window/DeferButton", PurchaseOutcome.Deferred);
        }

        SdkOverlay.SetText(_panel, "Window/Title", "Sandbox purchase");
        SdkOverlay.SetText(_panel, "Window/Message", product.Id + "\n" + product.PriceText + "\nNo payment is made.");
        _panel.Transform.SetAsLastSibling();
        _panel.SetActive(true);
    }

    private void Wire(string path, PurchaseOutcome outcome)
    {
        Button? button = SdkOverlay.FindButton(_panel!, path);
        if (button != null)
        {
            button.Clicked += () => Finish(outcome);
        }
    }
}
