/*
 * Carries boxes to warriors in three passes per frame: match touches against box tiles and set
 * Opened, gather the boxes with Opened set, then report each one, request its unit and mark it
 * destroyed. The Opened flag on the box links the first two passes. Between frames only the tile
 * of the last touch start matters, since the finger may lift in a later frame. Init must come
 * before Run, as it fills the services and filters.
 */
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Opens stagecoach boxes above level 2: a tap (down and up on the box's tile) opens a box, also while it still flies
/// in; an opened box becomes a warrior request of its level on its tile and goes.
/// </summary>
public sealed class StagecoachCollectBoxes : IEcsInitSystem, IEcsRunSystem
{
    public const int FirstOpeningLevel = 3;

    private readonly List<int> _opened = new();
    private EcsFilter _boxes = null!;
    private EcsFilter _lootBlockers = null!;
    private EcsFilter _touches = null!;
    /// <summary>
    /// Starts at int.MinValue on both axes so that a release seen before any touch start does not
    /// match a box's tile.
    /// </summary>
    private Vector2Int _touchStartTile = new(int.MinValue, int.MinValue);
    private UnitService _unitService = null!;
    private CreateUnitService _createUnitService = null!;
    private AnalyticsService _analyticsService = null!;

    public void Init(EcsSystems systems)
    {
        _unitService = Service.Require<UnitService>(nameof(StagecoachCollectBoxes));
        _createUnitService = Service.Require<CreateUnitService>(nameof(StagecoachCollectBoxes));
        _analyticsService = Service.Require<AnalyticsService>(nameof(StagecoachCollectBoxes));
        EcsWorld world = systems.GetWorld();
        _boxes = world.Filter<StagecoachRewardComponent>().Exc<DestroyedComponent>().End();
        _lootBlockers = world.Filter<TutorialDisableLootCollectionComponent>().End();
        _touches = world.Filter<TileTouchComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (Data.Meta.CurrentLevel.Value < FirstOpeningLevel || _boxes.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        // Blockers stop only new taps. A box whose Opened flag is already set is still gathered
        // and turned into a warrior below.
        if (_lootBlockers.Count == 0)
        {
            foreach (int box in _boxes)
            {
                Vector2Int tile = pools.PositionPool.Get(box).Position;
                foreach (int touch in _touches)
                {
                    TileTouchComponent record = pools.TileTouchPool.Get(touch);
                    if (record.TouchStarted)
                    {
                        _touchStartTile = record.TilePosition;
                    }
                    else if (record.TilePosition == tile && record.TilePosition == _touchStartTile)
                    {
                        pools.StagecoachRewardPool.Get(box).Opened = true;
                    }
                }
            }
        }

        _opened.Clear();
        // Marking a box destroyed takes it out of this filter, so the boxes are listed first and
        // the marking loop walks the list.
        foreach (int box in _boxes)
        {
            if (pools.StagecoachRewardPool.Get(box).Opened)
            {
                _opened.Add(box);
            }
        }

        UnitService counts = _unitService;
        CreateUnitService units = _createUnitService;
        AnalyticsService analytics = _analyticsService;
        foreach (int box in _opened)
        {
            int level = pools.StagecoachRewardPool.Get(box).Level;
            Vector2Int tile = pools.PositionPool.Get(box).Position;
            // Sent before the unit request, so the warrior count is read before this box adds to
            // it.
            analytics.SendItemAnalytics(Shapeshifter.WarriorId, 1, counts.GetCurrentWarriorCount(), level, "tent_box", "unit", SourceType.Free, string.Empty);
            units.CreateUnitRequest(level, tile);
            pools.DestroyedPool.GetOrAdd(box);
            Data.Battle.Empty.NeedSave = true;
        }
    }
}
