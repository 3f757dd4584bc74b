using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Carries out a merge when a drag ends on a merge partner: the partner on the dragged object's last available tile
/// grows one level (a baffed partner's real level too), the dragged object is destroyed at the end of the frame, an
/// active splash effect moves over to the partner, and the partner is marked for its level model refresh
/// (<see cref="UpdateUnitVisualComponent"/>, which the warrior visuals consume) and as merged. A release on the start
/// tile, or one whose target is the start tile, merges nothing and is left to the placing.
/// </summary>
public sealed class MergeSystem : IEcsInitSystem, IEcsRunSystem
{
    private MergeService _mergeService = null!;
    private GlobalEventDispatcher _globalEventDispatcher = null!;
    private Client.Scripts.Korvath.Analytics.AnalyticsService _analyticsService = null!;
    private TimestampService _timestampService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _finishedDrags = null!;
    private EcsFilter _splashDamageFilter = null!;
    private EcsFilter _warriors = null!;

    private static Pools Pools => Data.Battle.Pools;

    public void Init(EcsSystems systems)
    {
        _mergeService = Service.Require<MergeService>(nameof(MergeSystem));
        _globalEventDispatcher = Service.Require<GlobalEventDispatcher>(nameof(MergeSystem));
        _analyticsService = Service.Require<Client.Scripts.Korvath.Analytics.AnalyticsService>(nameof(MergeSystem));
        _timestampService = Service.Require<TimestampService>(nameof(MergeSystem));
        _world = systems.GetWorld();
        _finishedDrags = _world.Filter<DragStartComponent>().Inc<DragEndComponent>().End();
        _splashDamageFilter = _world.Filter<SplashDamageComponent>().End();
        _warriors = _world.Filter<ShapeshifterComponent>().Inc<LevelComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_finishedDrags.Count == 0)
        {
            return;
        }

