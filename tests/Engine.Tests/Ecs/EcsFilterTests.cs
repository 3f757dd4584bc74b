/*
 * Checks which entities a filter holds, in which order, and what happens when they change while it
 * is being walked. Adding or removing components drives membership: a change applies at once to an
 * idle filter, but waits until the outermost walk ends on one being walked. Walks come in two
 * forms, a foreach over entity ids and a Run that hands component references to a step struct; the
 * small structs here forward such calls to delegates so that tests can record and interfere. The
 * component types and Members come from EcsWorldTests. A randomised test at the end compares
 * everything with a plain list model.
 */
using System.Runtime.CompilerServices;
using Halvorn.Engine.Ecs;
using static Halvorn.Engine.Tests.Ecs.EcsWorldTests;

namespace Halvorn.Engine.Tests.Ecs;

public class EcsFilterTests
{
    [Fact]
    public void Members_come_in_the_order_they_entered()
    {
        var world = new EcsWorld();
        EcsPool<Marker> markers = world.GetPool<Marker>();
        EcsFilter filter = world.Filter<Marker>().End();
        for (int i = 0; i < 5; i++)
        {
            // The entities get ids 0 to 4 in order of creation. Health keeps them alive when their
            // marker is removed below.
            world.GetPool<Health>().Add(world.NewEntity());
        }

        foreach (int e in new[] { 3, 1, 4, 0 })
        {
            markers.Add(e);
        }

        Assert.Equal(new[] { 3, 1, 4, 0 }, Members(filter));
        Assert.Equal((3, 0, 4), (filter.First(), filter.Last(), filter.Count));

        markers.Del(1); // a hole, closed up in order
        Assert.Equal(new[] { 3, 4, 0 }, Members(filter));
        markers.Add(1); // back in: at the end
        markers.Del(3);
        markers.Add(2);
        // After the hole closes the order is 3, 4, 0. Adding 1 appends it, removing 3 drops the
        // head and adding 2 appends again, so First is now 4 and Last is 2.
        Assert.Equal(new[] { 4, 0, 1, 2 }, Members(filter));
        Assert.Equal((4, 2, 4), (filter.First(), filter.Last(), filter.Count));
    }

    [Fact]
    public void Leaving_through_an_excluded_component_and_coming_back_also_goes_to_the_end()
    {
        var world = new EcsWorld();
        EcsFilter filter = world.Filter<Health>().Exc<Tag>().End();
        for (int i = 0; i < 3; i++)
        {
            world.GetPool<Health>().Add(world.NewEntity());
        }

        // Adding an excluded component makes an entity leave just as removing a required one does.
        // Its old place is not kept for it, so removing the tag appends it.
        world.GetPool<Tag>().Add(0);
        Assert.Equal(new[] { 1, 2 }, Members(filter));
        world.GetPool<Tag>().Del(0);

        Assert.Equal(new[] { 1, 2, 0 }, Members(filter));
    }

    [Fact]
    public void An_empty_filter_reports_minus_one_for_first_and_last()
    {
        var world = new EcsWorld();
        EcsFilter filter = world.Filter<Marker>().End();
        int e = world.NewEntity();
        world.GetPool<Marker>().Add(e);
        world.GetPool<Marker>().Del(e);

        // Entity ids start at 0, so 0 could not mean that there is no member; -1 can. The filter
        // has had a member before, so this also covers one that has become empty again.
        Assert.Equal((0, -1, -1), (filter.Count, filter.First(), filter.Last()));
        Assert.Empty(Members(filter));
    }

    [Fact]
    public void A_filter_built_late_takes_the_matching_entities_in_id_order()
    {
        var world = new EcsWorld();
        for (int i = 0; i < 6; i++)
        {
            world.GetPool<Health>().Add(world.NewEntity());
        }

        foreach (int e in new[] { 5, 2, 4 })
        {
            world.GetPool<Marker>().Add(e);
        }

        world.GetPool<Tag>().Add(4);

        // The markers were added to 5, 2 and 4, but a filter built afterwards does not know that
        // order and takes ids ascending. Entity 4 matches both required types and drops out
        // through its tag.
        Assert.Equal(new[] { 2, 5 }, Members(world.Filter<Marker>().Inc<Health>().Exc<Tag>().End()));
    }

    [Fact]
    public void The_same_mask_gives_the_same_filter_whatever_the_order_it_was_written_in()
    {
        var world = new EcsWorld();

        EcsFilter ab = world.Filter<Health>().Inc<Position>().Exc<Tag>().Exc<Marker>().End();
        EcsFilter ba = world.Filter<Position>().Exc<Marker>().Inc<Health>().Exc<Tag>().End();
        EcsFilter fewer = world.Filter<Position>().Inc<Health>().Exc<Tag>().End();
        // Names the same four types as the first mask, with Tag required instead of excluded, so
        // identity must depend on the side a type stands on and not just on the set of types.
        EcsFilter flipped = world.Filter<Position>().Inc<Health>().Inc<Tag>().Exc<Marker>().End();

        Assert.Same(ab, ba);
        Assert.NotSame(ab, fewer);
        Assert.NotSame(ab, flipped);
        Assert.NotSame(fewer, flipped);
        Assert.Equal("Inc<Health, Position> Exc<Tag, Marker>", ab.Describe());
    }

    [Theory]
    [InlineData("included twice")]
    [InlineData("excluded twice")]
    [InlineData("included and excluded")]
    public void A_mask_that_names_a_type_twice_is_refused(string fault)
    {
        var world = new EcsWorld();

        // None of the branches calls End, so the refusal has to come from the Inc or Exc call that
        // repeats the type.
        Assert.Throws<InvalidOperationException>(() => fault switch
        {
            "included twice" => world.Filter<Health>().Inc<Health>(),
            "excluded twice" => world.Filter<Health>().Exc<Tag>().Exc<Tag>(),
            _ => world.Filter<Health>().Exc<Health>(),
        });

        // Masks are reused: the next one starts clean.
        Assert.Equal("Inc<Health>", world.Filter<Health>().End().Describe());
    }

    // Five entities 0..4 with Health and Position, in a filter over Position.
    private sealed class WalkFixture
    {
        public WalkFixture()
        {
            // The filter exists before the entities, so they enter one by one as they receive
            // Position. Health is given first and keeps each alive when a case removes its
            // Position.
            Filter = World.Filter<Position>().End();
            for (int i = 0; i < 5; i++)
            {
                int e = World.NewEntity();
                Health.Add(e);
                Positions.Add(e);
            }
        }

        public EcsWorld World { get; } = new();

        public EcsPool<Position> Positions => World.GetPool<Position>();

