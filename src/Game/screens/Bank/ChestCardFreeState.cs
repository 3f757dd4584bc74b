/*
 * Shows the free-to-open look of the card, with a timer line that the base class refreshes through
 * OnUpdate.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The free chest card while the bank holds at least one free chest.</summary>
public sealed class ChestCardFreeState : BaseFreeChestCardState
{
    public override void Setup(BankChestsData row)
    {
        base.Setup(row);
        DescriptionText.Text = LocalisedTextSource.Get("UI.Bank.FreeButton");
    }

    public override void OnUpdate()
    {
        long key = TimerKey(FreeChests, out bool full, out int count);
        // A full bank of 3 gives key -4, while 12.3 seconds left gives 13, so the two cases cannot
        // share a key.
        if (key == ShownKey)
        {
            return;
        }

        ShownKey = key;
        NextInText.Text = full ? ReadyText(count) : FreeChests.GetBankCardText();
    }

    public override void OnClick() => ShowFreeChestPopup(true);
}
