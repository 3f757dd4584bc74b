/*
 * Follows a boss gate's level loss from a dying plant to the number on its panel. The flight's
 * points are checked as plain arithmetic, then a booted battle plays the whole path: a destroyed
 * plant naming the boss spawns a sphere, the landing starts a step on the panel, and the panel
 * changes its label only when the scale marker arrives. The gate's real level and the shown level
 * therefore differ for a while, and the tests set the real one by hand. The last test covers a
 * gate whose panel is of another kind.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.PlantBoss;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.Animation;

/// <summary>The plant boss's countdown: a sphere's flight from a fallen plant to the boss gate and the panel's queued steps.</summary>
[Collection("Runtime")]
public class PlantBossLevelAnimationTests
{
    [Fact]
    public void ASphereFliesUpAndOnToOneAndAHalfOverTheGatesMiddle()
    {
        (Vector3 s, Vector3 l, Vector3 t) = PlantBossLevelAnimationSystem.FlightOf(new Vector2Int(2, 1), new Vector2Int(12, 2), new Vector2Int(3, 1));
        // Cell (2, 1) is row 2, column 1, so its centre is x 1.5, z 2.5.
        Assert.Equal(new Vector3(1.5f, 0f, 2.5f), s);
        // The gate starts at row 12, column 2 and is 3 columns by 1 row: x = 2 + 3 / 2 = 3.5, z =
        // 12 + 1 / 2 = 12.5.
        Assert.Equal(new Vector3(3.5f, 1.5f, 12.5f), t);
        // The turning point is at full height but only a tenth of the way along: 0.2 of 2 in x and
        // 1 of 10 in z.
        Assert.Equal(new Vector3(1.5f + 0.2f, 1.5f, 2.5f + 1f), l);
    }

    [Fact]
    public void AFallenPlantsSphereLandsOnItsBossWhosePanelStepsDownAfterItsMarkerAndQueuesASecondStep()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        int gate = -1;
        // Keeps the last match; -1 means the booted level has no gate with an id.
        foreach (int candidate in w.Filter<GatesComponent>().Inc<IdComponent>().End())
        {
            gate = candidate;
        }

        Assert.True(gate >= 0);
        string bossId = pools.IdPool.Get(gate).Id!;
        // Set before Setup, which reads the level the panel starts from.
        pools.LevelPool.Get(gate).Level = 5;
        UiManager ui = Service.TryGet<UiManager>()!;
        // The gate's own panel is closed and a plant boss panel put in its place; the component
        // must point to the new one, or the landing sphere would not find it.
        ui.DeInitWorldPanel(pools.DestroyableUiPool.Get(gate).Ui);
        var panel = ui.ShowWorld<DestroyableObjectUIPlantBoss>(DestroyableObjectUIPlantBoss.PanelName, Data.Battle.Empty.Ui3dCanvas!.Transform, Vector3.Zero)!;
        panel.Setup(w, gate);
        pools.DestroyableUiPool.Get(gate).Ui = panel;
        Assert.Equal("5", panel.LevelLabel!.Text);

        // The boss loses two levels at once; the panel still shows five and stops updating until the step is shown.
        int plant = w.NewEntity();
        ref EnemyPlantComponent component = ref pools.EnemyPlantPool.Add(plant);
        component.BossId = bossId;
        component.LevelToDecrease = 2;
        pools.PositionPool.Add(plant).Position = new Vector2Int(2, 1);
        pools.DestroyedPool.Add(plant);
        // The test lowers the level itself: 5 - 2 = 3, matching LevelToDecrease.
        pools.LevelPool.Get(gate).Level = 3;
        world.RunFrames(1);
        EcsFilter spheres = w.Filter<PlantBossDamageSphereComponent>().End();
        Assert.Equal(1, spheres.Count);
        Assert.Equal(5, panel.ShownLevel);
        Assert.True(world.RunUntil(() => spheres.Count == 0, 200), "the sphere never landed");
        Assert.True(panel.IsAnimationInProgress);
        Assert.Equal("5", panel.LevelLabel!.Text);

        // A second step before the marker completes the first at once and queues itself.
        pools.LevelPool.Get(gate).Level = 2;
        Assert.True(panel.TryChangeLevel(1));
        Assert.Equal("3", panel.LevelLabel!.Text);
        Assert.Equal(1, panel.PendingSteps);
        // Called by hand in place of the animation's marker; it applies the queued step, 3 - 1 =
        // 2.
        panel.OnScaleTrigger();
        Assert.Equal("2", panel.LevelLabel!.Text);
        Assert.False(panel.IsAnimationInProgress);

        // The level has not dropped below the shown one: nothing is queued.
        Assert.False(panel.TryChangeLevel(1));
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void AGatePanelOfAnotherKindIsReportedWithTheIdLeftUnfilled()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        int gate = -1;
        // Also requires a panel component, and that panel is left as booted, so the gate has one
        // but of the wrong kind.
        foreach (int candidate in w.Filter<GatesComponent>().Inc<IdComponent>().Inc<Client.Scripts.Korvath.Components.Ui.DestroyableUiComponent>().End())
        {
            gate = candidate;
        }

        Assert.True(gate >= 0);
        int plant = w.NewEntity();
        ref EnemyPlantComponent component = ref pools.EnemyPlantPool.Add(plant);
        component.BossId = pools.IdPool.Get(gate).Id;
        component.LevelToDecrease = 1;
        pools.PositionPool.Add(plant).Position = new Vector2Int(2, 1);
        pools.DestroyedPool.Add(plant);
        // The result is ignored because the assertion below decides; the wait only gives the
        // sphere time to land.
        world.RunUntil(() => world.Log.Errors.Any(), 200);
        // Matches the whole logged message against the constant, so the placeholder for the id
        // must still be in it.
        Assert.Contains(PlantBossLevelAnimationSystem.NoPanelError, world.Log.Errors);
    }
}
