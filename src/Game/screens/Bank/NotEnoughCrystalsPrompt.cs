using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A level service that answers a refused crystal spend (<see cref="NotEnoughCrystalsEvent"/>) with
/// "NotEnoughCrystalsPopup", carrying the spender's bank reason, once the bank is open to the player; before that a
/// short spend shows nothing.
/// </summary>
public sealed class NotEnoughCrystalsPrompt : IService
{
    private GlobalEventDispatcher _events = null!;
    private UiManager _ui = null!;

    public void Init()
    {
        _events = Service.Require<GlobalEventDispatcher>(nameof(NotEnoughCrystalsPrompt));
        _ui = Service.Require<UiManager>(nameof(NotEnoughCrystalsPrompt));
        _events.AddListener<NotEnoughCrystalsEvent>(OnNotEnoughCrystals);
    }

    public void DeInit() => _events.RemoveListener<NotEnoughCrystalsEvent>(OnNotEnoughCrystals);

    private void OnNotEnoughCrystals(NotEnoughCrystalsEvent shortfall)
    {
        if (BankScreen.IsBankEnabled)
        {
            _ui.Show<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName).SetBankOpenReason(shortfall.BankOpenReason);
        }
    }
}
