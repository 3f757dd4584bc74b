using Client.Scripts.DataStorage;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Marks a battle that starts a level the player has not played before: the marker entity lives through the first
/// frame (the frame clean-up removes it). Restarting the same level makes none. It has no per-frame work.
/// </summary>
public sealed class NewLevelStartSystem : IEcsInitSystem
{
    private EcsWorld? _world;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        Meta meta = Data.Meta;
        int current = meta.CurrentLevel.Value;
        if (current == meta.LastPlayedLevel.Value)
        {
            return;
        }

        meta.LastPlayedLevel.Value = current;
        Data.Battle.Pools.NewLevelStartedPool.Add(_world.NewEntity());
    }
}
