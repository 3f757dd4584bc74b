namespace Halvorn.Engine;

/// <summary>One object of a parsed template: what to create and how to set it up.</summary>
internal sealed class TemplateNode
{
    public string Name = "Object";

    /// <summary>Index of the parent node in the tree, or -1 for a root.</summary>
    public int Parent = -1;

    public bool Active = true;

    /// <summary>The layer, or null to keep the one inherited from the parent.</summary>
    public int? Layer;

    public string? Tag;

    public Vector3? Position;

    public Quaternion? Rotation;

    public Vector3? Scale;

    /// <summary>Non-null when the node has a rect transform.</summary>
    public TemplateRect? Rect;

    public List<TemplateComponent> Components = new();

    /// <summary>Index of the node's first component in the tree's flat component list.</summary>
    public int ComponentStart;

    /// <summary>A copy placed at <paramref name="offset"/> in another tree, under <paramref name="rootParent"/>.</summary>
    public TemplateNode CopyInto(int offset, int rootParent)
    {
        var copy = (TemplateNode)MemberwiseClone();
        copy.Parent = Parent < 0 ? rootParent : Parent + offset;
        copy.Components = new List<TemplateComponent>(Components.Count);
        foreach (TemplateComponent c in Components)
        {
            copy.Components.Add(new TemplateComponent(c.Type, c.Assignments, c.Scope + offset));
        }

        return copy;
    }
}

/// <summary>
/// A component of a template node: its type and the member values to set. <see cref="Scope"/> is the index of the
/// root of the template file the component was written in; its "@" references count from there.
/// </summary>
internal sealed class TemplateComponent
{
    public TemplateComponent(ComponentType type, TemplateAssignment[] assignments, int scope)
    {
        Type = type;
        Assignments = assignments;
        Scope = scope;
    }

    public ComponentType Type { get; }

    public TemplateAssignment[] Assignments { get; }

    public int Scope { get; }
}

internal readonly record struct TemplateAssignment(TemplateMember Member, ValuePlan Plan);

/// <summary>The objects and components of one instantiation, for resolving "@" references.</summary>
internal sealed class BuildContext
{
    public BuildContext(TemplateTree tree, SceneObject[] objects, Component?[] components)
    {
        Tree = tree;
        Objects = objects;
        Components = components;
    }

    public TemplateTree Tree { get; }

    public SceneObject[] Objects { get; }

    public Component?[] Components { get; }
}

/// <summary>
/// A parsed template or scene file: its nodes in pre-order (each after its parent, a node's subtree contiguous), with
/// nested templates already copied in. Immutable once built; every instantiation creates fresh objects.
/// </summary>
internal sealed class TemplateTree
{
    public TemplateTree(string fileName, List<TemplateNode> nodes)
    {
        FileName = fileName;
        Nodes = nodes.ToArray();
        int start = 0;
        foreach (TemplateNode node in Nodes)
        {
            node.ComponentStart = start;
            start += node.Components.Count;
        }

        ComponentCount = start;
    }

    public string FileName { get; }

    public TemplateNode[] Nodes { get; }

    public int ComponentCount { get; }

