/*
 * Covers loading resources by extension-free path, from a content folder on disk or from
 * MemoryResources. Most tests write their content first, create a TestRuntime over it, and then
 * load through the runtime's ResourceSystem or the static Engine.Resources, which share one cache.
 * PoolSettings stands for a JSON-mapped settings type, Frames records when updates run relative to
 * asynchronous completions, and Clip is a type that becomes loadable once a kind is registered.
 * Missing content gives a silent null, while refused paths and unreadable content give null plus a
 * logged error.
 */
using System.Numerics;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Resources;

public sealed class PoolSettings
{
    /// <summary>
    /// The initial values differ from those in the test JSON, so an assertion can tell a field that
    /// was read from one that kept its default, such as Growth at 1.5.
    /// </summary>
    public int Size = 8;
    public float Growth = 1.5f;
    public List<int> Steps = new() { 1, 2 };
    public Vector3 Origin;
    public Color Tint = Color.White;
    public Sprite? Icon;
    public Mood Mood;

    [Serialized]
    private string _secretName = "unset";

    /// <summary>
    /// Private and without the Serialized attribute, so the "_notMapped" key in the JSON must leave
    /// it at "kept".
    /// </summary>
    private string _notMapped = "kept";

    public string Shown { get; set; } = "property";

    public string SecretName => _secretName;

    public string NotMapped => _notMapped;
}

[Collection("Runtime")]
public class ResourceLoadingTests
{
    /// <summary>
    /// Puts frame updates into the same list that load callbacks write to, which makes their
    /// relative order within a frame visible.
    /// </summary>
    private sealed class Frames : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Runs after the update entry is logged, so work started here belongs to a frame whose
        /// load step has already passed.
        /// </summary>
        public Action? OnUpdate;

        protected override void Update()
        {
            Log.Add("update " + Time.FrameCount);
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void KindsFollowTheRequestedType()
    {
        // Docs/Both exists as .txt and .json, which gives one resource path two candidates; the
        // text file must win for TextAsset, and the .json file serves when it is alone.
        using var content = new ContentFolder()
            .Write("Docs/Both.txt", "from txt")
            .Write("Docs/Both.json", "{\"from\":\"json\"}")
            .Write("Docs/OnlyJson.json", "{\"a\":1}")
            .Write("Docs/Bom.txt", "\uFEFFno mark")
            .Write("Storage/Levels/Level_4.bytes", new byte[] { 1, 2, 3 })
            .Write("Sprites/Gold.png", ContentFolder.Png(64, 32))
            .Write("Sprites/Frame.png", ContentFolder.Png(90, 60))
            .Write("Sprites/Frame.sprite.json", "{\"rect\":[10,0,40,30],\"pivot\":[0,1],\"border\":[1,2,3,4],\"pixelsPerUnit\":50}")
            .Write("Configs/Pool.json",
                "{\"Size\":3,\"Steps\":[7],\"Origin\":[1,2,3],\"Tint\":\"#FF000080\",\"Icon\":\"Sprites/Gold\",\"Mood\":\"Angry\"," +
                "\"_secretName\":\"read\",\"_notMapped\":\"x\",\"Shown\":\"x\",\"Unknown\":true}");
        using var t = TestRuntime.Create(contentPath: content.Root);
        ResourceSystem res = t.Runtime.Resources;

        Assert.Equal("from txt", res.Load<TextAsset>("Docs/Both")!.Text);
        Assert.Equal("{\"a\":1}", res.Load<TextAsset>("Docs/OnlyJson")!.Text);
        Assert.Equal("no mark", res.Load<TextAsset>("Docs/Bom")!.Text);
        Assert.Equal(new byte[] { 1, 2, 3 }, res.Load<BytesAsset>("Storage/Levels/Level_4")!.Bytes);
        // The path exists, but a .bytes file is not offered as text: the requested type decides
        // which extensions are considered.
        Assert.Null(res.Load<TextAsset>("Storage/Levels/Level_4"));

        Texture texture = res.Load<Texture>("Sprites/Gold")!;
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        Assert.Equal(Path.Combine(content.Root, "Sprites/Gold.png"), texture.FilePath);
        Sprite whole = res.Load<Sprite>("Sprites/Gold")!;
        // The sprite is built over the cached texture, not over a second decode of the same image.
        Assert.Same(texture, whole.Texture);
        Assert.Equal(new Rect(0, 0, 64, 32), whole.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), whole.Pivot);
        Assert.Equal("Gold", whole.Name);

        Sprite frame = res.Load<Sprite>("Sprites/Frame")!;
        // The numbers come from Frame.sprite.json beside the image. Gold has no such file and so
        // gets the full 64 by 32 rect and a centred pivot.
        Assert.Equal(new Rect(10, 0, 40, 30), frame.Rect);
        Assert.Equal(new Vector2(0, 1), frame.Pivot);
        Assert.Equal(new Vector4(1, 2, 3, 4), frame.Border);
        Assert.Equal(50f, frame.PixelsPerUnit);

        PoolSettings pool = res.Load<PoolSettings>("Configs/Pool")!;
        Assert.Equal(3, pool.Size);
        Assert.Equal(1.5f, pool.Growth);
        Assert.Equal(new List<int> { 7 }, pool.Steps);
        Assert.Equal(new Vector3(1, 2, 3), pool.Origin);
        Assert.Equal(128, pool.Tint.A8);
        // A Sprite field written as a path goes through the same cache, so it yields the very
        // object loaded above.
        Assert.Same(whole, pool.Icon);
        Assert.Equal(Mood.Angry, pool.Mood);
        Assert.Equal("read", pool.SecretName);
        Assert.Equal("kept", pool.NotMapped);
        Assert.Equal("property", pool.Shown);

        Assert.Same(pool, res.Load<PoolSettings>("Configs/Pool"));
        Assert.Same(texture, Engine.Resources.Load<Texture>("Sprites/Gold"));
        Assert.True(Engine.Resources.Exists("Configs/Pool"));
        // Lookup is case sensitive even if the file system underneath is not, so content behaves
        // alike on every platform.
        Assert.False(Engine.Resources.Exists("Configs/pool"));
        Assert.Null(res.Load<PoolSettings>("configs/Pool"));
    }

