using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// The common base of price buttons: <see cref="EventClick"/> on a press, before the price is paid, and
/// <see cref="EventFinishedCallback"/> with whether it was paid. The owning panel performs the effect.
/// </summary>
public abstract class BasePriceButton
{
    public event Action? EventClick;

    public event Action<bool>? EventFinishedCallback;

    public virtual void DeInit()
    {
        EventClick = null;
        EventFinishedCallback = null;
    }

    protected void RaiseClick() => EventClick?.Invoke();

    protected void RaiseFinished(bool success) => EventFinishedCallback?.Invoke(success);
}

/// <summary>
/// A price button over a panel with "ButtonObj", "EnabledObject", "DisabledObject", "EnabledText" and "DisabledText":
/// every frame it shows its enabled or its disabled look by <see cref="IsAvailable"/>; a press goes to
/// <see cref="OnPressed"/>.
/// </summary>
public abstract class TogglePriceButton : BasePriceButton, ISubpanelController
{
    private readonly Action _refresh;
    private ActionBind? _button;
    private SceneObjectBind? _enabledObject;
    private SceneObjectBind? _disabledObject;
    private LabelBind? _enabledText;
    private LabelBind? _disabledText;
    private bool _listening;

    protected TogglePriceButton()
    {
        _refresh = Refresh;
    }

    /// <summary>The button; null before <see cref="Init"/>.</summary>
    public ActionBind? Button => _button;

    /// <summary>The text of the enabled look.</summary>
    public string EnabledText => _enabledText?.Text ?? string.Empty;

    /// <summary>True when the button takes presses only while it is available.</summary>
    protected virtual bool DisablesButton => false;

    protected abstract string ButtonIdOf { get; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _button = UiUtils.CreateActionBind(panel, "ButtonObj", ButtonIdOf, true);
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

        Refresh();
    }

    /// <summary>The text shown while the button is available; written only when it changed.</summary>
    public void UpdateTextEnabled(string? text) => Write(_enabledText, text);

    /// <summary>The text shown while it is not; written only when it changed.</summary>
    public void UpdateTextDisabled(string? text) => Write(_disabledText, text);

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

    /// <summary>The press.</summary>
    public abstract void OnPressed();

    protected abstract bool IsAvailable();

    protected void Refresh()
    {
        if (_button == null || !_enabledObject!.SceneObject.IsAlive() || !_disabledObject!.SceneObject.IsAlive())
        {
            return;
        }

        bool available = IsAvailable();
        if (DisablesButton && _button.IsInteractable != available)
        {
            _button.IsInteractable = available;
        }

        UiUtils.SetActiveIfChanged(_enabledObject!.SceneObject, available);
        UiUtils.SetActiveIfChanged(_disabledObject!.SceneObject, !available);
    }

    private static void Write(LabelBind? label, string? text)
    {
        text ??= string.Empty;
        if (label != null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }
}

/// <summary>
/// A price button paid with a rewarded advert: it is interactable only while an advert is ready; a press shows the
/// placement's advert and reports its outcome. This is the least the ad popups need; the full price buttons come with
/// the price-button work.
/// </summary>
public sealed class AdsPriceButton : TogglePriceButton
{
    public const string ButtonId = "AdsButton";

    private string _placement = string.Empty;
    private bool _waiting;

    /// <summary>The rewarded placement set up last.</summary>
    public string Placement => _placement;

    protected override bool DisablesButton => true;

    protected override string ButtonIdOf => ButtonId;

    /// <summary>Stores the placement, writes both texts and reports the rewarded offer.</summary>
    public void Setup(string placement, string enabledText, string disabledText)
    {
        ArgumentNullException.ThrowIfNull(placement);
        _placement = placement;
        UpdateTextEnabled(enabledText);
        UpdateTextDisabled(disabledText);
        Service.TryGet<AnalyticsService>()?.SendRewardedOffer(placement);
        Refresh();
    }

    public override void OnPressed()
    {
        VelbrinService? ads = Service.TryGet<VelbrinService>();
        if (ads == null || _waiting || !IsAvailable())
        {
            return;
        }

        RaiseClick();
        _waiting = true;
        ads.ShowRewarded(_placement, success =>
        {
            _waiting = false;
            RaiseFinished(success);
        });
    }

    protected override bool IsAvailable() => _placement.Length > 0 && Service.TryGet<VelbrinService>()?.CanShowRewarded(_placement) == true;
}
