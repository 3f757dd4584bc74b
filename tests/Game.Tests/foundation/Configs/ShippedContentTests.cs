/*
 * Checks the shipped JSON tables and config assets against the code that reads them, so a content
 * edit that breaks a lookup fails here. The tests open a ConfigWorld, fill world.Configs through
 * ConfigsLoader or load single assets through Resources, and then ask the tables the questions the
 * game would ask. Several compare one source with another: perk text with battle effect, chest ids
 * with looks and localisation keys, record keys with class fields. The table tests set
 * RemoteConfigWrapper.RunsInEditor before they call ConfigsLoader. Where a test ends on world.Log,
 * the content must also load without logged errors.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Loading;
using Halvorn.Engine;
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Foundation.Configs;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. These tests write
/// static state such as Data.Battle, Data.Meta.CurrentLevel and RemoteConfigWrapper.RunsInEditor,
/// which parallel classes would overwrite for one another.
/// </summary>
[Collection("Runtime")]
public sealed class ShippedContentTests
{
    /// <summary>
    /// A frontier perk's line shows its value in its text format, and the battle applies that value as a factor
    /// (income times it, the warrior price divided by it): the number a player reads must be the factor that acts,
    /// so a "10" meant as ten per cent would make everything tenfold.
    /// </summary>
    [Fact]
    public void Every_shipped_perk_says_the_factor_it_applies()
    {
        using var world = new ConfigWorld();
        RemoteConfigWrapper.RunsInEditor = true;
        ConfigsLoader.SetupConfigsFromRemote();
        JObject texts = JObject.Parse(File.ReadAllText(Path.Combine(TestRuntime.DefaultContentPath, "Localisation", "en.json")));

        Assert.NotEmpty(world.Configs.PerksConfig!.PerkConfigItems!);
        foreach (PerkConfigItem perk in world.Configs.PerksConfig.PerkConfigItems!)
        {
            // A new container for each perk keeps the factors apart: GetValue multiplies the
            // active perks of a type, so a 1.5 left over from the previous round would turn a 2
            // into 3.
            Data.Battle.PerkContainer = new PerkContainer();
            Data.Battle.PerkContainer.AddPerk(perk.Id);
            // The factor is read back through the container by type, not taken from perk.Value, so
            // the comparison covers the path the battle uses.
            double applied = Data.Battle.PerkContainer.GetValue(perk.Type);
            // The invariant culture keeps the decimal point. Under a culture with a decimal comma
            // the line would hold "1,5x", and the pattern below would read that as 5.
            string line = string.Format(System.Globalization.CultureInfo.InvariantCulture, (string)texts[perk.TextFormat]!, perk.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Takes the first number directly followed by "x": "1.5x" yields 1.5, while a line
            // with "10%" yields no match and fails with the perk's id and text.
            Match shown = Regex.Match(line, @"(\d+(\.\d+)?)x");
            Assert.True(shown.Success, perk.Id + ": \"" + line + "\" shows no factor");
            Assert.Equal(double.Parse(shown.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), applied, 3);
            // Agreement alone is not enough, since a value of 10 would show "10x" and also apply
            // as 10. The range rejects that, and it rejects a factor of 1, which changes nothing.
            Assert.InRange(applied, 1.01, 2.0);
        }
    }

    [Fact]
    public void Every_table_builds_from_the_shipped_record_without_a_logged_error()
    {
        using var world = new ConfigWorld();
        RemoteConfigWrapper.RunsInEditor = true;

        ConfigsLoader.SetupConfigsFromRemote();

        // The log is read before the lookups below, so a failure here points at building the
        // tables and not at a query.
        Assert.True(!world.Log.Errors.Any(), world.ErrorText);
        var c = world.Configs;
        // Compares names and order: Level_1 to Level_10, with nothing missing, added or moved.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "Level_" + i), c.LevelConfig!.GetLevelsList());
        Assert.True(c.WarriorConfig!.GetWarriorDamage("warrior", 1).Value > 0);
        Assert.True(c.WarriorShopConfig!.MaxWarriorShopLevel > 0);
        Assert.True(c.PerksConfig!.GetPerkInfoById("income1") != null && c.PerksConfig.GetPerkInfoById("warrior1") != null);
        // Passes when the gates of level 1 have 500 health, since 500 / 500 is 1.
        Assert.Equal(1, c.GatesConfig!.GetGatesHealth(1) / 500d);
        Assert.NotNull(c.PortalConfig!.GetPortalRewardsByLevel(1));
        Assert.True(c.GeneratorConfig!.DoesLevelHasGenerator("Level_6"));
        Assert.NotEmpty(c.RewardPiecesConfig!.AllPieceIds);
        Assert.True(c.BombsConfig!.GetBombData("dynamite") != null);

        // Every building a level names, and the fall-back "house", has its rows in the building, card and automation tables.
        var cardIds = c.CardsConfig!.AllCards.Select(card => card.Id).ToHashSet();
        IEnumerable<string> named = c.LevelConfig.LevelInfos!.LevelList.SelectMany(l => l.BuildingsList)
            .Concat(c.LevelConfig.LevelInfos.BuildingsFallbackList).Append("house");
        // The same building may stand in several levels and in the fall-back list; Distinct checks
        // it once.
        foreach (string building in named.Distinct())
        {
            Assert.Contains(building, c.BuildingConfig!.AllBuildings);
            Assert.Contains(building, cardIds);
            Assert.Equal(1, c.BuildingsAutomationConfig!.GetAutomationCardLevel(building, 1));
        }

        // The tables read through converters chose a class for every entry.
        // Every shipped HUD bonus row passed the load checks; only the hero row goes without parameters.
        Assert.Equal(22, c.HudBonusConfig!.RewardsData!.Rewards!.Count);
        // IsAssignableFrom also fails on null, so each row outside Hero must have a parameters
        // object, of whichever subclass the converter chose.
        Assert.All(c.HudBonusConfig.RewardsData.Rewards.Where(row => row.RewardType != RewardType.Hero), row => Assert.IsAssignableFrom<BaseRewardParameters>(row.Parameters));
        // Rows that share type and option collapse into one pair here, so the 22 rows may give
        // fewer pairs. The 16 pairs listed below must be present; further ones would not fail.
        var pairs = c.HudBonusConfig.RewardsData.Rewards.Select(row => (row.RewardType, row.Option)).ToHashSet();
        Assert.All(
            new[] { (RewardType.Warrior, 1), (RewardType.Warrior, 2), (RewardType.Warrior, 3), (RewardType.Warrior, 4), (RewardType.Baffer, 0), (RewardType.Gold, 1), (RewardType.Gold, 2), (RewardType.Gold, 3), (RewardType.Gold, 4), (RewardType.Hammer, 1), (RewardType.Hammer, 2), (RewardType.Hammer, 3), (RewardType.Dynamite, 0), (RewardType.Crystal, 0), (RewardType.Timeskip, 0), (RewardType.Hero, 0) },
            pair => Assert.Contains(pair, pairs));
        // Order sorts by the enum's numeric value, so the expected array stands in ascending
        // value. A missing source type fails as much as an additional one.
        Assert.Equal(new[] { SourceType.Free, SourceType.Ads, SourceType.HardCurrency }, c.HudBonusConfig.RewardsData.Rewards.Select(row => row.SourceType).Distinct().Order());
        var offers = c.OfferConfig!.Data!.Items;
        Assert.All(offers.SelectMany(o => o.Cohorts!).SelectMany(v => v.Rewards!), r => Assert.NotNull(r));
        Assert.All(offers.SelectMany(o => o.StartConditions!.AndConditions!), condition => Assert.NotNull(condition));
        Assert.Contains(offers.SelectMany(o => o.Cohorts!).SelectMany(v => v.Rewards!), r => r is ChestOfferReward { ChestId: "golden_chest" });
        // IsType wants exactly this class, and it is asked of the first condition of the first
        // offer, so moving offers or conditions in the table can fail this line.
        Assert.IsType<LevelCondition>(offers[0].StartConditions!.AndConditions![0]);
        Assert.True(c.OfferGemsConfig!.HasData);
        Assert.True(c.ChestsConfig!.HasData && c.ChestTypesConfig!.HasData && c.BankConfig!.HasData && c.BankConfig.Icons != null);
        Assert.True(c.FortuneWheelConfig!.HasData && c.CohortSettings!.HasData && c.RaceEventConfig!.HasData);
        Assert.True(c.FortuneWheelConfig.IsReady);
        Assert.All(c.FortuneWheelConfig.Data.Slots, s => Assert.NotEqual(FortuneWheelSlotType.Unknown, s.SlotType));
        // A weighted draw needs a total above zero, or there is nothing to pick; the two totals
        // are summed separately, so both are checked.
        Assert.True(c.FortuneWheelConfig.TotalSpinWeight > 0 && c.FortuneWheelConfig.TotalFreeSpinWeight > 0);
        Assert.True(c.HeroesConfig!.HasData && c.HeroAbilitiesConfig!.HasData);
    }

    [Fact]
    public void The_shipped_record_sets_every_setting_by_its_field_name_and_turns_the_essentials_on()
    {
        using var world = new ConfigWorld();
        // The record is read here as raw JSON, past the config reader, so a misspelt key is still
        // visible instead of being dropped on the way into the class.
        JObject record = (JObject)JObject.Parse(Resources.Load<TextAsset>("Configs/default_velbrin_configs")!.Text)["game_settings"]!;
        string[] fields = typeof(VelbrinGameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();

        // Both sides are sorted, so order in the record is free but the names must match exactly,
        // case included. A new public field needs a key in the record, and a key without a field
        // fails too.
        Assert.Equal(fields.OrderBy(n => n, StringComparer.Ordinal), record.Properties().Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal));
        RemoteConfigWrapper.RunsInEditor = true;
        // From here the values come through RemoteConfigWrapper, so these lines test what the game
        // reads and not the raw record.
        Assert.True(RemoteConfigWrapper.MaxUnits > 0);
        Assert.True(RemoteConfigWrapper.AutosavePeriod > 0);
        Assert.True(RemoteConfigWrapper.OfflineIncomeMultiplier > 0 && RemoteConfigWrapper.MaxOfflineTimeMinutes > 0);
        Assert.True(RemoteConfigWrapper.MaxDynamite > 0);
        // A zero-based index into the ten shipped levels, hence 0 to 9.
        Assert.InRange(RemoteConfigWrapper.CycledLevelStartIdx, 0, 9);
        Assert.True(!world.Log.Errors.Any(), world.ErrorText);
    }

    [Fact]
    public void Every_configuration_asset_loads()
    {
        using var world = new ConfigWorld();
        var loaders = new List<IAssetAsyncLoader>();
        ConfigsLoader.AddAssetConfigLoaders(loaders);
        // Each loader reports completion through its callback, which may come at once or later, so
        // the test counts callbacks instead of relying on StartLoading's return.
        int finished = 0;
        foreach (IAssetAsyncLoader loader in loaders)
        {
            loader.StartLoading(() => finished++);
        }

        // RunUntil keeps the runtime going until the count is reached or its limit of 10 runs out,
        // so a loader that never calls back fails the test and does not hang it.
        Assert.True(world.Test.RunUntil(() => finished == loaders.Count, 10));

        var c = world.Configs;
        // The list is kept by hand: a config added to the asset loaders is checked for null once
        // it is named here.
        object?[] assets =
        {
            c.Pool, c.DebugItems, c.Audio, c.Ui, c.StateMachine, c.SceneConfig, c.GameConfig, c.BuildingsVisualConfig,
            c.ChestVisualConfig, c.OffersVisualConfig, c.FortuneWheelVisualConfig, c.TutorConfig, c.AnimationsConfig,
            c.WarriorsConfig, c.RewardsViewConfig, c.RewardPiecesVisualConfig, c.HeroesObjectsConfig, c.CardVisualConfig,
            c.LevelTemplatesConfig,
        };
        Assert.All(assets, Assert.NotNull);
        Assert.Empty(world.Log.Errors);
        Assert.Equal(12, c.WarriorsConfig!.Grades.Count);
        Assert.Equal(new Vector2Int(0, 1), c.GameConfig!.NeighboursOffsets[0]);

        // A warrior on the ground reaches the three tiles in front of it and the two beside it (authored as column,
        // row), so one standing next to an enemy in the same row hits it; the one straight ahead comes first.
        Assert.Equal(new Vector2Int(0, 1), c.GameConfig.WarriorGroundAttackMask[0]);
        // Sorting by X and then Y leaves the order of the remaining tiles free while fixing the
        // five members. The first entry is checked on its own above because its place matters.
        Assert.Equal(
            new[] { new Vector2Int(-1, 0), new Vector2Int(-1, 1), new Vector2Int(0, 1), new Vector2Int(1, 0), new Vector2Int(1, 1) },
            c.GameConfig.WarriorGroundAttackMask.OrderBy(m => m.X).ThenBy(m => m.Y));
        // Sampling the curve shows that its keys were read, which a null check on the asset would
        // not.
        Assert.Equal(1.1f, c.AnimationsConfig!.ScaleCurve!.Evaluate(0.6f), 3);
        Assert.Equal(4, c.RewardPiecesVisualConfig!.PiecesData.Count);
        // Unknown is left out and needs no icon. The values come from the enum itself, so a newly
        // added slot type fails until the visual config has an icon for it.
        Assert.All(Enum.GetValues<FortuneWheelSlotType>().Where(t => t != FortuneWheelSlotType.Unknown), t => Assert.NotNull(c.FortuneWheelVisualConfig!.GetIcon(t)));
    }

    [Fact]
    public void The_localisation_table_is_sorted_and_holds_the_keys_the_shipped_tables_name()
    {
        using var world = new ConfigWorld();
        JObject table = JObject.Parse(Resources.Load<TextAsset>("Localisation/en")!.Text);
        string[] keys = table.Properties().Select(p => p.Name).ToArray();
        // JObject keeps properties in file order, so this compares the file's own order with an
        // ordinal sort. Ordinal goes by character code, which puts upper case before lower case:
        // "UI.A" comes before "a".
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);

        RemoteConfigWrapper.RunsInEditor = true;
        ConfigsLoader.SetupGameConfigs();
        // Code asks for these four unit keys by name, not a table, so they are listed by hand; the
        // loop adds the keys that the perks name.
        var wanted = new List<string> { "UI.FieldTimer_d", "UI.FieldTimer_h", "UI.FieldTimer_m", "UI.FieldTimer_s" };
        foreach (PerkConfigItem perk in world.Configs.PerksConfig!.PerkConfigItems!)
        {
            wanted.Add(perk.Description);
            wanted.Add(perk.TextFormat);
        }

        var visuals = Resources.Load<RewardPiecesVisualConfig>("Configs/RewardPiecesVisualConfig")!;
        wanted.AddRange(visuals.PiecesData.Select(p => p.LocalisationKey));
        Assert.All(wanted, key => Assert.Contains(key, keys));
        // Looks up each piece id of the reward table in the visual config. A missing entry fails
        // with a null reference here, and an entry of another piece fails the comparison.
        Assert.All(world.Configs.RewardPiecesConfig!.AllPieceIds, id => Assert.Equal(id, visuals.GetVisualData(id)!.Id));
    }
    [Fact]
    public void Every_chest_the_content_names_opens_at_every_level_with_a_look_and_texts_and_every_card_is_complete()
    {
        using var world = new ConfigWorld();
        RemoteConfigWrapper.RunsInEditor = true;
        ConfigsLoader.SetupConfigsFromRemote();
        var c = world.Configs;
        var visuals = Resources.Load<ChestVisualConfig>("Configs/ChestVisualConfig")!;
        var frames = Resources.Load<CardVisualConfig>("Configs/CardVisualConfig")!;
        var texts = JObject.Parse(Resources.Load<TextAsset>("Localisation/en")!.Text).Properties().Select(p => p.Name).ToHashSet();

        // Chest ids as the levels, templates, enemies, offers, reward pieces and the bank name them.
        var named = new HashSet<string>(c.ChestsConfig!.Chests.Keys.Concat(c.ChestTypesConfig!.ChestTypes));
        // Each alternative captures the id in its own group: "ChestType":"iron" fills group 1,
        // "Chest:wooden_chest" fills group 2, and the first entry of a "chestIds" array fills
        // group 3.
        var pattern = new Regex("\"(?:ChestType|chestType|_chestType|ChestId)\"\\s*:\\s*\"([^\"]+)\"|\"Chest:([^\"]+)\"|\"chestIds\"\\s*:\\s*\\[\\s*\"([^\"]+)\"");
        // Searches the raw text of the content files, so a chest named in a file that no table
        // here exposes is still found. The chest types file is skipped; its ids were already added
        // from the parsed table.
        foreach (string file in Directory.EnumerateFiles(TestRuntime.DefaultContentPath, "*.json", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(ChestTypesConfig.Key + ".json", StringComparison.Ordinal)))
        {
            foreach (Match match in pattern.Matches(File.ReadAllText(file)))
            {
                // Group 0 is the whole match and is skipped. Of the other three just one succeeds,
                // since the alternatives exclude each other.
                named.Add(match.Groups.Cast<Group>().Skip(1).First(g => g.Success).Value);
            }
        }

        BankChestsData[] bank = c.BankConfig!.Chests;
        named.UnionWith(bank[0].DefaultChestPool!.Concat(bank[0].RandomChestPool!.Select(i => i.Id)));
        // These two ids prove that the collecting worked; with a pattern that matched too little,
        // the loop below would pass while checking fewer chests.
        Assert.Contains("chest_legendary", named);
        Assert.Contains("iron", named);
        var chests = new ChestService();
        foreach (string chest in named)
        {
            // A chest is valid as an entry of the chest table or as a random type that
            // ChestService resolves.
            Assert.True(c.ChestsConfig.HasChest(chest) || chests.IsRandomChestType(chest), chest);
            ChestVisualData visual = visuals.GetVisualForChest(chest)!;
            Assert.True(visual.ChestTemplate != null && visual.UiSprite != null, chest);
            Assert.Contains(visual.LocalisationKey, texts);
            Assert.Contains(visual.TitleRewardsScreenLocalisationKey, texts);
            for (int level = 1; level <= 10; level++)
            {
                // The player's level and the level argument move together, so a lookup that uses
                // either one sees the same level.
                Data.Meta.CurrentLevel.Value = level;
                RewardData reward = chests.CreateRewardFromChest(chest, -1, level);
                // Each opening must pay soft currency or hammers and at least one card.
                // "final_chest" alone may come without cards.
                Assert.True(reward.Soft.Value + reward.Hammer.Value > 0 && (reward.Cards.Count > 0 || chest == "final_chest"), chest + " at level " + level);
                Assert.All(reward.Cards.Keys, id => Assert.NotNull(c.CardsConfig!.GetCardInfoById(id)));
            }
        }

        // The cards: every perk card, rising levels, open within the shipped levels, pools of known cards, texts.
        Assert.Equal(16, PerkCards.All.Count(id => c.CardsConfig!.GetCardInfoById(id) != null));
        foreach (CardInfo card in c.CardsConfig!.AllCards)
        {
            Assert.InRange(card.OpenLevel, 1, 10);
            Assert.True(card.CardLevels.Count >= 4, card.Id);
            // Comparing the list with its sorted self proves that values never fall: 1, 1, 2
            // passes and 1, 3, 2 fails.
            Assert.Equal(card.CardLevels.Select(l => l.ParametrValue).Order(), card.CardLevels.Select(l => l.ParametrValue));
            Assert.Contains(card.Title, texts);
            Assert.Contains(card.Description, texts);
            Assert.NotNull(frames.GetVisual(card.RarityType).FrameSprite);
        }

        Assert.All(c.CardsConfig.CardPools.SelectMany(p => p.PoolCardsArray), id => Assert.NotNull(c.CardsConfig.GetCardInfoById(id)));

        // The bank: the free row first, a premium and a locked chest, every icon drawn.
        Assert.Equal(BankChestType.Free, bank[0].ChestType);
        Assert.Contains(bank, row => row.ChestType == BankChestType.Premium);
        Assert.Contains(bank, row => row.ChestType == BankChestType.Unavailable);
        // The last two icons are constants that belong to no bank row, so they are added by hand.
        IEnumerable<string> icons = c.BankConfig.TimeSkippers.Select(r => r.Icon).Concat(c.BankConfig.Crystals.Select(r => r.Icon))
            .Concat(c.BankConfig.Hammers.Select(r => r.Icon)).Append(BankIconsConfig.NotEnoughHammer).Append(BankIconsConfig.NotEnoughCard);
        Assert.All(icons, icon => Assert.NotNull(c.BankConfig.Icons!.GetBankIconWithId(icon)));
        Assert.Contains(FreeChestService.ChestTimeKey, texts);
        // Read at the very end, so errors logged while opening chests or looking up cards and
        // icons count as well.
        Assert.True(!world.Log.Errors.Any(), world.ErrorText);
    }
}
