/*
 * Takes one example of each kind of stored preference through a full round trip. BuildCases lists
 * the examples, each with its expected kind and text and with typed delegates that create, change
 * and describe the value; Scalar wraps these into an untyped StoredFormCase. The theory receives a
 * case name, finds the case in Cases and runs its delegates against a store made for that test.
 * Rewrite then forces a second write, which is compared with the same expected text as the first.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.PlayerPrefsWrapper.Collections;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>
/// Every stored form, written by the values into a real SQLite file, checked in the closed file, read back after the
/// file was reopened, and written again unchanged by the value that read it.
/// </summary>
[Collection("Runtime")]
public sealed class StoredFormTests
{
    private const string Key = "Test.Value";

    // 2024-03-01 00:00:00 and 06:30:00 in ticks.
    private const long March1Ticks = 638448480000000000L;
    private const long March1At0630Ticks = 638448714000000000L;

    private static readonly DateTime UtcMarch1 = new(March1Ticks, DateTimeKind.Utc);
    private static readonly DateTime UnspecifiedMarch1 = new(March1Ticks, DateTimeKind.Unspecified);

    // 12:00 in UTC+05:30 is 06:30 UTC.
    private static readonly DateTime LocalNoonMarch1 = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Case names must be unique: a repeated one makes ToDictionary throw while the type is
    /// initialised, which fails the whole class. The delegates are only created here; they run
    /// later, inside a test that has its store and time zone ready.
    /// </summary>
    private static readonly Dictionary<string, StoredFormCase> Cases = BuildCases().ToDictionary(c => c.Name);

    /// <summary>
    /// The gap between the values lets the cases tell a stored number from a position: Berry must
    /// be stored as 7, not 1.
    /// </summary>
    private enum Flavour
    {
        Mint = 0,
        Berry = 7,
    }

    /// <summary>
    /// Hands out names instead of cases, because StoredFormCase is private and a public test method
    /// cannot take it as a parameter.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var names = new TheoryData<string>();
        foreach (string name in Cases.Keys)
        {
            names.Add(name);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Value_is_stored_in_its_exact_form_and_reads_back_after_a_reopen(string name)
    {
        StoredFormCase c = Cases[name];
        // The zone has to be in place before any value is written, since the expected text of the
        // local dates depends on the offset from UTC. Being declared first, it is also disposed
        // last, after the store.
        using var zone = new TestTimeZone();
        using var fixture = new SqliteStoreFixture();

        PlayerPrefsBase written = c.Write(Key);

        // A float array created over a missing key logs its missing block; that is not what this test is about.
        fixture.Log.Clear();
        Assert.Equal(c.Kind, fixture.Store.GetKind(Key));
        fixture.Reopen();
        // Closes the store again, so that the row is read while this test holds no open store on
        // the file.
        fixture.Store.Dispose();

        (long kind, long? i, double? f, string? s) = fixture.ReadRowFromFile(Key);
        Assert.Equal((long)c.Kind, kind);
        // Only the column that belongs to the kind is compared. If it is null, the formatted text
        // is null too and the comparison fails.
        switch (c.Kind)
        {
            case ValueKind.Int:
                Assert.Equal(c.Expected, i?.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ValueKind.Float:
                Assert.Equal(c.Expected, f?.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                Assert.Equal(c.Expected, s);
                break;
        }

        fixture.Reopen();
        // Read runs only the constructor, without the change, so the content must come from the
        // store. The int case passes a default of 5 here and still has to show -42.
        PlayerPrefsBase reread = c.Read(Key);
        // Descriptions are compared because the two objects are different instances, and lists or
        // arrays inside them would not be equal by reference.
        Assert.Equal(c.Describe(written), c.Describe(reread));
        Assert.Equal(c.Kind == ValueKind.String ? PlayerPrefsBaseType.String : c.Kind == ValueKind.Int ? PlayerPrefsBaseType.Int : PlayerPrefsBaseType.Float, reread.GetBaseType());

        // What this version reads, it writes back byte for byte.
        c.Rewrite(reread);
        // Rewrite deletes the key first, so a kind found here proves that the value was written
        // anew and not left over from the first write.
        Assert.Equal(c.Kind, fixture.Store.GetKind(Key));
        switch (c.Kind)
        {
            case ValueKind.Int:
                Assert.Equal(c.Expected, fixture.Store.GetInt(Key).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ValueKind.Float:
                // The float is widened before it is formatted, to match the double held in the
                // file. The order matters for values that are not exact in binary: 0.1f prints as
                // 0.1, but as a double it prints as 0.10000000149011612. The case uses 0.25, which
                // is exact either way.
                Assert.Equal(c.Expected, ((double)fixture.Store.GetFloat(Key)).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                Assert.Equal(c.Expected, fixture.Store.GetString(Key));
                break;
        }

        // The log was cleared after the first write, so this covers the reopening, the reading and
        // the rewriting.
        Assert.Empty(fixture.Log.Errors);
    }

    /// <summary>
    /// Each case names the exact text or number expected in the store, so a changed expectation
    /// here means that data already saved in the old form would no longer match. A case of a new
    /// value type also needs a branch in Rewrite.
    /// </summary>
    private static IEnumerable<StoredFormCase> BuildCases()
    {
        // Scalars.
        yield return Scalar("int", ValueKind.Int, "-42", k => new PlayerPrefsInt(k, 5), v => v.Value = -42, v => v.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return Scalar("bool true", ValueKind.Int, "1", k => new PlayerPrefsBool(k, false), v => v.Value = true, v => v.Value.ToString());
        // The default is the opposite of the stored value, so a read that fell back to the default
        // would be noticed.
        yield return Scalar("bool false", ValueKind.Int, "0", k => new PlayerPrefsBool(k, true), v => v.Value = false, v => v.Value.ToString());
        yield return Scalar("float", ValueKind.Float, "0.25", k => new PlayerPrefsFloat(k, 1f), v => v.Value = 0.25f, v => v.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        // The text contains the characters that lists and maps use as separators, and a plain text
        // must keep them as they are.
        yield return Scalar("text", ValueKind.String, "Grüße, #1:2;3@x", k => new PlayerPrefsString(k, string.Empty), v => v.Value = "Grüße, #1:2;3@x", v => v.Value);
        yield return Scalar("enum", ValueKind.Int, "7", k => new PlayerPrefsEnum<Flavour>(k, Flavour.Mint), v => v.Value = Flavour.Berry, v => v.Value.ToString());
        // An enum value without a name is still stored as its number, and its ToString gives "12"
        // both before and after the reopen.
        yield return Scalar("enum without a name", ValueKind.Int, "12", k => new PlayerPrefsEnum<Flavour>(k, Flavour.Mint), v => v.Value = (Flavour)12, v => v.Value.ToString());

        // Amounts: the invariant general form with at most 15 significant digits.
        foreach ((string text, double amount) in new[]
        {
            ("1500", 1500d), ("0.25", 0.25d), ("2.5E+16", 2.5e16), ("1E-05", 0.00001), ("0.0001", 0.0001),
            ("1234.5", 1234.5d), ("0.333333333333333", 1d / 3d), ("1E+16", 1e16), ("999999999999999", 999999999999999d),
            ("-7.5", -7.5d), ("1.23456789012346E+17", 123456789012345678d),
        })
        {
            // These two amounts lose digits when stored. One third is 0.3333333333333333 in memory
            // but 0.333333333333333 after reading, so their round-trip texts differ and the
            // describing delegate compares the stored form instead. The other amounts must come
            // back as exactly the same double.
            bool exact = text != "0.333333333333333" && text != "1.23456789012346E+17";
            yield return Scalar(
                "amount " + text,
                ValueKind.String,
                text,
                k => new PlayerPrefsLargeNumber(k),
                v => v.Value = new LargeNumber(amount),
                v => exact ? v.Value.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : v.Value.GetPlayerPrefsString());
        }

        // Packed dates: ticks in bits 0-61, bit 62 for UTC, bit 63 for local (as the UTC instant).
        yield return Scalar("date unspecified", ValueKind.String, March1Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), k => new PlayerPrefsDateTime(k), v => v.Value = UnspecifiedMarch1, v => DescribeDate(v.Value));
        // The UTC flag is added to the ticks: 4611686018427387904 + 638448480000000000 =
        // 5250134498427387904.
        yield return Scalar("date utc", ValueKind.String, "5250134498427387904", k => new PlayerPrefsDateTime(k), v => v.Value = UtcMarch1, v => DescribeDate(v.Value));
        // Noon becomes 06:30 UTC, which is 638448714000000000 ticks. With bit 63 set the number is
        // negative when read as signed: -9223372036854775808 + 638448714000000000 =
        // -8584923322854775808.
        yield return Scalar("date local", ValueKind.String, "-8584923322854775808", k => new PlayerPrefsDateTime(k), v => v.Value = LocalNoonMarch1, v => DescribeDate(v.Value));
        // The constructor gets a real date as its default on reading as well, so the stored "0"
        // must count as a present value and win over that default.
        yield return Scalar("date cleared", ValueKind.String, "0", k => new PlayerPrefsDateTime(k, UtcMarch1), v => v.Clear(), v => DescribeDate(v.Value));

        // Base64 blocks.
        yield return Scalar("bytes 1", ValueKind.String, "AQ==", k => new PlayerPrefsBytes(k), v => v.Value = new byte[] { 1 }, v => Convert.ToHexString(v.Value));
        // One, two and three bytes cover the three Base64 endings: two padding signs, one and
        // none.
        yield return Scalar("bytes 2", ValueKind.String, "AQI=", k => new PlayerPrefsBytes(k), v => v.Value = new byte[] { 1, 2 }, v => Convert.ToHexString(v.Value));
        yield return Scalar("bytes 3", ValueKind.String, "AQID", k => new PlayerPrefsBytes(k), v => v.Value = new byte[] { 1, 2, 3 }, v => Convert.ToHexString(v.Value));
        // An empty array does not become an empty text: eight characters with two padding signs
        // stand for four bytes, so the block is there even without elements.
        yield return Scalar("floats none", ValueKind.String, "AAAAAA==", k => new PlayerPrefsFloatArray(k), v => v.Value = new float[0], v => string.Join(";", v.Value));
        // Sixteen characters without padding are twelve bytes, which is four more than the two
        // floats need, the same four that the empty array takes.
        yield return Scalar("floats two", ValueKind.String, "AgAAAAAAgD8AACDA", k => new PlayerPrefsFloatArray(k), v => v.Value = new[] { 1f, -2.5f }, v => string.Join(";", v.Value));
        // The second text is outside ASCII, so its length in characters and its length in encoded
        // bytes differ.
        yield return Scalar("byte-encoded texts", ValueKind.String, "AgAAAAFhAsO8", k => new PlayerPrefsListStringBytes(k), v => { v.Add("a"); v.Add("ü"); }, v => string.Join("|", v.Value));
        // The count is described, not the joined text, because an empty list and a list holding
        // one empty text would both join to an empty string.
        yield return Scalar("byte-encoded empty list", ValueKind.String, "AAAAAA==", k => new PlayerPrefsListStringBytes(k), v => v.Value = new List<string>(), v => v.Value.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Lists and maps.
        yield return Scalar("text list", ValueKind.String, "a,b,,c", k => new PlayerPrefsListString(k), v => { v.Add("a"); v.Add("b"); v.Add(string.Empty); v.Add("c"); }, v => string.Join("|", v.Value));
        yield return Scalar("int list", ValueKind.String, "3,-1,0", k => new PlayerPrefsList<int>(k), v => v.Value = new List<int> { 3, -1, 0 }, v => string.Join("|", v.Value));
        // The empty entry in the middle must survive as a gap between two commas; a split that
        // drops empty parts would return two entries instead of three.
        yield return Scalar("string list", ValueKind.String, "x,,y", k => new PlayerPrefsList<string>(k), v => v.Value = new List<string> { "x", string.Empty, "y" }, v => string.Join("|", v.Value));
        // Each date keeps its own kind inside the list: UTC, local and the default date, which is
        // stored as 0.
        yield return Scalar("date list", ValueKind.String, "5250134498427387904,-8584923322854775808,0", k => new PlayerPrefsList<DateTime>(k), v => v.Value = new List<DateTime> { UtcMarch1, LocalNoonMarch1, default }, v => string.Join("|", v.Value.Select(DescribeDate)));
        yield return Scalar("hero levels", ValueKind.String, "knight:3;mage:1", k => new PlayerPrefsDictionary<string, int>(k, ":", ";"), v => v.Value = new Dictionary<string, int> { ["knight"] = 3, ["mage"] = 1 }, v => DescribeMap(v.Value));
        yield return Scalar("dated map", ValueKind.String, "offer:5250134498427387904", k => new PlayerPrefsDictionary<string, DateTime>(k, ":", ";"), v => v.Value = new Dictionary<string, DateTime> { ["offer"] = UtcMarch1 }, v => string.Join(";", v.Value.Select(p => p.Key + "=" + DescribeDate(p.Value))));
        // Without separators in the constructor, "#" stands between key and value and "," between
        // entries, unlike the ":" and ";" passed in the cases above.
        yield return Scalar("default separators", ValueKind.String, "1#x,2#y", k => new PlayerPrefsDictionary<int, string>(k), v => v.Value = new Dictionary<int, string> { [1] = "x", [2] = "y" }, v => DescribeMap(v.Value));
        // Counters start from zero when the key is missing: two increases take x to 2, and one
        // decrease takes y to -1.
        yield return Scalar("keyed counters", ValueKind.String, "x#2,y#-1", k => new PlayerPrefsKeyIntStrings(k), v => { v.IncreaseValue("x"); v.IncreaseValue("x"); v.DecreaseValue("y"); }, v => string.Join(",", v.Value.Select(e => e.Key + "=" + e.Value)));
        // The second entry leaves Value unset, so the default is written out as False and not left
        // blank.
        yield return Scalar("keyed flags", ValueKind.String, "x#True,y#False", k => new PlayerPrefsKeyBoolStrings(k), v => { v.Add(new KeyBoolData { Key = "x", Value = true }); v.Add(new KeyBoolData { Key = "y" }); }, v => string.Join(",", v.Value.Select(e => e.Key + "=" + e.Value)));
        yield return Scalar("keyed dates", ValueKind.String, "x#-8584923322854775808,y#0", k => new PlayerPrefsKeyDateTimeStrings(k), v => { v.Add(new KeyDateTimeData { Key = "x", Value = LocalNoonMarch1 }); v.Add(new KeyDateTimeData { Key = "y" }); }, v => string.Join(",", v.Value.Select(e => e.Key + "=" + DescribeDate(e.Value))));

        // Reward-pool records.
        yield return Scalar("reward weights", ValueKind.String, "r1#10,r2#4", k => new PlayerPrefsHudBonusRewardsWeight(k), v => { v.Init("r1", 10); v.Init("r2", 4); }, v => string.Join(",", v.Value.Select(e => e.Id + "=" + e.Weight)));
        // Cooldowns are stored in whole Unix seconds, not in packed ticks. The 2040 date gives
        // 2208988800, which is above the largest 32-bit signed number, 2147483647; local noon
        // gives 1709274600, the instant 06:30 UTC. Describing through universal time makes the
        // written local date and the one read back comparable.
        yield return Scalar("reward cooldowns", ValueKind.String, "r1#2208988800,r2#1709274600", k => new PlayerPrefsHudBonusRewardsCooldown(k), v => { v.Add("r1", new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc)); v.Add("r2", LocalNoonMarch1); }, v => string.Join(",", v.Value.Select(e => e.Id + "=" + DescribeDate(e.DateTime.ToUniversalTime()))));
        yield return Scalar("reward costs", ValueKind.String, "r1#250,r2#0", k => new PlayerPrefsHudBonusRewardsCost(k), v => { v.Add("r1", 250); v.Add("r2", 0); }, v => string.Join(",", v.Value.Select(e => e.Id + "=" + e.Cost)));
        // The enum is stored by number, so renumbering SourceType would change the meaning of
        // saved data.
        yield return Scalar("reward ways of paying", ValueKind.String, "r1#2,r2#5", k => new PlayerPrefsHudBonusRewardsSourceType(k), v => { v.Add("r1", SourceType.Ads); v.Add("r2", SourceType.IAP); }, v => string.Join(",", v.Value.Select(e => e.Id + "=" + e.SourceType)));
        // Ids are joined with "@" within an entry. Clearing the ids of Free keeps its entry, which
        // is why the text ends in "1#" with nothing after it.
        yield return Scalar("offered ids", ValueKind.String, "2#r1@r3,1#", k => new PlayerPrefsHudBonusSourceTypePrevId(k), v => { v.AddRewardId(SourceType.Ads, "r1"); v.AddRewardId(SourceType.Ads, "r3"); v.AddRewardId(SourceType.Free, "r2"); v.ClearPrevIds(v.GetHudBonusSourceTypePrevIdData(SourceType.Free)!); }, v => string.Join(",", v.Value.Select(e => e.SourceType + "=" + string.Join("@", e.PrevIds))));
        // The order and the repeated Free are both part of the value, so the queue must not be
        // sorted or reduced to distinct entries.
        yield return Scalar("ways of paying queue", ValueKind.String, "1,3,2,1", k => new PlayerPrefsSourceTypePool(k), v => v.Add(new[] { SourceType.Free, SourceType.SoftCurrency, SourceType.Ads, SourceType.Free }), v => string.Join(",", v.Value));

        // Built once and shared by the delegates of the portal case, because the stored text holds
        // only group ids and the groups themselves come from this configuration.
        var portal = new PortalConfig(new PortalConfigData
        {
            RewardsByLevels =
            {
                new PortalRewardByLevelData { StartLevel = 1, RewardsGroups = { new PortalRewardsGroup { GroupId = "g1" }, new PortalRewardsGroup { GroupId = "g2" } } },
            },
        });
        // The groups are added in reverse, so "g2,g1" shows that the order of adding is stored and
        // not the order in the configuration.
        yield return Scalar(
            "portal pool",
            ValueKind.String,
            "g2,g1",
            k => new PlayerPrefsPortalPool(k),
            v => { v.Add(portal.RewardsByLevels[0].RewardsGroups[1]); v.Add(portal.RewardsByLevels[0].RewardsGroups[0]); },
            v =>
            {
                // Links the pool to the configuration before Value is read; level 3 is served by
                // the entry that starts at level 1. The test describes the reread pool before it
                // rewrites it, so the pool has been through this call when Rewrite copies its
                // groups.
                v.InitWithLevel(3, portal);
                return string.Join(",", v.Value.Select(g => g.GroupId));
            });
    }

    /// <summary>
    /// The kind is part of the text because DateTime equality compares ticks alone: the UTC and the
    /// unspecified March 1 would count as equal.
    /// </summary>
    private static string DescribeDate(DateTime date) => date.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + date.Kind;

    /// <summary>
    /// Sorts by key because a Dictionary promises no order of enumeration, and a different order
    /// must not look like a different value.
    /// </summary>
    private static string DescribeMap<TK, TV>(Dictionary<TK, TV> map)
        where TK : notnull =>
        string.Join(";", map.OrderBy(p => p.Key!.ToString(), StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));

    /// <summary>
    /// Builds a case from delegates typed to one value class. Write creates the value and applies
    /// the change, while Read only creates it, so both use the same constructor arguments. The cast
    /// in the describing delegate holds because it is given only objects made by the same case.
    /// </summary>
    private static StoredFormCase Scalar<TValue>(string name, ValueKind kind, string expected, Func<string, TValue> create, Action<TValue> change, Func<TValue, string> describe)
        where TValue : PlayerPrefsBase
    {
        return new StoredFormCase(
            name,
            kind,
            expected,
            key =>
            {
                TValue value = create(key);
                change(value);
                return value;
            },
            key => create(key),
            value => describe((TValue)value),
            value => Rewrite(value));
    }

    /// <summary>
    /// Deletes the key and then makes the value save itself, so the store can match the expected
    /// text only if the complete form was written. The branch is chosen by runtime type, from top
    /// to bottom.
    /// </summary>
    private static void Rewrite(PlayerPrefsBase value)
    {
        // A changing assignment of an equal copy writes the whole stored form again.
        switch (value)
        {
            // Goes one up and back, for example -42, -41, -42, so that both assignments really
            // change the value.
            case PlayerPrefsInt v: PlayerPrefs.DeleteKey(v.Key); v.Value = v.Value + 1; v.Value = v.Value - 1; break;
            case PlayerPrefsBool v: PlayerPrefs.DeleteKey(v.Key); v.Value = !v.Value; v.Value = !v.Value; break;
            // The old value is kept and assigned again, because adding 1 and subtracting it could
            // lose digits of a float.
            case PlayerPrefsFloat v: PlayerPrefs.DeleteKey(v.Key); float f = v.Value; v.Value = f + 1f; v.Value = f; break;
            case PlayerPrefsString v: PlayerPrefs.DeleteKey(v.Key); string s = v.Value; v.Value = s + "!"; v.Value = s; break;
            case PlayerPrefsEnum<Flavour> v: PlayerPrefs.DeleteKey(v.Key); Flavour e = v.Value; v.Value = e + 1; v.Value = e; break;
            // Doubling and adding 1 changes small and large amounts alike. Adding 1 alone would
            // leave 123456789012345678 as the same double, and doubling alone would leave zero
            // unchanged.
            case PlayerPrefsLargeNumber v: PlayerPrefs.DeleteKey(v.Key); LargeNumber n = v.Value; v.Value = n * 2 + new LargeNumber(1d); v.Value = n; break;
            case PlayerPrefsDateTime v: PlayerPrefs.DeleteKey(v.Key); DateTime d = v.Value; v.Value = d.AddTicks(1); v.Value = d; break;
            // The clone has equal content but is a new array, so this is an assignment of a
            // different reference.
            case PlayerPrefsBytes v: PlayerPrefs.DeleteKey(v.Key); v.Value = (byte[])v.Value.Clone(); break;
            case PlayerPrefsFloatArray v: PlayerPrefs.DeleteKey(v.Key); v.Value = (float[])v.Value.Clone(); break;
            // Matches by the generic base type, so it takes the text lists, which have no branch
            // of their own here: PlayerPrefsListString, PlayerPrefsListStringBytes and
            // PlayerPrefsList<string>.
            case PlayerPrefsValue<List<string>> v: PlayerPrefs.DeleteKey(v.Key); v.Value = new List<string>(v.Value); break;
            // ForceSave writes the current content without any assignment, so no changed copy is
            // needed in this and the next four branches.
            case PlayerPrefsList<int> v: PlayerPrefs.DeleteKey(v.Key); v.ForceSave(); break;
            case PlayerPrefsList<DateTime> v: PlayerPrefs.DeleteKey(v.Key); v.ForceSave(); break;
            case PlayerPrefsDictionary<string, int> v: PlayerPrefs.DeleteKey(v.Key); v.ForceSave(); break;
            case PlayerPrefsDictionary<string, DateTime> v: PlayerPrefs.DeleteKey(v.Key); v.ForceSave(); break;
            case PlayerPrefsDictionary<int, string> v: PlayerPrefs.DeleteKey(v.Key); v.ForceSave(); break;
            case PlayerPrefsKeyIntStrings v: PlayerPrefs.DeleteKey(v.Key); v.Value = new List<KeyIntData>(v.Value); break;
            case PlayerPrefsKeyBoolStrings v: PlayerPrefs.DeleteKey(v.Key); v.Value = new List<KeyBoolData>(v.Value); break;
            case PlayerPrefsKeyDateTimeStrings v: PlayerPrefs.DeleteKey(v.Key); v.Value = new List<KeyDateTimeData>(v.Value); break;
            case PlayerPrefsHudBonusRewardsWeight v: PlayerPrefs.DeleteKey(v.Key); v.Value = v.Value.ToList(); break;
            case PlayerPrefsHudBonusRewardsCooldown v: PlayerPrefs.DeleteKey(v.Key); v.Value = v.Value.ToList(); break;
            case PlayerPrefsHudBonusRewardsCost v: PlayerPrefs.DeleteKey(v.Key); v.Value = v.Value.ToList(); break;
            case PlayerPrefsHudBonusRewardsSourceType v: PlayerPrefs.DeleteKey(v.Key); v.Value = v.Value.ToList(); break;
            case PlayerPrefsHudBonusSourceTypePrevId v: PlayerPrefs.DeleteKey(v.Key); v.Value = v.Value.ToList(); break;
            case PlayerPrefsSourceTypePool v: PlayerPrefs.DeleteKey(v.Key); v.Value = v.Value.ToList(); break;
            case PlayerPrefsPortalPool v: PlayerPrefs.DeleteKey(v.Key); v.Value = v.Value.ToList(); break;
            // A case whose type has no branch fails loudly here, since skipping the rewrite would
            // leave the old row in place and let the final checks pass.
            default: throw new InvalidOperationException("No rewrite for " + value.GetType().Name);
        }
    }

    /// <summary>
    /// Expected is text for all kinds; numbers are formatted in the invariant culture before they
    /// are compared with it. The delegates take the untyped base class so that cases of different
    /// value types fit into one dictionary.
    /// </summary>
    private sealed record StoredFormCase(
        string Name,
        ValueKind Kind,
        string Expected,
        Func<string, PlayerPrefsBase> Write,
        Func<string, PlayerPrefsBase> Read,
        Func<PlayerPrefsBase, string> Describe,
        Action<PlayerPrefsBase> Rewrite);
}
