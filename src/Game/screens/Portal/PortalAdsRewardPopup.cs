/*
 * Offers a portal box's single reward in return for a rewarded advert. Init binds whatever
 * controls the panel has, and Setup then stores the box and wrapper before it prepares the advert
 * button and the picture, because both depend on the kind of the box group's first reward. A
 * successful advert arrives through OnAdsComplete, which marks the box's record as opened and
 * closes the popup. Closing by the button instead reports the reward as lost and destroys the box.
 * The box's state lives in its pool record, reached through PortalPopupSupport, so it is read
 * afresh each time.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.RewardWrappers;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// "PortalAdsPopup": a portal box's single reward for a rewarded advert. A watched advert opens the box (the portal
/// pays it on its tile); closing without one gives the reward up and the box goes.
/// </summary>
public sealed class PortalAdsRewardPopup : BasePopup
{
    /// <summary>
    /// Kept as one delegate so that every subscribe and unsubscribe on the advert button uses the
    /// same instance.
    /// </summary>
    private readonly Action<bool> _onAdsComplete;
    /// <summary>
    /// Either half of an entry may be null when the panel lacks that object, and the null-tolerant
    /// helpers then skip it.
    /// </summary>
    private readonly Dictionary<RewardType, (SceneObjectBind? Image, LabelBind? Text)> _looks = new();
    private LocalisedLabelBind? _header;
    private LocalisedLabelBind? _description;
    private SceneObjectBind? _imageAds;
    private ImageBind? _iconWarrior;
    private AdsPriceButton? _adsPriceButton;
    private EcsWorld? _world;
    /// <summary>
    /// The value -1 fails the box &gt;= 0 test in IsBoxAlive, so before Setup the helpers act as if
    /// there were no box.
    /// </summary>
    private int _rewardEntity = -1;
    private IPortalRewardWrapper? _portalRewardWrapper;
    private string _rewardsGroupId = string.Empty;

    public PortalAdsRewardPopup()
    {
        _onAdsComplete = OnAdsComplete;
    }

    public override string PopupName => Panels.PortalAdsPopup;

    /// <summary>The box the popup was set up with; -1 before <see cref="Setup"/>.</summary>
    public int Box => _rewardEntity;

    public string RewardsGroupId => _rewardsGroupId;

    public AdsPriceButton? AdsButton => _adsPriceButton;

    /// <summary>The box still carries its portal record (it has been neither paid nor given up).</summary>
    public bool IsBoxAlive => PortalPopupSupport.IsBoxAlive(_world, _rewardEntity);

    /// <summary>The box's reward group, or null once the box has gone.</summary>
    public PortalRewardsGroup? RewardsGroup => PortalPopupSupport.Group(_world, _rewardEntity);

    public string Header => _header?.Text ?? string.Empty;

    /// <summary>The reward kind whose picture is shown, or null.</summary>
    public RewardType? ShownLook
    {
        // Reads the scene objects' own state rather than a stored kind. SetupAppearance hides the
        // pictures before showing one, so at most one entry should match.
        get
        {
            foreach (KeyValuePair<RewardType, (SceneObjectBind? Image, LabelBind? Text)> pair in _looks)
            {
                if (pair.Value.Image != null && pair.Value.Image.SceneObject.ActiveSelf)
                {
                    return pair.Key;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Gives an empty string both for a kind with no entry and for a missing label. Hiding a look
    /// switches off only its picture, so text written earlier can still be returned.
    /// </summary>
    public string LookText(RewardType type) => _looks.TryGetValue(type, out var look) ? look.Text?.Text ?? string.Empty : string.Empty;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _header = PortalPopupSupport.Optional<LocalisedLabelBind>(panel, "Header");
        _description = PortalPopupSupport.Optional<LocalisedLabelBind>(panel, "Description");
        Look(panel, RewardType.Gold, "ImageGold", "TextGold");
        Look(panel, RewardType.Hammer, "ImageHammers", "TextHammer");
        Look(panel, RewardType.Warrior, "ImageWarrior", "TextWarrior");
        Look(panel, RewardType.Baffer, "ImageBaffer", "TextBaffer");
        Look(panel, RewardType.Crystal, "ImageCrystals", "TextCrystals");
        Look(panel, RewardType.Timeskip, "ImageTimeskip", "TextTimeskip");
        _imageAds = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ImageAds");
        _iconWarrior = PortalPopupSupport.Optional<ImageBind>(panel, "IconWarrior");
        // The button is optional: without its object the field stays null, and SetupAdsButton and
        // DeInit skip it.
        if (panel.HasObjectToBind(AdsPriceButton.ButtonId))
        {
            _adsPriceButton = new AdsPriceButton();
            _adsPriceButton.Init(UiUtils.PanelOf(panel.Bind<SceneObjectBind>(AdsPriceButton.ButtonId)));
        }

        // Keeps the pictures hidden until SetupAppearance knows which kind to show.
        HideLooks();
    }

    /// <summary>
    /// Needs Init first, since it works on the bound controls. A null world or wrapper throws
    /// before any field changes, while a null group id becomes an empty string.
    /// </summary>
    public void Setup(EcsWorld world, int portalRewardEntity, string rewardsGroupId, IPortalRewardWrapper portalRewardWrapper)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(portalRewardWrapper);
        _world = world;
        _rewardEntity = portalRewardEntity;
        _rewardsGroupId = rewardsGroupId ?? string.Empty;
        _portalRewardWrapper = portalRewardWrapper;
        // Runs after the fields are stored, because the advert placement and the picture both come
        // from FirstKind, which reads the world and box.
        SetupAdsButton();
        SetupAppearance();
    }

    public void SetupAdsButton()
    {
        if (_adsPriceButton == null)
        {
            return;
        }

        // Removing first does nothing on the first call, and on a repeated Setup it stops one
        // advert from invoking the handler twice.
        _adsPriceButton.EventFinishedCallback -= _onAdsComplete;
        _adsPriceButton.Setup(GetAdsPlacement(), PortalPopupSupport.AdsEnabledText, PortalPopupSupport.AdsDisabledText);
        _adsPriceButton.EventFinishedCallback += _onAdsComplete;
    }

    /// <summary>
    /// Gives an empty string when the box has gone, the group is empty or the kind has no
    /// placement. A Crystal reward, for example, passes through CellPlacement to its default arm.
    /// </summary>
    public string GetAdsPlacement() => PortalPopupSupport.SinglePlacement(FirstKind);

    public void SetupAppearance()
    {
        _description?.SetLocalisation("UI.PortalBox.Text");
        _header?.SetLocalisation(_portalRewardWrapper?.PopupHeader ?? string.Empty);
        HideLooks();
        // With no first reward or no matching look, the header and description are still set but
        // no picture is shown.
        if (FirstKind is not { } kind || !_looks.TryGetValue(kind, out var look))
        {
            return;
        }

        PortalPopupSupport.Show(look.Image, true);
        PortalPopupSupport.Write(look.Text, _portalRewardWrapper?.PopupText);
        // Only the warrior look takes its sprite from the wrapper; for the other kinds just the
        // object's visibility and text change.
        if (kind == RewardType.Warrior)
        {
            PortalPopupSupport.Picture(_iconWarrior, _portalRewardWrapper?.BigSprite);
        }
    }

    /// <summary>
    /// An unsuccessful advert changes nothing, so the popup stays open and the box keeps its
    /// reward.
    /// </summary>
    public void OnAdsComplete(bool success)
    {
        if (!success)
        {
            return;
        }

        // The index is 0 because this popup offers the group's first reward only.
        PortalPopupSupport.Open(_world, _rewardEntity, 0);
        // Goes straight to the base close, past the override below that gives the reward up.
        base.CloseButtonOnTriggered();
    }

    /// <summary>Closing before the advert paid gives the reward up: one loss report and the box goes.</summary>
    public override void CloseButtonOnTriggered()
    {
        // IsOpened is also false for a box that has gone, so the second test is needed to avoid
        // reporting a loss for a box that no longer exists. It also guarantees that the world is
        // not null.
        if (!PortalPopupSupport.IsOpened(_world, _rewardEntity) && PortalPopupSupport.IsBoxAlive(_world, _rewardEntity))
        {
            // The loss is reported before Destroy, while the wrapper can still be handed a live
            // box.
            _portalRewardWrapper?.LoseReward(_world!, _rewardEntity, SourceType.Ads, _rewardsGroupId);
            PortalPopupSupport.Destroy(_world, _rewardEntity);
        }

        base.CloseButtonOnTriggered();
    }

    public override void DeInit()
    {
        if (_adsPriceButton != null)
        {
            // Unsubscribes before the button is torn down, so a late callback cannot open the box
            // through a closed popup.
            _adsPriceButton.EventFinishedCallback -= _onAdsComplete;
            _adsPriceButton.DeInit();
        }

        base.DeInit();
    }

    /// <summary>
    /// Worked out on every read. It is null when the box has gone, when the group or its list is
    /// missing or empty, and when the first entry is null.
    /// </summary>
    private RewardType? FirstKind => PortalPopupSupport.Group(_world, _rewardEntity)?.Rewards is { Count: > 0 } rewards ? rewards[0]?.Type : null;

    private void Look(Panel panel, RewardType type, string image, string text) =>
        _looks[type] = (PortalPopupSupport.Optional<SceneObjectBind>(panel, image), PortalPopupSupport.Optional<LabelBind>(panel, text));

    private void HideLooks()
    {
        foreach ((SceneObjectBind? image, LabelBind? _) in _looks.Values)
        {
            PortalPopupSupport.Show(image, false);
        }

        PortalPopupSupport.Show(_imageAds, false);
    }
}
