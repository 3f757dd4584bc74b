/*
 * Shows hero abilities and lets the player upgrade them with skill points, in the hero panel's
 * ability blocks and in an info popup. AbilityData supplies the shared reads and subscriptions;
 * the views keep only ids and read levels, points and prices again at each refresh. Init binds and
 * subscribes, the SetAbility or Setup call names the ability, data changes redraw, and DeInit
 * unsubscribes. A click on the upgrade button spends the points and raises the level. The popup
 * picks one of three parameter views, locked, level-up or maximum, and replaces it when the data
 * changes.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability
{
    /// <summary>The reads every ability view shares: level, rows, lock and the hero's points.</summary>
    internal static class AbilityData
    {
        /// <summary>
        /// Looked up at each access rather than stored, so the reads below go to whichever instance
        /// the service registry returns at that moment.
        /// </summary>
        public static HeroService Heroes => Service.Get<HeroService>();

        public static int Level(string abilityId) => Heroes.AbilitiesServiceComponent.GetAbilityLevel(abilityId);

        /// <summary>
        /// The number of level rows doubles as the highest level. A missing config, ability or row
        /// array gives 0.
        /// </summary>
        public static int LevelsCount(string abilityId) => Data.Configs.HeroAbilitiesConfig?.GetAbilityConfig(abilityId)?.Levels?.Length ?? 0;

        /// <summary>
        /// With five rows, level 5 is the maximum and level 4 is not. With no rows the count is 0,
        /// so level 0 already counts as the maximum and no upgrade is offered.
        /// </summary>
        public static bool IsMaxLevel(string abilityId) => Level(abilityId) >= LevelsCount(abilityId);

        public static bool IsUnlocked(string heroId, string abilityId) => Heroes.AbilitiesServiceComponent.IsHeroAbilityUnlocked(heroId, abilityId);

        /// <summary>
        /// The hero level the ability needs; 0 when the ability has no config.
        /// </summary>
        public static int UnlockLevel(string abilityId) => Data.Configs.HeroAbilitiesConfig?.GetAbilityConfig(abilityId)?.UnlockLevel ?? 0;

        public static int Points(string heroId) => Heroes.AbilitiesServiceComponent.GetHeroAbilityPoints(heroId);

        /// <summary>The points the upgrade from the current level costs; 0 without a next row.</summary>
        public static int UpgradePrice(string abilityId)
        {
            int level = Level(abilityId);
            // The price stands in the row of the level being bought. With five rows, level 2 reads
            // row 3, while level 5 returns 0 without a lookup. A missing row also gives 0.
            return level >= LevelsCount(abilityId) ? 0 : Data.Configs.HeroAbilitiesConfig?.GetAbilityLevel(abilityId, level + 1)?.PointsToUpgrade ?? 0;
        }

        /// <summary>
        /// The invariant culture keeps digits and sign the same whatever the device's language
        /// settings are.
        /// </summary>
        public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

        /// <summary>Subscribes or unsubscribes a refresh to the data changes of the hero levels and the abilities.</summary>
        public static HeroService Subscribe(Action changed)
        {
            // The instance is read once and returned, so that the caller can hand the same one to
            // Unsubscribe even if the registry later returns another.
            HeroService heroes = Heroes;
            heroes.HeroLevelupServiceComponent.DataChanged.Add(changed);
            heroes.AbilitiesServiceComponent.DataChanged.Add(changed);
            return heroes;
        }

        public static void Unsubscribe(HeroService? heroes, Action changed)
        {
            // A null service makes both calls do nothing. Callers set their stored service to null
            // after unsubscribing, so a repeated call is harmless. The delegate must be the one
            // given to Subscribe.
            heroes?.HeroLevelupServiceComponent.DataChanged.Remove(changed);
            heroes?.AbilitiesServiceComponent.DataChanged.Remove(changed);
        }
    }

    /// <summary>One ability block of the hero panel: its information, the upgrade button or why there is none.</summary>
    public sealed class AbilitySubpanel : ISubpanelController
    {
        public const string InfoButtonId = "AbilityPanel_InfoButton";

        /// <summary>
        /// One stored delegate serves both Subscribe and Unsubscribe, so what is removed is exactly
        /// what was added.
        /// </summary>
        private readonly Action _onMetaDataChanged;
        private SceneObjectBind _buttonEnabledObj = null!;
        private SceneObjectBind _buttonDisabledObj = null!;
        private ActionBind _infoButton = null!;
        private AbilityInfoSubpanel _infoSubpanel = null!;
        private UpgradeAbilityEnabledButtonSubpanel _buttonEnabled = null!;
        private UpgradeAbilityDisabledButtonSubpanel _buttonDisabled = null!;
        /// <summary>
        /// Empty until SetAbility runs; UpdateButtons treats the empty id as nothing to show yet.
        /// </summary>
        private string _abilityId = string.Empty;
        private string _heroId = string.Empty;
        private HeroService? _subscribed;

        public AbilitySubpanel()
        {
            // Only the choice between the two buttons is refreshed from here. The information
            // block and the enabled button hold subscriptions of their own.
            _onMetaDataChanged = UpdateButtons;
        }

        public string AbilityId => _abilityId;

        public int AbilityLevel => AbilityData.Level(_abilityId);

        public int AbilityLockLevel => AbilityData.UnlockLevel(_abilityId);

        /// <summary>
        /// Reads the live scene state rather than a stored flag, so it reflects the last
        /// UpdateButtons.
        /// </summary>
        public bool ButtonEnabledIsActive => _buttonEnabledObj.SceneObject.ActiveSelf;

        public UpgradeAbilityEnabledButtonSubpanel ButtonEnabled => _buttonEnabled;

        public UpgradeAbilityDisabledButtonSubpanel ButtonDisabled => _buttonDisabled;

        public AbilityInfoSubpanel Info => _infoSubpanel;

        public ActionBind InfoButton => _infoButton;

        public void Init(Panel panel)
        {
            // Clears whatever text the layout carries in this label; nothing else in this class
            // writes to it.
            panel.Bind<LocalisedLabelBind>("EffectText").Text = string.Empty;
            _buttonEnabledObj = panel.Bind<SceneObjectBind>("ButtonEnabled");
            _buttonDisabledObj = panel.Bind<SceneObjectBind>("ButtonDisabled");
            _buttonEnabled = new UpgradeAbilityEnabledButtonSubpanel();
            _buttonEnabled.Init(UiUtils.PanelOf(_buttonEnabledObj));
            _buttonDisabled = new UpgradeAbilityDisabledButtonSubpanel();
            _buttonDisabled.Init(UiUtils.PanelOf(_buttonDisabledObj));
            // The click area and the information block share the object bound as PanelObject, so a
            // tap on the information opens the popup.
            _infoButton = UiUtils.CreateActionBind(panel, "PanelObject", InfoButtonId, true);
            _infoButton.Triggered += OnInfoButton;
            _infoSubpanel = UiUtils.BindSubpanel<AbilityInfoSubpanel>(panel, "PanelObject");
            // Subscribing comes last because a data change runs UpdateButtons, which needs the
            // binds and button controllers made above.
            _subscribed = AbilityData.Subscribe(_onMetaDataChanged);
        }

        /// <summary>
        /// The hero id comes first here and in the enabled button, but
        /// AbilityInfoSubpanel.SetAbility takes the ability id first. Both are strings, so a
        /// swapped pair still compiles.
        /// </summary>
        public void SetAbility(string heroId, string abilityId)
        {
            _heroId = heroId;
            _abilityId = abilityId;
            _infoSubpanel.SetAbility(abilityId, heroId);
            // Runs before the disabled button knows the new ability; its own SetAbility below then
            // writes the text for the new id.
            UpdateButtons();
            _buttonEnabled.SetAbility(heroId, abilityId);
            _buttonDisabled.SetAbility(abilityId);
        }

        public void UpdateButtons()
        {
            if (_abilityId.Length == 0)
            {
                return;
            }

            // The disabled button has no subscription, so its owner must ask it to choose its text
            // again whenever the data changes.
            _buttonDisabled.UpdateData();
            // Exactly one of the two objects is active. An unlocked ability at level 3 of 5 shows
            // the upgrade button; at level 5, or while locked, the explaining text replaces it.
            bool enabled = !AbilityData.IsMaxLevel(_abilityId) && AbilityData.IsUnlocked(_heroId, _abilityId);
            UiUtils.SetActiveIfChanged(_buttonEnabledObj.SceneObject, enabled);
            UiUtils.SetActiveIfChanged(_buttonDisabledObj.SceneObject, !enabled);
        }

        public void DeInit()
        {
            // The subscription ends before the child controllers are released, so later data
            // changes no longer reach this block.
            AbilityData.Unsubscribe(_subscribed, _onMetaDataChanged);
            _subscribed = null;
            _infoButton.Triggered -= OnInfoButton;
            _infoSubpanel.DeInit();
            _buttonEnabled.DeInit();
        }

        /// <summary>
        /// Show returns the popup controller, and Setup then gives it the ability; its order is
        /// ability id, then hero id.
        /// </summary>
        private void OnInfoButton() =>
            Service.UiManager.Show<HeroAbilityInfoPopup>(HeroAbilityInfoPopup.PanelName).Setup(_abilityId, _heroId);
    }

    /// <summary>The ability's name, kind, level, description, icon and lock notice.</summary>
    public sealed class AbilityInfoSubpanel : ISubpanelController
    {
        /// <summary>
        /// The placeholder takes the localised word for the kind, so the colour tags stay out of
        /// the translations.
        /// </summary>
        private const string _activeAbilityTypeFormat = "<color=#F8A52A>{0}</color>";
        private const string _passiveAbilityTypeFormat = "<color=#51B40D>{0}</color>";

        private readonly Action _onMetaDataChanged;
        private Panel _panel = null!;
        private LocalisedLabelBind _nameText = null!;
        private LocalisedLabelBind _abilityTypeText = null!;
        private LocalisedLabelBind _levelText = null!;
        private LocalisedLabelBind _descriptionText = null!;
        private LocalisedLabelBind _lockedText = null!;
        private ImageBind _icon = null!;
        private SceneObjectBind _panelLockedObj = null!;
        private string _abilityId = string.Empty;
        private string _heroId = string.Empty;
        /// <summary>
        /// Holds the service that Init subscribed to; null after DeInit.
        /// </summary>
        private HeroService? _subscribed;

        public AbilityInfoSubpanel()
        {
            _onMetaDataChanged = UpdatePanel;
        }

        public int AbilityLevel => AbilityData.Level(_abilityId);

        public int AbilityLockLevel => AbilityData.UnlockLevel(_abilityId);

        public bool IsLockedShown => _panelLockedObj.SceneObject.ActiveSelf;

        public string LevelText => _levelText.Text;

        public string LockedText => _lockedText.Text;

        public void Init(Panel panel)
        {
            _panel = panel;
            _nameText = panel.Bind<LocalisedLabelBind>("NameText");
            _abilityTypeText = panel.Bind<LocalisedLabelBind>("AbilityTypeText");
            _levelText = panel.Bind<LocalisedLabelBind>("LevelText");
            _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
            _lockedText = panel.Bind<LocalisedLabelBind>("LockedText");
            _icon = panel.Bind<ImageBind>("Icon");
            _panelLockedObj = panel.Bind<SceneObjectBind>("LockedPanel");
            _subscribed = AbilityData.Subscribe(_onMetaDataChanged);
        }

        /// <summary>
        /// Takes the ability id first, unlike the buttons' hero-first order. It draws at once, so
        /// the binds from Init must already exist.
        /// </summary>
        public void SetAbility(string abilityId, string heroId)
        {
            _abilityId = abilityId;
            _heroId = heroId;
            UpdatePanel();
        }

        public void UpdatePanel()
        {
            // A data change may arrive between Init, which subscribes, and SetAbility. With no id
            // there is nothing to look up.
            if (_abilityId.Length == 0)
            {
                return;
            }

            HeroAbilitiesConfig.HeroAbilityConfigItem? config = Data.Configs.HeroAbilitiesConfig?.GetAbilityConfig(_abilityId);
            // Without a config the id itself goes in as the localisation key.
            _nameText.SetLocalisation(config?.Name ?? _abilityId);
            // A missing config counts as passive, and this one flag picks both the word and the
            // colour so that they cannot disagree.
            bool active = config?.IsActive ?? false;
            string kind = LocalisedTextSource.Get(active ? "UI.HeroesScreen.ActiveAbility" : "UI.HeroesScreen.PassiveAbility");
            _abilityTypeText.Text = string.Format(CultureInfo.InvariantCulture, active ? _activeAbilityTypeFormat : _passiveAbilityTypeFormat, kind);
            _levelText.SetLocalisation("UI.HeroesScreen.AbilityLevel", AbilityData.Number(AbilityLevel));
            // The text comes from a handler created for this call. If none can be created the
            // label is emptied, so no text of an earlier ability remains.
            _descriptionText.Text = AbilityData.Heroes.AbilitiesServiceComponent.CreateAbilityHandler(_abilityId)?.GetAbilityDescriptionText() ?? string.Empty;
            _lockedText.SetLocalisation("UI.HeroesScreen.AbilityLockLevel", AbilityData.Number(AbilityLockLevel));
            _icon.Sprite = Data.Configs.HeroesObjectsConfig?.GetHeroScreenAbilityIcon(_abilityId);
            // The lock depends on the hero as well as the ability, which is why both ids are
            // stored. The notice's text is written even while its panel is hidden.
            UiUtils.SetActiveIfChanged(_panelLockedObj.SceneObject, !AbilityData.IsUnlocked(_heroId, _abilityId));
        }

        public void DeInit()
        {
            AbilityData.Unsubscribe(_subscribed, _onMetaDataChanged);
            _subscribed = null;
        }
    }

    /// <summary>The text in place of the upgrade: the maximum level reached, or the ability still locked.</summary>
    public sealed class UpgradeAbilityDisabledButtonSubpanel : ISubpanelController
    {
        private LocalisedLabelBind _buttonText = null!;
        private string _abilityId = string.Empty;

        public string Text => _buttonText.Text;

        public void Init(Panel panel) => _buttonText = panel.Bind<LocalisedLabelBind>("Text");

        /// <summary>
        /// Stores the id and writes the text; the owner decides whether this object is visible.
        /// </summary>
        public void SetAbility(string abilityId)
        {
            _abilityId = abilityId;
            UpdateData();
        }

        public void UpdateData()
        {
            if (_abilityId.Length == 0)
            {
                return;
            }

            // Only two reasons are told apart, so an ability that can be upgraded also gets the
            // locked text. That stays unseen because the owners hide this object whenever the
            // upgrade button is shown.
            _buttonText.SetLocalisation(AbilityData.IsMaxLevel(_abilityId) ? "UI.HeroesScreen.Ability.UpgradeButton.Max" : "UI.HeroesScreen.AbilityButtonLocked");
        }

        public void DeInit()
        {
        }
    }

    /// <summary>The upgrade button: the price in points, the "can upgrade" arrow, and the upgrade itself.</summary>
    public sealed class UpgradeAbilityEnabledButtonSubpanel : ISubpanelController
    {
        public const string ButtonId = "AbilityPanel_UpgradeButton";

        /// <summary>
        /// Static, so all upgrade buttons report through the same log instead of each keeping its
        /// own.
        /// </summary>
        private static readonly DataErrorLog _errors = new();

        private readonly Action _onHeroDataChanged;
        private ActionBind _button = null!;
        private LocalisedLabelBind _buttonText = null!;
        private LocalisedLabelBind _pointsTextActive = null!;
        private LocalisedLabelBind _pointsTextInactive = null!;
        /// <summary>
        /// Bound to the same ArrowIcon object as the next field: this bind changes the colour for
        /// the fade, the other switches the object on and off.
        /// </summary>
        private ImageBind _arrowImage = null!;
        private SceneObjectBind _arrowIcon = null!;
        /// <summary>
        /// Null when the layout has no such object, so code that uses it must check first.
        /// </summary>
        private SceneObjectBind? _disabledLook;
        /// <summary>
        /// The hero level at the last full refresh. OnHeroDataChanged compares against it to tell a
        /// level-up from other data changes.
        /// </summary>
        private int _heroLevel;
        private string _heroId = string.Empty;
        private string _abilityId = string.Empty;
        /// <summary>
        /// The delayed arrow reveal while it is pending or playing, otherwise null. A non-null
        /// value keeps a second reveal from starting.
        /// </summary>
        private Sequence? _sequence;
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
            // The object is optional; asking for it first avoids binding a name that this layout
            // lacks.
            _disabledLook = panel.HasObjectToBind("DisabledLook") ? panel.Bind<SceneObjectBind>("DisabledLook") : null;
            _button.Triggered += OnButtonClicked;
            // Comes after the binds, since the handler touches the arrow and the price labels.
            _subscribed = AbilityData.Subscribe(_onHeroDataChanged);
        }

        /// <summary>
        /// Hero id first, then ability id. UpdateButton also records the hero's level, which
        /// becomes the baseline for noticing a later level-up.
        /// </summary>
        public void SetAbility(string heroId, string abilityId)
        {
            _heroId = heroId;
            _abilityId = abilityId;
            UpdateButton();
        }

        /// <summary>
        /// Holding exactly the price is enough: 3 points pay for a price of 3. At the maximum
        /// UpgradePrice is 0, so the maximum test must stand on its own. The lock is judged by the
        /// owners, which activate this button only for unlocked abilities.
        /// </summary>
        public bool CanUpgrade() =>
            _abilityId.Length > 0 && !AbilityData.IsMaxLevel(_abilityId) && AbilityData.Points(_heroId) >= AbilityData.UpgradePrice(_abilityId);

        /// <summary>
        /// The price format of a hero's skill points. Each shipped hero has its skill-point sprite; another
        /// hero is a data error, logged once, and its price is shown without a sprite.
        /// </summary>
        public static string PriceFormat(string heroId)
        {
            // The formats differ only in the sprite tag. A new hero needs a case here to get an
            // icon; until then a price of 4 appears as the sized number alone.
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
            // At the maximum there is no next price, so labels and arrow keep their last state;
            // the owner swaps this button for the disabled one.
            if (_abilityId.Length == 0 || AbilityData.IsMaxLevel(_abilityId))
            {
                return;
            }

            // Moves the level-up baseline to the present, so a later change counts as a level-up
            // only if the hero's level exceeds this value.
            _heroLevel = AbilityData.Heroes.HeroLevelupServiceComponent.GetHeroLevel(_heroId);
            _buttonText.SetLocalisation("UI.HeroesScreen.Ability.UpgradeButton.Text");
            bool can = CanUpgrade();
            // Arrow and disabled look are opposites of the same test, so they change together.
            UiUtils.SetActiveIfChanged(_arrowIcon.SceneObject, can);
            if (_disabledLook != null)
            {
                UiUtils.SetActiveIfChanged(_disabledLook.SceneObject, !can);
            }

            string price = string.Format(CultureInfo.InvariantCulture, PriceFormat(_heroId), AbilityData.UpgradePrice(_abilityId));
            // Two labels share the price and exactly one has text. With 5 points and a price of 3
            // the active label shows it; with 2 points the inactive one does.
            _pointsTextActive.Text = can ? price : string.Empty;
            _pointsTextInactive.Text = can ? string.Empty : price;
        }

        public void OnButtonClicked()
        {
            HeroService heroes = AbilityData.Heroes;
            // Checked again at the click because the button stays clickable while the points do
            // not suffice; such a click changes nothing.
            if (!CanUpgrade())
            {
                return;
            }

            // Level and price are read before anything changes, because both depend on the current
            // level. Once the level has risen, UpgradePrice would return the cost of the following
            // step.
            int level = AbilityData.Level(_abilityId);
            int price = AbilityData.UpgradePrice(_abilityId);
            AnalyticsService analytics = Service.AnalyticsService;
            // Reports the step from the captured level, for example 3 to 4, before the service is
            // told to change points or level.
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
            // Points are added with a negative amount to spend them, while the analytics call
            // below gets the same price as a positive number.
            heroes.AbilitiesServiceComponent.AddAbilityPoints(_heroId, -price);
            analytics.Heroes.SendAbilityPointsOutcomeEvent(_heroId, price, _abilityId);
            heroes.AbilitiesServiceComponent.IncreaseAbilityLevel(_abilityId);
            // Redraws for the new level and the points left. If the upgrade reached the maximum
            // this returns early, and the owner's refresh hides the button.
            UpdateButton();
        }

        public void DeInit()
        {
            _button.Triggered -= OnButtonClicked;
            AbilityData.Unsubscribe(_subscribed, _onHeroDataChanged);
            _subscribed = null;
            // The sequence's callbacks use the arrow and the labels, so a reveal still waiting is
            // stopped together with the button.
            _sequence?.Kill();
            _sequence = null;
        }

        private void OnHeroDataChanged()
        {
            int level = AbilityData.Heroes.HeroLevelupServiceComponent.GetHeroLevel(_heroId);
            // Refreshes at once unless the hero has just levelled up. With a baseline of 4, level
            // 4 redraws directly and level 5 starts the reveal. A change during a running reveal
            // redraws directly too, and a destroyed arrow cannot be animated.
            if (level <= _heroLevel || _sequence != null || !_arrowIcon.SceneObject.IsAlive())
            {
                UpdateButton();
                return;
            }

            // After a level-up the arrow waits for the hero panel's animation, then fades in when it newly applies.
            Sequence sequence = Tweens.Sequence();
            // Set before the sequence plays, so further data changes take the direct path above
            // instead of starting another reveal.
            _sequence = sequence;
            sequence.AppendInterval(1.5f);
            sequence.AppendCallback(() =>
            {
                // The arrow's state is taken before and after the refresh. Only a change from
                // hidden to shown sets the alpha to 0; an arrow that was already visible keeps its
                // alpha and does not blink.
                bool shown = _arrowIcon.SceneObject.ActiveSelf;
                UpdateButton();
                if (shown != _arrowIcon.SceneObject.ActiveSelf && _arrowIcon.SceneObject.ActiveSelf)
                {
                    Color c = _arrowImage.Color;
                    _arrowImage.Color = new Color(c.R, c.G, c.B, 0f);
                }
            });
            // Runs the value from 0 to 1 over 0.5, after the wait of 1.5.
            sequence.Append(Tweens.Float(0f, 1f, 0.5f, v =>
            {
                Color c = _arrowImage.Color;
                if (c.A < 1f)
                {
                    // Taking the larger value means the fade never lowers the alpha: from 0 it
                    // follows the tween, so 0.4 gives 0.4, while an alpha of 0.7 stays until the
                    // tween passes it. The colour itself is kept.
                    _arrowImage.Color = new Color(c.R, c.G, c.B, Math.Max(c.A, v));
                }
            }));
            sequence.AppendCallback(() =>
            {
                Color c = _arrowImage.Color;
                // Ends on full alpha whatever the last tween step was, then clears the field so
                // that the next level-up can start a reveal.
                _arrowImage.Color = new Color(c.R, c.G, c.B, 1f);
                _sequence = null;
                // Stores the level that started this reveal. UpdateButton skips its own baseline
                // update for a maxed ability, so this line covers that case.
                _heroLevel = level;
            });
            // Linked to the arrow's object because the callbacks work on it.
            sequence.SetLink(_arrowIcon.SceneObject).Play();
        }
    }
}

namespace Client.Scripts.Ui.Controllers
{
    /// <summary>
    /// The ability info popup ("HeroAbilityInfoPopup"): the block's information and upgrade again, the hero's points,
    /// and the parameters now and at the next level (or at the maximum, or the lock notice), rebuilt on every change.
    /// </summary>
    public sealed class HeroAbilityInfoPopup : BasePopup
    {
        public const string PanelName = "HeroAbilityInfoPopup";

        /// <summary>
        /// Kept as a field so that Init and DeInit pass the same delegate.
        /// </summary>
        private readonly Action _onMetaDataChanged;
        private string _abilityId = string.Empty;
        private string _heroId = string.Empty;
        private AbilityInfoSubpanel _abilityInfo = null!;
        /// <summary>
        /// The one parameter view now shown, of one of three types, or null before Setup and after
        /// DeInit. The interface type is enough because the popup only needs to release it.
        /// </summary>
        private ISubpanelController? _abilityParamsInfo;
        private UpgradeAbilityEnabledButtonSubpanel _buttonEnabled = null!;
        private UpgradeAbilityDisabledButtonSubpanel _buttonDisabled = null!;
        private SceneObjectBind _abilityParamsRoot = null!;
        private SceneObjectBind _buttonEnabledObj = null!;
        private SceneObjectBind _buttonDisabledObj = null!;
        private ImageBind _pointsCounterSkillpointIcon = null!;
        private LocalisedLabelBind _abilityPointsCountText = null!;
        private HeroService? _subscribed;

        public HeroAbilityInfoPopup()
        {
            _onMetaDataChanged = OnMetaDataChanged;
        }

        public override string PopupName => PanelName;

        public ISubpanelController? ParamsInfo => _abilityParamsInfo;

        public UpgradeAbilityEnabledButtonSubpanel ButtonEnabled => _buttonEnabled;

        public bool ButtonEnabledIsActive => _buttonEnabledObj.SceneObject.ActiveSelf;

        public string PointsText => _abilityPointsCountText.Text;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.Hero.AbilityInfo.Title");
            // AbilityInfo serves twice: it is the information block's panel and, in the next line,
            // the parent under which the parameter view is created.
            _abilityInfo = UiUtils.BindSubpanel<AbilityInfoSubpanel>(panel, "AbilityInfo");
            _abilityParamsRoot = panel.Bind<SceneObjectBind>("AbilityInfo");
            _buttonEnabled = UiUtils.BindSubpanel<UpgradeAbilityEnabledButtonSubpanel>(panel, "ButtonEnabled");
            _buttonDisabled = UiUtils.BindSubpanel<UpgradeAbilityDisabledButtonSubpanel>(panel, "ButtonDisabled");
            _buttonEnabledObj = panel.Bind<SceneObjectBind>("ButtonEnabled");
            _buttonDisabledObj = panel.Bind<SceneObjectBind>("ButtonDisabled");
            _abilityPointsCountText = panel.Bind<LocalisedLabelBind>("AbilityPointsText");
            _pointsCounterSkillpointIcon = panel.Bind<ImageBind>("CounterSkillpointsIcon");
            // Hero level changes matter as well as ability changes, because a new hero level can
            // unlock the ability and so call for another parameter view.
            _subscribed = AbilityData.Subscribe(_onMetaDataChanged);
        }

        /// <summary>
        /// Ability id first, then hero id, as in the information block; the enabled button is
        /// called with the two reversed. The children get their ids before UpdateInfo refreshes the
        /// shared parts.
        /// </summary>
        public void Setup(string abilityId, string heroId)
        {
            _abilityId = abilityId;
            _heroId = heroId;
            _abilityInfo.SetAbility(abilityId, heroId);
            _buttonEnabled.SetAbility(heroId, abilityId);
            _buttonDisabled.SetAbility(abilityId);
            UpdateInfo();
        }

        public override void DeInit()
        {
            // Unsubscribing comes first, so a data change cannot rebuild the parameter view while
            // the popup is being taken down.
            AbilityData.Unsubscribe(_subscribed, _onMetaDataChanged);
            _subscribed = null;
            _abilityInfo.DeInit();
            _abilityParamsInfo?.DeInit();
            _abilityParamsInfo = null;
            _buttonEnabled.DeInit();
            _buttonDisabled.DeInit();
            base.DeInit();
        }

        private void UpdateInfo()
        {
            _abilityPointsCountText.SetLocalisation(HeroSubpanel.PointsKey, AbilityData.Number(AbilityData.Points(_heroId)));
            _pointsCounterSkillpointIcon.Sprite = HeroSubpanel.SkillpointIcon(_heroId);
            // The counter, the choice of button and the parameter view are the popup's own work.
            // The information block and the enabled button refresh through their own
            // subscriptions.
            UpdateButtons();
            SetupPopupParamsState();
        }

        private void UpdateButtons()
        {
            _buttonDisabled.UpdateData();
            // The same rule as in the ability block of the hero panel: unlocked and below the
            // maximum. The two must agree, or block and popup would offer different actions for
            // one ability.
            bool enabled = !AbilityData.IsMaxLevel(_abilityId) && AbilityData.IsUnlocked(_heroId, _abilityId);
            UiUtils.SetActiveIfChanged(_buttonEnabledObj.SceneObject, enabled);
            UiUtils.SetActiveIfChanged(_buttonDisabledObj.SceneObject, !enabled);
        }

        /// <summary>
        /// Creates a new view and overwrites the field without releasing what it held, so a refresh
        /// must drop the old view first, as OnMetaDataChanged does.
        /// </summary>
        private void SetupPopupParamsState()
        {
            UiManager ui = Service.UiManager;
            if (_abilityId.Length == 0)
            {
                return;
            }

            Transform root = _abilityParamsRoot.SceneObject.Transform;
            // The lock is tested first because a locked ability may also be below the maximum and
            // would otherwise get the level-up view.
            if (!AbilityData.IsUnlocked(_heroId, _abilityId))
            {
                AbilityInfoPopupLockedSubpanel locked = ui.CreateSubpanel<AbilityInfoPopupLockedSubpanel>(Subpanels.AbilityInfoPopupLockedSubpanel, root);
                locked.Setup(_abilityId);
                _abilityParamsInfo = locked;
            }
            else if (!AbilityData.IsMaxLevel(_abilityId))
            {
                AbilityInfoPopupLevelupSubpanel levelup = ui.CreateSubpanel<AbilityInfoPopupLevelupSubpanel>(Subpanels.AbilityInfoPopupLevelupSubpanel, root);
                levelup.Setup(_abilityId);
                _abilityParamsInfo = levelup;
            }
            else
            {
                AbilityInfoPopupMaxLevelSubpanel max = ui.CreateSubpanel<AbilityInfoPopupMaxLevelSubpanel>(Subpanels.AbilityInfoPopupMaxLevelSubpanel, root);
                max.Setup(_abilityId);
                _abilityParamsInfo = max;
            }
        }

        private void OnMetaDataChanged()
        {
            // The old view goes before UpdateInfo creates its successor. A new one is built even
            // if the kind stays the same, since the values inside are written only by its Setup.
            _abilityParamsInfo?.DeInit();
            _abilityParamsInfo = null;
            UpdateInfo();
        }
    }
}

namespace Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup
{
    /// <summary>A part of the ability info popup.</summary>
    public abstract class AbilityPopupPart : HeroScreenPart
    {

        /// <summary>The ability's parameter texts at a level: icon tags, values and explanations, one entry per parameter.</summary>
        internal static void Parameters(string abilityId, int level, out List<string> icons, out List<string> values, out List<string> names)
        {
            // The level is passed on separately, so the same call can describe a level the ability
            // has not reached yet.
            BaseHeroAbility? handler = AbilityData.Heroes.AbilitiesServiceComponent.CreateAbilityHandler(abilityId);
            if (handler == null)
            {
                // Without a handler the lists are empty but not null, so callers can read their
                // counts and simply create no rows.
                icons = new List<string>();
                values = new List<string>();
                names = new List<string>();
                return;
            }

            handler.GetAbilityParametersTexts(level, out icons, out values, out names);
        }
    }

    /// <summary>The lock notice with the hero level the ability needs.</summary>
    public sealed class AbilityInfoPopupLockedSubpanel : AbilityPopupPart
    {
        private LocalisedLabelBind _text = null!;

        public string Text => _text.Text;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            _text = panel.Bind<LocalisedLabelBind>("LockedText");
        }

        /// <summary>
        /// Written once per Setup, without a subscription; the popup replaces this view when the
        /// data changes.
        /// </summary>
        public void Setup(string abilityId) => _text.SetLocalisation("UI.Hero.AbilityInfo.Locked", AbilityData.Number(AbilityData.UnlockLevel(abilityId)));
    }

    /// <summary>The parameters now and at the next level, one row each, with the tooltip that explains them.</summary>
    public sealed class AbilityInfoPopupLevelupSubpanel : AbilityPopupPart
    {
        public const string HintButtonId = "AbilityInfoPopup_Hint";

        private readonly List<ISubpanelController> _paramsSubpanels = new();
        private LocalisedLabelBind _titleCurrentLevel = null!;
        private LocalisedLabelBind _titleNextLevel = null!;
        private SceneObjectBind _paramsRootObj = null!;
        private ActionBind _hintButton = null!;
        private AbilityInfoPopupHintSubpanel? _hintSubpanel;
        /// <summary>
        /// True while the tooltip is open as far as the button is concerned; only OnHint changes
        /// it.
        /// </summary>
        private bool _hintShown;
        private string _abilityId = string.Empty;

        public IReadOnlyList<ISubpanelController> Rows => _paramsSubpanels;

        public AbilityInfoPopupHintSubpanel? Hint => _hintSubpanel;

        public ActionBind HintButton => _hintButton;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            _titleCurrentLevel = panel.Bind<LocalisedLabelBind>("TitleCurrentLevel");
            _titleNextLevel = panel.Bind<LocalisedLabelBind>("TitleNextLevel");
            _paramsRootObj = panel.Bind<SceneObjectBind>("ParamsRoot");
            // The whole ParamsRoot area is the button, so a tap on the parameter rows opens or
            // closes the tooltip.
            _hintButton = UiUtils.CreateActionBind(panel, "ParamsRoot", HintButtonId, true);
            _hintButton.Triggered += OnHint;
        }

        /// <summary>
        /// Expects a new instance, because rows are added to the list without clearing it. The
        /// popup creates a new view for each refresh, so this runs once per instance there.
        /// </summary>
        public void Setup(string abilityId)
        {
            _abilityId = abilityId;
            int level = AbilityData.Level(abilityId);
            _titleCurrentLevel.SetLocalisation("UI.Hero.AbilityInfo.CurrentLevel", AbilityData.Number(level));
            _titleNextLevel.SetLocalisation("UI.Hero.AbilityInfo.NextLevel", AbilityData.Number(level + 1));
            Parameters(abilityId, level, out List<string> icons, out List<string> now, out _);
            // Only the values of the next level are kept; the icons of the current level label
            // both columns.
            Parameters(abilityId, level + 1, out _, out List<string> next, out _);
            UiManager ui = Service.Require<UiManager>(nameof(AbilityInfoPopupLevelupSubpanel));
            Transform root = _paramsRootObj.SceneObject.Transform;
            for (int i = 0; i < now.Count; i++)
            {
                AbilityInfoPopupLevelupParamDataSubpanel row = ui.CreateSubpanel<AbilityInfoPopupLevelupParamDataSubpanel>(Subpanels.AbilityInfoPopupLevelupParamDataSubpanel, root);
                string icon = i < icons.Count ? icons[i] : string.Empty;
                // Rows follow the current values. Lists of different length are tolerated: with
                // three values now and two next, the third row's next text is just the icon and a
                // space.
                row.Setup(icon + " " + now[i], icon + " " + (i < next.Count ? next[i] : string.Empty));
                _paramsSubpanels.Add(row);
            }

            // Created after the rows under the same parent; its texts are filled at the first
            // opening.
            _hintSubpanel = ui.CreateSubpanel<AbilityInfoPopupHintSubpanel>(Subpanels.HintAbilityInfo, root);
        }

        public override void DeInit()
        {
            // Unhooked first, so a click can no longer reach the tooltip being released below.
            _hintButton.Triggered -= OnHint;
            _hintSubpanel?.DeInit();
            _hintSubpanel = null;
            // The rows were created by this view, so it releases them itself before its base class
            // is released.
            foreach (ISubpanelController row in _paramsSubpanels)
            {
                row.DeInit();
            }

            _paramsSubpanels.Clear();
            base.DeInit();
        }

        private void OnHint()
        {
            if (_hintSubpanel == null)
            {
                return;
            }

            if (_hintShown)
            {
                _hintSubpanel.Close();
                _hintShown = false;
                return;
            }

            _hintShown = true;
            // Filled at each opening, before it is shown, so the texts match the ability's level
            // at that moment.
            _hintSubpanel.Setup(_abilityId);
            _hintSubpanel.Show();
        }
    }

    public sealed class AbilityInfoPopupLevelupParamDataSubpanel : AbilityPopupPart
    {
        private LabelBind _currentLevel = null!;
        private LabelBind _nextLevel = null!;

        public string Current => _currentLevel.Text;

        public string Next => _nextLevel.Text;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            _currentLevel = panel.Bind<LabelBind>("TextCurrent");
            _nextLevel = panel.Bind<LabelBind>("TextNext");
        }

        /// <summary>
        /// Takes finished texts; icon, spacing and the empty next value are settled by the level-up
        /// view.
        /// </summary>
        public void Setup(string current, string next)
        {
            _currentLevel.Text = current;
            _nextLevel.Text = next;
        }
    }

    /// <summary>The parameters at the maximum level.</summary>
    public sealed class AbilityInfoPopupMaxLevelSubpanel : AbilityPopupPart
    {
        private readonly List<ISubpanelController> _paramsSubpanels = new();
        private LocalisedLabelBind _titleCurrentLevel = null!;
        private SceneObjectBind _paramsRootObj = null!;

        public IReadOnlyList<ISubpanelController> Rows => _paramsSubpanels;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            _titleCurrentLevel = panel.Bind<LocalisedLabelBind>("TitleCurrentLevel");
            _paramsRootObj = panel.Bind<SceneObjectBind>("ParamsRoot");
        }

        /// <summary>
        /// Adds to the row list without clearing it, so each instance is meant to be set up once.
        /// </summary>
        public void Setup(string abilityId)
        {
            int level = AbilityData.Level(abilityId);
            _titleCurrentLevel.SetLocalisation("UI.Hero.AbilityInfo.CurrentLevel", AbilityData.Number(level));
            Parameters(abilityId, level, out List<string> icons, out List<string> values, out _);
            UiManager ui = Service.Require<UiManager>(nameof(AbilityInfoPopupMaxLevelSubpanel));
            for (int i = 0; i < values.Count; i++)
            {
                AbilityInfoPopupMaxLevelParamDataSubpanel row = ui.CreateSubpanel<AbilityInfoPopupMaxLevelParamDataSubpanel>(
                    Subpanels.AbilityInfoPopupMaxLevelParamDataSubpanel, _paramsRootObj.SceneObject.Transform);
                // One row per value. If there are fewer icons than values, the remaining rows
                // start with the space alone.
                row.Setup((i < icons.Count ? icons[i] : string.Empty) + " " + values[i]);
                _paramsSubpanels.Add(row);
            }
        }

        public override void DeInit()
        {
            // Rows are released before the list is cleared, as the list is this view's only hold
            // on them.
            foreach (ISubpanelController row in _paramsSubpanels)
            {
                row.DeInit();
            }

            _paramsSubpanels.Clear();
            base.DeInit();
        }
    }

    public sealed class AbilityInfoPopupMaxLevelParamDataSubpanel : AbilityPopupPart
    {
        private LabelBind _currentLevel = null!;

        public string Current => _currentLevel.Text;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            _currentLevel = panel.Bind<LabelBind>("TextCurrent");
        }

        /// <summary>
        /// Expects icon and value already joined by the caller.
        /// </summary>
        public void Setup(string current) => _currentLevel.Text = current;
    }

    /// <summary>The tooltip that explains up to three parameters of the ability at its current level.</summary>
    public sealed class AbilityInfoPopupHintSubpanel : BaseHeroHintSubpanel
    {
        /// <summary>
        /// The names of the row objects in the layout. Their number limits how many parameters can
        /// be explained, and their order is the display order.
        /// </summary>
        private static readonly string[] _paramsBinds = ["Param_1", "Param_2", "Param_3"];

        private readonly List<SceneObjectBind> _paramsObjects = new();
        private readonly List<ISubpanelController> _paramsDescriptionSubpanels = new();

        public IReadOnlyList<SceneObjectBind> ParamObjects => _paramsObjects;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            panel.Bind<LocalisedLabelBind>("Title").SetLocalisation("UI.Hero.AbilityInfo.Tooltip.Info");
            panel.Bind<LocalisedLabelBind>("TapToCloseText").SetLocalisation("UI.Hero.AbilityInfo.Tooltip.Close");
            foreach (string bind in _paramsBinds)
            {
                _paramsObjects.Add(panel.Bind<SceneObjectBind>(bind));
            }
        }

        public void Setup(string abilityId)
        {
            // Setup runs at each opening of the tooltip, so the controllers of the previous
            // opening are dropped before the same objects are wrapped again.
            foreach (ISubpanelController row in _paramsDescriptionSubpanels)
            {
                row.DeInit();
            }

            _paramsDescriptionSubpanels.Clear();
            // The values are discarded, as the tooltip pairs each icon with its explanation. The
            // call names the class because the tooltip does not derive from it.
            AbilityPopupPart.Parameters(abilityId, AbilityData.Level(abilityId), out List<string> icons, out _, out List<string> names);
            for (int n = 0; n < _paramsObjects.Count; n++)
            {
                // Both lists must reach this index. With two parameters the third object is
                // switched off, which also hides text from an earlier opening; a fourth parameter
                // would have no object and is not shown.
                bool has = n < icons.Count && n < names.Count;
                _paramsObjects[n].SceneObject.SetActive(has);
                if (has)
                {
                    var row = new AbilityInfoPopupHintParamSubpanel();
                    row.Init(UiUtils.PanelOf(_paramsObjects[n]));
                    row.Setup(icons[n], names[n]);
                    _paramsDescriptionSubpanels.Add(row);
                }
            }
        }

        public override void DeInit()
        {
            _paramsDescriptionSubpanels.Clear();
            // The object may already have been destroyed together with its parent, so both the
            // panel and its object are checked before destroying it.
            if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
            {
                SceneObject.Destroy(Panel.SceneObject);
            }
        }
    }

    /// <summary>One explained parameter: its icon tag and what it means (the row's object belongs to the tooltip).</summary>
    public sealed class AbilityInfoPopupHintParamSubpanel : ISubpanelController
    {
        private LabelBind _icon = null!;
        private LabelBind _text = null!;

        public string Description => _text.Text;

        /// <summary>
        /// Wraps a row object that the tooltip's layout already contains, and must run before Setup
        /// writes the two labels.
        /// </summary>
        public void Init(Panel panel)
        {
            _icon = panel.Bind<LabelBind>("Icon");
            _text = panel.Bind<LabelBind>("Description");
        }

        public void Setup(string icon, string description)
        {
            _icon.Text = icon;
            _text.Text = description;
        }

        public void DeInit()
        {
        }
    }
}
