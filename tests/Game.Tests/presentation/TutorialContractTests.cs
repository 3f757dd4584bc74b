/*
 * Exercises the points where field code must obey the tutorial, without running a tutorial: each
 * test builds its own small world from a test kit and plants the tutorial's component or setting
 * itself. The two holds are tested in both directions, first with the component present and then
 * after its removal. Frames, animators and timer events are advanced by hand, so a check is valid
 * only after the step that lets the code react.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Heroes.Specials;
using Halvorn.Game.Tests.Presentation.Animation;
using Halvorn.Game.Tests.Presentation.WorldPanels;
using Halvorn.Game.Tests.Tutorial;
using Halvorn.Game.Tests.World.Field;
using Halvorn.Game.Tests.World.Stages;

namespace Halvorn.Game.Tests.Presentation;

/// <summary>
/// What the tutorial takes from the field presentation, checked against its own code: the finger hint, a defeated
/// enemy held on the field, the portal's panel while the portal is held, and the two field taps under the button lock.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
    private static readonly int _death = Animator.StringToHash("Death");

    private static Pools Pools => Data.Battle.Pools;

    [Fact]
    public void TheConfiguredFingerTurnsForItsDirectionTapsAfterItsEntryAndHideRemovesItOnce()
    {
        using var world = new World.Battle.BattleWorld();
        SceneObject obj = TutorialKit.UseShippedTutorConfig().FingerTemplate!.Instantiate(null);
        TutorialFinger finger = obj.GetComponent<TutorialFinger>()!;
        Animator animator = obj.GetComponent<Animator>()!;

        finger.ShowClick(TutorialFingerType.Left);
        // The finger first plays its entry, so 40 frames pass before the Click state is expected.
        world.Test.RunFrames(40);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Click"));
        Assert.Equal(Rotations.Euler(TutorialFinger.Rotation(TutorialFingerType.Left)!.Value), obj.Transform.Find("Hand")!.LocalRotation);

        finger.Hide();
        // The object is checked after a further frame; the second Hide then meets a finger already
        // destroyed and must log no error.
        world.Test.RunFrames(1);
        Assert.False(obj.IsAlive());
        finger.Hide();
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void ADefeatedEnemyTheTutorialHoldsStaysAfterItsDeathAnimationUntilTheHoldIsLifted()
    {
        using var rig = new AttackAnimationTests.Rig();
        Animator animator = AttackAnimationTests.Rig.NewAnimator();
        int enemy = rig.Unit(animator);
        Pools.DefeatedPool.Add(enemy);
        Pools.TutorialPreventDestroyAfterDeathPool.Add(enemy);
        rig.Frame();
        animator.SetTrigger(_death);
        // A small step lets the trigger take effect, and a full second then carries the animator
        // past the death animation, so that only the hold keeps the enemy alive.
        animator.Update(0.02f);
        animator.Update(1f);

        rig.Frame();
        rig.Frame();
        Assert.True(rig.World.World.IsEntityAlive(enemy));

        Pools.TutorialPreventDestroyAfterDeathPool.Del(enemy);
        rig.Frame();
        Assert.False(rig.World.World.IsEntityAlive(enemy));
    }

    [Fact]
    public void ThePortalsBarHidesWhileATutorialHoldsThePortal()
    {
        using var kit = new SpecialsKit();
        kit.Start(level => FieldTestKit.Place<Portal>(level, 0, 4, TileType.Blocked, p => p.SceneObject.AddComponent<Animator>()));
        int portal = Assert.Single(kit.All<PortalComponent>());
        ref PortalComponent record = ref Pools.PortalPool.Get(portal);
        // 15 of 20 seconds lies strictly inside the interval, so the bar is not judged at either
        // end of it.
        record.NextRewardTimeout = TimeSpan.FromSeconds(20);
        record.RewardTimer = TimeSpan.FromSeconds(15);
        var ui = new UiManager(Resources.Load<UiTemplates>(ConfigPath.Ui));
        Service.Register(ui);
        ui.AddMapping<PortalUi>(Panels.PortalUI);
        PortalUi panel = ui.ShowWorld<PortalUi>(Panels.PortalUI, ui.RootTransform, Vector3.Zero)!;
        panel.Setup(kit.World, portal);
        SceneObject bar = panel.Panel!.Bind<SceneObjectBind>("ProgressObj").SceneObject;

        // The hold sits on an entity of its own and not on the portal, so deleting that entity
        // lifts it.
        int blocker = kit.World.NewEntity();
        Pools.TutorialDisablePortalPool.Add(blocker);
        // No frame is run once the panel is set up, so both timer events are raised by hand, in
        // the same pair before each check.
        GlobalService.Timer.Update.Invoke();
        GlobalService.Timer.Interval.Invoke(0.11f);
        Assert.False(bar.ActiveSelf);

        kit.World.DelEntity(blocker);
        GlobalService.Timer.Update.Invoke();
        GlobalService.Timer.Interval.Invoke(0.11f);
        Assert.True(bar.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGateTapUnderTheButtonLockOpensItsPopupOnlyWhenItsFixedIdIsAllowed(bool allowed)
    {
        // Comparing with literals makes a changed id fail here, which the tap below would miss
        // because it allows the tap through the same constant.
        Assert.Equal("GatesUiSystem_Gates", GatesUiSystem.GatesTapId);
        Assert.Equal("BuildingUISystem_Building", LockedUiSubPanel.BuildingTapId);
        using StageTestKit kit = GatesUiSystemTests.NewKit(out Gates[] gates, out GatesUiSystem system, out _);
        Data.Battle.UiButtons!.UiButtonsDisabled = true;
        if (allowed)
        {
            Data.Battle.UiButtons.UiButtonsExcludedFromDisable.Add(GatesUiSystem.GatesTapId);
        }

        GatesUiSystemTests.Tap(kit, system, Pools.PositionPool.Get(gates[0].Entity).Position, click: true);

        Assert.Equal(allowed, kit.Popup is FrontierGatesRewardPopup);
    }
}
