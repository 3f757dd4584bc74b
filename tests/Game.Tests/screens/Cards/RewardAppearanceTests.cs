using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>The chest content list (generated and fixed chests) and the red and white cost texts of an upgrade.</summary>
[Collection("Runtime")]
public sealed class RewardAppearanceTests
{
    /// <summary>A panel under the interface root whose named children each carry a rich label.</summary>
    private static Panel LabelsPanel(ChestScreenWorld w, params string[] names)
    {
        var root = new SceneObject("Fixture", new RectTransform(), w.Ui.RootTransform) { Layer = 5 };
        Panel panel = root.AddComponent<Panel>();
        var links = new List<Panel.ObjectLink>();
        foreach (string name in names)
        {
            var child = new SceneObject(name, new RectTransform(), root.Transform) { Layer = 5 };
            child.AddComponent<RichLabel>();
            links.Add(new Panel.ObjectLink { Name = name, Object = child });
        }

        panel._links = links.ToArray();
        return panel;
    }

    /// <summary>A chest content list on a panel of the binds it needs.</summary>
    private static ChestRewardAppearance ChestList(ChestScreenWorld w)
    {
        Panel panel = LabelsPanel(w, "RareCardRoot", "CommonCardRoot", "EpicCardRoot", "LegendaryCardRoot", "HammersText", "CommonCardText",
            "RareCardsText", "EpicCardText", "LegendaryCardText", "HammersHeader", "CommonCardHeader", "RareCardsHeader", "EpicCardHeader",
            "LegendaryCardHeader");
        var view = new ChestRewardAppearance();
        view.Init(panel);
        return view;
    }

    /// <summary>
    /// A bank chest of a generated type is rolled before it is shown: the list is that roll, hammers and copies per
    /// rarity, not an estimate from the type's chances (0.85 and 0.15 of four cards would read 3 and 1).
    /// </summary>
    [Fact]
    public void AGeneratedChestShowsItsRollExactly()
    {
        using var w = new ChestScreenWorld();
        ChestRewardAppearance view = ChestList(w);

        view.Setup("wooden_chest", ChestScreenWorld.Reward("wooden_chest", 0, 49, ("house", 2), ("card_gold_building", 2)));

        Assert.Equal("49", view.HammersText);
        Assert.Equal(("2", "2", null, null), (view.RowText(RarityType.Common), view.RowText(RarityType.Rare), view.RowText(RarityType.Epic), view.RowText(RarityType.Mythic)));
    }

    [Fact]
    public void AFixedChestSumsItsCardsPerRarityAndHidesTheRaritiesItLacks()
    {
        using var w = new ChestScreenWorld();
        ChestRewardAppearance view = ChestList(w);

        view.Setup("gate_chest", ChestScreenWorld.Reward(null, 0, 40, ("house", 3), ("farm", 2), ("market", 1)));

        Assert.Equal("40", view.HammersText);
        Assert.Equal(("5", null, "1", null), (view.RowText(RarityType.Common), view.RowText(RarityType.Rare), view.RowText(RarityType.Epic), view.RowText(RarityType.Mythic)));
    }

    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(2, 0, false, true)]
    [InlineData(0, 50, true, false)]
    [InlineData(2, 50, false, false)]
    public void TheCostTextsAreRedWhenShortAndWhiteWhenEnough(int copies, double hammers, bool cardsRed, bool hammersRed)
    {
        using var w = new ChestScreenWorld();
        Data.Meta.Cards.UnlockCard("house");
        Data.Meta.Cards.AddCards("house", copies);
        Data.Meta.HammersCount.Value = new LargeNumber(hammers);
        Panel panel = LabelsPanel(w, "RedCardText", "WhiteCardText", "RedHammerText", "WhiteHammerText");
        var view = new BuyTextAppearance();
        view.Init(panel);

        view.Setup("house", w.Ui.Show<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName));

        Assert.Equal((cardsRed, hammersRed), (view.IsCardTextRed, view.IsHammerTextRed));
        Assert.Equal("<sprite=6>" + copies + "/2", view.CardText);
        Assert.Equal("<sprite=0> 50", view.HammerText);
        Assert.Null(view.Bubble);
    }
}
