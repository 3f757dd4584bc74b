using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.PlantBoss;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects.Extensions;

/// <summary>A building shielded by protectors standing on other tiles.</summary>
public sealed class ProtectedBuildingExtension : Behaviour, ILevelTileExtension
{
    [Serialized]
    private ProtectorLink[] _protectorLinks = Array.Empty<ProtectorLink>();

    [Serialized]
    private SceneObject? _protectionObject = null;

    // The chain end fixed to each protector.
    [Serialized]
    private Template? _protectorAttachProto = null;

    // The protection's animator; typed as a behaviour until the animator lands in the engine.
    [Serialized]
    private Animator? _animator = null;

    public ProtectorLink[] ProtectorLinks => _protectorLinks;

    public SceneObject? ProtectionObject => _protectionObject;

    public Template? ProtectorAttachProto => _protectorAttachProto;

    public Animator? Animator => _animator;

    /// <summary>
    /// The protection (not active yet) and its visuals: every protector's tile (the building's tile plus its offset)
    /// and link object; only active protectors count as protecting.
    /// </summary>
    public void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        Vector2Int tile = pools.PositionPool.Get(entity).Position;
        ProtectorLink[] links = _protectorLinks ?? Array.Empty<ProtectorLink>();
        var positions = new Vector2Int[links.Length];
        var linkObjects = new SceneObject[links.Length];
        var active = new List<Vector2Int>();
        for (int i = 0; i < links.Length; i++)
        {
            ProtectorLink? link = links[i];
            if (link == null)
            {
                positions[i] = tile;
                continue;
            }

            positions[i] = tile + link.TileOffset;
            linkObjects[i] = link.LinkObject!;
            if (link.Active)
            {
                active.Add(positions[i]);
            }
        }

        ref ProtectedBuildingComponent protectedBuilding = ref pools.ProtectedBuildingPool.Add(entity);
        protectedBuilding.Protected = false;
        protectedBuilding.ProtectorTiles = active.ToArray();

        ref ProtectedBuildingVisualComponent visual = ref pools.ProtectedBuildingVisualPool.Add(entity);
        visual.ProtectorPositions = positions;
        visual.LinkObjects = linkObjects;
        visual.AttachedObjects = new SceneObject[links.Length];
        visual.AttachObjectProto = _protectorAttachProto;
        visual.CentralObject = _protectionObject;
        visual.Animator = _animator;
    }

    /// <summary>One protector: its tile relative to the building (tile order) and the object linking the two.</summary>
    public sealed class ProtectorLink
    {
        public bool Active = true;

        public Vector2Int TileOffset;

        public SceneObject? LinkObject;
    }
}

/// <summary>On a protector: where the protection's attached object is parented.</summary>
public sealed class ProtectorEffectLinkExtension : Behaviour
{
    [Serialized]
    private Transform? _attachPoint = null;

    public Transform? AttachPoint => _attachPoint;
}

/// <summary>Marks a building as a tower.</summary>
public sealed class TowerExtension : Behaviour, ILevelTileExtension
{
    public string TowerId = string.Empty;

    /// <summary>The id "tower" and the tower marker; an enemy tower also asks for its health panel.</summary>
    public void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        pools.IdPool.GetOrAdd(entity).Id = "tower";
        Data.Battle.FightChanges.Changed(entity);
        pools.TowerPool.Add(entity);
        if (!pools.BuildingPool.Has(entity) || !pools.BuildingPool.Get(entity).Owned)
        {
            pools.DestroyableUiCreatedPool.Add(entity);
        }
    }
}

/// <summary>
/// Marks the player's tent, which is also the stagecoach stop: the id "tent", the tent's markers (so the tent is never
/// numbered among the buildings), the warrior delivery record, automated income, and the delivery panel over it.
/// </summary>
public sealed class TentExtension : Behaviour, ILevelTileExtension
{
    /// <summary>Where the delivery panel stands under the tent.</summary>
    public static readonly Vector3 PanelPosition = new(0f, 0f, 1f);

    public void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        pools.IdPool.GetOrAdd(entity).Id = "tent";
        Data.Battle.FightChanges.Changed(entity);
        pools.TentPool.Add(entity);
        pools.StagecoachPool.Add(entity);
        pools.AutomatedProducePool.Add(entity);
        pools.MoveOnStageUnlockPool.Add(entity);
        pools.BuildingIncomeSettingsPool.Add(entity);
        StagecoachUi? panel = Service.Get<UiManager>().ShowWorld<StagecoachUi>(Panels.StagecoachUI, Transform, PanelPosition);
        panel?.Setup(world, entity);
        Animator? animator = GetComponentInChildren<Animator>();
        if (animator != null)
        {
            pools.AnimatorPool.Add(entity).Animator = animator;
        }
    }
}

