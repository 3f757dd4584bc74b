using Client.Scripts.Korvath.Configs;
using System.Buffers.Binary;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Purchases;

/// <summary>
/// Every completed purchase as (UTC second, value in units of the reference product "halvorn.cohortbase"), kept in
/// "Meta.PurchasesData.PurchasesHistory" as a little-endian block: an int32 count, then per purchase an int32 time
/// and a float32 value. Two purchases in one second count once.
/// </summary>
public sealed class PurchasesHistoryService : IService
{
    /// <summary>The product whose store price is the unit of the purchase values.</summary>
    public const string ReferenceProductId = "halvorn.cohortbase";

    private static readonly DataErrorLog _errors = new();

    private readonly List<PurchaseHistoryItem> _purchases = new();
    private readonly List<float> _historySlice = new();
    private readonly List<float> _skipSlice = new();
    private readonly Func<string, float> _priceOf;
    private readonly ISystemClock _clock;

    /// <param name="priceOf">The store's localised price of a product; 0 when unknown.</param>
    /// <param name="clock">The device clock of the purchase times.</param>
    public PurchasesHistoryService(Func<string, float> priceOf, ISystemClock? clock = null)
    {
        _priceOf = priceOf ?? throw new ArgumentNullException(nameof(priceOf));
        _clock = clock ?? Runtime.Current?.SystemClock ?? SystemClock.Instance;
    }

    public readonly record struct PurchaseHistoryItem(int Timestamp, float Value);

    /// <summary>Raised after every change of the history.</summary>
    public event Action? HistoryChanged;

    public IReadOnlyList<PurchaseHistoryItem> Purchases => _purchases;

    public void Init()
    {
        Load();
        if (StorePlatform.Store != null)
        {
            StorePlatform.Store.PurchaseCompleted += OnStorePurchaseCompleted;
        }
    }

    public void DeInit()
    {
        if (StorePlatform.Store != null)
        {
            StorePlatform.Store.PurchaseCompleted -= OnStorePurchaseCompleted;
        }

        _purchases.Clear();
        _historySlice.Clear();
        _skipSlice.Clear();
    }

    /// <summary>Records a completed purchase at its localised price.</summary>
    public void OnPurchaseCompleted(float localisedPrice) => AddPurchase(localisedPrice);

    private void OnStorePurchaseCompleted(string productId, string transactionId) => AddPurchase(productId);

    /// <summary>Records a purchase of the product at the store's current price.</summary>
    public void AddPurchase(string productId) => AddPurchase(_priceOf(productId));

    /// <summary>Records a purchase at a price; nothing at all while the reference price is zero.</summary>
    public void AddPurchase(float price)
    {
        float reference = _priceOf(ReferenceProductId);
        if (Math.Abs(reference) < 8 * float.Epsilon)
        {
            return;
        }

        AddPurchaseValue(price / reference);
    }

    public void AddPurchaseValue(float value)
    {
        Add(new PurchaseHistoryItem((int)new DateTimeOffset(_clock.UtcNow).ToUnixTimeSeconds(), value));
        Save();
        HistoryChanged?.Invoke();
    }

    public void ClearHistory()
    {
        Data.Meta.Purchases.History.Value = Array.Empty<byte>();
        _purchases.Clear();
        HistoryChanged?.Invoke();
    }

    /// <summary>
    /// The values of the purchases newer than <paramref name="days"/> days on the device clock (the service's own
    /// list, valid until the next call); the older ones become <c>CohortSkipPrices</c>.
    /// </summary>
    public List<float> GetHistorySliceByDays(int days)
    {
        _historySlice.Clear();
        long threshold = new DateTimeOffset(_clock.UtcNow.AddDays(-days)).ToUnixTimeSeconds();
        foreach (PurchaseHistoryItem item in _purchases)
        {
            (item.Timestamp > threshold ? _historySlice : _skipSlice).Add(item.Value);
        }

        List<float> skipped = Data.Meta.Purchases.CohortSkipPrices;
        skipped.Clear();
        skipped.AddRange(_skipSlice);
        _skipSlice.Clear();
        return _historySlice;
    }

    private void Add(PurchaseHistoryItem item)
    {
        foreach (PurchaseHistoryItem existing in _purchases)
        {
            if (existing.Timestamp == item.Timestamp)
            {
                return;
            }
        }

        _purchases.Add(item);
    }

    /// <summary>Reads the stored block; a damaged one is logged and the purchases read before the damage stay.</summary>
    private void Load()
    {
        _purchases.Clear();
        List<PurchaseHistoryItem> stored = Decode(Data.Meta.Purchases.History.Value, out string? error);
        foreach (PurchaseHistoryItem item in stored)
        {
            Add(item);
        }

        if (error != null)
        {
            _errors.Write("PurchasesHistoryService.Load: " + error + "; " + _purchases.Count + " purchases kept");
        }
    }

    private void Save() => Data.Meta.Purchases.History.Value = Encode(_purchases);

    /// <summary>The stored block of a history.</summary>
    public static byte[] Encode(IReadOnlyList<PurchaseHistoryItem> items)
    {
        var block = new byte[4 + (8 * items.Count)];
        BinaryPrimitives.WriteInt32LittleEndian(block, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(4 + (8 * i)), items[i].Timestamp);
            BinaryPrimitives.WriteSingleLittleEndian(block.AsSpan(8 + (8 * i)), items[i].Value);
        }

        return block;
    }

    /// <summary>The purchases of a stored block, as many as it holds whole; <paramref name="error"/> says what was wrong.</summary>
    public static List<PurchaseHistoryItem> Decode(byte[]? block, out string? error)
    {
        var items = new List<PurchaseHistoryItem>();
        error = null;
        if (block == null || block.Length == 0)
        {
            return items;
        }

        if (block.Length < 4)
        {
            error = "the block is shorter than its count";
            return items;
        }

        int count = BinaryPrimitives.ReadInt32LittleEndian(block);
        if (count < 0)
        {
            error = "the count " + count + " is negative";
            return items;
        }

        int whole = (block.Length - 4) / 8;
        if (count > whole)
        {
            error = "the count " + count + " exceeds the " + whole + " purchases the block holds";
        }

        for (int i = 0; i < Math.Min(count, whole); i++)
        {
            items.Add(new PurchaseHistoryItem(
                BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(4 + (8 * i))),
                BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(8 + (8 * i)))));
        }

        return items;
    }
}
