using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Purchases;

// What a completed store purchase grants: one reward object per sellable product, built at every level start.

/// <summary>The content of one sellable product, granted once its purchase completed.</summary>
public abstract class PurchaseRewardData
{
    public abstract void ApplyReward();

    /// <summary>The cohort an offer purchase is granted with: the one recorded when it started, else the offer's smallest.</summary>
    protected static int CohortOf(OfferItemData offer)
    {
        int recorded = Service.Get<OffersPurchaseService>().TryGetOfferData(offer.Id).Cohort;
        if (recorded >= 0 || offer.Cohorts == null || offer.Cohorts.Count == 0)
        {
            return recorded >= 0 ? recorded : 0;
        }

        int lowest = int.MaxValue;
        foreach (CohortRewards variant in offer.Cohorts)
        {
            lowest = Math.Min(lowest, variant.CohortId);
        }

        return lowest;
    }
}

/// <summary>A crystal pack of the bank: its row's crystals.</summary>
public sealed class PurchaseBankRewardCrystalData : PurchaseRewardData
{
    public PurchaseBankRewardCrystalData(BankCrystalsInappData crystalInAppData)
    {
        CrystalInAppData = crystalInAppData ?? throw new ArgumentNullException(nameof(crystalInAppData));
    }

    public BankCrystalsInappData CrystalInAppData { get; }

    public override void ApplyReward()
    {
        Dictionary<string, int> content = Data.Meta.Purchases.LastPurchaseContent;
        content.Clear();
        content["crystals"] = CrystalInAppData.CrystalsCount;
        new HardChangeCommand(CrystalInAppData.CrystalsCount, CrystalInAppData.AnalyticsPlace, CurrencyActionType.Increase).Execute();
    }
}

/// <summary>An offer's product: the offer's variant for the cohort the purchase was started with.</summary>
public sealed class PurchaseRewardOfferData : PurchaseRewardData
{
    public PurchaseRewardOfferData(OfferItemData offerInAppData)
    {
        OfferInAppData = offerInAppData ?? throw new ArgumentNullException(nameof(offerInAppData));
    }

    public OfferItemData OfferInAppData { get; }

    public override void ApplyReward()
    {
        // Looked up again: the configuration may have changed since the table was built.
        OfferItemData? offer = Data.Configs.OfferConfig?.TryGetDataById(OfferInAppData.Id);
        if (offer == null)
        {
            ErrorLog.Write("PurchaseRewardOfferData.TryApplyReward(): offerItemData is NULL! OfferId=" + OfferInAppData.Id);
            return;
        }

        offer.ApplyRewards(CohortOf(offer));
    }
}

/// <summary>The no-ads product: the "no_ads" offer's variant, nothing when no such offer is configured.</summary>
public sealed class PurchaseRewardNoadsOfferData : PurchaseRewardData
{
    public override void ApplyReward()
    {
        OfferItemData? offer = Data.Configs.OfferConfig?.TryGetDataById(OffersIdConstants.NoAds);
        if (offer != null)
        {
            offer.ApplyRewards(CohortOf(offer));
        }
    }
}

/// <summary>A one-time crystal pack: its row's crystals.</summary>
public sealed class PurchaseOfferGemsData : PurchaseRewardData
{
    public PurchaseOfferGemsData(OfferGemsBalanceParams offerGemsBalanceParams)
    {
        OfferGemsBalanceParams = offerGemsBalanceParams ?? throw new ArgumentNullException(nameof(offerGemsBalanceParams));
    }

    public OfferGemsBalanceParams OfferGemsBalanceParams { get; }

    public override void ApplyReward()
    {
        Dictionary<string, int> content = Data.Meta.Purchases.LastPurchaseContent;
        content.Clear();
        content["crystals"] = OfferGemsBalanceParams.GemsAmount;
        IncreaseCrystalsCount();
    }

