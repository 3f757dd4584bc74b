/*
 * Checks the offers table as data: finding offers, choosing a cohort's rewards, granting them,
 * refusing unusable ids and mapping offers to their popups. The query tests parse tables built in
 * the code, while the last test loads the shipped table and visual config and looks for gaps
 * between them. ConfigWorld captures the error log, which several tests read as part of the
 * result. Granting also changes the global Data, so that test sets up a battle world and calls
 * Data.Create first.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Sdk;
using Halvorn.Game.Tests.Foundation.Configs;

namespace Halvorn.Game.Tests.Economy.Offers;

/// <summary>The offers table's lookups, the variant queries, the grant of a variant and the shipped visual maps.</summary>
[Collection("Runtime")]
public class OfferConfigTests
{
    /// <summary>
    /// Rewards of cohort 1, listed so that order matters. Priority 3 marks main rewards, 30
    /// crystals and then no-ads; priority 2 marks additional ones, hammers twice; the 5 crystals
    /// with priority 1 belong to neither group.
    /// </summary>
    private const string Variant = "\"Cohorts\":[{\"CohortId\":1,\"ProductId\":\"shared\",\"Rewards\":["
        + "{\"RewardType\":2,\"Amount\":100,\"PriorityType\":2},{\"RewardType\":1,\"Amount\":30,\"PriorityType\":3},"
        + "{\"RewardType\":4,\"Amount\":1,\"PriorityType\":3},{\"RewardType\":2,\"Amount\":50,\"PriorityType\":2},{\"RewardType\":1,\"Amount\":5,\"PriorityType\":1}]}]";

    [Fact]
    public void TheVariantQueriesTakeTheLastMainRewardAndTheAdditionalOnesInOrder()
    {
        using var world = new ConfigWorld();
        // Offers a and b share one product id, to show that the lookup by product returns the
        // first in table order. The reward of "plain" has no priority.
        var config = new OfferConfig(OffersWorld.Table(1, 1, false, ("a", Variant), ("b", Variant), ("plain", "\"Cohorts\":[{\"CohortId\":0,\"ProductId\":\"x\",\"Rewards\":[{\"RewardType\":2,\"Amount\":1}]}]")));
        OfferItemData a = config.TryGetDataById("a")!;

        Assert.Equal(OfferRewardType.NoAds, a.GetMainRewardType(1));
        // With no main reward the answer falls back to crystals, even though the only reward of
        // "plain" is hammers.
        Assert.Equal(OfferRewardType.Crystals, config.TryGetDataById("plain")!.GetMainRewardType(0));
        Assert.Equal(new[] { OfferRewardType.Hammers, OfferRewardType.Hammers }, a.GetAdditionalRewardsTypes(1));
        // Returns the amount of the first matching reward, 100, and not the sum of 150. Only the
        // purchase record below sums repeated names.
        Assert.Equal(100, a.GetRewardAmount(OfferRewardType.Hammers, 1));
        Assert.Null(a.GetRewardByType(OfferRewardType.Cards, 1));
        Assert.Same(a, config.TryGetDataByProductId("shared"));
        Assert.Null(config.TryGetDataByProductId("none"));

        // For a cohort without a variant the queries give defaults, and the main reward query also
        // logs an error, so callers need not catch anything.
        Assert.Equal(OfferRewardType.Crystals, a.GetMainRewardType(7));
        Assert.Empty(a.GetAdditionalRewardsTypes(7));
        Assert.Equal(0, a.GetRewardAmount(OfferRewardType.Hammers, 7));
        Assert.Contains("OfferItemData.GetMainRewardType: cohortRewards (cohort=7) is NULL!", world.Log.Errors);
    }

    [Fact]
    public void GrantingAVariantRecordsItsContentWithRepeatedNamesSummed()
    {
        using var battle = new Halvorn.Game.Tests.World.Battle.BattleWorld();
        using var recorder = new AnalyticsRecorder();
        Data.Create();
        var config = new OfferConfig(OffersWorld.Table(1, 1, false, ("a", Variant)));
        // Read before the grant, because the check below is on the difference and not on a fixed
        // starting count.
        int hammers = (int)Data.Meta.HammersCount.Value.Value;

        config.TryGetDataById("a")!.ApplyRewards(1);

        // Hammers are 100 + 50 and crystals 30 + 5: priority plays no part in what is granted.
        Assert.Equal(new Dictionary<string, int> { ["Hammers"] = 150, ["Crystals"] = 35, ["NoAds"] = 1 }, Data.Meta.Purchases.LastPurchaseContent);
        Assert.Equal(hammers + 150, (int)Data.Meta.HammersCount.Value.Value);
        Assert.True(Velbrin.IsPremium);
        // Cohort 4 has no variant. The last purchase content is then emptied, so the previous
        // purchase does not linger in it.
        config.TryGetDataById("a")!.ApplyRewards(4);
        Assert.Empty(Data.Meta.Purchases.LastPurchaseContent);
    }

    /// <summary>
    /// These characters and the empty id are refused when the table loads. The comma, for example,
    /// separates offer ids in the conditions' lists, so an id holding one would be read as two.
    /// </summary>
    [Theory]
    [InlineData("a;b")]
    [InlineData("a:b")]
    [InlineData("a#b")]
    [InlineData("a@b")]
    [InlineData("a,b")]
    [InlineData("")]
    public void AnOfferIdThatWouldBreakTheStoredTextsIsRefusedAtLoad(string id)
    {
        using var world = new ConfigWorld();
        var config = new OfferConfig(OffersWorld.Table(1, 1, false, (id, string.Empty), ("good", string.Empty)));

        // Only the bad row is dropped, with a single error; the offers after it still load.
        Assert.Equal(new[] { "good" }, config.Data!.Items.Select(i => i.Id));
        Assert.Single(world.Log.Errors, e => e.Contains("is refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ids with a number or hero name at the end are matched by their beginning, so a new size
    /// of a known pack needs no mapping of its own.
    /// </summary>
    [Theory]
    [InlineData("starter_pack", "OfferBeginnerPack")]
    [InlineData("card_pack_42", "OfferCardPack")]
    [InlineData("hero_exp_knight_big", "OfferSupplyPack")]
    [InlineData("no_ads", "OfferNoAdsPack")]
    public void APopupIsChosenByTheIdsPrefixOrTheIdItself(string id, string panel)
    {
        using var world = new ConfigWorld();
        OffersVisualConfig visuals = Halvorn.Engine.Resources.Load<OffersVisualConfig>("Configs/OffersVisualConfig")!;

        Assert.Equal(panel, visuals.GetPanelNameByOfferId(id));
        // The Try form reports an unknown id with false, while the plain form throws.
        Assert.False(visuals.TryGetPanelNameByOfferId("unknown_offer", out _));
        Assert.Throws<KeyNotFoundException>(() => visuals.GetPanelNameByOfferId("unknown_offer"));
        // Hero offers take their sub-panel from the popup names.
        Assert.Equal("OfferSupplyPack", visuals.GetSubPanelNameByOfferId("hero_exp_knight"));
        Assert.Equal("OfferShelfItem", visuals.GetSubPanelNameByOfferId("card_pack_1"));
    }

    [Fact]
    public void EveryShippedOfferHasAMappedPopupItsLooksAndItsTexts()
    {
        using var world = new ConfigWorld();
        Data.Create();
        Data.Configs.OfferConfig = new OfferConfig(Halvorn.Engine.Resources.Load<Halvorn.Engine.TextAsset>("Configs/offers_config")!.Text);
        OffersVisualConfig visuals = Halvorn.Engine.Resources.Load<OffersVisualConfig>("Configs/OffersVisualConfig")!;
        // Rows not marked as present are left out, so an offer whose popup has only such a row
        // fails the test.
        var mapped = PanelMappingOrder.Rows.Where(r => r.IsPresent).Select(r => r.PanelName).ToHashSet();

        // A fixed count: adding or removing a shipped offer means changing it here too.
        Assert.Equal(5, Data.Configs.OfferConfig.Data!.Items.Count);
        foreach (OfferItemData offer in Data.Configs.OfferConfig.Data.Items)
        {
            Assert.Contains(visuals.GetPanelNameByOfferId(offer.Id), mapped);
            Assert.NotNull(visuals.GetVisual(offer.VisualId)?.MainUiSprite);
            Assert.NotEmpty(visuals.GetOfferLocalization(offer.Id).Header);
            Assert.NotEmpty(visuals.GetSubPanelNameByOfferId(offer.Id));
        }

        // Walks the whole enum, so a new reward type without a sprite fails here even if no offer
        // uses it yet.
        foreach (OfferRewardType type in Enum.GetValues<OfferRewardType>())
        {
            Assert.NotNull(visuals.GetRewardVisualData(type).RewardSprite);
        }

        // Also catches lookups that log an error but still return a usable value.
        Assert.Empty(world.Log.Errors);
    }
}
