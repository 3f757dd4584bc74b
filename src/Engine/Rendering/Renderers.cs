using System.Runtime.CompilerServices;

namespace Halvorn.Engine;

/// <summary>Primitive shapes the host can draw, each of unit size centred on the object.</summary>
public enum Shape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Quad,
    Capsule,
}

/// <summary>A texture and named float values of a renderer's look ("_Saturation" and the like).</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    // "_Saturation" is read for every draw item: kept beside the table so a frame does not hash the name.
    private float _saturation = 1f;

    private string? _texture;
    private Color _tint = Color.White;

    public Material(string? texture = null)
    {
        _texture = texture;
    }

    /// <summary>Grows whenever any material changes what it draws with (kept render lists are then written afresh).</summary>
    internal static int Changes => _changes;

    /// <summary>Content path of the texture (no extension), or null.</summary>
    public string? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            Changed();
        }
    }

    public Color Tint
    {
        get => _tint;
        set
        {
            _tint = value;
            Changed();
        }
    }

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        if (name == "_Saturation")
        {
            _saturation = value;
            Changed();
        }
    }

    private static int _changes;

    private static void Changed() => Interlocked.Increment(ref _changes);

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>0 greys the colour out completely, 1 (or unset) keeps it.</summary>
    public float Saturation => _saturation;
}

/// <summary>Triangles in local space; meshes are drawn by a mesh renderer and hit by a mesh collider.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh()
    {
        Id = InstanceIds.Next();
    }

    public int Id { get; }

    /// <summary>Grows on every change so the host knows to upload the mesh again.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? Array.Empty<int>();
            Version++;
        }
    }

    /// <summary>Optional per-vertex colours (same length as the vertices).</summary>
    public Color[]? Colors { get; set; }

    public Bounds LocalBounds
    {
        get
        {
            if (_vertices.Length == 0)
            {
                return default;
            }

            Vector3 min = _vertices[0];
            Vector3 max = _vertices[0];
            for (int i = 1; i < _vertices.Length; i++)
            {
                min = Vector3.Min(min, _vertices[i]);
                max = Vector3.Max(max, _vertices[i]);
            }

            return Bounds.FromMinMax(min, max);
        }
    }
}

/// <summary>Something drawn by the cameras whose culling mask includes the object's layer.</summary>
public abstract class Renderer : Behaviour
{
    private Color _color = Color.White;
    private Material? _material;

    internal int _renderIndex = -1;

    // The set this renderer is registered in while enabled (it keeps the renderer's layer bit).
    internal RendererSet? _renderSet;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                MarkRenderChanged();
            }
        }
    }

    public Material? Material
    {
        get => _material;
        set
        {
            if (!ReferenceEquals(_material, value))
            {
                _material = value;
                MarkRenderChanged();
            }
        }
    }

    /// <summary>What this renderer draws changed: its items are written again when the render lists are built.</summary>
    internal void MarkRenderChanged() => _renderSet?.Mark(_renderIndex, RendererSet.Restyled);

    /// <summary>True for renderers that always add exactly one item, so a kept render list can be written in place.</summary>
    internal virtual bool OneItem => false;

    internal override void EngineEnable() => Runtime.RequireCurrent().Renderers.Add(this);

    internal override void EngineDisable() => Runtime.RequireCurrent().Renderers.Remove(this);

    /// <summary>Adds this renderer's draw items to a camera's list.</summary>
    internal abstract void Emit(RenderList list);
}

/// <summary>Draws a primitive shape, unit sized, scaled and placed by the transform.</summary>
public sealed class ShapeRenderer : Renderer
{
    private Shape _shape = Shape.Cube;

    public Shape Shape
    {
        get => _shape;
        set
        {
            if (_shape != value)
            {
                _shape = value;
                MarkRenderChanged();
            }
        }
    }

    internal override bool OneItem => true;

    internal override void Emit(RenderList list) => Emit(list, _owner!.Transform);

    /// <summary>The item of this shape, with the object's transform already at hand (the frame's walk keeps it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Emit(RenderList list, Transform t) => Write(ref list.Next(), t);

    /// <summary>Writes this shape's item into a slot of a list (a new one, or its own slot of a kept list).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Write(ref RenderItem item, Transform t)
    {
        // Nothing after the slot is taken can throw, so a failing renderer never leaves a stale item in the list.
        Material? m = Material;
        if (m == null)
        {
            item.Set(RenderKind.Shape, Shape, Color, null, null, 1f);
        }
        else
        {
            item.Set(RenderKind.Shape, Shape, Color * m.Tint, m.Texture, null, m.Saturation);
        }

        t.WriteWorldMatrix(ref item._world);
    }
}

