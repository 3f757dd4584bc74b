/*
 * Checks how a hero ability finds, marks and takes its target. The tests of the selection set an
 * ability's SelectState by hand, run a frame with battle-order rows 27 and 28, and read the
 * outcome from the markers, the blocks and AbilityTargetPool. The tests of the selectors build one
 * directly and question it without running a frame, so its answers come straight from the entities
 * and maps the test has set up. Pools, maps and battle data are static, so each test makes and
 * disposes its own AbilityField, and the shared xUnit collection keeps these tests from running in
 * parallel.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Game.Tests.Analytics;

namespace Halvorn.Game.Tests.Heroes.Abilities;

/// <summary>The target selection of the bottle and the lightning: its states, what it blocks and gives back, its markers and its picks.</summary>
[Collection("Runtime")]
public class AbilityTargetingTests
{
    // The selection and the highlight display, as the battle runs them.
    private static readonly int[] _rows = [27, 28];

    private static Pools Pools => AbilityField.Pools;

    private static SelectAbilityTargetState State(int ability) => Pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState;

    private static HighlightAbilityTargetsSystem Selection(AbilityField kit) => kit.Field.System<HighlightAbilityTargetsSystem>();

    /// <summary>
    /// A marker is an entity of its own that points to its target through a persistent link. The
    /// order of CurrentHighlights is kept, so comparing with a list also checks the order of the
    /// markers.
    /// </summary>
    private static List<int> MarkedTargets(AbilityField kit) =>
        Selection(kit).CurrentHighlights.Select(m => Pools.PersistentEntityLinkPool.Get(m).LinkedEntity).ToList();

    /// <summary>
    /// The counts must be exactly one, so a blocker left over from an earlier selection fails this
    /// just as a missing one does.
    /// </summary>
    private static bool Blocked(AbilityField kit) =>
        Data.Battle.UiButtons!.UiButtonsDisabled
        && kit.World.Filter<DisableUnitDragComponent>().End().Count == 1
        && kit.World.Filter<TutorialDisableLootCollectionComponent>().End().Count == 1;

    /// <summary>
    /// This is stricter than the opposite of Blocked: if only some of the three blocks are lifted,
    /// both helpers return false.
    /// </summary>
    private static bool Free(AbilityField kit) =>
        !Data.Battle.UiButtons!.UiButtonsDisabled
        && kit.World.Filter<DisableUnitDragComponent>().End().Count == 0
        && kit.World.Filter<TutorialDisableLootCollectionComponent>().End().Count == 0;

    [Fact]
    public void A_selection_marks_the_targets_blocks_drags_buttons_and_loot_and_a_click_on_a_marked_tile_hands_the_target_over()
    {
        using var kit = new AbilityField(_rows);
        using var recorder = new AnalyticsRecorder();
        kit.Hero("knight", 0, 0);
        int ability = kit.Ability("knight_active");
        int first = kit.Field.Warrior(1, 1);
        int second = kit.Field.Warrior(2, 3);
        var uses = new List<HeroActiveAbilityUseEvent>();
        Service.GlobalEvent!.AddListener<HeroActiveAbilityUseEvent>(uses.Add);

        // SelectTargetStart is the request; the frame that handles it places the markers and moves
        // the state on to SelectTargetInProgress.
        Pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState = SelectAbilityTargetState.SelectTargetStart;
        kit.Frame();

        Assert.Equal(SelectAbilityTargetState.SelectTargetInProgress, State(ability));
        Assert.True(Blocked(kit));
        Assert.Equal([first, second], MarkedTargets(kit));
        // The marker is remembered here because the list is empty after the pick, and the test
        // still has to prove that the entity itself was deleted.
        int marker = Selection(kit).CurrentHighlights[0];
        Assert.Equal(HighlightType.KnightActiveAbility, Pools.HighlightTilePool.Get(marker).HighlightType);
        Assert.NotNull(Pools.HighlightTilePool.Get(marker).HighlightInstance);

        // A click on an unmarked tile does nothing; two clicks in one frame: the first marked one picks.
        kit.Click(5, 5);
        kit.Frame();
        Assert.Equal(SelectAbilityTargetState.SelectTargetInProgress, State(ability));
        int picked = -1;
        // The hook has to run within the frame for the check below to hold. It overwrites the
        // value only while the ability has a target, so -1 at the end means that no pick was seen.
        kit.Field.AfterPlacing = () => picked = Pools.AbilityTargetPool.Has(ability) ? Pools.AbilityTargetPool.Get(ability).TargetEntity : picked;
        // The click on the second warrior is made first although the first warrior leads the
        // marker list, so the result shows that click order decides and not marker order.
        kit.Click(2, 3);
        kit.Click(1, 1);
        kit.Frame();

        Assert.Equal(second, picked);
        Assert.Equal(new Vector2Int(2, 3), Pools.AbilityTargetPool.Get(ability).TargetPosition);
        Assert.True(Pools.HeroActiveAbilityPool.Get(ability).Activated);
        Assert.Equal(SelectAbilityTargetState.None, State(ability));
        // Two marked tiles were clicked, yet only one use may be announced; Assert.Single fails on
        // a second event.
        Assert.Equal("knight_active", Assert.Single(uses).AbilityId);
        Assert.Empty(Selection(kit).CurrentHighlights);
        Assert.False(kit.World.IsEntityAlive(marker));
        Assert.Single(recorder.Tagged("ability_used"));

        // The next frame ends the selection and gives everything back.
        Pools.AbilityTargetPool.Del(ability);
        kit.Frame();
        // With no selection running, the highlighted ability is -1.
        Assert.Equal(-1, Selection(kit).HighlightedAbilityEntity);
        Assert.True(Free(kit));
    }

    /// <summary>
    /// Three ways out of the same open selection are taken in turn: a lost target keeps it open
    /// with fewer markers, a state set back to None closes it, and a destroyed hero closes it
    /// although the ability's state is left alone.
    /// </summary>
    [Fact]
    public void A_cancel_or_the_heros_destruction_ends_the_selection_without_a_target_and_a_marked_target_that_goes_rebuilds_the_markers()
    {
        using var kit = new AbilityField(_rows);
        int mage = kit.Hero("mage", 0, 0);
        int ability = kit.Ability("mage_active");
        int near = kit.Enemy(3, 2);
        int far = kit.Enemy(6, 4);

        Pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState = SelectAbilityTargetState.SelectTargetStart;
        kit.Frame();
        Assert.Equal([near, far], MarkedTargets(kit));

        // The entity goes while its marker is still up, so the next frame must drop that marker
        // without losing the one for the far enemy.
        kit.World.DelEntity(near);
        kit.Frame();
        Assert.Equal([far], MarkedTargets(kit));

        // A cancel: the state is set back by the hero tap or the return from the background.
        Pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState = SelectAbilityTargetState.None;
        kit.Frame();
        Assert.True(Free(kit));
        Assert.False(Pools.AbilityTargetPool.Has(ability));
        Assert.Empty(Selection(kit).CurrentHighlights);

        // Starting again on the same ability also shows that the cancel left nothing behind that
        // would stop a new selection.
        Pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState = SelectAbilityTargetState.SelectTargetStart;
        kit.Frame();
        Assert.True(Blocked(kit));
        // The mark is put on the hero and not on the ability, so the selection has to notice the
        // state of the hero it belongs to.
        Pools.DestroyedPool.Add(mage);
        kit.Frame();
        Assert.True(Free(kit));
        Assert.Equal(-1, Selection(kit).HighlightedAbilityEntity);
    }

    [Fact]
    public void A_marked_tile_whose_target_fell_or_went_picks_nothing_and_the_selection_stays_open()
    {
        using var kit = new AbilityField(_rows);
        kit.Hero("mage", 0, 0);
        int ability = kit.Ability("mage_active");
        int enemy = kit.Enemy(3, 2);
        Pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState = SelectAbilityTargetState.SelectTargetStart;
        kit.Frame();

        // The enemy falls after its marker was placed, and the click arrives in the same frame, so
        // a marker alone is not enough for a pick.
        Pools.DefeatedPool.Add(enemy);
        kit.Click(3, 2);
        kit.Frame();
        Assert.False(Pools.AbilityTargetPool.Has(ability));

        // The health is gone too: the selector finds nothing on the tile.
        Pools.DefeatedPool.Del(enemy);
        Pools.HealthPool.Del(enemy);
        kit.Click(3, 2);
        kit.Frame();
        Assert.False(Pools.AbilityTargetPool.Has(ability));
        Assert.Equal(SelectAbilityTargetState.SelectTargetInProgress, State(ability));
        Assert.True(Blocked(kit));
    }

    [Fact]
    public void The_bottle_is_offered_only_to_warriors_without_one()
    {
        using var kit = new AbilityField(_rows);
        int with = kit.Field.Warrior(1, 1);
        int without = kit.Field.Warrior(1, 2);
        // A bottle is a separate entity linked to its warrior. Nothing is added to the warrior
        // itself, so the selector has to look through the links to rule it out.
        int bottle = kit.World.NewEntity();
        Pools.SplashDamagePool.Add(bottle);
        Pools.PersistentEntityLinkPool.Add(bottle).LinkedEntity = with;
        var selector = new SplashDamageAbilityTargetSelector(kit.World);

        selector.GetPossibleAbilityTargets(out List<int> targets, out List<Vector2Int> tiles);

        Assert.Equal([without], targets);
        Assert.Equal([new Vector2Int(1, 2)], tiles);
        // The lookup by tile follows the same rule as the list: -1 stands for no target, even
        // though a warrior is on that tile.
        Assert.Equal(-1, selector.GetTargetEntityAtPosition(new Vector2Int(1, 1)));
        Assert.Equal(without, selector.GetTargetEntityAtPosition(new Vector2Int(1, 2)));
    }

    [Fact]
    public void The_lightning_is_offered_what_could_be_reached_and_shielded_or_locked_tiles_never_count()
    {
        using var kit = new AbilityField(_rows);
        LevelMapService maps = Service.Mappings!;
        var selector = new ChainLightningAbilityTargetSelector(kit.World);

        // An enemy boxed in by taken tiles is out of reach; with one free neighbour it is in.
        int boxed = kit.Enemy(8, 0);
        // Tile (8, 0) lies at the edge of the field, so these three tiles are its only on-field
        // neighbours and taking them closes it off completely.
        AbilityField.Occupy(new Vector2Int(7, 0), new Vector2Int(9, 0), new Vector2Int(8, 1));
        int open = kit.Enemy(3, 3);

        // A two-tile enemy building whose second tile is shielded is offered through its first tile only.
        int building = kit.Target(5, 0, id: "hut");
        Pools.BuildingPool.Add(building);
        // The size of 1 by 2 covers (5, 0) and (5, 1). The second tile must also be entered in the
        // occupied map, since Target placed the building on the first one only.
        Pools.DimensionsPool.Add(building).Dimensions = new Vector2Int(1, 2);
        maps.OccupiedMap.CreateNewEntity(building, new Vector2Int(5, 1));
        // Target listed the neighbours of (5, 0) alone, among them (5, 1), which is now part of
        // the building. Listing again for both tiles leaves only tiles outside it.
        AbilityField.SetNeighbours(building, new Vector2Int(5, 0), new Vector2Int(5, 1));
        maps.ShieldMap.SwitchShield(new Vector2Int(5, 1), true);

        // An owned building and a locked gate are not targets.
        int owned = kit.Target(11, 5, id: "farm");
        // Owned is left false for the hut above, which is what makes that building an enemy one.
        Pools.BuildingPool.Add(owned).Owned = true;
        int gate = kit.Target(12, 2, id: "gate");
        Pools.GatesPool.Add(gate);
        maps.TilesLockMap.LockPosition(new Vector2Int(12, 2));

        // A cage with a free neighbour is.
        int cage = kit.Target(10, 3, id: "cage");
        Pools.CagePool.Add(cage);

        selector.GetPossibleAbilityTargets(out List<int> targets, out List<Vector2Int> tiles);

        // Targets and tiles run in parallel, in the order the entities were made, so entry 1 is
        // the hut with its unshielded tile (5, 0).
        Assert.Equal([open, building, cage], targets);
        Assert.Equal([new Vector2Int(3, 3), new Vector2Int(5, 0), new Vector2Int(10, 3)], tiles);
        Assert.DoesNotContain(boxed, targets);
        // The shield keeps (5, 1) out of the offered tiles, but a lookup on that tile still finds
        // the building.
        Assert.Equal(building, selector.GetTargetEntityAtPosition(new Vector2Int(5, 1)));
    }

    [Fact]
    public void In_an_owned_towers_zone_an_enemy_is_a_target_without_free_neighbours_but_a_building_is_not_and_a_sector_offers_all_its_points()
    {
        using var kit = new AbilityField(_rows);
        int tower = kit.Field.FieldObject(6, 2, "tower");
        Pools.BuildingPool.Add(tower).Owned = true;
        Pools.TileArcherPlacesPool.Add(tower).Places = [new ObstacleMapItem(Vector2Int.Zero, false)];
        var zone = new List<Vector2Int>();
        foreach (Vector2Int m in Data.Configs.GameConfig!.WarriorTowerAttackMask)
        {
            // The mask's Y is added to the row and its X to the column, because field positions
            // hold the row in X.
            zone.Add(new Vector2Int(6 + m.Y, 2 + m.X));
        }

        // The tower's own tile is left out, as the enemy needs a tile to itself.
        Vector2Int inZone = zone.First(t => FieldBounds.IsOnField(t) && t != new Vector2Int(6, 2));
        int enemy = kit.Enemy(inZone.X, inZone.Y);
        var around = Pools.NeighboursPool.Get(enemy).Neighbours!;
        // With its neighbours taken, the enemy can be offered only because it stands in the
        // tower's zone.
        AbilityField.Occupy(around);
        var selector = new ChainLightningAbilityTargetSelector(kit.World);

        selector.GetPossibleAbilityTargets(out List<int> targets, out _);
        Assert.Contains(enemy, targets);

        // The same entity on the same tile turns from an enemy into a building, so its kind is the
        // only thing that can change the answer.
        Pools.EnemyPool.Del(enemy);
        Pools.BuildingPool.Add(enemy);
        selector.GetPossibleAbilityTargets(out targets, out _);
        Assert.DoesNotContain(enemy, targets);

        // A sector with one reachable point: all of its points are clickable.
        int sector = kit.Target(11, 0, id: "sector");
        Pools.EnemyPool.Add(sector);
        Pools.OctopusSectorPool.Add(sector);
        Vector2Int[] points = [new(11, 0), new(11, 1), new(12, 0)];
        Pools.EnemySectorPool.Add(sector).Positions = points;
        AbilityField.SetNeighbours(sector, points);
        // Only (10, 0) stays free. It touches (11, 0) but neither of the other two points, so
        // offering all three shows that one reachable point opens the whole sector.
        AbilityField.Occupy(Pools.NeighboursPool.Get(sector).Neighbours!.Where(t => t != new Vector2Int(10, 0)).ToArray());
        selector.GetPossibleAbilityTargets(out targets, out List<Vector2Int> tiles);
        Assert.Contains(sector, targets);
        // Tiles of other targets are filtered out first; the sector's own must then appear once
        // each and in the order of Positions.
        Assert.Equal(points, tiles.Where(points.Contains));
    }
}
