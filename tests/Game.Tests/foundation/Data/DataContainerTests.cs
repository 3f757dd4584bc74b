/*
 * Runs the player-data container against a real SQLite store and checks what its holders read,
 * write and keep. A test opens a DataWorld, which clears the static state, then calls CreateData
 * and reaches the values through the static Data class or through HolderValues, which finds them
 * by reflection. Because the container is static, only one world may be open at a time. Holders
 * cache what they read, so a test that writes to the store directly must do so before CreateData,
 * or call RefreshAll afterwards, to see the new values.
 */
using System.Reflection;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;

namespace Halvorn.Game.Tests.Foundation.PlayerData;

/// <summary>The player-data container over a real store: fresh-install defaults, reopening, damaged text and refresh.</summary>
[Collection("Runtime")]
public class DataContainerTests
{
    /// <summary>
    /// The default DateTime equals DateTime.MinValue. DateTime equality compares ticks and ignores
    /// Kind, so these rows hold whatever kind the holder returns.
    /// </summary>
    private static readonly DateTime _noDate = default;

    /// <summary>Every key the holders create, with the value a fresh install reads (collections: their entry count).</summary>
    public static TheoryData<string, object> FreshInstallDefaults => new()
    {
        { "Player.Score", 0 },
        { "Settings.IsPremium", false },
        { "Settings.MusicEnabled", true },
        { "Settings.IsMusicInited", false },
        { "Settings.SoundEnabled", true },
        { "Settings.IsSoundInited", false },
        { "Settings.VibrationEnabled", true },
        { "Settings.IsVibrationInited", false },
        { "Settings.FPS60Enabled", true },
        { "Settings.IsFPS60Inited", false },
        { "Settings.FpsCounterEnabled", false },
        { "Settings.TemperatureSensorEnabled", false },
        { "Meta.LastApplicationVersion", string.Empty },
        { "Meta.CurrentLevel", 1 },
        { "Meta.LastPlayedLevel", 0 },
        { "Meta.CurrentLevelIndx", 0 },
        { "Meta.LevelsCount", -1 },
        { "Meta.GateNumber", 1 },
        { "Meta.NextLevelNumber", 0 },
        { "Meta.CompetedTutorials", 0 },
        { "Meta.IsRatePopupShown", false },
        { "Meta.CurrentLevelTemplate", string.Empty },
        { "Meta.CurrentLevelVersion", 1 },
        { "Meta.CurrentBalanceVersion", 1 },
        { "Meta.InterstitialNumber", 0 },
        { "Meta.DoubleIncomeActiveUntil_1.2.0", _noDate },
        { "Meta.LastWarriorButtonUpdateTime_1.2.0", _noDate },
        { "Meta.PortalLevelStartFreeBoxCountLeft", 0 },
        { "Meta.HammersCount", LargeNumber.Zero },
        { "Meta.CrystalsCount", 0 },
        { "Meta.CurrentBankTime", -1f },
        { "Meta.TargetTimerTime_1.2.0", _noDate },
        { "Meta.ReadyChestInBank", -1 },
        { "Meta.BankChestRewardShown", false },
        { "Meta.CurrentChest", string.Empty },
        { "Meta.DefaultSequenceIndex", 0 },
        { "Meta.RandomSequenceIndex", 0 },
        { "Meta.RandomSequence", string.Empty },
        { "Meta.BuildingsUnlockState", string.Empty },
        { "Meta.BuildingsGlobalLevels", string.Empty },
        { "Meta.BuildingsCardsCount", string.Empty },
        { "Meta.CardsUpdateTime", string.Empty },
        { "Meta.ActiveOffers", string.Empty },
        { "Meta.ActiveOffersCohort", string.Empty },
        { "Meta.ActiveOffersTimers", string.Empty },
        { "Meta.ActiveOffersPurchases", string.Empty },
        { "Meta.OffersWaitingInQueue", string.Empty },
        { "Meta.LastShownOffersTime", string.Empty },
        { "Meta.OfferUsesCount", string.Empty },
        { "Meta.Offer.SkippedOffers", 0 },
        { "Meta.Offer.BoughtOffers", 0 },
        { "Meta.Offer.OfferWeights", 0 },
        { "Meta.Offer.OfferDelays", 0 },
        { "Meta.Offer.DelayedOfferCohorts", 0 },
        { "Meta.Offer.QueueOfferCohorts", 0 },
        { "Meta.Offer.LastChunkTimeConditionChunkId", 0 },
        { "Meta.Offer.AnalyticsActiveOfferIds", 0 },
        { "Meta.Offer.AnalyticsOfferConditions", string.Empty },
        { "Meta.Offer.AnalyticsOfferIsRepeatability", 0 },
        { "Meta.FortuneWheel.FreeSpinBlockedUntilTimestampSeconds_1.2.0", _noDate },
        { "Meta.FortuneWheel.AvailableSpinsCount", -1 },
        { "Meta.FortuneWheel.NextSpinAtTimestampSeconds_1.2.0", _noDate },
        { "Meta.FortuneWheel.SlotIndexToGive", -1 },
        { "Meta.FortuneWheel.IsSlotIndexToGiveFree", false },
        { "Meta.Analytics.LastLevelStartedNumber", 0 },
        { "Meta.Analytics.TimeAnalytics", string.Empty },
        { "Meta.HudBonus.SourceTypeQueue", 0 },
        { "Meta.HudBonus.CurrentSourceTypePool", 0 },
        { "Meta.HudBonus.LastMaxCohort", 0 },
        { "Meta.HudBonus.PrevRewardId", string.Empty },
        { "Meta.HudBonus.AcceptedForCooldownRewardsList", 0 },
        { "Meta.HudBonus.RefusedForCooldownRewardsList", 0 },
        { "Meta.HudBonus.AcceptedForQueueSourceTypesList", 0 },
        { "Meta.HudBonus.RefusedForQueueSourceTypesList", 0 },
        { "Meta.HudBonus.NextAvailableBonusDateTime", _noDate },
        { "Meta.HudBonus.SourceTypesPrevId", 0 },
        { "Meta.HudBonus.RewardsWeight", 0 },
        { "Meta.HudBonus.RewardsCooldown", 0 },
        { "Meta.HudBonus.DebugPanelEnabled", false },
        { "Meta.HudBonus.LastBonusNumber", 0 },
        { "Meta.HudBonus.RewardsSourceTypesList", 0 },
        { "Meta.HudBonus.RewardsCostsList", 0 },
        { "Meta.PurchasesData.PurchasesHistory", 0 },
        { "Meta.PurchasesData.PurchaseStarted", false },
        { "Meta.PurchasesData.OffersPurchases", 0 },
        { "Meta.PurchasesData.OffersPurchasesWithCohort", 0 },
        { "Meta.PurchasesData.DeferredRewards", 0 },
        { "Meta.PurchasesData.Cohort", 0 },
        { "Meta.OfferGemsMeta.AppearedOffersCount", 0 },
        { "Meta.OfferGemsMeta.LastOfferAppearanceTime", _noDate },
        { "Meta.HeroesMeta.HeroLevels", 0 },
        { "Meta.HeroesMeta.HeroExp", 0 },
        { "Meta.HeroesMeta.AbilityPoints", 0 },
        { "Meta.HeroesMeta.AbilityLevels", 0 },
        { "Meta.HeroesMeta.HeroesSummonedToday", 0 },
        { "Meta.HeroesMeta.HeroesCostIndexes", 0 },
        { "Meta.Heroes.PermanentlySummonedHeroes", 0 },
        { "Meta.Heroes.UnlockedHeroes", 0 },
        { "Meta.Heroes.HeroesDestroyTimestamp", 0 },
        { "Meta.Heroes.HeroesSummonCount", 0 },
        { "Meta.Heroes.HeroesSummonTimestamp", 0 },
        { "Meta.RaceEvents.LastHistorySaveTime", _noDate },
        { "Meta.RaceEvents.History", 0 },
        { "Battle.LastPortalPoolUpdate_1.2.0", _noDate },
        { "Battle.StartLevelDateTime", _noDate },
        { "Battle.StartChunkDateTime", _noDate },
        { "Battle.LastMaxMergeLevel", 0 },
        { "Battle.LastMaxMergeTimestamp", _noDate },
        { "Battle.LimitedPortalPoolAds", 0 },
        { "Battle.LimitedPortalPoolNoAds", 0 },
        { "Battle.AwaitingOfflineIncome", string.Empty },
        { "Battle.GoldIncomeAnalyticsData", string.Empty },
        { "DebugData.ShowMenuButton", true },
        { "DebugData.MenuButtonX", 120 },
        { "DebugData.MenuButtonY", 1650 },
        { "DebugData.DebugLogType", 32 },
        { "DebugData.DisableTutorial", false },
        { "DebugData.NoRewards", false },
        { "DebugData.AutoCollect", false },
        { "DebugData.IncomeUI", false },
        { "DebugData.KillImmidiately", false },
        { "DebugData.IsAlwaysExplodingSkeletons", false },
        { "CloudSave.AuthLevelReached", false },
        { "CloudSave.LoggedInManually", false },
        { "CloudSave.IsAutoAuthenticate", false },
        { "CloudSave.ShouldGiveLoginReward", false },
    };

