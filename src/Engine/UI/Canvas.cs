namespace Halvorn.Engine.UI;

/// <summary>Where a canvas draws.</summary>
public enum CanvasMode
{
    /// <summary>In front of its camera at the plane distance, spanning the camera's view (overlay without a camera).</summary>
    ScreenSpaceCamera,

    /// <summary>Placed in the world by its transform; its rect is in pixels scaled into world units by the transform.</summary>
    WorldSpace,

    /// <summary>Over everything, in screen pixels.</summary>
    Overlay,
}

/// <summary>
/// The root of a tree of interface elements. Screen canvases size their rect to the screen (or their camera's
/// pixel rect) divided by the scale factor s = exp(lerp(ln(W / reference width), ln(H / reference height), match)),
/// so a layout made for the reference resolution fits any screen. A camera canvas sits at the camera's position plus
/// its forward times the plane distance, turned like the camera and scaled to span its view. World canvases keep
/// their transform; their event camera is <see cref="Camera"/>, else a camera among their parents, else the main one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Canvas()
    {
        Raycaster = new CanvasRaycaster(this);
    }

    public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpaceCamera;

    /// <summary>The camera of a screen-space camera canvas, or the event camera of a world canvas.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Canvases of a kind draw in ascending sort order and take hits in descending order.</summary>
    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales by width, 1 by height, between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Distance of a camera canvas in front of its camera, in world units.</summary>
    public float PlaneDistance { get; set; } = 10f;

    /// <summary>Screen pixels per canvas unit (screen canvases; 1 for world canvases).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The screen area of a screen canvas, in pixels from the lower-left corner.</summary>
    public Rect PixelRect { get; private set; }

    /// <summary>
    /// While set, the part of the screen (pixels from the lower-left corner) outside which this canvas neither draws
    /// nor takes hits: a world canvas kept off the bars of an interface drawn over it.
    /// </summary>
    public Rect? ScreenClip { get; set; }

    /// <summary>Answers which elements of this canvas lie under a screen point.</summary>
    public CanvasRaycaster Raycaster { get; }

    public RectTransform? RectTransform => _owner?.Transform as RectTransform;

    /// <summary>The mode in force: a camera canvas without an enabled camera behaves as an overlay.</summary>
    public CanvasMode EffectiveMode =>
        Mode == CanvasMode.ScreenSpaceCamera && (Camera == null || !Camera.IsActiveAndEnabled) ? CanvasMode.Overlay : Mode;

    /// <summary>True when no canvas above this one is enabled: only root canvases draw and take hits.</summary>
    public bool IsRootCanvas
    {
        get
        {
            if (_owner == null)
            {
                return false;
            }

            for (Transform? t = _owner.Transform._parent; t != null; t = t._parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is Canvas c && c.Enabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The camera through which pointer positions reach this canvas (null for overlays).</summary>
    public Camera? EventCamera
    {
        get
        {
            switch (EffectiveMode)
            {
                case CanvasMode.Overlay:
                    return null;
                case CanvasMode.ScreenSpaceCamera:
                    return Camera;
                default:
                    if (Camera != null && Camera.IsActiveAndEnabled)
                    {
                        return Camera;
                    }

                    Camera? parent = _owner?.GetComponentInParent<Camera>();
                    return parent != null && parent.IsActiveAndEnabled ? parent : Engine.Camera.Main;
            }
        }
    }

    internal UiDrawList DrawList { get; } = new();

    /// <summary>World space to the draw list's space: pixels for screen canvases, world (identity) otherwise.</summary>
    internal Matrix4x4 WorldToTarget { get; private set; } = Matrix4x4.Identity;

    internal bool TargetIsWorld { get; private set; } = true;

    /// <summary>Sort key of the event and draw orders (distance from the camera for world canvases).</summary>
    internal float SortKey;

    // What the last placement of this screen canvas was made from, the root's version after it and the size it gave
    // the root: asked again with the same, it stands as placed (asked for by the layout, the draw lists and hit tests).
    private Placement _placedFrom;
    private int _placedVersion = -1;
    private Vector2 _placedSize;

    /// <summary>The scale factor for a screen of <paramref name="screen"/> pixels.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        float logW = MathF.Log(screen.X / reference.X);
        float logH = MathF.Log(screen.Y / reference.Y);
        float t = Math.Clamp(match, 0f, 1f);
        return MathF.Exp(logW + (logH - logW) * t);
    }

    internal override void EngineEnable() => Runtime.RequireCurrent().Ui.Canvases.Add(this);

    internal override void EngineDisable() => Runtime.RequireCurrent().Ui.Canvases.Remove(this);

    /// <summary>Sizes and places the canvas for the current screen and camera.</summary>
    /// <summary>
    /// The screen pixel (lower-left origin) at which a world point of this canvas shows: through the event camera
    /// for world canvases, through the canvas placement otherwise.
    /// </summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        UpdatePlacement(Runtime.RequireCurrent());
        if (TargetIsWorld)
        {
            Camera? eye = EventCamera;
            if (eye == null)
            {
                return Vector2.Zero;
            }

            Vector3 screen = eye.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y);
        }

        Vector3 p = Vector3.Transform(world, WorldToTarget);
        return new Vector2(p.X, p.Y);
    }

    internal void UpdatePlacement(Runtime runtime)
    {
        // A canvas inside another one is part of that one's tree and keeps its own rect.
        if (RectTransform is not RectTransform rt || !IsRootCanvas)
        {
            return;
        }

        CanvasMode mode = EffectiveMode;
        if (mode == CanvasMode.WorldSpace)
        {
            // What a screen placement left is overwritten: placed as a screen canvas again, it is placed afresh.
            _placedVersion = -1;
            ScaleFactor = 1f;
            WorldToTarget = Matrix4x4.Identity;
            TargetIsWorld = true;
            Camera? eye = EventCamera;
            PixelRect = eye != null ? eye.PixelRect : new Rect(0f, 0f, runtime.ScreenWidth, runtime.ScreenHeight);
            return;
        }

        Rect px = mode == CanvasMode.Overlay ? new Rect(0f, 0f, runtime.ScreenWidth, runtime.ScreenHeight) : Camera!.PixelRect;
        if (px.Width <= 0f || px.Height <= 0f)
        {
            return;
        }

        var from = new Placement(mode, px, ReferenceResolution, MatchWidthOrHeight, PlaneDistance, mode == CanvasMode.Overlay ? null : Camera);
        if (from.Equals(_placedFrom) && rt.Version == _placedVersion && rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero &&
            rt.Pivot == new Vector2(0.5f, 0.5f) && rt.SizeDelta == _placedSize)
        {
            // Placed from the same screen, camera and settings, and the root stands as that placement left it.
            return;
        }

        float s = ScaleFor(px.Size, ReferenceResolution, MatchWidthOrHeight);
        ScaleFactor = s;
        PixelRect = px;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(px.Width / s, px.Height / s);
        Vector3 parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        if (mode == CanvasMode.Overlay)
        {
            rt.Rotation = Quaternion.Identity;
            rt.LocalScale = Divide(new Vector3(s, s, s), parentScale);
            rt.Position = new Vector3(px.X + px.Width * 0.5f, px.Y + px.Height * 0.5f, 0f);
            WorldToTarget = Matrix4x4.Identity;
            TargetIsWorld = false;
            Placed(rt, from);
            return;
        }

        Camera camera = Camera!;
        Transform eyeTransform = camera.Transform;
        float worldHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * PlaneDistance * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        float unit = worldHeight / (px.Height / s);
        rt.Rotation = eyeTransform.Rotation;
        rt.LocalScale = Divide(new Vector3(unit, unit, unit), parentScale);
        rt.Position = eyeTransform.Position + eyeTransform.Forward * PlaneDistance;
        WorldToTarget = rt.WorldToLocalMatrix * Matrix4x4.CreateScale(s, s, 1f) *
            Matrix4x4.CreateTranslation(px.X + px.Width * 0.5f, px.Y + px.Height * 0.5f, 0f);
        TargetIsWorld = false;
        Placed(rt, from);
    }

    /// <summary>Notes what the placement just made was made from, and how it left the root.</summary>
    private void Placed(RectTransform rt, in Placement from)
    {
        _placedFrom = from;
        _placedVersion = rt.Version;
        _placedSize = rt.SizeDelta;
    }

    /// <summary>
    /// Brings this canvas's draw list up to date for draw pass <paramref name="pass"/>: kept as it is when nothing
    /// in the canvas changed since the last build, else built again with the unchanged subtrees' commands copied.
    /// </summary>
    internal UiDrawList Build(UiBuilder builder, int pass, int epoch)
    {
        UiDrawList list = DrawList;
        list.Describe(this, EffectiveMode == CanvasMode.Overlay ? null : EventCamera, PixelRect);
        if (RectTransform is not RectTransform rt)
        {
            list.Clear();
            return list;
        }

        bool identity = EffectiveMode != CanvasMode.ScreenSpaceCamera;
        Matrix4x4 toTarget = WorldToTarget;
        bool reuse = list.CanReuse(rt, pass, toTarget, identity, epoch);
        if (reuse && rt._drawChanged <= list.BuiltAt)
        {
            list.Keep(pass);
            return list;
        }

        long builtAt = DrawClock.BeginBuild();
        if (reuse && rt._drawPlaced)
        {
            // Where every changed part draws as many commands as before, they are written over their old ones and
            // all else stays in place; otherwise the list is built again from the parts rewritten so far and the rest.
            builder.Begin(list, toTarget, identity, long.MinValue);
            var patch = new PatchState(list.BuiltAt, list.Count / 4);
            if (Patch(rt, builder, 0, 1f, ref patch))
            {
                list.EndPatch(builtAt, pass, patch.Rewritten);
                return list;
            }

            // A moved part that drew another number of commands has written over others: nothing of the list is kept.
            reuse &= !patch.Damaged;
        }

        list.BeginBuild();
        builder.Begin(list, toTarget, identity, reuse ? list.BuiltAt : long.MinValue);
        Draw(rt, builder, 0, reuse && rt._drawPlaced, record: true);
        rt._drawOffset = 0;
        rt._drawPlaced = true;
        list.EndBuild(rt, builtAt, pass, toTarget, identity, epoch);
        return list;
    }

    /// <summary>Writes every command of the canvas into <paramref name="into"/> afresh, touching nothing it keeps (the retained build's check).</summary>
    internal void BuildAnew(UiBuilder builder, UiDrawList into)
    {
        into.BeginBuild();
        if (RectTransform is RectTransform rt)
        {
            builder.Begin(into, WorldToTarget, EffectiveMode != CanvasMode.ScreenSpaceCamera, long.MinValue);
            Draw(rt, builder, 0, kept: false, record: false);
        }
    }

    /// <summary>
    /// Rewrites in place the commands of the changed parts of <paramref name="t"/>'s subtree, whose commands start at
    /// <paramref name="start"/> in the builder's list and were drawn under <paramref name="alpha"/>; what is only above
    /// a change keeps its own commands. False when a changed part now draws another number of commands, or more than
    /// the patch's limit (a build is cheaper): the list and the notes of what it holds still match, unless the patch
    /// says it damaged them.
    /// </summary>
    private static bool Patch(Transform t, UiBuilder builder, int start, float alpha, ref PatchState patch)
    {
        long builtAt = patch.BuiltAt;
        if (t._drawSelfChanged > builtAt || !t._drawChildrenPlaced || t._drawAlpha != alpha || !t.SceneObject.ActiveInHierarchy)
        {
            return Redraw(t, builder, start, alpha, ref patch);
        }

        // The object's own graphics, groups and masks are as they were: its children are drawn under the same alpha.
        CanvasGroup[] groups = DrawParts.Of(t).Groups;
        float childAlpha = alpha;
        for (int i = 0; i < groups.Length; i++)
        {
            if (groups[i].Enabled)
            {
                childAlpha *= groups[i].Alpha;
            }
        }

        List<Transform> children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (child._drawChanged > builtAt && (!child._drawPlaced || !Patch(child, builder, start + child._drawOffset, childAlpha, ref patch)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Draws <paramref name="t"/>'s subtree again over its old commands when it draws as many as before.</summary>
    private static bool Redraw(Transform t, UiBuilder builder, int start, float alpha, ref PatchState patch)
    {
        int count = t._drawCount;
        UiDrawList list = builder.List;
        if (t._drawContentChanged <= patch.BuiltAt && t._drawAlpha == alpha && t._drawChildrenPlaced && t.SceneObject.ActiveInHierarchy)
        {
            // Nothing in the subtree changed but places since it was drawn under the same alpha: it draws as many
            // commands as then, and they are written over the old ones at once.
            int end = list.BeginRewrite(start);
            builder.Alpha = alpha;
            Draw(t, builder, 0, kept: false, record: true);
            int written = list.Count - start;
            list.EndRewrite(Math.Max(end, list.Count));
            if (written != count)
            {
                patch.Damaged = true;
                return false;
            }

            patch.Rewritten += count;
            return true;
        }

        if (count > patch.Limit)
        {
            return false;
        }

        // Counted first in the scratch list, noting nothing, so that a different count leaves the notes as they were.
        UiDrawList scratch = builder.Scratch;
        scratch.Clear();
        builder.Retarget(scratch);
        builder.Alpha = alpha;
        Draw(t, builder, 0, kept: false, record: false);
        builder.Retarget(list);
        builder.Alpha = alpha;
        if (scratch.Count != count)
        {
            return false;
        }

        int listEnd = list.BeginRewrite(start);
        Draw(t, builder, 0, kept: false, record: true);
        list.EndRewrite(listEnd);
        patch.Rewritten += count;
        return true;
    }

    /// <summary>
    /// Writes the commands of <paramref name="t"/>'s subtree. <paramref name="kept"/> says its commands of the
    /// previous build start at <paramref name="previousStart"/> there; then each child that did not change since
    /// (and is drawn under the same alpha) has its commands copied from there instead of drawn again. With
    /// <paramref name="record"/> it notes the subtree's command count and each child's place for the next build.
    /// </summary>
    private static void Draw(Transform t, UiBuilder builder, int previousStart, bool kept, bool record)
    {
        UiDrawList list = builder.List;
        int start = list.Count;
        float saved = builder.Alpha;
        SceneObject obj = t.SceneObject;
        bool keepChildren = kept && t._drawChildrenPlaced;
        if (record)
        {
            t._drawAlpha = saved;
            t._drawCount = 0;
            t._drawChildrenPlaced = false;
        }

        if (!obj.ActiveInHierarchy)
        {
            if (!t._drawPrepared)
            {
                Prepare(t);
            }

            return;
        }

        DrawParts parts = DrawParts.Of(t);
        CanvasGroup[] groups = parts.Groups;
        for (int i = 0; i < groups.Length; i++)
        {
            if (groups[i].Enabled)
            {
                builder.Alpha *= groups[i].Alpha;
            }
        }

        if (builder.Alpha <= 0f)
        {
            builder.Alpha = saved;
            return;
        }

        var rect = t as RectTransform;
        bool clip = false;
        RectMask[] masks = parts.Masks;
        for (int i = 0; rect != null && i < masks.Length; i++)
        {
            clip |= masks[i].Enabled;
        }

        bool placed = false;
        if (clip)
        {
            builder.SetTransform(t);
            placed = true;
            builder.PushClip(rect!.Rect);
        }

        Graphic[] graphics = parts.Graphics;
        for (int i = 0; rect != null && i < graphics.Length; i++)
        {
            Graphic g = graphics[i];
            if (g.Enabled && !g.IsDestroyed)
            {
                if (!placed)
                {
                    builder.SetTransform(t);
                    placed = true;
                }

                try
                {
                    g.Emit(builder, rect);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("Drawing " + g.GetType().Name + " on '" + obj.Name + "'", e);
                }
            }
        }

        float alpha = builder.Alpha;
        long builtAt = builder.KeptUpTo;
        List<Transform> children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            int childStart = list.Count;
            bool childKept = keepChildren && child._drawPlaced;
            if (childKept && child._drawChanged <= builtAt && child._drawAlpha == alpha)
            {
                list.CopyPrevious(previousStart + child._drawOffset, child._drawCount);
            }
            else
            {
                Draw(child, builder, previousStart + child._drawOffset, childKept, record);
            }

            if (record)
            {
                child._drawOffset = childStart - start;
                child._drawPlaced = true;
            }
        }

        if (clip)
        {
            builder.PopClip();
        }

        builder.Alpha = saved;
        if (record)
        {
            t._drawChildrenPlaced = true;
            t._drawCount = list.Count - start;
        }
    }

    /// <summary>
    /// Makes the draw parts and the text layouts of a hidden subtree the first time a build meets it (mostly while
    /// the screen loads), so that its first show in play finds them instead of making them in that frame.
    /// </summary>
    private static void Prepare(Transform t)
    {
        t._drawPrepared = true;
        Graphic[] graphics = DrawParts.Of(t).Graphics;
        for (int i = 0; i < graphics.Length; i++)
        {
            if (!graphics[i].IsDestroyed)
            {
                try
                {
                    graphics[i].Prepare();
                }
                catch (Exception e)
                {
                    EngineLog.Exception("Preparing " + graphics[i].GetType().Name + " on '" + t.SceneObject.Name + "'", e);
                }
            }
        }

        List<Transform> children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i]._drawPrepared)
            {
                Prepare(children[i]);
            }
        }
    }

    /// <summary>What a screen canvas's placement is made from (the camera's own values read with it).</summary>
    private readonly record struct Placement
    {
        public Placement(CanvasMode mode, Rect px, Vector2 reference, float match, float planeDistance, Camera? camera)
        {
            Mode = mode;
            Px = px;
            Reference = reference;
            Match = match;
            PlaneDistance = planeDistance;
            Camera = camera;
            if (camera != null)
            {
                EyeVersion = camera.Transform.Version;
                Orthographic = camera.Orthographic;
                OrthographicSize = camera.OrthographicSize;
                FieldOfView = camera.FieldOfView;
            }
        }

        public CanvasMode Mode { get; }

        public Rect Px { get; }

        public Vector2 Reference { get; }

        public float Match { get; }

        public float PlaneDistance { get; }

        public Camera? Camera { get; }

        public int EyeVersion { get; }

        public bool Orthographic { get; }

        public float OrthographicSize { get; }

        public float FieldOfView { get; }
    }

    /// <summary>What a patch of a kept list goes by and what it did so far.</summary>
    private struct PatchState(long builtAt, int limit)
    {
        /// <summary>The kept list's build: what changed later is written again.</summary>
        public readonly long BuiltAt = builtAt;

        /// <summary>The most commands a changed part that is counted first may draw before a build is cheaper.</summary>
        public readonly int Limit = limit;

        /// <summary>Commands written over so far.</summary>
        public int Rewritten;

        /// <summary>A part written at once drew another number of commands than before: the list no longer holds its own.</summary>
        public bool Damaged;
    }

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X != 0f ? a.X / b.X : a.X, b.Y != 0f ? a.Y / b.Y : a.Y, b.Z != 0f ? a.Z / b.Z : a.Z);
}