    public void IncreaseCrystalsCount()
    {
        Service.Get<AnalyticsService>().SendOnetimeOfferBuy(OfferGemsBalanceParams);
        new HardChangeCommand(OfferGemsBalanceParams.GemsAmount, OfferGemsBalanceParams.ProductId, CurrencyActionType.Increase).Execute();
    }
}

/// <summary>A purchase that completed before the reward table existed.</summary>
public sealed record AwaitingPurchase(string PurchaseId, string PurchaseTransactionNumber);

/// <summary>
/// The grant of completed purchases: the store's processor hands every completed purchase here, before the store
/// announces it, so the offer purchase record of the purchase is still there while its reward is chosen. The table
/// maps every sellable product to its reward and is built anew at every level start; purchases completed before the
/// first build wait, in arrival order, and are granted and entered into the purchase history once it exists.
/// </summary>
/// <remarks>Process-wide and main thread only; not persisted (the store hands an ungranted paid purchase over again).</remarks>
public sealed class PurchaseRewardLogic
{
    private readonly Dictionary<string, PurchaseRewardData> _purchasesRewards = new(StringComparer.Ordinal);
    private readonly List<AwaitingPurchase> _awaitingPurchases = new();
    private bool _isReady;

    /// <summary>The game's one instance.</summary>
    public static PurchaseRewardLogic Instance { get; private set; } = new();

    public bool IsReady => _isReady;

    public IReadOnlyList<AwaitingPurchase> AwaitingPurchases => _awaitingPurchases;

    public IReadOnlyDictionary<string, PurchaseRewardData> Rewards => _purchasesRewards;

    /// <summary>Starts over with an empty, unbuilt table (tests, a new game process).</summary>
    public static void Reset() => Instance = new PurchaseRewardLogic();

    /// <summary>Builds the table from the configuration, then grants the purchases that waited for it.</summary>
    public void SetupPurchaseRewards()
    {
        _purchasesRewards.Clear();
        foreach (BankCrystalsInappData row in Data.Configs.BankConfig?.Crystals ?? Array.Empty<BankCrystalsInappData>())
        {
            if (row != null && row.ProductId.Length > 0 && FirstBankRow(row.ProductId) == row)
            {
                Add(row.ProductId, new PurchaseBankRewardCrystalData(row));
            }
        }

        OfferConfig? offers = Data.Configs.OfferConfig;
        foreach (string productId in OfferProductIds(offers, noAds: false))
        {
            OfferItemData? offer = offers!.TryGetDataByProductId(productId);
            if (offer != null)
            {
                Add(productId, new PurchaseRewardOfferData(offer));
            }
        }

        foreach (string productId in OfferProductIds(offers, noAds: true))
        {
            Add(productId, new PurchaseRewardNoadsOfferData());
        }

        OfferGemsConfig? gems = Data.Configs.OfferGemsConfig;
        if (RemoteConfigWrapper.OfferGemsOneTimeActive && gems?.Data != null)
        {
            foreach (OfferGemsBalanceParams row in gems.Data.BalanceParams)
            {
                if (row.ProductId.Length > 0 && gems.RowOf(row.ProductId) == row)
                {
                    Add(row.ProductId, new PurchaseOfferGemsData(row));
                }
            }
        }

        _isReady = true;
        if (_awaitingPurchases.Count == 0)
        {
            return;
        }

        AwaitingPurchase[] waiting = _awaitingPurchases.ToArray();
        _awaitingPurchases.Clear();
        PurchasesHistoryService history = Service.Get<PurchasesHistoryService>();
        OffersPurchaseService offerPurchases = Service.Get<OffersPurchaseService>();
        foreach (AwaitingPurchase purchase in waiting)
        {
            ProcessPurchase(purchase.PurchaseId, purchase.PurchaseTransactionNumber);
            history.AddPurchase(purchase.PurchaseId);

            // The store announced it before the record's service listened: the record would outlive its purchase.
            offerPurchases.RemoveOfferPurchase(purchase.PurchaseId);
        }
    }

