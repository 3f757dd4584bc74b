using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>What the level objects share while they set up their entities: the level service, masks, pooled markers, configuration.</summary>
internal static class LevelObjectSupport
{
    private static readonly DataErrorLog _errors = new();
    private static readonly Vector2Int[] _defaultNeighbours = { new(0, 1), new(1, 0), new(0, -1), new(-1, 0) };

    /// <summary>Logs a data fault of the level objects once per process (a missing table is named once, not per object).</summary>
    public static void ReportOnce(string message) => _errors.Write(message);

    /// <summary>The level after level modifiers.</summary>
    public static int ModifiedLevel(int baseLevel, int entity, LevelModifierType type, EnemyHealthModifier[]? modifiers) =>
        Service.LevelService.GetModifiedLevel(baseLevel, entity, type, modifiers);

    /// <summary>A copy of the template at the world position with its <typeparamref name="T"/>; null (the copy destroyed) when the template has none.</summary>
    public static T? InstantiateWith<T>(Template template, Vector3 position)
        where T : class => InstantiateWith<T>(template, position, null);

    /// <summary>As <see cref="InstantiateWith{T}(Template, Vector3)"/>, taking a copy made ahead from <paramref name="copies"/> when one waits.</summary>
    public static T? InstantiateWith<T>(Template template, Vector3 position, PreparedCopies? copies)
        where T : class
    {
        SceneObject copy = copies?.Take(template, null) ?? template.Instantiate(null);
        copy.Transform.Position = position;
        T? behaviour = copy.GetComponent<T>();
        if (behaviour == null)
        {
            SceneObject.Destroy(copy);
        }

        return behaviour;
    }

    /// <summary>A persistent-type mask over <paramref name="types"/>, from the battle save's type table.</summary>
    public static bool[] PersistentMask(params Type[] types) => PersistentTypeService.GetMask(types);

    /// <summary>The neighbour offsets of the game configuration (the four orthogonal ones while it is not loaded).</summary>
    public static IReadOnlyList<Vector2Int> NeighbourOffsets
    {
        get
        {
            GameConfig? config = Data.IsCreated ? Data.Configs.GameConfig : null;
            if (config == null)
            {
                _errors.Write("Level objects: asset Configs/GameConfig is not loaded; the four orthogonal neighbours are used");
                return _defaultNeighbours;
            }

            return config.NeighboursOffsets;
        }
    }

    /// <summary>
    /// A pooled object of <paramref name="itemType"/> under <paramref name="parent"/>; null (reported once per type) when
    /// the pool cannot make that item.
    /// </summary>
    public static SceneObject? Spawn(string itemType, Transform parent)
    {
        Pool pool = Service.Pool;
        try
        {
            return pool.SpawnObject(itemType, parent);
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException)
        {
            _errors.Write("Level objects: the pool item " + itemType + " cannot be made: " + e.Message);
            return null;
        }
    }

    /// <summary>Every active animator on the object and below it, in scene order.</summary>
    public static Animator[] AnimatorsInChildren(Component owner)
    {
        var animators = new List<Animator>();
        owner.GetComponentsInChildren(animators);
        return animators.ToArray();
    }

    /// <summary>The value with its two parts swapped: (column, row) offsets into tile order and back.</summary>
    public static Vector2Int Swap(Vector2Int value) => new(value.Y, value.X);

    public static int RoundToInt(float value) => FieldService.RoundToInt(value);
}
