namespace Client.Scripts.Korvath.Components;

/// <summary>Marker of the battle's static entity, which carries the battle-wide one-off components.</summary>
public struct StaticComponent
{
}

/// <summary>One-frame marker: a level is started for the first time.</summary>
public struct NewLevelStartedComponent
{
}

/// <summary>On the static entity for one frame after the application returned from the background.</summary>
public struct GameFocusedComponent
{
    /// <summary>The game time at which the application went away.</summary>
    public DateTime SaveTime;
}

/// <summary>Written on one entity when a saved battle was restored; lives for the first frame only.</summary>
public struct GameLoadedComponent
{
    /// <summary>The game time at which the battle was saved.</summary>
    public DateTime SaveTimestamp;

    /// <summary>The camera container's depth when saved.</summary>
    public float CameraPosition;

    /// <summary>The application version that saved it.</summary>
    public string? GameVersion;
}

/// <summary>On the static entity for one frame when a time skip ends.</summary>
public struct TimeskipResetComponent
{
    /// <summary>The skip's full length.</summary>
    public TimeSpan Duration;
}

/// <summary>The persistent id of an entity destroyed in this battle; the battle save collects these.</summary>
public struct DestroyedPersistentEntityComponent
{
    public string? Id;
}

/// <summary>A token: the player cannot drag the camera while any exists.</summary>
public struct DisableCameraDragComponent
{
}
