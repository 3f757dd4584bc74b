using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;
using AbilityIds = Client.Scripts.Korvath.Configs.HeroAbilitiesConfig.HeroAbilityIds;

namespace Halvorn.Game.Tests.Heroes;

/// <summary>
/// What the debug pages take from the heroes and the generator, checked against their own services on the booted
/// game: the cheat's ability levels stay in memory until the levels are saved next, and the generator's debug set
/// and filler choices are what it dispenses once its short rest is over.
/// </summary>
[Collection("Runtime")]
public sealed class DebugContractTests
{
    [Fact]
    public void ACheatedAbilityLevelReachesTheStoreOnlyWithTheNextSaveOfTheLevels()
    {
        using var world = BootedGame.Boot(out _, out _);
        HeroAbilitiesServiceComponent abilities = Service.Require<HeroService>(nameof(DebugContractTests)).AbilitiesServiceComponent;
        string key = Data.Meta.Heroes.AbilityLevels.Key;
        string stored = PlayerPrefs.GetString(key, string.Empty);

        abilities.SetAbilityLevelCheats(AbilityIds.MageActive, 7);
        Assert.Equal(7, abilities.GetAbilityLevel(AbilityIds.MageActive));
        Assert.Equal(stored, PlayerPrefs.GetString(key, string.Empty));

        abilities.IncreaseAbilityLevel(AbilityIds.KnightPassive);
        Assert.Contains(AbilityIds.MageActive, PlayerPrefs.GetString(key, string.Empty), StringComparison.Ordinal);
    }

    [Fact]
    public void TheGeneratorDispensesTheDebugSetAndTheFillerOnceItsShortRestIsOver()
    {
        using var world = BootedGame.Boot(out _, out _, currentLevel: 7);
        GeneratorService generators = Service.Require<GeneratorService>(nameof(DebugContractTests));
        EcsWorld battle = Data.Battle.Empty.World!;
        Pools pools = Data.Battle.Pools;
        int generator = First(battle.Filter<GeneratorComponent>().End());
        generators.DebugUnprotectGenerators();
        Assert.True(world.RunUntil(() => pools.GeneratorPool.Get(generator).State == GeneratorState.ReadyToGenerate, 60));

        // Set 2 is offered after the 200 ms rest (the index is kept one below it until then).
        generators.DebugSetGeneratorSetIndex(2);
        Assert.Equal(1, generators.DebugGetGeneratorSetIndex());
        Assert.StartsWith("Cooldown Cooldown: ", generators.DebugGetGeneratorStateString(), StringComparison.Ordinal);
        Assert.True(Rested(world, generator), "the rest never ended");
        Assert.Equal(2, generators.DebugGetGeneratorSetIndex());

        // A filler of five pieces likewise, made of what the unfinished pieces on the field still lack.
        string piece = Data.Configs.RewardPiecesConfig!.AllPieceIds[0];
        Assert.True(Service.Require<RewardPiecesService>(nameof(DebugContractTests)).DebugCreatePiece(piece, 1, bubbled: false) >= 0);
        generators.DebugSwitchToFillerSet(5);
        Assert.Equal(5, generators.DebugGetFillerSetSize());
        Assert.True(Rested(world, generator), "the rest never ended");
        Assert.NotNull(pools.GeneratorCustomSetPool.Get(generator).Entries);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    // The game clock follows the wall clock here, so the rest is waited out in real time.
    private static bool Rested(Halvorn.Game.Tests.Foundation.Startup.StartupWorld world, int generator)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(5);
        while (Data.Battle.Pools.GeneratorPool.Get(generator).State == GeneratorState.Cooldown && DateTime.UtcNow < deadline)
        {
            world.RunFrames(1);
            Thread.Sleep(5);
        }

        return Data.Battle.Pools.GeneratorPool.Get(generator).State == GeneratorState.ReadyToGenerate;
    }

    private static int First(EcsFilter filter)
    {
        foreach (int entity in filter)
        {
            return entity;
        }

        throw new InvalidOperationException("the level has no generator");
    }
}
