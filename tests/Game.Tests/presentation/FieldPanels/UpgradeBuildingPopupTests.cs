/*
 * Opens the upgrade popup over a house in a FieldPanelWorld and checks what a press on its button
 * does to cards, hammers and texts. The tests set the owned cards and hammers they need in the
 * static Data.Meta, then call Open, which shows the panel and binds it to the building. Panel
 * parts are found by their transform paths, so renaming a node in the shipped panel breaks these
 * tests.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The card-upgrade popup of an automated building, through its shipped panel and real clicks.</summary>
[Collection("Runtime")]
public sealed class UpgradeBuildingPopupTests : IDisposable
{
    private const string UpgradePath = "PopupAnimator/UpgradeButtonState/UpgradeButton";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own world, and
    /// Dispose tears it down afterwards.
    /// </summary>
    private readonly FieldPanelWorld _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void CardsAndHammersExactlyAtTheCostUpgradeTheCard()
    {
        int house = _f.Building("house");
        Data.Meta.Cards.AddCards("house", 2);
        // The first upgrade costs 2 cards and 50 hammers, so both stocks sit exactly on the limit
        // and must end at 0.
        Data.Meta.HammersCount.Value = new LargeNumber(50);
        UpgradeBuildingPopup popup = Open(house);
        Assert.Equal("House", Text(popup, "PopupAnimator/BuildingIdText"));
        Assert.Equal("<sprite=6>2/2", Text(popup, "PopupAnimator/TextRoot/WhiteCardText"));
        Assert.False(popup.Panel.Transform.Find("PopupAnimator/TextRoot/RedCardText")!.SceneObject.ActiveSelf);
        Assert.Equal("Income x1" + BuildingInfoPopup.NextLevelOpening + "Income x1.5" + BuildingInfoPopup.NextLevelClosing, popup.EffectText);

        _f.Click(popup.Panel, UpgradePath);

        Assert.Equal(2, Data.Meta.Cards.GetCardLevel("house")!.Value);
        Assert.Equal(0, Data.Meta.Cards.GetCardsCount("house"));
        Assert.Equal(0d, Data.Meta.HammersCount.Value.Value);
        Assert.Contains(Sounds.CardUpgrade, _f.Sounds);
        // The old next value, x1.5, has become the current one, and the card line turns red
        // because 0 of the 4 cards for the next level are owned.
        Assert.Equal("Income x1.5" + BuildingInfoPopup.NextLevelOpening + "Income x2" + BuildingInfoPopup.NextLevelClosing, popup.EffectText);
        Assert.Equal("<sprite=6>0/4", Text(popup, "PopupAnimator/TextRoot/RedCardText"));
    }

    [Fact]
    public void ShortOfHammersTheMessageShowsBeforeTheBankOpensAndTheMissingPartIsOfferedAfter()
    {
        int house = _f.Building("house");
        Data.Meta.Cards.AddCards("house", 2);
        // One hammer short of the 50, with enough cards, so hammers alone block the upgrade.
        Data.Meta.HammersCount.Value = new LargeNumber(49);
        Data.Meta.CurrentLevel.Value = 1;
        Assert.False(BankScreen.IsBankEnabled);
        UpgradeBuildingPopup popup = Open(house);

        _f.Click(popup.Panel, UpgradePath);
        Assert.True(popup.Panel.Transform.Find("PopupAnimator/NotEnoughResources")!.SceneObject.ActiveSelf);
        Assert.Equal("Not enough resources", Text(popup, "PopupAnimator/NotEnoughResources/MessageText"));
        Assert.False(_f.Ui.IsShown(NotEnoughResourcesPopup.PanelName));
        // The refused press has spent nothing: level 1, 2 cards and 49 hammers as before.
        Assert.Equal((1, 2, 49d), (Data.Meta.Cards.GetCardLevel("house")!.Value, Data.Meta.Cards.GetCardsCount("house"), Data.Meta.HammersCount.Value.Value));

        Data.Meta.CurrentLevel.Value = RemoteConfigWrapper.UnlockLevelBank;
        _f.Click(popup.Panel, UpgradePath);
        NotEnoughResourcesPopup missing = _f.Ui.TryGet<NotEnoughResourcesPopup>(NotEnoughResourcesPopup.PanelName)!;
        // The popup receives the whole cost, 2 cards and 50 hammers, not just the 1 hammer that is
        // missing.
        Assert.Equal(("house", 2, 50d), (missing.CardId, missing.CardsNeeded, missing.HammersNeeded.Value));

        // The hammers were bought meanwhile: closing that popup refreshes this one, and the next press upgrades.
        Data.Meta.HammersCount.Value = new LargeNumber(50);
        _f.Ui.Hide(NotEnoughResourcesPopup.PanelName);
        Assert.Equal("<sprite=0> 50", Text(popup, "PopupAnimator/TextRoot/WhiteHammerText"));
        _f.Click(popup.Panel, UpgradePath);
        Assert.Equal(2, Data.Meta.Cards.GetCardLevel("house")!.Value);
    }

    [Fact]
    public void AtTheMaximalLevelTheUpgradeIsInertAndTheMaxStateShowsTheLastValueTwice()
    {
        int house = _f.Building("house");
        CardInfo card = Data.Configs.CardsConfig!.GetCardInfoById("house")!;
        Data.Meta.Cards.SetCardLevel("house", card.MaxLevel);
        // Cards and hammers are plentiful, so only the maximal level can stop the upgrade.
        Data.Meta.Cards.AddCards("house", 1000);
        Data.Meta.HammersCount.Value = new LargeNumber(1e9);
        UpgradeBuildingPopup popup = Open(house);

        Assert.True(popup.Panel.Transform.Find("PopupAnimator/MaxButton")!.SceneObject.ActiveSelf);
        Assert.False(popup.Panel.Transform.Find("PopupAnimator/UpgradeButtonState")!.SceneObject.ActiveSelf);
        string last = "Income x" + card.GetFormattedValue(card.MaxLevel);
        Assert.Equal(last + BuildingInfoPopup.NextLevelOpening + last + BuildingInfoPopup.NextLevelClosing, popup.EffectText);

        // The button's parent is inactive, so the click is raised on the button itself: its
        // handler has to refuse it, not the hidden state.
        popup.UpgradeButton.InvokeButtonClick();
        Assert.Equal(card.MaxLevel, Data.Meta.Cards.GetCardLevel("house")!.Value);
        Assert.Equal(1e9, Data.Meta.HammersCount.Value.Value);
    }

    [Fact]
    public void OpeningTheBankClosesThePopup()
    {
        UpgradeBuildingPopup popup = Open(_f.Building("house"));

        _f.W.Events.Dispatch(new BankScreenShownEvent());

        Assert.False(_f.Ui.IsShown(UpgradeBuildingPopup.Name));
        // Single demands that the recorded hides hold this popup and nothing else.
        Assert.Same(popup, Assert.Single(_f.W.Hidden));
    }

    private UpgradeBuildingPopup Open(int building)
    {
        UpgradeBuildingPopup popup = _f.Ui.Show<UpgradeBuildingPopup>(UpgradeBuildingPopup.Name);
        popup.Setup(building);
        return popup;
    }

    private static string Text(UpgradeBuildingPopup popup, string path) => popup.Panel.Transform.Find(path)!.SceneObject.GetComponent<RichLabel>()!.Text;
}
