using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.TouchInput;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Configs;
using Newtonsoft.Json.Linq;
using static Client.Scripts.Korvath.Configs.HeroAbilitiesConfig;

namespace Halvorn.Game.Tests.Heroes.Heroes;

/// <summary>The two hero tables, their checks and lookups, and the hero asset with its templates.</summary>
[Collection("Runtime")]
public class HeroTablesTests
{
    /// <summary>A knight with summon rows for 0 and 1 timed heroes only, levels 1 to 4, an "enemy" and a "boss" row.</summary>
    internal const string SmallHeroes = """
        {"HeroIconHideTime": 2, "ExpBuyPrice": 0.5, "AvailableHeroes": ["knight"],
         "Heroes": [{"Id": "knight", "Abilities": ["knight_passive", "knight_active"], "TitleLocalisationKey": "UI.Hero.knight", "UnlockLevel": 4,
           "AdsPlacement": "ad_knight",
           "SummonCosts": {"LongTimeSummonCost": 120, "SummonForTimeCosts": [
             {"HeroesCount": 0, "LifeTimeLine": [5, 10, 20], "SummonCostsLine": [0, -1, 20]},
             {"HeroesCount": 1, "LifeTimeLine": [7, 12], "SummonCostsLine": [-1, 30]}]}}],
         "HeroesLevels": [{"Level": 1, "Exp": 0, "SkillPoints": 1}, {"Level": 2, "Exp": 20, "SkillPoints": 1},
                          {"Level": 3, "Exp": 50, "SkillPoints": 2}, {"Level": 4, "Exp": 80, "SkillPoints": 3}],
         "ExpCoefficients": [{"Id": "enemy", "Coeff_1": 1, "Coeff_2": 0.5}, {"Id": "boss", "Coeff_1": 3, "Coeff_2": -0.5}]}
        """;

