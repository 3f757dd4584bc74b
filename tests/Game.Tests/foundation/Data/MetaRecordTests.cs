/*
 * Drives the card, free-chest and related records in the static Data.Meta through a DataWorld,
 * whose Store holds the saved texts and whose Log collects errors. A test seeds any stored texts,
 * calls CreateData, assigns the card or remote configuration it needs and then runs Setup on the
 * record. After that it changes values and checks both what the record reads and the exact text in
 * the store. Data is static state shared between tests, and xUnit does not run the tests of one
 * collection in parallel with each other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Halvorn.Game.Tests.Foundation.PlayerData;

/// <summary>The card and free-chest records: set-up from configuration and stored texts, their stored forms, and clearing.</summary>
[Collection("Runtime")]
public class MetaRecordTests
{
    /// <summary>
    /// The order matters: the stored texts checked below list the cards as archer, house, farm. The
    /// tower is not configured here; the record adds it itself.
    /// </summary>
    private const string Cards = """
        { "CardInfos": [ { "Id": "archer", "RarityType": 0 }, { "Id": "house", "RarityType": 1 }, { "Id": "farm", "RarityType": 0 } ] }
        """;

    [Fact]
    public void A_fresh_install_has_every_configured_card_locked_at_level_1_and_the_tower_too()
    {
        using var world = new DataWorld();
        world.CreateData();
        Data.Configs.CardsConfig = new CardsConfig(Cards);

        Data.Meta.Cards.Setup();

        foreach (string id in new[] { "archer", "house", "farm", CardsMeta.TowerCardId })
        {
            Assert.False(Data.Meta.Cards.IsCardUnlocked(id));
            Assert.Equal(1, Data.Meta.Cards.GetCardLevel(id)!.Value);
            Assert.Equal(0, Data.Meta.Cards.GetCardsCount(id));
        }

        // An unconfigured id simply reads as locked; the next assertion shows that this question
        // logs no error.
        Assert.False(Data.Meta.Cards.IsCardUnlocked("unknown"));
        Assert.Empty(world.Log.Errors);
        // Setup fills in the defaults in memory only, so a fresh install has nothing written until
        // a card changes.
        Assert.Equal(0, world.Store.WriteCount);
    }

    [Fact]
    public void Stored_levels_win_over_the_set_up_and_an_id_no_longer_configured_is_written_back()
    {
        using var world = new DataWorld();
        // Seeded before CreateData so that the records find the text when they read the store.
        // House and farm are left out on purpose, to fall back to level 1.
        world.Store.SetString("Meta.BuildingsGlobalLevels", "archer:3;tower:2;retired:5;");
        world.CreateData();
        Data.Configs.CardsConfig = new CardsConfig(Cards);

        Data.Meta.Cards.Setup();
        Data.Meta.Cards.IncreaseCardLevel("house");

        Assert.Equal(3, Data.Meta.Cards.GetCardLevel("archer")!.Value);
        Assert.Equal(2, Data.Meta.Cards.GetCardLevel(CardsMeta.TowerCardId)!.Value);
        Assert.Equal(1, Data.Meta.Cards.GetCardLevel("farm")!.Value);
        // One change rewrites the whole text: configured cards in configuration order, then the
        // tower, then ids known only from the store. House went from 1 to 2, farm is written with
        // its default, and retired keeps its 5.
        Assert.Equal("archer:3;house:2;farm:1;tower:2;retired:5;", world.Store.GetString("Meta.BuildingsGlobalLevels"));
    }

    [Fact]
    public void An_unlocked_card_keeps_its_state_and_time_across_a_restart_and_counts_go_down_too()
    {
        using var world = new DataWorld();
        world.CreateData();
        Data.Configs.CardsConfig = new CardsConfig(Cards);
        Data.Meta.Cards.Setup();
        var now = new DateTime(2024, 6, 1, 10, 0, 0, DateTimeKind.Utc);
        // Set before the unlock, because the card's update time is taken from this game clock.
        Data.Battle.Time.CurrGameTimestamp = now;

        Data.Meta.Cards.UnlockCard("house");
        Data.Meta.Cards.AddCards("house", 5);
        // A negative amount takes cards away: 5 - 2 leaves the 3 expected below.
        Data.Meta.Cards.AddCards("house", -2);

        Assert.Equal("archer:0;house:1;farm:0;tower:0;", world.Store.GetString("Meta.BuildingsUnlockState"));
        Assert.Equal("archer:0;house:3;farm:0;tower:0;", world.Store.GetString("Meta.BuildingsCardsCount"));
        // A configured card that never changed is stored with time 0, while the tower has no entry
        // here at all.
        Assert.Equal(
            "archer:0;house:" + PackedDate.ToText(now) + ";farm:0;",
            world.Store.GetString("Meta.CardsUpdateTime"));

        CardsConfig config = Data.Configs.CardsConfig;
        // Setup has to run again after the restart, with the configuration kept in a local and
        // assigned anew; the values checked next then come from the stored texts.
        world.Restart();
        Data.Configs.CardsConfig = config;
        Data.Meta.Cards.Setup();

        Assert.True(Data.Meta.Cards.IsCardUnlocked("house"));
        Assert.Equal(3, Data.Meta.Cards.GetCardsCount("house"));
        Assert.Equal(now, Data.Meta.Cards.GetLastUpdateTime("house"));
    }

    [Fact]
    public void Operations_on_an_unknown_card_are_logged_and_change_nothing()
    {
        using var world = new DataWorld();
        world.CreateData();
        Data.Meta.Cards.Setup();
        int calls = 0;

        Data.Meta.Cards.UnlockCard("ghost");
        Data.Meta.Cards.AddCards("ghost", 2);
        Data.Meta.Cards.IncreaseCardLevel("ghost");
        Data.Meta.Cards.SetCardLevel("ghost", 4);
        Data.Meta.Cards.AddCardUnlockListener("ghost", (_, _) => calls++);

        Assert.Null(Data.Meta.Cards.GetCardLevel("ghost"));
        Assert.Equal(0, Data.Meta.Cards.GetCardsCount("ghost"));
        Assert.Equal(default, Data.Meta.Cards.GetLastUpdateTime("ghost"));
        Assert.Equal(0, world.Store.WriteCount);
        // Eight calls above name ghost, five operations and three reads, and seven of them log.
        // Adding or removing a call on ghost changes this count.
        Assert.Equal(7, world.Log.Errors.Count(e => e.EndsWith(": no card ghost", StringComparison.Ordinal)));

        // The tower has no update time of its own until it changes.
        Data.Meta.Cards.SetCardLevel(CardsMeta.TowerCardId, 3);
        // No UnlockCard call was made: giving the tower a level is enough for it to read as
        // unlocked.
        Assert.True(Data.Meta.Cards.IsCardUnlocked(CardsMeta.TowerCardId));
        Assert.Equal(3, Data.Meta.Cards.GetCardLevel(CardsMeta.TowerCardId)!.Value);
    }

    [Fact]
    public void The_free_chest_set_up_reads_its_sequence_and_gives_a_fresh_install_the_remote_chest_count()
    {
        using var world = new DataWorld();
        // The doubled separator yields an empty entry, which the set-up must drop rather than list
        // as a chest.
        world.Store.SetString("Meta.RandomSequence", "c1;;c2;");
        world.CreateData();
        // Needed before Setup, which takes the chest count from here when none is stored.
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxChestInBank = 3 };

        Data.Meta.BankFreeChest.Setup();

        Assert.Equal(new[] { "c1", "c2" }, Data.Meta.BankFreeChest.RandomList);
        Assert.Equal(3, Data.Meta.BankFreeChest.FreeChestCount.Value);

        Data.Meta.BankFreeChest.SaveCurrentRandomSequence(new List<string> { "c3", "c4" });
        // Each entry is followed by its separator, the last one included, which is the same form
        // the set-up reads.
        Assert.Equal("c3;c4;", world.Store.GetString("Meta.RandomSequence"));
        Data.Meta.BankFreeChest.SaveCurrentRandomSequence(new List<string>());
        Assert.Equal(string.Empty, world.Store.GetString("Meta.RandomSequence"));
        Assert.Empty(Data.Meta.BankFreeChest.RandomList);
    }

    [Fact]
    public void After_clearing_and_a_re_read_the_holders_read_their_defaults_and_the_set_up_runs_again()
    {
        using var world = new DataWorld();
        world.CreateData();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxChestInBank = 2 };
        BankFreeChest chest = Data.Meta.BankFreeChest;
        chest.FreeChestReadyTime.Value = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        chest.FreeChestCount.Value = 0;
        chest.SaveCurrentRandomSequence(new List<string> { "c1" });
        Data.Meta.FortuneWheel.AvailableSpinsCount.Value = 4;
        Data.Meta.Heroes.HeroesSummonedToday.Value = 2;
        // Analytics gets no ClearData call of its own below, yet its value and key are expected to
        // be gone too.
        Data.Meta.Analytics.TimeAnalytics.Value = "t";
        Data.Meta.Cards.Setup();
        Data.Meta.Cards.SetCardLevel(CardsMeta.TowerCardId, 2);

        chest.ClearData();
        Data.Meta.FortuneWheel.ClearData();
        Data.Meta.Heroes.ClearData();
        Data.Meta.Cards.ClearData();
        // Clearing must leave no queued write behind, since one could put an old value back after
        // the key was removed.
        Assert.Equal(0, world.Store.PendingCount);
        // The holders keep their values in memory, so they re-read the emptied store here, before
        // Setup decides what is missing.
        PlayerPrefsRefresher.Instance.RefreshAll();
        chest.Setup();
        Data.Meta.Cards.Setup();

        Assert.Equal(DateTime.MinValue, chest.FreeChestReadyTime.Value);
        // The stored 0 is gone, so Setup hands out the remote count of 2 again, as on a fresh
        // install.
        Assert.Equal(2, chest.FreeChestCount.Value);
        Assert.Empty(chest.RandomList);
        // The default number of spins is -1, which stays distinct from a stored 0.
        Assert.Equal(-1, Data.Meta.FortuneWheel.AvailableSpinsCount.Value);
        Assert.Equal(0, Data.Meta.Heroes.HeroesSummonedToday.Value);
        Assert.Equal(string.Empty, Data.Meta.Analytics.TimeAnalytics.Value);
        Assert.Equal(1, Data.Meta.Cards.GetCardLevel(CardsMeta.TowerCardId)!.Value);
        // Still absent although Setup ran after the clearing, because Setup does not write its
        // defaults.
        Assert.False(world.Store.HasKey("Meta.BuildingsGlobalLevels"));
        Assert.False(world.Store.HasKey("Meta.Analytics.TimeAnalytics"));
    }
}
