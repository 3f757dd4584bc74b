/*
 * Pins when typed values write to the store, what they write, and what they read back. A value
 * loads its cached state on construction and compares an assignment with that cache, writing when
 * they differ; a second value over the same key shows what the stored form preserves. Changes made
 * directly to RealtimeValue bypass that comparison and need ForceSave. The portal pool stays empty
 * until InitWithLevel supplies a config. Values register with the static
 * PlayerPrefsRefresher.Instance, and the Runtime collection keeps its test classes from running in
 * parallel around it.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.PlayerPrefsWrapper.Collections;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>Write-through and read rules of the typed values, collections and reward-pool records.</summary>
[Collection("Runtime")]
public sealed class PersistentValueTests : IDisposable
{
    private readonly MemoryStoreFixture _store = new();

    /// <summary>
    /// Zero is a declared member and 7 is the default passed in, so reading zero by mistake and
    /// falling back to the default give different results.
    /// </summary>
    public enum Flavour
    {
        Mint = 0,
        Berry = 7,
    }

    /// <summary>
    /// Backed by long with the value 2^40, beyond the Int slot that enumerations are stored in, so
    /// PlayerPrefsEnum is expected to refuse it.
    /// </summary>
    private enum WideFlavour : long
    {
        Wide = 1L << 40,
    }

    public void Dispose() => _store.Dispose();

    [Fact]
    public void Creating_values_and_assigning_equal_values_writes_nothing()
    {
        var number = new PlayerPrefsInt("i", 3);
        var flag = new PlayerPrefsBool("b", true);
        var ratio = new PlayerPrefsFloat("f", 0f);
        var amount = new PlayerPrefsLargeNumber("a");
        var date = new PlayerPrefsDateTime("d");
        var list = new PlayerPrefsList<int>("l");

        // These assignments equal the cached values, though not bit for bit: -0 equals 0, tick 0
        // is the unset date whatever its kind, and the list is the very instance already held.
        number.Value = 3;
        flag.Value = true;
        ratio.Value = -0f;
        amount.Value = new LargeNumber(-0d);
        date.Value = new DateTime(0, DateTimeKind.Utc);
        date.Clear();
        list.Value = list.RealtimeValue;

        Assert.Equal(0, _store.Writes);
        Assert.Empty(_store.Store.Keys);
    }

    [Fact]
    public void A_changing_assignment_is_one_write_of_the_new_form()
    {
        var number = new PlayerPrefsInt("i", 3);
        number.Value = 4;
        Assert.Equal(1, _store.Writes);
        Assert.Equal(4, _store.Store.GetInt("i"));

        var ratio = new PlayerPrefsFloat("f", float.NaN);
        // NaN == NaN is false, so a comparison by == would write here. The count stays at 1, which
        // is the write of the integer above.
        ratio.Value = float.NaN;
        Assert.Equal(1, _store.Writes);
    }

    [Fact]
    public void Dates_with_equal_ticks_but_another_kind_are_not_a_change()
    {
        var date = new PlayerPrefsDateTime("d");
        date.Value = new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        // DateTime equality looks at ticks and ignores the kind, so this is no change and the
        // cached value remains UTC.
        date.Value = new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Local);
        Assert.Equal(1, _store.Writes);
        Assert.Equal(DateTimeKind.Utc, date.Value.Kind);

        date.Value = date.Value.AddSeconds(1);
        Assert.Equal(2, _store.Writes);
    }

    [Fact]
    public void An_amount_changed_below_the_stored_precision_writes_and_may_read_back_as_the_old_amount()
    {
        var amount = new PlayerPrefsLargeNumber("a");
        double old = 0.1d + 0.2d;
        amount.Value = new LargeNumber(0.3d);
        // old is 0.30000000000000004. It differs from the cached 0.3, so a write happens, but the
        // stored text keeps fewer digits and comes out as 0.3 again. Until a reload, the cache
        // holds more precision than the store.
        amount.Value = new LargeNumber(old);
        Assert.Equal(2, _store.Writes);
        Assert.Equal("0.3", _store.Store.GetString("a"));

        var reread = new PlayerPrefsLargeNumber("a");
        Assert.Equal(0.3d, reread.Value.Value);
    }

    /// <summary>
    /// The default is true, so the false rows show that a stored number beats the default and that
    /// the check is for exactly 1, not for non-zero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_flag_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        _store.Store.SetInt("b", stored);
        Assert.Equal(expected, new PlayerPrefsBool("b", true).Value);
    }

    [Fact]
    public void A_flag_reads_its_default_only_when_the_key_is_missing()
    {
        Assert.True(new PlayerPrefsBool("missing", true).Value);
        _store.Store.SetString("text", "1");
        Assert.True(new PlayerPrefsBool("text", true).Value);
    }

    /// <summary>
    /// A null row leaves the key out. Negative numbers fall back to the default, even -7, the
    /// negated value of a member, while 42 passes through undeclared, so callers cannot count on
    /// getting a named member.
    /// </summary>
    [Theory]
    [InlineData(null, Flavour.Berry)]
    [InlineData(-1, Flavour.Berry)]
    [InlineData(-7, Flavour.Berry)]
    [InlineData(0, Flavour.Mint)]
    [InlineData(42, (Flavour)42)]
    public void An_enumeration_takes_any_stored_number_from_zero_up(int? stored, Flavour expected)
    {
        if (stored is int s)
        {
            _store.Store.SetInt("e", s);
        }

        Assert.Equal(expected, new PlayerPrefsEnum<Flavour>("e", Flavour.Berry).Value);
    }

    /// <summary>
    /// Text that does not parse as a whole number falls back silently, whereas a number outside the
    /// calendar is logged.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("12.5")]
    public void A_date_that_is_not_a_number_reads_its_default_without_an_error(string stored)
    {
        var fallback = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        _store.Store.SetString("d", stored);
        Assert.Equal(fallback, new PlayerPrefsDateTime("d", fallback).Value);
        Assert.Equal(0, new PlayerPrefsDateTime("missing").Value.Ticks);
        Assert.Empty(_store.Log.Errors);
    }

    [Fact]
    public void Bytes_that_are_not_base64_read_as_no_bytes()
    {
        _store.Store.SetString("bytes", "not base64!");
        Assert.Empty(new PlayerPrefsBytes("bytes").Value);
        Assert.Empty(new PlayerPrefsBytes("missing").Value);
    }

    [Fact]
    public void A_float_array_needs_its_count_and_an_empty_block_is_no_failure()
    {
        // A missing block has no count, which is logged as a failure. AAAAAA== decodes to four
        // zero bytes, a valid count of 0. The log is cleared in between so that the first error is
        // not charged to the second read.
        var missing = new PlayerPrefsFloatArray("missing");
        Assert.Empty(missing.Value);
        Assert.Single(_store.Log.Errors);

        _store.Log.Clear();
        _store.Store.SetString("none", "AAAAAA==");
        Assert.Empty(new PlayerPrefsFloatArray("none").Value);
        Assert.Empty(_store.Log.Errors);
    }

    [Fact]
    public void Text_lists_read_blank_text_as_empty_and_keep_empty_items()
    {
        _store.Store.SetString("blank", "   ");
        Assert.Empty(new PlayerPrefsListString("blank").Value);

        _store.Store.SetString("three", "a,,b");
        var list = new PlayerPrefsListString("three");
        Assert.Equal(new[] { "a", string.Empty, "b" }, list.Value);

        int before = _store.Writes;
        // Remove writes even when nothing was removed: the counter rises while the text stays
        // a,,b. PlayerPrefsKeyBoolStrings.TryRemove differs and writes nothing for an absent key.
        list.Remove("absent");
        Assert.Equal(before + 1, _store.Writes);
        Assert.Equal("a,,b", _store.Store.GetString("three"));

        list.Remove(string.Empty);
        list.Clear();
        Assert.Equal(string.Empty, _store.Store.GetString("three"));
    }

    [Fact]
    public void A_list_changed_in_place_is_stored_by_force_save_and_a_new_list_at_once()
    {
        var list = new PlayerPrefsList<int>("l");
        // RealtimeValue is the cached list itself. Adding to it touches no storage, and assigning
        // it back is no change because old and new are the same instance, so a caller who edits in
        // place must call ForceSave.
        list.RealtimeValue.Add(5);
        list.Value = list.RealtimeValue;
        Assert.False(_store.Store.HasKey("l"));

        list.ForceSave();
        Assert.Equal("5", _store.Store.GetString("l"));

        list.Value = new List<int> { 1, 2 };
        Assert.Equal("1,2", _store.Store.GetString("l"));
    }

    [Fact]
    public void A_dictionary_skips_empty_entries_and_stores_an_empty_map_as_empty_text()
    {
        // The doubled and trailing separators give empty entries, which do not count as damage:
        // they are dropped without an error, unlike an entry that has text but no inner separator.
        _store.Store.SetString("heroes", "a:1;;b:2;");
        var heroes = new PlayerPrefsDictionary<string, int>("heroes", ":", ";");
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, heroes.Value);
        Assert.Empty(_store.Log.Errors);

        heroes.Value = new Dictionary<string, int>();
        Assert.Equal(string.Empty, _store.Store.GetString("heroes"));
    }

    [Fact]
    public void A_later_dictionary_entry_of_the_same_key_wins()
    {
        // Entries apply in stored order and a repeated key overwrites, so a:4 replaces a:1 where
        // Dictionary.Add would throw.
        _store.Store.SetString("heroes", "a:1;a:4");
        Assert.Equal(4, new PlayerPrefsDictionary<string, int>("heroes", ":", ";").Value["a"]);
    }

    [Fact]
    public void Keyed_counters_create_missing_entries_and_reset_only_existing_ones()
    {
        var counters = new PlayerPrefsKeyIntStrings("c");
        // A missing counter is taken as 0 before the change, so increasing creates x at 1 and
        // decreasing creates y at -1. ResetValue sets an entry to 0 in its place, and neither
        // creates one nor writes when the key is absent.
        counters.IncreaseValue("x");
        Assert.EndsWith("x#1", _store.Store.GetString("c"), StringComparison.Ordinal);
        counters.DecreaseValue("y");
        Assert.Equal("x#1,y#-1", _store.Store.GetString("c"));

        int before = _store.Writes;
        counters.ResetValue("absent");
        Assert.Equal(before, _store.Writes);
        counters.ResetValue("x");
        Assert.Equal("x#0,y#-1", _store.Store.GetString("c"));
    }

    [Fact]
    public void Adding_a_keyed_entry_of_an_existing_key_moves_it_to_the_end()
    {
        var flags = new PlayerPrefsKeyBoolStrings("f");
        flags.Add(new KeyBoolData { Key = "x", Value = true });
        flags.Add(new KeyBoolData { Key = "y", Value = true });
        // The old x is taken out and the new one appended, giving y, x. Code that relies on entry
        // order must expect Add to change it.
        flags.Add(new KeyBoolData { Key = "x", Value = false });
        Assert.Equal("y#True,x#False", _store.Store.GetString("f"));
        Assert.False(flags.TryGetData("x")!.Value);
        Assert.Null(flags.TryGetData("z"));

        int before = _store.Writes;
        flags.TryRemove("z");
        Assert.Equal(before, _store.Writes);
    }

    /// <summary>
    /// The stored word may have spaces around it and differ in letter case, while Add writes True
    /// or False.
    /// </summary>
    [Theory]
    [InlineData("x# true ,y#FALSE", true, false)]
    [InlineData("x#True,y#False", true, false)]
    public void Keyed_flags_read_either_letter_case(string stored, bool x, bool y)
    {
        _store.Store.SetString("f", stored);
        var flags = new PlayerPrefsKeyBoolStrings("f");
        Assert.Equal(x, flags.TryGetData("x")!.Value);
        Assert.Equal(y, flags.TryGetData("y")!.Value);
    }

    [Fact]
    public void Byte_encoded_lists_keep_long_and_non_ascii_items()
    {
        string longItem = new('q', 200);
        var list = new PlayerPrefsListStringBytes("p");
        list.Add(longItem);
        list.Add("Ærøskøbing ✓");
        list.Add(string.Empty);

        byte[] block = Convert.FromBase64String(_store.Store.GetString("p"));
        // The block opens with the count as a little-endian integer, 3 after the third Add, then
        // the first item's length. 200 needs two 7-bit groups: its low seven bits are 0x48, which
        // with the continuation bit make 0xC8, and 200 >> 7 = 1 follows.
        Assert.Equal(new byte[] { 3, 0, 0, 0, 0xC8, 0x01 }, block[..6]);

        Assert.Equal(new[] { longItem, "Ærøskøbing ✓", string.Empty }, new PlayerPrefsListStringBytes("p").Value);
    }

    /// <summary>
    /// AAAAAA== is a count of 0, and abc is shorter than one base64 group. Like empty text they
    /// read as empty quietly, whereas a full group of invalid characters logs an error.
    /// </summary>
    [Theory]
    [InlineData("AAAAAA==")]
    [InlineData("abc")]
    [InlineData("")]
    public void Byte_encoded_lists_read_empty_blocks_and_short_text_as_empty_without_failure(string stored)
    {
        _store.Store.SetString("p", stored);
        Assert.Empty(new PlayerPrefsListStringBytes("p").Value);
        Assert.Empty(_store.Log.Errors);
    }

    [Fact]
    public void Reward_weights_keep_stored_weights_and_add_deltas()
    {
        _store.Store.SetString("w", "r1#10");
        var weights = new PlayerPrefsHudBonusRewardsWeight("w");
        int before = _store.Writes;
        // Init seeds an id that has no entry yet, so the stored 10 beats 99 and nothing is
        // written. AddDelta later gives 10 - 3 = 7.
        weights.Init("r1", 99);
        Assert.Equal(before, _store.Writes);
        Assert.Equal(10, weights.GetWeight("r1"));
        Assert.Equal(0, weights.GetWeight("absent"));

        weights.Init("r2", 4);
        weights.AddDelta("r1", -3);
        Assert.Equal("r1#7,r2#4", _store.Store.GetString("w"));
    }

    [Fact]
    public void Cooldowns_replace_in_place_store_whole_seconds_and_clear_only_the_cache()
    {
        var cooldowns = new PlayerPrefsHudBonusRewardsCooldown("c");
        cooldowns.Add("r1", new DateTime(2030, 5, 1, 12, 0, 0, 700, DateTimeKind.Utc));
        cooldowns.Add("r2", new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // Adding r1 again replaces it where it stands, unlike the keyed flags, where an updated
        // entry moves to the end.
        cooldowns.Add("r1", new DateTime(2030, 5, 1, 12, 0, 0, 700, DateTimeKind.Utc));

        var reread = new PlayerPrefsHudBonusRewardsCooldown("c");
        Assert.Equal(new[] { "r1", "r2" }, reread.Value.Select(e => e.Id));
        Assert.Equal(new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc), reread.Value[0].DateTime);
        Assert.Equal(DateTimeKind.Utc, reread.Value[0].DateTime.Kind);
        // This date is 4102444800 seconds after 1970, past int.MaxValue (2147483647), so a signed
        // 32-bit count of seconds would overflow.
        Assert.Equal(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc), reread.Value[1].DateTime);

        string stored = _store.Store.GetString("c");
        // Clear empties this instance's cache and leaves the text alone, so a new value over the
        // same key still sees both entries.
        cooldowns.Clear();
        Assert.Empty(cooldowns.Value);
        Assert.Equal(stored, _store.Store.GetString("c"));
        Assert.Equal(2, new PlayerPrefsHudBonusRewardsCooldown("c").Value.Count);
    }

    [Fact]
    public void Offered_ids_create_entries_at_the_end_and_read_an_emptied_entry_back()
    {
        var offered = new PlayerPrefsHudBonusSourceTypePrevId("o");
        offered.AddRewardId(SourceType.Free, "r9");
        offered.AddRewardId(SourceType.Ads, "r1");
        offered.AddRewardId(SourceType.Ads, "r1");
        Assert.Equal("1#r9,2#r1@r1", _store.Store.GetString("o"));

        // The entry stays, without ids, and is stored as 1#. Reading it back must give an empty
        // list, not the list with one empty id that a plain split of empty text would give.
        offered.ClearPrevIds(offered.GetHudBonusSourceTypePrevIdData(SourceType.Free)!);
        Assert.Equal("1#,2#r1@r1", _store.Store.GetString("o"));

        var reread = new PlayerPrefsHudBonusSourceTypePrevId("o");
        Assert.Empty(reread.GetHudBonusSourceTypePrevIdData(SourceType.Free)!.PrevIds);
        Assert.Equal(new[] { "r1", "r1" }, reread.GetHudBonusSourceTypePrevIdData(SourceType.Ads)!.PrevIds);

        // An entry whose source type is already present is replaced and moves to the end.
        offered.Add(new HudBonusSourceTypePrevId { SourceType = SourceType.Free, PrevIds = { "r2" } });
        Assert.Equal("2#r1@r1,1#r2", _store.Store.GetString("o"));
    }

    [Fact]
    public void The_ways_of_paying_queue_drops_empty_zero_and_unreadable_parts()
    {
        // Empty parts, unreadable parts and zero are dropped; -2 is kept, so the filter is for
        // zero and not for negative numbers.
        _store.Store.SetString("q", "1,,0,x,3,-2");
        var queue = new PlayerPrefsSourceTypePool("q");
        Assert.Equal(new[] { SourceType.Free, SourceType.SoftCurrency, (SourceType)(-2) }, queue.Value);
        Assert.Equal(3, queue.Count);

        // Inserting 5 in front gives 5,1,3,-2, and removing 3 leaves 5,1,-2. Adding another pool
        // below appends its items, here a single 2.
        queue.Insert(0, SourceType.IAP);
        queue.Remove(SourceType.SoftCurrency);
        Assert.Equal("5,1,-2", _store.Store.GetString("q"));

        var other = new PlayerPrefsSourceTypePool("other");
        other.Add(new[] { SourceType.Ads });
        queue.Add(other);
        Assert.Equal("5,1,-2,2", _store.Store.GetString("q"));
    }

    [Fact]
    public void The_portal_pool_reads_nothing_until_a_level_and_keeps_unknown_ids_until_written()
    {
        var g1 = new PortalRewardsGroup { GroupId = "g1" };
        var g2 = new PortalRewardsGroup { GroupId = "g2" };
        var config = new PortalConfig(new PortalConfigData
        {
            RewardsByLevels =
            {
                new PortalRewardByLevelData { StartLevel = 0, RewardsGroups = { g1 } },
                new PortalRewardByLevelData { StartLevel = 5, RewardsGroups = { g1, g2 } },
            },
        });
        // The text holds ids alone, so no group can be resolved before a config is given. The
        // empty part and the id gone match no group and stay out of the cache, while the text
        // still has them.
        _store.Store.SetString("portal", "g2,,gone,g1");

        var pool = new PlayerPrefsPortalPool("portal");
        Assert.Equal(0, pool.Count);

        pool.InitWithLevel(6, config);
        Assert.Equal(new[] { g2, g1 }, pool.Value);
        Assert.Equal("g2,,gone,g1", _store.Store.GetString("portal"));

        // Level 6 uses the row starting at 5, with g1 and g2; level 2 uses the row starting at 0,
        // so g2 leaves the cache although its id is still stored.
        pool.InitWithLevel(2, config);
        Assert.Equal(new[] { g1 }, pool.Value);

        // A write stores the ids of the cached groups and nothing else, so the unknown id
        // disappears from the text with the first change.
        pool.Add(g2);
        pool.Sort((a, b) => string.CompareOrdinal(b.GroupId, a.GroupId));
        Assert.Equal("g2,g1", _store.Store.GetString("portal"));
        pool.RemoveAt(0);
        Assert.Equal("g1", _store.Store.GetString("portal"));

        // A refresh empties the pool's list in place, so a held reference stays current but loses
        // its items. InitWithLevel has to run again before the pool is usable.
        List<PortalRewardsGroup> cached = pool.RealtimeValue;
        PlayerPrefsRefresher.Instance.RefreshAll();
        Assert.Same(cached, pool.RealtimeValue);
        Assert.Equal(0, pool.Count);

        // Clear writes although the cache is already empty, and that is what erases the stored g1.
        pool.Clear();
        Assert.Equal(string.Empty, _store.Store.GetString("portal"));
    }

    [Fact]
    public void Slot_kinds_follow_the_stored_form()
    {
        // The kind names the storage slot and not the C# type: flags and enumerations report Int,
        // while amounts, maps and reward records report String.
        Assert.Equal(PlayerPrefsBaseType.Int, new PlayerPrefsInt("1", 0).GetBaseType());
        Assert.Equal(PlayerPrefsBaseType.Int, new PlayerPrefsBool("2", false).GetBaseType());
        Assert.Equal(PlayerPrefsBaseType.Int, new PlayerPrefsEnum<Flavour>("3", Flavour.Mint).GetBaseType());
        Assert.Equal(PlayerPrefsBaseType.Float, new PlayerPrefsFloat("4", 0f).GetBaseType());
        Assert.Equal(PlayerPrefsBaseType.String, new PlayerPrefsLargeNumber("5").GetBaseType());
        Assert.Equal(PlayerPrefsBaseType.String, new PlayerPrefsDictionary<string, int>("6").GetBaseType());
        Assert.Equal(PlayerPrefsBaseType.String, new PlayerPrefsHudBonusRewardsCost("7").GetBaseType());
    }

    [Fact]
    public void Lists_of_items_without_a_converter_exist_while_empty()
    {
        // The lack of a converter for ushort shows when an item has to become text: construction
        // and saving an empty list succeed, and ForceSave throws once 3 is in the list.
        var history = new PlayerPrefsList<ushort>("h");
        Assert.Empty(history.Value);
        history.ForceSave();
        Assert.Equal(string.Empty, _store.Store.GetString("h"));
        history.RealtimeValue.Add(3);
        Assert.Throws<NotSupportedException>(history.ForceSave);
    }

    [Fact]
    public void Unsupported_declarations_throw_before_the_value_registers()
    {
        // Drops entries of values already collected before the count is taken. A constructor that
        // registered first and checked its arguments later would leave an extra entry behind.
        PlayerPrefsRefresher.Instance.RefreshAll();
        int registered = PlayerPrefsRefresher.Instance.RegistrationCount;

        Assert.Throws<ArgumentException>(() => new PlayerPrefsEnum<WideFlavour>("w", WideFlavour.Wide));
        Assert.Throws<ArgumentException>(() => new PlayerPrefsDictionary<string, int>("d", ":", ";;"));
        Assert.Throws<ArgumentException>(() => new PlayerPrefsDictionary<string, int>("d", string.Empty, ";"));

        Assert.Equal(registered, PlayerPrefsRefresher.Instance.RegistrationCount);
    }

    [Fact]
    public void Registry_entries_compare_by_key_alone()
    {
        var a = new PlayerPrefsValueInfo("Meta.CurrentLevel", PlayerPrefsBaseType.Int);
        var b = new PlayerPrefsValueInfo("Meta.CurrentLevel", PlayerPrefsBaseType.String);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals(new PlayerPrefsValueInfo("Meta.currentlevel", PlayerPrefsBaseType.Int)));
        // A bare null binds to the typed overload and the cast one to the object overload, so both
        // paths are checked.
        Assert.False(a.Equals(null));
        Assert.False(a.Equals((object?)null));
        // Equality demands the same runtime type. It is tried from both sides, because equality
        // has to be symmetric and a base class that accepted derived entries would break that.
        Assert.False(a.Equals((object)new DerivedInfo("Meta.CurrentLevel")));
        Assert.False(new DerivedInfo("Meta.CurrentLevel").Equals((object)a));
        Assert.False(a.Equals((object)"Meta.CurrentLevel"));
        Assert.Equal(0, new PlayerPrefsValueInfo(null!, PlayerPrefsBaseType.Int).GetHashCode());
        Assert.NotNull(typeof(PlayerPrefsBase).GetCustomAttributes(typeof(PlayerPrefsMarkerAttribute), false).SingleOrDefault());
    }

    [Fact]
    public void Values_never_save_or_flush_the_store()
    {
        // The counting store throws on Save and Flush.
        var list = new PlayerPrefsListStringBytes("x");
        list.Add("a");
        new PlayerPrefsDateTime("d").Value = DateTime.UtcNow;
        new PlayerPrefsLargeNumber("a").Value = new LargeNumber(5);
        Assert.Equal(3, _store.Writes);
    }

    private sealed class DerivedInfo : PlayerPrefsValueInfo
    {
        public DerivedInfo(string key)
            : base(key, PlayerPrefsBaseType.Int)
        {
        }
    }
}
