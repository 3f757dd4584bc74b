/*
 * Drives the battle's load and save systems and the BattleSaveFile writer against a real file, and
 * checks when a save is applied, skipped, rejected, written or deleted. A typical load test fills
 * the static Data and a SaveWorld, writes the bytes of Save to SavePath, changes the live values,
 * then calls StartBattle, whose callback builds the fresh scene the save is applied to. What is
 * read afterwards can then be traced to the file or to the live state. Writes may finish on a
 * background writer, so tests that call it directly use BattleSaveFile.Flush before reading the
 * file. Data and SavePath are shared, hence the "Runtime" collection, which keeps these tests from
 * running side by side.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Persistence;

/// <summary>When the battle save is read, skipped, written and deleted, and what loading fixes up afterwards.</summary>
[Collection("Runtime")]
public class SaveAndLoadSystemTests
{
    /// <summary>
    /// The level the battle runs in most tests, together with version 3; MatchMarks sets both.
    /// </summary>
    private const string Template = "Level_7";

    /// <summary>
    /// The first two balance rows pin the reset level at 33: a changed balance discards the save at
    /// 33 and still loads it at 32. The other rows differ from the running level in one mark at a
    /// time, and the template name is compared with case.
    /// </summary>
    public static TheoryData<string, int, int, int, int, string, int, LoadOutcome> Checks => new()
    {
        // case, stored balance, remote balance, player level, level the save names: number, template, version; outcome
        { "the level it was made on", 1, 1, 40, 40, Template, 3, LoadOutcome.Loaded },
        { "a balance change at the reset level", 1, 2, 33, 33, Template, 3, LoadOutcome.Skipped },
        { "a balance change below the reset level", 1, 2, 32, 32, Template, 3, LoadOutcome.Loaded },
        { "another level number", 1, 1, 40, 39, Template, 3, LoadOutcome.Skipped },
        { "another level template", 1, 1, 40, 40, "Level_8", 3, LoadOutcome.Skipped },
        { "the template's name in another case", 1, 1, 40, 40, "level_7", 3, LoadOutcome.Skipped },
        { "another level version", 1, 1, 40, 40, Template, 2, LoadOutcome.Skipped },
    };

    /// <remarks>
    /// The store always records the running level here, as it does in a data folder that a save of another level was
    /// copied into: the level the file names decides.
    /// </remarks>
    [Theory]
    [MemberData(nameof(Checks))]
    public void ASaveIsAppliedOnlyUnderItsBalanceOnTheLevelItNamesAndTheMarksAreStoredEitherWay(
        string situation, int storedBalance, int remoteBalance, int level, int savedLevel, string savedTemplate, int savedVersion, LoadOutcome outcome)
    {
        using var world = new SaveWorld();
        // 321 goes into the save and is then zeroed in the live data, so finding 321 after the
        // start proves that the file was applied, and 0 that it was not.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(321d);
        // Save records the level that is current when it runs, so the level the file should name
        // has to be set before it.
        Data.Meta.CurrentLevel.Value = savedLevel;
        Data.Battle.LoadedLevelName = savedTemplate;
        Data.Battle.LoadedLevelVersion = savedVersion;
        File.WriteAllBytes(SaveWorld.SavePath, world.Save());
        Data.Battle.Empty.MoneyCount.Value = LargeNumber.Zero;
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { BalanceVersion = remoteBalance };
        Data.Meta.CurrentLevel.Value = level;
        Data.Meta.CurrentBalanceVersion.Value = storedBalance;
        // Puts the running template and version back to Level_7 and 3 after the save was made
        // under other ones. The level number is not touched by it, which is why it is set
        // separately above.
        MatchMarks();

        (LoadGameSystem load, _) = world.StartBattle();

        Assert.Equal(outcome, load.Outcome);
        Assert.Equal(outcome == LoadOutcome.Loaded ? 321d : 0d, Data.Battle.Empty.MoneyCount.Value.Value);
        Assert.Equal(remoteBalance, Data.Meta.CurrentBalanceVersion.Value);
        Assert.Equal(Template, Data.Meta.CurrentLevelTemplate.Value);
        Assert.Equal(3, Data.Meta.CurrentLevelVersion.Value);
        // A new save is requested even after a successful load, so the file soon carries the marks
        // of the running battle.
        Assert.True(Data.Battle.Empty.NeedSave, situation);
        Assert.Empty(world.Errors);

        // A discarded save leaves nothing of itself for the next one.
        Assert.Equal(0, world.Pool.GetEcsWorldExtension().EntityCount);
    }

    [Theory]
    [InlineData(Template, 3, LoadOutcome.Loaded, "so it is loaded on level 40 (Level_7 version 3)")]
    [InlineData("Level_8", 3, LoadOutcome.Skipped, "so it is discarded on level 40 (Level_7 version 3)")]
    [InlineData(Template, 2, LoadOutcome.Skipped, "so it is discarded on")]
    public void ASaveOfAnEarlierVersionWithoutItsLevelIsTakenAsMadeOnTheLevelTheStoreRecorded(string storedTemplate, int storedVersion, LoadOutcome outcome, string logged)
    {
        using var world = new SaveWorld();
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(654d);
        // Removes the level record from the bytes, which leaves the marks in the store as the only
        // evidence of where the save was made.
        File.WriteAllBytes(SaveWorld.SavePath, SaveWorld.WithoutLevelRecord(world.Save()));
        Data.Battle.Empty.MoneyCount.Value = LargeNumber.Zero;
        Data.Meta.CurrentLevel.Value = 40;
        // The order matters: MatchMarks sets the running and the stored marks alike, and the next
        // two lines then replace only the stored ones. Called later, it would undo the mismatch
        // the test needs.
        MatchMarks();
        Data.Meta.CurrentLevelTemplate.Value = storedTemplate;
        Data.Meta.CurrentLevelVersion.Value = storedVersion;

        (LoadGameSystem load, _) = world.StartBattle();

        Assert.Equal(outcome, load.Outcome);
        Assert.Equal(outcome == LoadOutcome.Loaded ? 654d : 0d, Data.Battle.Empty.MoneyCount.Value.Value);
        // The log has to give both the reason and the decision, so both fragments are looked for
        // in the same message.
        Assert.Contains(world.Battle.Log.Messages, l => l.Contains("names no level", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void TheFirstStartHasNoSaveStoresTheMarksAndWritesTheFileInItsFirstFrame()
    {
        using var world = new SaveWorld();
        Data.Battle.LoadedLevelName = Template;
        // Version 4 rather than the usual 3, and MatchMarks is not called, so the stored template
        // can only come from the start itself.
        Data.Battle.LoadedLevelVersion = 4;

        (LoadGameSystem load, _) = world.StartBattle();
        Assert.Equal(LoadOutcome.NoSave, load.Outcome);
        Assert.Equal(Template, Data.Meta.CurrentLevelTemplate.Value);
        // Starting the battle only asks for a save; the file appears with the first frame that
        // runs.
        Assert.False(File.Exists(SaveWorld.SavePath));

        world.Frame();
        Assert.True(File.Exists(SaveWorld.SavePath));
        Assert.False(Data.Battle.Empty.NeedSave);
        Assert.True(world.Read(File.ReadAllBytes(SaveWorld.SavePath)).IsDataReadComplete);
        // The temporary file must be gone once the save has taken its place.
        Assert.False(File.Exists(SaveWorld.SavePath + BattleSaveFile.TemporarySuffix));
    }

    [Fact]
    public void TheStoreIsCommittedBeforeTheBattleSaveIsWritten()
    {
        using var world = new SaveWorld();
        world.StartBattle();
        var store = (KeyValueStoreBase)Client.Scripts.Tools.PlayerPrefsWrapper.PlayerPrefs.Store;
        // Empties the queue first, so that the pending entries counted below come from the grant
        // alone.
        store.Flush();

        // A grant in the frame of a save (a claimed chest's hammers) reaches the store's file before the save does.
        Data.Meta.HammersCount.Value = new LargeNumber(34d);
        Assert.True(store.PendingCount > 0);
        Data.Battle.Empty.NeedSave = true;
        // Only the systems run here, and the store is checked before BattleSaveFile.Flush. The
        // commit must therefore have happened within the systems' run, not as a side effect of
        // waiting for the file. Were the save written first, a crash in between could keep a
        // claimed chest but lose its hammers.
        world.Battle.Systems.Run();

        Assert.Equal(0, store.PendingCount);
        BattleSaveFile.Flush();
        Assert.True(File.Exists(SaveWorld.SavePath));
    }

    /// <summary>
    /// These names select the case in the switch of the test below. "a directory" has no case of
    /// its own and is handled by the default branch, so a new name without a case would also create
    /// a directory.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "truncated", "empty", "garbage", "larger than a save can be", "a directory", "no root record", "a negative count of root records",
        "bytes after the last record",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedSaveStartsTheLevelCleanWithOneMessageOneReportAndTheCorruptedMarker(string damage)
    {
        using var world = new SaveWorld();
        // The save holds 500 while the battle starts with 7. The 7 must survive, which shows that
        // no part of a damaged file is applied, not even a part that could still be read.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(500d);
        world.NewPersistent("enemy_1_1", PersistentObjectTypes.Enemy);
        byte[] good = world.Save();
        switch (damage)
        {
            // Drops the last three bytes, so the data ends inside what the count promised.
            case "truncated": File.WriteAllBytes(SaveWorld.SavePath, good[..^3]); break;
            case "empty": File.WriteAllBytes(SaveWorld.SavePath, []); break;
            // The first four bytes are the count of root records, low byte first: here 4, followed
            // by 60 bytes that form no valid record.
            case "garbage": File.WriteAllBytes(SaveWorld.SavePath, [4, 0, 0, 0, .. Enumerable.Repeat((byte)0xEE, 60)]); break;
            // A good save with a whole buffer's length added is longer than the buffer by the size
            // of the save.
            case "larger than a save can be": File.WriteAllBytes(SaveWorld.SavePath, [.. good, .. new byte[SaveGameStateSystem.BufferSize]]); break;
            // The count says 0 while the records still follow it.
            case "no root record": File.WriteAllBytes(SaveWorld.SavePath, [0, 0, 0, 0, .. good[4..]]); break;

            // One changed byte: the count's top byte.
            case "a negative count of root records": File.WriteAllBytes(SaveWorld.SavePath, [.. good[..3], 0x80, .. good[4..]]); break;
            case "bytes after the last record": File.WriteAllBytes(SaveWorld.SavePath, [.. good, 0, 1, 2]); break;
            default: Directory.CreateDirectory(SaveWorld.SavePath); break;
        }

        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(7d);
        Data.Meta.CurrentLevel.Value = 5;
        MatchMarks();
        var analytics = new AnalyticsService();
        Service.Register(analytics);
        using var recorder = new AnalyticsRecorder();
        int enemy = -1;

        (LoadGameSystem load, _) = world.StartBattle(w =>
        {
            enemy = w.NewEntity();
            ref PersistentIdComponent id = ref w.GetPool<PersistentIdComponent>().Add(enemy);
            id.Id = "enemy_1_1";
            id.TypesMask = PersistentTypeService.GetMask(PersistentObjectTypes.Enemy);
            w.GetPool<DefeatedComponent>().Add(enemy);
        });

        // A directory at the save's path counts as no save at all, so there is no corruption to
        // report and the test ends here for that case.
        Assert.Equal(damage == "a directory" ? LoadOutcome.NoSave : LoadOutcome.Corrupted, load.Outcome);
        if (damage == "a directory")
        {
            return;
        }

        Assert.Equal(7d, Data.Battle.Empty.MoneyCount.Value.Value);
        Assert.True(world.Has<DefeatedComponent>(enemy));
        Assert.Equal(1, world.World.Filter<SaveCorruptedEventComponent>().End().Count);
        // No GameLoadedComponent may exist, since code such as the migration reads it as the sign
        // of a loaded save.
        Assert.Equal(0, world.World.Filter<GameLoadedComponent>().End().Count);
        Assert.Single(world.Errors, e => e == LoadGameSystem.CorruptedMessage);
        Assert.Equal(2, world.Errors.Count()); // the reason, then the corrupted message
        (string message, string details) = Assert.Single(EngineExceptions(recorder));
        Assert.Equal(LoadGameSystem.CorruptedMessage, message);
        JObject json = JObject.Parse(details);
        // The level number must be a JSON integer, not a text that merely converts to 5.
        Assert.Equal(JTokenType.Integer, json["levelNumber"]!.Type);
        Assert.Equal(5, (int)json["levelNumber"]!);
        Assert.Equal(Template, (string)json["levelName"]!);
    }

    [Fact]
    public void AutosaveRunsOnUnscaledTimeAlsoWhileTheGameIsPaused()
    {
        using var world = new SaveWorld();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { AutosavePeriod = 0.5f };
        world.StartBattle();
        world.Frame();
        Assert.True(File.Exists(SaveWorld.SavePath));
        // With the first frame's file gone, its return marks the moment of the next autosave.
        File.Delete(SaveWorld.SavePath);
        // Scaled time stands still from here to the end of the test, so only unscaled time can
        // bring the autosave about.
        Halvorn.Engine.Time.TimeScale = 0f;

        int frames = 0;
        // The limit of 120 frames, two seconds of 1/60 s each, ends the loop if no autosave comes;
        // the range check below then fails instead of the test hanging.
        while (!File.Exists(SaveWorld.SavePath) && frames < 120)
        {
            world.Frame();
            frames++;
        }

        // Half a second of 1/60 s frames: the 31st frame's timer is the first above the period.
        Assert.InRange(frames, 30, 32);

        // With the default period 0 every frame with time in it saves.
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig();
        File.Delete(SaveWorld.SavePath);
        world.Frame();
        Assert.True(File.Exists(SaveWorld.SavePath));
    }

    [Fact]
    public void NoSaveIsWrittenWhileSavingIsOffOrARestoredCloudSaveWaitsAndTheBattleEndDeletesOnlyOnRequest()
    {
        using var world = new SaveWorld();
        (_, SaveGameStateSystem save) = world.StartBattle();
        // Deletion at the battle's end is the setting a started battle has; the test turns it off
        // below to stand for a restored save.
        Assert.True(Data.Battle.Empty.DeleteSaveOnSceneChange);

        Data.Debug.DisableSave = true;
        world.Frame();
        Assert.False(File.Exists(SaveWorld.SavePath));
        Data.Debug.DisableSave = false;

        // Three bytes that no battle would write stand for the restored cloud save, so any
        // overwrite shows.
        File.WriteAllBytes(SaveWorld.SavePath, [1, 2, 3]);
        Data.Battle.Empty.DeleteSaveOnSceneChange = false;
        // Even an explicit request must not replace the file while DeleteSaveOnSceneChange is
        // false.
        Data.Battle.Empty.NeedSave = true;
        world.Frame();
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(SaveWorld.SavePath));
        // The same flag decides at the battle's end: the first Destroy has to keep the file, and
        // the second, after the flag is set again, has to delete it.
        save.Destroy(world.Battle.Systems);
        Assert.True(File.Exists(SaveWorld.SavePath));

        Data.Battle.Empty.DeleteSaveOnSceneChange = true;
        save.Destroy(world.Battle.Systems);
        Assert.False(File.Exists(SaveWorld.SavePath));
    }

    [Fact]
    public void ASaveLargerThanTheBufferKeepsThePreviousFileAndIsReportedEveryTime()
    {
        using var world = new SaveWorld();
        var analytics = new AnalyticsService();
        // The service is registered before the recorder is created and the battle starts, so that
        // the reports of the failed saves are captured.
        Service.Register(analytics);
        using var recorder = new AnalyticsRecorder();
        world.StartBattle();
        world.Frame();
        byte[] previous = File.ReadAllBytes(SaveWorld.SavePath);

        // 300 ids of a little over 4000 characters come to about 1.2 million characters, which is
        // more than the 1 MB a save may take. The number added to each id keeps them distinct, so
        // they can be found again below.
        string longId = new('x', 4000);
        for (int i = 0; i < 300; i++)
        {
            world.NewPersistent(longId + i, typeof(LevelComponent));
        }

        Data.Battle.Empty.NeedSave = true;
        world.Frame();
        // The second oversized save must be reported like the first: two frames, two reports and
        // two messages.
        Data.Battle.Empty.NeedSave = true;
        world.Frame();

        Assert.Equal(previous, File.ReadAllBytes(SaveWorld.SavePath));
        Assert.Equal(2, EngineExceptions(recorder).Count);
        Assert.Equal(2, world.Errors.Count(e => e == "Save size potentially exceeds 1MB size. Write to file will be skipped."));
        // The request counts as handled although nothing was written.
        Assert.False(Data.Battle.Empty.NeedSave);

        // The failed save left nothing behind: the next one that fits is whole.
        for (int i = 0; i < 300; i++)
        {
            // The entities are looked up by persistent id because their numbers were not kept.
            // Once they are gone the world fits the buffer again.
            world.World.DelEntity(EcsEntityExtension.FindByPersistentId(world.World, longId + i));
        }

        Data.Battle.Empty.NeedSave = true;
        world.Frame();
        Assert.True(world.Read(File.ReadAllBytes(SaveWorld.SavePath)).IsDataReadComplete);
    }

    [Fact]
    public void AFailedReplaceKeepsThePreviousFileAndTheBattleGoesOn()
    {
        using var world = new SaveWorld();
        File.WriteAllBytes(SaveWorld.SavePath, [9, 9]);
        // A directory under the temporary file's name makes the write fail before the save is
        // touched. Several tests below use the same trick.
        Directory.CreateDirectory(SaveWorld.SavePath + BattleSaveFile.TemporarySuffix);

        // A failure is reported by the return value and the log, not by an exception, so the
        // battle can go on.
        Assert.False(BattleSaveFile.WriteAtomic(SaveWorld.SavePath, [1, 2, 3]));
        Assert.Equal(new byte[] { 9, 9 }, File.ReadAllBytes(SaveWorld.SavePath));
        Assert.Contains(world.Errors, e => e.StartsWith("BattleSaveFile.WriteAtomic: ", StringComparison.Ordinal));

        Directory.Delete(SaveWorld.SavePath + BattleSaveFile.TemporarySuffix);
        Assert.True(BattleSaveFile.WriteAtomic(SaveWorld.SavePath, [1, 2, 3]));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(SaveWorld.SavePath));

        // An interrupted save leaves only the temporary file; the save itself stays the last whole one.
        File.WriteAllBytes(SaveWorld.SavePath + BattleSaveFile.TemporarySuffix, [4]);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(SaveWorld.SavePath));
        // Delete has to clear a leftover temporary file along with the save.
        BattleSaveFile.Delete(SaveWorld.SavePath);
        Assert.False(File.Exists(SaveWorld.SavePath) || File.Exists(SaveWorld.SavePath + BattleSaveFile.TemporarySuffix));
    }

    [Fact]
    public void SavesHandedToTheWriterLeaveTheLastOneAndADeleteOrADirectWriteIsNeverOvertakenByAnOlderOne()
    {
        using var world = new SaveWorld();
        string path = SaveWorld.SavePath;
        for (int i = 0; i < 50; i++)
        {
            // The first byte is the number of the write, so the 49 expected below identifies the
            // last of the 50. The test does not ask that the earlier ones reach the disk.
            BattleSaveFile.Write(path, [(byte)i, 1, 2]);
        }

        BattleSaveFile.Flush();
        Assert.Equal(new byte[] { 49, 1, 2 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + BattleSaveFile.TemporarySuffix));

        // A battle's end deletes the save just after its last save was handed over: nothing brings it back.
        for (int i = 0; i < 20; i++)
        {
            BattleSaveFile.Write(path, [7]);
            BattleSaveFile.Delete(path);
            // Checked without a Flush: the file must be gone by the time Delete returns. The Flush
            // after the loop then gives a write that was still waiting the chance to show up
            // wrongly.
            Assert.False(File.Exists(path));
        }

        BattleSaveFile.Flush();
        Assert.False(File.Exists(path));

        // A restored cloud copy written directly is newer than a battle save still waiting.
        BattleSaveFile.Write(path, [8]);
        // WriteAtomic takes effect at once, while the 8 may still be queued. After the Flush the
        // file must hold 9, so the older write was dropped or came first.
        Assert.True(BattleSaveFile.WriteAtomic(path, [9]));
        BattleSaveFile.Flush();
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ASaveHandedAfterAStoreFlushIsWrittenOnlyOnceTheStoresCommitHasEnded()
    {
        using var world = new SaveWorld();
        string path = SaveWorld.SavePath;
        using MemoryKeyValueStore store = HeldCommits.StoreWithWriter();
        // Holds the store's commit until Release. Declared after the store, it is disposed before
        // it.
        using var commits = new HeldCommits(store);
        store.SetInt("Meta.CrystalsCount", 80);
        // BeginFlush starts the commit, and its result tells the writer which commit the file has
        // to wait for.
        BattleSaveFile.Write(path, [5], store, store.BeginFlush());
        // Without this wait the check below could pass merely because the commit had not begun.
        commits.WaitUntilHeld();

        // The grant the save records is still being committed: the file waits for it.
        Thread.Sleep(100);
        Assert.False(File.Exists(path));
        commits.Release();
        BattleSaveFile.Flush();
        Assert.Equal(1, store.CommitCount);
        Assert.Equal(new byte[] { 5 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void TheWritersFailuresAreLoggedOnTheMainThreadAtTheFirstAndTenthInARowAndOnceWhenASaveLandsAgain()
    {
        using var world = new SaveWorld();
        string path = SaveWorld.SavePath;
        Directory.CreateDirectory(path + BattleSaveFile.TemporarySuffix);
        for (int i = 0; i < 12; i++)
        {
            BattleSaveFile.Write(path, [1]);
            // Flushing after each write makes each of the 12 a separate failed attempt; without it
            // a newer save could replace one still waiting and the count would be uncertain.
            BattleSaveFile.Flush();
        }

        // Posted to the main thread: logged in its next frame.
        Assert.Empty(world.Errors);
        world.Battle.Test.RunFrames(1);
        string[] logged = world.Errors.Where(e => e.StartsWith("BattleSaveFile.WriteAtomic: ", StringComparison.Ordinal)).ToArray();
        // Of 12 failures in a row only the 1st and the 10th are logged, which keeps a lasting
        // fault from filling the log.
        Assert.Equal(2, logged.Length);
        Assert.EndsWith("(10 failed attempts so far)", logged[1], StringComparison.Ordinal);

        Directory.Delete(path + BattleSaveFile.TemporarySuffix);
        BattleSaveFile.Write(path, [2]);
        BattleSaveFile.Flush();
        world.Battle.Test.RunFrames(1);
        // The recovery message counts the whole run of failures, including the ten that were not
        // logged.
        Assert.Single(world.Battle.Log.Messages, m => m.Contains("after 12 failed attempts", StringComparison.Ordinal));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void ASaveThatKeepsFailingIsLoggedAtItsFirstTenthAndHundredthFailureAndOnceWhenItIsWrittenAgain()
    {
        using var world = new SaveWorld();
        Directory.CreateDirectory(SaveWorld.SavePath + BattleSaveFile.TemporarySuffix);
        // WriteAtomic is called directly here, so its errors are in the log without running a
        // frame. Of 100 failures the 1st, 10th and 100th are logged, which makes the last one
        // logged[2].
        for (int i = 0; i < 100; i++)
        {
            Assert.False(BattleSaveFile.WriteAtomic(SaveWorld.SavePath, [1]));
        }

        string[] logged = world.Errors.Where(e => e.StartsWith("BattleSaveFile.WriteAtomic: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, logged.Length);
        Assert.EndsWith("(100 failed attempts so far)", logged[2], StringComparison.Ordinal);

        Directory.Delete(SaveWorld.SavePath + BattleSaveFile.TemporarySuffix);
        Assert.True(BattleSaveFile.WriteAtomic(SaveWorld.SavePath, [1]));
        Assert.Single(world.Battle.Log.Messages, m => m.Contains("after 100 failed attempts", StringComparison.Ordinal));
    }

    [Fact]
    public void AfterApplyingBaffedWarriorsReturnToTheirRealLevelAndLinksFindTheirEntities()
    {
        using var world = new SaveWorld();
        int warrior = world.NewPersistent("warrior_1_0", PersistentObjectTypes.Warrior);
        // The saved level 5 includes the boost and the real level is 3, so the loaded warrior has
        // to come back at 3.
        world.Add<LevelComponent>(warrior).Level = 5;
        world.Add<BaffedEntityComponent>(warrior).RealLevel = 3;
        int bottle = world.NewPersistent("bottle_ability_effect_1", PersistentObjectTypes.BottleAbilityEffect);
        // The link is given by persistent id, because entity numbers differ between battles;
        // loading has to find the entity that now bears the id.
        world.Add<PersistentEntityLinkComponent>(bottle).LinkedPersistentId = "warrior_1_0";
        // Called before Save, so that the file names the level the battle will run.
        MatchMarks();
        File.WriteAllBytes(SaveWorld.SavePath, world.Save());

        int newWarrior = -1;
        int newBottle = -1;
        (LoadGameSystem load, _) = world.StartBattle(w =>
        {
            // The bottle is created before the warrior, the reverse of the saved order, so the
            // link cannot come out right by matching entity numbers.
            newBottle = w.NewEntity();
            ref PersistentIdComponent b = ref w.GetPool<PersistentIdComponent>().Add(newBottle);
            b.Id = "bottle_ability_effect_1";
            b.TypesMask = PersistentTypeService.GetMask(PersistentObjectTypes.BottleAbilityEffect);
            newWarrior = w.NewEntity();
            ref PersistentIdComponent id = ref w.GetPool<PersistentIdComponent>().Add(newWarrior);
            id.Id = "warrior_1_0";
            id.TypesMask = PersistentTypeService.GetMask(PersistentObjectTypes.Warrior);
        });

        Assert.Equal(LoadOutcome.Loaded, load.Outcome);
        Assert.Equal(3, world.Get<LevelComponent>(newWarrior).Level);
        Assert.Equal(newWarrior, world.Get<PersistentEntityLinkComponent>(newBottle).LinkedEntity);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AfterApplyingMoversTakeTheirTilesAlongBossesRescaleBombsStandOnTheirTilesAndNeighboursAreRecomputed()
    {
        using var world = new SaveWorld();
        int mover = world.NewPersistent("building_4_0", typeof(PositionComponent));
        // Saved at (6, 0), while the fresh scene has the building at (4, 0) with a tile at (4, 1).
        // The building moves by (2, 0) and its tile has to follow to (6, 1).
        world.Add<PositionComponent>(mover).Position = new Vector2Int(6, 0);
        int boss = world.NewPersistent("gates_10_0", PersistentObjectTypes.Gates);
        // The boss is saved with 50 of 200, a quarter of its health.
        world.Add<HealthComponent>(boss) = new HealthComponent { MaxHealth = new LargeNumber(200d), CurrentHealth = new LargeNumber(50d) };
        int bomb = world.NewPersistent("bomb_dynamite_1_0", PersistentObjectTypes.Dynamite);
        world.Add<PositionComponent>(bomb).Position = new Vector2Int(2, 3);
        MatchMarks();
        File.WriteAllBytes(SaveWorld.SavePath, world.Save());
        // Set after the save is made and before the battle starts. It gives level 1 a health of
        // 400 × 1, so the saved quarter becomes 100 of 400; the 300 of the fresh boss must not
        // show up in the result.
        Data.Configs.GatesConfig = new GatesConfig("""{"BaseHealth":400,"Levels":[{"Level":1,"HealthMultiplier":1}]}""");

        int newMover = -1, record = -1, newBoss = -1, newBomb = -1, bombRecord = -1, neighbour = -1;
        var bombBody = new SceneObject("Bomb");
        (LoadGameSystem load, _) = world.StartBattle(w =>
        {
            newMover = Persistent(w, "building_4_0", typeof(PositionComponent));
            w.GetPool<MoveOnStageUnlockComponent>().Add(newMover);
            w.GetPool<PositionComponent>().Add(newMover).Position = new Vector2Int(4, 0);
            record = w.NewEntity();
            w.GetPool<OccupiedTileComponent>().Add(record) = new OccupiedTileComponent { Entity = newMover, Position = new Vector2Int(4, 1) };
            newBoss = Persistent(w, "gates_10_0", PersistentObjectTypes.Gates);
            w.GetPool<Client.Scripts.Korvath.Components.PlantBoss.PlantBossComponent>().Add(newBoss);
            w.GetPool<LevelComponent>().Add(newBoss).Level = 1;
            w.GetPool<HealthComponent>().Add(newBoss) = new HealthComponent { MaxHealth = new LargeNumber(300d), CurrentHealth = new LargeNumber(300d) };
            newBomb = Persistent(w, "bomb_dynamite_1_0", PersistentObjectTypes.Dynamite);
            w.GetPool<Client.Scripts.Korvath.Components.Dynamite.BombComponent>().Add(newBomb);
            w.GetPool<PositionComponent>().Add(newBomb);
            w.GetPool<SceneObjectComponent>().Add(newBomb).SceneObject = bombBody;
            bombRecord = w.NewEntity();
            // The record starts without a position, so the (2, 3) expected below can only come
            // from the bomb's loaded one.
            w.GetPool<OccupiedTileComponent>().Add(bombRecord) = new OccupiedTileComponent { Entity = newBomb };
            // This entity has no persistent id, so nothing in the save refers to it; loading has
            // to mark it for an update all the same.
            neighbour = w.NewEntity();
            w.GetPool<NeighboursComponent>().Add(neighbour);
        });

        Assert.Equal(LoadOutcome.Loaded, load.Outcome);
        Assert.Equal(new Vector2Int(6, 1), world.Get<OccupiedTileComponent>(record).Position);
        HealthComponent health = world.Get<HealthComponent>(newBoss);
        Assert.Equal((400d, 100d), (health.MaxHealth.Value, health.CurrentHealth.Value));
        Assert.Equal(new Vector2Int(2, 3), world.Get<OccupiedTileComponent>(bombRecord).Position);
        // The tile's x becomes the body's z and its y becomes the body's x, so tile (2, 3) stands
        // at (3, 0, 2).
        Assert.Equal(new Vector3(3f, 0f, 2f), bombBody.Transform.Position);
        Assert.True(world.Has<ShouldUpdateNeighboursComponent>(neighbour));
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Makes the fresh counterpart of a saved entity. The id must equal the saved one for the two
    /// to be matched, and the mask is built from the same component types that were given when
    /// saving. The components themselves are left to the caller.
    /// </summary>
    private static int Persistent(EcsWorld world, string id, params Type[] saved)
    {
        int entity = world.NewEntity();
        ref PersistentIdComponent persistent = ref world.GetPool<PersistentIdComponent>().Add(entity);
        persistent.Id = id;
        persistent.TypesMask = PersistentTypeService.GetMask(saved);
        return entity;
    }

    // The battle runs the level the save was made on.
    private static void MatchMarks()
    {
        // Sets the running and the stored marks to the same level, so that neither gives a reason
        // to discard the save. The level number is left as it is.
        Data.Battle.LoadedLevelName = Template;
        Data.Battle.LoadedLevelVersion = 3;
        Data.Meta.CurrentLevelTemplate.Value = Template;
        Data.Meta.CurrentLevelVersion.Value = 3;
    }

    /// <summary>
    /// Picks the custom engine exceptions out of the recorded analytics calls: argument 0 is the
    /// event name, 1 the message and 2 the details as JSON text. Other events are ignored, so the
    /// counts in the tests cover exceptions only.
    /// </summary>
    private static List<(string Message, string Details)> EngineExceptions(AnalyticsRecorder recorder) =>
        recorder.Calls.Where(c => c.Call == "trackEvent" && (string?)c.Args[0] == "engine_exception_custom")
            .Select(c => ((string)c.Args[1]!, (string)c.Args[2]!)).ToList();
}
