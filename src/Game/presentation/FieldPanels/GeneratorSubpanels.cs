using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The generator panel's ready part ("GeneratorReadyUI"): the generate button with the pieces left of the set
/// ("{0}/{1}"). A piece that comes out floats a "-1" hint up from "GeneratorHintContainer"; a press that finds no
/// free tile shows "UI.Generator.NoPlace" on the panel's own floating message.
/// </summary>
/// <remarks>Main thread only; the counter follows the generator from a frame-timer listener until <see cref="DeInit"/>.</remarks>
public sealed class GeneratorReadyUi : ISubpanelController
{
    public const string GenerateButtonId = "GenerateButton";
    public const string NoPlaceKey = "UI.Generator.NoPlace";

    /// <summary>The text of the hint that floats up for each piece.</summary>
    public const string HintText = "-1";

    private readonly Action _onUpdate;
    private Panel? _panel;
    private SceneObjectBind? _generateButtonObject;
    private ActionBind? _generateButton;
    private LocalisedLabelBind? _generateCounterText;
    private SceneObjectBind? _animatedMessageObject;
    private SceneObjectBind? _generatorHintContainer;
    private Transform? _generatorHintContainerTransform;
    private AnimatedMessage? _animatedMessage;
    private int _generatorEntity = -1;
    private GeneratorState _lastGeneratorState = GeneratorState.Unknown;
    private int _lastGenerationIndex;
    private bool _listening;

    public GeneratorReadyUi()
    {
        _onUpdate = OnUpdate;
    }

    public Panel? Panel => _panel;

    /// <summary>The counter as shown: pieces left of the set and the set's size.</summary>
    public string CounterText => _generateCounterText?.Text ?? string.Empty;

    public bool IsGenerateButtonShown => _generateButtonObject?.SceneObject.ActiveSelf == true;

    /// <summary>True while the floating message says that no tile around the generator is free.</summary>
    public bool IsNoPlaceMessageShown =>
        _animatedMessageObject != null && _animatedMessageObject.SceneObject.IsAlive() && _animatedMessageObject.SceneObject.ActiveSelf
        && string.Equals(MessageText, Localise(NoPlaceKey), StringComparison.Ordinal);

    /// <summary>The "-1" hints still floating.</summary>
    public int HintsShown => _generatorHintContainerTransform?.ChildCount ?? 0;

    private string MessageText => _animatedMessageObject?.SceneObject.GetComponent<Panel>()?.Bind<LabelBind>("MessageText").Text ?? string.Empty;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _generateButtonObject = panel.Bind<SceneObjectBind>("GenerateButton");
        _generateButton = UiUtils.CreateActionBind(panel, "GenerateButton", GenerateButtonId, true);
        _generateCounterText = panel.Bind<LocalisedLabelBind>("GenerateCounterText");
        _animatedMessageObject = panel.Bind<SceneObjectBind>("AnimatedMessage");
        _generatorHintContainer = panel.Bind<SceneObjectBind>("GeneratorHintContainer");
        _generatorHintContainerTransform = _generatorHintContainer.SceneObject.Transform;
        _animatedMessage = UiUtils.BindSubpanel<AnimatedMessage>(panel, "AnimatedMessage");
        _generateButton.Triggered += OnGenerateButtonClicked;
        if (GlobalService.IsCreated)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }
    }

    /// <summary>Keeps the generator; its counter is written at once.</summary>
    public void Setup(int generatorEntity)
    {
        _generatorEntity = generatorEntity;
        OnUpdate();
    }

    public void DeInit()
    {
        if (_generateButton != null)
        {
            _generateButton.Triggered -= OnGenerateButtonClicked;
            _generateButton = null;
        }

        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _animatedMessage?.DeInit();
        _animatedMessage = null;
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }

    /// <summary>
    /// One piece, unless another element already took this tap: reported and asked of the generator; a piece floats
    /// a "-1" up, a failure (whatever its cause) says that no tile is free.
    /// </summary>
    public void OnGenerateButtonClicked()
    {
        if (!GeneratorSubpanels.TryTakeTap(this))
        {
            return;
        }

        Service.Get<AnalyticsService>().SendClick(AnalyticsUiConstants.MainScreen, AnalyticsUiConstants.GeneratorReadyButton);
        if (Service.Get<GeneratorService>().TryGenerate(_generatorEntity))
        {
            if (_generatorHintContainerTransform != null)
            {
                Service.UiManager.CreateSubpanel<AnimatedMessage>(Subpanels.GeneratorHintSubpanel, _generatorHintContainerTransform).Show(HintText, true);
            }
        }
        else
        {
            _animatedMessage?.Show(Localise(NoPlaceKey), false);
        }
    }

    /// <summary>The button shows exactly while the set is on offer; the counter is rewritten on a state change and after each piece.</summary>
    private void OnUpdate()
    {
        if (!TryGetGenerator(out GeneratorComponent generator))
        {
            return;
        }

        if (generator.State != _lastGeneratorState)
        {
            _lastGeneratorState = generator.State;
            bool ready = generator.State == GeneratorState.ReadyToGenerate;
            if (_generateButtonObject != null && _generateButtonObject.SceneObject.ActiveSelf != ready)
            {
                _generateButtonObject.SceneObject.SetActive(ready);
            }

            if (ready)
            {
                WriteCounter(generator);
            }
        }

        if (generator.GenerationIndex != _lastGenerationIndex)
        {
            WriteCounter(generator);
        }
    }

    private void WriteCounter(in GeneratorComponent generator)
    {
        _lastGenerationIndex = generator.GenerationIndex;
        if (_generateCounterText != null)
        {
            _generateCounterText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", GeneratorService.GetLeftToGenerateCount(generator), generator.TotalCount);
        }
    }

    private bool TryGetGenerator(out GeneratorComponent generator) => GeneratorSubpanels.TryGetGenerator(_generatorEntity, out generator);

    private static string Localise(string key) =>
        Service.VelbrinService.GetLocalisedString(key);
}

