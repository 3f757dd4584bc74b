/*
 * Turns the JSON text of one file into a flat list of nodes linked by parent index. A parser
 * instance serves a single file: Parse checks the outer object, ParseNode walks the nodes depth
 * first and fills _nodes, and BuildPlan turns component values into ValuePlan objects. References
 * starting with "@" may name nodes further down, so they wait in _references until the walk is
 * over and are then resolved against the finished list. Fail and FileProblem log a fault and raise
 * _problems while parsing goes on, so one pass can report several faults. Finish decides by that
 * count whether a tree comes out.
 */
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvorn.Engine;

/// <summary>
/// Reads template files (<c>.prefab.json</c>, one <c>root</c> node) and scene files (<c>.scene.json</c>, a
/// <c>roots</c> array) into a <see cref="TemplateTree"/>. Loading is strict: every problem is logged naming the file,
/// the node path, the component and the field, and a file with any problem yields no tree.
/// </summary>
/// <remarks>
/// Node keys: <c>name</c>, <c>active</c>, <c>layer</c> (inherited from the parent when absent), <c>tag</c>,
/// <c>transform</c> { position, rotation (Euler degrees), scale } or <c>rect</c> { anchorMin, anchorMax, pivot,
/// sizeDelta, anchoredPosition, rotation, scale }, <c>components</c>, <c>children</c>, and <c>template</c> (a nested
/// instance: the node's name, active flag, layer, tag and transform or rect values override the nested root's; its
/// components and children are added to the nested root). Component keys: <c>type</c> (a name of the
/// <see cref="ComponentRegistry"/>) and member names (see <see cref="TemplateMembers"/>).
/// </remarks>
internal sealed class TemplateParser
{
    /// <summary>
    /// The one number CheckFormat accepts. Raising it makes files that still carry the old number
    /// fail to load.
    /// </summary>
    public const int Format = 1;

