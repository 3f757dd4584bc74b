namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The controller of the panel "NotEnoughCrystalsPopup", as far as the wallet needs it: the reason the bank is
/// opened from it. The meta screens give it its panel and buttons.
/// </summary>
public sealed class NotEnoughCrystalsPopup : Client.Scripts.Ui.IPanelController
{
    private Client.Scripts.Ui.Panel? _panel;

    /// <summary>The panel's name in the panel-name table.</summary>
    public const string PanelName = "NotEnoughCrystalsPopup";

    private BankOpenReason _bankOpenReason;

    /// <summary>Why the bank would be opened from this popup.</summary>
    public BankOpenReason BankOpenReason => _bankOpenReason;

    public void SetBankOpenReason(BankOpenReason reason) => _bankOpenReason = reason;

    public void Init(Client.Scripts.Ui.Panel panel) => _panel = panel;

    public void DeInit()
    {
        if (Halvorn.Engine.SceneObjectExtensions.IsAlive(_panel))
        {
            Halvorn.Engine.SceneObject.Destroy(_panel!.SceneObject);
        }

        _panel = null;
    }
}

/// <summary>Raised when "NotEnoughResourcesPopup" closes; the player may have bought what was missing.</summary>
public sealed class NotEnoughResourcesPopupClosed : Client.Scripts.Korvath.Events.GlobalEvent
{
}

/// <summary>
/// The controller of the panel "NotEnoughResourcesPopup", as far as the building card upgrade needs it: which card it
/// is about and the cards and hammers that level needs. The meta screens give it its offers and buttons; closing it
/// raises <see cref="NotEnoughResourcesPopupClosed"/>.
/// </summary>
public sealed class NotEnoughResourcesPopup : Client.Scripts.Ui.IPanelController
{
    /// <summary>The panel's name in the panel-name table.</summary>
    public const string PanelName = "NotEnoughResourcesPopup";

    private Client.Scripts.Ui.Panel? _panel;

    public string? CardId { get; private set; }

    public int CardsNeeded { get; private set; }

    public int HammersNeeded { get; private set; }

    public void Setup(string cardId, int cardsNeeded, int hammersNeeded)
    {
        CardId = cardId;
        CardsNeeded = cardsNeeded;
        HammersNeeded = hammersNeeded;
    }

    public void Init(Client.Scripts.Ui.Panel panel) => _panel = panel;

    public void DeInit()
    {
        if (Halvorn.Engine.SceneObjectExtensions.IsAlive(_panel))
        {
            Halvorn.Engine.SceneObject.Destroy(_panel!.SceneObject);
            Client.Scripts.Korvath.Services.Service.GlobalEvent?.Dispatch(new NotEnoughResourcesPopupClosed());
        }

        _panel = null;
    }
}
