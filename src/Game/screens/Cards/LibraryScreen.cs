using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The library screen was created; the flying reward icons remove themselves on it.</summary>
public sealed class LibraryScreenShownEvent : GlobalEvent
{
}

/// <summary>A card's level went up; every library card of that id redraws itself.</summary>
public sealed class CardUpdatedEvent : GlobalEvent
{
    public string Id = string.Empty;
}

/// <summary>
/// The library ("UpgradeBuildingsScreen"): one shelf per rarity with a header and one card per card kind, built once
/// when the screen opens. Single cards redraw on <see cref="CardUpdatedEvent"/>; the screen is never rebuilt while open.
/// It closes by its close button and when the bank opens.
/// </summary>
public sealed class LibraryScreen : FullScreenPanelController
{
    public const string PanelName = "UpgradeBuildingsScreen";
    public const string CloseButtonId = "LibraryScreen_CloseButton";
    public const string ShelfSubpanel = "LibraryShelf";

    private readonly Dictionary<RarityType, LibraryShelfUi> _rarityRoots = new();
    private readonly Action<BankScreenShownEvent> _onBankScreenShown;
    private SceneObjectBind _contentRoot = null!;
    private ActionBind _closeButton = null!;
    private ResourcesTopPanel? _resourcesTopPanel;
    private GlobalEventDispatcher _events = null!;
    private UiManager _ui = null!;
    private AnalyticsService _analytics = null!;

    public LibraryScreen()
    {
        _onBankScreenShown = OnBankScreenShown;
    }

    /// <summary>The shelves in creation order (the rarity order of the library's cards).</summary>
    public IReadOnlyCollection<LibraryShelfUi> ShelfUis => _rarityRoots.Values;

    public ActionBind CloseButton => _closeButton;

    public ResourcesTopPanel? ResourcesTopPanel => _resourcesTopPanel;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _contentRoot = panel.Bind<SceneObjectBind>("ContentRoot");
        _closeButton = UiUtils.CreateActionBind(panel, "CloseButton", CloseButtonId, true);
        _closeButton.Triggered += OnCloseButton;
        panel.Bind<LocalisedLabelBind>("Title").SetLocalisation("UI.Library.Title");
        panel.Bind<LocalisedLabelBind>("TitleDescription").SetLocalisation("UI.Library.SubTitle");
        SceneObject top = panel.Bind<SceneObjectBind>("TopPanel").SceneObject;
        _ui = Service.Require<UiManager>(nameof(LibraryScreen));
        _analytics = Service.Require<AnalyticsService>(nameof(LibraryScreen));
        _events = Service.Require<GlobalEventDispatcher>(nameof(LibraryScreen));
        _resourcesTopPanel = _ui.BindSubpanel<ResourcesTopPanel>(top);
        _resourcesTopPanel.Setup(AnalyticsUiConstants.Library);
        BuildShelves(Service.Require<CardsService>(nameof(LibraryScreen)));
        _events.Dispatch(new LibraryScreenShownEvent());
        _events.AddListener(_onBankScreenShown);
        _analytics.SendScreenEvent(AnalyticsUiConstants.Library);
    }

    /// <summary>The tutorial rectangle of the card on the first shelf that has it, or null.</summary>
    public RectTransform? GetCardTutorialBox(string cardId)
    {
        foreach (LibraryShelfUi shelf in _rarityRoots.Values)
        {
            RectTransform? box = shelf.GetCardTutorialBox(cardId);
            if (box != null)
            {
                return box;
            }
        }

        return null;
    }

    /// <summary>Switches the scroll view that holds the shelves (the nearest one above them) on or off.</summary>
    public void SetScrollEnabled(bool enabled)
    {
        for (Transform? t = _contentRoot.SceneObject.Transform; t != null; t = t.Parent)
        {
            ScrollView? scroll = t.SceneObject.GetComponent<ScrollView>();
            if (scroll != null)
            {
                scroll.Enabled = enabled;
                return;
            }
        }
    }

    /// <summary>The shelf of a rarity, or null.</summary>
    public LibraryShelfUi? ShelfOf(RarityType rarity) => _rarityRoots.TryGetValue(rarity, out LibraryShelfUi? shelf) ? shelf : null;

    public override void DeInit()
    {
        _events.RemoveListener(_onBankScreenShown);
        foreach (LibraryShelfUi shelf in _rarityRoots.Values)
        {
            shelf.DeInit();
        }

        _rarityRoots.Clear();
        _resourcesTopPanel?.DeInit();
        _resourcesTopPanel = null;
        _closeButton.Triggered -= OnCloseButton;
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        base.DeInit();
    }

    private void BuildShelves(CardsService cards)
    {
        foreach (KeyValuePair<RarityType, List<CardInfo>> group in cards.GetSortedCards())
        {
            LibraryShelfUi shelf = _ui.CreateSubpanel<LibraryShelfUi>(ShelfSubpanel, _contentRoot.SceneObject.Transform);
            shelf.SetupHeader(group.Key);
            _rarityRoots[group.Key] = shelf;
            foreach (CardInfo card in group.Value)
            {
                shelf.AddCardById(card.Id);
            }
        }
    }

    private void OnCloseButton()
    {
        _analytics.SendClick(AnalyticsUiConstants.Library, AnalyticsUiConstants.LibraryExit);
        _ui.Hide(PanelName);
    }

    private void OnBankScreenShown(BankScreenShownEvent shown) => _ui.Hide(PanelName);
}

