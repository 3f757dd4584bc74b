using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Game.Tests.Battlefield.Placement;

namespace Halvorn.Game.Tests.Heroes.Highlights;

/// <summary>The unit under a dragged unit steps aside while the finger is over it, and only while it should.</summary>
[Collection("Runtime")]
public class MoveUnitUnderDragTests
{
    private static TemporaryMovedComponent? Moved(PlacementField field, int entity) =>
        field.Has<TemporaryMovedComponent>(entity) ? PlacementField.Pools.TemporaryMovedPool.Get(entity) : null;

    private static Vector3 Pivot(int row, int column) => new(column, 0f, row);

    [Fact]
    public void ANeighbourOfAnotherLevelStepsAsideWhileTheFingerIsOverItAndSwapsAtTheRelease()
    {
        using var field = new PlacementField();
        int dragged = field.Warrior(2, 1, level: 1);
        int other = field.Warrior(3, 1, level: 2);
        BoxCollider collider = field.SceneObjectOf(other).AddComponent<BoxCollider>();
        PlacementField.Pools.InputColliderPool.Get(other).Collider = collider;

        field.Press(2, 1);
        field.Frame();
        field.Move(3, 1);
        field.Frame();

        // Shown on the dragged unit's tile; its own records stay, and touches pass through it.
        TemporaryMovedComponent? moved = Moved(field, other);
        Assert.NotNull(moved);
        Assert.Equal((new Vector2Int(2, 1), new Vector2Int(3, 1)), (moved.Value.TemporaryPosition, moved.Value.MovedFrom));
        Assert.Equal(Pivot(2, 1), field.ShownAt(other));
        Assert.Equal(new Vector2Int(3, 1), field.Tile(other));
        Assert.Contains(other, field.At(3, 1));
        Assert.False(collider.Enabled);
        Assert.Equal(new Vector2Int(3, 1), field.LastTile(dragged));

        // The finger leaves: once the last available tile has left the unit's tile as well, it walks back.
        field.Move(4, 3);
        field.Frame();
        field.Move(4, 3);
        field.Frame();
        Assert.Null(Moved(field, other));
        Assert.Equal(Pivot(3, 1), field.ShownAt(other));
        Assert.True(collider.Enabled);

        // Back over it and released there: the two swap.
        field.Move(3, 1);
        field.Frame();
        Assert.False(collider.Enabled);
        field.Release(3, 1);
        field.Frame();
        Assert.Equal((new Vector2Int(3, 1), new Vector2Int(2, 1)), (field.Tile(dragged), field.Tile(other)));
        Assert.Null(Moved(field, other));
        Assert.True(collider.Enabled);
    }

    [Fact]
    public void AUnitReleasedElsewhereLeavesTheUnitThatSteppedAsideOnItsOwnTile()
    {
        using var field = new PlacementField();
        int dragged = field.Warrior(2, 1, level: 1);
        int other = field.Warrior(3, 1, level: 2);

        field.Press(2, 1);
        field.Frame();
        field.Move(3, 1);
        field.Frame();
        Assert.NotNull(Moved(field, other));
        field.Release(3, 2);
        field.Frame();

        Assert.Equal((new Vector2Int(3, 2), new Vector2Int(3, 1)), (field.Tile(dragged), field.Tile(other)));
        Assert.Null(Moved(field, other));
        Assert.Equal(Pivot(3, 1), field.ShownAt(other));
    }

    [Theory]
    [InlineData(false, 3, 1)] // the nearest free place; of the equally near ones the first listed
    [InlineData(true, 2, 1)] // no free place left: the dragged unit's own tile all the same
    public void AUnitTwoRowsAwayStepsToTheNearestFreePlace(bool fullField, int row, int column)
    {
        using var field = new PlacementField(rows: 6, columns: 3, closedGatesRow: 5);
        int dragged = field.Warrior(2, 1, level: 1);
        int other = field.Warrior(4, 1, level: 2);
        if (fullField)
        {
            for (int r = 0; r <= 5; r++)
            {
                for (int c = 0; c < 3; c++)
                {
                    if (field.At(r, c).Count == 0)
                    {
                        field.Warrior(r, c, level: 5);
                    }
                }
            }
        }

        field.Press(2, 1);
        field.Frame();
        field.Move(4, 1);
        field.Frame();

        Assert.Equal(new Vector2Int(row, column), Moved(field, other)?.TemporaryPosition);
        Assert.Equal(Pivot(row, column), field.ShownAt(other));
    }

    public static TheoryData<string> StayingCases => ["merge partner", "flying in", "dragged unit may not stand there"];

    [Theory]
    [MemberData(nameof(StayingCases))]
    public void NobodyStepsAside(string situation)
    {
        using var field = new PlacementField();
        int dragged = field.Warrior(2, 1, level: 2);
        int other = field.Warrior(3, 1, level: situation == "merge partner" ? 2 : 3);
        switch (situation)
        {
            case "flying in":
                PlacementField.Pools.AnimationInProgressPool.Add(other);
                break;
            case "dragged unit may not stand there":
                // A tower's place, and a dragged unit that may stand on the ground only.
                PlacementField.Pools.CanPlaceOnBuildingsPool.Del(dragged);
                PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(3, 1));
                PlacementField.Maps.UnitPlaceMap.AddBuildingUnitPlace(new Vector2Int(3, 1));
                break;
        }

        field.Press(2, 1);
        field.Frame();
        field.Move(3, 1);
        field.Frame();

        Assert.Null(Moved(field, other));
        Assert.Equal(Pivot(3, 1), field.ShownAt(other));
    }
}
