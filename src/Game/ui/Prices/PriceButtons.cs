using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// The common base of the price buttons. A button checks and spends by itself and reports the outcome of a press
/// through <see cref="EventFinishedCallback"/> (true: paid); its owner grants what was bought and must call
/// <see cref="DeInit"/>, which stops the button's refresh.
/// </summary>
public abstract class BasePriceButton : ISubpanelController
{
    private Func<bool>? _funcIsClickAvailable;

    /// <summary>Raised when an advert press is accepted, before the advert runs (only the advert button raises it).</summary>
    public event Action? EventClick;

    /// <summary>The outcome of a press.</summary>
    public event Action<bool>? EventFinishedCallback;

    /// <summary>Asked before a press is acted on; none means allowed. Of several queries added the last one decides.</summary>
    public event Func<bool>? FuncIsClickAvailable
    {
        add => _funcIsClickAvailable += value;
        remove => _funcIsClickAvailable -= value;
    }

    public Panel Panel { get; private set; } = null!;

    public abstract void SetInteractable(bool isInteractable);

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
    }

    public abstract void DeInit();

    /// <summary>No query: true; else the last query added.</summary>
    public bool CheckIsAvailableClick() => _funcIsClickAvailable == null || _funcIsClickAvailable();

    public void SetActive(bool isActive)
    {
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            Panel.SceneObject.SetActive(isActive);
        }
    }

    protected void RaiseClick() => EventClick?.Invoke();

    protected void RaiseFinished(bool success) => EventFinishedCallback?.Invoke(success);

    /// <summary>Drops every subscriber (the owner is gone).</summary>
    protected void ClearEvents()
    {
        EventClick = null;
        EventFinishedCallback = null;
        _funcIsClickAvailable = null;
    }

    protected static void Write(LabelBind? label, string? text)
    {
        text ??= string.Empty;
        if (label != null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    internal static string Localise(string key, string? value = null) =>
        Service.Get<VelbrinService>().GetLocalisedString(key, value);
}

/// <summary>
/// The base of the buttons that pay with a balance (gold, hammers): interactable exactly while the balance covers the
/// cost, with "DisabledObject" over it while it does not, refreshed every frame from <see cref="Setup"/> on.
/// </summary>
public abstract class BalancePriceButton : BasePriceButton
{
    private readonly Action _refresh;
    private ActionBind _buttonAction = null!;
    private SceneObjectBind _buttonObj = null!;
    private SceneObjectBind _buttonDisabledObj = null!;
    private LabelBind _enabledText = null!;
    private LabelBind _disabledText = null!;
    private bool _listening;
    private bool _pressListening;

    protected BalancePriceButton()
    {
        _refresh = Refresh;
    }

    public ActionBind ButtonAction => _buttonAction;

    /// <summary>The cost.</summary>
    public int Cost { get; private set; }

    public bool IsDisabledShown => _buttonDisabledObj.SceneObject.ActiveSelf;

    protected abstract string ButtonId { get; }

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _buttonAction = UiUtils.CreateActionBind(panel, "ButtonObj", ButtonId, true);
        _buttonObj = panel.Bind<SceneObjectBind>("ButtonObj");
        _buttonDisabledObj = panel.Bind<SceneObjectBind>("DisabledObject");
        _enabledText = panel.Bind<LabelBind>("EnabledText");
        _disabledText = panel.Bind<LabelBind>("DisabledText");
        _buttonAction.Triggered += OnPressed;
        _pressListening = true;
    }

    public override void SetInteractable(bool isInteractable) => _buttonAction.IsInteractable = isInteractable;

    public override void DeInit()
    {
        if (_pressListening)
        {
            _pressListening = false;
            _buttonAction.Triggered -= OnPressed;
        }

        StopRefresh();
    }

    /// <summary>Cost and texts; the refresh runs from now on.</summary>
    protected void SetupCost(int cost, string textEnabled, string textDisabled)
    {
        Cost = cost;
        Write(_enabledText, textEnabled);
        Write(_disabledText, textDisabled);
        Refresh();
        if (!_listening && GlobalService.IsCreated)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_refresh);
        }
    }

    protected abstract bool CanAfford();

    /// <summary>Takes the cost; true when it was taken.</summary>
    protected abstract bool Pay();

    private void StopRefresh()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_refresh);
        }
    }

    private void Refresh()
    {
        if (!_buttonObj.SceneObject.IsAlive())
        {
            StopRefresh();
            return;
        }

        bool affordable = CanAfford();
        if (_buttonAction.IsInteractable != affordable)
        {
            _buttonAction.IsInteractable = affordable;
        }

        UiUtils.SetActiveIfChanged(_buttonDisabledObj.SceneObject, !affordable);
    }

    private void OnPressed()
    {
        if (!CheckIsAvailableClick())
        {
            return;
        }

        RaiseFinished(CanAfford() && Pay());
    }
}