    /// <summary>Grants a completed purchase, or queues it until the table exists.</summary>
    public void ProcessPurchase(string productId, string transactionId)
    {
        ArgumentNullException.ThrowIfNull(productId);
        if (!_isReady)
        {
            _awaitingPurchases.Add(new AwaitingPurchase(productId, transactionId ?? string.Empty));
            return;
        }

        // Any completed purchase counts the player as paying (not the store's no-ads state).
        if (!Data.Settings.IsPremium.Value)
        {
            Data.Settings.IsPremium.Value = true;
        }

        if (_purchasesRewards.TryGetValue(productId, out PurchaseRewardData? reward))
        {
            reward.ApplyReward();
        }
        else
        {
            ErrorLog.Write("_purchasesRewards doesn't contain id=[" + productId + "]");
        }
    }

    private static BankCrystalsInappData? FirstBankRow(string productId) =>
        Array.Find(Data.Configs.BankConfig?.Crystals ?? Array.Empty<BankCrystalsInappData>(), r => r != null && r.ProductId == productId);

    /// <summary>The products of the offers' variants: the no-ads offer's, or every other offer's.</summary>
    private static IEnumerable<string> OfferProductIds(OfferConfig? offers, bool noAds)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (OfferItemData offer in offers?.Data?.Items ?? new List<OfferItemData>())
        {
            if (offer == null || string.Equals(offer.Id, OffersIdConstants.NoAds, StringComparison.Ordinal) != noAds)
            {
                continue;
            }

            foreach (CohortRewards variant in offer.Cohorts ?? new List<CohortRewards>())
            {
                if (variant != null && variant.ProductId.Length > 0 && seen.Add(variant.ProductId))
                {
                    yield return variant.ProductId;
                }
            }
        }
    }

    private void Add(string productId, PurchaseRewardData reward)
    {
        // A product in two lists is a content fault: the first entry stays.
        if (!_purchasesRewards.TryAdd(productId, reward))
        {
            ErrorLog.Write("PurchaseRewardLogic.SetupPurchaseRewards: the product " + productId + " has a reward already; its " + reward.GetType().Name + " is ignored");
        }
    }
}

/// <summary>
/// Grants the purchases whose payment completed only later (<c>Meta.Purchases.DeferredRewards</c>), one per check and
/// only while the main screen is the top panel, so the player sees the reward arrive. It checks at every panel shown
/// or hidden and every 5 s.
/// </summary>
public sealed class DeferredRewardService : IService
{
    private const float _checkRewardInterval = 5f;

    private readonly Action _onInterval;
    private readonly Action<Client.Scripts.Ui.IPanelController> _onPanel;
    private Client.Scripts.Ui.UiManager? _ui;
    private bool _listening;

    public DeferredRewardService()
    {
        _onInterval = TryProcessReward;
        _onPanel = _ => TryProcessReward();
    }

    public void Init()
    {
        _ui = Service.Require<Client.Scripts.Ui.UiManager>(nameof(DeferredRewardService));
        _ui.EventPanelShown += _onPanel;
        _ui.EventPanelHidden += _onPanel;

        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Interval.AddListener(_onInterval, _checkRewardInterval);
            _listening = true;
        }
    }

    public void DeInit()
    {
        if (_ui != null)
        {
            _ui.EventPanelShown -= _onPanel;
            _ui.EventPanelHidden -= _onPanel;
            _ui = null;
        }

        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Interval.RemoveListener(_onInterval);
        }

        _listening = false;
    }

    /// <summary>Grants the first deferred product when the main screen is on top; at most one per call.</summary>
    public void TryProcessReward()
    {
        List<string> deferred = Data.Meta.Purchases.DeferredRewards.Value;
        if (deferred.Count == 0 || _ui?.TopPanelController is not Client.Scripts.Ui.Controllers.MainScreen)
        {
            return;
        }

        string productId = deferred[0];
        Data.Meta.Purchases.DeferredRewards.Remove(productId);
        PurchaseRewardLogic.Instance.ProcessPurchase(productId, string.Empty);
    }
}
