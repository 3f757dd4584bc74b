/*
 * Pins down how a component pool behaves: what adds, removals, reads and raw access leave behind,
 * which of them move the pool's version, and which calls throw. Each test builds its own world and
 * takes its pools from there. Where an entity must outlive the component under test it also
 * carries a Marker, because an entity needs some component to stay alive. Two theories draw their
 * cases from tables in the class.
 */
using Halvorn.Engine.Ecs;

namespace Halvorn.Engine.Tests.Ecs;

public class EcsPoolTests
{
    [Fact]
    public void Add_gives_a_zeroed_component_even_in_a_reused_slot()
    {
        var world = new EcsWorld();
        EcsPool<Position> positions = world.GetPool<Position>();
        int a = world.NewEntity();
        int b = world.NewEntity();
        world.GetPool<Marker>().Add(a);
        world.GetPool<Marker>().Add(b);
        // Values other than zero, so that anything left in the freed slot would show up in the
        // next component.
        positions.Add(a) = new Position { X = 5, Y = 6 };
        positions.Del(a);

        ref Position fresh = ref positions.Add(b);

        Assert.Equal(default, fresh);
        Assert.Equal(default, positions.Add(a));
    }

    /// <summary>
    /// The flag says whether the version has to change. Writing through a reference does not count,
    /// so an equal version rules out adds, removals and raw sets, but not changed values.
    /// </summary>
    public static TheoryData<string, bool> VersionCases => new()
    {
        { "add", true },
        { "remove", true },
        { "remove an absent one", false },
        { "delete the entity", true },
        { "delete another entity's last other component", false },
        { "raw set", true },
        { "raw add", true },
        { "get or add a present one", false },
        { "write through a reference", false },
    };

    [Theory]
    [MemberData(nameof(VersionCases))]
    public void The_version_grows_with_every_add_removal_and_raw_set_and_with_nothing_else(string change, bool grows)
    {
        var world = new EcsWorld();
        EcsPool<Health> health = world.GetPool<Health>();
        EcsPool<Marker> markers = world.GetPool<Marker>();
        int carrier = world.NewEntity();
        int other = world.NewEntity();
        int bare = world.NewEntity();
        health.Add(carrier).Value = 3;
        markers.Add(carrier);
        markers.Add(other);
        markers.Add(bare);
        int before = health.Version;

        // The labels repeat the names in VersionCases word for word; a name without a case here
        // would change nothing.
        switch (change)
        {
            case "add": health.Add(other); break;
            case "remove": health.Del(carrier); break;
            case "remove an absent one": health.Del(other); break;
            case "delete the entity": world.DelEntity(carrier); break;
            // The Marker was all that bare had. It never had Health, so that pool's version must
            // stay.
            case "delete another entity's last other component": markers.Del(bare); break;
            case "raw set": health.SetRaw(carrier, new Health { Value = 4 }); break;
            case "raw add": health.AddRaw(other, new Health { Value = 4 }); break;
            case "get or add a present one": health.GetOrAdd(carrier).Value = 5; break;
            case "write through a reference": health.Get(carrier).Value = 6; break;
        }

        Assert.Equal(grows, health.Version != before);
        Assert.True(health.Version >= before);
    }

    [Fact]
    public void Get_returns_the_stored_component_by_reference()
    {
        var world = new EcsWorld();
        EcsPool<Health> health = world.GetPool<Health>();
        int e = world.NewEntity();
        health.Add(e).Value = 10;

        health.Get(e).Value -= 3;
        // held stands for the stored component, so doubling it doubles what the pool has: 10 - 3 =
        // 7, then 7 * 2 = 14.
        ref Health held = ref health.Get(e);
        held.Value *= 2;

        Assert.Equal(14, health.Get(e).Value);
    }

    [Fact]
    public void Components_copy_by_value_while_their_arrays_stay_shared()
    {
        var world = new EcsWorld();
        EcsPool<Shape> shapes = world.GetPool<Shape>();
        int e = world.NewEntity();
        shapes.Add(e) = new Shape { Size = 1, Cells = [1, 2] };

        // Copies Size and the reference to Cells. The 9 stays in the copy, while the 7 goes into
        // the one array both share.
        Shape copy = shapes.Get(e);
        copy.Size = 9;
        copy.Cells[0] = 7;

        Assert.Equal(1, shapes.Get(e).Size);
        Assert.Equal(7, shapes.Get(e).Cells[0]);
    }

    [Fact]
    public void GetOrAdd_adds_a_zeroed_component_only_when_absent()
    {
        var world = new EcsWorld();
        EcsPool<Health> health = world.GetPool<Health>();
        int e = world.NewEntity();

        // Starts from zero: the first call adds and gives 4, the second finds the component and
        // gives 8.
        health.GetOrAdd(e).Value += 4;
        health.GetOrAdd(e).Value += 4;

        Assert.Equal(8, health.Get(e).Value);
        Assert.Equal(1, health.Count);
    }

    [Fact]
    public void Count_and_Has_follow_every_add_and_delete()
    {
        var world = new EcsWorld();
        EcsPool<Marker> markers = world.GetPool<Marker>();
        EcsPool<Health> health = world.GetPool<Health>();
        var entities = new int[6];
        for (int i = 0; i < entities.Length; i++)
        {
            entities[i] = world.NewEntity();
            health.Add(entities[i]);
            markers.Add(entities[i]);
        }

        markers.Del(entities[1]);
        markers.Del(entities[4]);
        // A repeat that must not be counted twice. Marker goes from 6 to 3 through entities 1, 4
        // and 5, while Health only loses entity 5.
        markers.Del(entities[4]);
        world.DelEntity(entities[5]);

        Assert.Equal(3, markers.Count);
        Assert.Equal(5, health.Count);
        // Only the first five are asked, because Has throws for the deleted sixth.
        Assert.Equal(
            new[] { true, false, true, true, false },
            entities.Take(5).Select(markers.Has).ToArray());
    }

