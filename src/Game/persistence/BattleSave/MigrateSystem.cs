using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>Runs the world migrations once per battle, after the load and before the new-level start.</summary>
public sealed class MigrateSystem : IEcsInitSystem
{
    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        if (GlobalService.IsCreated)
        {
            GlobalService.Migration.MigrateWorld(systems.GetWorld());
        }
    }
}
