using Client.Scripts.Korvath.Events;

namespace Client.Scripts.Ui.Controllers;

/// <summary>Raised whenever "NotEnoughResourcesPopup" goes, bought or not; the card and building popups redraw.</summary>
public sealed class NotEnoughResourcesPopupClosed : GlobalEvent
{
}
