using Client.Scripts.Ui.Controllers;

namespace Client.Scripts.Korvath.Events;

/// <summary>A crystal spend was refused because the crystals fall short; nothing was taken.</summary>
public sealed class NotEnoughCrystalsEvent : GlobalEvent
{
    /// <summary>Why the bank would be opened for more crystals, as the spender gave it.</summary>
    public BankOpenReason BankOpenReason;
}
