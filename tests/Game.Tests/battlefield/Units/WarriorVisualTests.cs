using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.Battlefield.Units;

/// <summary>A warrior's form follows the building state of its tile, and a model request rebuilds its level model.</summary>
[Collection("Runtime")]
public class WarriorVisualTests
{
    [Fact]
    public void AWarriorTakesItsTowerFormOnABuildingTileAndItsGroundFormBackOnPlainGround()
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        int warrior = kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(4, 0), 2, false);
        var systems = new EcsSystems(kit.World);
        systems.Add(new ShapeshiftSystem());
        systems.Init();
        ref ShapeshifterComponent form = ref UnitsTestKit.Pools.ShapeshifterPool.Get(warrior);
        Assert.True(form.OnGround);

        UnitsTestKit.Pools.PositionPool.Get(warrior).Position = new Vector2Int(1, 2);
        UnitsTestKit.Pools.AttackAnimationPool.Add(warrior);
        systems.Run();

        Assert.False(form.OnGround);
        Assert.True(form.TowerForm!.ActiveSelf);
        Assert.False(form.GroundForm!.ActiveSelf);
        Assert.Same(form.TowerAttackMask, UnitsTestKit.Pools.EffectAreaPool.Get(warrior).AreaMask);
        Assert.Same(form.TowerAnimator, UnitsTestKit.Pools.AnimatorPool.Get(warrior).Animator);
        Assert.False(UnitsTestKit.Pools.AttackAnimationPool.Has(warrior));

        UnitsTestKit.Pools.PositionPool.Get(warrior).Position = new Vector2Int(4, 0);
        systems.Run();

        Assert.True(form.OnGround);
        Assert.True(form.GroundForm!.ActiveSelf);
        Assert.False(form.TowerForm!.ActiveSelf);
        Assert.Same(form.GroundAttackMask, UnitsTestKit.Pools.EffectAreaPool.Get(warrior).AreaMask);
        Assert.Same(form.GroundAnimator, UnitsTestKit.Pools.AnimatorPool.Get(warrior).Animator);
        systems.Destroy();
        Assert.Empty(kit.Kit.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AModelRequestRebuildsTheLevelModelInTheCurrentFormAndIsConsumed(bool onBuilding)
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        int warrior = kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(4, 0), 2, false);
        UnitsTestKit.Pools.ShapeshifterPool.Get(warrior).OnGround = !onBuilding;
        UnitsTestKit.Pools.LevelPool.Get(warrior).Level = 3;
        UnitsTestKit.Pools.UpdateUnitVisualPool.Add(warrior).IsMergeUpdate = true;
        UnitsTestKit.Pools.AttackAnimationPool.Add(warrior);
        var systems = new EcsSystems(kit.World);
        systems.Add(new UpdateUnitsVisualSystem());
        systems.Init();

        systems.Run();
        kit.Kit.Test.RunFrames(1);

        Transform root = UnitsTestKit.Pools.UnitVisualPool.Get(warrior).VisualRoot!;
        Assert.Equal(1, root.ChildCount);
        Assert.StartsWith("WarriorGrade3", root.GetChild(0).SceneObject.Name, StringComparison.Ordinal);
        ShapeshifterComponent form = UnitsTestKit.Pools.ShapeshifterPool.Get(warrior);
        Assert.Equal(onBuilding, form.TowerForm!.ActiveSelf);
        Assert.False(UnitsTestKit.Pools.UpdateUnitVisualPool.Has(warrior));
        Assert.False(UnitsTestKit.Pools.AttackAnimationPool.Has(warrior));
        systems.Destroy();
        Assert.Empty(kit.Kit.Log.Errors);
    }
}
