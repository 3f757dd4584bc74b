using System.Text.RegularExpressions;
using Client.Scripts.Korvath.Services;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Architecture;

/// <summary>
/// The one way the game reaches a level service, read from the source of src/Game: a system or service resolves
/// what it needs in its start with <c>Service.Require</c>, everything else asks <c>Service.Get</c> or a typed
/// shortcut, and both fail when the service is missing. Only the services below may be looked for with
/// <c>TryGet</c>; a quiet stand-in (<c>?? new X()</c>) for a service, and a fallback after a lookup that cannot
/// answer null, fail here with the file and line.
/// </summary>
public partial class LookupRuleTests
{
    /// <summary>The services that really may be absent from a level the game builds, and why.</summary>
    public static readonly (string Service, string Why)[] Optional =
    [
        ("AudioManager", "the loading scene and the development scenes have no level locator, so their buttons click silently"),
        ("DebugService", "the development composition registers it; a player's build has no debug menu"),
        ("BotService", "the development composition registers it; a player's build has no automatic player"),
        ("ScreenshotService", "only the level screenshot run registers it, for its own scenes"),
        ("LevelStorageService", "its row builds nothing when the level templates do not load; the level start then shows why the field stays empty"),
        ("CameraService", "the HUD outlives the level: while the next level loads its services there is no camera service, and the HUD's field band waits for it"),
        ("TutorialService", "the empty template's level registers none, and its battle then runs none of the tutorials every level has"),
    ];

    [Fact]
    public void OnlyTheOptionalServicesAreLookedForWithTryGet()
    {
        var optional = Optional.Select(o => o.Service).ToHashSet(StringComparer.Ordinal);
        string[] found = Matches(TryGetCall())
            .Where(m => !optional.Contains(SimpleName(m.Match.Groups[1].Value)) && m.Match.Groups[1].Value != "T")
            .Select(m => m.Where + ": TryGet<" + m.Match.Groups[1].Value + ">")
            .ToArray();

        Assert.True(found.Length == 0, "TryGet of a service that every level holds (resolve it with Service.Require in the start, or ask Service.Get):\n" + string.Join("\n", found));
    }

    [Fact]
    public void NoServiceIsMadeUpWhereTheLevelHasNone()
    {
        var services = typeof(IService).Assembly.GetTypes()
            .Where(t => t.IsClass && typeof(IService).IsAssignableFrom(t))
            .Select(t => t.Name)
            .ToHashSet(StringComparer.Ordinal);
        string[] found = Matches(FallbackToNew())
            .Where(m => services.Contains(SimpleName(m.Match.Groups[1].Value)))
            .Select(m => m.Where + ": ?? new " + m.Match.Groups[1].Value + "()")
            .ToArray();

        Assert.True(found.Length == 0, "a fresh service in place of the level's (a missing service is a wiring fault):\n" + string.Join("\n", found));
    }

    [Fact]
    public void NoLookupThatFailsLoudlyIsFollowedByAFallback()
    {
        string[] found = Matches(FallbackAfterGet()).Select(m => m.Where + ": " + m.Match.Value.Trim()).ToArray();

        Assert.True(found.Length == 0, "a fallback after Service.Get or a typed shortcut, which never answer null:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("var a = Service.TryGet<Client.Scripts.Ui.UiManager>();", "TryGet<Client.Scripts.Ui.UiManager>")]
    [InlineData("var a = Service.TryGet<AudioManager>(); // TryGet<UiManager>()", null)]
    [InlineData("string s = \"Service.TryGet<UiManager>()\";", null)]
    [InlineData("var p = ui.TryGet<MainScreen>(MainScreen.PanelName);", null)]
    public void TheReaderSeesCallsButNotTextsCommentsOrThePanelLookup(string line, string? expected)
    {
        var optional = Optional.Select(o => o.Service).ToHashSet(StringComparer.Ordinal);
        string[] found = TryGetCall().Matches(FolderReferences.Strip(line))
            .Where(m => !optional.Contains(SimpleName(m.Groups[1].Value)))
            .Select(m => "TryGet<" + m.Groups[1].Value + ">")
            .ToArray();

        Assert.Equal(expected == null ? [] : new[] { expected }, found);
        Assert.Single(FallbackAfterGet().Matches("int n = Service.GlobalEvent?.Count ?? 0;"));
        Assert.Single(FallbackToNew().Matches("var g = Service.TryGet<GeneratorService>() ?? new GeneratorService();"));
    }

    private static string SimpleName(string name) => name[(name.LastIndexOf('.') + 1)..];

    private static IEnumerable<(string Where, Match Match)> Matches(Regex pattern)
    {
        string root = Path.Combine(GameProcess.RepositoryRoot, "src", "Game");
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(root, file);
            if (relative.Split(Path.DirectorySeparatorChar) is var parts && (parts.Contains("bin") || parts.Contains("obj")))
            {
                continue;
            }

            string text = FolderReferences.Strip(File.ReadAllText(file));
            foreach (Match match in pattern.Matches(text))
            {
                int line = 1 + text.AsSpan(0, match.Index).Count('\n');
                yield return (relative + ":" + line, match);
            }
        }
    }

    [GeneratedRegex(@"\bTryGet<\s*([\w.]+)\s*>\s*\(\s*\)")]
    private static partial Regex TryGetCall();

    [GeneratedRegex(@"\?\?=?\s*new\s+([\w.]+)\s*\(")]
    private static partial Regex FallbackToNew();

    // Service.Get<X>() or a shortcut Service.Name followed by ?. ?? or !. : the value is never null.
    [GeneratedRegex(@"\bService\.(?:Get<[\w.]+>\(\)|(?!PersistentType\b|SaveExtensionPool\b|TryGet\b|Require\b|IsReady\b)[A-Z]\w*)\s*(?:\?\.|!\.|\?\?|!\s*[;,)])")]
    private static partial Regex FallbackAfterGet();
}
