/*
 * Checks how PortalRewardSelector chooses a reward group for a portal box. A test builds a
 * PortalKit from reward groups in JSON, takes a selector over its world, then draws from a pool
 * directly or hands boxes to AssignRewardToBox and reads the group back. Limited pools hold one
 * entry per permitted draw and keep their ids in PlayerPrefs; unlimited pools are drawn in cycles.
 * Draws are steered by queueing values in kit.Random, and the traced picks with nothing queued use
 * 0.9. Data, Config and PlayerPrefs are static, so the "Runtime" collection matters: xUnit does
 * not run tests of one collection in parallel.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services.Portal;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;
using static Halvorn.Game.Tests.Economy.Portal.PortalKit;

namespace Halvorn.Game.Tests.Economy.Portal;

/// <summary>The portal's four reward pools, their chains and refills, and the order of ad and ad-free boxes.</summary>
[Collection("Runtime")]
public class PortalRewardSelectorTests
{
    /// <summary>
    /// An entry stands for one draw, so limit 3 lists gold3 three times, and the heavier ham1 goes
    /// first. The order matters to the draws below: the weighted walk goes through the entries as
    /// listed, so the same random value would pick another group from another order.
    /// </summary>
    [Fact]
    public void LimitedPoolsHoldTheirLimitSortedByWeightAndStoreTheIdsLeftAfterEachDraw()
    {
        using var kit = new PortalKit(string.Join(",",
            Group("gold3", "Gold", limit: 3, weight: 1),
            Group("ham1", "Hammer", limit: 1, weight: 5),
            Group("free", "Gold"),
            Group("ads2", "Gold", limit: 2, ads: true)));
        PortalRewardSelector selector = kit.Selector();

        Assert.Equal(["ham1", "gold3", "gold3", "gold3"], selector.LimitedNoAdsPool.Entries.Select(g => g.GroupId));
        Assert.Equal(["ads2", "ads2"], selector.LimitedAdsPool.Entries.Select(g => g.GroupId));
        Assert.Equal(["free"], selector.UnlimitedNoAdsPool.CurrentPool.Select(g => g.GroupId));
        Assert.Empty(selector.UnlimitedAdsPool.CurrentPool);

        // r = 0.9 of the weights 5, 1, 1, 1 falls on the last gold entry.
        Assert.Equal("gold3", selector.LimitedNoAdsPool.ExtractReward()!.GroupId);
        // 0.9 of the total weight 8 is 7.2, past the running sums 5, 6 and 7, so the fourth entry
        // was taken. The stored text loses one gold3 and keeps the order of the rest.
        Assert.Equal("ham1,gold3,gold3", PlayerPrefs.GetString("Battle.LimitedPortalPoolNoAds"));
        kit.Random.Enqueue(0f);
        Assert.Equal("ham1", selector.LimitedNoAdsPool.ExtractReward()!.GroupId);
        Assert.Equal("gold3,gold3", PlayerPrefs.GetString("Battle.LimitedPortalPoolNoAds"));

        // A restart re-reads the stored ids; a level whose groups lack them drops them.
        Data.Battle.LimitedPortalPoolNoAds.InitWithLevel(3);
        // Built with the constructor and without a refill, so the two entries can come only from
        // the stored ids. A refill would have brought back ham1 and the third gold3.
        Assert.Equal(["gold3", "gold3"], new PortalRewardSelector(kit.World).LimitedNoAdsPool.Entries.Select(g => g.GroupId));
        Data.Configs.PortalConfig = new PortalConfig("""{"RewardsByLevels": [{"StartLevel": 1, "RewardsGroups": [{"GroupId": "other", "PoolLimit": 1, "Rewards": [{"Id": "other", "Type": "Gold"}]}]}]}""");
        // The configuration is replaced before this call because the ids are filtered while they
        // are read: gold3 is not among the groups for level 3 any more, so nothing is left.
        Data.Battle.LimitedPortalPoolNoAds.InitWithLevel(3);
        Assert.Empty(Data.Battle.LimitedPortalPoolNoAds.Value);
    }

    [Fact]
    public void ARefillStoresEachLimitedPoolOnceWholeAndInDrawOrder()
    {
        using var kit = new PortalKit(string.Join(",",
            Group("gold3", "Gold", limit: 3, weight: 1),
            Group("ham1", "Hammer", limit: 1, weight: 5),
            Group("ads2", "Gold", limit: 2, ads: true)));
        PortalRewardSelector selector = kit.Selector();
        // One entry leaves each limited pool, so the refill has something to restore.
        selector.LimitedNoAdsPool.ExtractReward();
        selector.LimitedAdsPool.ExtractReward();
        var store = (KeyValueStoreBase)PlayerPrefs.Store;
        // Taken after the two draws, because a draw stores its pool too and would be counted with
        // the refill.
        int writes = store.WriteCount;

        selector.UpdateRewardPool();

        Assert.Equal("ham1,gold3,gold3,gold3", PlayerPrefs.GetString("Battle.LimitedPortalPoolNoAds"));
        Assert.Equal("ads2,ads2", PlayerPrefs.GetString("Battle.LimitedPortalPoolAds"));
        // One write for each limited pool. Storing after every added entry would end with the same
        // texts but take six writes, four for the ad-free pool and two for the ad pool.
        Assert.Equal(2, store.WriteCount - writes);
    }

    [Fact]
    public void AnAdBoxFallsBackToAdFreeRewardsAndAnAdFreeBoxNeverGetsAnAdReward()
    {
        // Neither group has a limit, so both limited pools are empty and a draw that starts at
        // LimitedAdsPool has to pass along the chain to the unlimited ones.
        using var kit = new PortalKit(string.Join(",", Group("free", "Gold"), Group("ads", "Warrior", ads: true)), maxUnits: 1);
        PortalRewardSelector selector = kit.Selector();
        Assert.Equal("ads", selector.LimitedAdsPool.GiveReward()!.GroupId);

        // The field is full: no ad group is available, so the ad box gets the ad-free gold.
        kit.Specials.Warrior(new Vector2Int(3, 4), 1);
        Assert.Equal("free", selector.LimitedAdsPool.GiveReward()!.GroupId);

        using var adsOnly = new PortalKit(Group("ads", "Hammer", ads: true));
        // The chain runs one way. An ad group is available here, but a draw that starts on the
        // ad-free side does not reach it and returns null.
        Assert.Null(adsOnly.Selector().LimitedNoAdsPool.GiveReward());
    }

    /// <summary>
    /// Availability is judged at the moment of the draw, not when the pools are filled. The same
    /// selector first returns null and then, once there is room, the group, with no refill in
    /// between.
    /// </summary>
    [Theory]
    [InlineData("Warrior", true)]
    [InlineData("Baffer", true)]
    [InlineData("Dynamite", true)]
    [InlineData("Gold", false)]
    public void AGroupWhoseKindCannotBeHadNowIsSkippedByEveryPool(string kind, bool blocked)
    {
        using var kit = new PortalKit(Group("only", kind), maxUnits: 2);
        // Sets up the three obstacles together: two warriors reach maxUnits 2, one bomb reaches
        // MaxDynamite 1, and a baffer stands on the field. Gold depends on none of them and serves
        // as the control case.
        Config.MaxDynamite = 1;
        kit.Specials.Warrior(new Vector2Int(3, 4), 1);
        kit.Specials.Warrior(new Vector2Int(4, 4), 1);
        kit.Specials.Baffer(new Vector2Int(6, 4));
        kit.World.GetPool<BombComponent>().Add(kit.World.NewEntity());
        PortalRewardSelector selector = kit.Selector();

        // The only group is unlimited and ad-free, so starting at the limited ad pool sends the
        // draw along the fallback chain. Null means that no pool on the way gave the group.
        PortalRewardsGroup? group = selector.LimitedAdsPool.GiveReward();
        Assert.Equal(blocked, group == null);

        // Room again: the same group is drawn.
        Config.MaxUnits = 10;
        Config.MaxDynamite = 5;
        foreach (int baffer in kit.Specials.All<Client.Scripts.Korvath.Components.BafferComponent>())
        {
            kit.World.DelEntity(baffer);
        }

        // For Gold the first draw succeeded and its result is reused; the blocked kinds draw again
        // here.
        Assert.Equal("only", (group ?? selector.LimitedAdsPool.GiveReward())!.GroupId);
    }

    /// <summary>
    /// With weights 2 and 1, A covers 0 to 2 of the total 3 and B the rest. A drawn group leaves
    /// the cycle until the next refill, so after 0 picks A, the second draw can find only B.
    /// </summary>
    [Fact]
    public void TheUnlimitedCycleDrawsEveryGroupOnceAndAfterAPeriodicRefillNotTheLastOneFirst()
    {
        using var kit = new PortalKit(string.Join(",", Group("A", "Gold", weight: 2), Group("B", "Gold", weight: 1)));
        PortalRewardSelector selector = kit.Selector();
        UnlimitedPortalRewardPool pool = selector.UnlimitedNoAdsPool;

        kit.Random.Enqueue(0f, 0f);
        Assert.Equal("A", pool.ExtractReward()!.GroupId);
        Assert.Equal("B", pool.ExtractReward()!.GroupId);

        // The cycle ran empty by itself: the refill does not exclude B, and r = 0.9 of 2:1 falls on B again.
        Assert.Equal("B", pool.ExtractReward()!.GroupId);

        // After A, a refill from outside: A cannot be first while B is available, even with r = 0.
        kit.Random.Enqueue(0f);
        // B has already left the new cycle, so A is the one group in it. This draw makes A the
        // last group given, which the refill below has to take into account.
        Assert.Equal("A", pool.ExtractReward()!.GroupId);
        selector.UpdateRewardPool();
        kit.Random.Enqueue(0f);
        // Without the exclusion, 0 would pick A again, as it did in the first draw of this test.
        // Getting B shows that the outside refill kept A back.
        Assert.Equal("B", pool.ExtractReward()!.GroupId);
    }

    [Fact]
    public void AWeightedWalkThatFloatRoundingLeavesWithoutAPickTakesTheLastCandidate()
    {
        // Three equal shares of 1/3: r = 1 minus two shares is still above the third by rounding.
        using var kit = new PortalKit(string.Join(",", Group("a", "Gold", limit: 1), Group("b", "Gold", limit: 1), Group("c", "Gold", limit: 1)));
        PortalRewardSelector selector = kit.Selector();
        kit.Random.Enqueue(1f);
        Assert.NotNull(selector.LimitedNoAdsPool.ExtractReward());
        // The fallback pick is removed like an ordinary one, so three entries become two and the
        // limits still hold.
        Assert.Equal(2, selector.LimitedNoAdsPool.Entries.Count);
    }

    [Fact]
    public void ThePoolsRefillOnlyStrictlyAfterTheRestorePeriod()
    {
        // A limit of 1 makes refills visible: one draw empties the pool, and an entry can return
        // only through a refill.
        using var kit = new PortalKit(Group("lim", "Gold", limit: 1));
        var selector = new PortalRewardSelector(kit.World);
        DateTime now = Data.Battle.Time.CurrGameTimestamp;

        // A fresh install's minimum date refills at once.
        selector.Update();
        Assert.Single(selector.LimitedNoAdsPool.Entries);
        Assert.Equal(now, Data.Battle.LastPortalPoolUpdate.Value);
        selector.LimitedNoAdsPool.ExtractReward();

        // Exactly the restore period of 600 seconds has now passed since the stored time, which is
        // not yet enough. One tick more, the smallest step of a TimeSpan, is.
        kit.Specials.Step(TimeSpan.FromSeconds(600));
        selector.Update();
        Assert.Empty(selector.LimitedNoAdsPool.Entries);
        kit.Specials.Step(TimeSpan.FromTicks(1));
        selector.Update();
        Assert.Single(selector.LimitedNoAdsPool.Entries);
    }

    /// <summary>
    /// The order is startFree ad-free boxes, then a repeating run of one ad box and noAdsCount
    /// ad-free ones. For 2 and 3 that is FF, A, FFF, A. With startFree 0 the very first box is an
    /// ad box.
    /// </summary>
    [Theory]
    [InlineData(4, 1, "FFFFAFAF")]
    [InlineData(4, 2, "FFFFAFFAFF")]
    [InlineData(0, 1, "AFAF")]
    [InlineData(2, 3, "FFAFFFA")]
    public void BoxesFromALevelStartComeAdFreeFirstThenAdAndAdFreeInTurn(int startFree, int noAdsCount, string expected)
    {
        // There is one unlimited group of each sort, so a box finds a group of its own sort and
        // the letter shows the selector's decision, not a fallback.
        using var kit = new PortalKit(string.Join(",", Group("F", "Gold"), Group("A", "Hammer", ads: true)));
        Config.PortalLevelStartFreeBoxCount = startFree;
        Config.PortalNoAdsRewardsCount = noAdsCount;
        // The number of free boxes left is stored apart from the configured number, and it is this
        // stored value that gets used up, so the test sets both.
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = startFree;
        PortalRewardSelector selector = kit.Selector();

        Assert.Equal(expected, Order(kit, selector, expected.Length));
    }

    [Fact]
    public void ARestartKeepsTheFreeBoxesLeftAndStartsWithAnAdBoxWhenNoneAreLeft()
    {
        using var kit = new PortalKit(string.Join(",", Group("F", "Gold"), Group("A", "Hammer", ads: true)));
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 4;
        Assert.Equal("FF", Order(kit, kit.Selector(), 2));

        // Restart: a new selector, two free boxes still stored.
        Assert.Equal("FFA", Order(kit, kit.Selector(), 3));
        // This selector starts with an ad box although the one before it had just given one. The
        // place in the ad cycle thus starts over with a new selector, while the free boxes left
        // survive in Data.Meta.
        Assert.Equal("AF", Order(kit, kit.Selector(), 2));
    }

    [Fact]
    public void ATutorialBoxGetsTheTutorialGroupMovesTheAdCounterButKeepsTheLevelStartBoxes()
    {
        using var kit = new PortalKit(string.Join(",", Group("F", "Gold"), Group("A", "Hammer", ads: true), Group(PortalRewardSelector.TutorialRewardId, "Warrior")));
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 1;
        PortalRewardSelector selector = kit.Selector();
        // The tutorial box is switched on by the presence of an entity with the marker component,
        // so a bare new entity is enough, and deleting it ends the effect.
        int marker = kit.World.NewEntity();
        kit.World.GetPool<TutorialPortalRewardComponent>().Add(marker);

        int box = kit.Box();
        selector.AssignRewardToBox(box);
        Assert.Equal(PortalRewardSelector.TutorialRewardId, GroupOf(box));
        Assert.Equal(1, Data.Meta.PortalLevelStartFreeBoxCountLeft.Value);
        Assert.Equal(1, selector.RewardsToNextAdsReward);

        kit.World.DelEntity(marker);
        // The level-start box that the tutorial did not spend comes first. After it the ad box is
        // due, so the counter's remaining step does not delay it further.
        Assert.Equal("FA", Order(kit, selector, 2));
    }

    [Fact]
    public void AMissingTutorialGroupFallsBackToTheNormalDrawAndIsLogged()
    {
        using var kit = new PortalKit(Group("F", "Gold"));
        PortalRewardSelector selector = kit.Selector();
        kit.World.GetPool<TutorialPortalRewardComponent>().Add(kit.World.NewEntity());

        // The marker is present but no group has the tutorial id. The box still gets a group from
        // the normal draw, and the error names the missing id.
        int box = kit.Box();
        selector.AssignRewardToBox(box);
        Assert.Equal("F", GroupOf(box));
        Assert.Contains(kit.Errors, e => e.Contains(PortalRewardSelector.TutorialRewardId, StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelWithoutAnEntryIsLoggedOnceAndItsBoxesStayClosedWithoutAGroup()
    {
        // The kit plays at level 3, below the StartLevel 5 of the only band, so there are no
        // groups for its level. Two boxes are opened to show that the second adds no further
        // error.
        using var kit = new PortalKit(bands: "[{\"StartLevel\": 5, \"RewardsGroups\": [" + Group("F", "Gold") + "]}]");
        int first = kit.Box(new Vector2Int(5, 1));
        int second = kit.Box(new Vector2Int(6, 1));

        kit.Portal.OpenBox(first);
        kit.Portal.OpenBox(second);
        kit.Specials.Step(TimeSpan.Zero);

        Assert.All(new[] { first, second }, b => Assert.Equal((null, false), (GroupOf(b), BoxRecord(b).Opened)));
        Assert.False(Data.Battle.Pools.DestroyedPool.Has(first));
        Assert.Single(kit.Errors, e => e.Contains("no reward groups for level 3", StringComparison.Ordinal));
    }

    [Fact]
    public void GroupIdsWithACommaAreRefusedAtLoad()
    {
        // Pool ids are stored as one comma-separated string, so "a,b" would be read back as the
        // two ids a and b. The refusal is confined to that group, and ok still loads.
        using var kit = new PortalKit(string.Join(",", Group("a,b", "Gold", limit: 1), Group("ok", "Gold", limit: 1)));
        Assert.Equal(["ok"], Data.Configs.PortalConfig!.GetPortalRewardsByLevel(3)!.Select(g => g.GroupId));
        Assert.Contains(kit.Errors, e => e.Contains("\",\"", StringComparison.Ordinal));
    }

    /// <summary>"F" or "A" per box by whether its group is an ad group; "-" for a box without one.</summary>
    private static string Order(PortalKit kit, PortalRewardSelector selector, int count)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < count; i++)
        {
            // The column wraps after ten boxes, which keeps longer orders within columns 0 to 9.
            int box = kit.Box(new Vector2Int(i % 10, 1));
            selector.AssignRewardToBox(box);
            PortalRewardsGroup? group = BoxRecord(box).RewardGroupData;
            text.Append(group == null ? '-' : BasePortalRewardPool.IsAdsGroup(group) ? 'A' : 'F');
            // Removed before the next round, so boxes do not pile up on the field and a tile can
            // be used again.
            kit.World.DelEntity(box);
        }

        return text.ToString();
    }
}
