#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Bot;

/// <summary>
/// The booted game for the bot's screen play: fresh bot systems over the running battle, turned by the test with the
/// bot on, while the battle's own frames run with the bot off (so the battle's bot rows stay idle). The panels the
/// bot hears of are handed to the systems as the bot service would.
/// </summary>
internal sealed class BotScreenKit : IDisposable
{
    private readonly List<EcsSystems> _systems = new();

    public BotScreenKit(int level = 3)
    {
        // The bot plays without the tutorial (its runs switch it off).
        Game = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: level, developmentTools: true, tutorials: TutorialsAtBoot.Off);
        World = battle.World!;
        Bot = Data.Bot!;
        Ui = Service.UiManager!;

        // The game clock follows this clock: each battle frame of the kit moves it by the frame's time.
        Device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp);
        Game.Test.Runtime.SystemClock = Device;
    }

    public ManualSystemClock Device { get; }

    public StartupWorld Game { get; }

    public EcsWorld World { get; }

    public BotData Bot { get; }

    public UiManager Ui { get; }

    public T Add<T>(T system)
        where T : IEcsSystem
    {
        var systems = new EcsSystems(World);
        systems.Add(system);
        systems.Init();
        _systems.Add(systems);
        return system;
    }

    /// <summary>Runs the kit's systems <paramref name="count"/> times with the bot on, each a fresh frame for the frame-action flag.</summary>
    public void Turns(int count = 1)
    {
        Bot.EnableBot.Value = true;
        for (int i = 0; i < count; i++)
        {
            Bot.WasFrameAction = false;
            foreach (EcsSystems systems in _systems)
            {
                systems.Run();
            }
        }

        Bot.EnableBot.Value = false;
    }

    /// <summary>Battle frames with the bot off: panels settle, buttons refresh, adverts close, the game clock moves.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Device.Advance(TimeSpan.FromSeconds(Game.Clock.Delta));
            Game.RunFrames(1);
        }
    }

    public void Dispose()
    {
        foreach (EcsSystems systems in _systems)
        {
            systems.Destroy();
        }

        // The screens the test left open are closed as a level's end closes them: their count of full-screen panels is the process's.
        Ui.DestroyAllPanels();
        Game.Dispose();
    }
}

/// <summary>The bot's bank, double-income, wheel and library play on the booted third level.</summary>
[Collection("Runtime")]
public class BotMetaPlayGameTests
{
    public static TheoryData<int, bool, bool, string> BankStates => new()
    {
        // free chests stored, rewarded chest taken this cycle, bank adverts watched: what the bank check does
        { 2, false, true, "popup" },
        { 2, true, false, "popup" },
        { 0, false, true, "popup" },
        { 0, false, false, "hidden" },
        { 0, true, true, "hidden" },
    };