    /// <summary>
    /// Builds the tree's objects suspended (no behaviour step runs): objects in pre-order with their transforms,
    /// layers, tags, active flags and components, then every component's values and references. The caller ends
    /// construction with <see cref="SceneObject.FinishConstruction"/> on each root.
    /// </summary>
    public SceneObject[] Build(Transform? parent, string? rootName)
    {
        TemplateNode[] nodes = Nodes;
        var objects = new SceneObject[nodes.Length];
        var components = new Component?[ComponentCount];
        Func<Transform> rectFactory = ComponentRegistry.RectTransformFactory;
        for (int i = 0; i < nodes.Length; i++)
        {
            TemplateNode node = nodes[i];
            Transform? parentTransform = node.Parent < 0 ? parent : objects[node.Parent].Transform;
            Transform? transform = node.Rect != null ? rectFactory() : null;
            var obj = new SceneObject(i == 0 && rootName != null ? rootName : node.Name, transform, suspended: true, parentTransform);
            objects[i] = obj;
            ApplyTransform(node, obj.Transform);
            if (node.Layer is int layer)
            {
                obj.Layer = layer;
            }

            if (node.Tag != null)
            {
                obj.Tag = node.Tag;
            }

            obj.SetActiveSelfSilently(node.Active);
            List<TemplateComponent> list = node.Components;
            for (int c = 0; c < list.Count; c++)
            {
                components[node.ComponentStart + c] = CreateComponent(list[c].Type, obj);
            }
        }

        var context = new BuildContext(this, objects, components);
        for (int i = 0; i < nodes.Length; i++)
        {
            List<TemplateComponent> list = nodes[i].Components;
            for (int c = 0; c < list.Count; c++)
            {
                Component? component = components[nodes[i].ComponentStart + c];
                if (component != null)
                {
                    Assign(list[c], component, context);
                }
            }
        }

        return objects;
    }

    /// <summary>Builds a template instance under <paramref name="parent"/> and wakes it.</summary>
    public SceneObject Instantiate(Transform? parent, string rootName, Vector3? position = null, Quaternion? rotation = null)
    {
        SceneObject root = Build(parent, rootName)[0];
        if (position is { } p)
        {
            root.Transform.Position = p;
        }

        if (rotation is { } r)
        {
            root.Transform.Rotation = r;
        }

        root.FinishConstruction();
        return root;
    }

    /// <summary>Builds every root of a scene file in the active scene, then wakes the roots in order.</summary>
    public void BuildScene()
    {
        SceneObject[] objects = Build(null, null);
        for (int i = 0; i < objects.Length; i++)
        {
            if (Nodes[i].Parent < 0)
            {
                objects[i].FinishConstruction();
            }
        }
    }

    private static void ApplyTransform(TemplateNode node, Transform t)
    {
        if (node.Position is { } p)
        {
            t.LocalPosition = p;
        }

        if (node.Rotation is { } r)
        {
            t.LocalRotation = r;
        }

        if (node.Scale is { } s)
        {
            t.LocalScale = s;
        }

        if (node.Rect != null && t is IRectTransformData rect)
        {
            node.Rect.ApplyTo(rect);
        }
    }

    private Component? CreateComponent(ComponentType type, SceneObject obj)
    {
        try
        {
            return obj.AddComponent(type.Create());
        }
        catch (Exception e)
        {
            EngineLog.Exception($"{FileName}: creating {type.Name} on '{obj.GetPath()}'", e);
            return null;
        }
    }

    private void Assign(TemplateComponent entry, Component component, BuildContext context)
    {
        TemplateAssignment[] assignments = entry.Assignments;
        for (int i = 0; i < assignments.Length; i++)
        {
            TemplateAssignment a = assignments[i];
            try
            {
                a.Member.Set(component, a.Plan.Evaluate(context, entry.Scope));
            }
            catch (Exception e)
            {
                EngineLog.Exception($"{FileName}: setting {entry.Type.Name}.{a.Member.Name} on '{component.Name}'", e);
            }
        }
    }
}

/// <summary>How to produce one member value at instantiation: a shared constant or a fresh object each time.</summary>
internal abstract class ValuePlan
{
    public virtual bool IsConstant => false;

    public abstract object? Evaluate(BuildContext context, int scope);
}

/// <summary>An immutable value (number, string, enum, vector, colour, shared asset, null).</summary>
internal sealed class ConstantPlan : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public ConstantPlan(object? value)
    {
        Value = value;
    }

    public object? Value { get; }

    public override bool IsConstant => true;

    public override object? Evaluate(BuildContext context, int scope) => Value;
}

/// <summary>A fresh array per instance.</summary>
internal sealed class ArrayPlan : ValuePlan
{
    private readonly Type _elementType;
    private readonly ValuePlan[] _items;
    private readonly Array? _prototype;

