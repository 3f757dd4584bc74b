using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.World.Battle;

/// <summary>
/// A battle first system for worlds without a level object: publishes the battle's world in
/// <c>Battle.Empty.World</c> and creates the static entity that carries the battle-wide one-off components; its
/// destroy step drops the world again. It turns no level object into entities.
/// </summary>
public sealed class BattleWorldStandInSystem : IEcsInitSystem, IEcsDestroySystem
{
    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        Data.Battle.Empty.World = world;
        int staticEntity = world.NewEntity();
        world.GetPool<StaticComponent>().Add(staticEntity);
        Data.Battle.Empty.StaticEntity = staticEntity;
    }

    public void Destroy(EcsSystems systems) => Data.Battle.Empty.World = null;
}