    /// <summary>
    /// A key that ParseNode reads must also be listed here, or it is reported as unknown. The
    /// comparison is ordinal, so "Name" does not pass for "name".
    /// </summary>
    private static readonly HashSet<string> _nodeKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "tag", "transform", "rect", "components", "children", "template",
    };

    private readonly ResourceSystem _resources;
    private readonly string _fileName;
    /// <summary>
    /// Selects the body key in Parse and the starting point of references in Resolve.
    /// </summary>
    private readonly bool _scene;
    /// <summary>
    /// A node's Parent is an index into this list, or -1 for a root. A node is added before its
    /// children are parsed, so they can be given its index; removing or reordering entries would
    /// break those links.
    /// </summary>
    private readonly List<TemplateNode> _nodes = new();
    /// <summary>
    /// References met in this file's own components. Those inside a nested template are not added
    /// here; its nodes arrive from a tree that was loaded on its own.
    /// </summary>
    private readonly List<PendingReference> _references = new();
    /// <summary>
    /// Raised by Fail and FileProblem. An unreadable file or a missing asset does not count here.
    /// </summary>
    private int _problems;

    private TemplateParser(ResourceSystem resources, string fileName, bool scene)
    {
        _resources = resources;
        _fileName = fileName;
        _scene = scene;
    }

    public static TemplateTree? ParseTemplate(ResourceSystem resources, ResourceFile file) =>
        new TemplateParser(resources, file.FileName, scene: false).Parse(file);

    public static TemplateTree? ParseScene(ResourceSystem resources, ResourceFile file) =>
        new TemplateParser(resources, file.FileName, scene: true).Parse(file);

    /// <summary>
    /// The exits for unreadable text and for text that does not parse return null directly, so
    /// Finish writes no summary line for them. Later exits go through Finish.
    /// </summary>
    private TemplateTree? Parse(ResourceFile file)
    {
        string text;
        try
        {
            text = file.ReadText();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{_fileName}: could not be read: {e.Message}");
            return null;
        }

        if (!EngineJson.TryParse(text, _fileName, out JToken? token))
        {
            return null;
        }

        if (token is not JObject top)
        {
            FileProblem("the file must hold a JSON object", token);
            return Finish();
        }

        string bodyKey = _scene ? "roots" : "root";
        // The other kind's body key counts as unknown: "root" in a scene file is reported, and so
        // is "roots" in a template file.
        foreach (JProperty p in top.Properties())
        {
            if (p.Name != "format" && p.Name != bodyKey)
            {
                FileProblem($"unknown key \"{p.Name}\"", p);
            }
        }

        // Nodes are not read under a wrong format, which spares the log a run of node errors that
        // only follow from the format.
        if (!CheckFormat(top))
        {
            return Finish();
        }

        JToken? body = top[bodyKey];
        if (_scene)
        {
            if (body is not JArray roots)
            {
                FileProblem("a scene file needs a \"roots\" array of nodes", body ?? top);
                return Finish();
            }

            // An empty array is accepted and gives a tree without nodes.
            foreach (JToken root in roots)
            {
                ParseNodeToken(root, -1, null);
            }
        }
        else
        {
            // Only an absent key gives null here. A written JSON null is a token of its own and is
            // reported by ParseNodeToken as not being an object.
            if (body == null)
            {
                FileProblem("a template file needs a \"root\" node", top);
                return Finish();
            }

            ParseNodeToken(body, -1, null);
        }

        // After a problem the list may lack nodes, for instance those of a nested template that
        // did not load, and references to them would add misleading "finds no node" errors.
        if (_problems == 0)
        {
            ResolveReferences();
        }

        // Must come after ResolveReferences, because an unresolved reference also raises the
        // problem count and has to stop the tree.
        return Finish();
    }

    /// <summary>
    /// The last gate: a single counted problem is enough to withhold the whole tree.
    /// </summary>
    private TemplateTree? Finish()
    {
        if (_problems > 0)
        {
            EngineLog.Error($"{_fileName}: not loaded ({_problems} problem{(_problems == 1 ? string.Empty : "s")})");
            return null;
        }

        return new TemplateTree(_fileName, _nodes);
    }

    private bool CheckFormat(JObject top)
    {
        JToken? format = top["format"];
        if (format == null)
        {
            FileProblem($"missing \"format\" (this build reads format {Format})", top);
            return false;
        }

        // Json.NET reads 1.0 as a Float token, so only a number written without a fraction, such
        // as 1, gets through.
        if (format.Type != JTokenType.Integer)
        {
            FileProblem($"\"format\" must be a whole number, found {JsonValues.Describe(format)}", format);
            return false;
        }

        long value = format.Value<long>();
        if (value > Format)
        {
            FileProblem($"format {value} is newer than this build reads (format {Format})", format);
            return false;
        }

        if (value < Format)
        {
            FileProblem($"format {value} is not a known format (this build reads format {Format})", format);
            return false;
        }

        return true;
    }

    /// <summary>
    /// A bad entry has no name to show, so the message carries the parent's path, or "(root)" when
    /// there is no parent.
    /// </summary>
    private void ParseNodeToken(JToken token, int parent, string? parentPath)
    {
        if (token is JObject obj)
        {
            ParseNode(obj, parent, parentPath);
        }
        else
        {
            Problem(parentPath ?? "(root)", null, null, $"a node must be a JSON object, found {JsonValues.Describe(token)}", token);
        }
    }

    /// <summary>
    /// Reads the node's own keys into a scratch node first. Without a template that scratch node is
    /// added to the list; with one, its values are laid over the nested root's copy. Components and
    /// children are then handled the same way for both, through the index the node received.
    /// </summary>
    private void ParseNode(JObject obj, int parent, string? parentPath)
    {
        string? name = null;
        if (obj["name"] is JToken nameToken)
        {
            if (nameToken.Type == JTokenType.String && nameToken.Value<string>()!.Length > 0)
            {
                name = nameToken.Value<string>();
            }
            else
            {
                Problem(Join(parentPath, "?"), null, null, $"\"name\" must be a non-empty string, found {JsonValues.Describe(nameToken)}", nameToken);
            }
        }

        string? templatePath = null;
        if (obj["template"] is JToken templateToken)
        {
            if (templateToken.Type == JTokenType.String)
            {
                templatePath = templateToken.Value<string>();
            }
            else
            {
                Problem(Join(parentPath, name ?? "?"), null, null, $"\"template\" must be a resource path, found {JsonValues.Describe(templateToken)}", templateToken);
            }
        }

        // "?" stands in for a name that is absent or invalid, giving paths such as "Room/?". For a
        // nested template the path is built again once the root's final name is known.
        string path = Join(parentPath, name ?? "?");
        foreach (JProperty p in obj.Properties())
        {
            if (!_nodeKeys.Contains(p.Name))
            {
                Problem(path, null, null, $"unknown node key \"{p.Name}\"", p);
            }
        }

        var values = new TemplateNode { Parent = parent };
        // Active is a plain flag and cannot show that the key was absent. Without this marker a
        // node that omits "active" would overwrite the nested root's setting with the scratch
        // node's value.
        bool activeGiven = false;
        if (obj["active"] is JToken active)
        {
            if (active.Type == JTokenType.Boolean)
            {
                values.Active = active.Value<bool>();
                activeGiven = true;
            }
            else
            {
                Problem(path, null, null, $"\"active\" must be true or false, found {JsonValues.Describe(active)}", active);
            }
        }

        if (obj["layer"] is JToken layer)
        {
            // The range is tested on a long, so 4294967296 is reported as out of range and does
            // not reach the conversion to int. An absent layer is left as it is; the parser does
            // not look up the parent's.
            if (layer.Type == JTokenType.Integer && layer.Value<long>() is >= 0 and <= 31)
            {
                values.Layer = layer.Value<int>();
            }
            else
            {
                Problem(path, null, null, $"\"layer\" must be a whole number from 0 to 31, found {JsonValues.Describe(layer)}", layer);
            }
        }

        if (obj["tag"] is JToken tag)
        {
            if (tag.Type == JTokenType.String)
            {
                values.Tag = tag.Value<string>();
            }
            else
            {
                Problem(path, null, null, $"\"tag\" must be a string, found {JsonValues.Describe(tag)}", tag);
            }
        }

        JToken? transform = obj["transform"];
        JToken? rect = obj["rect"];
        // When both are present neither is read, so faults inside them are not reported in this
        // pass. A written null counts as present and fails the object check of the parse method.
        if (transform != null && rect != null)
        {
            Problem(path, null, null, "a node has either \"transform\" or \"rect\", not both", rect);
        }
        else if (transform != null)
        {
            ParseTransform(transform, path, values);
        }
        else if (rect != null)
        {
            ParseRect(rect, path, values);
        }

        int index;
        if (templatePath != null)
        {
            // On failure the method returns at once, because there is no node to attach components
            // or children to; problems inside those appear only once the nested template loads.
            TemplateTree? nested = _resources.GetTreeForNesting(templatePath, out string? why);
            if (nested == null)
            {
                Problem(path, null, null, $"nested template \"{JsonValues.Shorten(templatePath)}\" {why}", obj["template"]);
                return;
            }

            // The nested root lands at the current end of the list. With 5 nodes present and a
            // nested tree of 3, the copies take indexes 5, 6 and 7, and index stays 5. This relies
            // on the first node of a tree being its root.
            index = _nodes.Count;
            foreach (TemplateNode n in nested.Nodes)
            {
                _nodes.Add(n.CopyInto(index, parent));
            }

            // The lines below write to this entry and add components to it, so CopyInto has to
            // hand back a node separate from the nested tree's own; otherwise other users of that
            // tree would see the overrides.
            TemplateNode root = _nodes[index];
            // A null in values means the key was not written, so the nested root keeps its own
            // value. Writing a position therefore leaves rotation and scale untouched.
            root.Name = name ?? root.Name;
            root.Active = activeGiven ? values.Active : root.Active;
            root.Layer = values.Layer ?? root.Layer;
            root.Tag = values.Tag ?? root.Tag;
            root.Position = values.Position ?? root.Position;
            root.Rotation = values.Rotation ?? root.Rotation;
            root.Scale = values.Scale ?? root.Scale;
            if (values.Rect != null)
            {
                // A rect is merged with the nested root's rect if there is one, and taken over
                // whole if there is none.
                root.Rect = root.Rect?.OverriddenBy(values.Rect) ?? values.Rect;
            }

            // Messages for components and children should show the name the node ends up with,
            // which may come from the nested root: "Room/?" becomes "Room/Lamp".
            path = Join(parentPath, root.Name);
        }
        else
        {
            if (name == null)
            {
                // A name that is present but invalid was already reported above, so only the
                // absent one is reported here. Parsing goes on with "?" to find further problems;
                // the file is failing in either case.
                if (obj["name"] == null)
                {
                    Problem(path, null, null, "a node needs a \"name\"", obj);
                }

                name = "?";
            }

            values.Name = name;
            index = _nodes.Count;
            _nodes.Add(values);
        }

        // On a nested instance these go after the components the nested root brought along. The
        // order matters because a reference picks the first component that matches.
        if (obj["components"] is JToken components)
        {
            if (components is JArray list)
            {
                foreach (JToken c in list)
                {
                    ParseComponent(c, path, _nodes[index]);
                }
            }
            else
            {
                Problem(path, null, null, "\"components\" must be an array", components);
            }
        }

        // Children of a nested instance follow its whole block but point to its root: with the
        // block at 5 to 7, the first added child gets index 8 and parent 5.
        if (obj["children"] is JToken children)
        {
            if (children is JArray list)
            {
                foreach (JToken child in list)
                {
                    ParseNodeToken(child, index, path);
                }
            }
            else
            {
                Problem(path, null, null, "\"children\" must be an array", children);
            }
        }
    }

    /// <summary>
    /// A value that cannot be read leaves null, which looks the same as a key that was not written.
    /// The counted problem keeps such a node from reaching a tree.
    /// </summary>
    private void ParseTransform(JToken token, string path, TemplateNode into)
    {
        if (token is not JObject obj)
        {
            Problem(path, null, null, "\"transform\" must be an object", token);
            return;
        }

        foreach (JProperty p in obj.Properties())
        {
            switch (p.Name)
            {
                case "position":
                    into.Position = ReadVector3(p.Value, path, "position");
                    break;
                case "rotation":
                    into.Rotation = ReadRotation(p.Value, path);
                    break;
                case "scale":
                    into.Scale = ReadScale(p.Value, path);
                    break;
                default:
                    Problem(path, null, null, $"unknown transform key \"{p.Name}\" (position, rotation, scale)", p);
                    break;
            }
        }
    }

    /// <summary>
    /// Rotation and scale go to the node itself, as they do for a transform, and only the five
    /// layout values go into the TemplateRect.
    /// </summary>
    private void ParseRect(JToken token, string path, TemplateNode into)
    {
        if (token is not JObject obj)
        {
            Problem(path, null, null, "\"rect\" must be an object", token);
            return;
        }

        Vector2? anchorMin = null, anchorMax = null, pivot = null, sizeDelta = null, anchoredPosition = null;
        foreach (JProperty p in obj.Properties())
        {
            switch (p.Name)
            {
                case "anchorMin":
                    anchorMin = ReadVector2(p.Value, path, p.Name);
                    break;
                case "anchorMax":
                    anchorMax = ReadVector2(p.Value, path, p.Name);
                    break;
                case "pivot":
                    pivot = ReadVector2(p.Value, path, p.Name);
                    break;
                case "sizeDelta":
                    sizeDelta = ReadVector2(p.Value, path, p.Name);
                    break;
                case "anchoredPosition":
                    anchoredPosition = ReadVector2(p.Value, path, p.Name);
                    break;
                case "rotation":
                    into.Rotation = ReadRotation(p.Value, path);
                    break;
                case "scale":
                    into.Scale = ReadScale(p.Value, path);
                    break;
                default:
                    Problem(path, null, null, $"unknown rect key \"{p.Name}\" (anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, rotation, scale)", p);
                    break;
            }
        }

        // Created even when no layout key was written, so "rect": {} still gives the node a
        // non-null Rect with five null values.
        into.Rect = new TemplateRect
        {
            AnchorMin = anchorMin,
            AnchorMax = anchorMax,
            Pivot = pivot,
            SizeDelta = sizeDelta,
            AnchoredPosition = anchoredPosition,
        };
    }

    private Vector2? ReadVector2(JToken token, string path, string key)
    {
        Span<float> v = stackalloc float[2];
        if (JsonValues.TryReadFloats(token, v, null, out string? problem, key))
        {
            return new Vector2(v[0], v[1]);
        }

        Problem(path, null, null, problem!, token);
        return null;
    }

    private Vector3? ReadVector3(JToken token, string path, string key)
    {
        Span<float> v = stackalloc float[3];
        if (JsonValues.TryReadFloats(token, v, null, out string? problem, key))
        {
            return new Vector3(v[0], v[1], v[2]);
        }

        Problem(path, null, null, problem!, token);
        return null;
    }

    /// <summary>
    /// When ReadVector3 gives null the problem is already logged, so null is passed on without a
    /// second report.
    /// </summary>
    private Quaternion? ReadRotation(JToken token, string path) =>
        ReadVector3(token, path, "rotation (Euler degrees)") is { } euler ? Rotations.Euler(euler) : null;

    /// <summary>
    /// A single number is a uniform scale: 2 gives (2, 2, 2). Anything else must be readable as
    /// three numbers.
    /// </summary>
    private Vector3? ReadScale(JToken token, string path)
    {
        if (JsonValues.IsNumber(token))
        {
            return new Vector3(token.Value<float>());
        }

        return ReadVector3(token, path, "scale");
    }

    /// <summary>
    /// Adds one component in the order written; its place in the node's list is the slot that
    /// references point to. It is added even if some fields failed, since the problem count then
    /// holds back the whole file.
    /// </summary>
    private void ParseComponent(JToken token, string path, TemplateNode node)
    {
        if (token is not JObject obj)
        {
            Problem(path, null, null, $"a component must be a JSON object, found {JsonValues.Describe(token)}", token);
            return;
        }

        JToken? typeToken = obj["type"];
        if (typeToken == null || typeToken.Type != JTokenType.String)
        {
            Problem(path, null, null, "a component needs a \"type\" naming a registered component", typeToken ?? obj);
            return;
        }

        string typeName = typeToken.Value<string>()!;
        if (!ComponentRegistry.TryGet(typeName, out ComponentType type))
        {
            Problem(path, typeName, null, "unknown component type", typeToken);
            return;
        }

        var assignments = new List<TemplateAssignment>();
        foreach (JProperty p in obj.Properties())
        {
            // "type" is taken by the registry name, so a member with that name cannot be set from
            // a file.
            if (p.Name == "type")
            {
                continue;
            }

            TemplateMember? member = TemplateMembers.Find(type.Type, p.Name);
            if (member == null)
            {
                Problem(path, typeName, p.Name, $"unknown field of {type.Type.Name}", p);
                continue;
            }

            var site = new Site(path, typeName, p.Name);
            ValuePlan? plan = BuildPlan(p.Value, member.Type, site);
            if (plan != null)
            {
                assignments.Add(new TemplateAssignment(member, plan));
            }
        }

        node.Components.Add(new TemplateComponent(type, assignments.ToArray(), 0));
    }

    /// <summary>
    /// Chooses how a JSON value fills a member of the given type, calling itself for elements,
    /// dictionary values and record members. A null result means the problem has been reported; a
    /// legitimate JSON null gives ConstantPlan.Null instead, and callers depend on that difference.
    /// The order of the tests matters: the record case accepts nearly any class, so the more
    /// specific kinds must come before it.
    /// </summary>
    private ValuePlan? BuildPlan(JToken token, Type type, Site site)
    {
        Type? underlying = Nullable.GetUnderlyingType(type);
        // Null fits reference types and nullable value types: an int? member takes it, an int
        // member is refused.
        if (token.Type == JTokenType.Null)
        {
            if (!type.IsValueType || underlying != null)
            {
                return ConstantPlan.Null;
            }

            return Fail(site, $"null is not a {type.Name}", token);
        }

        // From here an int? is handled as an int, so the cases below need not know about nullable
        // types.
        type = underlying ?? type;
        if (IsReferenceTarget(type))
        {
            if (token.Type == JTokenType.String && token.Value<string>()!.StartsWith('@'))
            {
                var plan = new ReferencePlan(token.Value<string>()!, type);
                // The pending entry and the tree hold the same plan object. Resolve later writes
                // Node and Slot into it, which is how the tree gets its finished reference.
                _references.Add(new PendingReference(plan, site, token));
                return plan;
            }

            return Fail(site, $"a {type.Name} field takes an \"@path\" reference to a node of this file, found {JsonValues.Describe(token)}", token);
        }

        if (_resources.IsAssetKind(type))
        {
            return BuildAssetPlan(token, type, site);
        }

        if (type == typeof(string))
        {
            return token.Type == JTokenType.String ? new ConstantPlan(token.Value<string>()) : Fail(site, $"expects a string, found {JsonValues.Describe(token)}", token);
        }

        if (type == typeof(bool))
        {
            return token.Type == JTokenType.Boolean ? new ConstantPlan(token.Value<bool>()) : Fail(site, $"expects true or false, found {JsonValues.Describe(token)}", token);
        }

        if (type.IsEnum)
        {
            return BuildEnumPlan(token, type, site);
        }

        // bool is also a primitive, so it has to be dealt with before this test. A char lands here
        // too and is written as a number: 65 gives 'A'.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return BuildNumberPlan(token, type, site);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            int count = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            // One buffer of four floats serves the three vector types; the slice limits reading to
            // the two, three or four numbers the type needs.
            Span<float> v = stackalloc float[4];
            if (!JsonValues.TryReadFloats(token, v[..count], null, out string? problem, type.Name))
            {
                return Fail(site, problem!, token);
            }

            object value = count == 2 ? new Vector2(v[0], v[1]) : count == 3 ? new Vector3(v[0], v[1], v[2]) : new Vector4(v[0], v[1], v[2], v[3]);
            return new ConstantPlan(value);
        }

        if (type == typeof(Quaternion))
        {
            Span<float> v = stackalloc float[4];
            // Three numbers are Euler degrees. The message of a failed attempt is dropped, because
            // the read of four numbers below then fails as well and reports both accepted forms.
            if (token is JArray { Count: 3 } && JsonValues.TryReadFloats(token, v[..3], null, out _, "rotation"))
            {
                return new ConstantPlan(Rotations.Euler(v[0], v[1], v[2]));
            }

            if (!JsonValues.TryReadFloats(token, v, null, out string? problem, "rotation ([x, y, z] Euler degrees or [x, y, z, w])"))
            {
                return Fail(site, problem!, token);
            }

            // The four numbers are passed on as x, y, z, w; they are not normalized here.
            return new ConstantPlan(new Quaternion(v[0], v[1], v[2], v[3]));
        }

        if (type == typeof(Color))
        {
            return JsonValues.TryReadColor(token, out Color color, out string? problem) ? new ConstantPlan(color) : Fail(site, problem!, token);
        }

        if (type == typeof(Rect))
        {
            return JsonValues.TryReadRect(token, out Rect rect, out string? problem) ? new ConstantPlan(rect) : Fail(site, problem!, token);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return BuildSequencePlan(token, type.GetElementType()!, site, items => new ArrayPlan(type.GetElementType()!, items));
        }

        // Only List<> itself matches. An interface type such as IList<int> was already taken as a
        // reference target further up.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return BuildSequencePlan(token, type.GetGenericArguments()[0], site, items => new ListPlan(type, items));
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            return BuildDictionaryPlan(token, type, site);
        }

        if (IsRecordType(type))
        {
            return BuildRecordPlan(token, type, site);
        }

        return Fail(site, $"a {type.Name} cannot be set from a template", token);
    }

    /// <summary>
    /// The asset is loaded while the file is parsed, and the plan holds the loaded object. A
    /// malformed path is a counted problem, whereas an asset that is not found is logged through
    /// Message alone, which leaves the count unchanged.
    /// </summary>
    private ValuePlan? BuildAssetPlan(JToken token, Type type, Site site)
    {
        if (token.Type != JTokenType.String)
        {
            return Fail(site, $"a {type.Name} field takes a resource path, found {JsonValues.Describe(token)}", token);
        }

        string path = token.Value<string>()!;
        string? bad = ResourcePath.Check(path);
        if (bad != null)
        {
            return Fail(site, $"resource path {ResourcePath.Quote(path)} refused: {bad}", token);
        }

        object? asset = _resources.LoadObject(path, type);
        if (asset == null)
        {
            // A missing asset leaves the field empty; the template still loads.
            EngineLog.Error(Message(site, $"{type.Name} \"{path}\" not found; the field stays empty", token));
        }

        return new ConstantPlan(asset);
    }

    private ValuePlan? BuildEnumPlan(JToken token, Type type, Site site)
    {
        if (token.Type == JTokenType.String)
        {
            string text = token.Value<string>()!;
            // Enum.TryParse also accepts digits inside a string. Text such as "3" or "-1" is
            // turned away here, since numbers are to be written as JSON numbers.
            bool isName = text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-';
            // Enum.TryParse also combines names separated by commas. With values 1 and 2, "A, B"
            // gives 3, which is accepted for a [Flags] enum or where 3 is itself a defined value.
            if (isName && Enum.TryParse(type, text, ignoreCase: false, out object? value) &&
                (Enum.IsDefined(type, value!) || type.IsDefined(typeof(FlagsAttribute), false)))
            {
                return new ConstantPlan(value);
            }

            return Fail(site, $"\"{JsonValues.Shorten(text)}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})", token);
        }

        if (token.Type == JTokenType.Integer)
        {
            // The number is not checked against the defined members, so a combination of flags
            // without a name of its own can be written this way.
            return new ConstantPlan(Enum.ToObject(type, token.Value<long>()));
        }

        return Fail(site, $"a {type.Name} is written by name or number, found {JsonValues.Describe(token)}", token);
    }

    /// <summary>
    /// The JSON value arrives as Json.NET stored it, for instance a long or a double, and is
    /// converted to the exact type of the member, because the plan keeps a boxed value.
    /// </summary>
    private ValuePlan? BuildNumberPlan(JToken token, Type type, Site site)
    {
        if (!JsonValues.IsNumber(token))
        {
            return Fail(site, $"expects a number, found {JsonValues.Describe(token)}", token);
        }

        object raw = ((JValue)token).Value!;
        bool integral = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        // Convert.ChangeType rounds, so 2.5 would silently become 2 in an int member. This check
        // refuses it, while 2.0 passes as 2.
        if (integral && token.Type == JTokenType.Float)
        {
            double d = token.Value<double>();
            if (d != Math.Floor(d))
            {
                return Fail(site, $"expects a whole number, found {JsonValues.Describe(token)}", token);
            }
        }

        // Range is left to the conversion: 300 for a byte throws OverflowException. Json.NET keeps
        // integers too large for a long as BigInteger, which ChangeType rejects with
        // InvalidCastException. Both become a reported problem.
        try
        {
            return new ConstantPlan(Convert.ChangeType(raw, type, CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException)
        {
            return Fail(site, $"{JsonValues.Describe(token)} does not fit a {type.Name}", token);
        }
    }

    /// <summary>
    /// Builds a plan for each element and lets make wrap them as an array or a list. An empty JSON
    /// array gives an empty sequence.
    /// </summary>
    private ValuePlan? BuildSequencePlan(JToken token, Type elementType, Site site, Func<ValuePlan[], ValuePlan> make)
    {
        if (token is not JArray array)
        {
            return Fail(site, $"expects an array, found {JsonValues.Describe(token)}", token);
        }

        var items = new ValuePlan[array.Count];
        bool ok = true;
        for (int i = 0; i < array.Count; i++)
        {
            ValuePlan? item = BuildPlan(array[i], elementType, site.Index(i));
            ok &= item != null;
            // The filler only keeps the slot from being null while later elements are still
            // checked; after a failure make is not called, so it does not reach a plan.
            items[i] = item ?? ConstantPlan.Null;
        }

        return ok ? make(items) : null;
    }

    /// <summary>
    /// Keys are taken as written, since a dictionary has no members to check them against. A bad
    /// value does not stop the loop, so the remaining entries are checked too.
    /// </summary>
    private ValuePlan? BuildDictionaryPlan(JToken token, Type type, Site site)
    {
        if (token is not JObject obj)
        {
            return Fail(site, $"expects an object, found {JsonValues.Describe(token)}", token);
        }

        Type valueType = type.GetGenericArguments()[1];
        var entries = new List<(string, ValuePlan)>();
        bool ok = true;
        foreach (JProperty p in obj.Properties())
        {
            ValuePlan? value = BuildPlan(p.Value, valueType, site.Member(p.Name));
            ok &= value != null;
            if (value != null)
            {
                entries.Add((p.Name, value));
            }
        }

        return ok ? new DictionaryPlan(type, entries.ToArray()) : null;
    }

    /// <summary>
    /// Fills a class or struct member by member. Only members written in the file get an
    /// assignment. An unknown member fails the record, but the loop goes on to check the others.
    /// </summary>
    private ValuePlan? BuildRecordPlan(JToken token, Type type, Site site)
    {
        if (token is not JObject obj)
        {
            return Fail(site, $"a {type.Name} is written as an object, found {JsonValues.Describe(token)}", token);
        }

        // The way to create the object is settled while parsing, so a type that cannot be
        // constructed is reported with its place in the file and not first when the template is
        // used.
        Func<object>? create = RecordFactory(type);
        if (create == null)
        {
            return Fail(site, $"{type.Name} has no constructor without arguments", token);
        }

        var members = new List<TemplateAssignment>();
        bool ok = true;
        foreach (JProperty p in obj.Properties())
        {
            TemplateMember? member = TemplateMembers.Find(type, p.Name);
            if (member == null)
            {
                Fail(site.Member(p.Name), $"unknown field of {type.Name}", p);
                ok = false;
                continue;
            }

            ValuePlan? plan = BuildPlan(p.Value, member.Type, site.Member(p.Name));
            ok &= plan != null;
            if (plan != null)
            {
                members.Add(new TemplateAssignment(member, plan));
            }
        }

        return ok ? new RecordPlan(create, members.ToArray()) : null;
    }

    /// <summary>
    /// Runs once the node list is complete, so a reference may point to a node that comes later in
    /// the file or sits inside a nested template.
    /// </summary>
    private void ResolveReferences()
    {
        if (_references.Count == 0)
        {
            return;
        }

        // Nodes store only their parent, so the child lists are built once here for all
        // references. They are in index order, which decides which of two siblings with the same
        // name is found.
        var children = new List<int>[_nodes.Count];
        var roots = new List<int>();
        for (int i = 0; i < _nodes.Count; i++)
        {
            children[i] = new List<int>();
            int parent = _nodes[i].Parent;
            if (parent < 0)
            {
                roots.Add(i);
            }
            else
            {
                children[parent].Add(i);
            }
        }

        foreach (PendingReference r in _references)
        {
            Resolve(r, roots, children);
        }
    }

    private void Resolve(PendingReference r, List<int> roots, List<int>[] children)
    {
        ReferencePlan plan = r.Plan;
        string body = plan.Text[1..];
        string? componentName = null;
        int hash = body.IndexOf('#');
        if (hash >= 0)
        {
            componentName = body[(hash + 1)..];
            body = body[..hash];
        }

        int node;
        string[] segments = body.Length == 0 ? Array.Empty<string>() : body.Split('/');
        if (_scene)
        {
            if (segments.Length == 0)
            {
                Fail(r.Site, $"reference \"{plan.Text}\": in a scene file a reference starts with a root's name", r.Token);
                return;
            }

            node = FindByName(roots, segments[0]);
            segments = segments[1..];
        }
        else
        {
            // A template file has one root and it is parsed first, so it sits at index 0.
            node = 0;
        }

        foreach (string segment in segments)
        {
            // A failed lookup gives -1, which must not be used as an index into children; the
            // error is reported once after the loop.
            if (node < 0)
            {
                break;
            }

            node = FindByName(children[node], segment);
        }

        if (node < 0)
        {
            Fail(r.Site, $"reference \"{plan.Text}\" finds no node", r.Token);
            return;
        }

        plan.Node = node;
        List<TemplateComponent> components = _nodes[node].Components;
        if (componentName != null)
        {
            if (!ComponentRegistry.TryGet(componentName, out ComponentType wanted))
            {
                Fail(r.Site, $"reference \"{plan.Text}\": unknown component type \"{componentName}\"", r.Token);
                return;
            }

            // Tested before the search, so a component that could not be stored in the member is
            // reported as a type mismatch and not as missing from the node.
            if (!plan.Target.IsAssignableFrom(wanted.Type))
            {
                Fail(r.Site, $"reference \"{plan.Text}\": a {wanted.Name} is not a {plan.Target.Name}", r.Token);
                return;
            }

            // A subclass of the named component counts as a match, and the first one in the list
            // wins.
            int slot = components.FindIndex(c => wanted.Type.IsAssignableFrom(c.Type.Type));
            if (slot < 0)
            {
                Fail(r.Site, $"reference \"{plan.Text}\": the node has no {wanted.Name}", r.Token);
                return;
            }

            plan.Slot = slot;
            return;
        }

        // Without "#" the member's type decides. The node's object and its transform are marked by
        // special slots and are not looked up in the component list; for other types the first
        // component that fits is taken.
        if (plan.Target == typeof(SceneObject))
        {
            plan.Slot = ReferencePlan.ObjectSlot;
        }
        else if (typeof(Transform).IsAssignableFrom(plan.Target))
        {
            plan.Slot = ReferencePlan.TransformSlot;
        }
        else
        {
            int slot = components.FindIndex(c => plan.Target.IsAssignableFrom(c.Type.Type));
            if (slot < 0)
            {
                Fail(r.Site, $"reference \"{plan.Text}\": the node has no {plan.Target.Name}", r.Token);
                return;
            }

            plan.Slot = slot;
        }
    }

    /// <summary>
    /// Names are compared exactly, including case. Among siblings with the same name the one with
    /// the lowest index is returned, and -1 means there is none.
    /// </summary>
    private int FindByName(List<int> candidates, string name)
    {
        foreach (int i in candidates)
        {
            if (_nodes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Interfaces count as references, so a member typed as an interface can hold only a component
    /// of a node, not a JSON array or object.
    /// </summary>
    private static bool IsReferenceTarget(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    /// <summary>
    /// The last test in BuildPlan, after the types with a JSON form of their own. It refuses types
    /// that give no concrete object to create, such as abstract classes and delegates, and object
    /// itself, which has no members to fill.
    /// </summary>
    private static bool IsRecordType(Type type)
    {
        if (type == typeof(object) || type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef || typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }

        return type.IsValueType || type.IsClass;
    }

    /// <summary>
    /// Tries three ways in turn: a struct through Activator, a constructor without parameters even
    /// if it is not public, then a public constructor whose parameters are all optional. The search
    /// happens once, and the returned delegate creates a new object at each call.
    /// </summary>
    private static Func<object>? RecordFactory(Type type)
    {
        if (type.IsValueType)
        {
            return () => Activator.CreateInstance(type)!;
        }

        ConstructorInfo? empty = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (empty != null)
        {
            return () => empty.Invoke(null);
        }

        foreach (ConstructorInfo ctor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public))
        {
            ParameterInfo[] ps = ctor.GetParameters();
            if (ps.Length > 0 && Array.TrueForAll(ps, static p => p.IsOptional))
            {
                // Lets a type such as record Wave(int Count = 3, float Delay = 1) be created: its
                // constructor is called with 3 and 1, and the written members are assigned
                // afterwards.
                object?[] defaults = Array.ConvertAll(ps, static p => p.DefaultValue is DBNull ? null : p.DefaultValue);
                // Invoke can write back into the argument array, so each call gets its own clone
                // and the stored defaults stay as they were.
                return () => ctor.Invoke((object?[])defaults.Clone());
            }
        }

        return null;
    }

    private static string Join(string? parent, string name) => parent == null ? name : parent + "/" + name;

    /// <summary>
    /// Counts and logs a problem. It returns null typed as a plan so that the build methods can
    /// report and leave in one statement.
    /// </summary>
    private ValuePlan? Fail(Site site, string message, JToken? at)
    {
        _problems++;
        EngineLog.Error(Message(site, message, at));
        return null;
    }

    private void Problem(string nodePath, string? component, string? field, string message, JToken? at) =>
        Fail(new Site(nodePath, component, field), message, at);

    /// <summary>
    /// For problems that belong to no node; it feeds the same count as Fail.
    /// </summary>
    private void FileProblem(string message, JToken? at)
    {
        _problems++;
        EngineLog.Error($"{_fileName}: {message}{LineSuffix(at)}");
    }

    /// <summary>
    /// Builds the text without counting anything, which is why a missing asset can use it. Parts
    /// that are null are left out, as in "node 'Room/Lamp', component 'Light', field 'colors[2]'".
    /// </summary>
    private string Message(Site site, string message, JToken? at)
    {
        string text = $"{_fileName}: node '{site.Node}'";
        if (site.Component != null)
        {
            text += $", component '{site.Component}'";
        }

        if (site.Field != null)
        {
            text += $", field '{site.Field}'";
        }

        return text + ": " + message + LineSuffix(at);
    }

    /// <summary>
    /// Gives an empty string when the token is null or carries no line information, so the rest of
    /// the message still stands.
    /// </summary>
    private static string LineSuffix(JToken? at) =>
        at is IJsonLineInfo info && info.HasLineInfo() ? $" (line {info.LineNumber})" : string.Empty;

    /// <summary>Where in the file a value sits: node path, component and field path.</summary>
    private readonly record struct Site(string Node, string? Component, string? Field)
    {
        /// <summary>
        /// Extends the field path for nested values and leaves the current site unchanged for its
        /// siblings: "waves" becomes "waves[2]", and Member then makes "waves[2].delay".
        /// </summary>
        public Site Index(int i) => this with { Field = Field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]" };

        public Site Member(string name) => this with { Field = Field == null ? name : Field + "." + name };
    }

    /// <summary>
    /// Keeps the site and the token next to the plan, so an error found after the walk can still
    /// name the field and the line.
    /// </summary>
    private readonly record struct PendingReference(ReferencePlan Plan, Site Site, JToken Token);
}
