using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>
/// The chest screen's world with the shipped building table, the card and analytics services and a recorder of the
/// analytics calls; the bank opens at <c>bankLevel</c> (the player is at level 5).
/// </summary>
internal sealed class LibraryWorld : IDisposable
{
    /// <param name="record">Records the analytics; the recorder's SDK shows adverts in its panel, so advert tests go without.</param>
    public LibraryWorld(int bankLevel = 3, string adsMode = "instant-success", bool record = true)
    {
        Chest = new ChestScreenWorld(adsMode, services: ["CardsService", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService"], prepare: configs =>
        {
            RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { LevelInterStart = 2, AdShowAfterOffer = 0, UnlockLevelBank = bankLevel };
            configs.BuildingConfig = new BuildingConfig(Resources.Load<TextAsset>("Configs/" + BuildingConfig.Key)!.Text);
            configs.BankConfig = new BankConfig(Resources.Load<TextAsset>("Configs/" + BankConfig.Key)!.Text);
        });
        Recorder = record ? new AnalyticsRecorder() : null;
        Data.Meta.HammersCount.Value = LargeNumber.Zero;
    }

    public ChestScreenWorld Chest { get; }

    public UiManager Ui => Chest.Ui;

    public AnalyticsRecorder? Recorder { get; }

    /// <summary>The "click" events as "screen:element".</summary>
    public List<string> Clicks => Recorder!.Calls.Where(c => c.Call == "trackEvent" && (string?)c.Args[0] == "click").Select(c => (string)c.Args[1]!).ToList();

    public List<string> Screens => Recorder!.Calls.Where(c => c.Call == "trackScreen").Select(c => (string)c.Args[0]!).ToList();

    public static CardInfo Card(string id) => Data.Configs.CardsConfig!.GetCardInfoById(id)!;

    /// <summary>The player owns the card at <paramref name="level"/> with <paramref name="copies"/> copies.</summary>
    public static void Own(string id, int level = 1, int copies = 0)
    {
        Data.Meta.Cards.UnlockCard(id);
        Data.Meta.Cards.SetCardLevel(id, level);
        Data.Meta.Cards.AddCards(id, copies - Data.Meta.Cards.GetCardsCount(id));
    }

    public LibraryScreen OpenLibrary() => Ui.Show<LibraryScreen>(LibraryScreen.PanelName);

    public LibraryUpdateCardPopup OpenPopup(string id)
    {
        LibraryUpdateCardPopup popup = Ui.Show<LibraryUpdateCardPopup>(LibraryUpdateCardPopup.PanelName);
        popup.Setup(id);
        return popup;
    }

    /// <summary>The copies and hammers of the card's next level.</summary>
    public static (int Cards, int Hammers) NextCost(string id)
    {
        CardLevelData next = Card(id).GetLevelDataForLevel(Data.Meta.Cards.GetCardLevelOrFirst(id) + 1)!;
        return (next.CostCards, next.CostBottles);
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Chest.Dispose();
    }
}