        public EcsPool<Health> Health => World.GetPool<Health>();

        public EcsFilter Filter { get; }

        /// <summary>
        /// Gives the new entity nothing but Position, so it enters the fixture's filter at once, or
        /// is queued to enter if a walk is open.
        /// </summary>
        public int Spawn()
        {
            int e = World.NewEntity();
            Positions.Add(e);
            return e;
        }
    }

    // StepVisited: what a step run by the filter visits where it differs, passing over members without the component.
    private sealed record WalkCase(Action<WalkFixture, int> OnVisit, int[] Visited, int[] After, int[]? StepVisited = null);

    /// <summary>
    /// Each case names an action run on every visit, the ids a foreach must visit, and the members
    /// left once the walk has closed. The fourth value is given where a step run by the filter
    /// visits fewer. Both walk tests read this table, so a new case is tried in both ways.
    /// </summary>
    private static readonly Dictionary<string, WalkCase> WalkCases = new()
    {
        ["remove a later entity's component"] = new(
            (f, e) =>
            {
                if (e == 1)
                {
                    f.Positions.Del(3);
                }
            },
            [0, 1, 2, 3, 4],
            [0, 1, 2, 4],
            [0, 1, 2, 4]),
        ["remove the current entity's component"] = new(
            (f, e) =>
            {
                // Entity 2 still carries its component when its turn comes, so a step visits it
                // too and no separate list is needed.
                if (e == 2)
                {
                    f.Positions.Del(2);
                }
            },
            [0, 1, 2, 3, 4],
            [0, 1, 3, 4]),
        ["delete earlier and later entities"] = new(
            (f, e) =>
            {
                if (e == 2)
                {
                    // Entity 0 has had its turn, so deleting it changes neither list of visits.
                    // Entity 4 is still to come: foreach yields its dead id, while a step passes
                    // over it.
                    f.World.DelEntity(0);
                    f.World.DelEntity(4);
                }
            },
            [0, 1, 2, 3, 4],
            [1, 2, 3],
            [0, 1, 2, 3]),
        ["create an entity"] = new(
            (f, e) =>
            {
                if (e == 1)
                {
                    f.Spawn();
                }
            },
            [0, 1, 2, 3, 4],
            [0, 1, 2, 3, 4, 5]),
        ["create from every visit"] = new(
            (f, e) =>
            {
                // Five visits create entities 5 to 9. The condition is never false as long as
                // newcomers stay out of the walk; should they get in, it stops them from creating
                // more without end.
                if (e < 5)
                {
                    f.Spawn();
                }
            },
            [0, 1, 2, 3, 4],
            [0, 1, 2, 3, 4, 5, 6, 7, 8, 9]),
        ["leave and come back"] = new(
            (f, e) =>
            {
                if (e == 3)
                {
                    // The net result for the component is nothing, yet leaving and entering are
                    // both replayed, and so entity 0 moves from the front to the end.
                    f.Positions.Del(0);
                    f.Positions.Add(0);
                }
            },
            [0, 1, 2, 3, 4],
            [1, 2, 3, 4, 0]),
        ["come in and leave again"] = new(
            (f, e) =>
            {
                if (e == 0)
                {
                    int spawned = f.Spawn();
                    // The marker keeps the spawned entity alive after its Position is taken away,
                    // so this case is about membership alone and not about deletion.
                    f.World.GetPool<Marker>().Add(spawned);
                    f.Positions.Del(spawned);
                }
            },
            [0, 1, 2, 3, 4],
            [0, 1, 2, 3, 4]),
        ["changes replay in the order they were made"] = new(
            (f, e) =>
            {
                if (e == 4)
                {
                    // Starting from 0, 1, 2, 3, 4: 1 leaves, 5 enters, 1 enters, 2 leaves, 5
                    // leaves and 6 enters, which gives 0, 3, 4, 1, 6. The last spawn gets id 6, so
                    // the id 5 just given up is not handed out again here.
                    f.Positions.Del(1);
                    int spawned = f.Spawn();
                    f.Positions.Add(1);
                    f.Positions.Del(2);
                    f.Positions.Del(spawned);
                    f.Spawn();
                }
            },
            [0, 1, 2, 3, 4],
            [0, 3, 4, 1, 6]),
    };

    /// <summary>
    /// Just the key travels through the theory data; the test looks the case up by it. The names
    /// therefore also serve as the names of the test cases.
    /// </summary>
    public static TheoryData<string> WalkCaseNames => new(WalkCases.Keys);

    [Theory]
    [MemberData(nameof(WalkCaseNames))]
    public void A_walk_visits_the_members_it_began_with_and_changes_apply_in_order_after_it(string name)
    {
        var fixture = new WalkFixture();
        WalkCase c = WalkCases[name];
        var visited = new List<int>();

        foreach (int e in fixture.Filter)
        {
            visited.Add(e);
            c.OnVisit(fixture, e);
        }

        Assert.Equal(c.Visited, visited);
        Assert.Equal(c.After, Members(fixture.Filter));
        Assert.Equal(c.After.Length, fixture.Filter.Count);
        // All entities with Position are members once the walk has closed, so the pool's count,
        // which changes at once, must agree with the filter's again.
        Assert.Equal(c.After.Length, fixture.Positions.Count);
    }

    [Theory]
    [MemberData(nameof(WalkCaseNames))]
    public void A_step_run_by_the_filter_follows_the_walk_and_passes_over_members_that_lost_the_component(string name)
    {
        var fixture = new WalkFixture();
        WalkCase c = WalkCases[name];
        var visited = new List<int>();
        var step = new VisitPositions((int e, ref Position p) =>
        {
            // AreSame compares addresses, not values, so a reference into a replaced array or a
            // neighbouring slot fails even when the contents match. The check must come before
            // OnVisit, which may remove the very component.
            Assert.True(Unsafe.AreSame(ref p, ref fixture.Positions.Get(e)), "not the live component of " + e);
            visited.Add(e);
            c.OnVisit(fixture, e);
        });

        fixture.Filter.Run(fixture.Positions, ref step);

        Assert.Equal(c.StepVisited ?? c.Visited, visited);
        Assert.Equal(c.After, Members(fixture.Filter));
        Assert.Equal(c.After.Length, fixture.Filter.Count);
    }

