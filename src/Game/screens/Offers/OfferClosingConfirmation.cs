using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The question an unbought one-time offer asks before it is dismissed: "back to the offer" (green) keeps it, "close"
/// (red) refuses it. One question at a time; the answer is handed over once and the question forgotten.
/// </summary>
internal sealed class OfferClosingConfirmation
{
    private readonly Action _onStay;
    private readonly Action _onRefuse;
    private ConfirmationPopup? _popup;

    public OfferClosingConfirmation(Action onStay, Action onRefuse)
    {
        _onStay = onStay;
        _onRefuse = onRefuse;
    }

    public void Show()
    {
        if (_popup != null)
        {
            return;
        }

        _popup = Service.UiManager.Show<ConfirmationPopup>(ConfirmationPopup.Name);
        _popup.Setup(
            Locale.GetLocalisedString("UI.Offer.ConfirmationHeader"),
            Locale.GetLocalisedString("UI.Offer.ConfirmationText"),
            Locale.GetLocalisedString("UI.Offer.ConfirmationClose"),
            Locale.GetLocalisedString("UI.Offer.ConfirmationReturn"));
        _popup.EventGreenBtnClicked += OnGreen;
        _popup.EventRedBtnClicked += OnRed;
    }

    public void Forget()
    {
        if (_popup != null)
        {
            _popup.EventGreenBtnClicked -= OnGreen;
            _popup.EventRedBtnClicked -= OnRed;
            _popup = null;
        }
    }

    private void OnGreen(ConfirmationPopup popup)
    {
        Forget();
        _onStay();
    }

    private void OnRed(ConfirmationPopup popup)
    {
        Forget();
        _onRefuse();
    }
}
