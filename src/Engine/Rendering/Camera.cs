namespace Halvorn.Engine;

/// <summary>How a camera clears its view before drawing.</summary>
public enum ClearMode
{
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A perspective or orthographic camera looking along its transform's forward. Screen points are pixels from the
/// screen's lower-left corner; the camera's pixel rect is its normalised viewport times the screen size.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool Orthographic;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float Near = 0.3f;
    public float Far = 1000f;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth;

    public Rect Viewport = new(0f, 0f, 1f, 1f);

    /// <summary>Layers drawn: bit n set draws layer n.</summary>
    public int CullingMask = -1;

    public ClearMode Clear = ClearMode.SolidColor;

    public Color Background = new(0.19f, 0.3f, 0.47f, 1f);

    public const string MainCameraTag = "MainCamera";

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera by depth.</summary>
    public static Camera? Main => Runtime.Current?.Cameras.Main;

    public Rect PixelRect
    {
        get
        {
            Runtime rt = Runtime.RequireCurrent();
            float w = rt.ScreenWidth;
            float h = rt.ScreenHeight;
            return new Rect(Viewport.X * w, Viewport.Y * h, Viewport.Width * w, Viewport.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            Rect r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>Projects a world point: x, y in [0, 1] across the view, z the distance along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float halfH;
        float halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
            halfW = halfH * Aspect;
            return new Vector3(0.5f + local.X / (2f * halfW), 0.5f + local.Y / (2f * halfH), local.Z);
        }

        float tan = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f)
        {
            z = z < 0 ? -1e-6f : 1e-6f;
        }

        halfH = tan * z;
        halfW = halfH * Aspect;
        return new Vector3(0.5f + local.X / (2f * halfW), 0.5f + local.Y / (2f * halfH), local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 local = ViewportToLocal(viewport.X, viewport.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Quaternion rot = Transform.Rotation;
        Vector3 pos = Transform.Position;
        if (Orthographic)
        {
            Vector3 o = ViewportToLocal(viewport.X, viewport.Y, Near);
            return new Ray(pos + Vector3.Transform(o, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }

        Vector3 nearPoint = ViewportToLocal(viewport.X, viewport.Y, Near);
        Vector3 dir = ViewportToLocal(viewport.X, viewport.Y, 1f);
        return new Ray(pos + Vector3.Transform(nearPoint, rot), Vector3.Transform(dir, rot));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The camera's view matrix (world to camera space, camera looking along +z).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    internal override void EngineEnable() => Runtime.RequireCurrent().Cameras.Add(this);

    internal override void EngineDisable() => Runtime.RequireCurrent().Cameras.Remove(this);

    private Vector3 ViewportToLocal(float vx, float vy, float distance)
    {
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad) * distance;
        float halfW = halfH * Aspect;
        return new Vector3((vx * 2f - 1f) * halfW, (vy * 2f - 1f) * halfH, distance);
    }
}

/// <summary>The enabled cameras of a runtime.</summary>
public sealed class CameraSet
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _sorted = new();

    public int Count => _cameras.Count;

    /// <summary>The first camera tagged as the main one in depth order, else the first camera.</summary>
    public Camera? Main
    {
        get
        {
            // Found in one pass over the cameras, without sorting them: world canvases ask for it several times a frame.
            Camera? best = null;
            bool bestTagged = false;
            for (int i = 0; i < _cameras.Count; i++)
            {
                Camera c = _cameras[i];
                bool tagged = c.SceneObject.Tag == Camera.MainCameraTag;
                if (best == null || (tagged && !bestTagged) || (tagged == bestTagged && DepthOrder.Instance.Compare(c, best) < 0))
                {
                    best = c;
                    bestTagged = tagged;
                }
            }

            return best;
        }
    }

    /// <summary>The enabled cameras in ascending depth (ties by instance number), sorted afresh on each read.</summary>
    public List<Camera> Sorted
    {
        get
        {
            // An insertion sort: there are only a few cameras, and List.Sort with a comparer allocates.
            _sorted.Clear();
            for (int i = 0; i < _cameras.Count; i++)
            {
                Camera c = _cameras[i];
                int j = _sorted.Count;
                while (j > 0 && DepthOrder.Instance.Compare(_sorted[j - 1], c) > 0)
                {
                    j--;
                }

                _sorted.Insert(j, c);
            }

            return _sorted;
        }
    }

    private sealed class DepthOrder : IComparer<Camera>
    {
        public static readonly DepthOrder Instance = new();

        public int Compare(Camera? a, Camera? b) =>
            a!.Depth != b!.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId);
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera)
    {
        _cameras.Remove(camera);
    }
}