public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    internal override void Emit(RenderList list)
    {
        if (Mesh == null || Mesh.Triangles.Length == 0)
        {
            return;
        }

        Transform t = _owner!.Transform;
        ref RenderItem item = ref list.Next();
        Material? m = Material;
        if (m == null)
        {
            item.Set(RenderKind.Mesh, Shape.Cube, Color, null, Mesh, 1f);
        }
        else
        {
            item.Set(RenderKind.Mesh, Shape.Cube, Color * m.Tint, m.Texture, Mesh, m.Saturation);
        }

        item._world = t.WorldMatrix();
    }
}

/// <summary>A textured quad in the object's xy plane, optionally turned to face the camera.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Content path of the sprite's texture, or null for a plain coloured quad.</summary>
    public string? Sprite;

    public Vector2 Size = Vector2.One;

    public bool Billboard;

    internal override void Emit(RenderList list)
    {
        Matrix4x4 world = Matrix4x4.CreateScale(Size.X, Size.Y, 1f) * Transform.LocalToWorldMatrix;
        if (Billboard)
        {
            Vector3 s = Transform.LossyScale;
            world = Matrix4x4.CreateScale(Size.X * s.X, Size.Y * s.Y, 1f) * Matrix4x4.CreateFromQuaternion(list.CameraRotation) * Matrix4x4.CreateTranslation(Transform.Position);
        }

        ref RenderItem item = ref list.Next();
        item.Set(RenderKind.Sprite, Shape.Quad, Color, Sprite ?? Material?.Texture, null, Material?.Saturation ?? 1f);
        item._world = world;
    }
}

/// <summary>A polyline in world space (debug drawing).</summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] Points = Array.Empty<Vector3>();

    public float Width = 0.05f;

    internal override void Emit(RenderList list)
    {
        for (int i = 0; i + 1 < Points.Length; i++)
        {
            list.AddLine(Points[i], Points[i + 1], Color);
        }
    }
}

/// <summary>The scene's directional light: its forward is the light's direction.</summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;

    public float Intensity = 1f;

    internal override void EngineEnable() => Runtime.RequireCurrent().Lights.Add(this);

    internal override void EngineDisable() => Runtime.RequireCurrent().Lights.Remove(this);
}

/// <summary>Ambient light and fog of the runtime.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor = new(0.45f, 0.45f, 0.5f, 1f);

    public bool Fog;

    public Color FogColor = new(0.75f, 0.8f, 0.9f, 1f);

    public float FogStart = 30f;

    public float FogEnd = 120f;

    public static RenderSettings Current => Runtime.RequireCurrent().RenderSettings;
}

/// <summary>The kind of a draw item.</summary>
public enum RenderKind
{
    Shape,
    Mesh,
    Sprite,
    Line,
    Particle,
}

/// <summary>One thing to draw in 3D: a shape, mesh, sprite or particle with its world matrix and colour.</summary>
/// <remarks>
/// Lists keep their items from frame to frame and renderers write straight into them (<see cref="RenderList.Next"/>),
/// so the fields are set in place rather than copied in from a built record.
/// </remarks>
public record struct RenderItem
{
    internal RenderKind _kind;
    internal Shape _shape;
    internal Matrix4x4 _world;
    internal Color _color;
    internal string? _texture;
    internal Mesh? _mesh;
    internal float _saturation;
    internal Vector3 _lineStart;
    internal Vector3 _lineEnd;

    public RenderItem(RenderKind kind, Shape shape, Matrix4x4 world, Color color, string? texture, Mesh? mesh, float saturation)
    {
        _kind = kind;
        _shape = shape;
        _world = world;
        _color = color;
        _texture = texture;
        _mesh = mesh;
        _saturation = saturation;
    }

    public readonly RenderKind Kind => _kind;

    public readonly Shape Shape => _shape;

    public readonly Matrix4x4 World => _world;

    public readonly Color Color => _color;

    public readonly string? Texture => _texture;

    public readonly Mesh? Mesh => _mesh;

    public readonly float Saturation => _saturation;

    public Vector3 LineStart
    {
        readonly get => _lineStart;
        init => _lineStart = value;
    }

