/*
 * Stores damaged text in an in-memory store, constructs a typed value over its key, then checks
 * what was read and logged and, in several cases, that the text is still there. The read happens
 * during construction, so the text must be in place first. Amounts, dates and float arrays fall
 * back as a whole, while text collections drop the bad entries and keep the readable ones around
 * them. The cases over collections, arrays and byte blocks use AssertOneErrorPerKey, which ties
 * the whole log to the keys under test.
 */
using System.Buffers.Binary;
using Client.Scripts.Korvath;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.PlayerPrefsWrapper.Collections;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>
/// Damaged stored text (an edited database, a received cloud copy): each value reads what it can, logs one error per
/// key, and writes nothing, so the stored text survives until the player's next change.
/// </summary>
[Collection("Runtime")]
public sealed class PersistentValueFaultTests : IDisposable
{
    // One tick past the last tick of 9999-12-31.
    private const long BeyondCalendarTicks = 3155378976000000000L;
    /// <summary>
    /// Packed the way DateTime.ToBinary does it: bit 62 marks UTC and the low 62 bits hold the
    /// ticks. 5250134498427387904 - 2^62 = 638448480000000000 ticks, midnight on 2024-03-01.
    /// </summary>
    private const string UtcMarch1 = "5250134498427387904";

    private readonly MemoryStoreFixture _store = new();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// The same out-of-range tick count under each packed kind: no flag for unspecified, bit 62 for
    /// UTC, bit 63 for local. The last needs unchecked because setting bit 63 makes the signed
    /// value negative.
    /// </summary>
    public static TheoryData<string> DatesOutsideTheCalendar() => new()
    {
        BeyondCalendarTicks.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ((1L << 62) | BeyondCalendarTicks).ToString(System.Globalization.CultureInfo.InvariantCulture),
        unchecked((long)(0x8000000000000000UL | (ulong)BeyondCalendarTicks)).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    [Theory]
    [InlineData("abc")]
    [InlineData("12,5e")]
    [InlineData("1.5.2")]
    public void An_unreadable_amount_reads_zero_logs_the_key_and_keeps_the_text(string stored)
    {
        _store.Store.SetString("Meta.Hammers", stored);
        // Sampled after the text is stored, so that seeding the store cannot count against the
        // value.
        int before = _store.Writes;

        var amount = new PlayerPrefsLargeNumber("Meta.Hammers");

        Assert.Equal(LargeNumber.Zero, amount.Value);
        Assert.Equal(new[] { "PlayerPrefsLargeNumber.Refresh: unreadable amount for Meta.Hammers" }, _store.Log.Errors);
        Assert.Equal(before, _store.Writes);
        Assert.Equal(stored, _store.Store.GetString("Meta.Hammers"));
    }

    [Theory]
    [MemberData(nameof(DatesOutsideTheCalendar))]
    public void A_packed_date_outside_the_calendar_reads_the_default_and_logs_the_key(string stored)
    {
        using var zone = new TestTimeZone();
        var fallback = new DateTime(2021, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        _store.Store.SetString("Meta.LastVisit", stored);

        var date = new PlayerPrefsDateTime("Meta.LastVisit", fallback);

        Assert.Equal(fallback, date.Value);
        Assert.Contains(_store.Log.Errors, e => e.Contains("Meta.LastVisit", StringComparison.Ordinal));
        Assert.Equal(stored, _store.Store.GetString("Meta.LastVisit"));
    }

    [Fact]
    public void Dates_outside_the_calendar_are_skipped_inside_lists_maps_and_keyed_entries()
    {
        string beyond = BeyondCalendarTicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Zero is a legal packed date, tick 0 with unspecified kind, so two of the three items
        // survive and their kinds show which ones.
        _store.Store.SetString("list", UtcMarch1 + "," + beyond + ",0");
        _store.Store.SetString("map", "a:" + beyond + ";b:" + UtcMarch1);
        _store.Store.SetString("keyed", "a#" + UtcMarch1 + ",b#" + beyond + ",c#x");

        var list = new PlayerPrefsList<DateTime>("list");
        var map = new PlayerPrefsDictionary<string, DateTime>("map", ":", ";");
        var keyed = new PlayerPrefsKeyDateTimeStrings("keyed");

        Assert.Equal(new[] { DateTimeKind.Utc, DateTimeKind.Unspecified }, list.Value.Select(d => d.Kind));
        Assert.Equal(new[] { "b" }, map.Value.Keys);
        Assert.Equal(new[] { "a" }, keyed.Value.Select(e => e.Key));
        AssertOneErrorPerKey("list", "map", "keyed");
    }

    [Fact]
    public void Cooldowns_outside_the_calendar_are_skipped()
    {
        // The numbers are seconds since 1970. r3 is one second before the start of year 1
        // (-62135596800) and is dropped; r4 is the last second of year 9999 and is kept. r1 lies
        // far past the upper edge.
        _store.Store.SetString("cooldowns", "r1#99999999999999,r2#100,r3#-62135596801,r4#253402300799");
        var cooldowns = new PlayerPrefsHudBonusRewardsCooldown("cooldowns");
        Assert.Equal(new[] { "r2", "r4" }, cooldowns.Value.Select(e => e.Id));
        Assert.Equal(new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Utc), cooldowns.Value[1].DateTime);
        AssertOneErrorPerKey("cooldowns");
    }

    [Fact]
    public void Malformed_entries_are_skipped_with_one_error_per_key_and_the_others_kept()
    {
        // The damage varies: a missing separator, a value that does not parse, an empty part.
        // Several texts hold two bad entries, so a single log line for them proves that errors are
        // gathered per key and not per entry.
        var texts = new Dictionary<string, string>
        {
            ["ints"] = "1,x,,3",
            ["map"] = "a:1;b;c:x;d:4;:5",
            ["counters"] = "x#1,y,z#q,w#3",
            ["flags"] = "x#True,y#yes,z#false",
            ["weights"] = "r1#10,r2,r3#x,r4#4",
            ["costs"] = "r1#x,r2#5",
            ["ways"] = "r1#2,r2#Ads",
            ["offered"] = "x#r1,2#r2@r3",
            ["queue"] = "1,Ads,3",
        };
        foreach ((string key, string text) in texts)
        {
            _store.Store.SetString(key, text);
        }

        int before = _store.Writes;

        Assert.Equal(new[] { 1, 3 }, new PlayerPrefsList<int>("ints").Value);
        // b has no separator and c:x no number, so both go, but :5 is readable: its key is the
        // empty string.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["d"] = 4, [string.Empty] = 5 }, new PlayerPrefsDictionary<string, int>("map", ":", ";").Value);
        Assert.Equal(new[] { "x=1", "w=3" }, new PlayerPrefsKeyIntStrings("counters").Value.Select(e => e.Key + "=" + e.Value));
        Assert.Equal(new[] { "x=True", "z=False" }, new PlayerPrefsKeyBoolStrings("flags").Value.Select(e => e.Key + "=" + e.Value));
        Assert.Equal(new[] { "r1=10", "r4=4" }, new PlayerPrefsHudBonusRewardsWeight("weights").Value.Select(e => e.Id + "=" + e.Weight));
        Assert.Equal(new[] { "r2" }, new PlayerPrefsHudBonusRewardsCost("costs").Value.Select(e => e.Id));
        // r2#Ads is dropped although Ads names a member, because the stored form is the number.
        Assert.Equal(new[] { "r1" }, new PlayerPrefsHudBonusRewardsSourceType("ways").Value.Select(e => e.Id));
        Assert.Equal(new[] { SourceType.Ads }, new PlayerPrefsHudBonusSourceTypePrevId("offered").Value.Select(e => e.SourceType));
        Assert.Equal(new[] { SourceType.Free, SourceType.SoftCurrency }, new PlayerPrefsSourceTypePool("queue").Value);

        AssertOneErrorPerKey(texts.Keys.ToArray());
        Assert.Equal(before, _store.Writes);
        foreach ((string key, string text) in texts)
        {
            Assert.Equal(text, _store.Store.GetString(key));
        }
    }

    /// <summary>
    /// The 12-byte block holds the count and room for two floats. A count of 3 needs 16 bytes, 1
    /// &lt;&lt; 20 would ask for 4 MiB, and int.MaxValue * 4 wraps to -4 in 32-bit arithmetic, so
    /// the count must be checked against the block's length before an array is made.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(1 << 20)]
    [InlineData(3)]
    public void A_float_count_beyond_the_block_reads_empty_without_allocating_it(int count)
    {
        var block = new byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(block, count);
        _store.Store.SetString("floats", Convert.ToBase64String(block));

        // Counting per thread keeps other threads' allocations out. The 64 KiB limit leaves room
        // for decoding and logging but not for a 4 MiB array.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var floats = new PlayerPrefsFloatArray("floats");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Empty(floats.Value);
        Assert.True(allocated < 64 * 1024, "allocated " + allocated + " bytes");
        AssertOneErrorPerKey("floats");
    }

    [Fact]
    public void A_negative_float_count_reads_empty()
    {
        // Count -1 followed by the bytes of 1.0f: a readable float behind a bad count is not used.
        _store.Store.SetString("floats", Convert.ToBase64String(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0x80, 0x3F }));
        Assert.Empty(new PlayerPrefsFloatArray("floats").Value);
        AssertOneErrorPerKey("floats");
    }