    [Fact]
    public void MissingResourcesLoadAsNullWithoutLogging()
    {
        using var content = new ContentFolder().Write("Configs/Other.json", "{}");
        using var t = TestRuntime.Create(contentPath: content.Root);
        using var log = new MemoryLog();
        Assert.Null(Engine.Resources.Load<TextAsset>("Configs/Missing"));
        Assert.Null(Engine.Resources.Load<PoolSettings>("Configs/Missing"));
        Assert.Null(Engine.Resources.Load<Template>("Templates/Missing"));
        Assert.False(Engine.Resources.Exists("Configs/Missing"));

        int calls = 0;
        // Starts as a non-null marker, so a callback that passes null can be told apart from one
        // that did not run.
        object? seen = "unset";
        ResourceRequest request = Engine.Resources.LoadAsync<TextAsset>("Configs/Missing", a =>
        {
            calls++;
            seen = a;
        });
        // Running more than one frame also catches a callback that fires again later.
        t.RunFrames(3);
        Assert.Equal(1, calls);
        Assert.Null(seen);
        Assert.True(request.IsDone);
        Assert.Null(request.Asset);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/abs")]
    [InlineData("a//b")]
    [InlineData("a\\b")]
    [InlineData("C:/x")]
    [InlineData("")]
    public void RefusedPathsAreLoggedAndTreatedAsMissing(string path)
    {
        // These files make the refusals meaningful: if "a//b" or "a\b" were normalised instead of
        // refused, a/b.txt would be found and the load would succeed.
        using var content = new ContentFolder().Write("x.txt", "outside?").Write("a/b.txt", "b");
        using var t = TestRuntime.Create(contentPath: content.Root);
        using var log = new MemoryLog();

        Assert.Null(Engine.Resources.Load<TextAsset>(path));
        Assert.Contains(log.Errors, e => e.Contains("Resources.Load") && e.Contains("\"" + path + "\"") && e.Contains("refused"));

        int calls = 0;
        TextAsset? seen = null;
        Engine.Resources.LoadAsync<TextAsset>(path, a =>
        {
            calls++;
            seen = a;
        });
        // A refused path still completes its request, with null, so callers waiting on the
        // callback are not left hanging.
        t.RunFrames(2);
        Assert.Equal(1, calls);
        Assert.Null(seen);
    }

    [Fact]
    public void AsyncLoadsCompleteOnceInTheLoadStepOfTheNextFrameInRequestOrder()
    {
        using var content = new ContentFolder().Write("A.txt", "a").Write("B.txt", "b").Write("C.txt", "c");
        using var t = TestRuntime.Create(contentPath: content.Root);
        var frames = new SceneObject("driver").AddComponent<Frames>();
        List<string> log = frames.Log;

        // B is requested before A, so completion in request order cannot be mistaken for
        // alphabetical order.
        ResourceRequest early = Engine.Resources.LoadAsync<TextAsset>("B", a => log.Add("loaded " + a!.Text + " " + Time.FrameCount));
        Engine.Resources.LoadAsync<TextAsset>("A", a => log.Add("loaded " + a!.Text + " " + Time.FrameCount));
        Assert.False(early.IsDone);
        Assert.Equal(0f, early.Progress);

        ResourceRequest? fromUpdate = null;
        // The handler removes itself first; otherwise each update would request C again and add
        // further entries.
        frames.OnUpdate = () =>
        {
            frames.OnUpdate = null;
            fromUpdate = Engine.Resources.LoadAsync<TextAsset>("C", a =>
            {
                log.Add("loaded " + a!.Text + " " + Time.FrameCount);

                // A load asked for inside a completion waits for the next frame as well.
                Engine.Resources.LoadAsync<TextAsset>("A", b => log.Add("again " + b!.Text + " " + Time.FrameCount));
            });
        };

        t.RunFrames(4);
        // B and A, requested before frame 1, complete in its load step, ahead of "update 1". C is
        // requested during that update and so completes in frame 2. Its callback runs inside the
        // load step of frame 2, yet the A it requests waits for frame 3, so completions cannot
        // chain endlessly within one frame.
        Assert.Equal(
            new[] { "loaded b 1", "loaded a 1", "update 1", "loaded c 2", "update 2", "again a 3", "update 3", "update 4" },
            log);
        Assert.True(early.IsDone);
        Assert.Equal(1f, early.Progress);
        Assert.Equal("b", ((TextAsset)early.Asset!).Text);
        Assert.True(fromUpdate!.IsDone);
        Assert.Equal(0, t.Runtime.Resources.PendingLoadCount);
    }

    [Fact]
    public void AFaultyCallbackIsLoggedAndTheOtherLoadsGoOn()
    {
        using var content = new ContentFolder().Write("A.txt", "a");
        using var t = TestRuntime.Create(contentPath: content.Root);
        using var log = new MemoryLog();
        int completed = 0;
        // The throwing callback is followed by a second subscriber on the same request and by a
        // separate request. Both must still run, which gives the count of 2.
        ResourceRequest first = Engine.Resources.LoadAsync<TextAsset>("A", _ => throw new InvalidOperationException("boom"));
        first.Completed += _ => completed++;
        Engine.Resources.LoadAsync<TextAsset>("A", _ => completed++);
        t.RunFrames(2);
        Assert.Equal(2, completed);
        // The entry carries the exception text and the quoted resource path, so the failing load
        // can be identified from the log.
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("boom") && e.Message.Contains("\"A\""));
    }

