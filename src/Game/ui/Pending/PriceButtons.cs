using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// A price button paid with crystals: it shows the affordable or the unaffordable text by the player's crystals; a
/// press spends them through <see cref="Crystals.TrySpendCrystals"/> (which offers the not-enough-crystals popup while
/// the bank is open) and reports success only when they were paid. This is the least the meta screens need; the
/// price-button work completes it.
/// </summary>
public sealed class CrystalsPriceButton : TogglePriceButton
{
    public const string ButtonId = "CrystalsButton";

    private int _count;
    private string? _place;
    private BankOpenReason _reason;

    public int Count => _count;

    protected override string ButtonIdOf => ButtonId;

    public void Setup(int crystals, string? analyticsPlace, BankOpenReason bankOpenReason, string textEnabled, string textDisabled)
    {
        _count = crystals;
        _place = analyticsPlace;
        _reason = bankOpenReason;
        UpdateTextEnabled(textEnabled);
        UpdateTextDisabled(textDisabled);
        Refresh();
    }

    /// <summary>The press: spends the crystals and reports success; a shortage reports nothing.</summary>
    public override void OnPressed()
    {
        RaiseClick();
        if (Data.Meta.Crystals.TrySpendCrystals(_count, _place, _reason))
        {
            RaiseFinished(true);
        }
    }

    protected override bool IsAvailable() => Data.Meta.Crystals.CrystalsCount.Value >= _count;
}

/// <summary>A price button that costs nothing: over "ButtonObj" and "EnabledText", a press reports success.</summary>
public sealed class FreePriceButton : BasePriceButton, ISubpanelController
{
    public const string ButtonId = "FreeButton";

    private ActionBind? _button;
    private LabelBind? _text;

    public ActionBind? Button => _button;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _button = UiUtils.CreateActionBind(panel, "ButtonObj", ButtonId, true);
        _text = panel.Bind<LabelBind>("EnabledText");
        _button.Triggered += OnPressed;
    }

    public void Setup(string text)
    {
        if (_text != null)
        {
            _text.Text = text ?? string.Empty;
        }
    }

    public override void DeInit()
    {
        if (_button != null)
        {
            _button.Triggered -= OnPressed;
        }

        base.DeInit();
    }

    public void OnPressed()
    {
        RaiseClick();
        RaiseFinished(true);
    }
}
