/*
 * Tests warrior looks and merged dynamite by running battle systems over a small test world and
 * reading the resulting components, transforms and animator flags. The warrior tests build
 * entities, register a single system in their own EcsSystems, call Init, then Run, and finish with
 * Destroy. The two shape and model tests use UnitsTestKit, which needs Start and a Frame before a
 * warrior is created; the facing and merge tests use PlacementField. The merge test has no system
 * list of its own: it drags through the field and lets the field's frames do the work. Component
 * pools are reached through static properties of the kits, while the world belongs to the kit
 * instance.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Placement;

namespace Halvorn.Game.Tests.Battlefield.Units;

/// <summary>
/// A warrior's form follows the building state of its tile, a model request rebuilds its level model, an attacking
/// warrior faces its target, and a merged dynamite plays its merge look.
/// </summary>
[Collection("Runtime")]
public class WarriorVisualTests
{
    [Fact]
    public void AWarriorTakesItsTowerFormOnABuildingTileAndItsGroundFormBackOnPlainGround()
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        int warrior = kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(4, 0), 2, false);
        var systems = new EcsSystems(kit.World);
        systems.Add(new ShapeshiftSystem());
        systems.Init();
        // The ref points at the stored component rather than a copy, so the asserts after each Run
        // see what the system wrote without fetching it again.
        ref ShapeshifterComponent form = ref UnitsTestKit.Pools.ShapeshifterPool.Get(warrior);
        Assert.True(form.OnGround);

        // The position is written straight into the component, with no drag, so the system has to
        // notice the new tile by itself during Run. The attack animation added next must be
        // dropped together with the old form, because the animator is swapped too.
        UnitsTestKit.Pools.PositionPool.Get(warrior).Position = new Vector2Int(1, 2);
        UnitsTestKit.Pools.AttackAnimationPool.Add(warrior);
        systems.Run();

        Assert.False(form.OnGround);
        Assert.True(form.TowerForm!.ActiveSelf);
        Assert.False(form.GroundForm!.ActiveSelf);
        // Same compares references: the area and the animator must be the very objects held by the
        // form, not equal copies.
        Assert.Same(form.TowerAttackMask, UnitsTestKit.Pools.EffectAreaPool.Get(warrior).AreaMask);
        Assert.Same(form.TowerAnimator, UnitsTestKit.Pools.AnimatorPool.Get(warrior).Animator);
        Assert.False(UnitsTestKit.Pools.AttackAnimationPool.Has(warrior));

        UnitsTestKit.Pools.PositionPool.Get(warrior).Position = new Vector2Int(4, 0);
        systems.Run();

        Assert.True(form.OnGround);
        Assert.True(form.GroundForm!.ActiveSelf);
        Assert.False(form.TowerForm!.ActiveSelf);
        Assert.Same(form.GroundAttackMask, UnitsTestKit.Pools.EffectAreaPool.Get(warrior).AreaMask);
        Assert.Same(form.GroundAnimator, UnitsTestKit.Pools.AnimatorPool.Get(warrior).Animator);
        systems.Destroy();
        Assert.Empty(kit.Kit.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AModelRequestRebuildsTheLevelModelInTheCurrentFormAndIsConsumed(bool onBuilding)
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        int warrior = kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(4, 0), 2, false);
        // The flag is set by hand while the warrior stays on (4, 0) in both cases, so the expected
        // form can only come from OnGround and not from the tile.
        UnitsTestKit.Pools.ShapeshifterPool.Get(warrior).OnGround = !onBuilding;
        // The warrior was created at level 2. Raising the level here makes the WarriorGrade3 name
        // below proof that a new model was built, not that the first one was kept.
        UnitsTestKit.Pools.LevelPool.Get(warrior).Level = 3;
        UnitsTestKit.Pools.UpdateUnitVisualPool.Add(warrior).IsMergeUpdate = true;
        UnitsTestKit.Pools.AttackAnimationPool.Add(warrior);
        var systems = new EcsSystems(kit.World);
        systems.Add(new UpdateUnitsVisualSystem());
        systems.Init();

        systems.Run();
        // The children are counted after a whole frame, so the old model must be gone by then; a
        // count of 1 rules out both a leftover model and a missing one.
        kit.Kit.Test.RunFrames(1);

        Transform root = UnitsTestKit.Pools.UnitVisualPool.Get(warrior).VisualRoot!;
        Assert.Equal(1, root.ChildCount);
        Assert.StartsWith("WarriorGrade3", root.GetChild(0).SceneObject.Name, StringComparison.Ordinal);
        ShapeshifterComponent form = UnitsTestKit.Pools.ShapeshifterPool.Get(warrior);
        Assert.Equal(onBuilding, form.TowerForm!.ActiveSelf);
        Assert.False(UnitsTestKit.Pools.UpdateUnitVisualPool.Has(warrior));
        Assert.False(UnitsTestKit.Pools.AttackAnimationPool.Has(warrior));
        systems.Destroy();
        Assert.Empty(kit.Kit.Log.Errors);
    }

    /// <summary>
    /// Differs from both the enemy direction (0, 0, 1) and the turned-back facing (0, 0, -1), so a
    /// kept facing cannot be mistaken for a turn.
    /// </summary>
    private static readonly Vector3 PriorFacing = new(-1f, 0f, 0f);

    /// <summary>A warrior on (2, 2) facing <see cref="PriorFacing"/>; each attack is (attacker is this warrior, target tile).</summary>
    public static TheoryData<string, (bool Own, int Row, int Column)[], Vector3> FacingCases => new()
    {
        { "toward the enemy's side", [(true, 5, 2)], new Vector3(0f, 0f, 1f) },
        { "along the row", [(true, 2, 4)], new Vector3(1f, 0f, 0f) },
        { "diagonal, normalised", [(true, 1, 1)], Vector3.Normalize(new Vector3(-1f, 0f, -1f)) },
        { "the last attack in filter order decides", [(true, 5, 2), (true, 2, 4)], new Vector3(1f, 0f, 0f) },
        { "no attack: back toward the player", [], new Vector3(0f, 0f, -1f) },
        { "another warrior's attack does not turn it", [(false, 5, 2)], new Vector3(0f, 0f, -1f) },
        // A target on the warrior's own tile gives no direction: the warrior keeps its facing rather than a zero forward.
        { "too short a direction keeps the facing", [(true, 2, 2)], PriorFacing },
        { "too short as the last attack keeps the facing", [(true, 2, 4), (true, 2, 2)], PriorFacing },
    };

    /// <summary>
    /// Rows run along Z and columns along X. From (2, 2), a target on (5, 2) is three rows ahead
    /// and gives (0, 0, 1); a target on (1, 1) gives (-1, 0, -1), which is then normalised.
    /// </summary>
    [Theory]
    [MemberData(nameof(FacingCases))]
    public void AWarriorFacesTheTileOfItsAttackAndTurnsBackWithoutOne(string label, (bool Own, int Row, int Column)[] attacks, Vector3 expected)
    {
        using var field = new PlacementField();
        int warrior = field.Warrior(2, 2);
        int other = field.Warrior(4, 4);
        Transform content = field.ContentOf(warrior);
        content.Forward = PriorFacing;
        // One entity is made per attack in array order, which the "last attack" cases rely on.
        // With (2, 4) then (2, 2), the last direction is zero, so the warrior must keep its prior
        // facing and not fall back on the earlier attack.
        foreach ((bool own, int row, int column) in attacks)
        {
            ref AttackComponent attack = ref PlacementField.Pools.AttackPool.Add(field.World.NewEntity());
            attack.AttackerEntity = own ? warrior : other;
            attack.TargetPosition = new Vector2Int(row, column);
        }

        var systems = new EcsSystems(field.World);
        systems.Add(new WarriorOrientationSystem());
        systems.Init();
        systems.Run();

        Assert.True(Vector3.Distance(expected, content.Forward) < 1e-4f, $"{label}: {content.Forward}");
        systems.Destroy();
    }

    /// <summary>What changes after a warrior on (2, 2) turned toward its attack on (5, 2), and the facing that follows.</summary>
    public static TheoryData<string, Action<EcsWorld, int, int>, Vector3> FacingChanges => new()
    {
        { "the attack's tile moves", (_, _, attack) => PlacementField.Pools.AttackPool.Get(attack).TargetPosition = new Vector2Int(2, 4), new Vector3(1f, 0f, 0f) },
        { "the warrior moves", (_, warrior, _) => PlacementField.Pools.PositionPool.Get(warrior).Position = new Vector2Int(5, 0), new Vector3(1f, 0f, 0f) },
        { "the attack ends", (world, _, attack) => world.DelEntity(attack), new Vector3(0f, 0f, -1f) },
        { "something else turned the content", (_, warrior, _) => PlacementField.Pools.ContentTransformPool.Get(warrior).Content!.Forward = PriorFacing, new Vector3(0f, 0f, 1f) },
        { "nothing", (_, _, _) => { }, new Vector3(0f, 0f, 1f) },
    };

    /// <summary>
    /// The same system instance runs twice, so whatever it remembers from the first turn must not
    /// hide a later change. In "the warrior moves", going to (5, 0) puts the target (5, 2) two
    /// columns along the same row, hence (1, 0, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(FacingChanges))]
    public void AWarriorsFacingFollowsWhenItsAimOrItsContentChangesAfterItTurned(string label, Action<EcsWorld, int, int> change, Vector3 expected)
    {
        using var field = new PlacementField();
        int warrior = field.Warrior(2, 2);
        Transform content = field.ContentOf(warrior);
        content.Forward = PriorFacing;
        int attack = field.World.NewEntity();
        ref AttackComponent record = ref PlacementField.Pools.AttackPool.Add(attack);
        record.AttackerEntity = warrior;
        record.TargetPosition = new Vector2Int(5, 2);
        var systems = new EcsSystems(field.World);
        systems.Add(new WarriorOrientationSystem());
        systems.Init();
        systems.Run();
        // Checking the first turn gives the second Run a known start; without it, the "nothing"
        // case could not show that a facing is held.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), content.Forward) < 1e-4f, $"{label}: first turn {content.Forward}");

        change(field.World, warrior, attack);
        systems.Run();

        Assert.True(Vector3.Distance(expected, content.Forward) < 1e-4f, $"{label}: {content.Forward}");
        systems.Destroy();
    }

    [Fact]
    public void AMergedDynamitePlaysMergeOnceAndAnUnmergedOneNever()
    {
        using var field = new PlacementField(moreRows: [47]);
        int dragged = Dynamite(field, 1, 1);
        int partner = Dynamite(field, 1, 2);
        int bystander = Dynamite(field, 3, 3);
        Animator merged = PlacementField.Pools.AnimatorPool.Get(partner).Animator!;
        Animator untouched = PlacementField.Pools.AnimatorPool.Get(bystander).Animator!;

        // The dragged dynamite is the one consumed and its partner on the target tile survives,
        // which is why the partner's animator is watched.
        field.DragAlong((1, 1), (1, 2));

        Assert.False(field.World.IsEntityAlive(dragged));
        Assert.True(merged.GetBool("Merge"));
        Assert.False(untouched.GetBool("Merge"));

        // The merge marker lasts one frame: later frames do not play the look again.
        merged.ResetTrigger("Merge");
        // The trigger was just cleared by hand, so finding it set after these frames would mean
        // the look was played a second time.
        field.Frame();
        field.Frame();
        Assert.False(merged.GetBool("Merge"));
        Assert.False(untouched.GetBool("Merge"));
    }

    /// <summary>
    /// The controller has no transitions, so nothing consumes the Merge trigger; once set, it stays
    /// readable through GetBool until the test resets it.
    /// </summary>
    private const string MergeController = """
        { "parameters": [ { "name": "Merge", "type": "Trigger" } ],
          "layers": [ { "defaultState": "Idle", "states": [ { "name": "Idle", "length": 1.0, "loop": true } ], "transitions": [] } ] }
        """;

    /// <summary>
    /// Builds a dynamite from separate components, at level 1 each time so that two of them can
    /// merge. Each gets its own Animator on its content object, so a trigger set on one does not
    /// show on another.
    /// </summary>
    private static int Dynamite(PlacementField field, int row, int column)
    {
        int bomb = field.FieldObject(row, column, "dynamite");
        PlacementField.Pools.MergeablePool.Add(bomb);
        PlacementField.Pools.DraggablePool.Add(bomb);
        PlacementField.Pools.LevelPool.Add(bomb).Level = 1;
        PlacementField.Pools.BombPool.Add(bomb).ExplosionEffect = "EnemyExplosion";
        Animator animator = field.ContentOf(bomb).SceneObject.AddComponent<Animator>();
        animator.RuntimeController = AnimatorController.Parse(MergeController, "dynamite test");
        PlacementField.Pools.AnimatorPool.Add(bomb).Animator = animator;
        return bomb;
    }
}
