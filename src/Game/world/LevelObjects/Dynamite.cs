/*
 * Carries a bomb's configured values from its scene object into battle components. The base set-up
 * creates the entity and calls back into the overrides here for the id, the persistent id and the
 * placement rule; this class then adds the blast data. Id, mask, multipliers and effect must be
 * assigned before SetupEntity, which reads them once.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>
/// A dynamite on the field: it merges like a warrior, may not be dropped on buildings, and blasts the cells of its
/// mask (authored as column and row offsets, kept in tile order) with a damage multiplier per cell.
/// </summary>
public sealed class Dynamite : DraggableFieldObject
{
    private static bool[]? _persistentTypesMask;

    [Serialized]
    private string _id = string.Empty;

    [Serialized]
    private Vector2Int[] _explosionMask = Array.Empty<Vector2Int>();

    [Serialized]
    private float[] _damageMultipliers = Array.Empty<float>();

    [Serialized]
    private string _explosionEffect = string.Empty;

    /// <summary>The bomb id.</summary>
    public override string Id => _id;

    /// <summary>
    /// For an id of "x" the base set-up gets "bomb_x_" and appends the game time and a counter.
    /// </summary>
    public override string PersistentIdPrefix => "bomb_" + _id + "_";

    /// <summary>
    /// False makes the base set-up skip the CanPlaceOnBuildingsPool marker.
    /// </summary>
    public override bool CanPlaceOnBuildings => false;

    public Vector2Int[] ExplosionMask
    {
        get => _explosionMask;
        // Null becomes an empty array, so SetupEntity can read its length.
        set => _explosionMask = value ?? Array.Empty<Vector2Int>();
    }

    public float[] DamageMultipliers
    {
        get => _damageMultipliers;
        set => _damageMultipliers = value ?? Array.Empty<float>();
    }

    public string ExplosionEffect
    {
        get => _explosionEffect;
        set => _explosionEffect = value ?? string.Empty;
    }

    public void SetId(string id) => _id = id ?? string.Empty;

    /// <summary>
    /// One array serves all dynamites, so writing to the result would affect each of them.
    /// </summary>
    public override bool[] GetPersistentTypesMask() =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(PersistentObjectTypes.Dynamite);

    public override int SetupEntity(EcsWorld world, Vector2Int tile)
    {
        int entity = base.SetupEntity(world, tile);
        Pools pools = Data.Battle.Pools;
        pools.BombPool.Add(entity).ExplosionEffect = _explosionEffect;
        pools.WarriorUIPool.Add(entity);
        pools.InstantWarriorUiCreationPool.Add(entity);
        pools.MergeablePool.Add(entity);
        pools.CollectTimeAnalyticsPool.Add(entity);

        var area = new Vector2Int[_explosionMask.Length];
        // Swaps (2, -1) to (-1, 2) in a new array, leaving the authored mask unchanged and its
        // order intact for the per-cell multipliers.
        for (int i = 0; i < area.Length; i++)
        {
            area[i] = LevelObjectSupport.Swap(_explosionMask[i]);
        }

        pools.EffectAreaPool.Add(entity).AreaMask = area;
        pools.DamageModifiersPool.Add(entity).Modifiers = _damageMultipliers;
        return entity;
    }
}
