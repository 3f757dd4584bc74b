using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Battlefield.Placement;

/// <summary>The drop rules of bombs and baffers, which differ from the warriors' one.</summary>
[Collection("Runtime")]
public class SpecialDropRuleTests
{
    [Fact]
    public void ABombOverAnEnemyInAnOwnedTowersAttackZoneTakesItAndOutsideTheZoneKeepsTheLastTileOrFallsBack()
    {
        using var field = new PlacementField(rows: 14, columns: 8, closedGatesRow: 13);
        int tower = Tower(field, 2, 2, owned: true);
        Vector2Int zoneTile = new Vector2Int(2, 2) + Data.Configs.GameConfig!.WarriorTowerAttackMask[0];
        int enemy = Enemy(field, zoneTile);
        int bomb = Bomb(field, 0, 0);

        field.Press(0, 0);
        field.Frame();
        field.Move(zoneTile.X, zoneTile.Y);
        field.Frame();
        Assert.Equal(zoneTile, field.LastTile(bomb));

        // The tower lost: the enemy cannot be hit from anywhere, and the bomb keeps the last accepted tile while the
        // finger stays within two tiles of it (squared distance up to 4).
        PlacementField.Pools.BuildingPool.Get(tower).Owned = false;
        field.Move(2, 4);
        field.Frame();
        Assert.Equal(new Vector2Int(2, 4), field.LastTile(bomb));
        field.Move(zoneTile.X, zoneTile.Y);
        field.Frame();
        Assert.Equal(new Vector2Int(2, 4), field.LastTile(bomb));

        // Far from any accepted tile: back to the tile where the drag began.
        Enemy(field, new Vector2Int(9, 7));
        field.Move(9, 7);
        field.Frame();
        Assert.Equal(new Vector2Int(0, 0), field.LastTile(bomb));

        // Released on the enemy in the zone of the tower owned again: the placing finds neither a moved unit nor a
        // tower there and puts a bomb back silently (the explosion is not the placing's business).
        PlacementField.Pools.BuildingPool.Get(tower).Owned = true;
        field.Move(zoneTile.X, zoneTile.Y);
        field.Frame();
        Assert.Equal(zoneTile, field.LastTile(bomb));
        field.Release(zoneTile.X, zoneTile.Y);
        field.Frame();
        Assert.Equal(new Vector2Int(0, 0), field.Tile(bomb));
        Assert.False(field.Has<DragStartComponent>(bomb));
        Assert.DoesNotContain(field.Rig.Battle.Log.Errors, m => m.Contains("Place unit error", StringComparison.Ordinal));
        Assert.True(field.World.IsEntityAlive(enemy));
    }

    [Fact]
    public void ABombOverAnEmptyTileIsAcceptedWhetherOrNotItIsAUnitPlace()
    {
        using var field = new PlacementField();
        int bomb = Bomb(field, 0, 0);
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(7, 4));
        field.Press(0, 0);
        field.Frame();

        field.Move(5, 1);
        field.Frame();
        Assert.Equal(new Vector2Int(5, 1), field.LastTile(bomb));
        field.Move(7, 4);
        field.Frame();
        Assert.Equal(new Vector2Int(7, 4), field.LastTile(bomb));

        field.Release(7, 4);
        field.Frame();
        Assert.Equal(new Vector2Int(7, 4), field.Tile(bomb));
    }

    [Fact]
    public void TheTowerAttackZoneStopsAtTwoHundredAndFiftyTiles()
    {
        using var field = new PlacementField(rows: 40, columns: 10, closedGatesRow: 39);
        int perTower = Data.Configs.GameConfig!.WarriorTowerAttackMask.Count;
        int towers = (BombDragPlaceSystem.MaxTowerAttackZone / perTower) + 2;
        for (int i = 0; i < towers; i++)
        {
            Tower(field, i % 40, i / 40, owned: true);
        }

        var bombRule = field.System<BombDragPlaceSystem>();
        bombRule.UpdatePossibleTowerAttackTiles();

        Assert.Equal(BombDragPlaceSystem.MaxTowerAttackZone, bombRule.TowerAttackZone.Length);
    }

    [Fact]
    public void ABafferLandsOnAnyOpenFreeTileUnitPlaceOrNot()
    {
        using var field = new PlacementField();
        int baffer = field.FieldObject(0, 0, "baffer");
        PlacementField.Pools.DraggablePool.Add(baffer);
        PlacementField.Pools.BafferPool.Add(baffer);
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(6, 2));
        field.Warrior(5, 2);
        field.Press(0, 0);
        field.Frame();

        // Not a unit place, but open and free: the search starts on it and takes it.
        field.Move(6, 2);
        field.Frame();
        Assert.Equal(new Vector2Int(6, 2), field.LastTile(baffer));

        // A warrior's tile passes the quick test (a unit place), occupants are not looked at there.
        field.Move(5, 2);
        field.Frame();
        Assert.Equal(new Vector2Int(5, 2), field.LastTile(baffer));

        // A locked tile is not open: the search moves on to the next tile in step order.
        PlacementField.Maps.TilesLockMap.LockPosition(new Vector2Int(6, 3));
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(6, 3));
        field.Move(6, 3);
        field.Frame();
        Assert.Equal(new Vector2Int(5, 3), field.LastTile(baffer));
    }

    private static int Tower(PlacementField field, int row, int column, bool owned)
    {
        int tower = field.FieldObject(row, column, "tower");
        PlacementField.Pools.BuildingPool.Add(tower).Owned = owned;
        PlacementField.Pools.TileArcherPlacesPool.Add(tower).Places = [new ObstacleMapItem { Offset = new Vector2Int(0, 0), IsObstacle = false }];
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(row, column));
        PlacementField.Maps.UnitPlaceMap.AddBuildingUnitPlace(new Vector2Int(row, column));
        return tower;
    }

    private static int Enemy(PlacementField field, Vector2Int tile)
    {
        int enemy = field.FieldObject(tile.X, tile.Y, "skeleton");
        PlacementField.Pools.EnemyPool.Add(enemy);
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(tile);
        return enemy;
    }

    private static int Bomb(PlacementField field, int row, int column)
    {
        int bomb = field.FieldObject(row, column, "dynamite");
        PlacementField.Pools.DraggablePool.Add(bomb);
        PlacementField.Pools.MergeablePool.Add(bomb);
        PlacementField.Pools.LevelPool.Add(bomb).Level = 1;
        PlacementField.Pools.BombPool.Add(bomb).ExplosionEffect = "EnemyExplosion";
        return bomb;
    }
}
