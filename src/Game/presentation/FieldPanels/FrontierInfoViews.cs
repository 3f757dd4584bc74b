using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A fold-out info view with a title, a tap-to-close line and a close button, opened and closed by its owner through
/// its animator ("Open", "Close"). Closed at creation; only an open view listens to its close button.
/// </summary>
public abstract class BaseFrontierInfoSubPanel : ISubpanelController
{
    public const string CloseButtonId = "ActivateBuildingSubpanel_Close";

    private static readonly int _openTrigger = Animator.StringToHash("Open");
    private static readonly int _closeTrigger = Animator.StringToHash("Close");

    private AnimatorBind? _animatorBind;
    private ActionBind _closeButton = null!;

    public Panel Panel { get; private set; } = null!;

    public LocalisedLabelBind Title { get; private set; } = null!;

    public bool IsOpen { get; private set; }

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        Title = panel.Bind<LocalisedLabelBind>("Title");
        _animatorBind = panel.HasObjectToBind("Animator") ? panel.Bind<AnimatorBind>("Animator") : null;
        _closeButton = UiUtils.CreateActionBind(panel, "CloseButton", CloseButtonId, true);
        panel.Bind<LocalisedLabelBind>("TapText").SetLocalisation("UI.ChestInfo.TapToClose");
    }

    public virtual void DeInit()
    {
    }

    public abstract void SetTitle();

    public void Show()
    {
        SetTitle();
        if (!IsOpen)
        {
            _closeButton.Triggered += CloseButtonOnTriggered;
        }

        IsOpen = true;
        _animatorBind?.SetTrigger(_openTrigger);
    }

    public void Hide()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        _closeButton.Triggered -= CloseButtonOnTriggered;
        _animatorBind?.SetTrigger(_closeTrigger);
    }

    public void CloseButtonOnTriggered() => Hide();
}

/// <summary>
/// What a chest holds: its name, its hammers and its cards by rarity. A generated chest shows the lower bound of its
/// hammers (with a "+") and its card count split by the rarities' chances; a fixed chest shows its literal content.
/// </summary>
public sealed class ChestRewardInfoSubpanel : BaseFrontierInfoSubPanel
{
    private const string _amountFormat = "x{0}";

    private static readonly RarityType[] _rarities = { RarityType.Common, RarityType.Rare, RarityType.Epic, RarityType.Mythic };

    private readonly LabelBind[] _cardTexts = new LabelBind[4];
    private readonly SceneObjectBind[] _cardObjects = new SceneObjectBind[4];
    private LabelBind _hammersCountText = null!;
    private LocalisedLabelBind _chestName = null!;
    private RewardData? _rewardData;
    private string _chestId = string.Empty;

    public string HammersText => _hammersCountText.Text;

    public string ChestNameKey { get; private set; } = string.Empty;

