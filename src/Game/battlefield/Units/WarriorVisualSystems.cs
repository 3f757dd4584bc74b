using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Rebuilds the level model of every warrior that asks for it (a merge, a loaded save): the unit service swaps the
/// model and points the warrior's animator at the shown form; a merge plays "Merge" on the new model. The new model
/// starts without a running attack animation.
/// </summary>
public sealed class UpdateUnitsVisualSystem : IEcsInitSystem, IEcsRunSystem
{
    private UnitService _unitService = null!;
    private readonly int _mergeAnimationTrigger = Animator.StringToHash("Merge");
    private EcsWorld _ecsWorld = null!;
    private EcsFilter _unitUpdateVisualFilter = null!;

    public void Init(EcsSystems systems)
    {
        _unitService = Service.Require<UnitService>(nameof(UpdateUnitsVisualSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _ecsWorld = systems.GetWorld();
        _unitUpdateVisualFilter = _ecsWorld.Filter<UpdateUnitVisualComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        UnitService units = _unitService;
        foreach (int entity in _unitUpdateVisualFilter)
        {
            bool merge = pools.UpdateUnitVisualPool.Get(entity).IsMergeUpdate;
            units.UpdateUnitVisual(entity);
            if (merge && pools.AnimatorPool.Has(entity))
            {
                Animator? animator = pools.AnimatorPool.Get(entity).Animator;
                if (animator != null && animator.IsAlive())
                {
                    animator.SetTrigger(_mergeAnimationTrigger);
                }
            }

            pools.AttackAnimationPool.Del(entity);
            pools.UpdateUnitVisualPool.Del(entity);
        }
    }
}

/// <summary>Plays "Merge" on every dynamite merged in this frame.</summary>
public sealed class BombVisualSystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly int _mergeAnimationTrigger = Animator.StringToHash("Merge");
    private EcsFilter _mergedBombs = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _mergedBombs = systems.GetWorld().Filter<BombComponent>().Inc<MergedComponent>().Inc<AnimatorComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int bomb in _mergedBombs)
        {
            Animator? animator = pools.AnimatorPool.Get(bomb).Animator;
            if (animator != null && animator.IsAlive())
            {
                animator.SetTrigger(_mergeAnimationTrigger);
            }
        }
    }
}

/// <summary>
/// Switches a warrior to its tower form while it stands on a building tile and back to its ground form on plain
/// ground, together with its attack area and animator.
/// </summary>
public sealed class ShapeshiftSystem : IEcsInitSystem, IEcsRunSystem
{
    private FieldService _fieldService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _shapeShifterEntities = null!;

    public void Init(EcsSystems systems)
    {
        _fieldService = Service.Require<FieldService>(nameof(ShapeshiftSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _shapeShifterEntities = _world.Filter<ShapeshifterComponent>().End();
        Run(systems);
    }

    public void Run(EcsSystems systems)
    {
        FieldService field = _fieldService;

        Pools pools = Data.Battle.Pools;
        foreach (int warrior in _shapeShifterEntities)
        {
            if (!pools.PositionPool.Has(warrior))
            {
                continue;
            }

            bool onBuilding = field.IsBuildingAtPosition(pools.PositionPool.Get(warrior).Position);
            ref ShapeshifterComponent shapeshifter = ref pools.ShapeshifterPool.Get(warrior);
            if (onBuilding == !shapeshifter.OnGround)
            {
                continue;
            }

            pools.AttackAnimationPool.Del(warrior);
            shapeshifter.OnGround = !onBuilding;
            Data.Battle.FightChanges.Changed(warrior);
            shapeshifter.TowerForm?.SetActive(onBuilding);
            shapeshifter.GroundForm?.SetActive(!onBuilding);
            if (pools.EffectAreaPool.Has(warrior))
            {
                pools.EffectAreaPool.Get(warrior).AreaMask = onBuilding ? shapeshifter.TowerAttackMask : shapeshifter.GroundAttackMask;
            }

            if (pools.AnimatorPool.Has(warrior))
            {
                pools.AnimatorPool.Get(warrior).Animator = onBuilding ? shapeshifter.TowerAnimator : shapeshifter.GroundAnimator;
            }
        }
    }
}
