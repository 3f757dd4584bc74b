using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

// The bot's meta play: an opener per feature starts from the main screen when something is there to take, and a
// screen handler presses the buttons of what then appears. Openers act only while the main screen is on top and no
// field action was ordered in the frame, and order no action themselves; handlers hear of the panel on top from the
// bot service.

/// <summary>What the bank's free chest offers the bot, and whether a card may be upgraded.</summary>
public static class BotMetaPlay
{
    /// <summary>A stored free chest, or the rewarded chest not yet taken this cycle while the bot watches bank adverts.</summary>
    public static bool IsBankChestAvailable(FreeChestService chests)
    {
        ArgumentNullException.ThrowIfNull(chests);
        return chests.CanActivateFreeChest() || (!Data.Meta.BankFreeChest.RewardShown.Value && Data.Bot?.IsWatchBankRewarded.Value == true);
    }

    /// <summary>
    /// The card has a next level and the copies and hammers for it are owned. A card at its top level never counts:
    /// its upgrade button does nothing, so pressing it while its costs were owned would never end.
    /// </summary>
    public static bool IsAffordable(CardInfo card)
    {
        ArgumentNullException.ThrowIfNull(card);
        int level = Data.Meta.Cards.GetCardLevel(card.Id)?.Value ?? 0;
        return level < card.MaxLevel && BotScreenCloseSystem.IsEnoughCurrenciesToUpgrade(card);
    }
}

/// <summary>Opens the bank on its chest shelf once the bank is unlocked and a chest is there to take.</summary>
public sealed class BotBankScreenOpenSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private FreeChestService _chests = null!;

    public void Init(EcsSystems systems) => _chests = Service.Require<FreeChestService>(nameof(BotBankScreenOpenSystem));

    public void Run(EcsSystems systems)
    {
        if (IsActive && Data.Meta.CurrentLevel.Value >= RemoteConfigWrapper.UnlockLevelBank && BotMetaPlay.IsBankChestAvailable(_chests))
        {
            BankScreen.Show(BankShelfType.Chests, BankOpenReason.BottomMenuButton);
        }
    }
}

/// <summary>
/// Takes the bank's free or rewarded chest: clicks the free chest card, then claims it (or watches its advert) in the
/// free-chest popup; hides the bank once nothing is left. The chest's reward screen is settled first, by the popup
/// handling, so the system rests while it is on top.
/// </summary>
public sealed class BotBankScreenChestBuySystem : BotScreenSystem
{
    private FreeChestService _chests = null!;

    public BotBankScreenChestBuySystem()
        : base(BotScreenSource.PanelOnTop)
    {
    }

    public override bool IsActive => base.IsActive && !IsOnTop(Panels.RewardScreen);

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        _chests = Service.Require<FreeChestService>(nameof(BotBankScreenChestBuySystem));
    }

    public override Action? GetCheckScreenAction(BotScreenRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.PanelController switch
        {
            BankScreen bank when IsOnTop(BankScreen.PanelName) => () => CheckBankScreen(bank),
            BankFreeChestPopup popup when IsOnTop(BankFreeChestPopup.PanelName) => () => CheckBankFreeChestPopup(popup),
            _ => null,
        };
    }

    /// <summary>Clicks the first free chest card that can be taken; hides the bank when no chest is left to take.</summary>
    public void CheckBankScreen(BankScreen bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        if (!BotMetaPlay.IsBankChestAvailable(_chests))
        {
            Ui.Hide(BankScreen.PanelName);
            ClearAction();
            return;
        }

        bool watch = Data.Bot!.IsWatchBankRewarded.Value;
        foreach (BankShelfBase shelf in bank.Shelves)
        {
            if (shelf is not BankCardShelf cards)
            {
                continue;
            }

            foreach (BankCard card in cards.Cards)
            {
                if (card.CardAppearance is FreeChestCard free
                    && (free.CurrentState is ChestCardFreeState || (watch && free.CurrentState is FreeChestCardRewardedState)))
                {
                    free.OnClick();
                    ClearAction();
                    return;
                }
            }
        }
    }

    /// <summary>Claims a stored chest, or watches the rewarded chest's advert; a bank chest already paid waits for nothing.</summary>
    public void CheckBankFreeChestPopup(BankFreeChestPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        int entity = popup.BankEntity;
        EcsWorld? world = Data.Battle.Empty.World;
        if (entity >= 0 && world != null && world.IsAlive() && world.IsEntityAlive(entity) && Data.Battle.Pools.FieldRewardPool.Has(entity))
        {
            ClearAction();
            return;
        }

        BankChestsData[]? rows = Data.Configs.BankConfig?.Chests;
        if (popup.ClaimButton.IsVisible && rows is { Length: > 0 } && rows[0].DefaultChestPool is { Length: > 0 })
        {
            popup.ClaimButton.InvokeButtonClick();
            ClearAction();
        }
        else if (popup.PriceButton is { } ads && Data.Bot!.IsWatchBankRewarded.Value)
        {
            ads.InvokeAdsButton();
            ClearAction();
        }
    }
}

