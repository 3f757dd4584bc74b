using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Turns each attacking warrior's content toward the tile its attack was aimed at (the last attack in filter order
/// decides), and a warrior without any attack back toward the player's side of the field. An attack aimed at the
/// warrior's own tile gives no direction: the warrior keeps its facing instead of taking a zero forward.
/// </summary>
public sealed class WarriorOrientationSystem : IEcsInitSystem, IEcsRunSystem
{
    private static readonly Vector3 DefaultForward = new(0f, 0f, -1f);

    private EcsWorld _world = null!;
    private EcsFilter _warriors = null!;
    private EcsFilter _attacks = null!;
    private readonly AttacksByAttacker _lastAttacks = new();

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _warriors = _world.Filter<AttackerComponent>().End();
        _attacks = _world.Filter<AttackComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        _lastAttacks.Gather(_attacks, pools.AttackPool, keepFirst: false);
        foreach (int warrior in _warriors)
        {
            if (!pools.ContentTransformPool.Has(warrior))
            {
                continue;
            }

            Transform? content = pools.ContentTransformPool.Get(warrior).Content;
            if (!content.IsAlive())
            {
                continue;
            }

            Vector3 forward = Forward(pools, warrior);
            if (forward != Vector3.Zero && content!.Forward != forward)
            {
                content.Forward = forward;
            }
        }
    }

    private Vector3 Forward(Pools pools, int warrior)
    {
        int attack = _lastAttacks.Of(warrior);
        if (attack < 0)
        {
            return DefaultForward;
        }

        Vector2Int own = pools.PositionPool.Has(warrior) ? pools.PositionPool.Get(warrior).Position : Vector2Int.Zero;
        Vector2Int target = pools.AttackPool.Get(attack).TargetPosition;
        var direction = new Vector3(target.Y - own.Y, 0f, target.X - own.X);
        float length = direction.Length();
        return length <= 1e-5f ? Vector3.Zero : direction / length;
    }
}
