using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Loading;

/// <summary>
/// The loading screen's progress bar: it fills over <see cref="_time"/> seconds of scaled frame time and then raises
/// <see cref="ProgressCompleted"/>, once. A duration of 0 completes on the first frame.
/// </summary>
public sealed class LoadingGameProgress : Behaviour
{
    [Serialized]
    private Slider? _progressSlider = null;

    [Serialized]
    private TextGraphic? _loadingText = null;

    [Serialized]
    private float _time = 3f;

    private TimeSpan _duration;
    private TimeSpan _timer;
    private bool _completed;

    public event Action? ProgressCompleted;

    /// <summary>The bar's duration in seconds (scene data).</summary>
    public float Duration
    {
        get => _time;
        set => _time = value;
    }

    public bool IsCompleted => _completed;

    /// <summary>The bar's fill, 0..1.</summary>
    public float Progress => _progressSlider?.Value ?? 0f;

    protected override void Start()
    {
        if (_progressSlider != null)
        {
            _progressSlider.Value = 0f;
        }

        _duration = TimeSpan.FromSeconds(Math.Max(0f, _time));
        _timer = TimeSpan.Zero;
        _completed = false;
        if (_loadingText != null)
        {
            _loadingText.Text = string.Empty;
        }
    }

    protected override void Update()
    {
        if (_completed)
        {
            return;
        }

        _timer += TimeSpan.FromSeconds(Time.DeltaTime);
        double ratio = _duration > TimeSpan.Zero ? _timer / _duration : 1d;
        if (_progressSlider != null)
        {
            _progressSlider.Value = (float)Math.Clamp(ratio, 0d, 1d);
        }

        if (_timer >= _duration)
        {
            _completed = true;
            ProgressCompleted?.Invoke();
        }
    }
}
