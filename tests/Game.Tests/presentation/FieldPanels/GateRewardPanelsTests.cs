/*
 * Follows a beaten gate from its claim button to its reward. A press moves it from RewardGiven to
 * UnlockAnimationStart, the fall ends at RewardPopup, and the claim takes it to
 * RewardWillBeClaimed while the reward screen shows the same reward. An unmet condition stops this
 * at the press and shows an information popup instead. Tests start from NewKit, bring a gate to
 * its popup with Fall, and let the kit's battle, panel and close frames carry each step. The close
 * event tells listeners whether the reward may be given, and the final gate turns it into a level
 * win.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Stages;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>
/// The gate reward flow over a small world of three gates: the claim subpanel, the frontier and final popups with
/// their conditions, chest and perks, the close event that moves the gate on, and the reward screen it opens.
/// </summary>
[Collection("Runtime")]
public class GateRewardPanelsTests
{
    private static Pools Pools => StageTestKit.Pools;

    /// <summary>
    /// Each blocker breaks the first condition and leaves the second one met, so the popup must
    /// mark one line red and not the other.
    /// </summary>
    public static TheoryData<string, bool, bool> UnmetConditions => new()
    {
        // blocker, first condition met, second condition met
        { "enemy producing building before the gate", false, true },
        { "cage before the gate", false, true },
        { "own building with an unclaimed reward", false, true },
    };

    [Theory]
    [MemberData(nameof(UnmetConditions))]
    public void APressWithAConditionUnmetShowsTheFrontierPopupInRedAndKeepsTheStage(string blocker, bool first, bool second)
    {
        // The blocker is added through the restore callback while the kit starts, so it is in the
        // world before the gate is beaten.
        using var kit = NewKit(out Gates[] gates, world => GameStagesTests.AddBlocker(world, blocker));
        GatesUI panel = kit.Beat(gates[0]);

        panel.RewardSubpanel!.OnClaimRewardButton();

        // The refused press must leave no trace on the gate: the stage stays and no fall animation
        // is marked as started.
        Assert.Equal(GatesUnlockStage.RewardGiven, kit.StageOf(gates[0]));
        Assert.False(Pools.GatesUnlockAnimationStartedPool.Has(gates[0].Entity));
        var popup = Assert.IsType<FrontierGatesRewardPopup>(kit.Popup);
        Assert.False(popup.CanTakeReward);
        Assert.False(popup.IsClaimButtonShown);
        Assert.True(popup.CloseButtonObject!.SceneObject.ActiveSelf);
        // Red means unmet, so the flags are the inverse of the table's values: a first condition
        // of false expects IsFirstRed to be true.
        Assert.Equal(!first, popup.Conditions!.IsFirstRed);
        Assert.Equal(!second, popup.Conditions.IsSecondRed);
        Assert.Equal("UI.Frontier.Condition.Second", popup.Conditions.SecondConditionKey);

        // Closing the information popup leaves the gate and its panel; the button takes another try.
        var closed = new List<bool>();
        // The listener is added before the close so that it hears the event, whose false says that
        // this popup gives no reward.
        Service.GlobalEvent!.AddListener<GatesRewardPopupClosed>(e => closed.Add(e.CanGiveReward));
        popup.CloseButtonOnTriggered();
        kit.CloseFrames();
        Assert.Equal(new[] { false }, closed);
        Assert.Same(panel, kit.PanelOf(gates[0]));
        // This flag has to be cleared by the close, since the second press below must be able to
        // open a popup again.
        Assert.False(panel.RewardSubpanel.IsRewardPopupShown);
        Assert.Equal(GatesUnlockStage.RewardGiven, kit.StageOf(gates[0]));
        panel.RewardSubpanel.OnClaimRewardButton();
        Assert.NotNull(kit.Popup);
    }

    [Fact]
    public void APressWithBothConditionsMetLetsTheGateFallAndHidesTheButton()
    {
        using var kit = NewKit(out Gates[] gates);
        GatesUI panel = kit.Beat(gates[0]);
        ClaimGatesRewardSubpanel claim = panel.RewardSubpanel!;
        Assert.Equal(ClaimGatesRewardSubpanel.ClaimRewardKey, claim.CaptionKey);

        claim.OnClaimRewardButton();

        Assert.Equal(GatesUnlockStage.UnlockAnimationStart, kit.StageOf(gates[0]));
        Assert.True(Pools.GatesUnlockAnimationStartedPool.Has(gates[0].Entity));
        // Either way of hiding is accepted: the button's own flag or its inactive object.
        Assert.False(claim.ClaimRewardButton.IsVisible && claim.Panel!.Transform.Find("ClaimRewardButton")!.SceneObject.ActiveSelf);
        // With the conditions met the popup is not due yet; it comes after the gate has fallen.
        Assert.Null(kit.Popup);
    }

    [Fact]
    public void AFallenFrontierGateShowsItsPopupOnceWithChestAndPerksAndItsClaimOpensTheRewardScreen()
    {
        using var kit = NewKit(out Gates[] gates);
        var screens = new List<RewardChestScreen>();
        // Screens are collected as they hide, so an entry proves both that the screen was shown
        // and that it has closed.
        kit.Ui.EventPanelHidden += c =>
        {
            if (c is RewardChestScreen screen)
            {
                screens.Add(screen);
            }
        };
        GatesUI panel = Fall(kit, gates[0]);

        // The final gate's popup is there after one panel frame; the second frame here gives the
        // panel a chance to act again while its popup is open.
        kit.PanelFrame();
        kit.PanelFrame();
        var popup = Assert.IsType<FrontierGatesRewardPopup>(kit.Popup);
        Assert.True(popup.CanTakeReward);
        Assert.True(popup.IsClaimButtonShown);
        Assert.False(popup.CloseButtonObject!.SceneObject.ActiveSelf);
        Assert.Equal("gate_chest", popup.ChestId);
        // The chest holds one perk of each kind, and the popup sorts them into its income and
        // warrior views.
        Assert.Equal(new[] { "income1", "warrior1" }, popup.ChestReward.Perks);
        Assert.Equal("income1", popup.IncomePerk!.PerkId);
        Assert.Equal("warrior1", popup.WarriorPerk!.PerkId);
        Assert.Equal("1.1x building income", popup.IncomePerk.Text);
        Assert.False(popup.Conditions!.IsFirstRed || popup.Conditions.IsSecondRed);
        Assert.Equal("x40", popup.ChestInfo!.HammersText);

        // One popup only while it is open, and its info views take turns.
        Assert.True(panel.RewardSubpanel!.IsRewardPopupShown);
        popup.OnChestInfoButton();
        Assert.True(popup.ChestInfo.IsOpen);
        // A panel frame runs between opening the view and testing what lies under its parts.
        kit.PanelFrame();

        // "Tap to close" holds anywhere on the open view: its close button is what a tap on its content meets first.
        foreach (string part in new[] { "HammersRoot", "CommonCardRoot/Card", "TapText", "Title" })
        {
            // Casts at the centre of each visible part and looks at the first hit, which is the
            // topmost. It must be the close button, even though the point lies on a card or a
            // text.
            var target = (Halvorn.Engine.UI.RectTransform)popup.Panel.Transform.Find("PopupAnimator/RewardRoot/Animator/" + part)!;
            var hits = new List<Halvorn.Engine.UI.UiHit>();
            Halvorn.Engine.UI.EventSystem.Current!.RaycastAll(target.ScreenCenter, hits);
            Assert.True(hits.Count > 0 && hits[0].SceneObject.Name == "CloseButton", part + " meets " + (hits.Count > 0 ? hits[0].SceneObject.Name : "nothing"));
        }

        popup.OnPerkInfoButton();
        Assert.False(popup.ChestInfo.IsOpen);
        Assert.True(popup.PerkInfo!.IsOpen);

        var closed = new List<bool>();
        Service.GlobalEvent!.AddListener<GatesRewardPopupClosed>(e => closed.Add(e.CanGiveReward));
        // Cleared first, so that finding it set afterwards shows that the claim asked for the
        // save.
        Data.Battle.Empty.NeedSave = false;
        popup.OnClaimButton();
        kit.CloseFrames();

        Assert.True(Pools.FieldRewardPool.Get(gates[0].Entity).Claimed);
        RewardChestScreen shown = Assert.Single(screens);
        // The screen gets the very object the popup showed, not an equal one drawn again.
        Assert.Same(popup.ChestReward, shown.RewardData);
        Assert.False(shown.IsGates);
        Assert.Equal("ad_interstitial_frontier_chest", shown.Placement);
        // A frontier gate raises the close once, unlike the final gate, which raises it twice.
        Assert.Equal(new[] { true }, closed);
        Assert.Equal(GatesUnlockStage.RewardWillBeClaimed, kit.StageOf(gates[0]));
        Assert.True(Data.Battle.Empty.NeedSave);
        // The gate's panel and its subpanel are both gone once the reward is on its way.
        Assert.Null(panel.Panel);
        Assert.Null(panel.RewardSubpanel);
    }

    /// <summary>
    /// A generated gate chest is drawn from the gate's one seed: the popup's preview, the reward the screen shows and
    /// what the reward collection then grants are the same hammers and cards (three separate draws would differ).
    /// </summary>
    [Fact]
    public void AGeneratedGateChestGivesWhatItsPopupAndItsRewardScreenShow()
    {
        using var kit = NewKit(out Gates[] gates);
        // The generated chest needs the shipped chest types and cards, which replace the kit's
        // configs before the gate falls.
        kit.Kit.Configs.ChestTypesConfig = new ChestTypesConfig(Resources.Load<TextAsset>("Configs/" + ChestTypesConfig.Key)!.Text);
        kit.Kit.Configs.CardsConfig = new CardsConfig(Resources.Load<TextAsset>("Configs/" + CardsConfig.Key)!.Text);
        Data.Meta.CurrentLevel.Value = 5;
        Pools.ChestPool.Get(gates[0].Entity).FixedChestId = "silver_chest";
        Fall(kit, gates[0]);
        kit.PanelFrame();
        kit.PanelFrame();
        var popup = Assert.IsType<FrontierGatesRewardPopup>(kit.Popup);
        // The popup is already open when the reward's chest id changes, so it is set up again to
        // draw from the new chest.
        Pools.ChestRewardPool.Get(gates[0].Entity).ChestId = "silver_chest";
        popup.SetupWithData(gates[0].Entity, true);
        RewardData shown = popup.ChestReward;
        // Empty rewards would match each other in the comparisons below, so the draw must contain
        // both hammers and cards.
        Assert.True(shown.Hammer.Value > 0 && shown.Cards.Count > 0, "the generated chest drew nothing");

        popup.OnClaimButton();
        kit.CloseFrames();
        RewardData? granted = null;
        // The cards that are granted can be read from this event, so the listener has to be in
        // place before the collector runs.
        Service.GlobalEvent!.AddListener<Client.Scripts.Korvath.Events.ChestOpenedEvent>(e => granted = e.Reward);
        new Client.Scripts.Korvath.Systems.ChestRewardCollector().GiveReward(gates[0].Entity);

        Assert.Equal(shown.Hammer.Value, popup.ShownReward!.Hammer.Value);
        Assert.Equal(shown.Cards, popup.ShownReward.Cards);
        // The whole hammer count is compared, not a difference, so the test relies on the count
        // starting at zero.
        Assert.Equal(shown.Hammer.Value, Data.Meta.HammersCount.Value.Value);
        Assert.Equal(shown.Cards, granted!.Cards);
    }

    [Fact]
    public void TheLastGateEndsTheLevelThroughTheFinalPopupAndTheRewardScreenRaisesTheCloseAgain()
    {
        using var kit = NewKit(out Gates[] gates);
        // With the first two of three gates open, the third is the one that ends the level.
        kit.Open(gates[0]);
        kit.Open(gates[1]);
        var closed = new List<bool>();
        Service.GlobalEvent!.AddListener<GatesRewardPopupClosed>(e => closed.Add(e.CanGiveReward));
        var screens = new List<RewardChestScreen>();
        // Catches the reward screen as it closes, since the asserts run after it has gone.
        kit.Ui.EventPanelHidden += c =>
        {
            if (c is RewardChestScreen screen)
            {
                screens.Add(screen);
            }
        };
        Data.Meta.CurrentLevel.Value = 4;

        GatesUI panel = Fall(kit, gates[2]);
        Assert.True(panel.IsFinalGates);
        Assert.Equal(ClaimGatesRewardSubpanel.EndLevelKey, panel.RewardSubpanel!.CaptionKey);
        kit.PanelFrame();
        var popup = Assert.IsType<FinalGatesRewardPopup>(kit.Popup);
        // A current level of 4 appears as 5 in the header.
        Assert.Contains("5", popup.Panel.Transform.Find("PopupAnimator/HeaderText2")!.SceneObject.GetComponent<Halvorn.Engine.UI.RichLabel>()!.Text, StringComparison.Ordinal);
        Assert.Equal("UI.FrontierFinal.Condition.Second", popup.Conditions!.SecondConditionKey);
        popup.OnClaimButton();
        kit.CloseFrames();
        // One more battle frame runs after the closing before the wins are counted.
        kit.Frame();

        RewardChestScreen shown = Assert.Single(screens);
        // The screen raised the second close as it went (it clears its gate flag then).
        Assert.NotNull(shown.RewardData);
        Assert.Equal("ad_interstitial_level_chest", shown.Placement);
        Assert.Same(popup.ClaimedReward, shown.RewardData);
        // The close arrives twice, from the popup and from the reward screen, yet the level must
        // be won once.
        Assert.Equal(new[] { true, true }, closed);
        Assert.Equal(1, kit.Wins);
    }

    [Fact]
    public void AGateRestoredAtItsPopupStageShowsThePopupAgain()
    {
        // The kit is built by hand because the restore callback uses both the kit and the gates,
        // which NewKit hands over after the start has already run.
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        StageTestKit.GiveChests(gates);
        kit.Start(level, _ =>
        {
            // Puts the gate straight into the state a save would give, defeated and waiting at its
            // popup, with no fight and no press on the claim button.
            kit.SetStage(gates[0], GatesUnlockStage.RewardPopup);
            Pools.DefeatedPool.Add(gates[0].Entity);
        });

        kit.PanelFrame();

        var popup = Assert.IsType<FrontierGatesRewardPopup>(kit.Popup);
        Assert.True(popup.CanTakeReward);
        Assert.Equal(gates[0].Entity, popup.GatesEntity);
    }

    [Fact]
    public void AChestWithOnePerkShowsItAndHidesTheOtherViewWithOneLogLine()
    {
        using var kit = NewKit(out Gates[] gates);
        // Replaces the chest table before the gate falls, so the popup finds a chest with an
        // income perk and no warrior perk.
        kit.Kit.Configs.ChestsConfig = new ChestsConfig(
            "{\"config\":[{\"Id\":\"gate_chest\",\"VisualId\":\"wooden\",\"Variants\":[{\"Rewards\":[{\"RewardType\":\"income1\",\"Count\":1}]}]}]}");
        Fall(kit, gates[0]);

        kit.PanelFrame();

        var popup = Assert.IsType<FrontierGatesRewardPopup>(kit.Popup);
        Assert.Equal(new[] { "income1" }, popup.ChestReward.Perks);
        Assert.True(popup.Panel.Transform.Find("PopupAnimator/Perk1Root")!.SceneObject.ActiveSelf);
        Assert.False(popup.Panel.Transform.Find("PopupAnimator/Perk2Root")!.SceneObject.ActiveSelf);
        // The missing perk is expected to be reported, and once only: a line logged on each frame
        // would fail here.
        Assert.Single(kit.Kit.Log.Errors, e => e.Contains("chest gate_chest brings 1 perk", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ten cards at 0.5, 0.3 and 0.15 give 5, 3 and 1.5, which rounds to 2. The last rarity does
    /// not simply follow its chance: in the second row 0.2 of 20 would be 4, but 2 is expected,
    /// which is what 10, 4 and 4 leave. In the first row nothing is left and 1 is expected. An
    /// empty text stands for a rarity the chest does not have.
    /// </summary>
    public static TheoryData<int, float[], string[]> ChanceSplits => new()
    {
        { 10, new[] { 0.5f, 0.3f, 0.15f, 0.05f }, new[] { "x5", "x3", "x2", "x1" } },
        { 20, new[] { 0.5f, 0.2f, 0.2f, 0.2f }, new[] { "x10", "x4", "x4", "x2" } },
        { 10, new[] { 0.5f, 0.5f, 0f, 0f }, new[] { "x5", "x5", "", "" } },
    };

    [Theory]
    [MemberData(nameof(ChanceSplits))]
    public void AGeneratedChestSplitsItsCardsByChanceWithHalvesToEven(int total, float[] chances, string[] expected)
    {
        // The index becomes the rarity before zero chances are filtered out, so the remaining
        // entries keep their rarity.
        var type = new ChestTypeData
        {
            CardRarities = chances.Select((c, i) => new ChestCardRarity { Rarity = (RarityType)i, Chance = c }).Where(r => r.Chance > 0f).ToArray(),
        };

        int[] split = ChestRewardInfoSubpanel.SplitByChance(type, total);

        // A negative count marks a rarity that is absent, which differs from a count of zero.
        Assert.Equal(expected, split.Select(n => n < 0 ? string.Empty : "x" + n).ToArray());
    }

    /// <summary>
    /// Registers the service and gives the gates their chests before the level starts. The optional
    /// callback runs during the start and can add entities to the new world.
    /// </summary>
    private static StageTestKit NewKit(out Gates[] gates, Action<Halvorn.Engine.Ecs.EcsWorld>? restore = null)
    {
        var kit = new StageTestKit();
        Service.Register(new VelbrinService());
        GameLevel level = StageTestKit.NewLevel(out _, out gates);
        StageTestKit.GiveChests(gates);
        kit.Start(level, restore);
        return kit;
    }

    /// <summary>Beats the gate, claims it on its panel and lets it fall to its popup stage.</summary>
    private static GatesUI Fall(StageTestKit kit, Gates gate)
    {
        GatesUI panel;
        try
        {
            // A failure here often has its cause in the log, so the exception is wrapped in one
            // that carries the kit's error text.
            panel = kit.Beat(gate);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException(kit.Kit.ErrorText, e);
        }

        panel.RewardSubpanel!.OnClaimRewardButton();
        // One long frame of five seconds takes the gate through its fall, and the next frame
        // brings it to the popup stage. The popup itself opens in a later panel frame, which the
        // caller runs.
        kit.Frame(TimeSpan.FromSeconds(5));
        kit.Frame();
        Assert.Equal(GatesUnlockStage.RewardPopup, kit.StageOf(gate));
        return panel;
    }
}
