using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>The level root: the field's size in tiles, the level's version and its camera framing.</summary>
public sealed class GameLevel : Behaviour
{
    [Serialized]
    private int _levelWidth;

    [Serialized]
    private int _levelHeight;

    [Serialized]
    private bool _shapeshiftingWarriors;

    [Serialized]
    private float _cameraUnitsWidth = 9f;

    [Serialized]
    private int _version = 1;

    [Serialized]
    private int _additionalTilesHeightCamera;

    [Serialized]
    private int _additionalColliderColumns = 0;

    [Serialized]
    private int _additionalColliderRows = 0;

    [Serialized]
    private float _colliderHeight = 0f;

    [Serialized]
    private float _colliderOffsetY = 0f;

    /// <summary>Columns of the field.</summary>
    public int Width
    {
        get => _levelWidth;
        internal set => _levelWidth = value;
    }

    /// <summary>Rows of the field.</summary>
    public int Height
    {
        get => _levelHeight;
        internal set => _levelHeight = value;
    }

    public bool ShapeshiftingWarriors
    {
        get => _shapeshiftingWarriors;
        internal set => _shapeshiftingWarriors = value;
    }

    /// <summary>Camera width in tiles.</summary>
    public float CameraUnitsWidth
    {
        get => _cameraUnitsWidth;
        internal set => _cameraUnitsWidth = value;
    }

    public int Version
    {
        get => _version;
        internal set => _version = value;
    }

    /// <summary>Camera height offset in tiles.</summary>
    public int AdditionalTilesHeightCamera
    {
        get => _additionalTilesHeightCamera;
        internal set => _additionalTilesHeightCamera = value;
    }

    public int AdditionalColliderColumns => _additionalColliderColumns;

    public int AdditionalColliderRows => _additionalColliderRows;

    public float ColliderHeight => _colliderHeight;

    public float ColliderOffsetY => _colliderOffsetY;

    /// <summary>
    /// A trigger plane just below the ground on the level layer, two columns beyond each side and five rows beyond the
    /// near and far edges.
    /// </summary>
    protected override void Start()
    {
        BoxCollider plane = SceneObject.AddComponent<BoxCollider>();
        var size = new Vector3(_levelWidth + 4, 0.1f, _levelHeight + 10);
        plane.Size = size;
        plane.Center = new Vector3((size.X * 0.5f) - 2f, -0.06f, (size.Z * 0.5f) - 5f);
        plane.IsTrigger = true;
        SceneObject.Layer = Client.Scripts.Tools.Layer.Level;
    }
}
