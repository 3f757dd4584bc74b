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
    private (Transform? Content, Vector3 Forward, Quaternion Rotation)[] _turned = [];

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

            Transform live = content!;
            Vector3 forward = Forward(pools, warrior);
            if (forward == Vector3.Zero || IsTurned(warrior, live, forward))
            {
                continue;
            }

            if (live.Forward != forward)
            {
                live.Forward = forward;
            }

            Remember(warrior, live, forward);
        }
    }

    // The facing a warrior's content was last turned to and the rotation it had then: while both hold, turning it again
    // gives the same rotation, so the look rotation is not built anew each frame for a warrior whose aim did not change.
    private bool IsTurned(int warrior, Transform content, Vector3 forward) =>
        warrior < _turned.Length
        && ReferenceEquals(_turned[warrior].Content, content)
        && _turned[warrior].Forward == forward
        && _turned[warrior].Rotation == content.Rotation;

    private void Remember(int warrior, Transform content, Vector3 forward)
    {
        if (warrior >= _turned.Length)
        {
            Array.Resize(ref _turned, Math.Max(warrior + 1, _turned.Length * 2));
        }

        _turned[warrior] = (content, forward, content.Rotation);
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
