using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.PlantBoss;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.DataStorage;

// The battle's pools of the persistence area's components; the foundation's part describes the pools and binds them.
public sealed partial class Pools
{
    public EcsPool<DestroyedFromSaveComponent> DestroyedFromSavePool = null!;
    public EcsPool<PersistentIdComponent> PersistentIdPool = null!;
    public EcsPool<PlantBossLoadHealthComponent> PlantBossLoadHealthPool = null!;
    public EcsPool<SaveCorruptedEventComponent> SaveCorruptedEventPool = null!;
}
