/*
 * Shows the price of an ability upgrade and carries the upgrade out. SetAbility stores the hero
 * and ability and draws the button through UpdateButton; after that, hero data changes redraw it.
 * A click spends the points, raises the level and redraws. When a change brings a higher hero
 * level, OnHeroDataChanged plays a delayed sequence instead, with _heroLevel holding the level
 * last drawn and _sequence marking one in progress. Init must come first, as it fills the binds
 * the other methods use.
 */
using System.Globalization;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;

/// <summary>The upgrade button: the price in points, the "can upgrade" arrow, and the upgrade itself.</summary>
public sealed class UpgradeAbilityEnabledButtonSubpanel : ISubpanelController
{
    public const string ButtonId = "AbilityPanel_UpgradeButton";

    private static readonly DataErrorLog _errors = new();

    private readonly Action _onHeroDataChanged;
    private ActionBind _button = null!;
    private LocalisedLabelBind _buttonText = null!;
    private LocalisedLabelBind _pointsTextActive = null!;
    private LocalisedLabelBind _pointsTextInactive = null!;
    private ImageBind _arrowImage = null!;
    private SceneObjectBind _arrowIcon = null!;
    private SceneObjectBind? _disabledLook;
    private int _heroLevel;
    private string _heroId = string.Empty;
    private string _abilityId = string.Empty;
    private Sequence? _sequence;
    /// <summary>
    /// The service instance subscribed to, kept so that DeInit unsubscribes from that same one.
    /// </summary>
    private HeroService? _subscribed;

    public UpgradeAbilityEnabledButtonSubpanel()
    {
        _onHeroDataChanged = OnHeroDataChanged;
    }

    public ActionBind Button => _button;

    public string PointsTextActive => _pointsTextActive.Text;

    public string PointsTextInactive => _pointsTextInactive.Text;

    public bool IsArrowShown => _arrowIcon.SceneObject.ActiveSelf;

    public void Init(Panel panel)
    {
        _button = UiUtils.CreateActionBind(panel, "Button", ButtonId, true);
        _buttonText = panel.Bind<LocalisedLabelBind>("ButtonText");
        _pointsTextActive = panel.Bind<LocalisedLabelBind>("PointsTextActive");
        _pointsTextInactive = panel.Bind<LocalisedLabelBind>("PointsTextInactive");
        _arrowImage = panel.Bind<ImageBind>("ArrowIcon");
        _arrowIcon = panel.Bind<SceneObjectBind>("ArrowIcon");
        _disabledLook = panel.HasObjectToBind("DisabledLook") ? panel.Bind<SceneObjectBind>("DisabledLook") : null;
        _button.Triggered += OnButtonClicked;
        _subscribed = AbilityData.Subscribe(_onHeroDataChanged);
    }

    public void SetAbility(string heroId, string abilityId)
    {
        _heroId = heroId;
        _abilityId = abilityId;
        UpdateButton();
    }

    /// <summary>
    /// Points equal to the price are enough: with a price of 5, 5 points pass and 4 don't.
    /// </summary>
    public bool CanUpgrade() =>
        _abilityId.Length > 0 && !AbilityData.IsMaxLevel(_abilityId) && AbilityData.Points(_heroId) >= AbilityData.UpgradePrice(_abilityId);

    /// <summary>
    /// The price format of a hero's skill points. Each shipped hero has its skill-point sprite; another
    /// hero is a data error, logged once, and its price is shown without a sprite.
    /// </summary>
    public static string PriceFormat(string heroId)
    {
        switch (heroId)
        {
            case HeroesIds.KnightId:
                return "<sprite=19> <size=35> {0} </size>";
            case HeroesIds.MageId:
                return "<sprite=20> <size=35> {0} </size>";
            case HeroesIds.MerchantId:
                return "<sprite=26> <size=35> {0} </size>";
            default:
                _errors.Write("Unsupported Hero Id: " + heroId);
                return "<size=35> {0} </size>";
        }
    }