    /// <summary>The card line of a rarity as shown, empty when its view is hidden.</summary>
    public string CardText(RarityType rarity) => _cardObjects[Index(rarity)].SceneObject.ActiveSelf ? _cardTexts[Index(rarity)].Text : string.Empty;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _hammersCountText = panel.Bind<LabelBind>("HammersText");
        _cardTexts[0] = panel.Bind<LabelBind>("CommonCardText");
        _cardTexts[1] = panel.Bind<LabelBind>("RareCardsText");
        _cardTexts[2] = panel.Bind<LabelBind>("EpicCardText");
        _cardTexts[3] = panel.Bind<LabelBind>("LegendaryCardText");
        _cardObjects[0] = panel.Bind<SceneObjectBind>("CommonCardRoot");
        _cardObjects[1] = panel.Bind<SceneObjectBind>("RareCardRoot");
        _cardObjects[2] = panel.Bind<SceneObjectBind>("EpicCardRoot");
        _cardObjects[3] = panel.Bind<SceneObjectBind>("LegendaryCardRoot");
        _chestName = panel.Bind<LocalisedLabelBind>("ChestName");
    }

    public void Setup(string chestId, RewardData rewardData)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        _chestId = chestId ?? string.Empty;
        _rewardData = rewardData;
        ChestNameKey = Data.Configs.ChestVisualConfig?.GetVisual(rewardData.ChestVisualId)?.LocalisationKey ?? string.Empty;
        _chestName.SetLocalisation(ChestNameKey);
        ChestTypeData? type = Service.Get<ChestService>().IsRandomChestType(_chestId)
            ? Data.Configs.ChestTypesConfig?.GetChestTypeConfig(_chestId)
            : null;
        if (type != null)
        {
            // The low end of the chest's hammer range, marked as a bound: the chest gives this many or more.
            _hammersCountText.Text = string.Format(CultureInfo.InvariantCulture, _amountFormat, ChestService.GetHammersRange(type).Low.ToString()) + "+";
            if (type.ShouldGenerateCards)
            {
                SetCardsByChance(type, rewardData);
            }
        }
        else
        {
            _hammersCountText.Text = string.Format(CultureInfo.InvariantCulture, _amountFormat, rewardData.Hammer.ToString());
            SetCardsByCount(rewardData);
        }
    }

    public override void SetTitle()
    {
        string key = Data.Configs.ChestVisualConfig?.GetVisualForChest(_chestId)?.LocalisationKey ?? string.Empty;
        string name = Service.VelbrinService.GetLocalisedString(key);
        Title.SetLocalisation("UI.ChestInfo.ChestContains", name);
    }

    /// <summary>
    /// The count split by chance, in rarity order: each share rounded (halves to even) and capped by what is left; a
    /// share that rounds to nothing still reads x1.
    /// </summary>
    public static int[] SplitByChance(ChestTypeData type, int total)
    {
        ArgumentNullException.ThrowIfNull(type);
        var shown = new int[4];
        int left = total;
        for (int i = 0; i < _rarities.Length; i++)
        {
            float chance = ChanceOf(type, _rarities[i]);
            if (chance <= 0f)
            {
                shown[i] = -1;
                continue;
            }

            int n = (int)MathF.Round(chance * total, MidpointRounding.ToEven);
            int c = Math.Min(left, n);
            if (c > 0)
            {
                shown[i] = c;
                left -= c;
            }
            else
            {
                shown[i] = 1;
            }
        }

        return shown;
    }

    private static float ChanceOf(ChestTypeData type, RarityType rarity)
    {
        foreach (ChestCardRarity entry in type.CardRarities ?? Array.Empty<ChestCardRarity>())
        {
            if (entry != null && entry.Rarity == rarity)
            {
                return entry.Chance;
            }
        }

        return 0f;
    }

    private static int Index(RarityType rarity) => Math.Clamp((int)rarity, 0, 3);

    private void SetCardsByChance(ChestTypeData type, RewardData reward)
    {
        int total = 0;
        foreach (int count in reward.Cards.Values)
        {
            total += count;
        }

        int[] shown = SplitByChance(type, total);
        for (int i = 0; i < shown.Length; i++)
        {
            SetCard(i, shown[i]);
        }
    }

    private void SetCardsByCount(RewardData reward)
    {
        int[] sums = Data.Configs.CardsConfig?.CopiesByRarity(
            reward.Cards,
            id => ErrorLog.Write("ChestRewardInfoSubpanel: chest " + _chestId + " holds card " + id + " without a card row; it is not shown")) ?? new int[4];
        for (int i = 0; i < sums.Length; i++)
        {
            SetCard(i, sums[i] > 0 ? sums[i] : -1);
        }
    }

    /// <summary>A count of -1 empties and hides the view.</summary>
    private void SetCard(int index, int count)
    {
        bool show = count >= 0;
        _cardTexts[index].Text = show ? string.Format(CultureInfo.InvariantCulture, _amountFormat, count) : string.Empty;
        _cardObjects[index].SceneObject.SetActive(show);
    }
}

