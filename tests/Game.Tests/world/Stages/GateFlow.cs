using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;

namespace Halvorn.Game.Tests.World.Stages;

/// <summary>
/// A gate taken as a player takes it in the headless game: beaten by the development action, claimed on its panel,
/// its popup's claim, the reward chest screen tapped through, until its stage is open.
/// </summary>
internal static class GateFlow
{
    private static readonly TimeSpan FrameStep = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>Takes the nearest standing gate (not the last) and plays until its stage is open.</summary>
    public static void OpenNearestStage(StartupWorld world, ManualSystemClock device)
    {
        Pools pools = Data.Battle.Pools;
        EcsWorld battle = Data.Battle.Empty.World!;
        int closed = Data.Battle.ClosedGatesRow;
        GatesUI panel = BeatNearestGate(world, device, pools, closed);
        int gate = panel.Gate;
        world.Driver.Click(ClaimButton(panel));
        FrontierGatesRewardPopup frontier = WaitForPopup<FrontierGatesRewardPopup>(world, device, Panels.FrontierPopup);
        world.Driver.Click(PopupClaimButton(frontier));
        TapThroughRewardScreen(world, device);
        Assert.True(Play(world, device, () => !battle.IsEntityAlive(gate) || !pools.GatesPool.Has(gate), 400), "the gate never opened: " + world.ErrorText);
        Assert.True(Play(world, device, () => Data.Battle.ClosedGatesRow > closed && !Data.Battle.UiButtons!.UiButtonsDisabled, 400), "the stage never opened");
    }

    /// <summary>Does what the development key does (in every build) and plays until the nearest gate shows its panel.</summary>
    public static GatesUI BeatNearestGate(StartupWorld world, ManualSystemClock device, Pools pools, int expectedRow)
    {
        DevelopmentBattleTools.DefeatNearestGate(Data.Battle.Empty.World!);
        GatesUI? panel = null;
        bool shown = Play(
            world,
            device,
            () =>
            {
                foreach (int gate in Data.Battle.Empty.World!.Filter<GatesUIComponent>().End())
                {
                    if (pools.GatesPool.Get(gate).UnlockStage == GatesUnlockStage.RewardGiven && pools.GatesUIPool.Get(gate).UI is GatesUI ui)
                    {
                        panel = ui;
                        return true;
                    }
                }

                return false;
            },
            30);
        Assert.True(shown, "no gate panel appeared: " + world.ErrorText);
        Assert.True(pools.DefeatedPool.Has(panel!.Gate));
        Assert.Equal(expectedRow, pools.PositionPool.Get(panel.Gate).Position.X);
        return panel;
    }

    public static RectTransform ClaimButton(GatesUI panel) =>
        (RectTransform)(panel.RewardSubpanel!.Panel!.Transform.Find("ClaimRewardButton") ?? throw new InvalidOperationException("the gate panel has no claim button"));

    public static RectTransform PopupClaimButton(GatesRewardPopupBase popup) =>
        (RectTransform)(popup.Panel.Transform.Find("PopupAnimator/ClaimButton") ?? throw new InvalidOperationException("the gate popup has no claim button"));

    /// <summary>Plays until the fallen gate's popup is shown and its show animation has ended.</summary>
    public static T WaitForPopup<T>(StartupWorld world, ManualSystemClock device, string name)
        where T : GatesRewardPopupBase
    {
        UiManager ui = Service.Require<UiManager>(nameof(GateFlow));
        Assert.True(Play(world, device, () => ui.TryGet<T>(name)?.IsShown == true, 400), "the gate popup " + name + " never showed: " + world.ErrorText);
        T popup = ui.TryGet<T>(name)!;
        Assert.True(popup.CanTakeReward);
        Assert.True(popup.IsClaimButtonShown);
        return popup;
    }

    /// <summary>
    /// Plays until the reward chest screen the claim opened offers to continue, then continues (and closes a buffs
    /// popup); answers the battle's chest count just before the continue.
    /// </summary>
    public static int TapThroughRewardScreen(StartupWorld world, ManualSystemClock device)
    {
        UiManager ui = Service.Require<UiManager>(nameof(GateFlow));
        Assert.True(
            Play(world, device, () => ui.TryGet<RewardChestScreen>(Panels.RewardScreen)?.IsContinueShown == true, 2000),
            "the reward chest screen never offered to continue: " + world.ErrorText);
        int chests = Data.Battle.Empty.ChestCount;
        ui.TryGet<RewardChestScreen>(Panels.RewardScreen)!.CloseButton.InvokeButtonClick();
        Play(world, device, () => false, 30);
        if (ui.IsShown(Panels.BuffsTemplate))
        {
            ui.Hide(Panels.BuffsTemplate);
        }

        return chests;
    }

    /// <summary>Runs frames, the device clock one frame time ahead each, until <paramref name="done"/> holds.</summary>
    public static bool Play(StartupWorld world, ManualSystemClock device, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            device.Advance(FrameStep);
            world.RunFrames(1);
        }

        return done();
    }

}