    [Fact]
    public void A_two_pool_step_visits_in_the_order_of_entering_and_writes_both_components()
    {
        var world = new EcsWorld();
        EcsPool<Position> positions = world.GetPool<Position>();
        EcsPool<Health> health = world.GetPool<Health>();
        EcsFilter filter = world.Filter<Position>().Inc<Health>().End();
        for (int i = 0; i < 5; i++)
        {
            // All five get Position here, but an entity enters when the last required component
            // arrives. The order of the Health additions below thus sets the order of the walk,
            // and entity 2 never enters.
            positions.Add(world.NewEntity()).X = i;
        }

        foreach (int e in new[] { 3, 0, 4, 1 })
        {
            health.Add(e).Value = 100;
        }

        var visited = new List<int>();
        var step = new VisitBoth((int e, ref Position p, ref Health h) =>
        {
            visited.Add(e);
            h.Value += p.X;
            p.Y = h.Value;
            if (e == 3)
            {
                health.Del(4); // a later member loses the second component: passed over
            }
        });

        filter.Run(positions, health, ref step);

        Assert.Equal(new[] { 3, 0, 1 }, visited);
        // Each value is 100 plus the entity's X: 103, 100 and 101. The same numbers in Y show that
        // both references reached the stored components and not copies.
        Assert.Equal(new[] { 103, 100, 101 }, new[] { 3, 0, 1 }.Select(e => health.Get(e).Value));
        Assert.Equal(new[] { 103, 100, 101 }, new[] { 3, 0, 1 }.Select(e => positions.Get(e).Y));
        Assert.Equal(new[] { 3, 0, 1 }, Members(filter));
    }

