using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Keeps the tent's front row at hand for the warrior creation rows: a tent gets its row record in the first run, and
/// the row (the highest row among the tiles the tent covers) is computed again whenever the tent's tile changes.
/// </summary>
public sealed class TentMaxRowSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _tentsWithoutRow = null!;
    private EcsFilter _tentsWithRow = null!;
    private EcsFilter _occupiedTiles = null!;
    private EcsPool<TentMaxRowComponent> _maxRowPool = null!;
    private EcsPool<PositionComponent> _positionPool = null!;
    private EcsPool<OccupiedTileComponent> _occupiedPool = null!;
    private Vector2Int _cachedTentPosition = new(-100, -100);

    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        _tentsWithoutRow = world.Filter<TentComponent>().Exc<TentMaxRowComponent>().End();
        _tentsWithRow = world.Filter<TentMaxRowComponent>().End();
        _occupiedTiles = world.Filter<OccupiedTileComponent>().End();
        _maxRowPool = world.GetPool<TentMaxRowComponent>();
        _positionPool = world.GetPool<PositionComponent>();
        _occupiedPool = world.GetPool<OccupiedTileComponent>();
    }

    public void Run(EcsSystems systems)
    {
        foreach (int tent in _tentsWithoutRow)
        {
            _maxRowPool.Add(tent);
        }

        foreach (int tent in _tentsWithRow)
        {
            if (!_positionPool.Has(tent))
            {
                continue;
            }

            Vector2Int position = _positionPool.Get(tent).Position;
            if (position == _cachedTentPosition)
            {
                continue;
            }

            int maxRow = 0;
            foreach (int tile in _occupiedTiles)
            {
                ref OccupiedTileComponent occupied = ref _occupiedPool.Get(tile);
                if (occupied.Entity == tent && occupied.Position.X > maxRow)
                {
                    maxRow = occupied.Position.X;
                }
            }

            _maxRowPool.Get(tent).MaxRow = maxRow;
            _cachedTentPosition = position;
        }
    }
}
