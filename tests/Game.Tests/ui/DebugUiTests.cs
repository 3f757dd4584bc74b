/*
 * Checks the level and health texts DebugUi shows for a gate that is a plant boss. The test boots
 * the level, turns one existing gate into such a boss, adds two plants tied to it, then shows the
 * panel and calls Setup. The components must be in place before Setup, because the texts are read
 * straight after it with no frame in between.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Ui;

/// <summary>The development panel over a gate or sector on the booted first level.</summary>
[Collection("Runtime")]
public class DebugUiTests
{
    [Fact]
    public void OverAPlantBossItShowsTheHealthAndTheGatesHealthOfTheLevelLeftAfterItsPlantsRaisedToTheMinimum()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        int gate = -1;
        foreach (int candidate in w.Filter<GatesComponent>().Inc<IdComponent>().Inc<HealthComponent>().End())
        {
            gate = candidate;
        }

        Assert.True(gate >= 0);
        pools.PlantBossPool.GetOrAdd(gate);
        pools.LevelPool.Get(gate).Level = 5;
        for (int i = 0; i < 2; i++)
        {
            ref EnemyPlantComponent plant = ref pools.EnemyPlantPool.Add(w.NewEntity());
            // Plants point to their boss by the value in its IdComponent, not by entity number.
            plant.BossId = pools.IdPool.Get(gate).Id;
            plant.LevelToDecrease = 3;
        }

        UiManager ui = Service.TryGet<UiManager>()!;
        DebugUi panel = ui.ShowWorld<DebugUi>(DebugUi.PanelName, Data.Battle.Empty.Ui3dCanvas!.Transform, System.Numerics.Vector3.Zero)!;
        panel.Setup(gate);
        // Two plants of 3 take level 5 down to -1, and MinBossLevel wins if it is higher.
        int expected = Math.Max(-1, RemoteConfigWrapper.MinBossLevel);
        Assert.Equal(expected, panel.PlantsMinLevel);
        Assert.Equal(pools.HealthPool.Get(gate).CurrentHealth.ToString(), panel.DamageText);
        Assert.Equal(new LargeNumber(Data.Configs.GatesConfig!.GetGatesHealth(expected)).ToString(), panel.ExtraDamageText);
        ui.DeInitWorldPanel(panel);
    }
}
