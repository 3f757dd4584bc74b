using Client.Scripts.DataStorage;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>The request entities the debug pages leave in the battle world for its systems to carry out.</summary>
internal static class DebugRequests
{
    /// <summary>The running battle's world, or null between battles.</summary>
    public static EcsWorld? World => Data.Battle.Empty.World is EcsWorld world && world.IsAlive() ? world : null;

    /// <summary>A fresh entity of the running battle with one component of <paramref name="pool"/>; null without a battle.</summary>
    public static int? New<T>(EcsPool<T> pool)
        where T : struct => New(World, pool);

    /// <summary>A fresh entity of <paramref name="world"/> with one component of <paramref name="pool"/>; null when that world is gone or the pool is another world's.</summary>
    public static int? New<T>(EcsWorld? world, EcsPool<T> pool)
        where T : struct
    {
        if (world == null || !world.IsAlive() || pool.GetWorld() != world)
        {
            return null;
        }

        int request = world.NewEntity();
        pool.Add(request);
        return request;
    }
}
