using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Events;

/// <summary>The battle's entity world was created; services that keep entity filters or pools take it from here.</summary>
public sealed class WorldCreatedEvent : GlobalEvent
{
    public WorldCreatedEvent(EcsWorld world)
    {
        World = world;
    }

    public EcsWorld World { get; }
}

/// <summary>The battle has ended and its world is about to be destroyed.</summary>
public sealed class BattleFinishedEvent : GlobalEvent
{
}

/// <summary>A request to end the current battle without a win and to replay the level.</summary>
public sealed class RestartBattleEvent : GlobalEvent
{
}

/// <summary>The player's level number has just grown.</summary>
public sealed class CurrentLevelUpdatedEvent : GlobalEvent
{
}

/// <summary>The application was paused (sent to the background) or resumed.</summary>
public sealed class ApplicationPauseChangedEvent : GlobalEvent
{
    public ApplicationPauseChangedEvent(bool paused)
    {
        Paused = paused;
    }

    public bool Paused { get; }
}

/// <summary>A destroyed entity is about to be deleted by the end-of-frame clean-up.</summary>
public sealed class EntityDestroyedEvent : GlobalEvent
{
    public EntityDestroyedEvent(int entity)
    {
        Entity = entity;
    }

    public int Entity { get; }
}
