using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects.Characters;

/// <summary>
/// A hero on the field: a draggable field object whose id ("knight", "merchant", "mage") is set on its template. It
/// is saved with its tile and, for a timed hero, its remaining lifetime.
/// </summary>
public sealed class Hero : DraggableFieldObject
{
    private static bool[]? _persistentTypesMask;

    [Serialized]
    private string _heroId = string.Empty;

    public override string Id => _heroId;

    public override string PersistentIdPrefix => _heroId + "_";

    public string HeroId
    {
        get => _heroId;
        set => _heroId = value ?? string.Empty;
    }

    public override bool[] GetPersistentTypesMask() =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(typeof(PositionComponent), typeof(DelayedDestroyComponent));

    /// <summary>The base set-up on the tile, then the hero mark and a hero panel slot that the panel system fills.</summary>
    public override int SetupEntity(EcsWorld world, Vector2Int tile)
    {
        int entity = base.SetupEntity(world, tile);
        Pools pools = Data.Battle.Pools;
        pools.HeroPool.Add(entity);
        pools.UnitUiPool.Add(entity);
        return entity;
    }
}
