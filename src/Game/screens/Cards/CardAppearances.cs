using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>How the reward chest screen animates a card or a resource card alike.</summary>
public interface IChestRewardAppearance
{
    void ShowAppearanceAnimation();

    void ShowForce();

    void ShowIdleAnimation();

    void AddShowAnimationFinishedListener(Action callback);

    void RemoveShowAnimationFinishedListener(Action callback);

    void SetTimeScale(float scale);

    void SetActive(bool active);

    /// <summary>The count label: "x" followed by <paramref name="text"/>.</summary>
    void SetupText(string text);
}

/// <summary>A card's rarity frame ("RarityCardBlue", "RarityCardPurple", "RarityCardGold", "RarityCardPink").</summary>
public sealed class CardRarity : ISubpanelController
{
    public const string Common = "RarityCardBlue";
    public const string Rare = "RarityCardPurple";
    public const string Epic = "RarityCardGold";
    public const string Mythic = "RarityCardPink";

    private Panel _panel = null!;

    public Panel Panel => _panel;

    /// <summary>The frame subpanel of a rarity; null for a rarity without a frame.</summary>
    public static string? FrameOf(RarityType rarity) => rarity switch
    {
        RarityType.Common => Common,
        RarityType.Rare => Rare,
        RarityType.Epic => Epic,
        RarityType.Mythic => Mythic,
        _ => null,
    };

    public void Init(Panel panel) => _panel = panel;

    public void DeInit()
    {
    }
}

/// <summary>The frame of a gold or hammers card ("ResourceCard").</summary>
public sealed class CardResource : ISubpanelController
{
    public const string Name = "ResourceCard";

    private Panel _panel = null!;

    public Panel Panel => _panel;

    public void Init(Panel panel) => _panel = panel;

    public void DeInit()
    {
    }
}

/// <summary>What every card view fills from the card's configuration and the player's progress.</summary>
public abstract class BaseCardAppearance : ISubpanelController
{
    /// <summary>Where the card icons are: the sprite forge's "Icons/Buildings/" under the sprites folder.</summary>
    public const string IconsPath = "Sprites/Icons/Buildings/";

    private LabelBind _counterLabel = null!;
    private ImageBind _icon = null!;
    private LocalisedLabelBind _headerLabel = null!;
    private LabelBind _levelLabel = null!;
    private LocalisedLabelBind _descriptionLabel = null!;

    public Panel Panel { get; private set; } = null!;

    public CardInfo Config { get; private set; } = null!;

    /// <summary>The copies last written to the counter.</summary>
    public int LastCardsAvailable { get; private set; }

    /// <summary>The counter's text as last written.</summary>
    public string CounterText => _counterLabel.Text;

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        _counterLabel = panel.Bind<LabelBind>("CardsText");
        _icon = panel.Bind<ImageBind>("Icon");
        _headerLabel = panel.Bind<LocalisedLabelBind>("TextHeader");
        _levelLabel = panel.Bind<LabelBind>("TextLevel");
        _descriptionLabel = panel.Bind<LocalisedLabelBind>("TextDescription");
    }

    public abstract void DeInit();

    public virtual void SetupCard(CardInfo config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
    }

    public void SetupCardText(int level)
    {
        _headerLabel.SetLocalisation(Config.Title);
        _descriptionLabel.SetLocalisation(Config.EffectDescription, Config.GetFormattedValue(level), Config.CurrencyIcon);
        _levelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetupCardCounterText(int level, int cardsAvailable)
    {
        SetupCardText(level);
        SetProgressText(level, cardsAvailable);
        LastCardsAvailable = cardsAvailable;
    }

    public void SetProgressText(int level, int cardsAvailable)
    {
        _counterLabel.Text = level == Config.MaxLevel
            ? cardsAvailable.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cardsAvailable, NextCostCards(level));
    }

    /// <summary>The card's icon from the building icons; a missing sprite leaves the template's.</summary>
    public void SetupIcon()
    {
        string path = IconsPath + Config.Icon;
        if (Config.Icon.Length > 0 && Resources.Exists(path))
        {
            _icon.Sprite = Resources.Load<Sprite>(path);
        }
    }

    protected int NextCostCards(int level) => Config.GetLevelDataForLevel(level + 1)?.CostCards ?? 0;

    protected LargeNumber NextCostBottles(int level) => new(Config.GetLevelDataForLevel(level + 1)?.CostBottles ?? 0);

    /// <summary>The player's level of the card (1 when the progress has no entry).</summary>
    protected int CardLevel() => Data.Meta.Cards.GetCardLevelOrFirst(Config.Id);

    protected float Fill(int level, int cards)
    {
        if (level == Config.MaxLevel)
        {
            return 1f;
        }

        int cost = NextCostCards(level);
        return cost > 0 ? (float)cards / cost : 1f;
    }
}