        MergeService merge = _mergeService;
        foreach (int dragged in _finishedDrags)
        {
            Vector2Int start = Pools.DragStartPool.Get(dragged).Position;
            Vector2Int end = Pools.DragEndPool.Get(dragged).Position;
            if (end == start || !Pools.LastAvailableTilePool.Has(dragged))
            {
                continue;
            }

            Vector2Int last = Pools.LastAvailableTilePool.Get(dragged).TilePosition;
            if (last == start)
            {
                continue;
            }

            int f = GetMergeableEntityAtPos(start);
            int g = GetMergeableEntityAtPos(last);
            if (f < 0 || g < 0 || !merge.CanMerge(_world, f, g))
            {
                continue;
            }

            Merge(f, g, last);
        }
    }

    /// <summary>The first mergeable entity on the tile; −1 when there is none.</summary>
    public int GetMergeableEntityAtPos(Vector2Int tile) => MergeService.FindMergeableAt(tile);

    /// <summary>The currency the analytics reports for a merge of the entity.</summary>
    public string GetMergeCurrency(int entity) =>
        Pools.ShapeshifterPool.Has(entity) ? "unit" : Pools.BombPool.Has(entity) ? "dynamite" : Pools.RewardPiecePool.Has(entity) ? "pcs" : string.Empty;

    /// <summary>The item type the analytics reports for a merge of the entity.</summary>
    public string GetItemType(int entity, string? id)
    {
        if (Pools.ShapeshifterPool.Has(entity))
        {
            return "unit";
        }

        if (Pools.BombPool.Has(entity))
        {
            return "dynamite";
        }

        return Pools.RewardPiecePool.Has(entity) ? Data.Configs.RewardPiecesConfig?.GetAnalyticsItemType(id ?? string.Empty) ?? string.Empty : string.Empty;
    }

    /// <summary>The item id the analytics reports for a merge of the entity.</summary>
    public string GetItemId(int entity, string? id)
    {
        if (Pools.RewardPiecePool.Has(entity) && !Pools.ShapeshifterPool.Has(entity) && !Pools.BombPool.Has(entity))
        {
            return Data.Configs.RewardPiecesConfig?.GetAnalyticsItemId(id ?? string.Empty) ?? string.Empty;
        }

        return id ?? string.Empty;
    }

    /// <summary>
    /// Hands the splash effect linked to the destroyed entity over to the merged one; when both had one, the merged
    /// one keeps a single effect with the longer remaining time.
    /// </summary>
    public void TransferSplashDamage(int destroyedEntity, int entityWithIncreasedLevel)
    {
        int sf = -1;
        int sg = -1;
        foreach (int effect in _splashDamageFilter)
        {
            if (!Pools.PersistentEntityLinkPool.Has(effect))
            {
                continue;
            }

            int linked = Pools.PersistentEntityLinkPool.Get(effect).LinkedEntity;
            if (linked == destroyedEntity)
            {
                sf = effect;
            }
            else if (linked == entityWithIncreasedLevel)
            {
                sg = effect;
            }
        }

        if (sf < 0)
        {
            return;
        }

        if (sg < 0)
        {
            ref PersistentEntityLinkComponent link = ref Pools.PersistentEntityLinkPool.Get(sf);
            link.LinkedEntity = entityWithIncreasedLevel;
            Data.Battle.FightChanges.Changed(sf);
            link.LinkedPersistentId = Pools.PersistentIdPool.Has(entityWithIncreasedLevel) ? Pools.PersistentIdPool.Get(entityWithIncreasedLevel).Id : null;
            return;
        }

        if (!Pools.DestroyedPool.Has(sf))
        {
            Pools.DestroyedPool.Add(sf);
        }

        if (Pools.DelayedDestroyPool.Has(sf) && Pools.DelayedDestroyPool.Has(sg))
        {
            ref DelayedDestroyComponent from = ref Pools.DelayedDestroyPool.Get(sf);
            ref DelayedDestroyComponent to = ref Pools.DelayedDestroyPool.Get(sg);
            if (from.TimeLeft > to.TimeLeft)
            {
                to.TimeLeft = from.TimeLeft;
                to.InitialValue = from.InitialValue;
            }
        }
    }

    private void Merge(int f, int g, Vector2Int target)
    {
        GlobalEventDispatcher events = _globalEventDispatcher;
        if (Pools.ShapeshifterPool.Has(f))
        {
            events.Dispatch(new UnitMovedEvent(f, "merge"));
        }

        ref LevelComponent level = ref Pools.LevelPool.Get(g);
        if (Pools.BaffedEntityPool.Has(g))
        {
            Pools.BaffedEntityPool.Get(g).RealLevel = level.Level;
        }

        level.Level++;
        Data.Battle.HealthAndLevelChanges.Changed(g);
        Data.Battle.FightChanges.Changed(g);
        int newLevel = level.Level;

        Pools.DragStartPool.Del(f);
        Pools.DragEndPool.Del(f);
        if (!Pools.DestroyedPool.Has(f))
        {
            Pools.DestroyedPool.Add(f);
        }

        TransferSplashDamage(f, g);
        if (Pools.UnitVisualPool.Has(g))
        {
            ref UpdateUnitVisualComponent update = ref Pools.UpdateUnitVisualPool.Has(g) ? ref Pools.UpdateUnitVisualPool.Get(g) : ref Pools.UpdateUnitVisualPool.Add(g);
            update.IsMergeUpdate = true;
        }

        if (!Pools.MergedPool.Has(g))
        {
            Pools.MergedPool.Add(g);
        }

        string? id = Pools.IdPool.Has(g) ? Pools.IdPool.Get(g).Id : null;
        EcsPool<CollectTimeAnalyticsComponent> collectTimes = Pools.CollectTimeAnalyticsPool;
        TimeSpan sinceCreation = collectTimes.Has(g) ? collectTimes.Get(g).TimeFromCreation : TimeSpan.Zero;
        events.Dispatch(new ItemUpgradeEvent
        {
            UpgradeMethod = "merge",
            Currency = GetMergeCurrency(g),
            Id = id,
            PrevLevel = newLevel - 1,
            NewLevel = newLevel,
            Price = 1.0,
            ItemType = GetItemType(g, id),
            ItemId = GetItemId(g, id),
            Rarity = string.Empty,
            ActionCoord = _analyticsService.GetFieldPointViewportPos(target),
            UpdateTime = sinceCreation,
        });
        if (collectTimes.Has(g))
        {
            collectTimes.Get(g).TimeFromCreation = TimeSpan.Zero;
        }

        Data.Battle.Empty.NeedSave = true;
        if (Pools.ShapeshifterPool.Has(g))
        {
            RecordWarriorMerge(g);
        }
    }

    /// <summary>Counts the merge and remembers when the field's highest real warrior level was first reached by one.</summary>
    private void RecordWarriorMerge(int warrior)
    {
        Data.Battle.Empty.MergedWarriors.Value++;
        int max = GetMaxRealWarriorLevel();
        if (GetRealLevel(warrior) == max && Data.Battle.LastMaxMergeLevel.Value < max)
        {
            Data.Battle.LastMaxMergeTimestamp.Value = _timestampService.GetGameTimestamp();
            Data.Battle.LastMaxMergeLevel.Value = max;
        }
    }

    private static int GetMaxRealWarriorLevel() => Service.Get<UnitService>().GetMaxWarriorLevel(true);

    private static int GetRealLevel(int warrior) => Service.Get<UnitService>().GetLevel(warrior, true);
}
