/*
 * Checks that a packed filter keeps its members and their components lined up, so that index i of
 * a walk's entities and of its spans means the same entity. One test makes random changes and
 * compares with a model worked out from the pools, while the others set up single cases by hand.
 * An open walk or a running step holds the order still, and changes of membership made meanwhile
 * reach the filter once it ends, so several tests look both during the walk and after its
 * disposal. The structs at the end are the steps that the filters run.
 */
using Halvorn.Engine.Ecs;
using static Halvorn.Engine.Tests.Ecs.EcsWorldTests;

namespace Halvorn.Engine.Tests.Ecs;

public class EcsPackedFilterTests
{
    /// <summary>
    /// Random adds, removals, excluded components and entity deletions, some of them made during a packed walk,
    /// checked after every step against a plain model: the members, their spans and every entity's own components.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Spans_stay_in_step_with_the_members_through_random_changes(int seed)
    {
        var world = new EcsWorld(new EcsWorld.Config { Entities = 4, PoolDenseSize = 2, FilterDenseSize = 2 });
        EcsPool<Position> positions = world.GetPool<Position>();
        EcsPool<Health> healths = world.GetPool<Health>();
        EcsPool<Tag> tags = world.GetPool<Tag>();
        EcsPool<Marker> anchors = world.GetPool<Marker>(); // keeps entities alive while their other parts come and go
        EcsFilter plain = world.Filter<Position>().Inc<Health>().Exc<Tag>().End();
        var random = new Random(seed);
        var alive = new List<int>();
        // Counts up before each use, so the first value is 1 and an X of 0 read from a span can
        // only mean a Position that was removed.
        int stamp = 0;
        // Null outside a walk, which turns the ?. calls in Change into no-ops. During a walk it
        // holds the entities whose Position was removed and not added back.
        HashSet<int>? removedInWalk = null;

        // Some components before the packed filter exists, with holes in the pools' storage.
        for (int i = 0; i < 12; i++)
        {
            int e = world.NewEntity();
            anchors.Add(e);
            alive.Add(e);
            positions.Add(e).X = ++stamp;
            if (i % 3 != 0)
            {
                healths.Add(e).Value = ++stamp;
            }
        }

        // Entries 0, 3, 6 and 9 never got Health, and these two deletions each break up a full
        // pair. Six of the twelve are left to match: entries 1, 2, 5, 8, 10 and 11.
        positions.Del(alive[4]);
        healths.Del(alive[7]);
        // Built over components that already exist, so it has to line them up itself instead of
        // following them from the first add.
        EcsFilter packed = world.Filter<Position>().Inc<Health>().Exc<Tag>().EndPacked();
        Check();

        for (int step = 0; step < 400; step++)
        {
            if (step % 10 == 0)
            {
                world.AdvanceTick(); // lets freed ids come back
            }

            if (random.Next(6) == 0)
            {
                // A few changes while the filter is walked: the walk keeps every index it began with.
                using EcsFilter.PackedWalk walk = packed.WalkPacked();
                int[] members = walk.Entities.ToArray();
                removedInWalk = [];
                for (int k = 0; k < 3; k++)
                {
                    Change();
                }

                Assert.Equal(members, walk.Entities.ToArray());
                Span<Position> walked = walk.Of(positions);
                for (int i = 0; i < members.Length; i++)
                {
                    int e = members[i];
                    // The set is asked first because Position cannot be read from an entity that
                    // lost it or was deleted. A member that only lost Health or gained a Tag still
                    // shows its own X here, since its Position never left.
                    Assert.Equal(removedInWalk.Contains(e) ? 0 : positions.Get(e).X, walked[i].X);
                }

                // The walk is disposed at the end of this block, so the Check that follows sees
                // the held-back changes applied.
                removedInWalk = null;
            }
            else
            {
                Change();
            }

            Check();
        }

        void Change()
        {
            // With nothing alive the pick is -1, and the switch then goes to case 0, so no pool is
            // asked about that id.
            int e = alive.Count > 0 ? alive[random.Next(alive.Count)] : -1;
            switch (e < 0 ? 0 : random.Next(8))
            {
                case 0:
                    int created = world.NewEntity();
                    anchors.Add(created);
                    alive.Add(created);
                    break;
                case 1:
                    if (!positions.Has(e))
                    {
                        positions.Add(e).X = ++stamp;
                        removedInWalk?.Remove(e); // back at its index
                    }

                    break;
                case 2:
                    if (!healths.Has(e))
                    {
                        healths.Add(e).Value = ++stamp;
                    }

                    break;
                case 3:
                    if (positions.Has(e))
                    {
                        removedInWalk?.Add(e);
                        positions.Del(e);
                    }

                    break;
                case 4:
                    // Needs no Has, because deleting an absent component does nothing. It is not
                    // noted either, since the walk compares Position only.
                    healths.Del(e);
                    break;
                case 5:
                    // Tag is the excluded component, so adding it takes a matching entity out of
                    // the filter and deleting it lets the entity back in, with Position and Health
                    // untouched.
                    if (!tags.Has(e))
                    {
                        tags.Add(e);
                    }
                    else
                    {
                        tags.Del(e);
                    }

                    break;
                case 6:
                    // Deleting the entity takes its Position along, so its index has to read as
                    // default too. The id cannot come back within the same walk, because
                    // AdvanceTick is only called between steps.
                    removedInWalk?.Add(e);
                    world.DelEntity(e);
                    alive.Remove(e);
                    break;
                default:
                    if (positions.Has(e))
                    {
                        positions.Get(e).Y = ++stamp;
                    }

                    break;
            }
        }

        void Check()
        {
            // Worked out from the pools alone. It is sorted, as are the members of both filters,
            // because a removal can change a filter's order.
            var expected = alive.Where(e => positions.Has(e) && healths.Has(e) && !tags.Has(e)).Order().ToArray();
            Assert.Equal(expected, Members(packed).Order().ToArray());
            Assert.Equal(expected, Members(plain).Order().ToArray());
            Assert.Equal(expected.Length, packed.Count);

            using EcsFilter.PackedWalk walk = packed.WalkPacked();
            Span<Position> p = walk.Of(positions);
            Span<Health> h = walk.Of(healths);
            Assert.Equal(expected.Length, p.Length);
            for (int i = 0; i < walk.Count; i++)
            {
                int e = walk.Entities[i];
                Assert.Equal(positions.Get(e), p[i]);
                Assert.Equal(healths.Get(e).Value, h[i].Value);
            }

            // Every stamp is unique, so a component that moved to the wrong entity shows up here.
            int[] stamps = alive.Where(positions.Has).Select(e => positions.Get(e).X)
                .Concat(alive.Where(healths.Has).Select(e => healths.Get(e).Value)).ToArray();
            Assert.Equal(stamps.Length, stamps.Distinct().Count());
            Assert.Equal(alive.Count(positions.Has), positions.Count);
            Assert.Equal(alive.Count(healths.Has), healths.Count);
        }
    }