/// <summary>Pays with the battle's gold ("SoftPriceButton"); the gold is taken directly, without a command.</summary>
public sealed class SoftPriceButton : BalancePriceButton
{
    public const string Id = "SoftPriceButton";

    protected override string ButtonId => Id;

    public void Setup(int softCurrencyCount, string textEnabled, string textDisabled) => SetupCost(softCurrencyCount, textEnabled, textDisabled);

    protected override bool CanAfford() => Data.Battle.Empty.MoneyCount.Value >= new LargeNumber(Cost);

    protected override bool Pay()
    {
        Data.Battle.Empty.MoneyCount.Value -= new LargeNumber(Cost);
        return true;
    }
}

/// <summary>Pays with hammers ("HammersPriceButton") through the currency command, under its analytics place.</summary>
public sealed class HammersPriceButton : BalancePriceButton
{
    public const string Id = "HammersPriceButton";

    private string _analyticsPlace = string.Empty;

    protected override string ButtonId => Id;

    public void Setup(int hammersCount, string analyticsPlace, string textEnabled, string textDisabled)
    {
        _analyticsPlace = analyticsPlace ?? string.Empty;
        SetupCost(hammersCount, textEnabled, textDisabled);
    }

    protected override bool CanAfford() => Data.Meta.HammersCount.Value >= new LargeNumber(Cost);

    protected override bool Pay()
    {
        var command = new SoftChangeCommand(Cost, _analyticsPlace, CurrencyActionType.Decrease);
        command.Execute();
        return command.Result;
    }
}

/// <summary>
/// Pays with crystals ("CrystalsPriceButton"). It stays interactable when the player cannot pay: a press then opens
/// the not-enough-crystals popup (once the bank is open) or shows the not-enough message, and reports nothing.
/// </summary>
public sealed class CrystalsPriceButton : BasePriceButton
{
    public const string Id = "CrystalsPriceButton";
    public const string DefaultVariantFormat = "<sprite=2> {0}";
    public const string ShortVariantFormat = "<sprite=2>";
    public const string NotEnoughKey = "UI.Popup.Title.NotEnoughResources";

    private readonly Action _refresh;
    private ActionBind _buttonAction = null!;
    private SceneObjectBind _buttonDisabledObj = null!;
    private LabelBind _enabledText = null!;
    private SceneObjectBind _enabledTextObj = null!;
    private LabelBind _disabledText = null!;
    private AnimatedMessage? _animatedMessage;
    private int _crystalsCount;
    private string _analyticsPlace = string.Empty;
    private BankOpenReason _bankOpenReason;
    private bool _listening;
    private bool _pressListening;

    public CrystalsPriceButton()
    {
        _refresh = Refresh;
    }

    /// <summary>The crystal balance covers the cost.</summary>
    public bool Enabled => Data.Meta.Crystals.HasEnoughCrystals(_crystalsCount);

    public ActionBind ButtonAction => _buttonAction;

    public int CrystalsCount => _crystalsCount;

    public string EnabledText => _enabledText.Text;

    public bool IsDisabledShown => _buttonDisabledObj.SceneObject.ActiveSelf;

    public static string CreateText(int amount, bool shortVariant) => CreateText(amount, shortVariant ? ShortVariantFormat : DefaultVariantFormat);

