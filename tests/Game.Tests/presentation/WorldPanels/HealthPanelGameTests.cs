/*
 * Boots the first level for each test, writes straight to its component pools, runs a frame or two
 * and checks what the health panels did in response. The tests share the static Data.Battle state
 * that the boot fills, so its pools are read only after booting. A write shows on a panel only
 * once RunFrames has run the systems, so each check follows a frame. The starting offsets are the
 * exception: that test builds its own DestroyableUISystem over bare entities and asks it directly,
 * with no frame run.
 */
using Client.Scripts.Korvath;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>The health panels over the booted first level's enemies and gates: creation, looks, visibility, placing, removal.</summary>
[Collection("Runtime")]
public class HealthPanelGameTests
{
    /// <summary>
    /// Walks each living entity with health after two frames and checks its panel's type, parents
    /// and first look. The gate count at the end keeps the gate checks from passing merely because
    /// the loop met no gate.
    /// </summary>
    [Fact]
    public void EveryEnemyAndGateGetsASplitHealthPanelWhoseHalvesLieUnderTheSharedParents()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        world.RunFrames(2);
        Pools pools = Data.Battle.Pools;
        int gates = 0;
        foreach (int entity in battle.World!.Filter<HealthComponent>().Exc<DestroyedComponent>().End())
        {
            // The filter asks only for health, so entities that are neither enemies nor gates come
            // through as well; this test makes no demand on them.
            if (!pools.EnemyPool.Has(entity) && !pools.GatesPool.Has(entity))
            {
                continue;
            }

            Assert.True(pools.DestroyableUiPool.Has(entity), "entity " + entity + " has no health panel");
            // The created mark lasts only for a short time: by the second frame the panel exists
            // and the mark must be gone.
            Assert.False(pools.DestroyableUiCreatedPool.Has(entity));
            var panel = Assert.IsType<DestroyableObjectUIWithSeparating>(pools.DestroyableUiPool.Get(entity).Ui);
            Assert.Same(Data.Battle.Empty.Ui3dOnlyImagesRectTransform, panel.ImagesTransform!.Parent);
            Assert.Same(Data.Battle.Empty.Ui3dOnlyTextsRectTransform, panel.TextsTransform!.Parent);
            if (pools.GatesPool.Has(entity))
            {
                gates++;
                Assert.Equal(DestroyableObjectUI.GatesBind, panel.ActiveLook);
                // A gate's bar starts empty, not full, although the gate has not been damaged.
                Assert.Equal(0f, panel.Images.HealthProgress!.FillAmount);
            }

            Assert.True(float.IsFinite(panel.TargetPosition.Y));
        }

