using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>
/// Level 2 in the booted game for a player who has won level 1 (the first battle's tutorials done, the level's
/// hammers in hand), played by clicks: the library tutorial once the farm produces, the farm's first gold, then the
/// house's capture chest. Each step lets only its own buttons through and the last one leaves nothing locked.
/// </summary>
[Collection("Runtime")]
public sealed class BuildingTutorialsGameTests
{
    /// <summary>About what level 1's last chest leaves the player.</summary>
    private const int HammersAfterLevelOne = 100;

    [Fact]
    public void OnLevelTwoTheLibraryTheFarmsGoldAndTheHousesChestAreEachLedToWithOnlyTheirButtonsLetThrough()
    {
        using FirstBattlePlay play = FirstBattlePlay.Boot(level: 2, completed: FirstBattlePlay.ChainIds);
        Data.Meta.HammersCount.Value = new LargeNumber(HammersAfterLevelOne);
        UiButtonsData buttons = Data.Battle.UiButtons!;
        Assert.Equal(["ActivateBuildingTutorial", "CollectBuildingGoldTutorial", "LibraryUpgradeTutorial"], play.World.ActiveScene.FindFirst<TutorialsList>()!.Tutorials);

        // Until a building produces the library button is off, and nothing else is held.
        play.UntilStarted(TutorialSystem.LibraryUpgradeTutorial);
        Assert.True(buttons.LibraryButtonDisabled);
        Assert.False(buttons.UiButtonsDisabled);
        Assert.False(play.Tutorials.IsFieldInputDisabled());

        // The farm is captured and produces: the tent card gets its copies and the library button is the one to press.
        int farm = DevelopmentBattleTools.CaptureBuildingNearestTent(play.Field);
        Assert.Equal(new Halvorn.Engine.Vector2Int(4, 0), FirstBattlePlay.TileOf(farm));
        play.UntilStarted(TutorialSystem.LibraryUpgradeTutorial, step: 1);
        Assert.False(buttons.LibraryButtonDisabled);
        Assert.True(buttons.UiButtonsDisabled);
        Assert.Equal([LibraryUpgradeTutorial.LibraryButtonId], Allowed(buttons));
        Assert.True(play.Tutorials.IsFieldInputDisabled());
        Assert.True(Data.Meta.Cards.IsCardUnlocked("tent"));
        Assert.Equal(2, Data.Meta.Cards.GetCardsCount("tent"));
        Assert.Single(play.Tutorials.Fingers);
        Assert.True(play.Ui.IsShown(Panels.TutorialMessage));
        MainBottomButtons bar = play.Ui.TryGet<MainScreen>(Panels.MainScreen)!.TryGetSubpanel<MainBottomButtons>()!;
        play.World.Driver.Click(bar.LibraryTutorialBox);

        // In the library only the tent card reacts, and the shelves do not scroll.
        play.UntilStarted(TutorialSystem.LibraryUpgradeTutorial, step: 2);
        play.World.RunFrames(1);
        Assert.Equal(["LibraryCard_tent"], Allowed(buttons));
        Assert.Single(play.Tutorials.Fingers);
        LibraryScreen library = play.Ui.TryGet<LibraryScreen>(LibraryScreen.PanelName)!;
        play.World.Driver.Click(library.GetCardTutorialBox("tent")!);

        // In its popup only the upgrade button reacts; the upgrade ends the tutorial and frees everything.
        play.UntilStarted(TutorialSystem.LibraryUpgradeTutorial, step: 3);
        Assert.Equal([BaseCardPopup.UpdateButtonId], Allowed(buttons));
        Assert.Single(play.Tutorials.Fingers);
        LibraryUpdateCardPopup popup = play.Ui.TryGet<LibraryUpdateCardPopup>(LibraryUpdateCardPopup.PanelName)!;
        play.World.Driver.Click(popup.TutorialBox!);
        play.UntilFinished(TutorialSystem.LibraryUpgradeTutorial);
        Assert.Equal(2, Data.Meta.Cards.GetCardLevel("tent")!.Value);
        Assert.Equal(new ChainState(true, 0, 0, false, 0, 0, false), play.Chain());
        Assert.False(play.Tutorials.IsFieldInputDisabled());
        Assert.Empty(play.Tutorials.Fingers);

        // The farm's first gold (once the player has closed what opened meanwhile, an offer among it): the camera
        // glides to it, then only the gold button reacts.
        BaseTutorial gold = play.Tutorial(TutorialSystem.CollectBuildingGoldTutorial);
        play.Until(() => CloseEverythingButTheMainScreen(play) && gold.IsStarted, 600, "the farm's gold tutorial");
        Assert.True(buttons.UiButtonsDisabled);
        Assert.True(play.Tutorials.IsFieldInputDisabled());
        play.Until(() => play.Tutorials.Fingers.Count == 1, 120, "the finger on the farm's gold");
        Assert.Equal([ProduceBuildingUI.IncomeButtonId], Allowed(buttons));
        ProduceBuildingUI produce = BuildingPanelOf(farm).ProduceSubpanel!;
        play.World.Driver.Click(produce.CollectGoldTransform!);
        play.UntilFinished(TutorialSystem.CollectBuildingGoldTutorial);
        Assert.False(buttons.UiButtonsDisabled);
        Assert.False(play.Tutorials.IsFieldInputDisabled());

        // The house comes with a chest: the camera glides to it, then only the two claim buttons react.
        int house = DevelopmentBattleTools.CaptureBuildingNearestTent(play.Field);
        Assert.Equal(new Halvorn.Engine.Vector2Int(10, 4), FirstBattlePlay.TileOf(house));
        play.UntilStarted(TutorialSystem.ActivateBuildingTutorial);
        Assert.True(buttons.UiButtonsDisabled);
        Assert.Empty(Allowed(buttons));
        play.Until(() => Allowed(buttons).Count == 2, 120, "the claim buttons let through after the glide");
        Assert.Equal([ClaimBuildingRewardUi.ClaimButtonId, ActivateBuildingPopup.ClaimButtonId], Allowed(buttons));
        Assert.Single(play.Tutorials.Fingers);
        play.World.Driver.Click(BuildingPanelOf(house).ClaimSubpanel!.Panel!.Transform, "ClaimRewardButton");
        Assert.True(play.Ui.IsShown(Panels.ActivateBuildingPopup));
        play.World.Driver.Click(play.Ui.TryGet<ActivateBuildingPopup>(Panels.ActivateBuildingPopup)!.Panel.Transform, "PopupAnimator/ClaimButton");
        play.UntilFinished(TutorialSystem.ActivateBuildingTutorial);

        // The chest is the gate chest: the two house copies the next level's automation needs.
        Assert.Equal(2, Data.Meta.Cards.GetCardsCount(AutomateBuildingTutorial.HouseId));
        Assert.Equal(
            FirstBattlePlay.ChainIds.Concat([TutorialSystem.LibraryUpgradeTutorial, TutorialSystem.CollectBuildingGoldTutorial, TutorialSystem.ActivateBuildingTutorial]),
            Data.Meta.CompletedTutorials.Value);
        Assert.False(buttons.UiButtonsDisabled);
        Assert.False(play.Tutorials.IsFieldInputDisabled());
        Halvorn.Game.Tests.World.Level.BootedGame.AssertOnlyKnownErrors(play.World);

        // The chest's screen is closed as the player would: the count of open full-screen screens is process-wide.
        CloseEverythingButTheMainScreen(play);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnLevelThreeTheHouseIsAutomatedFromItsPanelThroughItsCardsUpgradeToTheAutomateButton(bool popupClosedEarly)
    {
        string[] done = [.. FirstBattlePlay.ChainIds, TutorialSystem.LibraryUpgradeTutorial, TutorialSystem.CollectBuildingGoldTutorial, TutorialSystem.ActivateBuildingTutorial];
        using FirstBattlePlay play = FirstBattlePlay.Boot(level: 3, completed: done);
        UiButtonsData buttons = Data.Battle.UiButtons!;

        // What the first two levels leave: the house copies of level 2's house chest and hammers beyond the tent card's.
        Data.Meta.Cards.UnlockCard(AutomateBuildingTutorial.HouseId);
        Data.Meta.Cards.AddCards(AutomateBuildingTutorial.HouseId, 2);
        Data.Meta.HammersCount.Value = new LargeNumber(HammersAfterLevelOne);

        // The first step waits, holding nothing, until the house is the player's and produces.
        BaseTutorial automate = play.UntilStarted(TutorialSystem.AutomateBuildingTutorial);
        Assert.Equal(0, automate.CurrentStepIndex);
        Assert.False(buttons.UiButtonsDisabled);
        int house = -1;
        play.Until(
            () =>
            {
                CloseEverythingButTheMainScreen(play);
                int captured = DevelopmentBattleTools.CaptureBuildingNearestTent(play.Field);
                house = captured >= 0 && FirstBattlePlay.Pools.IdPool.Get(captured).Id == AutomateBuildingTutorial.HouseId ? captured : house;
                ClaimAnyCaptureChest(play);
                return automate.CurrentStepIndex == 1;
            },
            900,
            "the house producing");
        Assert.True(house >= 0);
        Assert.Equal(2, FirstBattlePlay.Pools.BuildingIncomeSettingsPool.Get(house).AutomationLevel);

        // The glide, then a finger on the house's automate button, the only button that reacts.
        Assert.True(buttons.UiButtonsDisabled);
        Assert.True(play.Tutorials.IsFieldInputDisabled());
        play.Until(() => play.Tutorials.Fingers.Count == 1, 120, "the finger on the automate button");
        Assert.Equal([ProduceBuildingUI.AutomateButtonId], Allowed(buttons));
        play.World.Driver.Click(BuildingPanelOf(house).ProduceSubpanel!.AutomateButtonTutorBox!);

        // In the popup, half a second later, the card upgrade; then the automate button.
        play.UntilStarted(TutorialSystem.AutomateBuildingTutorial, step: 2);
        Assert.Empty(Allowed(buttons));
        if (popupClosedEarly)
        {
            // Gone before the hint: no finger and no message point into nothing; the upgrade is still let through.
            play.Ui.Hide(BuildingInfoPopup.Name);
            play.Until(() => Allowed(buttons).Count == 1, 60, "the card upgrade let through");
            Assert.Empty(play.Tutorials.Fingers);
            Assert.False(play.Ui.IsShown(Panels.TutorialMessage));
            play.Ui.Show<BuildingInfoPopup>(BuildingInfoPopup.Name).SetBuildingEntity(house);
            play.World.RunFrames(30);
        }
        else
        {
            play.Until(() => play.Tutorials.Fingers.Count == 1, 60, "the finger on the card upgrade");
        }

        Assert.Equal([BuildingInfoPopup.UpgradeButtonId], Allowed(buttons));
        BuildingInfoPopup popup = play.Ui.TryGet<BuildingInfoPopup>(BuildingInfoPopup.Name)!;
        play.World.Driver.Click(popup.UpgradeButtonTutorBox!);
        play.UntilStarted(TutorialSystem.AutomateBuildingTutorial, step: 3);
        Assert.Equal(2, Data.Meta.Cards.GetCardLevel(AutomateBuildingTutorial.HouseId)!.Value);
        Assert.False(play.Tutorials.IsFieldInputDisabled());
        play.Until(() => play.Tutorials.Fingers.Count == 1, 60, "the finger on the automate button of the popup");
        Assert.Equal([BuildingInfoPopup.AutomateButtonId], Allowed(buttons));
        play.World.Driver.Click(play.Ui.TryGet<BuildingInfoPopup>(BuildingInfoPopup.Name)!.AutomateButtonTutorBox!);

        play.UntilFinished(TutorialSystem.AutomateBuildingTutorial);
        Assert.True(FirstBattlePlay.Pools.AutomatedProducePool.Has(house));
        Assert.False(buttons.UiButtonsDisabled);
        Assert.Empty(play.Tutorials.Fingers);

        // The other registration ("...Goblin", its own record) no longer starts once a building is automated.
        var goblin = new AutomateBuildingTutorial.AutomateBuildingTutorialStartCondition(play.Field.Filter<AutomatedProduceComponent>().Exc<TentComponent>().End());
        Assert.False(goblin.CanStart(play.Field));
        Halvorn.Game.Tests.World.Level.BootedGame.AssertOnlyKnownErrors(play.World);
        CloseEverythingButTheMainScreen(play);
    }

    /// <summary>Claims the capture chest of a building whose claim subpanel shows (the activation tutorial is done).</summary>
    private static void ClaimAnyCaptureChest(FirstBattlePlay play)
    {
        foreach (int building in play.Field.Filter<BuildingUIComponent>().Inc<FieldRewardComponent>().End())
        {
            if (FirstBattlePlay.Pools.BuildingUIPool.Get(building).OwnedBuildingUi?.ClaimSubpanel != null)
            {
                FirstBattlePlay.Pools.FieldRewardPool.Get(building).Claimed = true;
            }
        }
    }

    /// <summary>The allow list but the settings button, which every step lets through.</summary>
    private static List<string> Allowed(UiButtonsData buttons) => buttons.UiButtonsExcludedFromDisable.Where(id => id != ResourcesTopPanel.SettingsButtonId).ToList();

    private static BuildingUI BuildingPanelOf(int building) => FirstBattlePlay.Pools.BuildingUIPool.Get(building).OwnedBuildingUi!;

    /// <summary>Closes every shown panel but the main screen, as the player taps them away; true.</summary>
    private static bool CloseEverythingButTheMainScreen(FirstBattlePlay play)
    {
        foreach (string name in play.Ui.ShownScreensNames.Where(n => n != Panels.MainScreen && n != Panels.TutorialMessage).Reverse().ToArray())
        {
            play.Ui.Hide(name);
        }

        return true;
    }
}