    [Fact]
    public void A_component_removed_during_a_walk_reads_as_default_at_its_index_and_is_gone_after()
    {
        // Ids start at 0 in a new world, so id, index and the last digit of each value agree until
        // something is removed.
        var world = new EcsWorld();
        EcsPool<Position> positions = world.GetPool<Position>();
        EcsPool<Health> healths = world.GetPool<Health>();
        EcsFilter packed = world.Filter<Position>().Inc<Health>().EndPacked();
        for (int i = 0; i < 4; i++)
        {
            int e = world.NewEntity();
            positions.Add(e).X = 10 + i;
            healths.Add(e).Value = 20 + i;
        }

        using (EcsFilter.PackedWalk walk = packed.WalkPacked())
        {
            healths.Del(1);
            world.DelEntity(2);
            Assert.Equal(new[] { 0, 1, 2, 3 }, walk.Entities.ToArray());
            Assert.Equal(new[] { 20, 0, 0, 23 }, walk.Of(healths).ToArray().Select(h => h.Value));
            Assert.False(healths.Has(1));
            Assert.Equal(11, positions.Get(1).X);
        }

        // The last member takes a leaving one's place.
        Assert.Equal(new[] { 0, 3 }, Members(packed));
        using EcsFilter.PackedWalk after = packed.WalkPacked();
        // Entity 3 moved from index 3 to 1, and its Position has to move with it: 10 belongs to
        // entity 0 and 13 to entity 3.
        Assert.Equal(new[] { 10, 13 }, after.Of(positions).ToArray().Select(p => p.X));
        // Leaving the filter does not cost entity 1 its Position. Entities 0, 1 and 3 make up the
        // count of 3.
        Assert.Equal((3, 11), (positions.Count, positions.Get(1).X));
    }

