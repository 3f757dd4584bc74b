using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Arbitrates the engine's time scale between requests, a level service (<see cref="Service.TimeScale"/>): the
/// request with the highest priority wins and its scale is applied once per frame; the engine's fixed step follows
/// the scale (never below <see cref="MinFixedDeltaTime"/>). When the level ends the engine is put back to the values
/// found when the service was created.
/// </summary>
/// <remarks>
/// The per-frame apply step writes to the engine only when the wanted scale changes, so it does not undo a direct
/// change made by other code while the wanted scale stays the same.
/// </remarks>
public sealed class TimeScale : IService
{
    /// <summary>The smallest fixed step the service sets, in seconds.</summary>
    public const float MinFixedDeltaTime = 0.002f;

    private readonly float _defaultTimeScale;
    private readonly float _defaultFixedDeltaTime;
    private readonly List<TimeScaleRequest> _requests = new();
    private int _nextToken = 1;
    private int? _currentToken;
    private TimeScaleRequest? _current;
    private float _currentTimeScale;

    /// <summary>Takes the engine's current time scale and fixed step as the defaults.</summary>
    public TimeScale()
    {
        _defaultTimeScale = Time.TimeScale;
        _defaultFixedDeltaTime = Time.FixedDeltaTime;
        _currentTimeScale = _defaultTimeScale;
    }

    public enum Priority
    {
        None = 0,
        Default = 10,
        GamePause = 10000,
    }

    /// <summary>The winning request's token, or null when there is none.</summary>
    public int? CurrentToken => _currentToken;

    public void Init() => GlobalService.Timer.Update.AddListener(OnUpdate);

    /// <summary>Puts the engine back to the defaults, forgets every request and stops the per-frame work.</summary>
    public void DeInit()
    {
        Time.TimeScale = _defaultTimeScale;
        Time.FixedDeltaTime = _defaultFixedDeltaTime;
        _requests.Clear();
        _currentToken = null;
        _current = null;
        GlobalService.Timer.Update.RemoveListener(OnUpdate);
    }

    /// <summary>
    /// Places a request and returns its token. It wins when there is no winner or the winner's priority is strictly
    /// lower (on equal priority the earlier winner stays). Nothing reaches the engine before the next frame.
    /// </summary>
    public int AddRequest(float timeScale, Priority priority)
    {
        int token = _nextToken++;
        var request = new TimeScaleRequest(timeScale, priority, token);
        _requests.Add(request);
        if (_current == null || _current.Priority < priority)
        {
            SetWinner(request);
        }

        return token;
    }

    /// <summary>
    /// Removes a request (an unknown token is ignored). When it was the winner, the remaining request with the
    /// highest priority above <see cref="Priority.None"/> wins (the first placed among equals); with no winner left
    /// the engine goes back to the defaults at once.
    /// </summary>
    public void RemoveRequest(int token)
    {
        int index = IndexOf(token);
        if (index < 0)
        {
            return;
        }

        _requests.RemoveAt(index);
        if (_currentToken == token)
        {
            SetWinner(null);
            for (int i = 0; i < _requests.Count; i++)
            {
                TimeScaleRequest candidate = _requests[i];
                if (candidate.Priority > Priority.None && (_current == null || candidate.Priority > _current.Priority))
                {
                    SetWinner(candidate);
                }
            }
        }

        if (_current == null)
        {
            // The last applied scale is kept, so the next frame applies the default once more.
            Time.TimeScale = _defaultTimeScale;
            Time.FixedDeltaTime = _defaultFixedDeltaTime;
        }
    }

    /// <summary>Changes a request's scale; it reaches the engine at the next frame if the request wins.</summary>
    public void UpdateRequest(int token, float timeScale)
    {
        int index = IndexOf(token);
        if (index < 0)
        {
            EngineLog.Error("Try to update key that doesn't exist");
            return;
        }

        _requests[index].TimeScale = timeScale;
    }

    /// <summary>Every frame: applies the winner's scale, or the default scale when there is no winner.</summary>
    public void OnUpdate() => SetTimeScaleInner(_current?.TimeScale ?? _defaultTimeScale);

    /// <summary>True when two floats differ by less than a millionth of the larger magnitude (or a few ulps of 0).</summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private void SetTimeScaleInner(float timeScale)
    {
        if (Approximately(timeScale, _currentTimeScale))
        {
            return;
        }

        _currentTimeScale = timeScale;
        Time.TimeScale = Approximately(timeScale, 0f) ? 0f : timeScale;
        Time.FixedDeltaTime = MathF.Max(_defaultFixedDeltaTime * timeScale, MinFixedDeltaTime);
    }

    private void SetWinner(TimeScaleRequest? request)
    {
        _current = request;
        _currentToken = request?.Token;
    }

    private int IndexOf(int token)
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            if (_requests[i].Token == token)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A wanted scale with its priority and token.</summary>
    public sealed class TimeScaleRequest
    {
        public TimeScaleRequest(float timeScale, Priority priority, int token)
        {
            TimeScale = timeScale;
            Priority = priority;
            Token = token;
        }

        /// <summary>The wanted scale.</summary>
        public float TimeScale { get; set; }

        public Priority Priority { get; }

        /// <summary>The request's identifier.</summary>
        public int Token { get; }
    }
}
