/*
 * Exercises the entity world through its public calls: id reuse and generations, packed
 * references, filter membership, growth, and what is refused after Destroy. The tests work on
 * fresh worlds, whose ids count up from 0, so literal ids can be asserted. A freed id returns only
 * in a later tick, so a test that expects reuse has to call AdvanceTick or run an EcsSystems
 * first. Members turns a filter into an array for comparison, and Step turns a delegate into a run
 * system. DestroyedFixture collects its handles before it destroys the world, and the
 * CallsAfterDestroy table is then played against them.
 */
using System.Reflection;
using Halvorn.Engine.Ecs;

namespace Halvorn.Engine.Tests.Ecs;

public class EcsWorldTests
{
    [Fact]
    public void Generation_is_negated_on_delete_and_raised_by_one_on_reuse()
    {
        var world = new EcsWorld();
        int e = world.NewEntity();
        // The sign tells alive from deleted and the size counts the lives of the id: 1 while first
        // alive, -1 once deleted, 2 when handed out again.
        var gens = new List<int> { world.GetEntityGen(e) };

        for (int round = 0; round < 3; round++)
        {
            world.DelEntity(e);
            gens.Add(world.GetEntityGen(e));
            // Without this tick the id would still be held back, and NewEntity would return a
            // fresh one instead of e.
            world.AdvanceTick();
            Assert.Equal(e, world.NewEntity());
            gens.Add(world.GetEntityGen(e));
        }

        Assert.Equal(new[] { 1, -1, 2, -2, 3, -3, 4 }, gens);
    }

    [Fact]
    public void Freed_ids_come_back_first_in_first_out_and_never_in_the_tick_that_freed_them()
    {
        var world = new EcsWorld();
        for (int i = 0; i < 4; i++)
        {
            // Each of the ids 0 to 3 gets one component, so that removing it from entity 0 below
            // can free that id without a DelEntity call.
            world.GetPool<Health>().Add(world.NewEntity());
        }

        world.DelEntity(2);
        world.GetPool<Health>().Del(0); // last component: the entity goes too
        Assert.Equal(4, world.NewEntity()); // same tick: a fresh id, not 2 or 0
        world.AdvanceTick();
        world.DelEntity(1); // freed in the new tick: waits behind 2 and 0 and for the next tick

        // The queue holds 2, 0 from the last tick and 1 from this one. The first two come out in
        // the order they were freed, 1 is still held back, so the third call allocates 5.
        Assert.Equal(new[] { 2, 0, 5 }, new[] { world.NewEntity(), world.NewEntity(), world.NewEntity() });
        world.AdvanceTick();
        Assert.Equal(1, world.NewEntity());
        // Reuse does not count as allocation: ids 0 to 5 were ever made, which gives 6 however
        // often they came back.
        Assert.Equal(6, world.GetAllocatedEntitiesCount());
    }

    [Fact]
    public void A_system_never_meets_an_id_freed_in_the_same_run()
    {
        var world = new EcsWorld();
        var created = new List<int>();
        int victim = world.NewEntity();
        world.GetPool<Health>().Add(victim);
        // The first step deletes the one entity with Health and the second creates its successor,
        // so each run frees an id just before asking for one. Nothing here calls AdvanceTick, so
        // the reuse in the second run shows that Run itself moves the tick on.
        var systems = new EcsSystems(world)
            .Add(new Step(s => s.GetWorld().DelEntity(s.GetWorld().Filter<Health>().End().First())))
            .Add(new Step(s =>
            {
                int e = s.GetWorld().NewEntity();
                s.GetWorld().GetPool<Health>().Add(e);
                created.Add(e);
            }));
        systems.Init();

        systems.Run(); // frees the victim, creates 1
        systems.Run(); // frees 1, the victim's id (freed last run) is reused
        systems.Run(); // frees the victim's id again, reuses 1

        Assert.Equal(new[] { 1, victim, 1 }, created);
    }

    private static EcsWorld AliveFixture()
    {
        // 0 alive, 1 deleted; two ids allocated.
        var world = new EcsWorld();
        world.GetPool<Health>().Add(world.NewEntity());
        world.DelEntity(world.NewEntity());
        return world;
    }

    /// <summary>
    /// Id 1 is the case that the range alone cannot settle: it lies below the allocated count of 2,
    /// but its generation is negative.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, false)] // deleted
    [InlineData(2, false)] // equal to the allocated count
    [InlineData(int.MaxValue, false)]
    public void IsEntityAlive_checks_range_and_generation(int entity, bool alive)
    {
        Assert.Equal(alive, AliveFixture().IsEntityAlive(entity));
    }

