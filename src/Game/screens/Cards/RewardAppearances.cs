using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// What a chest holds, as the bank chest popups and the offers' chest info show it: the hammers and, per rarity, how
/// many cards. These chests are rolled before they are shown (their seed is kept with them), so the list is that roll
/// exactly: the chest gives what it shows, a generated chest type included.
/// </summary>
public sealed class ChestRewardAppearance : ISubpanelController
{
    private static readonly string[] RarityRoots = { "CommonCardRoot", "RareCardRoot", "EpicCardRoot", "LegendaryCardRoot" };
    private static readonly string[] RarityTexts = { "CommonCardText", "RareCardsText", "EpicCardText", "LegendaryCardText" };

    private readonly SceneObjectBind[] _roots = new SceneObjectBind[4];
    private readonly LabelBind[] _counts = new LabelBind[4];
    private Panel _panel = null!;
    private LabelBind _hammersCountText = null!;

    public RewardData? RewardData { get; private set; }

    public string HammersText => _hammersCountText.Text;

    public Panel Panel => _panel;

    /// <summary>The count shown for a rarity row, or null when the row is hidden.</summary>
    public string? RowText(RarityType rarity) =>
        _roots[(int)rarity].SceneObject.ActiveSelf ? _counts[(int)rarity].Text : null;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        for (int i = 0; i < 4; i++)
        {
            _roots[i] = panel.Bind<SceneObjectBind>(RarityRoots[i]);
            _counts[i] = panel.Bind<LabelBind>(RarityTexts[i]);
        }

        _hammersCountText = panel.Bind<LabelBind>("HammersText");
        panel.Bind<LocalisedLabelBind>("HammersHeader").SetLocalisation("UI.Bank.ChestDescription.Hammers");
        panel.Bind<LocalisedLabelBind>("CommonCardHeader").SetLocalisation("UI.Bank.ChestDescription.CommonCards");
        panel.Bind<LocalisedLabelBind>("RareCardsHeader").SetLocalisation("UI.Bank.ChestDescription.RareCards");
        panel.Bind<LocalisedLabelBind>("EpicCardHeader").SetLocalisation("UI.Bank.ChestDescription.EpicCards");
        panel.Bind<LocalisedLabelBind>("LegendaryCardHeader").SetLocalisation("UI.Bank.ChestDescription.LegendaryCards");
    }

    public void DeInit()
    {
    }

    /// <summary>Shows the pre-rolled reward of the chest: its hammers and its card copies summed per rarity.</summary>
    public void Setup(string chestId, RewardData reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        RewardData = reward;
        _hammersCountText.Text = reward.Hammer.ToString();
        SetupFixedRows(reward);
    }

    private void SetupFixedRows(RewardData reward)
    {
        int[] sums = Data.Configs.CardsConfig?.CopiesByRarity(reward.Cards) ?? new int[4];
        Show(sums.Select(n => n > 0 ? n : (int?)null).ToArray());
    }

    private void Show(int?[] rows)
    {
        for (int i = 0; i < 4; i++)
        {
            _roots[i].SceneObject.SetActive(rows[i] != null);
            if (rows[i] is int n)
            {
                _counts[i].Text = n.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}

/// <summary>
/// The cost texts of a card upgrade: copies owned over copies needed and the hammers needed, red when short and white
/// when enough, with the optional bubble that points at what is missing.
/// </summary>
public sealed class BuyTextAppearance : ISubpanelController
{
    private const string _cardFormatPlaceholder = "<sprite=6>{0}/{1}";
    private const string _hammerFormatPlaceholder = "<sprite=0> {0}";

    private SceneObjectBind _redCardObj = null!;
    private SceneObjectBind _whiteCardObj = null!;
    private SceneObjectBind _redHammerObj = null!;
    private SceneObjectBind _whiteHammerObj = null!;
    private LabelBind _redCard = null!;
    private LabelBind _whiteCard = null!;
    private LabelBind _redHammer = null!;
    private LabelBind _whiteHammer = null!;

    public Panel Panel { get; private set; } = null!;

    public NotEnoughResourcesBubble? Bubble { get; private set; }

    public bool IsCardTextRed => _redCardObj.SceneObject.ActiveSelf;

    public bool IsHammerTextRed => _redHammerObj.SceneObject.ActiveSelf;

    public string CardText => _whiteCard.Text;

    public string HammerText => _whiteHammer.Text;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        _redCardObj = panel.Bind<SceneObjectBind>("RedCardText");
        _whiteCardObj = panel.Bind<SceneObjectBind>("WhiteCardText");
        _redHammerObj = panel.Bind<SceneObjectBind>("RedHammerText");
        _whiteHammerObj = panel.Bind<SceneObjectBind>("WhiteHammerText");
        _redCard = panel.Bind<LabelBind>("RedCardText");
        _whiteCard = panel.Bind<LabelBind>("WhiteCardText");
        _redHammer = panel.Bind<LabelBind>("RedHammerText");
        _whiteHammer = panel.Bind<LabelBind>("WhiteHammerText");
        if (panel.HasObjectToBind("Bubble"))
        {
            Bubble = new NotEnoughResourcesBubble();
            Bubble.Init(panel.Bind<SubpanelBind>("Bubble").Panel);
        }
    }

    public void DeInit() => Bubble?.DeInit();

    public void Setup(string cardId, IPanelController parentPanel)
    {
        CardInfo? card = Data.Configs.CardsConfig?.GetCardInfoById(cardId);
        if (card == null)
        {
            Client.Scripts.Tools.Services.ErrorLog.Write("BuyTextAppearance: no card " + cardId);
            return;
        }

        int level = Data.Meta.Cards.GetCardLevelOrFirst(cardId);
        int owned = Data.Meta.Cards.GetCardsCount(cardId);
        CardLevelData? next = card.GetLevelDataForLevel(level + 1);
        int cardsNeeded = next?.CostCards ?? 0;
        int hammersNeeded = next?.CostBottles ?? 0;
        bool enoughHammers = Data.Meta.HammersCount.Value >= new LargeNumber(hammersNeeded);
        bool enoughCards = owned >= cardsNeeded;
        _redCardObj.SceneObject.SetActive(!enoughCards);
        _whiteCardObj.SceneObject.SetActive(enoughCards);
        _redHammerObj.SceneObject.SetActive(!enoughHammers);
        _whiteHammerObj.SceneObject.SetActive(enoughHammers);
        string cards = string.Format(CultureInfo.InvariantCulture, _cardFormatPlaceholder, owned, cardsNeeded);
        string hammers = string.Format(CultureInfo.InvariantCulture, _hammerFormatPlaceholder, LargeNumbersFormatter.Format(hammersNeeded, 3));
        _redCard.Text = cards;
        _whiteCard.Text = cards;
        _redHammer.Text = hammers;
        _whiteHammer.Text = hammers;
        Bubble?.Setup(parentPanel, enoughCards, enoughHammers);
    }
}

/// <summary>One reward-type icon of the HUD bonus button.</summary>
public sealed class IconUIItem
{
    public RewardType RewardType;
    public ImageBind? RewardIcon;
    public SceneObjectBind? RewardIconObj;
}
