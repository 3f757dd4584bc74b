/*
 * Covers what a new level resets in the static Data.Battle and what it must leave alone.
 * StartNewBattle replaces the Empty part, the button state and the perk container, while Time and
 * Pools stay the same objects. Pools are then bound to the level's EcsWorld by a separate Init
 * call, which follows StartNewBattle in these tests. The last test checks how PerkContainer
 * combines the active perks with an unlocked card. Each test that needs player data opens a
 * DataWorld and calls CreateData before touching Data.
 */
using System.Reflection;
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.Foundation.PlayerData;

/// <summary>The battle's per-level renewal, its component pools and the perks.</summary>
[Collection("Runtime")]
public class BattleDataTests
{
    private const string Perks = """
        [
          { "Id": "boost_a", "Type": 0, "Value": 1.5 },
          { "Id": "boost_b", "Type": 0, "Value": 2 },
          { "Id": "discount", "Type": 1, "Value": 0.8 }
        ]
        """;

    /// <summary>
    /// The one card here is the one that PerkContainer looks for when it computes the warrior
    /// discount; its 0.5 is multiplied in once the card is unlocked.
    /// </summary>
    private const string Cards = """
        { "CardInfos": [ { "Id": "card_warrior_price_reduce_frontier", "RarityType": 1, "CardLevels": [ { "Level": 1, "ParametrValue": 0.5 } ] } ] }
        """;

    [Fact]
    public void StartNewBattle_renews_the_per_battle_parts_and_leaves_the_rest()
    {
        using var world = new DataWorld();
        // The ids are stored before CreateData so that the new data can find them. "gone" names no
        // group in the portal table set below, so it must drop out of the pool.
        world.Store.SetString("Battle.LimitedPortalPoolAds", "g1,gone");
        world.Store.SetString("Battle.LimitedPortalPoolNoAds", "g2");
        world.CreateData();
        Data.Configs.PortalConfig = new PortalConfig("""{ "RewardsByLevels": [ { "StartLevel": 1, "RewardsGroups": [ { "GroupId": "g1" }, { "GroupId": "g2" } ] } ] }""");
        var tutorial = new TutorialService();
        world.StartLevelServices([], tutorial);
        IReadOnlyList<Client.Scripts.Korvath.Tutorial.TutorialFinger> fingers = tutorial.Fingers;

        Battle battle = Data.Battle;
        EmptyBattle previous = battle.Empty;
        // Each field is moved away from its starting value, so the checks after the renewal cannot
        // pass by chance.
        previous.MoneyCount.Value = new LargeNumber(500);
        previous.NeedSave = true;
        previous.DeleteSaveOnSceneChange = false;
        previous.GateDuration = DateTime.UtcNow;
        PerkContainer perks = battle.PerkContainer;
        perks.AddPerk("boost_a");
        int heard = 0;
        // Listens on the old container. The count must stay 0 when a perk is added to the new one,
        // so listeners are not carried over and must subscribe again after each renewal.
        perks.Changed += () => heard++;
        TimeData time = battle.Time;
        Pools pools = battle.Pools;
        battle.LoadedLevelName = "Level_3";
        Data.Debug.DebugGeneratorId = "gen_2";

        battle.StartNewBattle();
        // The debug data has its own renewal, which clears DebugGeneratorId.
        Data.Debug.StartNewBattle();

        Assert.NotSame(previous, battle.Empty);
        Assert.Equal(LargeNumber.Zero, battle.Empty.MoneyCount.Value);
        Assert.False(battle.Empty.NeedSave);
        Assert.True(battle.Empty.DeleteSaveOnSceneChange);
        Assert.Equal(DateTime.MinValue, battle.Empty.GateDuration);
        Assert.NotNull(battle.UiButtons);
        Assert.False(battle.UiButtons!.UiButtonsDisabled);
        Assert.Empty(battle.UiButtons.UiButtonsExcludedFromDisable);
        Assert.NotSame(perks, battle.PerkContainer);
        Assert.Empty(battle.PerkContainer.ActivePerks);
        battle.PerkContainer.AddPerk("boost_b");
        Assert.Equal(0, heard);
        Assert.Equal(new[] { "g1" }, battle.LimitedPortalPoolAds.Value.Select(g => g.GroupId));
        Assert.Equal(new[] { "g2" }, battle.LimitedPortalPoolNoAds.Value.Select(g => g.GroupId));
        // The tutorial service was registered through StartLevelServices, and the level start
        // gives it a new finger list; a reference kept from before is stale.
        Assert.NotSame(fingers, tutorial.Fingers);
        Assert.Same(time, battle.Time);
        Assert.Same(pools, battle.Pools);
        Assert.Equal("Level_3", battle.LoadedLevelName);
        Assert.Null(Data.Debug.DebugGeneratorId);

        // Renewal writes nothing: the pools keep their stored ids until they change.
        Assert.Equal("g1,gone", world.Store.GetString("Battle.LimitedPortalPoolAds"));
    }

