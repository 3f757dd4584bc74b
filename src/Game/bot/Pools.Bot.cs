using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.DataStorage;

// The battle's pools of the bot area's components; the foundation's part describes the pools and binds them.
public sealed partial class Pools
{
    public EcsPool<BotDragEmulationComponent> BotDragEmulationPool = null!;
}
