using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Creates the health panels of enemies, sectors, gates, cages and towers, keeps them hidden on blocked sectors and
/// shielded tiles, and removes them when their entity loses its health or is destroyed.
/// </summary>
/// <remarks>
/// Visibility is re-evaluated only in the first frame, when the number of hidden entities changes and while a fallen
/// mage still exists (its shield went with it), not every frame.
/// </remarks>
public sealed class DestroyableUISystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _destroyableUiCreated = null!;
    private EcsFilter _destroyableUi = null!;
    private EcsFilter _destroyableUiNoHealth = null!;
    private EcsFilter _destroyableUiDestroyed = null!;
    private EcsFilter _destroyedMageFilter = null!;
    private EcsFilter _occupiedTiles = null!;
    private EcsFilter _hidedUiEntities = null!;
    private int _lastHidedUiEntitiesCount = -1;
    private UiManager _ui = null!;
    private LevelMapService _maps = null!;

    public void Init(EcsSystems systems)
    {
        _ui = Service.Require<UiManager>(nameof(DestroyableUISystem));
        _maps = Service.Require<LevelMapService>(nameof(DestroyableUISystem));
        _world = systems.GetWorld();
        _destroyableUiCreated = _world.Filter<DestroyableUiCreatedComponent>().Inc<HealthComponent>().End();
        _destroyableUi = _world.Filter<DestroyableUiComponent>().Inc<HealthComponent>().Exc<DestroyedComponent>().End();
        _destroyableUiNoHealth = _world.Filter<DestroyableUiComponent>().Exc<HealthComponent>().End();
        _destroyableUiDestroyed = _world.Filter<DestroyableUiComponent>().Inc<DestroyedComponent>().End();
        _destroyedMageFilter = _world.Filter<EnemyMageComponent>().Inc<DestroyedComponent>().End();
        _occupiedTiles = _world.Filter<OccupiedTileComponent>().End();
        _hidedUiEntities = _world.Filter<TemporaryHideUiComponent>().End();
        _lastHidedUiEntitiesCount = -1;
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int entity in _destroyableUiCreated)
        {
            pools.DestroyableUiPool.GetOrAdd(entity);
            CreateUi(entity);
            SetupUiVisibility(entity);
            pools.DestroyableUiCreatedPool.Del(entity);
        }

        if (_destroyedMageFilter.Count > 0)
        {
            SetupAllVisibility();
        }

        int hidden = _hidedUiEntities.Count;
        if (hidden != _lastHidedUiEntitiesCount)
        {
            SetupAllVisibility();
            _lastHidedUiEntitiesCount = hidden;
        }

        RemovePanels(_destroyableUiNoHealth);
        RemovePanels(_destroyableUiDestroyed);
    }

    /// <summary>
    /// Where a health panel starts, from its entity's object: a gate one unit right of its offset, a tower at the
    /// middle of the tiles it covers, a sector at the middle of its offset tile, anything else at the middle of the
    /// tiles it stands on (an enemy of several tiles, such as a boss, over all of them, not over its first one).
    /// </summary>
    public Vector3 GetInitialUiPos(int entity)
    {
        Pools pools = Data.Battle.Pools;
        Vector2 offset = pools.UiOffsetPool.Has(entity) ? pools.UiOffsetPool.Get(entity).Offset : Vector2.Zero;
        if (pools.GatesPool.Has(entity))
        {
            return new Vector3(offset.X + 1f, 0f, offset.Y);
        }

        if (pools.BuildingPool.Has(entity))
        {
            int minColumn = int.MaxValue, maxColumn = int.MinValue, minRow = int.MaxValue, maxRow = int.MinValue;
            foreach (int tile in _occupiedTiles)
            {
                ref OccupiedTileComponent occupied = ref pools.OccupiedTilePool.Get(tile);
                if (occupied.Entity != entity)
                {
                    continue;
                }

                minColumn = Math.Min(minColumn, occupied.Position.Y);
                maxColumn = Math.Max(maxColumn, occupied.Position.Y);
                minRow = Math.Min(minRow, occupied.Position.X);
                maxRow = Math.Max(maxRow, occupied.Position.X);
            }

            // A building that covers no tile (not on the field yet) stands on its one tile.
            return minColumn == int.MaxValue
                ? new Vector3(0.5f, 0f, 0.5f)
                : new Vector3((maxColumn - minColumn + 1) * 0.5f, 0f, (maxRow - minRow + 1) * 0.5f);
        }

        if (pools.EnemySectorPool.Has(entity))
        {
            return new Vector3(offset.X + 0.5f, 0f, offset.Y + 0.5f);
        }

        if (pools.DimensionsPool.Has(entity))
        {
            Vector2Int size = pools.DimensionsPool.Get(entity).Dimensions;
            return new Vector3(Math.Max(1, size.Y) * 0.5f, 0f, Math.Max(1, size.X) * 0.5f);
        }

        return new Vector3(0.5f, 0f, 0.5f);
    }

    private void CreateUi(int entity)
    {
        Pools pools = Data.Battle.Pools;
        ref DestroyableUiComponent slot = ref pools.DestroyableUiPool.Get(entity);
        slot.ZeroLocalPosition = GetInitialUiPos(entity);
        Transform? parent = Data.Battle.Empty.Ui3dCanvas.IsAlive() ? Data.Battle.Empty.Ui3dCanvas!.Transform : null;
        if (parent == null)
        {
            return;
        }

        UiManager ui = _ui;
        DestroyableObjectUI? panel = pools.PlantBossPool.Has(entity)
            ? ui.ShowWorld<DestroyableObjectUIPlantBoss>(Panels.DestroyableUIPlantBoss, parent, slot.ZeroLocalPosition)
            : ui.ShowWorld<DestroyableObjectUIWithSeparating>(Panels.DestroyableObjectsUIWithSeparating, parent, slot.ZeroLocalPosition);
        slot.Ui = panel;
        if (panel != null)
        {
            panel.Setup(_world, entity);
            pools.JustCreatedUiPool.GetOrAdd(entity);
        }
    }

    private void SetupAllVisibility()
    {
        foreach (int entity in _destroyableUi)
        {
            SetupUiVisibility(entity);
        }
    }

    /// <summary>Hidden on a blocked sector or a mage-shielded tile; left alone while the debug switch keeps panels as they are.</summary>
    private void SetupUiVisibility(int entity)
    {
        if (!Data.Debug.DisableWarriorUi)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        DestroyableObjectUI? panel = pools.DestroyableUiPool.Get(entity).Ui;
        if (panel == null)
        {
            return;
        }

        bool hidden = pools.TemporaryHideUiPool.Has(entity);
        bool shielded = false;
        if (pools.PositionPool.Has(entity))
        {
            shielded = _maps.ShieldMap.IsPointShielded(pools.PositionPool.Get(entity).Position);
        }

        panel.SetActive(!hidden && !shielded);
    }

    private void RemovePanels(EcsFilter filter)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int entity in filter)
        {
            _ui.DeInitWorldPanel(pools.DestroyableUiPool.Get(entity).Ui);
            pools.DestroyableUiPool.Del(entity);
        }
    }
}
