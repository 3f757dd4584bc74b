using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The popup a crystal spend opens when the crystals fall short ("NotEnoughCrystalsPopup"): its button opens the bank
/// on the crystal shelf with the reason the spender gave. It stays when the bank opens by other means.
/// </summary>
public sealed class NotEnoughCrystalsPopup : BasePopup
{
    public const string PanelName = "NotEnoughCrystalsPopup";
    public const string BankButtonId = "NotEnoughCrystal_Bank";

    private ActionBind _bankButton = null!;
    private BankOpenReason _bankOpenReason = BankOpenReason.NotEnoughCrystals;

    public override string PopupName => PanelName;

    /// <summary>Why the bank would be opened from this popup.</summary>
    public BankOpenReason BankOpenReason => _bankOpenReason;

    public ActionBind BankButton => _bankButton;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("Header").SetLocalisation("UI.Popup.Title.NotEnoughGems");
        panel.Bind<SceneObjectBind>("IconCrystals").SceneObject.SetActive(true);
        panel.Bind<SceneObjectBind>("IconHammers").SceneObject.SetActive(false);
        panel.Bind<LocalisedLabelBind>("TextCrystals").SetLocalisation("UI.PopUp.Description.NotEnoughGems");
        panel.Bind<SceneObjectBind>("ButtonCrystals").SceneObject.SetActive(true);
        _bankButton = UiUtils.CreateActionBind(panel, "ButtonCrystals", BankButtonId, true);
        _bankButton.Triggered += OnBankButton;
        panel.Bind<SceneObjectBind>("ButtonHammers").SceneObject.SetActive(false);
        panel.Bind<LocalisedLabelBind>("ButtonCrystalsText").SetLocalisation("UI.Bank.DirectButton");
    }

    public void SetBankOpenReason(BankOpenReason reason) => _bankOpenReason = reason;

    public override void DeInit()
    {
        _bankButton.Triggered -= OnBankButton;
        base.DeInit();
    }

    private void OnBankButton()
    {
        BankScreen.Show(BankShelfType.Crystals, _bankOpenReason);
        Service.AnalyticsService.SendClick("ui_not_enough_crystals", "ui_bank_not_enough_crystals_popup");
        Service.UiManager.Hide(PanelName);
    }
}
