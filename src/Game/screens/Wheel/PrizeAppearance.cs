/*
 * Turns one fortune-wheel slot into an icon and a short text. Init binds both controls and has to
 * run before Setup or Text, which use them unchecked. Setup can then be called again for another
 * slot; the slot type decides how Value1 and Value2 are read.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>One prize cell of the fortune wheel: the slot type's icon and the prize's amount text.</summary>
public sealed class PrizeAppearance
{
    private ImageBind _icon = null!;
    private LabelBind _text = null!;
    /// <summary>
    /// Null until the first Setup, so readers of Slot must allow for that.
    /// </summary>
    private FortuneWheelSlot? _slot;

    public FortuneWheelSlot? Slot => _slot;

    public string Text => _text.Text;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _icon = panel.Bind<ImageBind>("Icon");
        _text = panel.Bind<LabelBind>("Text");
    }

    public void Setup(FortuneWheelSlot slot)
    {
        _slot = slot ?? throw new ArgumentNullException(nameof(slot));
        _icon.Sprite = Data.Configs.FortuneWheelVisualConfig?.GetIcon(slot.SlotType);
        switch (slot.SlotType)
        {
            case FortuneWheelSlotType.Gems:
            case FortuneWheelSlotType.Hammers:
                _text.Text = slot.Value1.ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            case FortuneWheelSlotType.Warrior:
                // Value1 is added to the current warrior level, which counts as 1 without a shop
                // config: level 7 and Value1 2 show 9.
                int level = (Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1) + slot.Value1;
                _text.Text = Locale.GetLocalisedString("UI.SpinningWheel.Slot.Warrior", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case FortuneWheelSlotType.Soft:
                // Value2 is a time in seconds and Value1 a multiplier: 3600 and 2 give twice the
                // passive income of one hour, worked out once per Setup.
                LargeNumber gold = Service.Get<BuildingIncomeService>().GetSoftPassiveIncome(TimeSpan.FromSeconds(slot.Value2)) * (double)slot.Value1;
                _text.Text = gold.ToStringFormatted(3);
                break;
            case FortuneWheelSlotType.TimeSkipper:
                _text.Text = Service.Get<TimeSkipperService>().GetShortLocale(slot.Value1);
                break;
            default:
                ErrorLog.Write("Unsupported slot type! " + slot.SlotType);
                break;
        }
    }

    public void DeInit()
    {
    }
}
