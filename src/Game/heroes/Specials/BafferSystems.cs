/*
 * Places requested baffers on the field and then runs their level boost and lifetime.
 * CreateBafferSystem consumes request entities and hands a tile to CreateUnitService; BafferSystem
 * picks up baffers through filters on BafferComponent. Each BafferSystem run ages the baffers,
 * releases the warriors of carried ones, expires or refreshes the resting ones, and finally cleans
 * up after baffers that are gone. A boost lives in two places, the baffer's warrior list and the
 * warrior's record in BaffedEntityPool with its real level, so code that adds or ends one has to
 * handle both. Init fills the filters and services that Run relies on.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>Turns baffer requests into baffers: on the request's tile, or on the first free creation tile; every request goes in the run that handles it.</summary>
public sealed class CreateBafferSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _requests = null!;
    /// <summary>
    /// Snapshot of the requests, reused between runs, because handling a request deletes its entity
    /// and would change the filter while it is walked.
    /// </summary>
    private readonly List<int> _pending = new();
    private CreateUnitService _createUnitService = null!;

    public void Init(EcsSystems systems)
    {
        _createUnitService = Service.Require<CreateUnitService>(nameof(CreateBafferSystem));
        _requests = systems.GetWorld().Filter<CreateUnitRequestComponent>().Inc<BafferRequestFlag>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_requests.Count == 0)
        {
            return;
        }

        EcsWorld world = systems.GetWorld();
        Pools pools = Data.Battle.Pools;
        _pending.Clear();
        foreach (int request in _requests)
        {
            _pending.Add(request);
        }

        CreateUnitService units = _createUnitService;
        foreach (int request in _pending)
        {
            // A request without a position yields null, which selects the search for a free tile
            // below.
            Vector2Int? tile = pools.PositionPool.Has(request) ? pools.PositionPool.Get(request).Position : null;

            // The request leaves first: its own position would keep the tile taken for the search.
            world.DelEntity(request);

            // If the search finds nothing, tile stays null and no baffer is made; the request is
            // already deleted, so it is not tried again in a later run.
            if (tile == null && units.FindPlaceForUnit(out Vector2Int free))
            {
                tile = free;
            }

            if (tile != null)
            {
                units.CreateBafferAtPos(tile.Value, 0);
            }
        }
    }
}

/// <summary>
/// The baffers' lifetime on the simulation clock and their boost: every warrior on a cell of a baffer at rest fights
/// one level higher, one baffer at a time; a carried baffer boosts nobody, and an expired one goes when it is at rest.
/// </summary>
public sealed class BafferSystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly Dictionary<int, List<int>> _activeBaffers = new();
    /// <summary>
    /// Used only within Init. Saved warriors may still carry a boost record there, so that record
    /// cannot tell whether this pass has already boosted them.
    /// </summary>
    private readonly HashSet<int> _boostedAtStart = new();
    /// <summary>
    /// Shared by Run and ForgetGoneBaffers, which clears it; call the latter only after Run has
    /// finished its loop over this list.
    /// </summary>
    private readonly List<int> _scratch = new();
    private EcsWorld _world = null!;
    private EcsFilter _baffers = null!;
    private EcsFilter _restingBaffers = null!;
    private EcsFilter _draggedBaffers = null!;
    private LevelMapService _levelMapService = null!;
    private TimestampService _timestampService = null!;

    /// <summary>The warriors each baffer boosts now.</summary>
    public IReadOnlyDictionary<int, List<int>> ActiveBaffers => _activeBaffers;

    private static Pools Pools => Data.Battle.Pools;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(BafferSystem));
        _timestampService = Service.Require<TimestampService>(nameof(BafferSystem));
        _world = systems.GetWorld();
        _baffers = _world.Filter<BafferComponent>().End();
        _restingBaffers = _world.Filter<BafferComponent>().Exc<DragStartComponent>().End();
        _draggedBaffers = _world.Filter<BafferComponent>().Inc<DragStartComponent>().End();

        // The save loader has put every saved boosted warrior back on its real level; the boosts are made again here.
        _activeBaffers.Clear();
        _boostedAtStart.Clear();
        LevelMapService maps = _levelMapService;
        foreach (int baffer in _baffers)
        {
            if (Pools.DestroyedPool.Has(baffer))
            {
                continue;
            }

            var list = new List<int>();
            _activeBaffers[baffer] = list;
            // Without maps the baffer still gets an empty list, which Run fills once maps exist.
            if (maps.HasMaps)
            {
                AddWarriors(baffer, list, maps, atStart: true);
            }
        }

        _boostedAtStart.Clear();
    }

    public void Run(EcsSystems systems)
    {
        // Both counts matter: after the last baffer has vanished from the filter, its warriors may
        // still be listed and need their levels back from ForgetGoneBaffers.
        if (_baffers.Count == 0 && _activeBaffers.Count == 0)
        {
            return;
        }

        Pools pools = Pools;
        TimestampService clock = _timestampService;
        TimeSpan step = clock.GetSimulationDeltaTime();
        // Carried baffers age too, so one can pass its limit in the hand; it then expires in the
        // first run that finds it at rest.
        foreach (int baffer in _baffers)
        {
            pools.BafferPool.Get(baffer).CurrentTime += step;
        }

        // The emptied list stays registered, and the resting pass fills it again after the drop.
        foreach (int baffer in _draggedBaffers)
        {
            if (_activeBaffers.TryGetValue(baffer, out List<int>? list))
            {
                ReleaseAll(list);
            }
        }

        LevelMapService maps = _levelMapService;
        // Copied first because expiry deletes the BafferComponent, which takes the entity out of
        // the filter being walked.
        _scratch.Clear();
        foreach (int baffer in _restingBaffers)
        {
            _scratch.Add(baffer);
        }

        foreach (int baffer in _scratch)
        {
            ref BafferComponent record = ref pools.BafferPool.Get(baffer);
            // Reaching the limit exactly counts as expired: with a limit of 30 s, 29 s plus a step
            // of 1 s ends the baffer in this run.
            if (record.CurrentTime >= record.TimeUntil)
            {
                if (_activeBaffers.Remove(baffer, out List<int>? released))
                {
                    ReleaseAll(released);
                }

                pools.BafferPool.Del(baffer);
                pools.DestroyedPool.GetOrAdd(baffer);
                Data.Battle.Empty.NeedSave = true;
                continue;
            }

            // The remainder is above zero here, for example 30 s - 12 s = 18 s, since expired
            // baffers have left the loop body above.
            clock.TrySetNextImportantUpdateTimestamp(record.TimeUntil - record.CurrentTime, false);
            if (!_activeBaffers.TryGetValue(baffer, out List<int>? list))
            {
                list = new List<int>();
                _activeBaffers[baffer] = list;
            }

            // Old warriors are released before new ones are sought. A warrior moving from baffer
            // A's cells to B's is boosted by B in the same run if A comes first in the list,
            // otherwise in the next run, because B still sees A's boost record.
            CheckOldWarriors(baffer, list);
            if (maps.HasMaps)
            {
                AddWarriors(baffer, list, maps, atStart: false);
            }
        }

        ForgetGoneBaffers();
    }

    private void CheckOldWarriors(int baffer, List<int> list)
    {
        Pools pools = Pools;
        Vector2Int tile = pools.PositionPool.Get(baffer).Position;
        Vector2Int[] mask = pools.BafferPool.Get(baffer).BaffMask ?? Array.Empty<Vector2Int>();
        for (int i = 0; i < list.Count; i++)
        {
            int warrior = list[i];
            // Dead or destroyed warriors are only dropped from the list; no level is written back.
            // The i-- offsets the loop's increment, so the entry that slides into the freed index
            // is checked too.
            if (!_world.IsEntityAlive(warrior) || pools.DestroyedPool.Has(warrior))
            {
                list.RemoveAt(i--);
                continue;
            }

            if (pools.DragStartPool.Has(warrior) || !pools.PositionPool.Has(warrior) || !Covers(tile, mask, pools.PositionPool.Get(warrior).Position))
            {
                Restore(warrior);
                list.RemoveAt(i--);
            }
        }
    }

    /// <summary>
    /// Mask entries are offsets from the baffer's tile: tile (3, 4) with offset (0, 1) covers (3,
    /// 5). An empty mask covers nothing, so CheckOldWarriors then releases the whole list.
    /// </summary>
    private static bool Covers(Vector2Int tile, Vector2Int[] mask, Vector2Int position)
    {
        for (int i = 0; i < mask.Length; i++)
        {
            if (tile + mask[i] == position)
            {
                return true;
            }
        }

        return false;
    }

    private void AddWarriors(int baffer, List<int> list, LevelMapService maps, bool atStart)
    {
        Pools pools = Pools;
        Vector2Int[] mask = pools.BafferPool.Get(baffer).BaffMask ?? Array.Empty<Vector2Int>();
        if (mask.Length == 0)
        {
            return;
        }

        Vector2Int tile = pools.PositionPool.Get(baffer).Position;
        for (int i = 0; i < mask.Length; i++)
        {
            Vector2Int cell = tile + mask[i];
            if (!FieldBounds.IsOnField(cell))
            {
                continue;
            }

            int warrior = WarriorOn(maps, cell);
            // A temporarily moved warrior gains no new boost here, but CheckOldWarriors does not
            // test for that state, so a boost it already has continues.
            if (warrior < 0 || pools.TemporaryMovedPool.Has(warrior) || pools.DestroyedPool.Has(warrior) || pools.DragStartPool.Has(warrior) || list.Contains(warrior))
            {
                continue;
            }

            if (atStart)
            {
                // A boost that came from the save is made again, but only once in this pass.
                if (!_boostedAtStart.Add(warrior))
                {
                    continue;
                }
            }
            else if (pools.BaffedEntityPool.Has(warrior))
            {
                continue;
            }

            list.Add(warrior);
            pools.JustBuffedPool.GetOrAdd(warrior);
            ref LevelComponent level = ref pools.LevelPool.GetOrAdd(warrior);
            // The real level is stored before the increment: a level 4 warrior keeps RealLevel 4
            // and fights at 5. In the reverse order Restore would write back 5 and the boost would
            // stay for good.
            pools.BaffedEntityPool.GetOrAdd(warrior).RealLevel = level.Level;
            level.Level++;
            Data.Battle.HealthAndLevelChanges.Changed(warrior);
            Data.Battle.FightChanges.Changed(warrior);
        }
    }

    /// <summary>
    /// Returns the first occupant with a shapeshifter record whose own position equals the cell, or
    /// -1. The position test skips an entity that the occupied map lists here while its position is
    /// another tile.
    /// </summary>
    private static int WarriorOn(LevelMapService maps, Vector2Int cell)
    {
        Pools pools = Pools;
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(cell);
        for (int i = 0; i < occupants.Count; i++)
        {
            int entity = occupants[i];
            if (pools.ShapeshifterPool.Has(entity) && pools.PositionPool.Has(entity) && pools.PositionPool.Get(entity).Position == cell)
            {
                return entity;
            }
        }

        return -1;
    }

    /// <summary>
    /// Clears the list in place, so a carried baffer keeps the same list object in _activeBaffers.
    /// </summary>
    private void ReleaseAll(List<int> list)
    {
        foreach (int warrior in list)
        {
            if (_world.IsEntityAlive(warrior))
            {
                Restore(warrior);
            }
        }

        list.Clear();
    }

    /// <summary>
    /// Does nothing without a boost record, so a repeated call is harmless. It overwrites the level
    /// with RealLevel, so a level change made during a boost is lost unless RealLevel is changed as
    /// well. The record is deleted last because the level is read from it.
    /// </summary>
    private static void Restore(int warrior)
    {
        Pools pools = Pools;
        if (!pools.BaffedEntityPool.Has(warrior))
        {
            return;
        }

        pools.LevelPool.GetOrAdd(warrior).Level = pools.BaffedEntityPool.Get(warrior).RealLevel;
        Data.Battle.HealthAndLevelChanges.Changed(warrior);
        Data.Battle.FightChanges.Changed(warrior);
        pools.BaffedEntityPool.Del(warrior);
    }

    // A baffer that left the world (or lost its record) without expiring here gives its warriors back.
    private void ForgetGoneBaffers()
    {
        _scratch.Clear();
        // Gone baffers are collected first so that the dictionary is not changed while its keys
        // are walked.
        foreach (int baffer in _activeBaffers.Keys)
        {
            if (!_world.IsEntityAlive(baffer) || !Pools.BafferPool.Has(baffer))
            {
                _scratch.Add(baffer);
            }
        }

        foreach (int baffer in _scratch)
        {
            ReleaseAll(_activeBaffers[baffer]);
            _activeBaffers.Remove(baffer);
        }
    }
}
