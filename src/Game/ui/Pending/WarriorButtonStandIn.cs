using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A plain screen panel with the warrior buy button, shown in place of the main screen until that screen exists
/// (the main screen's warrior button subpanel takes its place then). The button shows the price of the next warrior,
/// is enabled while the game has started and a warrior may be bought, and a click buys one: the request on the first
/// free creation tile, the gold paid and the purchase counted.
/// </summary>
/// <remarks>Main thread only; the look follows the battle through a frame-timer listener between Init and DeInit.</remarks>
public sealed class WarriorButtonStandIn : IPanelController
{
    /// <summary>The panel's name in the interface templates.</summary>
    public const string PanelName = "WarriorButtonStandIn";

    /// <summary>Bind name of the buy button.</summary>
    public const string BuyButtonBind = "BuyButton";

    /// <summary>Bind name of the button's caption.</summary>
    public const string CaptionBind = "Caption";

    /// <summary>The buy button's id (the tutorial's allow list names buttons by it).</summary>
    public const string BuyButtonId = "WarriorButton";

    public const string PriceKey = "UI.BuyWarrior.Price";

    public const string FreeKey = "UI.BuyWarrior.Free";

    private readonly Action _onUpdate;
    private Panel? _panel;
    private ActionBind? _button;
    private LocalisedLabelBind? _caption;
    private double _shownCost = double.NaN;
    private bool _listening;

    public WarriorButtonStandIn()
    {
        _onUpdate = UpdateButton;
    }

    /// <summary>The panel's object; null after <see cref="DeInit"/>.</summary>
    public Panel? Panel => _panel;

    /// <summary>Maps and shows the panel on the level's panel manager; nothing without one or without the panel's template link.</summary>
    public static void Show()
    {
        UiManager? ui = Service.TryGet<UiManager>();
        if (ui == null || !HasTemplateLink())
        {
            return;
        }

        if (ui.IsShown(PanelName))
        {
            return;
        }

        try
        {
            ui.AddMapping<WarriorButtonStandIn>(PanelName);
        }
        catch (ArgumentException)
        {
            // Mapped by an earlier show in this level.
        }

        ui.Show<WarriorButtonStandIn>(PanelName);
    }

    private static bool HasTemplateLink()
    {
        IReadOnlyList<PanelTemplateLink> links = Data.Configs.Ui?.PanelTemplateLinks ?? Array.Empty<PanelTemplateLink>();
        for (int i = 0; i < links.Count; i++)
        {
            if (links[i] != null && string.Equals(links[i].Id, PanelName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _button = panel.Bind<ActionBind>(BuyButtonBind);
        _button.ButtonId = BuyButtonId;
        _button.SoundEnabled = true;
        _button.Triggered += OnBuyWarriorButtonPressed;
        _caption = panel.Bind<LocalisedLabelBind>(CaptionBind);
        UpdateButton();
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }
    }

    /// <summary>
    /// Buys a warrior when one may be bought: asks for the request on the first free creation tile, pays the price,
    /// counts the purchase and writes the next price.
    /// </summary>
    public void OnBuyWarriorButtonPressed()
    {
        WarriorPriceService? price = Service.TryGet<WarriorPriceService>();
        CreateUnitService? units = Service.TryGet<CreateUnitService>();
        if (price == null || units == null || !price.CanBuyWarrior() || !units.FindPlaceForUnit(out Vector2Int tile))
        {
            return;
        }

        WarriorShopConfig? shop = Data.Configs.WarriorShopConfig;
        int levelBefore = shop?.CurrentWarriorLevel ?? 1;
        units.CreateUnitRequestFromShop(tile);
        EmptyBattle battle = Data.Battle.Empty;
        LargeNumber cost = battle.WarriorCost;
        battle.MoneyCount.Value = battle.MoneyCount.Value - cost;
        battle.NeedSave = true;
        battle.WarriorsBought.Value = battle.WarriorsBought.Value + 1;
        int levelAfter = shop?.CurrentWarriorLevel ?? 1;
        if (levelAfter != levelBefore)
        {
            Service.TryGet<GlobalEventDispatcher>()?.Dispatch(new ItemUpgradeEvent
            {
                Id = "warrior",
                ItemId = "warrior",
                ItemType = "unit",
                PrevLevel = levelBefore,
                NewLevel = levelAfter,
                Price = cost.Value,
            });
            Data.Meta.LastWarriorButtonUpdateTime.Value = Data.Battle.Time.CurrGameTimestamp;
        }

        battle.WarriorCost = price.CurrentWarriorCost;
        Service.AudioManager?.Play(Client.Scripts.Tools.Audio.Sounds.WarriorBuy);
        UpdateButton();
    }

    /// <summary>Shows the price and enables the button while the game has started and a warrior may be bought.</summary>
    public void UpdateButton()
    {
        if (_button == null)
        {
            return;
        }

        WarriorPriceService? price = Service.TryGet<WarriorPriceService>();
        EmptyBattle battle = Data.Battle.Empty;
        _button.IsInteractable = price != null && battle.GameStarted.Value && price.CanBuyWarrior();
        double cost = battle.WarriorCost.Value;
        if (cost.Equals(_shownCost))
        {
            return;
        }

        _shownCost = cost;
        if (cost <= 0d)
        {
            _caption?.SetLocalisation(FreeKey);
        }
        else
        {
            _caption?.SetLocalisation(PriceKey, battle.WarriorCost.ToStringFormatted(0));
        }
    }

    public void DeInit()
    {
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        if (_button != null)
        {
            _button.Triggered -= OnBuyWarriorButtonPressed;
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        _button = null;
        _caption = null;
    }
}