    [Fact]
    public void A_component_added_back_during_a_walk_takes_its_index_again()
    {
        var world = new EcsWorld();
        EcsPool<Position> positions = world.GetPool<Position>();
        EcsPool<Health> healths = world.GetPool<Health>();
        EcsFilter packed = world.Filter<Position>().Inc<Health>().EndPacked();
        for (int i = 0; i < 3; i++)
        {
            int e = world.NewEntity();
            positions.Add(e);
            healths.Add(e).Value = 20 + i;
        }

        using (EcsFilter.PackedWalk walk = packed.WalkPacked())
        {
            // The entity matches again before the walk ends, so it must keep index 1 and stay a
            // member.
            healths.Del(1);
            healths.Add(1).Value = 5;
            // Written through the span at the old index: 5 + 10 = 15, which the pool must return
            // afterwards.
            walk.Of(healths)[1].Value += 10;
        }

        Assert.Equal(15, healths.Get(1).Value);
        Assert.Equal(new[] { 0, 1, 2 }, Members(packed).Order());
        using EcsFilter.PackedWalk after = packed.WalkPacked();
        Assert.Equal(
            after.Entities.ToArray().Select(e => healths.Get(e).Value),
            after.Of(healths).ToArray().Select(h => h.Value));
    }

    [Fact]
    public void Building_returns_one_packed_filter_per_mask_beside_the_plain_one()
    {
        var world = new EcsWorld();
        EcsFilter packed = world.Filter<Position>().Inc<Health>().EndPacked();

        Assert.Same(packed, world.Filter<Health>().Inc<Position>().EndPacked());
        // The mask alone does not decide which filter comes back: End and EndPacked each give
        // their own.
        EcsFilter plain = world.Filter<Position>().Inc<Health>().End();
        Assert.NotSame(packed, plain);
        Assert.True(packed.IsPacked);
        Assert.False(plain.IsPacked);
        Assert.Equal("Packed Inc<Position, Health>", packed.Describe());
    }

    [Fact]
    public void Misuse_is_refused_with_a_clear_message_and_leaves_the_world_usable()
    {
        var world = new EcsWorld();
        EcsPool<Position> positions = world.GetPool<Position>();
        EcsPool<Tag> tags = world.GetPool<Tag>();
        EcsFilter packed = world.Filter<Position>().EndPacked();
        EcsFilter plain = world.Filter<Tag>().End();
        positions.Add(world.NewEntity());

        // A pool can follow the order of one packed filter only, and Position already follows the
        // first.
        var shared = Assert.Throws<InvalidOperationException>(
            () => world.Filter<Position>().Inc<Health>().EndPacked());
        Assert.Contains("Position is already kept packed", shared.Message);
        Assert.Contains("not packed", Assert.Throws<InvalidOperationException>(() => plain.WalkPacked()).Message);
        using (EcsFilter.PackedWalk walk = packed.WalkPacked())
        {
            // Tag is not in the filter's mask, so the walk has no span for it.
            Assert.Throws<InvalidOperationException>(() => walk.Of(tags));
            // No packed filter uses Health, so what stands in the way here is the open walk.
            Assert.Throws<InvalidOperationException>(() => world.Filter<Health>().EndPacked());
        }

        // The refused masks went back to the world clean.
        Assert.Equal("Inc<Health>", world.Filter<Health>().End().Describe());
        Assert.Single(Members(packed));
    }

