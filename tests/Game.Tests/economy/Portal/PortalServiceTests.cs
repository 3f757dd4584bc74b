/*
 * Follows portal boxes from opening to payment and checks what ends up in the component pools.
 * Tests of the whole path put a box on a tile, open it by a tap, an auto-open mark or OpenBox, and
 * run a step; a group is assigned, and the wrapper for its reward kind pays it. Other tests call a
 * wrapper's PrepareReward and GiveReward on a box whose group they set by hand. A
 * PortalLevelStartFreeBoxCountLeft above zero makes the next boxes ad-free, so that a tap alone
 * pays them. Results are read from the reward entities and from the box's own analytics record.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.RewardWrappers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using static Halvorn.Game.Tests.Economy.Portal.PortalKit;

namespace Halvorn.Game.Tests.Economy.Portal;

/// <summary>Opening and paying portal boxes: the missing warrior, the box period, and what each reward kind pays.</summary>
[Collection("Runtime")]
public class PortalServiceTests
{
    /// <summary>
    /// Looked up on each use, so it follows the battle that Data holds at that moment; a static
    /// field could keep the pools of an earlier test.
    /// </summary>
    private static Pools Pools => Data.Battle.Pools;

    private static readonly Vector2Int BoxTile = new(5, 1);

    /// <summary>
    /// The two level-2 warriors have each other, so the level-3 one is alone. The next box
    /// therefore pays a level-3 warrior in place of its gold.
    /// </summary>
    [Fact]
    public void ALoneWarriorsPartnerComesFromTheNextBoxAndAgainOnlyAfterABoxRewardWasPaid()
    {
        using var kit = new PortalKit(Group("gold", "Gold"));
        kit.Specials.Units.Kit.Configs.WarriorShopConfig = new WarriorShopConfig("""{"PriceFirst": 100, "Levels": [{"Level": 4, "BuyCountToNextLevel": 100}]}""");
        kit.Specials.Warrior(new Vector2Int(0, 4), 2);
        kit.Specials.Warrior(new Vector2Int(1, 4), 2);
        kit.Specials.Warrior(new Vector2Int(2, 4), 3);
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 4;

        int first = kit.Box(BoxTile);
        Tap(kit, BoxTile);
        Assert.True(Pools.DestroyedPool.Has(first));
        // The payment is a request entity and not yet a unit on the field, so its level and tile
        // are checked: level 3, on the tile of the box.
        int request = Assert.Single(kit.Specials.All<CreateUnitRequestComponent>());
        Assert.Equal((3, BoxTile), (Pools.LevelPool.Get(request).Level, Pools.PositionPool.Get(request).Position));
        PortalBoxAnalyticsComponent record = Pools.PortalBoxAnalyticsPool.Get(first);
        Assert.Equal((1, 3, "unit", "warrior", "free"), (record.UnitCount, record.UnitLevel, record.ItemType, record.ItemId, record.Currency));
        // Removed so that the third box's request can be counted alone and the level-3 warrior
        // still has no partner.
        kit.World.DelEntity(request);

        // The flag stays until a box is paid: this box gives its own gold.
        var second = new Vector2Int(6, 1);
        kit.Box(second);
        Tap(kit, second);
        Assert.Single(kit.Specials.All<GoldRewardComponent>());
        // Paying an ordinary reward clears the flag, which is the condition for answering the lone
        // warrior again.
        Assert.False(kit.Portal.MissingWarriorGiven);

        // Paid, so the lone level-3 warrior is answered again.
        var third = new Vector2Int(7, 1);
        kit.Box(third);
        Tap(kit, third);
        Assert.Single(kit.Specials.All<CreateUnitRequestComponent>());
    }

    /// <summary>
    /// The card takes seconds off the rolled period. Roll 0 gives the minimum 120 and roll 1 the
    /// maximum 180, so 30 less leaves 90 and 150; read as a percentage, the card would leave 84 and
    /// 126.
    /// </summary>
    [Theory]
    [InlineData(0f, 90d)]
    [InlineData(1f, 150d)]
    public void TheTimerCardShortensTheBoxPeriod(float roll, double seconds)
    {
        using var kit = new PortalKit(Group("gold", "Gold"), periods: "\"BoxCreatePeriodMin\": 120, \"BoxCreatePeriodMax\": 180");
        kit.Specials.Units.SetCardParameter(PortalService.TimerCardId, _ => 30);
        Data.Meta.Cards.UnlockCard(PortalService.TimerCardId);
        int portal = Assert.Single(kit.Specials.All<PortalComponent>());

        kit.Random.Enqueue(roll);
        kit.Portal.UpdateNextRewardTimeout(portal);
        Assert.Equal(TimeSpan.FromSeconds(seconds), Pools.PortalPool.Get(portal).NextRewardTimeout);
    }

    [Fact]
    public void ATimerCardLongerThanThePeriodLeavesOneSecondAndIsLoggedOnce()
    {
        using var kit = new PortalKit(Group("gold", "Gold"), periods: "\"BoxCreatePeriodMin\": 120, \"BoxCreatePeriodMax\": 180");
        // 200 seconds exceed even the longest period of 180, so the difference is negative
        // whatever is rolled. The timeout is raised to one second and stays positive.
        kit.Specials.Units.SetCardParameter(PortalService.TimerCardId, _ => 200);
        Data.Meta.Cards.UnlockCard(PortalService.TimerCardId);
        int portal = Assert.Single(kit.Specials.All<PortalComponent>());

        kit.Portal.UpdateNextRewardTimeout(portal);
        // The second call meets the same condition again and must not add a second error.
        kit.Portal.UpdateNextRewardTimeout(portal);
        Assert.Equal(TimeSpan.FromSeconds(1), Pools.PortalPool.Get(portal).NextRewardTimeout);
        Assert.Single(kit.Errors, e => e.Contains("portal timer card", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAdBoxThatOpensByItselfIsPaidWithoutAPopupAndAFreeOneAtOnce()
    {
        // The only group is an ad group, so the box becomes an ad box without any counter being
        // set.
        using var kit = new PortalKit(Group("gold_ads", "Gold", ads: true));
        int box = kit.Box(BoxTile);
        Pools.AutoOpenEntityPool.Add(box);

        kit.Specials.Step(TimeSpan.Zero);
        kit.Specials.Step(TimeSpan.Zero);
        Assert.True(Pools.DestroyedPool.Has(box));
        int gold = Assert.Single(kit.Specials.All<GoldRewardComponent>());
        // The gold carries the immediate-claim mark and the source "portal_box". A tapped free box
        // differs in both: its reward lacks the mark and names the group as its source.
        Assert.True(Pools.ClaimImmediatePool.Has(gold));
        Assert.Equal("portal_box", Pools.ItemSourceAnalyticsPool.Get(gold).Source);
        Assert.Equal((0, "rewarded", 1), (Pools.PortalBoxAnalyticsPool.Get(box).IsBonus, Pools.PortalBoxAnalyticsPool.Get(box).Currency, Pools.PortalBoxAnalyticsPool.Get(box).Price));
    }

    [Fact]
    public void AGroupOfAKindThePlainLogicCannotPayIsRefusedLoggedOnceAndItsBoxStaysClosed()
    {
        // The reward logic has no wrapper for Crystal, so this group cannot be paid. The box must
        // come out of the attempt unchanged: not destroyed, not opened and without a group.
        using var kit = new PortalKit(Group("crystals", "Crystal"));
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 4;
        int first = kit.Box(BoxTile);
        int second = kit.Box(new Vector2Int(6, 1));
        kit.Portal.OpenBox(first);
        kit.Portal.OpenBox(second);
        kit.Specials.Step(TimeSpan.Zero);

        Assert.All(new[] { first, second }, b => Assert.False(Pools.DestroyedPool.Has(b) || BoxRecord(b).Opened || GroupOf(b) != null));
        Assert.Single(kit.Errors, e => e.Contains("crystals", StringComparison.Ordinal));
    }

    /// <summary>
    /// A free gold box pays the automated buildings' income over the portal's income time times its roll (the field's
    /// automated tent earns), and still 1 when that income is nothing.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(0, true)]
    public void AFreeGoldBoxPaysTheAutomatedIncomeOfItsTimeTimesItsRollAndAtLeastOne(int seconds, bool one)
    {
        // A range from 5 to 5 fixes the multiplier, so the random values queued below cannot
        // change the expected amount. The seconds argument sets the time whose income is paid.
        using var kit = new PortalKit(
            Group("g", "Gold", min: 5, max: 5),
            periods: "\"BoxCreatePeriodMin\": 30, \"BoxCreatePeriodMax\": 30, \"PoolRestorePeriod\": 600, \"PassiveIncomeTimeBox\": " + seconds);
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 4;
        // Asked of the income service for the same time, so the expected amount follows what the
        // field earns and no number has to be written down here.
        LargeNumber income = Service.Get<BuildingIncomeService>().GetSoftPassiveIncome(TimeSpan.FromSeconds(seconds));
        int box = kit.Box(BoxTile);
        kit.Random.Enqueue(0.9f, 0.9f);
        Tap(kit, BoxTile);

        Assert.True(Pools.DestroyedPool.Has(box));
        double paid = Pools.GoldRewardPool.Get(Assert.Single(kit.Specials.All<GoldRewardComponent>())).Amount.Value;
        // For 0 seconds the income is 0, and 0 times 5 would pay nothing, so the minimum of 1
        // applies.
        Assert.Equal(one ? 1d : (income * 5).Value, paid);
        // Keeps the 30-second case meaningful. With an income of 0.2, five times it would equal
        // the minimum of 1, and the two rules could not be told apart.
        Assert.True(one || income.Value > 1d, "the field's tent earns nothing");
    }

    /// <summary>The plain logic's wrappers: what a free box of one reward prepares and pays on its tile.</summary>
    [Theory]
    [InlineData("Warrior", -5, -5, 1)] // the shop sells level 1: never level 0 or below
    [InlineData("Warrior", 1, 1, 2)]
    [InlineData("Dynamite", 2, 3, 3)] // rolled from the range, not a level-0 bomb
    [InlineData("Dynamite", 0, 0, 1)]
    [InlineData("Hammer", 0, 0, 1)] // at least one hammer
    [InlineData("Hammer", 10, 10, 10)]
    public void AFreeBoxPaysItsRolledAmountOnItsTile(string kind, int min, int max, int expected)
    {
        // The roll means something else for each kind. For a warrior it is added to the shop's
        // level 1: 1 + 1 is 2, while 1 - 5 is -4 and is raised to 1. For dynamite it is the bomb's
        // level and for hammers their number, both at least 1.
        using var kit = new PortalKit(Group("g", kind, min: min, max: max));
        // Leaves room for dynamite, since the pools skip a Dynamite group once the limit is
        // reached.
        Config.MaxDynamite = 5;
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 4;
        int box = kit.Box(BoxTile);
        // A roll of 0.9 lands on the upper end of 2 to 3 and gives the expected 3. The other rows
        // have equal ends and do not depend on it.
        kit.Random.Enqueue(0.9f, 0.9f);
        Tap(kit, BoxTile);
        Assert.True(Pools.DestroyedPool.Has(box));

        // Each kind is paid through a component of its own, a warrior through a unit request, so
        // the amount is read from a different pool. Assert.Single also shows that the box paid
        // once.
        int paid = kind switch
        {
            "Warrior" => Pools.LevelPool.Get(Assert.Single(kit.Specials.All<CreateUnitRequestComponent>())).Level,
            "Dynamite" => Pools.DynamiteRewardPool.Get(Assert.Single(kit.Specials.All<DynamiteRewardComponent>())).DynamiteLevel,
            "Hammer" => (int)Pools.HammersRewardPool.Get(Assert.Single(kit.Specials.All<HammersRewardComponent>())).Amount.Value,
            _ => (int)Pools.GoldRewardPool.Get(Assert.Single(kit.Specials.All<GoldRewardComponent>())).Amount.Value,
        };
        Assert.Equal(expected, paid);
        foreach (int reward in kit.Specials.All<ItemSourceAnalyticsComponent>())
        {
            Assert.Equal("g", Pools.ItemSourceAnalyticsPool.Get(reward).Source);
            Assert.False(Pools.ClaimImmediatePool.Has(reward));
        }
    }

    [Theory]
    [InlineData(1, 1)] // floor of 0.5 adds nothing
    [InlineData(10, 15)]
    public void TheHammerCardAddsItsPercentRoundedDown(int hammers, int expected)
    {
        // The card adds 50 percent of the number, rounded down: 10 gives 5 more, so 15, and 1
        // gives 0.5, which becomes 0 and leaves 1.
        using var kit = new PortalKit(Group("h", "Hammer", min: hammers, max: hammers));
        kit.Specials.Units.SetCardParameter(HammersPortalRewardWrapper.HammerDropCard, _ => 50);
        Data.Meta.Cards.UnlockCard(HammersPortalRewardWrapper.HammerDropCard);
        var wrapper = new HammersPortalRewardWrapper();
        int box = kit.Box(BoxTile);
        // The wrapper takes its reward from the group on the box. No selector has run here to
        // assign one, so the group has to be set before PrepareReward is called.
        Pools.PortalRewardBoxPool.Get(box).RewardGroupData = Data.Configs.PortalConfig!.GetRewardById("h", 3);

        wrapper.PrepareReward(box, 0);
        Assert.Equal(expected, wrapper.HummersCount.Value);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AFreeWarriorBoxWithTheSureSuperBoxCardIsSuperAndAnAdBoxNever(bool ads, bool super)
    {
        using var kit = new PortalKit(Group("w", "Warrior", ads: ads, min: 0, max: 0));
        // At 100 percent the card leaves nothing to chance. The free box must then be super, which
        // lifts its warrior from level 1 to level 3, so a level of 1 for the ad box shows that the
        // card was ignored.
        kit.Specials.Units.SetCardParameter("card_super_box", _ => 100);
        Data.Meta.Cards.UnlockCard("card_super_box");
        var wrapper = new WarriorsPortalRewardWrapper();
        int box = kit.Box(BoxTile);
        Pools.PortalRewardBoxPool.Get(box).RewardGroupData = Data.Configs.PortalConfig!.GetRewardById("w", 3);

        wrapper.PrepareReward(box, 0);
        // The ad case reaches the wrapper in two ways, through the group on the box and through
        // this source type, and the test keeps the two in agreement.
        wrapper.GiveReward(kit.World, box, ads ? SourceType.Ads : SourceType.Free, 1, "w");
        Assert.Equal(super ? 3 : 1, wrapper.WarriorLevel);
        Assert.Equal(super ? 1 : 0, Pools.PortalBoxAnalyticsPool.Get(box).IsSuper);
        Assert.Equal(super ? PoolItemType.PortalSuperBoxClick : "PortalBoxClick", Pools.SpawnOnDestroyPool.Get(box).PoolItem);
        // The last report names the card as the source when the card made the box super, and
        // otherwise the id passed to GiveReward.
        Assert.Equal(super ? "card_super_box" : "w", kit.Specials.Units.Reports.Last().Source);
    }

    [Fact]
    public void ATimeSkipBoxSkipsTheRolledMinutesNotZero()
    {
        using var kit = new PortalKit(Group("t", "Timeskip", min: 0, max: 0));
        var wrapper = new TimeskipPortalRewardWrapper();
        int box = kit.Box(BoxTile);
        Pools.PortalRewardBoxPool.Get(box).RewardGroupData = Data.Configs.PortalConfig!.GetRewardById("t", 3);

        wrapper.PrepareReward(box, 0);
        // The range 0 to 0 rolls 0, which is raised to one minute, so the box does not pay an
        // empty skip.
        Assert.Equal(1, wrapper.Minutes);
        Assert.Equal("UI.TimerSkipper.Header", wrapper.PopupHeader);
    }

    [Fact]
    public void OneWrapperPerKindAndPositionIsReusedByEveryBox()
    {
        using var kit = new PortalKit(Group("g", "Gold"));
        PortalRewardLogic logic = kit.Portal.RewardLogic ?? throw new InvalidOperationException("no logic");
        // A wrapper keeps what it prepared, such as a number, a level or minutes, in itself. Since
        // boxes share the instance, those values last only until the next box is prepared, so
        // PrepareReward has to run for the box about to be paid. The position is part of the key,
        // which keeps two rewards of one kind in a group from overwriting each other.
        Assert.Same(logic.Wrapper(RewardType.Gold, 0), logic.Wrapper(RewardType.Gold, 0));
        Assert.NotSame(logic.Wrapper(RewardType.Gold, 0), logic.Wrapper(RewardType.Gold, 1));
        // A kind that cannot be paid yields null and not an exception, so callers have to check
        // for it.
        Assert.Null(logic.Wrapper(RewardType.Crystal, 0));
    }

    /// <summary>
    /// The tap takes effect in the step that follows, so callers can assert right after this
    /// returns. The step has zero length, so no time passes for the box and restore periods.
    /// </summary>
    private static void Tap(PortalKit kit, Vector2Int tile)
    {
        kit.Specials.Tap(tile, tile);
        kit.Specials.Step(TimeSpan.Zero);
    }
}
