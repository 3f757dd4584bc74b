using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>
/// A damaged health panel's time left comes from damage rates worked out once a frame; whatever changes the estimate
/// (an attack started or ended, the damage per hit, the health) shows in the next frame as a fresh walk of the attacks
/// gives it.
/// </summary>
[Collection("Runtime")]
public sealed class HealthPanelTimeLeftTests
{
    public static TheoryData<string> Writers => new()
    {
        "an attack started",
        "an attacker destroyed",
        "the damage cards raised",
        "an attacker's level raised",
        "the target's health written",
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void EveryDamagedPanelShowsTheFreshEstimateInTheFrameAfterEachWriter(string writer)
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 10, tutorials: TutorialsAtBoot.Off);
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp.AddSeconds(1));
        world.Test.Runtime.SystemClock = device;
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        AttackService attack = Service.Require<AttackService>(nameof(HealthPanelTimeLeftTests));
        var attackers = new List<int>();
        FrontLine.PlaceWarriorsBeforeEnemies(w, attackers.Add);

        // Enough health that nothing falls in the test; a few hits, so that the panels are damaged.
        foreach (int enemy in w.Filter<EnemyComponent>().Inc<HealthComponent>().End())
        {
            ref HealthComponent health = ref pools.HealthPool.Get(enemy);
            health.MaxHealth = new LargeNumber(health.MaxHealth.Value * 100d);
            health.CurrentHealth = health.MaxHealth;
            Data.Battle.HealthAndLevelChanges.Changed(enemy);
            Data.Battle.FightChanges.Changed(enemy);
        }

        Run(world, device, 60);
        int attacker = attackers.First(a => attack.SelectAttackTarget(a, out _, out _));
        Assert.True(attack.SelectAttackTarget(attacker, out int target, out _));
        Assert.True(attack.GetLeftToDestroyTime(w, target) > TimeSpan.Zero, "the target is not attacked");
        Vector2Int freed = pools.PositionPool.Get(attacker).Position;
        if (writer == "an attack started")
        {
            // A tile in reach of the target is made free for the warrior that starts the attack.
            pools.DestroyedPool.GetOrAdd(attacker);
            Run(world, device, 5);
        }

        Dictionary<int, string> before = Shown(w);
        EcsFilter attacks = w.Filter<AttackComponent>().Exc<DestroyedComponent>().End();
        int attacksBefore = attacks.Count;
        using (KeptResultsChecking.On())
        {
            switch (writer)
            {
                case "an attack started":
                    Service.Require<CreateUnitService>(nameof(HealthPanelTimeLeftTests)).CreateWarriorImmediately(w, freed, 5, fromShop: false);
                    break;
                case "an attacker destroyed":
                    pools.DestroyedPool.GetOrAdd(attacker);
                    break;
                case "the damage cards raised":
                    Data.Meta.Cards.SetCardLevel(DamageService.WarriorDamageBoostCard, (Data.Meta.Cards.GetCardLevel(DamageService.WarriorDamageBoostCard)?.Value ?? 1) + 3);
                    break;
                case "an attacker's level raised":
                    pools.LevelPool.Get(attacker).Level += 2;
                    Data.Battle.FightChanges.Changed(attacker);
                    break;
                case "the target's health written":
                    pools.HealthPool.Get(target).CurrentHealth = new LargeNumber(pools.HealthPool.Get(target).CurrentHealth.Value / 2d);
                    Data.Battle.HealthAndLevelChanges.Changed(target);
                    break;
            }

            // The frame of the write and the next: every damaged panel shows what a fresh walk gives.
            for (int frame = 0; frame < 2; frame++)
            {
                Run(world, device, 1);
                AssertFresh(w, attack);
            }

            // The writer moved what some panel shows (the new warrior's attack, whichever target it took, by the count).
            if (writer == "an attack started")
            {
                Assert.Equal(attacksBefore + 1, attacks.Count);
            }
            else
            {
                Assert.NotEqual(before, Shown(w));
            }
        }

        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void RatesAskedBeforeTheBattleSystemsRunInAFrameAreWorkedOutAgainAfterThem()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 10, tutorials: TutorialsAtBoot.Off);
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp.AddSeconds(1));
        world.Test.Runtime.SystemClock = device;
        EcsWorld w = battle.World!;
        AttackService attack = Service.Require<AttackService>(nameof(HealthPanelTimeLeftTests));
        var attackers = new List<int>();
        FrontLine.PlaceWarriorsBeforeEnemies(w, attackers.Add);
        Run(world, device, 20);
        int attacker = attackers.First(a => attack.SelectAttackTarget(a, out _, out _));
        Assert.True(attack.SelectAttackTarget(attacker, out int target, out _));
        TimeSpan before = attack.GetLeftToDestroyTimeOfFrame(w, target);
        Assert.Equal(attack.GetLeftToDestroyTime(w, target), before);

        // In the same frame the systems end the destroyed attacker's attack: the rates asked after them count it no more.
        Data.Battle.Pools.DestroyedPool.GetOrAdd(attacker);
        battle.OnUpdate();
        TimeSpan after = attack.GetLeftToDestroyTimeOfFrame(w, target);
        Assert.Equal(attack.GetLeftToDestroyTime(w, target), after);
        Assert.NotEqual(before, after);
    }

    // The time left each damaged panel shows, by entity.
    private static Dictionary<int, string> Shown(EcsWorld w)
    {
        var shown = new Dictionary<int, string>();
        foreach (int entity in w.Filter<DestroyableUiComponent>().End())
        {
            if (Data.Battle.Pools.DestroyableUiPool.Get(entity).Ui is DestroyableObjectUIWithSeparating { IsDamagedState: true } panel && panel.Texts.TimeLeftText != null)
            {
                shown[entity] = panel.Texts.TimeLeftText.Text;
            }
        }

        return shown;
    }

    private static void AssertFresh(EcsWorld w, AttackService attack)
    {
        int damaged = 0;
        foreach (int entity in w.Filter<DestroyableUiComponent>().End())
        {
            if (Data.Battle.Pools.DestroyableUiPool.Get(entity).Ui is DestroyableObjectUIWithSeparating { IsDamagedState: true } panel && panel.Texts.TimeLeftText != null)
            {
                damaged++;
                Assert.Null(panel.StaleValue());
                Assert.Equal(attack.GetLeftToDestroyTimeString(w, entity), panel.Texts.TimeLeftText.Text);
            }
        }

        Assert.True(damaged > 0, "no damaged panel shows a time left");
    }

    private static void Run(StartupWorld world, ManualSystemClock device, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            device.Advance(TimeSpan.FromSeconds(0.05));
            world.RunFrames(1);
        }
    }
}
