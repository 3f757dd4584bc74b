/*
 * Checks which moves the bot's warrior strategies order on a small field laid out by hand in each
 * test. Helpers place warriors, enemies and gates and write attack records straight into the
 * pools; Strategy then creates and initialises a strategy, and the test calls OnUpdate or a single
 * decision method. Orders are not carried out here: a move shows as a BotDragEmulation component
 * on the entity, which DropOf reads. A later frame is imitated by removing that component and
 * clearing Data.Bot.WasFrameAction. Tiles are (row, column), while the attack mask holds (column,
 * row) offsets.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Halvorn.Engine;
using Halvorn.Game.Tests.Battlefield.Placement;

namespace Halvorn.Game.Tests.Bot;

/// <summary>The warrior move strategies and the merge pairs on a small field: which warrior goes where, and what waits.</summary>
[Collection("Runtime")]
public class WarriorMoveStrategyTests
{
    /// <summary>
    /// Read through Data.Battle on each use and not cached, so the helpers follow whichever battle
    /// is current when a test builds a second field.
    /// </summary>
    private static Pools Pools => Data.Battle.Pools;

    /// <summary>A field whose warriors strike the three tiles in front of them only (column, row offsets), as these cases are laid out.</summary>
    private static PlacementField Field()
    {
        var field = new PlacementField();
        // The offsets run the other way round from the tiles in the tests: (-1, 1) is one column
        // less and one row ahead, so a warrior on tile (3, 1) reaches (4, 0), (4, 1) and (4, 2).
        // The config field is named by a string, so renaming it breaks these tests at run time,
        // not at compile time.
        Halvorn.Game.Tests.World.Field.FieldTestKit.SetField(Data.Configs.GameConfig!, "_warriorGroundAttackMask", new List<Vector2Int> { new(0, 1), new(-1, 1), new(1, 1) });
        // A fresh object for each field keeps WasFrameAction, ShortAttackPath and the claim flag
        // of an earlier layout from leaking into this one.
        Data.Bot = new BotData();
        return field;
    }

    private static int Enemy(PlacementField field, int row, int column)
    {
        int enemy = field.FieldObject(row, column, "skeleton");
        Pools.EnemyPool.Add(enemy);
        Pools.HealthPool.Add(enemy).CurrentHealth = new LargeNumber(10);
        return enemy;
    }

    /// <summary>
    /// The id matters where a plant guards the gate: the plant's BossId has to equal it.
    /// </summary>
    private static int Gate(PlacementField field, int row, int column, string id = "gate_1")
    {
        int gate = field.FieldObject(row, column, id);
        Pools.GatesPool.Add(gate);
        Pools.HealthPool.Add(gate).CurrentHealth = new LargeNumber(10);
        return gate;
    }

    /// <summary>
    /// An attack is an entity of its own that links attacker and target, so one warrior's attack
    /// can be removed or reassigned without touching either. The target must already have a
    /// position, since it is read here.
    /// </summary>
    private static int Attack(PlacementField field, int attacker, int target)
    {
        int attack = field.World.NewEntity();
        // The ref local writes into the pool's own record; without ref the three fields would be
        // set on a copy and lost.
        ref AttackComponent record = ref Pools.AttackPool.Add(attack);
        record.AttackerEntity = attacker;
        record.TargetEntity = target;
        record.TargetPosition = Pools.PositionPool.Get(target).Position;
        return attack;
    }

    /// <summary>
    /// OnInit must run before the strategy is used, as it hands over the field's systems.
    /// </summary>
    private static T Strategy<T>(PlacementField field)
        where T : BaseWarriorMoveStrategy, new()
    {
        var strategy = new T();
        strategy.OnInit(field.Systems);
        return strategy;
    }

    /// <summary>
    /// Null means that no move was ordered for the entity; it says nothing about whether the
    /// strategy tried.
    /// </summary>
    private static Vector2Int? DropOf(int entity) =>
        Pools.BotDragEmulationPool.Has(entity) ? Pools.BotDragEmulationPool.Get(entity).DropPosition : null;

    /// <summary>
    /// In the first row (1, 1) and (3, 3) are equally far from (2, 2), so the earlier one wins. In
    /// the last row the target's own tile is skipped, then (2, 1) at distance 1 beats (2, 4) at
    /// distance 2.
    /// </summary>
    [Theory]
    [InlineData("1,1 3,3", "2,2", "1,1")]
    [InlineData("2,2", "2,2", null)]
    [InlineData("", "2,2", null)]
    [InlineData("2,2 2,4 2,1", "2,2", "2,1")]
    public void TheNearestTileSkipsTheTargetAndTakesTheEarlierOfEquals(string tiles, string target, string? expected)
    {
        static Vector2Int Parse(string t) => new(int.Parse(t.Split(',')[0]), int.Parse(t.Split(',')[1]));
        Vector2Int[] list = tiles.Length == 0 ? [] : tiles.Split(' ').Select(Parse).ToArray();
        bool found = BaseWarriorMoveStrategy.SearchNearestPosition(Parse(target), list, out Vector2Int nearest);
        Assert.Equal(expected != null, found);
        // When nothing is found, the out value is the target itself, so callers have to look at
        // the returned flag and not at the position.
        Assert.Equal(expected != null ? Parse(expected) : Parse(target), nearest);
    }

    [Fact]
    public void DefaultSendsTheStrongestIdleWarriorToTheNearestAttackTileAndWaitsAfterAnAttemptThatMovesNothing()
    {
        using PlacementField field = Field();
        int weak = field.Warrior(0, 0, level: 1);
        int strong = field.Warrior(0, 2, level: 3);
        Enemy(field, 5, 2);
        Enemy(field, 5, 3);
        var strategy = Strategy<DefaultWarriorMoveStrategy>(field);

        // Warriors strike forward, so each target is attacked from the tile in front of the camp side of it.
        var map = strategy.GetFreePositionsDictionary(strong, new Vector2Int(0, 2), [new(5, 2), new(5, 3), new(5, 2)]);
        // The target (5, 2) is passed in twice but yields one entry, and the entries keep the
        // order in which the targets were first given.
        Assert.Equal([(new Vector2Int(5, 2), new Vector2Int(4, 2)), (new Vector2Int(5, 3), new Vector2Int(4, 3))], map.Select(p => (p.Key, p.Value)));

        strategy.OnUpdate();
        // From (0, 2) the tile (4, 2) is straight ahead and nearer than (4, 3), so it wins; the
        // level 3 warrior is served before the level 1 one.
        Assert.Equal(new Vector2Int(4, 2), DropOf(strong));
        Assert.Null(DropOf(weak));
        Assert.True(Data.Bot!.WasFrameAction);
        Assert.Equal(TimeSpan.Zero, strategy.NextActionWait);

        // A warrior whose only attack tile is its own stays put, and the strategy waits a second.
        using PlacementField lone = Field();
        int warrior = lone.Warrior(4, 0, level: 2);
        Enemy(lone, 5, 0);
        // The tiles (6, 0) and (5, 1) lie behind and beside the enemy at (5, 0). Locking them
        // leaves (4, 0), where the warrior already stands.
        PlacementField.Maps.TilesLockMap.LockPosition(new Vector2Int(6, 0));
        PlacementField.Maps.TilesLockMap.LockPosition(new Vector2Int(5, 1));
        var waiting = Strategy<DefaultWarriorMoveStrategy>(lone);
        waiting.OnUpdate();
        Assert.Null(DropOf(warrior));
        Assert.Equal(DefaultWarriorMoveStrategy.IdleWait, waiting.NextActionWait);
    }

    [Fact]
    public void ABombOnTheChosenTileGoesFirstAndTheWarriorFollowsLater()
    {
        using PlacementField field = Field();
        int warrior = field.Warrior(0, 4, level: 1);
        Enemy(field, 5, 4);
        int bomb = field.FieldObject(4, 4, "bomb");
        Pools.BombPool.Add(bomb);
        PlacementField.Maps.TilesLockMap.LockPosition(new Vector2Int(6, 4));
        PlacementField.Maps.TilesLockMap.LockPosition(new Vector2Int(5, 3));
        var strategy = Strategy<DefaultWarriorMoveStrategy>(field);

        // The bomb stands on (4, 4), the tile from which the warrior would strike (5, 4). The call
        // orders the bomb one row back to (3, 4) and returns false, because the warrior itself got
        // no move.
        Assert.False(strategy.MoveToAttackTargetPosition(warrior, [new(5, 4)]));
        Assert.Null(DropOf(warrior));
        Assert.Equal(new Vector2Int(3, 4), DropOf(bomb));
    }

    [Fact]
    public void AStrongWarriorWithoutAnAttackTileMakesRoomAtTheFrontAndALevelOneWarriorNever()
    {
        using PlacementField field = Field();
        int enemy = Enemy(field, 5, 0);
        int attacker = field.Warrior(4, 0, level: 2);
        Attack(field, attacker, enemy);
        int locked = field.Warrior(0, 4, level: 1);
        PlacementField.Maps.TilesLockMap.LockPosition(new Vector2Int(6, 0));
        PlacementField.Maps.TilesLockMap.LockPosition(new Vector2Int(5, 1));
        var strategy = Strategy<DefaultWarriorMoveStrategy>(field);

        // An empty target list stands for a warrior that has nowhere to attack. The result is true
        // here and in the later call alike, although only the later one displaces the attacker, so
        // DropOf is what tells the two apart.
        Assert.True(strategy.MoveToAttackTargetPosition(locked, []));
        Assert.Null(DropOf(attacker));

        int strong = field.Warrior(0, 3, level: 3);
        Assert.True(strategy.MoveToAttackTargetPosition(strong, []));
        // The level 2 attacker gives up (4, 0) to the level 3 warrior and is sent one row back.
        Assert.Equal(new Vector2Int(3, 0), DropOf(attacker));
    }

    [Fact]
    public void AWarriorAttackingAGateItsPlantStillGuardsIsIdleAndGivesThatAttackUpWhenMoved()
    {
        using PlacementField field = Field();
        int gate = Gate(field, 8, 2, "gate_1");
        int plant = field.FieldObject(7, 4, "plant");
        // BossId equals the gate's id, which marks the gate as guarded while this plant lives.
        // That is why the attack on the gate does not count as an attack state below, and why the
        // gate is missing from the targets.
        Pools.EnemyPlantPool.Add(plant).BossId = "gate_1";
        Pools.HealthPool.Add(plant);
        int warrior = field.Warrior(7, 2, level: 2);
        int attack = Attack(field, warrior, gate);
        var strategy = Strategy<DefaultWarriorMoveStrategy>(field);

        Assert.False(strategy.IsAttackState(warrior, out _));
        Assert.Equal(warrior, strategy.GetFreeWarriorWithMaxLevel());
        Assert.DoesNotContain(new Vector2Int(8, 2), strategy.GetAttackTargetPositions());

        strategy.OnUpdate();
        // The old attack record is marked destroyed as part of the move; otherwise the warrior
        // would still be tied to the gate. Its new tile (6, 4) is the one in front of the plant at
        // (7, 4).
        Assert.True(Pools.DestroyedPool.Has(attack));
        Assert.Equal(new Vector2Int(6, 4), DropOf(warrior));
    }

    [Fact]
    public void KillAllOffersOnlyTheTargetsInFrontOfTheGateThenTheGateAndHoldsTheClaimMeanwhile()
    {
        using PlacementField field = Field();
        int gate = Gate(field, 8, 2);
        int front = Enemy(field, 7, 0);
        Enemy(field, 9, 1);
        var strategy = Strategy<KillAllWarriorMoveStrategy>(field);

        // The enemy at (9, 1) stands beyond the gate's row 8 and is left out. The call also has a
        // side effect the next line relies on: it sets AllowClaimGatesReward, to false while
        // something in front of the gate is alive.
        Assert.Equal([new Vector2Int(7, 0)], strategy.GetAttackTargetPositions());
        Assert.False(Data.Bot!.AllowClaimGatesReward);

        // The occupied map is kept apart from the world, so the enemy is taken out of it while its
        // entity still exists, and only then deleted.
        PlacementField.Maps.OccupiedMap.RemoveEntity(front);
        field.World.DelEntity(front);
        Assert.Equal([new Vector2Int(8, 2)], strategy.GetAttackTargetPositions());
        Assert.True(Data.Bot.AllowClaimGatesReward);

        Pools.DefeatedPool.Add(gate);
        Assert.Empty(strategy.GetAttackTargetPositions());

        // No gate left: nothing to offer, and claims are allowed.
        Pools.DestroyedPool.Add(gate);
        // Already true from the earlier call, so it is reset first; otherwise the last assertion
        // would pass even if the method left the flag alone.
        Data.Bot.AllowClaimGatesReward = false;
        Assert.Empty(strategy.GetAttackTargetPositions());
        Assert.True(Data.Bot.AllowClaimGatesReward);
    }

    [Fact]
    public void ShortPathPlansThroughTheRingAroundABuildingAndWalksTheStrongestWarriorAlongIt()
    {
        using PlacementField field = Field();
        Gate(field, 10, 2);
        int building = field.FieldObject(5, 2, "farm");
        Pools.BuildingPool.Add(building);
        Pools.HealthPool.Add(building);
        // The four enemies fill the tiles that share a side with the building at (5, 2), so a path
        // to it has to break through one of them.
        int ring = Enemy(field, 4, 2);
        Enemy(field, 5, 1);
        Enemy(field, 5, 3);
        Enemy(field, 6, 2);
        int weak = field.Warrior(3, 1, level: 1);
        int strong = field.Warrior(0, 2, level: 3);
        Attack(field, weak, ring);
        var strategy = Strategy<ShortPathWarriorMoveStrategy>(field);
        // A leftover path is planted so that the second OnInit can be seen to clear it.
        Data.Bot!.ShortAttackPath = [new(1, 1)];
        strategy.OnInit(field.Systems);
        Assert.Null(Data.Bot.ShortAttackPath);

        // The weaker attacker of the path's head is pushed aside first; the strongest follows in a later frame.
        strategy.OnUpdate();
        // The path lists targets in the order they are to be struck: the ring enemy at (4, 2)
        // first, then the building behind it.
        Assert.Equal("(4, 2) (5, 2)", string.Join(" ", Data.Bot.ShortAttackPath ?? []));
        Assert.NotNull(DropOf(weak));
        Assert.Null(DropOf(strong));

        Pools.BotDragEmulationPool.Del(weak);
        // Only one attack record exists at this point, the weak warrior's. Setting its attacker to
        // -1, which matches no entity, stands for that warrior having let go of the ring enemy.
        Pools.AttackPool.Get(Pools.AttackPool.GetWorld().Filter<AttackComponent>().End().First()).AttackerEntity = -1;
        Data.Bot.WasFrameAction = false;
        strategy.OnUpdate();
        Assert.Equal(new Vector2Int(3, 2), DropOf(strong));
        // Besides the drop tile (3, 2), the move records which target the warrior is to strike on
        // arrival, as its mask covers three tiles from there.
        Assert.Equal(new Vector2Int(4, 2), Pools.DragPriorityAttackPool.Get(strong).TargetPosition);

        // Once the strongest warrior attacks the path's head, nothing more is ordered.
        Pools.BotDragEmulationPool.Del(strong);
        Attack(field, strong, ring);
        Data.Bot.WasFrameAction = false;
        strategy.OnUpdate();
        Assert.False(Data.Bot.WasFrameAction);
    }

    [Fact]
    public void ShortPathTakesTheCagePathOnEqualLengthAndDropsFallenTilesFromThePath()
    {
        using PlacementField field = Field();
        Gate(field, 10, 2);
        int building = field.FieldObject(5, 0, "farm");
        Pools.BuildingPool.Add(building);
        Pools.HealthPool.Add(building);
        // Cage and building are both in row 5 and two columns to either side of the warrior's
        // column 2, so the two paths are equally long and the kind of target decides.
        int cage = field.FieldObject(5, 4, "cage");
        Pools.CagePool.Add(cage);
        Pools.HealthPool.Add(cage);
        int warrior = field.Warrior(0, 2, level: 2);
        var strategy = Strategy<ShortPathWarriorMoveStrategy>(field);

        strategy.OnUpdate();
        Assert.Equal([new Vector2Int(5, 4)], Data.Bot!.ShortAttackPath);
        Assert.Equal(new Vector2Int(5, 4), Pools.DragPriorityAttackPool.Get(warrior).TargetPosition);

        // The cage goes from the field (its tile stays in the occupied map, empty): the tile leaves the path at the
        // next update, and the building is planned.
        PlacementField.Maps.OccupiedMap.RemoveEntity(cage);
        Pools.DestroyedPool.Add(cage);
        Pools.BotDragEmulationPool.Del(warrior);
        Data.Bot.WasFrameAction = false;
        strategy.OnUpdate();
        Assert.Equal([new Vector2Int(5, 0)], Data.Bot.ShortAttackPath);
    }
}
