/*
 * Exercises the cloud copy of a player's progress: its JSON text form, collecting it from the
 * device, applying it back, and the header rules that compare two copies. Collecting reads the
 * registered preference keys, live battle values and the battle save file; applying goes the other
 * way and either replaces all of it or refuses and changes nothing. Parsing and applying are
 * separate gates, so a text may parse into a copy that is still refused. PlayerPrefs, Data and the
 * save file are static state, so a test that touches them creates its CloudWorld first and
 * disposes it at the end.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Halvorn.Game.Tests.Persistence.Cloud;

[Collection("Runtime")]
public sealed class CloudSaveDataTests
{
    // The largest save the battle save reader reads completely: one root record (the perks) holding one perk id that
    // fills the buffer (a count, an index, the perk count, a three-byte length and the id's bytes).
    private static byte[] LargestSave()
    {
        // Three four-byte integers take 12 bytes and the length prefix takes 3, so the id gets
        // everything from offset 15 on.
        int idBytes = CloudSaveDataLoader.SaveBufferSize - 12 - 3;
        // A 7-bit encoded length carries seven bits per byte, so only 16384 to 2097151 take
        // exactly three. If the buffer size left that range, the prefix would change width and the
        // offsets here would be wrong.
        Assert.InRange(idBytes, 1 << 14, (1 << 21) - 1);
        byte[] save = new byte[CloudSaveDataLoader.SaveBufferSize];
        // The stream wraps the array itself, so the writes land in the returned buffer and cannot
        // grow it.
        using var writer = new BinaryWriter(new MemoryStream(save), Client.Scripts.Korvath.Save.SavePrimitives.Utf8);
        writer.Write(1);
        writer.Write(1);
        writer.Write(1);
        writer.Write7BitEncodedInt(idBytes);
        save.AsSpan(15).Fill((byte)'p');
        return save;
    }

    [Fact]
    public void SerializeIsCompactInFieldAndRegistryOrderWithFloatsWithAPointAndNullTexts()
    {
        var data = new CloudSaveData
        {
            Header = new CloudSaveHeader { CurrentLevel = 7, MoneyCount = "12.5", HammersCount = null, CrystalsCount = 40, SaveTimestamp = 638000000000000000, DeviceId = "dev-a" },
            LevelSaveData = null,
        };
        // A new copy starts with an empty preference map, so entries can be added without
        // assigning one.
        data.PlayerPrefs!["Meta.CurrentLevel"] = 7;
        data.PlayerPrefs["Meta.CurrentBankTime"] = 3f;
        // A text that looks like a date is chosen on purpose: it must come back as the same
        // string, not be turned into a date value.
        data.PlayerPrefs["Meta.LastApplicationVersion"] = "2024-01-31T10:00:00Z";

        string json = data.Serialize();

        Assert.Equal(
            "{\"Header\":{\"CurrentLevel\":7,\"MoneyCount\":\"12.5\",\"HammersCount\":null,\"CrystalsCount\":40,\"SaveTimestamp\":638000000000000000,\"DeviceId\":\"dev-a\"},"
            + "\"PlayerPrefs\":{\"Meta.CurrentLevel\":7,\"Meta.CurrentBankTime\":3.0,\"Meta.LastApplicationVersion\":\"2024-01-31T10:00:00Z\"},\"LevelSaveData\":null}",
            json);

        var back = new CloudSaveData(json);
        Assert.Null(back.Header.HammersCount);
        Assert.Null(back.LevelSaveData);
        Assert.Equal(638000000000000000, back.Header.SaveTimestamp);
        // Parsing widens numbers: the int 7 returns as a long and the float 3 as a double. Code
        // that applies a parsed copy therefore has to convert to the type of each key.
        Assert.Equal(new object?[] { 7L, 3.0, "2024-01-31T10:00:00Z" }, back.PlayerPrefs!.Values.ToArray());
        Assert.Equal(json, back.Serialize());
    }

    [Fact]
    public void ParsingKeepsDefaultsForAbsentMembersAndIgnoresUnknownOnes()
    {
        // Unknown members sit both at the root, with a nested value that has to be skipped whole,
        // and inside the header, where the known level beside it must still be read.
        var data = new CloudSaveData("{\"Extra\":{\"a\":[1,2]},\"Header\":{\"CurrentLevel\":3,\"Future\":true}}");

        Assert.Equal(3, data.Header.CurrentLevel);
        Assert.Null(data.Header.DeviceId);
        Assert.Empty(data.PlayerPrefs!);
        Assert.Equal(string.Empty, data.LevelSaveData);
    }

    /// <summary>
    /// The numeric cases are one past int.MaxValue and a quoted number, which is not coerced to an
    /// int. The others break the shape: a root that is no object, a preference that is a list, a
    /// save that is no text, and extra text after a complete object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"Header\":{\"CurrentLevel\":2147483648}}")]
    [InlineData("{\"Header\":{\"CrystalsCount\":\"5\"}}")]
    [InlineData("{\"PlayerPrefs\":{\"a\":[1]}}")]
    [InlineData("{\"LevelSaveData\":5}")]
    [InlineData("{\"Header\":{}} trailing")]
    public void TextsThatAreNoCopyAreRefusedWithoutAThrow(string text)
    {
        using var world = new CloudWorld();

        Assert.False(CloudSaveData.TryParse(text, out CloudSaveData? data));
        Assert.Null(data);
    }

    [Fact]
    public void CollectTakesRegisteredKeysPresentTheSaveFileAndZeroGoldBeforeTheBattle()
    {
        using var world = new CloudWorld();
        PlayerPrefs.SetInt("Meta.CurrentLevel", 9);
        PlayerPrefs.SetFloat("Meta.CurrentBankTime", 2.5f);
        PlayerPrefs.SetString("Not.Registered", "x");
        // A registered key without a stored value must be left out of the copy, not written with a
        // default.
        PlayerPrefs.DeleteKey("Meta.CrystalsCount");
        // SetInt writes to the store directly, so the wrapped value has to reread it before the
        // header can report level 9.
        Data.Meta.CurrentLevel.Refresh();
        // The amount is set while the battle has not started, so the first collection must still
        // report "0"; the same 500 appears once GameStarted is true.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(500);

        CloudSaveData before = CloudSaveDataLoader.CollectCloudSaveData();
        Assert.Equal("0", before.Header.MoneyCount);
        Assert.Equal(string.Empty, before.LevelSaveData);
        Assert.Equal(9, before.Header.CurrentLevel);
        Assert.Equal(world.Manager.DeviceId, before.Header.DeviceId);
        Assert.Equal(world.Clock.Now.Ticks, before.Header.SaveTimestamp);
        Assert.False(before.PlayerPrefs!.ContainsKey("Not.Registered"));
        Assert.False(before.PlayerPrefs.ContainsKey("Meta.CrystalsCount"));
        // A collected value is still a boxed float here; only a trip through the JSON text makes
        // it a double.
        Assert.Equal(2.5f, before.PlayerPrefs["Meta.CurrentBankTime"]);
        string[] registryOrder = Data.PlayerPrefsData.Infos.Select(i => i.Key).Where(before.PlayerPrefs.ContainsKey).ToArray();
        Assert.Equal(registryOrder, before.PlayerPrefs.Keys.ToArray());

        // A file of exactly the buffer size checks the upper limit, where a short read would lose
        // the tail. The fixed seed keeps the bytes the same on every run, and they are collected
        // without having to form a readable save.
        byte[] full = new byte[CloudSaveDataLoader.SaveBufferSize];
        new Random(3).NextBytes(full);
        File.WriteAllBytes(SaveLoadService.GetSavePath(), full);
        Data.Battle.Empty.GameStarted.Value = true;

        CloudSaveData during = CloudSaveDataLoader.CollectCloudSaveData();
        Assert.Equal("500", during.Header.MoneyCount);
        Assert.Equal(full, Convert.FromBase64String(during.LevelSaveData!));
    }

    [Fact]
    public void ApplyWritesTheSaveAndReplacesEveryRegisteredKeyAndRefreshesTheValues()
    {
        using var world = new CloudWorld();
        // This registered key is missing from the copy, so applying must delete it and bring its
        // wrapped value back to 0 rather than keep 77.
        PlayerPrefs.SetInt("Meta.CrystalsCount", 77);
        PlayerPrefs.SetString("Not.Registered", "kept");
        File.WriteAllBytes(SaveLoadService.GetSavePath(), [1, 2, 3]);
        byte[] save = LargestSave();
        var copy = new CloudSaveData { LevelSaveData = Convert.ToBase64String(save) };
        copy.PlayerPrefs!["Meta.CurrentLevel"] = 12L;
        // A whole number is accepted for a float key, as 4L becomes 4f, while the refused copies
        // show that a decimal is not accepted for an int key.
        copy.PlayerPrefs["Meta.CurrentBankTime"] = 4L;
        copy.PlayerPrefs["Settings.MusicEnabled"] = 0L;
        copy.PlayerPrefs["Some.NewerKey"] = "ignored";
        // Going through the text gives the values the types a downloaded copy has.
        var parsed = new CloudSaveData(copy.Serialize());

        Assert.True(CloudSaveDataLoader.ApplyCloudSave(parsed));

        Assert.Equal(save, File.ReadAllBytes(SaveLoadService.GetSavePath()));
        Assert.False(File.Exists(SaveLoadService.GetSavePath() + ".tmp"));
        Assert.Equal(12, Data.Meta.CurrentLevel.Value);
        Assert.False(Data.Settings.MusicEnabled.Value);
        Assert.Equal(4f, PlayerPrefs.GetFloat("Meta.CurrentBankTime"));
        Assert.False(PlayerPrefs.HasKey("Meta.CrystalsCount"));
        Assert.Equal(0, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.False(PlayerPrefs.HasKey("Some.NewerKey"));
        Assert.Equal("kept", PlayerPrefs.GetString("Not.Registered"));
        // Applying clears this flag on success; a refused copy leaves it set, as the refusal test
        // checks.
        Assert.False(Data.Battle.Empty.DeleteSaveOnSceneChange);

        // A copy without a battle save leaves the device without one.
        Assert.True(CloudSaveDataLoader.ApplyCloudSave(new CloudSaveData()));
        Assert.False(File.Exists(SaveLoadService.GetSavePath()));
    }

    /// <summary>
    /// Each text parses, so the refusal has to come from applying. 4294967296 is 2^32, which an
    /// unchecked cast would turn into 0; 1e300 exceeds the float range; 3155378976000000000 is one
    /// tick past DateTime.MaxValue. The oversized save is one byte longer than the buffer, and the
    /// last one holds a count of 1 and an index of 9 with nothing after them.
    /// </summary>
    public static TheoryData<string, string> RefusedCopies => new()
    {
        { "int out of range", "{\"Header\":{},\"PlayerPrefs\":{\"Meta.CurrentLevel\":4294967296},\"LevelSaveData\":\"\"}" },
        { "text for an int", "{\"Header\":{},\"PlayerPrefs\":{\"Meta.CurrentLevel\":\"5\"},\"LevelSaveData\":\"\"}" },
        { "decimal for an int", "{\"Header\":{},\"PlayerPrefs\":{\"Meta.CurrentLevel\":5.5},\"LevelSaveData\":\"\"}" },
        { "null value", "{\"Header\":{},\"PlayerPrefs\":{\"Meta.CurrentLevel\":null},\"LevelSaveData\":\"\"}" },
        { "float too large", "{\"Header\":{},\"PlayerPrefs\":{\"Meta.CurrentBankTime\":1e300},\"LevelSaveData\":\"\"}" },
        { "number for a text", "{\"Header\":{},\"PlayerPrefs\":{\"Meta.HammersCount\":5},\"LevelSaveData\":\"\"}" },
        { "no preferences", "{\"Header\":{},\"PlayerPrefs\":null,\"LevelSaveData\":\"\"}" },
        { "negative timestamp", "{\"Header\":{\"SaveTimestamp\":-1},\"PlayerPrefs\":{},\"LevelSaveData\":\"\"}" },
        { "timestamp past 9999", "{\"Header\":{\"SaveTimestamp\":3155378976000000000},\"PlayerPrefs\":{},\"LevelSaveData\":\"\"}" },
        { "no Base64", "{\"Header\":{},\"PlayerPrefs\":{},\"LevelSaveData\":\"!!!\"}" },
        { "save over 1 MiB", "{\"Header\":{},\"PlayerPrefs\":{},\"LevelSaveData\":\"" + Convert.ToBase64String(new byte[CloudSaveDataLoader.SaveBufferSize + 1]) + "\"}" },
        { "save that does not read", "{\"Header\":{},\"PlayerPrefs\":{},\"LevelSaveData\":\"" + Convert.ToBase64String([1, 0, 0, 0, 9, 0, 0, 0]) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(RefusedCopies))]
    public void ABadCopyIsRefusedLeavingStoreAndFileByteIdentical(string why, string json)
    {
        using var world = new CloudWorld();
        PlayerPrefs.SetInt("Meta.CurrentLevel", 6);
        PlayerPrefs.SetString("Meta.HammersCount", "120");
        PlayerPrefs.SetFloat("Meta.CurrentBankTime", 1.5f);
        byte[] file = [0, 0, 0, 0, 42];
        File.WriteAllBytes(SaveLoadService.GetSavePath(), file);
        // The snapshot must follow the seeding and precede the apply, since it is the state the
        // refusal has to preserve.
        Dictionary<string, string?> store = Snapshot();
        Assert.True(CloudSaveData.TryParse(json, out CloudSaveData? copy), why);

        Assert.False(CloudSaveDataLoader.ApplyCloudSave(copy!), why);

        Assert.Equal(store, Snapshot());
        Assert.Equal(file, File.ReadAllBytes(SaveLoadService.GetSavePath()));
        Assert.True(Data.Battle.Empty.DeleteSaveOnSceneChange);
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("the copy is refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The saved header wins if its device differs, its timestamp is later or its level is higher;
    /// one reason is enough. With times 10 and 9 and levels 5 and 6, the older save still wins by
    /// level, while an equal or wholly lower one does not. A null device counts as different.
    /// </summary>
    [Theory]
    [InlineData("a", 10, 5, "a", 10, 5, false)]
    [InlineData("a", 10, 5, "b", 10, 5, true)]
    [InlineData("a", 10, 5, null, 10, 5, true)]
    [InlineData("a", 10, 5, "a", 11, 5, true)]
    [InlineData("a", 10, 5, "a", 10, 6, true)]
    [InlineData("a", 10, 5, "a", 9, 6, true)]
    [InlineData("a", 10, 5, "a", 9, 4, false)]
    public void CanBeReplacedByAnotherDeviceALaterSaveOrAFurtherLevel(string currentDevice, long currentTime, int currentLevel, string? savedDevice, long savedTime, int savedLevel, bool expected)
    {
        var current = new CloudSaveHeader { DeviceId = currentDevice, SaveTimestamp = currentTime, CurrentLevel = currentLevel };
        var saved = new CloudSaveHeader { DeviceId = savedDevice, SaveTimestamp = savedTime, CurrentLevel = savedLevel };

        Assert.Equal(expected, CloudSaveHeader.CanBeReplaced(current, saved));
    }

    [Fact]
    public void TheSaveDateIsTheCurrentCulturesShortDate()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            // An unset timestamp is 0 ticks, which is the first day of year 1.
            Assert.Equal("1/1/0001", new CloudSaveHeader().FormatSaveDate());
            // One minute before midnight shows that the ticks are formatted as they stand, with no
            // time zone shift into the next day.
            Assert.Equal("1/31/2024", new CloudSaveHeader { SaveTimestamp = new DateTime(2024, 1, 31, 23, 59, 0).Ticks }.FormatSaveDate());
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("31.01.2024", new CloudSaveHeader { SaveTimestamp = new DateTime(2024, 1, 31).Ticks }.FormatSaveDate());
        }
        finally
        {
            // Restored even when an assertion throws, so the culture does not leak into code that
            // runs later.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TheDeviceIdIsStableAndReplacesAMissingPlatformId()
    {
        using var world = new CloudWorld();
        // The stored "n/a" counts as no id, so the first read has to create a GUID and store it
        // under the same key; the second read then returns that one.
        PlayerPrefs.SetString(CloudSaveManager.DeviceIdKey, "n/a");

        string id = world.Manager.DeviceId;

        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.Equal(id, world.Manager.DeviceId);
        Assert.Equal(id, PlayerPrefs.GetString(CloudSaveManager.DeviceIdKey));
    }

    /// <summary>
    /// Reads each key through all three typed getters, so a change of value or of stored type can
    /// show up. An absent key maps to null, which makes a created or deleted key differ as well.
    /// The unregistered key is added to catch writes outside the registry.
    /// </summary>
    private static Dictionary<string, string?> Snapshot() =>
        Data.PlayerPrefsData.Infos.Select(i => i.Key).Append("Not.Registered").ToDictionary(
            k => k,
            k => PlayerPrefs.HasKey(k) ? PlayerPrefs.GetString(k, "?") + "|" + PlayerPrefs.GetInt(k, -1) + "|" + PlayerPrefs.GetFloat(k, -1f).ToString(CultureInfo.InvariantCulture) : null);
}