    [Fact]
    public void A_packed_reference_unpacks_only_to_the_same_live_entity()
    {
        var world = new EcsWorld();
        int e = world.NewEntity();
        world.GetPool<Marker>().Add(e);
        // The reference is taken in generation 1. It must fail against -1 after the delete and
        // against 2 after the reuse, although the id is the same in all three states.
        EntityRef old = world.Pack(e);

        Assert.True(world.TryUnpack(old, out int unpacked));
        Assert.Equal(e, unpacked);

        world.DelEntity(e);
        Assert.False(world.TryUnpack(old, out unpacked));
        // A failed unpack overwrites the out value with -1, so the id from the earlier success
        // does not linger in it.
        Assert.Equal(-1, unpacked);

        world.AdvanceTick();
        Assert.Equal(e, world.NewEntity()); // same id, next generation
        world.GetPool<Marker>().Add(e);
        Assert.False(world.TryUnpack(old, out _));
        Assert.True(world.TryUnpack(world.Pack(e), out _));
        Assert.False(world.TryUnpack(EntityRef.None, out _));
        Assert.NotEqual(old, world.Pack(e));
    }

    [Fact]
    public void Removing_the_last_component_deletes_the_entity()
    {
        var world = new EcsWorld();
        int e = world.NewEntity();
        world.GetPool<Health>().Add(e);
        world.GetPool<Marker>().Add(e);

        // Health is still on the entity after this removal, so it stays alive; only the next Del
        // empties it and turns the generation to -1.
        world.GetPool<Marker>().Del(e);
        Assert.True(world.IsEntityAlive(e));
        world.GetPool<Health>().Del(e);

        Assert.False(world.IsEntityAlive(e));
        Assert.Equal(-1, world.GetEntityGen(e));
    }

    [Fact]
    public void DelEntity_takes_the_entity_out_of_every_filter_and_into_none()
    {
        var world = new EcsWorld();

        // Tag's pool comes first, so a component-by-component removal would let the entity match
        // "Position without Tag" for a moment on its way out.
        EcsPool<Tag> tags = world.GetPool<Tag>();
        EcsPool<Position> positions = world.GetPool<Position>();
        // The three filters exist before the entities do, so their members come from updates on
        // each add and delete, not from a scan when they are built.
        EcsFilter untagged = world.Filter<Position>().Exc<Tag>().End();
        EcsFilter tagged = world.Filter<Position>().Inc<Tag>().End();
        EcsFilter all = world.Filter<Position>().End();

        int plain = world.NewEntity();
        positions.Add(plain);
        int e = world.NewEntity();
        positions.Add(e);
        // Until this add, e has Position without Tag and belongs to untagged; the add moves it
        // over to tagged.
        tags.Add(e);

        // Only plain is in untagged, so the body runs once. It deletes the other entity while the
        // very filter that might wrongly take it in is being walked.
        foreach (int walked in untagged)
        {
            world.DelEntity(e);
        }

        Assert.Equal(new[] { plain }, Members(untagged));
        Assert.Empty(Members(tagged));
        Assert.Equal(new[] { plain }, Members(all));
        Assert.Equal(1, positions.Count);
        Assert.Equal(0, tags.Count);
        // Asking a deleted entity for its component count is allowed and gives 0.
        Assert.Equal(0, world.GetComponentsCount(e));
    }

    [Fact]
    public void GetComponentPools_lists_the_entity_pools_in_creation_order()
    {
        var world = new EcsWorld();
        EcsPool<Health> health = world.GetPool<Health>();
        EcsPool<Marker> markers = world.GetPool<Marker>();
        EcsPool<Position> positions = world.GetPool<Position>();
        int e = world.NewEntity();
        positions.Add(e);
        health.Add(e);
        // The list starts with a pool the entity is not in. It must be gone from the result, which
        // shows that the call replaces the content of the list instead of appending to it.
        var into = new List<IEcsPool> { markers };

        world.GetComponentPools(e, into);

        // Position was added to the entity first, but the Health pool was created first, and the
        // creation of the pools decides the order.
        Assert.Equal(new[] { typeof(Health), typeof(Position) }, into.Select(p => p.ComponentType));
        Assert.Same(health, world.GetPoolByType(typeof(Health)));
        // Looking a pool up by type does not create it: Shape was never requested with GetPool, so
        // the answer is null.
        Assert.Null(world.GetPoolByType(typeof(Shape)));
    }

