using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The card view of a building card, as far as the card-upgrade popup needs it: the building's icon in "Icon" and
/// the card's level in "LevelText" (both optional). The meta screens give it its frame, rarity and count.
/// </summary>
public sealed class BuildingCard
{
    private ImageBind? _icon;
    private LabelBind? _level;

    public string? CardId { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _icon = panel.HasObjectToBind("Icon") ? panel.Bind<ImageBind>("Icon") : null;
        _level = panel.HasObjectToBind("LevelText") ? panel.Bind<LabelBind>("LevelText") : null;
    }

    public void SetupCard(string cardId, bool isButton)
    {
        CardId = cardId;
        if (_icon != null)
        {
            string visualId = Data.Configs.BuildingConfig?.GetBuildingData(cardId)?.VisualId ?? BuildingsVisualConfig.DefaultIconId;
            _icon.Sprite = Data.Configs.BuildingsVisualConfig?.GetBuildingIconWithId(visualId);
        }

        if (_level != null)
        {
            int level = Data.Meta.Cards.GetCardLevelOrFirst(cardId);
            _level.Text = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void DeInit()
    {
        _icon = null;
        _level = null;
    }
}

/// <summary>
/// The cost texts of a card upgrade: owned and needed cards ("&lt;sprite=6&gt;{0}/{1}") and the hammers
/// ("&lt;sprite=0&gt; {0}"), each in its red label when short and its white one otherwise.
/// </summary>
public sealed class BuyTextAppearance
{
    public const string CardsFormat = "<sprite=6>{0}/{1}";
    public const string HammersFormat = "<sprite=0> {0}";

    private LabelBind? _redCards;
    private LabelBind? _whiteCards;
    private LabelBind? _redHammers;
    private LabelBind? _whiteHammers;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _redCards = panel.Bind<LabelBind>("RedCardText");
        _whiteCards = panel.Bind<LabelBind>("WhiteCardText");
        _redHammers = panel.Bind<LabelBind>("RedHammerText");
        _whiteHammers = panel.Bind<LabelBind>("WhiteHammerText");
    }

    /// <summary>Writes the costs of the card's next level; at the last level both texts stay empty.</summary>
    public void Setup(string cardId, object? parent)
    {
        if (_redCards == null || _whiteCards == null || _redHammers == null || _whiteHammers == null)
        {
            return;
        }

        CardInfo? card = Data.Configs.CardsConfig?.GetCardInfoById(cardId);
        int level = Data.Meta.Cards.GetCardLevelOrFirst(cardId);
        CardLevelData? next = card != null && level < card.MaxLevel ? card.GetLevelDataForLevel(level + 1) : null;
        if (next == null)
        {
            Show(_redCards, _whiteCards, string.Empty, false);
            Show(_redHammers, _whiteHammers, string.Empty, false);
            return;
        }

        int owned = Data.Meta.Cards.GetCardsCount(cardId);
        double hammers = Data.Meta.HammersCount.Value.Value;
        Show(_redCards, _whiteCards, string.Format(CultureInfo.InvariantCulture, CardsFormat, owned, next.CostCards), owned < next.CostCards);
        Show(_redHammers, _whiteHammers, string.Format(CultureInfo.InvariantCulture, HammersFormat, LargeNumbersFormatter.Format(next.CostBottles, 2)), hammers < next.CostBottles);
    }

    public void DeInit()
    {
        _redCards = _whiteCards = _redHammers = _whiteHammers = null;
    }

    private static void Show(LabelBind red, LabelBind white, string text, bool isShort)
    {
        red.Text = isShort ? text : string.Empty;
        white.Text = isShort ? string.Empty : text;
    }
}
