using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Halvorn.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place in the hierarchy.
/// World values are computed lazily and cached until the transform or an ancestor changes.
/// </summary>
public class Transform : Component
{
    // What the moved-marking walk reads of each transform comes first. The runtime lays a class's fields out by size,
    // those of one size in the order declared, and puts the first small ones in the room the base class leaves: so
    // declared, they lie in the transform's first bytes, mostly one or two cache lines, where they were spread over
    // three (a walk over a scaled unit's parts reads little else of each).
    private bool _worldDirty = true;

    // Rect transforms draw interface graphics: only their moves need telling the canvases (a plain transform's move
    // reaches the rects below it as their own).
    private protected bool _drawsGraphics;

    // The local matrix is kept until the local position, rotation or scale changes: when only an ancestor moved (a
    // scaled unit's parts, most of what moves in a frame), the world matrix is rebuilt from it without re-deriving it.
    private bool _localMatrixStale = true;

    // The children again, in the list's order in the first _childCount slots: the walk reaches them from the transform
    // itself instead of loading the list object, then its array, each a cache miss of its own.
    private Transform[] _childArray = [];

    // The renderers of the object registered for drawing: their set, how many, the index of the last one in the set.
    internal RendererSet? _rendererSet;
    internal int _renderers;
    internal int _renderer = -1;
    private int _childCount;

    // Changed only through AddChild, RemoveChild and the sibling index, which keep the plain copy above in step.
    internal readonly List<Transform> _children = new();
    internal Transform? _parent;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private Matrix4x4 _localMatrix = Matrix4x4.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    // The world rotation and scale are derived when asked for, after the world matrix they go with: a renderer reads
    // only the matrix, and most of what an ancestor's move rebuilds is read by renderers alone.
    private bool _worldRotationStale = true;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private int _version;
    private int _inverseVersion = -1;
    private bool _invertible;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;

    // What the interface keeps of this transform's drawing from the last draw-list build that reached it (see Canvas):
    // when its drawing last changed, its commands' place in its parent's commands, the canvas-group alpha it was drawn
    // under, and whether its children were drawn with it.
    internal long _drawChanged;

    // When this transform's own drawing last changed (its graphics, groups, activity, children or place), not only
    // something below it: a build can rewrite the commands of what changed alone and keep its ancestors' own.
    internal long _drawSelfChanged;

    // When what this transform's subtree draws last changed other than by a move (graphics, groups, activity,
    // children, rects): a subtree that only moved since a build draws as many commands as it did, in the same order.
    internal long _drawContentChanged;
    internal int _drawOffset;
    internal int _drawCount;
    internal float _drawAlpha;
    internal bool _drawPlaced;
    internal bool _drawChildrenPlaced;
    internal UI.DrawParts? _drawParts;

