/*
 * Runs the battle-start world migration against a small hand-built ECS world and checks which
 * entities and hero records it changes. Each test opens a SaveWorld, puts a hero configuration
 * into the static Data, and the world tests fill it through Populate before calling
 * GlobalService.Migration. The configuration and player level must be in place before that call,
 * because the outcome depends on them. Data is static and shared, so the class sits in the
 * "Runtime" collection, whose tests xUnit does not run in parallel with one another.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;

namespace Halvorn.Game.Tests.Persistence;

/// <summary>The world migrations of every battle start.</summary>
[Collection("Runtime")]
public class MigrationTests
{
    /// <summary>
    /// The unlock levels 5, 9 and 12 are spread so that a player at level 10 has passed the first
    /// two and not the third. Moving one of them changes the expected unlocks below, and the
    /// knight's 5 is also the boundary case of the gift test.
    /// </summary>
    private const string Heroes = """
        {"HeroIconHideTime": 2, "ExpBuyPrice": 0.5, "AvailableHeroes": ["knight", "merchant", "mage"],
         "Heroes": [
           {"Id": "knight", "Abilities": ["knight_passive", "knight_active"], "UnlockLevel": 5,
            "SummonCosts": {"LongTimeSummonCost": 120, "SummonForTimeCosts": [{"HeroesCount": 0, "LifeTimeLine": [5], "SummonCostsLine": [0]}]}},
           {"Id": "merchant", "Abilities": ["merchant_passive", "merchant_active_1"], "UnlockLevel": 9,
            "SummonCosts": {"LongTimeSummonCost": 120, "SummonForTimeCosts": [{"HeroesCount": 0, "LifeTimeLine": [5], "SummonCostsLine": [0]}]}},
           {"Id": "mage", "Abilities": ["mage_passive", "mage_active"], "UnlockLevel": 12,
            "SummonCosts": {"LongTimeSummonCost": 120, "SummonForTimeCosts": [{"HeroesCount": 0, "LifeTimeLine": [5], "SummonCostsLine": [0]}]}}],
         "HeroesLevels": [{"Level": 1, "Exp": 0, "SkillPoints": 1}, {"Level": 2, "Exp": 20, "SkillPoints": 1}],
         "ExpCoefficients": [{"Id": "enemy", "Coeff_1": 1, "Coeff_2": 0.5}]}
        """;

    [Fact]
    public void WithoutOfferedHeroesTheWorldIsLeftAlone()
    {
        using var world = new SaveWorld();
        // An empty offer list switches the whole migration off: even the bomb, which goes in both
        // other world tests, has to stay.
        Data.Configs.HeroesConfig = new HeroesConfig("""{ "AvailableHeroes": [] }""");
        (int baffer, int bomb, int warrior, _, _) = Populate(world);

        GlobalService.Migration.MigrateWorld(world.World);

        Assert.True(world.Has<BafferComponent>(baffer) && !world.Has<DestroyedComponent>(baffer));
        Assert.False(world.Has<DestroyedComponent>(bomb));
        Assert.True(world.Has<BaffedEntityComponent>(warrior));
        Assert.Empty(Data.Meta.Heroes.UnlockedHeroes.Value);
    }

    [Fact]
    public void WithOfferedHeroesBoostsAndBombsGoUnlockedHeroCagesOpenAndPassedHeroesUnlock()
    {
        using var world = new SaveWorld();
        Data.Configs.HeroesConfig = new HeroesConfig(Heroes);
        Data.Meta.CurrentLevel.Value = 10;
        // The knight is unlocked beforehand, so its cage has to open while the mage's stays shut.
        // It must also not be listed a second time when the migration unlocks the heroes the
        // player has passed.
        Data.Meta.Heroes.UnlockedHeroes.Add("knight");
        (int baffer, int bomb, int warrior, int knightCage, int mageCage) = Populate(world);
        // This entity carries a baffer too, but is marked as destroyed by the save. The migration
        // has to pass over it, so it keeps its BafferComponent and gets no DestroyedComponent.
        int restoredDestroyed = world.World.NewEntity();
        world.Add<BafferComponent>(restoredDestroyed);
        world.Add<DestroyedFromSaveComponent>(restoredDestroyed);

        GlobalService.Migration.MigrateWorld(world.World);

        Assert.False(world.Has<BafferComponent>(baffer));
        Assert.True(world.Has<DestroyedComponent>(baffer));
        Assert.True(world.Has<DestroyedComponent>(bomb));
        // The boosted warrior loses only the boost; the unit itself stays in play.
        Assert.False(world.Has<BaffedEntityComponent>(warrior));
        Assert.False(world.Has<DestroyedComponent>(warrior));
        Assert.True(world.Has<DestroyedComponent>(knightCage));
        Assert.False(world.Has<DestroyedComponent>(mageCage));
        Assert.True(world.Has<BafferComponent>(restoredDestroyed) && !world.Has<DestroyedComponent>(restoredDestroyed));

        // The knight (5) and the merchant (9) are behind the player at 10; the mage (12) is not. (A built heroes table
        // has a row for every hero it offers, so the migration's log for a hero without a row is not reached here.)
        Assert.Equal(new[] { "knight", "merchant" }, Data.Meta.Heroes.UnlockedHeroes.Value);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASaveOfTheRunningVersionKeepsItsBaffersAndBoostsWhileAnOlderOneLosesThem(bool sameVersion)
    {
        using var world = new SaveWorld();
        Data.Configs.HeroesConfig = new HeroesConfig(Heroes);
        (int baffer, int bomb, int warrior, _, _) = Populate(world);
        // The version sits on an entity of its own, as the mark of a loaded save. The test above
        // adds no such entity and its boosts are removed, so a missing mark does not count as the
        // running version.
        world.Add<GameLoadedComponent>(world.World.NewEntity()).GameVersion = sameVersion ? Halvorn.Engine.Application.Version : "1.1.0";

        GlobalService.Migration.MigrateWorld(world.World);

        Assert.Equal(sameVersion, world.Has<BafferComponent>(baffer) && !world.Has<DestroyedComponent>(baffer));
        Assert.Equal(sameVersion, world.Has<BaffedEntityComponent>(warrior));
        // Bombs go whatever the version; a matching one spares only baffers and boosts.
        Assert.True(world.Has<DestroyedComponent>(bomb));
    }

    /// <summary>
    /// The gift needs both the setting at 1 and a level above the knight's 5: at exactly 5 nothing
    /// is summoned, nor at 10 with the setting at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 1, true)]
    [InlineData(5, 1, false)]
    [InlineData(10, 0, false)]
    public void TheFirstHeroGiftSummonsTheKnightForGoodOncePastItsUnlockLevel(int level, int gift, bool summoned)
    {
        using var world = new SaveWorld();
        Data.Configs.HeroesConfig = new HeroesConfig(Heroes);
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { FirstHeroGift = gift };
        Data.Meta.CurrentLevel.Value = level;
        Data.Meta.Heroes.HeroDestroyTimestamps.Value["knight"] = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        GlobalService.Migration.MigrateWorldVersion_1_3_0();
        // The second call checks that repeating the migration is harmless: the knight must still
        // be listed just once.
        GlobalService.Migration.MigrateWorldVersion_1_3_0();

        Assert.Equal(summoned ? new[] { "knight" } : Array.Empty<string>(), Data.Meta.Heroes.PermanentlySummonedHeroes.Value);
        // A permanent summon also clears the hero's destroy time; without the gift that entry must
        // stay.
        Assert.Equal(!summoned, Data.Meta.Heroes.HeroDestroyTimestamps.Value.ContainsKey("knight"));
    }

    /// <summary>
    /// Returns the ids of five entities so that each test can name what it checks. The warrior's
    /// level 3 lies above its real level 2, which makes it a boosted unit.
    /// </summary>
    private static (int Baffer, int Bomb, int Warrior, int KnightCage, int MageCage) Populate(SaveWorld world)
    {
        int baffer = world.World.NewEntity();
        world.Add<BafferComponent>(baffer);
        world.Add<PositionComponent>(baffer);
        int bomb = world.World.NewEntity();
        world.Add<BombComponent>(bomb);
        int warrior = world.World.NewEntity();
        world.Add<BaffedEntityComponent>(warrior).RealLevel = 2;
        world.Add<LevelComponent>(warrior).Level = 3;
        int knightCage = world.World.NewEntity();
        world.Add<CageComponent>(knightCage).CreatedUnitId = "knight";
        int mageCage = world.World.NewEntity();
        world.Add<CageComponent>(mageCage).CreatedUnitId = "mage";
        return (baffer, bomb, warrior, knightCage, mageCage);
    }
}
