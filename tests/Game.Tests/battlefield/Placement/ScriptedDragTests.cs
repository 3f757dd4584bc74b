using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Battlefield.Placement;

/// <summary>A scripted finger on the touch source drags warriors across the field under the framed camera.</summary>
[Collection("Runtime")]
public class ScriptedDragTests
{
    [Fact]
    public void AFingerMovesAWarriorMergesTwoEqualOnesAndAnUnequalDropGoesBack()
    {
        using var field = new PlacementField(touchSource: true);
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

        // Onto the merged warrior, which is not equal to it: back to where it came from.
        field.Stroke((3, 0), (6, 2));
        Assert.Equal(new Vector2Int(3, 0), field.Tile(other));
        Assert.Equal(new Vector3(0f, 0f, 3f), field.SceneObjectOf(other).Transform.Position);
        Assert.Equal(2, PlacementField.Pools.LevelPool.Get(partner).Level);
        Assert.False(field.Has<DragStartComponent>(other));
    }
}