    public Vector3 LineEnd
    {
        readonly get => _lineEnd;
        init => _lineEnd = value;
    }

    /// <summary>Sets every field but the world matrix (the caller writes that one in place).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Set(RenderKind kind, Shape shape, Color color, string? texture, Mesh? mesh, float saturation)
    {
        if (_kind == RenderKind.Line)
        {
            _lineStart = default;
            _lineEnd = default;
        }

        _kind = kind;
        _shape = shape;
        _color = color;

        // A slot mostly holds the same renderer's item as last frame: comparing first skips the write barrier.
        if (!ReferenceEquals(_texture, texture))
        {
            _texture = texture;
        }

        if (!ReferenceEquals(_mesh, mesh))
        {
            _mesh = mesh;
        }

        _saturation = saturation;
    }
}

/// <summary>The items one camera draws this frame (reused from frame to frame).</summary>
public sealed partial class RenderList
{
    private RenderItem[] _items = new RenderItem[64];

    // Where each renderer of the set (by its index) wrote its item when the list was last built from all of them,
    // and what the list was built for; -1 marks a renderer the camera does not draw. The list holds the items of the
    // set's first _held renderers.
    private int[] _slots = [];
    private Camera? _builtCamera;
    private int _builtMask;
    private int _builtReshapes = -1;
    private int _builtMaterials;
    private int _held;

    public int Count { get; private set; }

