/*
 * Checks that a generator's panel follows its state: a ready subpanel while pieces can be taken, a
 * timeout subpanel while it rests or waits for a recharge. GeneratorKit supplies the world, and
 * the tests start generating before they fetch the panel through PanelOf. A state change swaps the
 * subpanel on the next PanelFrame, so that call stands between a change and the checks. The last
 * test also follows the skip button into its popup, through a refused and a paid purchase.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Heroes.Generator;
using static Halvorn.Game.Tests.Heroes.Generator.GeneratorKit;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The generator's world panel: its ready and timeout subpanels by state, their texts and the skip they open.</summary>
[Collection("Runtime")]
public class GeneratorPanelTests
{
    [Fact]
    public void ReadyThenRestingThenReadyAgainShowsOneFittingSubpanelAtATimeAndCountsEachPiece()
    {
        // The first set holds two pieces and the second holds one, which is where the counters 2/2
        // and later 1/1 come from.
        using var kit = new GeneratorKit(Generators(Set(10, ("gold_pile", 1, 2, 1)) + "," + Set(10, ("gold_pile", 1, 1, 1))));
        kit.StartGenerating();
        GeneratorUi panel = PanelOf(kit);
        kit.PanelFrame();
        GeneratorReadyUi first = panel.ReadyUi!;
        Assert.Null(panel.TimeoutUi);
        Assert.True(first.IsGenerateButtonShown);
        Assert.Equal("2/2", first.CounterText);

        // A piece from the button: the counter follows it without a state change, and a "-1" floats up and goes.
        first.OnGenerateButtonClicked();
        kit.Frame();
        kit.PanelFrame();
        Assert.Equal("1/2", first.CounterText);
        Assert.Equal(1, first.HintsShown);
        kit.Rewards.Attack.Kit.Test.RunFrames(90);
        Assert.Equal(0, first.HintsShown);

        kit.TakePiece();
        Assert.Equal(GeneratorState.Cooldown, kit.State.State);
        kit.PanelFrame();
        Assert.Null(panel.ReadyUi);
        GeneratorTimeoutUi resting = panel.TimeoutUi!;
        Assert.Equal((true, true, false), (resting.IsCooldownShown, resting.IsAdImageShown, resting.IsGemImageShown));
        Assert.Equal(1, LiveSubpanels(kit, panel));

        // A step of 11 outlasts the rest; the generator must advance before the panel can build
        // the next ready subpanel.
        kit.Frame(11);
        kit.PanelFrame();
        Assert.Equal(GeneratorState.ReadyToGenerate, kit.State.State);
        Assert.Null(panel.TimeoutUi);
        Assert.NotSame(first, panel.ReadyUi);
        Assert.Equal("1/1", panel.ReadyUi!.CounterText);
        Assert.Equal(1, LiveSubpanels(kit, panel));
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void ARechargeShowsTheCrystalAndAfterItsSkipExactlyOneTimeoutSubpanelSetUpForTheCooldown()
    {
        // A first set with 0 leads to ReadyToSkip once its piece is taken, where the sets with 10
        // lead to Cooldown.
        using var kit = new GeneratorKit(Generators(Set(0, ("chest_key", 1, 1, 1)) + "," + Set(5, ("gold_pile", 1, 2, 1))));
        kit.StartGenerating();
        GeneratorUi panel = PanelOf(kit);
        kit.TakePiece();
        Assert.Equal(GeneratorState.ReadyToSkip, kit.State.State);
        kit.PanelFrame();
        GeneratorTimeoutUi recharge = panel.TimeoutUi!;
        Assert.Equal((false, false, true), (recharge.IsCooldownShown, recharge.IsAdImageShown, recharge.IsGemImageShown));

        kit.Generator.SkipGeneratorCooldown(kit.GeneratorEntity, ref kit.State);
        kit.PanelFrame();

        // Both states use a GeneratorTimeoutUi, so a null check can't tell them apart. NotSame and
        // the swapped flags show that it was rebuilt, and the live count that the old one is gone.
        GeneratorTimeoutUi cooldown = panel.TimeoutUi!;
        Assert.NotSame(recharge, cooldown);
        Assert.Equal((true, true, false), (cooldown.IsCooldownShown, cooldown.IsAdImageShown, cooldown.IsGemImageShown));
        Assert.Equal(1, LiveSubpanels(kit, panel));
    }

    [Fact]
    public void TheFieldCountsWholeSecondsUpWhileThePopupShowsTheTimeLeftAndAPaidSkipEndsTheRest()
    {
        using var kit = new GeneratorKit(Generators(Set(100, ("gold_pile", 1, 1, 1)) + "," + Set(10, ("gold_pile", 1, 1, 1))));
        var time = new TimeService();
        Service.Register(time);
        using var recorder = new AnalyticsRecorder();
        Service.Register(new Client.Scripts.Korvath.Analytics.AnalyticsService());
        kit.StartGenerating();
        GeneratorUi panel = PanelOf(kit);
        kit.TakePiece();
        // Written straight into the state so that the fraction is known: 65.2 seconds must read as
        // 66 on the field, rounded up, and as 65 in the popup, rounded down.
        kit.State.Cooldown = TimeSpan.FromSeconds(65.2);
        kit.PanelFrame();
        Assert.Equal(time.TimeSpanToString(TimeSpan.FromSeconds(66)), panel.TimeoutUi!.CooldownText);

        // A tap another element took first opens nothing.
        InputService input = Service.Require<InputService>(nameof(GeneratorPanelTests));
        // The test poses as the element that claimed the tap; FreeTap below releases it so that
        // the second press can open the popup.
        input.AddClickConsumer(this);
        panel.TimeoutUi.OnSkipButtonClicked();
        Assert.False(kit.Rewards.Ui.IsShown(Panels.GeneratorSkipPopup));
        kit.Rewards.FreeTap();

        panel.TimeoutUi.OnSkipButtonClicked();
        Assert.True(kit.Rewards.Ui.IsShown(Panels.GeneratorSkipPopup));
        GeneratorBuildingSkipPopup popup = kit.Rewards.Ui.TryGet<GeneratorBuildingSkipPopup>(Panels.GeneratorSkipPopup)!;
        Assert.Equal(time.TimeSpanToString(TimeSpan.FromSeconds(65)), popup.TimeLeftText);
        CrystalsPriceButton crystals = popup.CrystalsSkipButton!;
        // The price with 65.2 seconds left; the balances below are chosen around it, 32 being one
        // short and 40 leaving 7.
        Assert.Equal(33, crystals.CrystalsCount);

        // Too few crystals: nothing changes and the popup stays.
        Data.Meta.Crystals.CrystalsCount.Value = 32;
        crystals.ButtonAction.InvokeButtonClick();
        Assert.True(kit.Rewards.Ui.IsShown(Panels.GeneratorSkipPopup));
        Assert.Equal(TimeSpan.FromSeconds(65.2), kit.State.Cooldown);

        Data.Meta.Crystals.CrystalsCount.Value = 40;
        crystals.ButtonAction.InvokeButtonClick();
        Assert.Equal(7, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.Equal(TimeSpan.Zero, kit.State.Cooldown);
        kit.Rewards.Attack.Kit.Test.RunFrames(30);
        Assert.False(kit.Rewards.Ui.IsShown(Panels.GeneratorSkipPopup));
        // Four presses led here but just two click entries may exist, one for opening the popup
        // and one for the crystals, so a report per press would fail.
        Assert.Equal(
            new[] { "ui_main_screen:ui_gen_refill_popup", "ui_gen_refill_popup:ui_gen_refill_crystalls" },
            recorder.Calls.Where(c => c.Call == "trackEvent" && (string?)c.Args[0] == "click").Select(c => (string)c.Args[1]!));

        kit.Frame();
        kit.PanelFrame();
        Assert.Equal(GeneratorState.ReadyToGenerate, kit.State.State);
        Assert.NotNull(panel.ReadyUi);
        Assert.Null(panel.TimeoutUi);
    }

    /// <summary>
    /// Throws instead of returning null, so a missing panel is reported here and not as a null
    /// reference later in a test.
    /// </summary>
    private static GeneratorUi PanelOf(GeneratorKit kit) =>
        Fields.GeneratorUIPool.Get(kit.GeneratorEntity).OwnedGeneratorUi ?? throw new InvalidOperationException("the generator has no panel");

    /// <summary>The subpanels still standing under the panel's "SubpanelParent" once destroyed ones are gone.</summary>
    private static int LiveSubpanels(GeneratorKit kit, GeneratorUi panel)
    {
        // One frame is run first so that pending destruction can finish; the IsAlive check then
        // skips a child that is still listed but destroyed.
        kit.Rewards.Attack.Kit.Test.RunFrames(1);
        Transform parent = panel.Panel!.Bind<SceneObjectBind>(GeneratorUi.SubpanelParentBind).SceneObject.Transform;
        int count = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).SceneObject.IsAlive())
            {
                count++;
            }
        }

        return count;
    }
}