    public void UpdateButton()
    {
        // With no ability set or no level left to buy there is no price to draw, so the last look
        // stays and _heroLevel isn't moved on.
        if (_abilityId.Length == 0 || AbilityData.IsMaxLevel(_abilityId))
        {
            return;
        }

        _heroLevel = AbilityData.Heroes.HeroLevelupServiceComponent.GetHeroLevel(_heroId);
        _buttonText.SetLocalisation("UI.HeroesScreen.Ability.UpgradeButton.Text");
        bool can = CanUpgrade();
        UiUtils.SetActiveIfChanged(_arrowIcon.SceneObject, can);
        if (_disabledLook != null)
        {
            UiUtils.SetActiveIfChanged(_disabledLook.SceneObject, !can);
        }

        // The hero's format supplies the tags and its {0} takes the price. One of the two labels
        // gets the result and the other is emptied, so the price is seen once.
        string price = string.Format(CultureInfo.InvariantCulture, PriceFormat(_heroId), AbilityData.UpgradePrice(_abilityId));
        _pointsTextActive.Text = can ? price : string.Empty;
        _pointsTextInactive.Text = can ? string.Empty : price;
    }

    public void OnButtonClicked()
    {
        HeroService heroes = AbilityData.Heroes;
        // The click handler is attached whether or not the price can be paid, so the condition is
        // checked again before anything is spent.
        if (!CanUpgrade())
        {
            return;
        }

        // Level and price are read before the level goes up, so the event, the points taken and
        // the analytics describe the same step: level 3 gives PrevLevel 3 and NewLevel 4.
        int level = AbilityData.Level(_abilityId);
        int price = AbilityData.UpgradePrice(_abilityId);
        AnalyticsService analytics = Service.AnalyticsService;
        Service.GlobalEvent.Dispatch(new ItemUpgradeEvent
        {
            UpgradeMethod = "ability_levelup",
            Currency = "skillpoints",
            Id = _abilityId,
            PrevLevel = level,
            NewLevel = level + 1,
            Price = price,
            ItemType = "ability",
            ItemId = _abilityId,
            Rarity = string.Empty,
            ActionCoord = string.Empty,
            UpdateTime = analytics.TimeAnalytics.GetTimeSinceMeasureStart(_abilityId + "_upgrade"),
        });
        heroes.AbilitiesServiceComponent.AddAbilityPoints(_heroId, -price);
        analytics.Heroes.SendAbilityPointsOutcomeEvent(_heroId, price, _abilityId);
        heroes.AbilitiesServiceComponent.IncreaseAbilityLevel(_abilityId);
        UpdateButton();
    }

    public void DeInit()
    {
        _button.Triggered -= OnButtonClicked;
        AbilityData.Unsubscribe(_subscribed, _onHeroDataChanged);
        _subscribed = null;
        // Killed so that its callbacks can't run on a button already torn down.
        _sequence?.Kill();
        _sequence = null;
    }

    private void OnHeroDataChanged()
    {
        int level = AbilityData.Heroes.HeroLevelupServiceComponent.GetHeroLevel(_heroId);
        // Last drawn at hero level 4, a change that finds level 5 starts the sequence. A change at
        // the same level, or one that comes while a sequence runs, redraws at once.
        if (level <= _heroLevel || _sequence != null || !_arrowIcon.SceneObject.IsAlive())
        {
            UpdateButton();
            return;
        }

        // After a level-up the arrow waits for the hero panel's animation, then fades in when it newly applies.
        Sequence sequence = Tweens.Sequence();
        _sequence = sequence;
        sequence.AppendInterval(1.5f);
        sequence.AppendCallback(() =>
        {
            // The arrow is made transparent if this redraw switched it on; one that was already
            // showing keeps its alpha, so the tween below leaves it alone.
            bool shown = _arrowIcon.SceneObject.ActiveSelf;
            UpdateButton();
            if (shown != _arrowIcon.SceneObject.ActiveSelf && _arrowIcon.SceneObject.ActiveSelf)
            {
                Color c = _arrowImage.Color;
                _arrowImage.Color = new Color(c.R, c.G, c.B, 0f);
            }
        });
        sequence.Append(Tweens.Float(0f, 1f, 0.5f, v =>
        {
            Color c = _arrowImage.Color;
            if (c.A < 1f)
            {
                // Taking the larger value means the alpha can't fall: at 0.6 with v at 0.2 it
                // stays 0.6.
                _arrowImage.Color = new Color(c.R, c.G, c.B, Math.Max(c.A, v));
            }
        }));
        sequence.AppendCallback(() =>
        {
            Color c = _arrowImage.Color;
            _arrowImage.Color = new Color(c.R, c.G, c.B, 1f);
            _sequence = null;
            // Stored here as well because UpdateButton returns before doing so at the ability's
            // maximum level; the next data change would otherwise take the same hero level for a
            // new one and start the sequence again.
            _heroLevel = level;
        });
        sequence.SetLink(_arrowIcon.SceneObject).Play();
    }
}
