using Client.Scripts.DataStorage;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>The battle's live entity world, for level services that build their filters on first use.</summary>
internal static class BattleWorldAccess
{
    /// <summary>The battle's world, else the world the battle's pools are bound to; null when neither is alive.</summary>
    public static EcsWorld? Current
    {
        get
        {
            if (!Data.IsCreated)
            {
                return null;
            }

            EcsWorld? world = Data.Battle.Empty.World;
            if (world != null && world.IsAlive())
            {
                return world;
            }

            EcsPool<Components.PositionComponent>? positions = Data.Battle.Pools.PositionPool;
            world = positions?.GetWorld();
            return world != null && world.IsAlive() ? world : null;
        }
    }
}