/// <summary>An element under a screen point: the graphic hit, its canvas, the world point and its distance.</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas, Vector3 WorldPosition, float Distance)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}

/// <summary>
/// Finds the graphics of a canvas under a screen point, topmost first: later siblings over earlier ones, children
/// over parents. A graphic counts when it is active and enabled, a raycast target, no canvas group above it lets hits
/// through, and the point is inside its rect and inside every rect mask above it.
/// </summary>
public sealed class CanvasRaycaster
{
    private readonly Canvas _canvas;

    internal CanvasRaycaster(Canvas canvas)
    {
        _canvas = canvas;
    }

    public Canvas Canvas => _canvas;

    /// <summary>Appends the graphics under <paramref name="screenPoint"/> to <paramref name="hits"/>, topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<UiHit> hits)
    {
        var query = new Query { Hits = hits };
        Run(screenPoint, ref query);
    }

    /// <summary>The topmost graphic under the point, if any.</summary>
    internal bool RaycastTop(Vector2 screenPoint, out UiHit hit)
    {
        var query = new Query { TopOnly = true };
        Run(screenPoint, ref query);
        hit = query.Top;
        return query.Found;
    }

    private void Run(Vector2 screenPoint, ref Query q)
    {
        if (!_canvas.IsActiveAndEnabled || _canvas.RectTransform is not RectTransform root)
        {
            return;
        }

        Runtime? runtime = Runtime.Current;
        if (runtime == null)
        {
            return;
        }

        if (_canvas.ScreenClip is { } clip && !clip.Contains(screenPoint))
        {
            return;
        }

        _canvas.UpdatePlacement(runtime);
        q.Point = screenPoint;
        if (_canvas.TargetIsWorld)
        {
            Camera? eye = _canvas.EventCamera;
            if (eye == null || !eye.PixelRect.Contains(screenPoint))
            {
                return;
            }

            Ray ray = eye.ScreenPointToRay(screenPoint);
            q.World = true;
            q.Origin = ray.Origin;
            q.Direction = ray.Direction;
        }
        else
        {
            if (!_canvas.PixelRect.Contains(screenPoint))
            {
                return;
            }

            q.ToPixel = _canvas.WorldToTarget;
            q.Identity = _canvas.EffectiveMode == CanvasMode.Overlay;
            q.Distance = _canvas.EffectiveMode == CanvasMode.Overlay ? 0f : _canvas.PlaneDistance;
        }

        Hit(root, ref q);
    }

