/*
 * Lets a screen offer one action for free, for crystals or for an advert while dealing with a
 * single set of events. Init looks up the three child panels once, and Setup then hides them all,
 * builds the button for the requested source on its own child and subscribes to it. A press comes
 * back through OnClicked and its outcome through OnCompleted, which pass them on as EventClicked
 * and then EventCompleted or EventFailed. PriceButton and the hide-after-click flag are the state
 * these steps share. Init has to run before Setup, because without the child panels Setup only
 * logs an error and leaves no button.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// A holder of three price buttons (children "FreeButton", "AdsButton", "CrystalsButton") that shows the one matching
/// a <see cref="SourceType"/> and turns its outcome into three plain events.
/// </summary>
/// <remarks>
/// A repeated <see cref="Setup"/> de-initialises the button set up before, so that its refresh and handlers stop;
/// a source type other than free, crystals or advert is logged and leaves the current button as it is.
/// </remarks>
public sealed class PricesSubpanel : ISubpanelController
{
    public const string AdsSprite = "<sprite=8>";
    public const string FreeKey = "UI.SpinningWheel.Navbar.Button.FreeSpin";
    public const string AdsKey = "UI.PortalBox.Button";

    /// <summary>
    /// Holds one delegate for both subscribing in Setup and unsubscribing in Detach. It reads
    /// FuncIsClickAvailable at the moment of the press, so a check assigned after Setup still takes
    /// effect.
    /// </summary>
    private readonly Func<bool> _isClickAvailable;
    private Panel? _adsButtonPanel;
    private Panel? _freeButtonPanel;
    private Panel? _crystalsButtonPanel;
    /// <summary>
    /// Belongs to the latest accepted Setup call; a call rejected for its source type leaves it
    /// unchanged, in step with the button that stays.
    /// </summary>
    private bool _hideButtonAfterClick;

    public PricesSubpanel()
    {
        _isClickAvailable = IsClickAvailable;
    }

    /// <summary>Asked before a press is acted on; empty means allowed.</summary>
    public Func<bool>? FuncIsClickAvailable { get; set; }

    public event Action? EventClicked;

    public event Action? EventCompleted;

    public event Action? EventFailed;

    /// <summary>The button set up last; null before the first <see cref="Setup"/>.</summary>
    public BasePriceButton? PriceButton { get; private set; }

    /// <summary>
    /// Only looks the children up: no button exists and no child is shown or hidden until Setup. A
    /// child missing from the layout is stored as null and matters only when its source type is
    /// requested.
    /// </summary>
    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _adsButtonPanel = ChildPanel(panel, "AdsButton");
        _freeButtonPanel = ChildPanel(panel, "FreeButton");
        _crystalsButtonPanel = ChildPanel(panel, "CrystalsButton");
    }

    /// <summary>
    /// Each source uses only some of the arguments: adsPlacement goes to the advert button alone,
    /// while crystalAmount, analyticPlacement and bankOpenReason go to the crystals button alone.
    /// Free ignores all of these and shortVariant too.
    /// </summary>
    public void Setup(SourceType sourceType, string adsPlacement, string analyticPlacement, BankOpenReason bankOpenReason, int crystalAmount, bool shortVariant, bool hideAfterClick)
    {
        // Runs before any state changes, so a rejected call keeps the old button, its handlers and
        // its hide flag. It also guarantees that the default arm of the switch below means Ads; a
        // new source type has to be added in both places or it would be set up as an advert.
        if (sourceType is not (SourceType.Free or SourceType.HardCurrency or SourceType.Ads))
        {
            GlobalService.Debug.LogError("ERROR: PricesSubpanel: no price button pays with " + sourceType);
            return;
        }

        _hideButtonAfterClick = hideAfterClick;
        // The old button is stopped before the children are hidden and a new one is built, even
        // when the source type is the same. Otherwise two buttons could drive one child and each
        // press would be reported twice.
        Detach();
        SetChildActive(_adsButtonPanel, false);
        SetChildActive(_freeButtonPanel, false);
        SetChildActive(_crystalsButtonPanel, false);
        BasePriceButton? button = sourceType switch
        {
            SourceType.Free => SetupFree(),
            SourceType.HardCurrency => SetupCrystals(crystalAmount, shortVariant, analyticPlacement, bankOpenReason),
            _ => SetupAds(adsPlacement, shortVariant),
        };
        // Reached when the needed child is missing. By now the old button is gone and the children
        // are hidden, so the subpanel stays empty with PriceButton null until a later Setup
        // succeeds.
        if (button == null)
        {
            return;
        }

        button.EventFinishedCallback += OnCompleted;
        button.EventClick += OnClicked;
        button.FuncIsClickAvailable += _isClickAvailable;
        // Has to be assigned before SetInteractable, which does nothing while PriceButton is null.
        PriceButton = button;
        SetInteractable(true);
    }

    /// <summary>With hide-after-click also shows or hides the button.</summary>
    public void SetInteractable(bool isInteractable)
    {
        if (PriceButton == null)
        {
            return;
        }

        // Without hide-after-click a disabled button stays visible. With it, passing true is also
        // how an owner brings back a button that was hidden by a press.
        if (_hideButtonAfterClick)
        {
            PriceButton.SetActive(isInteractable);
        }

        PriceButton.SetInteractable(isInteractable);
    }

    /// <summary>
    /// Keeps the child panels and the subscribers of the subpanel's own events, so Setup can be
    /// called again without another Init. A second call finds no button and does nothing.
    /// </summary>
    public void DeInit() => Detach();

    /// <summary>
    /// Asks whether the name exists before binding it, so a layout may leave a button out; the
    /// result is null then, and also when the object carries no Panel component.
    /// </summary>
    private static Panel? ChildPanel(Panel panel, string name) =>
        panel.HasObjectToBind(name) ? panel.Bind<SceneObjectBind>(name).SceneObject.GetComponent<Panel>() : null;

    private static void SetChildActive(Panel? child, bool active)
    {
        // Tests the panel and its scene object separately, so a child that is absent or already
        // destroyed is skipped instead of being touched.
        if (child != null && child.IsAlive() && child.SceneObject.IsAlive())
        {
            child.SceneObject.SetActive(active);
        }
    }

    /// <summary>The current button loses the subpanel's handlers and stops.</summary>
    private void Detach()
    {
        if (PriceButton == null)
        {
            return;
        }

        // Handlers come off before DeInit, so nothing the button raises while stopping reaches the
        // owner as a click or an outcome.
        PriceButton.EventFinishedCallback -= OnCompleted;
        PriceButton.EventClick -= OnClicked;
        PriceButton.FuncIsClickAvailable -= _isClickAvailable;
        PriceButton.DeInit();
        PriceButton = null;
    }

    private T? Create<T>(Panel? child, string name)
        where T : BasePriceButton, new()
    {
        // The null result travels through the SetupFree, SetupAds or SetupCrystals caller back to
        // Setup, which then subscribes to nothing.
        if (child == null)
        {
            GlobalService.Debug.LogError("ERROR: PricesSubpanel: " + name + " is NULL");
            return null;
        }

        // The child was hidden at the start of Setup, so it is switched on again here, before the
        // button is initialised on it.
        SetChildActive(child, true);
        var button = new T();
        button.Init(child);
        return button;
    }

    private FreePriceButton? SetupFree()
    {
        FreePriceButton? button = Create<FreePriceButton>(_freeButtonPanel, "_freeButtonPanel");
        button?.Setup(Localise(FreeKey));
        return button;
    }

    private AdsPriceButton? SetupAds(string placement, bool shortVariant)
    {
        AdsPriceButton? button = Create<AdsPriceButton>(_adsButtonPanel, "_adsButtonPanel");
        if (button != null)
        {
            // The short form shows the sprite tag alone. The long form passes the tag as the value
            // for the localised text, and the disabled text is built from the same key without the
            // tag.
            string enabled = shortVariant ? AdsSprite : Localise(AdsKey, AdsSprite);
            string disabled = shortVariant ? string.Empty : Localise(AdsKey, string.Empty);
            button.Setup(placement ?? string.Empty, enabled, disabled);
        }

        return button;
    }

    private CrystalsPriceButton? SetupCrystals(int amount, bool shortVariant, string analyticPlacement, BankOpenReason reason)
    {
        CrystalsPriceButton? button = Create<CrystalsPriceButton>(_crystalsButtonPanel, "_crystalsButtonPanel");
        if (button != null)
        {
            string text = CrystalsPriceButton.CreateText(amount, shortVariant);
            // The same text serves both states, so the price reads the same whether the button is
            // enabled or disabled.
            button.Setup(amount, analyticPlacement, reason, text, text);
        }

        return button;
    }

    private static string Localise(string key, string? value = null) => BasePriceButton.Localise(key, value);

    /// <summary>
    /// With no check assigned the answer is true. If several checks are combined in the property,
    /// C# runs them all but returns only the last one's answer.
    /// </summary>
    private bool IsClickAvailable() => FuncIsClickAvailable == null || FuncIsClickAvailable();

    private void OnClicked()
    {
        // Hides the button before telling the owner, so a handler that calls SetInteractable or
        // Setup has the last word on what is visible.
        if (_hideButtonAfterClick)
        {
            PriceButton?.SetActive(false);
        }

        EventClicked?.Invoke();
    }

    private void OnCompleted(bool success)
    {
        // Success leaves a button hidden by the press as it is; the owner shows it again through
        // SetInteractable(true) or a new Setup.
        if (success)
        {
            EventCompleted?.Invoke();
            return;
        }

        // A failed attempt brings the hidden button back so that the player can try again, and
        // does so before EventFailed, so a handler may still hide or replace it.
        if (_hideButtonAfterClick)
        {
            PriceButton?.SetActive(true);
        }

        EventFailed?.Invoke();
    }
}
