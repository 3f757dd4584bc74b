using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>
/// A building tile: captured by the player it produces gold. A produce building (not owned, able to produce) reads
/// its footprint from its box colliders and its archer places from its appearance parts, so level files are written
/// with the footprint its shape gives.
/// </summary>
public class Building : LevelTile
{
    [Serialized]
    private bool _ownedByPlayer = false;

    [Serialized]
    private bool _canProduce = true;

    [Serialized]
    private Vector2 _uiOffset;

    [Serialized]
    private int _healthLevel = 1;

    [Serialized]
    private bool _generateArcherPlaces = true;

    // The damage animator; typed as a behaviour until the animator lands in the engine.
    [Serialized]
    private Animator? _damageAnimator;

    public bool OwnedByPlayer => _ownedByPlayer;

    public bool CanProduce
    {
        get => _canProduce;
        internal set => _canProduce = value;
    }

    public Vector2 UiOffset
    {
        get => _uiOffset;
        internal set => _uiOffset = value;
    }

    public int HealthLevel
    {
        get => _healthLevel;
        internal set => _healthLevel = value;
    }

    public bool GenerateArcherPlaces
    {
        get => _generateArcherPlaces;
        internal set => _generateArcherPlaces = value;
    }

    public Animator? DamageAnimator
    {
        get => _damageAnimator;
        internal set => _damageAnimator = value;
    }

    public bool IsProduceBuilding => !_ownedByPlayer && _canProduce;

    public override Vector2Int[] AdditionalTilesOffsets
    {
        get
        {
            if (IsProduceBuilding && FootprintFromColliders() is { } derived)
            {
                base.AdditionalTilesOffsets = derived;
            }

            return base.AdditionalTilesOffsets;
        }

        set => base.AdditionalTilesOffsets = value;
    }

    public override ObstacleMapItem[] ObstacleMask
    {
        get
        {
            if (IsProduceBuilding)
            {
                base.ObstacleMask = MaskFromParts(AdditionalTilesOffsets);
            }

            return base.ObstacleMask;
        }

        set => base.ObstacleMask = value;
    }

    /// <summary>The offsets the box colliders below the building cover, or null when it has none.</summary>
    private Vector2Int[]? FootprintFromColliders()
    {
        var colliders = new List<BoxCollider>();
        SceneObject.GetComponentsInChildren(colliders);
        if (colliders.Count == 0)
        {
            return null;
        }

        var offsets = new List<Vector2Int>();
        foreach (BoxCollider collider in colliders)
        {
            Bounds bounds = collider.WorldBounds;
            Vector3 a = Transform.InverseTransformPoint(bounds.Min);
            Vector3 b = Transform.InverseTransformPoint(bounds.Max);
            int minX = RoundToInt(MathF.Min(a.X, b.X));
            int maxX = RoundToInt(MathF.Max(a.X, b.X));
            int minZ = RoundToInt(MathF.Min(a.Z, b.Z));
            int maxZ = RoundToInt(MathF.Max(a.Z, b.Z));
            for (int x = minX; x < maxX; x++)
            {
                for (int z = minZ; z < maxZ; z++)
                {
                    var offset = new Vector2Int(x, z);
                    if (offset != Vector2Int.Zero && !offsets.Contains(offset))
                    {
                        offsets.Add(offset);
                    }
                }
            }
        }

        return offsets.ToArray();
    }

    private ObstacleMapItem[] MaskFromParts(Vector2Int[] additional)
    {
        var mask = new List<ObstacleMapItem>(additional.Length + 1);
        foreach (Vector2Int offset in additional)
        {
            mask.Add(new ObstacleMapItem(offset, true));
        }

        mask.Add(new ObstacleMapItem(Vector2Int.Zero, true));

        var parts = new List<BuildingPartAppearance>();
        SceneObject.GetComponentsInChildren(parts);
        if (parts.Count == 0)
        {
            return mask.ToArray();
        }

        Vector3 origin = Transform.Position;
        foreach (BuildingPartAppearance part in parts)
        {
            Vector3 p = part.Transform.Position;
            var offset = new Vector2Int(RoundToInt(p.X) - RoundToInt(origin.X), RoundToInt(p.Z) - RoundToInt(origin.Z));
            if (offset == Vector2Int.Zero)
            {
                continue;
            }

            ObstacleMapItem? item = mask.Find(m => m.Offset == offset);
            if (item != null)
            {
                item.IsObstacle = false;
            }
            else
            {
                mask.Add(new ObstacleMapItem(offset, false));
            }
        }

        return mask.ToArray();
    }

    private static int RoundToInt(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);
}

/// <summary>The look of one part of a building while it is the player's and while it is the enemy's.</summary>
public sealed class BuildingPartAppearance : Behaviour
{
    [Serialized]
    private SceneObject? _ownedAppearance = null;

    [Serialized]
    private SceneObject? _enemyAppearance = null;

    public SceneObject? OwnedAppearance => _ownedAppearance;

    public SceneObject? EnemyAppearance => _enemyAppearance;
}

/// <summary>A catapult standing on the field.</summary>
public sealed class Catapult : LevelTile
{
    [Serialized]
    private Transform? _content = null;

    [Serialized]
    private Transform? _bulletContainer = null;

    public Transform? Content => _content;

    public Transform? BulletContainer => _bulletContainer;
}
