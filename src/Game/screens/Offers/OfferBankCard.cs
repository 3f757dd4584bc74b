/*
 * Puts one offer's appearance into a shelf card and takes both down again. Init binds the panel
 * and has to run before Setup, which builds the appearance under the bound content root. Setup can
 * be repeated for another offer, and DeInit also destroys the panel's scene object if it is still
 * alive.
 */
using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>One card of the bank's offers shelf: the offer's appearance in the card's "OfferContent".</summary>
public sealed class OfferBankCard : ISubpanelController
{
    private Panel _panel = null!;
    private SceneObjectBind _appearanceRoot = null!;
    private SceneObjectBind _closeButtonObj = null!;
    private BankOfferAppearance? _offerAppearanceBase;

    public Panel Panel => _panel;

    public BankOfferAppearance? Appearance => _offerAppearanceBase;

    /// <summary>
    /// Zero until Setup has created an appearance, and again after DeInit.
    /// </summary>
    public float Height => _offerAppearanceBase?.Height ?? 0f;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _closeButtonObj = panel.Bind<SceneObjectBind>("CloseButton");
        _closeButtonObj.SceneObject.SetActive(false);
        _appearanceRoot = panel.Bind<SceneObjectBind>("OfferContent");
    }

    public void Setup(ActiveOfferData activeOffer)
    {
        // The old appearance is released before its field is overwritten, since the card keeps no
        // other reference to it.
        _offerAppearanceBase?.DeInit();
        _offerAppearanceBase = new BankOfferAppearance();
        _offerAppearanceBase.Init(UiUtils.PanelOf(_appearanceRoot));
        _offerAppearanceBase.Setup(activeOffer, "bank");
    }

    public void DeInit()
    {
        _offerAppearanceBase?.DeInit();
        _offerAppearanceBase = null;
        if (_panel.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }
}
