/*
 * Follows the lightning from the chain search to the damage and the kill report. Search and draw
 * are called directly on a system made with scripted rolls, over small graphs whose entities have
 * letters as ids, so a chain can be compared as a string. The later steps run in frames: row 38
 * turns an ability's target into a strike entity, and row 53 turns a finished strike into damage.
 * Between them stands the strike's Finished flag, which the tests set by hand. The static pools
 * are shared by these steps, so each test sets up its own AbilityField first.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Game.Tests.Analytics;

namespace Halvorn.Game.Tests.Heroes.Abilities;

/// <summary>The lightning's chain search and draw, its damage per place in the chain, and the kill report.</summary>
[Collection("Runtime")]
public class ChainLightningTests
{
    private static Pools Pools => AbilityField.Pools;

    /// <summary>Makes the entities named by letters on their own tiles along row 4 and links them as the pairs say.</summary>
    private static Dictionary<char, int> Graph(AbilityField kit, string letters, params string[] links)
    {
        var entities = new Dictionary<char, int>();
        for (int i = 0; i < letters.Length; i++)
        {
            // Five letters fit in a line because i / 5 is a whole-number division: A to E stand on
            // (2, 0) to (2, 4), and a sixth letter would start again on (4, 0).
            entities[letters[i]] = kit.Target(2 + (i / 5 * 2), i % 5 * 1, id: letters[i].ToString());
        }

        // Links need a second pass, since a link stores the position of its far end and that
        // entity may come later in the letters.
        foreach (char letter in letters)
        {
            var next = new List<Vector2Int>();
            foreach (string link in links)
            {
                // A link has one direction: "AB" lets the chain go from A to B, and the way back
                // needs "BA" as well.
                if (link[0] == letter)
                {
                    next.Add(Pools.PositionPool.Get(entities[link[1]]).Position);
                }
            }

            // This replaces the neighbours that Target listed from the tiles around, so that only
            // the given links count. A letter without links ends up with an empty list.
            ref NeighboursComponent neighbours = ref Pools.NeighboursPool.Get(entities[letter]);
            neighbours.Neighbours = next.ToArray();
            neighbours.NeighboursCount = next.Count;
        }

        return entities;
    }

    private static string Names(IEnumerable<int> chain) => string.Concat(chain.Select(e => Pools.IdPool.Get(e).Id));

    /// <summary>
    /// The system is made apart from the ones that Frame runs, which lets a test call its methods
    /// directly and decide each roll.
    /// </summary>
    private static ExplodeChainLightningSystem Lightning(AbilityField kit, params float[] rolls)
    {
        var system = new ExplodeChainLightningSystem(new SequenceRandom(rolls));
        system.Init(kit.Field.Systems);
        return system;
    }

    /// <summary>
    /// Each row holds the letters, the one-way links, the longest chain allowed and the expected
    /// chains. The length is only an upper limit: the ring allows 6 but ends at 4, since no entity
    /// may appear twice.
    /// </summary>
    public static TheoryData<string, string[], int, string[]> Searches => new()
    {
        // A target without a valid neighbour: one chain of one.
        { "A", [], 3, ["A"] },

        // A chain of one is the target alone, whatever stands around it.
        { "AB", ["AB", "BA"], 1, ["A"] },

        // A-B, then B-C or B-D: two chains of three.
        { "ABCD", ["AB", "BC", "BD"], 4, ["ABC", "ABD"] },

        // A-B-D and A-C: the longer one stands first.
        { "ABCD", ["AB", "AC", "BD"], 3, ["ABD", "AC"] },

        // A ring never comes back to an entity it holds.
        { "ABCD", ["AB", "BC", "CD", "DA", "AD", "DC", "CB", "BA"], 6, ["ABCD", "ADCB"] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_lists_every_path_of_distinct_neighbours_up_to_the_chain_length(string letters, string[] links, int length, string[] expected)
    {
        using var kit = new AbilityField();
        Dictionary<char, int> entities = Graph(kit, letters, links);

        List<int[]> chains = Lightning(kit).Search(Pools.PositionPool.Get(entities['A']).Position, length);

        // The chains are sorted by length and then by letter before comparing, so the test does
        // not depend on the order in which the search finds them.
        Assert.Equal(expected, chains.Select(Names).OrderByDescending(c => c.Length).ThenBy(c => c, StringComparer.Ordinal));
    }

    /// <summary>
    /// ABC and ABD share the longest length, so each owns half of the range: 0.49 still gives the
    /// first and 0.5 already the second. A roll of exactly 1 must stay on the last chain and not
    /// run past it.
    /// </summary>
    [Theory]
    [InlineData(0f, "ABC")]
    [InlineData(0.49f, "ABC")]
    [InlineData(0.5f, "ABD")]
    [InlineData(1f, "ABD")]
    public void One_of_the_longest_chains_is_drawn_uniformly_and_a_shorter_one_never(float roll, string expected)
    {
        using var kit = new AbilityField();
        // A-E is the short branch. It ends after two entities and may not be drawn, whatever the
        // roll.
        Dictionary<char, int> entities = Graph(kit, "ABCDE", "AB", "BC", "BD", "AE");

        int[] chain = Lightning(kit, roll).ChooseChain(Pools.PositionPool.Get(entities['A']).Position, 4);

        Assert.Equal(expected, Names(chain));
    }

    [Fact]
    public void Shielded_tiles_and_blocked_sectors_are_no_further_link_but_a_locked_tile_is()
    {
        using var kit = new AbilityField();
        Dictionary<char, int> entities = Graph(kit, "ABCD", "AB", "AC", "AD");
        // B, C and D each get a different obstacle while A links to all three, so the single chain
        // AD shows which obstacles stop a link and that a lock does not.
        Service.Mappings!.ShieldMap.SwitchShield(Pools.PositionPool.Get(entities['B']).Position, true);
        Pools.BlockedSectorPool.Add(entities['C']);
        Service.Mappings!.TilesLockMap.LockPosition(Pools.PositionPool.Get(entities['D']).Position);

        List<int[]> chains = Lightning(kit).Search(Pools.PositionPool.Get(entities['A']).Position, 3);

        Assert.Equal(["AD"], chains.Select(Names));
    }

    [Fact]
    public void A_pick_makes_one_strike_from_the_ability_with_the_chain_and_takes_the_target_off()
    {
        using var kit = new AbilityField(38);
        kit.Hero("mage", 0, 0);
        int ability = kit.Ability("mage_active");
        Dictionary<char, int> entities = Graph(kit, "AB", "AB");
        // This writes by hand what a click on a marked tile would leave on the ability, so the
        // test needs no selection.
        ref AbilityTargetComponent target = ref Pools.AbilityTargetPool.Add(ability);
        target.TargetEntity = entities['A'];
        target.TargetPosition = Pools.PositionPool.Get(entities['A']).Position;

        kit.Frame();

        int strike = kit.World.Filter<ChainLightningExplosionComponent>().End().First();
        ChainLightningExplosionComponent record = Pools.ChainLightningExplosionPool.Get(strike);
        Assert.Equal(ability, record.ExplosionSourceEntity);
        Assert.Equal("AB", Names(record.TargetEntities!));
        // The new strike is not finished yet, and its damage waits until that flag is set.
        Assert.False(record.Finished);
        Assert.False(Pools.AbilityTargetPool.Has(ability));
    }

    [Fact]
    public void A_finished_strike_deals_each_link_the_damage_of_its_place_and_special_targets_and_buildings_take_their_shares()
    {
        using var kit = new AbilityField(53);
        using var recorder = new AnalyticsRecorder();
        int mage = kit.Hero("mage", 0, 0);
        int ability = kit.Ability("mage_active");
        int orc = kit.Enemy(3, 0, 1000d);
        int boss = kit.Enemy(3, 1, 1000d, id: "skeleton_boss");
        int hut = kit.Target(3, 2, 1000d, id: "hut");
        Pools.BuildingPool.Add(hut);
        int gone = kit.Enemy(3, 3, 1000d);
        Pools.DestroyedPool.Add(gone);
        int strike = kit.World.NewEntity();
        ref ChainLightningExplosionComponent record = ref Pools.ChainLightningExplosionPool.Add(strike);
        record.ExplosionSourceEntity = ability;
        record.TargetEntities = [orc, boss, hut];
        record.Finished = false;

        // The first frame runs with an unfinished strike and must leave the health alone. Only the
        // flag changes before the second frame, so the damage can be put down to it.
        kit.Frame();
        Assert.Equal(1000d, Pools.HealthPool.Get(orc).CurrentHealth.Value);

        Pools.ChainLightningExplosionPool.Get(strike).Finished = true;
        kit.Frame();

        // Level 1: absolute 100, 85, 70 (special 50) plus 0.2, 0.18, 0.16 of the health (buildings 0.05, special 0.05).
        Assert.Equal(1000d - (100 + (1000 * 0.2)), Pools.HealthPool.Get(orc).CurrentHealth.Value, 3);
        // The boss is second in the chain but takes the special values instead of 85 and 0.18: 50
        // plus 50 leaves 900.
        Assert.Equal(1000d - (50 + (1000 * 0.05)), Pools.HealthPool.Get(boss).CurrentHealth.Value, 3);
        // A building keeps the absolute damage of its place and only its share of the health is
        // lowered: 70 plus 50 leaves 880.
        Assert.Equal(1000d - (70 + (1000 * 0.05)), Pools.HealthPool.Get(hut).CurrentHealth.Value, 3);
        Assert.False(kit.World.IsEntityAlive(strike));
        // One attack is reported for each of the three links, not one for the whole strike.
        Assert.Equal(3, recorder.Tagged("enemy_attack").Count());
        Assert.Empty(kit.Errors);
        _ = mage;
    }

    [Fact]
    public void A_strike_whose_hero_left_the_field_deals_nothing_and_a_table_short_of_a_place_counts_it_as_zero()
    {
        using var kit = new AbilityField(53);
        // No hero is made here, so the ability has none on the field. The strike is finished from
        // the start, which leaves the missing hero as the only reason for it to deal nothing.
        int ability = kit.Ability("mage_active");
        int orc = kit.Enemy(3, 0, 1000d);
        int strike = kit.World.NewEntity();
        ref ChainLightningExplosionComponent record = ref Pools.ChainLightningExplosionPool.Add(strike);
        record.ExplosionSourceEntity = ability;
        record.TargetEntities = [orc];
        record.Finished = true;

        kit.Frame();

        Assert.Equal(1000d, Pools.HealthPool.Get(orc).CurrentHealth.Value);
        // The strike is removed even though it dealt nothing, so it cannot come up again in a
        // later frame.
        Assert.False(kit.World.IsEntityAlive(strike));

        DamageService damage = Service.TryGet<DamageService>()!;
        Assert.Equal(0d, damage.GetChainLightningDamage(orc, "mage_active", 7).Value);
        Assert.Equal(0d, damage.GetChainLightningDamage(orc, "mage_active", 8).Value);
        // Two calls leave four errors, two for each place that is missing, while the damage itself
        // falls back to zero.
        Assert.Equal(4, kit.Errors.Count(e => e.Contains("has no entry 7", StringComparison.Ordinal) || e.Contains("has no entry 8", StringComparison.Ordinal)));
        Assert.Null(damage.GetConfig("knight_active"));
    }

    [Fact]
    public void A_kill_is_reported_once_however_many_requests_of_the_frame_hit_the_fallen_target()
    {
        using var kit = new AbilityField();
        using var recorder = new AnalyticsRecorder();
        int orc = kit.Enemy(3, 0, 10d);
        int other = kit.Enemy(3, 1, 10d);
        // The requests on the orc count down from 10 in the order they are made: 8 leaves 2, 5
        // leaves -3, and the last 5 leaves -8. The second one is the blow that kills, so its
        // ability must be the reported reason.
        DamageRequests.Create(kit.World, new Client.Scripts.Korvath.LargeNumber(8d), -1, -1, orc, "warrior", "unit", "warrior");
        DamageRequests.Create(kit.World, new Client.Scripts.Korvath.LargeNumber(5d), -1, -1, orc, "mage_active", "hero", "mage");
        DamageRequests.Create(kit.World, new Client.Scripts.Korvath.LargeNumber(5d), -1, -1, orc, "warrior", "unit", "warrior");
        // This target keeps 6 of its 10 health, so a kill report for it would break the check for
        // a single one.
        DamageRequests.Create(kit.World, new Client.Scripts.Korvath.LargeNumber(4d), -1, -1, other, "warrior", "unit", "warrior");

        kit.Frame();

        // The value of -8 shows that health is not held at zero and that the request after the
        // kill is still subtracted.
        Assert.Equal(-8d, Pools.HealthPool.Get(orc).CurrentHealth.Value);
        // The last item of the recorded entry holds the report as JSON text, which is parsed to
        // read the reason.
        var kill = Newtonsoft.Json.Linq.JObject.Parse((string)Assert.Single(recorder.Tagged("enemy_kill"))[^1]!);
        Assert.Equal("mage_active", (string?)kill["death_reason"]);
    }
}