    [Fact]
    public void Entities_and_pools_grow_past_their_start_capacities()
    {
        // Start sizes of 4 entities and 2 dense slots against 100 entities force the arrays to
        // grow several times while components are already stored in them.
        var world = new EcsWorld(new EcsWorld.Config { Entities = 4, Pools = 64, PoolDenseSize = 2, FilterDenseSize = 2 });
        EcsFilter filter = world.Filter<Position>().Exc<Tag>().End();
        var expected = new List<int>();
        for (int i = 0; i < 100; i++)
        {
            int e = world.NewEntity();
            // Add returns a reference into the pool, so the assignment writes the stored
            // component. Position alone already matches the filter; the Tag added next takes every
            // third entity out again.
            world.GetPool<Position>().Add(e).X = i;
            if (i % 3 == 0)
            {
                world.GetPool<Tag>().Add(e);
            }
            else
            {
                expected.Add(e);
            }
        }

        Assert.Equal(expected, Members(filter));
        // In a new world the ids equal i, so entity 99 must still hold 99 after the growth.
        Assert.Equal(99, world.GetPool<Position>().Get(99).X);
    }

    // Generic component types give the world far more pools than one mask word holds.
    private struct Wide<TA, TB>
    {
    }

    private struct K0;

    private struct K1;

    private struct K2;

    private struct K3;

    private struct K4;

    private struct K5;

    private struct K6;

    private struct K7;

    private struct K8;

    private struct K9;

    private struct K10;

    private struct K11;

    private struct K12;

    private struct K13;

    private struct K14;

    private struct K15;

    private struct K16;

    private struct K17;

    [Fact]
    public void Masks_widen_when_the_world_gets_more_pools_than_its_configuration_planned()
    {
        // With Health and the 324 types below the world ends up with 325 pools against 64 planned.
        // Entity early and filter healthy are made before that, so they also have to survive the
        // widening.
        var world = new EcsWorld(new EcsWorld.Config { Pools = 64 });
        EcsPool<Health> health = world.GetPool<Health>();
        int early = world.NewEntity();
        health.Add(early);
        EcsFilter healthy = world.Filter<Health>().End();

        Type[] keys =
        [
            typeof(K0), typeof(K1), typeof(K2), typeof(K3), typeof(K4), typeof(K5), typeof(K6), typeof(K7), typeof(K8),
            typeof(K9), typeof(K10), typeof(K11), typeof(K12), typeof(K13), typeof(K14), typeof(K15), typeof(K16),
            typeof(K17),
        ];
        // The lookup by name alone works while GetPool has one public overload; a second would
        // make GetMethod throw AmbiguousMatchException.
        MethodInfo getPool = typeof(EcsWorld).GetMethod(nameof(EcsWorld.GetPool))!;
        var pools = new List<IEcsPool>();
        foreach (Type a in keys)
        {
            foreach (Type b in keys)
            {
                // 18 keys in both positions give 18 * 18 = 324 distinct closed types. The final
                // pair is K17 with K17, so that is the type behind last.
                Type component = typeof(Wide<,>).MakeGenericType(a, b);
                pools.Add((IEcsPool)getPool.MakeGenericMethod(component).Invoke(world, null)!);
            }
        }

        Assert.Equal(324, pools.Count);
        IEcsPool last = pools[^1];
        int late = world.NewEntity();
        health.Add(late);
        last.AddRaw(late, Activator.CreateInstance(last.ComponentType)!);
        last.AddRaw(early, Activator.CreateInstance(last.ComponentType)!);

        EcsFilter both = world.Filter<Health>().Inc<Wide<K17, K17>>().End();
        EcsFilter withoutLast = world.Filter<Health>().Exc<Wide<K17, K17>>().End();

        // Entity late received the wide component first, yet the filter built afterwards lists
        // early first.
        Assert.Equal(new[] { early, late }, Members(both));
        Assert.Empty(Members(withoutLast));
        Assert.Equal(new[] { early, late }, Members(healthy));
        // Health keeps early alive here, so it only changes sides, from both to withoutLast.
        world.GetPool<Wide<K17, K17>>().Del(early);
        Assert.Equal(new[] { early }, Members(withoutLast));
        Assert.Equal(new[] { late }, Members(both));
    }

    private sealed class DestroyedFixture
    {
        /// <summary>
        /// The handles have to be taken while the world lives, since those calls throw after
        /// Destroy. World is set by its property initializer, which runs before this body.
        /// </summary>
        public DestroyedFixture()
        {
            Entity = World.NewEntity();
            Pool = World.GetPool<Health>();
            Pool.Add(Entity);
            Filter = World.Filter<Health>().End();
            Reference = World.Pack(Entity);
            World.Destroy();
        }

