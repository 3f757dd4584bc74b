using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// A price button paid with crystals, over the same children as <see cref="AdsPriceButton"/>: every frame it shows the
/// affordable or the unaffordable text by the player's crystals; a press spends them through
/// <see cref="Crystals.TrySpendCrystals"/> (which offers the not-enough-crystals popup while the bank is open) and
/// reports success only when they were paid. This is the least the meta screens need; the price-button work completes it.
/// </summary>
public sealed class CrystalsPriceButton : BasePriceButton, ISubpanelController
{
    public const string ButtonId = "CrystalsButton";

    private readonly Action _refresh;
    private ActionBind? _button;
    private SceneObjectBind? _enabledObject;
    private SceneObjectBind? _disabledObject;
    private LabelBind? _enabledText;
    private LabelBind? _disabledText;
    private int _count;
    private string? _place;
    private BankOpenReason _reason;
    private bool _listening;

    public CrystalsPriceButton()
    {
        _refresh = Refresh;
    }

    public int Count => _count;

    public ActionBind? Button => _button;

    public string EnabledText => _enabledText?.Text ?? string.Empty;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _button = UiUtils.CreateActionBind(panel, "ButtonObj", ButtonId, true);
        _enabledObject = panel.Bind<SceneObjectBind>("EnabledObject");
        _disabledObject = panel.Bind<SceneObjectBind>("DisabledObject");
        _enabledText = panel.Bind<LabelBind>("EnabledText");
        _disabledText = panel.Bind<LabelBind>("DisabledText");
        _button.Triggered += OnPressed;
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_refresh);
            _listening = true;
        }
    }

    public void Setup(int crystals, string? analyticsPlace, BankOpenReason bankOpenReason, string textEnabled, string textDisabled)
    {
        _count = crystals;
        _place = analyticsPlace;
        _reason = bankOpenReason;
        if (_enabledText != null)
        {
            _enabledText.Text = textEnabled ?? string.Empty;
        }

        if (_disabledText != null)
        {
            _disabledText.Text = textDisabled ?? string.Empty;
        }

        Refresh();
    }

    public override void DeInit()
    {
        if (_button != null)
        {
            _button.Triggered -= OnPressed;
        }

        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_refresh);
        }

        _listening = false;
        base.DeInit();
    }

    /// <summary>The press: spends the crystals and reports success; a shortage reports nothing.</summary>
    public void OnPressed()
    {
        RaiseClick();
        if (Data.Meta.Crystals.TrySpendCrystals(_count, _place, _reason))
        {
            RaiseFinished(true);
        }
    }

    private void Refresh()
    {
        if (_enabledObject == null || !_enabledObject.SceneObject.IsAlive() || !_disabledObject!.SceneObject.IsAlive())
        {
            return;
        }

        bool affordable = Data.Meta.Crystals.CrystalsCount.Value >= _count;
        UiUtils.SetActiveIfChanged(_enabledObject.SceneObject, affordable);
        UiUtils.SetActiveIfChanged(_disabledObject.SceneObject, !affordable);
    }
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
