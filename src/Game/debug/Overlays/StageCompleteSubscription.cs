using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>An overlay's listener of completed stages, registered while the overlay's setting is on.</summary>
internal sealed class StageCompleteSubscription
{
    private readonly Action<GameStageCompleteEvent> _listener;
    private GlobalEventDispatcher? _events;

    public StageCompleteSubscription(Action<GameStageCompleteEvent> listener)
    {
        _listener = listener;
    }

    public bool IsSubscribed { get; private set; }

    /// <summary>The dispatcher of the level the overlay lives in.</summary>
    public void Bind(GlobalEventDispatcher events) => _events = events;

    /// <summary>Adds or removes the listener when <paramref name="on"/> differs from the current state.</summary>
    public void Follow(bool on)
    {
        if (on == IsSubscribed || _events == null)
        {
            return;
        }

        if (on)
        {
            _events.AddListener(_listener);
        }
        else
        {
            _events.RemoveListener(_listener);
        }

        IsSubscribed = on;
    }
}