    public static string CreateText(int amount, string textFormat) =>
        (textFormat ?? string.Empty).Replace("{0}", amount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _buttonAction = UiUtils.CreateActionBind(panel, "ButtonObj", Id, true);
        _buttonDisabledObj = panel.Bind<SceneObjectBind>("DisabledObject");
        _enabledText = panel.Bind<LabelBind>("EnabledText");
        _enabledTextObj = panel.Bind<SceneObjectBind>("EnabledText");
        _disabledText = panel.Bind<LabelBind>("DisabledText");
        if (panel.HasObjectToBind("AnimatedMessage"))
        {
            _animatedMessage = UiUtils.BindSubpanel<AnimatedMessage>(panel, "AnimatedMessage");
        }

        _buttonAction.Triggered += OnPressed;
        _pressListening = true;
    }

    public void Setup(int crystalsCount, string analyticsPlace, BankOpenReason bankOpenReason, string textEnabled, string textDisabled)
    {
        _analyticsPlace = analyticsPlace ?? string.Empty;
        _bankOpenReason = bankOpenReason;
        UpdatePrice(crystalsCount, textEnabled, textDisabled);
        Refresh();
        if (!_listening && GlobalService.IsCreated)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_refresh);
        }
    }

    public void UpdatePrice(int crystalsCount, string textEnabled, string textDisabled)
    {
        _crystalsCount = crystalsCount;
        UpdateTextDisabled(textDisabled);
        UpdateTextEnabled(textEnabled);
    }

    public void UpdateTextEnabled(string? text) => Write(_enabledText, text);

    public void UpdateTextDisabled(string? text) => Write(_disabledText, text);

    public override void SetInteractable(bool isInteractable) => _buttonAction.IsInteractable = isInteractable;

    public override void DeInit()
    {
        if (_pressListening)
        {
            _pressListening = false;
            _buttonAction.Triggered -= OnPressed;
        }

        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_refresh);
        }

        _animatedMessage?.DeInit();
    }

    private void Refresh()
    {
        if (!_buttonDisabledObj.SceneObject.IsAlive() || !_enabledTextObj.SceneObject.IsAlive())
        {
            return;
        }

        bool enabled = Enabled;
        UiUtils.SetActiveIfChanged(_enabledTextObj.SceneObject, enabled);
        UiUtils.SetActiveIfChanged(_buttonDisabledObj.SceneObject, !enabled);
    }

    private void OnPressed()
    {
        if (!CheckIsAvailableClick())
        {
            return;
        }

        if (Data.Meta.Crystals.TrySpendCrystals(_crystalsCount, _analyticsPlace, _bankOpenReason))
        {
            RaiseFinished(true);
            return;
        }

        // The bank being open, the spend has shown the not-enough-crystals popup already.
        if (!BankScreen.IsBankEnabled)
        {
            _animatedMessage?.Show(Localise(NotEnoughKey), false);
        }
    }
}

/// <summary>
/// Pays with a rewarded advert of a placement ("AdsButton"): interactable while an advert is ready (and the owner
/// has not turned it off); a press shows it and reports whether it was watched to its reward.
/// </summary>
public sealed class AdsPriceButton : BasePriceButton
{
    public const string ButtonId = "AdsButton";

    private readonly Action _refresh;
    private ActionBind _adsButtonAction = null!;
    private SceneObjectBind _adsButtonObj = null!;
    private SceneObjectBind? _adsButtonEnabledObj;
    private SceneObjectBind _adsButtonDisabledObj = null!;
    private LabelBind? _enabledText;
    private LabelBind? _disabledText;
    private string _placement = string.Empty;
    private bool _isInteractableState = true;
    private bool _listening;
    private bool _pressListening;

    public AdsPriceButton()
    {
        _refresh = Refresh;
    }

    /// <summary>An advert was available at the last refresh.</summary>
    public bool Enabled { get; private set; }

    public string Placement => _placement;

    public ActionBind ButtonAction => _adsButtonAction;

