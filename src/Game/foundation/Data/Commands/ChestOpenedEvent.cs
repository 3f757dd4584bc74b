using Client.Scripts.Korvath.Components;

namespace Client.Scripts.Korvath.Events;

/// <summary>A collected chest's reward was applied.</summary>
public sealed class ChestOpenedEvent : GlobalEvent
{
    public RewardData? Reward;

    /// <summary>The chest's entity.</summary>
    public int Entity;
}
