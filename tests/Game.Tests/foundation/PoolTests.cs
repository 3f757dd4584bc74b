/*
 * Exercises the object pool through real spawns, returns and frame steps, with the pool registered
 * in the service container. Most tests build a PoolFixture, whose constructor gathers
 * configuration entries and code-built templates, and then call Start to create the services and
 * the pool. The fixture counts template builds per type, which lets a test tell a newly built copy
 * from a reused one. Lifetimes and delays advance only when a test runs frames, at a frame time
 * the test sets itself. Two tests skip the fixture: one reads configuration and template from JSON
 * held in memory, the other walks the configuration loaded by the test runtime.
 */
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Configs;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>The object pool: preloads, taking and parking, spawn poses, lifetimes and data errors.</summary>
[Collection("Runtime")]
public class PoolTests
{
    /// <summary>
    /// The types also feed the fixture's configuration and BuildConfigJson, but the counts are
    /// expectations only: neither passes them to the pool, which decides by itself how many copies
    /// to preload. A changed preload count in the pool must therefore be matched here.
    /// </summary>
    private static readonly (string Type, int Count)[] Preloaded =
    {
        (PoolItemType.FieldHighlight, 3),
        (PoolItemType.ArcherPlace, 3),
        (PoolItemType.EnemyExplosion, 5),
        (PoolItemType.DragUnitPlaceHighlight, 1),
        (PoolItemType.MergeHighlight, 1),
        (PoolItemType.ArcherPlaceHighlight, 5),
    };

    [Fact]
    public void SetUpPreloadsTheFirstHighlightsAndExplosionsParkedUnderTheirHolders()
    {
        using var fixture = new PoolFixture();
        Pool pool = fixture.Start();

        foreach ((string type, int count) in Preloaded)
        {
            Assert.Equal(count, pool.GetParkedCount(type));
            Transform holder = pool.GetHolder(type)!;
            Assert.Equal(type, holder.SceneObject.Name);
            Assert.Same(pool.Root, holder.Parent);
            Assert.Equal(count, holder.ChildCount);
            // Preloaded copies must be inactive while parked, or they would show in the scene
            // before anyone spawned them.
            for (int i = 0; i < holder.ChildCount; i++)
            {
                Assert.False(holder.GetChild(i).SceneObject.ActiveSelf);
            }
        }

        Assert.Equal(Pool.RootName, pool.Root!.SceneObject.Name);
        // The build count equals the parked count, so preloading built one object per parked copy
        // and discarded none.
        Assert.Equal(5, fixture.Built(PoolItemType.EnemyExplosion));
    }

    [Fact]
    public void SpawningMoreThanAreParkedCreatesOnlyTheMissingCopies()
    {
        using var fixture = new PoolFixture();
        Pool pool = fixture.Start();

        var spawned = new List<SceneObject>();
        // Five copies are preloaded, so the first five requests empty the parking and the sixth
        // needs a new build. The total goes from 5 to 6, not to 11.
        for (int i = 0; i < 6; i++)
        {
            spawned.Add(pool.SpawnObject(PoolItemType.EnemyExplosion)!);
        }

        Assert.Equal(6, fixture.Built(PoolItemType.EnemyExplosion));
        // Six distinct references prove that no copy was handed out twice while still in use.
        Assert.Equal(6, spawned.Distinct().Count());
        Assert.All(spawned, o => Assert.True(o.ActiveSelf));
        Assert.Equal(0, pool.GetParkedCount(PoolItemType.EnemyExplosion));
    }