/// <summary>One shelf of the library ("LibraryShelf"): the rarity header and the cards of that rarity.</summary>
public sealed class LibraryShelfUi : ISubpanelController
{
    public const string CardSubpanel = "LibraryCardShelf";
    public const string BuildingCardSubpanel = "LibraryCardShelfBuilding";

    private readonly Dictionary<string, LibraryShelfCard> _cardUis = new(StringComparer.Ordinal);
    private Panel _panel = null!;
    private SceneObjectBind _rootSceneObjectBind = null!;
    private SceneObjectBind _headerRootSceneObjectBind = null!;
    private RarityHeader? _rarityHeader;

    public Panel Panel => _panel;

    /// <summary>The shelf's cards in creation order.</summary>
    public IReadOnlyDictionary<string, LibraryShelfCard> CardUis => _cardUis;

    public RarityHeader? Header => _rarityHeader;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _rootSceneObjectBind = panel.Bind<SceneObjectBind>("CardRoot");
        _headerRootSceneObjectBind = panel.Bind<SceneObjectBind>("HeaderRoot");
    }

    public void SetupHeader(RarityType rarity)
    {
        _rarityHeader = new RarityHeader();
        _rarityHeader.Init(PanelOf(_headerRootSceneObjectBind.SceneObject));
        _rarityHeader.Setup(rarity, null);
    }

    /// <summary>Places a card on the shelf; every card placed reports one library card click, as the analytics expect.</summary>
    public void AddCardById(string cardId)
    {
        ArgumentNullException.ThrowIfNull(cardId);
        Service.AnalyticsService.SendClick(AnalyticsUiConstants.Library, AnalyticsUiConstants.LibraryCardTap);
        string template = IsBuilding(cardId) ? BuildingCardSubpanel : CardSubpanel;
        LibraryShelfCard card = Service.UiManager.CreateSubpanel<LibraryShelfCard>(template, _rootSceneObjectBind.SceneObject.Transform);
        card.SetupCard(cardId, true);
        _cardUis[cardId] = card;
    }

    public RectTransform? GetCardTutorialBox(string cardId) =>
        _cardUis.TryGetValue(cardId, out LibraryShelfCard? card) ? card.TutorialBox : null;

    public void DeInit()
    {
        foreach (LibraryShelfCard card in _cardUis.Values)
        {
            card.DeInit();
        }

        _cardUis.Clear();
        _rarityHeader?.DeInit();
        if (_panel.IsAlive() && _panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }

    /// <summary>True for a building's card (the buildings of the building table).</summary>
    public static bool IsBuilding(string cardId)
    {
        IReadOnlyList<string>? buildings = Data.Configs.BuildingConfig?.AllBuildings;
        if (buildings == null)
        {
            return false;
        }

        for (int i = 0; i < buildings.Count; i++)
        {
            if (string.Equals(buildings[i], cardId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    internal static Panel PanelOf(SceneObject obj) =>
        obj.GetComponent<Panel>() ?? throw new InvalidOperationException("The object " + obj.Name + " has no Panel");
}

/// <summary>The rarity header: one of four coloured states with the rarity's name.</summary>
public sealed class RarityHeader
{
    public const string BlueState = "BlueState";
    public const string VioletState = "VioletState";
    public const string GoldState = "GoldState";
    public const string PinkState = "PinkState";

    private readonly string[] _rarityLocalisationKeys =
    [
        "UI.Library.SubTitle.Rarity1", "UI.Library.SubTitle.Rarity2", "UI.Library.SubTitle.Rarity3", "UI.Library.SubTitle.Rarity4",
    ];

    private readonly SceneObjectBind[] _states = new SceneObjectBind[4];
    private readonly LocalisedLabelBind[] _labels = new LocalisedLabelBind[4];
    private Panel _panel = null!;

    public Panel Panel => _panel;

    /// <summary>The name of the state shown; null before <see cref="Setup"/>.</summary>
    public string? ShownState { get; private set; }

    /// <summary>The text of the state shown.</summary>
    public string ShownText { get; private set; } = string.Empty;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        string[] names = [BlueState, VioletState, GoldState, PinkState];
        for (int i = 0; i < names.Length; i++)
        {
            _states[i] = panel.Bind<SceneObjectBind>(names[i]);
            _labels[i] = panel.Bind<LocalisedLabelBind>(names[i]);
        }
    }

    /// <summary>Shows the rarity's state; custom keys, when given, replace the default names for good.</summary>
    public void Setup(RarityType rarity, IReadOnlyList<string>? customLocalisationKeys)
    {
        if (customLocalisationKeys != null)
        {
            for (int i = 0; i < _rarityLocalisationKeys.Length && i < customLocalisationKeys.Count; i++)
            {
                _rarityLocalisationKeys[i] = customLocalisationKeys[i];
            }
        }

        foreach (SceneObjectBind state in _states)
        {
            state.SceneObject.SetActive(false);
        }

        int index = rarity switch
        {
            RarityType.Rare => 1,
            RarityType.Epic => 2,
            RarityType.Mythic => 3,
            _ => 0,
        };
        _states[index].SceneObject.SetActive(true);
        _labels[index].SetLocalisation(_rarityLocalisationKeys[index]);
        ShownState = _states[index].SceneObject.Name;
        ShownText = _labels[index].Text;
    }

    public void DeInit()
    {
    }
}

/// <summary>
/// A card in its rarity frame: the frame is made for the card's rarity under the card's panel and its appearance is
/// filled from the configuration and the player's progress. Variants choose the appearance.
/// </summary>
public abstract class BaseCard : ISubpanelController
{
    private CardRarity? _rarity;

    public Panel Panel { get; protected set; } = null!;

    public CardInfo? Config { get; private set; }

    public CardInfo? CardInfo => Config;

    public BaseCardAppearance? CardAppearance { get; private set; }

    /// <summary>The frame the card is drawn in; null before the first set-up.</summary>
    public CardRarity? Rarity => _rarity;

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
    }

    public virtual void DeInit() => CardAppearance?.DeInit();

    /// <summary>Draws the card <paramref name="id"/>; an id the card table lacks is logged and leaves the card empty.</summary>
    public virtual void SetupCard(string id, bool isButton)
    {
        Config = Data.Configs.CardsConfig?.GetCardInfoById(id);
        if (Config == null)
        {
            ErrorLog.Write("BaseCard.SetupCard: no card " + id);
            return;
        }

        SetupRarity();
    }

    public abstract BaseCardAppearance GetCardAppearance();

    /// <summary>Replaces the frame and appearance with new ones for the current progress.</summary>
    protected void SetupRarity()
    {
        if (Config == null)
        {
            return;
        }

        if (CardAppearance != null)
        {
            CardAppearance.DeInit();
            CardAppearance = null;
            if (_rarity != null && _rarity.Panel.IsAlive())
            {
                SceneObject.Destroy(_rarity.Panel.SceneObject);
            }

            _rarity = null;
        }

        string? frame = CardRarity.FrameOf(Config.RarityType);
        if (frame == null)
        {
            ErrorLog.Write("BaseCard: unknown rarity " + Config.RarityType + " of the card " + Config.Id + "; drawn as common");
            frame = CardRarity.Common;
        }

        _rarity = Service.UiManager.CreateSubpanel<CardRarity>(frame, Panel.Transform);
        BaseCardAppearance appearance = GetCardAppearance();
        CardAppearance = appearance;
        appearance.Init(_rarity.Panel);
        appearance.SetupCard(Config);
    }
}

/// <summary>
/// A card of the library shelves and the card popups. On a shelf it is a button: owned cards open the upgrade popup,
/// opened but not found cards open the bank's card popup while the bank is unlocked, and cards that are not owned
/// click silently.
/// </summary>
public sealed class LibraryShelfCard : BaseCard
{
    public const string ButtonIdPrefix = "LibraryCard_";

    private readonly Action<CardUpdatedEvent> _onCardUpdated;
    private SceneObjectBind? _tutorialBox;
    private ActionBind? _cardButton;
    private GlobalEventDispatcher _events = null!;

    public LibraryShelfCard()
    {
        _onCardUpdated = CardUpdated;
    }

    public string CardId => Config?.Id ?? string.Empty;

    public RectTransform? TutorialBox => _tutorialBox?.SceneObject.Transform as RectTransform;

    public ActionBind? CardButton => _cardButton;

    public PopupRewardAppearance? Appearance => CardAppearance as PopupRewardAppearance;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _tutorialBox = panel.HasObjectToBind("TutorialBox") ? panel.Bind<SceneObjectBind>("TutorialBox") : null;
        _events = Service.GlobalEvent;
        _events.AddListener(_onCardUpdated);
    }

    public override void SetupCard(string id, bool isButton)
    {
        base.SetupCard(id, isButton);
        if (isButton)
        {
            SetupButton(id);
        }
    }

    public override BaseCardAppearance GetCardAppearance() => new PopupRewardAppearance();

    public override void DeInit()
    {
        _events.RemoveListener(_onCardUpdated);
        if (_cardButton != null)
        {
            _cardButton.Triggered -= OnCardClicked;
            _cardButton = null;
        }

        base.DeInit();
    }

    public void OnCardClicked()
    {
        CardInfo? card = Config;
        UiManager ui = Service.UiManager;
        if (card == null)
        {
            return;
        }

        if (card.IsOwned())
        {
            ui.Show<LibraryUpdateCardPopup>(LibraryUpdateCardPopup.PanelName).Setup(card.Id);
        }
        else if (card.IsOpened() && BankScreen.IsBankEnabled)
        {
            ui.Show<BuyCardBankPopup>(Panels.CardBuyPopupBank).Setup(card.Id);
        }
    }

    private void SetupButton(string id)
    {
        if (_cardButton != null)
        {
            _cardButton.Triggered -= OnCardClicked;
        }

        _cardButton = UiUtils.CreateActionBind(Panel, "CardButton", ButtonIdPrefix + id, true);
        _cardButton.Triggered += OnCardClicked;
        _cardButton.SoundEnabled = Config?.IsOwned() == true;
    }

    private void CardUpdated(CardUpdatedEvent updated)
    {
        if (Config == null || !string.Equals(updated.Id, Config.Id, StringComparison.Ordinal))
        {
            return;
        }

        if (_cardButton != null)
        {
            _cardButton.SoundEnabled = Config.IsOwned();
        }

        SetupRarity();
    }
}

/// <summary>A building's card in the building popups of the field, drawn as the library draws it.</summary>
public sealed class BuildingCard : BaseCard
{
    public override BaseCardAppearance GetCardAppearance() => new PopupRewardAppearance();
}
