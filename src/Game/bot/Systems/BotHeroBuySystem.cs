using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.SummonButtons;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Keeps the bot's heroes going through the heroes screen: summons heroes up to <c>HeroesMaxCount</c>, paid as the
/// summon strategy says, and spends ability points, the lowest ability first, stepping through the heroes with the
/// selector. It paces itself on the game clock: 4.5 s after the level starts, 1 s after opening the screen and after
/// each upgrade, 10 s after closing it. One check is pending at a time; a panel that comes on top of the screen drops it.
/// </summary>
public sealed class BotHeroBuySystem : BaseBotSystem, IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    public static readonly TimeSpan StartWait = TimeSpan.FromSeconds(4.5);
    public static readonly TimeSpan ScreenWait = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(10);

    private readonly Action<IPanelController> _onPanelShow;
    private BotService? _service;
    private UiManager _ui = null!;
    private HeroService _heroes = null!;
    private TimestampService _timestamp = null!;
    private TimeSpan _nextActionWait;
    private Action? _checkScreenAction;
    private HeroesScreen? _activeHeroesScreen;
    private int _heroesVisited;

    public BotHeroBuySystem()
    {
        _onPanelShow = OnPanelShow;
    }

    /// <summary>Game time left before the system acts again.</summary>
    public TimeSpan NextActionWait => _nextActionWait;

    /// <summary>The heroes screen while it is on top, else null.</summary>
    public HeroesScreen? ActiveHeroesScreen => _activeHeroesScreen;

    /// <summary>True while a check is pending.</summary>
    public bool HasPendingCheck => _checkScreenAction != null;

    /// <summary>Heroes the selector stepped through while looking for an ability to upgrade.</summary>
    public int HeroesVisited => _heroesVisited;

    public void Init(EcsSystems systems)
    {
        _service = Service.Require<BotService>(nameof(BotHeroBuySystem));
        _ui = Service.Require<UiManager>(nameof(BotHeroBuySystem));
        _heroes = Service.Require<HeroService>(nameof(BotHeroBuySystem));
        _timestamp = Service.Require<TimestampService>(nameof(BotHeroBuySystem));
        _service.ScreenShown += _onPanelShow;
        _nextActionWait = StartWait;
    }

    public void Destroy(EcsSystems systems)
    {
        if (_service != null)
        {
            _service.ScreenShown -= _onPanelShow;
            _service = null;
        }

        _checkScreenAction = null;
        _activeHeroesScreen = null;
    }

    /// <summary>The heroes screen on top becomes the active one (a pending check stays); any other panel drops both.</summary>
    public void OnPanelShow(IPanelController panel)
    {
        if (panel is HeroesScreen heroes)
        {
            _activeHeroesScreen = heroes;
            return;
        }

        _activeHeroesScreen = null;
        _checkScreenAction = null;
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive || Data.Bot!.WasFrameAction || !_heroes.Unlock.IsAnyHeroUnlocked())
        {
            return;
        }

        if (_nextActionWait > TimeSpan.Zero)
        {
            _nextActionWait -= _timestamp.GetGameDeltaTime();
            return;
        }

        if (_activeHeroesScreen != null)
        {
            if (_checkScreenAction != null)
            {
                _checkScreenAction();
            }
            else if (ShouldSummonHero())
            {
                _checkScreenAction = FindHeroToSummon;
            }
            else if (HaveAbilityToUpgrade())
            {
                _heroesVisited = 0;
                _checkScreenAction = SelectNextAbilityToUpgrade;
            }
            else
            {
                _checkScreenAction = CloseHeroScreen;
            }

            return;
        }

        if (_ui.ShownScreensCount <= 1 && (ShouldSummonHero() || HaveAbilityToUpgrade()))
        {
            _ui.Show(HeroesScreen.PanelName);
            _nextActionWait = ScreenWait;
        }
    }

    /// <summary>Fewer heroes are out than the bot keeps, and an unlocked hero is not summoned.</summary>
    public bool ShouldSummonHero()
    {
        HeroesSummonServiceComponent summon = _heroes.Summon;
        if (summon.PermanentlySummonedHeroesCount + summon.TemporallySummonedHeroesCount >= Data.Bot!.HeroesMaxCount.Value)
        {
            return false;
        }

        foreach (string hero in Data.Configs.HeroesConfig?.AvailableHeroes ?? [])
        {
            if (_heroes.Unlock.IsHeroUnlocked(hero) && !summon.IsHeroSummoned(hero))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Some ability of some hero can take its next level with the hero's points.</summary>
    public bool HaveAbilityToUpgrade()
    {
        HeroesConfig? config = Data.Configs.HeroesConfig;
        foreach (string hero in config?.AvailableHeroes ?? [])
        {
            foreach (string ability in config!.GetHeroAbilities(hero))
            {
                if (_heroes.AbilitiesServiceComponent.CanUpgradeAbility(ability, hero))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The same test under the name the hero screen's badge uses.</summary>
    public bool ShouldUpgradeHero() => HaveAbilityToUpgrade();

    /// <summary>Tries the shown hero's summon offers in order; none that acts moves the selector on, or closes the screen.</summary>
    public void FindHeroToSummon()
    {
        HeroesScreen screen = _activeHeroesScreen!;
        foreach (ISubpanelController offer in screen.SummonButtonsSubpanel.SummonSubpanels)
        {
            if (offer is SummonForTimeSubpanel forTime && SummonForTime(forTime))
            {
                return;
            }

            if (offer is SummonLongTimeSubpanel longTime)
            {
                SummonPermanent(longTime);
                return;
            }
        }

        if (!NextHero(screen))
        {
            _checkScreenAction = CloseHeroScreen;
        }
    }

    /// <summary>
    /// A timed summon paid as the strategy says: with crystals only a crystal price (pressed when the crystals are
    /// there), otherwise a free or advert price (an advert not ready is tried again next turn). True when the offer
    /// was this strategy's.
    /// </summary>
    public bool SummonForTime(SummonForTimeSubpanel subpanel)
    {
        ArgumentNullException.ThrowIfNull(subpanel);
        switch (Data.Bot!.HeroesSummonStrategy.Value)
        {
            case HeroSummonStrategy.Crystals:
                if (subpanel.Button is not CrystalsPriceButton crystals)
                {
                    return false;
                }

                if (crystals.Enabled)
                {
                    crystals.ButtonAction.InvokeButtonClick();
                }

                _checkScreenAction = CloseHeroScreen;
                return true;
            case HeroSummonStrategy.FreeOrAds:
                switch (subpanel.Button)
                {
                    case FreePriceButton free:
                        free.ButtonAction.InvokeButtonClick();
                        break;
                    case AdsPriceButton { Enabled: false }:
                        return true;
                    case AdsPriceButton ads:
                        ads.InvokeAdsButton();
                        break;
                    default:
                        return false;
                }

                _checkScreenAction = CloseHeroScreen;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The long summon, for crystals when they are there; the screen closes next.</summary>
    public void SummonPermanent(SummonLongTimeSubpanel subpanel)
    {
        ArgumentNullException.ThrowIfNull(subpanel);
        if (subpanel.Button.Enabled)
        {
            subpanel.Button.ButtonAction.InvokeButtonClick();
        }

        _checkScreenAction = CloseHeroScreen;
    }

    public void CloseHeroScreen()
    {
        _activeHeroesScreen?.CloseButton.InvokeButtonClick();
        _nextActionWait = CloseWait;
    }

    /// <summary>
    /// Upgrades the shown hero's lowest upgradeable ability, one a second; without one the selector moves on, and once
    /// every hero was looked at the screen closes.
    /// </summary>
    public void SelectNextAbilityToUpgrade()
    {
        HeroesScreen screen = _activeHeroesScreen!;
        if (FindAbilityToUpgrade() is { } ability)
        {
            ability.ButtonEnabled.Button.InvokeButtonClick();
            _nextActionWait = ScreenWait;
            return;
        }

        if (!NextHero(screen))
        {
            _checkScreenAction = CloseHeroScreen;
            return;
        }

        _heroesVisited++;
        if (_heroesVisited > (Data.Configs.HeroesConfig?.AvailableHeroes.Length ?? 0))
        {
            _checkScreenAction = CloseHeroScreen;
        }
        else
        {
            _nextActionWait = ScreenWait;
        }
    }

    /// <summary>Of the shown hero's abilities with an enabled, usable upgrade button, the lowest-level one (the later of equals).</summary>
    public AbilitySubpanel? FindAbilityToUpgrade()
    {
        AbilitySubpanel? best = null;
        foreach (AbilitySubpanel ability in _activeHeroesScreen?.HeroesSubpanel.Abilities ?? [])
        {
            if (ability.ButtonEnabledIsActive && ability.ButtonEnabled.CanUpgrade() && (best == null || ability.AbilityLevel <= best.AbilityLevel))
            {
                best = ability;
            }
        }

        return best;
    }

    /// <summary>Presses the selector's right button when the screen has one; false without.</summary>
    private static bool NextHero(HeroesScreen screen)
    {
        if (screen.HeroesSubpanel.SelectorSubpanel is not { ButtonRight: { } right })
        {
            return false;
        }

        right.InvokeButtonClick();
        return true;
    }
}