/// <summary>The info view that explains the two frontier perks.</summary>
public sealed class PerkInfoSubpanel : BaseFrontierInfoSubPanel
{
    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("Perk1Description").SetLocalisation("UI.FrontierBuffs.BuildingsIncome");
        panel.Bind<LocalisedLabelBind>("Perk2Description").SetLocalisation("UI.FrontierBuffs.WarriorsDiscount");
        panel.Bind<LocalisedLabelBind>("Description").SetLocalisation("UI.FrontierBuffs.Info");
    }

    public override void SetTitle() => Title.SetLocalisation("UI.FrontierBuffs.Header1");
}

/// <summary>One perk's value line: the perk's text format with its value.</summary>
public sealed class FrontierPerkAppearance : ISubpanelController
{
    private LocalisedLabelBind _perkValue = null!;

    public string Text => _perkValue.Text;

    public string PerkId { get; private set; } = string.Empty;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _perkValue = panel.Bind<LocalisedLabelBind>("PerkValueText");
    }

    /// <summary>Writes the perk's line; a perk without a table row is logged and leaves the line empty.</summary>
    public void Setup(string perkId)
    {
        PerkId = perkId ?? string.Empty;
        PerkConfigItem? perk = Data.Configs.PerksConfig?.GetPerkInfoById(PerkId);
        if (perk == null)
        {
            ErrorLog.Write("FrontierPerkAppearance: no perk row for " + PerkId);
            _perkValue.Text = string.Empty;
            return;
        }

        _perkValue.SetLocalisation(perk.TextFormat, perk.Value.ToString(CultureInfo.InvariantCulture));
    }

    public void DeInit()
    {
    }

    /// <summary>
    /// The reward's first perk on the income view and its second on the warrior view. A view without a perk is
    /// hidden; a reward with fewer than two perks is logged once with its chest.
    /// </summary>
    public static void ShowPerks(RewardData reward, string? chestId, FrontierPerkAppearance income, SceneObjectBind incomeRoot, FrontierPerkAppearance warrior, SceneObjectBind warriorRoot)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (reward.Perks.Count < 2)
        {
            ErrorLog.Write("FrontierPerkAppearance: chest " + (chestId ?? string.Empty) + " brings " + reward.Perks.Count + " perk(s) instead of two; the missing ones are hidden");
        }

        Show(reward, 0, income, incomeRoot);
        Show(reward, 1, warrior, warriorRoot);
    }

    private static void Show(RewardData reward, int index, FrontierPerkAppearance view, SceneObjectBind root)
    {
        bool present = reward.Perks.Count > index;
        root.SceneObject.SetActive(present);
        if (present)
        {
            view.Setup(reward.Perks[index]);
        }
    }
}

/// <summary>
/// "BuffsTemplate": the two frontier perks just received, opened by the reward screen after a frontier chest. Its
/// intro can be skipped (the animator jumps to "Idle"); the intro's end marker removes the skip the same way. Closing
/// asks for the chest's interstitial at the next opportunity when a placement was given.
/// </summary>
public sealed class BuffsReceivedPopup : BasePopup
{
    public const string Name = Panels.BuffsTemplate;
    public const string SkipButtonId = "Buffs_SkipButton";

    private readonly int _hideTrigger = Animator.StringToHash("Idle");
    private SceneObjectBind _perk1Root = null!;
    private SceneObjectBind _perk2Root = null!;
    private SceneObjectBind _closeTransformObj = null!;
    private SceneObjectBind _skipButtonSkipObj = null!;
    private FrontierPerkAppearance? _incomePerkAppearance;
    private FrontierPerkAppearance? _warriorPerkAppearance;
    private ActionBind _skipButton = null!;
    private AnimatorBind _animator = null!;
    private AnimationMarkerBind? _animationMarkerBind;
    private string _placement = string.Empty;
    private bool _skipSoftInterstitialBlock;
    private bool _skipListening;

    public override string PopupName => Name;

    public FrontierPerkAppearance? IncomePerk => _incomePerkAppearance;

    public FrontierPerkAppearance? WarriorPerk => _warriorPerkAppearance;

    public bool IsSkipShown => _skipButtonSkipObj.SceneObject.ActiveSelf;