/// <summary>
/// A card in its rarity frame, as the chest reward screen and the card popups draw it: a plain card shows the current
/// progress and never animates; a reward card starts from the copies owned before the reward and counts up to the
/// copies owned now after it lands.
/// </summary>
public sealed class PopupRewardAppearance : BaseCardAppearance, IChestRewardAppearance
{
    public const string FlyCardFinishedId = "FlyCardFinished";
    public const float CountUpDuration = 0.25f;

    private static readonly int _showTrigger = Animator.StringToHash("show");
    private static readonly int _showForceTrigger = Animator.StringToHash("show_force");
    private static readonly int _showRibbonTrigger = Animator.StringToHash("show_ribbon");

    private ImageBind _progressIcon = null!;
    private LocalisedLabelBind _lockedLabel = null!;
    private SceneObjectBind _newTextObj = null!;
    private SceneObjectBind _levelTextObj = null!;
    private SceneObjectBind _enoughCardsState = null!;
    private SceneObjectBind _notEnoughCardsState = null!;
    private SceneObjectBind _lockedState = null!;
    private SceneObjectBind _progressState = null!;
    private SceneObjectBind _lockedStateIconObject = null!;
    private AnimationMarkerBind _animationMarkerBind = null!;
    private AnimatorBind _animatorBind = null!;
    private readonly List<Action> _eventShowAnimationFinished = new();
    private SceneObjectBind _countTextSceneObjectBind = null!;
    private LabelBind _countText = null!;
    private Tween? _progressTweener;

    /// <summary>The reward this card is part of; set by the creator before <see cref="SetupCard"/>. Null for a plain card.</summary>
    public RewardData? RewardData { get; set; }

    public float ProgressFill => _progressIcon.FillAmount;

    public bool IsNewBadgeShown => _newTextObj.SceneObject.ActiveSelf;

    public bool IsLevelShown => _levelTextObj.SceneObject.ActiveSelf;

    public bool IsUpgradeArrowShown => _enoughCardsState.SceneObject.ActiveSelf;

    public bool IsCardsStateShown => _notEnoughCardsState.SceneObject.ActiveSelf;

    public bool IsLocked => _lockedState.SceneObject.ActiveSelf;

    public bool IsProgressShown => _progressState.SceneObject.ActiveSelf;

    public bool IsPadlockShown => _lockedStateIconObject.SceneObject.ActiveSelf;

    public string LockedText => _lockedLabel.Text;

