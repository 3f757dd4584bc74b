using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Battlefield.Placement;

/// <summary>A scripted finger on the touch source drags warriors across the field under the framed camera.</summary>
[Collection("Runtime")]
public class ScriptedDragTests
{
    [Fact]
    public void AFingerMovesAWarriorMergesTwoEqualOnesAndAnUnequalDropSwaps()
    {
        using var field = new PlacementField();
        int mover = field.Warrior(3, 2, level: 1);
        int partner = field.Warrior(6, 2, level: 1);
        int other = field.Warrior(3, 0, level: 1);
        float cameraZ = field.Rig.Z;

        // To a free tile: it stays there; the camera did not pan, because the touch began on a draggable object.
        field.Stroke((3, 2), (5, 3));
        Assert.Equal(new Vector2Int(5, 3), field.Tile(mover));
        Assert.Equal(new[] { mover }, field.At(5, 3));
        Assert.Equal(new Vector3(3f, 0f, 5f), field.SceneObjectOf(mover).Transform.Position);
        Assert.Equal(cameraZ, field.Rig.Z);

        // Onto an equal warrior: one warrior of the next level stays on the partner's tile.
        field.Stroke((5, 3), (6, 2));
        Assert.False(field.World.IsEntityAlive(mover));
        Assert.Equal(2, PlacementField.Pools.LevelPool.Get(partner).Level);
        Assert.Equal(new[] { partner }, field.At(6, 2));
        Assert.Empty(field.At(5, 3));
        Assert.Equal(1, Data.Battle.Empty.MergedWarriors.Value);

        // Onto the merged warrior, which is not equal to it and not a neighbour: the merged warrior steps aside to the
        // nearest free place, and the two stay where the preview showed them, without a placing error.
        using var log = new MemoryLog();
        field.Stroke((3, 0), (6, 2));
        Assert.Equal((new Vector2Int(6, 2), new Vector2Int(5, 2)), (field.Tile(other), field.Tile(partner)));
        Assert.Equal(new Vector3(2f, 0f, 6f), field.SceneObjectOf(other).Transform.Position);
        Assert.Equal(new Vector3(2f, 0f, 5f), field.SceneObjectOf(partner).Transform.Position);
        Assert.Equal(2, PlacementField.Pools.LevelPool.Get(partner).Level);
        Assert.False(field.Has<DragStartComponent>(other));
        Assert.DoesNotContain(log.Errors, e => e.Contains("Place unit error", StringComparison.Ordinal));
    }

    [Fact]
    public void AFingerSwapsTwoUnequalNeighboursWithoutAPlacingError()
    {
        using var field = new PlacementField();
        int dragged = field.Warrior(3, 2, level: 1);
        int other = field.Warrior(4, 2, level: 3);
        using var log = new MemoryLog();

        field.Stroke((3, 2), (4, 2));

        Assert.Equal((new Vector2Int(4, 2), new Vector2Int(3, 2)), (field.Tile(dragged), field.Tile(other)));
        Assert.Equal(new[] { dragged }, field.At(4, 2));
        Assert.Equal(new[] { other }, field.At(3, 2));
        Assert.Equal(new Vector3(2f, 0f, 3f), field.SceneObjectOf(other).Transform.Position);
        Assert.Equal((1, 3), (PlacementField.Pools.LevelPool.Get(dragged).Level, PlacementField.Pools.LevelPool.Get(other).Level));
        Assert.False(field.Has<TemporaryMovedComponent>(other));
        Assert.Empty(log.Errors);
    }
}
