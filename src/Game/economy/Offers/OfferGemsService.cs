using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Platform.Store;

namespace Client.Scripts.Korvath.Services;

/// <summary>Something that decides when the one-time crystal pack should be tried.</summary>
public abstract class BaseOfferGemsTrigger
{
    /// <summary>Raised when the offer should be tried.</summary>
    public event Action? EventTrigger;

    public virtual void Init()
    {
    }

    public virtual void DeInit()
    {
    }

    protected void RaiseTrigger() => EventTrigger?.Invoke();
}

/// <summary>
/// Fires when the player ran out of crystals, went to the bank and left it without spending crystals or buying
/// anything. The step lives in memory only: a restart or a new level scene starts over.
/// </summary>
public sealed class SkipBankTrigger : BaseOfferGemsTrigger
{
    public enum TriggerStep
    {
        Undefined = 0,
        NotEnoughCrystals = 1,
        BankOpened = 2,
    }

    private readonly OfferGemsService _service;
    private readonly Action<IPanelController> _onShown;
    private readonly Action<IPanelController> _onHidden;
    private readonly Action<HardChangedEvent> _onHardChanged;
    private readonly Action<string, string> _onPurchaseCompleted;
    private UiManager? _ui;
    private GlobalEventDispatcher? _events;
    private IPurchaseStore? _store;
    private TriggerStep _offerGemsTriggerStep;

    public SkipBankTrigger(OfferGemsService service)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        _onShown = OnPanelShown;
        _onHidden = OnPanelHidden;
        _onHardChanged = OnHardChanged;
        _onPurchaseCompleted = (productId, _) => OnPurchaseCompleted(productId);
    }

    public TriggerStep Step => _offerGemsTriggerStep;

    public override void Init()
    {
        _ui = Service.Require<UiManager>(nameof(SkipBankTrigger));
        _ui.EventPanelShown += _onShown;
        _ui.EventPanelHidden += _onHidden;
        _events = Service.Require<GlobalEventDispatcher>(nameof(SkipBankTrigger));
        _events.AddListener(_onHardChanged);
        _store = StorePlatform.Store;
        if (_store != null)
        {
            _store.PurchaseCompleted += _onPurchaseCompleted;
        }
    }

    public override void DeInit()
    {
        if (_ui != null)
        {
            _ui.EventPanelShown -= _onShown;
            _ui.EventPanelHidden -= _onHidden;
            _ui = null;
        }

        _events?.RemoveListener(_onHardChanged);
        _events = null;
        if (_store != null)
        {
            _store.PurchaseCompleted -= _onPurchaseCompleted;
            _store = null;
        }

        ResetSteps();
    }

    public void OnPanelShown(IPanelController panel)
    {
        if (!_service.IsOfferGemsAvailable)
        {
            return;
        }

        if (panel is NotEnoughCrystalsPopup)
        {
            _offerGemsTriggerStep = TriggerStep.NotEnoughCrystals;
        }
        else if (panel is BankScreen && _offerGemsTriggerStep == TriggerStep.NotEnoughCrystals)
        {
            _offerGemsTriggerStep = TriggerStep.BankOpened;
        }
    }

    public void OnPanelHidden(IPanelController panel)
    {
        if (panel is NotEnoughCrystalsPopup)
        {
            // Its bank button opened the bank over it.
            if (_ui != null && _ui.IsShown(BankScreen.PanelName))
            {
                _offerGemsTriggerStep = TriggerStep.BankOpened;
            }
        }
        else if (panel is BankScreen)
        {
            bool fire = _offerGemsTriggerStep == TriggerStep.BankOpened;
            ResetSteps();
            if (fire)
            {
                RaiseTrigger();
            }
        }
    }

    public void OnHardChanged(HardChangedEvent changed)
    {
        if (changed != null && changed.ActionType == CurrencyActionType.Decrease)
        {
            ResetSteps();
        }
    }

    public void OnPurchaseCompleted(string productId)
    {
        if (_service.IsOfferGemsAvailable)
        {
            TryResetStepsAfterPurchase(productId);
        }
    }

    /// <summary>A crystal pack, an offer pack or the no-ads product bought: the player did buy in the bank.</summary>
    public void TryResetStepsAfterPurchase(string productId)
    {
        if (PurchaseRewardLogic.Instance.Rewards.TryGetValue(productId ?? string.Empty, out PurchaseRewardData? reward)
            && reward is PurchaseBankRewardCrystalData or PurchaseRewardOfferData or PurchaseRewardNoadsOfferData)
        {
            ResetSteps();
        }
    }

    public void ResetSteps() => _offerGemsTriggerStep = TriggerStep.Undefined;
}

