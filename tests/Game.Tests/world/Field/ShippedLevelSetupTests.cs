/*
 * Runs the setup on the shipped levels with the shipped tables, with generators off and on. One
 * theory checks that a level sets up without logged errors and leaves consistent battle data; the
 * other checks that the ids and gate levels in use have their table rows. Both start with
 * PlayLevel, which must come before the level is built and set up, because it selects the level
 * entry and the generator mode.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.LevelStorage;

namespace Halvorn.Game.Tests.World.Field;

[Collection("Runtime")]
public sealed class ShippedLevelSetupTests
{
    /// <summary>
    /// Yields two rows per level, one for each generator mode, so a failure names both the level
    /// and the mode.
    /// </summary>
    public static TheoryData<string, bool> LevelsInBothModes()
    {
        var data = new TheoryData<string, bool>();
        foreach (string level in ShippedLevelTests.Levels())
        {
            data.Add(level, false);
            data.Add(level, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsInBothModes))]
    public void EveryShippedLevelSetsUpWithoutALoggedError(string name, bool generators)
    {
        using var kit = new FieldTestKit();
        PlayLevel(name, generators);

        SceneObject root = kit.BuildShippedLevel(name);
        GameLevel level = root.GetComponent<GameLevel>()!;
        kit.RunSetup(root);

        Assert.True(!kit.Log.Errors.Any(), kit.ErrorText);
        Pools pools = FieldTestKit.Pools;
        Assert.True(pools.StaticPool.Has(Data.Battle.Empty.StaticEntity));
        Assert.Equal((level.Height, level.Width), (Data.Battle.Empty.MapRows, Data.Battle.Empty.MapColumns));
        // Index 1 of the gate position is its row, which has to agree with the row that limits the
        // unit places.
        Assert.Equal(Data.Battle.GatesPos![1], Data.Battle.ClosedGatesRow);
        Assert.NotNull(FieldTestKit.Maps.FieldCollider);
        Assert.NotEmpty(FieldTestKit.Maps.UnitPlaceMap.GroundUnitPlaces);
        Assert.All(FieldTestKit.Maps.UnitPlaceMap.GroundUnitPlaces, p => Assert.InRange(p.X, 0, Data.Battle.ClosedGatesRow));

        // Every destroyable thing has a positive health and a level; every numbered building has its place and id.
        foreach (int entity in kit.With<HealthComponent>())
        {
            // Strictly above 1, because 1 is the neutral health given when a table has no row;
            // reaching it would mean a failed lookup.
            Assert.True(pools.HealthPool.Get(entity).MaxHealth.Value > 1d, $"{pools.IdPool.Get(entity).Id} has no table health");
            Assert.True(pools.LevelPool.Get(entity).Level >= 1);
        }

        // Ids must come from the level's own list, so a building served from the fall-back list
        // fails here. The tent is skipped, as its id is not taken from that list.
        List<string> named = Data.Configs.LevelConfig!.GetLevelData(Data.Meta.CurrentLevelIndx.Value)!.BuildingsList;
        foreach (int entity in kit.With<BuildingIncomeSettingsComponent>())
        {
            if (!pools.TentPool.Has(entity))
            {
                Assert.Contains(pools.IdPool.Get(entity).Id, named);
                Assert.InRange(pools.BuildingIncomeSettingsPool.Get(entity).AutomationLevel, 1, 10);
            }
        }

        Assert.Single(kit.With<TentComponent>());
        // The "or" parts belong to the pattern after "is", so this reads as generators on and the
        // name being one of the three. With generators off, no level may hold a Generator.
        Assert.Equal(generators && name is "Level_7" or "Level_9" or "Level_10", root.GetComponentInChildren<Generator>() != null);
    }

    [Theory]
    [MemberData(nameof(LevelsInBothModes))]
    public void EveryIdAShippedLevelUsesHasItsTableRow(string name, bool generators)
    {
        using var kit = new FieldTestKit();
        PlayLevel(name, generators);
        SceneObject root = kit.BuildShippedLevel(name);
        kit.RunSetup(root);

        EnemyConfig enemies = Data.Configs.EnemyConfig!;
        Pools pools = FieldTestKit.Pools;
        // Gaps are collected rather than asserted one at a time, so a single run reports them all;
        // Distinct later folds repeated ids.
        var missing = new List<string>();
        foreach (int entity in kit.With<EnemyComponent>())
        {
            string id = pools.IdPool.Get(entity).Id!;
            if (enemies.GetEnemyData(id) == null)
            {
                missing.Add("enemy_config: " + id);
            }
        }

        // Cages take their health from the enemy table too, so their ids need rows there.
        foreach (int entity in kit.With<CageComponent>())
        {
            string id = pools.IdPool.Get(entity).Id!;
            if (enemies.GetEnemyData(id) == null)
            {
                missing.Add("enemy_config: cage " + id);
            }
        }

        BuildingConfig buildings = Data.Configs.BuildingConfig!;
        CardsConfig cards = Data.Configs.CardsConfig!;
        foreach (int entity in kit.With<BuildingComponent>())
        {
            string id = pools.IdPool.Get(entity).Id!;
            if (pools.TentPool.Has(entity))
            {
                continue;
            }

            if (!buildings.AllBuildings.Contains(id))
            {
                missing.Add("building_config: " + id);
            }

            // A tower needs a building row but no card, since it gets no automation level.
            if (!pools.TowerPool.Has(entity) && cards.GetCardInfoById(id) == null)
            {
                missing.Add("cards_config: " + id);
            }
        }

        // Gates are looked up by level; the table must reach the highest gate level of the level's own entry.
        GatesConfigData gates = Data.Configs.GatesConfig!.Config;
        foreach (int entity in kit.With<GatesComponent>())
        {
            int level = pools.LevelPool.Get(entity).Level;
            if (!gates.Levels.Exists(l => l.Level == level))
            {
                missing.Add("gates_config: level " + level.ToString(CultureInfo.InvariantCulture));
            }
        }

        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    /// <summary>Plays the level at its own place in the list, with the shipped generator threshold in one of the two modes.</summary>
    private static void PlayLevel(string name, bool generators)
    {
        // The index counts from zero and the level from one: "Level_7" gives number 7 and index 6.
        int number = int.Parse(name.AsSpan("Level_".Length), CultureInfo.InvariantCulture);
        Data.Meta.CurrentLevelIndx.Value = number - 1;
        Data.Meta.CurrentLevel.Value = number;
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { GeneratorsEnabledFromLevel = generators ? 1 : 0 };
        // Guards the theories: if the threshold of 1 or 0 did not switch the mode as meant, both
        // rows would test the same thing.
        Assert.Equal(generators, GeneratorService.GeneratorsEnabled);
    }
}
