/*
 * Checks how bombs are aimed, blown up and created, by playing drags, direct calls and reward
 * requests on a small placement field. A gesture test puts an enemy on a tile that a tower
 * reaches, drags a bomb there and steps frames; the release lists the explosion and the damage
 * lands a frame later, so each assertion belongs to the frame just before it. Bombs also come from
 * requests, which are entities used up in the next frame. Pools, maps and configs are reached
 * through static holders, so the class sits in the Runtime collection, whose tests xUnit does not
 * run in parallel with each other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Placement;

namespace Halvorn.Game.Tests.Battlefield.Attack;

/// <summary>Bombs on the field: the target marker while one is carried, the blast, and where bombs come from.</summary>
[Collection("Runtime")]
public class DynamiteTests
{
    /// <summary>
    /// Looked up on each use and not kept, so it follows the battle that Data holds at that moment.
    /// </summary>
    private static Pools Pools => Data.Battle.Pools;

    /// <summary>
    /// Follows one marker object through a whole drag. Tiles are (row, column) while world
    /// positions are (column, height, row), each with half a tile added to reach the centre, so
    /// tile (5, 1) becomes (1.5, 0, 5.5).
    /// </summary>
    [Fact]
    public void TheMarkerStandsAboveAnEnemyOnTheCarriedLayerOnAnEmptyTileOnTheGroundAndGoesAtTheRelease()
    {
        using var field = new PlacementField(rows: 14, columns: 8, closedGatesRow: 13, bombs: true);
        // The enemy has to stand where a tower's archers reach; the same drag onto a tile without
        // a target is only a move.
        Vector2Int target = TowerZoneTile(field, 2, 2);
        Enemy(field, target, 1000d);
        int bomb = field.System<CreateDynamiteSystem>().CreateBombAtPos("dynamite", new Vector2Int(0, 0), 1);
        var marker = field.System<DynamiteHighlightSystem>();

        field.Press(0, 0);
        field.Frame();
        field.Move(target.X, target.Y);
        field.Frame();
        Assert.Equal(target, field.LastTile(bomb));
        SceneObject shown = Assert.IsType<SceneObject>(marker.HighlightInstance);
        Assert.Equal(DynamiteHighlightSystem.TargetLayer, shown.Layer);
        Assert.Equal(new Vector3(target.Y + 0.5f, 0.5f, target.X + 0.5f), shown.Transform.Position);

        field.Move(5, 1);
        field.Frame();
        // The same object is moved and changes layer between tiles; no second marker is made. Over
        // an empty tile it drops from height 0.5 to the ground and returns to layer 0.
        Assert.Same(shown, marker.HighlightInstance);
        Assert.Equal(0, shown.Layer);
        Assert.Equal(new Vector3(1.5f, 0f, 5.5f), shown.Transform.Position);

        field.Release(5, 1);
        field.Frame();
        Assert.Null(marker.HighlightInstance);
        // The instance is both let go and switched off, so the scene object itself is checked as
        // well as the property.
        Assert.False(shown.ActiveSelf);
        Assert.Equal(new Vector2Int(5, 1), field.Tile(bomb));
        Assert.Empty(field.Rig.Battle.Log.Errors);
    }

    /// <summary>
    /// Calls the position rule directly, without a drag, once for each kind of entity that is not
    /// centred on a single tile.
    /// </summary>
    [Fact]
    public void TheMarkerStandsOverABuildingsColliderASectorsOffsetAndTheMiddleOfAWideEntity()
    {
        using var field = new PlacementField(rows: 14, columns: 8, closedGatesRow: 13, bombs: true);

        int building = field.FieldObject(4, 2, "farm");
        Pools.BuildingPool.Add(building);
        BoxCollider collider = field.SceneObjectOf(building).AddComponent<BoxCollider>();
        collider.Center = new Vector3(1f, 0.5f, 1f);
        // The collider's centre counts from the building's corner: column 2 plus 1 gives x = 3,
        // and row 4 plus 1 gives z = 5.
        Assert.Equal(new Vector3(3f, 1.5f, 5f), DynamiteHighlightSystem.GetEffectPosition(building, new Vector2Int(4, 2)));

        int sector = field.FieldObject(6, 1, "sector");
        Pools.EnemySectorPool.Add(sector);
        Pools.UiOffsetPool.Add(sector).Offset = new Vector2(1f, 2f);
        // The tile asked about is (7, 2), yet the result is anchored at the sector's own tile (6,
        // 1): x = 1 + 0.5 + 1 = 2.5 and z = 6 + 0.5 + 2 = 8.5. Any tile of a sector should
        // therefore give the same point.
        Assert.Equal(new Vector3(2.5f, 0f, 8.5f), DynamiteHighlightSystem.GetEffectPosition(sector, new Vector2Int(7, 2)));

        int wide = field.FieldObject(8, 3, "boss");
        Pools.DimensionsPool.Add(wide).Dimensions = new Vector2Int(2, 3);
        Pools.EffectsOffsetsPool.Add(wide).DynamiteExplosionOffset = new Vector3(0f, 1f, 0.25f);
        // Dimensions are rows by columns, so the middle of a 2 by 3 entity at (8, 3) is row 8 + 1
        // = 9 and column 3 + 1.5 = 4.5. The explosion offset (0, 1, 0.25) then gives (4.5, 1,
        // 9.25).
        Assert.Equal(new Vector3(4.5f, 1f, 9.25f), DynamiteHighlightSystem.GetEffectPosition(wide, new Vector2Int(9, 4)));
    }

    /// <summary>
    /// Separates the frame of the release from the frame of the damage. The bomb's level is changed
    /// between the two to show that damage is worked out when it lands and not when the blast is
    /// listed.
    /// </summary>
    [Fact]
    public void AReleaseOnAnEnemyBlastsItInTheNextFrameWithTheBombsDamageAtItsLevelThen()
    {
        using var field = new PlacementField(rows: 14, columns: 8, closedGatesRow: 13, bombs: true);
        using var recorder = new AnalyticsRecorder();
        Vector2Int target = TowerZoneTile(field, 2, 2);
        // Health of 1e9 is meant to outlast the bomb, so that the exact loss can be read
        // afterwards.
        int enemy = Enemy(field, target, 1e9);
        int bomb = field.System<CreateDynamiteSystem>().CreateBombAtPos("dynamite", new Vector2Int(0, 0), 1);
        EcsFilter explosions = field.World.Filter<ExplosionComponent>().Inc<DynamiteExplosionComponent>().End();

        // A kill is reported with the level's floor count.
        Data.Battle.FloorsByChunk.Add(1);
        int[]? shownTargets = null;
        // The explode event is read from inside the frame, through the hook that runs after
        // placing, and its targets are kept in a local for the assertions that come after the
        // drag.
        field.AfterPlacing = () =>
        {
            foreach (int e in field.World.Filter<ExplodeEventComponent>().End())
            {
                shownTargets = Pools.ExplodeEventPool.Get(e).TargetEntities;
            }
        };

        field.DragAlong((0, 0), (target.X, target.Y));

        // The frame of the release: the blast is listed and finished, its effect waits on the bomb, nothing is hit yet.
        int explosion = Assert.Single(Entities(explosions));
        ref ExplosionComponent record = ref Pools.ExplosionPool.Get(explosion);
        Assert.True(record.Finished);
        Assert.Equal(new[] { enemy }, record.TargetEntities);
        // A factor of 1 is the full factor: this target takes the bomb's whole damage.
        Assert.Equal(new[] { 1f }, record.DamageModifiers);
        Assert.Equal(new[] { enemy }, shownTargets);
        Assert.Equal("dynamite", Pools.DamageSourcePool.Get(explosion).ItemType);
        // The effect is only named on the bomb here; it is tied to the bomb's destruction, which
        // comes in the next frame.
        Assert.Equal("DynamiteExplosion", Pools.SpawnOnDestroyPool.Get(bomb).PoolItem);
        Assert.Equal(1e9, Pools.HealthPool.Get(enemy).CurrentHealth.Value);
        // The last element of each tagged report is a JSON string. One blast gives two attack
        // reports, which share item type and id and differ only in the reason: first "dynamite",
        // then "bomb".
        Assert.Equal(
            new[] { ("dynamite", "dynamite", "dynamite"), ("bomb", "dynamite", "dynamite") },
            recorder.Tagged("enemy_attack").Select(a => Newtonsoft.Json.Linq.JObject.Parse((string)a[^1]!)).Select(p => ((string)p["attack_reason"]!, (string)p["item_type"]!, (string)p["item_id"]!)));

        // Merged up before the damage lands: the blast takes the level the bomb has then.
        Pools.LevelPool.Get(bomb).Level = 3;
        double expected = Data.Configs.BombsConfig!.GetBombDamage("dynamite", 3, enemy).Value;
        // Guards the test itself: if levels 1 and 3 did equal damage, the next assertion could not
        // tell which level was used.
        Assert.NotEqual(Data.Configs.BombsConfig.GetBombDamage("dynamite", 1, enemy).Value, expected);
        field.Frame();
        Assert.Equal(1e9 - expected, Pools.HealthPool.Get(enemy).CurrentHealth.Value, 3);
        // The expected number of kill reports follows from the configured damage: none while
        // health stays above zero, one otherwise.
        Assert.Equal(1e9 - expected > 0 ? 0 : 1, recorder.Tagged("enemy_kill").Count());
        Assert.False(field.World.IsEntityAlive(bomb));
        Assert.Empty(Entities(explosions));
        Assert.Empty(field.At(0, 0));
        Assert.Empty(field.Rig.Battle.Log.Errors);
    }

    /// <summary>
    /// Covers the two ways a drag ends without a blast. Returning to the start after passing (1, 1)
    /// leaves the bomb where it was, and an empty tile such as (3, 3) simply becomes its new tile.
    /// </summary>
    [Fact]
    public void AReleaseWhereTheDragBeganOrOnATileWithoutATargetIsAnOrdinaryDrop()
    {
        using var field = new PlacementField(rows: 14, columns: 8, closedGatesRow: 13, bombs: true);
        int bomb = field.System<CreateDynamiteSystem>().CreateBombAtPos("dynamite", new Vector2Int(0, 0), 1);
        EcsFilter explosions = field.World.Filter<ExplosionComponent>().End();

        field.DragAlong((0, 0), (1, 1), (0, 0));
        Assert.Equal(0, explosions.Count);
        Assert.Equal(new Vector2Int(0, 0), field.Tile(bomb));

        field.DragAlong((0, 0), (3, 3));
        Assert.Equal(0, explosions.Count);
        Assert.Equal(new Vector2Int(3, 3), field.Tile(bomb));
        Assert.False(field.Has<DragStartComponent>(bomb));
    }

    /// <summary>
    /// Blasts are finished one per frame in the order they were started, and each one hits in the
    /// frame after it is finished. With two started together, the first hits in frame 2 and the
    /// second in frame 3.
    /// </summary>
    [Fact]
    public void TwoBlastsStartedInOneFrameFinishInTwoFramesAndABlastWithoutTheFullFactorFinishesOnItsFirstTarget()
    {
        using var field = new PlacementField(rows: 14, columns: 8, closedGatesRow: 13, bombs: true);
        var create = field.System<CreateDynamiteSystem>();
        var explode = field.System<ExplodeDynamiteSystem>();
        int first = Enemy(field, new Vector2Int(5, 1), 1e9);
        int second = Enemy(field, new Vector2Int(5, 3), 1e9);
        int third = Enemy(field, new Vector2Int(8, 3), 1e9);
        int a = create.CreateBombAtPos("dynamite", new Vector2Int(0, 0), 1);
        int b = create.CreateBombAtPos("dynamite", new Vector2Int(0, 1), 1);
        int c = create.CreateBombAtPos("dynamite", new Vector2Int(0, 2), 1);

        // Called directly because a drag can release only one bomb at a time, while this case
        // needs two blasts waiting in the same frame.
        Assert.True(explode.ExplodeBomb(a, new Vector2Int(5, 1)));
        Assert.True(explode.ExplodeBomb(b, new Vector2Int(5, 3)));
        field.Frame();
        // Only the first is finished after one frame. The comparison relies on the filter giving
        // the explosions in the order they were created.
        Assert.Equal(new[] { true, false }, Explosions(field).Select(e => Pools.ExplosionPool.Get(e).Finished));
        field.Frame();
        Assert.True(Pools.HealthPool.Get(first).CurrentHealth.Value < 1e9);
        // The second target is still at full health while its blast has just been finished, which
        // shows the one-frame gap for it too.
        Assert.Equal(1e9, Pools.HealthPool.Get(second).CurrentHealth.Value);
        Assert.True(Pools.ExplosionPool.Get(Assert.Single(Explosions(field))).Finished);
        field.Frame();
        Assert.True(Pools.HealthPool.Get(second).CurrentHealth.Value < 1e9);

        // A template whose blast gives no target the full factor: finished anyway, logged once.
        Assert.True(explode.ExplodeBomb(c, new Vector2Int(8, 3), [new Vector2Int(0, 0)], [0.5f]));
        field.Frame();
        field.Frame();
        Assert.True(Pools.HealthPool.Get(third).CurrentHealth.Value < 1e9);
        Assert.False(field.World.IsEntityAlive(c));
        Assert.Single(field.Rig.Battle.Log.Errors, m => m.Contains("no target with the factor 1", StringComparison.Ordinal));

        // A blast that reaches nothing leaves no explosion.
        int d = create.CreateBombAtPos("dynamite", new Vector2Int(0, 3), 1);
        // No enemy stands at (10, 0), so the call returns false, and nothing may be left in the
        // world for later frames to process.
        Assert.False(explode.ExplodeBomb(d, new Vector2Int(10, 0)));
        Assert.Empty(Explosions(field));
    }

    /// <summary>
    /// Both enemies carry a reward and are destroyed in the same frame; the only difference that
    /// matters is the from-save mark. Without that rule, loading a battle would hand out the same
    /// bomb again.
    /// </summary>
    [Fact]
    public void ADestroyedEnemyLeavesItsBombButOneRestoredAsDestroyedDoesNot()
    {
        using var field = new PlacementField(rows: 14, columns: 8, closedGatesRow: 13, bombs: true);
        int barrel = Enemy(field, new Vector2Int(6, 2), 1d);
        ref DynamiteRewardComponent reward = ref Pools.DynamiteRewardPool.Add(barrel);
        reward.BombId = "dynamite";
        reward.DynamiteLevel = 4;
        int restored = Enemy(field, new Vector2Int(7, 2), 1d);
        Pools.DynamiteRewardPool.Add(restored).BombId = "dynamite";
        Pools.DestroyedPool.Add(barrel);
        Pools.DestroyedPool.Add(restored);
        Pools.DestroyedFromSavePool.Add(restored);

        field.Frame();

        // A single bomb, on the barrel's tile and with the reward's level 4, proves that the
        // restored enemy at (7, 2) gave none.
        int bomb = Assert.Single(Bombs(field));
        Assert.Equal(new Vector2Int(6, 2), field.Tile(bomb));
        Assert.Equal(4, Pools.LevelPool.Get(bomb).Level);
        Assert.Equal("dynamite", Pools.IdPool.Get(bomb).Id);
        Assert.True(field.Has<PersistentIdComponent>(bomb));
    }

    /// <summary>
    /// The request is an entity of its own that lives until the next frame. The count against the
    /// cap goes by bombs on the field, so it reads 0 while the request waits and 1 once the bomb
    /// exists.
    /// </summary>
    [Fact]
    public void AnEnemysDropRequestIsConsumedAndItsBombCountsAgainstTheCap()
    {
        using var field = new PlacementField(rows: 14, columns: 8, closedGatesRow: 13, bombs: true, services: ["CreateUnitService", "EnemiesService"]);
        EnemiesService enemies = Service.EnemiesService;
        Data.Battle.Empty.World = field.World;

        int request = enemies.CreateDynamiteReward(new Vector2Int(4, 4));
        Assert.Equal(0, enemies.BombsCount);
        field.Frame();

        Assert.False(field.World.IsEntityAlive(request));
        int bomb = Assert.Single(Bombs(field));
        Assert.Equal(new Vector2Int(4, 4), field.Tile(bomb));
        Assert.Equal(1, enemies.BombsCount);
    }

    /// <summary>
    /// The search goes through rows 2 to 4: after the tent's last row, 1, and up to and including
    /// the closed gates' row, 4. Seven of those nine tiles hold rocks, which leaves (2, 1) and (3,
    /// 2).
    /// </summary>
    [Fact]
    public void ARequestWithoutATileTakesTheFirstFreeOpenTileInFrontOfTheCampUpToTheClosedGatesRow()
    {
        using var field = new PlacementField(rows: 14, columns: 3, closedGatesRow: 4, bombs: true);
        Pools.TentMaxRowPool.Add(field.World.NewEntity()).MaxRow = 1;

        // Rows 2 to 4 are taken but for a locked tile (2, 1) and a free tile (3, 2); row 0 is behind the tent's row.
        for (int r = 2; r <= 4; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                if ((r, c) != (2, 1) && (r, c) != (3, 2))
                {
                    field.FieldObject(r, c, "rock");
                }
            }
        }

        // The locked tile comes before (3, 2) in the search, so a search that ignored locks would
        // put the bomb here and fail the test.
        PlacementField.Maps.TilesLockMap.LockPosition(new Vector2Int(2, 1));
        int request = NewRequest(field, "dynamite", position: null);
        field.Frame();
        Assert.False(field.World.IsEntityAlive(request));
        int bomb = Assert.Single(Bombs(field));
        Assert.Equal(new Vector2Int(3, 2), field.Tile(bomb));
        Assert.Equal(2, Pools.LevelPool.Get(bomb).Level);

        // Now every tile up to the closed gate's row is taken: no bomb, and the request still goes.
        request = NewRequest(field, "dynamite", position: null);
        field.Frame();
        Assert.False(field.World.IsEntityAlive(request));
        // Still the one bomb from before, which now fills (3, 2) itself. Rows 0 and 1 and the rows
        // past the gates are free but are not used as a fallback.
        Assert.Single(Bombs(field));
        Assert.Empty(field.At(0, 0));
    }

    /// <summary>
    /// Two requests with the same unknown id share one error line, yet both entities are removed,
    /// so a bad id neither floods the log nor is tried again each frame.
    /// </summary>
    [Fact]
    public void ARequestForABombWithoutATemplateIsLoggedOnceAndDropped()
    {
        using var field = new PlacementField(rows: 14, columns: 8, closedGatesRow: 13, bombs: true);
        int first = NewRequest(field, "firework", new Vector2Int(3, 3));
        int second = NewRequest(field, "firework", new Vector2Int(3, 4));

        field.Frame();

        Assert.False(field.World.IsEntityAlive(first));
        Assert.False(field.World.IsEntityAlive(second));
        Assert.Empty(Bombs(field));
        Assert.Single(field.Rig.Battle.Log.Errors, m => m.Contains("\"firework\" has no template", StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares the masks as sets, so order and duplicates do not count. Equality means that
    /// inverting the authored mask gives back the same offsets, and bomb and archers agree on the
    /// reachable tiles whichever form they read.
    /// </summary>
    [Fact]
    public void TheTowerAttackMaskReadsTheSameForTheBombAsForTheArchersOnTheTower()
    {
        using var field = new PlacementField();
        IReadOnlyList<Vector2Int> authored = Data.Configs.GameConfig!.WarriorTowerAttackMask;
        Vector2Int[] archers = Client.Scripts.Korvath.LevelObjects.Characters.Shapeshifter.GetInversedAttackMask(authored);

        Assert.Equal(authored.ToHashSet(), archers.ToHashSet());
    }

    private static int[] Explosions(PlacementField field) => Entities(field.World.Filter<ExplosionComponent>().Inc<DynamiteExplosionComponent>().End());

    private static int[] Bombs(PlacementField field) => Entities(field.World.Filter<BombComponent>().End());

    /// <summary>
    /// Copies the ids in filter order into an array, which stays as it is when later frames add or
    /// delete entities.
    /// </summary>
    private static int[] Entities(EcsFilter filter)
    {
        var list = new List<int>();
        foreach (int entity in filter)
        {
            list.Add(entity);
        }

        return list.ToArray();
    }

    /// <summary>
    /// Builds a reward request by hand, always at level 2. A null position means that the position
    /// component is left out altogether, and that absence is what makes the system search for a
    /// tile.
    /// </summary>
    private static int NewRequest(PlacementField field, string bombId, Vector2Int? position)
    {
        int request = field.World.NewEntity();
        Pools.CreateUnitRequestPool.Add(request);
        ref DynamiteRewardComponent reward = ref Pools.DynamiteRewardPool.Add(request);
        reward.BombId = bombId;
        reward.DynamiteLevel = 2;
        if (position is { } tile)
        {
            Pools.PositionPool.Add(request).Position = tile;
        }

        return request;
    }

    /// <summary>An owned tower whose archers reach the returned tile.</summary>
    private static Vector2Int TowerZoneTile(PlacementField field, int row, int column)
    {
        int tower = field.FieldObject(row, column, "tower");
        Pools.BuildingPool.Add(tower).Owned = true;
        Pools.TileArcherPlacesPool.Add(tower).Places = [new ObstacleMapItem { Offset = new Vector2Int(0, 0), IsObstacle = false }];
        // The tower's tile stops being an ordinary unit place and becomes a building's one, so the
        // maps agree with the components added above.
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(row, column));
        PlacementField.Maps.UnitPlaceMap.AddBuildingUnitPlace(new Vector2Int(row, column));
        // The first offset of the configured mask is added to the tower's tile, so the result
        // follows the config and is not a fixed tile.
        return new Vector2Int(row, column) + Data.Configs.GameConfig!.WarriorTowerAttackMask[0];
    }

    /// <summary>
    /// Puts a level 1 enemy at full health on the tile. The tile is also taken out of the unit
    /// places, so that a unit cannot be set down where the enemy stands.
    /// </summary>
    private static int Enemy(PlacementField field, Vector2Int tile, double health)
    {
        int enemy = field.FieldObject(tile.X, tile.Y, "skeleton");
        Pools.EnemyPool.Add(enemy);
        Pools.LevelPool.Add(enemy).Level = 1;
        ref HealthComponent hp = ref Pools.HealthPool.Add(enemy);
        hp.MaxHealth = new LargeNumber(health);
        hp.CurrentHealth = new LargeNumber(health);
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(tile);
        return enemy;
    }
}