/// <summary>Opens the double-income popup while double income can be started or extended.</summary>
public sealed class BotDoubleIncomeOpenSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private DoubleIncomeService _doubleIncome = null!;
    private UiManager _ui = null!;

    public void Init(EcsSystems systems)
    {
        _doubleIncome = Service.Require<DoubleIncomeService>(nameof(BotDoubleIncomeOpenSystem));
        _ui = Service.Require<UiManager>(nameof(BotDoubleIncomeOpenSystem));
    }

    public void Run(EcsSystems systems)
    {
        if (IsActive && Data.Bot!.IsDoubleIncome.Value && _doubleIncome.CanIncreaseDoubleIncomeTime())
        {
            _ui.Show(DoubleIncomePopup.PanelName);
        }
    }
}

/// <summary>Watches the double-income advert until the window reaches its cap, then hides the popup.</summary>
public sealed class BotDoubleIncomeBuySystem : BotScreenSystem
{
    private DoubleIncomeService _doubleIncome = null!;

    public BotDoubleIncomeBuySystem()
        : base(BotScreenSource.PanelOnTop)
    {
    }

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        _doubleIncome = Service.Require<DoubleIncomeService>(nameof(BotDoubleIncomeBuySystem));
    }

    public override bool IsActive
    {
        get
        {
            if (!base.IsActive)
            {
                return false;
            }

            if (!Data.Bot!.IsDoubleIncome.Value)
            {
                // Switched off: a pending check is given up and nothing else is done.
                ClearAction();
                return false;
            }

            return true;
        }
    }

    public override void OnPanelShown(IPanelController panel)
    {
        if (Data.Bot?.IsDoubleIncome.Value == true)
        {
            base.OnPanelShown(panel);
        }
    }

    public override Action? GetCheckScreenAction(BotScreenRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.PanelController is DoubleIncomePopup popup ? () => CheckDoubleIncomePopup(popup) : null;
    }

    public void CheckDoubleIncomePopup(DoubleIncomePopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!_doubleIncome.CanIncreaseDoubleIncomeTime())
        {
            Ui.Hide(DoubleIncomePopup.PanelName);
            ClearAction();
        }
        else if (popup.PriceButton.Enabled)
        {
            // Watched again next turn while the window can still grow.
            popup.PriceButton.InvokeAdsButton();
        }
        else
        {
            popup.InvokeCloseButtonOnTriggered();
            ClearAction();
        }
    }
}

/// <summary>Opens the fortune wheel when a free spin, or an advert spin the bot may watch, is there; then rests 120 turns.</summary>
public sealed class BotFortuneWheelOpenSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    /// <summary>Active turns between two openings.</summary>
    public const int TurnsBetweenOpenings = 120;

    private FortuneWheelService _wheel = null!;
    private UiManager _ui = null!;
    private int _nextWheelSpinWait;

    /// <summary>Active turns left before the next opening may be tried.</summary>
    public int NextWheelSpinWait => _nextWheelSpinWait;

    public void Init(EcsSystems systems)
    {
        _wheel = Service.Require<FortuneWheelService>(nameof(BotFortuneWheelOpenSystem));
        _ui = Service.Require<UiManager>(nameof(BotFortuneWheelOpenSystem));
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive)
        {
            return;
        }

        if (_nextWheelSpinWait > 0)
        {
            _nextWheelSpinWait--;
            return;
        }

        if (RemoteConfigWrapper.FortuneWheelEnabled && Data.Meta.CurrentLevel.Value >= RemoteConfigWrapper.FortuneWheelUnlockLevel
            && (_wheel.IsFreeSpinAvailable() || (_wheel.IsSpinAvailable() && Data.Bot!.IsWatchSpinningWheel.Value)))
        {
            _ui.Show(FortuneWheelScreen.PanelName);
            _nextWheelSpinWait = TurnsBetweenOpenings;
        }
    }
}

/// <summary>Spins the wheel: the free spin first, then advert spins while the bot may watch them; hides it when none is left.</summary>
public sealed class BotFortuneWheelSpinSystem : BotScreenSystem
{
    private FortuneWheelService _wheel = null!;

    public BotFortuneWheelSpinSystem()
        : base(BotScreenSource.PanelOnTop)
    {
    }

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        _wheel = Service.Require<FortuneWheelService>(nameof(BotFortuneWheelSpinSystem));
    }

    public override Action? GetCheckScreenAction(BotScreenRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.PanelController is FortuneWheelScreen screen ? () => CheckFortuneWheelScreen(screen) : null;
    }

    public void CheckFortuneWheelScreen(FortuneWheelScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen.IsAnimationRunning)
        {
            return;
        }

        if (_wheel.IsFreeSpinAvailable())
        {
            screen.FreeSpinButton.InvokeButtonClick();
        }
        else if (_wheel.IsSpinAvailable() && Data.Bot!.IsWatchSpinningWheel.Value && screen.SpinPriceButton is { Enabled: true } ads)
        {
            ads.InvokeAdsButton();
        }
        else
        {
            Ui.Hide(FortuneWheelScreen.PanelName);
            ClearAction();
        }
    }
}

