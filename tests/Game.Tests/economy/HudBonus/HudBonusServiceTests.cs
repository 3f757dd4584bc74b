/*
 * Holds HudBonusKit, the fixture for the HUD bonus tests, and the tests for the life of a bonus:
 * start, pricing, delay, pause, end and granting. A bonus is an entity with a
 * HudBonusRewardComponent, while its history, prices and next start time are kept in
 * Data.Meta.HudBonusMeta. Tests start one with Start or build the entity by hand, move the kit's
 * clock or set a flag such as Accepted, and then let TryFinishBonusReward decide. The apply tests
 * run the reward validators and the apply logic against a field with no free creation tiles.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.RewardWrappers;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.Selector;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Economy.HudBonus;

/// <summary>
/// The option-logic field with a table of time-skip and crystal rows (their logics always or easily fit), the HUD
/// bonus switched on and the bonus service holding the world.
/// </summary>
internal sealed class HudBonusKit : IDisposable
{
    /// <summary>
    /// Without rows the table gets one time skip for each price kind: Ads, Free and HardCurrency.
    /// The switch, the config and the level are set before Init and OnWorldCreated, so the service
    /// starts with them in place.
    /// </summary>
    public HudBonusKit(string? settings = null, params JObject[] rows)
    {
        Kit = new OptionLogicKit(settings ?? HudBonusTables.Settings(s => s["tutor_finish_reward_seconds"] = 5));
        RemoteConfigWrapper.RemoteConfig!.HudBonusActive = 1;
        Kit.Configs.HudBonusConfig = new HudBonusConfig(settings ?? HudBonusTables.Settings(s => s["tutor_finish_reward_seconds"] = 5),
            HudBonusTables.Rewards(rows.Length > 0 ? rows : [Skip("skip_ads", "Ads"), Skip("skip_free", "Free"), Skip("skip_gems", "HardCurrency", 20)]));
        Data.Meta.CurrentLevel.Value = 3;
        Bonus.Init();
        Bonus.OnWorldCreated(new WorldCreatedEvent(Kit.World));
    }

    public OptionLogicKit Kit { get; }

    public HudBonusService Bonus => Kit.Bonus;

    public HudBonusRewardSelector Selector => Bonus.RewardSelector!;

    public static HudBonusMeta Meta => Data.Meta.HudBonusMeta;

    /// <summary>
    /// Builds a Timeskip row whose range of 30 to 31 minutes includes the 30 that Start passes. The
    /// equal default weight of 10 lets table order decide between rows unless a test sets another.
    /// </summary>
    public static JObject Skip(string id, string price, int amount = 0, int weight = 10)
    {
        JObject row = HudBonusTables.Row(id, "Timeskip", 1, price, """{"min_minutes": 30, "max_minutes": 31}""", amount);
        row["default_weight"] = weight;
        return row;
    }

    /// <summary>
    /// Returns a reference into the pool, so an assignment such as Component(entity).Accepted =
    /// true changes the stored component and not a copy.
    /// </summary>
    public static ref HudBonusRewardComponent Component(int entity) => ref Data.Battle.Pools.HudBonusRewardPool.Get(entity);

    public int Start(string id) => Bonus.StartBonusReward(new HudBonusRewardItem(id, new LargeNumber(30)));

    public void Dispose() => Kit.Dispose();
}

public class HudBonusServiceTests
{
    [Fact]
    public void A_started_bonus_gets_its_window_and_price_and_its_end_records_the_shown_id_and_the_rest()
    {
        using var kit = new HudBonusKit();
        DateTime now = kit.Kit.Now;
        int entity = kit.Start("skip_gems");

        HudBonusRewardComponent bonus = HudBonusKit.Component(entity);
        // The window is the default duration of 30 seconds counted from the kit's clock.
        Assert.Equal((now, now.AddSeconds(30)), (bonus.StartBonusDateTime, bonus.FinishBonusDateTime));
        Assert.Equal("hbonus_skip_gems", Data.Battle.Pools.PersistentIdPool.Get(entity).Id);
        Assert.Equal(1, HudBonusKit.Meta.LastBonusNumber.Value);
        Assert.Equal(RewardType.Timeskip, HudBonusKit.Meta.LastOfferedRewardType);
        Assert.Equal((SourceType.HardCurrency, 20), (kit.Bonus.GetPriceWrapper("skip_gems", default)!.SourceType, kit.Bonus.GetPriceWrapper("skip_gems", default)!.Amount));
        Assert.Equal(entity, kit.Bonus.TryGetCurrentHudBonusRewardEntity());
        // The source text is made from the price: a crystal price gives crystalls and its amount,
        // 20.
        Assert.Equal("hudbonus_crystalls_20", kit.Bonus.CreateAnalyticSource(kit.Kit.Configs.HudBonusConfig!.TryGetRewardConfig("skip_gems")!, default));

        // Not yet expired: nothing ends. At the finish time it ends as refused, with the cooldown rest.
        kit.Kit.Now = now.AddSeconds(29);
        kit.Bonus.TryFinishBonusReward(entity);
        Assert.True(kit.Bonus.ExistCurrentBonus());
        kit.Kit.Now = now.AddSeconds(30);
        kit.Bonus.TryFinishBonusReward(entity);
        Assert.False(kit.Bonus.ExistCurrentBonus());
        Assert.Equal("skip_gems", HudBonusKit.Meta.PrevRewardId.Value);
        // The shown id is filed under the row's price kind, which the selector reads to avoid
        // repeats.
        Assert.Equal(["skip_gems"], HudBonusKit.Meta.SourceTypesPrevId.GetHudBonusSourceTypePrevIdData(SourceType.HardCurrency)!.PrevIds);
        // The cooldown of 90 seconds runs from the end of the bonus and not from its start, so the
        // next one is due 120 seconds after now.
        Assert.Equal(now.AddSeconds(30 + 90), HudBonusKit.Meta.NextAvailableBonusDateTime.Value);
        // Running out of time without an answer counts as a refusal.
        Assert.Equal(["skip_gems"], HudBonusKit.Meta.RefusedForCooldownRewardsList.Value);
    }

    [Fact]
    public void A_portal_bonus_never_ends_by_time_and_leaves_the_next_start_alone()
    {
        using var kit = new HudBonusKit();
        int entity = kit.Start("skip_ads");
        // Membership in this pool is what makes the bonus a portal bonus; it was started like an
        // ordinary one.
        Data.Battle.Pools.PortalBonusRewardPool.Add(entity);
        DateTime next = HudBonusKit.Meta.NextAvailableBonusDateTime.Value;
        // An hour is far past the 30 second window, so an ordinary bonus would end here.
        kit.Kit.Now = kit.Kit.Now.AddHours(1);

        kit.Bonus.TryFinishBonusReward(entity);
        Assert.Equal(entity, kit.Bonus.TryGetCurrentPortalBonusRewardEntity());

        // An explicit accept does end a portal bonus. The lookup then answers -1 for none, and the
        // next start time has not moved, so portals do not delay HUD bonuses.
        HudBonusKit.Component(entity).Accepted = true;
        kit.Bonus.TryFinishBonusReward(entity);
        Assert.Equal(-1, kit.Bonus.TryGetCurrentPortalBonusRewardEntity());
        Assert.Equal(next, HudBonusKit.Meta.NextAvailableBonusDateTime.Value);
    }

    /// <summary>
    /// With a duration of 120 seconds and a finish margin of 5, a bonus with 3 seconds left ends as
    /// refused and one with 60 left is paused. The third case also has 3 left, but its running ad
    /// prevents both outcomes.
    /// </summary>
    [Theory]
    [InlineData(3, false, true, false)]
    [InlineData(60, false, false, true)]
    [InlineData(3, true, false, false)]
    public void Pausing_the_app_ends_a_bonus_near_its_end_pauses_any_other_and_leaves_one_whose_ad_plays(int secondsLeft, bool adPlaying, bool ended, bool paused)
    {
        using var kit = new HudBonusKit(HudBonusTables.Settings(s =>
        {
            s["tutor_finish_reward_seconds"] = 5;
            s["duration_seconds"] = 120;
        }));
        int entity = kit.Start("skip_ads");
        HudBonusKit.Component(entity).AdsStarted = adPlaying;
        // Moves the clock to the wanted remainder: for 3 seconds left it advances 117.
        kit.Kit.Now = kit.Kit.Now.AddSeconds(120 - secondsLeft);

        kit.Bonus.OnApplicationPauseChanged(new ApplicationPauseChangedEvent(true));

        Assert.Equal(ended, !kit.Bonus.ExistCurrentBonus());
        // The component can still be read after the bonus has stopped counting as current, so the
        // Refused flag shows how it ended.
        Assert.Equal(ended, HudBonusKit.Component(entity).Refused);
        Assert.Equal(paused, HudBonusKit.Meta.IsUnfocusPause);
        Assert.Equal(paused, HudBonusKit.Meta.LastIsUnfocusPause);

        // Coming back clears only the pause itself: the unfocus system still sees the change.
        kit.Bonus.OnApplicationPauseChanged(new ApplicationPauseChangedEvent(false));
        Assert.False(HudBonusKit.Meta.IsUnfocusPause);
        Assert.Equal(paused, HudBonusKit.Meta.LastIsUnfocusPause);
    }

    [Fact]
    public void A_delayed_bonus_is_not_delayed_twice_and_is_hidden_while_delayed()
    {
        using var kit = new HudBonusKit();
        int entity = kit.Start("skip_ads");
        Assert.True(kit.Bonus.IsShowReward(entity));
        DateTime now = kit.Kit.Now;

        kit.Bonus.TryRestartHudBonus(entity, 5);
        kit.Kit.Now = now.AddSeconds(2);
        // A second delay at 2 seconds would move the start to 7 seconds after now if it were
        // applied; the expected 5 shows that it is ignored.
        kit.Bonus.TryRestartHudBonus(entity, 5);

        Assert.Equal(now.AddSeconds(5), HudBonusKit.Meta.NextAvailableBonusDateTime.Value);
        Assert.True(Data.Battle.Pools.DelayedPool.Has(entity));
        Assert.False(kit.Bonus.IsShowReward(entity));
    }

    /// <summary>
    /// Stored kind and amount win over the table: skip_gems costs 20 crystals there but comes back
    /// as Free with 7. For skip_free nothing is stored, so it becomes Ads with 0 even though its
    /// row says Free.
    /// </summary>
    [Fact]
    public void A_restored_bonus_keeps_its_stored_price_and_an_id_without_one_falls_back_to_an_ad_for_nothing()
    {
        using var kit = new HudBonusKit();
        HudBonusKit.Meta.RewardsSourceTypesList.Add("skip_gems", SourceType.Free);
        HudBonusKit.Meta.RewardsCostsList.Add("skip_gems", 7);
        // The entities are built by hand because Start would price them from the table. They must
        // exist before LoadPriceWrappers runs.
        foreach (string id in new[] { "skip_gems", "skip_free" })
        {
            int entity = kit.Bonus.CreateHudBonusRewardEntity(id);
            Data.Battle.Pools.HudBonusRewardPool.Add(entity).Id = id;
        }

        kit.Bonus.LoadPriceWrappers(kit.Kit.World);

        Assert.Equal((SourceType.Free, 7), (kit.Bonus.GetPriceWrapper("skip_gems", default)!.SourceType, kit.Bonus.GetPriceWrapper("skip_gems", default)!.Amount));
        Assert.Equal((SourceType.Ads, 0), (kit.Bonus.GetPriceWrapper("skip_free", default)!.SourceType, kit.Bonus.GetPriceWrapper("skip_free", default)!.Amount));
        Assert.Equal("hudbonus_rewarded_1", kit.Bonus.CreateAnalyticSource(kit.Kit.Configs.HudBonusConfig!.TryGetRewardConfig("skip_free")!, default));
        // An id with no bonus behind it gives null and no fallback price.
        Assert.Null(kit.Bonus.GetPriceWrapper("gone", default));
    }

    [Fact]
    public void A_changed_reward_is_reported_once_per_finish_time_and_never_behind_a_tutorial_message()
    {
        using var kit = new HudBonusKit();
        int entity = kit.Start("skip_ads");

        // The array is filled from left to right, so the first call reports the change and the
        // second finds it already reported.
        Assert.Equal([true, false], new[] { kit.Bonus.IsChangedReward(entity), kit.Bonus.IsChangedReward(entity) });
        HudBonusKit.Component(entity).FinishBonusDateTime = kit.Kit.Now.AddSeconds(99);
        HudBonusKit.Meta.IsTutorPause = true;
        // The refusal during the tutorial pause does not use up the change: once the pause is
        // lifted, the same finish time is still reported.
        Assert.False(kit.Bonus.IsChangedReward(entity));
        HudBonusKit.Meta.IsTutorPause = false;
        Assert.True(kit.Bonus.IsChangedReward(entity));
    }

    /// <summary>
    /// Stands for a saved bonus whose row is no longer in the config. It must still end, or it
    /// would stay the current bonus.
    /// </summary>
    [Fact]
    public void A_bonus_whose_row_left_the_table_still_ends_and_only_its_id_is_kept()
    {
        using var kit = new HudBonusKit();
        int entity = kit.Bonus.CreateHudBonusRewardEntity("gone");
        // Has to be a ref local, or Id and Refused would be set on a copy and not in the pool.
        ref HudBonusRewardComponent bonus = ref Data.Battle.Pools.HudBonusRewardPool.Add(entity);
        bonus.Id = "gone";
        bonus.Refused = true;

        kit.Bonus.TryFinishBonusReward(entity);

        Assert.False(kit.Bonus.ExistCurrentBonus());
        Assert.Equal("gone", HudBonusKit.Meta.PrevRewardId.Value);
        // Shown ids are grouped by price kind, and without a row there is no kind to file this one
        // under.
        Assert.Empty(HudBonusKit.Meta.SourceTypesPrevId.Value);
        Assert.Contains(kit.Kit.Errors, e => e.Contains("HandleRefuseCurrentReward: Unknown bonus reward id: gone", StringComparison.Ordinal));
    }

    [Fact]
    public void Wrappers_reject_an_unknown_type_pick_the_hero_by_index_and_describe_crystals_like_coins()
    {
        Assert.Throws<ArgumentException>(() => BaseRewardWrapper.ToRewardWrapper(RewardType.Undefined, default));
        using var kit = new HudBonusKit();
        var crystal = (CrystalRewardWrapper)BaseRewardWrapper.ToRewardWrapper(RewardType.Crystal, new LargeNumber(25));
        Assert.Equal("UI.Offers.CrystalsReward", crystal.PopupHeader);
        Assert.Equal(25d, crystal.CrystalReward.Value);
        // The crystal text reuses the coin description key with the amount filled in as 25.
        Assert.Equal(Client.Scripts.Korvath.Localisation.Locale.GetLocalisedString("UI.PortalBox.DescriptionCoins", "25"), crystal.PopupText);
        // The warrior level is the value with its fraction cut off, so 4.9 gives 4 and is not
        // rounded to 5.
        var warrior = (WarriorsRewardWrapper)BaseRewardWrapper.ToRewardWrapper(RewardType.Warrior, new LargeNumber(4.9));
        Assert.Equal(4, warrior.WarriorLevel);
    }
}

public class HudBonusApplyTests
{
    /// <summary>
    /// Unlike the warrior and the baffer, dynamite does not need a free creation tile, so it is the
    /// one case that is granted on the full field.
    /// </summary>
    [Theory]
    [InlineData("Warrior", 1, false)]
    [InlineData("Baffer", 0, false)]
    [InlineData("Dynamite", 0, true)]
    public void With_the_creation_rows_full_units_report_no_space_and_call_only_the_failure_while_dynamite_still_lands(string type, int option, bool granted)
    {
        using var kit = new HudBonusKit(null, HudBonusTables.Row("row", type, option, "Free", "{}"));
        // Leaves no free creation tile, which is the only obstacle the three cases meet.
        kit.Kit.LeaveFreeCreationTiles(0);
        HudBonusRewardConfig row = kit.Kit.Configs.HudBonusConfig!.TryGetRewardConfig("row")!;
        var rewardType = Enum.Parse<RewardType>(type);
        // The validator is asked directly first, so that its message can be compared with the one
        // the apply logic passes on below.
        bool valid = Client.Scripts.Korvath.RewardApplyValidators.BaseRewardApplyValidator.ToRewardApplyValidator(rewardType)
            .Validate(out string message, out string reason) == Client.Scripts.Korvath.RewardApplyValidators.RewardApplyResult.Success;
        Assert.Equal(granted, valid);
        Assert.Equal(granted ? string.Empty : "space", reason);

        int finished = 0;
        var failures = new List<string>();
        // Exactly one callback may run: EventFinished once on success, or EventFailed once with
        // the validator's message. Running both would tell the caller that a failed reward was
        // also granted.
        kit.Bonus.RewardApplyLogic!.TryApplyReward(new RewardApplyData
        {
            HudBonusRewardConfig = row,
            Value = new LargeNumber(2),
            EventFinished = () => finished++,
            EventFailed = failures.Add,
            SourceType = SourceType.Free,
        });

        Assert.Equal(granted ? 1 : 0, finished);
        Assert.Equal(granted ? [] : [message], failures);
        // Success must also leave one request entity carrying both components. For the refused
        // types the count must not be 1, so a failure creates no dynamite request.
        Assert.Equal(granted, kit.Kit.World.Filter<CreateUnitRequestComponent>().Inc<Client.Scripts.Korvath.Components.Dynamite.DynamiteRewardComponent>().End().Count == 1);
    }
}
