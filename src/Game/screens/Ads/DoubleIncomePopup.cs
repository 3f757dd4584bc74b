/*
 * Binds the popup's labels, fill image and ad button in Init, then repaints them through
 * UpdateState, which takes what it shows from DoubleIncomeService and remote config on every pass.
 * Three things trigger a repaint: the end of Init, the timer's interval listener, and the end of
 * an ad. A successful ad first passes through the service, so the repaint that follows already
 * reads the extended time. Init must run before UpdateState or DeInit, because the binds and
 * services they use are null until then.
 */
using System.Globalization;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The double-income popup ("DoubleIncomePopup"), grown out of the main screen's button: a rewarded ad opens or
/// extends the window; while it runs the popup shows the time left and its share of the cap, and the maxed state in
/// place of the ad button once one more step would reach the cap. It keeps no state; the window is the service's.
/// </summary>
public sealed class DoubleIncomePopup : BasePopup
{
    public const string PanelName = "DoubleIncomePopup";

    /// <summary>
    /// One delegate held for the popup's life, so DeInit removes the same listener that Init added.
    /// </summary>
    private readonly Action _onInterval;
    private AdsPriceButton _adsPriceButton = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LabelBind _multiplierText = null!;
    private LabelBind _progressTimeText = null!;
    private SceneObjectBind _progressTimeTextObject = null!;
    private SceneObjectBind _adsButtonObject = null!;
    private SceneObjectBind _maxedButtonState = null!;
    private ImageBind _progressFill = null!;
    /// <summary>
    /// True only from the timer registration in Init until DeInit; it stays false when
    /// GlobalService did not exist at Init, and the popup then repaints without the timer.
    /// </summary>
    private bool _listening;
    private DoubleIncomeService _doubleIncome = null!;
    private TimeService _time = null!;

    public DoubleIncomePopup()
    {
        _onInterval = UpdateState;
    }

    public override string PopupName => PanelName;

    /// <summary>The ad button.</summary>
    public AdsPriceButton PriceButton => _adsPriceButton;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _doubleIncome = Service.Require<DoubleIncomeService>(nameof(DoubleIncomePopup));
        _time = Service.Require<TimeService>(nameof(DoubleIncomePopup));
        if (panel.HasObjectToBind("Header"))
        {
            panel.Bind<LocalisedLabelBind>("Header").SetLocalisation("UI.DoubleIncome.Title");
        }

        if (panel.HasObjectToBind("MaxedText"))
        {
            panel.Bind<LocalisedLabelBind>("MaxedText").SetLocalisation("UI.DoubleIncome.Maxed");
        }

        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _multiplierText = panel.Bind<LabelBind>("MultiplierText");
        _progressTimeText = panel.Bind<LabelBind>("ProgressTimeText");
        // The same element is bound twice: as a label for its text, and as a scene object to show,
        // hide and test for being alive.
        _progressTimeTextObject = panel.Bind<SceneObjectBind>("ProgressTimeText");
        _progressFill = panel.Bind<ImageBind>("ProgressFill");
        _adsButtonObject = panel.Bind<SceneObjectBind>("AdsButton");
        _maxedButtonState = panel.Bind<SceneObjectBind>("MaxedButtonState");
        _adsPriceButton = UiUtils.BindSubpanel<AdsPriceButton>(panel, "AdsButton");
        _adsPriceButton.Setup(Service.Require<VelbrinService>(nameof(DoubleIncomePopup)).RewardedDoubleIncome, string.Empty, string.Empty);
        _adsPriceButton.EventFinishedCallback += OnAdFinished;
        // Comes after every bind and the button's Setup because it writes to them, and fills the
        // popup without waiting for the first tick.
        UpdateState();
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Interval.AddListener(_onInterval, 1f);
            _listening = true;
        }

        // Written once per Init; UpdateState leaves the multiplier alone.
        _multiplierText.Text = string.Format(CultureInfo.InvariantCulture, "X{0}", _doubleIncome.GetDoubleIncomeMultiplier());
    }

    public override void DeInit()
    {
        _adsPriceButton.EventFinishedCallback -= OnAdFinished;
        _adsPriceButton.DeInit();
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Interval.RemoveListener(_onInterval);
        }

        _listening = false;
        base.DeInit();
    }

    /// <summary>Rewrites the description, the time left and its fill, and which of the ad button and the maxed state shows.</summary>
    public void UpdateState()
    {
        DoubleIncomeService service = _doubleIncome;
        // A call that arrives once the scene object is dead stops here, before any bind is
        // written.
        if (!_progressTimeTextObject.SceneObject.IsAlive())
        {
            return;
        }

        bool active = service.IsDoubleIncomeActive();
        bool canIncrease = service.CanIncreaseDoubleIncomeTime();
        string buttonText;
        if (active)
        {
            _descriptionText.SetLocalisation("UI.DoubleIncome.Description2", string.Empty);
            _progressTimeText.Text = service.GetDoubleIncomeTimeLeftText();
            double limit = service.GetLimitTime().TotalSeconds;
            // Share of the cap: 900 seconds left of a 3600 second limit gives 0.25, more than the
            // limit gives 1, and a zero limit gives 0 without dividing.
            _progressFill.FillAmount = limit > 0d ? (float)Math.Clamp(service.GetDoubleIncomeTimeLeft().TotalSeconds / limit, 0d, 1d) : 0f;
            UiUtils.SetActiveIfChanged(_adsButtonObject.SceneObject, canIncrease);
            UiUtils.SetActiveIfChanged(_maxedButtonState.SceneObject, !canIncrease);
            string step = _time.SecondsToString(service.GetIncreaseTime().TotalSeconds);
            buttonText = "<sprite=8> " + LocalisedTextSource.Get("UI.DoubleIncome.Button.AddTime", step);
        }
        else
        {
            _descriptionText.SetLocalisation("UI.DoubleIncome.Description1", RemoteConfigWrapper.DoubleIncomeTime.ToString(CultureInfo.InvariantCulture));
            _progressFill.FillAmount = 0f;
            // With no window running the ad button is offered whatever canIncrease says.
            UiUtils.SetActiveIfChanged(_adsButtonObject.SceneObject, true);
            UiUtils.SetActiveIfChanged(_maxedButtonState.SceneObject, false);
            buttonText = "<sprite=8> " + LocalisedTextSource.Get("UI.DoubleIncome.Button.FirstWatch");
        }

        // The inactive branch leaves the old time text in place, so hiding the object is what
        // removes it from view.
        UiUtils.SetActiveIfChanged(_progressTimeTextObject.SceneObject, active);
        // Both button states get the same text, so the wording does not change when the button is
        // enabled or disabled.
        _adsPriceButton.UpdateTextEnabled(buttonText);
        _adsPriceButton.UpdateTextDisabled(buttonText);
    }

    /// <summary>
    /// A failed ad adds no time but still repaints.
    /// </summary>
    private void OnAdFinished(bool success)
    {
        if (success)
        {
            _doubleIncome.IncreaseDoubleIncomeTime();
        }

        UpdateState();
    }
}
