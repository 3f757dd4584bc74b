/*
 * Pins the battle save format byte by byte and the rules for reading it. A file holds a count of
 * root records, their indices and then the payloads in the order of those indices. Saving collects
 * the battle into a RootExtension and writes it; loading reads the whole file first and applies it
 * only when the read was complete. SaveWorld wraps both halves, and several tests save in one
 * world and load in a second one. The money, the level and other battle values are static, so a
 * test changes them between save and load to see what the file brings back.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Persistence;

/// <summary>The layout of the battle save file: the root, its five records, the entity records and what loading applies.</summary>
[Collection("Runtime")]
public class BattleSaveFileTests
{
    // The payloads of the game data, perks, world and free warriors of the worked battle.
    private const string WorkedPayloads =
        "05312E352E30" + "0068E5CF8B010000" + "06313233342E35" + "07000000" + "00006040"
        + "00000000" + "02000000" + "0000000000000000" + "0C000000" + "00000000" + "00000000" + "01000000" + "09656E656D795F335F32"
        + "0100000002000000" + "00" + "0100000003000000";

    // The level record of the worked battle: template "Level_3", level version 2, level number 3.
    private const string WorkedLevel = "074C6576656C5F33" + "02000000" + "03000000";

    /// <summary>
    /// Five records with the indices 0 to 4, numbers written low byte first. Both examples share
    /// the payload text, so they can differ only in the count, the index list and the level record
    /// at the end. A change to these constants means that existing saves would be read differently.
    /// </summary>
    private const string WorkedExample = "05000000" + "0000000001000000020000000300000004000000" + WorkedPayloads + WorkedLevel;

    /// <summary>The worked battle as earlier versions wrote it: four records, no level record (108 bytes).</summary>
    internal const string EarlierWorkedExample = "04000000" + "00000000010000000200000003000000" + WorkedPayloads;

    [Fact]
    public void TheWorkedBattleIsWrittenAsTheEarlierFourRecordsAndItsLevelRecordAfterThem()
    {
        using var world = new SaveWorld();
        SetUpWorkedBattle(world);

        // The pooled world record must be bound to the world before the root collects from it.
        world.Pool.SetWorld(world.World);
        var root = new RootExtension(world.Pool);
        root.CollectData(world.World);
        // Checked before the values are replaced below, as that is where the collected money can
        // still be seen to come from the battle.
        Assert.Equal(1234.5, root.GameData.MoneyCount.Value);

        // The version text and the clock come from the runtime; the worked battle names its own.
        GameDataExtension collected = root.GameData;
        collected.Set("1.5.0", DateTime.UnixEpoch.AddMilliseconds(1_700_000_000_000), collected.MoneyCount, 7, 3.5f, 0, 2, DateTime.MinValue, 12);
        using var stream = new MemoryStream();
        // Disposing the writer flushes it before the bytes are taken; the stream itself stays
        // open.
        using (var writer = new BinaryWriter(stream, SavePrimitives.Utf8, leaveOpen: true))
        {
            root.WriteData(writer);
        }

        byte[] bytes = stream.ToArray();
        // The level record adds 4 bytes to the index list and 16 of its own: 1 for the text
        // length, 7 for the text and two numbers of 4.
        Assert.Equal(108 + 4 + 16, bytes.Length);
        Assert.Equal(WorkedExample, Convert.ToHexString(bytes));
        Assert.Equal((3, "Level_3", 2), (root.Level.LevelNumber, root.Level.LevelTemplate, root.Level.LevelVersion));
    }

    /// <summary>
    /// Files without a level record must stay readable, so both forms have to give the same battle;
    /// only HasLevel tells them apart.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWorkedFileAndItsEarlierFormLoadIntoTheBattleAndRemoveTheListedComponent(bool earlier)
    {
        using var world = new SaveWorld();
        int enemy = world.NewPersistent("enemy_3_2", typeof(DefeatedComponent));
        // The worked battle was saved with this enemy not defeated, so loading has to take the
        // component away and not merely leave it alone.
        world.Add<DefeatedComponent>(enemy);
        // Differs from the saved 1234.5, so the later check proves that the value was replaced.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(5d);

        // Reading only fills the records; the battle is unchanged until ApplyData is called.
        RootExtension read = world.Read(Convert.FromHexString(earlier ? EarlierWorkedExample : WorkedExample));
        Assert.True(read.IsDataReadComplete, world.ErrorText);
        Assert.Equal(!earlier, read.HasLevel);
        read.ApplyData(world.World);

        Assert.False(world.Has<DefeatedComponent>(enemy));
        Assert.Equal(1234.5, Data.Battle.Empty.MoneyCount.Value.Value);
        Assert.Equal(7, Data.Battle.Empty.WarriorsBought.Value);
        Assert.Equal(2, Data.Battle.Empty.BoxCount);
        Assert.Equal(0, Data.Battle.Empty.ChestCount);
        Assert.Equal(DateTime.MinValue, Data.Battle.Empty.GateDuration);
        Assert.Equal(12, Data.Battle.ClosedGatesRow);
        Assert.Equal(1, world.Prices.CurrentFreeWarriors);
        Assert.Equal(3, world.Prices.MaxFreeWarriors);
        // Applying leaves an entity with this component, which passes the save's version, time and
        // camera position on to other systems.
        int loaded = world.World.Filter<GameLoadedComponent>().End().First();
        GameLoadedComponent marker = world.Get<GameLoadedComponent>(loaded);
        Assert.Equal("1.5.0", marker.GameVersion);
        Assert.Equal(3.5f, marker.CameraPosition);
        // Compared separately, because DateTime equality ignores the kind and a local time with
        // the same ticks would pass the next check.
        Assert.Equal(DateTimeKind.Utc, marker.SaveTimestamp.Kind);
        Assert.Equal(DateTime.UnixEpoch.AddMilliseconds(1_700_000_000_000), marker.SaveTimestamp);
    }

    [Fact]
    public void AnEmptyBattleWritesTheRootTheGameDataAndEmptyRecords()
    {
        using var world = new SaveWorld();
        // Without a level name the record holds a text of length 0, followed by version 0 and
        // level number 1, which are the last nine bytes expected below.
        Data.Battle.LoadedLevelName = null;
        Data.Battle.LoadedLevelVersion = 0;
        Data.Meta.CurrentLevel.Value = 1;
        byte[] bytes = world.Save();
        string hex = Convert.ToHexString(bytes);

        // Empty records are still listed: the count stays 5 and no index is left out.
        Assert.StartsWith("05000000" + "0000000001000000020000000300000004000000", hex, StringComparison.Ordinal);
        Assert.EndsWith("00000000" + "0000000000000000" + "0000000000000000" + "00" + "00000000" + "01000000", hex, StringComparison.Ordinal);
    }

    [Fact]
    public void AReaderTakesAnyCountAndOrderOfRootRecords()
    {
        using var world = new SaveWorld();
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(9d);

        // Only the free warriors.
        Assert.True(world.Load(Convert.FromHexString("01000000" + "03000000" + "0200000005000000")));
        // The payload holds the current number first and the maximum second.
        Assert.Equal(2, world.Prices.CurrentFreeWarriors);
        Assert.Equal(5, world.Prices.MaxFreeWarriors);
        // The file has no game data record, so the money keeps its value and is not reset to zero.
        Assert.Equal(9d, Data.Battle.Empty.MoneyCount.Value.Value);

        // The perks before the free warriors, in reverse order.
        Assert.True(world.Load(Convert.FromHexString("02000000" + "03000000" + "01000000" + "0100000001000000" + "01000000" + "026162")));
        // The index list decides which payload comes next: with 3 before 1, the free warriors are
        // read first and the perks after them.
        Assert.Equal(new[] { "ab" }, Data.Battle.PerkContainer.ActivePerks);
    }

    /// <summary>
    /// Each row is a file with one rule broken, named by its first text. The limits are probed at
    /// their edge where there is one: root index 5 is the first above 4, and codec index 39 (27 in
    /// hex) the first above 38. Counts and lengths are also tested against the bytes that are left,
    /// so a huge count is refused and not trusted for an allocation.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "no root record", "00000000" },
        { "a negative count of root records", "FCFFFFFF" + "00000000" },
        { "more root records than there are kinds", "06000000" + "000000000100000002000000030000000400000003000000" },
        { "a root index outside 0 to 4", "01000000" + "05000000" },
        { "bytes after the last record", "01000000" + "03000000" + "0100000001000000" + "00" },
        { "a negative count of entity records", "01000000" + "02000000" + "00000000" + "FFFFFFFF" },
        { "a negative count of perks", "01000000" + "01000000" + "FEFFFFFF" },
        { "a root index listed twice", "02000000" + "0300000003000000" + "0100000001000000" + "0100000001000000" },
        { "a codec index outside 0 to 38", "01000000" + "02000000" + "00000000" + "01000000" + "0178" + "01000000" + "27000000" + "00" },
        { "a codec index listed twice", "01000000" + "02000000" + "00000000" + "01000000" + "0178" + "02000000" + "0200000002000000" + "0000" },
        { "a text longer than the file", "01000000" + "01000000" + "01000000" + "7F61" },
        { "more entity records than bytes", "01000000" + "02000000" + "00000000" + "FFFFFF7F" },
        { "an amount that is no number", "01000000" + "00000000" + "00" + "0000000000000000" + "0178" },
    };

    /// <summary>
    /// A bad file gives no exception to the caller: the read reports itself incomplete, logs one
    /// reason and leaves the world record empty, so nothing half read can be applied or saved
    /// later.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileFailsTheWholeReadWithOneLoggedReason(string situation, string hex)
    {
        using var world = new SaveWorld();
        RootExtension root = world.Read(Convert.FromHexString(hex));

        // The situation is passed as the message, so a failing row names itself.
        Assert.False(root.IsDataReadComplete, situation);
        Assert.Single(world.Errors, e => e.StartsWith("RootExtension::ReadData() exception: ", StringComparison.Ordinal));
        Assert.Equal(0, root.World.EntityCount);
        Assert.Empty(root.World.DestroyedPersistentIds);
    }

    [Fact]
    public void AFileThatEndsInsideAnEntityRecordAppliesNothingNotEvenTheGameDataBeforeIt()
    {
        using var world = new SaveWorld();
        SetUpWorkedBattle(world);
        byte[] bytes = world.Save();
        // Money and the enemy's state are changed after saving, so anything applied from a cut
        // file would show in the checks at the end.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1d);
        int enemy = world.World.Filter<PersistentIdComponent>().End().First();
        world.Add<DefeatedComponent>(enemy);

        // Tries each shorter length from 0 up, so cuts on the border between two records are
        // covered as well as cuts inside one.
        for (int length = 0; length < bytes.Length; length++)
        {
            Assert.False(world.Load(bytes[..length]), "a file cut at " + length + " bytes was read");
        }

        Assert.Equal(1d, Data.Battle.Empty.MoneyCount.Value.Value);
        Assert.True(world.Has<DefeatedComponent>(enemy));
        // The marker entity is missing too, so other systems do not take the battle for a loaded
        // one.
        Assert.Equal(0, world.World.Filter<GameLoadedComponent>().End().Count);
    }

    /// <summary>
    /// Two rules for ids that occur more than once: a destroyed id marks all entities that carry
    /// it, while an entity record goes to the first entity found.
    /// </summary>
    [Fact]
    public void DestroyedIdsMarkEveryEntityOfThatIdOnceAndEntityRecordsApplyToTheFirstOne()
    {
        using var world = new SaveWorld();
        int tombstone = world.World.NewEntity();
        world.Add<DestroyedPersistentEntityComponent>(tombstone).Id = "enemy_1_1";
        // The same id is recorded twice in one save, which must not make the load fail or log an
        // error.
        int other = world.World.NewEntity();
        world.Add<DestroyedPersistentEntityComponent>(other).Id = "enemy_1_1";
        int saved = world.NewPersistent("building_2_2", PersistentObjectTypes.Building);
        world.Add<LevelComponent>(saved).Level = 4;
        byte[] bytes = world.Save();

        using var next = new SaveWorld();
        int first = next.NewPersistent("enemy_1_1", PersistentObjectTypes.Enemy);
        int twin = next.NewPersistent("enemy_1_1", PersistentObjectTypes.Enemy);
        int already = next.NewPersistent("enemy_9_9", PersistentObjectTypes.Enemy);
        int building = next.NewPersistent("building_2_2", PersistentObjectTypes.Building);
        next.Add<LevelComponent>(building).Level = 1;
        int copy = next.NewPersistent("building_2_2", PersistentObjectTypes.Building);
        next.Add<LevelComponent>(copy).Level = 1;
        // Destroyed before the load, with an id the file does not list, so it must not get the
        // mark for entities destroyed by the save.
        next.Add<DestroyedComponent>(already);

        Assert.True(next.Load(bytes));

        Assert.True(next.Has<DestroyedComponent>(first) && next.Has<DestroyedFromSaveComponent>(first));
        Assert.True(next.Has<DestroyedComponent>(twin) && next.Has<DestroyedFromSaveComponent>(twin));
        Assert.False(next.Has<DestroyedFromSaveComponent>(already));
        Assert.Equal(4, next.Get<LevelComponent>(building).Level);
        // The second entity with the same id keeps its level of 1, as the record was used up by
        // the first.
        Assert.Equal(1, next.Get<LevelComponent>(copy).Level);
        Assert.Empty(next.Errors);
    }

    [Fact]
    public void AnEntityRecordWithoutCodecsStillFindsItsEntityAndChangesNothing()
    {
        using var world = new SaveWorld();
        world.NewPersistent("sector_root3_12", PersistentObjectTypes.SectorRoot);
        byte[] bytes = world.Save();
        // The id is written with its length (15) in front, and the zeros after it show that the
        // record carries no component data.
        Assert.Contains("0F736563746F725F726F6F74335F3132" + "00000000" + "0000000000000000", Convert.ToHexString(bytes), StringComparison.Ordinal);

        using var next = new SaveWorld();
        int root = next.NewPersistent("sector_root3_12", PersistentObjectTypes.SectorRoot);
        // A level the file knows nothing about: it has to survive, since a record without data
        // must not reset components.
        next.Add<LevelComponent>(root).Level = 6;
        Assert.True(next.Load(bytes));
        Assert.Equal(6, next.Get<LevelComponent>(root).Level);
        Assert.Empty(next.Errors);
    }

    /// <summary>
    /// Three saved objects are missing in the next world, and each takes another path: the enemy is
    /// reported, the reward piece is skipped by its prefix, and the ability is left to its handler.
    /// </summary>
    [Fact]
    public void RecordsForObjectsThatCannotBeMadeAgainAreLoggedAndSkippedAndIgnoredPrefixesAreSkippedSilently()
    {
        using var world = new SaveWorld();
        int enemy = world.NewPersistent("enemy_4_4", PersistentObjectTypes.Enemy);
        world.Add<DefeatedComponent>(enemy);
        world.NewPersistent("piece_gem_3", PersistentObjectTypes.RewardPiece);
        world.NewPersistent("ability_knight_active", PersistentObjectTypes.ActiveHeroAbility);
        byte[] bytes = world.Save();

        using var next = new SaveWorld();
        Assert.Contains("piece_", next.SaveLoad.IgnoredPrefixes);
        int level = next.NewPersistent("gates_9_0", PersistentObjectTypes.Gates);
        Assert.True(next.Load(bytes));

        // A defeated enemy is not made again; the hero ability's handler makes its entity again.
        Assert.Equal(new[] { SaveLoadService.CannotLoadMessage + "enemy_4_4" }, next.Errors);
        // The skipped record must not leave a stray entity with the enemy's data behind.
        Assert.Equal(0, next.World.Filter<DefeatedComponent>().End().Count);
        Assert.True(next.World.IsEntityAlive(level));
    }

    [Fact]
    public void TheWorldRecordIsEmptyAfterEveryWriteReadAndApplySoNothingLeaksIntoTheNextSave()
    {
        using var world = new SaveWorld();
        SetUpWorkedBattle(world);
        byte[] first = world.Save();
        // Saved again with nothing changed: entity records left from the first save would make
        // this one longer.
        byte[] second = world.Save();
        Assert.Equal(first, second);

        // A failed read must not leave its entity records for the next save.
        RootExtension broken = world.Read(first[..^9]);
        Assert.False(broken.IsDataReadComplete);
        Assert.Equal(first, world.Save());
        Assert.Equal(0, world.Pool.GetEcsWorldExtension().EntityCount);
    }

    /// <summary>
    /// Sets the state that the worked hex text describes; a change here must be matched in the
    /// constants above.
    /// </summary>
    private static void SetUpWorkedBattle(SaveWorld world)
    {
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1234.5);
        Data.Battle.Empty.WarriorsBought.Value = 7;
        Data.Battle.Empty.ChestCount = 0;
        Data.Battle.Empty.BoxCount = 2;
        Data.Battle.Empty.GateDuration = DateTime.MinValue;
        Data.Battle.ClosedGatesRow = 12;
        var camera = new SceneObject("CameraContainer");
        // The depth of 3.5 is the part that returns as the camera position; the height of 8 is not
        // in that value.
        camera.Transform.Position = new System.Numerics.Vector3(0f, 8f, 3.5f);
        Data.Battle.Empty.CameraContainer = camera.Transform;
        // The maximum goes first and the current number second, the reverse of their order in the
        // file.
        world.Prices.SetupFromSave(3, 1);
        // The type is registered for this entity but the component is not added, so the save
        // records it as absent.
        world.NewPersistent("enemy_3_2", typeof(DefeatedComponent));
        Data.Battle.LoadedLevelName = "Level_3";
        Data.Battle.LoadedLevelVersion = 2;
        Data.Meta.CurrentLevel.Value = 3;
    }
}
