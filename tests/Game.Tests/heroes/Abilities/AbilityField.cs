using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Placement;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Heroes.Abilities;

/// <summary>
/// A placement field (14 × 6, every tile a ground place) with the hero tables and the hero service, running besides
/// the placement rows the battle-order rows a test names; helpers make heroes, ability entities and targets with
/// health and their four neighbours.
/// </summary>
internal sealed class AbilityField : IDisposable
{
    public AbilityField(params int[] rows)
    {
        Field = new PlacementField(rows: 14, columns: 6, closedGatesRow: 13, moreRows: rows, bombs: true, services: ["CreateUnitService", "BuildingIncomeService", "TutorialService", "VelbrinService", "WarriorPriceService", "FieldRewardService", "HeroService"], prepare: () =>
        {
            Client.Scripts.DataStorage.Configs configs = Data.Configs;
            configs.HeroesConfig = new HeroesConfig(Shipped(HeroesConfig.Key));
            configs.HeroAbilitiesConfig = new HeroAbilitiesConfig(Shipped(HeroAbilitiesConfig.Key));
            configs.HeroesObjectsConfig = Resources.Load<HeroObjectsConfig>(ConfigPath.HeroObjectsConfig);
        });
        Heroes = Service.Require<HeroService>(nameof(AbilityField));
        Data.Battle.FloorsByChunk.AddRange([0, 1]);
        Data.Battle.UiButtons ??= new Client.Scripts.DataStorage.BattleData.UiButtonsData();
    }

    public PlacementField Field { get; }

    public HeroService Heroes { get; }

    public EcsWorld World => Field.World;

    public static Pools Pools => Data.Battle.Pools;

    public IReadOnlyList<string> Errors => Field.Rig.Battle.Log.Errors.ToList();

    public void Frame() => Field.Frame();

    /// <summary>A hero of the id on the tile.</summary>
    public int Hero(string id, int row, int column)
    {
        int hero = Field.FieldObject(row, column, id);
        Pools.HeroPool.Add(hero);
        return hero;
    }

    /// <summary>The ability's entity, made as the ability set-up makes it.</summary>
    public int Ability(string abilityId) => Heroes.AbilitiesServiceComponent.CreateAbilityHandler(abilityId)!.Setup(World);

    /// <summary>An entity with health on the tile, its four on-field neighbours listed.</summary>
    public int Target(int row, int column, double health = 1000d, string id = "orc")
    {
        int entity = Field.FieldObject(row, column, id);
        ref HealthComponent h = ref Pools.HealthPool.Add(entity);
        h.MaxHealth = new LargeNumber(health);
        h.CurrentHealth = new LargeNumber(health);
        SetNeighbours(entity, new Vector2Int(row, column));
        return entity;
    }

    public int Enemy(int row, int column, double health = 1000d, string id = "orc")
    {
        int enemy = Target(row, column, health, id);
        Pools.EnemyPool.Add(enemy);
        return enemy;
    }

    /// <summary>Lists the on-field tiles next to <paramref name="tiles"/> that are not among them as the entity's neighbours.</summary>
    public static void SetNeighbours(int entity, params Vector2Int[] tiles)
    {
        var list = new List<Vector2Int>();
        foreach (Vector2Int tile in tiles)
        {
            foreach (Vector2Int offset in LevelObjectSupport.NeighbourOffsets)
            {
                Vector2Int n = tile + offset;
                if (FieldBounds.IsOnField(n) && !tiles.Contains(n) && !list.Contains(n))
                {
                    list.Add(n);
                }
            }
        }

        ref NeighboursComponent neighbours = ref Pools.NeighboursPool.GetOrAdd(entity);
        neighbours.Neighbours = list.ToArray();
        neighbours.NeighboursCount = list.Count;
    }

    /// <summary>A click on the tile in this frame.</summary>
    public void Click(int row, int column)
    {
        ref TileTouchComponent touch = ref Pools.TileTouchPool.Add(World.NewEntity());
        touch.TilePosition = new Vector2Int(row, column);
        touch.IsClick = true;
    }

    /// <summary>Takes every ground place of the tile away, so it counts as taken.</summary>
    public static void Occupy(params Vector2Int[] tiles)
    {
        foreach (Vector2Int tile in tiles)
        {
            Service.Mappings!.UnitPlaceMap.RemoveUnitPlace(tile);
        }
    }

    public void Dispose() => Field.Dispose();

    private static string Shipped(string key) => Resources.Load<TextAsset>("Configs/" + key)!.Text;
}
