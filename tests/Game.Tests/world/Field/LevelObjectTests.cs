/*
 * Checks which components the field's set-up gives to buildings, enemies, gates, cages, sectors,
 * dynamites and warriors. A test usually builds a small level by hand through FieldTestKit, fills
 * in the authored fields, calls RunSetup, and then reads the static pools by the entity of the
 * tile. Placement and fields must come before RunSetup, because that is what turns tiles into
 * entities; dynamites and warriors are set up afterwards, in the world it made. Tile positions are
 * (row, column), while most authored offsets are (column, row), so many expected values are the
 * authored ones swapped.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.PlantBoss;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.LevelObjects.EnemySectors;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.World.Field;

/// <summary>
/// The kit resets and fills process-wide statics (the battle data, the service locator, the
/// configs), so these tests must not run in parallel with others that use them; sharing one xUnit
/// collection keeps them sequential.
/// </summary>
[Collection("Runtime")]
public sealed class LevelObjectTests
{
    /// <summary>
    /// Objects that stand on the level are named by kind, row and column, so the building at (4, 7)
    /// becomes building_4_7 and the id is the same each time the level is built. Objects created
    /// during play have no fixed tile, so theirs is made of the game time and a running number.
    /// </summary>
    [Fact]
    public void EveryKindOfLevelObjectGetsItsPersistentIdFromItsTileOrItsCreationTime()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(14, 14);
        Building building = SetupLevelTests.PlaceBuilding(level, 4, 7);
        Enemy enemy = PlaceEnemy<Enemy>(level, 2, 9, "skeleton");
        EnemyMage mage = PlaceEnemy<EnemyMage>(level, 5, 1, "mage");
        EnemyPlant plant = PlaceEnemy<EnemyPlant>(level, 6, 11, "plant");
        EnemySector sector = PlaceEnemy<EnemySector>(level, 8, 2, "tentacle");
        // The gate spans the whole width from column 0, and its id uses that pivot tile:
        // gates_13_0.
        Gates gate = FieldTestKit.PlaceGate(level, 13);
        UnitInCage cage = FieldTestKit.Place<UnitInCage>(level, 10, 0, TileType.Enemy);
        FieldTestKit.SetField(cage, "_cageId", "cage");
        SectorRoot root = FieldTestKit.Place<SectorRoot>(level, 3, 12, TileType.Enemy);
        LevelTile rock = FieldTestKit.Place<LevelTile>(level, 1, 1, TileType.Blocked);
        kit.RunSetup(level);
        // The clock is set after the level's set-up and before the bomb and the warrior are made,
        // since their ids contain this time. Both get the same stamp and differ only in the number
        // at the end, 0 for the bomb and 1 for the warrior, so swapping their creation would
        // change the expected ids.
        Data.Battle.Time.CurrGameTimestamp = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        string stamp = Data.Battle.Time.CurrGameTimestamp.ToBinary().ToString(CultureInfo.InvariantCulture);
        var bomb = new SceneObject("Bomb").AddComponent<Dynamite>();
        bomb.SetId("dynamite");
        int bombEntity = bomb.SetupEntity(kit.Setup.World, new Vector2Int(0, 3));
        int warrior = LevelTileTests.NewWarrior(kit, new Vector2Int(0, 4));

        (int Entity, string Id, bool[] Mask)[] expected =
        {
            (building.Entity, "building_4_7", Building.GetPersistentTypesMask()),
            (enemy.Entity, "enemy_2_9", Enemy.GetPersistentTypesMask()),
            (mage.Entity, "enemy_5_1", Enemy.GetPersistentTypesMask()),
            (plant.Entity, "enemy_6_11", Enemy.GetPersistentTypesMask()),
            (sector.Entity, "enemy_8_2", Enemy.GetPersistentTypesMask()),
            (gate.Entity, "gates_13_0", Gates.GetPersistentTypesMask()),
            (cage.Entity, "cage_10_0", UnitInCage.GetPersistentTypesMask()),
            (root.Entity, "sector_root3_12", SectorRoot.GetPersistentTypesMask()),
            (bombEntity, "bomb_dynamite_" + stamp + "_0", bomb.GetPersistentTypesMask()),
            (warrior, "warrior_" + stamp + "_1", new Shapeshifter().GetPersistentTypesMask()),
        };
        // The mage, the plant and the sector derive from Enemy and are expected to share its
        // prefix and its mask.
        foreach ((int entity, string id, bool[] mask) in expected)
        {
            PersistentIdComponent persistent = FieldTestKit.Pools.PersistentIdPool.Get(entity);
            Assert.Equal(id, persistent.Id);
            // Same compares references, not contents: the component must hold the very array that
            // GetPersistentTypesMask returns, so that method has to hand out one shared array per
            // kind. The warrior's row shows this across instances, as its mask is asked from a
            // fresh Shapeshifter.
            Assert.Same(mask, persistent.TypesMask);
        }

        // A plain blocked tile has no state to save under an id, so it gets no persistent id at
        // all.
        Assert.False(FieldTestKit.Pools.PersistentIdPool.Has(rock.Entity));
        Assert.True(!kit.Log.Errors.Any(), kit.ErrorText);

        // The masks name their kinds' saved components.
        Assert.True(Marked(Building.GetPersistentTypesMask(), typeof(HealthComponent), typeof(BuildingComponent), typeof(PositionComponent)));
        Assert.True(Marked(Enemy.GetPersistentTypesMask(), typeof(HealthComponent), typeof(DefeatedComponent), typeof(DamageAnalyticsComponent)));
        // Together with the line above this pins the mask exactly: three distinct types are marked
        // and only three entries are set, so nothing else can be.
        Assert.Equal(3, Enemy.GetPersistentTypesMask().Count(b => b));
        Assert.Equal(0, SectorRoot.GetPersistentTypesMask().Count(b => b)); // only the destroyed marker is named
        Assert.Equal(2, bomb.GetPersistentTypesMask().Count(b => b));
    }

    /// <summary>
    /// One building carries every optional part and a bare one carries none, so the test shows both
    /// what each authored part adds and that its component is absent without it.
    /// </summary>
    [Fact]
    public void ABuildingsSetUpGivesItsOwnershipLevelLookChestAndAnimators()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        Building house = SetupLevelTests.PlaceBuilding(level, 2, 1, healthLevel: 3);
        house.UiOffset = new Vector2(0.5f, 1.4f);
        var roof = new SceneObject("Roof", null, house.Transform);
        BuildingPartAppearance part = roof.AddComponent<BuildingPartAppearance>();
        var ownedLook = new SceneObject("Owned", null, roof.Transform);
        // The looks are private serialised fields, so they are set by reflection. Only the roof
        // gets an owned look; its enemy look and both looks of the wall stay empty on purpose.
        FieldTestKit.SetField(part, "_ownedAppearance", ownedLook);
        var wall = new SceneObject("Wall", null, house.Transform);
        wall.AddComponent<BuildingPartAppearance>();
        Animator animator = roof.AddComponent<Animator>();
        ChestReward chest = house.SceneObject.AddComponent<ChestReward>();
        chest.ChestType = "wooden";
        Building bare = SetupLevelTests.PlaceBuilding(level, 4, 1);
        bare.CanProduce = false;
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;
        int e = house.Entity;

        BuildingComponent building = pools.BuildingPool.Get(e);
        Assert.False(building.Owned);
        // The local level starts at 1 and is separate from the health level of 3, which goes to
        // the level component and to the analytics' initial level.
        Assert.Equal(1, building.LocalLevel!.Value);
        Assert.Equal(3, pools.LevelPool.Get(e).Level);
        Assert.Equal(3, pools.InitialLevelAnalyticsPool.Get(e).Level);
        Assert.Equal(new Vector2(0.5f, 1.4f), pools.UiOffsetPool.Get(e).Offset);
        Assert.Same(house.SceneObject, pools.SceneObjectPool.Get(e).SceneObject);
        Assert.Equal(1f, pools.BuildingProduceSpeedPool.Get(e).TimestampDivider);
        Assert.True(pools.CanProducePool.Has(e) && pools.SiegeTargetPool.Has(e) && pools.BuildingUIPool.Has(e) && pools.CollectTimeAnalyticsPool.Has(e));
        BuildingAppearanceComponent look = pools.BuildingAppearancePool.Get(e);
        // The arrays hold one slot per building part, in the order of the children, with null
        // where a part has no such look. Dropping the nulls would shift later parts to the wrong
        // index.
        Assert.Equal(new SceneObject?[] { ownedLook, null }, look.OwnedAppearances!);
        Assert.Equal(new SceneObject?[] { null, null }, look.EnemyAppearances!);
        Assert.Equal("wooden", pools.ChestPool.Get(e).ChestType);
        // Only a chest type was authored and no list of chest ids, so there is no fixed chest to
        // name.
        Assert.Null(pools.ChestPool.Get(e).FixedChestId);
        // The animator sits on the roof, not on the building's own object, so the set-up has to
        // search the children.
        Assert.Equal(new[] { animator }, pools.GroupAnimatorPool.Get(e).Animators);
        Assert.False(pools.DamageAnimationsPool.Get(e).DestroyAfterDeathAnimation);

        Assert.False(pools.BuildingAppearancePool.Has(bare.Entity));
        Assert.False(pools.CanProducePool.Has(bare.Entity));
        Assert.False(pools.GroupAnimatorPool.Has(bare.Entity));
        Assert.False(pools.ChestPool.Has(bare.Entity));
    }

    /// <summary>
    /// No set-up runs here: the footprint and the obstacle mask are read straight from the
    /// building's properties, which work them out from the authored data and the collider.
    /// </summary>
    [Fact]
    public void AnOwnedBuildingKeepsItsAuthoredFootprintAndAProduceBuildingDerivesItFromItsShape()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        Vector2Int[] authored = { new(5, 5) };
        Building owned = SetupLevelTests.PlaceBuilding(level, 2, 1, owned: true);
        owned.AdditionalTilesOffsets = authored;
        BoxCollider ownedBox = owned.SceneObject.AddComponent<BoxCollider>();
        (ownedBox.Center, ownedBox.Size) = (new Vector3(1f, 0.5f, 0.5f), new Vector3(2f, 1f, 1f));
        // This building is not owned, so its authored offset (5, 5) is ignored. The box below is
        // centred at x = 1 with width 2 and at z = 0.5 with depth 1, so it covers x 0 to 2 and z 0
        // to 1: the building's own tile and the next column, which leaves the single offset (1,
        // 0).
        Building produce = SetupLevelTests.PlaceBuilding(level, 5, 1);
        produce.AdditionalTilesOffsets = authored;
        BoxCollider box = produce.SceneObject.AddComponent<BoxCollider>();
        (box.Center, box.Size) = (new Vector3(1f, 0.5f, 0.5f), new Vector3(2f, 1f, 1f));

        Assert.True(owned.CanProduce);
        Assert.Equal(authored, owned.AdditionalTilesOffsets);
        Assert.Equal(new[] { new Vector2Int(1, 0) }, produce.AdditionalTilesOffsets);
        // The mask also contains the building's own tile, listed after the additional ones, and
        // both count as obstacles.
        Assert.Equal(new[] { (new Vector2Int(1, 0), true), (Vector2Int.Zero, true) }, produce.ObstacleMask.Select(m => (m.Offset, m.IsObstacle)));
    }

    /// <summary>
    /// The row and column offsets say where the archer place lies as seen from the house at (5, 4),
    /// and the last number is how often the tower must be listed. A distance of 2 along a row or
    /// column counts, 3 does not, and neither does the diagonal (1, 1). With offset (0, 0) the
    /// place lies in the house's row and in its column, so the tower is listed twice.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(0, -2, 1)]
    [InlineData(0, 3, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(-3, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(0, 0, 2)]
    public void ABuildingListsATowerWhoseArcherPlaceSharesARowOrColumnWithinTwoTiles(int rowOffset, int columnOffset, int times)
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(12, 9);
        FieldTestKit.PlaceGate(level, 11);
        Building house = SetupLevelTests.PlaceBuilding(level, 5, 4);
        // The tower stands apart; its only archer place is authored as (column, row) from its own tile (1, 0).
        Building tower = SetupLevelTests.PlaceBuilding(level, 1, 0);
        // The false marks the tile as no obstacle, which makes it an archer place. From the tower
        // at (1, 0), the authored (4 + columnOffset, 4 + rowOffset) lands on row 5 + rowOffset and
        // column 4 + columnOffset, exactly the wanted offset from the house.
        tower.ObstacleMask = new[] { new ObstacleMapItem(new Vector2Int(4 + columnOffset, 4 + rowOffset), false) };
        tower.SceneObject.AddComponent<TowerExtension>();
        kit.RunSetup(level);

        List<int> neighbours = FieldTestKit.Pools.NeighbourTowerPool.Get(house.Entity).NeighbourEntities!;
        // With times at 0 the expected sequence is empty, so the house must still have the
        // component, with an empty list.
        Assert.Equal(Enumerable.Repeat(tower.Entity, times), neighbours);
        // The tower's archer place lies in rows and columns 2 to 7, never in the tower's own row 1
        // or column 0, so the tower does not list itself.
        Assert.Empty(FieldTestKit.Pools.NeighbourTowerPool.Get(tower.Entity).NeighbourEntities!);
    }

    /// <summary>
    /// The state component keeps only the active protectors' tiles, while the visual component
    /// keeps every link, active or not.
    /// </summary>
    [Fact]
    public void AProtectedBuildingListsEveryProtectorButOnlyActiveOnesProtect()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        Building hall = SetupLevelTests.PlaceBuilding(level, 3, 2);
        ProtectedBuildingExtension protection = hall.SceneObject.AddComponent<ProtectedBuildingExtension>();
        var linkA = new SceneObject("LinkA");
        var linkB = new SceneObject("LinkB");
        // TileOffset is (row, column) here, unlike the obstacle masks: from the hall at (3, 2),
        // offset (1, 0) gives (4, 2) and (0, -1) gives (3, 1). The first link leaves Active unset
        // and is expected to count as active.
        FieldTestKit.SetField(protection, "_protectorLinks", new[]
        {
            new ProtectedBuildingExtension.ProtectorLink { TileOffset = new Vector2Int(1, 0), LinkObject = linkA },
            new ProtectedBuildingExtension.ProtectorLink { Active = false, TileOffset = new Vector2Int(0, -1), LinkObject = linkB },
        });
        kit.RunSetup(level);

        ProtectedBuildingComponent state = FieldTestKit.Pools.ProtectedBuildingPool.Get(hall.Entity);
        ProtectedBuildingVisualComponent visual = FieldTestKit.Pools.ProtectedBuildingVisualPool.Get(hall.Entity);
        // Right after the set-up the hall is not yet protected, even though it has an active
        // protector tile.
        Assert.False(state.Protected);
        Assert.Equal(new[] { new Vector2Int(4, 2) }, state.ProtectorTiles);
        Assert.Equal(new[] { new Vector2Int(4, 2), new Vector2Int(3, 1) }, visual.ProtectorPositions);
        // Positions, link objects and attached objects run in parallel, one slot per link, so an
        // index found in one is valid in the others. The attached slots start out null.
        Assert.Equal(new[] { linkA, linkB }, visual.LinkObjects);
        Assert.Equal(2, visual.AttachedObjects!.Length);
        Assert.All(visual.AttachedObjects, Assert.Null);
    }

    /// <summary>
    /// A missing animator is logged but must not stop the set-up: the components that do not depend
    /// on it are still expected on the entity.
    /// </summary>
    [Fact]
    public void AnEnemyWithoutAnimatorsLogsOnceAndStillGetsItsHealthIdRewardsAndId()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        // Placed directly and not through PlaceEnemy, because that helper adds the animator whose
        // absence is tested here.
        Enemy skeleton = FieldTestKit.Place<Enemy>(level, 2, 1, TileType.Enemy, e => e.Id = "skeleton");
        skeleton.SceneObject.Name = "Skeleton";
        skeleton.SceneObject.AddComponent<DynamiteReward>();
        FieldTestKit.SetField(skeleton, "_deathEffect", "EnemyDeath");
        Enemy quiet = PlaceEnemy<Enemy>(level, 4, 1, "skeleton");
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        // Single fails unless there is exactly one error, so this also proves that the second
        // enemy, which has an animator, logged nothing.
        Assert.Equal(skeleton.SceneObject + " expecting animator/animators, but animator/animators not found", Assert.Single(kit.Log.Errors));
        Assert.False(pools.GroupAnimatorPool.Has(skeleton.Entity));
        Assert.Equal(kit.Configs.EnemyConfig!.GetEnemyHealth("skeleton", 1), pools.HealthPool.Get(skeleton.Entity).MaxHealth.Value);
        Assert.Equal("skeleton", pools.IdPool.Get(skeleton.Entity).Id);
        Assert.True(pools.DynamiteRewardPool.Has(skeleton.Entity) && pools.DamageAnalyticsPool.Has(skeleton.Entity) && pools.EnemyPool.Has(skeleton.Entity));
        Assert.True(pools.DamageAnimationsPool.Get(skeleton.Entity).DestroyAfterDeathAnimation);
        Assert.Equal("enemy_2_1", pools.PersistentIdPool.Get(skeleton.Entity).Id);
        SpawnOnDestroyComponent spawn = pools.SpawnOnDestroyPool.Get(skeleton.Entity);
        // The effect appears at the enemy's pivot: row 2 and column 1 become z = 2 and x = 1.
        Assert.Equal(("EnemyDeath", new Vector3(1f, 0f, 2f)), (spawn.PoolItem, spawn.Position));
        // The second enemy names no death effect, so nothing is to be spawned when it dies.
        Assert.False(pools.SpawnOnDestroyPool.Has(quiet.Entity));
        Assert.True(pools.GroupAnimatorPool.Has(quiet.Entity));
    }

    /// <summary>
    /// The shield's local x is rounded and added to the mage's column 3, its z to row 6. Halves go
    /// to the even number: for (-1.5, 2.5) the column is 3 - 2 = 1 and the row 6 + 2 = 8, where
    /// rounding away from zero would give row 9. For (0.5, 0.5) both round to 0, so the mage
    /// shields its own tile.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -0.5f, 6, 5)]
    [InlineData(0.5f, 0.5f, 6, 3)]
    [InlineData(-1.5f, 2.5f, 8, 1)]
    [InlineData(2.49f, 1.51f, 8, 5)]
    public void AMageShieldsTheTileOfEachShieldRoundingItsLocalPositionHalvesToEven(float x, float z, int row, int column)
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(12, 8);
        FieldTestKit.PlaceGate(level, 11);
        EnemyMage mage = PlaceEnemy<EnemyMage>(level, 6, 3, "mage");
        mage.AttackPriority = 4;
        var shield = new SceneObject("Shield", null, mage.Transform);
        shield.Transform.LocalPosition = new Vector3(x, 0f, z);
        // The emitter is a child of the shield, so it must be found by searching below the
        // shield's transform.
        ParticleEmitter fog = new SceneObject("Fog", null, shield.Transform).AddComponent<ParticleEmitter>();
        mage.Shields = new[] { shield.Transform };
        kit.RunSetup(level);

        EnemyMageComponent shields = FieldTestKit.Pools.EnemyMagePool.Get(mage.Entity);
        Assert.Equal(new[] { new Vector2Int(row, column) }, shields.ShieldedTiles);
        Assert.Equal(new[] { fog }, shields.ShieldedParticleSystems);
        Assert.Equal(4, FieldTestKit.Pools.PriorityAttackPool.Get(mage.Entity).PriorityLevel);
        // The shield map is already filled when the set-up ends, not only the mage's component.
        Assert.True(FieldTestKit.Maps.ShieldMap.IsPointShielded(new Vector2Int(row, column)));
    }

    [Fact]
    public void AMageWithoutShieldsLinksNothingAndTheLinkedPointsRiseWithTheirTiles()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(12, 8);
        FieldTestKit.PlaceGate(level, 11);
        // This mage has the linked effect but no shields. The arrays must then be empty rather
        // than null, since Assert.Empty also fails on null.
        EnemyMage lonely = PlaceEnemy<EnemyMage>(level, 6, 3, "mage");
        lonely.SceneObject.AddComponent<MageLinkedEffectExtension>();
        EnemyMage linked = PlaceEnemy<EnemyMage>(level, 2, 2, "mage");
        MageLinkedEffectExtension effect = linked.SceneObject.AddComponent<MageLinkedEffectExtension>();
        FieldTestKit.SetField(effect, "_effectSpeed", 2f);
        var shield = new SceneObject("Shield", null, linked.Transform);
        // One column to the right of the mage at (2, 2) is tile (2, 3), where the tower below
        // stands with an archer place on its own tile.
        shield.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        linked.Shields = new[] { shield.Transform };
        Building tower = SetupLevelTests.PlaceBuilding(level, 2, 3);
        tower.ObstacleMask = new[] { new ObstacleMapItem(Vector2Int.Zero, false) };
        tower.SceneObject.AddComponent<TowerExtension>();
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        EnemyMageComponent none = pools.EnemyMagePool.Get(lonely.Entity);
        Assert.Empty(none.ShieldedTiles!);
        Assert.Empty(none.ShieldedParticleSystems!);
        Assert.Empty(pools.LinkedEffectPool.Get(lonely.Entity).LinkedPoints!);

        LinkedEffectComponent link = pools.LinkedEffectPool.Get(linked.Entity);
        // The point is the centre of tile (2, 3), so x = 3.5 and z = 2.5. Its height is 0.7 plus
        // the configured tower height, because the shielded tile is on a tower.
        Assert.Equal(new[] { new Vector3(3.5f, 0.7f + kit.Configs.GameConfig!.TowerHeight, 2.5f) }, link.LinkedPoints);
        Assert.Equal((UpdateStrategyType.Linear, 2f), (link.UpdateStrategyType, link.EffectSpeed));
    }

    /// <summary>
    /// These extensions mostly add marker components, so the test checks that they are present and
    /// which transform, if any, they point to.
    /// </summary>
    [Fact]
    public void PlantsFogHiddenEnemiesAndThePlantBossGetTheirMarkers()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        EnemyPlant plant = PlaceEnemy<EnemyPlant>(level, 2, 1, "plant");
        plant.LevelToDecrease = 2;
        HideUnderFogExtension fog = plant.SceneObject.AddComponent<HideUnderFogExtension>();
        var content = new SceneObject("Content", null, plant.Transform);
        FieldTestKit.SetField(fog, "_contentToHide", content.Transform);
        GatesBoss boss = FieldTestKit.Place<GatesBoss>(level, 6, 0, TileType.Gates);
        boss.SceneObject.AddComponent<PlantBossExtension>();
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        EnemyPlantComponent plantData = pools.EnemyPlantPool.Get(plant.Entity);
        // The boss id is not set by the test; "0" is what a plant reports when nothing is
        // authored.
        Assert.Equal((2, "0"), (plantData.LevelToDecrease, plantData.BossId));
        Assert.True(pools.HideUnderFogPool.Has(plant.Entity));
        Assert.Same(content.Transform, pools.ContentTransformPool.Get(plant.Entity).Content);
        Assert.True(pools.PlantBossPool.Has(boss.Entity) && pools.GatesBossPool.Has(boss.Entity));
        // The boss has no child named Content, and the component is still added, with null, so
        // readers must expect a missing transform.
        Assert.Null(pools.ContentTransformPool.Get(boss.Entity).Content);
    }

    /// <summary>
    /// Two gates split the level into stages, which lets one test compare a gate with only the
    /// basics to one that carries every optional part.
    /// </summary>
    [Fact]
    public void GatesTakeTheirIdLevelHealthChestAndWhatTheirStageClears()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(14, 5);
        Gates plain = FieldTestKit.PlaceGate(level, 6, 3);
        plain.HealthLevel = 2;
        Gates named = FieldTestKit.PlaceGate(level, 12, 4);
        // A name set here replaces the id that is otherwise built from the gate's number, as in
        // Frontier_3 for the plain gate.
        FieldTestKit.SetField(named, "_newId", "Castle");
        named.SceneObject.AddComponent<ChestReward>().chestIds = new[] { "golden_chest", "silver_chest" };
        ClearOnStageComplete clear = named.SceneObject.AddComponent<ClearOnStageComplete>();
        // The rock covers two tiles: its pivot (9, 1) and, by the (column, row) offset (1, 0),
        // also (9, 2).
        LevelTile rock = FieldTestKit.Place<LevelTile>(level, 9, 1, TileType.Blocked, t => t.AdditionalTilesOffsets = new[] { new Vector2Int(1, 0) });
        var decoration = new SceneObject("Bones");
        clear.Tiles = new LevelTile?[] { rock };
        clear.SceneObjects = new SceneObject?[] { decoration };
        GatesBoss boss = FieldTestKit.Place<GatesBoss>(level, 13, 0, TileType.Gates);
        var bossContent = new SceneObject("Content", null, boss.Transform);
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        // Level_1: the first stage has no gate modifier, the second one +1.
        Assert.Equal("Frontier_3", pools.IdPool.Get(plain.Entity).Id);
        // The authored level 2 stays 2, as the first stage adds nothing. The second gate reaches
        // the same value differently: its level is left at the default of 1 and its stage adds 1.
        Assert.Equal(2, pools.LevelPool.Get(plain.Entity).Level);
        Assert.Equal(kit.Configs.GatesConfig!.GetGatesHealth(2), pools.HealthPool.Get(plain.Entity).MaxHealth.Value);
        Assert.Equal(GatesUnlockStage.Locked, pools.GatesPool.Get(plain.Entity).UnlockStage);
        Assert.False(pools.ChestPool.Has(plain.Entity));
        Assert.False(pools.ClearOnStageCompletePool.Has(plain.Entity));
        Assert.True(pools.AnimatorPool.Has(plain.Entity) && pools.SiegeTargetPool.Has(plain.Entity) && pools.DestroyableUiCreatedPool.Has(plain.Entity));

        Assert.Equal("Castle", pools.IdPool.Get(named.Entity).Id);
        Assert.Equal(2, pools.LevelPool.Get(named.Entity).Level);
        ChestComponent chest = pools.ChestPool.Get(named.Entity);
        // Two chest ids were authored, and the first one is taken both as the fixed chest and as
        // the current one.
        Assert.Equal(("golden_chest", "golden_chest"), (chest.FixedChestId, chest.Chest));
        ClearOnStageCompleteComponent cleared = pools.ClearOnStageCompletePool.Get(named.Entity);
        // The additional tiles come before the pivot, the same order as in a building's obstacle
        // mask.
        Assert.Equal(new[] { new Vector2Int(9, 2), new Vector2Int(9, 1) }, cleared.TilePositions);
        Assert.Equal(new[] { decoration }, cleared.DecorObjects);
        Assert.Same(bossContent.Transform, pools.ContentTransformPool.Get(boss.Entity).Content);
        // With locked gates in rows 6 and 12, the closed row is that of the first one the player
        // meets.
        Assert.Equal(6, Data.Battle.ClosedGatesRow);
    }

    /// <summary>
    /// The cage in row 9 lies behind the gate in row 6 and so belongs to the second stage. The
    /// level it fights with includes the stage's modifier, while the one reported to analytics is
    /// the authored level with its sign turned.
    /// </summary>
    [Fact]
    public void ACageReportsItsNegatedBaseLevelAndTakesItsHealthByTheCageId()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(14, 5);
        FieldTestKit.PlaceGate(level, 6);
        UnitInCage cage = FieldTestKit.Place<UnitInCage>(level, 9, 1, TileType.Enemy);
        FieldTestKit.SetField(cage, "_cageId", "cage");
        FieldTestKit.SetField(cage, "_createdUnitId", "warrior");
        cage.CageHealthLevel = 4;
        var effectRoot = new SceneObject("Fx", null, cage.Transform);
        effectRoot.Transform.LocalPosition = new Vector3(0.5f, 0.3f, 0.5f);
        FieldTestKit.SetField(cage, "_effectRoot", effectRoot.Transform);
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        // Level_1's second stage adds one enemy level.
        Assert.Equal(5, pools.LevelPool.Get(cage.Entity).Level);
        Assert.Equal(-4, pools.InitialLevelAnalyticsPool.Get(cage.Entity).Level);
        // Health is looked up by the cage id at the raised level 5, not at the authored 4.
        Assert.Equal(kit.Configs.EnemyConfig!.GetEnemyHealth("cage", 5), pools.HealthPool.Get(cage.Entity).MaxHealth.Value);
        CageComponent data = pools.CagePool.Get(cage.Entity);
        Assert.Equal((false, "warrior"), (data.Owned, data.CreatedUnitId));
        Assert.Equal("cage", pools.IdPool.Get(cage.Entity).Id);
        SpawnOnDestroyComponent spawn = pools.SpawnOnDestroyPool.Get(cage.Entity);
        // The effect root's local (0.5, 0.3, 0.5) is added to the cage's pivot (1, 0, 9), giving
        // (1.5, 0.3, 9.5).
        Assert.Equal(("CageDeath", new Vector3(1.5f, 0.3f, 9.5f)), (spawn.PoolItem, spawn.Position));
        Assert.True(pools.CageUiPool.Has(cage.Entity) && pools.SiegeTargetPool.Has(cage.Entity));
        Assert.True(!kit.Log.Errors.Any(), kit.ErrorText);
    }

    [Fact]
    public void ADynamiteBlastsItsMaskInTileOrderAndMayNotBeDroppedOnBuildings()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        FieldTestKit.PlaceGate(level, 5);
        kit.RunSetup(level);
        Dynamite bomb = new SceneObject("Bomb").AddComponent<Dynamite>();
        bomb.SetId("dynamite");
        bomb.ExplosionMask = new[] { new Vector2Int(1, 0), new Vector2Int(0, 2) };
        bomb.DamageMultipliers = new[] { 1f, 0.5f };
        bomb.ExplosionEffect = "BombExplosion";

        int entity = bomb.SetupEntity(kit.Setup.World, new Vector2Int(1, 1));
        Pools pools = FieldTestKit.Pools;

        // Each authored (column, row) pair is swapped to (row, column): (1, 0) becomes (0, 1) and
        // (0, 2) becomes (2, 0). The order of the entries must stay, because the damage
        // multipliers below are matched to them by index.
        Assert.Equal(new[] { new Vector2Int(0, 1), new Vector2Int(2, 0) }, pools.EffectAreaPool.Get(entity).AreaMask);
        Assert.Equal(new[] { 1f, 0.5f }, pools.DamageModifiersPool.Get(entity).Modifiers);
        Assert.Equal("BombExplosion", pools.BombPool.Get(entity).ExplosionEffect);
        Assert.False(pools.CanPlaceOnBuildingsPool.Has(entity));
        Assert.True(pools.DraggablePool.Has(entity) && pools.MergeablePool.Has(entity) && pools.InstantWarriorUiCreationPool.Has(entity));
        // Only the prefix is compared, since the rest of the id depends on the game time and the
        // running number.
        Assert.StartsWith("bomb_dynamite_", pools.PersistentIdPool.Get(entity).Id, StringComparison.Ordinal);
        Assert.Equal("dynamite", pools.IdPool.Get(entity).Id);
    }

    [Fact]
    public void AWarriorTakesItsAttackAreasInTileOrderItsHitPeriodAndLevelZero()
    {
        using var kit = new FieldTestKit();
        // The masks are replaced before the set-up so that the expected areas do not depend on the
        // shipped balance. The tower mask is not symmetric, which would expose a missing swap of
        // row and column.
        FieldTestKit.SetField(kit.Configs.GameConfig!, "_warriorGroundAttackMask", new List<Vector2Int> { new(0, 1), new(0, 2) });
        FieldTestKit.SetField(kit.Configs.GameConfig!, "_warriorTowerAttackMask", new List<Vector2Int> { new(-1, 1), new(1, 3) });
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        FieldTestKit.PlaceGate(level, 5);
        kit.RunSetup(level);
        var obj = new SceneObject("Warrior");
        Shapeshifter warrior = obj.AddComponent<Shapeshifter>();
        var visual = new SceneObject("Visual", null, obj.Transform);
        warrior.VisualRoot = visual.Transform;

        int entity = warrior.SetupEntity(kit.Setup.World, new Vector2Int(2, 2));
        Pools pools = FieldTestKit.Pools;

        ShapeshifterComponent forms = pools.ShapeshifterPool.Get(entity);
        Assert.True(forms.OnGround);
        Assert.Equal(new[] { new Vector2Int(1, 0), new Vector2Int(2, 0) }, forms.GroundAttackMask);
        Assert.Equal(new[] { new Vector2Int(1, -1), new Vector2Int(3, 1) }, forms.TowerAttackMask);
        // A new warrior stands on the ground, so its active area starts out equal to the ground
        // mask and not the tower mask.
        Assert.Equal(forms.GroundAttackMask, pools.EffectAreaPool.Get(entity).AreaMask);
        Assert.Null(forms.GroundForm);
        Assert.Equal(0, pools.LevelPool.Get(entity).Level);
        Assert.Equal(kit.Configs.WarriorConfig!.GetWarriorDamageTime("warrior"), pools.AttackerPool.Get(entity).DamageTimeout);
        // The comparison above would also hold if both sides were zero, so this makes sure the
        // table really gives a hit period.
        Assert.True(pools.AttackerPool.Get(entity).DamageTimeout > TimeSpan.Zero);
        Assert.Same(visual.Transform, pools.UnitVisualPool.Get(entity).VisualRoot);
        Assert.Same(visual.Transform, pools.ContentTransformPool.Get(entity).Content);
        Assert.Equal("warrior", pools.IdPool.Get(entity).Id);
        Assert.True(pools.CanPlaceOnBuildingsPool.Has(entity) && pools.MergeablePool.Has(entity) && pools.WarriorUIPool.Has(entity));
        Assert.Equal(new[] { new Vector2Int(2, 1), new Vector2Int(1, 0) }, Shapeshifter.GetInversedAttackMask(new[] { new Vector2Int(1, 2), new Vector2Int(0, 1) }));
    }

    /// <summary>
    /// Each row gives the armoured flag per cell, the indexes expected to be locked, whether the
    /// whole sector counts as blocked, and the expected tiles as (row, column). The last row has no
    /// cells: with none left unarmoured, such a sector counts as blocked.
    /// </summary>
    public static TheoryData<bool[], int[], bool, int[][]> SectorCells() => new()
    {
        { new[] { false, true }, new[] { 1 }, false, new[] { new[] { 8, 2 }, new[] { 8, 3 } } },
        { new[] { true, true }, new[] { 0, 1 }, true, new[] { new[] { 8, 2 }, new[] { 8, 3 } } },
        { Array.Empty<bool>(), Array.Empty<int>(), true, Array.Empty<int[]>() },
    };

    [Theory]
    [MemberData(nameof(SectorCells))]
    public void ASectorsCellsAreTilesFromItsOwnAndItsArmouredCellsAreLocked(bool[] armoured, int[] blocked, bool allBlocked, int[][] tiles)
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(12, 6);
        FieldTestKit.PlaceGate(level, 11);
        EnemySector sector = PlaceEnemy<EnemySector>(level, 8, 2, "tentacle");
        sector.SceneObject.AddComponent<OctopusExtension>();
        sector.SectorNumber = 3;
        sector.TentacleNumber = 1;
        // Cell i is authored at offset (i, 0), that is i columns to the right, so from the sector
        // at (8, 2) the two cells fall on (8, 2) and (8, 3).
        FieldTestKit.SetField(sector, "_items", armoured.Select((a, i) => (SectorItem?)new SectorItem(new Vector2Int(i, 0), a)).ToArray());
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        EnemySectorComponent data = pools.EnemySectorPool.Get(sector.Entity);
        Assert.Equal(tiles.Select(t => new Vector2Int(t[0], t[1])), data.Positions);
        Assert.Equal(blocked, data.BlockedIndexes);
        // The component's root number comes from the sector's TentacleNumber, not from its
        // SectorNumber; the two differ here so that a mix-up would show.
        Assert.Equal((1, 3), (data.RootNumber, data.SectorNumber));
        Assert.Equal(allBlocked, pools.BlockedSectorPool.Has(sector.Entity));
        Assert.Equal(allBlocked, pools.TemporaryHideUiPool.Has(sector.Entity));
        Assert.True(pools.OctopusSectorPool.Has(sector.Entity));
        foreach (int index in blocked)
        {
            // The blocked indexes point into Positions, so each has to be turned into a tile
            // before the lock map can be asked.
            Assert.True(FieldTestKit.Maps.TilesLockMap.IsTileBlocked(data.Positions![index]));
        }
    }

    /// <summary>
    /// Places an enemy that sets up without errors: the id is needed to look up its health, and the
    /// animator keeps the set-up from logging that none was found.
    /// </summary>
    private static T PlaceEnemy<T>(GameLevel level, int row, int column, string id)
        where T : Enemy, new()
    {
        T enemy = FieldTestKit.Place<T>(level, row, column, TileType.Enemy, e => e.Id = id);
        enemy.SceneObject.AddComponent<Animator>();
        return enemy;
    }

    /// <summary>
    /// True when every given type is marked; further marks do not make it fail, so callers pair it
    /// with a count where the mask must be exact. An unregistered type has a negative index, and
    /// the check before the lookup turns that into false instead of an exception.
    /// </summary>
    private static bool Marked(bool[] mask, params Type[] types) =>
        types.All(t => PersistentTypeService.IndexOf(t) >= 0 && mask[PersistentTypeService.IndexOf(t)]);
}