    [Theory]
    [MemberData(nameof(BankStates))]
    public void TheBankCheckTakesAFreeOrWatchableChestElseHidesTheBank(int stored, bool rewardShown, bool watch, string outcome)
    {
        using var kit = new BotScreenKit();
        Bank(stored, rewardShown);
        kit.Bot.IsWatchBankRewarded.Value = watch;
        BotBankScreenChestBuySystem buyer = kit.Add(new BotBankScreenChestBuySystem());
        BankScreen bank = BankScreen.Show(BankShelfType.Chests, BankOpenReason.BottomMenuButton)!;
        kit.Frames(2);

        buyer.OnPanelShown(bank);
        kit.Turns(2);

        Assert.False(buyer.HasPendingCheck);
        Assert.Equal(outcome == "popup", kit.Ui.IsShown(BankFreeChestPopup.PanelName));
        Assert.Equal(outcome == "popup", kit.Ui.IsShown(BankScreen.PanelName));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void TheFreeChestPopupIsClaimedOrItsAdvertWatchedAndWithoutEitherItWaits()
    {
        using var kit = new BotScreenKit();
        BotBankScreenChestBuySystem buyer = kit.Add(new BotBankScreenChestBuySystem());

        // A stored chest is claimed: one chest fewer, and the chest's reward screen opens over the bank.
        Bank(2, rewardShown: false);
        BankFreeChestPopup popup = OpenFreeChestPopup(kit);
        buyer.OnPanelShown(popup);
        kit.Turns(2);
        Assert.False(buyer.HasPendingCheck);
        Assert.Equal(1, Data.Meta.BankFreeChest.FreeChestCount.Value);
        Assert.Equal(Panels.RewardScreen, kit.Ui.TopScreenName);

        // The reward screen is the popup handling's: meanwhile the bank's handler rests.
        BankScreen bank = kit.Ui.TryGet<BankScreen>(BankScreen.PanelName)!;
        buyer.OnPanelShown(bank);
        kit.Turns(3);
        Assert.Equal(1, buyer.QueuedCount);
        kit.Ui.Hide(Panels.RewardScreen);
        kit.Frames(2);

        // No chest stored: the rewarded chest's advert is watched while bank adverts are on, else the popup waits.
        Bank(0, rewardShown: false);
        kit.Bot.IsWatchBankRewarded.Value = false;
        buyer.ClearAction();
        kit.Turns(1);
        popup = OpenFreeChestPopup(kit);
        buyer.OnPanelShown(popup);
        kit.Turns(3);
        Assert.True(buyer.HasPendingCheck);
        Assert.False(kit.Game.Sdk.IsAdShowing);

        kit.Bot.IsWatchBankRewarded.Value = true;
        kit.Turns(1);
        Assert.False(buyer.HasPendingCheck);
        Assert.True(kit.Game.Sdk.IsAdShowing);
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Theory]
    [InlineData(2, 3, false, true)]
    [InlineData(0, 3, true, true)]
    [InlineData(0, 3, false, false)]
    [InlineData(2, 2, true, false)]
    public void TheBankOpensFromItsUnlockLevelWhenAChestIsThereToTake(int stored, int level, bool watch, bool opened)
    {
        Assert.Equal(3, RemoteConfigWrapper.UnlockLevelBank);
        using var kit = new BotScreenKit(level);
        Bank(stored, rewardShown: false);
        kit.Bot.IsWatchBankRewarded.Value = watch;
        kit.Add(new BotBankScreenOpenSystem());

        kit.Turns(1);

        Assert.Equal(opened, kit.Ui.IsShown(BankScreen.PanelName));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    /// <summary>The bank's free chests and rewarded chest, with its next chest a day away so that nothing refills meanwhile.</summary>
    private static void Bank(int stored, bool rewardShown)
    {
        DateTime now = Service.TryGet<TimestampService>()!.GetGameTimestamp();
        Data.Meta.BankFreeChest.FreeChestReadyTime.Value = now.AddDays(1);
        Data.Meta.BankFreeChest.FreeChestCount.Value = stored;
        Data.Meta.BankFreeChest.RewardShown.Value = rewardShown;
    }

    private static BankFreeChestPopup OpenFreeChestPopup(BotScreenKit kit)
    {
        BankScreen bank = BankScreen.Show(BankShelfType.Chests, BankOpenReason.BottomMenuButton)!;
        kit.Frames(2);
        FreeChestCard card = bank.Shelves.OfType<BankCardShelf>().SelectMany(s => s.Cards).Select(c => c.CardAppearance).OfType<FreeChestCard>().Single();
        card.OnClick();
        kit.Frames(2);
        return kit.Ui.TryGet<BankFreeChestPopup>(BankFreeChestPopup.PanelName)!;
    }

    [Fact]
    public void DoubleIncomeIsWatchedUpToItsCapThenThePopupHides()
    {
        using var kit = new BotScreenKit();
        kit.Game.Sdk.RewardedAvailable = true;
        BotDoubleIncomeBuySystem buyer = kit.Add(new BotDoubleIncomeBuySystem());
        kit.Add(new BotDoubleIncomeOpenSystem());
        DoubleIncomeService income = Service.TryGet<DoubleIncomeService>()!;
        Data.Meta.DoubleIncomeActiveUntil.Value = default;

        // The opener shows the popup while the window can grow; its advert is watched, and the check stays on.
        kit.Turns(1);
        DoubleIncomePopup popup = kit.Ui.TryGet<DoubleIncomePopup>(DoubleIncomePopup.PanelName)!;
        Assert.NotNull(popup);
        kit.Frames(2);
        buyer.OnPanelShown(popup);
        kit.Turns(2);
        Assert.True(kit.Game.Sdk.IsAdShowing);
        Assert.True(buyer.HasPendingCheck);

        // At the cap the popup is hidden and the check is done.
        DateTime now = Service.TryGet<TimestampService>()!.GetGameTimestamp();
        Data.Meta.DoubleIncomeActiveUntil.Value = now + income.GetLimitTime();
        Assert.False(income.CanIncreaseDoubleIncomeTime());
        kit.Turns(1);
        Assert.False(buyer.HasPendingCheck);
        Assert.False(kit.Ui.IsShown(DoubleIncomePopup.PanelName));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void WithoutAnAdvertThePopupIsClosedAndWithDoubleIncomeOffNothingIsOpenedOrQueued()
    {
        using var kit = new BotScreenKit();
        BotDoubleIncomeBuySystem buyer = kit.Add(new BotDoubleIncomeBuySystem());
        kit.Add(new BotDoubleIncomeOpenSystem());
        Data.Meta.DoubleIncomeActiveUntil.Value = default;
        kit.Game.Sdk.RewardedAvailable = false;
        DoubleIncomePopup popup = kit.Ui.Show<DoubleIncomePopup>(DoubleIncomePopup.PanelName);
        kit.Frames(2);
        buyer.OnPanelShown(popup);
        kit.Turns(2);
        Assert.False(buyer.HasPendingCheck);
        kit.Frames(30);
        Assert.False(kit.Ui.IsShown(DoubleIncomePopup.PanelName));
        Assert.False(kit.Game.Sdk.IsAdShowing);

        kit.Bot.IsDoubleIncome.Value = false;
        kit.Frames(2);
        buyer.OnPanelShown(kit.Ui.Show<DoubleIncomePopup>(DoubleIncomePopup.PanelName));
        Assert.Equal(0, buyer.QueuedCount);
        kit.Ui.Hide(DoubleIncomePopup.PanelName);
        kit.Frames(2);
        kit.Turns(3);
        Assert.False(kit.Ui.IsShown(DoubleIncomePopup.PanelName));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    public static TheoryData<bool, int, bool, bool, string> WheelStates => new()
    {
        // free spin ready, advert spins left, the bot watches wheel adverts, adverts ready: what the wheel check does
        { true, 0, false, false, "free" },
        { true, 3, true, true, "free" },
        { false, 3, true, true, "advert" },
        { false, 3, true, false, "hidden" },
        { false, 3, false, true, "hidden" },
        { false, 0, true, true, "hidden" },
    };

    [Theory]
    [MemberData(nameof(WheelStates))]
    public void TheWheelTakesItsFreeSpinFirstThenAdvertSpinsThenHides(bool free, int spins, bool watch, bool advert, string outcome)
    {
        using var kit = new BotScreenKit();
        SetWheel(free, spins);
        kit.Bot.IsWatchSpinningWheel.Value = watch;
        kit.Game.Sdk.RewardedAvailable = advert;
        BotFortuneWheelSpinSystem spinner = kit.Add(new BotFortuneWheelSpinSystem());
        FortuneWheelScreen wheel = kit.Ui.Show<FortuneWheelScreen>(FortuneWheelScreen.PanelName);
        kit.Frames(2);

        spinner.OnPanelShown(wheel);
        kit.Turns(2);

        Assert.Equal(outcome == "free", wheel.IsAnimationRunning);
        Assert.Equal(outcome == "advert", kit.Game.Sdk.IsAdShowing);
        Assert.Equal(outcome != "hidden", spinner.HasPendingCheck);
        Assert.Equal(outcome != "hidden", kit.Ui.IsShown(FortuneWheelScreen.PanelName));

        // While the wheel turns the check waits and presses nothing.
        if (outcome == "free")
        {
            int blocked = Data.Meta.FortuneWheel.AvailableSpinsCount.Value;
            kit.Turns(3);
            Assert.True(wheel.IsAnimationRunning);
            Assert.Equal(blocked, Data.Meta.FortuneWheel.AvailableSpinsCount.Value);
        }

        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void TheWheelOpensWhenASpinIsThereAndThenRestsForItsActiveTurns()
    {
        using var kit = new BotScreenKit();
        SetWheel(free: true, spins: 0);
        BotFortuneWheelOpenSystem opener = kit.Add(new BotFortuneWheelOpenSystem());
        kit.Turns(1);
        Assert.True(kit.Ui.IsShown(FortuneWheelScreen.PanelName));
        Assert.Equal(BotFortuneWheelOpenSystem.TurnsBetweenOpenings, opener.NextWheelSpinWait);

        // Turns under another panel do not count.
        kit.Turns(5);
        Assert.Equal(BotFortuneWheelOpenSystem.TurnsBetweenOpenings, opener.NextWheelSpinWait);
        kit.Ui.Hide(FortuneWheelScreen.PanelName);
        kit.Frames(2);
        kit.Turns(BotFortuneWheelOpenSystem.TurnsBetweenOpenings - 1);
        Assert.False(kit.Ui.IsShown(FortuneWheelScreen.PanelName));
        kit.Turns(2);
        Assert.True(kit.Ui.IsShown(FortuneWheelScreen.PanelName));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    private static void SetWheel(bool free, int spins)
    {
        DateTime now = Service.TryGet<TimestampService>()!.GetGameTimestamp();
        Data.Meta.FortuneWheel.FreeSpinBlockedUntilTimestamp.Value = free ? now.AddDays(-1) : now.AddDays(1);
        Data.Meta.FortuneWheel.AvailableSpinsCount.Value = spins;
        Data.Meta.FortuneWheel.NextSpinAtTimestamp.Value = now.AddDays(1);
    }

    [Fact]
    public void TheLibraryUpgradesTheFirstAffordableOwnedCardAsFarAsTheResourcesGoThenCloses()
    {
        using var kit = new BotScreenKit();
        BotLibraryScreenUpgradeSystem upgrader = kit.Add(new BotLibraryScreenUpgradeSystem());
        kit.Add(new BotLibraryScreenOpenSystem());
        CardInfo card = Afford(kit, levels: 2);
        kit.Frames(2);

        // The opener presses the library button while its badge shows an affordable card.
        kit.Turns(1);
        LibraryScreen library = kit.Ui.TryGet<LibraryScreen>(LibraryScreen.PanelName)!;
        Assert.NotNull(library);
        kit.Frames(2);
        upgrader.OnPanelShown(library);
        kit.Turns(2);
        LibraryUpdateCardPopup popup = kit.Ui.TryGet<LibraryUpdateCardPopup>(LibraryUpdateCardPopup.PanelName)!;
        Assert.Same(card, popup.Config);

        int level = Data.Meta.Cards.GetCardLevel(card.Id)!.Value;
        upgrader.OnPanelShown(popup);
        kit.Turns(6);
        Assert.Equal(level + 2, Data.Meta.Cards.GetCardLevel(card.Id)!.Value);
        Assert.False(upgrader.HasPendingCheck);
        kit.Frames(30);
        Assert.False(kit.Ui.IsShown(LibraryUpdateCardPopup.PanelName));

        // The upgraded card's screen is closed, and with nothing left to buy the library too.
        if (kit.Ui.TryGet<UpgradeCardScreen>(UpgradeCardScreen.PanelName) is { } upgraded)
        {
            upgrader.OnPanelShown(upgraded);
            kit.Turns(2);
            Assert.False(kit.Ui.IsShown(UpgradeCardScreen.PanelName));
        }

        upgrader.OnPanelShown(library);
        kit.Turns(4);
        Assert.False(kit.Ui.IsShown(LibraryScreen.PanelName));
        Assert.False(upgrader.HasPendingCheck);
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Theory]
    [InlineData(2, true, true, true)]
    [InlineData(4, true, true, false)]
    [InlineData(2, false, false, false)]
    public void TheLibraryOpensFromItsStartLevelForTheRarityGroupsSwitchedOn(int startLevel, bool commonRare, bool epicMythic, bool opened)
    {
        using var kit = new BotScreenKit();
        kit.Bot.UpgradesCardsStartLevel.Value = startLevel;
        kit.Bot.IsUpgradeCommonRareCards.Value = commonRare;
        kit.Bot.IsUpgradeEpicLegendaryCards.Value = epicMythic;
        kit.Add(new BotLibraryScreenOpenSystem());
        Afford(kit, levels: 1);
        kit.Frames(2);

        kit.Turns(1);

        Assert.Equal(opened, kit.Ui.IsShown(LibraryScreen.PanelName));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void ACardAtItsTopLevelIsNeverAffordableWhateverTheCopiesAndHammers()
    {
        using var kit = new BotScreenKit();
        CardInfo card = Afford(kit, levels: 1);
        Assert.True(BotLibraryScreenUpgradeSystem.IsEnoughCurrenciesToUpdate(card));

        Data.Meta.Cards.SetCardLevel(card.Id, card.MaxLevel);
        Data.Meta.Cards.AddCards(card.Id, 1_000_000);
        Data.Meta.HammersCount.Value = new LargeNumber(1e12);
        Assert.True(BotScreenCloseSystem.IsEnoughCurrenciesToUpgrade(card));
        Assert.False(BotLibraryScreenUpgradeSystem.IsEnoughCurrenciesToUpdate(card));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void AnAutomatePressTheButtonLockSwallowedIsMadeAgainInTheNextTurn()
    {
        using var kit = new BotScreenKit();
        int house = DevelopmentBattleTools.CaptureBuildingNearestTent(kit.World);
        kit.Frames(5);
        Data.Battle.Pools.BuildingIncomeSettingsPool.GetOrAdd(house).AutomationLevel = 0;
        var system = kit.Add(new BotScreenCloseSystem());
        BuildingInfoPopup popup = kit.Ui.Show<BuildingInfoPopup>(BuildingInfoPopup.Name);
        popup.SetBuildingEntity(house);
        kit.Frames(30);
        Assert.True(popup.AutomateButton.IsVisible);

        // A gate falls: the press is swallowed and the check stays.
        Data.Battle.UiButtons!.UiButtonsDisabled = true;
        kit.Turns(2);
        Assert.False(Data.Battle.Pools.AutomatedProducePool.Has(house));
        Assert.Same(popup, system.CurrentPanelController);

        Data.Battle.UiButtons.UiButtonsDisabled = false;
        kit.Turns();
        Assert.True(Data.Battle.Pools.AutomatedProducePool.Has(house));
        Assert.False(system.HasPendingCheck);
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    /// <summary>The first owned common card, given the copies and hammers of its next <paramref name="levels"/> levels and no more.</summary>
    private static CardInfo Afford(BotScreenKit kit, int levels)
    {
        CardInfo card = Service.TryGet<CardsService>()!.GetSortedCards()[RarityType.Common].First(c => c.IsOpened() && Data.Meta.Cards.GetCardLevelOrFirst(c.Id) + levels <= c.MaxLevel);
        Data.Meta.Cards.UnlockCard(card.Id);
        int level = Data.Meta.Cards.GetCardLevel(card.Id)!.Value;
        int copies = 0;
        double hammers = 0;
        for (int i = 1; i <= levels; i++)
        {
            copies += card.GetLevelDataForLevel(level + i)!.CostCards;
            hammers += card.GetLevelDataForLevel(level + i)!.CostBottles;
        }

        // Every other card is left short of its next level.
        foreach (CardInfo other in Data.Configs.CardsConfig!.AllCards)
        {
            Data.Meta.Cards.AddCards(other.Id, -Data.Meta.Cards.GetCardsCount(other.Id));
        }

        Data.Meta.Cards.AddCards(card.Id, copies);
        Data.Meta.HammersCount.Value = new LargeNumber(hammers);
        return card;
    }
}
#endif
