/*
 * Turns a JSON level description into a tree of scene objects, and that tree into the bytes of a
 * level file. Compile calls Build, which parses the text and hands the root to BuildInto; that
 * sets the header, light and floor, then calls BuildObject for each listed object and resolves
 * references between objects last. Behaviour fields go through Populate, which checks names before
 * the serializer writes them. The small readers at the end check the type of each JSON value and
 * throw LevelSourceException with the path built up in "where". The compiler instance holds only
 * the configuration and the serializer, so no level leaves state behind in it.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelStorage;
using Client.Scripts.Korvath.LevelStorage.Extensions;
using Halvorn.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Halvorn.Tools.LevelCompiler;

/// <summary>A level description that cannot be built: the message names the level and the place in it.</summary>
public sealed class LevelSourceException : Exception
{
    public LevelSourceException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Builds a level's object tree from its readable description and writes the binary level file from that tree with
/// the level files' writing half. A description is a JSON object:
/// <list type="bullet">
/// <item>the header: "width", "height" (tiles), "version", "cameraWidth" (tiles), "additionalCameraRows",
/// "shapeshiftingWarriors"; "tutorials" (ids); "light" {"color", "intensity", "fogColor", "fogStart", "fogEnd"};</item>
/// <item>"floor" {"light", "dark", "raised": [{"at", "template"}]}: a checkerboard of floor tiles over the field, tile
/// centres, with raised tiles (placed at their tile's corner) in place of some;</item>
/// <item>"objects": the level objects in order. Each names its "template" and is placed by "at" [row, column] (the
/// tile's corner, "y" for height) or by "position" [x, y, z], with optional "rotation" (Euler degrees) and "scale"
/// (a number or [x, y, z]). "name" lets other objects refer to it. "content" {"position", "rotation", "scale"} moves
/// its first child; "groundUp": false switches off its ground-up piece. "set", "add" and "remove" change behaviours by
/// type name ({"Enemy": {"id": "skeleton", "healthLevel": 2}}; a field may be named with or without its leading
/// underscore). "shields" [[x, y, z]] places a mage's shields, "towers" [[x, y, z]] the tower template,
/// "pieces" [{"template", "position", "rotation", "scale"}] a sector's inner templates (rotation in world space),
/// "links" [true, false] switches a protected building's protector links, and
/// "clearOnStage" {"tiles", "objects", "animators"} (object names) what a gate's opening clears.</item>
/// </list>
/// </summary>
public sealed class LevelSourceCompiler
{
    /// <summary>
    /// CheckKeys refuses a key that is not listed here, so a new header key must be added both here
    /// and in BuildInto. "comment" is accepted but not read, which gives authors a place for notes.
    /// </summary>
    private static readonly HashSet<string> _levelKeys = new(StringComparer.Ordinal)
    {
        "width", "height", "version", "cameraWidth", "additionalCameraRows", "shapeshiftingWarriors", "tutorials", "light", "floor", "objects", "comment",
    };

    /// <summary>
    /// The same rule for one entry of "objects": BuildObject reads these keys, except "name" and
    /// "clearOnStage", which BuildInto reads because they concern more than one object.
    /// </summary>
    private static readonly HashSet<string> _objectKeys = new(StringComparer.Ordinal)
    {
        "template", "name", "at", "y", "position", "rotation", "scale", "content", "groundUp", "set", "add", "remove", "shields", "towers", "pieces", "links", "clearOnStage", "comment",
    };

    /// <summary>
    /// Source of the level templates and inner templates that a description names; the storage
    /// manager and the tower and piece placement use the same instance.
    /// </summary>
    private readonly LevelTemplatesConfig _config;
    /// <summary>
    /// Used by Populate alone. The added converter lets Vector2Int fields be written as [x, y].
    /// </summary>
    private readonly JsonSerializer _serializer = EngineJson.CreateSerializer(new Vector2IntJsonConverter());

    public LevelSourceCompiler(LevelTemplatesConfig config)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
    }

    /// <summary>The binary level file of a description.</summary>
    public byte[] Compile(string levelName, string json)
    {
        // Stands before the try because Build destroys its own root when it fails; the finally
        // below has a tree to destroy only once Build has returned.
        SceneObject root = Build(levelName, json);
        try
        {
            var manager = new LevelStorageManager(_config);
            // The manager first collects its data from the tree and only then writes it, so this
            // call must come before SaveData.
            manager.GetData(root);
            using var stream = new MemoryStream();
            // The writer's own block ends before ToArray is called, so whatever the writer still
            // buffers has reached the stream. ToArray also works on a memory stream that the
            // writer has closed.
            using (BinaryWriter writer = LevelBinary.CreateWriter(stream))
            {
                manager.SaveData(writer);
            }

            return stream.ToArray();
        }
        catch (LevelWriteException e)
        {
            // Adds the level's name to a writing error. Errors from Build already carry it and do
            // not pass through here.
            throw new LevelSourceException($"{levelName}: {e.Message}", e);
        }
        finally
        {
            SceneObject.DestroyImmediate(root);
        }
    }

    /// <summary>The level's object tree under a new root named <paramref name="levelName"/> (the caller destroys it).</summary>
    public SceneObject Build(string levelName, string json)
    {
        // Parsed before the root exists, so malformed JSON leaves no object to clean up.
        JObject level = Parse(levelName, json);
        var root = new SceneObject(levelName);
        try
        {
            BuildInto(root, level, levelName);
            return root;
        }
        catch
        {
            // The caller gets no reference to a half-built tree, so it is destroyed here whatever
            // the exception was, and the exception goes on unchanged.
            SceneObject.DestroyImmediate(root);
            throw;
        }
    }

    /// <summary>
    /// Fills the root in a fixed order: header, tutorials, light, floor, objects, and then the
    /// clear lists, which need the finished table of names.
    /// </summary>
    private void BuildInto(SceneObject root, JObject level, string where)
    {
        CheckKeys(level, _levelKeys, where);
        int width = RequireInt(level, "width", where);
        int height = RequireInt(level, "height", where);
        // Width and height are required; the other header values fall back to the defaults given
        // here, for example version 1 and a camera 9 tiles wide. Going through Populate means a
        // value of the wrong type is reported with the place "header".
        Populate(root.AddComponent<GameLevel>(), new JObject
        {
            ["_levelWidth"] = width,
            ["_levelHeight"] = height,
            ["_version"] = level["version"] ?? 1,
            ["_cameraUnitsWidth"] = level["cameraWidth"] ?? 9,
            ["_additionalTilesHeightCamera"] = level["additionalCameraRows"] ?? 0,
            ["_shapeshiftingWarriors"] = level["shapeshiftingWarriors"] ?? false,
        }, where + ": header");

        // The component is added only when the description has the list; an empty list still adds
        // it, with no ids.
        if (level["tutorials"] is JArray tutorials)
        {
            root.AddComponent<TutorialsList>().Tutorials = tutorials.Select(t => Str(t, where + ": tutorials")).ToArray();
        }

        if (level["light"] is JObject light)
        {
            CheckKeys(light, new HashSet<string> { "color", "intensity", "fogColor", "fogStart", "fogEnd" }, where + ": light");
            // A "light" object may give only some of its keys: {"intensity": 2} keeps the white
            // light, the grey fog colour and both fog distances at 0.
            Populate(root.AddComponent<LevelLight>(), new JObject
            {
                ["_lightColor"] = light["color"] ?? "#FFFFFF",
                ["_intensity"] = light["intensity"] ?? 1,
                ["_fogColor"] = light["fogColor"] ?? "#808080",
                ["_fogStart"] = light["fogStart"] ?? 0,
                ["_fogEnd"] = light["fogEnd"] ?? 0,
            }, where + ": light");
        }

        if (level["floor"] is JObject floor)
        {
            BuildFloor(root, floor, width, height, where + ": floor");
        }

        // Names are compared exactly, including case, and must be unique in the level. An object
        // without a name is built as usual but cannot be referred to.
        var named = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        // Clear lists wait here until all the objects exist, so a gate at objects[0] may name a
        // tile that is only built at objects[5].
        var pending = new List<(SceneObject Owner, JObject Clear, string Where)>();
        if (level["objects"] is JArray objects)
        {
            for (int i = 0; i < objects.Count; i++)
            {
                string at = $"{where}: objects[{i}]";
                if (objects[i] is not JObject entry)
                {
                    throw new LevelSourceException(at + ": an object is written as a JSON object");
                }

                SceneObject obj = BuildObject(root, entry, at);
                if (entry["name"] is { } name)
                {
                    string key = Str(name, at + ": name");
                    if (!named.TryAdd(key, obj))
                    {
                        throw new LevelSourceException($"{at}: the name \"{key}\" is taken");
                    }
                }

                if (entry["clearOnStage"] is JObject clear)
                {
                    pending.Add((obj, clear, at + ": clearOnStage"));
                }
            }
        }

        foreach ((SceneObject owner, JObject clear, string at) in pending)
        {
            CheckKeys(clear, new HashSet<string> { "tiles", "objects", "animators" }, at);
            SceneObject?[] tiles = Resolve(clear["tiles"], named, at + ".tiles");
            SceneObject?[] sceneObjects = Resolve(clear["objects"], named, at + ".objects");
            SceneObject?[] animators = Resolve(clear["animators"], named, at + ".animators");
            // Each array keeps the length and order of its name list: the named objects are mapped
            // one by one to their tile component, to themselves, or to the animator found for
            // them.
            ClearOnStageExtension.Attach(
                owner,
                Array.ConvertAll(tiles, o => o?.GetComponent<LevelTile>()),
                sceneObjects,
                Array.ConvertAll(animators, o => o == null ? null : LevelScene.FindAnimator(o)));
        }
    }

    private void BuildFloor(SceneObject root, JObject floor, int width, int height, string where)
    {
        CheckKeys(floor, new HashSet<string> { "light", "dark", "raised" }, where);
        Template light = RequireTemplate(Str(floor["light"], where + ".light"), where + ".light");
        // Without "dark" the light template is used for both colours, which gives a plain floor.
        Template dark = RequireTemplate(Str(floor["dark"] ?? floor["light"], where + ".dark"), where + ".dark");
        // Keyed by tile, so the loop over the field can look up a replacement for each position
        // and a second entry for the same tile is caught.
        var raised = new Dictionary<(int Row, int Column), Template>();
        if (floor["raised"] is JArray list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                string at = $"{where}.raised[{i}]";
                JObject entry = list[i] as JObject ?? throw new LevelSourceException(at + ": expects {\"at\", \"template\"}");
                CheckKeys(entry, new HashSet<string> { "at", "template" }, at);
                (int row, int column) = ReadTile(entry["at"], at);
                if (!raised.TryAdd((row, column), RequireTemplate(Str(entry["template"], at + ".template"), at)))
                {
                    throw new LevelSourceException($"{at}: tile ({row}, {column}) is raised twice");
                }
            }
        }

        // Rows run along z and columns along x. With tile (2, 3), the sum 5 is odd, so the dark
        // template goes to its centre (3.5, 0, 2.5); if that tile is raised, its template goes to
        // the corner (3, 0, 2) instead.
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                if (raised.TryGetValue((row, column), out Template? step))
                {
                    step.Instantiate(root.Transform).Transform.LocalPosition = new Vector3(column, 0f, row);
                    // The raised template replaces the floor tile, so the checkerboard tile must
                    // not be placed as well.
                    continue;
                }

                Template tile = (row + column) % 2 == 0 ? light : dark;
                tile.Instantiate(root.Transform).Transform.LocalPosition = new Vector3(column + 0.5f, 0f, row + 0.5f);
            }
        }
    }

    /// <summary>
    /// Instantiates one template and applies the entry to it. The order matters: behaviours are
    /// removed, added and then set before shields, links, towers and pieces are placed, because
    /// those steps look up behaviours on the object.
    /// </summary>
    private SceneObject BuildObject(SceneObject root, JObject entry, string where)
    {
        CheckKeys(entry, _objectKeys, where);
        string templateName = Str(entry["template"], where + ".template");
        where = $"{where} ({templateName})";
        SceneObject obj = RequireTemplate(templateName, where).Instantiate(root.Transform);
        Transform t = obj.Transform;

        // With neither "at" nor "position" the object keeps the position that instantiating the
        // template gave it.
        if (entry["at"] is { } tileToken)
        {
            if (entry["position"] != null)
            {
                throw new LevelSourceException(where + ": give \"at\" or \"position\", not both");
            }

            (int row, int column) = ReadTile(tileToken, where + ".at");
            float y = entry["y"] is { } yToken ? Float(yToken, where + ".y") : 0f;
            // The pair is [row, column] but the vector starts with x, so the two swap: "at" [2, 5]
            // with "y" 1 gives (5, 1, 2).
            t.LocalPosition = new Vector3(column, y, row);
        }
        else if (entry["position"] is { } position)
        {
            t.LocalPosition = ReadVector3(position, where + ".position");
        }

        if (entry["rotation"] is { } rotation)
        {
            t.LocalEulerAngles = ReadVector3(rotation, where + ".rotation");
        }

        if (entry["scale"] is { } scale)
        {
            t.LocalScale = ReadScale(scale, where + ".scale");
        }

        if (entry["content"] is JObject content)
        {
            // Only the parts that are given are changed; a missing position, rotation or scale
            // stays as the template has it.
            CheckKeys(content, new HashSet<string> { "position", "rotation", "scale" }, where + ".content");
            if (t.ChildCount == 0)
            {
                throw new LevelSourceException(where + ".content: the template has no child to move");
            }

            Transform child = t.GetChild(0);
            if (content["position"] is { } p)
            {
                child.LocalPosition = ReadVector3(p, where + ".content.position");
            }

            if (content["rotation"] is { } r)
            {
                child.LocalEulerAngles = ReadVector3(r, where + ".content.rotation");
            }

            if (content["scale"] is { } s)
            {
                child.LocalScale = ReadScale(s, where + ".content.scale");
            }
        }

        if (entry["remove"] is JArray remove)
        {
            // Runs before "add", so an entry can take a behaviour off the template and put another
            // in its place. Naming a behaviour the object lacks is an error.
            foreach (JToken name in remove)
            {
                string typeName = Str(name, where + ".remove");
                SceneObject.DestroyImmediate(FindComponent(obj, typeName, where + ".remove"));
            }
        }

        if (entry["add"] is JObject add)
        {
            foreach (JProperty p in add.Properties())
            {
                ComponentType type = RequireType(p.Name, where + ".add");
                Component component = obj.AddComponent(type.Create());
                // A value that is not an object, such as null, counts as an empty one: the
                // behaviour is added and no field is written.
                Populate(component, p.Value as JObject ?? new JObject(), $"{where}.add.{p.Name}");
            }
        }

        if (entry["set"] is JObject set)
        {
            // Runs after "add", so it can also reach behaviours added just above. When several
            // match the name, FindComponent picks the first in component order.
            foreach (JProperty p in set.Properties())
            {
                Component component = FindComponent(obj, p.Name, where + ".set");
                Populate(component, p.Value as JObject ?? throw new LevelSourceException($"{where}.set.{p.Name}: expects an object of fields"), $"{where}.set.{p.Name}");
            }
        }

        // The extension methods report their own failures as LevelBuildException, which is turned
        // into a LevelSourceException with the place below. The LevelSourceExceptions thrown
        // inside the block do not derive from that type and pass through with their finer place.
        try
        {
            if (entry["shields"] is JArray shields)
            {
                EnemyMage mage = obj.GetComponent<EnemyMage>() ?? throw new LevelSourceException(where + ".shields: the object is not a mage");
                EnemyMageExtension.PlaceShields(mage, shields.Select((s, i) => ReadVector3(s, $"{where}.shields[{i}]")).ToArray());
            }

            if (entry["links"] is JArray links)
            {
                var protection = obj.GetComponent<Client.Scripts.Korvath.LevelObjects.Extensions.ProtectedBuildingExtension>()
                    ?? throw new LevelSourceException(where + ".links: the object is not a protected building");
                // Fewer switches than links are allowed: with three links, [true, false] sets the
                // first two and leaves the third as the template has it. More switches than links
                // would run past the array.
                if (links.Count > protection.ProtectorLinks.Length)
                {
                    throw new LevelSourceException($"{where}.links: {links.Count} switches for {protection.ProtectorLinks.Length} protector links");
                }

                for (int i = 0; i < links.Count; i++)
                {
                    protection.ProtectorLinks[i].Active = links[i].Type == JTokenType.Boolean ? links[i].Value<bool>() : throw new LevelSourceException($"{where}.links[{i}]: expects true or false");
                }
            }

            if (entry["towers"] is JArray towers)
            {
                for (int i = 0; i < towers.Count; i++)
                {
                    BuildingTowerExtension.PlaceTower(_config, obj, ReadVector3(towers[i], $"{where}.towers[{i}]"));
                }
            }

            if (entry["pieces"] is JArray pieces)
            {
                // Pieces are placed under the object's first child, not under the object itself,
                // so that child has to exist.
                if (t.ChildCount == 0)
                {
                    throw new LevelSourceException(where + ".pieces: the template has no first child to hold the pieces");
                }

                for (int i = 0; i < pieces.Count; i++)
                {
                    string at = $"{where}.pieces[{i}]";
                    JObject piece = pieces[i] as JObject ?? throw new LevelSourceException(at + ": expects {\"template\", \"position\", ...}");
                    CheckKeys(piece, new HashSet<string> { "template", "position", "rotation", "scale" }, at);
                    string name = Str(piece["template"], at + ".template");
                    // Inner templates are a separate list from the level templates that
                    // RequireTemplate searches. Checking here gives the error the index of the
                    // piece; empty slots in the list are skipped.
                    if (!_config.InnerTemplates.Any(x => x?.Name == name))
                    {
                        throw new LevelSourceException($"{at}: \"{name}\" is not an inner template of the configuration");
                    }

                    // A piece needs only its template; left-out values mean position zero, no
                    // rotation and scale one. The rotation is written in Euler degrees and
                    // converted to a quaternion here.
                    SectorExtension.PlacePiece(
                        _config,
                        t.GetChild(0),
                        name,
                        piece["position"] is { } pp ? ReadVector3(pp, at + ".position") : Vector3.Zero,
                        piece["rotation"] is { } pr ? Rotations.Euler(ReadVector3(pr, at + ".rotation")) : Quaternion.Identity,
                        piece["scale"] is { } ps ? ReadScale(ps, at + ".scale") : Vector3.One);
                }
            }
        }
        catch (LevelBuildException e)
        {
            throw new LevelSourceException($"{where}: {e.Message}", e);
        }

        if (entry["groundUp"] is { } groundUp)
        {
            if (groundUp.Type != JTokenType.Boolean)
            {
                throw new LevelSourceException(where + ".groundUp: expects true or false");
            }

            // Both levels are checked before GetChild is called on them, so a template of another
            // shape gives an error that names the place.
            if (t.ChildCount == 0 || t.GetChild(0).ChildCount == 0)
            {
                throw new LevelSourceException(where + ".groundUp: the template has no ground-up piece (first child of its first child)");
            }

            t.GetChild(0).GetChild(0).SceneObject.SetActive(groundUp.Value<bool>());
        }

        return obj;
    }

    /// <summary>
    /// Writes fields into a component in two steps: each given name is matched to a member of the
    /// component's contract, then the serializer fills those members. Fields not given keep their
    /// current values, so "set" changes only what it lists.
    /// </summary>
    private void Populate(Component component, JObject fields, string where)
    {
        if (JsonContractResolverFor(component.GetType()) is not JsonObjectContract contract)
        {
            throw new LevelSourceException($"{where}: {component.GetType().Name} has no settable fields");
        }

        var renamed = new JObject();
        foreach (JProperty p in fields.Properties())
        {
            // The exact name is tried first, then the one with an underscore: "healthLevel" finds
            // "_healthLevel" when no member is called "healthLevel" itself.
            JsonProperty? member = contract.Properties.GetProperty(p.Name, StringComparison.Ordinal)
                ?? contract.Properties.GetProperty("_" + p.Name, StringComparison.Ordinal);
            if (member == null || member.PropertyName == null)
            {
                throw new LevelSourceException($"{where}: {component.GetType().Name} has no field \"{p.Name}\"");
            }

            // A reference to an object, template or component cannot be written as a JSON value,
            // so such a field is refused before the serializer sees it.
            if (IsObjectReference(member.PropertyType))
            {
                throw new LevelSourceException($"{where}.{p.Name}: objects and templates are given by the template, not the level description");
            }

            // Stored under the member's own name, so the serializer finds it whichever spelling
            // was used. If both spellings of one member are given, the later one wins.
            renamed[member.PropertyName] = p.Value;
        }

        try
        {
            using JsonReader reader = renamed.CreateReader();
            // Fills the existing component instead of creating a new one, so it stays attached to
            // its object.
            _serializer.Populate(reader, component);
        }
        catch (JsonException e)
        {
            throw new LevelSourceException($"{where}: {e.Message}", e);
        }
    }

    private static JsonContract JsonContractResolverFor(Type type) => FieldsOnlyContractResolver.Instance.ResolveContract(type);

    /// <summary>
    /// Looks through one array level and through Nullable before comparing: Template[] becomes
    /// Template and counts as a reference, int? becomes int and does not.
    /// </summary>
    private static bool IsObjectReference(Type? type)
    {
        if (type == null)
        {
            return false;
        }

        Type element = type.IsArray ? type.GetElementType()! : type;
        element = Nullable.GetUnderlyingType(element) ?? element;
        return element == typeof(SceneObject) || element == typeof(Template) || typeof(Component).IsAssignableFrom(element);
    }

    /// <summary>
    /// Returns the first template with exactly this name and skips empty slots in the
    /// configuration's list.
    /// </summary>
    private Template RequireTemplate(string name, string where)
    {
        foreach (Template? t in _config.Templates)
        {
            if (t != null && t.Name == name)
            {
                return t;
            }
        }

        throw new LevelSourceException($"{where}: \"{name}\" is not a level template of the configuration");
    }

    private static ComponentType RequireType(string name, string where) =>
        ComponentRegistry.TryGet(name, out ComponentType type) ? type : throw new LevelSourceException($"{where}: \"{name}\" is not a registered component type");

    /// <summary>
    /// Matches by type, not by name alone, so the name of a registered base type also finds a
    /// behaviour derived from it. The first match in component order is returned.
    /// </summary>
    private static Component FindComponent(SceneObject obj, string typeName, string where)
    {
        ComponentType type = RequireType(typeName, where);
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            Component c = obj.GetComponentAt(i);
            if (type.Type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        throw new LevelSourceException($"{where}: the object has no {typeName}");
    }

    /// <summary>
    /// Turns a list of names into the objects built under them, in the same order. A missing list
    /// gives an empty array, while a name that no object carries is an error.
    /// </summary>
    private static SceneObject?[] Resolve(JToken? names, Dictionary<string, SceneObject> named, string where)
    {
        if (names == null)
        {
            return Array.Empty<SceneObject?>();
        }

        if (names is not JArray array)
        {
            throw new LevelSourceException(where + ": expects a list of object names");
        }

        var result = new SceneObject?[array.Count];
        for (int i = 0; i < array.Count; i++)
        {
            string name = Str(array[i], $"{where}[{i}]");
            result[i] = named.TryGetValue(name, out SceneObject? obj) ? obj : throw new LevelSourceException($"{where}[{i}]: no object is named \"{name}\"");
        }

        return result;
    }

    private static JObject Parse(string levelName, string json)
    {
        try
        {
            // By default Json.NET lets the last of two equal keys win; with this setting a
            // repeated key is an error, so a value written twice is not lost unnoticed.
            JToken token = JToken.Parse(json, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error, LineInfoHandling = LineInfoHandling.Load });
            return token as JObject ?? throw new LevelSourceException(levelName + ": a level description is a JSON object");
        }
        catch (JsonException e)
        {
            throw new LevelSourceException($"{levelName}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Unknown keys are errors, so a misspelt optional key such as "rotaton" is reported with the
    /// list of known keys instead of being ignored.
    /// </summary>
    private static void CheckKeys(JObject obj, HashSet<string> allowed, string where)
    {
        foreach (JProperty p in obj.Properties())
        {
            if (!allowed.Contains(p.Name))
            {
                throw new LevelSourceException($"{where}: unknown key \"{p.Name}\" (known: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// Only a JSON integer passes: 8 is accepted, while 8.0, "8" and a missing key give the same
    /// error.
    /// </summary>
    private static int RequireInt(JObject obj, string key, string where) =>
        obj[key] is { Type: JTokenType.Integer } token ? token.Value<int>() : throw new LevelSourceException($"{where}: \"{key}\" must be a whole number");

    /// <summary>
    /// Takes a nullable token so that callers can pass a key that may be missing; a missing key, a
    /// JSON null and a number are all refused here.
    /// </summary>
    private static string Str(JToken? token, string where) =>
        token is { Type: JTokenType.String } ? token.Value<string>()! : throw new LevelSourceException(where + ": expects a string");

    /// <summary>
    /// Accepts whole numbers too, since JSON writes 2 and 2.0 as different token types.
    /// </summary>
    private static float Float(JToken token, string where) =>
        token.Type is JTokenType.Integer or JTokenType.Float ? token.Value<float>() : throw new LevelSourceException(where + ": expects a number");

    /// <summary>
    /// Both numbers must be integers, so [1.5, 2] is refused. The row comes first; callers swap the
    /// pair when they build a position.
    /// </summary>
    private static (int Row, int Column) ReadTile(JToken? token, string where)
    {
        if (token is JArray { Count: 2 } a && a[0].Type == JTokenType.Integer && a[1].Type == JTokenType.Integer)
        {
            return (a[0].Value<int>(), a[1].Value<int>());
        }

        throw new LevelSourceException(where + ": expects [row, column]");
    }

    private static Vector3 ReadVector3(JToken token, string where)
    {
        if (token is JArray { Count: 3 } a)
        {
            return new Vector3(Float(a[0], where), Float(a[1], where), Float(a[2], where));
        }

        throw new LevelSourceException(where + ": expects [x, y, z]");
    }

    /// <summary>
    /// A bare number is the short form for a scale; anything else has to pass as [x, y, z].
    /// </summary>
    private static Vector3 ReadScale(JToken token, string where) =>
        token.Type is JTokenType.Integer or JTokenType.Float ? new Vector3(Float(token, where)) : ReadVector3(token, where);
}

/// <summary>Reads an integer pair as [x, y] or {"x", "y"} in level descriptions.</summary>
internal sealed class Vector2IntJsonConverter : JsonConverter
{
    /// <summary>
    /// Claims the pair type only. For an array of pairs the serializer walks the array itself and
    /// calls this converter for each element.
    /// </summary>
    public override bool CanConvert(Type objectType) => objectType == typeof(Vector2Int);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // Loads the complete value first, which moves the reader past it in either form and lets
        // both forms be tested on the same token.
        JToken token = JToken.Load(reader);
        if (token is JArray { Count: 2 } a && a[0].Type == JTokenType.Integer && a[1].Type == JTokenType.Integer)
        {
            return new Vector2Int(a[0].Value<int>(), a[1].Value<int>());
        }

        if (token is JObject o && o["x"] is { Type: JTokenType.Integer } x && o["y"] is { Type: JTokenType.Integer } y)
        {
            return new Vector2Int(x.Value<int>(), y.Value<int>());
        }

        // Derives from JsonException, so Populate catches it and adds the level, object and
        // behaviour to the message.
        throw new JsonSerializationException("an integer pair is written [x, y]");
    }

    /// <summary>
    /// Writes the array form, which ReadJson accepts, so a written pair can be read back.
    /// </summary>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        var v = (Vector2Int)value!;
        writer.WriteStartArray();
        writer.WriteValue(v.X);
        writer.WriteValue(v.Y);
        writer.WriteEndArray();
    }
}
