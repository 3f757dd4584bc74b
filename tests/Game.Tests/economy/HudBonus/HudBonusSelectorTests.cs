/*
 * Tests how the selector chooses the next bonus row and how the player's answers change later
 * choices. A HudBonusKit is built first, then a test edits the stored state in
 * Data.Meta.HudBonusMeta, and finally it calls TryCreateReward or the accept and refuse handlers.
 * Choice depends on the queue of price kinds, the ids already shown, the last offered type, the
 * row weights and the rests, so each test neutralises the rules it is not about.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Economy.HudBonus;

public class HudBonusSelectorTests
{
    private static HudBonusMeta Meta => Data.Meta.HudBonusMeta;

    /// <summary>
    /// Equal weights of 10 leave the first row in front; one point more, 11 against 10, is enough
    /// to overturn the table order.
    /// </summary>
    [Theory]
    [InlineData(10, 10, "first")]
    [InlineData(10, 11, "second")]
    [InlineData(0, 1, "second")]
    public void The_heaviest_row_of_the_kind_wins_and_the_table_order_breaks_a_tie(int first, int second, string expected)
    {
        using var kit = new HudBonusKit(null, HudBonusKit.Skip("first", "Ads", weight: first), HudBonusKit.Skip("second", "Ads", weight: second));
        Assert.Equal(expected, kit.Selector.TryCreateReward()!.Id);
    }

    [Fact]
    public void A_row_without_a_stored_weight_loses_to_weight_1()
    {
        using var kit = new HudBonusKit(null, HudBonusKit.Skip("first", "Ads", weight: 1), HudBonusKit.Skip("second", "Ads", weight: 1));
        // The first row would win a tie by its position, so losing to weight 1 shows that a
        // missing weight counts as less than 1.
        Meta.RewardsWeight.RealtimeValue.RemoveAll(e => e.Id == "first");
        Assert.Equal("second", kit.Selector.TryCreateReward()!.Id);
    }

    /// <summary>
    /// Without a list a repeat is blocked outright. A list naming only Crystal frees Timeskip to
    /// repeat, and one naming Timeskip blocks it again.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("[\"Crystal\"]", true)]
    [InlineData("[\"Timeskip\"]", false)]
    public void A_type_may_follow_itself_only_when_a_repeat_list_exists_and_leaves_it_out(string? prohibited, bool offered)
    {
        string settings = HudBonusTables.Settings(s =>
        {
            if (prohibited != null)
            {
                s["prohibit_repeat_rewards"] = JArray.Parse(prohibited);
            }
        });
        using var kit = new HudBonusKit(settings, HudBonusKit.Skip("skip", "Ads"));
        Meta.LastOfferedRewardType = RewardType.Timeskip;
        Assert.Equal(offered, kit.Selector.TryCreateReward() != null);
    }

    [Fact]
    public void A_kind_whose_rows_were_all_shown_starts_a_new_cycle_but_the_last_shown_row_still_waits()
    {
        using var kit = new HudBonusKit(null, HudBonusKit.Skip("a", "Ads"), HudBonusKit.Skip("b", "Ads"), HudBonusKit.Skip("c", "Ads"));
        Meta.LastOfferedRewardType = RewardType.Undefined;
        foreach (string id in new[] { "a", "b", "c" })
        {
            Meta.SourceTypesPrevId.AddRewardId(SourceType.Ads, id);
        }

        // The rows weigh the same, so table order would pick a; as the last shown row it has to
        // wait, and b is next.
        Meta.PrevRewardId.Value = "a";
        Meta.CurrentSourceTypePool.Add([SourceType.Ads]);
        // The rows are time skips, so a different last type keeps the repeat rule from blocking
        // the offer.
        Meta.LastOfferedRewardType = RewardType.Crystal;
        Assert.Equal("b", kit.Selector.TryCreateReward()!.Id);
        // Starting the new cycle also wipes the list of shown ids for the kind.
        Assert.Empty(Meta.SourceTypesPrevId.GetHudBonusSourceTypePrevIdData(SourceType.Ads)!.PrevIds);
    }

    /// <summary>
    /// The refill_rewards setting picks between the two logics, and the rest of the setup is the
    /// same for both.
    /// </summary>
    [Theory]
    [InlineData(true, "skip")]
    [InlineData(false, null)]
    public void With_an_empty_queue_the_refilling_logic_still_offers_an_ads_row_and_the_skipping_one_gives_up(bool refill, string? expected)
    {
        using var kit = new HudBonusKit(HudBonusTables.Settings(s => s["refill_rewards"] = refill), HudBonusKit.Skip("skip", "Ads"));
        kit.Bonus.OnWorldCreated(new Client.Scripts.Korvath.Events.WorldCreatedEvent(kit.Kit.World));
        // Emptied after OnWorldCreated, so the selector meets an empty queue whatever that call
        // left in it.
        Meta.SourceTypeQueue.RealtimeValue.Clear();
        Meta.SourceTypesPrevId.AddRewardId(SourceType.Ads, "other");
        Assert.Equal(expected, kit.Selector.TryCreateReward()?.Id);
    }

    /// <summary>
    /// The table has only an Ads row while the queue asks for Free twice, so refilling cannot help.
    /// The search must stop with null and an empty pool instead of looping.
    /// </summary>
    [Fact]
    public void The_skipping_logic_with_only_free_entries_and_no_free_row_refills_once_and_gives_up()
    {
        string settings = HudBonusTables.Settings(s => s["types_queue"] = JArray.Parse("[\"Free\", \"Free\"]"));
        using var kit = new HudBonusKit(settings, HudBonusKit.Skip("skip", "Ads"));
        Assert.Null(kit.Selector.TryCreateReward());
        Assert.Equal(0, Meta.CurrentSourceTypePool.Count);
    }

    [Fact]
    public void Accepts_and_refusals_reshape_the_queue_the_rests_and_the_weights()
    {
        JObject row = HudBonusKit.Skip("gems", "HardCurrency", 5);
        // Two accepts in a row send the row to rest for 30 minutes, and the interest of 2 set
        // below lets the queue grow at the same point.
        row["show_limit"] = JObject.Parse("{\"count\":2,\"cooldown_minutes\":30}");
        row["adaptive_balance_weight"] = 3;
        using var kit = new HudBonusKit(HudBonusTables.Settings(s => s["adaptive_queue"]!["source_info"]![2]!["interest"] = 2), row);
        DateTime now = kit.Kit.Now;
        Assert.Equal([SourceType.Free, SourceType.Ads, SourceType.HardCurrency], Meta.SourceTypeQueue.Value);

        kit.Selector.HandleAcceptCurrentHudBonusReward("gems", default);
        // The default weight of 10 plus the adaptive weight of 3.
        Assert.Equal(13, Meta.RewardsWeight.GetWeight("gems"));
        Assert.Equal(3, Meta.SourceTypeQueue.Count);

        // An interleaved refusal takes the accepted entries of the row away first: the count starts again.
        kit.Selector.HandleRefuseCurrentHudBonus("gems", default);
        Assert.Empty(Meta.AcceptedForCooldownRewardsList.RealtimeValue);
        kit.Selector.HandleAcceptCurrentHudBonusReward("gems", default);
        Assert.Empty(Meta.RewardsCooldown.RealtimeValue);

        // The third accept overall is the second since the refusal, so it triggers both effects:
        // the rest until 30 minutes from now, and one more HardCurrency entry at the front of the
        // queue, after which the accept list for the queue is emptied.
        kit.Selector.HandleAcceptCurrentHudBonusReward("gems", default);
        Assert.Equal(now.AddMinutes(30), Assert.Single(Meta.RewardsCooldown.RealtimeValue).DateTime);
        Assert.Equal([SourceType.HardCurrency, SourceType.Free, SourceType.Ads, SourceType.HardCurrency], Meta.SourceTypeQueue.Value);
        Assert.Empty(Meta.AcceptedForQueueSourceTypesList.RealtimeValue);

        // A resting row is not offered.
        Meta.CurrentSourceTypePool.Add([SourceType.HardCurrency]);
        Assert.Null(kit.Selector.TryCreateReward());
    }

    [Fact]
    public void Refusals_past_the_ignore_count_drop_an_entry_of_the_kind_but_never_below_its_default()
    {
        using var kit = new HudBonusKit(null, HudBonusKit.Skip("ads", "Ads"));
        // Gives the queue a second Ads entry, one more than its default, so there is one that may
        // be dropped.
        Meta.SourceTypeQueue.Add([SourceType.Ads]);
        for (int i = 0; i < 3; i++)
        {
            kit.Selector.HandleRefuseCurrentHudBonus("ads", default);
        }

        // The earlier Ads entry goes and the added one at the end stays. Three further refusals
        // change nothing, because one Ads entry is the default number.
        Assert.Equal([SourceType.Free, SourceType.HardCurrency, SourceType.Ads], Meta.SourceTypeQueue.Value);
        for (int i = 0; i < 3; i++)
        {
            kit.Selector.HandleRefuseCurrentHudBonus("ads", default);
        }

        Assert.Equal([SourceType.Free, SourceType.HardCurrency, SourceType.Ads], Meta.SourceTypeQueue.Value);
    }

    /// <summary>
    /// RealtimeValue is the list in memory and PlayerPrefs holds its saved text. The accept removes
    /// the id from memory alone, so the two differ until something writes the list again.
    /// </summary>
    [Fact]
    public void Held_removals_change_the_stored_text_only_with_the_next_write()
    {
        using var kit = new HudBonusKit();
        kit.Selector.HandleRefuseCurrentHudBonus("skip_ads", default);
        Assert.Equal("skip_ads", PlayerPrefs.GetString("Meta.HudBonus.RefusedForCooldownRewardsList", string.Empty));

        kit.Selector.HandleAcceptCurrentHudBonusReward("skip_ads", default);
        Assert.Empty(Meta.RefusedForCooldownRewardsList.RealtimeValue);
        Assert.Equal("skip_ads", PlayerPrefs.GetString("Meta.HudBonus.RefusedForCooldownRewardsList", string.Empty));
    }
}
