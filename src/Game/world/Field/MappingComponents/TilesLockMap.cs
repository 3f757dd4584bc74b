using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services.MappingComponents;

/// <summary>
/// Lock counters per tile: a tile is blocked while its counter is above 0. Blocked level tiles lock theirs for good;
/// sector cells, landing flights and the tutorial lock and unlock through the counter.
/// </summary>
public sealed class TilesLockMap
{
    private readonly FieldGrid _grid = new(nameof(TilesLockMap));
    private readonly EcsFilter _blockedTiles;
    private readonly List<Vector2Int> _tutorialLockedTiles = new();
    private int[,] _tileLockMap = new int[0, 0];

    public TilesLockMap(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _blockedTiles = world.Filter<PermanentlyBlockedTileComponent>().End();
    }

    /// <summary>Grows with every build, lock and unlock: what is worked out from the locks compares it.</summary>
    public int Changes { get; private set; }

    /// <summary>A new counter grid of zeros, then one lock on the tile of every permanently blocked tile.</summary>
    public void BuildMap()
    {
        _grid.Resize(FieldBounds.Rows, FieldBounds.Columns);
        _tileLockMap = new int[_grid.Rows, _grid.Columns];
        Changes++;
        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        foreach (int entity in _blockedTiles)
        {
            if (positions.Has(entity))
            {
                LockPosition(positions.Get(entity).Position);
            }
        }
    }

    public void LockPosition(Vector2Int tile)
    {
        if (_grid.Accept(tile, nameof(LockPosition)))
        {
            _tileLockMap[tile.X, tile.Y]++;
            Changes++;
        }
    }

    /// <summary>One lock less when the tile has any; a free tile stays free.</summary>
    public void TryUnlockPosition(Vector2Int tile)
    {
        if (_grid.Accept(tile, nameof(TryUnlockPosition)) && _tileLockMap[tile.X, tile.Y] > 0)
        {
            _tileLockMap[tile.X, tile.Y]--;
            Changes++;
        }
    }

    public bool IsTileBlocked(Vector2Int tile) => _grid.Contains(tile) && _tileLockMap[tile.X, tile.Y] > 0;

    /// <summary>Records the tutorial's lock and locks the tile.</summary>
    public void LockTileByTutorial(Vector2Int tile)
    {
        if (_grid.Accept(tile, nameof(LockTileByTutorial)))
        {
            _tutorialLockedTiles.Add(tile);
            LockPosition(tile);
        }
    }

    public bool IsTileBlockedByTutorial(Vector2Int tile) => _tutorialLockedTiles.Contains(tile);

    /// <summary>Forgets one recorded tutorial lock of the tile, when there is one, and unlocks the tile once either way.</summary>
    public void UnlockTutorialPosition(Vector2Int tile)
    {
        _tutorialLockedTiles.Remove(tile);
        TryUnlockPosition(tile);
    }

    /// <summary>Releases every recorded tutorial lock once, from the last recorded to the first.</summary>
    public void UnlockTutorialsPosition()
    {
        for (int i = _tutorialLockedTiles.Count - 1; i >= 0; i--)
        {
            if (i < _tutorialLockedTiles.Count)
            {
                UnlockTutorialPosition(_tutorialLockedTiles[i]);
            }
        }
    }
}
