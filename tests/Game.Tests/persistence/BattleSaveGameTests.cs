/*
 * Boots the whole game against a temporary data folder, changes the battle, and checks what a
 * later boot finds there. Most tests follow one path: Boot a first world, buy or create something,
 * run frames so that a save is taken, dispose that world, Boot again and compare entities, tiles
 * and amounts. The battle's state sits in the static Data and Service classes, so two worlds must
 * not overlap, and values needed later are copied into locals before the first world ends. One
 * test goes below the entities and parses the raw save with Records, to compare two saves byte for
 * byte. Two tests need a single boot, for making objects from their ids and for the save's end
 * after a win.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Persistence;

/// <summary>
/// The booted game over the shipped content, run twice on one data folder and one store: what the first run bought
/// comes back in the second, and a won level starts the next one clean.
/// </summary>
[Collection("Runtime")]
public sealed class BattleSaveGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives every test its own folder, while
    /// the two boots inside one test share it.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "halvorn-save-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Boot hands this same instance to each StartupWorld, so what the first run stored, the
    /// current level for one, is still there for the second.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();

    public BattleSaveGameTests() => Directory.CreateDirectory(_dataDir);

    private string SavePath => Path.Combine(_dataDir, "save.bin");

    /// <summary>Whether the save is on the disk once the save writer has written what it holds.</summary>
    private bool SaveOnDisk()
    {
        // The flush has to come before the check. The other way round, a save still held by the
        // writer would count as missing and the answer would depend on timing.
        BattleSaveFile.Flush();
        return File.Exists(SavePath);
    }

    /// <summary>The save's bytes once the save writer has written what it holds.</summary>
    private byte[] SavedBytes()
    {
        BattleSaveFile.Flush();
        return File.ReadAllBytes(SavePath);
    }

    public void Dispose()
    {
        // A file that is still open makes the delete throw an IOException. It is swallowed so that
        // cleaning up cannot fail a test that passed; the folder then stays behind in the temp
        // directory.
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Checks the reload at three levels: the values in memory after the second boot, the camera as
    /// early as the battle's first frame, and the bytes of the save files. The locals declared
    /// before the using block carry the first run's values past its disposal, after which the
    /// static state belongs to the second run.
    /// </summary>
    [Fact]
    public void WarriorsBoughtInOneRunStandOnTheirTilesWithTheSameGoldInTheNextRun()
    {
        var saved = new List<(Vector2Int Tile, int Level)>();
        double gold;
        int bought;
        float camera;
        string level;
        using (StartupWorld first = Boot(out DefaultBattleController battle))
        {
            level = Data.Battle.LoadedLevelName!;
            UiManager ui = Service.TryGet<UiManager>()!;
            // The gold is written straight into the state to pay for the three purchases below.
            // The bought counter then proves that each click bought one warrior.
            Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1000d);
            RectTransform button = BootedGame.BuyButton(ui);
            first.Driver.Click(button);
            first.Driver.Click(button);
            first.Driver.Click(button);
            Assert.Equal(3, Data.Battle.Empty.WarriorsBought.Value);

            // Let them land, then let the save of the last frame reach the disk.
            // Landed: the flight's marker is set, and taken again by the level panel that comes with the landing.
            Assert.True(first.RunUntil(() => Warriors(battle.World!).All(w => Data.Battle.Pools.AnimationFinishedPool.Has(w) || Data.Battle.Pools.WarriorUIPool.Get(w).WarriorUI != null), 300), first.ErrorText);
            first.RunFrames(2);
            foreach (int warrior in Warriors(battle.World!))
            {
                saved.Add((Data.Battle.Pools.PositionPool.Get(warrior).Position, Data.Battle.Pools.LevelPool.Get(warrior).Level));
            }

            // The first Value reads the observable, the second the double inside the LargeNumber.
            gold = Data.Battle.Empty.MoneyCount.Value.Value;
            bought = Data.Battle.Empty.WarriorsBought.Value;
            camera = Data.Battle.Empty.CameraContainer!.Position.Z;
            Assert.True(SaveOnDisk());
            BootedGame.AssertOnlyKnownErrors(first);
        }

        // Quitting keeps the save.
        Assert.True(SaveOnDisk());
        // All is true for an empty list, so the wait for the landing would also pass with no
        // warriors at all. This count proves that three were really recorded.
        Assert.Equal(3, saved.Count);
        // Read between the two runs: the first world is gone, so nothing more is added to the
        // file, and the second has not yet started to overwrite it.
        byte[] lastSave = SavedBytes();

        float firstFrameZ = 0f;
        using StartupWorld second = Boot(
            out DefaultBattleController next,
            afterFirstFrame: () =>
            {
                // Runs inside Boot, once the battle has run a frame but before Boot has finished
                // waiting for it. When Boot returns, later saves may already have replaced these
                // bytes.
                _firstSaveOfSecondRun = SavedBytes();
                firstFrameZ = Data.Battle.Empty.CameraContainer!.Position.Z;
            });
        // Compared at the first frame and again after the boot, so a camera that starts elsewhere
        // and only later moves to the saved place fails here.
        Assert.Equal(camera, firstFrameZ, 3);
        Assert.Equal(level, Data.Battle.LoadedLevelName);
        var restored = Warriors(next.World!)
            .Select(w => (Data.Battle.Pools.PositionPool.Get(w).Position, Data.Battle.Pools.LevelPool.Get(w).Level))
            .ToList();
        // The order in which the filter yields entities is not part of the promise, so both lists
        // are sorted by tile, X before Y. Tuple equality then compares tile and level together.
        Assert.Equal(saved.OrderBy(s => s.Tile.X).ThenBy(s => s.Tile.Y), restored.OrderBy(s => s.Item1.X).ThenBy(s => s.Item1.Y));
        Assert.Equal(gold, Data.Battle.Empty.MoneyCount.Value.Value, 6);
        Assert.Equal(bought, Data.Battle.Empty.WarriorsBought.Value);
        using (var r = new BinaryReader(new MemoryStream(lastSave)))
        {
            // Skips to the camera in the order the file is laid out. The 24 bytes are the count
            // and the five indexes that Records reads, 4 + 5 × 4; a text, a 64-bit number, a text
            // and a 32-bit number follow, then the camera's Z as a float. A change to that layout
            // must be repeated here.
            r.ReadBytes(24);
            r.ReadString();
            r.ReadInt64();
            r.ReadString();
            r.ReadInt32();
            Assert.Equal(camera, r.ReadSingle(), 3);
        }

        Assert.Equal(camera, Data.Battle.Empty.CameraContainer!.Position.Z, 3);
        foreach (int warrior in Warriors(next.World!))
        {
            Vector2Int tile = Data.Battle.Pools.PositionPool.Get(warrior).Position;
            // The map of occupied tiles is looked up separately from the position component, so
            // this shows that loading also registered the warrior on its tile.
            Assert.Contains(warrior, Service.Mappings!.OccupiedMap.GetEntitiesAtPosition(tile));
            Transform body = Data.Battle.Pools.SceneObjectPool.Get(warrior).SceneObject!.Transform;
            // Tile and world axes are crossed: tile Y becomes world X and tile X becomes world Z,
            // so a warrior on tile (2, 5) stands at X 5, Z 2.
            Assert.Equal(tile.Y, body.Position.X, 3);
            Assert.Equal(tile.X, body.Position.Z, 3);
        }

        BootedGame.AssertOnlyKnownErrors(second);

        // The level comes back whole: the first save of the second run holds every saved object as the last save of
        // the first run did, byte for byte.
        Assert.NotNull(_firstSaveOfSecondRun);
        Dictionary<string, string> before = Records(lastSave);
        Dictionary<string, string> after = Records(_firstSaveOfSecondRun!);
        // The ids are compared first, so that after[id] below cannot throw for a record that is
        // missing from the second save.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        // Keeps two nearly empty saves from passing as equal. The count includes the entries for
        // destroyed objects.
        Assert.True(before.Count >= 10, "the level saved only " + before.Count + " objects");
        // Gathers every differing id before asserting, so one failure shows all the changed
        // records with their bytes before and after.
        string[] changed = before.Keys.Where(id => before[id] != after[id]).ToArray();
        Assert.True(changed.Length == 0, "changed: " + string.Join(", ", changed.Select(id => id + " " + before[id] + " -> " + after[id])));
    }

    /// <summary>
    /// Null until the callback of the second boot fills it, hence the null check before it is
    /// parsed.
    /// </summary>
    private byte[]? _firstSaveOfSecondRun;

    // Every entity record of a save file by persistent id, as hex.
    private static Dictionary<string, string> Records(byte[] file)
    {
        // Reads the file strictly in its stored order: index count and indexes, game data, perks,
        // destroyed ids, then the entities. Each part begins where the last one stopped, so no
        // read can be left out or moved.
        var result = new Dictionary<string, string>();
        using var world = new SaveWorld();
        // Binds the codecs to a world made for this parse and disposed with it. It has to happen
        // before the first codec is taken from the pool.
        world.Pool.SetWorld(world.World);
        using var reader = new BinaryReader(new MemoryStream(file), Client.Scripts.Korvath.Save.SavePrimitives.Utf8);
        int count = reader.ReadInt32();
        int[] indexes = Enumerable.Range(0, count).Select(_ => reader.ReadInt32()).ToArray();
        // Pins the five leading indexes and their order, because the reads below assume exactly
        // this layout.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, indexes);
        new Client.Scripts.Korvath.Save.GameDataExtension().ReadData(reader);
        new Client.Scripts.Korvath.Save.PerkContainerExtension().ReadData(reader);
        int destroyed = reader.ReadInt32();
        for (int i = 0; i < destroyed; i++)
        {
            // The prefix keeps these keys apart from the entity ids in the same dictionary. An
            // object that is destroyed in one save and alive in the other therefore shows up as a
            // difference in the keys.
            result["destroyed " + Client.Scripts.Korvath.Save.SavePrimitives.ReadText(reader)] = string.Empty;
        }

        // The analytics clocks (time since creation, level times) run on from the first frame, so their codecs'
        // bytes are left out; every other byte of a record must come back as it was.
        int entities = reader.ReadInt32();
        for (int i = 0; i < entities; i++)
        {
            var hex = new System.Text.StringBuilder();
            // Taken before the id is read, so the id, the codec count and the codec indexes belong
            // to the compared bytes. A component that was added, lost or reordered is then seen
            // even if its own data is left out.
            long start = reader.BaseStream.Position;
            string id = Client.Scripts.Korvath.Save.SavePrimitives.ReadText(reader);
            int codecCount = reader.ReadInt32();
            int[] codecs = Enumerable.Range(0, codecCount).Select(_ => reader.ReadInt32()).ToArray();
            // The stream wraps the array from its start and BinaryReader takes no more than each
            // read needs, so stream positions can be used directly as offsets into the file.
            hex.Append(Convert.ToHexString(file, (int)start, (int)(reader.BaseStream.Position - start)));
            foreach (int index in codecs)
            {
                long from = reader.BaseStream.Position;
                Client.Scripts.Korvath.Save.Codecs.BaseComponentExtension codec = world.Pool.Get(index);
                // The loop looks up no length for a component, so its end is known only once its
                // codec has read it. That is why the clock codecs are run too, although their
                // bytes are dropped.
                codec.ReadData(reader);
                if (codec is not (Client.Scripts.Korvath.Save.Codecs.CollectTimeComponentExtension or Client.Scripts.Korvath.Save.Codecs.LevelTimeAnalyticsComponentExtension))
                {
                    hex.Append(Convert.ToHexString(file, (int)from, (int)(reader.BaseStream.Position - from)));
                }

                // The codec goes back under the same index it was taken with.
                world.Pool.Free(index, codec);
            }

            result[id] = hex.ToString();
        }

        return result;
    }

    /// <summary>
    /// All four kinds of reward are put on one tile, so this also shows that they do not displace
    /// one another when they are made again.
    /// </summary>
    [Fact]
    public void FieldRewardsLeftOnTheFieldAreMadeAgainOnTheirTileWithTheirAmounts()
    {
        Vector2Int tile;
        using (StartupWorld first = Boot(out DefaultBattleController battle))
        {
            Assert.True(Service.TryGet<CreateUnitService>()!.FindPlaceForUnit(out tile));
            FieldRewardService rewards = Service.TryGet<FieldRewardService>()!;
            // The create calls return an entity index, and a negative one means that nothing was
            // made.
            Assert.True(rewards.CreateSoftReward(tile, new LargeNumber(42d)) >= 0, first.ErrorText);
            Assert.True(rewards.CreateHammerReward(tile, new LargeNumber(7.5d)) >= 0, first.ErrorText);
            Assert.True(rewards.CreateCrystalReward(tile, 3) >= 0, first.ErrorText);
            Assert.True(rewards.CreateChestReward(tile, "chest_wood") >= 0, first.ErrorText);
            // Asks for a save; the frame that follows gives the game the chance to take it before
            // the world is disposed.
            Data.Battle.Empty.NeedSave = true;
            first.RunFrames(1);
        }

        using StartupWorld second = Boot(out DefaultBattleController next);
        Pools pools = Data.Battle.Pools;
        // The ids are rebuilt here from kind and tile instead of being carried over from the first
        // run. For tile (4, 7) the gold is looked up as "coins_4_7" and the chest as "chest_4_7".
        string at = tile.X + "_" + tile.Y;
        int gold = Restored(next, "coins_" + at, second);
        Assert.Equal(42d, pools.GoldRewardPool.Get(gold).Amount.Value);
        Assert.Equal(7.5d, pools.HammersRewardPool.Get(Restored(next, "hammer_" + at, second)).Amount.Value);
        Assert.Equal(3, pools.CrystalsRewardPool.Get(Restored(next, "crystal_" + at, second)).Amount);
        Assert.Equal("chest_wood", pools.ChestRewardPool.Get(Restored(next, "chest_" + at, second)).ChestId);
        Assert.Equal(tile, pools.PositionPool.Get(gold).Position);
        Transform body = pools.SceneObjectPool.Get(gold).SceneObject!.Transform;
        Assert.Equal(tile.Y, body.Position.X, 3);
        Assert.Equal(tile.X, body.Position.Z, 3);
        BootedGame.AssertOnlyKnownErrors(second);
    }

    [Fact]
    public void AnOwnedTowerGetsItsArcherPlacesBackAfterTheLoad()
    {
        string id;
        var places = new List<Vector2Int>();
        // Level 3's enemy tower: a tower owned from the start opens its archer places at set-up anyway.
        using (StartupWorld first = Boot(out DefaultBattleController battle, currentLevel: 3))
        {
            Pools pools = Data.Battle.Pools;
            int tower = -1;
            // The persistent id is part of the filter because the tower has to be found again by
            // it in the second run. The first tower that is not owned is enough.
            foreach (int building in battle.World!.Filter<BuildingComponent>().Inc<TileArcherPlacesComponent>().Inc<PersistentIdComponent>().End())
            {
                if (!pools.BuildingPool.Get(building).Owned)
                {
                    tower = building;
                    break;
                }
            }

            Assert.True(tower >= 0, "level 3 has no enemy tower with archer places");
            id = pools.PersistentIdPool.Get(tower).Id!;
            // Only the flag is changed, with no capture played out. The check below proves that
            // the archer places are still closed in this run, so open ones in the second run come
            // from loading.
            pools.BuildingPool.Get(tower).Owned = true;
            Vector2Int origin = pools.PositionPool.Get(tower).Position;
            foreach (Client.Scripts.Korvath.LevelObjects.ObstacleMapItem place in pools.TileArcherPlacesPool.Get(tower).Places!)
            {
                if (!place.IsObstacle)
                {
                    // Places are stored as offsets from the tower: with the tower on (5, 5), an
                    // offset of (0, 1) means tile (5, 6). Obstacle items are no places to stand on
                    // and are skipped.
                    places.Add(origin + place.Offset);
                }
            }

            // The checks over this list, here and after the reload, would all pass if it were
            // empty.
            Assert.NotEmpty(places);
            Assert.DoesNotContain(places, p => Service.Mappings!.UnitPlaceMap.HasBuildingUnitPlace(p));
            Data.Battle.Empty.NeedSave = true;
            first.RunFrames(1);
        }

        using StartupWorld second = Boot(out DefaultBattleController next);
        int restored = Restored(next, id, second);
        Assert.True(Data.Battle.Pools.BuildingPool.Get(restored).Owned);
        Assert.All(places, p => Assert.True(Service.Mappings!.UnitPlaceMap.HasBuildingUnitPlace(p), "no archer place on " + p));
    }

    /// <summary>
    /// Turns a failed lookup, a negative index, into a test failure that names the id and shows the
    /// world's errors. Callers can therefore use the result in the pools without a check.
    /// </summary>
    private static int Restored(DefaultBattleController battle, string id, StartupWorld world)
    {
        int entity = Client.Scripts.Korvath.Save.EcsEntityExtension.FindByPersistentId(battle.World!, id);
        Assert.True(entity >= 0, id + " did not come back: " + world.ErrorText);
        return entity;
    }

    /// <summary>
    /// Calls the creating method directly, without a save file. It answers with the entity's index,
    /// or with -1 when the id leads to nothing it can make.
    /// </summary>
    [Fact]
    public void ObjectsAreMadeAgainByTheFirstPrefixOfTheirIdAndUnknownOnesAreLogged()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle);
        SaveLoadService saveLoad = Service.TryGet<SaveLoadService>()!;
        EcsWorld ecs = battle.World!;

        int warrior = saveLoad.TryCreateWorldObjectWithPersistentId("warrior_638500000000000000_3", ecs);
        Assert.True(warrior >= 0, world.ErrorText);
        Assert.Equal("warrior_638500000000000000_3", Data.Battle.Pools.PersistentIdPool.Get(warrior).Id);
        Assert.Equal(1, Data.Battle.Pools.LevelPool.Get(warrior).Level);
        Assert.False(Data.Battle.Pools.UpdateUnitVisualPool.Get(warrior).IsMergeUpdate);

        // The discount effect's prefix begins with "warrior_" too; it is made as a discount of level 1, not as a warrior.
        int warriors = ecs.Filter<AttackerComponent>().End().Count;
        int discount = saveLoad.TryCreateWorldObjectWithPersistentId("warrior_discount_ability_effect_" + Guid.NewGuid().ToString("N"), ecs);
        Assert.True(discount >= 0, world.ErrorText);
        Assert.True(Data.Battle.Pools.WarriorDiscountPool.Has(discount));
        Assert.Equal(1, Data.Battle.Pools.LevelPool.Get(discount).Level);

        // A hero by the start of its id, from its template: set up on tile (0, 0) with the saved id, not yet spawned.
        int mage = saveLoad.TryCreateWorldObjectWithPersistentId("mage_638500000000000000_0", ecs);
        Assert.True(mage >= 0, world.ErrorText);
        Assert.Equal(("mage", "mage_638500000000000000_0"), (Data.Battle.Pools.IdPool.Get(mage).Id, Data.Battle.Pools.PersistentIdPool.Get(mage).Id));
        Assert.True(Data.Battle.Pools.HeroPool.Has(mage) && Data.Battle.Pools.UnitUiPool.Has(mage));
        Assert.False(Data.Battle.Pools.JustSpawnedPool.Has(mage) || Data.Battle.Pools.DelayedDestroyPool.Has(mage));
        // Two ways to be refused: a kind that is not made from an id, and a bomb whose name is
        // unknown. Each gives -1 and one logged error, which makes the two errors counted below.
        Assert.Equal(-1, saveLoad.TryCreateWorldObjectWithPersistentId("enemy_40_2", ecs));
        Assert.Equal(-1, saveLoad.TryCreateWorldObjectWithPersistentId("bomb_nosuchbomb_1_0", ecs));
        Assert.Equal(warriors, ecs.Filter<AttackerComponent>().End().Count);
        Assert.Equal(2, world.Log.Errors.Count(e => e.StartsWith(SaveLoadService.CannotLoadMessage, StringComparison.Ordinal)));
    }

    [Fact]
    public void AWonLevelDeletesTheSaveAndTheNextLevelStartsClean()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle);
        DefaultGameLevelController level = world.ActiveScene.FindFirst<DefaultGameLevelController>()!;
        // An easily recognised amount. If it turned up again in the next level, the old battle's
        // gold would have been carried over.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(777d);
        world.RunFrames(2);
        Assert.True(SaveOnDisk());

        battle.WinLevel();
        world.RunFrames(1);
        // SaveOnDisk flushes first, so a save still waiting when the level was won would be
        // written now and be found here. The check therefore covers pending writes as well as the
        // file itself.
        Assert.False(SaveOnDisk());

        BootedGame.WaitForBattle(world, level);
        Assert.NotEqual(777d, Data.Battle.Empty.MoneyCount.Value.Value);
        world.RunFrames(2);
        // Nothing in this test asks for a save; two frames of the new level are enough to bring
        // the file back.
        Assert.True(SaveOnDisk());
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void A_bottle_a_discount_and_a_running_reload_come_back_from_the_save_the_bottle_at_level_one_the_discount_at_its_own()
    {
        string warriorId;
        using (StartupWorld first = Boot(out DefaultBattleController battle))
        {
            EcsWorld world = battle.World!;
            Pools pools = Data.Battle.Pools;
            int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(world, new Vector2Int(1, 1), 1, false);
            warriorId = pools.PersistentIdPool.Get(warrior).Id!;
            // The bottle is applied with 3 and the discount with 2. After the load the bottle is
            // expected with the figures of level one, while the discount keeps those of its own
            // level.
            new Client.Scripts.Korvath.Abilities.BottleAbilityEffect().Apply(world, warrior, warriorId, 3);
            new Client.Scripts.Korvath.Abilities.WarriorDiscountAbilityEffect().Apply(world, 2);
            int lightning = new Client.Scripts.Korvath.Abilities.ChainLightningActiveAbilityWithTarget("mage_active").Setup(world);
            // Add returns a reference into the pool, so the assignments below change the stored
            // component. Without ref they would change a copy and the save would not contain them.
            ref CountdownTimerComponent timer = ref pools.CountdownTimerPool.Add(lightning);
            timer.InitialValue = TimeSpan.FromMinutes(4);
            timer.CurrentValue = TimeSpan.FromMinutes(3);
            timer.UpdateOffline = true;
            Data.Battle.Empty.NeedSave = true;
            first.RunFrames(2);
        }

        using StartupWorld second = Boot(out DefaultBattleController next);
        Pools restored = Data.Battle.Pools;
        int bottle = next.World!.Filter<SplashDamageComponent>().End().First();
        // The link holds an entity index, which means something only within one world. The target
        // is therefore compared by its persistent id, which stays the same across runs.
        int linked = restored.PersistentEntityLinkPool.Get(bottle).LinkedEntity;
        Assert.Equal(warriorId, restored.PersistentIdPool.Get(linked).Id);
        Assert.Equal(1.5f, restored.SplashDamagePool.Get(bottle).DamagePercent);
        Assert.True(restored.DelayedDestroyPool.Get(bottle).TimeLeft > TimeSpan.FromMinutes(1.5));
        int discount = next.World.Filter<WarriorDiscountComponent>().End().First();
        Assert.Equal(0.15f, restored.WarriorDiscountPool.Get(discount).Discount);
        int ability = Client.Scripts.Korvath.Save.EcsEntityExtension.FindByPersistentId(next.World, "ability_mage_active");
        Assert.True(ability >= 0, second.ErrorText);
        Assert.True(restored.ChainLightningAbilityPool.Has(ability));
        // The reload had three of its four minutes left when saved. The half minute of margin
        // allows for the time that passes in frames and between the runs, while a timer that was
        // lost or had run out still fails.
        Assert.True(restored.CountdownTimerPool.Get(ability).CurrentValue > TimeSpan.FromMinutes(2.5));
        BootedGame.AssertOnlyKnownErrors(second);
    }

    [Fact]
    public void HeroesComeBackFromTheSaveOnTheirTilesWithTheirIdsAndTimeLeftWithoutARequestOrATransferReport()
    {
        var saved = new Dictionary<string, (string Id, Vector2Int Tile, TimeSpan? Left)>();
        using (StartupWorld first = Boot(out DefaultBattleController battle, currentLevel: 5))
        {
            // At level 5 the knight is the first hero's gift, on the field for good; the mage is summoned for a while.
            HeroesSummonServiceComponent summon = Service.TryGet<HeroService>()!.Summon;
            Assert.True(summon.IsHeroPermanentlySummoned("knight"));
            Assert.True(summon.SummonTemporalHero("mage", TimeSpan.FromMinutes(20)) >= 0, first.ErrorText);
            Assert.True(first.RunUntil(() => HeroesOnField(battle.World!).Count == 2, 60), first.ErrorText);

            // The knight is moved to another free tile, as a drag would leave it.
            int knight = HeroesOnField(battle.World!)["knight"];
            Assert.True(Service.TryGet<CreateUnitService>()!.FindEmptyPlaceForUnit(out Vector2Int free));
            // Only the position component is written. The occupied map and the scene object are
            // checked in the second run, where loading has to derive both from the saved tile.
            Data.Battle.Pools.PositionPool.Get(knight).Position = free;
            Data.Battle.Empty.NeedSave = true;
            first.RunFrames(2);
            foreach ((string hero, int entity) in HeroesOnField(battle.World!))
            {
                Pools pools = Data.Battle.Pools;
                // Null stands for a hero without a time limit, which is how the permanent knight
                // is told from the timed mage.
                TimeSpan? left = pools.DelayedDestroyPool.Has(entity) ? pools.DelayedDestroyPool.Get(entity).TimeLeft : null;
                saved[hero] = (pools.PersistentIdPool.Get(entity).Id!, pools.PositionPool.Get(entity).Position, left);
            }

            Assert.Equal(free, saved["knight"].Tile);
            BootedGame.AssertOnlyKnownErrors(first);
        }

        using StartupWorld second = Boot(out DefaultBattleController next);
        // A few more frames give a late hero request or report the time to appear before their
        // absence is asserted.
        second.RunFrames(3);
        Dictionary<string, int> heroes = HeroesOnField(next.World!);
        Assert.Equal(new[] { "knight", "mage" }, heroes.Keys.Order());
        foreach ((string hero, int entity) in heroes)
        {
            Pools pools = Data.Battle.Pools;
            Assert.Equal(saved[hero].Id, pools.PersistentIdPool.Get(entity).Id);
            Assert.Equal(saved[hero].Tile, pools.PositionPool.Get(entity).Position);
            Assert.Contains(entity, Service.Mappings!.OccupiedMap.GetEntitiesAtPosition(saved[hero].Tile));
            Transform body = pools.SceneObjectPool.Get(entity).SceneObject!.Transform;
            Assert.Equal((saved[hero].Tile.Y, saved[hero].Tile.X), (body.Position.X, body.Position.Z));
        }

        // The timed mage has the time it had, less the few frames since; the permanent knight has none.
        TimeSpan mageLeft = Data.Battle.Pools.DelayedDestroyPool.Get(heroes["mage"]).TimeLeft;
        // The upper bound matters as much as the lower: some of the 20 minutes had already gone
        // when the time was recorded, so a timer started afresh would lie above it.
        Assert.InRange(mageLeft, saved["mage"].Left!.Value - TimeSpan.FromSeconds(5), saved["mage"].Left!.Value);
        Assert.False(Data.Battle.Pools.DelayedDestroyPool.Has(heroes["knight"]));
        Assert.Equal(0, next.World!.Filter<CreateHeroRequestComponent>().End().Count);
        // The event's name is the first argument of a recorded call, and calls without arguments
        // are passed over.
        Assert.DoesNotContain(second.Sink.Calls, c => c.Args.Length > 0 && (c.Args[0] as string) == "hero_transfer");
        BootedGame.AssertOnlyKnownErrors(second);
    }

    /// <summary>
    /// Maps each hero's template id, such as "knight", to its entity. Destroyed heroes are left
    /// out, and of two heroes with the same id only the last one is kept, so a count of 2 means two
    /// different heroes.
    /// </summary>
    private static Dictionary<string, int> HeroesOnField(EcsWorld world)
    {
        var heroes = new Dictionary<string, int>();
        foreach (int hero in world.Filter<HeroComponent>().Exc<DestroyedComponent>().End())
        {
            heroes[Data.Battle.Pools.IdPool.Get(hero).Id!] = hero;
        }

        return heroes;
    }

    /// <summary>
    /// Starts a game and returns once its battle is ready. Any earlier world must be disposed
    /// first, and the caller owns the returned one. The callback, if given, runs at the battle's
    /// first frame; without a level, the stored one is used.
    /// </summary>
    private StartupWorld Boot(out DefaultBattleController battle, Action? afterFirstFrame = null, int? currentLevel = null)
    {
        // Clears what an earlier world left in static state, so the second run has to get its
        // values from the store and the folder.
        BattleWorld.ForgetStatics();
        var world = new StartupWorld(store: _store, dataDir: _dataDir);
        if (currentLevel is int stored)
        {
            // Set after the world exists and before it boots, so that the boot picks this level.
            // The second boots pass no level, so level 3 or 5 has to come back from the store.
            Data.Meta.CurrentLevel.Value = stored;
        }

        // A tutorial-free battle: level 1's first purchase would top the gold up and lock the field around the save.
        Data.Debug.DisableTutorial.Value = true;
        world.Boot();
        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400), "the game scene never loaded");
        if (afterFirstFrame != null)
        {
            // The level controller may not be in the scene yet, or may have no battle yet. The
            // null-conditional call and the pattern treat both as not ready instead of throwing.
            Assert.True(world.RunUntil(() => world.ActiveScene.FindFirst<DefaultGameLevelController>()?.BattleController is DefaultBattleController { FramesRun: > 0 }, 400));
            afterFirstFrame();
        }

        battle = BootedGame.WaitForBattle(world, null);
        return world;
    }

    /// <summary>
    /// Returns a list, so callers loop over a fixed set instead of the live filter. Attackers
    /// without a persistent id are left out, since Records shows saved objects to be keyed by that
    /// id.
    /// </summary>
    private static List<int> Warriors(EcsWorld world)
    {
        var list = new List<int>();
        foreach (int entity in world.Filter<AttackerComponent>().Inc<PersistentIdComponent>().End())
        {
            list.Add(entity);
        }

        return list;
    }
}