    [Fact]
    public void BadContentIsLoggedNamingTheFileAndLoadsAsNull()
    {
        // Each file fails in its own way: cut-off JSON, text where a number belongs, an unreadable
        // colour, a reference to an absent sprite, and bytes that are not an image.
        using var content = new ContentFolder()
            .Write("Configs/Broken.json", "{\"Size\": 3,")
            .Write("Configs/WrongType.json", "{\"Size\": \"many\"}")
            .Write("Configs/BadColor.json", "{\"Tint\": \"red\"}")
            .Write("Configs/MissingIcon.json", "{\"Icon\": \"Sprites/Nope\"}")
            .Write("Sprites/Fake.png", "not an image");
        using var t = TestRuntime.Create(contentPath: content.Root);
        using var log = new MemoryLog();
        ResourceSystem res = t.Runtime.Resources;

        Assert.Null(res.Load<PoolSettings>("Configs/Broken"));
        Assert.Null(res.Load<PoolSettings>("Configs/WrongType"));
        Assert.Null(res.Load<PoolSettings>("Configs/BadColor"));
        Assert.Null(res.Load<Texture>("Sprites/Fake"));
        Assert.Null(res.Load<Sprite>("Sprites/Fake"));
        // An absent referenced asset is milder than bad content: the error is logged and the field
        // stays null, but the object itself loads.
        PoolSettings? withMissingIcon = res.Load<PoolSettings>("Configs/MissingIcon");
        Assert.NotNull(withMissingIcon);
        Assert.Null(withMissingIcon.Icon);

        foreach (string file in new[] { "Configs/Broken.json", "Configs/WrongType.json", "Configs/BadColor.json", "Sprites/Fake.png", "Configs/MissingIcon.json" })
        {
            Assert.Contains(log.Errors, e => e.Contains(file));
        }

        // Failures are cached too: the error is not repeated on every load.
        int errors = log.Errors.Count();
        Assert.Null(res.Load<PoolSettings>("Configs/Broken"));
        Assert.Equal(errors, log.Errors.Count());
    }