    [Fact]
    public void The_shipped_tables_and_asset_hold_three_complete_heroes_and_seven_abilities()
    {
        using var world = new ConfigWorld();
        RemoteConfigWrapper.RunsInEditor = true;
        var heroes = new HeroesConfig();
        var abilities = new HeroAbilitiesConfig();
        HeroObjectsConfig asset = Resources.Load<HeroObjectsConfig>(ConfigPath.HeroObjectsConfig)!;

        Assert.True(heroes.HasData && abilities.HasData, world.ErrorText);
        Assert.Equal(new[] { "knight", "merchant", "mage" }, heroes.AvailableHeroes);
        Assert.Equal(HeroAbilityIds.All.OrderBy(i => i), abilities.AllAbilities.OrderBy(i => i));
        int max = heroes.GetHeroMaxLevel();
        Assert.All(Enumerable.Range(2, max - 1), level => Assert.NotNull(heroes.GetHeroLevelConfig(level)));

        // Every enemy kind of the enemy table (but the field objects the table also lists), and every rule's own kind, has its own experience row.
        var rows = (JArray)JObject.Parse(Resources.Load<TextAsset>("Configs/heroes_config")!.Text)["ExpCoefficients"]!;
        var rowIds = rows.Select(r => (string)r["Id"]!).ToHashSet();
        IEnumerable<string> enemyIds = JObject.Parse(Resources.Load<TextAsset>("Configs/enemy_config")!.Text)["config"]!.Select(e => (string)e["Id"]!)
            .Where(i => i is not ("cage" or "chest_box" or "dynamite_barrel"));
        Assert.All(enemyIds.Concat(new[] { "enemy", "tower", "buildings", "gates" }), id => Assert.Contains(id, rowIds));

        foreach (string hero in heroes.AvailableHeroes)
        {
            for (int onField = 0; onField < 3; onField++)
            {
                Assert.Equal(onField, heroes.GetSummonForTimeCostConfig(hero, onField)!.HeroesCount);
            }

            Assert.All(heroes.GetHeroAbilities(hero), a => Assert.NotNull(abilities.GetAbilityConfig(a)));
            Template template = asset.GetHeroTemplate(hero)!;
            SceneObject body = template.Instantiate(null);
            Assert.Equal(hero, body.GetComponent<Hero>()!.Id);
            Assert.NotNull(body.GetComponent<Collider>());
            Assert.NotNull(body.GetComponent<RaycastPriorityTarget>());
            Animator animator = body.GetComponent<Animator>()!;
            Assert.True(animator.HasParameter("ActiveAbility") && animator.HasParameter("PassiveAbility"));
            Assert.NotNull(body.GetComponent<Hero>()!.VisualRoot);
            Assert.NotNull(asset.GetHeroIcon(hero));
            Assert.Equal("UI.Hero." + hero, asset.GetHeroTitleLocalizationKey(hero));
        }

        foreach (HeroAbilityLevelConfig row in abilities.GetAbilityConfig(HeroAbilityIds.MageActive)!.Levels!)
        {
            var chain = Assert.IsType<ChainLightningAbilityLevelConfig>(row);
            Assert.Equal(chain.TargetsCount, chain.AbsoluteDamageDefault!.Length);
            Assert.True(asset.ChainLightningIntervals.Count >= (2 * chain.AbsoluteDamageDefault.Length) - 1);
        }

        Assert.NotEmpty(asset.IncreaseDamagePassiveAreaMask);
        Assert.NotEmpty(asset.SplashDamageAreaMask);
        Assert.NotEmpty(asset.IncreaseIncomePassiveAreaMask);
        Assert.Equal(5, asset.AbilityMarkerSettings.Count);
        Assert.Equal(0.25f, asset.SqrDistanceToStartDrag);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_localisation_holds_every_hero_and_ability_text_the_tables_and_handlers_name()
    {
        using var world = new ConfigWorld();
        RemoteConfigWrapper.RunsInEditor = true;
        var abilities = new HeroAbilitiesConfig();
        var keys = JObject.Parse(Resources.Load<TextAsset>("Localisation/en")!.Text).Properties().Select(p => p.Name).ToHashSet();
        var wanted = abilities.AllAbilities.SelectMany(a => new[] { abilities.GetAbilityConfig(a)!.Name!, abilities.GetAbilityConfig(a)!.Description! })
            .Concat(new HeroesConfig().AvailableHeroes.Select(h => "UI.Hero." + h))
            .Concat(new[] { "Targets", "Damage", "Tooltip.TargetsInfo", "Tooltip.DurationInfo", "Tooltip.DamageInfo", "Tooltip.CooldownInfo" }.Select(k => "UI.Hero.AbilityInfo." + k));
        Assert.All(wanted, key => Assert.Contains(key, keys));
    }

    [Theory]
    [InlineData(0, 0, 0, 5f)]
    [InlineData(1, 0, -1, 10f)]
    [InlineData(5, 0, 20, 20f)] // beyond the line: its last entry
    [InlineData(0, 1, -1, 7f)]
    [InlineData(1, 1, 30, 12f)]
    [InlineData(0, 2, -1, 7f)] // no row for two heroes: the last row
    [InlineData(-3, 0, 0, 5f)]
    public void A_timed_summon_is_priced_by_the_row_of_its_hero_count_and_the_column_of_its_cost_index(int costIndex, int onField, int cost, float minutes)
    {
        using var world = new ConfigWorld();
        var heroes = new HeroesConfig(SmallHeroes);
        Assert.Equal(cost, heroes.GetHeroTemporalSummonCost("knight", costIndex, onField));
        Assert.Equal(minutes, heroes.GetHeroLifetime("knight", costIndex, onField));
    }

    [Theory]
    [InlineData("goblin", 2, 2)] // 2.5 rounds to the even 2
    [InlineData("goblin", 3, 4)] // 3.5 to 4
    [InlineData("enemy", 1, 2)] // 1.5 to 2
    [InlineData("boss", 1, 2)] // 2.5 to 2
    [InlineData("boss", 2, 6)] // 5.5 to 6
    [InlineData("goblin", -3, -2)] // -2.5 to -2
    public void The_experience_of_a_target_uses_its_row_or_the_enemy_row_rounded_half_to_even(string id, int level, int exp)
    {
        using var world = new ConfigWorld();
        Assert.Equal(exp, new HeroesConfig(SmallHeroes).GetExp(id, level));
    }

    [Fact]
    public void The_other_hero_lookups_hold_their_documented_defaults()
    {
        using var world = new ConfigWorld();
        var heroes = new HeroesConfig(SmallHeroes.Replace("{\"Level\": 4, \"Exp\": 80, \"SkillPoints\": 3}", "{\"Level\": 4, \"Exp\": 80, \"SkillPoints\": 3}, {\"Level\": 3, \"Exp\": 50, \"SkillPoints\": 2}", StringComparison.Ordinal));

        Assert.True(heroes.HasData, world.ErrorText);
        Assert.Equal(3, heroes.GetHeroMaxLevel()); // the last row's level, not the largest
        Assert.Equal(60f, heroes.GetHeroLongtimeSummonLifetime("knight"));
        Assert.Equal(120, heroes.GetHeroLongtimeSummonCost("knight"));
        Assert.Equal("UI.Hero.knight", heroes.GetHeroName("knight"));
        Assert.Equal("unknown_id", heroes.GetHeroName("dragon"));
        Assert.True(heroes.IsHeroAvailable("knight") && !heroes.IsHeroAvailable("mage"));
        Assert.Null(heroes.GetHeroLevelConfig(9));

        // Unknown ids answer neutral values and name the id once.
        Assert.Empty(heroes.GetHeroAbilities("dragon"));
        Assert.Equal(0, heroes.GetHeroTemporalSummonCost("dragon", 0, 0));
        Assert.Equal(0, heroes.GetHeroUnlockedLevel("dragon"));
        Assert.Single(world.Log.Errors, e => e.Contains("unknown hero id dragon", StringComparison.Ordinal));
    }

    [Fact]
    public void An_ability_level_with_TargetsCount_is_read_as_a_chain_lightning_row_and_one_without_as_a_plain_row()
    {
        using var world = new ConfigWorld();
        const string Text = """
            {"MerchantCoinsPeriod": 10, "Abilities": [{"Id": "mage_active", "ReloadTime": 4, "UnlockLevel": 2, "Levels": [
              {"Level": 1, "Value": 1, "TargetsCount": null, "AbsoluteDamageDefault": [1, 2], "AbsoluteDamageSpecialTargets": [1, 2],
               "BuildingAndGatesDamageHealthPercent": [1, 2], "DefaultDamageHealthPercent": [1, 2], "SpecialTargetsHealthPercent": [1, 2]}]},
              {"Id": "knight_active", "ReloadTime": 0.5, "Levels": [{"Level": 1, "Value": 150, "Value2": 1}, {"Level": 2, "Value": 200, "PointsToUpgrade": 3}]}]}
            """;
        var abilities = new HeroAbilitiesConfig(Text);

        Assert.True(abilities.HasData, world.ErrorText);
        var chain = Assert.IsType<ChainLightningAbilityLevelConfig>(abilities.GetAbilityLevel("mage_active", 1));
        Assert.Equal(new[] { 1f, 2f }, chain.AbsoluteDamageDefault);
        Assert.Equal(1f, chain.Value);
        HeroAbilityLevelConfig plain = abilities.GetAbilityLevel("knight_active", 2)!;
        Assert.IsNotType<ChainLightningAbilityLevelConfig>(plain);
        Assert.Equal(3, plain.PointsToUpgrade);
        Assert.Equal(0.5f, abilities.GetAbilityReloadTime("knight_active"));
        Assert.Equal(new[] { "mage_active", "knight_active" }, abilities.AllAbilities);
        Assert.Null(abilities.GetAbilityLevel("knight_active", 3));
        Assert.Contains("No ability level found by given arguments knight_active, 3", world.ErrorText, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> BrokenHeroTables => new()
    {
        { SmallHeroes.Replace("\"knight_active\"", "\"knight_dance\"", StringComparison.Ordinal), "unknown ability knight_dance" },
        { SmallHeroes.Replace("{\"Level\": 3, \"Exp\": 50, \"SkillPoints\": 2},", string.Empty, StringComparison.Ordinal), "no row for level 3" },
        { SmallHeroes.Replace("\"Id\": \"enemy\"", "\"Id\": \"goblin\"", StringComparison.Ordinal), "no \"enemy\" row" },
        { SmallHeroes.Replace("\"AvailableHeroes\": [\"knight\"]", "\"AvailableHeroes\": [\"knight\", \"mage\"]", StringComparison.Ordinal), "\"mage\" has no Heroes row" },
        { SmallHeroes.Replace("\"LifeTimeLine\": [7, 12]", "\"LifeTimeLine\": []", StringComparison.Ordinal), "SummonForTimeCosts[1] has an empty line" },
        { "[1, 2]", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BrokenHeroTables))]
    public void A_hero_table_that_fails_a_check_logs_its_row_and_offers_no_heroes(string text, string problem)
    {
        using var world = new ConfigWorld();
        var heroes = new HeroesConfig(text);

        Assert.False(heroes.HasData);
        Assert.Contains(problem, world.ErrorText, StringComparison.Ordinal);
        Assert.Contains("heroes_config", world.ErrorText, StringComparison.Ordinal);
        Assert.Empty(heroes.AvailableHeroes);
        Assert.Equal(1, heroes.GetHeroMaxLevel());
        Assert.Equal(0, heroes.GetExp("enemy", 3));
        Assert.Null(heroes.GetSummonForTimeCostConfig("knight", 0));
    }

    public static TheoryData<string, string> BrokenAbilityTables => new()
    {
        { Chain("[1, 2]", "[1, 2]"), "" },
        { Chain("[1, 2]", "[1]"), "the damage arrays differ in length" },
        { Chain("[]", "[]"), "AbsoluteDamageDefault must have 1 to 8 entries" },
        { Chain("[1, 2, 3, 4, 5, 6, 7, 8, 9]", "[1, 2, 3, 4, 5, 6, 7, 8, 9]"), "AbsoluteDamageDefault must have 1 to 8 entries" },
        { """{"Abilities": [{"Id": "mage_active", "Levels": [{"Level": 1, "Value": 3}]}]}""", "not a chain-lightning row" },
        { """{"Abilities": [{"Id": "fireball", "Levels": [{"Level": 1}]}]}""", "unknown ability id fireball" },
        { """{"Abilities": [{"Id": "knight_active", "Levels": [{"Level": 1}, {"Level": 3}]}]}""", "Levels[1]: expected level 2" },
        { """{"Abilities": [{"Id": "knight_active", "Levels": []}]}""", "no Levels" },
    };

    [Theory]
    [MemberData(nameof(BrokenAbilityTables))]
    public void An_ability_table_is_checked_for_known_ids_complete_levels_and_sound_chains(string text, string problem)
    {
        using var world = new ConfigWorld();
        var abilities = new HeroAbilitiesConfig(text);

        if (problem.Length == 0)
        {
            Assert.True(abilities.HasData, world.ErrorText);
            return;
        }

        Assert.False(abilities.HasData);
        Assert.Contains(problem, world.ErrorText, StringComparison.Ordinal);
        Assert.Empty(abilities.AllAbilities);
        Assert.Null(abilities.GetAbilityConfig("knight_active"));
        Assert.Equal(0f, abilities.GetAbilityReloadTime("knight_active"));
    }

    [Fact]
    public void The_experience_picture_is_the_first_item_above_its_minimum_and_up_to_its_maximum_else_the_last()
    {
        using var world = new ConfigWorld();
        Sprite a = Resources.Load<Sprite>("Sprites/Icons/Star")!;
        Sprite b = Resources.Load<Sprite>("Sprites/Icons/Coins")!;
        var asset = new HeroObjectsConfig();
        typeof(HeroObjectsConfig).GetField("_experienceDataItems", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(asset, new List<ExperienceDataItem> { new() { Min = 0, Max = 10, Sprite = a }, new() { Min = 10, Max = 50, Sprite = b } });

        Assert.Same(b, asset.GetExperienceSprite(0));
        Assert.Same(a, asset.GetExperienceSprite(10));
        Assert.Same(b, asset.GetExperienceSprite(11));
        Assert.Same(b, asset.GetExperienceSprite(500));
        Assert.Null(asset.GetHeroTimerIcon("knight"));
        Assert.Contains("Timer icon for hero knight not found", world.ErrorText, StringComparison.Ordinal);
        Assert.Null(asset.GetHeroUiModelConfig("knight"));
        Assert.Null(asset.GetHeroTemplate("dragon"));
    }

    private static string Chain(string damage, string others) =>
        "{\"Abilities\": [{\"Id\": \"mage_active\", \"Levels\": [{\"Level\": 1, \"TargetsCount\": 2, \"AbsoluteDamageDefault\": " + damage
        + ", \"AbsoluteDamageSpecialTargets\": " + others + ", \"BuildingAndGatesDamageHealthPercent\": " + damage
        + ", \"DefaultDamageHealthPercent\": " + damage + ", \"SpecialTargetsHealthPercent\": " + damage + "}]}]}";
}