        Assert.True(gates > 0);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// Takes one enemy through its panel's whole life: undamaged, damaged, then without health. The
    /// steps build on each other, since the level written before the hit is the one the label must
    /// keep afterwards.
    /// </summary>
    [Fact]
    public void TheFirstHitSwitchesToTheDamagedLookAfterWhichTheLevelStaysAndTheBarFollowsHealth()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        world.RunFrames(2);
        Pools pools = Data.Battle.Pools;
        int enemy = BootedGame.NearestEnemyOnScreen(battle, Data.Battle.Empty.MainCamera!, out _);
        // A negative entity means that no enemy was found on screen, and the pool reads below
        // would then make no sense.
        Assert.True(enemy >= 0);
        var panel = (DestroyableObjectUIWithSeparating)pools.DestroyableUiPool.Get(enemy).Ui!;
        int level = pools.LevelPool.Get(enemy).Level;
        Assert.Equal(DestroyableObjectUI.EnemyNonDamagedBind, panel.ActiveLook);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.Texts.LevelLabel!.Text);

        // Undamaged, the level follows the entity (written as every writer does, with a change note).
        pools.LevelPool.Get(enemy).Level = level + 1;
        Data.Battle.HealthAndLevelChanges.Changed(enemy);
        world.RunFrames(1);
        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.Texts.LevelLabel!.Text);

        // The component is taken by reference, so the assignment changes the pool's own entry. A
        // quarter of the maximum health must give a fill of 0.25, whatever the enemy's maximum is.
        ref HealthComponent health = ref pools.HealthPool.Get(enemy);
        health.CurrentHealth = new LargeNumber(health.MaxHealth.Value * 0.25d);
        Data.Battle.HealthAndLevelChanges.Changed(enemy);
        world.RunFrames(1);
        Assert.Equal(DestroyableObjectUI.EnemyDamagedBind, panel.ActiveLook);
        Assert.Equal(0.25f, panel.Images.HealthProgress!.FillAmount, 3);
        Assert.NotNull(panel.Texts.TimeLeftText);

        // Damaged, the level shown is the one the damage began at.
        pools.LevelPool.Get(enemy).Level = level + 5;
        Data.Battle.HealthAndLevelChanges.Changed(enemy);
        world.RunFrames(1);
        // With a starting level of 3, the label went to 4 before the hit; the pool now holds 8,
        // yet the label must still read 4.
        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.Texts.LevelLabel!.Text);

        // Losing the health (defeat, capture) removes the panel and both halves.
        SceneObject images = panel.ImagesTransform!.SceneObject;
        // Both halves are held before the health goes, because the entity's panel component is
        // gone afterwards and their destruction has to be checked on the objects themselves.
        SceneObject texts = panel.TextsTransform!.SceneObject;
        pools.HealthPool.Del(enemy);
        world.RunFrames(2);
        Assert.False(pools.DestroyableUiPool.Has(enemy));
        Assert.True(images.IsDestroyed);
        Assert.True(texts.IsDestroyed);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// Adds and removes the hiding component on one enemy, running one frame after each change, and
    /// follows the same panel object throughout, so hiding must switch the panel off and not
    /// replace it.
    /// </summary>
    [Fact]
    public void AHiddenEntityHidesItsPanelWhenTheHiddenCountChangesAndShowsItAgainWhenItDropsBack()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        world.RunFrames(2);
        Pools pools = Data.Battle.Pools;
        int enemy = BootedGame.NearestEnemyOnScreen(battle, Data.Battle.Empty.MainCamera!, out _);
        DestroyableObjectUI panel = pools.DestroyableUiPool.Get(enemy).Ui!;
        Assert.True(panel.IsActive);

        pools.TemporaryHideUiPool.Add(enemy);
        world.RunFrames(1);
        Assert.False(panel.IsActive);

        pools.TemporaryHideUiPool.Del(enemy);
        world.RunFrames(1);
        Assert.True(panel.IsActive);

        // With the debug switch off the rule leaves panels as they are.
        Data.Debug.DisableWarriorUi = false;
        // The same write hid the panel above, so the debug switch is the only difference when the
        // panel now stays active.
        pools.TemporaryHideUiPool.Add(enemy);
        world.RunFrames(1);
        Assert.True(panel.IsActive);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// Checks height, sideways position and tilt for each placed panel, then moves one enemy far
    /// away to tell an existing panel, which keeps its target, from a new one, which gets a target.
    /// </summary>
    [Fact]
    public void PanelsStandHigherFurtherUpTheStripTiltWithoutYawAndKeepTheirTargetOutsideTheStrip()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        world.RunFrames(2);
        Pools pools = Data.Battle.Pools;
        float min = Data.Configs.GameConfig!.EnemyHpBarPosMin;
        float max = Data.Configs.GameConfig!.EnemyHpBarPosMax;
        int placed = 0;
        foreach (int entity in battle.World!.Filter<DestroyableUiComponent>().Inc<HealthComponent>().End())
        {
            DestroyableObjectUI panel = pools.DestroyableUiPool.Get(entity).Ui!;
            Vector3 p = pools.SceneObjectPool.Get(entity).SceneObject!.Transform.Position;
            float over = panel.TargetPosition.Y - p.Y;
            // Height is measured from the entity's own object, so ground height drops out. The
            // upper bound allows 0.5 above the configured maximum, and 1e-4 absorbs float
            // rounding.
            Assert.InRange(over, min - 1e-4f, max + 0.5f + 1e-4f);
            Assert.Equal(p.X + pools.DestroyableUiPool.Get(entity).ZeroLocalPosition.X, panel.TargetPosition.X, 4);
            // Rotating the unit axes shows the tilt without taking angles apart: a forward X of 0
            // rules out yaw, and a right X of 1 rules out roll.
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, panel.TargetRotation);
            Vector3 right = Vector3.Transform(Vector3.UnitX, panel.TargetRotation);
            Assert.Equal(0f, forward.X, 4);
            Assert.Equal(1f, right.X, 4);
            Assert.True(forward.Z > 0f && forward.Y < 0f, "the panel looks away from the camera, down at the field");
            placed++;
        }

        Assert.True(placed > 3);

        // A panel whose entity leaves the strip keeps its last target.
        int enemy = BootedGame.NearestEnemyOnScreen(battle, Data.Battle.Empty.MainCamera!, out _);
        DestroyableObjectUI moved = pools.DestroyableUiPool.Get(enemy).Ui!;
        Vector3 before = moved.TargetPosition;
        Transform enemyObject = pools.SceneObjectPool.Get(enemy).SceneObject!.Transform;
        enemyObject.Position += new Vector3(0f, 0f, 200f);
        world.RunFrames(1);
        Assert.Equal(before, moved.TargetPosition);

        // A panel created in that frame is placed even there.
        DeInit(enemy);
        // The old panel has to be gone first; the created mark then makes the next frame build and
        // place a new one for the same entity.
        pools.DestroyableUiCreatedPool.Add(enemy);
        world.RunFrames(1);
        DestroyableObjectUI fresh = pools.DestroyableUiPool.Get(enemy).Ui!;
        Assert.Equal(enemyObject.Position.Z + 0.5f, fresh.TargetPosition.Z, 3);
        // This far out the height stops at the configured maximum plus 0.5; it does not go on
        // growing with distance.
        Assert.Equal(enemyObject.Position.Y + max + 0.5f, fresh.TargetPosition.Y, 3);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// Turns the camera container upwards for one frame and checks that the panel's target stays in
    /// place and finite. A NaN would fail both the depth comparison and the finiteness check.
    /// </summary>
    [Fact]
    public void ACameraWhoseRaysMissTheGroundKeepsTheLastStripSoNoPanelGetsANaN()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        world.RunFrames(2);
        Pools pools = Data.Battle.Pools;
        int enemy = BootedGame.NearestEnemyOnScreen(battle, Data.Battle.Empty.MainCamera!, out _);
        DestroyableObjectUI panel = pools.DestroyableUiPool.Get(enemy).Ui!;
        Vector3 before = panel.TargetPosition;

        // Looking up at the sky, both rays leave the ground behind.
        Transform container = Data.Battle.Empty.CameraContainer!;
        Quaternion rotation = container.Rotation;
        container.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f);
        world.RunFrames(1);
        Assert.Equal(before.Z, panel.TargetPosition.Z, 3);
        Assert.True(float.IsFinite(panel.TargetPosition.Y) && float.IsFinite(panel.TargetRotation.W));
        container.Rotation = rotation;
    }

    /// <summary>
    /// Each label picks the setup in the test below, and the vector is the offset expected from it.
    /// Columns count along X and rows along Z: 2 rows by 3 columns give 1.5 and 1, half of each
    /// side.
    /// </summary>
    public static TheoryData<string, Vector3> InitialOffsets => new()
    {
        { "gate at offset (2, 3)", new Vector3(3f, 0f, 3f) },
        { "tower over columns 3-4 and rows 7-9", new Vector3(1f, 0f, 1.5f) },
        { "sector at offset (1, 2)", new Vector3(1.5f, 0f, 2.5f) },
        { "enemy", new Vector3(0.5f, 0f, 0.5f) },
        { "enemy of one tile", new Vector3(0.5f, 0f, 0.5f) },
        { "enemy of 2 rows by 3 columns", new Vector3(1.5f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(InitialOffsets))]
    public void AHealthPanelStartsAtItsKindsOffsetFromTheEntitysObject(string kind, Vector3 expected)
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        int entity = w.NewEntity();
        // Gate, tower and sector labels are matched by their first word, the sized enemies by the
        // whole text. A label that matches nothing is set up as a plain enemy, so a misspelt one
        // would quietly test the wrong kind.
        switch (kind)
        {
            case var k when k.StartsWith("gate", StringComparison.Ordinal):
                pools.GatesPool.Add(entity);
                pools.UiOffsetPool.Add(entity).Offset = new Vector2(2f, 3f);
                break;
            case var k when k.StartsWith("tower", StringComparison.Ordinal):
                pools.BuildingPool.Add(entity);
                pools.TowerPool.Add(entity);
                for (int row = 7; row <= 9; row++)
                {
                    for (int column = 3; column <= 4; column++)
                    {
                        // Each tile is an entity of its own that points back at the tower. Three
                        // rows by two columns make six of them, and half of that extent is the
                        // expected 1 and 1.5.
                        ref OccupiedTileComponent tile = ref pools.OccupiedTilePool.Add(w.NewEntity());
                        tile.Position = new Vector2Int(row, column);
                        tile.Entity = entity;
                    }
                }

                break;
            case var k when k.StartsWith("sector", StringComparison.Ordinal):
                pools.EnemySectorPool.Add(entity);
                pools.UiOffsetPool.Add(entity).Offset = new Vector2(1f, 2f);
                break;
            case "enemy of one tile":
                pools.EnemyPool.Add(entity);
                pools.DimensionsPool.Add(entity).Dimensions = new Vector2Int(1, 1);
                break;
            case "enemy of 2 rows by 3 columns":
                pools.EnemyPool.Add(entity);
                pools.DimensionsPool.Add(entity).Dimensions = new Vector2Int(2, 3);
                break;
            default:
                // No dimensions are added here, and the expected offset is the same 0.5 and 0.5 as
                // for an enemy of one tile.
                pools.EnemyPool.Add(entity);
                break;
        }

        var system = new DestroyableUISystem();
        system.Init(new EcsSystems(w));
        Assert.Equal(expected, system.GetInitialUiPos(entity));
    }

    /// <summary>
    /// Removes a panel while its entity lives on. The panel is read from the pool and handed to the
    /// UiManager before the component is deleted, since the reference to it would be lost the other
    /// way round.
    /// </summary>
    private static void DeInit(int entity)
    {
        Pools pools = Data.Battle.Pools;
        Client.Scripts.Korvath.Services.Service.TryGet<UiManager>()!.DeInitWorldPanel(pools.DestroyableUiPool.Get(entity).Ui);
        pools.DestroyableUiPool.Del(entity);
    }
}
