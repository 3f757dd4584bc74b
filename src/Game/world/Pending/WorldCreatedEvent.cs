using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Events;

/// <summary>
/// The battle's entity world was just created, before its systems are added: services that keep entity filters or
/// pools of the battle take the new world from here.
/// </summary>
public sealed class WorldCreatedEvent : GlobalEvent
{
    public WorldCreatedEvent(EcsWorld world)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
    }

    /// <summary>The new entity world.</summary>
    public EcsWorld World { get; }
}
