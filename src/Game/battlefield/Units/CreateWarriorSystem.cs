using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Tools.Services;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Turns warrior requests into warriors: on the request's tile, or on the first free creation tile when it names
/// none. Every request is deleted in the run that handles it, also when no warrior could be made.
/// </summary>
public sealed class CreateWarriorSystem : IEcsInitSystem, IEcsRunSystem
{
    private CreateUnitService _createUnitService = null!;
    private EcsFilter _requests = null!;
    private EcsPool<CreateUnitRequestComponent> _requestPool = null!;
    private EcsPool<PositionComponent> _positionPool = null!;
    private EcsPool<LevelComponent> _levelPool = null!;
    private readonly List<int> _pending = new();

    public void Init(EcsSystems systems)
    {
        _createUnitService = Service.Require<CreateUnitService>(nameof(CreateWarriorSystem));
        EcsWorld world = systems.GetWorld();
        _requests = world.Filter<CreateUnitRequestComponent>().Exc<BafferRequestFlag>().Exc<DynamiteRewardComponent>().End();
        _requestPool = world.GetPool<CreateUnitRequestComponent>();
        _positionPool = world.GetPool<PositionComponent>();
        _levelPool = world.GetPool<LevelComponent>();
        Handle(world);
    }

    public void Run(EcsSystems systems) => Handle(systems.GetWorld());

    private void Handle(EcsWorld world)
    {
        if (_requests.Count == 0)
        {
            return;
        }

        _pending.Clear();
        foreach (int request in _requests)
        {
            _pending.Add(request);
        }

        CreateUnitService units = _createUnitService;
        for (int i = 0; i < _pending.Count; i++)
        {
            int request = _pending[i];
            int level = _levelPool.Has(request) ? _levelPool.Get(request).Level : 1;
            bool fromShop = _requestPool.Get(request).FromShop;
            if (_positionPool.Has(request))
            {
                Vector2Int tile = _positionPool.Get(request).Position;

                // The request's own position would keep its tile taken; it leaves the search first.
                world.DelEntity(request);
                units.CreateWarriorImmediately(world, tile, level, fromShop);
                continue;
            }

            if (units.FindPlaceForUnit(out Vector2Int free))
            {
                world.DelEntity(request);
                units.CreateWarriorImmediately(world, free, level, fromShop);
                continue;
            }

            world.DelEntity(request);
        }
    }
}
