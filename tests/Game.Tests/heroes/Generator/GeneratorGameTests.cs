/*
 * Plays the generator of level 7 from guarded to dispensing on a booted game. The protection is
 * lifted through the service's debug call, and frames are then run so that the state changes and
 * the panel appears. Each press of the panel's button takes one piece from the counter, and
 * FreeTap clears the input service between presses.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Heroes.Generator;

/// <summary>The shipped level 7 in generator mode, booted headless: the guarded generator is freed, shows its panel and dispenses.</summary>
[Collection("Runtime")]
public class GeneratorGameTests
{
    [Fact]
    public void TheGuardedGeneratorOfLevelSevenIsFreedByItsProtectorsFallAndDispensesFromItsPanel()
    {
        using var world = BootedGame.Boot(out _, out _, currentLevel: 7, tutorials: TutorialsAtBoot.Off);
        EcsWorld battle = Data.Battle.Empty.World!;
        int generator = Entities<GeneratorComponent>(battle).Single();
        Pools pools = Data.Battle.Pools;
        Assert.Equal(GeneratorState.UnderProtection, pools.GeneratorPool.Get(generator).State);
        Assert.True(pools.ProtectedBuildingPool.Get(generator).Protected);
        // The panel does not exist under protection, so it may be fetched only after the generator
        // is freed.
        Assert.Null(pools.GeneratorUIPool.Get(generator).OwnedGeneratorUi);

        Service.TryGet<GeneratorService>()!.DebugUnprotectGenerators();
        world.RunFrames(3);

        Assert.Equal(GeneratorState.ReadyToGenerate, pools.GeneratorPool.Get(generator).State);
        GeneratorUi panel = pools.GeneratorUIPool.Get(generator).OwnedGeneratorUi!;
        Assert.NotNull(panel);
        Assert.Equal("4/4", panel.ReadyUi!.CounterText);

        for (int i = 0; i < 3; i++)
        {
            // Three presses take the counter from 4/4 to 1/4 and leave three pieces on the field.
            panel.ReadyUi!.OnGenerateButtonClicked();
            world.RunFrames(2);
            FreeTap();
        }

        world.RunFrames(60);
        Assert.Equal(3, battle.Filter<RewardPieceComponent>().End().Count);
        Assert.Equal("1/4", panel.ReadyUi!.CounterText);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    private static List<int> Entities<T>(EcsWorld world)
        where T : struct
    {
        var list = new List<int>();
        foreach (int entity in world.Filter<T>().End())
        {
            list.Add(entity);
        }

        return list;
    }

    /// <summary>
    /// Empties the input service's private list of click consumers, and does nothing if no such
    /// service is registered. The field is found by its name as a string, so renaming it breaks
    /// this helper at run time, not at compile time.
    /// </summary>
    private static void FreeTap()
    {
        InputService? input = Service.TryGet<InputService>();
        if (input == null)
        {
            return;
        }

        var consumers = (List<object>)typeof(InputService)
            .GetField("_clickConsumers", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(input)!;
        consumers.Clear();
    }
}
