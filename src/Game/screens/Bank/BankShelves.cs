using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>A shelf of the bank: a header, whose top is the shelf's scroll target, over a root of cards.</summary>
public abstract class BankShelfBase : ISubpanelController
{
    public Panel Panel { get; private set; } = null!;

    public SceneObjectBind RootSceneObjectBind { get; private set; } = null!;

    public SceneObjectBind ShelfRootObj { get; private set; } = null!;

    private LocalisedLabelBind _headerBind = null!;

    /// <summary>The card root.</summary>
    public RectTransform Root => (RectTransform)RootSceneObjectBind.SceneObject.Transform;

    /// <summary>The header: the bank scrolls its top to the top of the view.</summary>
    public RectTransform ShelfRoot => (RectTransform)ShelfRootObj.SceneObject.Transform;

    public string HeaderText => _headerBind.Text;

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        RootSceneObjectBind = panel.Bind<SceneObjectBind>("CardRoot");
        ShelfRootObj = panel.Bind<SceneObjectBind>("Header");
        _headerBind = panel.Bind<LocalisedLabelBind>("Header");
    }

    public void SetHeader(string key) => _headerBind.SetLocalisation(key);

    /// <summary>Destroys the shelf's object with its cards' objects.</summary>
    public virtual void DeInit()
    {
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }
    }
}

/// <summary>A shelf of generic bank cards ("BankShelf"), one per configuration row, in creation order.</summary>
public sealed class BankCardShelf : BankShelfBase
{
    public const string CardTemplate = "BankCard";

    private readonly List<BankCard> _cards = new();

    public IReadOnlyList<BankCard> Cards => _cards;

    public BankCardCrystals CreateCrystalsCard() => NewCard().SetupCrystals();

    /// <summary>A chest card of a premium or unavailable row.</summary>
    public BankChestCardBase CreateBankCard(BankChestType type) => NewCard().SetupChest(type);

    public FreeChestCard CreateFreeBankCard() => NewCard().SetupFreeChestCard();

    /// <summary>A hammer pack card.</summary>
    public BankHammersCard CreateBankCard() => NewCard().SetupHammers();

    public BankTimeSkipperCard CreateBankTimeSkipperCard() => NewCard().SetupTimeSkipper();

    public override void DeInit()
    {
        foreach (BankCard card in _cards)
        {
            card.DeInit();
        }

        _cards.Clear();
        base.DeInit();
    }

    private BankCard NewCard()
    {
        UiManager ui = Service.Require<UiManager>(nameof(BankCardShelf));
        BankCard card = ui.CreateSubpanel<BankCard>(CardTemplate, Root);
        _cards.Add(card);
        return card;
    }
}

/// <summary>The offers shelf ("OfferShelf"): one offer card per active offer, sized to its cards.</summary>
public sealed class OffersShelf : BankShelfBase
{
    private const float _cardWidth = 1020f;
    private const float _headerHeight = 71f;

    private readonly Dictionary<string, OfferBankCard> _offerCards = new(StringComparer.Ordinal);

    // New cards go to the end of the card root, so this is also their order on the shelf.
    private readonly List<string> _offerIds = new();

    public IReadOnlyDictionary<string, OfferBankCard> OfferCards => _offerCards;

    /// <summary>The offers of the cards, top to bottom.</summary>
    public IReadOnlyList<string> OfferIds => _offerIds;

    /// <summary>
    /// Makes the card of an offer from its configured template under the card root; the caller sets it up. An offer
    /// without a card template gets no card (logged), so that the rest of the bank still opens.
    /// </summary>
    public OfferBankCard? CreateOfferCard(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        try
        {
            string template = Data.Configs.OffersVisualConfig?.GetSubPanelNameByOfferId(id)
                ?? throw new InvalidOperationException("no offers visual configuration");
            OfferBankCard card = Service.Require<UiManager>(nameof(OffersShelf)).CreateSubpanel<OfferBankCard>(template, Root);
            if (_offerCards.Remove(id, out OfferBankCard? old))
            {
                old.DeInit();
                _offerIds.Remove(id);
            }

            _offerCards[id] = card;
            _offerIds.Add(id);
            return card;
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
        {
            ErrorLog.Write("OffersShelf: no bank card for the offer " + id + ": " + e.Message);
            return null;
        }
    }

    public void RemoveOfferCard(string id)
    {
        if (_offerCards.Remove(id, out OfferBankCard? card))
        {
            card.DeInit();
            _offerIds.Remove(id);
        }

        UpdateCardLayout();
    }

    /// <summary>Sizes the card root to its cards and the shelf to the card root and its header.</summary>
    public void UpdateCardLayout()
    {
        RectTransform root = Root;
        VerticalLayoutGroup? rootGroup = root.SceneObject.GetComponent<VerticalLayoutGroup>();
        float[] heights = new float[_offerCards.Count];
        int i = 0;
        foreach (OfferBankCard card in _offerCards.Values)
        {
            heights[i++] = card.Height;
        }

        float rootHeight = CardRootHeight(heights, rootGroup?.Spacing ?? 0f, rootGroup?.Padding.Top ?? 0f, rootGroup?.Padding.Bottom ?? 0f);
        root.SizeDelta = new Vector2(_cardWidth, rootHeight);
        Layout.ForceRebuild(root);
        if (Panel.Transform is RectTransform shelf)
        {
            VerticalLayoutGroup? shelfGroup = Panel.SceneObject.GetComponent<VerticalLayoutGroup>();
            float padding = (shelfGroup?.Padding.Top ?? 0f) + (shelfGroup?.Padding.Bottom ?? 0f);
            shelf.SizeDelta = new Vector2(_cardWidth, ShelfHeight(rootHeight, padding, shelfGroup?.Spacing ?? 0f));
        }
    }

    /// <summary>The card root's height: the cards, the spacing between them (from two cards on) and the vertical padding.</summary>
    public static float CardRootHeight(IReadOnlyList<float> cardHeights, float spacing, float paddingTop, float paddingBottom)
    {
        ArgumentNullException.ThrowIfNull(cardHeights);
        float sum = 0f;
        foreach (float height in cardHeights)
        {
            sum += height;
        }

        float spacingTotal = cardHeights.Count >= 2 ? spacing * (cardHeights.Count - 1) : 0f;
        return sum + paddingTop + paddingBottom + spacingTotal;
    }

    /// <summary>The shelf's height: its card root, the header, its own vertical padding and one spacing.</summary>
    public static float ShelfHeight(float cardRootHeight, float padding, float spacing) => cardRootHeight + _headerHeight + padding + spacing;

    public override void DeInit()
    {
        foreach (OfferBankCard card in _offerCards.Values)
        {
            card.DeInit();
        }

        _offerCards.Clear();
        _offerIds.Clear();
        base.DeInit();
    }
}
