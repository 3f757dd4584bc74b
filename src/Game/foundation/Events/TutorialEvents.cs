using Client.Scripts.Korvath.Events;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// A tutorial step begins its initialisation, before it sets up its own button lock (also in a silent replay). Panels
/// that keep their buttons usable during a tutorial add their ids to the allow list again when it arrives, since the
/// previous step's end emptied it.
/// </summary>
public sealed class TutorialSequenceStepInitEvent : GlobalEvent
{
}

/// <summary>
/// A tutorial finished whose id was not in the completed list yet; raised right after the id was added and before
/// <see cref="TutorialCompletedEvent"/>.
/// </summary>
public sealed class TutorialFinishedEvent : GlobalEvent
{
}
