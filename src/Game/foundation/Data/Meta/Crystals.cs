using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Ui.Controllers;

namespace Client.Scripts.DataStorage;

/// <summary>The crystals (hard currency), changed through the hard-currency command.</summary>
public sealed class Crystals
{
    public readonly PlayerPrefsInt CrystalsCount = new("Meta.CrystalsCount", 0);

    public bool HasEnoughCrystals(int count) => CrystalsCount.Value >= count;

    /// <summary>
    /// The one spend that refuses: without enough crystals it changes nothing, dispatches
    /// <see cref="NotEnoughCrystalsEvent"/> (with <paramref name="bankOpenReason"/>; the screens answer it with their
    /// popup) and returns false; otherwise it takes the crystals through the hard-currency command and returns its result.
    /// </summary>
    public bool TrySpendCrystals(int count, string? place, BankOpenReason bankOpenReason)
    {
        if (!HasEnoughCrystals(count))
        {
            Service.GlobalEvent.Dispatch(new NotEnoughCrystalsEvent { BankOpenReason = bankOpenReason });
            return false;
        }

        var command = new HardChangeCommand(count, place, CurrencyActionType.Decrease);
        command.Execute();
        return command.Result;
    }
}
