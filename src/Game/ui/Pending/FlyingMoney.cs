using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// A burst of reward icons flying from where a reward came from into a counter of the resource bar. The flight
/// credits nothing: callers change the balances themselves. The pooled icons and their animation are not built yet,
/// so a started flight shows nothing and its callback never runs.
/// </summary>
public sealed class FlyingMoney
{
    /// <summary>A flight from a point of the 3D field (plus <paramref name="offset"/>) to a counter's world position.</summary>
    public FlyingMoney(string poolItem, Vector3 from, Vector3 to, float animatorNormalizedTime, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(poolItem);
        PoolItem = poolItem;
        From = from;
        To = to;
        AnimatorNormalizedTime = animatorNormalizedTime;
        Offset = offset;
    }

    /// <summary>Raised when a flight starts; tests watch it.</summary>
    internal static event Action<FlyingMoney>? Started;

    /// <summary>The object pool's item type of the icons.</summary>
    public string PoolItem { get; }

    public Vector3 From { get; }

    public Vector3 To { get; }

    /// <summary>The animation phase the icons start at.</summary>
    public float AnimatorNormalizedTime { get; }

    public Vector3 Offset { get; }

    /// <summary>
    /// Starts the flight; <paramref name="callback"/> runs when the first icon lands. <paramref name="ended"/> runs
    /// exactly once, at the first landing or when the flight is destroyed before it: grants that hang on a flight
    /// use it, so a screen opening over the flight cannot lose them. No icons fly yet, so the flight ends at once.
    /// </summary>
    public void StartFly(Action? callback, Action? ended = null)
    {
        Started?.Invoke(this);
        ended?.Invoke();
    }
}
