using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;
using Halvorn.Platform.Store;

namespace Client.Scripts.Korvath.Services;

/// <summary>One started offer purchase: the offer and the cohort it was bought for.</summary>
public sealed record OffersPurchaseData(string OfferId, string ProductId, int Cohort);

/// <summary>
/// Remembers, for every offer purchase started in the store, which offer and cohort it was for, so that the rewards of
/// the completed purchase come from the variant the player saw, also across a restart. The record goes when the store
/// reports the purchase completed or failed.
/// </summary>
/// <remarks>
/// Stored block (little-endian, base64 in the store): int32 count, then per record the product id and the offer id,
/// each as a 7-bit-group length and UTF-8 bytes, and the int32 cohort. A block that ends early keeps the records read
/// before the break.
/// </remarks>
public sealed class OffersPurchaseService : IService
{
    /// <summary>The version whose saves stored purchases without cohort.</summary>
    public const string VersionWithoutCohort = "1.3.0";

    private readonly List<OffersPurchaseData> _offersPurchaseDatas = new();
    private readonly Action<string, string> _onCompleted;
    private readonly Action<string, string> _onFailed;
    private IPurchaseStore? _store;

    public OffersPurchaseService()
    {
        _onCompleted = (productId, _) => OnPurchaseCompleted(productId);
        _onFailed = (productId, reason) => OnPurchaseFailed(productId, reason);
    }

    /// <summary>The records in start order.</summary>
    public IReadOnlyList<OffersPurchaseData> Purchases => _offersPurchaseDatas;

    public void Init()
    {
        Load();
        _store = StorePlatform.Store;
        if (_store != null)
        {
            _store.PurchaseCompleted += _onCompleted;
            _store.PurchaseFailed += _onFailed;
        }
    }

    public void DeInit()
    {
        if (_store != null)
        {
            _store.PurchaseCompleted -= _onCompleted;
            _store.PurchaseFailed -= _onFailed;
            _store = null;
        }
    }

    /// <summary>Remembers a started purchase; a second start of the same product keeps the first record.</summary>
    public void LogStartPurchase(string productId, string offerId, int cohort)
    {
        foreach (OffersPurchaseData record in _offersPurchaseDatas)
        {
            if (string.Equals(record.ProductId, productId, StringComparison.Ordinal))
            {
                return;
            }
        }

        _offersPurchaseDatas.Add(new OffersPurchaseData(offerId, productId, cohort));
        Save();
    }

    /// <summary>The product and cohort of the first record of the offer, or (null, -1).</summary>
    public (string? ProductId, int Cohort) TryGetOfferData(string offerId)
    {
        foreach (OffersPurchaseData record in _offersPurchaseDatas)
        {
            if (string.Equals(record.OfferId, offerId, StringComparison.Ordinal))
            {
                return (record.ProductId, record.Cohort);
            }
        }

        return (null, -1);
    }

    public void OnPurchaseCompleted(string productId) => RemoveOfferPurchase(productId);

    public void OnPurchaseFailed(string? productId, string? reason)
    {
        if (productId != null)
        {
            RemoveOfferPurchase(productId);
        }
    }

    /// <summary>Removes the first record of the product and saves; nothing when there is none.</summary>
    public void RemoveOfferPurchase(string productId)
    {
        int index = _offersPurchaseDatas.FindIndex(r => string.Equals(r.ProductId, productId, StringComparison.Ordinal));
        if (index < 0)
        {
            return;
        }

        _offersPurchaseDatas.RemoveAt(index);
        Save();
    }

    public void Load()
    {
        _offersPurchaseDatas.Clear();
        Read(Data.Meta.Purchases.OffersPurchasesWithCohort.Value, withCohort: true, _offersPurchaseDatas);
    }

    /// <summary>The older block, every record in cohort 0.</summary>
    public void LoadWithoutCohort()
    {
        _offersPurchaseDatas.Clear();
        Read(Data.Meta.Purchases.OffersPurchases.Value, withCohort: false, _offersPurchaseDatas);
    }

    /// <summary>Writes the records; on an error the stored block stays as it was.</summary>
    public void Save()
    {
        try
        {
            Data.Meta.Purchases.OffersPurchasesWithCohort.Value = Write(_offersPurchaseDatas, withCohort: true);
        }
        catch (Exception e) when (e is IOException or EncoderFallbackException or ArgumentException)
        {
            ErrorLog.Write("OffersPurchaseService.Save: " + e.Message + "; the stored offer purchases are unchanged");
        }
    }

    /// <summary>A battle saved by 1.3.0 carries its purchases in the older block: they move to the new one in cohort 0.</summary>
    public void MigrateOffersPurchasesWithoutCohort(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int loaded = world.Filter<GameLoadedComponent>().End().First();
        if (loaded < 0 || world.GetPool<GameLoadedComponent>().Get(loaded).GameVersion != VersionWithoutCohort)
        {
            return;
        }

        LoadWithoutCohort();
        Save();
    }

    /// <summary>The block of <paramref name="records"/>, written through a growable stream so that no id length or alphabet loses a record.</summary>
    public static byte[] Write(IReadOnlyList<OffersPurchaseData> records, bool withCohort)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true))
        {
            writer.Write(records.Count);
            foreach (OffersPurchaseData record in records)
            {
                writer.Write(record.ProductId);
                writer.Write(record.OfferId);
                if (withCohort)
                {
                    writer.Write(record.Cohort);
                }
            }
        }

        return stream.ToArray();
    }

    /// <summary>Appends the records of a block; a block that ends early keeps those read before the break (logged).</summary>
    public static void Read(byte[]? block, bool withCohort, List<OffersPurchaseData> into)
    {
        if (block == null || block.Length == 0)
        {
            return;
        }

        try
        {
            using var reader = new BinaryReader(new MemoryStream(block, writable: false), new UTF8Encoding(false, true));
            int count = reader.ReadInt32();
            // Every record needs at least two length bytes (and the cohort): a count beyond the bytes left is damage.
            int smallest = withCohort ? 6 : 2;
            if (count < 0 || (long)count * smallest > block.Length - 4)
            {
                ErrorLog.Write("OffersPurchaseService.Load: the block promises " + count + " records in " + block.Length + " bytes; the complete ones are kept");
                count = count < 0 ? 0 : int.MaxValue;
            }

            for (int i = 0; i < count && reader.BaseStream.Position < block.Length; i++)
            {
                string productId = reader.ReadString();
                string offerId = reader.ReadString();
                int cohort = withCohort ? reader.ReadInt32() : 0;
                into.Add(new OffersPurchaseData(offerId, productId, cohort));
            }
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException or FormatException)
        {
            ErrorLog.Write("OffersPurchaseService.Load: " + e.GetType().Name + ": " + e.Message + "; the records read before it are kept");
        }
    }
}
