/*
 * Follows bank chests from the shelf card through the popup to the reward screen. The free chest's
 * look depends on shared data, FreeChestCount and RewardShown, which the tests set before opening
 * the bank so that the card starts in the wanted state. A premium card holds a rolled reward
 * together with a pool entity; the popup shows that roll, the claim passes it on, and
 * ChestRewardCollector pays it out. The closing tests cover a claim short of crystals and the
 * hiding of popups when the bank is shown again.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui.Controllers;

namespace Halvorn.Game.Tests.Screens.Bank;

/// <summary>The chest shelf's cards and their popups: the free chest's states and buttons, the rolls, the claims.</summary>
[Collection("Runtime")]
public sealed class BankChestTests
{
    // A premium row of a fixed chest next to the shipped generated ones.
    private const string FixedChestBank = """
        { "Chests": [
          { "ChestId": "wooden_chest", "ChestType": 0, "AnalyticsPlace": "bank_free", "DefaultChestPool": [ "wooden_chest" ],
            "RandomChestPool": [ { "Id": "wooden_chest", "Count": 1 } ] },
          { "ChestId": "chest_epic", "ChestType": 1, "CrystalsCost": 40, "AnalyticsPlace": "bank_epic" },
          { "ChestId": "silver_chest", "ChestType": 1, "CrystalsCost": 60, "AnalyticsPlace": "bank_silver" }
        ] }
        """;

    /// <summary>
    /// Relies on the free chest being row 0 of the chest shelf; the cast fails if another kind of
    /// card stands there.
    /// </summary>
    private static FreeChestCard FreeCard(BankScreen bank) =>
        (FreeChestCard)bank.GetShelf<BankCardShelf>(BankShelfType.Chests)!.Cards[0].CardAppearance!;

    /// <summary>
    /// The index is the row in the shelf, and the tests use the same number for the row in the
    /// config, so both orders must agree.
    /// </summary>
    private static BankCard Card(BankScreen bank, int index) => bank.GetShelf<BankCardShelf>(BankShelfType.Chests)!.Cards[index];

    /// <summary>
    /// The stored count decides first: 2 shows the ready count, 1 still offers a free chest but
    /// shows the timer. The ad flag matters in the two rows with a count of 0, where it turns the
    /// offer into a wait.
    /// </summary>
    public static TheoryData<int, bool, Type, string> FreeCardStates => new()
    {
        // free chests stored, ad chest of this cycle taken, state, the card's texts (timer | description)
        { 2, false, typeof(ChestCardFreeState), "Chests ready: 2|Free" },
        { 1, false, typeof(ChestCardFreeState), "Next free chest in\n<color=#FFFFFF><size=27.6>|Free" },
        { 0, false, typeof(FreeChestCardRewardedState), "Next free chest in\n<color=#FFFFFF><size=27.6>|Open <sprite=8>" },
        { 0, true, typeof(FreeChestCardRewardedState), "Next free chest in\n<color=#FFFFFF><size=27.6>|Come back later" },
    };

    [Theory]
    [MemberData(nameof(FreeCardStates))]
    public void TheFreeChestCardShowsTheFullBankTheTimerOrTheAdChestByItsCountAndTheCyclesAd(int stored, bool adTaken, Type state, string texts)
    {
        using var w = new BankWorld();
        Data.Meta.BankFreeChest.FreeChestCount.Value = stored;
        Data.Meta.BankFreeChest.RewardShown.Value = adTaken;
        // Ninety minutes ahead, so the timer has time left to show and no chest becomes due during
        // the test.
        Data.Meta.BankFreeChest.FreeChestReadyTime.Value = Data.Battle.Time.CurrSimulationTimestamp.AddMinutes(90);

        BankScreen bank = w.Open();

        BaseFreeChestCardState current = FreeCard(bank).CurrentState!;
        Assert.IsType(state, current);
        string[] expected = texts.Split('|');
        // Compares the beginning of the text, because the remaining time follows the opening tags.
        Assert.StartsWith(expected[0], current.NextText, StringComparison.Ordinal);
        Assert.Equal(expected[1], current.Description);
        if (current is FreeChestCardRewardedState rewarded)
        {
            // The ready look appears exactly while this cycle's ad chest is untaken.
            Assert.Equal(!adTaken, rewarded.IsReadyShown);
            Assert.Equal(expected[1], rewarded.NotReadyPrice);
        }
    }

    [Fact]
    public void TheFreePopupOffersTheAdChestOncePerCycleAndSwitchesToTheFreeButtonWhenAChestComes()
    {
        using var w = new BankWorld(recordAnalytics: false);
        // No stored chest and an untaken ad, which is the third row of FreeCardStates.
        Data.Meta.BankFreeChest.FreeChestCount.Value = 0;
        Data.Meta.BankFreeChest.RewardShown.Value = false;
        BankScreen bank = w.Open();
        w.RunFrames(30);

        w.Click(Card(bank, 0).Panel, "Button");
        BankFreeChestPopup popup = w.Ui.TryGet<BankFreeChestPopup>(BankFreeChestPopup.PanelName)!;
        Assert.True(popup.IsAdsButtonShown);
        // A chest paid for with a rewarded ad must not bring an interstitial as well; the free
        // claim in the next test does allow one.
        Assert.False(popup.CanShowInterstitial);
        Assert.Equal("Open your free chest?", popup.Panel.Bind<LocalisedLabelBind>("Header").Text);

        // The rewarded ad pays: the chest opens on the reward screen, the count stays at 0 and the card turns disabled.
        w.RunFrames(30);
        Assert.True(popup.PriceButton!.Button!.IsInteractable, "the rewarded ad is ready");
        w.Click(popup.Panel, "PopupAnimator/ButtonObj/ButtonObj");
        Assert.True(w.RunUntil(() => w.Ui.IsShown(Panels.RewardScreen), 120));
        Assert.True(Data.Meta.BankFreeChest.RewardShown.Value);
        // The ad chest is given on top of the stored ones. Taking it from the count would push 0
        // below zero.
        Assert.Equal(0, Data.Meta.BankFreeChest.FreeChestCount.Value);
        Assert.False(w.Ui.IsShown(BankFreeChestPopup.PanelName));
        var card = (FreeChestCardRewardedState)FreeCard(bank).CurrentState!;
        Assert.Equal("Come back later", card.Description);
        Assert.False(card.IsReadyShown);

        // Opened again it offers nothing until the next chest comes, which switches it to the free button at once.
        w.Ui.Hide(Panels.RewardScreen);
        FreeCard(bank).OnClick();
        popup = w.Ui.TryGet<BankFreeChestPopup>(BankFreeChestPopup.PanelName)!;
        Assert.True(popup.IsDisableButtonShown);
        // The popup stays open while the chest is added, and no frame runs before the checks, so
        // the popup and the card must both react to the change itself.
        Service.Get<FreeChestService>()!.AddFreeChest(1);
        Assert.True(popup.IsFreeButtonShown);
        Assert.False(popup.IsAdsButtonShown || popup.IsDisableButtonShown);
        Assert.IsType<ChestCardFreeState>(FreeCard(bank).CurrentState);
    }

    [Fact]
    public void AFullBanksPopupShowsTheReadyCountAndItsFreeClaimUsesTheChestWithTheBankInterstitial()
    {
        using var w = new BankWorld();
        // Starts from the configured maximum, so the ready text and the count after the claim
        // follow the config and not a fixed number.
        Data.Meta.BankFreeChest.FreeChestCount.Value = RemoteConfigWrapper.MaxChestInBank;
        BankScreen bank = w.Open();

        FreeCard(bank).OnClick();
        BankFreeChestPopup popup = w.Ui.TryGet<BankFreeChestPopup>(BankFreeChestPopup.PanelName)!;

        Assert.Equal("Chests ready: " + RemoteConfigWrapper.MaxChestInBank, popup.NextText);
        Assert.True(popup.CanShowInterstitial);
        popup.ClaimButton.InvokeButtonClick();
        Assert.Equal(RemoteConfigWrapper.MaxChestInBank - 1, Data.Meta.BankFreeChest.FreeChestCount.Value);
        // The placement name travels with the claim to the reward screen.
        Assert.Equal("ad_interstitial_bank_chest", w.Ui.TryGet<RewardChestScreen>(Panels.RewardScreen)!.Placement);
    }

    [Fact]
    public void ThePremiumPopupKeepsOneRollUntilAChestScreenCloses()
    {
        using var w = new BankWorld();
        BankScreen bank = w.Open();
        var premium = (PremiumChestCard)Card(bank, 1).CardAppearance!;

        premium.OnClick();
        BankPremiumChestPopup first = w.Ui.TryGet<BankPremiumChestPopup>(BankPremiumChestPopup.PanelName)!;
        (RewardData Reward, int Entity) shown = (first.Reward!, first.BankEntity);
        w.Ui.Hide(BankPremiumChestPopup.PanelName);
        premium.OnClick();
        // Compared by reference: an equal but newly rolled reward would also fail. Otherwise a
        // player could reopen the popup until a better reward came up.
        Assert.Same(shown.Reward, w.Ui.TryGet<BankPremiumChestPopup>(BankPremiumChestPopup.PanelName)!.Reward);
        w.Ui.Hide(BankPremiumChestPopup.PanelName);

        w.Ui.Show<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName);
        w.Ui.Hide(NotEnoughCrystalsPopup.PanelName);
        // Closing some other popup must not throw the roll away.
        Assert.Same(shown.Reward, premium.RewardData);

        // An empty reward is enough here, since it is the closing of the reward screen that makes
        // the card roll again.
        w.Ui.Show<RewardChestScreen>(Panels.RewardScreen).Setup(new RewardData(), false, null, false, false);
        w.Ui.Hide(Panels.RewardScreen);
        Assert.NotSame(shown.Reward, premium.RewardData);
        // The new roll also gets a new entity, so the reward and the entity change as a pair.
        Assert.NotEqual(shown.Entity, premium.BankEntity);
    }

    /// <summary>
    /// The row selects the config entry and the card alike: row 1 is chest_epic for 40 crystals,
    /// row 2 silver_chest for 60.
    /// </summary>
    [Theory]
    [InlineData(1, "chest_epic")]
    [InlineData(2, "silver_chest")]
    public void AClaimedPremiumChestSpendsItsCrystalsAndTheCollectionGrantsWhatThePopupShowed(int row, string chestId)
    {
        using var w = new BankWorld(bankJson: FixedChestBank);
        BankScreen bank = w.Open();
        BankChestsData data = Data.Configs.BankConfig!.Chests[row];
        // The exact price, so the balance must come out at 0 and the price must not be red.
        Data.Meta.Crystals.CrystalsCount.Value = data.CrystalsCost;
        Card(bank, row).OnClick();
        BankPremiumChestPopup popup = w.Ui.TryGet<BankPremiumChestPopup>(BankPremiumChestPopup.PanelName)!;
        Assert.False(popup.IsPriceRed);
        // Reward and entity are read before the claim, because the claim closes the popup that
        // holds them.
        RewardData shown = popup.Reward!;
        int entity = popup.BankEntity;

        popup.ClaimButton.InvokeButtonClick();

        Assert.Equal(0, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.Equal(new[] { data.AnalyticsPlace }, w.CrystalSpends);
        Assert.False(w.Ui.IsShown(BankPremiumChestPopup.PanelName));
        // The same object reaches the reward screen, so what is displayed there cannot differ from
        // what the popup promised.
        Assert.Same(shown, w.Ui.TryGet<RewardChestScreen>(Panels.RewardScreen)!.RewardData);
        Pools pools = Data.Battle.Pools;
        Assert.True(pools.FieldRewardPool.Get(entity).Claimed);
        Assert.Equal(chestId, pools.ChestRewardPool.Get(entity).ChestId);
        // A bank chest has no tile, but it still gets a position, set to a fixed one off the
        // field.
        Assert.Equal(BankChestPopupBase.OffFieldTile, pools.PositionPool.Get(entity).Position);
        Assert.Equal(SourceType.HardCurrency, pools.ChestAnalyticsDataPool.Get(entity).ItemSourceType);

        // The claim marks the entity, and the collector pays it out. It is called directly here
        // with the entity taken from the popup.
        new ChestRewardCollector().GiveReward(entity);
        Assert.Equal(shown.Hammer, Data.Meta.HammersCount.Value);
        foreach (KeyValuePair<string, int> card in shown.Cards)
        {
            // At least the shown number, so cards owned before the claim do not fail the check.
            Assert.True(Data.Meta.Cards.GetCardsCount(card.Key) >= card.Value, card.Key);
        }
    }

    [Fact]
    public void APremiumClaimWithoutEnoughCrystalsKeepsThePopupAndOffersTheBank()
    {
        using var w = new BankWorld();
        BankScreen bank = w.Open();
        // One crystal short of the price of 60.
        Data.Meta.Crystals.CrystalsCount.Value = 59;
        Card(bank, 1).OnClick();
        BankPremiumChestPopup popup = w.Ui.TryGet<BankPremiumChestPopup>(BankPremiumChestPopup.PanelName)!;
        Assert.True(popup.IsPriceRed);

        // The colour was decided at setup; crystals that come later still pay at the press.
        popup.ClaimButton.InvokeButtonClick();
        // The popup must survive the refusal, since the same one is pressed again below once the
        // crystals are there.
        Assert.True(w.Ui.IsShown(BankPremiumChestPopup.PanelName));
        Assert.Equal(BankOpenReason.NotEnoughCrystals, w.Ui.TryGet<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName)!.BankOpenReason);
        Data.Meta.Crystals.CrystalsCount.Value = 60;
        popup.ClaimButton.InvokeButtonClick();
        // The price stays red although the purchase goes through: the press checks the current
        // balance and does not rely on the colour.
        Assert.True(popup.IsPriceRed);
        Assert.True(w.Ui.IsShown(Panels.RewardScreen));
    }

    [Fact]
    public void TheChestPopupsHideWhenTheBankIsShownAgain()
    {
        using var w = new BankWorld();
        BankScreen bank = w.Open();
        Card(bank, 1).OnClick();
        // Opened on top of the premium popup without closing it, so a single showing of the bank
        // has to hide both.
        FreeCard(bank).OnClick();

        w.Open(BankShelfType.Crystals, BankOpenReason.CrystalsPlus);

        Assert.False(w.Ui.IsShown(BankPremiumChestPopup.PanelName));
        Assert.False(w.Ui.IsShown(BankFreeChestPopup.PanelName));
    }
}