    private bool Hit(Transform t, ref Query q)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        var rect = t as RectTransform;
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is CanvasGroup group && group.Enabled && !group.BlocksRaycasts)
            {
                return false;
            }

            if (c is RectMask mask && mask.Enabled && rect != null && !Inside(rect, ref q, out _, out _))
            {
                return false;
            }
        }

        List<Transform> children = t._children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (Hit(children[i], ref q))
            {
                return true;
            }
        }

        if (rect == null)
        {
            return false;
        }

        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic g && g.RaycastTarget && g.Enabled && !g.IsDestroyed && Inside(rect, ref q, out Vector3 world, out float distance))
            {
                var hit = new UiHit(g, _canvas, world, distance);
                if (q.TopOnly)
                {
                    q.Top = hit;
                    q.Found = true;
                    return true;
                }

                q.Hits!.Add(hit);
            }
        }

        return false;
    }

    private static bool Inside(RectTransform rect, ref Query q, out Vector3 world, out float distance)
    {
        Rect r = rect.Rect;
        Matrix4x4 m = rect.LocalToWorldMatrix;
        if (q.World)
        {
            Vector3 c0 = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
            Vector3 u = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m) - c0;
            Vector3 v = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m) - c0;
            return RayQuad(q.Origin, q.Direction, c0, u, v, out world, out distance);
        }

        if (!q.Identity)
        {
            m *= q.ToPixel;
        }

        distance = q.Distance;
        world = new Vector3(q.Point, 0f);
        if (m.M12 == 0f && m.M21 == 0f)
        {
            // Not turned in the screen's plane: a box test on two corners.
            float x0 = r.X * m.M11 + m.M41;
            float x1 = r.XMax * m.M11 + m.M41;
            float y0 = r.Y * m.M22 + m.M42;
            float y1 = r.YMax * m.M22 + m.M42;
            Vector2 p = q.Point;
            return x0 != x1 && y0 != y1 &&
                p.X >= MathF.Min(x0, x1) && p.X <= MathF.Max(x0, x1) && p.Y >= MathF.Min(y0, y1) && p.Y <= MathF.Max(y0, y1);
        }

        Vector2 p0 = Flat(new Vector3(r.X, r.Y, 0f), m);
        Vector2 p1 = Flat(new Vector3(r.X, r.YMax, 0f), m);
        Vector2 p2 = Flat(new Vector3(r.XMax, r.YMax, 0f), m);
        Vector2 p3 = Flat(new Vector3(r.XMax, r.Y, 0f), m);
        return InConvexQuad(q.Point, p0, p1, p2, p3);
    }

    private static Vector2 Flat(Vector3 p, in Matrix4x4 m)
    {
        Vector3 t = Vector3.Transform(p, m);
        return new Vector2(t.X, t.Y);
    }

    internal static bool InConvexQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float area = Cross(b - a, c - a) + Cross(c - a, d - a);
        if (MathF.Abs(area) < 1e-9f)
        {
            return false;
        }

        float s1 = Cross(b - a, p - a);
        float s2 = Cross(c - b, p - b);
        float s3 = Cross(d - c, p - c);
        float s4 = Cross(a - d, p - d);
        return area > 0f ? s1 >= 0f && s2 >= 0f && s3 >= 0f && s4 >= 0f : s1 <= 0f && s2 <= 0f && s3 <= 0f && s4 <= 0f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Intersects a ray with the plane c0 + a·u + b·v and gives (a, b) of the crossing.</summary>
    internal static bool RayQuadUnbounded(Vector3 origin, Vector3 direction, Vector3 c0, Vector3 u, Vector3 v, out float a, out float b)
    {
        a = 0f;
        b = 0f;
        if (!RayPlane(origin, direction, c0, u, v, out Vector3 point, out _))
        {
            return false;
        }

        return Solve(point - c0, u, v, out a, out b);
    }

    /// <summary>Intersects a ray with the parallelogram c0 + a·u + b·v, 0 ≤ a, b ≤ 1.</summary>
    internal static bool RayQuad(Vector3 origin, Vector3 direction, Vector3 c0, Vector3 u, Vector3 v, out Vector3 point, out float distance)
    {
        if (!RayPlane(origin, direction, c0, u, v, out point, out distance) || !Solve(point - c0, u, v, out float a, out float b))
        {
            return false;
        }

        const float eps = 1e-5f;
        return a >= -eps && a <= 1f + eps && b >= -eps && b <= 1f + eps;
    }

    private static bool RayPlane(Vector3 origin, Vector3 direction, Vector3 c0, Vector3 u, Vector3 v, out Vector3 point, out float distance)
    {
        point = default;
        distance = 0f;
        Vector3 n = Vector3.Cross(u, v);
        float denom = Vector3.Dot(direction, n);
        if (MathF.Abs(denom) < 1e-12f)
        {
            return false;
        }

        float t = Vector3.Dot(c0 - origin, n) / denom;
        if (t < 0f)
        {
            return false;
        }

        point = origin + direction * t;
        distance = t;
        return true;
    }

    private static bool Solve(Vector3 w, Vector3 u, Vector3 v, out float a, out float b)
    {
        float uu = Vector3.Dot(u, u);
        float uv = Vector3.Dot(u, v);
        float vv = Vector3.Dot(v, v);
        float wu = Vector3.Dot(w, u);
        float wv = Vector3.Dot(w, v);
        float det = uu * vv - uv * uv;
        if (MathF.Abs(det) < 1e-12f)
        {
            a = 0f;
            b = 0f;
            return false;
        }

        a = (vv * wu - uv * wv) / det;
        b = (uu * wv - uv * wu) / det;
        return true;
    }

    private struct Query
    {
        public bool TopOnly;
        public bool Found;
        public UiHit Top;
        public List<UiHit>? Hits;
        public Vector2 Point;
        public bool World;
        public Vector3 Origin;
        public Vector3 Direction;
        public Matrix4x4 ToPixel;
        public bool Identity;
        public float Distance;
    }
}