/// <summary>
/// The one-time crystal pack: when the trigger fires, the pack for the player's spend cohort is queued on the main
/// screen, within a per-session limit and behind a cooldown; the session count and time persist.
/// </summary>
public sealed class OfferGemsService : IService
{
    private SkipBankTrigger? _baseOfferGemsTrigger;
    private Action? _onTrigger;

    /// <summary>The trigger in use; null outside Init/DeInit.</summary>
    public SkipBankTrigger? Trigger => _baseOfferGemsTrigger;

    private static OfferGemsConfigData? Config => Data.Configs.OfferGemsConfig?.Data;

    /// <summary>Switched on, at the level and under the session's limit.</summary>
    public bool IsOfferGemsAvailable
    {
        get
        {
            OfferGemsConfigData? config = Config;
            return RemoteConfigWrapper.OfferGemsOneTimeActive
                && config != null
                && Data.Meta.CurrentLevel.Value >= config.LevelRequired
                && Data.Meta.OfferGemsMeta.AppearedOffersCount.Value < config.ShowLimitSession;
        }
    }

    public void Init()
    {
        _baseOfferGemsTrigger = new SkipBankTrigger(this);
        _baseOfferGemsTrigger.Init();
        _onTrigger ??= OnTrigger;
        _baseOfferGemsTrigger.EventTrigger += _onTrigger;
        if (Data.Meta.OfferGemsMeta.LastOfferAppearanceTime.Value.Ticks == 0)
        {
            Data.Meta.OfferGemsMeta.LastOfferAppearanceTime.Value = Now();
        }
    }

    public void DeInit()
    {
        if (_baseOfferGemsTrigger != null)
        {
            _baseOfferGemsTrigger.EventTrigger -= _onTrigger;
            _baseOfferGemsTrigger.DeInit();
            _baseOfferGemsTrigger = null;
        }
    }

    public void OnTrigger() => TryShowOfferGemsPopup();

    /// <summary>Queues the pack's popup when available, out of cooldown and the cohort has rows; false otherwise.</summary>
    public bool TryShowOfferGemsPopup()
    {
        OfferGemsConfigData? config = Config;
        if (!IsOfferGemsAvailable || config == null)
        {
            return false;
        }

        List<OfferGemsBalanceParams> rows = Data.Configs.OfferGemsConfig!.RowsOf(PurchasesCohortService.CurrentCohort);
        if (rows.Count == 0)
        {
            return false;
        }

        OfferGemsMeta meta = Data.Meta.OfferGemsMeta;
        int shown = meta.AppearedOffersCount.Value;
        int minutes = shown == 0 ? config.StartCooldownMinutes : config.RepeatCooldownMinutes;
        if (minutes > 0 && Now() < meta.LastOfferAppearanceTime.Value.AddMinutes(minutes))
        {
            return false;
        }

        OfferGemsBalanceParams row = rows[shown % rows.Count];
        MainScreen? main = MainScreen.TryGetShown();
        if (main == null)
        {
            EngineLog.Warning("OfferGemsService: no main screen to queue the one-time offer on");
            return false;
        }

        main.AddPanelToQueue(new PanelQueueRequest(Panels.OfferGemsPopup, panel =>
        {
            if (panel is OfferGemsPopup popup)
            {
                popup.Setup(row);
            }

            meta.AppearedOffersCount.Value++;
            meta.LastOfferAppearanceTime.Value = Now();
        }));
        return true;
    }

    /// <summary>A new session: nothing shown yet, its cooldown counted from now.</summary>
    public void ResetSessionData()
    {
        Data.Meta.OfferGemsMeta.AppearedOffersCount.Value = 0;
        Data.Meta.OfferGemsMeta.LastOfferAppearanceTime.Value = Now();
    }

    private static DateTime Now() => TimestampService.Resolve(nameof(OfferGemsService)).GetSimulationTimestamp();
}
