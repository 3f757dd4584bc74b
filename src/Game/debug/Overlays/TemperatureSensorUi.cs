using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The temperature overlay, while "Settings.TemperatureSensorEnabled" is on: every reading of the device, one a line
/// in a scrolling list, read again every second (a completed stage starts the second afresh).
/// </summary>
public sealed class TemperatureSensorUi : Behaviour
{
    public const float UpdateTextTimeout = 1f;

    [Serialized] private RectTransform? _contentRectTransform = null;
    [Serialized] private TextGraphic? _temperatureText = null;
    [Serialized] private ScrollView? _temperatureScrollRect = null;
    private readonly StageCompleteSubscription _eventSubscribe;
    private float _updateTextTimer;
    private ITemperatureInfo? _temperatureInfo;

    public TemperatureSensorUi()
    {
        _eventSubscribe = new StageCompleteSubscription(OnGameStageComplete);
    }

    /// <summary>The overlay's reader, made and initialised on first use (tests give one over a tree of their own).</summary>
    public ITemperatureInfo TemperatureInfo
    {
        get
        {
            if (_temperatureInfo == null)
            {
                _temperatureInfo = new AndroidTemperatureInfo();
                _temperatureInfo.Init();
            }

            return _temperatureInfo;
        }

        internal set => _temperatureInfo = value;
    }

    public string Text => _temperatureText?.Text ?? string.Empty;

    public bool IsShown => _contentRectTransform != null && _contentRectTransform.SceneObject.ActiveSelf;

    public float UpdateTextTimer => _updateTextTimer;

    protected override void Start()
    {
        _eventSubscribe.Bind(Service.Require<GlobalEventDispatcher>(nameof(TemperatureSensorUi)));
        if (_temperatureText != null)
        {
            _temperatureText.Text = TemperatureInfo.GetResultString();
        }

        if (_temperatureScrollRect != null)
        {
            _temperatureScrollRect.VerticalNormalizedPosition = 1f;
        }
    }

    protected override void Update()
    {
        bool on = Data.Settings.TemperatureSensorEnabled.Value;
        _eventSubscribe.Follow(on);
        if (!on)
        {
            SetShown(false);
            return;
        }

        SetShown(true);
        _updateTextTimer += Time.UnscaledDeltaTime;
        if (_updateTextTimer > UpdateTextTimeout)
        {
            TemperatureInfo.CollectTemperatureInfo();
            if (_temperatureText != null)
            {
                _temperatureText.Text = TemperatureInfo.GetResultString();
            }

            _updateTextTimer = 0f;
        }
    }

    protected override void OnDestroy()
    {
        _eventSubscribe.Follow(false);
        TemperatureInfo.Dispose();
    }

    /// <summary>The next reading comes a full second after a completed stage.</summary>
    public void OnGameStageComplete(GameStageCompleteEvent stageComplete) => _updateTextTimer = 0f;


    private void SetShown(bool shown)
    {
        if (_contentRectTransform != null && _contentRectTransform.SceneObject.ActiveSelf != shown)
        {
            _contentRectTransform.SceneObject.SetActive(shown);
        }
    }
}
