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
