/*
 * Runs DebugUiSystem on the booted first level by adding the debug UI component to an entity,
 * stepping frames and reading back what became of it. One test follows a gate's widget from
 * creation to removal, and another shows the component being dropped from an entity without
 * health. The tilt calculation is called directly, without a world. The pools belong to the
 * running battle, so the game must be booted before they are read.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Debug;

/// <summary>The debug world widgets of row 132 on the booted first level.</summary>
[Collection("Runtime")]
public class DebugUiSystemTests
{
    [Fact]
    public void AWidgetIsMadeBesideAGateThenHeldAboveItAndGoesWithTheGate()
    {
        using var world = BootedGame.Boot(out _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        int gate = w.Filter<GatesComponent>().Inc<HealthComponent>().Inc<SceneObjectComponent>().End().First();
        pools.DebugUiPool.Add(gate);

        // Frames are run singly because the starting position lasts for just one: the next frame
        // moves the widget to its fixed place.
        world.RunFrames(1);
        Transform root = pools.DebugUiPool.Get(gate).Ui!.Root!;
        Vector2 offset = pools.UiOffsetPool.Has(gate) ? pools.UiOffsetPool.Get(gate).Offset : Vector2.Zero;
        Assert.Same(pools.SceneObjectPool.Get(gate).SceneObject!.Transform, root.Parent);
        // The offset's Y goes to world Z, and X gets 1 extra; a gate without an offset starts at
        // (1, 0, 0).
        Assert.Equal(new Vector3(offset.X + 1f, 0f, offset.Y), root.LocalPosition);

        world.RunFrames(1);
        Assert.Equal(DebugUiSystem.WidgetLocalPosition, root.LocalPosition);
        Vector3 forward = root.Forward;
        Assert.Equal(0f, forward.X, 0.001f);
        Assert.True(forward.Z > 0f, "the widget faces away from the camera, which stands behind the camp");

        pools.DestroyedPool.Add(gate);
        world.RunFrames(1);
        // The widget goes in the run that sees the gate destroyed, before the clean-up takes the entity away.
        Assert.False(w.IsEntityAlive(gate) && pools.DebugUiPool.Has(gate));
        Assert.False(root.SceneObject.IsAlive());
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void AnEntityWithoutHealthNeverGetsAWidget()
    {
        using var world = BootedGame.Boot(out _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        int bare = w.NewEntity();
        Data.Battle.Pools.PositionPool.Add(bare);
        Data.Battle.Pools.DebugUiPool.Add(bare);
        world.RunFrames(1);
        Assert.False(Data.Battle.Pools.DebugUiPool.Has(bare));
    }

    /// <summary>
    /// The direction is normalized before X is dropped: (3, 0, 4) has length 5, so Z is 4 / 5 =
    /// 0.8, not 1. A widget exactly at the camera gives zero rather than NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 4f, 0.6f, 0.8f)]
    [InlineData(3f, 0f, 4f, 0f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void TheWidgetTiltsAboutXOnlyAwayFromTheCamera(float dx, float dy, float dz, float y, float z)
    {
        // Away from the origin, so using the widget's position instead of its difference from the
        // camera would fail.
        var camera = new Vector3(2f, 2f, 2f);
        Vector3 forward = DebugUiSystem.FacingAway(camera + new Vector3(dx, dy, dz), camera);
        Assert.Equal(0f, forward.X, 0.0001f);
        Assert.Equal(y, forward.Y, 0.0001f);
        Assert.Equal(z, forward.Z, 0.0001f);
    }
}
