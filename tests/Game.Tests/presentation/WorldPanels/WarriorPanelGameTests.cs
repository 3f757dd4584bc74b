/*
 * Creates warriors on a free tile of the booted level and checks the level panel that the running
 * systems attach to them. The tests read the panel from the warrior's UI component after some
 * frames, then change pools or transforms and read its label, scale, timer and position again.
 * Creation and removal need frames to take effect, while the label can also be refreshed by
 * calling OnUpdate directly. Expected positions are worked out from the unit's, its content's and
 * the panel's own transforms.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>The level panels over warriors on the booted first level: when they come, what they show, when they go.</summary>
[Collection("Runtime")]
public class WarriorPanelGameTests
{
    /// <summary>
    /// Follows one panel from creation to removal; the warrior is created with the last argument
    /// false, so there is no appear flight to wait for.
    /// </summary>
    [Fact]
    public void AWarriorWithoutAFlightGetsItsPanelAtOnceOverItsTileFacingTheCameraAndLosesItWhenDestroyed()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        Assert.True(Service.TryGet<CreateUnitService>()!.FindPlaceForUnit(out Vector2Int tile));
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(battle.World!, tile, 4, false);
        world.RunFrames(3);
        Pools pools = Data.Battle.Pools;
        WarriorUI panel = pools.WarriorUIPool.Get(warrior).WarriorUI!;
        Assert.NotNull(panel);
        // The marker that asks for an immediate panel must be gone once the panel exists.
        Assert.False(pools.InstantWarriorUiCreationPool.Has(warrior));
        Assert.Equal("<color=white>4</color>", panel.LabelText);
        Assert.Equal(Vector3.One, panel.LevelScale);
        Vector3 unit = pools.SceneObjectPool.Get(warrior).SceneObject!.Transform.Position;
        // The panel stands half a unit along x from the unit's position, the same offset the other
        // tests here expect.
        Assert.Equal(unit.X + 0.5f, panel.Transform!.Position.X, 3);
        // The height over the unit depends on where it is seen on the screen, so only the
        // configured range is checked, widened by 0.001 for rounding.
        Assert.InRange(panel.Transform.Position.Y - unit.Y, Data.Configs.GameConfig!.EnemyHpBarPosMin - 1e-3f, Data.Configs.GameConfig.EnemyHpBarPosMax + 1e-3f);
        Assert.Equal(0f, panel.Transform.EulerAngles.Y, 2);

        // The scene object is taken before the removal, because it is the thing to be checked once
        // the warrior's components may be gone.
        SceneObject panelObject = panel.Panel!.SceneObject;
        pools.DestroyedPool.Add(warrior);
        world.RunFrames(1);
        Assert.True(panelObject.IsDestroyed);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// The counterpart of the immediate case: with the last argument true the warrior flies in
    /// first, and its panel waits for the landing.
    /// </summary>
    [Fact]
    public void AShopWarriorGetsItsPanelOnlyOnceItsAppearFlightHasLanded()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        Assert.True(Service.TryGet<CreateUnitService>()!.FindPlaceForUnit(out Vector2Int tile));
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(battle.World!, tile, 1, true);
        world.RunFrames(2);
        Pools pools = Data.Battle.Pools;
        // The component is already there while its panel is still null, so a present component
        // alone does not mean that a panel can be used.
        Assert.Null(pools.WarriorUIPool.Get(warrior).WarriorUI);
        Assert.True(world.RunUntil(() => pools.WarriorUIPool.Get(warrior).WarriorUI != null, 300), "the landed warrior never got its panel");
        // The landing marker must not stay on the warrior after its panel has been made.
        Assert.False(pools.AnimationFinishedPool.Has(warrior));
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// Checks the label in three stages on one warrior: buffs added and removed by hand, a linked
    /// splash with a running life, and the return to the plain look once that splash is deleted.
    /// </summary>
    [Fact]
    public void TheLabelTurnsGreenAndLargerUnderABuffUsesTheAbilityFontWithALinkedSplashAndItsTimerFollowsTheEffectsLife()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Assert.True(Service.TryGet<CreateUnitService>()!.FindPlaceForUnit(out Vector2Int tile));
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(w, tile, 4, false);
        world.RunFrames(2);
        Pools pools = Data.Battle.Pools;
        WarriorUI panel = pools.WarriorUIPool.Get(warrior).WarriorUI!;
        var scaled = new Vector3(WarriorUI.LevelScaleAbility, WarriorUI.LevelScaleAbility, WarriorUI.LevelScaleAbility);

        // The order matters: each case starts from the pools the one before left, so the second
        // and fourth undo the first and third. The last also raises the level to 5, which the
        // splash checks below rely on.
        var cases = new (string Name, Action Apply, string Label, Vector3 Scale)[]
        {
            ("baffed", () => pools.BaffedEntityPool.Add(warrior), "<font=\"MainSDF\" material=\"MainSDF 47\"><color=#00FF00>4</color></font>", scaled),
            ("buff gone", () => pools.BaffedEntityPool.Del(warrior), "<color=white>4</color>", Vector3.One),
            ("hero aura", () => pools.IncreaseDamagePool.Add(warrior), "<font=\"MainSDF\" material=\"MainSDF 47\"><color=#00FF00>4</color></font>", scaled),
            ("aura gone, merged up", () => { pools.IncreaseDamagePool.Del(warrior); pools.LevelPool.Get(warrior).Level = 5; }, "<color=white>5</color>", Vector3.One),
        };
        foreach ((string name, Action apply, string label, Vector3 scale) in cases)
        {
            // Read straight after the change: the hero's aura system re-decides the aura every frame.
            apply();
            panel.OnUpdate();
            Assert.True(label == panel.LabelText, name + ": " + panel.LabelText);
            Assert.Equal(scale, panel.LevelScale);
        }

        // With no linked effect the timer is empty, which is the starting point for the splash.
        Assert.Equal(0f, panel.TimerFill);
        int splash = w.NewEntity();
        pools.SplashDamagePool.Add(splash);
        // The splash is an entity of its own that names the warrior through the link; nothing is
        // added to the warrior itself.
        pools.PersistentEntityLinkPool.Add(splash).LinkedEntity = warrior;
        ref DelayedDestroyComponent life = ref pools.DelayedDestroyPool.Add(splash);
        life.InitialValue = TimeSpan.FromSeconds(10);
        // 8 of 10 seconds left is a fill of 0.8, and the frame run next can only lower it. Hence
        // the range from 0.7 to 0.8, with a little room for rounding.
        life.TimeLeft = TimeSpan.FromSeconds(8);
        world.RunFrames(1);
        // The splash brings the ability font and the larger scale but no colour tag, unlike the
        // green label of a buff.
        Assert.Equal("<font=\"MainSDF\" material=\"MainSDF 47\">5</font>", panel.LabelText);
        Assert.Equal(scaled, panel.LevelScale);
        Assert.InRange(panel.TimerFill, 0.7f, 0.8f + 1e-4f);

        // Deleting the splash entity must be enough: a frame later the timer is empty and the
        // label plain, with no clean-up on the warrior.
        w.DelEntity(splash);
        world.RunFrames(1);
        Assert.Equal(0f, panel.TimerFill);
        Assert.Equal("<color=white>5</color>", panel.LabelText);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// A panel left as it is while nothing it is placed from changed follows each change of it: the unit's place, its
    /// content's depth, the camera's place and projection, the camera container, and the world canvas it hangs under.
    /// </summary>
    [Theory]
    [InlineData("unit moved")]
    [InlineData("content moved in depth")]
    [InlineData("camera moved")]
    [InlineData("camera widened")]
    [InlineData("camera container moved")]
    [InlineData("world canvas moved")]
    public void APanelFollowsEveryChangeOfWhatItIsPlacedFrom(string change)
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        Assert.True(Service.TryGet<CreateUnitService>()!.FindPlaceForUnit(out Vector2Int tile));
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(battle.World!, tile, 2, false);
        // Ten frames let the panel come to rest, so that the position remembered below is a
        // settled one.
        world.RunFrames(10);
        Pools pools = Data.Battle.Pools;
        WarriorUI panel = pools.WarriorUIPool.Get(warrior).WarriorUI!;
        Transform unit = pools.SceneObjectPool.Get(warrior).SceneObject!.Transform;
        Transform content = pools.ContentTransformPool.Get(warrior).Content!;
        Transform camera = Data.Battle.Empty.MainCamera!.Transform;
        // A copy of the position, to tell later whether the panel really moved or was put back.
        Vector3 before = panel.Transform!.Position;
        switch (change)
        {
            case "unit moved":
                unit.Position += new Vector3(1f, 0f, 1f);
                break;
            case "content moved in depth":
                content.LocalPosition += new Vector3(0f, 0f, 0.3f);
                break;
            case "camera moved":
                camera.Position += new Vector3(0f, 0f, 3f);
                break;
            case "camera widened":
                // The camera stays in place here and only its projection changes, which moves the
                // unit on the screen and with it the panel's height.
                Data.Battle.Empty.MainCamera!.FieldOfView *= 1.5f;
                break;
            case "camera container moved":
                Data.Battle.Empty.CameraContainer!.Position += new Vector3(0f, 0f, 3f);
                break;
            case "world canvas moved":
                // The panel is carried half a unit up with its canvas, although its target in the
                // world has not changed.
                Data.Battle.Empty.Ui3dCanvas!.Transform.Position += new Vector3(0f, 0.5f, 0f);
                break;
        }

        world.RunFrames(10);
        Vector3 p = unit.Position;
        Vector3 shown = panel.Transform.Position;

        // Under a moved canvas the panel is put back at its target: only the other changes move it.
        Assert.True(change == "world canvas moved" ? before == shown : before != shown, change + ": the panel stands at " + shown + ", it stood at " + before);
        Assert.Equal(p.X + 0.5f, shown.X, 3);
        // Depth is the unit's z plus the content's local z, so a content moved by 0.3 takes the
        // panel along by 0.3.
        Assert.Equal(p.Z + content.LocalPosition.Z, shown.Z, 3);
        // The offset is computed from the place where the panel now stands, so it takes in the
        // moved or widened camera without a height written out per case.
        Assert.Equal(p.Y + WarriorUiSystem.GetUiOffsetFromScreenPosition(shown), shown.Y, 3);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// Entity ids are used again, so anything still held under the old id could be taken for the
    /// new warrior's. The test forces such a reuse and checks that the panel is a new one.
    /// </summary>
    [Fact]
    public void AWarriorTakingTheIdOfADestroyedOneGetsAPanelOfItsOwnOverItsOwnTile()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        CreateUnitService units = Service.TryGet<CreateUnitService>()!;
        Assert.True(units.FindPlaceForUnit(out Vector2Int tile));
        int first = units.CreateWarriorImmediately(battle.World!, tile, 2, false);
        world.RunFrames(5);
        Pools pools = Data.Battle.Pools;
        WarriorUI old = pools.WarriorUIPool.Get(first).WarriorUI!;
        pools.DestroyedPool.Add(first);
        world.RunFrames(5);
        // The id is only free once the entity is really gone, not as soon as it is marked
        // destroyed.
        Assert.False(battle.World!.IsEntityAlive(first));

        // A warrior makes more than one entity, which take the freed ids in their own order: one that took another id
        // goes again.
        int second = -1;
        // At most four tries are made, and the loop ends as soon as the old id comes back.
        for (int i = 0; i < 4 && second != first; i++)
        {
            if (second >= 0)
            {
                // A warrior with another id is destroyed and given frames to go, which frees its
                // ids and the shared tile before the next try.
                pools.DestroyedPool.Add(second);
                world.RunFrames(5);
            }

            second = units.CreateWarriorImmediately(battle.World!, tile, 3, false);
        }

        // If no try got the old id the test stops here, since the checks below would say nothing
        // about reuse.
        Assert.Equal(first, second);
        world.RunFrames(5);
        WarriorUI panel = pools.WarriorUIPool.Get(second).WarriorUI!;
        // A different instance, a label with level 3 instead of 2 and a place over the new unit
        // together show that nothing of the old panel was taken over.
        Assert.NotSame(old, panel);
        Assert.Equal("<color=white>3</color>", panel.LabelText);
        Vector3 unit = pools.SceneObjectPool.Get(second).SceneObject!.Transform.Position;
        Assert.Equal(unit.X + 0.5f, panel.Transform!.Position.X, 3);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
