using Halvorn.Engine;

namespace Client.Scripts.Tools.Services;

/// <summary>
/// Repeating actions held in slots (the same slot rules as <see cref="TimerUpdate"/>). The first run comes one full
/// interval after <see cref="AddListener"/>; an interval runs at most once per frame, so after a frame longer than
/// several intervals it runs once in each following frame until it has caught up. An interval of 0 or less runs
/// every frame. Intervals count scaled time.
/// </summary>
public sealed class TimerInterval
{
    private readonly TimedSlots _slots = new(repeat: true);

    /// <summary>Runs <paramref name="action"/> every <paramref name="interval"/> seconds of scaled time.</summary>
    public void AddListener(Action action, float interval) => _slots.Add(action, interval);

    /// <summary>Empties every slot that holds the action (its times are left as they were).</summary>
    public void RemoveListener(Action action) => _slots.Remove(action);

    /// <summary>The number of occupied slots.</summary>
    public int GetListenersCount() => _slots.Count;

    /// <summary>One pass on the engine's scaled frame time.</summary>
    public void Invoke() => Invoke(Time.DeltaTime);

    /// <summary>
    /// One pass: each occupied slot is counted down by <paramref name="deltaTime"/> and, at or below 0, runs and is
    /// re-armed by adding its interval. A callback that fails is re-armed too and the failure ends the pass.
    /// </summary>
    public void Invoke(float deltaTime) => _slots.Invoke(deltaTime);

    /// <summary>Drops every slot.</summary>
    public void DeInit() => _slots.DeInit();
}
