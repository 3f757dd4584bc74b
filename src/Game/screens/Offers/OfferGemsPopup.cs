/*
 * Sells one crystal pack and drives the popup from offer to payout. Init binds the controls, Setup
 * fills them from a balance row, and OnBuyButton starts a store request whose answer arrives in
 * OnPurchaseDone. A completed purchase starts the crystal flight, whose end closes the popup; any
 * other outcome leaves the offer open for another try. The fields _purchase and
 * _isPurchaseCompleted hold the state between these steps: request pending, bought, or neither.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Store;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The one-time crystal pack ("OfferGemsPopup"): the crystals, their value figure and the store price. The close
/// button shows after a delay; closing an unbought pack may ask for confirmation. A completed purchase (granted by
/// the purchase rewards) flies crystals into the popup's own counter, which waits until the flight ends, and closes.
/// </summary>
public sealed class OfferGemsPopup : BasePopup
{
    public const string Name = "OfferGemsPopup";
    public const string BuyButtonId = "OfferGems_BuyButton";
    public const string CrystalPoolItem = "CrystalReward";

    private readonly int _showTrigger = Animator.StringToHash("Show");
    private readonly int _hideTrigger = Animator.StringToHash("Hide");
    private LocalisedLabelBind _descriptionText = null!;
    private LocalisedLabelBind _valueText = null!;
    private LabelBind _crystalsCountText = null!;
    private SceneObjectBind _crystalsCountObj = null!;
    private StorePriceSubpanel _iapPriceSubpanelBind = null!;
    private ActionBind _buyActionBind = null!;
    private SceneObjectBind _buyButtonObj = null!;
    private AnimatorBind _crystalAnimatorBind = null!;
    private ResourcesTopPanel _resourcesTopPanel = null!;
    /// <summary>
    /// Non-null while a store request is pending, which blocks a second click; the answer or DeInit
    /// clears it.
    /// </summary>
    private StorePurchaseRequest? _purchase;
    private OfferClosingConfirmation? _confirmation;
    private FlyingMoney? _flight;
    /// <summary>
    /// Set once the store reports Completed; from then on a buy click is ignored, and closing skips
    /// both the confirmation and the close report.
    /// </summary>
    private bool _isPurchaseCompleted;
    private OfferGemsBalanceParams? _offerGemsBalance;

    public override string PopupName => Name;

    public OfferGemsBalanceParams? Row => _offerGemsBalance;

    public bool IsPurchaseCompleted => _isPurchaseCompleted;

    public ResourcesTopPanel TopPanel => _resourcesTopPanel;

    public ActionBind BuyButton => _buyActionBind;

    public string CrystalsText => _crystalsCountText.Text;

    public string ValueText => _valueText.Text;

    public bool IsBuyButtonShown => _buyButtonObj.SceneObject.ActiveSelf;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _descriptionText = panel.Bind<LocalisedLabelBind>("Description");
        _valueText = panel.Bind<LocalisedLabelBind>("Value");
        _crystalsCountText = panel.Bind<LabelBind>("CrystalsCount");
        _crystalsCountObj = panel.Bind<SceneObjectBind>("CrystalsCount");
        _buyButtonObj = panel.Bind<SceneObjectBind>("BuyButton");
        _crystalAnimatorBind = panel.Bind<AnimatorBind>("CrystalAnimator");
        _descriptionText.SetLocalisation("UI.Offer.MoreGems");
        _resourcesTopPanel = UiUtils.BindSubpanel<ResourcesTopPanel>(panel, "TopPanel");
        _resourcesTopPanel.Setup(AnalyticsUiConstants.OfferGems);
        _crystalAnimatorBind.SetTrigger(_showTrigger);
        _iapPriceSubpanelBind = new StorePriceSubpanel();
        _iapPriceSubpanelBind.Init(UiUtils.PanelOf(_buyButtonObj));
        _buyActionBind = UiUtils.CreateActionBind(panel, "BuyButton", BuyButtonId, true);
        _buyActionBind.Triggered += OnBuyButton;
        _buyButtonObj.SceneObject.SetActive(true);
        // The close button starts usable but hidden, and Setup schedules its appearance. A panel
        // without one skips this.
        if (CloseButton != null)
        {
            CloseButton.IsInteractable = true;
            CloseButtonObject!.SceneObject.SetActive(false);
        }
    }

    /// <summary>Shows the row's crystals, value and price, and the close button after the configured delay.</summary>
    public void Setup(OfferGemsBalanceParams offerGemsBalance)
    {
        _offerGemsBalance = offerGemsBalance ?? throw new ArgumentNullException(nameof(offerGemsBalance));
        _valueText.SetLocalisation("UI.Offer.MoreGemsValue", offerGemsBalance.Value.ToString(CultureInfo.InvariantCulture));
        _crystalsCountText.Text = offerGemsBalance.GemsAmount.ToString(CultureInfo.InvariantCulture);
        _iapPriceSubpanelBind.SetProduct(offerGemsBalance.ProductId);
        // A missing config or config data gives a delay of 0.
        ShowCloseButtonAfterDelay(Data.Configs.OfferGemsConfig?.Data?.CloseIconDelaySeconds ?? 0);
        Service.AnalyticsService.SendOnetimeOfferPopup(offerGemsBalance);
    }

    public void OnBuyButton()
    {
        // Ignored before Setup has supplied a row, while a request is pending and after a
        // completed purchase. A failed attempt leaves both state fields clear, so the button works
        // again.
        if (_offerGemsBalance == null || _purchase != null || _isPurchaseCompleted)
        {
            return;
        }

        Service.AnalyticsService.SendOnetimeOfferClick(_offerGemsBalance);
        _isPurchaseCompleted = false;
        // Paused before the request starts, so that crystals granted by the purchase do not show
        // in the counter ahead of the flight. OnPurchaseDone resumes it at once on failure,
        // OnFlightEnded after a completed purchase.
        _resourcesTopPanel.EnabledCrystalCounterUpdate = false;
        // The field is set before Start, so an answer that came during Start would still find it
        // set, and its clearing would not be overwritten.
        _purchase = new StorePurchaseRequest(_offerGemsBalance.ProductId, OnPurchaseDone);
        _purchase.Start();
    }

    public override void CloseButtonOnTriggered()
    {
        if (_isPurchaseCompleted)
        {
            base.CloseButtonOnTriggered();
            return;
        }

        // Only an explicit true asks first; a missing config or value closes directly, with the
        // close reported.
        if (Data.Configs.OfferGemsConfig?.Data?.ClosePopup == true)
        {
            // One object serves repeated presses: Show does nothing while its question is open,
            // and after "back to the offer" the next press asks again.
            _confirmation ??= new OfferClosingConfirmation(OnCancelBtnClicked, OnRefusingBtnClicked);
            _confirmation.Show();
            return;
        }

        SendClose();
        base.CloseButtonOnTriggered();
    }

    /// <summary>The pack is refused: reported closed, and closed.</summary>
    public void OnRefusingBtnClicked()
    {
        SendClose();
        base.CloseButtonOnTriggered();
    }

    /// <summary>Back to the pack: it stays open.</summary>
    public void OnCancelBtnClicked()
    {
    }

    public override void DeInit()
    {
        _buyActionBind.Triggered -= OnBuyButton;
        _purchase?.Dispose();
        _purchase = null;
        // Detaches from a question still open, so its answer cannot call back into a popup that
        // has been taken down.
        _confirmation?.Forget();
        _flight?.Destroy();
        _flight = null;
        _resourcesTopPanel.DeInit();
        _crystalAnimatorBind.SetTrigger(_hideTrigger);
        _iapPriceSubpanelBind.DeInit();
        base.DeInit();
    }

    private void OnPurchaseDone(PurchaseOutcome outcome)
    {
        // Cleared for every outcome, because OnBuyButton refuses to start while a request is held.
        _purchase = null;
        if (outcome != PurchaseOutcome.Completed)
        {
            _resourcesTopPanel.RestoreEnabledCrystalCounterUpdate();
            return;
        }

        _isPurchaseCompleted = true;
        _buyButtonObj.SceneObject.SetActive(false);
        if (CloseButton != null)
        {
            // Locked so the player cannot dismiss the popup during the flight; OnFlightEnded
            // closes it through the base method without needing the button.
            CloseButton.IsInteractable = false;
        }

        StartFlight();
    }

    // The counter resumes and the popup closes in the flight's once-only end: a flight cut short (a screen opening
    // over it) leaves neither a paused counter nor a popup that cannot be closed.
    private void StartFlight()
    {
        float depth = (Data.Configs.AnimationsConfig ?? new AnimationsConfig()).FlyingMoneyZOffset;
        Transform counter = _resourcesTopPanel.CrystalCounterTransform;
        // From the centre of the count's first character; the label's centre when it draws none.
        Rect first = _crystalsCountText.GetRectOfCharacter(0);
        // Adding half the size to the rect's corner gives its centre: x 10, y 20, width 8, height
        // 12 start the flight at (14, 26, 0). The fallback applies when both width and height are
        // zero, and a label without a RectTransform starts the flight at the counter itself.
        Vector3 from = first.Width != 0f || first.Height != 0f
            ? new Vector3(first.X + (first.Width * 0.5f), first.Y + (first.Height * 0.5f), 0f)
            : _crystalsCountObj.SceneObject.Transform is RectTransform rect ? rect.WorldCenter : counter.Position;
        _flight = new FlyingMoney(CrystalPoolItem, from, counter.Position, depth, depth);
        _flight.StartFly(null, OnFlightEnded);
    }

    private void OnFlightEnded()
    {
        // Dropped before closing, so DeInit does not destroy a flight that has already ended.
        _flight = null;
        _resourcesTopPanel.RestoreEnabledCrystalCounterUpdate();
        base.CloseButtonOnTriggered();
    }

    private void SendClose()
    {
        if (_offerGemsBalance != null)
        {
            Service.AnalyticsService.SendOnetimeOfferClose(_offerGemsBalance);
        }
    }
}
