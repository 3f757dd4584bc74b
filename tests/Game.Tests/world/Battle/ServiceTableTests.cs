using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.World.Battle;

/// <summary>
/// Every system of the battle against the full service table of a shipped level, as the game builds them: each
/// service and system resolves what it needs when it starts, so one that needs a service the table does not hold
/// stops the start with a message naming both, and this test shows it.
/// </summary>
[Collection("Runtime")]
public class ServiceTableTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryBattleSystemStartsOnAShippedLevelsFullServiceTable(bool development)
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 10, developmentTools: development, tutorials: TutorialsAtBoot.Off);

        // A player's build has no development tools to switch on.
        bool tools = DevelopmentTools.Enabled;
        Assert.Equal(development && DevelopmentTools.InBuild, tools);
        Assert.True(world.Log.Errors.Count() == 0, "the level did not start cleanly:\n" + string.Join("\n", world.Log.Errors));
        Assert.Equal(LevelServiceOrder.Composition(tools).Select(r => r.Name), Service.RegisteredTypes.Select(t => t.Name));
        Assert.Equal(BattleSystemOrder.Composition(tools).Select(r => r.Name), battle.AddedSystems.Select(s => s.GetType().Name));
    }
}
