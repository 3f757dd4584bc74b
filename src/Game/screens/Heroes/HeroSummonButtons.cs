/*
 * Shows, for the hero picked in the selector, either one status panel or the summon offers. A
 * hero-changed event, or the destruction of the selected hero's entity, leads to SetupAppearance,
 * which drops the old subpanels and asks HeroService which new ones fit. Each subpanel is filled
 * by its own setup call after creation, because those calls use binds and services fetched in
 * Init. A price button that finishes with success makes its offer summon the hero through
 * HeroService and then report the summon to analytics. DeInit detaches the handlers on the way
 * out.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.SummonButtons;
using Halvorn.Engine;
using CostType = Client.Scripts.Korvath.Services.HeroService.HeroSummonCostType;

namespace Client.Scripts.Ui.Controllers.Elements.HeroScreen
{
    /// <summary>
    /// The summon area of the heroes screen: why the selected hero cannot be summoned, that it is already out, or the
    /// offers (the timed one only while no timed hero is out, the long one always). Rebuilt from scratch on every hero
    /// change and when the selected hero's entity leaves the field.
    /// </summary>
    public sealed class HeroSummonButtonsSubpanel : ISubpanelController
    {
        /// <summary>
        /// Holds the subpanels that ClearSubpanels must shut down. Every subpanel created in
        /// SetupAppearance has to be added here, or its DeInit would not be run by this class and
        /// its listeners would stay attached.
        /// </summary>
        private readonly List<ISubpanelController> _summonSubpanels = new();
        /// <summary>
        /// The two delegates are built once in the constructor, so RemoveListener gets the same
        /// instances that AddListener got.
        /// </summary>
        private readonly Action<HeroSelectorSubpanel.HeroSelectedEvent> _onHeroChanged;
        private readonly Action<EntityDestroyedEvent> _onEntityDestroyed;
        private Panel _panel = null!;
        private SceneObjectBind _contentRoot = null!;
        /// <summary>
        /// Written only by OnHeroChanged. OnEntityDestroyed compares against it, and
        /// SetupAppearance reads it for every rebuild.
        /// </summary>
        private string _selectedHeroId = string.Empty;
        private GlobalEventDispatcher _events = null!;
        private HeroService _heroes = null!;
        private UiManager _ui = null!;

        public HeroSummonButtonsSubpanel()
        {
            _onHeroChanged = OnHeroChanged;
            _onEntityDestroyed = OnEntityDestroyed;
        }

        /// <summary>The offers now shown, in creation order.</summary>
        public IReadOnlyList<ISubpanelController> SummonSubpanels => _summonSubpanels;

        public Panel Panel => _panel;

        /// <summary>
        /// Listeners are added last, once the bind and the services that SetupAppearance uses are
        /// in place. Nothing is shown yet: the first subpanels appear with the first hero-selected
        /// event.
        /// </summary>
        public void Init(Panel panel)
        {
            _panel = panel;
            _contentRoot = panel.Bind<SceneObjectBind>("ContentRoot");
            _events = Service.Require<GlobalEventDispatcher>(nameof(HeroSummonButtonsSubpanel));
            _heroes = Service.Require<HeroService>(nameof(HeroSummonButtonsSubpanel));
            _ui = Service.Require<UiManager>(nameof(HeroSummonButtonsSubpanel));
            _events.AddListener(_onHeroChanged);
            _events.AddListener(_onEntityDestroyed);
        }

        /// <summary>
        /// Needs an earlier Init, since _events is null until then. The subpanels go first, then
        /// both listeners, so no later event can build new ones.
        /// </summary>
        public void DeInit()
        {
            ClearSubpanels();
            _events.RemoveListener(_onHeroChanged);
            _events.RemoveListener(_onEntityDestroyed);
        }

        /// <summary>
        /// Asks CreateUnitService anew on each call, so the answer follows the current state of the
        /// field and is not cached here.
        /// </summary>
        public static bool HasPlaceToSummonHero() => Service.Get<CreateUnitService>().HasEmptyPlaceForUnit();

        /// <summary>
        /// Shuts down each subpanel and then empties the list. A subpanel's DeInit must not add to
        /// or remove from this list, because changing it during the foreach would throw. On an
        /// empty list it does nothing.
        /// </summary>
        public void ClearSubpanels()
        {
            foreach (ISubpanelController subpanel in _summonSubpanels)
            {
                subpanel.DeInit();
            }

            _summonSubpanels.Clear();
        }

        private void OnHeroChanged(HeroSelectorSubpanel.HeroSelectedEvent e)
        {
            _selectedHeroId = e.HeroId;
            SetupAppearance();
        }

        private void OnEntityDestroyed(EntityDestroyedEvent e)
        {
            Pools pools = Data.Battle.Pools;
            // The order of tests matters: the pool must exist and hold the entity before Get may
            // read its id. Entities outside the hero pool, and heroes other than the selected one,
            // cause no rebuild.
            if (pools.HeroPool != null && pools.HeroPool.Has(e.Entity) && pools.IdPool.Has(e.Entity)
                && pools.IdPool.Get(e.Entity).Id == _selectedHeroId)
            {
                SetupAppearance();
            }
        }

        /// <summary>
        /// The first matching case wins and returns, so a status panel is never shown beside an
        /// offer. Example: an unlocked hero that is not out, with a free tile and no timed hero,
        /// gets two subpanels, timed then long. If another timed hero is out, the count is 1, the
        /// timed offer is skipped and only the long one is built.
        /// </summary>
        private void SetupAppearance()
        {
            ClearSubpanels();
            HeroService heroes = _heroes;
            UiManager ui = _ui;
            Transform root = _contentRoot.SceneObject.Transform;
            string heroId = _selectedHeroId;

            // The free tile is tested first: a hero already out is shown as unavailable while the field is full.
            if (!heroes.Unlock.IsHeroUnlocked(heroId) || !HasPlaceToSummonHero())
            {
                UnavailableSummonSubpanel unavailable = ui.CreateSubpanel<UnavailableSummonSubpanel>(Subpanels.HeroUnavailableSummon, root);
                unavailable.Setup(heroId);
                _summonSubpanels.Add(unavailable);
                return;
            }

            if (heroes.Summon.IsHeroPermanentlySummoned(heroId))
            {
                _summonSubpanels.Add(ui.CreateSubpanel<AlreadySummonedPermanentlySubpanel>(Subpanels.AlreadySummonedPermanentSubpanel, root));
                return;
            }

            if (heroes.Summon.IsHeroSummonedForTime(heroId))
            {
                AlreadySummonedForTimeSubpanel timed = ui.CreateSubpanel<AlreadySummonedForTimeSubpanel>(Subpanels.AlreadySummonedForTimeSubpanel, root);
                timed.Setup(heroId);
                _summonSubpanels.Add(timed);
                return;
            }

            // Counts timed heroes of any id, not just the selected one. The selected hero cannot
            // be among them here, as that case has already returned above.
            if (heroes.Summon.TemporallySummonedHeroesCount == 0)
            {
                SummonForTimeSubpanel forTime = ui.CreateSubpanel<SummonForTimeSubpanel>(Subpanels.SummonForTimeSubpanel, root);
                forTime.SetupWithHero(heroId);
                _summonSubpanels.Add(forTime);
            }

            SummonLongTimeSubpanel longTime = ui.CreateSubpanel<SummonLongTimeSubpanel>(Subpanels.SummonPermanentlySubpanel, root);
            longTime.SetupWithHero(heroId);
            _summonSubpanels.Add(longTime);
        }
    }
}

namespace Client.Scripts.Ui.Controllers.Elements.HeroScreen.SummonButtons
{
    /// <summary>An offer of the summon area.</summary>
    public abstract class SummonOfferSubpanel : HeroScreenPart
    {
        private TimeService _time = null!;

        protected HeroService Heroes { get; private set; } = null!;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            // GetType().Name yields the concrete subclass, so Require is given the name of the
            // actual offer and not of this base class.
            Heroes = Service.Require<HeroService>(GetType().Name);
            _time = Service.Require<TimeService>(GetType().Name);
        }

        internal static string Localised(string key, string? value = null) => LocalisedTextSource.Get(key, value);

        /// <summary>
        /// Passes the whole span in seconds: a lifetime of one and a half minutes goes in as 90,
        /// not as the 30 that TimeSpan.Seconds would give.
        /// </summary>
        protected string Duration(TimeSpan time) => _time.SecondsToString(time.TotalSeconds);
    }

    /// <summary>An offer that is only a text (bind "Text").</summary>
    public abstract class TextOfferSubpanel : SummonOfferSubpanel
    {
        /// <summary>
        /// Null until Init has run, so Text and the setup methods of the subclasses may be used
        /// only after it.
        /// </summary>
        protected LocalisedLabelBind TextLabel { get; private set; } = null!;

        public string Text => TextLabel.Text;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            TextLabel = panel.Bind<LocalisedLabelBind>("Text");
        }
    }

    /// <summary>The hero is locked or the field has no free tile.</summary>
    public sealed class UnavailableSummonSubpanel : TextOfferSubpanel
    {
        /// <summary>
        /// The name from the config serves as a localisation key, and its translation is then
        /// inserted into the sentence. Without a config or a name, the hero id itself is used as
        /// the key.
        /// </summary>
        public void Setup(string heroId) =>
            TextLabel.SetLocalisation("UI.HeroesScreen.SummonButton.Unavailable", Localised(Data.Configs.HeroesConfig?.GetHeroName(heroId) ?? heroId));
    }

    /// <summary>The hero stays on the field for good.</summary>
    public sealed class AlreadySummonedPermanentlySubpanel : TextOfferSubpanel
    {
        public override void Init(Panel panel)
        {
            base.Init(panel);
            TextLabel.SetLocalisation("UI.HeroesScreen.ConstantHero.Text");
        }
    }

    /// <summary>The hero is out for a limited time: the time it has left, rewritten when the shown second changes.</summary>
    public sealed class AlreadySummonedForTimeSubpanel : TextOfferSubpanel
    {
        private const string _textFormat = "{0}\n<sprite=13> {1}";

        /// <summary>
        /// One delegate instance for adding to and removing from the timer.
        /// </summary>
        private readonly Action _onUpdate;
        private string _heroId = string.Empty;
        /// <summary>
        /// Starts at a value no real time left can reach, so the first UpdateText always writes the
        /// label.
        /// </summary>
        private long _shownSeconds = long.MinValue;
        /// <summary>
        /// True while this subpanel is attached to the timer. It keeps a repeated Setup from
        /// attaching twice and a repeated DeInit from detaching twice.
        /// </summary>
        private bool _listening;

        public AlreadySummonedForTimeSubpanel()
        {
            _onUpdate = UpdateText;
        }

        /// <summary>
        /// The text is written at once, without waiting for the first timer update. If
        /// GlobalService does not exist, the panel keeps that text and does not count down.
        /// </summary>
        public void Setup(string heroId)
        {
            _heroId = heroId;
            UpdateText();
            if (!_listening && GlobalService.IsCreated)
            {
                GlobalService.Timer.Update.AddListener(_onUpdate);
                _listening = true;
            }
        }

        /// <summary>
        /// Can run twice, first from UpdateText when the scene object has died and later from
        /// ClearSubpanels. The flag is cleared even when GlobalService is gone and there is no
        /// timer to detach from.
        /// </summary>
        public override void DeInit()
        {
            if (_listening && GlobalService.IsCreated)
            {
                GlobalService.Timer.Update.RemoveListener(_onUpdate);
            }

            _listening = false;
            base.DeInit();
        }

        private void UpdateText()
        {
            // The timer can still call in after the scene object was destroyed. This test has to
            // come before any write to the label, and DeInit ends the calls.
            if (!Panel.SceneObject.IsAlive())
            {
                DeInit();
                return;
            }

            TimeSpan left = Heroes.Summon.GetLifetimeLeft(_heroId);
            // The cast drops the fraction: 59.9 and 59.2 both give 59, so the second of these
            // updates returns early and builds no string.
            long seconds = (long)left.TotalSeconds;
            if (seconds == _shownSeconds)
            {
                return;
            }

            _shownSeconds = seconds;
            TextLabel.Text = string.Format(CultureInfo.InvariantCulture, _textFormat, Localised("UI.HeroScreen.TimeLeftTitle"), Duration(left));
        }
    }

    /// <summary>The timed summon: free, for an ad or for crystals, by the price of the next timed summon.</summary>
    public sealed class SummonForTimeSubpanel : SummonOfferSubpanel
    {
        /// <summary>
        /// Placeholders are the title, the lifetime and the cost text. The disabled variant differs
        /// only in colouring the cost.
        /// </summary>
        private const string _enabledFormat = "{0} ({1})\n{2}";
        private const string _disabledFormat = "{0} ({1})\n<color=#FF686C>{2}</color>";

        private SceneObjectBind _freeButtonObj = null!;
        private SceneObjectBind _adsButtonObj = null!;
        private SceneObjectBind _crystalButtonObj = null!;
        /// <summary>
        /// Stays null when the panel template has no "Unavailable" object, which SetupWithHero
        /// allows for.
        /// </summary>
        private SceneObjectBind? _unavailableObj;
        /// <summary>
        /// The one price button in use. It is null before SetupWithHero, after DeInit, and when the
        /// price has no button.
        /// </summary>
        private BasePriceButton? _button;
        private string _heroId = string.Empty;
        private CostType _costType;

        public BasePriceButton? Button => _button;

        public CostType CostType => _costType;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            _freeButtonObj = panel.Bind<SceneObjectBind>("ButtonFree");
            _adsButtonObj = panel.Bind<SceneObjectBind>("ButtonAds");
            _crystalButtonObj = panel.Bind<SceneObjectBind>("ButtonCrystals");
            if (panel.HasObjectToBind("Unavailable"))
            {
                _unavailableObj = panel.Bind<SceneObjectBind>("Unavailable");
            }
        }

        /// <summary>
        /// Meant to be called once between Init and DeInit: each call creates a button and
        /// subscribes to it, while DeInit releases only the one in _button. The hero id is stored
        /// first because GetButtonText reads it.
        /// </summary>
        public void SetupWithHero(string heroId)
        {
            _heroId = heroId;
            HeroService heroes = Heroes;
            int price = heroes.Summon.GetTemporalSummonCost(heroId);
            _costType = heroes.Summon.GetTemporalSummonCostType(heroId);

            // A configured price below −1 has no price button: the offer says the summon is not available.
            bool known = price >= (int)CostType.Ads;
            // At most one of the three objects is switched on. With a price of −2, known is false,
            // so all three go off, no button is created and the method returns before the
            // subscription.
            _freeButtonObj.SceneObject.SetActive(known && _costType == CostType.Free);
            _adsButtonObj.SceneObject.SetActive(known && _costType == CostType.Ads);
            _crystalButtonObj.SceneObject.SetActive(known && _costType == CostType.Crystals);
            if (_unavailableObj != null)
            {
                _unavailableObj.SceneObject.SetActive(!known);
                if (!known)
                {
                    // If the object carries no Panel component, the null-conditional call skips
                    // the rest of the chain, including the name lookup in the arguments.
                    _unavailableObj.SceneObject.GetComponent<Panel>()?.Bind<LocalisedLabelBind>("Text")
                        .SetLocalisation("UI.HeroesScreen.SummonButton.Unavailable", Localised(Data.Configs.HeroesConfig?.GetHeroName(heroId) ?? heroId));
                }
            }

            if (!known)
            {
                return;
            }

            switch (_costType)
            {
                case CostType.Free:
                {
                    var free = new FreePriceButton();
                    free.Init(UiUtils.PanelOf(_freeButtonObj));
                    free.Setup(GetButtonText(Localised("UI.HeroesScreen.SummonButton.SummonFree"), true));
                    _button = free;
                    break;
                }

                case CostType.Ads:
                {
                    var ads = new AdsPriceButton();
                    ads.Init(UiUtils.PanelOf(_adsButtonObj));
                    string label = GetButtonText("<sprite=8> " + Localised("UI.HeroesScreen.SummonButton.SummonAds"), true);
                    // The same label is passed for both texts, so unlike the crystal offer this
                    // one has no coloured variant.
                    ads.Setup(Data.Configs.HeroesConfig?.GetHeroAdsPlacement(heroId) ?? string.Empty, label, label);
                    _button = ads;
                    break;
                }

                // Takes crystals and any cost type other than free or ads. The price goes in as a
                // number for the button and, formatted, into both texts.
                default:
                {
                    var crystals = new CrystalsPriceButton();
                    crystals.Init(UiUtils.PanelOf(_crystalButtonObj));
                    string cost = Localised("UI.HeroesScreen.SummonButton.SummonGems", price.ToString(CultureInfo.InvariantCulture));
                    crystals.Setup(price, heroId, BankOpenReason.NotEnoughCrystals, GetButtonText(cost, true), GetButtonText(cost, false));
                    _button = crystals;
                    break;
                }
            }

            _button.EventFinishedCallback += OnButton;
        }

        /// <summary>
        /// The handler is removed before the button is shut down, so nothing the button raises
        /// while closing can start a summon. With no button only the base part runs.
        /// </summary>
        public override void DeInit()
        {
            if (_button != null)
            {
                _button.EventFinishedCallback -= OnButton;
                _button.DeInit();
                _button = null;
            }

            base.DeInit();
        }

        private string GetButtonText(string costText, bool enabled)
        {
            TimeSpan lifetime = Heroes.Summon.GetTemporalSummonLifetime(_heroId);
            return string.Format(CultureInfo.InvariantCulture, enabled ? _enabledFormat : _disabledFormat,
                Localised("UI.HeroesScreen.SummonButton.SummonText"), Duration(lifetime), costText);
        }

        /// <summary>
        /// Without success nothing is summoned or reported. The ads case reports a cost of 1, since
        /// the price that stands for an ad is negative; crystals report the price read at this
        /// moment.
        /// </summary>
        private void OnButton(bool success)
        {
            HeroService heroes = Heroes;
            if (!success)
            {
                return;
            }

            // Read before the summon: the summon moves the cost index.
            int cost = _costType switch
            {
                CostType.Ads => 1,
                CostType.Free => 0,
                _ => heroes.Summon.GetTemporalSummonCost(_heroId),
            };
            TimeSpan lifetime = heroes.Summon.GetTemporalSummonLifetime(_heroId);
            heroes.Summon.SummonTemporalHero(_heroId, lifetime);
            Service.AnalyticsService.Heroes.HeroSummonAnalytics(_heroId, cost, _costType, ItemsSourcesNames.HeroesScreen, (float)lifetime.TotalSeconds);
        }
    }

    /// <summary>The long summon for crystals: a timed hero with the hero's long lifetime.</summary>
    public sealed class SummonLongTimeSubpanel : SummonOfferSubpanel
    {
        private const string _enabledButtonTextFormat = "{0} ({1})\n{2}";
        /// <summary>
        /// Besides the colour, the disabled text also switches font and material for the price
        /// part.
        /// </summary>
        private const string _disabledButtonTextFormat = "{0} ({1})\n<font=\"MainSDF\" material=\"MainSDF 30\"><color=#FF686C>{2}</color></font>";

        /// <summary>
        /// Created in Init and not in SetupWithHero, so DeInit needs no null check as long as Init
        /// has run.
        /// </summary>
        private CrystalsPriceButton _button = null!;
        private string _heroId = string.Empty;
        /// <summary>
        /// Kept from setup so that analytics reports the same cost the button was given. It is 0
        /// when the heroes config is missing.
        /// </summary>
        private int _cost;

        public CrystalsPriceButton Button => _button;

        public override void Init(Panel panel)
        {
            base.Init(panel);
            _button = new CrystalsPriceButton();
            _button.Init(UiUtils.PanelOf(panel.Bind<SceneObjectBind>("Button")));
        }

        /// <summary>
        /// Subscribes on each call while DeInit unsubscribes once, so call it once per Init; a
        /// second call would make one press summon twice.
        /// </summary>
        public void SetupWithHero(string heroId)
        {
            _heroId = heroId;
            _cost = Data.Configs.HeroesConfig?.GetHeroLongtimeSummonCost(heroId) ?? 0;
            TimeSpan lifetime = Heroes.Summon.GetLongtimeSummonLifetime(heroId);
            string title = Localised("UI.HeroesScreen.SummonButton.ConstantSummonText");
            string time = Duration(lifetime);
            string price = Localised("UI.HeroesScreen.SummonButton.ConstantSummonPrice", _cost.ToString(CultureInfo.InvariantCulture));
            _button.Setup(_cost, heroId, BankOpenReason.NotEnoughCrystals,
                string.Format(CultureInfo.InvariantCulture, _enabledButtonTextFormat, title, time, price),
                string.Format(CultureInfo.InvariantCulture, _disabledButtonTextFormat, title, time, price));
            _button.EventFinishedCallback += OnButton;
        }

        public override void DeInit()
        {
            // Harmless when SetupWithHero was never called, since removing a handler that is not
            // attached does nothing.
            _button.EventFinishedCallback -= OnButton;
            _button.DeInit();
            base.DeInit();
        }

        private void OnButton(bool success)
        {
            HeroService heroes = Heroes;
            if (!success)
            {
                return;
            }

            // Read once, so the summon and the analytics entry use the same lifetime.
            TimeSpan lifetime = heroes.Summon.GetLongtimeSummonLifetime(_heroId);
            heroes.Summon.SummonTemporalHero(_heroId, lifetime);
            Service.AnalyticsService.Heroes.HeroSummonAnalytics(_heroId, _cost, CostType.Crystals, ItemsSourcesNames.HeroesScreen, (float)lifetime.TotalSeconds);
        }
    }
}