/// <summary>
/// The generator panel's timeout part ("GeneratorTimeoutUI"). During a cooldown it shows the time left, counted up to
/// whole seconds, and a skip button marked with an advert; while the generator waits for a recharge only the skip
/// button, marked with a crystal. The skip button opens "GeneratorSkipPopup" or "GeneratorRechargePopup".
/// </summary>
/// <remarks>Set up for the state it finds: the generator panel makes a new one on each state change.</remarks>
public sealed class GeneratorTimeoutUi : ISubpanelController
{
    public const string SkipButtonId = "SkipButton";

    /// <summary>Added to the time left so the label counts whole seconds up, never showing 0 while time remains.</summary>
    public static readonly TimeSpan WholeSecondsPadding = TimeSpan.FromMilliseconds(999);

    private readonly Action _onUpdate;
    private Panel? _panel;
    private SceneObjectBind? _cooldownContainer;
    private CountdownLabel? _cooldownTimeText;
    private SceneObjectBind? _adImage;
    private SceneObjectBind? _gemImage;
    private ActionBind? _skipButton;
    private int _generatorEntity = -1;
    private bool _listening;

    public GeneratorTimeoutUi()
    {
        _onUpdate = OnUpdate;
    }

    public Panel? Panel => _panel;

    public string CooldownText => _cooldownTimeText?.Text ?? string.Empty;

    public bool IsCooldownShown => _cooldownContainer?.SceneObject.ActiveSelf == true;

    public bool IsAdImageShown => _adImage?.SceneObject.ActiveSelf == true;

    public bool IsGemImageShown => _gemImage?.SceneObject.ActiveSelf == true;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _cooldownContainer = panel.Bind<SceneObjectBind>("CooldownContainer");
        _cooldownTimeText = new CountdownLabel(panel.Bind<LabelBind>("CooldownTimeText"));
        _adImage = panel.Bind<SceneObjectBind>("AdImage");
        _gemImage = panel.Bind<SceneObjectBind>("GemImage");
        _skipButton = UiUtils.CreateActionBind(panel, "SkipButton", SkipButtonId, true);
        _skipButton.Triggered += OnSkipButtonClicked;
    }

    /// <summary>Keeps the generator and fixes the look for its state: time and advert in a cooldown, a crystal for a recharge.</summary>
    public void Setup(int generatorEntity)
    {
        _generatorEntity = generatorEntity;
        if (!_listening && GlobalService.IsCreated)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }

        GeneratorState state = GeneratorSubpanels.TryGetGenerator(_generatorEntity, out GeneratorComponent generator) ? generator.State : GeneratorState.Unknown;
        _cooldownContainer?.SceneObject.SetActive(state == GeneratorState.Cooldown);
        _adImage?.SceneObject.SetActive(state == GeneratorState.Cooldown);
        _gemImage?.SceneObject.SetActive(state == GeneratorState.ReadyToSkip);
        OnUpdate();
    }

    public void DeInit()
    {
        if (_skipButton != null)
        {
            _skipButton.Triggered -= OnSkipButtonClicked;
            _skipButton = null;
        }

        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }

    /// <summary>Opens the popup that fits the state, unless another element already took this tap.</summary>
    public void OnSkipButtonClicked()
    {
        if (!GeneratorSubpanels.TryTakeTap(this))
        {
            return;
        }

        Service.Get<AnalyticsService>().SendClick(AnalyticsUiConstants.MainScreen, AnalyticsUiConstants.GeneratorSkipButton);
        bool cooldown = GeneratorSubpanels.TryGetGenerator(_generatorEntity, out GeneratorComponent generator) && generator.State == GeneratorState.Cooldown;
        string popup = cooldown ? Panels.GeneratorSkipPopup : Panels.GeneratorRechargePopup;
        Service.UiManager.Show<GeneratorBuildingSkipPopup>(popup).Setup(popup, _generatorEntity);
    }

    /// <summary>During a cooldown, the time left with the padding; the text changes once a second.</summary>
    private void OnUpdate()
    {
        if (_cooldownTimeText == null || !GeneratorSubpanels.TryGetGenerator(_generatorEntity, out GeneratorComponent generator) || generator.State != GeneratorState.Cooldown)
        {
            return;
        }

        _cooldownTimeText.Show(generator.Cooldown + WholeSecondsPadding);
    }
}

/// <summary>What the generator's panels share: the look-up of the generator and the tap guard of their buttons.</summary>
internal static class GeneratorSubpanels
{
    /// <summary>False when another element already took this tap; otherwise the tap is registered as taken by <paramref name="consumer"/>.</summary>
    public static bool TryTakeTap(object consumer)
    {
        InputService input = Service.InputService;
        if (input.GetClickConsumersCount() > 0)
        {
            return false;
        }

        input.AddClickConsumer(consumer);
        return true;
    }

    public static bool TryGetGenerator(int entity, out GeneratorComponent generator)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        Pools pools = Data.Battle.Pools;
        if (world == null || !world.IsAlive() || entity < 0 || !world.IsEntityAlive(entity) || !pools.GeneratorPool.Has(entity))
        {
            generator = default;
            return false;
        }

        generator = pools.GeneratorPool.Get(entity);
        return true;
    }
}