    [Fact]
    public void ContentFilesOutsideTheAllowedNamesAreSkipped()
    {
        // The square brackets are not allowed in a resource path, so this file could not be
        // requested by name; it is skipped with a warning and does not stop Fine.txt from loading.
        using var content = new ContentFolder().Write("Odd[1].txt", "odd").Write("Fine.txt", "fine");
        // Opened before the runtime is created, because the warning is raised during creation.
        using var log = new MemoryLog();
        using var t = TestRuntime.Create(contentPath: content.Root);
        Assert.Contains(log.Warnings, w => w.Contains("Odd[1].txt"));
        Assert.NotNull(Engine.Resources.Load<TextAsset>("Fine"));
    }

    [Fact]
    public void MemoryResourcesStandInForTheFolder()
    {
        using var t = TestRuntime.Create();
        // AddObject hands out a ready-made instance, so the load below must return this same
        // reference instead of a parsed copy.
        var ready = new PoolSettings();
        var memory = new MemoryResources()
            .Add("Configs/Pool.json", "{\"Size\":5}")
            .Add("Notes.txt", "hello")
            .Add("Storage/Levels/Level_1.bytes", new byte[] { 9 })
            .Add("Sprites/Dot.png", ContentFolder.Png(4, 4))
            .AddObject("Configs/Ready", ready);
        t.Runtime.Resources.UseSource(memory);

        Assert.Equal(5, Engine.Resources.Load<PoolSettings>("Configs/Pool")!.Size);
        Assert.Equal("hello", Engine.Resources.Load<TextAsset>("Notes")!.Text);
        Assert.Equal(new byte[] { 9 }, Engine.Resources.Load<BytesAsset>("Storage/Levels/Level_1")!.Bytes);
        Assert.Equal(4, Engine.Resources.Load<Texture>("Sprites/Dot")!.Width);
        Assert.Same(ready, Engine.Resources.Load<PoolSettings>("Configs/Ready"));
        // The path exists but holds a PoolSettings, so asking for another type gives null, not a
        // cast failure.
        Assert.Null(Engine.Resources.Load<TextAsset>("Configs/Ready"));
        Assert.True(Engine.Resources.Exists("Configs/Ready"));

        // Adding to a source already in use has no effect until Refresh. The null from the load in
        // between must not outlive it either, or the last assertion would fail.
        memory.Add("Later.txt", "later");
        Assert.Null(Engine.Resources.Load<TextAsset>("Later"));
        t.Runtime.Resources.Refresh();
        Assert.Equal("later", Engine.Resources.Load<TextAsset>("Later")!.Text);
    }

    /// <summary>
    /// A type with no built-in loader; RegisterKind is what makes it acceptable to Load.
    /// </summary>
    private sealed class Clip
    {
        public Clip(string path, int length)
        {
            Path = path;
            Length = length;
        }

        public string Path { get; }

        public int Length { get; }
    }

    [Fact]
    public void OtherAreasAddKinds()
    {
        using var t = TestRuntime.Create();
        t.Runtime.Resources.UseSource(new MemoryResources()
            .Add("Audio/Click.wav", new byte[10])
            .Add("Audio/Theme.ogg", new byte[20])
            .Add("Audio/Broken.wav", new byte[1]));
        // One factory serves both extensions. It signals bad content by throwing; the one-byte
        // Broken.wav takes that branch, and the loader turns the exception into a logged error and
        // a null result.
        t.Runtime.Resources.RegisterKind(new[] { ".wav", ".ogg" }, file =>
        {
            byte[] bytes = file.ReadBytes();
            return bytes.Length < 2 ? throw new InvalidDataException("too short") : new Clip(file.Path, bytes.Length);
        });
        using var log = new MemoryLog();

        Assert.Equal(10, Engine.Resources.Load<Clip>("Audio/Click")!.Length);
        Assert.Equal(20, Engine.Resources.Load<Clip>("Audio/Theme")!.Length);
        Assert.Null(Engine.Resources.Load<Clip>("Audio/Broken"));
        Assert.Contains(log.Errors, e => e.Contains("Audio/Broken.wav") && e.Contains("too short"));
        // Registration also makes the type count as an asset kind, which is a separate question
        // from whether a given path exists.
        Assert.True(t.Runtime.Resources.IsAssetKind(typeof(Clip)));
        Assert.True(Engine.Resources.Exists("Audio/Click"));
    }

    [Fact]
    public void TypesThatAreNotResourcesAreAProgrammingError()
    {
        using var t = TestRuntime.Create();
        // Unlike a missing file, a type that cannot be a resource throws at once, whatever the
        // path, so the mistake shows up at the call.
        Assert.Throws<ArgumentException>(() => Engine.Resources.Load<Camera>("Anything"));
        Assert.Throws<ArgumentException>(() => Engine.Resources.Load<SceneObject>("Anything"));
    }
}
