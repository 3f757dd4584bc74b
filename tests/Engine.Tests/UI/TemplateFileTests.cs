/*
 * Validates the JSON interface templates of the content folder without instantiating them. Files
 * turns the template files into test cases; for each case Check walks the node tree and gathers
 * problems in one list, so a failure shows them together. Members of engine components are looked
 * up by reflection through MemberType, while components named in OtherTypes have only their "@"
 * references followed, by CheckReferences and Resolve. A separate test loads the style presets and
 * the icon atlas and requires that nothing is logged as an error meanwhile.
 */
using System.Reflection;
using Halvorn.Engine.UI;
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Engine.Tests.UI;

/// <summary>
/// The interface templates of the content folder name real component types and members, reference nodes that exist
/// and load sprites and nested templates that are there.
/// </summary>
public class TemplateFileTests
{
    /// <summary>
    /// Compared with case, so "Pivot" would be reported as unknown.
    /// </summary>
    private static readonly string[] RectKeys = { "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition", "rotation", "scale" };

    // Types owned elsewhere (the camera, animation, and the game's interface components) that the templates may
    // name; the game's content check loads those templates whole.
    private static readonly string[] OtherTypes = { "Panel", "Camera", "Animator", "AnimationMarkerTrigger", "AdjustToSafeArea", "ContentSizeFitterRefresher", "WorldUIElement", "TutorialFinger" };

