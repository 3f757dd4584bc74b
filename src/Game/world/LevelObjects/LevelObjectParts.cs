using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>Game modes a level object may be limited to.</summary>
[Flags]
public enum GameLevelModeFlags
{
    Normal = 1,
    WithGenerators = 2,
    Any = Normal | WithGenerators,
}

/// <summary>The game mode a level is played in.</summary>
public enum GameLevelMode
{
    Normal = 0,
    WithGenerators = 1,
}

/// <summary>Marks the floor of the tile it stands on (1 is the ground).</summary>
public sealed class TileHeight : Behaviour
{
    [Serialized]
    private int _heightIndex = 1;

    public int HeightIndex => _heightIndex;

    /// <summary>A height-marker entity on the marker's tile with its floor index.</summary>
    public int CreateEntity(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int entity = world.NewEntity();
        Pools pools = Data.Battle.Pools;
        pools.PositionPool.Add(entity).Position = FieldService.WorldToTile(Transform.Position);
        pools.TileHeightPool.Add(entity).HeightIndex = _heightIndex;
        return entity;
    }
}

/// <summary>The light and fog a level was authored with; a level file stores them in its light record.</summary>
public sealed class LevelLight : Behaviour
{
    [Serialized]
    private Color _lightColor = Color.White;

    [Serialized]
    private float _intensity = 1f;

    [Serialized]
    private Color _fogColor = Color.Gray;

    [Serialized]
    private float _fogStart;

    [Serialized]
    private float _fogEnd;

    public Color LightColor => _lightColor;

    public float Intensity => _intensity;

    public Color FogColor => _fogColor;

    public float FogStart => _fogStart;

    public float FogEnd => _fogEnd;

    internal void Set(Color lightColor, float intensity, Color fogColor, float fogStart, float fogEnd)
    {
        _lightColor = lightColor;
        _intensity = intensity;
        _fogColor = fogColor;
        _fogStart = fogStart;
        _fogEnd = fogEnd;
    }
}

/// <summary>Where a dynamite explosion and a hero ability marker appear over the object.</summary>
public sealed class EffectOffsets : Behaviour, ILevelTileExtension
{
    [Serialized]
    private Vector3 _dynamiteExplosionOffset = default;

    [Serialized]
    private Vector3 _heroAbilityMarkerOffset = default;

    public Vector3 DynamiteExplosionOffset => _dynamiteExplosionOffset;

    public Vector3 HeroAbilityMarkerOffset => _heroAbilityMarkerOffset;

    public void SetupEntity(int entity, EcsWorld world)
    {
        ref Client.Scripts.Korvath.Components.EffectsOffsetsComponent offsets = ref Data.Battle.Pools.EffectsOffsetsPool.Add(entity);
        offsets.DynamiteExplosionOffset = _dynamiteExplosionOffset;
        offsets.HeroAbilityMarkerOffset = _heroAbilityMarkerOffset;
    }
}

/// <summary>Where the appear flights of new boxes, pieces and warriors start.</summary>
public sealed class SpawnAnimationStartPoint : Behaviour
{
    [Serialized]
    private Transform? _spawnStartPoint = null;

    public Transform? SpawnStartPoint => _spawnStartPoint;
}

/// <summary>Limits its object to some game modes; level set-up removes it in the others.</summary>
public sealed class ConditionalAppearance : Behaviour
{
    [Serialized]
    private GameLevelModeFlags _gameModeCondition = GameLevelModeFlags.Any;

    public GameLevelModeFlags GameModeCondition
    {
        get => _gameModeCondition;
        internal set => _gameModeCondition = value;
    }
}

/// <summary>The tutorials a level runs, in order (on the level root).</summary>
public sealed class TutorialsList : Behaviour
{
    [Serialized]
    private string[] _tutorials = Array.Empty<string>();

    public string[] Tutorials
    {
        get => _tutorials;
        set => _tutorials = value ?? Array.Empty<string>();
    }
}