    /// <summary>The interstitial placement asked for when the popup closes; empty for none.</summary>
    public string Placement => _placement;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _perk1Root = panel.Bind<SceneObjectBind>("PerkRoot1");
        _perk2Root = panel.Bind<SceneObjectBind>("PerkRoot2");
        _closeTransformObj = panel.Bind<SceneObjectBind>("CloseTransform");
        _skipButtonSkipObj = panel.Bind<SceneObjectBind>("SkipButton");
        panel.Bind<LocalisedLabelBind>("ButtonText").SetLocalisation("UI.FrontierBuffs.Ok");
        panel.Bind<LocalisedLabelBind>("Title1").SetLocalisation("UI.FrontierBuffs.Header");
        panel.Bind<LocalisedLabelBind>("Title2").SetLocalisation("UI.FrontierBuffs.Header2");
        panel.Bind<LocalisedLabelBind>("PerkDescription1").SetLocalisation("UI.FrontierBuffs.BuildingsIncome");
        panel.Bind<LocalisedLabelBind>("PerkDescription2").SetLocalisation("UI.FrontierBuffs.WarriorsDiscount");
        panel.Bind<LocalisedLabelBind>("OkButtonText").SetLocalisation("UI.FrontierBuffs.Ok");
        _skipButton = UiUtils.CreateActionBind(panel, "SkipButton", SkipButtonId, true);
        _skipButton.Triggered += SkipButtonOnTriggered;
        _skipListening = true;
        _animator = panel.Bind<AnimatorBind>("PopupAnimator");
        _animationMarkerBind = panel.HasObjectToBind("PopupAnimator") ? TryBindMarker(panel) : null;
        if (_animationMarkerBind != null)
        {
            _animationMarkerBind.Triggered += AnimationMarkerBindOnTriggered;
        }
    }

    public void Setup(RewardData rewardData, string placement, bool skipSoftInterstitialBlock)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        _placement = placement ?? string.Empty;
        _skipSoftInterstitialBlock = skipSoftInterstitialBlock;
        _incomePerkAppearance = new FrontierPerkAppearance();
        _incomePerkAppearance.Init(GatesRewardPopupBase.PanelOfChild(_perk1Root));
        _warriorPerkAppearance = new FrontierPerkAppearance();
        _warriorPerkAppearance.Init(GatesRewardPopupBase.PanelOfChild(_perk2Root));
        FrontierPerkAppearance.ShowPerks(rewardData, null, _incomePerkAppearance, _perk1Root, _warriorPerkAppearance, _perk2Root);
        SetAnimationRootTransform(_closeTransformObj.SceneObject.Transform, false);
    }

    /// <summary>The intro skipped: the skip goes and the animator jumps to its idle state.</summary>
    public void SkipButtonOnTriggered()
    {
        RemoveSkip();
        _animator.SetTrigger(_hideTrigger);
    }

    public override void CloseButtonOnTriggered()
    {
        if (_placement.Length > 0)
        {
            Service.VelbrinService.CreateDelayedInterstitialRequest(_placement, _skipSoftInterstitialBlock);
            _placement = string.Empty;
        }

        base.CloseButtonOnTriggered();
    }

    public override void DeInit()
    {
        if (_animationMarkerBind != null)
        {
            _animationMarkerBind.Triggered -= AnimationMarkerBindOnTriggered;
        }

        RemoveSkip();
        base.DeInit();
    }

    private static AnimationMarkerBind? TryBindMarker(Panel panel)
    {
        SceneObject? animator = panel.Bind<SceneObjectBind>("PopupAnimator").SceneObject;
        return animator?.GetComponent<AnimationMarkerTrigger>() != null ? panel.Bind<AnimationMarkerBind>("PopupAnimator") : null;
    }

    /// <summary>The intro has ended by itself: the skip goes.</summary>
    private void AnimationMarkerBindOnTriggered() => RemoveSkip();

    private void RemoveSkip()
    {
        if (_skipListening)
        {
            _skipListening = false;
            _skipButton.Triggered -= SkipButtonOnTriggered;
        }

        _skipButtonSkipObj.SceneObject.SetActive(false);
    }
}
