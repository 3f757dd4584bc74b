/*
 * Shows one portal reward and lets the player obtain it through a single price button. Init binds
 * the panel's optional objects, Setup records the box, and SetupAppearance stores the reward, has
 * SetupButtons build the button, then picks the background and picture. Setup should come before
 * SetupAppearance because an advert's placement is read from the box's group. The four button
 * callbacks all end in Applied, which raises EventRewardApplied on success; the cell does not mark
 * the box as opened itself, so that falls to the subscriber. DeInit releases the button.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.RewardWrappers;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// One reward of the double popup ("RewardCell1", …): its picture and text, and the one price button that applies
/// (crystals, hammers, an advert when it costs no gold, else gold). A paid price raises <see cref="EventRewardApplied"/>.
/// </summary>
public sealed class PortalRewardCell
{
    /// <summary>
    /// Passed to the crystal and hammer buttons as their place; the advert and gold buttons are set
    /// up without it.
    /// </summary>
    public const string AnalyticsPlace = "DoublePortalReward";

    /// <summary>
    /// These four delegates are created once, so ReleaseButtons removes the same instances that
    /// SetupButtons added.
    /// </summary>
    private readonly Action<bool> _onAds;
    private readonly Action<bool> _onCrystals;
    private readonly Action<bool> _onHammers;
    private readonly Action<bool> _onSoft;
    private Panel? _panel;
    private SceneObjectBind? _bgDefault;
    private SceneObjectBind? _bgCrystal;
    /// <summary>
    /// The four button objects stay bound for the cell's lifetime, whereas the button wrappers
    /// below are created and released on each SetupButtons call.
    /// </summary>
    private SceneObjectBind? _adsObject;
    private SceneObjectBind? _crystalsObject;
    private SceneObjectBind? _hammersObject;
    private SceneObjectBind? _softObject;
    /// <summary>
    /// At most one of these four wrappers is non-null after SetupButtons, and that one is the price
    /// on offer.
    /// </summary>
    private AdsPriceButton? _adsPriceButton;
    private CrystalsPriceButton? _crystalsPriceButton;
    private HammersPriceButton? _hammersPriceButton;
    private SoftPriceButton? _softPriceButton;
    private SceneObjectBind? _imageGold;
    private LabelBind? _textGold;
    private SceneObjectBind? _imageWarrior;
    private LabelBind? _textWarriorDefault;
    private LabelBind? _textWarriorCrystals;
    private SceneObjectBind? _textWarriorDefaultObj;
    private SceneObjectBind? _textWarriorCrystalsObj;
    private ImageBind? _iconWarrior;
    private SceneObjectBind? _shadowWarriorDefault;
    private SceneObjectBind? _shadowWarriorCrystals;
    private SceneObjectBind? _imageHammers;
    private LabelBind? _textHammer;
    private SceneObjectBind? _imageBaffer;
    private LabelBind? _textBaffer;
    private EcsWorld? _world;
    /// <summary>
    /// Until Setup runs, -1 makes the box look absent, which gives an empty advert placement.
    /// </summary>
    private int _boxEntity = -1;

    public PortalRewardCell()
    {
        _onAds = OnAdsComplete;
        _onCrystals = OnCrystalsComplete;
        _onHammers = OnHammersComplete;
        _onSoft = OnSoftCurrencyComplete;
    }

    /// <summary>
    /// Passes the cell itself, so one handler can serve several cells and read PortalRewardData to
    /// see which reward was obtained.
    /// </summary>
    public event Action<PortalRewardCell>? EventRewardApplied;

    /// <summary>
    /// Null until SetupAppearance, and not cleared by DeInit.
    /// </summary>
    public PortalRewardData? PortalRewardData { get; private set; }

    public AdsPriceButton? AdsButton => _adsPriceButton;

    public CrystalsPriceButton? CrystalsButton => _crystalsPriceButton;

    public HammersPriceButton? HammersButton => _hammersPriceButton;

    public SoftPriceButton? SoftButton => _softPriceButton;

    /// <summary>The crystal background is shown (the reward has a price).</summary>
    public bool IsPricedLook => _bgCrystal != null && _bgCrystal.SceneObject.ActiveSelf;

    /// <summary>
    /// Must run before SetupAppearance. An object that the panel lacks leaves its field null, and
    /// the matching show, write or button step is then skipped.
    /// </summary>
    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _bgDefault = PortalPopupSupport.Optional<SceneObjectBind>(panel, "BgDefault");
        _bgCrystal = PortalPopupSupport.Optional<SceneObjectBind>(panel, "BgCrystal");
        _adsObject = PortalPopupSupport.Optional<SceneObjectBind>(panel, "AdsButton");
        _crystalsObject = PortalPopupSupport.Optional<SceneObjectBind>(panel, "CrystalsButton");
        _hammersObject = PortalPopupSupport.Optional<SceneObjectBind>(panel, "HammersButton");
        _softObject = PortalPopupSupport.Optional<SceneObjectBind>(panel, "SoftPriceButton");
        _imageGold = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ImageGold");
        _textGold = PortalPopupSupport.Optional<LabelBind>(panel, "TextGold");
        _imageWarrior = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ImageWarrior");
        _textWarriorDefault = PortalPopupSupport.Optional<LabelBind>(panel, "TextWarriorDefault");
        _textWarriorCrystals = PortalPopupSupport.Optional<LabelBind>(panel, "TextWarriorCrystals");
        // The same two names are bound a second time as scene objects: the label binds carry the
        // text, while these switch its visibility.
        _textWarriorDefaultObj = PortalPopupSupport.Optional<SceneObjectBind>(panel, "TextWarriorDefault");
        _textWarriorCrystalsObj = PortalPopupSupport.Optional<SceneObjectBind>(panel, "TextWarriorCrystals");
        _iconWarrior = PortalPopupSupport.Optional<ImageBind>(panel, "IconWarrior");
        _shadowWarriorDefault = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ShadowWarriorDefault");
        _shadowWarriorCrystals = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ShadowWarriorCrystals");
        _imageHammers = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ImageHammers");
        _textHammer = PortalPopupSupport.Optional<LabelBind>(panel, "TextHammer");
        _imageBaffer = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ImageBaffer");
        _textBaffer = PortalPopupSupport.Optional<LabelBind>(panel, "TextBaffer");
        // SetupAppearance only turns a kind's picture on, so hiding all four here is what keeps
        // the others out of view.
        PortalPopupSupport.Show(_imageGold, false);
        PortalPopupSupport.Show(_imageWarrior, false);
        PortalPopupSupport.Show(_imageBaffer, false);
        PortalPopupSupport.Show(_imageHammers, false);
    }

    /// <summary>
    /// Only stores the values. They are used later, when GetAdsPlacement looks up the box's group.
    /// </summary>
    public void Setup(EcsWorld world, int boxEntity)
    {
        _world = world;
        _boxEntity = boxEntity;
    }

    public void SetupAppearance(PortalRewardData portalRewardData, IPortalRewardWrapper portalRewardWrapper)
    {
        ArgumentNullException.ThrowIfNull(portalRewardData);
        ArgumentNullException.ThrowIfNull(portalRewardWrapper);
        // Must be stored before SetupButtons, which takes its prices from this property.
        PortalRewardData = portalRewardData;
        SetupButtons();
        // One positive price of any sort is enough. With 0 crystals, 5 hammers and 0 gold the
        // reward counts as priced, so BgCrystal is shown although the price is in hammers.
        bool priced = portalRewardData.CrystalsCount > 0 || portalRewardData.HammersCount > 0 || portalRewardData.SoftCount > 0;
        PortalPopupSupport.Show(_bgCrystal, priced);
        PortalPopupSupport.Show(_bgDefault, !priced);
        // A kind without a case, such as Crystal, shows no picture or text, but its background and
        // button are already set.
        switch (portalRewardData.Type)
        {
            case RewardType.Warrior:
                PortalPopupSupport.Show(_imageWarrior, true);
                // The warrior has two versions of its text and shadow, one for each background.
                // The priced flag turns one on and the other off, and the text is written only to
                // the visible label.
                PortalPopupSupport.Show(_textWarriorCrystalsObj, priced);
                PortalPopupSupport.Show(_textWarriorDefaultObj, !priced);
                PortalPopupSupport.Show(_shadowWarriorCrystals, priced);
                PortalPopupSupport.Show(_shadowWarriorDefault, !priced);
                PortalPopupSupport.Write(priced ? _textWarriorCrystals : _textWarriorDefault, portalRewardWrapper.PopupText);
                PortalPopupSupport.Picture(_iconWarrior, portalRewardWrapper.BigSprite);
                break;
            case RewardType.Baffer:
                PortalPopupSupport.Show(_imageBaffer, true);
                PortalPopupSupport.Write(_textBaffer, portalRewardWrapper.PopupText);
                break;
            case RewardType.Gold:
                PortalPopupSupport.Show(_imageGold, true);
                PortalPopupSupport.Write(_textGold, portalRewardWrapper.PopupText);
                break;
            case RewardType.Hammer:
                PortalPopupSupport.Show(_imageHammers, true);
                PortalPopupSupport.Write(_textHammer, portalRewardWrapper.PopupText);
                break;
        }
    }

    /// <summary>The first price that applies: crystals, hammers, an advert (no gold price), gold.</summary>
    public void SetupButtons()
    {
        // Releases the previous button first; otherwise a repeated call would overwrite the field
        // and leave the old wrapper subscribed.
        ReleaseButtons();
        // Hides all four objects so that only the branch chosen below makes one visible.
        PortalPopupSupport.Show(_adsObject, false);
        PortalPopupSupport.Show(_crystalsObject, false);
        PortalPopupSupport.Show(_hammersObject, false);
        PortalPopupSupport.Show(_softObject, false);
        PortalRewardData? data = PortalRewardData;
        // Before SetupAppearance there is no reward, so the cell ends up with no visible button.
        if (data == null)
        {
            return;
        }

        // A branch needs both its price and its scene object, and the first match wins. With 50
        // crystals, 10 hammers and both objects present, only the 50-crystal button is built and
        // the hammer price is not used. Without the crystal object, the hammer branch is tried
        // next.
        if (data.CrystalsCount > 0 && _crystalsObject != null)
        {
            PortalPopupSupport.Show(_crystalsObject, true);
            _crystalsPriceButton = new CrystalsPriceButton();
            _crystalsPriceButton.Init(UiUtils.PanelOf(_crystalsObject));
            string text = "<sprite=2> " + new LargeNumber(data.CrystalsCount).ToStringFormatted(3);
            // The same text is passed for both text arguments, unlike the advert button, whose two
            // texts differ.
            _crystalsPriceButton.Setup(data.CrystalsCount, AnalyticsPlace, BankOpenReason.NotEnoughCrystals, text, text);
            // The wrapper is new, so a plain add is enough here; no earlier subscription needs
            // removing.
            _crystalsPriceButton.EventFinishedCallback += _onCrystals;
        }
        else if (data.HammersCount > 0 && _hammersObject != null)
        {
            PortalPopupSupport.Show(_hammersObject, true);
            _hammersPriceButton = new HammersPriceButton();
            _hammersPriceButton.Init(UiUtils.PanelOf(_hammersObject));
            string text = "<sprite=0> " + new LargeNumber(data.HammersCount).ToStringFormatted(3);
            _hammersPriceButton.Setup(data.HammersCount, AnalyticsPlace, text, text);
            _hammersPriceButton.EventFinishedCallback += _onHammers;
        }
        else if (data.SoftCount <= 0 && _adsObject != null)
        {
            // Reached when neither earlier branch matched and the gold price is zero or less, so a
            // reward with no price at all is offered for an advert.
            PortalPopupSupport.Show(_adsObject, true);
            _adsPriceButton = new AdsPriceButton();
            _adsPriceButton.Init(UiUtils.PanelOf(_adsObject));
            _adsPriceButton.Setup(GetAdsPlacement(), PortalPopupSupport.AdsEnabledText, PortalPopupSupport.AdsDisabledText);
            _adsPriceButton.EventFinishedCallback += _onAds;
        }
        else if (data.SoftCount > 0 && _softObject != null)
        {
            // Gold comes last. A reward priced only at 200 gold fails the first two tests for want
            // of a price, and the advert test because 200 is above zero.
            PortalPopupSupport.Show(_softObject, true);
            _softPriceButton = new SoftPriceButton();
            _softPriceButton.Init(UiUtils.PanelOf(_softObject));
            string text = "<sprite=4> " + new LargeNumber(data.SoftCount).ToStringFormatted(3);
            _softPriceButton.Setup(data.SoftCount, text, text);
            _softPriceButton.EventFinishedCallback += _onSoft;
        }
    }

    /// <summary>The placement follows the kind of the group's first reward, not the cell's own.</summary>
    public string GetAdsPlacement()
    {
        // A missing box, an empty list and a null first entry all lead to null, and so to an empty
        // placement. In a group of Gold then Hammer, the cell showing Hammer still gets the gold
        // placement.
        List<PortalRewardData>? rewards = PortalPopupSupport.Group(_world, _boxEntity)?.Rewards;
        return PortalPopupSupport.CellPlacement(rewards is { Count: > 0 } ? rewards[0]?.Type : null);
    }

    /// <summary>
    /// The four handlers are alike because the cell reports only that the price was met, not which
    /// button met it.
    /// </summary>
    public void OnAdsComplete(bool success) => Applied(success);

    public void OnCrystalsComplete(bool success) => Applied(success);

    public void OnHammersComplete(bool success) => Applied(success);

    public void OnSoftCurrencyComplete(bool success) => Applied(success);

    /// <summary>
    /// Unsubscribes from the button but leaves EventRewardApplied's own subscribers in place, so
    /// whoever added a handler must remove it.
    /// </summary>
    public void DeInit()
    {
        ReleaseButtons();
        _panel = null;
    }

    private void Applied(bool success)
    {
        // A failed or cancelled attempt is ignored and the button stays, so the player can try
        // again.
        if (success)
        {
            EventRewardApplied?.Invoke(this);
        }
    }

    /// <summary>
    /// Used both before rebuilding and at teardown. Each wrapper that exists is unsubscribed, shut
    /// down and cleared, so a second call finds nothing to do.
    /// </summary>
    private void ReleaseButtons()
    {
        if (_adsPriceButton != null)
        {
            // Unsubscribing comes before DeInit, so a callback raised during the button's teardown
            // cannot reach the cell.
            _adsPriceButton.EventFinishedCallback -= _onAds;
            _adsPriceButton.DeInit();
            _adsPriceButton = null;
        }

        if (_crystalsPriceButton != null)
        {
            _crystalsPriceButton.EventFinishedCallback -= _onCrystals;
            _crystalsPriceButton.DeInit();
            _crystalsPriceButton = null;
        }

        if (_hammersPriceButton != null)
        {
            _hammersPriceButton.EventFinishedCallback -= _onHammers;
            _hammersPriceButton.DeInit();
            _hammersPriceButton = null;
        }

        if (_softPriceButton != null)
        {
            _softPriceButton.EventFinishedCallback -= _onSoft;
            _softPriceButton.DeInit();
            // Clearing the field makes the public button property report null, which tells callers
            // that this price is not on offer.
            _softPriceButton = null;
        }
    }
}
