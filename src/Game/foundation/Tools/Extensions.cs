using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Tools;

/// <summary>Entity tests on the battle world.</summary>
public static class EcsWorldExtention
{
    /// <summary>The entity is at least 0, below the world's entity count, and its generation is above 0.</summary>
    public static bool IsEntityAlive(this EcsWorld world, int entity) =>
        entity >= 0 && entity < world.GetAllocatedEntitiesCount() && world.GetEntityGen(entity) > 0;
}

/// <summary>Pool helpers.</summary>
public static class EcsPoolExtention
{
    /// <summary>The entity's component when it has one, otherwise a newly added one with default values.</summary>
    public static ref T AddOrGet<T>(this EcsPool<T> pool, int entity)
        where T : struct
    {
        if (pool.Has(entity))
        {
            return ref pool.Get(entity);
        }

        return ref pool.Add(entity);
    }
}

/// <summary>Rect transform helpers.</summary>
public static class RectTransformExtension
{
    /// <summary>Position: the first world corner (lower left); size: the rect's own size times the world scale.</summary>
    public static Rect GetWorldRect(this RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Vector3 scale = rect.LossyScale;
        Rect own = rect.Rect;
        return new Rect(corners[0].X, corners[0].Y, own.Width * scale.X, own.Height * scale.Y);
    }
}

/// <summary>Component helpers.</summary>
public static class BehaviourExtension
{
    public static T GetOrAddComponent<T>(this SceneObject obj)
        where T : Component, new() => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Behaviour behaviour)
        where T : Component, new() => behaviour.SceneObject.GetOrAddComponent<T>();
}

/// <summary>Integer pair helpers.</summary>
public static class Vector2IntExtention
{
    /// <summary>Each component replaced by its sign: −1, 0 or 1.</summary>
    public static Vector2Int ClampOne(this Vector2Int v) => new(Math.Sign(v.X), Math.Sign(v.Y));
}

/// <summary>Platform and screen tests.</summary>
public static class PlatformUtils
{
    public static bool IsIpadResolution() => Screen.Height / (float)Math.Max(1, Screen.Width) < 1.6f;

    public static bool IsPortraitOrientation() => Screen.Height >= Screen.Width;

    /// <summary>False on the desktop (the game is never an Android or iPhone player here).</summary>
    public static bool IsMobile() => Application.IsMobile;

    public static bool IsAndroid() => false;

    public static bool IsIos() => false;
}

/// <summary>
/// Keeps a renderer's height gradient where it was authored: a gradient made for an object standing at
/// <see cref="_baseHeight"/> keeps its look at any height the object is placed.
/// </summary>
public sealed class GradientHeightAdjuster : Behaviour
{
    public const string GradientStartHeight = "_GradientStartHeight";
    public const string GradientEndHeight = "_GradientEndHeight";

    public Renderer? _renderer;
    public float _baseHeight;
    public float _initialGradientStartHeight;
    public float _initialGradientEndHeight;

    /// <summary>Authoring aid: copies the two heights from the renderer's material into the initial heights.</summary>
    public void UpdateGradientHeights()
    {
        Material? material = _renderer?.Material;
        if (material == null)
        {
            return;
        }

        _initialGradientStartHeight = material.GetFloat(GradientStartHeight);
        _initialGradientEndHeight = material.GetFloat(GradientEndHeight);
    }

    protected override void Start()
    {
        Renderer? renderer = _renderer ?? GetComponent<Renderer>();
        if (renderer == null)
        {
            return;
        }

        // The renderer gets its own material so the heights stay per renderer.
        var material = new Material(renderer.Material?.Texture) { Tint = renderer.Material?.Tint ?? Color.White };
        float y = Transform.Position.Y;
        material.SetFloat(GradientStartHeight, y + (_initialGradientStartHeight - _baseHeight));
        material.SetFloat(GradientEndHeight, y + (_initialGradientEndHeight - _baseHeight));
        renderer.Material = material;
    }
}

/// <summary>Authoring data for the level tools: objects to replace by other templates. Inert in the game.</summary>
public sealed class BuildingTemplateReplacer : Behaviour
{
    public ReplacePair[] _pairs = Array.Empty<ReplacePair>();
}

/// <summary>One replacement of the level tools: the template to look for and the one to put instead.</summary>
public sealed class ReplacePair
{
    public string From = string.Empty;
    public string To = string.Empty;
}

/// <summary>Authoring data for the level tools: the name format of tiles. Inert in the game.</summary>
public sealed class LevelTileReplacer : Behaviour
{
    public string _nameFormat = string.Empty;
}

/// <summary>Authoring data for the level tools: the connectors of a sector. Inert in the game.</summary>
public sealed class SectorConnectorAttacher : Behaviour
{
    public SceneObject[] _connectors = Array.Empty<SceneObject>();
}
