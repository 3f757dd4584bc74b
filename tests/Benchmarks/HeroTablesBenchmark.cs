using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The hero tables built from the shipped texts, with their checks (<see cref="BuildBothTables"/>, budget 5 ms), and
/// one experience gain that raises the knight a level with every write it makes: experience, level, ability points
/// and the level-up event (<see cref="AddExpWithLevelUp"/>).
/// </summary>
[MemoryDiagnoser]
public class HeroTablesBenchmark
{
    private TestRuntime _runtime = null!;
    private string _heroes = null!;
    private string _abilities = null!;
    private HeroLevelupServiceComponent _levels = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Clear();
        GlobalService.Create();
        Service.Create();
        GameTables.RegisterServices("TimestampService", "GlobalEventDispatcher");
        _heroes = _runtime.Runtime.Resources.Load<TextAsset>("Configs/" + HeroesConfig.Key)!.Text;
        _abilities = _runtime.Runtime.Resources.Load<TextAsset>("Configs/" + HeroAbilitiesConfig.Key)!.Text;
        Data.Configs.HeroesConfig = new HeroesConfig(_heroes);
        Data.Configs.HeroAbilitiesConfig = new HeroAbilitiesConfig(_abilities);
        // A level-up reports the hero's new level.
        GameTables.RegisterServices("AnalyticsService", "HeroService");
        _levels = Service.Require<HeroService>(nameof(HeroTablesBenchmark)).HeroLevelupServiceComponent;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public bool BuildBothTables() => new HeroesConfig(_heroes).HasData & new HeroAbilitiesConfig(_abilities).HasData;

    [Benchmark]
    public int AddExpWithLevelUp()
    {
        Data.Meta.Heroes.Levels.Value["knight"] = 1;
        Data.Meta.Heroes.Exp.Value["knight"] = 0;
        _levels.AddExp("knight", 120, "enemy", -1f, HeroService.HeroSummonCostType.Crystals);
        return _levels.GetHeroLevel("knight");
    }
}