    // Set once the canvas has made the draw parts and text layouts of this hidden object's subtree ahead of its first show.
    internal bool _drawPrepared;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>Grows every time this transform's world placement may have changed (own or an ancestor's change).</summary>
    public int Version
    {
        get
        {
            EnsureWorld();
            return _version;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get
        {
            if (_parent != null)
            {
                return _parent._children.IndexOf(this);
            }

            return _owner?.Scene?.RootIndexOf(_owner) ?? 0;
        }

        set
        {
            if (_parent != null)
            {
                List<Transform> list = _parent._children;
                int current = list.IndexOf(this);
                int target = Math.Clamp(value, 0, list.Count - 1);
                if (current == target)
                {
                    return;
                }

                list.RemoveAt(current);
                list.Insert(target, this);
                _parent.CopyChildren();
                _parent.MarkDrawChanged();
                OnHierarchyOrderChanged();
            }
            else
            {
                _owner?.Scene?.MoveRoot(_owner, value);
            }
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
            {
                return;
            }

            _localPosition = value;
            MarkLocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            value = NormalizeSafe(value);
            if (_localRotation == value)
            {
                return;
            }

            _localRotation = value;
            MarkLocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
            {
                return;
            }

            _localScale = value;
            MarkLocalChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _localToWorld.Translation;
        }

        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorldRotation();
            return _worldRotation;
        }

        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The scale in the world, as the product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorldRotation();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    /// <summary>The world matrix where it is kept, brought up to date: copied once by the caller, straight to where it goes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref readonly Matrix4x4 WorldMatrix()
    {
        EnsureWorld();
        return ref _localToWorld;
    }

    /// <summary>
    /// Writes the world matrix, brought up to date, to <paramref name="into"/>. A rebuilt matrix is written there from
    /// the registers it was worked out in: copied back from the transform just after being stored there, its reads wait
    /// for the stores (their halves cannot be forwarded to the wider reads of the copy), and with them for every store
    /// still queued before, such as the render items written just before, each a cache miss.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void WriteWorldMatrix(ref Matrix4x4 into)
    {
        if (_worldDirty)
        {
            RebuildWorld(ref into);
        }
        else
        {
            into = _localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/> (identity while a scale of zero makes it singular).</summary>
    public Matrix4x4 WorldToLocalMatrix => TryGetWorldToLocal(out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = NormalizeSafe(rotation);
        MarkLocalChanged();
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns the transform so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up) => Rotation = Rotations.LookRotation(target - Position, up);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        if (TryGetWorldToLocal(out Matrix4x4 inv))
        {
            return Vector3.Transform(p, inv);
        }

        // A zero scale on an axis: undo rotation and scale per axis so the other axes still come out right.
        Vector3 local = Vector3.Transform(p - Position, Quaternion.Inverse(Rotation));
        Vector3 s = LossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v)
    {
        if (TryGetWorldToLocal(out Matrix4x4 inv))
        {
            return Vector3.TransformNormal(v, inv);
        }

        Vector3 local = InverseTransformDirection(v);
        Vector3 s = LossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    /// <summary>
    /// Finds a descendant by a slash-separated path of names ("Content/QuestBox/Box"); at each step the first direct
    /// child with that name, in child order, is taken. Inactive children are found too.
    /// </summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> name = path.AsSpan(start, end - start);
            Transform? next = null;
            List<Transform> children = current._children;
            for (int i = 0; i < children.Count; i++)
            {
                if (name.SequenceEqual(children[i].SceneObject.Name))
                {
                    next = children[i];
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                break;
            }

            start = slash + 1;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves the transform under a new parent (null: a root of its scene). With <paramref name="worldPositionStays"/>
    /// the world placement is kept and the local values change; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        }

        if (parent != null && parent.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under destroyed '{parent.Name}'.");
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        SceneObject owner = SceneObject;
        if (_parent != null)
        {
            _parent.MarkDrawChanged();
            _parent.RemoveChild(this);
            _parent.OnChildrenChanged();
        }
        else
        {
            owner.Scene?.RemoveRoot(owner);
        }

        Transform? oldParent = _parent;
        _parent = parent;
        if (parent != null)
        {
            parent.AddChild(this);
            owner.MoveToScene(parent.SceneObject.Scene);
            parent.OnChildrenChanged();
        }
        else
        {
            Scene? scene = oldParent?.SceneObject.Scene ?? owner.Scene;
            owner.MoveToScene(scene);
            scene?.AddRoot(owner);
        }

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = NormalizeSafe(Quaternion.Inverse(parent.Rotation) * worldRot);
                Vector3 ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }

        // Drawn afresh under the new parent: its old place in a draw list belongs to the old one. The new ancestors are
        // noted even when this transform was already noted since the last build (under its old parent).
        _drawPlaced = false;
        _drawChanged = UI.DrawClock.Pending;
        _drawSelfChanged = _drawChanged;
        _drawContentChanged = _drawChanged;
        parent?.MarkDrawChanged();
        MarkLocalChanged();
        OnParentChanged();
        owner.RefreshActiveInHierarchy();
    }

    /// <summary>Puts <paramref name="child"/> last among the children (its own parent field is the caller's).</summary>
    internal void AddChild(Transform child)
    {
        _children.Add(child);
        if (_childCount == _childArray.Length)
        {
            Array.Resize(ref _childArray, Math.Max(4, _childCount * 2));
        }

        _childArray[_childCount++] = child;
    }

    /// <summary>Takes <paramref name="child"/> out of the children (its own parent field is the caller's).</summary>
    internal void RemoveChild(Transform child)
    {
        if (_children.Remove(child))
        {
            CopyChildren();
        }
    }

    /// <summary>Copies the children list into the plain array after a removal or a reorder.</summary>
    private void CopyChildren()
    {
        ReadOnlySpan<Transform> children = CollectionsMarshal.AsSpan(_children);
        children.CopyTo(_childArray);

        // The slots past the end let go of a removed child.
        _childArray.AsSpan(children.Length, _childCount - children.Length).Clear();
        _childCount = children.Length;
    }

    /// <summary>
    /// Notes that what this transform's object draws has changed: it and its ancestors are drawn again at the
    /// interface's next draw-list build. The walk stops at an ancestor already noted since the last build (its own
    /// ancestors were noted with it).
    /// </summary>
    internal void MarkDrawChanged()
    {
        long stamp = UI.DrawClock.Pending;
        _drawSelfChanged = stamp;
        for (Transform? t = this; t != null && t._drawContentChanged != stamp; t = t._parent)
        {
            t._drawChanged = stamp;
            t._drawContentChanged = stamp;
        }
    }

    /// <summary>
    /// Notes that this transform's object draws the same at another place: it and its ancestors are drawn again at the
    /// next build, which may write the moved commands over the old ones without counting them first.
    /// </summary>
    private void MarkDrawMoved()
    {
        long stamp = UI.DrawClock.Pending;
        _drawSelfChanged = stamp;
        for (Transform? t = this; t != null && t._drawChanged != stamp; t = t._parent)
        {
            t._drawChanged = stamp;
        }
    }

    /// <summary>Called after the parent changed (layout and canvas bookkeeping of derived transforms).</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Called when a child was added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    private void OnHierarchyOrderChanged() => _parent?.OnChildrenChanged();

    /// <summary>The local position, rotation or scale changed: the local matrix is derived again, and the world placement of this subtree.</summary>
    private void MarkLocalChanged()
    {
        _localMatrixStale = true;
        if (!_worldDirty)
        {
            MarkSubtreeDirty();
        }
    }

    // The cache lines from a transform's start asked for ahead of the walk: what it reads (the fields declared first)
    // spans less than two lines' worth of bytes, which may start anywhere in a line.
    private const int WalkLines = 3;

    /// <summary>Notes that the world placement of this clean transform and of its subtree changed (the children already noted are skipped).</summary>
    private void MarkSubtreeDirty()
    {
        _worldDirty = true;
        if (_drawsGraphics)
        {
            MarkDrawMoved();
        }

        if (_renderers != 0)
        {
            _rendererSet!.MarkMoved(this);
        }

        // Nothing below changes the children (a note for the interface or the render set only). They are all asked
        // for first, so that their loads overlap instead of following one another.
        ReadOnlySpan<Transform> children = new(_childArray, 0, _childCount);
        for (int i = 0; i < children.Length; i++)
        {
            CachePrefetch.Object(children[i], WalkLines);
        }

        for (int i = 0; i < children.Length; i++)
        {
            Transform child = children[i];
            if (!child._worldDirty)
            {
                child.MarkSubtreeDirty();
            }
        }
    }

    /// <summary>The cached inverse of the world matrix; false when the matrix is singular.</summary>
    private bool TryGetWorldToLocal(out Matrix4x4 inverse)
    {
        EnsureWorld();
        if (_inverseVersion != _version)
        {
            _inverseVersion = _version;
            _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
        }

        inverse = _worldToLocal;
        return _invertible;
    }

    // The clean case is the common one (read by every renderer every frame): inlined, the rebuild is not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureWorld()
    {
        if (_worldDirty)
        {
            RebuildWorld();
        }
    }

    // Kept out of line, the derivation inlined into each: a caller's loop inlining it as well would run out of the
    // inliner's budget and call the derivation, which hands its matrix back through memory.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RebuildWorld() => _localToWorld = NextWorld();

    /// <summary>Derives the world matrix again and writes it to the transform and to <paramref name="also"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RebuildWorld(ref Matrix4x4 also)
    {
        Matrix4x4 world = NextWorld();
        _localToWorld = world;
        also = world;
    }

    /// <summary>The world matrix derived again from the local one and the parent's; the transform is clean after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Matrix4x4 NextWorld()
    {
        if (_localMatrixStale)
        {
            RebuildLocal();
        }

        _worldRotationStale = true;
        _version++;
        _worldDirty = false;
        return _parent == null ? _localMatrix : _localMatrix * _parent.WorldMatrix();
    }

    /// <summary>Brings the world matrix, then the world rotation and scale of this transform up to date.</summary>
    private void EnsureWorldRotation()
    {
        EnsureWorld();
        if (!_worldRotationStale)
        {
            return;
        }

        // The parent is clean here (this transform's world was derived from it and nothing moved it since, or this
        // one would be dirty again): its own rotation and scale are derived first where they are not yet.
        if (_parent == null)
        {
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _worldRotation = NormalizeSafe(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }

        _worldRotationStale = false;
    }

    private void RebuildLocal()
    {
        // Scale, then rotation, then translation, written out: the rotation's rows scaled and the translation put in
        // its row, which is what the three matrices multiplied give.
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(_localRotation);
        Vector3 s = _localScale;
        local.M11 *= s.X;
        local.M12 *= s.X;
        local.M13 *= s.X;
        local.M21 *= s.Y;
        local.M22 *= s.Y;
        local.M23 *= s.Y;
        local.M31 *= s.Z;
        local.M32 *= s.Z;
        local.M33 *= s.Z;
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        _localMatrix = local;
        _localMatrixStale = false;
    }

    private static Quaternion NormalizeSafe(Quaternion q)
    {
        float len = q.LengthSquared();
        if (len < 1e-12f || float.IsNaN(len))
        {
            return Quaternion.Identity;
        }

        return MathF.Abs(len - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}