    public Camera? Camera { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    public Quaternion CameraRotation { get; private set; } = Quaternion.Identity;

    public bool Orthographic { get; private set; }

    public float FieldOfView { get; private set; }

    public float OrthographicSize { get; private set; }

    public float Near { get; private set; }

    public float Far { get; private set; }

    public Rect PixelRect { get; private set; }

    public ClearMode Clear { get; private set; }

    public Color Background { get; private set; }

    public int CullingMask { get; private set; }

    public ReadOnlySpan<RenderItem> Items => _items.AsSpan(0, Count);

    public void Add(in RenderItem item) => Next() = item;

    public void AddLine(Vector3 a, Vector3 b, Color color)
    {
        ref RenderItem item = ref Next();
        item.Set(RenderKind.Line, Shape.Cube, color, null, null, 1f);
        item._world = Matrix4x4.Identity;
        item._lineStart = a;
        item._lineEnd = b;
    }

    /// <summary>The next item's slot, holding whatever it held last frame: the caller sets every field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref RenderItem Next()
    {
        int count = Count;
        RenderItem[] items = _items;
        if ((uint)count >= (uint)items.Length)
        {
            items = Grow();
        }

        Count = count + 1;
        return ref items[count];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private RenderItem[] Grow()
    {
        Array.Resize(ref _items, _items.Length * 2);
        return _items;
    }

    /// <summary>Starts the list for a camera: clears the items and copies the camera's view settings.</summary>
    public void Begin(Camera camera)
    {
        Count = 0;
        _builtReshapes = -1;
        View(camera);
    }

    /// <summary>
    /// Whether the items written from the renderers of <paramref name="set"/> for <paramref name="camera"/> are still
    /// in place, so the frame can write only those of the renderers that changed since and add those that joined.
    /// </summary>
    internal bool Holds(Camera camera, RendererSet set) =>
        _builtReshapes == set.Reshapes && ReferenceEquals(_builtCamera, camera) &&
        _builtMask == camera.CullingMask && _builtMaterials == Material.Changes && set.AllOneItem;

    /// <summary>How many of the set's renderers (the first ones) have their items in the list.</summary>
    internal int Held => _held;

    /// <summary>
    /// Takes out the items of the renderers that left the set since the list was built, as a fresh build would leave
    /// the list: the renderer that took a leaver's index takes its slot. False when that would move other items (only
    /// one of the two is drawn) or the renderer that moved in joined after the build; the list is then built afresh.
    /// </summary>
    internal bool TakeOutRemoved(RendererSet set)
    {
        ReadOnlySpan<(int Left, int Moved)> removals = set.Removals;
        for (int r = 0; r < removals.Length; r++)
        {
            (int left, int moved) = removals[r];
            if (moved >= _held)
            {
                // Both joined after the build: neither has an item yet.
                if (left >= _held)
                {
                    continue;
                }

                return false;
            }

            // The set's last held renderer moved in: where drawn, its item is the list's last.
            int leftSlot = _slots[left];
            int movedSlot = _slots[moved];
            if ((leftSlot < 0) != (movedSlot < 0))
            {
                return false;
            }

            if (movedSlot >= 0)
            {
                _items[leftSlot] = _items[movedSlot];
                Count--;
            }

            // The renderer now at index left keeps the leaver's slot (or none, as the leaver had).
            _held--;
        }

        return _held <= set.Count;
    }

    /// <summary>
    /// Adds the items of the renderers that joined the set after the list was built (each took the next index, so a
    /// fresh build puts their items after all the others, in the same order).
    /// </summary>
    internal void AddJoined(RendererSet set)
    {
        ReadOnlySpan<int> layerBits = set.LayerBits;
        ReadOnlySpan<Renderer> renderers = set.Items;
        ReadOnlySpan<Transform> transforms = set.Transforms;
        int mask = _builtMask;
        for (int i = _held; i < layerBits.Length; i++)
        {
            if ((mask & layerBits[i]) != 0)
            {
                Place(i, Count);
                ((ShapeRenderer)renderers[i]).Emit(this, transforms[i]);
            }
            else
            {
                Place(i, -1);
            }
        }

        _held = layerBits.Length;
    }

    /// <summary>Keeps the items for another frame with the camera's current view settings.</summary>
    internal void Keep(Camera camera) => View(camera);

    /// <summary>Notes that renderer <paramref name="index"/> of the set wrote its item at <paramref name="slot"/> (or none at -1).</summary>
    internal void Place(int index, int slot)
    {
        if (index >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(64, Math.Max(index + 1, _slots.Length * 2)));
        }

        _slots[index] = slot;
    }

    /// <summary>The list now holds one item of every renderer of the set that the camera draws, placed as noted.</summary>
    internal void Built(Camera camera, RendererSet set)
    {
        _builtCamera = camera;
        _builtMask = camera.CullingMask;
        _builtReshapes = set.Reshapes;
        _builtMaterials = Material.Changes;
        _held = set.Count;
    }

    /// <summary>Asks for the slot of renderer <paramref name="index"/>'s item ahead of writing it.</summary>
    internal void PrefetchItemOf(int index)
    {
        int slot = _slots[index];
        if (slot >= 0)
        {
            CachePrefetch.Value(ref _items[slot]._world);
        }
    }

    /// <summary>The slot of renderer <paramref name="index"/>'s item, -1 when the camera does not draw it.</summary>
    internal ref RenderItem ItemOf(int index, out bool drawn)
    {
        int slot = _slots[index];
        drawn = slot >= 0;
        return ref _items[drawn ? slot : 0];
    }

    private void View(Camera camera)
    {
        Camera = camera;
        CameraPosition = camera.Transform.Position;
        CameraRotation = camera.Transform.Rotation;
        Orthographic = camera.Orthographic;
        FieldOfView = camera.FieldOfView;
        OrthographicSize = camera.OrthographicSize;
        Near = camera.Near;
        Far = camera.Far;
        PixelRect = camera.PixelRect;
        Clear = camera.Clear;
        Background = camera.Background;
        CullingMask = camera.CullingMask;
        BeginExtras();
    }

    /// <summary>Replaces the pixel rect (drawing into a target of another size than the screen).</summary>
    public void OverridePixelRect(Rect rect) => PixelRect = rect;

    /// <summary>Adds a renderer's items (off-screen captures build their own lists).</summary>
    public void Collect(Renderer renderer) => renderer.Emit(this);

    partial void BeginExtras();
}

/// <summary>Everything the host draws in one frame: one list per enabled camera in depth order, light and fog.</summary>
public sealed partial class RenderFrame
{
    private readonly List<RenderList> _pool = new();

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public long FrameNumber { get; internal set; }

    /// <summary>The camera lists of this frame in drawing order.</summary>
    public List<RenderList> Views { get; } = new();

    public Vector3 LightDirection { get; internal set; } = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));

    public Color LightColor { get; internal set; } = Color.White;

    public float LightIntensity { get; internal set; } = 1f;

    public Color Ambient { get; internal set; }

    public bool Fog { get; internal set; }

    public Color FogColor { get; internal set; }

    public float FogStart { get; internal set; }

    public float FogEnd { get; internal set; }

    internal RenderList NextList(int index)
    {
        while (_pool.Count <= index)
        {
            _pool.Add(new RenderList());
        }

        return _pool[index];
    }

    internal void BeginFrame()
    {
        Views.Clear();
        BeginExtras();
    }

    partial void BeginExtras();
}