    [Fact]
    public void A_level_start_without_a_locator_renews_the_data_alone()
    {
        using var world = new DataWorld();
        world.CreateData();
        UiButtonsData? before = Data.Battle.UiButtons;

        Data.Battle.StartNewBattle();

        // The button state is null until the first StartNewBattle, so code that runs earlier has
        // to allow for that.
        Assert.Null(before);
        Assert.NotNull(Data.Battle.UiButtons);
        Assert.Empty(Data.Battle.LimitedPortalPoolAds.Value);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_pools_bind_to_each_new_world_in_field_order_and_keep_the_old_pools_until_then()
    {
        using var world = new DataWorld();
        world.CreateData();
        Pools pools = Data.Battle.Pools;
        FieldInfo[] fields = typeof(Pools).GetFields(BindingFlags.Instance | BindingFlags.Public);
        // Pools.Count is maintained apart from the fields, so a pool field added without raising
        // it fails here.
        Assert.Equal(Pools.Count, fields.Length);
        Assert.All(fields, f => Assert.Null(f.GetValue(pools)));

        var first = new EcsWorld();
        Data.Battle.StartNewBattle();
        pools.Init(first);

        var created = new List<IEcsPool>();
        first.GetAllPools(created);
        Assert.Equal(fields.Length, created.Count);
        // Pairs the world's pools, listed in creation order, with the fields in declaration order.
        // Init must therefore create them in the order in which the fields stand.
        for (int i = 0; i < fields.Length; i++)
        {
            var pool = (IEcsPool)fields[i].GetValue(pools)!;
            Assert.Same(created[i], pool);
            Assert.Same(first, pool.GetWorld());
        }

        int entity = first.NewEntity();
        pools.PositionPool.Add(entity).Position = new Vector2Int(2, 3);
        first.Destroy();
        // Destroying the world does not clear the fields: until the next Init they still point at
        // pools of the destroyed world.
        Assert.Same(first, pools.PositionPool.GetWorld());

        var second = new EcsWorld();
        Data.Battle.StartNewBattle();
        pools.Init(second);

        Assert.All(fields, f => Assert.Same(second, ((IEcsPool)f.GetValue(pools)!).GetWorld()));
        // The entity added to the first world must not show up in the second.
        Assert.Equal(0, pools.PositionPool.Count);
    }

    [Fact]
    public void Each_pool_field_is_named_after_its_component_type()
    {
        foreach (FieldInfo field in typeof(Pools).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // The component type is the pool's generic argument. A type PositionComponent needs a
            // field PositionPool; a type without that suffix just gets "Pool" appended.
            Type component = field.FieldType.GetGenericArguments()[0];
            Assert.True(component.IsValueType, component.Name);
            Assert.StartsWith("Client.Scripts.Korvath.Components", component.Namespace, StringComparison.Ordinal);
            string expected = component.Name.EndsWith("Component", StringComparison.Ordinal)
                ? component.Name[..^"Component".Length] + "Pool"
                : component.Name + "Pool";
            Assert.Equal(expected, field.Name);
        }
    }

    /// <summary>
    /// The factors multiply: 1.5 * 2 = 3, and the same perk taken twice counts twice, 1.5 * 1.5 =
    /// 2.25. No matching perk, or an unknown id, leaves 1. The unlocked card acts on the discount
    /// alone: 0.8 * 0.5 = 0.4, while the income row stays at 2.25.
    /// </summary>
    [Theory]
    [InlineData(new string[0], PerkType.IncomeBoost, false, 1d)]
    [InlineData(new string[0], PerkType.WarriorDiscount, false, 1d)]
    [InlineData(new[] { "boost_a", "boost_b" }, PerkType.IncomeBoost, false, 3d)]
    [InlineData(new[] { "boost_a", "boost_b", "unknown" }, PerkType.WarriorDiscount, false, 1d)]
    [InlineData(new[] { "discount" }, PerkType.WarriorDiscount, false, 0.8d)]
    [InlineData(new[] { "discount", "boost_a" }, PerkType.WarriorDiscount, true, 0.4d)]
    [InlineData(new[] { "boost_a", "boost_a" }, PerkType.IncomeBoost, true, 2.25d)]
    public void A_perk_value_is_the_product_of_the_active_perks_of_its_type(string[] active, PerkType type, bool cardUnlocked, double expected)
    {
        using var world = new DataWorld();
        world.CreateData();
        Data.Configs.PerksConfig = new PerksConfig(Perks);
        Data.Configs.CardsConfig = new CardsConfig(Cards);
        // Setup comes after the card table is set and before UnlockCard, so the player's cards are
        // prepared from this table when the unlock arrives.
        Data.Meta.Cards.Setup();
        if (cardUnlocked)
        {
            Data.Meta.Cards.UnlockCard(PerkContainer.WarriorDiscountCardId);
        }

        foreach (string perk in active)
        {
            Data.Battle.PerkContainer.AddPerk(perk);
        }

        Assert.Equal(expected, Data.Battle.PerkContainer.GetValue(type), 6);
    }
}
