using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects.Characters;

/// <summary>
/// The player's warrior: on the ground it takes its ground form and attack area, on an archer place of a building its
/// tower form. Creating it gives it its attack areas (configured as column and row offsets, kept in tile order), its
/// hit period and a level of 0 until its creator sets one.
/// </summary>
public sealed class Shapeshifter : DraggableFieldObject
{
    public const string WarriorId = "warrior";

    private static bool[]? _persistentTypesMask;

    public override string Id => WarriorId;

    public override string PersistentIdPrefix => "warrior_";

    /// <summary>Every (a, b) of the mask as (b, a), in the same order.</summary>
    public static Vector2Int[] GetInversedAttackMask(IReadOnlyList<Vector2Int> attackMask)
    {
        ArgumentNullException.ThrowIfNull(attackMask);
        var result = new Vector2Int[attackMask.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = LevelObjectSupport.Swap(attackMask[i]);
        }

        return result;
    }

    public override bool[] GetPersistentTypesMask() =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(PersistentObjectTypes.Warrior);

    public override int SetupEntity(EcsWorld world, Vector2Int tile)
    {
        int entity = base.SetupEntity(world, tile);
        Pools pools = Data.Battle.Pools;
        pools.MergeablePool.Add(entity);
        pools.WarriorUIPool.Add(entity);
        pools.CollectTimeAnalyticsPool.Add(entity);
        pools.LevelPool.Add(entity).Level = 0;

        Configs.GameConfig? config = Data.Configs.GameConfig;
        if (config == null)
        {
            LevelObjectSupport.ReportOnce("Shapeshifter.SetupEntity: asset Configs/GameConfig is not loaded; the warrior has no attack area");
        }

        Vector2Int[] ground = GetInversedAttackMask(config?.WarriorGroundAttackMask ?? Array.Empty<Vector2Int>());
        Vector2Int[] tower = GetInversedAttackMask(config?.WarriorTowerAttackMask ?? Array.Empty<Vector2Int>());
        ref ShapeshifterComponent shapeshifter = ref pools.ShapeshifterPool.Add(entity);
        shapeshifter.OnGround = true;
        shapeshifter.GroundAttackMask = ground;
        shapeshifter.TowerAttackMask = tower;

        pools.UnitVisualPool.Add(entity).VisualRoot = VisualRoot;
        pools.AttackerPool.Add(entity).DamageTimeout = DamageTime();
        pools.EffectAreaPool.Add(entity).AreaMask = ground;
        return entity;
    }

    private static TimeSpan DamageTime()
    {
        Configs.WarriorConfig? table = Data.Configs.WarriorConfig;
        if (table == null)
        {
            LevelObjectSupport.ReportOnce("Shapeshifter.SetupEntity: the warrior table " + Configs.WarriorConfig.Key + " is not built; the warrior's hit period is 0");
            return TimeSpan.Zero;
        }

        return table.GetWarriorDamageTime(WarriorId);
    }
}
