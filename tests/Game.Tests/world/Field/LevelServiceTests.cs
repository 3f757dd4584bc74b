/*
 * Checks the level arithmetic of LevelService: which list entry a level number maps to once the
 * list has run out, how enemy, gate and building levels are raised, and how gate rows divide a
 * field into stages. A test creates a FieldTestKit, writes the static config and Data values the
 * service reads, then compares the answers with numbers worked out by hand. The kit's error log is
 * part of the result: some tests require it to stay empty, others require a message.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.World.Field;

/// <summary>
/// The tests write static state, RemoteConfigWrapper.RemoteConfig and Data. xUnit does not run
/// tests of one collection in parallel with each other, so sharing this collection keeps them from
/// overwriting each other's values.
/// </summary>
[Collection("Runtime")]
public sealed class LevelServiceTests
{
    /// <summary>
    /// Up to count, the index is level - 1. Past it, the rows follow start + (level - count - 1) %
    /// (count - start), so just the tail from start repeats. With 10 levels and start 3 the tail
    /// has 7 entries: level 17 gives 3 + 6 % 7 = 9 and level 18 gives 3 + 7 % 7 = 3.
    /// </summary>
    [Theory]
    [InlineData(50, 30, 1, 0)]
    [InlineData(50, 30, 50, 49)]
    [InlineData(50, 30, 51, 30)]
    [InlineData(50, 30, 70, 49)]
    [InlineData(50, 30, 71, 30)]
    [InlineData(50, 0, 51, 0)]
    [InlineData(50, 0, 123, 22)]
    [InlineData(50, 49, 51, 49)]
    [InlineData(50, 49, 5000, 49)]
    [InlineData(10, 3, 11, 3)]
    [InlineData(10, 3, 17, 9)]
    [InlineData(10, 3, 18, 3)]
    [InlineData(10, 3, 19, 4)]
    public void LevelNumbersPastTheListRepeatFromTheStartIndex(int count, int start, int level, int index)
    {
        using var kit = new FieldTestKit();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { CycledLevelStartIdx = start };

        Assert.Equal(index, FieldTestKit.Levels.GetLevelIndex(level, count));
        Assert.True(!kit.Log.Errors.Any(), kit.ErrorText);
    }

    /// <summary>
    /// The start index is brought into 0 to count - 1 before the cycling. With 10 levels, -4
    /// becomes 0, so level 15 gives 4 % 10 = 4, while 60 becomes 9, a tail of one entry on which
    /// later levels all land.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 15, 9)]
    [InlineData(10, -4, 15, 4)]
    [InlineData(10, 60, 30, 9)]
    [InlineData(1, 5, 7, 0)]
    public void AStartIndexOutsideTheListIsClampedAndLoggedOnce(int count, int start, int level, int index)
    {
        using var kit = new FieldTestKit();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { CycledLevelStartIdx = start };

        Assert.Equal(index, FieldTestKit.Levels.GetLevelIndex(level, count));
        Assert.Equal(index, FieldTestKit.Levels.GetLevelIndex(level, count));
        // The loop count depends on the same start index, so it joins the two index calls: three
        // calls together may leave one message.
        FieldTestKit.Levels.GetCycledLoopsCount(level - 1, count);

        Assert.Single(kit.Log.Errors, e => e.StartsWith("LevelService: CycledLevelStartIdx", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(-7, 10, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(3, -2, 0)]
    public void ALevelNumberBelowOneIsTheFirstLevelAndAnEmptyListIsIndexZeroBothLogged(int level, int count, int index)
    {
        using var kit = new FieldTestKit();
        Assert.Equal(index, FieldTestKit.Levels.GetLevelIndex(level, count));
        // The count passed here is zero or negative in each row, because a positive count is
        // replaced by 0. This runs the empty-list case with level numbers 0, -7 and 3.
        Assert.Equal(0, FieldTestKit.Levels.GetCycledIndex(level, count <= 0 ? count : 0));
        Assert.NotEmpty(kit.Log.Errors);
    }

    /// <summary>
    /// The loop count is the number of full passes through the repeated tail, and it takes the
    /// level zero-based. Level 18 gives (17 - 10) / 7 = 1 loop, but it is already in the second
    /// repeat, so the cycled term uses loops + 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(10, 0, 0)]
    [InlineData(11, 1, 0)]
    [InlineData(17, 1, 0)]
    [InlineData(18, 2, 1)]
    [InlineData(25, 3, 2)]
    public void TheCycledTermGrowsByOneModifierPerRepeatOnceTheListHasRunOut(int level, int repeats, int loops)
    {
        using var kit = new FieldTestKit();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { CycledLevelStartIdx = 3 };
        Data.Meta.CurrentLevel.Value = level;
        // These gates put row 3 in the first stage and row 7 in the second, so the same repeat
        // count is multiplied by 1 and by 2 below.
        Data.Battle.GatesPos = new List<int> { 0, 6, 12 };
        LevelService levels = FieldTestKit.Levels;
        int count = kit.Configs.LevelConfig!.GetLevelsCount();
        Assert.Equal(10, count);

        // Levels 1 and 10 are still inside the list, so their loops value is not compared.
        if (level > count)
        {
            Assert.Equal(loops, levels.GetCycledLoopsCount(level - 1, count));
        }

        // The shipped cycled modifiers are 1, 2, 3, ... per stage.
        Assert.Equal(repeats * 1, levels.GetCycledAdditionalLevel(Entity(kit, row: 3), LevelModifierType.Enemy));
        Assert.Equal(repeats * 2, levels.GetCycledAdditionalLevel(Entity(kit, row: 7), LevelModifierType.Gate));
        Assert.Equal(level > count, levels.IsCycledSequenceStarted());
    }

    [Fact]
    public void TheModifiedLevelAddsTheGlobalStageAndCycledTermsByKindAndAStagePastTheListsAddsNothing()
    {
        using var kit = new FieldTestKit();
        // The kinds use different magnitudes (ones, tens, hundreds), so a modifier taken from the
        // wrong kind shows up in the sum.
        kit.Configs.LevelConfig = new LevelConfig("""
            {"LevelList":[{"LevelTemplate":"Level_1","GlobalEnemyLevelModifier":1,"GlobalGateLevelModifier":20,"GlobalBuildingLevelModifier":300,
              "ChunkLevelModifiers":[{"ChunkEnemyLevelModifier":2,"ChunkGateLevelModifier":30,"ChunkBuildingLevelModifier":400}]}],
             "CycledChunkLevelModifiers":[{"CycledChunkEnemyLevelModifier":5,"CycledChunkGateLevelModifier":50,"CycledChunkBuildingLevelModifier":500}],
             "BuildingsFallbackList":[]}
            """);
        Data.Battle.GatesPos = new List<int> { 0, 6, 12 };
        LevelService levels = FieldTestKit.Levels;
        int near = Entity(kit, row: 2);
        // Row 9 is in the second stage while both modifier lists hold a single stage, so just the
        // global modifier is added to its base level.
        int far = Entity(kit, row: 9);

        Data.Meta.CurrentLevel.Value = 1;
        Assert.Equal(1 + 1 + 2, levels.GetModifiedLevel(1, near, LevelModifierType.Enemy, null));
        Assert.Equal(1 + 20 + 30, levels.GetModifiedLevel(1, near, LevelModifierType.Gate, null));
        Assert.Equal(1 + 300 + 400, levels.GetModifiedLevel(1, near, LevelModifierType.Building, null));
        Assert.Equal(1 + 1, levels.GetModifiedLevel(1, far, LevelModifierType.Enemy, null));

        // Level 2 repeats the one-level list once (start index 0): (0 + 1) × the stage's cycled modifier.
        Data.Meta.CurrentLevel.Value = 2;
        Assert.Equal(1 + 5 + 1 + 2, levels.GetModifiedLevel(1, near, LevelModifierType.Enemy, null));
        Assert.Equal(1 + 1, levels.GetModifiedLevel(1, far, LevelModifierType.Enemy, null));
        // Zero-based level 2 in a one-level list gives (2 - 1) / 1 = 1 full loop, hence two
        // repeats: 1 + 1000 + 300 + 400 = 1701.
        Data.Meta.CurrentLevel.Value = 3;
        Assert.Equal(1 + (2 * 500) + 300 + 400, levels.GetModifiedLevel(1, near, LevelModifierType.Building, null));
        Assert.True(!kit.Log.Errors.Any(), kit.ErrorText);
    }

    /// <summary>
    /// The 5 is 2 + 3 from the two WithGenerators modifiers. The Normal modifier's 7 is left out in
    /// both rows.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 5)]
    public void GeneratorModeModifiersCountOnlyWhileGeneratorsAreEnabled(bool enabled, int added)
    {
        using var kit = new FieldTestKit();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { GeneratorsEnabledFromLevel = enabled ? 1 : 0 };
        var obj = new SceneObject("Enemy");
        EnemyHealthModifier a = obj.AddComponent<EnemyHealthModifier>();
        EnemyHealthModifier b = obj.AddComponent<EnemyHealthModifier>();
        EnemyHealthModifier normal = obj.AddComponent<EnemyHealthModifier>();
        (a.HealthLevelModifier, a.GameModeCondition) = (2, GameLevelMode.WithGenerators);
        (b.HealthLevelModifier, b.GameModeCondition) = (3, GameLevelMode.WithGenerators);
        (normal.HealthLevelModifier, normal.GameModeCondition) = (7, GameLevelMode.Normal);

        Assert.Equal(added, FieldTestKit.Levels.GetModifierAdditionalLevel(new[] { a, b, normal }));
    }

    /// <summary>
    /// A stage runs from the row after its lower gate through its upper gate: row 5 is still stage
    /// 0 and row 6 starts stage 1. Row 0 has no gate beneath it and gets 2, the same as row 10.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    public void AStageIncludesItsUpperGateRowAndRowZeroAndRowsPastTheLastGateGetTheLastIndex(int row, int chunk)
    {
        using var kit = new FieldTestKit();
        Data.Battle.GatesPos = new List<int> { 0, 5, 9 };
        Assert.Equal(chunk, FieldTestKit.Levels.GetChunkIndex(new Vector2Int(row, 0)));
    }

    /// <summary>
    /// Here a gate row opens a stage instead of closing it, unlike in GetChunkIndex: row 5 yields
    /// rows 5 to 8. The rectangle holds rows in x and width, columns in y and height. Row 9, on the
    /// last gate, yields a single row at row 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(4, 0, 5)]
    [InlineData(5, 5, 4)]
    [InlineData(8, 5, 4)]
    [InlineData(9, 0, 1)]
    public void StageBoundsIncludeTheirLowerGateRowAndSpanTheWholeWidth(int row, int fromRow, int rows)
    {
        using var kit = new FieldTestKit();
        Data.Battle.GatesPos = new List<int> { 0, 5, 9 };
        Data.Battle.Empty.MapColumns = 6;
        Assert.Equal(new RectInt(fromRow, 0, rows, 6), FieldTestKit.Levels.GetChunkBounds(new Vector2Int(row, 3)));
    }

    /// <summary>
    /// The result is the closed gate's index in GatesPos less one, so gate row 9 at index 2 gives
    /// 1. The first gate has no stage below it and gives -1, as does row 7, which is no gate row;
    /// callers must check before indexing with it.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(9, 1)]
    [InlineData(0, -1)]
    [InlineData(7, -1)]
    public void TheCurrentStageIsTheOneBelowTheClosedGate(int closedRow, int chunk)
    {
        using var kit = new FieldTestKit();
        Data.Battle.GatesPos = new List<int> { 0, 5, 9 };
        Data.Battle.ClosedGatesRow = closedRow;
        Assert.Equal(chunk, FieldTestKit.Levels.GetCurrentChunk());
    }

    [Fact]
    public void BuildingIdsComeFromTheLevelsListThenFromUnusedFallbackIdsThenHouse()
    {
        using var kit = new FieldTestKit();
        kit.Configs.LevelConfig = new LevelConfig("""
            {"LevelList":[{"LevelTemplate":"Level_1","BuildingsList":["farm","mill"],"ChunkLevelModifiers":[]}],
             "CycledChunkLevelModifiers":[],"BuildingsFallbackList":["mill","smithy","farm","tavern"]}
            """);
        LevelService levels = FieldTestKit.Levels;
        int used = 0;

        // Orders start at 1, and 3 to 5 exceed the two listed buildings. The fallback skips mill
        // and farm, already listed, and gives smithy, then tavern, then house when nothing is
        // left. The counter also rises for house, hence 3. ToArray runs the query once, here,
        // before the counter is read.
        string[] ids = Enumerable.Range(1, 5).Select(order => levels.GetBuildingIdByOrder(order, ref used)).ToArray();

        Assert.Equal(new[] { "farm", "mill", "smithy", "tavern", "house" }, ids);
        Assert.Equal(3, used);
        Assert.Equal(3, kit.Log.Errors.Count(e => e == "Trying to get building out of BuildingList length!"));
    }

    /// <summary>
    /// While the level is within the list, GateNumber is returned as it is; the stages of earlier
    /// levels are added just for a repeated level.
    /// </summary>
    [Fact]
    public void TheRealStageNumberCountsTheStagesOfTheLevelsBeforeOnceTheListRepeats()
    {
        using var kit = new FieldTestKit();
        Data.Meta.GateNumber.Value = 2;
        Data.Meta.CurrentLevel.Value = 4;
        Assert.Equal(2, FieldTestKit.Levels.GetRealChunkNumber());

        // Level 12 of ten repeats from index 3: the stages of levels 1 to 5 (2 + 3 + 3 + 3 + 4), the gate reached, plus one.
        Data.Meta.CurrentLevel.Value = 12;
        Data.Meta.CurrentLevelIndx.Value = 5;
        Data.Battle.GatesPos = new List<int> { 0, 6, 12 };
        Data.Battle.ClosedGatesRow = 12;
        // The entity stands on ClosedGatesRow, which is also the last row in GatesPos, so the pool
        // and the battle data describe the same closed gate.
        int closedGate = Entity(kit, 12);
        Data.Battle.Pools.GatesPool.Add(closedGate);
        Assert.Equal(15 + 2 + 1, FieldTestKit.Levels.GetRealChunkNumber());
    }

    /// <summary>
    /// Creates an entity with nothing but a position, in column 0, for the calls that derive a
    /// stage from an entity's row.
    /// </summary>
    private static int Entity(FieldTestKit kit, int row)
    {
        int entity = kit.World.NewEntity();
        Data.Battle.Pools.PositionPool.Add(entity).Position = new Vector2Int(row, 0);
        return entity;
    }
}
