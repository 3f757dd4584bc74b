using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Keeps every protected building's <see cref="ProtectedBuildingComponent.Protected"/> flag current and shows its
/// protection: a chain from the central visual to each live protector, broken with a short effect when the protector
/// falls, and the building's "Hit" reaction when a protector is hit. Protection is only ever lost; the frame of the
/// loss carries <see cref="JustLostProtection"/>, and the last chain and the central visual go out
/// <see cref="LinkRemovalDelay"/> seconds later.
/// </summary>
/// <remarks>
/// Runs after building income and right before the generator, so a generator whose last protector fell is freed in
/// the same frame. Delayed link removals still pending when the battle ends are cancelled; a removal whose building
/// or objects are gone by then does nothing.
/// </remarks>
public sealed class ProtectedBuildingsSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    public const string IdleTrigger = "Idle";
    public const string HitTrigger = "Hit";

    /// <summary>Seconds between a protector's fall and its chain going out (the broken-chain effect plays meanwhile).</summary>
    public const float LinkRemovalDelay = 0.2f;

    private Pool _pool = null!;
    private readonly int _idleTrigger = Animator.StringToHash(IdleTrigger);
    private readonly int _hitTrigger = Animator.StringToHash(HitTrigger);
    private readonly List<PendingRemoval> _pending = new();
    private EcsWorld _world = null!;
    private EcsFilter _protectedBuildings = null!;
    private EcsFilter _defeated = null!;
    private EcsFilter _justHit = null!;
    private ProtectedBuildingService _service = null!;

    public void Init(EcsSystems systems)
    {
        _pool = Service.Require<Pool>(nameof(ProtectedBuildingsSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _protectedBuildings = _world.Filter<ProtectedBuildingComponent>().End();
        _defeated = _world.Filter<JustDefeatedComponent>().Inc<EnemyComponent>().End();
        _justHit = _world.Filter<JustHitComponent>().Inc<EnemyComponent>().End();
        _service = Service.Require<ProtectedBuildingService>(nameof(ProtectedBuildingsSystem));

        // The level and its battle save are in place: a building whose protectors are all gone starts unprotected.
        Pools pools = Data.Battle.Pools;
        foreach (int building in _protectedBuildings)
        {
            ref ProtectedBuildingComponent protection = ref pools.ProtectedBuildingPool.Get(building);
            protection.Protected = _service.IsProtected(protection);
            if (pools.ProtectedBuildingVisualPool.Has(building))
            {
                SetupLinks(building);
            }
        }
    }

    public void Run(EcsSystems systems)
    {
        if (_protectedBuildings.Count == 0 || (_defeated.Count == 0 && _justHit.Count == 0))
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int enemy in _defeated)
        {
            if (!pools.PositionPool.Has(enemy))
            {
                continue;
            }

            Vector2Int tile = pools.PositionPool.Get(enemy).Position;
            int building = _service.BuildingFromProtector(tile);
            if (building < 0)
            {
                continue;
            }

            ref ProtectedBuildingComponent protection = ref pools.ProtectedBuildingPool.Get(building);
            // Protection is only ever lost: an enemy that turns up on a protector tile later protects nothing.
            bool was = protection.Protected;
            protection.Protected = was && _service.IsProtected(protection);
            if (was && !protection.Protected && !pools.JustLostProtectionPool.Has(building))
            {
                pools.JustLostProtectionPool.Add(building);
            }

            if (pools.ProtectedBuildingVisualPool.Has(building))
            {
                RemoveLink(building, tile);
            }
        }

        foreach (int enemy in _justHit)
        {
            if (!pools.PositionPool.Has(enemy))
            {
                continue;
            }

            int building = _service.BuildingFromProtector(pools.PositionPool.Get(enemy).Position);
            if (building >= 0 && pools.ProtectedBuildingVisualPool.Has(building))
            {
                Animator? animator = pools.ProtectedBuildingVisualPool.Get(building).Animator;
                if (animator.IsAlive())
                {
                    animator!.SetTrigger(_hitTrigger);
                }
            }
        }
    }

    public void Destroy(EcsSystems systems)
    {
        if (GlobalService.IsCreated)
        {
            foreach (PendingRemoval removal in _pending)
            {
                GlobalService.Timer.Delay.RemoveListener(removal.Fire);
            }
        }

        _pending.Clear();
    }

    /// <summary>The number of chain removals still waiting for their delay.</summary>
    public int PendingRemovals => _pending.Count;

    /// <summary>
    /// Shows the building's protection as it stands: the central visual while it is protected, and a chain with a
    /// chain end fixed to each live protector (at its attach point when it has one); other links stay dark.
    /// </summary>
    public void SetupLinks(int building)
    {
        Pools pools = Data.Battle.Pools;
        ref ProtectedBuildingVisualComponent visual = ref pools.ProtectedBuildingVisualPool.Get(building);
        SetActive(visual.CentralObject, pools.ProtectedBuildingPool.Get(building).Protected);
        SceneObject[] links = visual.LinkObjects ?? Array.Empty<SceneObject>();
        for (int i = 0; i < links.Length; i++)
        {
            SetActive(links[i], false);
        }

        SceneObject[] attached = visual.AttachedObjects ?? Array.Empty<SceneObject>();
        for (int i = 0; i < attached.Length; i++)
        {
            if (attached[i].IsAlive())
            {
                SceneObject.Destroy(attached[i]);
            }

            attached[i] = null!;
        }

        foreach (int protector in _service.GetProtectors(pools.ProtectedBuildingPool.Get(building)))
        {
            if (!pools.PositionPool.Has(protector))
            {
                continue;
            }

            Vector2Int tile = pools.PositionPool.Get(protector).Position;
            if (!TryGetLinkIndex(visual, tile, out int index))
            {
                ErrorLog.Write("ProtectedBuildingsSystem.SetupLinks: building " + BuildingName(building) + " has no chain for its protector on " + tile + "; that link is skipped");
                continue;
            }

            SceneObject? protectorObject = pools.SceneObjectPool.Has(protector) ? pools.SceneObjectPool.Get(protector).SceneObject : null;
            Transform? parent = protectorObject.IsAlive()
                ? protectorObject!.GetComponent<ProtectorEffectLinkExtension>()?.AttachPoint ?? protectorObject.Transform
                : null;
            SetActive(links[index], true);
            if (visual.AttachObjectProto != null && parent.IsAlive())
            {
                attached[index] = visual.AttachObjectProto.Instantiate(parent);
            }

            if (pools.GroupAnimatorPool.Has(protector))
            {
                foreach (Animator? animator in pools.GroupAnimatorPool.Get(protector).Animators ?? Array.Empty<Animator>())
                {
                    if (animator.IsAlive())
                    {
                        animator!.SetTrigger(_idleTrigger);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Breaks the chain of the protector on <paramref name="tile"/>: the broken-chain effect at its chain end, looking
    /// toward the central visual, and after <see cref="LinkRemovalDelay"/> the chain goes out while the central visual
    /// follows the building's protection as it is now. A protector without a chain only has the central visual follow.
    /// </summary>
    public void RemoveLink(int building, Vector2Int tile)
    {
        Pools pools = Data.Battle.Pools;
        ProtectedBuildingVisualComponent visual = pools.ProtectedBuildingVisualPool.Get(building);

        // A protector without a chain (a damaged level, logged at set-up) breaks nothing, but its fall may still end
        // the protection, so the central visual follows all the same.
        int index = TryGetLinkIndex(visual, tile, out int found) ? found : -1;
        SceneObject? end = index >= 0 ? visual.AttachedObjects![index] : null;
        if (end.IsAlive())
        {
            Vector3 from = end!.Transform.Position;
            Vector3 toCentre = visual.CentralObject.IsAlive() ? visual.CentralObject!.Transform.Position - from : Vector3.Zero;
            _pool.SpawnObject(PoolItemType.FairyChainBroken, from, Rotations.LookRotation(toCentre));
        }

        bool centralActive = pools.ProtectedBuildingPool.Get(building).Protected;
        if (!GlobalService.IsCreated)
        {
            RemoveLinkObject(building, index, centralActive);
            return;
        }

        var removal = new PendingRemoval(this, building, index, centralActive);
        _pending.Add(removal);
        GlobalService.Timer.Delay.AddListener(removal.Fire, LinkRemovalDelay);
    }

    /// <summary>
    /// Switches chain <paramref name="index"/> off (none for an index out of range) and the central visual to
    /// <paramref name="centralActive"/>; nothing when the building or its visuals are gone.
    /// </summary>
    public void RemoveLinkObject(int building, int index, bool centralActive)
    {
        if (_world == null || !_world.IsAlive() || !_world.IsEntityAlive(building))
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (!pools.ProtectedBuildingVisualPool.Has(building))
        {
            return;
        }

        ProtectedBuildingVisualComponent visual = pools.ProtectedBuildingVisualPool.Get(building);
        if (visual.LinkObjects != null && (uint)index < (uint)visual.LinkObjects.Length)
        {
            SetActive(visual.LinkObjects[index], false);
        }

        SetActive(visual.CentralObject, centralActive);
    }

    /// <summary>
    /// The link of the protector tile: its place among the building's protector positions, when a chain and a chain
    /// end slot exist for it (a damaged level may have shorter arrays).
    /// </summary>
    private static bool TryGetLinkIndex(in ProtectedBuildingVisualComponent visual, Vector2Int tile, out int index)
    {
        index = visual.ProtectorPositions != null ? Array.IndexOf(visual.ProtectorPositions, tile) : -1;
        return index >= 0
            && visual.LinkObjects != null && index < visual.LinkObjects.Length
            && visual.AttachedObjects != null && index < visual.AttachedObjects.Length;
    }

    private static string BuildingName(int building)
    {
        Pools pools = Data.Battle.Pools;
        SceneObject? obj = pools.SceneObjectPool.Has(building) ? pools.SceneObjectPool.Get(building).SceneObject : null;
        string tile = pools.PositionPool.Has(building) ? " on " + pools.PositionPool.Get(building).Position : string.Empty;
        return (obj.IsAlive() ? obj!.Name : "#" + building) + tile;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive() && obj!.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    /// <summary>One chain waiting for its delay; its callback is made once so the timer can cancel it.</summary>
    private sealed class PendingRemoval
    {
        private readonly ProtectedBuildingsSystem _owner;
        private readonly int _building;
        private readonly int _index;
        private readonly bool _centralActive;

        public PendingRemoval(ProtectedBuildingsSystem owner, int building, int index, bool centralActive)
        {
            _owner = owner;
            _building = building;
            _index = index;
            _centralActive = centralActive;
            Fire = Run;
        }

        public Action Fire { get; }

        private void Run()
        {
            _owner._pending.Remove(this);
            _owner.RemoveLinkObject(_building, _index, _centralActive);
        }
    }
}