        public EcsWorld World { get; } = new();

        public int Entity { get; }

        public EcsPool<Health> Pool { get; }

        public EcsFilter Filter { get; }

        public EntityRef Reference { get; }
    }

    /// <summary>
    /// The theory passes only the key, and the test looks the delegate up here. A new entry is
    /// therefore picked up as a test case by its name alone.
    /// </summary>
    private static readonly Dictionary<string, Action<DestroyedFixture>> CallsAfterDestroy = new()
    {
        ["NewEntity"] = f => f.World.NewEntity(),
        ["DelEntity"] = f => f.World.DelEntity(f.Entity),
        ["GetEntityGen"] = f => f.World.GetEntityGen(f.Entity),
        ["GetAllocatedEntitiesCount"] = f => f.World.GetAllocatedEntitiesCount(),
        ["IsEntityAlive"] = f => f.World.IsEntityAlive(f.Entity),
        ["GetPool"] = f => f.World.GetPool<Health>(),
        ["GetPool of a new type"] = f => f.World.GetPool<Shape>(),
        ["Filter"] = f => f.World.Filter<Health>(),
        ["Pack"] = f => f.World.Pack(f.Entity),
        ["TryUnpack"] = f => f.World.TryUnpack(f.Reference, out _),
        ["GetComponentPools"] = f => f.World.GetComponentPools(f.Entity, new List<IEcsPool>()),
        ["AdvanceTick"] = f => f.World.AdvanceTick(),
        ["Destroy"] = f => f.World.Destroy(),
        ["pool Add"] = f => f.Pool.Add(f.Entity),
        ["pool Get"] = f => f.Pool.Get(f.Entity),
        ["pool Has"] = f => f.Pool.Has(f.Entity),
        ["pool Del"] = f => f.Pool.Del(f.Entity),
        ["pool Count"] = f => _ = f.Pool.Count,
        ["pool GetRaw"] = f => f.Pool.GetRaw(f.Entity),
        ["filter walk"] = f =>
        {
            foreach (int e in f.Filter)
            {
            }
        },
        ["filter Count"] = f => _ = f.Filter.Count,
        ["filter First"] = f => f.Filter.First(),
        ["systems Run"] = f =>
        {
            var systems = new EcsSystems(f.World);
            systems.Init();
            systems.Run();
        },
    };

    // A Release build's hot Get does not check the world (it reads whatever the emptied arrays hold).
    public static TheoryData<string> CallsAfterDestroyNames =>
        new(CallsAfterDestroy.Keys.Where(call => EcsChecks.HotGet || call != "pool Get"));

    [Theory]
    [MemberData(nameof(CallsAfterDestroyNames))]
    public void After_Destroy_IsAlive_is_false_and_every_other_call_throws(string call)
    {
        // Each case destroys a world of its own. IsAlive is the one question that may still be
        // asked; Assert.Throws accepts exactly ObjectDisposedException, not a type derived from
        // it.
        var fixture = new DestroyedFixture();

        Assert.False(fixture.World.IsAlive());
        Assert.Throws<ObjectDisposedException>(() => CallsAfterDestroy[call](fixture));
    }

    [Fact]
    public void A_walk_that_outlives_its_world_ends_quietly()
    {
        var world = new EcsWorld();
        world.GetPool<Health>().Add(world.NewEntity());
        world.GetPool<Health>().Add(world.NewEntity());
        var visited = new List<int>();

        foreach (int e in world.Filter<Health>().End())
        {
            visited.Add(e);
            // The world dies during the first step, but the walk still delivers entity 1. The
            // check is needed because a second Destroy would throw.
            if (world.IsAlive())
            {
                world.Destroy();
            }
        }

        Assert.Equal(new[] { 0, 1 }, visited);
        Assert.False(world.IsAlive());
    }

    /// <summary>
    /// Ids are copied in walk order, so comparisons with an array check the order as well as the
    /// membership.
    /// </summary>
    internal static int[] Members(EcsFilter filter)
    {
        var list = new List<int>();
        foreach (int e in filter)
        {
            list.Add(e);
        }

        return list.ToArray();
    }
}

/// <summary>A run system made of a delegate, for small fixtures.</summary>
internal sealed class Step(Action<EcsSystems> run) : IEcsRunSystem
{
    public void Run(EcsSystems systems) => run(systems);
}
