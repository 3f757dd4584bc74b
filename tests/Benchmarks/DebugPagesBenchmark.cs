using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Benchmarks;

/// <summary>
/// Building each page of the debug menu from the shipped templates into a fresh page frame (destroyed at once) over
/// the running battle of level 7, whose generator the generator page reads.
/// </summary>
[MemoryDiagnoser]
public class DebugPagesBenchmark
{
    private DebugPagesBattle _battle = null!;
    private Action<DDMContext> _generate = null!;

    public static IEnumerable<string> Titles => DDMMain.Pages.Select(p => p.Title).Prepend(DDMMain.MainTitle);

    [ParamsSource(nameof(Titles))]
    public string Page { get; set; } = DDMMain.MainTitle;

    [GlobalSetup]
    public void Setup()
    {
        _battle = new DebugPagesBattle();
        _generate = Page == DDMMain.MainTitle ? _battle.Menu.MainMenuContent : DDMMain.Pages.Single(p => p.Title == Page).Generate;
    }

    [Benchmark]
    public int BuildPage()
    {
        DebugItemsConfig config = _battle.Config;
        DDMPage page = DDMPage.Create(config, _battle.Menu.Transform, Page, null, static () => { });
        _generate(new DDMContext(_battle.Menu, page.ContentParent, config));
        int rows = page.ContentParent.ChildCount;
        SceneObject.DestroyImmediate(page.SceneObject);
        return rows;
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();
}

/// <summary>
/// A press of the chests page's "Add Chest" with a count of 100 wooden chests over the running battle of level 7:
/// each chest rolled, paid through the wallet and card commands and summed, the log's chest topic off as by default.
/// </summary>
[MemoryDiagnoser]
public class DebugChestRunBenchmark
{
    private DebugPagesBattle _battle = null!;
    private ChestService _chests = null!;

    [GlobalSetup]
    public void Setup()
    {
        _battle = new DebugPagesBattle();
        _chests = Service.Require<ChestService>(nameof(DebugChestRunBenchmark));
    }

    [Benchmark]
    public int OpenHundredChests() => ChestsSubmenu.OpenChests(_chests, "wooden_chest", 100).Cards.Count;

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();
}

/// <summary>The booted game in the running battle of level 7 with the debug menu open on its main page.</summary>
internal sealed class DebugPagesBattle : IDisposable
{
    private readonly BootedBattle _battle = new(7);

    public DebugPagesBattle()
    {
        Config = Data.Configs.DebugItems ?? throw new InvalidOperationException("no debug menu templates");
        Menu = Config.MainTemplate!.Instantiate(null).GetComponent<DDMMain>()!;
        Menu.Init(Config, null);
        _battle.Runtime.RunFrames(2);
    }

    public DebugItemsConfig Config { get; }

    public DDMMain Menu { get; }

    public void Dispose() => _battle.Dispose();
}
