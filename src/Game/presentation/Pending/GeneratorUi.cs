using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The world panel over a freed generator ("GeneratorPanel"). Its ready part, while a set is on offer, shows how many
/// pieces are left of the set ("{0}/{1}") and a button that asks the generator for one piece; when no tile around the
/// generator is free it says so. Its timeout part, while the generator rests or waits for a refill, shows the rest
/// left and a button that opens the skip popup ("GeneratorSkipPopup" while resting, "GeneratorRechargePopup" for a
/// refill). The hint animations and the recipe button come with the full panel.
/// </summary>
/// <remarks>Main thread only; the panel follows its generator's state from a frame-timer listener between <see cref="Setup"/> and <see cref="DeInit"/>.</remarks>
public sealed class GeneratorUi : IPanelController
{
    public const string ReadyPanelBind = "ReadyPanel";
    public const string TimeoutPanelBind = "TimeoutPanel";
    public const string GenerateButtonBind = "GenerateButton";
    public const string CounterBind = "Counter";
    public const string MessageBind = "Message";
    public const string TimerBind = "Timer";
    public const string SkipButtonBind = "SkipButton";

    /// <summary>The generate button's id (the tutorial's allow list and the input scripts name it).</summary>
    public const string GenerateButtonId = "GeneratorReadyButton";

    /// <summary>The skip button's id.</summary>
    public const string SkipButtonId = "GeneratorSkipButton";

    public const string NoPlaceKey = "UI.Generator.NoPlace";
    public const string RefillKey = "UI.Generator.Refill";

    private readonly Action _onUpdate;
    private Panel? _panel;
    private SceneObjectBind? _ready;
    private SceneObjectBind? _timeout;
    private ActionBind? _generateButton;
    private LabelBind? _counter;
    private LocalisedLabelBind? _message;
    private LabelBind? _timer;
    private ActionBind? _skipButton;
    private int _generator = -1;
    private bool _listening;

    public GeneratorUi()
    {
        _onUpdate = Refresh;
    }

    /// <summary>The panel's object; null after <see cref="DeInit"/>.</summary>
    public Panel? Panel => _panel;

    /// <summary>The generator the panel stands over; -1 before <see cref="Setup"/>.</summary>
    public int Generator => _generator;

    /// <summary>The counter as shown: pieces left of the set and the set's size.</summary>
    public string CounterText => _counter?.Text ?? string.Empty;

    /// <summary>True while the "no free tile" message shows.</summary>
    public bool IsNoPlaceMessageShown => _message != null && _panel.IsAlive() && _panel!.Bind<SceneObjectBind>(MessageBind).SceneObject.ActiveSelf;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _ready = panel.Bind<SceneObjectBind>(ReadyPanelBind);
        _timeout = panel.Bind<SceneObjectBind>(TimeoutPanelBind);
        _generateButton = panel.Bind<ActionBind>(GenerateButtonBind);
        _generateButton.ButtonId = GenerateButtonId;
        _generateButton.SoundEnabled = true;
        _generateButton.Triggered += OnGenerateButtonClicked;
        _counter = panel.Bind<LabelBind>(CounterBind);
        _message = panel.Bind<LocalisedLabelBind>(MessageBind);
        _timer = panel.Bind<LabelBind>(TimerBind);
        _skipButton = panel.Bind<ActionBind>(SkipButtonBind);
        _skipButton.ButtonId = SkipButtonId;
        _skipButton.SoundEnabled = true;
        _skipButton.Triggered += OnSkipButtonClicked;
        SetMessage(false);
    }

    /// <summary>Binds the panel to its generator and starts following it.</summary>
    public void Setup(int generatorEntity)
    {
        _generator = generatorEntity;
        if (!_listening && GlobalService.IsCreated)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }

        Refresh();
    }

    /// <summary>
    /// One piece, unless another element already took this tap: reported, asked of the generator, and on failure the
    /// "no free tile" message stays until a piece comes out.
    /// </summary>
    public void OnGenerateButtonClicked()
    {
        InputService? input = Service.TryGet<InputService>();
        if (input != null)
        {
            if (input.GetClickConsumersCount() > 0)
            {
                return;
            }

            input.AddClickConsumer(this);
        }

        Service.TryGet<AnalyticsService>()?.SendClick(AnalyticsUiConstants.MainScreen, AnalyticsUiConstants.GeneratorReadyButton);
        bool generated = Service.TryGet<GeneratorService>()?.TryGenerate(_generator) == true;
        SetMessage(!generated);
    }

    /// <summary>Opens the skip popup that fits the state: a rest's skip or a refill.</summary>
    public void OnSkipButtonClicked()
    {
        if (!TryGetGenerator(out GeneratorComponent generator))
        {
            return;
        }

        string? popup = generator.State switch
        {
            GeneratorState.Cooldown => Panels.GeneratorSkipPopup,
            GeneratorState.ReadyToSkip => Panels.GeneratorRechargePopup,
            _ => null,
        };
        UiManager? ui = Service.TryGet<UiManager>();
        if (popup != null && ui != null)
        {
            ui.Show<GeneratorBuildingSkipPopup>(popup).Setup(popup, _generator);
        }
    }

    public void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            if (GlobalService.IsCreated)
            {
                GlobalService.Timer.Update.RemoveListener(_onUpdate);
            }
        }

        if (_generateButton != null)
        {
            _generateButton.Triggered -= OnGenerateButtonClicked;
            _generateButton = null;
        }

        if (_skipButton != null)
        {
            _skipButton.Triggered -= OnSkipButtonClicked;
            _skipButton = null;
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }

    /// <summary>Shows the part that fits the generator's state and its counter or rest.</summary>
    public void Refresh()
    {
        if (!TryGetGenerator(out GeneratorComponent generator))
        {
            return;
        }

        bool ready = generator.State == GeneratorState.ReadyToGenerate;
        bool waiting = generator.State is GeneratorState.Cooldown or GeneratorState.ReadyToSkip;
        SetActive(_ready?.SceneObject, ready);
        SetActive(_timeout?.SceneObject, waiting);
        if (ready && _counter != null)
        {
            _counter.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", GeneratorService.GetLeftToGenerateCount(generator), generator.TotalCount);
        }

        if (!ready)
        {
            SetMessage(false);
        }

        if (waiting && _timer != null)
        {
            _timer.Text = generator.State == GeneratorState.Cooldown
                ? Service.TryGet<TimeService>()?.TimeSpanToString(generator.Cooldown) ?? ((int)Math.Ceiling(generator.Cooldown.TotalSeconds)).ToString(CultureInfo.InvariantCulture)
                : Service.TryGet<VelbrinService>()?.GetLocalisedString(RefillKey) ?? RefillKey;
        }
    }

    private void SetMessage(bool show)
    {
        if (_message == null || _panel == null || !_panel.HasObjectToBind(MessageBind))
        {
            return;
        }

        if (show)
        {
            _message.SetLocalisation(NoPlaceKey);
        }

        SetActive(_panel.Bind<SceneObjectBind>(MessageBind).SceneObject, show);
    }

    private bool TryGetGenerator(out GeneratorComponent generator)
    {
        generator = default;
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive() || _generator < 0 || !world.IsEntityAlive(_generator) || !Data.Battle.Pools.GeneratorPool.Has(_generator))
        {
            return false;
        }

        generator = Data.Battle.Pools.GeneratorPool.Get(_generator);
        return true;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive() && obj!.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }
}
