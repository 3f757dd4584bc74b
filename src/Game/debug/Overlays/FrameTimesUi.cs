using System.Diagnostics;
using System.Globalization;
using Client.Scripts.DataStorage;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The frame-time overlay: the medians of the last 120 frames' update, render and remaining time, once a second.
/// It takes its object away as soon as it is made, and nothing hooks <see cref="OnLateUpdate"/> or the camera
/// handlers to the frame; the measurement stays here for the day it is wanted.
/// </summary>
public sealed class FrameTimesUi : Behaviour
{
    public const int SamplesCount = 120;

    private const float _updateTextTimeout = 1f;

    [Serialized] private TextGraphic? _label = null;
    [Serialized] private PerformanceLateUpdate? _lateUpdater = null;
    private readonly Stopwatch _stopwatch = new();
    private readonly SamplesArray _updateSamples = new(SamplesCount);
    private readonly SamplesArray _renderSamples = new(SamplesCount);
    private readonly SamplesArray _otherSamples = new(SamplesCount);
    private float _updateTextTimer;
    private int _camerasThisFrame;
    private double _renderStartTime;
    private double _renderDuration;
    private double _updateDuration;

    public PerformanceLateUpdate? LateUpdater => _lateUpdater;

    protected override void Awake() => SceneObject.Destroy(SceneObject);

    protected override void Update()
    {
        bool on = Data.Settings.FpsCounterEnabled.Value;
        if (_label != null && _label.Enabled != on)
        {
            _label.Enabled = on;
        }

        if (!on)
        {
            return;
        }

        _camerasThisFrame = 0;
        EndFrame();
        _updateTextTimer += Time.UnscaledDeltaTime;
        if (_updateTextTimer > _updateTextTimeout)
        {
            if (_label != null)
            {
                _label.Text = string.Format(CultureInfo.InvariantCulture, "update: {0:N2} render: {1:N2} other: {2:N2}", _updateSamples.GetMedian(), _renderSamples.GetMedian(), _otherSamples.GetMedian());
            }

            _updateTextTimer = 0f;
        }

        if (!_stopwatch.IsRunning)
        {
            _stopwatch.Start();
        }
    }

    /// <summary>Closes the frame's measurement: update, render and the rest of the frame go into their samples.</summary>
    public void EndFrame()
    {
        if (!_stopwatch.IsRunning)
        {
            return;
        }

        double elapsed = _stopwatch.Elapsed.TotalMilliseconds;
        _updateSamples.Push((float)_updateDuration);
        _renderSamples.Push((float)_renderDuration);
        _otherSamples.Push((float)(elapsed - _updateDuration - _renderDuration));
        _stopwatch.Restart();
    }

    public void OnLateUpdate() => _updateDuration = _stopwatch.Elapsed.TotalMilliseconds;

    public void OnCameraPreRender(Camera camera)
    {
        if (_camerasThisFrame == 0)
        {
            _renderStartTime = _stopwatch.Elapsed.TotalMilliseconds;
        }

        _camerasThisFrame++;
    }

    /// <summary>The last camera to finish sets the frame's render time.</summary>
    public void OnCameraPostRender(Camera camera) => _renderDuration = _stopwatch.Elapsed.TotalMilliseconds - _renderStartTime;
}