    /// <summary>
    /// Each call gets the pool and e, and reaches the other two entities as e + 1 and e + 2. For
    /// Get the answer hangs on EcsChecks.HotGet: it must throw when that is set and must not when
    /// it is clear. For Has and Del an absent component is no error, but a dead entity is.
    /// </summary>
    private static readonly Dictionary<string, (Action<EcsPool<Health>, int> Call, bool Throws)> Misuse = new()
    {
        ["Add when present"] = ((p, e) => p.Add(e), true),
        ["Get when absent"] = ((p, e) => p.Get(e + 1), EcsChecks.HotGet),
        ["Del when absent"] = ((p, e) => p.Del(e + 1), false),
        ["Has when absent"] = ((p, e) => p.Has(e + 1), false),
        ["Add on a dead entity"] = ((p, e) => p.Add(e + 2), true),
        ["Get on a dead entity"] = ((p, e) => p.Get(e + 2), EcsChecks.HotGet),
        ["Has on a dead entity"] = ((p, e) => p.Has(e + 2), true),
        ["Del on a dead entity"] = ((p, e) => p.Del(e + 2), true),
        ["GetOrAdd on a dead entity"] = ((p, e) => p.GetOrAdd(e + 2), true),
        ["Add on id -1"] = ((p, _) => p.Add(-1), true),
        ["Has on an id never handed out"] = ((p, _) => p.Has(1000), true),
        ["SetRaw when absent"] = ((p, e) => p.SetRaw(e + 1, new Health()), true),
        ["SetRaw of another type"] = ((p, e) => p.SetRaw(e, new Marker()), true),
        ["AddRaw when present"] = ((p, e) => p.AddRaw(e, new Health()), true),
    };

    public static TheoryData<string> MisuseNames => new(Misuse.Keys);

    [Theory]
    [MemberData(nameof(MisuseNames))]
    public void Pool_operations_throw_only_for_programming_errors(string name)
    {
        // e has Health, e + 1 is alive without it, e + 2 has been deleted.
        var world = new EcsWorld();
        EcsPool<Health> pool = world.GetPool<Health>();
        int e = world.NewEntity();
        pool.Add(e).Value = 3;
        // The ids have to follow one another, so these two are created right after e and in this
        // order. The Marker keeps e + 1 alive.
        world.GetPool<Marker>().Add(world.NewEntity());
        world.DelEntity(world.NewEntity());
        (Action<EcsPool<Health>, int> call, bool throws) = Misuse[name];

        Exception? error = Record.Exception(() => call(pool, e));

        if (throws)
        {
            Assert.True(error is InvalidOperationException or ArgumentException, "got " + error);
        }
        else
        {
            Assert.Null(error);
        }

        // Whether refused or allowed, the call must leave the one component as it was.
        Assert.Equal(3, pool.Get(e).Value);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void Raw_access_round_trips_an_entity_like_a_save_codec()
    {
        var source = new EcsWorld();
        int e = source.NewEntity();
        source.GetPool<Position>().Add(e) = new Position { X = 3, Y = 4 };
        source.GetPool<Health>().Add(e).Value = 12;
        // Creates the pool without giving e a Marker, so the copy must not receive one either.
        source.GetPool<Marker>();

        var target = new EcsWorld();
        // Pools are looked up by type below, so the target needs them beforehand.
        target.GetPool<Position>();
        target.GetPool<Health>();
        target.GetPool<Marker>();
        int copy = target.NewEntity();

        var pools = new List<IEcsPool>();
        source.GetComponentPools(e, pools);
        foreach (IEcsPool pool in pools)
        {
            target.GetPoolByType(pool.ComponentType)!.AddRaw(copy, pool.GetRaw(e));
        }

        // SetRaw only replaces, so it has to come after the AddRaw that put the 12 there.
        target.GetPoolByType(typeof(Health))!.SetRaw(copy, new Health { Value = 13 });

        Assert.Equal(new Position { X = 3, Y = 4 }, target.GetPool<Position>().Get(copy));
        Assert.Equal(13, target.GetPool<Health>().Get(copy).Value);
        Assert.False(target.GetPool<Marker>().Has(copy));
    }

    [Fact]
    public void Each_world_has_its_own_pools()
    {
        var first = new EcsWorld();
        var second = new EcsWorld();
        int e = first.NewEntity();
        first.GetPool<Health>().Add(e).Value = 1;
        // Each is the first entity of its world, so storage shared between the worlds would mix up
        // the 1 and the 2.
        second.GetPool<Health>().Add(second.NewEntity()).Value = 2;

        Assert.Same(first.GetPool<Health>(), first.GetPool<Health>());
        Assert.NotSame(first.GetPool<Health>(), second.GetPool<Health>());
        Assert.Equal(1, first.GetPool<Health>().Get(e).Value);
        Assert.Equal(2, second.GetPool<Health>().Get(e).Value);
        Assert.Same(first, first.GetPool<Health>().GetWorld());
    }
}
