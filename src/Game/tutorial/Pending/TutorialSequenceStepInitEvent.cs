using Client.Scripts.Korvath.Events;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// A tutorial step begins its initialisation, before it sets up its own button lock. Popups that keep their buttons
/// usable during a tutorial add their ids to the allow list again when it arrives.
/// </summary>
public sealed class TutorialSequenceStepInitEvent : GlobalEvent
{
}