    /// <summary>
    /// Passes bare file names, which keeps the case names short; the test rebuilds the full path.
    /// Subfolders are not searched.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(TestRuntime.DefaultContentPath, "Templates", "Ui"), "*.prefab.json"))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_template_names_only_real_types_members_nodes_and_assets(string file)
    {
        string content = TestRuntime.DefaultContentPath;
        JObject doc = JObject.Parse(File.ReadAllText(Path.Combine(content, "Templates", "Ui", file)));
        Assert.Equal(1, (int)doc["format"]!);
        var root = (JObject)doc["root"]!;
        var problems = new List<string>();
        // The root is handed over twice: once as the node to check, once as the fixed starting
        // point for references found deeper in the tree.
        Check(root, root, root["name"]!.ToString(), problems, content);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_content_s_style_presets_and_text_icon_atlas_load()
    {
        // Only this thread's messages: tests of other classes run at the same time and may log on purpose.
        var errors = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void OnMessage(string message, string stackTrace, LogType type)
        {
            // The "or" patterns bind tighter than &&, so the thread condition applies to the three
            // message types alike.
            if (Environment.CurrentManagedThreadId == thread && type is LogType.Error or LogType.Exception or LogType.Assert)
            {
                errors.Add(message);
            }
        }

        // The handler is removed in the finally block even when an assertion throws; otherwise it
        // would stay subscribed and go on receiving messages from later tests.
        EngineLog.MessageReceived += OnMessage;
        try
        {
            LoadStylesAndIcons();
        }
        finally
        {
            EngineLog.MessageReceived -= OnMessage;
        }

        Assert.Empty(errors);
    }

    /// <summary>
    /// Runs synchronously on the caller's thread, which the thread filter in OnMessage relies on.
    /// </summary>
    private static void LoadStylesAndIcons()
    {
        string content = TestRuntime.DefaultContentPath;

        TextStyleTable styles = TextStyleTable.Load(content);
        SpriteAtlas? icons = SpriteAtlas.Load(content, SpriteAtlas.TextIconsPath);

        Assert.True(styles.TryGet("MainSDF 22", out TextStylePreset preset));
        Assert.True(preset.OutlineWidth > 0f);
        Assert.NotNull(icons);
        Assert.Equal(27, icons.Count);
        // Agrees with cells 64 wide set side by side from zero: 2 × 64 = 128.
        Assert.Equal(new Rect(128f, 0f, 64f, 64f), icons.Get(2)!.Rect);
    }

    /// <summary>
    /// Adds the problems of a node and its descendants to the list instead of throwing, with path
    /// growing as "Root/Child" to locate them. The rect, template, components and children entries
    /// are optional.
    /// </summary>
    private static void Check(JObject root, JObject node, string path, List<string> problems, string content)
    {
        if (node["rect"] is JObject rect)
        {
            foreach (JProperty p in rect.Properties())
            {
                if (!RectKeys.Contains(p.Name))
                {
                    problems.Add($"{path}: unknown rect key {p.Name}");
                }
            }
        }

        // Template names are relative to the content folder and carry no extension. Only the
        // existence of the nested file is tested here; its nodes are not walked.
        if (node["template"] is JToken nested && !File.Exists(Path.Combine(content, nested + ".prefab.json")))
        {
            problems.Add($"{path}: nested template {nested} is missing");
        }

        foreach (JObject component in node["components"]?.Children<JObject>() ?? Enumerable.Empty<JObject>())
        {
            string type = component["type"]!.ToString();
            // Matches the simple class name, with no namespace.
            Type? t = UiComponents.Types.FirstOrDefault(x => x.Name == type);
            if (t == null)
            {
                if (!OtherTypes.Contains(type))
                {
                    problems.Add($"{path}: unknown component type {type}");
                }

                // There is no type to reflect on here, so member names stay unchecked and only the
                // references can be verified.
                CheckReferences(root, component, path, problems);
                continue;
            }

            // "type" selects the class and is not a member of it, so it must be left out.
            foreach (JProperty p in component.Properties().Where(p => p.Name != "type"))
            {
                Type? memberType = MemberType(t, p.Name);
                if (memberType == null)
                {
                    problems.Add($"{path}: {type} has no settable {p.Name}");
                }
                else if (memberType == typeof(Sprite) && !File.Exists(Path.Combine(content, p.Value + ".png")))
                {
                    problems.Add($"{path}: sprite {p.Value} is missing");
                }
                else if (memberType.IsEnum && !Enum.TryParse(memberType, p.Value.ToString(), out _))
                {
                    // Enum names are compared with case, so a wrongly capitalised value is
                    // reported.
                    problems.Add($"{path}: {p.Value} is not a {memberType.Name}");
                }
            }
        }

        foreach (JObject child in node["children"]?.Children<JObject>() ?? Enumerable.Empty<JObject>())
        {
            Check(root, child, path + "/" + child["name"], problems, content);
        }
    }

    /// <summary>
    /// Descendants reaches strings at any depth, so references inside arrays and nested objects are
    /// found too.
    /// </summary>
    private static void CheckReferences(JObject root, JObject token, string path, List<string> problems)
    {
        foreach (JValue value in ((JContainer)token).Descendants().OfType<JValue>())
        {
            if (value.Type == JTokenType.String && value.ToString().StartsWith('@') && Resolve(root, value.ToString()[1..].Split('#')[0]) == null)
            {
                problems.Add($"{path}: reference {value} finds no node");
            }
        }
    }

    /// <summary>The node a reference path names; a path may go on into the root of a nested template.</summary>
    private static JObject? Resolve(JObject root, string path)
    {
        JObject? node = root;
        foreach (string segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // An earlier segment found nothing. A miss on the last segment leaves the loop with
            // null as well.
            if (node == null)
            {
                return null;
            }

            JObject? child = node["children"]?.Children<JObject>().FirstOrDefault(c => c["name"]?.ToString() == segment);
            // The node's own children take precedence; the nested template is consulted only after
            // a miss. Its root's name is not a path segment, since the node stands in for that
            // root.
            if (child == null && node["template"] is JToken nested)
            {
                JObject nestedRoot = NestedRoot(nested.ToString());
                child = nestedRoot["children"]?.Children<JObject>().FirstOrDefault(c => c["name"]?.ToString() == segment);
            }

            node = child;
        }

        return node;
    }

    private static JObject NestedRoot(string template)
    {
        string file = Path.Combine(TestRuntime.DefaultContentPath, template + ".prefab.json");
        // An empty object makes the lookup fail quietly, so a missing file shows up as a reported
        // problem and not as an exception.
        return File.Exists(file) ? (JObject)JObject.Parse(File.ReadAllText(file))["root"]! : new JObject();
    }

    /// <summary>
    /// Finds the type of the public instance member a JSON key sets, or null. A lower-case key is
    /// tried as written and then capitalised, so "fontSize" also finds FontSize. A property without
    /// a public setter or a readonly field does not count.
    /// </summary>
    private static Type? MemberType(Type type, string key)
    {
        string[] names = char.IsLower(key[0]) ? new[] { key, char.ToUpperInvariant(key[0]) + key[1..] } : new[] { key };
        foreach (string name in names)
        {
            if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is PropertyInfo p && p.SetMethod?.IsPublic == true)
            {
                return p.PropertyType;
            }

            if (type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is FieldInfo f && !f.IsInitOnly)
            {
                return f.FieldType;
            }
        }

        return null;
    }
}
