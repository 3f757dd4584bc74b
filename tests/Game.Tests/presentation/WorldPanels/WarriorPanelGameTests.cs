using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>The level panels over warriors on the booted first level: when they come, what they show, when they go.</summary>
[Collection("Runtime")]
public class WarriorPanelGameTests
{
    [Fact]
    public void AWarriorWithoutAFlightGetsItsPanelAtOnceOverItsTileFacingTheCameraAndLosesItWhenDestroyed()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        Assert.True(Service.TryGet<CreateUnitService>()!.FindPlaceForUnit(out Vector2Int tile));
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(battle.World!, tile, 4, false);
        world.RunFrames(3);
        Pools pools = Data.Battle.Pools;
        WarriorUI panel = pools.WarriorUIPool.Get(warrior).WarriorUI!;
        Assert.NotNull(panel);
        Assert.False(pools.InstantWarriorUiCreationPool.Has(warrior));
        Assert.Equal("<color=white>4</color>", panel.LabelText);
        Assert.Equal(Vector3.One, panel.LevelScale);
        Vector3 unit = pools.SceneObjectPool.Get(warrior).SceneObject!.Transform.Position;
        Assert.Equal(unit.X + 0.5f, panel.Transform!.Position.X, 3);
        Assert.InRange(panel.Transform.Position.Y - unit.Y, Data.Configs.GameConfig!.EnemyHpBarPosMin - 1e-3f, Data.Configs.GameConfig.EnemyHpBarPosMax + 1e-3f);
        Assert.Equal(0f, panel.Transform.EulerAngles.Y, 2);

        SceneObject panelObject = panel.Panel!.SceneObject;
        pools.DestroyedPool.Add(warrior);
        world.RunFrames(1);
        Assert.True(panelObject.IsDestroyed);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void AShopWarriorGetsItsPanelOnlyOnceItsAppearFlightHasLanded()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        Assert.True(Service.TryGet<CreateUnitService>()!.FindPlaceForUnit(out Vector2Int tile));
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(battle.World!, tile, 1, true);
        world.RunFrames(2);
        Pools pools = Data.Battle.Pools;
        Assert.Null(pools.WarriorUIPool.Get(warrior).WarriorUI);
        Assert.True(world.RunUntil(() => pools.WarriorUIPool.Get(warrior).WarriorUI != null, 300), "the landed warrior never got its panel");
        Assert.False(pools.AnimationFinishedPool.Has(warrior));
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void TheLabelTurnsGreenAndLargerUnderABuffUsesTheAbilityFontWithALinkedSplashAndItsTimerFollowsTheEffectsLife()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Assert.True(Service.TryGet<CreateUnitService>()!.FindPlaceForUnit(out Vector2Int tile));
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(w, tile, 4, false);
        world.RunFrames(2);
        Pools pools = Data.Battle.Pools;
        WarriorUI panel = pools.WarriorUIPool.Get(warrior).WarriorUI!;
        var scaled = new Vector3(WarriorUI.LevelScaleAbility, WarriorUI.LevelScaleAbility, WarriorUI.LevelScaleAbility);

        var cases = new (string Name, Action Apply, string Label, Vector3 Scale)[]
        {
            ("baffed", () => pools.BaffedEntityPool.Add(warrior), "<font=\"MainSDF\" material=\"MainSDF 47\"><color=#00FF00>4</color></font>", scaled),
            ("buff gone", () => pools.BaffedEntityPool.Del(warrior), "<color=white>4</color>", Vector3.One),
            ("hero aura", () => pools.IncreaseDamagePool.Add(warrior), "<font=\"MainSDF\" material=\"MainSDF 47\"><color=#00FF00>4</color></font>", scaled),
            ("aura gone, merged up", () => { pools.IncreaseDamagePool.Del(warrior); pools.LevelPool.Get(warrior).Level = 5; }, "<color=white>5</color>", Vector3.One),
        };
        foreach ((string name, Action apply, string label, Vector3 scale) in cases)
        {
            // Read straight after the change: the hero's aura system re-decides the aura every frame.
            apply();
            panel.OnUpdate();
            Assert.True(label == panel.LabelText, name + ": " + panel.LabelText);
            Assert.Equal(scale, panel.LevelScale);
        }

        Assert.Equal(0f, panel.TimerFill);
        int splash = w.NewEntity();
        pools.SplashDamagePool.Add(splash);
        pools.PersistentEntityLinkPool.Add(splash).LinkedEntity = warrior;
        ref DelayedDestroyComponent life = ref pools.DelayedDestroyPool.Add(splash);
        life.InitialValue = TimeSpan.FromSeconds(10);
        life.TimeLeft = TimeSpan.FromSeconds(8);
        world.RunFrames(1);
        Assert.Equal("<font=\"MainSDF\" material=\"MainSDF 47\">5</font>", panel.LabelText);
        Assert.Equal(scaled, panel.LevelScale);
        Assert.InRange(panel.TimerFill, 0.7f, 0.8f + 1e-4f);

        w.DelEntity(splash);
        world.RunFrames(1);
        Assert.Equal(0f, panel.TimerFill);
        Assert.Equal("<color=white>5</color>", panel.LabelText);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