/// <summary>Raises an enemy's level in one game mode.</summary>
public sealed class EnemyHealthModifier : Behaviour
{
    [Serialized]
    private int _healthLevelModifier;

    [Serialized]
    private GameLevelMode _gameModeCondition;

    public int HealthLevelModifier
    {
        get => _healthLevelModifier;
        internal set => _healthLevelModifier = value;
    }

    public GameLevelMode GameModeCondition
    {
        get => _gameModeCondition;
        internal set => _gameModeCondition = value;
    }
}

/// <summary>Content of an enemy hidden while a mage shields its tile.</summary>
public sealed class HideUnderFogExtension : Behaviour, ILevelTileExtension
{
    [Serialized]
    private Transform? _contentToHide = null;

    public Transform? ContentToHide => _contentToHide;

    /// <summary>The content to hide and the marker that hides it while a mage shields the tile.</summary>
    public void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        pools.ContentTransformPool.Add(entity).Content = _contentToHide;
        pools.HideUnderFogPool.Add(entity);
    }
}

/// <summary>The effect linking a mage with the tiles it shields.</summary>
public sealed class MageLinkedEffectExtension : Behaviour, ILevelTileExtension, ILevelTileLateExtension
{
    [Serialized]
    private Transform? _linkedEffectRoot = null;

    [Serialized]
    private float _effectSpeed = 0f;

    [Serialized]
    private float _yOffset = 0.7f;

    public Transform? LinkedEffectRoot => _linkedEffectRoot;

    public float EffectSpeed => _effectSpeed;

    public float YOffset => _yOffset;

    /// <summary>
    /// One pooled fog link under the effect root per shielded tile of the mage, its first child's particle system
    /// linked to a point over the tile's centre.
    /// </summary>
    public void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        Vector2Int[] shielded = pools.EnemyMagePool.Has(entity) ? pools.EnemyMagePool.Get(entity).ShieldedTiles ?? Array.Empty<Vector2Int>() : Array.Empty<Vector2Int>();
        var systems = new ParticleEmitter[shielded.Length];
        var points = new Vector3[shielded.Length];
        for (int i = 0; i < shielded.Length; i++)
        {
            SceneObject? link = _linkedEffectRoot != null ? LevelObjectSupport.Spawn(PoolItemType.FogLink, _linkedEffectRoot) : null;
            if (link != null && link.Transform.ChildCount > 0)
            {
                systems[i] = link.Transform.GetChild(0).SceneObject.GetComponent<ParticleEmitter>()!;
            }

            points[i] = new Vector3(shielded[i].Y + 0.5f, _yOffset, shielded[i].X + 0.5f);
        }

        ref LinkedEffectComponent linked = ref pools.LinkedEffectPool.Add(entity);
        linked.LinkedSystems = systems;
        linked.LinkedPoints = points;
        linked.UpdateStrategyType = UpdateStrategyType.Linear;
        linked.EffectSpeed = _effectSpeed;
    }

    /// <summary>Raises every linked point by the height of its shielded tile, now that the height map exists.</summary>
    public void LateSetupEntity(int entity)
    {
        Pools pools = Data.Battle.Pools;
        LevelMapService maps = Service.Mappings;
        if (!maps.HasMaps || !pools.LinkedEffectPool.Has(entity) || !pools.EnemyMagePool.Has(entity))
        {
            return;
        }

        Vector3[] points = pools.LinkedEffectPool.Get(entity).LinkedPoints ?? Array.Empty<Vector3>();
        Vector2Int[] shielded = pools.EnemyMagePool.Get(entity).ShieldedTiles ?? Array.Empty<Vector2Int>();
        for (int i = 0; i < points.Length && i < shielded.Length; i++)
        {
            points[i].Y += maps.Height.GetTileHeight(shielded[i]);
        }
    }
}

/// <summary>Marks the boss that plants weaken.</summary>
public sealed class PlantBossExtension : Behaviour, ILevelTileExtension
{
    public void SetupEntity(int entity, EcsWorld world) => Data.Battle.Pools.PlantBossPool.Add(entity);
}

/// <summary>Marks an enemy sector as an octopus tentacle.</summary>
public sealed class OctopusExtension : Behaviour, ILevelTileExtension
{
    public void SetupEntity(int entity, EcsWorld world) => Data.Battle.Pools.OctopusSectorPool.Add(entity);
}

/// <summary>Marks an enemy sector as a worm.</summary>
public sealed class WormExtension : Behaviour, ILevelTileExtension
{
    public void SetupEntity(int entity, EcsWorld world) => Data.Battle.Pools.WormSectorPool.Add(entity);
}
