/*
 * Shows one bonus entity from the HUD bonus pool and carries its payment through to a grant or a
 * recorded answer. Init binds the panel and hides the content blocks; Setup then finds the config,
 * wraps the price and hooks the price subpanel, whose callbacks drive the rest. A completed
 * payment reaches OnRewardAccepted, which either closes at once or passes the grant to the apply
 * logic, with ClosePopup and HandleError as its two ways back. The outcome is written as flags on
 * the pooled component, and HasBonus guards that access because the entity may be gone by the time
 * a callback arrives.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.RewardApplyValidators;
using Client.Scripts.Korvath.RewardWrappers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.PriceWrappers;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// One running bonus in full: header, the content block of its kind, a line about how it is paid and its price
/// button. Opened by the HUD bonus button it grants the reward itself and closes when the grant is done; opened by
/// the portal it only records whether the price was paid (<see cref="WasAccepted"/>).
/// </summary>
public sealed class HudBonusPopup : BasePopup
{
    /// <summary>
    /// Keeping the four delegates in fields lets Setup attach and DeInit detach the very same
    /// instances.
    /// </summary>
    private readonly Action _onPriceButtonClicked;
    private readonly Action _onRewardAccepted;
    private readonly Action _onRewardFailed;
    private readonly Func<bool> _checkIsClickAvailable;
    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _descriptionText = null!;
    /// <summary>
    /// Filled by Block during Init with the blocks the template really has, so a missing key means
    /// there is nothing to show for that reward type. Text is null when the block has no label. The
    /// ads block is kept outside this map.
    /// </summary>
    private readonly Dictionary<RewardType, (SceneObjectBind Block, LocalisedLabelBind? Text)> _blocks = [];
    private SceneObjectBind? _adsContentObj;
    private SceneObjectBind? _goldContentObj;
    private SceneObjectBind? _crystalsContentObj;
    private SceneObjectBind? _hammersContentObj;
    private ImageBind? _iconWarrior;
    private ImageBind? _iconHero;
    private PricesSubpanel? _pricesSubpanel;
    /// <summary>
    /// Index into the reward pools; -1 means Setup has not supplied a bonus, which HasBonus rejects
    /// before touching a pool.
    /// </summary>
    private int _bonusRewardEntity = -1;
    private bool _withRewardApplying;
    private HudBonusRewardConfig? _hudBonusRewardConfig;
    private BaseRewardWrapper? _rewardWrapper;
    private ResourcesTopPanel? _resourcesTopPanel;
    private AnimatedMessage? _animatedMessage;
    /// <summary>
    /// Stays null until Setup has found a reward config, so readers fall back: the description is
    /// blank, and a grant would be passed as Free with a cost of 0.
    /// </summary>
    private BasePriceWrapper? _priceWrapper;

    public HudBonusPopup()
    {
        _onPriceButtonClicked = OnPriceButtonClicked;
        _onRewardAccepted = OnRewardAccepted;
        _onRewardFailed = OnRewardFailed;
        _checkIsClickAvailable = CheckIsClickAvailable;
    }

    public override string PopupName => Panels.HudBonusPopup;

    /// <summary>The player paid the price.</summary>
    public bool WasAccepted { get; private set; }

    public string Header => _headerText.Text;

    public string Description => _descriptionText.Text;

    public PricesSubpanel? Prices => _pricesSubpanel;

    /// <summary>The reward type whose content block is shown, or null.</summary>
    public RewardType? ShownBlock
    {
        // Derived from the live active flags of the scene objects instead of a stored value.
        // SetupAppearance hides every block before showing one, so the first active block is the
        // answer.
        get
        {
            foreach (KeyValuePair<RewardType, (SceneObjectBind Block, LocalisedLabelBind? Text)> pair in _blocks)
            {
                if (pair.Value.Block.SceneObject.ActiveSelf)
                {
                    return pair.Key;
                }
            }

            return null;
        }
    }

    public bool IsAdsBlockShown => _adsContentObj != null && _adsContentObj.SceneObject.ActiveSelf;

    /// <summary>
    /// Gives an empty string both for a type without a block and for a block without a label.
    /// </summary>
    public string BlockText(RewardType type) => _blocks.TryGetValue(type, out var block) ? block.Text?.Text ?? string.Empty : string.Empty;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _headerText = panel.Bind<LocalisedLabelBind>("Header");
        _descriptionText = panel.Bind<LocalisedLabelBind>("Description");
        _goldContentObj = Block(panel, RewardType.Gold, "ContentGold", "TextGold");
        Block(panel, RewardType.Warrior, "ContentWarrior", "TextWarrior");
        _hammersContentObj = Block(panel, RewardType.Hammer, "ContentHammers", "TextHammer");
        _adsContentObj = panel.HasObjectToBind("ContentAds") ? panel.Bind<SceneObjectBind>("ContentAds") : null;
        Block(panel, RewardType.Baffer, "ContentBaffer", "TextBaffer");
        _crystalsContentObj = Block(panel, RewardType.Crystal, "ContentCrystals", "TextCrystals");
        Block(panel, RewardType.Timeskip, "ContentTimeskip", "TextTimeskip");
        Block(panel, RewardType.Hero, "ContentHero", "TextHero");
        Block(panel, RewardType.Dynamite, "ContentDynamite", "TextDynamite");
        _iconWarrior = panel.HasObjectToBind("IconWarrior") ? panel.Bind<ImageBind>("IconWarrior") : null;
        _iconHero = panel.HasObjectToBind("IconHero") ? panel.Bind<ImageBind>("IconHero") : null;
        // The object itself is bound without a presence test, but it may carry no Panel component.
        // The subpanel then stays null, which is why later uses check for it.
        Panel? prices = panel.Bind<SceneObjectBind>("PricesSubpanel").SceneObject.GetComponent<Panel>();
        if (prices != null)
        {
            _pricesSubpanel = new PricesSubpanel();
            _pricesSubpanel.Init(prices);
        }

        if (panel.HasObjectToBind("AnimatedMessage"))
        {
            SceneObjectBind message = panel.Bind<SceneObjectBind>("AnimatedMessage");
            message.SceneObject.SetActive(true);
            Panel? messagePanel = message.SceneObject.GetComponent<Panel>();
            if (messagePanel != null)
            {
                _animatedMessage = new AnimatedMessage();
                _animatedMessage.Init(messagePanel);
            }
        }

        // Leaves a neutral panel until Setup knows the reward type; if Setup stops early, no block
        // is shown.
        HideBlocks();
    }

    /// <summary>
    /// Needs Init first, because it writes to the bound labels. Each successful call adds one
    /// subscription per price event and DeInit removes one, so the two calls must stay paired.
    /// </summary>
    public void Setup(int bonusRewardEntity, BaseRewardWrapper rewardWrapper, ResourcesTopPanel? resourcesTopPanel, bool withRewardApplying)
    {
        _bonusRewardEntity = bonusRewardEntity;
        _rewardWrapper = rewardWrapper;
        _resourcesTopPanel = resourcesTopPanel;
        _withRewardApplying = withRewardApplying;
        // The id is read from the pooled component; without a live bonus it is empty, and the
        // config lookup decides what follows.
        string id = HasBonus ? Bonus.Id ?? string.Empty : string.Empty;
        _hudBonusRewardConfig = Data.Configs.HudBonusConfig?.TryGetRewardConfig(id);
        HudBonusService service = Service.HudBonusService;
        // Leaving here means no price handler is attached and no text or block is filled in.
        // CheckIsClickAvailable also refuses while the config is null.
        if (_hudBonusRewardConfig == null)
        {
            ErrorLog.Write("HudBonusPopup.Setup: _hudBonusRewardConfig is NULL! ID=" + id);
            return;
        }

        // Read once so that the price, the analytics source and the ads placement all describe the
        // same amount.
        LargeNumber value = Bonus.Value;
        _priceWrapper = service.GetPriceWrapper(_hudBonusRewardConfig.Id, value);
        string place = service.CreateAnalyticSource(_hudBonusRewardConfig, value);
        string placement = AnalyticsService.ToHudBonusAdsPlacement(_hudBonusRewardConfig.RewardType, value);
        if (_pricesSubpanel != null && _priceWrapper != null)
        {
            _pricesSubpanel.Setup(_priceWrapper.SourceType, placement, place, BankOpenReason.HudBonus, _priceWrapper.Amount, false, true);
            _pricesSubpanel.EventClicked += _onPriceButtonClicked;
            _pricesSubpanel.EventCompleted += _onRewardAccepted;
            _pricesSubpanel.EventFailed += _onRewardFailed;
            _pricesSubpanel.FuncIsClickAvailable = _checkIsClickAvailable;
        }

        // Must follow the creation of the price wrapper, since the description is chosen by its
        // source type.
        SetupAppearance();
        if (CloseButton != null)
        {
            CloseButton.IsInteractable = true;
        }
    }

    public override void DeInit()
    {
        // The handlers come off before the subpanel is torn down, so its own DeInit can no longer
        // call back into this popup.
        if (_pricesSubpanel != null)
        {
            _pricesSubpanel.EventClicked -= _onPriceButtonClicked;
            _pricesSubpanel.EventCompleted -= _onRewardAccepted;
            _pricesSubpanel.EventFailed -= _onRewardFailed;
            _pricesSubpanel.FuncIsClickAvailable = null;
            _pricesSubpanel.DeInit();
        }

        _animatedMessage?.DeInit();
        base.DeInit();
    }

    public override void CloseButtonOnTriggered()
    {
        if (HasBonus)
        {
            // Taken by ref so the flags land in the pool; a plain local would change a copy and
            // the answer would be lost. A bonus already marked Accepted is not turned into a
            // refusal by closing.
            ref HudBonusRewardComponent bonus = ref Data.Battle.Pools.HudBonusRewardPool.Get(_bonusRewardEntity);
            if (!bonus.Accepted)
            {
                bonus.Refused = true;
            }

            bonus.PopupOpened = false;
        }

        base.CloseButtonOnTriggered();
    }

    /// <summary>
    /// The order matters: the index and the pool are tested before Has is called, so -1 or a
    /// missing pool gives false without a lookup.
    /// </summary>
    private bool HasBonus => _bonusRewardEntity >= 0 && Data.Battle.Pools.HudBonusRewardPool != null && Data.Battle.Pools.HudBonusRewardPool.Has(_bonusRewardEntity);

    /// <summary>
    /// Returns a copy, or a default component when the entity is gone, so it suits reading only.
    /// Code that sets flags goes to the pool directly.
    /// </summary>
    private HudBonusRewardComponent Bonus => HasBonus ? Data.Battle.Pools.HudBonusRewardPool.Get(_bonusRewardEntity) : default;

    /// <summary>
    /// Registers a block and its optional label under the reward type. A template without the block
    /// gets no map entry and a null result, which later turns into a null rect transform in the
    /// apply data.
    /// </summary>
    private SceneObjectBind? Block(Panel panel, RewardType type, string block, string text)
    {
        if (!panel.HasObjectToBind(block))
        {
            return null;
        }

        SceneObjectBind bind = panel.Bind<SceneObjectBind>(block);
        _blocks[type] = (bind, panel.HasObjectToBind(text) ? panel.Bind<LocalisedLabelBind>(text) : null);
        return bind;
    }

    private void HideBlocks()
    {
        foreach ((SceneObjectBind block, LocalisedLabelBind? _) in _blocks.Values)
        {
            block.SceneObject.SetActive(false);
        }

        // Hidden separately because the ads block has no entry in the map walked above.
        _adsContentObj?.SceneObject.SetActive(false);
    }

    private void SetupAppearance()
    {
        _descriptionText.SetLocalisation(_priceWrapper?.SourceType switch
        {
            SourceType.Free => "UI.HudBonus.PopUpFree.Text",
            SourceType.HardCurrency => "UI.HudBonus.PopUpGem.Text",
            SourceType.Ads => "UI.PortalBox.Text",
            _ => string.Empty,
        });
        // Covers a missing price and any other source type: the label text is cleared outright, so
        // the result does not depend on how an empty localisation key is treated.
        if (_priceWrapper?.SourceType is not (SourceType.Free or SourceType.HardCurrency or SourceType.Ads))
        {
            _descriptionText.Text = string.Empty;
        }

        _headerText.SetLocalisation(_rewardWrapper?.PopupHeader ?? string.Empty);
        HideBlocks();
        RewardType type = _hudBonusRewardConfig!.RewardType;
        // A type with no block in this template leaves all blocks hidden, while the header and
        // description set above remain.
        if (!_blocks.TryGetValue(type, out var shown))
        {
            return;
        }

        shown.Block.SceneObject.SetActive(true);
        if (shown.Text != null)
        {
            shown.Text.Text = _rewardWrapper?.PopupText ?? string.Empty;
        }

        // The icon is replaced only when both the image bind and a sprite exist; otherwise the
        // template's picture stays.
        if (type == RewardType.Warrior && _iconWarrior != null && _rewardWrapper?.BigSprite != null)
        {
            _iconWarrior.Sprite = _rewardWrapper.BigSprite;
        }
        else if (type == RewardType.Hero && _iconHero != null && _rewardWrapper?.BigSprite != null)
        {
            _iconHero.Sprite = _rewardWrapper.BigSprite;
        }
    }

    /// <summary>
    /// Asked by the price subpanel through FuncIsClickAvailable. The validator for the reward type
    /// decides; a refusal is reported to analytics with its reason and shown to the player as the
    /// animated message.
    /// </summary>
    private bool CheckIsClickAvailable()
    {
        if (_hudBonusRewardConfig == null)
        {
            return false;
        }

        if (BaseRewardApplyValidator.ToRewardApplyValidator(_hudBonusRewardConfig.RewardType).Validate(out string message, out string reason) == RewardApplyResult.Success)
        {
            return true;
        }

        TrySendHudBonusPurchasedFailed(reason);
        _animatedMessage?.Show(message, false);
        return false;
    }

    private void TrySendHudBonusPurchasedFailed(string reason)
    {
        // An entity that also sits in the portal pool is reported as a portal bonus. With no live
        // bonus the HUD event is sent, and the portal pool is not queried.
        if (HasBonus && Data.Battle.Pools.PortalBonusRewardPool.Has(_bonusRewardEntity))
        {
            Service.AnalyticsService.SendPortalBonusPurchasedFailed(reason);
        }
        else
        {
            Service.AnalyticsService.SendHudBonusPurchasedFailed(reason);
        }
    }

    private void OnPriceButtonClicked()
    {
        // Marks the component while an ad is under way. OnRewardFailed clears the mark, as does
        // OnRewardAccepted when this popup grants the reward itself.
        if (HasBonus && _priceWrapper?.SourceType == SourceType.Ads)
        {
            Data.Battle.Pools.HudBonusRewardPool.Get(_bonusRewardEntity).AdsStarted = true;
        }
    }

    private void OnRewardAccepted()
    {
        // Set before any path to ClosePopup, which reads it to choose between Accepted and
        // Refused.
        WasAccepted = true;
        // Price and close controls are locked so that neither a second payment nor a manual close
        // can cut into the grant; HandleError unlocks them.
        _pricesSubpanel?.SetInteractable(false);
        if (CloseButton != null)
        {
            CloseButton.IsInteractable = false;
        }

        if (!_withRewardApplying)
        {
            ClosePopup();
            return;
        }

        if (HasBonus && _priceWrapper?.SourceType == SourceType.Ads)
        {
            Data.Battle.Pools.HudBonusRewardPool.Get(_bonusRewardEntity).AdsStarted = false;
        }

        HudBonusRewardApplyLogic? apply = Service.HudBonusService.RewardApplyLogic;
        if (_hudBonusRewardConfig == null || apply == null)
        {
            ClosePopup();
            return;
        }

        // The apply logic ends the flow through one of two callbacks: EventFinished closes the
        // popup, EventFailed keeps it open with a message. The three rect transforms are null when
        // the template lacks the matching block.
        apply.TryApplyReward(new RewardApplyData
        {
            HudBonusRewardConfig = _hudBonusRewardConfig,
            Value = Bonus.Value,
            RewardWrapper = _rewardWrapper,
            ResourcesTopPanel = _resourcesTopPanel,
            SoftRectTransform = _goldContentObj?.SceneObject.Transform as RectTransform,
            CrystalsRectTransform = _crystalsContentObj?.SceneObject.Transform as RectTransform,
            HammersRectTransform = _hammersContentObj?.SceneObject.Transform as RectTransform,
            EventFinished = ClosePopup,
            EventFailed = HandleError,
            SourceType = _priceWrapper?.SourceType ?? SourceType.Free,
            Cost = _priceWrapper?.Amount ?? 0,
        });
    }

    private void HandleError(string message)
    {
        _animatedMessage?.Show(message, false);
        _pricesSubpanel?.SetInteractable(true);
        if (CloseButton != null)
        {
            CloseButton.IsInteractable = true;
        }
    }

    private void OnRewardFailed()
    {
        TrySendHudBonusPurchasedFailed("resources");
        // A failed free or currency payment leaves the popup open for another try. A failed ad
        // goes on to close it.
        if (_priceWrapper?.SourceType != SourceType.Ads)
        {
            return;
        }

        if (HasBonus)
        {
            Data.Battle.Pools.HudBonusRewardPool.Get(_bonusRewardEntity).AdsStarted = false;
        }

        // Makes ClosePopup record a refusal.
        WasAccepted = false;
        ClosePopup();
    }

    // A flight that ends after the popup is gone still reaches here once; the bonus is then already marked.
    private void ClosePopup()
    {
        if (HasBonus)
        {
            ref HudBonusRewardComponent bonus = ref Data.Battle.Pools.HudBonusRewardPool.Get(_bonusRewardEntity);
            if (WasAccepted)
            {
                bonus.Accepted = true;
            }
            else
            {
                bonus.Refused = true;
            }
        }

        Service.UiManager.Hide(Panels.HudBonusPopup);
        // Tested again and fetched anew because hiding the popup runs other code, after which the
        // entity or the earlier ref may no longer be valid.
        if (HasBonus)
        {
            Data.Battle.Pools.HudBonusRewardPool.Get(_bonusRewardEntity).PopupOpened = false;
        }
    }
}
