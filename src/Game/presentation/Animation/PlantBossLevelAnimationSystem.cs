/*
 * Shows the loss of boss levels in two stages that meet in UpdateUiValue. Run first goes through
 * the destroyed plants: while time is skipped a plant updates the gate's panel directly, otherwise
 * it gets a pooled sphere and a new entity with a two-leg sequence animation.
 * ProceduralAnimationsSystem plays that sequence and adds AnimationFinishedComponent, which brings
 * the entity into the second filter, where it is exploded, counted and deleted. No record is kept
 * of plants already handled, so a plant must be in the first filter for one run only, or it would
 * count again.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.PlantBoss;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// On a plant-boss level a sphere flies from each fallen plant to its boss gate, which then counts its level down
/// on its panel. The boss's real level drops at once by the battlefield rules; this only shows it, after the flight.
/// While time is skipped the count steps down at once, without a flight.
/// </summary>
public sealed class PlantBossLevelAnimationSystem : IEcsInitSystem, IEcsRunSystem
{
    public const float FlySpeed = 5f;
    public const string HitTrigger = "Hit_Particle";
    public const string NoPanelError = "Gates with id bossId have no DestroyableObjectUIPlantBoss window";
    private const float _flyHeight = 1.5f;
    private static readonly int _hitAnimationTrigger = Animator.StringToHash(HitTrigger);

    private EcsWorld _world = null!;
    private EcsFilter _destroyedPlants = null!;
    private EcsFilter _finishedDamageSpheres = null!;
    private GatesService _gatesService = null!;
    private TimestampService _timestamp = null!;
    private Pool _pool = null!;

    public void Init(EcsSystems systems)
    {
        _gatesService = Service.Require<GatesService>(nameof(PlantBossLevelAnimationSystem));
        _timestamp = Service.Require<TimestampService>(nameof(PlantBossLevelAnimationSystem));
        _pool = Service.Require<Pool>(nameof(PlantBossLevelAnimationSystem));
        _world = systems.GetWorld();
        // Plants that carry DestroyedFromSaveComponent are left out, so they launch no sphere and
        // take nothing off the panel.
        _destroyedPlants = _world.Filter<EnemyPlantComponent>().Inc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();
        _finishedDamageSpheres = _world.Filter<PlantBossDamageSphereComponent>().Inc<AnimationFinishedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        StartParticleFly();
        HandleFinishedDamageSpheres();
    }

    /// <summary>Where a sphere's flight goes: a tenth of the way up toward the gate, then on to 1.5 over the gate's middle.</summary>
    public static (Vector3 Start, Vector3 Lift, Vector3 Target) FlightOf(Vector2Int plantTile, Vector2Int gateTile, Vector2Int gateDimensions)
    {
        Vector3 s = FieldService.TileToCenterWorldPosition(plantTile);
        Vector3 g = FieldService.TileToCenterWorldPosition(gateTile);
        // Only the gate's width shifts the target: a gate 3 wide gets (3 - 1) * 0.5 = 1 unit along
        // X from its tile's centre, a gate 1 wide gets none.
        var t = new Vector3(g.X + ((gateDimensions.X - 1) * 0.5f), g.Y + _flyHeight, g.Z);
        Vector3 up = s + new Vector3(0f, _flyHeight, 0f);
        // With the plant's centre at (0, 0, 0) and a target of (5, 1.5, 10), up is (0, 1.5, 0) and
        // the lift ends at (0.5, 1.5, 1), so the sphere climbs steeply first and then crosses
        // almost level.
        return (s, up + ((t - up) * 0.1f), t);
    }

    private void StartParticleFly()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int plant in _destroyedPlants)
        {
            ref EnemyPlantComponent component = ref pools.EnemyPlantPool.Get(plant);
            string bossId = component.BossId ?? string.Empty;
            int gates = _gatesService.GetGatesWithId(bossId);
            // A negative result means that no gate has this boss id; the plant is then passed over
            // without a sphere or an error.
            if (gates < 0)
            {
                continue;
            }

            if (_timestamp.IsSkippingTime())
            {
                UpdateUiValue(bossId, component.LevelToDecrease);
            }
            else
            {
                CreateDamageSphere(plant, gates);
            }
        }
    }

    private void CreateDamageSphere(int plant, int gates)
    {
        Pools pools = Data.Battle.Pools;
        // A missing position falls back to tile (0, 0) and missing dimensions to 1 by 1, so the
        // flight can still be computed.
        Vector2Int plantTile = pools.PositionPool.Has(plant) ? pools.PositionPool.Get(plant).Position : default;
        Vector2Int gateTile = pools.PositionPool.Has(gates) ? pools.PositionPool.Get(gates).Position : default;
        Vector2Int dimensions = pools.DimensionsPool.Has(gates) ? pools.DimensionsPool.Get(gates).Dimensions : new Vector2Int(1, 1);
        (Vector3 s, Vector3 l, Vector3 t) = FlightOf(plantTile, gateTile, dimensions);
        SceneObject? sphere = _pool.SpawnObject(PoolItemType.PlantBossDamageSphere, s, Quaternion.Identity);
        if (sphere == null)
        {
            // Without the pooled sphere the count still steps down, at once.
            UpdateUiValue(pools.EnemyPlantPool.Get(plant).BossId ?? string.Empty, pools.EnemyPlantPool.Get(plant).LevelToDecrease);
            return;
        }

        // The entity is made only after the pool has given a sphere, so a failed spawn leaves no
        // empty entity behind.
        int entity = _world.NewEntity();
        ref PlantBossDamageSphereComponent component = ref pools.PlantBossDamageSpherePool.Add(entity);
        // The boss id and the level count are copied to the sphere's entity, so the landing does
        // not need the plant to exist any more.
        component.BossId = pools.EnemyPlantPool.Get(plant).BossId;
        component.LevelsToDecrease = pools.EnemyPlantPool.Get(plant).LevelToDecrease;
        pools.SceneObjectPool.Add(entity).SceneObject = sphere;
        ref DirectSequenceAnimationComponent flight = ref pools.DirectSequenceAnimationPool.Add(entity);
        flight.Steps = new[]
        {
            new DirectSequenceAnimationStep { From = s, To = l, Time = Leg(s, l) },
            new DirectSequenceAnimationStep { From = l, To = t, Time = Leg(l, t) },
        };
        flight.TimePassed = TimeSpan.Zero;
        // The entity has to outlast its flight, because HandleFinishedDamageSpheres still reads
        // the body and the count from it and then deletes it itself.
        flight.DestroyEntityAtTheEnd = false;
        flight.NeedAnimationFinishedComponent = true;
    }

    /// <summary>
    /// Distance over speed, cut to whole milliseconds: 2 units at speed 5 take 400 ms, and 1.234
    /// units take 246 ms.
    /// </summary>
    private static TimeSpan Leg(Vector3 from, Vector3 to) => TimeSpan.FromMilliseconds((int)((to - from).Length() / FlySpeed * 1000f));

    private void HandleFinishedDamageSpheres()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int sphere in _finishedDamageSpheres)
        {
            SceneObject? body = pools.SceneObjectPool.Has(sphere) ? pools.SceneObjectPool.Get(sphere).SceneObject : null;
            if (body.IsAlive())
            {
                // The explosion takes its place from the sphere, so it is spawned before the
                // sphere goes back to the pool.
                _pool.SpawnObject(PoolItemType.PlantBossDamageSphereExplosion, body!.Transform.Position, Quaternion.Identity);
            }

            ref PlantBossDamageSphereComponent component = ref pools.PlantBossDamageSpherePool.Get(sphere);
            // This stands outside the checks on the body: the count steps down even when the
            // sphere's object is gone.
            UpdateUiValue(component.BossId ?? string.Empty, component.LevelsToDecrease);
            if (body.IsAlive() && body!.GetComponent<IPoolItem>() is { } item)
            {
                item.ReturnToPool();
            }

            // Deleting the entity also takes it out of the finished filter, so each landing is
            // counted once.
            _world.DelEntity(sphere);
        }
    }

    private void UpdateUiValue(string bossId, int levelsToDecrease)
    {
        Pools pools = Data.Battle.Pools;
        // The gate is looked up again by id, because it may have gone during the flight; without a
        // gate or its panel component nothing is shown.
        int gates = _gatesService.GetGatesWithId(bossId);
        if (gates < 0 || !pools.DestroyableUiPool.Has(gates))
        {
            return;
        }

        if (pools.AnimatorPool.Has(gates) && pools.AnimatorPool.Get(gates).Animator is { } animator)
        {
            // The hit animation does not depend on the panel's type, so it also plays when the
            // error below is written.
            animator.SetTrigger(_hitAnimationTrigger);
        }

        if (pools.DestroyableUiPool.Get(gates).Ui is DestroyableObjectUIPlantBoss panel)
        {
            panel.TryChangeLevel(levelsToDecrease);
        }
        else
        {
            ErrorLog.Write(NoPanelError);
        }
    }
}
