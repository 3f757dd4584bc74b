/*
 * Checks the shared helpers: doubles in binary form, weighted draws, resource paths and links,
 * JSON arrays, walks over scene transforms, and dates kept in a key-value store. The first class
 * needs no engine runtime and hands the random helpers seeded or scripted generators, so a failing
 * draw can be repeated. The second class covers helpers that reach for a log, store or runtime on
 * their own. Its tests set these up first and dispose them on leaving, so nothing carries over to
 * the next test.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Tools;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Foundation;

public sealed class FoundationToolsTests
{
    [Fact]
    public void A_double_is_written_as_its_little_endian_bits_low_word_first()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it, while leaveOpen keeps the stream usable for the reads
        // below.
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            1.0.Write(writer);
            new LargeNumber(-2.5e300).Write(writer);
            double.NaN.Write(writer);
        }

        byte[] bytes = stream.ToArray();
        // 1.0 has the bits 0x3FF0000000000000, so the zero low word comes first and F0 3F end the
        // high word.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0xF0, 0x3F }, bytes[..8]);

        // Nothing in the stream names its values, so the reads must follow the order of the
        // writes.
        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        Assert.Equal(1.0, DoubleExtension.Read(reader));
        Assert.Equal(-2.5e300, LargeNumberExtension.Read(reader).Value);
        // Comparing bits proves that the exact NaN pattern survived, which a comparison of values
        // could not show.
        Assert.Equal(BitConverter.DoubleToInt64Bits(double.NaN), BitConverter.DoubleToInt64Bits(DoubleExtension.Read(reader)));
    }

    /// <summary>
    /// With weights 0, 5, 0 index 1 must win whatever is drawn. All-zero and empty arrays both give
    /// 0, so a caller must check for an empty array before using the result as an index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 0 }, 1)]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 7 }, 0)]
    public void Weighted_choices_with_a_single_candidate_are_certain(int[] weights, int expected)
    {
        var random = new SeededRandom(3);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(expected, RandomUtils.WeightedRandom(weights, random));
        }
    }

    [Fact]
    public void Weighted_choices_follow_the_weights()
    {
        // The fixed seed keeps this statistical check repeatable.
        var random = new SeededRandom(11);
        var counts = new int[2];
        for (int i = 0; i < 40000; i++)
        {
            counts[RandomUtils.WeightedRandom(new[] { 3, 1 }, random)]++;
        }

        // Weights 3 and 1 should split 40000 draws into about 30000 and 10000, a ratio of 3; the
        // range leaves room for chance.
        double ratio = counts[0] / (double)counts[1];
        Assert.InRange(ratio, 2.8, 3.2);
    }

    /// <summary>
    /// A draw of 0.49 stands for 0.98 of the sum 2, below the first running sum 1, and picks index
    /// 0. A draw of 0.51 stands for 1.02, passes the zero weight at index 1 and picks index 2. A
    /// draw of exactly 1 must still give the last index, not one past it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.49f, 0)]
    [InlineData(0.51f, 2)]
    [InlineData(1f, 2)]
    public void The_draw_walks_the_running_sums(float r, int expected)
    {
        // Weights 1, 0, 1: sum 2, r in {0, 1}.
        Assert.Equal(expected, RandomUtils.WeightedRandom(new[] { 1, 0, 1 }, new SequenceRandom(r)));
    }

    /// <summary>
    /// The result loses its file extension, and a second Resources folder stays part of it. The
    /// folder name is matched by case, and a path without it gives empty text, as null does.
    /// </summary>
    [Theory]
    [InlineData("Assets/Client/Resources/Configs/PoolConfig.asset", "Configs/PoolConfig")]
    [InlineData("Assets/Resources/A/Resources/B.prefab", "A/Resources/B")]
    [InlineData("Assets/Client/Configs/PoolConfig.asset", "")]
    [InlineData("Assets/Client/resources/Configs/PoolConfig.asset", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Resource_paths_are_the_text_after_the_first_resources_folder(string? path, string expected)
    {
        Assert.Equal(expected, AssetPath.ConvertToResourcesPath(path));
    }

    [Fact]
    public void Links_compare_by_class_and_path_and_name_their_file()
    {
        var link = new ObjectLink<string>("Assets/Client/Resources/Configs/PoolConfig.asset");
        Assert.Equal("PoolConfig", link.GetName());
        // The name loses just its last extension, so a dot inside it survives.
        Assert.Equal("Level.v2", new ObjectLink<string>("Level.v2.asset").GetName());
        Assert.True(link.HasName());
        Assert.False(new ObjectLink<string>().HasName());
        Assert.True(link == new ObjectLink<string>("Assets/Client/Resources/Configs/PoolConfig.asset"));
        // Paths compare by case, so the same letters in lower case make a different link.
        Assert.True(link != new ObjectLink<string>("assets/client/resources/configs/poolconfig.asset"));
        // The path is the same but the runtime class differs, which is enough to make the links
        // unequal.
        Assert.False(link.Equals(new TextLink("Assets/Client/Resources/Configs/PoolConfig.asset")));
        // A link without a path must still be hashable.
        Assert.Equal(0, new ObjectLink<string>().GetHashCode());
    }

    [Fact]
    public void Empty_or_null_arrays_are_recognised()
    {
        // An extension method can be called on null, so this reaches the helper instead of
        // throwing.
        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());
        Assert.Equal(8, LayerMasks.Level);
        Assert.Equal(32, LayerMasks.Ui);
    }

    /// <summary>
    /// Gives the equality test a second class that can carry the same path as a plain link.
    /// </summary>
    private sealed class TextLink : ObjectLink<string>
    {
        public TextLink(string path)
            : base(path)
        {
        }
    }
}

/// <summary>
/// Test classes that share a collection do not run in parallel, which keeps their process-wide
/// runtime, store and log apart.
/// </summary>
[Collection("Runtime")]
public sealed class FoundationToolsRuntimeTests
{
    [Fact]
    public void Json_arrays_travel_wrapped_and_bad_text_reads_as_an_empty_array()
    {
        Entry[] entries = { new() { Id = "a", Weight = 2 }, new() { Id = "b", Weight = -1 } };
        string json = JsonHelper.ToJson(entries);
        // The array sits under the key config, and the property Ignored is absent because fields
        // alone are written.
        Assert.Equal("{\"config\":[{\"Id\":\"a\",\"Weight\":2},{\"Id\":\"b\",\"Weight\":-1}]}", json);
        Assert.Contains("\n", JsonHelper.ToJson(entries, true), StringComparison.Ordinal);

        // An unknown key is skipped, and the empty object yields an entry with empty Id and zero
        // Weight.
        Entry[] read = JsonHelper.FromJson<Entry>("{\"config\":[{\"Id\":\"x\",\"Weight\":5,\"Unknown\":1},{}]}");
        Assert.Equal(new[] { "x", string.Empty }, read.Select(e => e.Id));
        Assert.Equal(new[] { 5, 0 }, read.Select(e => e.Weight));

        // The capture must start before the bad reads, since the errors they log are counted
        // below. Callers get an empty array for these texts, not null or an exception.
        using var log = new MemoryLog();
        Assert.Empty(JsonHelper.FromJson<Entry>("{\"config\":[{\"Id\":"));
        Assert.Empty(JsonHelper.FromJson<Entry>("[1,2]"));
        Assert.Empty(JsonHelper.FromJson<Entry>(string.Empty));
        Assert.Empty(JsonHelper.FromJson<Entry>("{}"));
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void Full_paths_drop_clone_marks_from_ancestors_only()
    {
        using TestRuntime runtime = TestRuntime.Create();
        var root = new SceneObject("Root");
        var level = new SceneObject("Level(Clone)", null, root.Transform);
        var tile = new SceneObject("Tile(Clone)", null, level.Transform);

        // The parent loses its clone mark, while the object the path is asked for keeps its own.
        Assert.Equal("Root/Level/Tile(Clone)", tile.Transform.GetFullPath());
        // The range skips the five characters of "Root/".
        Assert.Equal("Level(Clone)", level.Transform.GetFullPath()[5..]);
        Assert.Equal("Root", root.Transform.GetFullPath());
    }

    [Fact]
    public void Children_names_are_gathered_breadth_first_and_the_first_name_wins()
    {
        using TestRuntime runtime = TestRuntime.Create();
        var root = new SceneObject("Root");
        var a = new SceneObject("A", null, root.Transform);
        var b = new SceneObject("B", null, root.Transform);
        var deepA = new SceneObject("A", null, a.Transform);
        var deepB = new SceneObject("C", null, b.Transform);

        // The walk starts with the root itself and meets deepA after a, so the name A is already
        // taken and the deeper object is left out.
        var names = new Dictionary<string, Transform>();
        root.Transform.FillChildrenNames(names);

        Assert.Equal(new[] { "Root", "A", "B", "C" }, names.Keys);
        Assert.Same(a.Transform, names["A"]);
        Assert.Same(deepB.Transform, names["C"]);
        Assert.NotSame(deepA.Transform, names["A"]);

        // The layer must reach grandchildren, not just direct children.
        root.Transform.SetLayer(Layer.Level);
        Assert.Equal(Layer.Level, deepA.Layer);

        // The count is read without running a frame, so the removal may not be put off.
        root.Transform.RemoveChildrenImmediate();
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void An_old_integer_date_moves_to_its_new_key_as_a_clock_value_without_a_zone_mark()
    {
        using var store = new MemoryStoreFixture();
        // 1709251200 seconds after 1970 is midnight on 1 March 2024, UTC.
        store.Store.SetInt("Meta.OldVisit", 1709251200);
        var visit = new PlayerPrefsDateTime("Meta.Visit");

        visit.FallbackPropertyIntToDateTime("Meta.OldVisit");

        Assert.Equal(new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Unspecified), visit.Value);
        Assert.Equal(DateTimeKind.Unspecified, visit.Value.Kind);
        Assert.False(store.Store.HasKey("Meta.OldVisit"));
        // The stored text is the date's 64-bit binary form. An unspecified kind leaves the two top
        // bits zero, so the number equals the plain ticks; the UTC mark used below adds 2 to the
        // power of 62.
        Assert.Equal("638448480000000000", store.Store.GetString("Meta.Visit"));

        // A value moved by an earlier build carries the UTC mark; it reads as the same clock value.
        store.Store.SetString("Meta.Visit", "5250134498427387904");
        // The text was written straight to the store, so the value has to read it again.
        visit.Refresh();
        Assert.Equal(DateTimeKind.Utc, visit.Value.Kind);
        Assert.Equal(new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Unspecified), visit.Value);
        // DateTime comparison looks at ticks and ignores the kind, so old and new forms order
        // correctly together.
        Assert.True(visit.Value < new DateTime(2024, 3, 1, 0, 0, 1, DateTimeKind.Utc));

        // The old key is gone by now, so moving again must not touch the store.
        int writes = store.Writes;
        visit.FallbackPropertyIntToDateTime("Meta.OldVisit");
        Assert.Equal(writes, store.Writes);

        // Text under the old key counts as 0 seconds: the value becomes the start of 1970 and the
        // key is still deleted.
        store.Store.SetString("Meta.OldText", "x");
        visit.FallbackPropertyIntToDateTime("Meta.OldText");
        Assert.Equal(DateTime.UnixEpoch, visit.Value);
        Assert.Equal(DateTimeKind.Unspecified, visit.Value.Kind);
        Assert.False(store.Store.HasKey("Meta.OldText"));
    }

    [Fact]
    public void Values_use_the_ambient_runtime_store_when_no_store_is_chosen()
    {
        var memory = new MemoryKeyValueStore();
        using TestRuntime runtime = TestRuntime.Create(store: memory);
        var level = new PlayerPrefsInt("Meta.CurrentLevel", 1);
        level.Value = 3;
        Assert.Equal(3, memory.GetInt("Meta.CurrentLevel"));
        // Setting a value reaches the store at once but does not commit it.
        Assert.Equal(0, memory.CommitCount);
        // The last argument is a tolerance, so anything from 10 to 20 passes; no generator is
        // given, hence the ranges here.
        Assert.Equal(15, LargeNumber.RandomRange(new LargeNumber(10), new LargeNumber(20)).Value, 5d);
        Assert.InRange(RandomUtils.WeightedRandom(new[] { 1, 1 }), 0, 1);
    }

    /// <summary>
    /// Public fields carry the JSON data, and the property is there to prove that it is not
    /// written.
    /// </summary>
    public sealed class Entry
    {
        public string Id = string.Empty;
        public int Weight;

        public string Ignored => "property";
    }
}