    [Fact]
    public void A_step_that_grows_the_walked_pools_keeps_writing_to_their_storage()
    {
        // Small capacities: the adds below replace both the sparse and the dense arrays of the pools mid-walk.
        var world = new EcsWorld(new EcsWorld.Config { Entities = 4, PoolDenseSize = 2, FilterDenseSize = 2 });
        EcsPool<Position> positions = world.GetPool<Position>();
        EcsPool<Health> health = world.GetPool<Health>();
        EcsFilter filter = world.Filter<Position>().Inc<Health>().End();
        for (int i = 0; i < 4; i++)
        {
            int e = world.NewEntity();
            positions.Add(e);
            health.Add(e);
        }

        var step = new VisitBoth((int e, ref Position p, ref Health h) =>
        {
            // The writes come before the additions, as these may replace the arrays and leave p
            // and h pointing into the old ones. What is tested is that the walk fetches fresh
            // references for the next member.
            p.X = e + 1;
            h.Value = e + 1;
            for (int k = 0; k < 8; k++)
            {
                int spawned = world.NewEntity();
                positions.Add(spawned).X = -1;
                health.Add(spawned).Value = -1;
            }
        });
        var grow = new VisitPositions((int e, ref Position p) =>
        {
            Assert.True(Unsafe.AreSame(ref p, ref positions.Get(e)), "a stale reference for entity " + e);
            p.Y = 7;
            // These entities get no Health, so they enlarge the pool without joining the filter,
            // and its count is unaffected.
            positions.Add(world.NewEntity());
        });

        filter.Run(positions, health, ref step);
        filter.Run(positions, ref grow);

        Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(0, 4).Select(e => positions.Get(e).X));
        Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(0, 4).Select(e => health.Get(e).Value));
        Assert.All(Members(filter), e => Assert.Equal(7, positions.Get(e).Y));
        // Four members each add eight, so 4 + 32 = 36. The spawned ones are not visited by the
        // first walk, and all 36 are visited by the second, which sets Y to 7.
        Assert.Equal(36, filter.Count);
    }

    [Fact]
    public void Step_walks_find_each_member_s_live_component_as_slots_are_freed_handed_on_and_taken_by_a_packed_filter()
    {
        var world = new EcsWorld();
        EcsPool<Position> positions = world.GetPool<Position>();
        EcsFilter filter = world.Filter<Position>().End();
        for (int i = 0; i < 6; i++)
        {
            int e = world.NewEntity();
            world.GetPool<Health>().Add(e); // keeps the entity when its position goes
            positions.Add(e).X = i;
        }

        var visited = new List<int>();
        // The step reads this variable at each visit, so assigning another action changes what
        // later walks do without building a new step.
        Action<int> onVisit = _ => { };
        var step = new VisitPositions((int e, ref Position p) =>
        {
            Assert.True(Unsafe.AreSame(ref p, ref positions.Get(e)), "not the live component of " + e);
            visited.Add(e);
            p.Y++;
            onVisit(e);
        });
        // Clears and returns the same list each time, so a result must be checked before the next
        // call.
        List<int> Walk()
        {
            visited.Clear();
            filter.Run(positions, ref step);
            return visited;
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Walk());

        // Between walks: holes closed in order, a member back at the end and a newcomer in the freed slots.
        positions.Del(1);
        positions.Del(3);
        positions.Add(1);
        int newcomer = world.NewEntity();
        positions.Add(newcomer);
        // Removing 1 and 3 leaves 0, 2, 4, 5; then 1 returns and the newcomer follows. Both go to
        // the end whichever freed slots they were given.
        Assert.Equal(new[] { 0, 2, 4, 5, 1, newcomer }, Walk());

        // During a walk: a later member's slot freed and handed to a new entity, which the walk must not write.
        int late = -1;
        onVisit = e =>
        {
            if (e == 0)
            {
                positions.Del(2);
                late = world.NewEntity();
                positions.Add(late);
            }
        };
        Assert.Equal(new[] { 0, 4, 5, 1, newcomer }, Walk());
        // The newcomer received its component during the walk; a Y of 0 proves that the walk did
        // not reach it through the slot of the member that had lost it.
        Assert.Equal(0, positions.Get(late).Y);

        // A packed filter takes the pool over and moves its slots; the plain filter keeps its own order.
        onVisit = _ => { };
        EcsFilter packed = world.Filter<Position>().EndPacked();
        Assert.Equal(new[] { 0, 4, 5, 1, newcomer, late }, Walk());
        // Y counts visits since the component was added. Entities 0, 4 and 5 took part in all four
        // walks; 1 lost its component after the first and began again at zero, so it has 3.
        Assert.Equal(new[] { 4, 4, 4, 3 }, new[] { 0, 4, 5, 1 }.Select(e => positions.Get(e).Y));
        Assert.True(packed.IsPacked);
    }

    // How the members' positions lie in their pool: in the order they entered, every second slot, in slots handed back
    // in reverse (the pool reuses freed slots last freed first), or scattered by members that left and came back. The
    // changes that leave the walked pools as they are also run by steps that say so (walked without the check after
    // each run), directly and inside another walk with a change queued (where the members are looked up). Each walk
    // is also run by a step that is not handed its entity (it reads it from the position it is given).
    public static TheoryData<string, int?, string> SlotLayoutsAndChanges()
    {
        // Each row holds a layout, the slot distance the filter should report between successive
        // members, and a change to make during the walk. A distance of null means that the slots
        // follow no regular step. Four layouts with five changes make twenty rows.
        var data = new TheoryData<string, int?, string>();
        foreach ((string layout, int? step) in new (string, int?)[]
                 { ("in order", 1), ("every second slot", 2), ("handed back in reverse", -1), ("scattered", null) })
        {
            foreach (string change in new[]
                     { "none", "a later member loses it", "its slot goes to a newcomer", "the pool grows", "another pool grows" })
            {
                data.Add(layout, step, change);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SlotLayoutsAndChanges))]
    public void Step_walks_over_each_slot_layout_keep_the_order_and_reach_only_live_components(
        string layout, int? slotStep, string change)
    {
        // Decides whether the steps that promise to leave the walked pools alone may run. For the
        // other changes they are filtered out below, because the promise would be broken and the
        // walk would fail.
        bool keepsPools = change is "none" or "another pool grows";
        foreach ((bool twoPools, bool keeping, bool queued) in new[]
                 {
                     (false, false, false), (true, false, false), (false, true, false), (true, true, false),
                     (false, true, true), (true, true, true), (true, false, true),
                 }.Where(walk => keepsPools || !walk.Item2))
        foreach (bool idFree in new[] { false, true })
        {
            var world = new EcsWorld();
            EcsPool<Position> positions = world.GetPool<Position>();
            EcsPool<Health> health = world.GetPool<Health>();
            EcsFilter filter = world.Filter<Position>().Inc<Health>().End();
            var members = new List<int>();
            var fillers = new List<int>();
            // Health goes in first, so the Position added after it is what makes the entity enter.
            // X holds the id plus one, from which the steps without an entity argument work out
            // whom they visit.
            void Join(int count)
            {
                for (int i = 0; i < count; i++)
                {
                    if (layout == "every second slot")
                    {
                        // A Position without Health takes up a slot but joins no filter here,
                        // which puts the members two slots apart.
                        positions.Add(world.NewEntity());
                    }

                    int e = world.NewEntity();
                    health.Add(e);
                    positions.Add(e).X = e + 1;
                    members.Add(e);
                }
            }

            // Takes up slots that are later freed; the marker keeps the entities alive then.
            // Indexing by i works because the list is empty when this is called, and each layout
            // calls it once at most.
            void Fill(int count)
            {
                for (int i = 0; i < count; i++)
                {
                    fillers.Add(world.NewEntity());
                    world.GetPool<Marker>().Add(fillers[i]);
                    positions.Add(fillers[i]);
                }
            }

            if (layout == "handed back in reverse")
            {
                // Nine slots are filled and freed in ascending order. Since the last freed is
                // reused first, the nine members of both Join calls get descending slots, hence a
                // distance of -1.
                Fill(9);
                fillers.ForEach(positions.Del);
            }
            else if (layout == "scattered")
            {
                Fill(3);
            }

            // The first walk notes the slots of five members; the rest join after it, as the game's entities do (the
            // scattered ones into the slots freed meanwhile, then past the first five).
            Join(5);
            var unchanged = new VisitBoth((int e, ref Position p, ref Health h) => { });
            // The layout is set up in two parts, so the filter has to extend the slots it has
            // noted, and not just note them once. The empty step leaves the components as they
            // are.
            filter.Run(positions, health, ref unchanged);
            if (layout == "scattered")
            {
                fillers.ForEach(positions.Del);
            }

            Join(4);

            Assert.Equal(members, Members(filter));
            Assert.Equal(slotStep, filter.KeptSlotStep(positions));
            // Health is added to the members alone and in order, so its slots are consecutive in
            // all four layouts. A two-pool walk can thus meet different distances in its two
            // pools.
            Assert.Equal(1, filter.KeptSlotStep(health));
            var expected = members.ToList();
            int newcomer = -1;
            var visited = new List<int>();
            void Visit(int e, ref Position p)
            {
                Assert.True(Unsafe.AreSame(ref p, ref positions.Get(e)), "not the live component of " + e);
                visited.Add(e);
                p.Y++;
                // The change is made on the second visit, with members already passed and several
                // still to come. The counting above it is finished first, as the reference may be
                // stale afterwards.
                if (e != members[1])
                {
                    return;
                }

                switch (change)
                {
                    case "a later member loses it":
                        positions.Del(members[2]);
                        expected.Remove(members[2]);
                        break;
                    case "its slot goes to a newcomer":
                        // Member 6 is one of those added by the second Join. The newcomer takes
                        // the slot freed last, so a walk trusting its noted slots would find a
                        // live component there that belongs to someone else.
                        positions.Del(members[6]);
                        expected.Remove(members[6]);
                        newcomer = world.NewEntity();
                        positions.Add(newcomer);
                        break;
                    case "the pool grows":
                        for (int k = 0; k < 200; k++) // past the pool's first 128 slots: its storage is replaced
                        {
                            positions.Add(world.NewEntity());
                        }

                        break;
                    case "another pool grows":
                        // Growing an unrelated pool also adds many entities to the world, but the
                        // slots and storage of the two walked pools must stay as they are.
                        for (int k = 0; k < 600; k++)
                        {
                            world.GetPool<Marker>().Add(world.NewEntity());
                        }

                        break;
                }
            }

            // Checks and counts Health before passing on to Visit, because Visit may make the
            // change and so invalidate this reference.
            void VisitBothOf(int e, ref Position p, ref Health h)
            {
                Assert.True(Unsafe.AreSame(ref h, ref health.Get(e)), "not the live health of " + e);
                h.Value++;
                Visit(e, ref p);
            }

            void Walk()
            {
                if (idFree)
                {
                    WalkComponents(filter, positions, health, twoPools, keeping, Visit, VisitBothOf);
                }
                else if (twoPools && keeping)
                {
                    var both = new KeepingBoth(VisitBothOf);
                    filter.Run(positions, health, ref both);
                }
                else if (twoPools)
                {
                    var both = new VisitBoth(VisitBothOf);
                    filter.Run(positions, health, ref both);
                }
                else if (keeping)
                {
                    var step = new KeepingPositions(Visit);
                    filter.Run(positions, ref step);
                }
                else
                {
                    var step = new VisitPositions(Visit);
                    filter.Run(positions, ref step);
                }
            }

            if (queued)
            {
                foreach (int e in filter)
                {
                    // The entity created here is queued to enter, since the outer walk is open.
                    // The inner walk must neither visit it nor lose track of the members, so the
                    // expected list stays the same.
                    if (e == members[0])
                    {
                        int joining = world.NewEntity();
                        health.Add(joining);
                        positions.Add(joining);
                        Walk();
                    }
                }
            }
            else
            {
                Walk();
            }

            Assert.Equal(expected, visited);
            // Exactly 1 means visited once: 0 would be a miss and 2 a repeat. Health is counted
            // just in the walks that take both pools, so the one-pool walks must leave it at 0.
            Assert.All(expected, e => Assert.Equal(1, positions.Get(e).Y));
            Assert.All(expected, e => Assert.Equal(twoPools ? 1 : 0, health.Get(e).Value));
            if (newcomer >= 0)
            {
                Assert.Equal(0, positions.Get(newcomer).Y);
            }
        }
    }

    [Fact]
    public void A_step_that_is_not_handed_its_entity_leaves_its_state_to_the_caller_also_when_a_run_throws()
    {
        var fixture = new WalkFixture();
        // Despite its name this variable is a filter, over both components; the pool is
        // fixture.Health.
        var health = fixture.World.Filter<Position>().Inc<Health>().End();
        var count = new CountComponents { ThrowAt = -1 };
        var both = new CountComponents { ThrowAt = 3 };

        fixture.Filter.Run(fixture.Positions, ref count);
        Assert.Throws<InvalidOperationException>(() => health.Run(fixture.Positions, fixture.Health, ref both));

        // The counts are read from the caller's variables, so Run must work on the struct passed
        // by reference, not on a copy. For the failing step the count includes the run that threw.
        Assert.Equal(5, count.Runs);
        Assert.Equal(3, both.Runs);
        fixture.Positions.Del(0);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Members(health)); // unlocked: applies at once
    }

    /// <summary>
    /// Implements the one-component and two-component steps with one counter, so the same type
    /// serves both Run overloads.
    /// </summary>
    private struct CountComponents : IEcsComponentStep<Position>, IEcsComponentStep<Position, Health>
    {
        public int Runs;
        public int ThrowAt;

        public void Run(ref Position component) => Count();

        public void Run(ref Position first, ref Health second) => Count();

        private void Count()
        {
            // Counts before comparing: a ThrowAt of 3 throws in the third run with Runs at 3, and
            // -1 is never reached.
            if (++Runs == ThrowAt)
            {
                throw new InvalidOperationException("rule failed");
            }
        }
    }

    // A regular walk runs four members to a turn of its loop and the last one to four in a loop of its own: a change
    // made by the run of any member is seen before the next member's slot is handed out, with either kind of step.
    [Theory]
    [InlineData("the next member loses it")]
    [InlineData("the next member's slot goes to a newcomer")]
    [InlineData("the pool grows")]
    [InlineData("the next member loses its second component")]
    public void A_change_made_by_the_run_of_any_member_of_a_regular_walk_is_seen_before_the_next_member(string change)
    {
        const int count = 10; // two turns of four, then two
        foreach (int stride in new[] { 1, 2 })
        foreach (bool twoPools in new[] { false, true })
        foreach (bool idFree in new[] { false, true })
        {
            // Each member in turn makes the change, so it falls on every place within a turn of
            // the loop, on the border between turns and in the remainder. A new world is built
            // each time, as the change spoils the layout.
            for (int at = 0; at < count; at++)
            {
                var world = new EcsWorld();
                EcsPool<Position> positions = world.GetPool<Position>();
                EcsPool<Health> health = world.GetPool<Health>();
                EcsFilter filter = world.Filter<Position>().Inc<Health>().End();
                var members = new List<int>();
                for (int i = 0; i < count; i++)
                {
                    if (stride == 2)
                    {
                        positions.Add(world.NewEntity());
                    }

                    int e = world.NewEntity();
                    health.Add(e);
                    positions.Add(e).X = e + 1;
                    members.Add(e);
                }

                var unchanged = new VisitBoth((int e, ref Position p, ref Health h) => { });
                filter.Run(positions, health, ref unchanged);
                // Makes sure that the filter really sees a regular layout; otherwise the walks
                // below could take another path and pass without testing this one.
                Assert.Equal(stride, filter.KeptSlotStep(positions));

                var expected = members.ToList();
                var visited = new List<int>();
                int newcomer = -1;
                // The last member has no successor, so next is -1 and the guarded cases do nothing
                // there. Growth of the pool has no such guard and is tried at the last member too.
                int next = at + 1 < count ? members[at + 1] : -1;
                void Visit(int e, ref Position p)
                {
                    Assert.True(Unsafe.AreSame(ref p, ref positions.Get(e)), "not the live component of " + e);
                    visited.Add(e);
                    p.Y++;
                    if (e != members[at])
                    {
                        return;
                    }

                    switch (change)
                    {
                        case "the next member loses it" when next >= 0:
                            positions.Del(next);
                            expected.Remove(next);
                            break;
                        case "the next member's slot goes to a newcomer" when next >= 0:
                            positions.Del(next);
                            expected.Remove(next);
                            newcomer = world.NewEntity();
                            positions.Add(newcomer);
                            break;
                        case "the pool grows":
                            for (int k = 0; k < 200; k++)
                            {
                                positions.Add(world.NewEntity());
                            }

                            break;
                        case "the next member loses its second component" when next >= 0:
                            health.Del(next);
                            // A one-pool step asks for Position alone, so it still visits a member
                            // that has lost its Health; the member's leaving waits for the end of
                            // the walk. A two-pool step has nothing to hand over and passes it by.
                            if (twoPools)
                            {
                                expected.Remove(next);
                            }

                            break;
                    }
                }

                void VisitBothOf(int e, ref Position p, ref Health h)
                {
                    Assert.True(Unsafe.AreSame(ref h, ref health.Get(e)), "not the live health of " + e);
                    Visit(e, ref p);
                }

                if (idFree)
                {
                    WalkComponents(filter, positions, health, twoPools, keeping: false, Visit, VisitBothOf);
                }
                else if (twoPools)
                {
                    var step = new VisitBoth(VisitBothOf);
                    filter.Run(positions, health, ref step);
                }
                else
                {
                    var step = new VisitPositions(Visit);
                    filter.Run(positions, ref step);
                }

                // Each change is tried in eighty combinations within a single test case, so the
                // failure message has to say which of them went wrong.
                string walk = (twoPools ? "two pools" : "one pool") + (idFree ? " without ids" : "") + ", stride " + stride
                    + ", change at member " + at;
                Assert.True(expected.SequenceEqual(visited), walk + ": visited " + string.Join(", ", visited));
                Assert.All(expected, e => Assert.Equal(1, positions.Get(e).Y));
                if (newcomer >= 0)
                {
                    Assert.Equal(0, positions.Get(newcomer).Y);
                }
            }
        }
    }

    // Walks by steps that are not handed their entity: each finds it in the position it is given (X = entity + 1), so a
    // wrong slot (a newcomer's, X = 0) or a stale one shows as a visit of the wrong entity or a reference that is not
    // the entity's live component.
    private static void WalkComponents(
        EcsFilter filter, EcsPool<Position> positions, EcsPool<Health> health, bool twoPools, bool keeping,
        PositionVisit visit, BothVisit visitBoth)
    {
        // The promise to keep the pools is a static property of the step's type, not a value in
        // it. Choosing it at run time therefore takes a separate struct for each combination.
        if (twoPools && keeping)
        {
            var step = new KeepingBothComponents(visitBoth);
            filter.Run(positions, health, ref step);
        }
        else if (twoPools)
        {
            var step = new VisitBothComponents(visitBoth);
            filter.Run(positions, health, ref step);
        }
        else if (keeping)
        {
            var step = new KeepingPositionComponents(visit);
            filter.Run(positions, ref step);
        }
        else
        {
            var step = new VisitPositionComponents(visit);
            filter.Run(positions, ref step);
        }
    }

    [Fact]
    public void A_step_refuses_a_pool_the_filter_does_not_include_and_a_throwing_step_unlocks_the_filter()
    {
        var fixture = new WalkFixture();
        var other = new EcsWorld();
        var step = new VisitPositions((int e, ref Position p) => throw new InvalidOperationException("rule failed"));
        var both = new VisitBoth((int e, ref Position p, ref Health h) => { });

        // A pool of the right component type from another world is still the wrong pool. The next
        // check passes the right world but a component that the filter does not require.
        Assert.Throws<InvalidOperationException>(() => fixture.Filter.Run(other.GetPool<Position>(), ref step));
        Assert.Throws<InvalidOperationException>(() => fixture.Filter.Run(fixture.Positions, fixture.Health, ref both));
        // The refusals above throw the same exception type, so the message is compared to show
        // that this one came out of the step unchanged.
        Assert.Equal("rule failed", Assert.Throws<InvalidOperationException>(
            () => fixture.Filter.Run(fixture.Positions, ref step)).Message);

        fixture.Positions.Del(0);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Members(fixture.Filter)); // unlocked: applies at once
    }

    [Fact]
    public void A_step_that_destroys_the_world_ends_the_walk()
    {
        var fixture = new WalkFixture();
        var visited = new List<int>();
        var step = new VisitPositions((int e, ref Position p) =>
        {
            visited.Add(e);
            if (e == 1)
            {
                for (int k = 0; k < 300; k++)
                {
                    // Growing first means that the pool's storage has been replaced when the world
                    // goes, so the walk has to cope with both on returning from one run.
                    fixture.Spawn(); // grow the pool, then go
                }

                fixture.World.Destroy();
            }
        });

        fixture.Filter.Run(fixture.Positions, ref step);

        // The walk stops after the run that destroyed the world and throws nothing itself. Just a
        // new walk on the dead filter is refused.
        Assert.Equal(new[] { 0, 1 }, visited);
        Assert.Throws<ObjectDisposedException>(() => fixture.Filter.Run(fixture.Positions, ref step));
    }

    [Theory]
    [InlineData("adds to the walked pool", false)]
    [InlineData("adds to the walked pool", true)]
    [InlineData("removes a later member's component", false)]
    [InlineData("removes a later member's component", true)]
    [InlineData("deletes a member", false)]
    [InlineData("deletes a member", true)]
    public void A_step_that_says_it_keeps_the_walked_pools_and_changes_one_fails_its_walk(string change, bool twoPools)
    {
        // Both kinds of step are tried by a loop inside each case, each in a world of its own.
        foreach (bool idFree in new[] { false, true })
        {
            KeepingStepFails(change, twoPools, idFree);
        }
    }

    private static void KeepingStepFails(string change, bool twoPools, bool idFree)
    {
        var world = new EcsWorld();
        EcsPool<Position> positions = world.GetPool<Position>();
        EcsPool<Health> health = world.GetPool<Health>();
        EcsFilter filter = world.Filter<Position>().Inc<Health>().End();
        for (int i = 0; i < 5; i++)
        {
            int e = world.NewEntity();
            positions.Add(e).X = e + 1;
            health.Add(e);
        }

        // A step that really keeps its promise goes first and must pass. It also lets the filter
        // note the slots, so the failing walk starts from a filter that has been walked before.
        var warm = new KeepingBoth((int e, ref Position p, ref Health h) => { });
        filter.Run(positions, health, ref warm);
        void Change(int e)
        {
            // The second member makes the change, and entity 3, which it removes or deletes, is
            // still to come.
            if (e != 1)
            {
                return;
            }

            switch (change)
            {
                case "adds to the walked pool":
                    // Two hundred additions are enough to replace the storage of the pool. With
                    // two pools they go to Health, with one to Position, so either pool's growth
                    // must be noticed.
                    for (int k = 0; k < 200; k++)
                    {
                        int spawned = world.NewEntity();
                        (twoPools ? (Action<int>)(s => health.Add(s)) : s => positions.Add(s))(spawned);
                    }

                    break;
                case "removes a later member's component":
                    (twoPools ? (Action<int>)health.Del : positions.Del)(3);
                    break;
                default:
                    // Deleting the entity takes its components out of the walked pools without any
                    // call on the pools themselves.
                    world.DelEntity(3);
                    break;
            }
        }

        InvalidOperationException error;
        if (idFree)
        {
            error = Assert.Throws<InvalidOperationException>(() => WalkComponents(
                filter, positions, health, twoPools, keeping: true, (int e, ref Position p) => Change(e),
                (int e, ref Position p, ref Health h) => Change(e)));
            // The message opens with the type name of the step, which tells the reader of a log
            // which step made the false claim.
            Assert.StartsWith(twoPools ? nameof(KeepingBothComponents) : nameof(KeepingPositionComponents), error.Message);
        }
        else if (twoPools)
        {
            var both = new KeepingBoth((int e, ref Position p, ref Health h) => Change(e));
            error = Assert.Throws<InvalidOperationException>(() => filter.Run(positions, health, ref both));
        }
        else
        {
            var step = new KeepingPositions((int e, ref Position p) => Change(e));
            error = Assert.Throws<InvalidOperationException>(() => filter.Run(positions, ref step));
        }

        Assert.Contains("says it keeps the walked pools", error.Message);
        // The failed walk must also have released the filter, or this removal would stay queued
        // and entity 0 would still be listed.
        positions.Del(0);
        Assert.DoesNotContain(0, Members(filter)); // unlocked: applies at once
    }

    /// <summary>
    /// Promises that a run changes neither the slots nor the storage of the walked pools, which
    /// lets the filter leave out its check after each run. VisitPositions differs just by not
    /// making that promise.
    /// </summary>
    private readonly struct KeepingPositions(PositionVisit visit) : IEcsStep<Position>
    {
        public static bool KeepsWalkedPools => true;

        public void Run(int entity, ref Position component) => visit(entity, ref component);
    }

    private readonly struct KeepingBoth(BothVisit visit) : IEcsStep<Position, Health>
    {
        public static bool KeepsWalkedPools => true;

        public void Run(int entity, ref Position first, ref Health second) => visit(entity, ref first, ref second);
    }

    private readonly struct VisitPositionComponents(PositionVisit visit) : IEcsComponentStep<Position>
    {
        /// <summary>
        /// Works out the entity from the component, so it is right only over pools whose X was set
        /// to the id plus one. A component still at its default gives -1, which is no entity.
        /// </summary>
        public void Run(ref Position component) => visit(component.X - 1, ref component);
    }

    private readonly struct VisitBothComponents(BothVisit visit) : IEcsComponentStep<Position, Health>
    {
        public void Run(ref Position first, ref Health second) => visit(first.X - 1, ref first, ref second);
    }

    private readonly struct KeepingPositionComponents(PositionVisit visit) : IEcsComponentStep<Position>
    {
        public static bool KeepsWalkedPools => true;

        public void Run(ref Position component) => visit(component.X - 1, ref component);
    }

    private readonly struct KeepingBothComponents(BothVisit visit) : IEcsComponentStep<Position, Health>
    {
        public static bool KeepsWalkedPools => true;

        public void Run(ref Position first, ref Health second) => visit(first.X - 1, ref first, ref second);
    }

    /// <summary>
    /// The visits need delegate types of their own, because the Action types cannot take a
    /// parameter by reference and the steps must pass on the live component.
    /// </summary>
    private delegate void PositionVisit(int entity, ref Position position);

    private delegate void HealthVisit(int entity, ref Health health);

    private delegate void BothVisit(int entity, ref Position position, ref Health health);

    private readonly struct VisitPositions(PositionVisit visit) : IEcsStep<Position>
    {
        public void Run(int entity, ref Position component) => visit(entity, ref component);
    }

    private readonly struct VisitHealth(HealthVisit visit) : IEcsStep<Health>
    {
        public void Run(int entity, ref Health component) => visit(entity, ref component);
    }

    private readonly struct VisitBoth(BothVisit visit) : IEcsStep<Position, Health>
    {
        public void Run(int entity, ref Position first, ref Health second) => visit(entity, ref first, ref second);
    }

    [Fact]
    public void During_a_walk_data_changes_at_once_and_membership_after_the_walk()
    {
        var fixture = new WalkFixture();
        EcsFilter markers = fixture.World.Filter<Marker>().End();
        var seen = new List<string>();

        foreach (int e in fixture.Filter)
        {
            if (e == 0)
            {
                fixture.Positions.Del(3);
                fixture.World.DelEntity(4);
                fixture.World.GetPool<Marker>().Add(1);
                // The pool has lost 3 and 4 and holds 3 components, while the walked filter still
                // counts 5. The marker filter is not being walked, so it already counts its new
                // member.
                seen.Add($"pool {fixture.Positions.Count}, filter {fixture.Filter.Count}, other filter {markers.Count}");
            }

            // The walk still yields 3 and 4, so code inside a foreach must be ready for ids whose
            // component, or whose whole entity, is gone.
            seen.Add(fixture.World.IsEntityAlive(e)
                ? e + (fixture.Positions.Has(e) ? " has" : " lost")
                : e + " dead");
        }

        Assert.Equal(
            new[] { "pool 3, filter 5, other filter 1", "0 has", "1 has", "2 has", "3 lost", "4 dead" },
            seen);
        Assert.Equal(3, fixture.Filter.Count);
    }

    [Fact]
    public void Nested_walks_see_the_same_members_and_changes_wait_for_the_outermost()
    {
        var fixture = new WalkFixture();
        var inner = new List<int>();
        var countsAfterInner = new List<int>();

        foreach (int outer in fixture.Filter)
        {
            if (outer == 1)
            {
                foreach (int e in fixture.Filter)
                {
                    inner.Add(e);
                    if (e == 0)
                    {
                        fixture.Positions.Del(2);
                        fixture.Spawn();
                    }
                }

                // The inner walk has closed, but the outer one is still open: the removal of 2 and
                // the new entity 5 stay queued and the count is still 5. The second inner walk
                // then sees the original members again.
                countsAfterInner.Add(fixture.Filter.Count);
                foreach (int e in fixture.Filter)
                {
                    inner.Add(e);
                }
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0, 1, 2, 3, 4 }, inner);
        Assert.Equal(new[] { 5 }, countsAfterInner);
        Assert.Equal(new[] { 0, 1, 3, 4, 5 }, Members(fixture.Filter));
    }

    [Fact]
    public void An_exception_out_of_a_walk_unlocks_the_filter_and_applies_its_changes()
    {
        var fixture = new WalkFixture();

        // The foreach disposes its enumerator when an exception leaves it, and that has to close
        // the walk. The removals of 0, 1 and 2 were queued up to then and are applied at that
        // point.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (int e in fixture.Filter)
            {
                fixture.Positions.Del(e);
                if (e == 2)
                {
                    throw new InvalidOperationException("rule failed");
                }
            }
        });

        Assert.Equal(new[] { 3, 4 }, Members(fixture.Filter));
        fixture.Positions.Del(3);
        Assert.Equal(new[] { 4 }, Members(fixture.Filter)); // unlocked: applies at once again
    }

    [Fact]
    public void Filters_of_the_same_world_update_independently_of_a_walk_over_another()
    {
        var fixture = new WalkFixture();
        EcsFilter tagged = fixture.World.Filter<Tag>().End();
        var taggedCounts = new List<int>();

        foreach (int e in fixture.Filter)
        {
            fixture.World.GetPool<Tag>().Add(4 - e);
            taggedCounts.Add(tagged.Count);
        }

        // The lock belongs to the walked filter, not to the world. The tag filter grows with each
        // visit and keeps the order of adding, which is 4 down to 0.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, taggedCounts);
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, Members(tagged));
    }

    [Fact]
    public void Membership_matches_a_reference_model_under_random_changes_inside_and_outside_walks()
    {
        // The model keeps the documented rules in the plainest form: a list in order of entering, appends on entering,
        // removals on leaving, and while a walk is open a queue of both that is replayed when it closes.
        var random = new Random(1234);
        // Small capacities make the pools and the filter grow many times during the run.
        var world = new EcsWorld(new EcsWorld.Config { Entities = 8, PoolDenseSize = 4, FilterDenseSize = 4 });
        EcsPool<Health> health = world.GetPool<Health>();
        EcsPool<Tag> tags = world.GetPool<Tag>();
        EcsPool<Marker> markers = world.GetPool<Marker>();
        EcsFilter filter = world.Filter<Health>().Exc<Tag>().End();

        var order = new List<int>();
        var pending = new List<(int Entity, bool Enter)>();
        var alive = new List<int>();
        // Counts the open walks. While it is above zero, changes go to the pending list and the
        // order list stays as it was, as the filter's own members should.
        int depth = 0;

        // Works out membership from the world and the pools alone, never from the filter, so the
        // model cannot copy a mistake of what it checks.
        bool InModel(int e) => world.IsEntityAlive(e) && health.Has(e) && !tags.Has(e);

        void Change(int e, Action act)
        {
            // Membership is compared before and after the action, so actions that do not change it
            // add nothing to the model. A toggled marker, for example, should leave the filter
            // alone.
            bool before = InModel(e);
            act();
            bool after = InModel(e);
            if (before != after)
            {
                if (depth > 0)
                {
                    pending.Add((e, after));
                }
                else if (after)
                {
                    order.Add(e);
                }
                else
                {
                    order.Remove(e);
                }
            }

            // Checked after any action and not just after a deletion, because removing the last
            // component can end an entity too.
            if (!world.IsEntityAlive(e))
            {
                alive.Remove(e);
            }
        }

        void RandomChange()
        {
            // Of ten equal draws, two create an entity, one deletes, two toggle Health, two toggle
            // Tag and three toggle Marker. With nobody alive each draw creates, so there is always
            // a target below.
            int roll = random.Next(10);
            if (roll < 2 || alive.Count == 0)
            {
                int e = world.NewEntity();
                alive.Add(e);
                Change(e, () =>
                {
                    // The new entity gets one of two components at once. With Health it enters the
                    // filter; with Marker it lives on outside and can join later.
                    if (random.Next(2) == 0)
                    {
                        health.Add(e);
                    }
                    else
                    {
                        markers.Add(e);
                    }
                });
                return;
            }

            int target = alive[random.Next(alive.Count)];
            switch (roll)
            {
                case 2:
                    Change(target, () => world.DelEntity(target));
                    break;
                case 3:
                case 4:
                    Change(target, () =>
                    {
                        if (health.Has(target))
                        {
                            health.Del(target);
                        }
                        else
                        {
                            health.Add(target);
                        }
                    });
                    break;
                case 5:
                case 6:
                    Change(target, () =>
                    {
                        if (tags.Has(target))
                        {
                            tags.Del(target);
                        }
                        else
                        {
                            tags.Add(target);
                        }
                    });
                    break;
                default:
                    Change(target, () =>
                    {
                        if (markers.Has(target))
                        {
                            markers.Del(target);
                        }
                        else
                        {
                            markers.Add(target);
                        }
                    });
                    break;
            }
        }

        int walks = 0;
        void Walk(int nesting)
        {
            // The model's order is frozen while a walk is open, so a nested walk copies the same
            // list as the outermost one, which is what the filter should show.
            var expected = order.ToList();
            var visited = new List<int>();
            depth++;
            void Visit(int e)
            {
                visited.Add(e);
                if (random.Next(3) == 0)
                {
                    RandomChange();
                }

                // Nesting stops at three levels, so the random recursion is bounded. The outer
                // walk goes on afterwards, and must still visit its members in order.
                if (nesting < 2 && random.Next(8) == 0)
                {
                    Walk(nesting + 1);
                }
            }

            // Every other walk is a step run by the filter: the same order, passing over the members that no longer
            // carry Health when their turn comes (checked as the walk reaches the next visit or its end).
            if (walks++ % 2 == 0)
            {
                foreach (int e in filter)
                {
                    Visit(e);
                }
            }
            else
            {
                int turn = 0;
                // Moves along the expected list up to the visited entity. Each member skipped on
                // the way must be dead or without Health, which proves that it was passed over
                // rightly.
                void PassOverUntil(int entity)
                {
                    for (; turn < expected.Count && expected[turn] != entity; turn++)
                    {
                        int skipped = expected[turn];
                        Assert.False(world.IsEntityAlive(skipped) && health.Has(skipped), skipped + " was passed over");
                    }

                    turn++;
                }

                var step = new VisitHealth((int e, ref Health h) =>
                {
                    Assert.True(Unsafe.AreSame(ref h, ref health.Get(e)), "not the live component of " + e);
                    // Has to run before Visit, whose random change could take Health from a member
                    // that was skipped wrongly and so hide the mistake.
                    PassOverUntil(e);
                    Visit(e);
                });
                filter.Run(health, ref step);
                // No entity has the id -1, so this runs to the end of the list and checks the
                // members skipped after the last visit.
                PassOverUntil(-1);
                // Skipped members have been checked, so they are taken out here, with the order
                // kept. The comparison below then still fails on a wrong order, a repeat or an
                // entity that was never a member.
                expected = expected.Intersect(visited).ToList();
            }

            depth--;
            Assert.Equal(expected, visited);
            // Only the outermost walk replays the queue, in the order the changes were made. An
            // entity may occur in it several times, so merging its entries would lose its move to
            // the end.
            if (depth == 0)
            {
                foreach ((int e, bool enter) in pending)
                {
                    if (enter)
                    {
                        order.Add(e);
                    }
                    else
                    {
                        order.Remove(e);
                    }
                }

                pending.Clear();
            }
        }

        for (int step = 0; step < 3000; step++)
        {
            if (random.Next(6) == 0)
            {
                Walk(0);
            }
            else
            {
                RandomChange();
            }

            if (step % 7 == 0)
            {
                // The tick is advanced between walks only, since each walk started by this loop
                // has closed by now.
                world.AdvanceTick();
            }

            // The count is compared after every step, so a divergence is noticed close to its
            // cause; the full order is compared every fifty steps and once more at the end.
            Assert.Equal(order.Count, filter.Count);
            if (step % 50 == 0)
            {
                Assert.Equal(order, Members(filter));
                Assert.Equal(order.Count == 0 ? -1 : order[0], filter.First());
                Assert.Equal(order.Count == 0 ? -1 : order[^1], filter.Last());
            }
        }

        Assert.Equal(order, Members(filter));
    }
}