/// <summary>Presses the main screen's library button when a card of an enabled rarity group can be upgraded.</summary>
public sealed class BotLibraryScreenOpenSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private CardsService _cards = null!;
    private UiManager _ui = null!;

    public void Init(EcsSystems systems)
    {
        _cards = Service.Require<CardsService>(nameof(BotLibraryScreenOpenSystem));
        _ui = Service.Require<UiManager>(nameof(BotLibraryScreenOpenSystem));
    }

    public void Run(EcsSystems systems)
    {
        BotData? bot = Data.Bot;
        if (!IsActive || Data.Meta.CurrentLevel.Value < bot!.UpgradesCardsStartLevel.Value)
        {
            return;
        }

        // The badge is checked first: it is the cheap test, and without it the bot would not press.
        if (_ui.TryGet<MainScreen>(MainScreen.PanelName)?.TryGetSubpanel<MainBottomButtons>() is not { LibraryButton: { ExclamationIsActive: true } library })
        {
            return;
        }

        Dictionary<RarityType, List<CardInfo>> cards = _cards.GetSortedCards();
        bool commonRare = bot.IsUpgradeCommonRareCards.Value && (IsAvailable(cards, RarityType.Common) || IsAvailable(cards, RarityType.Rare));
        bool epicMythic = bot.IsUpgradeEpicLegendaryCards.Value && (IsAvailable(cards, RarityType.Epic) || IsAvailable(cards, RarityType.Mythic));
        if (commonRare || epicMythic)
        {
            library.Button.InvokeButtonClick();
        }
    }

    /// <summary>Some card of the rarity is unlocked, open at the current level and affordable.</summary>
    public bool IsAvailableUpgradeTargetCards(RarityType rarity) => IsAvailable(_cards.GetSortedCards(), rarity);

    private static bool IsAvailable(Dictionary<RarityType, List<CardInfo>> cards, RarityType rarity)
    {
        if (!cards.TryGetValue(rarity, out List<CardInfo>? group))
        {
            return false;
        }

        int level = Data.Meta.CurrentLevel.Value;
        foreach (CardInfo card in group)
        {
            if (card.RarityType == rarity && Data.Meta.Cards.IsCardUnlocked(card.Id) && level >= card.OpenLevel && BotMetaPlay.IsAffordable(card))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Upgrades cards in the library, in its order, as long as their copies and hammers last, then closes it.</summary>
public sealed class BotLibraryScreenUpgradeSystem : BotScreenSystem
{
    public BotLibraryScreenUpgradeSystem()
        : base(BotScreenSource.PanelOnTop)
    {
    }

    public override Action? GetCheckScreenAction(BotScreenRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.PanelController switch
        {
            LibraryScreen library => () => CheckLibraryScreen(library),
            LibraryUpdateCardPopup popup => () => CheckLibraryUpdateCardPopup(popup),
            UpgradeCardScreen upgraded => () => CheckUpgradeCardScreen(upgraded),
            _ => null,
        };
    }

    /// <summary>True when the card's next level is affordable (never for a card at its top level).</summary>
    public static bool IsEnoughCurrenciesToUpdate(CardInfo card) => BotMetaPlay.IsAffordable(card);

    /// <summary>Opens the first owned, affordable card of an enabled rarity group; closes the library when there is none.</summary>
    public void CheckLibraryScreen(LibraryScreen library)
    {
        ArgumentNullException.ThrowIfNull(library);
        BotData bot = Data.Bot!;
        foreach (LibraryShelfUi shelf in library.ShelfUis)
        {
            foreach (LibraryShelfCard card in shelf.CardUis.Values)
            {
                if (card.Config is not { } info || !IsUpgradedGroup(bot, info.RarityType) || !info.IsOwned() || !IsEnoughCurrenciesToUpdate(info))
                {
                    continue;
                }

                card.CardButton?.InvokeButtonClick();
                ClearAction();
                return;
            }
        }

        library.CloseButton.InvokeButtonClick();
        ClearAction();
    }

    /// <summary>Buys the card's next level each turn while it stays affordable, then closes the popup.</summary>
    public void CheckLibraryUpdateCardPopup(LibraryUpdateCardPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (popup.Config is not { } card)
        {
            return;
        }

        if (IsEnoughCurrenciesToUpdate(card) && popup.Button is { } buy)
        {
            buy.InvokeButtonClick();
            return;
        }

        popup.InvokeCloseButtonOnTriggered();
        ClearAction();
    }

    public void CheckUpgradeCardScreen(UpgradeCardScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        screen.CloseButton.InvokeButtonClick();
        ClearAction();
    }

    private static bool IsUpgradedGroup(BotData bot, RarityType rarity) => rarity switch
    {
        RarityType.Common or RarityType.Rare => bot.IsUpgradeCommonRareCards.Value,
        RarityType.Epic or RarityType.Mythic => bot.IsUpgradeEpicLegendaryCards.Value,
        _ => false,
    };
}