    public ArrayPlan(Type elementType, ValuePlan[] items)
    {
        _elementType = elementType;
        _items = items;
        if (Array.TrueForAll(items, static p => p.IsConstant))
        {
            _prototype = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                _prototype.SetValue(((ConstantPlan)items[i]).Value, i);
            }
        }
    }

    public override object? Evaluate(BuildContext context, int scope)
    {
        if (_prototype != null)
        {
            return _prototype.Clone();
        }

        Array array = Array.CreateInstance(_elementType, _items.Length);
        for (int i = 0; i < _items.Length; i++)
        {
            array.SetValue(_items[i].Evaluate(context, scope), i);
        }

        return array;
    }
}

/// <summary>A fresh list (or other collection with an Add method through <see cref="System.Collections.IList"/>) per instance.</summary>
internal sealed class ListPlan : ValuePlan
{
    private readonly Type _listType;
    private readonly ValuePlan[] _items;

    public ListPlan(Type listType, ValuePlan[] items)
    {
        _listType = listType;
        _items = items;
    }

    public override object? Evaluate(BuildContext context, int scope)
    {
        var list = (System.Collections.IList)Activator.CreateInstance(_listType)!;
        for (int i = 0; i < _items.Length; i++)
        {
            list.Add(_items[i].Evaluate(context, scope));
        }

        return list;
    }
}

/// <summary>A fresh dictionary with string keys per instance.</summary>
internal sealed class DictionaryPlan : ValuePlan
{
    private readonly Type _dictionaryType;
    private readonly (string Key, ValuePlan Value)[] _entries;

    public DictionaryPlan(Type dictionaryType, (string, ValuePlan)[] entries)
    {
        _dictionaryType = dictionaryType;
        _entries = entries;
    }

    public override object? Evaluate(BuildContext context, int scope)
    {
        var map = (System.Collections.IDictionary)Activator.CreateInstance(_dictionaryType)!;
        foreach ((string key, ValuePlan value) in _entries)
        {
            map[key] = value.Evaluate(context, scope);
        }

        return map;
    }
}

/// <summary>A fresh record (class or struct) per instance with the given members set; the rest keep their defaults.</summary>
internal sealed class RecordPlan : ValuePlan
{
    private readonly Func<object> _create;
    private readonly TemplateAssignment[] _members;

    public RecordPlan(Func<object> create, TemplateAssignment[] members)
    {
        _create = create;
        _members = members;
    }

    public override object? Evaluate(BuildContext context, int scope)
    {
        object record = _create();
        for (int i = 0; i < _members.Length; i++)
        {
            _members[i].Member.Set(record, _members[i].Plan.Evaluate(context, scope));
        }

        return record;
    }
}

/// <summary>
/// An "@path" reference to a node of the same template, or to its transform or one of its components; resolved to
/// indices when the file is read.
/// </summary>
internal sealed class ReferencePlan : ValuePlan
{
    public const int ObjectSlot = -2;
    public const int TransformSlot = -1;

    public ReferencePlan(string text, Type target)
    {
        Text = text;
        Target = target;
    }

    public string Text { get; }

    public Type Target { get; }

    /// <summary>Node index relative to the scope root.</summary>
    public int Node { get; set; } = -1;

    /// <summary>Component index on the node, or <see cref="ObjectSlot"/> or <see cref="TransformSlot"/>.</summary>
    public int Slot { get; set; } = ObjectSlot;

    public override object? Evaluate(BuildContext context, int scope)
    {
        int node = scope + Node;
        if (Slot == ObjectSlot)
        {
            return context.Objects[node];
        }

        if (Slot == TransformSlot)
        {
            Transform t = context.Objects[node].Transform;
            if (Target.IsInstanceOfType(t))
            {
                return t;
            }

            EngineLog.Error($"{context.Tree.FileName}: reference \"{Text}\": the node's transform is not a {Target.Name}");
            return null;
        }

        return context.Components[context.Tree.Nodes[node].ComponentStart + Slot];
    }
}
