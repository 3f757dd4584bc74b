using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Abilities;

/// <summary>
/// Where an ability's marker or effect stands over a target: the marker-settings key of the target's kind and the
/// offset from the target's tile corner (x added to the column, z to the row). Shared by the target markers and the
/// lightning's effects, so both land on the same spot.
/// </summary>
public static class AbilityMarkers
{
    /// <summary>
    /// The marker-settings key of the target's kind, tested building, tower, gates, enemy, warrior; null for any other
    /// kind (a cage among them).
    /// </summary>
    public static string? SettingsKey(Pools pools, int target)
    {
        ArgumentNullException.ThrowIfNull(pools);
        if (pools.BuildingPool.Has(target) && !pools.TowerPool.Has(target))
        {
            return AbilityMarkerSettingsIds.BuildingId;
        }

        if (pools.TowerPool.Has(target))
        {
            return AbilityMarkerSettingsIds.TowerId;
        }

        if (pools.GatesPool.Has(target))
        {
            return AbilityMarkerSettingsIds.GatesId;
        }

        if (pools.EnemyPool.Has(target))
        {
            return AbilityMarkerSettingsIds.EnemyId;
        }

        return pools.ShapeshifterPool.Has(target) ? AbilityMarkerSettingsIds.WarriorId : null;
    }

    /// <summary>The settings at the key in the hero asset; null when the asset or the entry is missing.</summary>
    public static HeroAbilityTargetMarkerSettings? Settings(string key)
    {
        HeroObjectsConfig? config = Data.Configs.HeroesObjectsConfig;
        return config != null && config.AbilityMarkerSettings.TryGetValue(key, out HeroAbilityTargetMarkerSettings? settings) ? settings : null;
    }

    /// <summary>
    /// The offset over the target's tile: a gate's own marker offset; a building's box collider relative to its
    /// scene object; an enemy sector's panel offset at the tile centre; the tile centre without dimensions; otherwise
    /// the centre of the footprint moved by the dynamite offset.
    /// </summary>
    public static Vector3 Offset(Pools pools, int target)
    {
        ArgumentNullException.ThrowIfNull(pools);
        if (pools.GatesPool.Has(target) && pools.EffectsOffsetsPool.Has(target))
        {
            Vector3 marker = pools.EffectsOffsetsPool.Get(target).HeroAbilityMarkerOffset;
            return new Vector3(marker.X, 0f, marker.Z);
        }

        SceneObject? obj = pools.SceneObjectPool.Has(target) ? pools.SceneObjectPool.Get(target).SceneObject : null;
        // Our building colliders sit on the building's object with a centre of their own: the box's world centre
        // marks the building's middle, on the ground.
        if (pools.BuildingPool.Has(target) && obj != null && !obj.IsDestroyed && obj.GetComponentInChildren<BoxCollider>() is { } collider)
        {
            Vector3 centre = collider.WorldBounds.Center - obj.Transform.Position;
            return new Vector3(centre.X, 0f, centre.Z);
        }

        if (pools.EnemySectorPool.Has(target))
        {
            Vector2 offset = pools.UiOffsetPool.Has(target) ? pools.UiOffsetPool.Get(target).Offset : Vector2.Zero;
            return new Vector3(offset.X + 0.5f, 0f, offset.Y + 0.5f);
        }

        if (!pools.DimensionsPool.Has(target))
        {
            return new Vector3(0.5f, 0f, 0.5f);
        }

        Vector3 explosion = pools.EffectsOffsetsPool.Has(target) ? pools.EffectsOffsetsPool.Get(target).DynamiteExplosionOffset : Vector3.Zero;
        Vector2Int size = pools.DimensionsPool.Get(target).Dimensions;
        return new Vector3(explosion.X + (size.Y * 0.5f), 0f, explosion.Z + (size.X * 0.5f));
    }
}