    /// <summary>
    /// Runs once for each row of the table, with a new store and container each time, so no row can
    /// see a value left by another.
    /// </summary>
    [Theory]
    [MemberData(nameof(FreshInstallDefaults))]
    public void A_fresh_install_reads_the_default_of_every_key(string key, object expected)
    {
        using var world = new DataWorld();
        world.CreateData();

        // ByKey builds a dictionary and throws on a repeated key, so two holders sharing a key
        // would fail here before the lookup.
        Assert.True(HolderValues.ByKey().TryGetValue(key, out PlayerPrefsBase? value), "no holder creates " + key);
        // Cached returns the entry count for a collection, so an expected 0 means either the
        // number zero or an empty collection, depending on the key.
        Assert.Equal(expected, HolderValues.Cached(value));
    }

    [Fact]
    public void The_defaults_table_covers_every_key_and_a_fresh_build_writes_nothing()
    {
        using var world = new DataWorld();
        world.CreateData();

        // Only the key column is needed here; the theory above checks the values.
        var tabled = FreshInstallDefaults.Select(row => (string)row[0]).ToHashSet(StringComparer.Ordinal);
        List<string> keys = HolderValues.Collect().Select(v => v.Value.Key).ToList();
        // Two values under one key would share a slot in the store, so keys must be unique across
        // all the holders.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        // This key has no fixed default, since it starts at the time of the build, so it cannot
        // have a row in the table. It is added by hand to make the two key lists equal.
        tabled.Add("Meta.HeroesMeta.LastHeroSummonTimestamp");
        // Sorting both sides makes the order of the walk irrelevant. A new persistent value
        // without a row fails here, and so does a row whose holder is gone.
        Assert.Equal(tabled.OrderBy(k => k, StringComparer.Ordinal), keys.OrderBy(k => k, StringComparer.Ordinal));
        // Building the container only reads. Defaults stay in memory, so the store ends with no
        // writes and no keys.
        Assert.Equal(0, world.Store.WriteCount);
        Assert.Empty(world.Store.Keys);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_run_time_parts_start_as_a_fresh_install_expects()
    {
        using var world = new DataWorld();
        // Taken before the build, so that this time and the one read in the range check below
        // enclose the moment the container was created.
        DateTime before = DateTime.Now;
        world.CreateData();

        // The hero summon clock starts at the local time of the build.
        DateTime summoned = Data.Meta.Heroes.LastHeroSummonTimestamp.Value;
        // Kind is checked separately because the range check compares ticks only and would not
        // notice a wrong kind.
        Assert.Equal(DateTimeKind.Local, summoned.Kind);
        Assert.InRange(summoned, before, DateTime.Now);

        // LogMask follows the DebugData.DebugLogType key, whose default in the table above is 32.
        Assert.Equal(DebugLogType.CloudSave, Data.Debug.LogMask);
        Assert.False(Data.Debug.DebugMenuShown.Value);
        Assert.True(Data.Debug.DisableUi);
        Assert.True(Data.Debug.DisableWarriorUi);
        Assert.Null(Data.Debug.DebugGeneratorId);
        // The container does not build the bot's settings; Data.Bot stays null until something
        // assigns it.
        Assert.Null(Data.Bot);
        Assert.Null(Data.Battle.UiButtons);
        Assert.True(Data.Battle.Empty.DeleteSaveOnSceneChange);
        Assert.Equal(DateTime.MinValue, Data.Battle.Empty.GateDuration);
        Assert.Equal(DateTime.MaxValue, Data.Battle.Time.NextImportantUpdateTimestamp);
        Assert.Empty(Data.Battle.FloorsByChunk);
        // KeyRegistryTests expects the same 110, so adding a key to the registry means changing
        // both tests.
        Assert.Equal(110, Data.PlayerPrefsData.Infos.Length);

        // The full name is needed because, inside this namespace, the short name Configs would
        // bind to the sibling namespace Halvorn.Game.Tests.Foundation.Configs. GetFields without
        // flags returns public fields only.
        FieldInfo[] configs = typeof(Client.Scripts.DataStorage.Configs).GetFields();
        Assert.Equal(43, configs.Length);
        // No configuration is loaded by CreateData, so each of these fields must still be null.
        // The fixed count makes a newly added field show up here.
        Assert.All(configs, f => Assert.Null(f.GetValue(Data.Configs)));
    }

    [Fact]
    public void A_second_create_keeps_the_first_container_and_every_holder()
    {
        using var world = new DataWorld();
        world.CreateData();
        Meta meta = Data.Meta;
        Battle battle = Data.Battle;
        // Collected before the second call, so that the comparison at the end is against the
        // values the first build made.
        List<HolderValue> values = HolderValues.Collect();

        // Called without Data.Reset, so the existing container must be kept. DataWorld.Restart
        // resets first because it does want a new one.
        Data.Create();

        Assert.Same(meta, Data.Meta);
        Assert.Same(battle, Data.Battle);
        Assert.Equal(values.Select(v => v.Value), HolderValues.Collect().Select(v => v.Value));
    }

    [Fact]
    public void Values_written_through_the_holders_survive_a_reopen_of_the_database()
    {
        using var world = new DataWorld();
        world.CreateData();
        // The date is given the Utc kind so that the test can also check that the kind survives
        // being stored.
        var date = new DateTime(2024, 3, 1, 12, 30, 0, DateTimeKind.Utc);
        Data.Meta.CurrentLevel.Value = 7;
        Data.Settings.MusicEnabled.Value = false;
        Data.Meta.BankFreeChest.CurrentBankTime.Value = 12.5f;
        Data.Meta.HammersCount.Value = new LargeNumber(1234.5);
        Data.Meta.DoubleIncomeActiveUntil.Value = date;
        Data.Meta.CompletedTutorials.Add("intro");
        Data.Meta.Heroes.Levels.RealtimeValue["mage"] = 4;
        // The line above changes the cached dictionary in place and does not go through the Value
        // setter, so the change has to be saved explicitly before the restart.
        Data.Meta.Heroes.Levels.ForceSave();
        Data.Meta.Purchases.History.Value = new byte[] { 1, 2, 3 };
        Data.Debug.DebugLogType.Value = (int)DebugLogType.Drag;
        Data.CloudSave.ShouldGiveLoginReward.Value = true;

        // Restart drops the container, reopens the file and builds again, so the checks below read
        // what reached the file and not objects left in memory.
        world.Restart();

        Assert.Equal(7, Data.Meta.CurrentLevel.Value);
        Assert.False(Data.Settings.MusicEnabled.Value);
        Assert.Equal(12.5f, Data.Meta.BankFreeChest.CurrentBankTime.Value);
        Assert.Equal(new LargeNumber(1234.5), Data.Meta.HammersCount.Value);
        Assert.Equal(date, Data.Meta.DoubleIncomeActiveUntil.Value);
        // The equality above ignores Kind, so a date that came back as local or unspecified would
        // pass it; this line catches that.
        Assert.Equal(DateTimeKind.Utc, Data.Meta.DoubleIncomeActiveUntil.Value.Kind);
        Assert.Equal(new[] { "intro" }, Data.Meta.CompletedTutorials.Value);
        Assert.Equal(4, Data.Meta.Heroes.Levels.Value["mage"]);
        Assert.Equal(new byte[] { 1, 2, 3 }, Data.Meta.Purchases.History.Value);
        Assert.Equal(DebugLogType.Drag, Data.Debug.LogMask);
        Assert.True(Data.CloudSave.ShouldGiveLoginReward.Value);
        // Reads the raw slot to fix the stored form: the amount is kept as plain decimal text. A
        // change of format would have to go on reading texts like this one.
        Assert.Equal("1234.5", world.Store.GetString("Meta.HammersCount"));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Garbage_under_every_key_starts_with_defaults_and_keeps_the_readable_values()
    {
        // A first world is opened only to learn the keys. It is disposed before the second one
        // opens, since both use the same static container.
        List<string> keys;
        using (var probe = new DataWorld())
        {
            probe.CreateData();
            keys = HolderValues.Collect().Select(v => v.Value.Key).ToList();
        }

        using var world = new DataWorld();
        string[] garbage = { "x;y:z,#@", "\u0001", "9223372036854775807", "-", ":;:;", "AAAA*" };
        // The texts are dealt out in turn: with six of them, keys 0 and 6 get the first and keys 1
        // and 7 the second.
        for (int i = 0; i < keys.Count; i++)
        {
            // Text is written even under keys that hold integers or floats, so those slots have
            // the wrong type as well as a bad value.
            world.Store.SetString(keys[i], garbage[i % garbage.Length]);
        }

        // A few values stay readable: a number in its own slot, and texts in their own forms (some entries damaged).
        world.Store.SetInt("Meta.CurrentLevel", 7);
        world.Store.SetFloat("Meta.CurrentBankTime", 3f);
        // The exponent form must be readable too; it is compared with 1e16 below.
        world.Store.SetString("Meta.HammersCount", "1E+16");
        world.Store.SetString("Meta.CompetedTutorials", "intro,merge");
        // Of the four entries, knight:x has no number and nocolon has no separator, so both are
        // dropped and mage=5 and archer=2 remain.
        world.Store.SetString("Meta.HeroesMeta.HeroLevels", "mage:5;knight:x;nocolon;archer:2;");
        // The bad item is removed without leaving a gap, so the result is 1, 3 and the 3 moves
        // from index 2 to index 1.
        world.Store.SetString("Meta.HeroesMeta.HeroesCostIndexes", "1,x,3");
        world.Store.SetString("Battle.StartLevelDateTime", PackedDate.ToText(new DateTime(2024, 1, 2, 0, 0, 0, DateTimeKind.Utc)));
        world.Store.Flush();
        world.Files.Reopen();
        // Read after the set-up and the reopen, so that the writes made above do not count against
        // the container.
        int writesBefore = world.Store.WriteCount;

        world.CreateData();

        // Loading damaged values must not write defaults over them; the stored text stays as it
        // was.
        Assert.Equal(writesBefore, world.Store.WriteCount);
        Assert.Equal(7, Data.Meta.CurrentLevel.Value);
        Assert.Equal(3f, Data.Meta.BankFreeChest.CurrentBankTime.Value);
        Assert.Equal(new LargeNumber(1e16), Data.Meta.HammersCount.Value);
        Assert.Equal(new[] { "intro", "merge" }, Data.Meta.CompletedTutorials.Value);
        Assert.Equal(new Dictionary<string, int> { ["mage"] = 5, ["archer"] = 2 }, Data.Meta.Heroes.Levels.Value);
        Assert.Equal(new[] { 1, 3 }, Data.Meta.Heroes.HeroCostIndexes.Value);
        Assert.Equal(new DateTime(2024, 1, 2, 0, 0, 0, DateTimeKind.Utc), Data.Battle.StartLevelDateTime.Value);

        // Unreadable values read their defaults: integers in a text slot, amounts, dates and records that do not parse.
        Assert.Equal(1, Data.Meta.GateNumber.Value);
        Assert.True(Data.Settings.MusicEnabled.Value);
        Assert.Equal(DebugLogType.CloudSave, Data.Debug.LogMask);
        Assert.Equal(DateTime.MinValue, Data.Meta.DoubleIncomeActiveUntil.Value);
        Assert.Empty(Data.Meta.Purchases.History.Value);
        Assert.Empty(Data.Meta.HudBonusMeta.RewardsWeight.Value);

        // Every error names its key, and no key is reported twice.
        Assert.NotEmpty(world.Log.Errors);
        // Finds the key at the end of each message. The longest match wins, in case one key is the
        // ending of another, and a message that names no key gives null, which the next line
        // rejects.
        var reported = world.Log.Errors.Select(e => keys.Where(k => e.EndsWith(k, StringComparison.Ordinal)).OrderByDescending(k => k.Length).FirstOrDefault()).ToList();
        Assert.DoesNotContain(null, reported);
        Assert.Equal(reported.Count, reported.Distinct().Count());

        // The card set-up over damaged texts keeps what it can read, with one error per text.
        world.Log.Clear();
        Data.Meta.Cards.Setup();
        // Which bad text each card key received depends on the order of the walk, so only the
        // start of the message is checked here. The exact lines are checked below with chosen
        // texts.
        Assert.All(world.Log.Errors, e => Assert.StartsWith("CardsMeta.Load: skipped ", e));
        // Two entries are unreadable: junk has no separator, and :1 has no card id. Only archer
        // remains, which gives the "skipped 2" line expected below.
        world.Store.SetString("Meta.BuildingsUnlockState", "archer:1;junk;:1;");
        world.Store.SetString("Meta.BuildingsGlobalLevels", "archer:3;knight:x;tower:2;");
        world.Store.SetString("Meta.BuildingsCardsCount", "archer:x;tower:4;");
        world.Store.SetString("Meta.CardsUpdateTime", "archer:notadate;");
        // The card texts were written straight to the store, so the holders still cache the old
        // ones until they are refreshed. Setup would otherwise parse the earlier garbage.
        PlayerPrefsRefresher.Instance.RefreshAll();
        // Drops whatever the refresh logged, so that the exact list at the end contains messages
        // from Setup alone.
        world.Log.Clear();
        Data.Meta.Cards.Setup();
        Assert.True(Data.Meta.Cards.IsCardUnlocked("archer"));
        Assert.Equal(3, Data.Meta.Cards.GetCardLevel("archer")!.Value);
        // The tower has no entry in the unlock text, yet its level and card count are still
        // loaded: each text is read independently of the others.
        Assert.Equal(2, Data.Meta.Cards.GetCardLevel("tower")!.Value);
        Assert.Equal(4, Data.Meta.Cards.GetCardsCount("tower"));
        // One message is expected per damaged text, carrying the number of entries skipped, in the
        // order unlock states, levels, counts, update times.
        Assert.Equal(
            new[]
            {
                "CardsMeta.Load: skipped 2 unreadable entries for Meta.BuildingsUnlockState",
                "CardsMeta.Load: skipped 1 unreadable entries for Meta.BuildingsGlobalLevels",
                "CardsMeta.Load: skipped 1 unreadable entries for Meta.BuildingsCardsCount",
                "CardsMeta.Load: skipped 1 unreadable entries for Meta.CardsUpdateTime",
            },
            world.Log.Errors);
    }

    [Fact]
    public void RefreshAll_after_the_store_was_rewritten_reaches_the_holders_values()
    {
        using var world = new DataWorld();
        world.CreateData();
        Meta meta = Data.Meta;
        // Kept from before the refresh, to show that the same object is updated and that code
        // holding a reference to it does not go stale.
        PlayerPrefsInt level = meta.CurrentLevel;
        // Stores a value that differs from the default of 1, so that deleting the key below has a
        // visible effect.
        Data.Meta.GateNumber.Value = 3;
        var start = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

        // These writes bypass the holders, whose cached values are out of date until RefreshAll
        // runs.
        world.Store.SetInt("Meta.CurrentLevel", 9);
        world.Store.SetString("Meta.HammersCount", "250");
        world.Store.SetString("Meta.CompetedTutorials", "intro");
        world.Store.SetString("Meta.HeroesMeta.HeroLevels", "mage:5;");
        world.Store.SetString("Battle.StartLevelDateTime", PackedDate.ToText(start));
        // A flag lives in an integer slot, where 0 reads as false.
        world.Store.SetInt("Settings.SoundEnabled", 0);
        world.Store.SetInt("Meta.CrystalsCount", 40);
        world.Store.DeleteKey("Meta.GateNumber");

        PlayerPrefsRefresher.Instance.RefreshAll();

        Assert.Same(meta, Data.Meta);
        Assert.Same(level, Data.Meta.CurrentLevel);
        Assert.Equal(9, Data.Meta.CurrentLevel.Value);
        Assert.Equal(new LargeNumber(250), Data.Meta.HammersCount.Value);
        Assert.Equal(new[] { "intro" }, Data.Meta.CompletedTutorials.Value);
        Assert.Equal(5, Data.Meta.Heroes.Levels.Value["mage"]);
        Assert.Equal(start, Data.Battle.StartLevelDateTime.Value);
        Assert.False(Data.Settings.SoundEnabled.Value);
        Assert.Equal(40, Data.Meta.Crystals.CrystalsCount.Value);
        // With its key deleted, the value must fall back to the default 1 and not keep the cached
        // 3.
        Assert.Equal(1, Data.Meta.GateNumber.Value);
    }
}
