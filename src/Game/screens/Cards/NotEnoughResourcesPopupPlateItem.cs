/*
 * Shows a single missing resource as an icon, an amount and a caption. Init binds the three
 * widgets and must run first; after that either SetupHammers or SetupCards fills them, and a later
 * call overwrites the texts of an earlier one.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>One slot of the missing-resources list: icon, "+" amount and what it is.</summary>
public sealed class NotEnoughResourcesPopupPlateItem
{
    public const string HammerIconId = "not_enough_hammer";
    public const string CardIconId = "not_enough_card";

    private ImageBind _icon = null!;
    private LabelBind _textCount = null!;
    private LocalisedLabelBind _textDescription = null!;

    public string CountText => _textCount.Text;

    public string DescriptionText => _textDescription.Text;

    public void Init(Panel panel)
    {
        _icon = panel.Bind<ImageBind>("Icon");
        _textCount = panel.Bind<LabelBind>("TextCount");
        _textDescription = panel.Bind<LocalisedLabelBind>("TextDescription");
    }

    /// <summary>
    /// Expects the missing amount, not the total needed, since the text reads as an addition: a
    /// count of 20 becomes "+20" in SetupCards, and hammers use LargeNumber's own formatting.
    /// </summary>
    public void SetupHammers(LargeNumber amount)
    {
        SetIcon(HammerIconId);
        _textCount.Text = "+" + amount.ToString();
        _textDescription.SetLocalisation("UI.Popup.Description.Hammers");
    }

    public void SetupCards(int count)
    {
        SetIcon(CardIconId);
        _textCount.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
        _textDescription.SetLocalisation("UI.Popup.Description.Cards");
    }

    private void SetIcon(string id)
    {
        // The lookup gives null when either config is absent, and the slot then keeps its current
        // picture while its texts are still updated.
        Sprite? sprite = Data.Configs.BankConfig?.IconsConfig?.GetBankIconWithId(id);
        if (sprite != null)
        {
            _icon.Sprite = sprite;
        }
    }
}