    /// <summary>The button; the same as <see cref="ButtonAction"/>.</summary>
    public ActionBind Button => _adsButtonAction;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _adsButtonAction = UiUtils.CreateActionBind(panel, "ButtonObj", ButtonId, true);
        _adsButtonObj = panel.Bind<SceneObjectBind>("ButtonObj");
        _adsButtonDisabledObj = panel.Bind<SceneObjectBind>("DisabledObject");
        _adsButtonEnabledObj = panel.HasObjectToBind("EnabledObject") ? panel.Bind<SceneObjectBind>("EnabledObject") : null;
        _enabledText = panel.HasObjectToBind("EnabledText") ? panel.Bind<LabelBind>("EnabledText") : null;
        _disabledText = panel.HasObjectToBind("DisabledText") ? panel.Bind<LabelBind>("DisabledText") : null;
        _adsButtonAction.Triggered += OnPressed;
        _pressListening = true;
        if (GlobalService.IsCreated)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_refresh);
        }
    }

    /// <summary>Stores the placement, writes the texts that are bound and reports the offered advert.</summary>
    public void Setup(string placement, string textEnabled, string textDisabled)
    {
        ArgumentNullException.ThrowIfNull(placement);
        _placement = placement;
        SetEnabledText(textEnabled);
        SetDisabledText(textDisabled);
        Service.Get<AnalyticsService>().SendRewardedOffer(placement);
        Refresh();
    }

    public void SetEnabledText(string? text) => Write(_enabledText, text);

    public void SetDisabledText(string? text) => Write(_disabledText, text);

    public void UpdateTextEnabled(string? text) => SetEnabledText(text);

    public void UpdateTextDisabled(string? text) => SetDisabledText(text);

    /// <summary>Lasts until it is undone, unlike the balance buttons' one-frame state.</summary>
    public override void SetInteractable(bool isInteractable)
    {
        _isInteractableState = isInteractable;
        _adsButtonAction.IsInteractable = isInteractable && Enabled;
    }

    /// <summary>A press made by the automatic player.</summary>
    public void InvokeAdsButton() => OnPressed();

    public override void DeInit()
    {
        if (_pressListening)
        {
            _pressListening = false;
            _adsButtonAction.Triggered -= OnPressed;
        }

        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_refresh);
        }

        _placement = string.Empty;
    }

    private void Refresh()
    {
        if (_placement.Length == 0)
        {
            return;
        }

        if (!_adsButtonObj.SceneObject.IsAlive())
        {
            GlobalService.Debug.LogError("AdsPriceButton was destroyed! _placement=" + _placement);
            DeInit();
            return;
        }

        Enabled = Service.Get<VelbrinService>().CanShowRewarded(_placement);
        bool interactable = Enabled && _isInteractableState;
        if (_adsButtonAction.IsInteractable != interactable)
        {
            _adsButtonAction.IsInteractable = interactable;
        }

        if (_adsButtonDisabledObj.SceneObject.IsAlive())
        {
            UiUtils.SetActiveIfChanged(_adsButtonDisabledObj.SceneObject, !Enabled);
        }

        if (_adsButtonEnabledObj != null && _adsButtonEnabledObj.SceneObject.IsAlive())
        {
            UiUtils.SetActiveIfChanged(_adsButtonEnabledObj.SceneObject, Enabled);
        }
    }

    private void OnPressed()
    {
        if (!Enabled || !CheckIsAvailableClick())
        {
            return;
        }

        VelbrinService ads = Service.Get<VelbrinService>();

        RaiseClick();
        ads.ShowRewarded(_placement, RaiseFinished);
    }
}

/// <summary>
/// Costs nothing. Its id is the crystal button's ("CrystalsPriceButton"): the reward-bubble tutorial allows that id
/// and so unlocks this button.
/// </summary>
public sealed class FreePriceButton : BasePriceButton
{
    private ActionBind _buttonAction = null!;
    private LabelBind _text = null!;
    private bool _pressListening;

    public ActionBind ButtonAction => _buttonAction;

    public string Text => _text.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _buttonAction = UiUtils.CreateActionBind(panel, "ButtonObj", CrystalsPriceButton.Id, true);
        _text = panel.Bind<LabelBind>("EnabledText");
        _buttonAction.Triggered += OnPressed;
        _pressListening = true;
    }

    public void Setup(string text) => Write(_text, text);

    public override void SetInteractable(bool isInteractable) => _buttonAction.IsInteractable = isInteractable;

    public override void DeInit()
    {
        if (_pressListening)
        {
            _pressListening = false;
            _buttonAction.Triggered -= OnPressed;
        }
    }

    private void OnPressed()
    {
        if (CheckIsAvailableClick())
        {
            RaiseFinished(true);
        }
    }
}
