using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>A locked chest: it shows that it is not available and does nothing.</summary>
public sealed class LockedChestCard : BankChestCardBase
{
    public override void OnClick()
    {
    }

    protected override void SetupDescriptionText()
    {
        NextInTextSceneObjectBind.SceneObject.SetActive(false);
        DescriptionText.Text = LocalisedTextSource.Get("UI.Bank.ChestUnaviableButton");
    }
}
