/*
 * Compares the registry in Data.PlayerPrefsData with the persistent values that HolderValues finds
 * in the built container. One test fixes the registry's size, another checks that its keys exist
 * with the right slot kind, and the last checks that the keys it omits are exactly those in
 * _deviceOnly. A new persistent value therefore has to be added to one of the two lists.
 * CreateData must come first, because Collect throws when no container is built.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Halvorn.Game.Tests.Foundation.PlayerData;

/// <summary>The registry of keys the cloud copy carries, against the keys the holders really create.</summary>
[Collection("Runtime")]
public class KeyRegistryTests
{
    /// <summary>The holder keys that stay on the device.</summary>
    private static readonly string[] _deviceOnly =
    {
        "DebugData.ShowMenuButton", "DebugData.MenuButtonX", "DebugData.MenuButtonY", "DebugData.DebugLogType",
        "DebugData.DisableTutorial", "DebugData.NoRewards", "DebugData.AutoCollect", "DebugData.IncomeUI",
        "DebugData.KillImmidiately", "DebugData.IsAlwaysExplodingSkeletons",
        "CloudSave.AuthLevelReached", "CloudSave.LoggedInManually", "CloudSave.IsAutoAuthenticate",
        "Meta.Heroes.HeroesSummonCount", "Meta.RaceEvents.LastHistorySaveTime", "Meta.RaceEvents.History",
        "Meta.PurchasesData.PurchaseStarted",
    };

    [Fact]
    public void The_registry_holds_110_distinct_keys_counted_by_slot_kind()
    {
        using var world = new DataWorld();
        world.CreateData();
        PlayerPrefsValueInfo[] infos = Data.PlayerPrefsData.Infos;

        Assert.Equal(110, infos.Length);
        Assert.Equal(110, infos.Select(i => i.Key).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(41, infos.Count(i => i.Type == PlayerPrefsBaseType.Int));
        Assert.Equal(68, infos.Count(i => i.Type == PlayerPrefsBaseType.String));
        // The kinds add up to the whole registry: 41 integers, 68 texts and this single float make
        // 110.
        Assert.Equal("Meta.CurrentBankTime", Assert.Single(infos, i => i.Type == PlayerPrefsBaseType.Float).Key);
        Assert.Equal("Player.Score", infos[0].Key);
        Assert.Equal("CloudSave.ShouldGiveLoginReward", infos[^1].Key);
    }

    [Fact]
    public void Every_registry_key_is_created_by_a_holder_with_the_same_slot_kind()
    {
        using var world = new DataWorld();
        world.CreateData();
        Dictionary<string, PlayerPrefsBase> created = HolderValues.ByKey();

        foreach (PlayerPrefsValueInfo info in Data.PlayerPrefsData.Infos)
        {
            Assert.True(created.TryGetValue(info.Key, out PlayerPrefsBase? value), "no holder creates " + info.Key);
            // The kind must match because a value read from a slot of another type falls back to
            // its default.
            Assert.Equal(info.Type, value.GetBaseType());
        }
    }

    [Fact]
    public void The_keys_left_out_are_the_device_only_ones_and_the_marked_values_are_among_them()
    {
        using var world = new DataWorld();
        world.CreateData();
        List<HolderValue> values = HolderValues.Collect();
        var registered = Data.PlayerPrefsData.Infos.Select(i => i.Key).ToHashSet(StringComparer.Ordinal);

        string[] leftOut = values.Select(v => v.Value.Key).Where(k => !registered.Contains(k)).Order(StringComparer.Ordinal).ToArray();
        // The holders create 127 keys; taking away the 110 registered ones leaves the 17 listed
        // above.
        Assert.Equal(_deviceOnly.Order(StringComparer.Ordinal), leftOut);
        // This holds in one direction only: 14 values carry the mark, so three of the 17
        // device-only keys are left out of the registry without one.
        Assert.All(values.Where(v => v.NoCollect), v => Assert.Contains(v.Value.Key, _deviceOnly));
        Assert.Equal(14, values.Count(v => v.NoCollect));

        // The bot's settings (a holder the container does not build) stay out as well.
        var bot = new BotData();
        // Assigned by hand so that the walk can reach the holder. Walk passes a mark on a field
        // down to everything beneath it.
        Data.Bot = bot;
        Assert.DoesNotContain(HolderValues.Collect(), v => v.Value.Key.StartsWith("Bot.", StringComparison.Ordinal) && !v.NoCollect);
        Assert.DoesNotContain(Data.PlayerPrefsData.Infos, i => i.Key.StartsWith("Bot.", StringComparison.Ordinal));
    }
}
