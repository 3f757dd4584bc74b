/*
 * Holds the shipped level files to their JSON descriptions and to the rules of the playing field.
 * The theories run once for each description found in the Source folder, so a new level is covered
 * as soon as its description is there. Three of them compare bytes along different paths: compiled
 * from JSON, decoded and saved by one manager, and built into a scene and written back by another.
 * The remaining tests inspect the levels as instantiated or as decoded, both singly and as a
 * series.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.EnemySectors;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.LevelStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Tests.Support;
using Halvorn.Tools.LevelCompiler;

namespace Halvorn.Game.Tests.World.LevelStorage;

[Collection("Runtime")]
public class ShippedLevelTests
{
    private static string LevelsFolder => Path.Combine(TestRuntime.DefaultContentPath, "Storage", "Levels");

    /// <summary>
    /// Reads the folder directly because the data is needed without a running kit. Ordinal order
    /// makes the listing stable but not numeric: Level_10 comes before Level_2.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(LevelsFolder, "Source"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Fact]
    public void TheFirstReleaseShipsTenLevelsAndTheFallbackLevel()
    {
        for (int i = 1; i <= 10; i++)
        {
            Assert.True(File.Exists(Path.Combine(LevelsFolder, $"Level_{i}.bytes")), $"Level_{i} is missing");
            Assert.True(File.Exists(Path.Combine(LevelsFolder, "Source", $"Level_{i}.json")), $"the description of Level_{i} is missing");
        }

        Assert.True(File.Exists(Path.Combine(LevelsFolder, LevelStorageService.FallbackLevelName + ".bytes")));
        // Compares the names in both directions: a compiled level without a description fails just
        // as a description without a compiled level does.
        Assert.Equal(
            Directory.GetFiles(Path.Combine(LevelsFolder, "Source"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(),
            Directory.GetFiles(LevelsFolder, "*.bytes").Select(Path.GetFileNameWithoutExtension).Order());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void RecompilingTheDescriptionGivesTheShippedBytes(string name)
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.ShippedConfig();
        using var log = new MemoryLog();

        byte[] compiled = new LevelSourceCompiler(config).Compile(name, File.ReadAllText(Path.Combine(LevelsFolder, "Source", name + ".json")));

        Assert.Empty(log.Errors);
        Assert.True(compiled.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(LevelsFolder, name + ".bytes"))),
            $"{name}.bytes is out of date: run dotnet run --project tools/LevelCompiler");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void DecodingAndWritingAgainGivesTheSameBytes(string name)
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.ShippedConfig();
        byte[] shipped = Resources.Load<BytesAsset>(LevelStorageService.LevelsPath + "/" + name)!.Bytes;

        // The same manager loads and saves and no scene objects are made, so a difference here
        // lies in reading or writing the records, not in applying them.
        var decoded = new LevelStorageManager(config);
        using (BinaryReader reader = LevelBinary.CreateReader(new MemoryStream(shipped)))
        {
            decoded.LoadData(reader);
        }

        Assert.Equal(shipped, LevelTestKit.Save(decoded));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ABuiltLevelWrittenBackGivesTheSameBytes(string name)
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.ShippedConfig();
        using var log = new MemoryLog();

        SceneObject root = new LevelStorageService(config).InstantiateLevelByName(name);
        // Checked before writing back, so that a problem in building is not mistaken for one in
        // writing.
        Assert.Empty(log.Errors);

        // A built level keeps its light in the scene; an exported one carries it on the root.
        RenderSettings fog = RenderSettings.Current;
        // The values are read after the level is built, when light and fog are those the level has
        // set. Without this component the written bytes would lack them and differ.
        LevelLight light = root.AddComponent<LevelLight>();
        light.Set(kit.Light.Color, kit.Light.Intensity, fog.FogColor, fog.FogStart, fog.FogEnd);

        Assert.Equal(Resources.Load<BytesAsset>(LevelStorageService.LevelsPath + "/" + name)!.Bytes, LevelTestKit.Write(config, root));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelHasItsTentAndFullWidthGatesAndNoTwoObjectsShareATile(string name)
    {
        using LevelTestKit kit = LevelTestKit.Create();
        SceneObject root = new LevelStorageService(LevelTestKit.ShippedConfig()).InstantiateLevelByName(name);
        GameLevel level = root.GetComponent<GameLevel>()!;
        Assert.InRange(level.Width, 5, 7);

        var tiles = new List<LevelTile>();
        root.GetComponentsInChildren(tiles);
        // Counts only tents in row 0, the nearest row, and wants exactly one.
        Assert.Single(tiles, t => t.GetComponent<TentExtension>() != null && Row(t) == 0);
        List<Gates> gates = tiles.OfType<Gates>().ToList();
        Assert.True(gates.Count >= 2, $"{name} has {gates.Count} gates");
        // A gate's own tile is not among its offsets, so in a level 5 wide a full-width gate has
        // 4.
        Assert.All(gates, g => Assert.Equal(level.Width - 1, g.AdditionalTilesOffsets.Length));
        // The farthest gate stands in the last row, for example row 8 when the height is 9.
        Assert.Equal(level.Height - 1, gates.Max(Row));

        // Tiles are claimed anew for each mode, because objects that appear in different modes may
        // stand on the same tile.
        foreach (GameLevelModeFlags mode in new[] { GameLevelModeFlags.Normal, GameLevelModeFlags.WithGenerators })
        {
            var claimed = new Dictionary<(int Row, int Column), string>();
            foreach (LevelTile tile in tiles)
            {
                ConditionalAppearance? condition = tile.GetComponentInParent<ConditionalAppearance>();
                // An object without a condition counts in both modes. One with a condition is left
                // out when its flags do not include the mode being checked.
                if (condition != null && (condition.GameModeCondition & mode) == 0)
                {
                    continue;
                }

                // Appending zero adds the tile the object stands on. X counts columns and Y rows:
                // an object at row 8, column 2 with offset (1, 0) claims (8, 2) and (8, 3).
                foreach (Vector2Int offset in tile.AdditionalTilesOffsets.Append(Vector2Int.Zero))
                {
                    (int, int) at = (Row(tile) + offset.Y, Column(tile) + offset.X);
                    Assert.True(at.Item1 >= 0 && at.Item1 < level.Height && at.Item2 >= 0 && at.Item2 < level.Width, $"{name}: {tile.Name} stands off the field at {at}");
                    // TryAdd refuses a tile that is already claimed, and the entry still there
                    // gives the message the name of the first holder.
                    Assert.True(claimed.TryAdd(at, tile.Name), $"{name} ({mode}): {tile.Name} and {claimed.GetValueOrDefault(at)} share {at}");
                }
            }
        }

        // Rounds instead of cutting off, so that a position of 2.999 counts as row 3 and not 2.
        static int Row(LevelTile t) => (int)Math.Round((double)t.Transform.Position.Z);
        static int Column(LevelTile t) => (int)Math.Round((double)t.Transform.Position.X);
    }

    [Fact]
    public void TheShippedLevelsTogetherCarryEveryRecordKind()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.ShippedConfig();
        var kinds = new SortedSet<int>();
        foreach (string name in Directory.GetFiles(Path.Combine(LevelsFolder, "Source"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!))
        {
            // A new manager for each level, so that its active extensions come from that level
            // alone.
            var manager = new LevelStorageManager(config);
            using BinaryReader reader = LevelBinary.CreateReader(new MemoryStream(Resources.Load<BytesAsset>(LevelStorageService.LevelsPath + "/" + name)!.Bytes));
            manager.LoadData(reader);
            foreach (BaseStorageExtension extension in manager.ActiveExtensions)
            {
                // The kind of a record is the position of its extension in the manager's list. The
                // set drops repeats and keeps the kinds sorted for the comparison with the full
                // range.
                kinds.Add(manager.Extensions.ToList().IndexOf(extension));
            }
        }

        Assert.Equal(Enumerable.Range(0, LevelStorageManager.ExtensionCount), kinds);
    }

    [Fact]
    public void TheLevelsBringInTheirFeaturesInOrder()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        var service = new LevelStorageService(LevelTestKit.ShippedConfig());
        SceneObject first = service.InstantiateLevelByName("Level_1");
        var tiles = new List<LevelTile>();
        first.GetComponentsInChildren(tiles);
        Assert.Equal(2, tiles.OfType<Gates>().Count());
        Assert.Single(tiles.OfType<Building>(), b => b.IsProduceBuilding);
        Assert.Single(tiles, t => t.GetComponent<TowerExtension>() != null);
        Assert.Single(tiles.OfType<UnitInCage>());
        Assert.InRange(tiles.OfType<Enemy>().Count(), 3, 6);
        Assert.DoesNotContain(tiles, t => t is EnemyMage or EnemySector or EnemyPlant or Generator);

        // The lower bound does two jobs: it keeps the feature out of level 1 and rejects the -1
        // returned when no level has it.
        Assert.True(FirstLevelWith<EnemyMage>(service, m => m.Shields.Length > 0) is > 1 and <= 4);
        Assert.True(FirstLevelWith<EnemySector>(service, s => s.SectorItems.Any(i => i!.IsBlocked)) is > 1 and <= 6);
        Assert.True(FirstLevelWith<SectorRoot>(service, _ => true) is > 1 and <= 6);
        Assert.True(FirstLevelWith<EnemyPlant>(service, _ => true) is > 1 and <= 7);
        Assert.True(FirstLevelWith<GatesBoss>(service, _ => true) is > 1 and <= 7);
        // A generator without a ConditionalAppearance compares null with the flag and does not
        // count, nor does one whose condition holds other flags as well.
        Assert.True(FirstLevelWith<Generator>(service, g => g.GetComponent<ConditionalAppearance>()?.GameModeCondition == GameLevelModeFlags.WithGenerators) is > 1 and <= 8);
    }

    /// <summary>
    /// Builds the levels in turn and returns the number of the first one with a component that
    /// passes the test, or -1 if none of the ten has one. Inactive objects are searched too.
    /// </summary>
    private static int FirstLevelWith<T>(LevelStorageService service, Func<T, bool> test)
        where T : Component
    {
        for (int i = 1; i <= 10; i++)
        {
            SceneObject root = service.InstantiateLevelByName("Level_" + i);
            var found = new List<T>();
            root.GetComponentsInChildren(found, includeInactive: true);
            // Evaluated before the root is destroyed, since the test reads the components.
            // Destroying it at once keeps the levels from piling up in the scene.
            bool has = found.Any(test);
            SceneObject.DestroyImmediate(root);
            if (has)
            {
                return i;
            }
        }

        return -1;
    }
}
