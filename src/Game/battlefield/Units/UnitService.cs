using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Counts what stands on the field: warriors (with the warriors already promised: pending warrior requests and
/// stagecoach boxes), baffers, enemies; gives the highest warrior level; and rebuilds a warrior's level model.
/// </summary>
/// <remarks>Main thread only. The filters are built on the first query of the level, from the battle's world.</remarks>
public sealed class UnitService : IService
{
    private static readonly DataErrorLog _errors = new();

    private EcsWorld? _world;
    private EcsFilter _activeWarriorsRequestEntities = null!;
    private EcsFilter _shapeShifterEntities = null!;
    private EcsFilter _gatesEntities = null!;
    private EcsFilter _activeEnemiesEntities = null!;
    private EcsFilter _portalBoxEntities = null!;
    private EcsFilter _activeBaffersRequestEntities = null!;
    private EcsFilter _activeBafferEntities = null!;
    private EcsFilter _bafferInCageEntities = null!;
    private EcsFilter _activeWarriorsEntities = null!;
    private EcsFilter _stageCoachBoxEntities = null!;

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>Warriors on the field plus pending warrior requests plus stagecoach boxes, opened or not.</summary>
    public int GetCurrentWarriorCount() =>
        CacheWorld() ? _activeWarriorsRequestEntities.Count + _activeWarriorsEntities.Count + _stageCoachBoxEntities.Count : 0;

    /// <summary>Baffers not destroyed, baffer requests and every cage.</summary>
    public int GetBafferCount() =>
        CacheWorld() ? _activeBaffersRequestEntities.Count + _activeBafferEntities.Count + _bafferInCageEntities.Count : 0;

    /// <summary>
    /// How many more warriors may still appear under the warrior cap: while there is room, every portal box whose
    /// chosen group begins with a warrior takes one more off (opened or not), so the result may drop below zero.
    /// </summary>
    public int GetPossibleToSpawnWarriorCount()
    {
        int free = RemoteConfigWrapper.MaxUnits - GetCurrentWarriorCount();
        if (free <= 0 || !CacheWorld())
        {
            return free;
        }

        EcsPool<PortalRewardBoxComponent> boxes = Data.Battle.Pools.PortalRewardBoxPool;
        foreach (int box in _portalBoxEntities)
        {
            List<PortalRewardData>? rewards = boxes.Get(box).RewardGroupData?.Rewards;
            if (rewards != null && rewards.Count > 0 && rewards[0] != null && rewards[0].Type == RewardType.Warrior)
            {
                free--;
            }
        }

        return free;
    }

    /// <summary>Live enemies on the whole field.</summary>
    public int GetEnemiesLeftCount() => CacheWorld() ? _activeEnemiesEntities.Count : 0;

    /// <summary>Live enemies strictly between the previous stage row and the nearest standing gate's row; 0 without a standing gate.</summary>
    public int GetEnemiesLeftCountOnStage()
    {
        if (!CacheWorld())
        {
            return 0;
        }

        Pools pools = Data.Battle.Pools;
        int gateRow = int.MaxValue;
        foreach (int gate in _gatesEntities)
        {
            if (pools.PositionPool.Has(gate))
            {
                gateRow = Math.Min(gateRow, pools.PositionPool.Get(gate).Position.X);
            }
        }

        List<int>? rows = Data.Battle.GatesPos;
        if (gateRow == int.MaxValue || rows == null)
        {
            return 0;
        }

        int index = rows.IndexOf(gateRow);
        if (index <= 0)
        {
            return 0;
        }

        int from = rows[index - 1];
        int to = rows[index];
        int count = 0;
        foreach (int enemy in _activeEnemiesEntities)
        {
            int row = pools.PositionPool.Get(enemy).Position.X;
            if (row > from && row < to)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>A warrior's level; with <paramref name="isReal"/> a baffed warrior's level without the baffer's raise.</summary>
    public int GetLevel(int shapeShifterEntity, bool isReal)
    {
        Pools pools = Data.Battle.Pools;
        if (isReal && pools.BaffedEntityPool.Has(shapeShifterEntity))
        {
            return pools.BaffedEntityPool.Get(shapeShifterEntity).RealLevel;
        }

        return pools.LevelPool.Has(shapeShifterEntity) ? pools.LevelPool.Get(shapeShifterEntity).Level : 0;
    }

    /// <summary>The highest level of every warrior, destroyed or not; the smallest 32-bit integer when there is none.</summary>
    public int GetMaxWarriorLevel(bool isReal)
    {
        int max = int.MinValue;
        if (!CacheWorld())
        {
            return max;
        }

        foreach (int entity in _shapeShifterEntities)
        {
            max = Math.Max(max, GetLevel(entity, isReal));
        }

        return max;
    }

    /// <summary>
    /// Rebuilds the warrior's level model: the old model under its visual root goes, the grade of its level (one less
    /// when baffed) is put there and its two forms fill the warrior's forms; the form that matches the ground state is
    /// shown and drives the warrior's animator.
    /// </summary>
    public void UpdateUnitVisual(int entity)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.UnitVisualPool.Has(entity) || !pools.ShapeshifterPool.Has(entity))
        {
            _errors.Write("UnitService.UpdateUnitVisual: the entity is not a warrior");
            return;
        }

        Transform? root = pools.UnitVisualPool.Get(entity).VisualRoot;
        if (root == null)
        {
            _errors.Write("UnitService.UpdateUnitVisual: the warrior has no visual root");
            return;
        }

        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(root.GetChild(i).SceneObject);
        }

        int level = pools.LevelPool.Has(entity) ? pools.LevelPool.Get(entity).Level : 1;
        if (pools.BaffedEntityPool.Has(entity))
        {
            level--;
        }

        Template? template = Data.Configs.WarriorsConfig?.GetContentGradeTemplate(level);
        if (template == null)
        {
            _errors.Write("UnitService.UpdateUnitVisual: no warrior grade template for level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        SceneObject model = template.Instantiate(root);
        model.Transform.LocalPosition = Vector3.Zero;
        ShapeshifterVisual? visual = model.GetComponent<ShapeshifterVisual>();
        ref ShapeshifterComponent shapeshifter = ref pools.ShapeshifterPool.Get(entity);
        shapeshifter.GroundForm = visual?.GroundForm;
        shapeshifter.TowerForm = visual?.TowerForm;
        shapeshifter.GroundAnimator = visual?.GroundAnimator;
        shapeshifter.TowerAnimator = visual?.TowerAnimator;
        shapeshifter.TowerForm?.SetActive(!shapeshifter.OnGround);
        shapeshifter.GroundForm?.SetActive(shapeshifter.OnGround);
        if (pools.AnimatorPool.Has(entity))
        {
            pools.AnimatorPool.Get(entity).Animator = shapeshifter.OnGround ? shapeshifter.GroundAnimator : shapeshifter.TowerAnimator;
        }
    }

    private bool CacheWorld()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (_world != null && ReferenceEquals(_world, world) && _world.IsAlive())
        {
            return true;
        }

        if (world == null || !world.IsAlive())
        {
            return false;
        }

        _world = world;
        _activeWarriorsRequestEntities = world.Filter<CreateUnitRequestComponent>().Exc<BafferRequestFlag>().Exc<DynamiteRewardComponent>().End();
        _shapeShifterEntities = world.Filter<ShapeshifterComponent>().End();
        _gatesEntities = world.Filter<GatesComponent>().Exc<DestroyedComponent>().End();
        _activeEnemiesEntities = world.Filter<EnemyComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End();
        _portalBoxEntities = world.Filter<PortalRewardBoxComponent>().End();
        _activeBaffersRequestEntities = world.Filter<CreateUnitRequestComponent>().Inc<BafferRequestFlag>().End();
        _activeBafferEntities = world.Filter<BafferComponent>().Exc<DestroyedComponent>().End();
        _bafferInCageEntities = world.Filter<CageComponent>().End();
        _activeWarriorsEntities = world.Filter<AttackerComponent>().Exc<DestroyedComponent>().End();
        _stageCoachBoxEntities = world.Filter<StagecoachRewardComponent>().End();
        return true;
    }
}
