namespace Client.Scripts.Korvath.Components.Tutorial;

/// <summary>Marker: while any exists the player cannot start dragging warriors or heroes.</summary>
public struct DisableUnitDragComponent
{
}

/// <summary>A hero active-ability tutorial is running, for this hero and ability (on a marker entity of its own).</summary>
public struct HeroActiveAbilityTutorialInProgressComponent
{
    public string HeroId;
    public string AbilityId;
}

/// <summary>Marker: field highlights are off while a tutorial step runs.</summary>
public struct TutorialDisableFieldHighlightsComponent
{
}

/// <summary>Marker: field input is blocked while any exists.</summary>
public struct TutorialDisableFieldInputComponent
{
}

/// <summary>Marker: exists while a tutorial step runs; interstitials are held.</summary>
public struct TutorialDisableInterstitialsComponent
{
}

/// <summary>Marker: loot collection is off.</summary>
public struct TutorialDisableLootCollectionComponent
{
}

/// <summary>Marker: the portal is off.</summary>
public struct TutorialDisablePortalComponent
{
}

/// <summary>Marker: production is off.</summary>
public struct TutorialDisableProduceComponent
{
}

/// <summary>Marker of the tutorial's portal reward.</summary>
public struct TutorialPortalRewardComponent
{
}

/// <summary>Marker: the ability buttons do not react.</summary>
public struct TutorialPreventAbilityButtonInteraction
{
}

/// <summary>Marker: keeps an ability selection alive across a return from the background.</summary>
public struct TutorialPreventAbilityDeselectionComponent
{
}

/// <summary>Marker: the entity is not destroyed after its death animation.</summary>
public struct TutorialPreventDestroyAfterDeathComponent
{
}

/// <summary>Marker: holds delayed destruction.</summary>
public struct TutorialPreventTimerUpdateComponent
{
}