    public string CountText => _countText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _progressIcon = panel.Bind<ImageBind>("ProgressSlider");
        _lockedLabel = panel.Bind<LocalisedLabelBind>("LockedText");
        _newTextObj = panel.Bind<SceneObjectBind>("TextNewObj");
        _levelTextObj = panel.Bind<SceneObjectBind>("TextLevel");
        _enoughCardsState = panel.Bind<SceneObjectBind>("UpdateArrow");
        _notEnoughCardsState = panel.Bind<SceneObjectBind>("Cards");
        _lockedState = panel.Bind<SceneObjectBind>("LockedState");
        _progressState = panel.Bind<SceneObjectBind>("ProgressState");
        _lockedStateIconObject = panel.Bind<SceneObjectBind>("LockedIcon");
        _animationMarkerBind = panel.Bind<AnimationMarkerBind>("Animator");
        _animatorBind = panel.Bind<AnimatorBind>("Animator");
        _countTextSceneObjectBind = panel.Bind<SceneObjectBind>("CountText");
        _countText = panel.Bind<LabelBind>("CountText");
        panel.Bind<LocalisedLabelBind>("TextNew").SetLocalisation("UI.BadgeNew");
        _animationMarkerBind.TriggeredWithId += OnAnimationEvent;
    }

    public override void DeInit()
    {
        _animationMarkerBind.TriggeredWithId -= OnAnimationEvent;
        _progressTweener?.Kill();
        _progressTweener = null;
    }

    public override void SetupCard(CardInfo config)
    {
        base.SetupCard(config);
        SetupIcon();
        SetupStartState();
    }

    /// <summary>The look before any animation: with reward data, the copies owned before the reward.</summary>
    public void SetupStartState()
    {
        if (RewardData == null)
        {
            _animatorBind.SetActive(false);
        }

        int level = CardLevel();
        int cards = Data.Meta.Cards.GetCardsCount(Config.Id);
        if (RewardData != null && RewardData.Cards.TryGetValue(Config.Id, out int received))
        {
            // The copies that unlocked the card or paid a level-up are gone from the count: start from none, never below.
            cards = Math.Max(0, cards - received);
        }

        SetupCardText(level);
        SetupCardCounterText(level, cards);
        if (!Config.IsOpened())
        {
            _lockedState.SceneObject.SetActive(true);
            _progressState.SceneObject.SetActive(false);
            _lockedLabel.SetLocalisation("UI.Cards.UnlockedAtLevel", Config.OpenLevel.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (!Data.Meta.Cards.IsCardUnlocked(Config.Id))
        {
            _lockedState.SceneObject.SetActive(true);
            _progressState.SceneObject.SetActive(false);
            _lockedStateIconObject.SceneObject.SetActive(false);
            _lockedLabel.SetLocalisation("UI.Cards.NotFound");
            return;
        }

        _lockedState.SceneObject.SetActive(false);
        _progressState.SceneObject.SetActive(true);
        bool isNew = cards == 0 && level == 1;
        _newTextObj.SceneObject.SetActive(isNew);
        _levelTextObj.SceneObject.SetActive(!isNew);
        ShowUpgradeState(IsUpgradeable(level, cards));
        _progressIcon.FillAmount = Fill(level, cards);
    }

    /// <summary>The counts after the reward: the bar and the counter run up over a quarter second.</summary>
    public void ShowResultState()
    {
        int level = CardLevel();
        int cost = NextCostCards(level);
        int cards = Data.Meta.Cards.GetCardsCount(Config.Id);
        float from = _progressIcon.FillAmount;
        float to = cost > 0 ? (float)cards / cost : 1f;
        int last = LastCardsAvailable;
        bool atMax = level == Config.MaxLevel;
        _progressTweener?.Kill();
        _progressTweener = Tweens.Float(0f, 1f, CountUpDuration, v =>
        {
            v = Math.Clamp(v, 0f, 1f);
            _progressIcon.FillAmount = atMax ? 1f : from + (v * (to - from));
            SetupCardCounterText(level, (int)(last + (v * (cards - last))));
        }).OnComplete(() =>
        {
            _progressTweener = null;
            SetupCardCounterText(level, cards);
            ShowUpgradeState(IsUpgradeable(level, cards));
        });
    }

    public void ShowAppearanceAnimation() => _animatorBind.SetTrigger(_showTrigger);

    public void ShowForce()
    {
        _animatorBind.SetTrigger(_showForceTrigger);
        // A count-up still running would carry the counter back below its final value.
        _progressTweener?.Kill();
        _progressTweener = null;
        int level = CardLevel();
        int cards = Data.Meta.Cards.GetCardsCount(Config.Id);
        SetupCardCounterText(level, cards);
        _progressIcon.FillAmount = Fill(level, cards);
        ShowUpgradeState(IsUpgradeable(level, cards));
    }

    public void ShowIdleAnimation()
    {
        _animatorBind.SetTrigger(_showRibbonTrigger);
        ShowResultState();
    }

    public void AddShowAnimationFinishedListener(Action callback) => _eventShowAnimationFinished.Add(callback);

    public void RemoveShowAnimationFinishedListener(Action callback) => _eventShowAnimationFinished.Remove(callback);

    public void SetTimeScale(float scale) => _animatorBind.SetSpeed(scale);

    /// <summary>Shows the count label whatever the argument: a reward card always shows what it brought.</summary>
    public void SetActive(bool active) => _countTextSceneObjectBind.SceneObject.SetActive(true);

    public void SetupText(string text) => _countText.Text = "x" + text;

    private bool IsUpgradeable(int level, int cards) =>
        cards >= NextCostCards(level) && Data.Meta.HammersCount.Value >= NextCostBottles(level);

    private void ShowUpgradeState(bool upgradeable)
    {
        _enoughCardsState.SceneObject.SetActive(upgradeable);
        _notEnoughCardsState.SceneObject.SetActive(!upgradeable);
    }

    private void OnAnimationEvent(string id)
    {
        if (id == FlyCardFinishedId)
        {
            RaiseFinished(_eventShowAnimationFinished);
        }
    }

    internal static void RaiseFinished(List<Action> listeners)
    {
        // A listener unsubscribes itself when called.
        Action[] copy = listeners.ToArray();
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i]();
        }
    }
}

