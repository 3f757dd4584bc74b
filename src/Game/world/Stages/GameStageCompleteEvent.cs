namespace Client.Scripts.Korvath.Events;

/// <summary>
/// A gate has just been opened: raised for every gate, the last one included (before the level is reported won).
/// Listeners recompute prices, count completed stages and reset overlays.
/// </summary>
public sealed class GameStageCompleteEvent : GlobalEvent
{
}
