using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.Portal;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Rewards;
using Halvorn.Game.Tests.Heroes.Specials;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Economy.Portal;

/// <summary>
/// The field-specials kit with a portal on the field and a portal table written by the test (one level band from
/// level 1 unless told), the field reward and income services for gold and hammers, the time skips' texts, the
/// offers a tapped box first gives way to, and helpers for boxes and groups.
/// </summary>
internal sealed class PortalKit : IDisposable
{
    public PortalKit(string? groups = null, int level = 3, int maxUnits = 20, string? bands = null, string periods = "\"BoxCreatePeriodMin\": 30, \"BoxCreatePeriodMax\": 30, \"PoolRestorePeriod\": 600, \"PassiveIncomeTimeBox\": 30")
    {
        Specials = new SpecialsKit(maxUnits, level, services: ["BuildingIncomeService", "TimeSkipperService", "FieldRewardService", "HeroService", "OffersService"]);
        if (groups != null || bands != null)
        {
            string levels = bands ?? "[{\"StartLevel\": 1, \"RewardsGroups\": [" + groups + "]}]";
            Specials.Units.Kit.Configs.PortalConfig = new PortalConfig("{" + periods + ", \"RewardsByLevels\": " + levels + "}");
        }

        Specials.Start(l => FieldTestKit.Place<Client.Scripts.Korvath.LevelObjects.Portal>(l, 0, 4, TileType.Blocked, p => p.SceneObject.AddComponent<Animator>()));
    }

    public SpecialsKit Specials { get; }

    public PortalService Portal => Specials.Portal;

    public ScriptedRandom Random => Specials.Random;

    public EcsWorld World => Specials.World;

    public static VelbrinGameConfig Config => SpecialsKit.Config;

    public IEnumerable<string> Errors => Specials.Units.Kit.Log.Errors;

    public IEnumerable<string> Warnings => Specials.Units.Kit.Log.Warnings;

    /// <summary>A JSON group of one reward.</summary>
    public static string Group(string id, string type, int limit = 0, float weight = 1f, bool ads = false, int min = 1, int max = 1, int crystals = 0) =>
        string.Format(CultureInfo.InvariantCulture,
            "{{\"GroupId\": \"{0}\", \"PoolLimit\": {1}, \"Weight\": {2}, \"Rewards\": [{3}]}}", id, limit, weight, Reward(id, type, ads, min, max, crystals));

    public static string Reward(string id, string type, bool ads = false, int min = 1, int max = 1, int crystals = 0, int hammers = 0, int soft = 0) =>
        string.Format(CultureInfo.InvariantCulture,
            "{{\"Id\": \"{0}\", \"Type\": \"{1}\", \"MinValue\": {2}, \"MaxValue\": {3}, \"IsForAds\": {4}, \"CrystalsCount\": {5}, \"HammersCount\": {6}, \"SoftCount\": {7}}}",
            id, type, min, max, ads ? "true" : "false", crystals, hammers, soft);

    /// <summary>A landed box on the tile (a free tile of the creation rows unless given).</summary>
    public int Box(Vector2Int? tile = null) => Data.Battle.Pools.NewBox(Specials, tile ?? new Vector2Int(5, 1));

    public static PortalRewardBoxComponent BoxRecord(int box) => Data.Battle.Pools.PortalRewardBoxPool.Get(box);

    public static string? GroupOf(int box) => Data.Battle.Pools.PortalRewardBoxPool.Get(box).RewardGroupData?.GroupId;

    /// <summary>A fresh selector for the kit's world with its pools filled, as the first frame of a fresh install does.</summary>
    public PortalRewardSelector Selector()
    {
        var selector = new PortalRewardSelector(World);
        selector.UpdateRewardPool();
        return selector;
    }

    public void Dispose() => Specials.Dispose();
}