/// <summary>The gold or hammers card that flies on the chest opening screen.</summary>
public sealed class ResourceCardAppearance : ISubpanelController, IChestRewardAppearance
{
    private static readonly int _showTrigger = Animator.StringToHash("show");
    private static readonly int _showForceTrigger = Animator.StringToHash("show_force");
    private static readonly int _showRibbonTrigger = Animator.StringToHash("show_ribbon");

    private readonly List<Action> _finished = new();
    private AnimationMarkerBind _animationMarker = null!;
    private AnimatorBind _animator = null!;
    private SceneObjectBind _countTextObj = null!;
    private LabelBind _countText = null!;
    private LocalisedLabelBind _header = null!;
    private ImageBind _icon = null!;

    public Panel Panel { get; private set; } = null!;

    public string CountText => _countText.Text;

    /// <summary>The header's text: "Hammers", or "Gold" once <see cref="ShowGold"/> made it a gold card.</summary>
    public string HeaderText => _header.Text;

    /// <summary>The resource's icon (the template's hammer until <see cref="ShowGold"/>).</summary>
    public Sprite? Icon => _icon.Sprite;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        _header = panel.Bind<LocalisedLabelBind>("Header");
        _header.SetLocalisation("UI.Popup.Description.Hammers");
        _icon = panel.Bind<ImageBind>("Icon");
        _animator = panel.Bind<AnimatorBind>("Animator");
        _countText = panel.Bind<LabelBind>("CountText");
        _countTextObj = panel.Bind<SceneObjectBind>("CountText");
        _animationMarker = panel.Bind<AnimationMarkerBind>("Animator");
        _animationMarker.TriggeredWithId += OnAnimatorTriggeredWithId;
    }

    public void DeInit() => _animationMarker.TriggeredWithId -= OnAnimatorTriggeredWithId;

    public void ShowAppearanceAnimation() => _animator.SetTrigger(_showTrigger);

    public void ShowForce() => _animator.SetTrigger(_showForceTrigger);

    public void ShowIdleAnimation() => _animator.SetTrigger(_showRibbonTrigger);

    public void AddShowAnimationFinishedListener(Action callback) => _finished.Add(callback);

    public void RemoveShowAnimationFinishedListener(Action callback) => _finished.Remove(callback);

    public void SetTimeScale(float scale) => _animator.SetSpeed(scale);

    public void SetActive(bool active) => _countTextObj.SceneObject.SetActive(active);

    public void SetupText(string text) => _countText.Text = "x" + text;

    /// <summary>
    /// Makes the hammers card a gold card: the chest's gold shares the resource card with its hammers, and a gold
    /// amount under the hammers' name and icon would tell the player the wrong resource.
    /// </summary>
    public void ShowGold()
    {
        _header.SetLocalisation("UI.Popup.Description.Gold");
        _icon.Sprite = Resources.Load<Sprite>(GoldIcon);
    }

    private const string GoldIcon = "Sprites/Icons/Coins";

    private void OnAnimatorTriggeredWithId(string id)
    {
        if (id == PopupRewardAppearance.FlyCardFinishedId)
        {
            PopupRewardAppearance.RaiseFinished(_finished);
        }
    }
}
