/*
 * Checks what a BotData reads over an empty store, and the text that the bot's result records
 * return from ToString. The settings test opens a DataWorld first, so that BotData reads a fresh
 * store, and builds the holder directly because CreateData leaves Data.Bot null. The two text
 * tests build their records in memory and open no store.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;

namespace Halvorn.Game.Tests.Foundation.PlayerData;

/// <summary>The automatic player's settings holder and the text of its result records.</summary>
[Collection("Runtime")]
public class BotDataTests
{
    [Fact]
    public void Without_stored_settings_the_bot_plays_from_level_1_at_speed_1_with_every_ad_watched()
    {
        using var world = new DataWorld();

        var bot = new BotData();

        Assert.Equal(1, bot.StartLevel.Value);
        Assert.Equal(0, bot.EndLevel.Value);
        Assert.Equal(1f, bot.Timescale.Value);
        Assert.Equal(WarriorMoveStrategy.Default, bot.MoveStrategy.Value);
        Assert.Equal(HeroSummonStrategy.FreeOrAds, bot.HeroesSummonStrategy.Value);
        Assert.All(
            new[] { bot.WatchRewardedWarriorProbability, bot.WatchRewardedHammersProbability, bot.WatchRewardedGoldProbability, bot.WatchRewardedBafferProbability, bot.WatchRewardedHeroProbability, bot.WatchRewardedDynamiteProbability },
            p => Assert.Equal(100f, p.Value));
        Assert.True(bot.AllowClaimGatesReward);
        Assert.False(bot.EnableBot.Value);
        Assert.Null(bot.LevelResults);
        // Building the holder and reading its values must not save the defaults, so the store has
        // still seen no write at this point.
        Assert.Equal(0, world.Store.WriteCount);
    }

    [Fact]
    public void A_level_result_prints_its_number_and_its_four_lists()
    {
        var result = new BotLevelResult
        {
            LevelNumber = 4,
            CardsInfos = new List<BotCardsInfo> { new() { CardInfo = new CardInfo { Id = "archer" }, Level = 2 } },
            BuildingInfos = new List<BotBuildingInfo>(),
            GateResults = new List<BotGateResult>(),
            HeroResults = new List<BotHeroInfo>(),
        };

        // An empty list prints as a bare pair of square brackets, so its name stays in the text.
        Assert.Equal("BotLevelResult LevelNumber=4 CardsInfos=[BotCardsInfo Id=archer Level=2] BuildingInfos=[] GateResults=[] HeroResults=[]", result.ToString());
    }

    [Fact]
    public void Hero_and_gate_results_print_their_fields()
    {
        var hero = new BotHeroInfo { Id = "mage", Level = 3 };
        hero.Abilities.Add(new BotAbilityInfo { Id = "mage_active", Level = 2, UseCount = 5 });
        // UseCount is left unset here and must still print, as UseCount=0.
        hero.Abilities.Add(new BotAbilityInfo { Id = "mage_passive", Level = 1 });
        var gate = new BotGateResult { Index = 1, Id = "Frontier_1", GameTime = TimeSpan.FromMinutes(2), MaxWarriorLevel = 6, CrystalsCount = 3, HammersCount = new LargeNumber(12), HammersSpentCount = 1.5 };

        // Abilities are joined with a semicolon inside round brackets, unlike the square brackets
        // of the level result's lists.
        Assert.Equal("BotHeroInfo Id=mage Level=3 Abilities=(BotAbilityInfo Id=mage_active Level=2 UseCount=5;BotAbilityInfo Id=mage_passive Level=1 UseCount=0)", hero.ToString());
        // The hammers amount is taken from the record itself, so this fixes its place in the line
        // and not the way LargeNumber formats its digits.
        Assert.Equal(
            "BotGateResult Index=1 Id=Frontier_1 GameTime=00:02:00 MaxWarriorLevel=6 CrystalsCount=3 HammersCount=" + gate.HammersCount + " HammersSpentCount=1.5",
            gate.ToString());
    }
}