    /// <summary>
    /// An item is its length in 7-bit groups, then its UTF-8 bytes. After a good "a" come, in turn,
    /// the block's end although the count promises more, a length of 5 with one byte left, and a
    /// length that still continues after five groups, too long for a 32-bit number. A negative
    /// count stops the read before the first item.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, new byte[] { 1, 0x61 }, new[] { "a" })]
    [InlineData(2, new byte[] { 1, 0x61, 5, 0x62 }, new[] { "a" })]
    [InlineData(2, new byte[] { 1, 0x61, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, new[] { "a" })]
    [InlineData(-1, new byte[] { 1, 0x61 }, new string[0])]
    public void A_damaged_byte_encoded_list_keeps_the_items_before_the_damage(int count, byte[] items, string[] expected)
    {
        var block = new byte[4 + items.Length];
        BinaryPrimitives.WriteInt32LittleEndian(block, count);
        items.CopyTo(block, 4);
        _store.Store.SetString("purchases", Convert.ToBase64String(block));

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var list = new PlayerPrefsListStringBytes("purchases");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Equal(expected, list.Value);
        Assert.True(allocated < 64 * 1024, "allocated " + allocated + " bytes");
        AssertOneErrorPerKey("purchases");
    }

    [Fact]
    public void Text_that_is_not_base64_is_logged_and_reads_empty()
    {
        // Four characters make a full base64 group, so the failure lies in the alphabet and is
        // logged, unlike text shorter than one group.
        _store.Store.SetString("bytes", "@@@@");
        _store.Store.SetString("purchases", "@@@@");
        Assert.Empty(new PlayerPrefsBytes("bytes").Value);
        Assert.Empty(new PlayerPrefsListStringBytes("purchases").Value);
        AssertOneErrorPerKey("bytes", "purchases");
    }

    /// <summary>
    /// Expects one error for each of the distinct keys passed in and none besides: the loop matches
    /// the keys, and the final count catches errors for keys that were not listed.
    /// </summary>
    private void AssertOneErrorPerKey(params string[] keys)
    {
        string[] errors = _store.Log.Errors.ToArray();
        foreach (string key in keys)
        {
            // The key must end the message or be followed by a colon, so a key that is the start
            // of a longer one does not match the longer one's error.
            Assert.Single(errors, e => e.EndsWith(" for " + key, StringComparison.Ordinal) || e.Contains(" for " + key + ":", StringComparison.Ordinal));
        }

        Assert.Equal(keys.Length, errors.Length);
    }
}
