using Halvorn.Engine;

namespace Client.Scripts.Tools.Services;

/// <summary>
/// One-shot delayed actions held in slots (the same slot rules as <see cref="TimerUpdate"/>). Each pass counts every
/// delay down by the scaled frame time; a delay at or below 0 runs once and frees its slot, so delays stand still
/// while the time scale is 0. A delay of 0 or less runs in the next pass.
/// </summary>
public sealed class TimerDelay
{
    private readonly TimedSlots _slots = new(repeat: false);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void AddListener(Action action, float delay) => _slots.Add(action, delay);

    /// <summary>Empties every slot that holds the action (its time is left as it was).</summary>
    public void RemoveListener(Action action) => _slots.Remove(action);

    /// <summary>The number of occupied slots.</summary>
    public int GetListenersCount() => _slots.Count;

    /// <summary>One pass on the engine's scaled frame time.</summary>
    public void Invoke() => Invoke(Time.DeltaTime);

    /// <summary>
    /// One pass: each occupied slot is counted down by <paramref name="deltaTime"/> and, at or below 0, runs and is
    /// then freed. A callback that fails still counts as run (its slot is freed) and the failure ends the pass.
    /// </summary>
    public void Invoke(float deltaTime) => _slots.Invoke(deltaTime);

    /// <summary>Drops every slot.</summary>
    public void DeInit() => _slots.DeInit();
}