    [Fact]
    public void A_step_runs_over_the_members_with_the_filter_locked_and_changes_land_after()
    {
        var world = new EcsWorld();
        EcsPool<Position> positions = world.GetPool<Position>();
        EcsPool<Health> healths = world.GetPool<Health>();
        EcsFilter packed = world.Filter<Position>().Inc<Health>().EndPacked();
        for (int i = 0; i < 3; i++)
        {
            int e = world.NewEntity();
            positions.Add(e).X = i;
            healths.Add(e).Value = 10;
        }

        var step = new HealStep { Healths = healths, Seen = [] };
        packed.RunPacked(positions, healths, ref step);

        // The ids in walking order, then the span length that the step appends last. The trailing
        // 3 is not an entity.
        Assert.Equal(new[] { 0, 1, 2, 3 }, step.Seen);
        // X is 0, 1 and 2, so a Health of 10 becomes 10, 11 and 12. Entity 1 then loses its Health
        // inside the step and is left out here.
        Assert.Equal(new[] { 10, 12 }, new[] { 0, 2 }.Select(e => healths.Get(e).Value));
        Assert.Equal(new[] { 0, 2 }, Members(packed).Order());
        Assert.Throws<InvalidOperationException>(
            () => world.Filter<Tag>().End().RunPacked(positions, healths, ref step));
    }

    [Fact]
    public void A_one_pool_step_writes_its_members_components_and_an_entity_that_joins_meanwhile_comes_after()
    {
        var world = new EcsWorld();
        EcsPool<Health> healths = world.GetPool<Health>();
        EcsFilter packed = world.Filter<Health>().EndPacked();
        for (int i = 0; i < 4; i++)
        {
            healths.Add(world.NewEntity()).Value = i;
        }

        var step = new GrowStep { Healths = healths, Joined = world.NewEntity() };
        packed.RunPacked(healths, ref step);

        // The newcomer, entity 4, keeps its 7. A 107 would mean that the step had reached it.
        Assert.Equal(new[] { 100, 101, 102, 103, 7 }, Enumerable.Range(0, 5).Select(e => healths.Get(e).Value));
        Assert.Equal(5, packed.Count);
        Assert.Throws<InvalidOperationException>(() => world.Filter<Tag>().End().RunPacked(healths, ref step));
    }

    [Fact]
    public void A_step_run_by_a_packed_filter_visits_its_order_and_writes_land_in_its_spans()
    {
        var world = new EcsWorld();
        EcsPool<Health> healths = world.GetPool<Health>();
        EcsFilter packed = world.Filter<Health>().EndPacked();
        for (int i = 0; i < 4; i++)
        {
            healths.Add(world.NewEntity()).Value = i;
        }

        healths.Del(0); // the last member takes its place
        var step = new AddHundred { Seen = [] };
        packed.Run(healths, ref step);

        using EcsFilter.PackedWalk walk = packed.WalkPacked();
        // The order is 3, 1, 2 after the removal, and Run has to follow it rather than the ids.
        Assert.Equal(walk.Entities.ToArray(), step.Seen);
        Assert.Equal(new[] { 103, 101, 102 }, walk.Of(healths).ToArray().Select(h => h.Value));
    }

    private struct AddHundred : IEcsStep<Health>
    {
        public List<int> Seen;

        public readonly void Run(int entity, ref Health component)
        {
            Seen.Add(entity);
            component.Value += 100;
        }
    }

    private struct GrowStep : IEcsPackedStep<Health>
    {
        public EcsPool<Health> Healths;
        public int Joined;

        public readonly void Run(ReadOnlySpan<int> entities, Span<Health> components)
        {
            for (int i = 0; i < components.Length; i++)
            {
                components[i].Value += 100;
            }

            // Comes after the loop, so the last write to the span is done before its pool takes in
            // a new component.
            Healths.Add(Joined).Value = 7;
        }
    }

    private struct HealStep : IEcsPackedStep<Position, Health>
    {
        public EcsPool<Health> Healths;
        public List<int> Seen;

        public readonly void Run(ReadOnlySpan<int> entities, Span<Position> first, Span<Health> second)
        {
            // Index i names one entity in all three spans, which lets the X in first be added to
            // the Health in second without a lookup.
            for (int i = 0; i < entities.Length; i++)
            {
                Seen.Add(entities[i]);
                second[i].Value += first[i].X;
            }

            // Queued while the step runs: every index keeps its entity until it ends.
            Healths.Del(entities[1]);
            Seen.Add(entities.Length);
        }
    }
}
