/*
 * Drives the two building popups as a player would, clicking nodes of their panels and checking
 * texts, visible parts and the resulting game state. The constructor prepares a popup world with
 * card data and a separate entity world to which the battle pools are bound. Tests create a
 * building entity there, hand it to a shown popup and click. Results are read from the pools, the
 * card and hammer counts and the UI manager.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Ui.Popups;

namespace Halvorn.Game.Tests.Battlefield.Buildings;

/// <summary>The activation and info popups of a building, through their shipped panels and real clicks.</summary>
[Collection("Runtime")]
public sealed class BuildingPopupsTests : IDisposable
{
    private readonly PopupWorld _w;
    private readonly EcsWorld _world;

    public BuildingPopupsTests()
    {
        _w = new PopupWorld(
            services: ["ChestService"],
            prepare: w =>
            {
                // The card table must be in place before the cards are set up from it.
                w.World.Configs.CardsConfig = new CardsConfig(Resources.Load<TextAsset>("Configs/" + CardsConfig.Key)!.Text);
                Data.Meta.Cards.Setup();
            });
        _world = new EcsWorld();
        // Binds the shared battle pools to this test's world, so the popups find the entities
        // created here.
        Data.Battle.Pools.Init(_world);
    }

    private static Pools Pools => Data.Battle.Pools;

    public void Dispose()
    {
        // Torn down in the reverse order of creation.
        _world.Destroy();
        _w.Dispose();
    }

    [Fact]
    public void FromALockedBuildingTheActivationPopupOnlyInformsAndFromACapturedOneItClaimsTheChest()
    {
        int locked = Building("house", automationLevel: 2);
        var popup = _w.Ui.Show<ActivateBuildingPopup>(ActivateBuildingPopup.Name);
        // Building marks its entities as owned, so the locked look comes from this flag and not
        // from the building's state.
        popup.Setup(locked, canActivate: false);
        Panel panel = popup.Panel;

        Assert.Equal("House", Text(panel, "HeaderText"));
        Assert.False(Active(panel, "MarkObject"));
        Assert.False(Active(panel, "CanActivateText"));
        Assert.True(Active(panel, "CantActivateText"));
        Assert.Equal("Capture the building to claim its chest", Text(panel, "CantActivateText"));
        Assert.False(Active(panel, "ClaimButton"));
        Assert.True(Active(panel, "CloseButton"));

        // The info button shows and hides the chest's content.
        _w.Click(panel, "PopupAnimator/InfoButton");
        Assert.True(popup.IsRewardShown);
        _w.Click(panel, "PopupAnimator/InfoButton");
        Assert.False(popup.IsRewardShown);

        int captured = Building("farm", automationLevel: 2);
        // The reward and its chest id must be on the entity before Setup offers the claim.
        Pools.FieldRewardPool.Add(captured);
        Pools.ChestRewardPool.Add(captured).ChestId = "wooden";
        // Setup runs a second time on the same popup, so the parts set for the locked building
        // have to be turned round, not just left at their defaults.
        popup.Setup(captured, canActivate: true);
        Assert.True(Active(panel, "MarkObject"));
        Assert.True(Active(panel, "CanActivateText"));
        Assert.False(Active(panel, "CantActivateText"));
        Assert.True(Active(panel, "ClaimButton"));
        Assert.False(Active(panel, "CloseButton"));
        Assert.Equal("Claim", Text(panel, "ClaimButton/ClaimButtonText"));

        _w.Click(panel, "PopupAnimator/ClaimButton");
        // Gives the popup time to close and the reward screen to open.
        _w.RunFrames(60);

        Assert.True(Pools.FieldRewardPool.Get(captured).Claimed);
        RewardChestScreen? screen = _w.Ui.TryGet<RewardChestScreen>(Panels.RewardScreen);
        Assert.Equal("ad_interstitial_building_chest", screen?.Placement);

        // The screen shows what the reward collection will grant: it rolls from the seed the popup stored.
        int seed = Pools.BankChestPool.Get(captured).RandomSeed;
        // Creating the reward again with the same chest, entity and seed must give the same
        // content. The cards are joined into text so that the tuples compare them by value.
        RewardData granted = Service.Require<ChestService>("test").CreateRewardFromChest("wooden", captured, seed);
        Assert.Equal(
            (granted.Soft.Value, granted.Hammer.Value, string.Join(",", granted.Cards.Select(c => c.Key + ":" + c.Value))),
            (screen!.RewardData.Soft.Value, screen.RewardData.Hammer.Value, string.Join(",", screen.RewardData.Cards.Select(c => c.Key + ":" + c.Value))));
        Assert.Same(popup, Assert.Single(_w.Hidden, p => p is not RewardChestScreen));
        _w.Ui.Hide(Panels.RewardScreen);
    }

    /// <summary>
    /// The card starts at level 1. The upgrade takes 2 of 3 cards and 50 of 60 hammers, leaving 1
    /// and 10. Automating afterwards changes neither the card level nor the hammers, and drops the
    /// reward still waiting for its tap.
    /// </summary>
    [Fact]
    public void OneLevelBelowAutomationTheCardIsUpgradedThenAutomationRemovesTheWaitingCycleForFree()
    {
        int house = Building("house", automationLevel: 2);
        Pools.ConfirmRewardPool.Add(house);
        Data.Meta.Cards.AddCards("house", 3);
        Data.Meta.HammersCount.Value = new LargeNumber(60);
        var popup = _w.Ui.Show<BuildingInfoPopup>(BuildingInfoPopup.Name);
        popup.SetBuildingEntity(house);
        Panel panel = popup.Panel;

        Assert.False(popup.IsAutomationOffered);
        Assert.True(Active(panel, "NonCompleteState"));
        Assert.True(Active(panel, "CloseButton"));
        Assert.False(Active(panel, "CompleteState/CompletedState"));
        Assert.Equal("Income x1" + BuildingInfoPopup.NextLevelOpening + "Income x1.5" + BuildingInfoPopup.NextLevelClosing, popup.EffectText);
        Assert.Equal("Card level 2 automates it", Text(panel, "NonCompleteState/AutomationLevelText"));

        // The automate button does nothing while the upgrade is offered.
        _w.Click(panel, "PopupAnimator/CompleteState/AutomateButton");
        Assert.False(Pools.AutomatedProducePool.Has(house));

        _w.Click(panel, "PopupAnimator/NonCompleteState/UpgradeButton");
        Assert.Equal(2, Data.Meta.Cards.GetCardLevel("house")!.Value);
        Assert.Equal(1, Data.Meta.Cards.GetCardsCount("house"));
        Assert.Equal(10d, Data.Meta.HammersCount.Value.Value);
        Assert.True(popup.IsAutomationOffered);
        Assert.True(Active(panel, "CompleteState"));
        Assert.True(Active(panel, "CompleteState/CompletedState"));
        // With automation on offer the close button goes away, leaving the automate button as the
        // way on.
        Assert.False(Active(panel, "CloseButton"));

        _w.Click(panel, "PopupAnimator/CompleteState/AutomateButton");
        _w.RunFrames(60);

        Assert.True(Pools.AutomatedProducePool.Has(house));
        Assert.False(Pools.ConfirmRewardPool.Has(house));
        Assert.Equal(2, Data.Meta.Cards.GetCardLevel("house")!.Value);
        Assert.Equal(10d, Data.Meta.HammersCount.Value.Value);
        Assert.Same(popup, Assert.Single(_w.Hidden));
    }

    [Fact]
    public void AnUpgradeWithoutHammersShowsOnlyTheMessageBeforeTheBankOpensAndThePopupOfWhatIsMissingAfter()
    {
        int house = Building("house", automationLevel: 5);
        // Two cards are exactly enough and 49 hammers are one short of 50, so hammers alone block
        // the upgrade.
        Data.Meta.Cards.AddCards("house", 2);
        Data.Meta.HammersCount.Value = new LargeNumber(49);
        Data.Meta.CurrentLevel.Value = 1;
        Assert.False(BankScreen.IsBankEnabled);
        var popup = _w.Ui.Show<BuildingInfoPopup>(BuildingInfoPopup.Name);
        popup.SetBuildingEntity(house);
        Panel panel = popup.Panel;

        _w.Click(panel, "PopupAnimator/NonCompleteState/UpgradeButton");
        Assert.True(Active(panel, "NotEnoughResources"));
        Assert.Equal("Not enough resources", Text(panel, "NotEnoughResources/MessageText"));
        Assert.False(_w.Ui.IsShown(NotEnoughResourcesPopup.PanelName));
        Assert.Equal(1, Data.Meta.Cards.GetCardLevel("house")!.Value);
        Assert.Equal(49d, Data.Meta.HammersCount.Value.Value);

        // Only the level changes between the two clicks, so the different answer comes from the
        // bank being unlocked.
        Data.Meta.CurrentLevel.Value = RemoteConfigWrapper.UnlockLevelBank;
        _w.Click(panel, "PopupAnimator/NonCompleteState/UpgradeButton");
        NotEnoughResourcesPopup missing = _w.Ui.TryGet<NotEnoughResourcesPopup>(NotEnoughResourcesPopup.PanelName)!;
        Assert.Equal(("house", 2, 50d), (missing.CardId, missing.CardsNeeded, missing.HammersNeeded.Value));
        // A refused upgrade must not use up the cards.
        Assert.Equal(2, Data.Meta.Cards.GetCardsCount("house"));
    }

    private int Building(string id, int automationLevel)
    {
        int entity = _world.NewEntity();
        Pools.BuildingPool.Add(entity).Owned = true;
        Pools.IdPool.Add(entity).Id = id;
        // The card level at which the popup offers automation instead of an upgrade.
        Pools.BuildingIncomeSettingsPool.Add(entity).AutomationLevel = automationLevel;
        return entity;
    }

    /// <summary>
    /// Paths are relative to PopupAnimator here, while Click takes them with that prefix. A missing
    /// node fails the test with a null reference.
    /// </summary>
    private static Transform Node(Panel panel, string path) => panel.Transform.Find("PopupAnimator/" + path)!;

    /// <summary>
    /// Reads the node's own flag only, so a node can count as active under a hidden parent; tests
    /// check parent and child separately where both matter.
    /// </summary>
    private static bool Active(Panel panel, string path) => Node(panel, path).SceneObject.ActiveSelf;

    private static string Text(Panel panel, string path) => Node(panel, path).SceneObject.GetComponent<RichLabel>()!.Text;
}
