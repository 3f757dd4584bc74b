using System.Globalization;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The frame-rate counter, while "Settings.FpsCounterEnabled" is on: every second the rate of that second, and once
/// the battle runs the share of seconds in each of six rate bands (0-10 ... 50 and more), e.g. "0 0 3 10 25 62 57.8".
/// A completed stage freezes its bands on a second line for 30 s while the next stage counts afresh. Measured on the
/// unscaled clock; the text is the only thing it makes, once a second.
/// </summary>
public sealed class FpsCounterUi : Behaviour
{
    public const int BucketsCount = 6;

    private const float _updateTextTimeout = 1f;
    private const float _savedStringTimeout = 30f;

    [Serialized] private Graphic? _background = null;
    private readonly int[] _samples = new int[BucketsCount];
    private readonly StringBuilder _stringBuilder = new();
    private readonly StageCompleteSubscription _eventSubscribe;
    private TextGraphic? _fpsLabel;
    private int _countFrames;
    private float _updateTextTimer;
    private int _totalSamples;
    private string? _savedString;
    private float _savedStringTimer;

    public FpsCounterUi()
    {
        _eventSubscribe = new StageCompleteSubscription(OnGameStageComplete);
    }

    public string Text => _fpsLabel?.Text ?? string.Empty;

    public bool IsShown => _fpsLabel != null && _fpsLabel.Enabled;

    /// <summary>Seconds counted into the bands since the last completed stage.</summary>
    public int TotalSamples => _totalSamples;

    /// <summary>The bands of the last completed stage while they are shown; null otherwise.</summary>
    public string? SavedText => _savedString;

    protected override void Awake() => _fpsLabel = SceneObject.GetComponent<TextGraphic>();

    protected override void Start() => _eventSubscribe.Bind(Service.Require<GlobalEventDispatcher>(nameof(FpsCounterUi)));

    protected override void Update()
    {
        bool on = Data.Settings.FpsCounterEnabled.Value;
        _eventSubscribe.Follow(on);
        SetShown(on);
        if (!on)
        {
            return;
        }

        float delta = Time.UnscaledDeltaTime;
        _countFrames++;
        _updateTextTimer += delta;
        if (!string.IsNullOrEmpty(_savedString))
        {
            _savedStringTimer += delta;
            if (_savedStringTimer >= _savedStringTimeout)
            {
                _savedString = null;
            }
        }

        if (_updateTextTimer <= _updateTextTimeout)
        {
            return;
        }

        float fps = _countFrames / _updateTextTimer;
        if (Data.Battle.Empty.GameStarted.Value)
        {
            int bucket = (int)MathF.Floor(Math.Clamp(fps, 0f, 59.9f) * 0.1f);
            _samples[bucket]++;
            _totalSamples++;
        }

        BuildFpsString();
        _stringBuilder.Append(CultureInfo.InvariantCulture, $"{fps:N1}");
        if (!string.IsNullOrEmpty(_savedString))
        {
            _stringBuilder.Append('\n').Append(_savedString);
        }

        if (_fpsLabel != null)
        {
            _fpsLabel.Text = _stringBuilder.ToString();
        }

        _stringBuilder.Clear();
        _countFrames = 0;
        _updateTextTimer = 0f;
    }

    protected override void OnDestroy() => _eventSubscribe.Follow(false);

    /// <summary>Freezes the finished stage's bands and starts counting the next stage from nothing.</summary>
    public void OnGameStageComplete(GameStageCompleteEvent stageComplete)
    {
        BuildFpsString();
        _savedString = _stringBuilder.ToString();
        _stringBuilder.Clear();
        _savedStringTimer = 0f;
        _countFrames = 0;
        _updateTextTimer = 0f;
        _totalSamples = 0;
        Array.Clear(_samples);
    }

    /// <summary>Appends the six bands' whole percentages, each followed by a blank; nothing before the first counted second.</summary>
    private void BuildFpsString()
    {
        if (_totalSamples == 0)
        {
            return;
        }

        for (int i = 0; i < BucketsCount; i++)
        {
            _stringBuilder.Append(_samples[i] * 100 / _totalSamples).Append(' ');
        }
    }


    private void SetShown(bool shown)
    {
        if (_fpsLabel != null && _fpsLabel.Enabled != shown)
        {
            _fpsLabel.Enabled = shown;
        }

        if (_background != null && _background.Enabled != shown)
        {
            _background.Enabled = shown;
        }
    }
}
