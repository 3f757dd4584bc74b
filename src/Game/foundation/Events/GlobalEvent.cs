namespace Client.Scripts.Korvath.Events;

/// <summary>
/// Base of every event published through the global event dispatcher. Events are plain objects made for one
/// dispatch that carry their data in public fields; listeners are keyed by the exact event class. A sender of frequent
/// events may send one object again where every listener of that class reads it only during the dispatch (the
/// warriors' hit events).
/// </summary>
public class GlobalEvent
{
}

/// <summary>Cards were added to the player's card data (after the save flag was set and the item analytics sent).</summary>
public sealed class CardsAddEvent : GlobalEvent
{
    /// <summary>The card's id.</summary>
    public string CardId = string.Empty;

    /// <summary>The number of cards just added.</summary>
    public int Count;
}

/// <summary>The player confirmed the target of a hero's active ability and the ability is marked activated.</summary>
public sealed class HeroActiveAbilityUseEvent : GlobalEvent
{
    /// <summary>Id of the hero's active ability.</summary>
    public string AbilityId = string.Empty;
}

/// <summary>An interstitial passed the game's checks and was requested (also when the SDK had none to show).</summary>
public sealed class InterCompletedEvent : GlobalEvent
{
}

/// <summary>A tutorial finished (also one completed before), after the tutorial's own finished event.</summary>
public sealed class TutorialCompletedEvent : GlobalEvent
{
}
