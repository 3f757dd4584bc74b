/*
 * Drives the paid skip of a generator's wait, from reading the generator's state to granting the
 * skip and tearing the popup down. Init binds the widgets and must run before Setup, which picks
 * the texts and buttons by state and, in a cooldown only, starts a frame-timer listener. A
 * finished payment comes back from a price button through EventFinishedCallback into OnSkipButton,
 * which grants the skip. Payment, the end of the cooldown and a missing or unsuitable generator
 * all lead to CloseButtonOnTriggered, which releases the listener and the buttons before the base
 * class closes.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The generator's skip popup, shown under two names: "GeneratorSkipPopup" during a cooldown (skip with a rewarded
/// advert or crystals, with the time left) and "GeneratorRechargePopup" while the generator waits for a recharge
/// (crystals only). A paid skip lets the generator go on and closes the popup; so does the end of the cooldown.
/// </summary>
/// <remarks>The crystal price is taken once at set-up; the price buttons spend, this popup grants.</remarks>
public sealed class GeneratorBuildingSkipPopup : BasePopup
{
    public const string CrystalsAnalyticsPlace = "Generator";

    /// <summary>
    /// Built once in the constructor and given to both AddListener and RemoveListener, so both
    /// calls name the same delegate.
    /// </summary>
    private readonly Action _onUpdateTimeLeft;
    private CountdownLabel? _cooldownTimeText;
    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _skipText = null!;
    private SceneObjectBind? _adsButtonObject;
    private SceneObjectBind _crystalsButtonObject = null!;
    private AdsPriceButton? _adsSkipButton;
    private CrystalsPriceButton? _crystalsSkipButton;
    /// <summary>
    /// Until Setup runs this is -1, which TryGetGenerator rejects as a negative entity, so an early
    /// call finds no generator instead of reading the pool.
    /// </summary>
    private int _generatorEntity = -1;
    private string _popupName = Panels.GeneratorSkipPopup;
    /// <summary>
    /// True exactly between AddListener and RemoveListener; it stops a second Setup from adding the
    /// listener twice.
    /// </summary>
    private bool _listening;
    /// <summary>
    /// Set by the first close and not reset, so a repeated or re-entrant close goes straight to the
    /// base class.
    /// </summary>
    private bool _closing;

    public GeneratorBuildingSkipPopup()
    {
        _onUpdateTimeLeft = OnUpdateTimeLeft;
    }

    public override string PopupName => _popupName;

    public AdsPriceButton? AdsSkipButton => _adsSkipButton;

    public CrystalsPriceButton? CrystalsSkipButton => _crystalsSkipButton;

    public int GeneratorEntity => _generatorEntity;

    public string TimeLeftText => _cooldownTimeText?.Text ?? string.Empty;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        // The time label and the advert button are optional: a panel without them leaves null
        // fields, and the steps that use them are passed over. The other widgets are bound without
        // a check, so the panel must have them.
        _cooldownTimeText = panel.HasObjectToBind("TimeLeftText") ? new CountdownLabel(panel.Bind<LabelBind>("TimeLeftText")) : null;
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _skipText = panel.Bind<LocalisedLabelBind>("SkipText");
        _adsButtonObject = panel.HasObjectToBind("AdsButton") ? panel.Bind<SceneObjectBind>("AdsButton") : null;
        _crystalsButtonObject = panel.Bind<SceneObjectBind>("CrystalsButton");
        if (CloseButton != null)
        {
            CloseButton.Triggered += OnCloseButtonClicked;
        }
    }

    /// <summary>
    /// Handles two states, ReadyToSkip and Cooldown. With any other state, or no generator, the
    /// popup closes at once and the crystals button is not made. In ReadyToSkip no listener is
    /// added, so the popup does not follow later state changes by itself.
    /// </summary>
    public void Setup(string popupName, int generatorEntity)
    {
        _popupName = popupName ?? Panels.GeneratorSkipPopup;
        _generatorEntity = generatorEntity;
        if (!GeneratorSubpanels.TryGetGenerator(_generatorEntity, out GeneratorComponent generator))
        {
            CloseButtonOnTriggered();
            return;
        }

        if (generator.State == GeneratorState.ReadyToSkip)
        {
            _headerText.SetLocalisation("UI.Recharge.Title");
            _skipText.SetLocalisation("UI.Recharge.Description");
        }
        else if (generator.State == GeneratorState.Cooldown)
        {
            _headerText.SetLocalisation("UI.Generator.Skip.Title");
            _skipText.SetLocalisation("UI.Generator.Skip.Description");
            SetupAdsButton();
            // Without a GlobalService there is no timer to listen to; the time is then written
            // once by the call below and does not tick.
            if (!_listening && GlobalService.IsCreated)
            {
                _listening = true;
                GlobalService.Timer.Update.AddListener(_onUpdateTimeLeft);
            }

            // Fills the label now, so that it does not wait for the first timer update.
            OnUpdateTimeLeft();
        }
        else
        {
            CloseButtonOnTriggered();
            return;
        }

        SetupCrystalsButton(generator);
    }

    public override void CloseButtonOnTriggered()
    {
        if (!_closing)
        {
            _closing = true;
            // Runs before the base close, so no payment callback or timer update can reach the
            // popup through these subscriptions while it closes.
            ReleaseButtons();
        }

        base.CloseButtonOnTriggered();
    }

    public override void DeInit()
    {
        if (CloseButton != null)
        {
            CloseButton.Triggered -= OnCloseButtonClicked;
        }

        // Covers a popup torn down without having been closed. After a close the fields are
        // already null and the flag is down, so this does nothing.
        ReleaseButtons();
        base.DeInit();
    }

    /// <summary>A paid skip: reported, the generator goes on, the popup closes. A failed payment changes nothing.</summary>
    public void OnSkipButton(bool success, SourceType source)
    {
        // The generator is looked up again because it may have gone between the opening of the
        // popup and the end of the payment.
        if (!success || !GeneratorSubpanels.TryGetGenerator(_generatorEntity, out _))
        {
            return;
        }

        AnalyticsService analytics = Service.Get<AnalyticsService>();
        analytics.SendClick(
            AnalyticsUiConstants.GeneratorRefillScreen,
            source == SourceType.Ads ? AnalyticsUiConstants.GeneratorRefillAdsButton : AnalyticsUiConstants.GeneratorRefillCrystalsButton);
        // Reported before the skip, while the generator still holds the state that was paid for.
        analytics.Generator.SendGeneratorRecharge(_generatorEntity, source);
        // Passes the pool's own component by ref. TryGetGenerator hands out a copy, and changes
        // made to that would be lost.
        Service.Get<GeneratorService>().SkipGeneratorCooldown(_generatorEntity, ref Data.Battle.Pools.GeneratorPool.Get(_generatorEntity));
        CloseButtonOnTriggered();
    }

    private void SetupAdsButton()
    {
        if (_adsButtonObject == null)
        {
            return;
        }

        _adsSkipButton = Service.UiManager.BindSubpanel<AdsPriceButton>(_adsButtonObject.SceneObject);
        // Both labels use the same text key; only the sprite argument differs, so the advert icon
        // is passed for the enabled label alone.
        string enabled = BasePriceButton.Localise("UI.Generator.Skip.Free", PricesSubpanel.AdsSprite);
        string disabled = BasePriceButton.Localise("UI.Generator.Skip.Free", string.Empty);
        _adsSkipButton.Setup(Service.VelbrinService.RewardedGeneratorSkip, enabled, disabled);
        _adsSkipButton.EventFinishedCallback += OnAdsSkipButton;
    }

    private void SetupCrystalsButton(in GeneratorComponent generator)
    {
        int price = Service.Get<GeneratorService>().GetSkipCrystalsPrice(generator);
        string text = CrystalsPriceButton.CreateText(price, CrystalsPriceButton.DefaultVariantFormat);
        _crystalsSkipButton = Service.UiManager.BindSubpanel<CrystalsPriceButton>(_crystalsButtonObject.SceneObject);
        _crystalsSkipButton.Setup(price, CrystalsAnalyticsPlace, BankOpenReason.NotEnoughCrystals, text, text);
        _crystalsSkipButton.EventFinishedCallback += OnCrystalsSkipButton;
    }

    /// <summary>
    /// The button reports only success or failure; this handler and the next add which currency
    /// paid, which decides the click and the source sent to analytics.
    /// </summary>
    private void OnAdsSkipButton(bool success) => OnSkipButton(success, SourceType.Ads);

    private void OnCrystalsSkipButton(bool success) => OnSkipButton(success, SourceType.HardCurrency);

    /// <summary>
    /// Only reports the click. It is tied to the close button itself, so closing after a payment or
    /// at the end of a cooldown sends no close click.
    /// </summary>
    private void OnCloseButtonClicked() =>
        Service.Get<AnalyticsService>().SendClick(AnalyticsUiConstants.GeneratorRefillScreen, AnalyticsUiConstants.GeneratorRefillCloseButton);

    /// <summary>Closes once the cooldown it was opened for has ended; otherwise shows the time left (written on change).</summary>
    private void OnUpdateTimeLeft()
    {
        if (!GeneratorSubpanels.TryGetGenerator(_generatorEntity, out GeneratorComponent generator) || generator.State != GeneratorState.Cooldown)
        {
            // CloseButtonOnTriggered skips ReleaseButtons once _closing is set, so the listener is
            // removed here first, whatever that flag says.
            StopTimeLeft();
            CloseButtonOnTriggered();
            return;
        }

        if (_cooldownTimeText == null)
        {
            return;
        }

        _cooldownTimeText.Show(generator.Cooldown);
    }

    private void StopTimeLeft()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdateTimeLeft);
        }
    }

    /// <summary>
    /// Can run any number of times: each part is guarded by its flag or a null check and cleared
    /// after use. Handlers are detached before DeInit, so a button cannot call back into the popup
    /// while it is being torn down.
    /// </summary>
    private void ReleaseButtons()
    {
        StopTimeLeft();
        if (_adsSkipButton != null)
        {
            _adsSkipButton.EventFinishedCallback -= OnAdsSkipButton;
            _adsSkipButton.DeInit();
            _adsSkipButton = null;
        }

        if (_crystalsSkipButton != null)
        {
            _crystalsSkipButton.EventFinishedCallback -= OnCrystalsSkipButton;
            _crystalsSkipButton.DeInit();
            _crystalsSkipButton = null;
        }
    }
}
