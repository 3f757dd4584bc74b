using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Keeps every building's look in step with its owner: while the player owns it each owned part shows and its enemy
/// counterpart hides, otherwise the other way round. A pair already showing the right part is left alone.
/// </summary>
public sealed class BuildingAppearanceSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _buildings = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _buildings = _world.Filter<BuildingComponent>().Inc<BuildingAppearanceComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int building in _buildings)
        {
            bool owned = pools.BuildingPool.Get(building).Owned;
            ref BuildingAppearanceComponent appearance = ref pools.BuildingAppearancePool.Get(building);
            SceneObject[]? ownedParts = appearance.OwnedAppearances;
            SceneObject[]? enemyParts = appearance.EnemyAppearances;
            if (ownedParts == null)
            {
                continue;
            }

            for (int i = 0; i < ownedParts.Length; i++)
            {
                SceneObject? shown = owned ? ownedParts[i] : Part(enemyParts, i);
                SceneObject? hidden = owned ? Part(enemyParts, i) : ownedParts[i];
                if (shown == null || shown.ActiveSelf)
                {
                    continue;
                }

                shown.SetActive(true);
                hidden?.SetActive(false);
            }
        }
    }

    private static SceneObject? Part(SceneObject[]? parts, int index) => parts != null && index < parts.Length ? parts[index] : null;
}
