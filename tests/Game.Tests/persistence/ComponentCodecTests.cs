/*
 * Saves persistent entities to bytes and loads them into worlds set up afresh, checking what the
 * component codecs write, restore, clamp or leave alone. The usual path is one SaveWorld that
 * saves and a second that registers an entity under the same persistent id and type list before
 * loading, because a load works on entities the set-up has already made. What the target holds
 * before the load matters as much as the saved bytes, since health, links to units and unlisted
 * components depend on it. Helpers build old-style records by hand and show which codecs wrote an
 * entry.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.PlantBoss;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Persistence;

/// <summary>The codec decision rules, the payload of every codec through a save and a load, and the health and HUD-bonus rules.</summary>
[Collection("Runtime")]
public class ComponentCodecTests
{
    /// <summary>
    /// A fixed UTC time, so that saved timestamps can be compared exactly and do not depend on when
    /// the tests run.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Source and target list the same types, and the target starts almost bare, so a value found
    /// there after the load came from the bytes unless it was set up below.
    /// </summary>
    [Fact]
    public void EveryCodecCarriesItsComponentThroughASaveAndALoad()
    {
        using var world = new SaveWorld();
        int source = world.NewPersistent("everything", PersistentTypeService.AllTypes.ToArray());
        FillEverything(world, source);
        byte[] bytes = world.Save();

        using var next = new SaveWorld();
        int target = next.NewPersistent("everything", PersistentTypeService.AllTypes.ToArray());
        // Health and the cage's unit are given in advance because their expected results depend on
        // the set-up and not only on the saved values.
        next.Add<HealthComponent>(target) = new HealthComponent { MaxHealth = new LargeNumber(500d), CurrentHealth = new LargeNumber(500d) };
        next.Add<CageComponent>(target).CreatedUnitId = "knight";
        Assert.True(next.Load(bytes), next.ErrorText);

        Assert.Equal(new Vector2Int(3, 4), next.Get<PositionComponent>(target).Position);
        BafferComponent baffer = next.Get<BafferComponent>(target);
        Assert.Equal(new[] { new Vector2Int(1, 0), new Vector2Int(-1, 2) }, baffer.BaffMask);
        // Both times have fractions of a second, which a codec storing whole seconds would lose.
        Assert.Equal(TimeSpan.FromSeconds(2.5), baffer.TimeUntil);
        Assert.Equal(TimeSpan.FromSeconds(0.75), baffer.CurrentTime);
        Assert.Equal(250d, next.Get<HealthComponent>(target).CurrentHealth.Value); // half of the set-up 500
        Assert.Equal(500d, next.Get<HealthComponent>(target).MaxHealth.Value);
        Assert.Equal(GatesUnlockStage.RewardWillBeClaimed, next.Get<GatesComponent>(target).UnlockStage);
        Assert.True(next.Has<DefeatedComponent>(target));
        Assert.Equal(9, next.Get<LevelComponent>(target).Level);
        Assert.True(next.Get<BuildingComponent>(target).Owned);
        Assert.Equal(4, next.Get<BuildingComponent>(target).LocalLevel!.Value);
        Assert.Equal(Noon, next.Get<BuildingProduceComponent>(target).StartProduceTimestamp);
        Assert.Equal(TimeSpan.FromSeconds(42.5), next.Get<BuildingProduceComponent>(target).ProduceInterval);
        Assert.True(next.Has<AutomatedProduceComponent>(target));
        Assert.Equal(new FieldRewardComponent { Claimed = true, DestroyEntityOnClaim = false }, next.Get<FieldRewardComponent>(target));
        Assert.Equal(1.5e20, next.Get<GoldRewardComponent>(target).Amount.Value);
        Assert.Equal(12.25, next.Get<HammersRewardComponent>(target).Amount.Value);
        Assert.Equal(17, next.Get<CrystalsRewardComponent>(target).Amount);
        Assert.Equal("chest_gold", next.Get<ChestRewardComponent>(target).ChestId);
        DamageAnalyticsComponent damage = next.Get<DamageAnalyticsComponent>(target);
        Assert.Equal((3.25, 4, 2, 1), (damage.SecondToKill, damage.AttackersCount, damage.ArchersCount, damage.Buffed));
        Assert.Equal(new Dictionary<int, int> { [1] = 3, [5] = 2 }, damage.WarriorsLevels);
        // The source had 8 here; the count is not restored and comes back as zero.
        Assert.Equal(0, damage.KnightActiveCount);
        StagecoachComponent stagecoach = next.Get<StagecoachComponent>(target);
        Assert.Equal((TimeSpan.FromSeconds(30), TimeSpan.FromMilliseconds(1500), 3), (stagecoach.NextRewardTimeout, stagecoach.RewardTimer, stagecoach.BoxesToGenerate));
        // Saved from 12.9 seconds: this time is kept in whole seconds and cut off, not rounded to
        // 13.
        Assert.Equal(TimeSpan.FromSeconds(12), next.Get<PortalBoxAnalyticsComponent>(target).GenerationTime);
        Assert.Equal(2, next.Get<BaffedEntityComponent>(target).RealLevel);
        Assert.Equal(TimeSpan.FromSeconds(8.5), next.Get<CollectTimeAnalyticsComponent>(target).TimeFromCreation);
        Assert.True(next.Get<CageComponent>(target).Owned);
        // The source's cage said "mage". Only Owned is restored, so the unit id given by the
        // set-up stays.
        Assert.Equal("knight", next.Get<CageComponent>(target).CreatedUnitId);
        ChestAnalyticsDataComponent chest = next.Get<ChestAnalyticsDataComponent>(target);
        Assert.Equal(("gate", "field", "enemy", SourceType.Ads), (chest.Source, chest.CurrencyIncomePlace, chest.ItemSource, chest.ItemSourceType));
        Assert.Equal("cell", next.Get<ItemSourceAnalyticsComponent>(target).Source);
        LevelTimeAnalyticsComponent time = next.Get<LevelTimeAnalyticsComponent>(target);
        Assert.Equal((1.5, 2.5, 3.5, 4.5), (time.TimeGame, time.TimeOverall, time.DoubleIncomeTime, time.BufferTime));
        Assert.Equal(new Vector2Int(7, 1), next.Get<DragPriorityAttackComponent>(target).TargetPosition);
        Assert.Equal(TimeSpan.FromSeconds(5.5), next.Get<RewardPieceBubbleComponent>(target).TimeLeft);
        Assert.Equal((TimeSpan.FromSeconds(20), 6), (next.Get<LevelRewardPieceBubbleComponent>(target).TimeToNextBubble, next.Get<LevelRewardPieceBubbleComponent>(target).BubblesDropped));
        DelayedDestroyComponent delayed = next.Get<DelayedDestroyComponent>(target);
        Assert.Equal((TimeSpan.FromSeconds(70), TimeSpan.FromSeconds(90), true), (delayed.TimeLeft, delayed.InitialValue, delayed.OfflineUpdate));
        CountdownTimerComponent countdown = next.Get<CountdownTimerComponent>(target);
        Assert.Equal((TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(12.5), true), (countdown.InitialValue, countdown.CurrentValue, countdown.UpdateOffline));
        Assert.True(next.Get<HeroActiveAbilityComponent>(target).Activated);
        Assert.Equal("bottle_x", next.Get<PersistentEntityLinkComponent>(target).LinkedPersistentId);
        Assert.Equal((Noon, TimeSpan.FromSeconds(33)), (next.Get<HeroAbilityAnalyticsComponent>(target).ActivationTimestamp, next.Get<HeroAbilityAnalyticsComponent>(target).TotalActivatedTime));
        GenerationEntryData[] entries = next.Get<GeneratorCustomSetComponent>(target).Entries!;
        // MinIndex is not carried over: the first entry was saved with 4 and still comes back with
        // 1. The level of -1 and the count of 127, the highest an int8 holds, survive unchanged.
        Assert.Equal(new[] { ("coins", 2, 3, 1), ("gem", -1, 127, 1) }, entries.Select(e => (e.EntryName, e.Level, e.Count, e.MinIndex)));
        // The saved 70000 does not fit an unsigned 16-bit field and arrives as that field's
        // maximum, 65535.
        Assert.Equal(("card_knight", 65535), (next.Get<CardRewardComponent>(target).CardId, next.Get<CardRewardComponent>(target).Amount));
        Assert.True(next.Has<DraggableComponent>(target));
        GeneratorComponent generator = next.Get<GeneratorComponent>(target);
        Assert.Equal((7, GeneratorState.Cooldown, TimeSpan.FromSeconds(3), 2, 5), (generator.ConfigVersion, generator.State, generator.Cooldown, generator.CurrentSetIndex, generator.SkipsForCrystals));
        // 65535 is the highest value an unsigned 16-bit field holds, so it passes here without
        // being clamped.
        Assert.Equal(new[] { 1, 0, 65535 }, generator.EntriesUsage);
        // The source's Id was 3; it is not restored, and the added component keeps its default.
        Assert.Equal(0, generator.Id);

        // Nothing of the HUD bonus is saved: the target never had one and still has none.
        Assert.False(next.Has<HudBonusRewardComponent>(target));

        // The card amount above its field was clamped on writing and named in the log.
        Assert.Contains(world.Errors, e => e.Contains("CardRewardComponent.Amount", StringComparison.Ordinal));
    }

    /// <summary>
    /// Entries follow the entity's type list, not the components it happens to carry. A listed type
    /// without its component still gets an entry, which lets a load remove that component.
    /// </summary>
    [Fact]
    public void AnEntityGetsEntriesOnlyForTheTypesOfItsMaskAndFlagZeroForAMissingComponent()
    {
        using var world = new SaveWorld();
        int entity = world.NewPersistent("warrior_1_0", typeof(LevelComponent), typeof(HealthComponent), typeof(HudBonusRewardComponent), typeof(PositionComponent));
        world.Add<LevelComponent>(entity).Level = 3;
        world.Add<CageComponent>(entity).Owned = true; // not in the mask
        world.Add<HudBonusRewardComponent>(entity).Id = "bonus";

        // Health is missing, so codec 0, the legacy one, records that. The bonus is present and
        // its codecs write nothing for it, and the cage leaves no entry because its type is not
        // listed.
        Assert.Equal(new[] { 0, 3, 4, 24 }, Indexes(world, entity));

        // Both situations are now reversed: the bonus is gone and health is there.
        world.World.GetPool<HudBonusRewardComponent>().Del(entity);
        world.Add<HealthComponent>(entity).MaxHealth = new LargeNumber(10d);

        // The legacy health codec declines a present component; all three bonus codecs record its absence.
        Assert.Equal(new[] { 3, 4, 24, 25, 26, 34 }, Indexes(world, entity));
    }

    /// <summary>
    /// The target is the reverse of the save: it has a DefeatedComponent that the save lacks and
    /// misses the two components the save has.
    /// </summary>
    [Fact]
    public void LoadingAddsWhatTheSaveHadRemovesWhatItLackedAndLeavesUnlistedTypesAlone()
    {
        using var world = new SaveWorld();
        int saved = world.NewPersistent("cage_1_1", typeof(CageComponent), typeof(DefeatedComponent), typeof(DraggableComponent));
        world.Add<CageComponent>(saved).Owned = true;
        world.Add<DraggableComponent>(saved);
        byte[] bytes = world.Save();

        using var next = new SaveWorld();
        int target = next.NewPersistent("cage_1_1", typeof(CageComponent), typeof(DefeatedComponent), typeof(DraggableComponent));
        next.Add<DefeatedComponent>(target);
        // LevelComponent is not in the type list, so the load must neither remove it nor change
        // its 5.
        next.Add<LevelComponent>(target).Level = 5;
        Assert.True(next.Load(bytes));

        Assert.True(next.Get<CageComponent>(target).Owned);
        // The load created this cage, so there was no set-up unit id to keep and the field stays
        // null.
        Assert.Null(next.Get<CageComponent>(target).CreatedUnitId);
        Assert.False(next.Has<DefeatedComponent>(target));
        Assert.True(next.Has<DraggableComponent>(target));
        Assert.Equal(5, next.Get<LevelComponent>(target).Level);
    }

    /// <summary>
    /// The result is saved current / saved maximum × set-up maximum: 30 / 100 × 200 = 60. A
    /// fraction of 1 or more, such as 250 / 100, leaves the set-up 200 in place, and a saved
    /// maximum of 0 gives 0 without dividing.
    /// </summary>
    public static TheoryData<string, double, double, double, double, double> HealthCases => new()
    {
        // case, saved max, saved current, set-up max, expected current, expected max
        { "a fraction carries over to today's maximum", 100d, 30d, 200d, 60d, 200d },
        { "full health keeps the set-up health", 100d, 100d, 200d, 200d, 200d },
        { "a damaged pair above the maximum keeps the set-up health", 100d, 250d, 200d, 200d, 200d },
        { "a zero maximum gives no health rather than infinity", 0d, -5d, 200d, 0d, 200d },
    };

    [Theory]
    [MemberData(nameof(HealthCases))]
    public void SavedHealthIsAFractionOfTheCurrentMaximum(string situation, double savedMax, double savedCurrent, double setupMax, double current, double max)
    {
        using var world = new SaveWorld();
        int enemy = world.NewPersistent("enemy_1_2", PersistentObjectTypes.Enemy);
        world.Add<HealthComponent>(enemy) = new HealthComponent { MaxHealth = new LargeNumber(savedMax), CurrentHealth = new LargeNumber(savedCurrent) };
        byte[] bytes = world.Save();

        using var next = new SaveWorld();
        int target = next.NewPersistent("enemy_1_2", PersistentObjectTypes.Enemy);
        // The set-up starts at full health, so an expected 200 means that the load left it
        // untouched.
        next.Add<HealthComponent>(target) = new HealthComponent { MaxHealth = new LargeNumber(setupMax), CurrentHealth = new LargeNumber(setupMax) };
        Assert.True(next.Load(bytes), situation);

        // The current value comes out of a division and is compared to nine decimals; the maximum
        // is never recalculated and must match exactly.
        Assert.Equal(current, next.Get<HealthComponent>(target).CurrentHealth.Value, 9);
        Assert.Equal(max, next.Get<HealthComponent>(target).MaxHealth.Value);
    }

    [Fact]
    public void APlantBossKeepsItsHealthAndHandsTheSavedPairToTheLoad()
    {
        using var world = new SaveWorld();
        int boss = world.NewPersistent("gates_10_0", PersistentObjectTypes.Gates);
        world.Add<HealthComponent>(boss) = new HealthComponent { MaxHealth = new LargeNumber(200d), CurrentHealth = new LargeNumber(50d) };
        byte[] bytes = world.Save();

        using var next = new SaveWorld();
        int target = next.NewPersistent("gates_10_0", PersistentObjectTypes.Gates);
        // This component decides how the saved health is treated, so it has to be on the entity
        // before the load.
        next.Add<PlantBossComponent>(target);
        next.Add<HealthComponent>(target) = new HealthComponent { MaxHealth = new LargeNumber(400d), CurrentHealth = new LargeNumber(400d) };
        Assert.True(next.Load(bytes));

        // Without the boss component the saved quarter, 50 of 200, would have made this 100. Here
        // it stays at 400, and the saved pair is placed unscaled in a component of its own.
        Assert.Equal(400d, next.Get<HealthComponent>(target).CurrentHealth.Value);
        PlantBossLoadHealthComponent loaded = next.Get<PlantBossLoadHealthComponent>(target);
        Assert.Equal((200d, 50d), (loaded.MaxHealth.Value, loaded.CurrentHealth.Value));
    }

    /// <summary>
    /// The file is put together by hand because present components are no longer written by these
    /// legacy codecs. It is loaded into the same world that set up the two entities.
    /// </summary>
    [Fact]
    public void OlderFilesWithLegacyHealthAndHudBonusEntriesStillLoad()
    {
        using var world = new SaveWorld();
        int enemy = world.NewPersistent("enemy_5_5", PersistentObjectTypes.Enemy);
        world.Add<HealthComponent>(enemy) = new HealthComponent { MaxHealth = new LargeNumber(300d), CurrentHealth = new LargeNumber(300d) };
        int bonus = world.NewPersistent("hbonus_gold", PersistentObjectTypes.HudBonusReward);
        // Five minutes before Noon, so the restored start cannot be mistaken for the finish time
        // set on the component below.
        DateTime start = Noon.AddMinutes(-5);

        // Legacy health (index 0): two number texts; legacy bonus (index 25): value as text, dates as binary-timestamp texts.
        string health = Record("enemy_5_5", 0, "01" + Text("100") + Text("25"));
        // The leading 01 marks the component as present. After the id and the value come three
        // one-byte flags, then the start date and a finish date that cannot be parsed.
        string hud = Record("hbonus_gold", 25, "01" + Text("gold") + Text("12.5") + "010100" + Text(start.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture)) + Text("not a date"));
        // Four little-endian 32-bit numbers come first, followed directly by the two records.
        byte[] file = Convert.FromHexString("01000000" + "02000000" + "00000000" + "02000000" + health + hud);
        // Set before the load so that the unreadable finish date has something to fall back on;
        // the last assertion finds this value still there.
        world.Add<HudBonusRewardComponent>(bonus).FinishBonusDateTime = Noon;

        Assert.True(world.Load(file), world.ErrorText);

        // The texts are read as maximum, then current: 25 / 100 of the set-up 300 is 75. Read the
        // other way round, the fraction would be 4 and health would stay at 300.
        Assert.Equal(75d, world.Get<HealthComponent>(enemy).CurrentHealth.Value);
        HudBonusRewardComponent restored = world.Get<HudBonusRewardComponent>(bonus);
        Assert.Equal(("gold", 12.5, true, true, false), (restored.Id, restored.Value.Value, restored.PopupOpened, restored.Accepted, restored.Refused));
        Assert.Equal(start, restored.StartBonusDateTime);
        Assert.Equal(Noon, restored.FinishBonusDateTime);
    }

    /// <summary>
    /// The load must write into the Observable that the set-up made. Replacing the object would cut
    /// off whoever had subscribed to it before the load.
    /// </summary>
    [Fact]
    public void ABuildingLevelComesBackThroughItsObservable()
    {
        using var world = new SaveWorld();
        int building = world.NewPersistent("building_1_1", PersistentObjectTypes.Building);
        world.Add<BuildingComponent>(building).LocalLevel = new Observable<int>(3);
        byte[] bytes = world.Save();

        // A saved level of 3 raises one change when the set-up had 1, and none when it already had
        // 3.
        foreach ((int setUp, int events) in new[] { (1, 1), (3, 0) })
        {
            using var next = new SaveWorld();
            int target = next.NewPersistent("building_1_1", PersistentObjectTypes.Building);
            var level = new Observable<int>(setUp);
            next.Add<BuildingComponent>(target).LocalLevel = level;
            int changes = 0;
            level.Changed += (_, _) => changes++;

            Assert.True(next.Load(bytes));
            // Read through the local variable and not the component, so it fails if the load put a
            // new Observable in place of this one.
            Assert.Equal(3, level.Value);
            Assert.Equal(events, changes);
        }
    }

    /// <summary>
    /// The four components are saved with their default contents. After the load a missing
    /// collection is either empty or null, depending on the codec, so code that reads them cannot
    /// expect one form for both.
    /// </summary>
    [Fact]
    public void EmptyArraysAndDictionariesFollowTheirCodecsRules()
    {
        using var world = new SaveWorld();
        int entity = world.NewPersistent("generator_1_1", typeof(DamageAnalyticsComponent), typeof(GeneratorCustomSetComponent), typeof(GeneratorComponent), typeof(BafferComponent));
        world.Add<DamageAnalyticsComponent>(entity);
        world.Add<GeneratorCustomSetComponent>(entity);
        world.Add<GeneratorComponent>(entity);
        world.Add<BafferComponent>(entity);
        byte[] bytes = world.Save();

        // The always-empty text sits between the counters and the level map's count of 0.
        Assert.Contains("00000000" + "00000000" + "00000000" + "00" + "00000000", Convert.ToHexString(bytes), StringComparison.Ordinal);

        using var next = new SaveWorld();
        int target = next.NewPersistent("generator_1_1", typeof(DamageAnalyticsComponent), typeof(GeneratorCustomSetComponent), typeof(GeneratorComponent), typeof(BafferComponent));
        // Filled beforehand, so that the null found after the load shows that an empty saved array
        // replaces existing contents.
        next.Add<GeneratorComponent>(target).EntriesUsage = [4];
        Assert.True(next.Load(bytes));

        // The level map and the buff mask come back as empty collections, while the two generator
        // arrays come back as null.
        Assert.Empty(next.Get<DamageAnalyticsComponent>(target).WarriorsLevels!);
        Assert.Null(next.Get<GeneratorCustomSetComponent>(target).Entries);
        Assert.Null(next.Get<GeneratorComponent>(target).EntriesUsage);
        Assert.Empty(next.Get<BafferComponent>(target).BaffMask!);
    }

    /// <summary>
    /// An int8 count reaches 127 at most. A length of 200 squeezed into it would read back as -56
    /// and throw off everything that follows, so the array is shortened before its count is
    /// written.
    /// </summary>
    [Fact]
    public void AnArrayLongerThanItsInt8CountIsCappedAndTheFileStaysReadable()
    {
        using var world = new SaveWorld();
        int entity = world.NewPersistent("generator_2_2", typeof(GeneratorComponent));
        world.Add<GeneratorComponent>(entity).EntriesUsage = Enumerable.Range(0, 200).ToArray();
        byte[] bytes = world.Save();

        using var next = new SaveWorld();
        int target = next.NewPersistent("generator_2_2", typeof(GeneratorComponent));
        Assert.True(next.Load(bytes));
        // The first 127 items, with the values 0 to 126, are kept in order; the other 73 are
        // dropped from the end.
        Assert.Equal(Enumerable.Range(0, 127), next.Get<GeneratorComponent>(target).EntriesUsage!);
        // The loss is reported in the saving world, with the component and the field named.
        Assert.Contains(world.Errors, e => e.Contains("GeneratorComponent.EntriesUsage", StringComparison.Ordinal));
    }

    /// <summary>
    /// Missing texts do not make the save fail: they are written as empty texts and reported, so
    /// the file stays loadable.
    /// </summary>
    [Fact]
    public void ASetEntryOrTextTheRulesLeftEmptyIsWrittenEmptyAndNamedInTheLog()
    {
        using var world = new SaveWorld();
        int entity = world.NewPersistent("generator_3_3", typeof(GeneratorCustomSetComponent), typeof(ChestRewardComponent));
        // The null stands first to show that it keeps its place: "coins" must come back second and
        // not move up.
        world.Add<GeneratorCustomSetComponent>(entity).Entries = [null!, new GenerationEntryData { EntryName = "coins", Level = 1, Count = 2 }];
        // ChestId is left unset on purpose and is the second missing text.
        world.Add<ChestRewardComponent>(entity);
        byte[] bytes = world.Save();

        using var next = new SaveWorld();
        int target = next.NewPersistent("generator_3_3", typeof(GeneratorCustomSetComponent), typeof(ChestRewardComponent));
        Assert.True(next.Load(bytes));
        Assert.Equal(new[] { string.Empty, "coins" }, next.Get<GeneratorCustomSetComponent>(target).Entries!.Select(e => e.EntryName));
        Assert.Equal(string.Empty, next.Get<ChestRewardComponent>(target).ChestId);
        Assert.Contains(world.Errors, e => e.Contains("GeneratorCustomSetComponent.Entries.EntryName", StringComparison.Ordinal));
        Assert.Contains(world.Errors, e => e.Contains("ChestRewardComponent.ChestId", StringComparison.Ordinal));
    }

    /// <summary>
    /// Collects an entity's entries without writing bytes and returns the codec indexes in the
    /// order they were collected, which the callers compare too.
    /// </summary>
    private static int[] Indexes(SaveWorld world, int entity)
    {
        // The pool has to know the world before it hands out a record for one of its entities.
        world.Pool.SetWorld(world.World);
        EcsEntityExtension record = world.Pool.GetEcsEntityExtension(entity);
        record.CollectData(world.World);
        // Copied before the record goes back to the pool, because a pooled record can be reused
        // with other contents.
        int[] indexes = record.ExtensionIndexes.ToArray();
        world.Pool.FreeEcsEntityExtension(record);
        return indexes;
    }

    /// <summary>
    /// Gives the hex of a one-byte length followed by the UTF-8 bytes: "25" becomes 023235. It
    /// suits short texts only, as a byte count above 255 does not fit in the prefix.
    /// </summary>
    private static string Text(string text) => Convert.ToHexString([(byte)System.Text.Encoding.UTF8.GetByteCount(text), .. System.Text.Encoding.UTF8.GetBytes(text)]);

    /// <summary>
    /// Builds the hex of a record that holds a single entry: the entity's id, the number 1, the
    /// codec's index and the entry itself, which must already be hex.
    /// </summary>
    private static string Record(string id, int codec, string entry) =>
        Text(id) + "01000000" + Convert.ToHexString(BitConverter.GetBytes(codec)) + entry;

    /// <summary>
    /// Gives the entity values that differ from the defaults wherever a restored value is checked,
    /// so a codec that skips a field is noticed. A few go beyond what is saved, to show clamping,
    /// cutting or omission. When a value changes here, the expectations of the round-trip test must
    /// follow.
    /// </summary>
    internal static void FillEverything(SaveWorld world, int e)
    {
        world.Add<PositionComponent>(e).Position = new Vector2Int(3, 4);
        world.Add<BafferComponent>(e) = new BafferComponent { BaffMask = [new Vector2Int(1, 0), new Vector2Int(-1, 2)], TimeUntil = TimeSpan.FromSeconds(2.5), CurrentTime = TimeSpan.FromSeconds(0.75) };
        // Only the ratio reaches the target, so 40 of 80 stands for one half whatever the maximum
        // is there.
        world.Add<HealthComponent>(e) = new HealthComponent { MaxHealth = new LargeNumber(80d), CurrentHealth = new LargeNumber(40d) };
        world.Add<GatesComponent>(e).UnlockStage = GatesUnlockStage.RewardWillBeClaimed;
        world.Add<DefeatedComponent>(e);
        world.Add<LevelComponent>(e).Level = 9;
        world.Add<BuildingComponent>(e) = new BuildingComponent { Owned = true, LocalLevel = new Observable<int>(4) };
        world.Add<BuildingProduceComponent>(e) = new BuildingProduceComponent { StartProduceTimestamp = Noon, ProduceInterval = TimeSpan.FromSeconds(42.5) };
        world.Add<AutomatedProduceComponent>(e);
        world.Add<FieldRewardComponent>(e) = new FieldRewardComponent { Claimed = true, DestroyEntityOnClaim = false };
        // Far above the range of a 64-bit integer, so it would not survive being saved as a whole
        // number.
        world.Add<GoldRewardComponent>(e).Amount = new LargeNumber(1.5e20);
        world.Add<HammersRewardComponent>(e).Amount = new LargeNumber(12.25);
        world.Add<CrystalsRewardComponent>(e).Amount = 17;
        world.Add<ChestRewardComponent>(e).ChestId = "chest_gold";
        world.Add<DamageAnalyticsComponent>(e) = new DamageAnalyticsComponent { SecondToKill = 3.25, AttackersCount = 4, ArchersCount = 2, Buffed = 1, WarriorsLevels = new() { [1] = 3, [5] = 2 }, KnightActiveCount = 8 };
        // The 1500 milliseconds check that this timer keeps parts of a second.
        world.Add<StagecoachComponent>(e) = new StagecoachComponent { NextRewardTimeout = TimeSpan.FromSeconds(30), RewardTimer = TimeSpan.FromMilliseconds(1500), BoxesToGenerate = 3 };
        world.Add<PortalBoxAnalyticsComponent>(e).GenerationTime = TimeSpan.FromSeconds(12.9);
        world.Add<BaffedEntityComponent>(e).RealLevel = 2;
        world.Add<CollectTimeAnalyticsComponent>(e).TimeFromCreation = TimeSpan.FromSeconds(8.5);
        world.Add<CageComponent>(e) = new CageComponent { Owned = true, CreatedUnitId = "mage" };
        world.Add<ChestAnalyticsDataComponent>(e) = new ChestAnalyticsDataComponent { Source = "gate", CurrencyIncomePlace = "field", ItemSource = "enemy", ItemSourceType = SourceType.Ads };
        world.Add<ItemSourceAnalyticsComponent>(e).Source = "cell";
        // Four different numbers of one type: if saving and loading used a different field order,
        // the values would come back swapped.
        world.Add<LevelTimeAnalyticsComponent>(e) = new LevelTimeAnalyticsComponent { TimeGame = 1.5, TimeOverall = 2.5, DoubleIncomeTime = 3.5, BufferTime = 4.5 };
        world.Add<DragPriorityAttackComponent>(e).TargetPosition = new Vector2Int(7, 1);
        world.Add<HudBonusRewardComponent>(e).Id = "bonus";
        world.Add<RewardPieceBubbleComponent>(e).TimeLeft = TimeSpan.FromSeconds(5.5);
        world.Add<LevelRewardPieceBubbleComponent>(e) = new LevelRewardPieceBubbleComponent { TimeToNextBubble = TimeSpan.FromSeconds(20), BubblesDropped = 6 };
        // The remaining time is below the initial one, so exchanging the two fields would show.
        world.Add<DelayedDestroyComponent>(e) = new DelayedDestroyComponent { TimeLeft = TimeSpan.FromSeconds(70), InitialValue = TimeSpan.FromSeconds(90), OfflineUpdate = true };
        world.Add<CountdownTimerComponent>(e) = new CountdownTimerComponent { InitialValue = TimeSpan.FromSeconds(60), CurrentValue = TimeSpan.FromSeconds(12.5), UpdateOffline = true };
        world.Add<HeroActiveAbilityComponent>(e).Activated = true;
        // LinkedEntity is an entity number that means something only in the saving world; the link
        // is checked by its persistent id.
        world.Add<PersistentEntityLinkComponent>(e) = new PersistentEntityLinkComponent { LinkedPersistentId = "bottle_x", LinkedEntity = 99 };
        world.Add<HeroAbilityAnalyticsComponent>(e) = new HeroAbilityAnalyticsComponent { ActivationTimestamp = Noon, TotalActivatedTime = TimeSpan.FromSeconds(33) };
        world.Add<GeneratorCustomSetComponent>(e).Entries = [new GenerationEntryData { EntryName = "coins", Level = 2, Count = 3, MinIndex = 4 }, new GenerationEntryData { EntryName = "gem", Level = -1, Count = 127 }];
        // Chosen above 65535 to force the clamping and its log line.
        world.Add<CardRewardComponent>(e) = new CardRewardComponent { CardId = "card_knight", Amount = 70000 };
        world.Add<DraggableComponent>(e);
        // Id is set only to show that it is not carried over, while the fields after it are.
        world.Add<GeneratorComponent>(e) = new GeneratorComponent { Id = 3, ConfigVersion = 7, State = GeneratorState.Cooldown, Cooldown = TimeSpan.FromSeconds(3), CurrentSetIndex = 2, SkipsForCrystals = 5, EntriesUsage = [1, 0, 65535] };
    }
}