    [Fact]
    public void TheItemParkedLastIsSpawnedNext()
    {
        using var fixture = new PoolFixture();
        Pool pool = fixture.Start();
        SceneObject a = pool.SpawnObject(PoolItemType.MergeEffect)!;
        SceneObject b = pool.SpawnObject(PoolItemType.MergeEffect)!;

        // Parking works as a stack: b goes in first and a second, so a comes out first and b after
        // it. The build count of 2 at the end shows that both later spawns reused parked objects.
        b.GetComponent<IPoolItem>()!.ReturnToPool();
        a.GetComponent<IPoolItem>()!.ReturnToPool();

        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.SpawnObject(PoolItemType.MergeEffect));
        Assert.Same(b, pool.SpawnObject(PoolItemType.MergeEffect));
        Assert.Equal(2, fixture.Built(PoolItemType.MergeEffect));
    }

    [Fact]
    public void TheHolderOfATypeIsCreatedOnItsFirstParking()
    {
        using var fixture = new PoolFixture();
        Pool pool = fixture.Start();
        SceneObject item = pool.SpawnObject(PoolItemType.MergeEffect)!;
        // MergeEffect is not among the preloaded types, so nothing has been parked yet and there
        // is no holder to find.
        Assert.Null(pool.GetHolder(PoolItemType.MergeEffect));

        item.Transform.Position = new Vector3(4f, 5f, 6f);
        item.GetComponent<IPoolItem>()!.ReturnToPool();

        Transform holder = pool.GetHolder(PoolItemType.MergeEffect)!;
        Assert.Equal(PoolItemType.MergeEffect, holder.SceneObject.Name);
        Assert.Same(holder, item.Transform.Parent);
        // Moving the object under its holder keeps its world position. The detached spawn form
        // depends on this, since it leaves the object where it was parked.
        Assert.Equal(new Vector3(4f, 5f, 6f), item.Transform.Position);
    }

    [Fact]
    public void SpawnFormsPlaceTheObject()
    {
        using var fixture = new PoolFixture();
        Pool pool = fixture.Start();
        SceneObject item = pool.SpawnObject(PoolItemType.MergeEffect)!;
        // A non-default pose is parked first, so each spawn form below shows whether it keeps or
        // replaces it. There is only one copy of this type, and it is returned after each step, so
        // the same object goes through them all.
        item.Transform.Position = new Vector3(1f, 2f, 3f);
        item.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0.2f);
        item.GetComponent<IPoolItem>()!.ReturnToPool();

        // Detached: the world pose stays.
        SceneObject detached = pool.SpawnObject(PoolItemType.MergeEffect)!;
        Assert.Null(detached.Transform.Parent);
        VectorNear(new Vector3(1f, 2f, 3f), detached.Transform.Position);
        detached.GetComponent<IPoolItem>()!.ReturnToPool();

        // Under a parent: at its origin with no local rotation, whatever the parked pose was.
        var parent = new SceneObject("parent");
        // The parent is both moved and turned, so a zero local pose gives a world pose different
        // from the origin and from the parked one.
        parent.Transform.Position = new Vector3(10f, 0f, 10f);
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        SceneObject child = pool.SpawnObject(PoolItemType.MergeEffect, parent.Transform)!;
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        VectorNear(new Vector3(10f, 0f, 10f), child.Transform.Position);
        child.GetComponent<IPoolItem>()!.ReturnToPool();

        // At a world position and rotation.
        Quaternion turn = Quaternion.CreateFromYawPitchRoll(0f, 0f, 1f);
        SceneObject placed = pool.SpawnObject(PoolItemType.MergeEffect, new Vector3(-2f, 0f, 7f), turn)!;
        Assert.Null(placed.Transform.Parent);
        VectorNear(new Vector3(-2f, 0f, 7f), placed.Transform.Position);
        // The dot product of two unit quaternions is 1 for the same rotation, so a value just
        // below 1 allows for rounding. The opposite sign would give -1 and fail, although it
        // describes the same turn.
        Assert.True(Quaternion.Dot(turn, placed.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void ATimedItemParksItselfAfterItsLifetimeOfScaledTime()
    {
        using var fixture = new PoolFixture();
        Pool pool = fixture.Start();
        // With a lifetime of 1 s and frames of 0.25 s, the item is still active after three frames
        // (0.75 s) and parks on the fourth (1 s).
        fixture.World.DeltaTime = 0.25f;
        SceneObject item = pool.SpawnObject(PoolItemType.EnemyReward)!;
        // The scale is changed so that the reset on parking can be seen; left at one, the later
        // check would pass without any reset.
        item.Transform.LocalScale = new Vector3(3f, 3f, 3f);

        fixture.World.RunFrames(3);
        Assert.True(item.ActiveSelf);
        fixture.World.RunFrame();
        Assert.False(item.ActiveSelf);
        Assert.Equal(1, pool.GetParkedCount(PoolItemType.EnemyReward));
        Assert.Equal(Vector3.One, item.Transform.LocalScale);

        // Each spawn starts a full lifetime; with the time scale at 0 the item stays.
        Assert.Same(item, pool.SpawnObject(PoolItemType.EnemyReward));
        Time.TimeScale = 0f;
        // Twenty frames would be 5 s of unscaled time, five times the lifetime. The item staying
        // active shows that its timer counts scaled time.
        fixture.World.RunFrames(20);
        Assert.True(item.ActiveSelf);
        Time.TimeScale = 1f;
        // Four frames are needed again, so the timer restarted with this spawn and the frames at
        // time scale 0 added nothing to it.
        fixture.World.RunFrames(4);
        Assert.False(item.ActiveSelf);
    }

    [Fact]
    public void AParticleItemStopsItsEffectsWhenParkedAndComesBackAtItsCreationScale()
    {
        using var fixture = new PoolFixture();
        Pool pool = fixture.Start();
        SceneObject item = pool.SpawnObject(PoolItemType.BossExplosion)!;
        Assert.Equal(new Vector3(2f, 2f, 2f), item.Transform.LocalScale);
        // Shrinking the item makes the restored scale visible. It returns to the 2 set by its
        // template builder, unlike the timed item, which is reset to one.
        item.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        FakeEffect effect = item.GetComponentInChildren<FakeEffect>()!;

        item.GetComponent<IPoolItem>()!.ReturnToPool();
        // Each call is recorded once and in order, so the effect is stopped before it is cleared.
        // The fixture's effect list also holds a null entry, which parking has to get past.
        Assert.Equal("stop clear", effect.Calls);

        SceneObject again = pool.SpawnObject(PoolItemType.BossExplosion)!;
        Assert.Same(item, again);
        Assert.Equal(new Vector3(2f, 2f, 2f), again.Transform.LocalScale);
    }

    public static TheoryData<string> EmptyTypes => new() { string.Empty, null! };

    /// <summary>
    /// Runs once with an empty string and once with null. GetItem and the three spawn forms must
    /// each return null for both, without throwing.
    /// </summary>
    [Theory]
    [MemberData(nameof(EmptyTypes))]
    public void AnEmptyItemTypeYieldsNothing(string type)
    {
        using var fixture = new PoolFixture();
        Pool pool = fixture.Start();
        var parent = new SceneObject("p");

        Assert.Null(pool.GetItem(type));
        Assert.Null(pool.SpawnObject(type));
        Assert.Null(pool.SpawnObject(type, parent.Transform));
        Assert.Null(pool.SpawnObject(type, Vector3.One, Quaternion.Identity));
    }

    [Fact]
    public void DataErrorsReachTheCallerAndParkNothing()
    {
        using var fixture = new PoolFixture();
        Pool pool = fixture.Start();

        // Three different data errors: FogLink has no configuration entry, LightningStart has an
        // entry whose template does not exist, and OctopusHit has a template that builds an object
        // without a pool item. A missing entry gives a different exception from the two template
        // errors.
        Assert.Throws<KeyNotFoundException>(() => pool.SpawnObject(PoolItemType.FogLink));
        Assert.Throws<ArgumentException>(() => pool.SpawnObject(PoolItemType.LightningStart));
        Assert.Throws<ArgumentException>(() => pool.SpawnObject(PoolItemType.OctopusHit));
        // A holder appears on the first parking, so its absence shows that the failed spawns left
        // nothing in the pool.
        Assert.Null(pool.GetHolder(PoolItemType.OctopusHit));
        Assert.Null(pool.GetHolder(PoolItemType.LightningStart));
    }

    [Fact]
    public void ATypeListedTwiceStopsTheSetUp()
    {
        // The extra entry repeats the type but names another path, so it is the repeated type that
        // is rejected. The fixture's constructor only collects entries; the exception comes out of
        // Start.
        using var fixture = new PoolFixture(extra: new PoolConfig.PoolItemInfo(PoolItemType.MergeEffect, "Fx/Other"));
        Assert.Throws<ArgumentException>(() => fixture.Start());
    }

    [Fact]
    public void TheConfigurationAndTemplatesLoadFromContentFiles()
    {
        // The configuration link has the form "Assets/Client/Resources/Templates/Fx/Spark.prefab",
        // while the content is stored as "Templates/Fx/Spark.prefab.json". The test passes only if
        // the pool maps the one to the other.
        var content = new MemoryResources()
            .Add("Configs/PoolConfig.json", BuildConfigJson())
            .Add("Templates/Fx/Spark.prefab.json", """
                { "format": 1, "root": { "name": "Spark", "transform": { "scale": [2, 2, 2] },
                  "components": [ { "type": "PoolItemTime", "_lifeTime": 0.5, "_resetScaleOnDespawn": true } ] } }
                """);
        // The template JSON names its component by a type string, so the component types are
        // registered before the pool loads any template.
        Pool.RegisterComponentTypes();
        using var world = new FoundationWorld(content);
        world.DeltaTime = 0.25f;
        Service.Create();
        // No configuration is passed in, so the pool has to load it from the content added above.
        var pool = new Pool();
        Service.Register(pool);

        Assert.Equal(5, pool.GetParkedCount(PoolItemType.EnemyExplosion));
        SceneObject spark = pool.SpawnObject(PoolItemType.EnemyExplosion)!;
        Assert.Equal("Spark(Clone)", spark.Name);
        // The lifetime of 0.5 s is two frames of 0.25 s. Parking then sets the scale to one, not
        // back to the template's 2.
        world.RunFrames(2);
        Assert.False(spark.ActiveSelf);
        Assert.Equal(Vector3.One, spark.Transform.LocalScale);
        Assert.Same(pool, Service.Pool);
    }

    /// <summary>Whether the spawner uses its cached position, whether the animated object is destroyed meanwhile, and
    /// where the item appears (the object entered the state at x 1 and moved to x 5 during the delay; offset +10 y).</summary>
    public static TheoryData<bool, bool, float> SpawnerCases => new()
    {
        { true, false, 1f },
        { false, false, 5f },
        { false, true, 1f },
    };

    [Theory]
    [MemberData(nameof(SpawnerCases))]
    public void AnAnimationStateSpawnsItsItemAfterTheDelayAtThePositionItChose(bool useCached, bool destroy, float x)
    {
        using var fixture = new PoolFixture();
        Pool pool = fixture.Start();
        fixture.World.DeltaTime = 0.25f;
        var animated = new SceneObject("enemy");
        animated.Transform.Position = new Vector3(1f, 0f, 0f);
        var spawner = new AnimatorPoolEffectSpawner
        {
            PoolItem = PoolItemType.MergeEffect,
            Offset = new Vector3(0f, 10f, 0f),
            Delay = 0.5f,
            UseCachedPosition = useCached,
        };

        spawner.OnStateEnter(animated);
        // The object moves after the state is entered but before the delay ends, so the x of the
        // spawned item tells which of the two positions was used.
        animated.Transform.Position = new Vector3(5f, 0f, 0f);
        // With the object gone there is no live position to read, so the spawner falls back to the
        // one taken on entry, x 1, even though the cached position was not asked for.
        if (destroy)
        {
            SceneObject.DestroyImmediate(animated);
        }

        // The delay of 0.5 s takes two frames of 0.25 s. MergeEffect is not preloaded, so its
        // build count stays at 0 until the spawn itself.
        fixture.World.RunFrame();
        Assert.Equal(0, fixture.Built(PoolItemType.MergeEffect));
        fixture.World.RunFrame();
        Assert.Equal(1, fixture.Built(PoolItemType.MergeEffect));
        var roots = new List<SceneObject>();
        Scenes.ActiveScene.GetRootObjects(roots);
        // The item is spawned without a parent and must be a scene root. Exactly one match is
        // required, so a second spawn from the same state would fail here.
        SceneObject spawned = Assert.Single(roots, r => r.GetComponent<IPoolItem>()?.PoolItemType == PoolItemType.MergeEffect);
        Assert.True(spawned.ActiveSelf);
        VectorNear(new Vector3(x, 10f, 0f), spawned.Transform.Position);
        Assert.Equal(0, pool.GetParkedCount(PoolItemType.MergeEffect));
    }

    private static string BuildConfigJson()
    {
        // With two dollar signs, single braces are plain JSON text and only double braces insert a
        // value. Each entry links to the same Spark template, which is enough because the types
        // are told apart by name.
        IEnumerable<string> entries = Preloaded.Select(p =>
            $$"""{ "_type": "{{p.Type}}", "_templateLink": "Assets/Client/Resources/Templates/Fx/Spark.prefab" }""");
        return "{ \"_poolItemInfos\": [ " + string.Join(", ", entries) + " ] }";
    }

    /// <summary>
    /// Positions pass through parent rotations and reparenting, so they are compared within a small
    /// distance, not exactly.
    /// </summary>
    private static void VectorNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A world with a pool configuration over code-built templates in memory: the six preloaded types and
    /// MergeEffect carry a plain item, EnemyReward a 1 s timed item that resets its scale, BossExplosion a particle
    /// item at scale 2 with one effect; LightningStart names a missing template, OctopusHit a template without an item.
    /// </summary>
    [Fact]
    public void EveryShippedPoolItemIsMadeFromItsTemplateAndParksAgain()
    {
        using TestRuntime test = TestRuntime.Create();
        // Collects logged errors during the run, so a spawn that logs a problem without throwing
        // still fails the test at the end.
        using var log = new ThreadLog();
        GameTypes.RegisterAll();
        PoolConfig config = Resources.Load<PoolConfig>(ConfigPath.Pool)!;
        Assert.NotEmpty(config.PoolItemInfos);
        Service.Create();
        try
        {
            var pool = new Pool(config);
            Service.Register(pool);
            foreach (PoolConfig.PoolItemInfo info in config.PoolItemInfos)
            {
                SceneObject item = pool.SpawnObject(info.Type)!;
                Assert.True(item.ActiveSelf, info.Type);
                item.GetComponent<IPoolItem>()!.ReturnToPool();
                // Preloaded types may have further copies parked, so the check is for more than
                // zero and not for exactly one.
                Assert.True(pool.GetParkedCount(info.Type) > 0, info.Type);
            }

            Assert.Empty(log.Errors);
        }
        finally
        {
            // Runs even when an assertion fails, so the registered pool does not stay behind for
            // the next test in the collection.
            Service.Reset();
        }
    }

    /// <summary>
    /// Construction and Start are separate steps, so a test can catch an exception thrown while the
    /// pool is set up and still dispose the world.
    /// </summary>
    private sealed class PoolFixture : IDisposable
    {
        /// <summary>
        /// Number of template builds per type, preloads included. Only the wrapper made in Add
        /// raises it; a type that was never built reads as 0 through Built.
        /// </summary>
        private readonly Dictionary<string, int> _built = new();
        private readonly PoolConfig _config;

        public PoolFixture(PoolConfig.PoolItemInfo? extra = null)
        {
            var content = new MemoryResources();
            var infos = new List<PoolConfig.PoolItemInfo>();
            // Gives a type its own template and configuration entry under one path. The given
            // builder is wrapped so that each build is counted, while taking a parked copy leaves
            // the count unchanged.
            void Add(string type, Func<Transform?, SceneObject> build)
            {
                string path = "Fx/" + type;
                content.AddObject(path, new Template(path, parent =>
                {
                    _built[type] = Built(type) + 1;
                    return build(parent);
                }));
                infos.Add(new PoolConfig.PoolItemInfo(type, path));
            }

            foreach ((string type, _) in Preloaded)
            {
                Add(type, Plain);
            }

            Add(PoolItemType.MergeEffect, Plain);
            Add(PoolItemType.EnemyReward, parent =>
            {
                var o = new SceneObject("Reward", null, parent);
                PoolItemTime item = o.AddComponent<PoolItemTime>();
                item.LifeTime = 1f;
                item.ResetScaleOnDespawn = true;
                return o;
            });
            Add(PoolItemType.BossExplosion, parent =>
            {
                var o = new SceneObject("Boom", null, parent);
                o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                FakeEffect effect = new SceneObject("Sparks", null, o.Transform).AddComponent<FakeEffect>();
                PoolItemParticleSystem item = o.AddComponent<PoolItemParticleSystem>();
                item.LifeTime = 5f;
                // The null entry stands next to a real effect so that parking is tested against a
                // list with a gap.
                item.ParticleSystems = new Component?[] { effect, null };
                return o;
            });
            Add(PoolItemType.OctopusHit, parent => new SceneObject("Bare", null, parent));
            // Added straight to the entries without going through Add, so no template exists under
            // this path.
            infos.Add(new PoolConfig.PoolItemInfo(PoolItemType.LightningStart, "Fx/Missing"));
            if (extra != null)
            {
                // Appended after the regular entries, so a repeated type meets the one already
                // listed.
                infos.Add(extra);
            }

            _config = new PoolConfig(infos.ToArray());
            World = new FoundationWorld(content);
        }

        public FoundationWorld World { get; }

        public int Built(string type) => _built.TryGetValue(type, out int n) ? n : 0;

        public Pool Start()
        {
            Service.Create();
            var pool = new Pool(_config);
            Service.Register(pool);
            return pool;
        }

        public void Dispose() => World.Dispose();

        private static SceneObject Plain(Transform? parent)
        {
            var o = new SceneObject("Highlight", null, parent);
            o.AddComponent<PoolItemDefault>();
            return o;
        }
    }

    /// <summary>
    /// Records the calls made on it as words in order. Trim removes the leading space of the first
    /// call, so stop followed by clear reads "stop clear".
    /// </summary>
    private sealed class FakeEffect : Behaviour, IStoppableEffect
    {
        public string Calls { get; private set; } = string.Empty;

        public void Stop() => Calls = (Calls + " stop").Trim();

        public void Clear() => Calls = (Calls + " clear").Trim();
    }
}
