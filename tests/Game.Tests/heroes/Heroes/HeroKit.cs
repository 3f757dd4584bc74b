using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Units;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Heroes.Heroes;

/// <summary>
/// The units field (14 × 5, tent rows 0 to 3, a gate at row 9) with the hero tables (the shipped ones unless given),
/// the hero asset, the hero service and the hero systems of the battle order in their relative order:
/// taps, reloads, hero creation, ability set-up, the three experience systems, the destroyed-hero system and the
/// end-of-frame clean-up.
/// The game clock stands at <see cref="Start"/> until a test moves it.
/// </summary>
internal sealed class HeroKit : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public HeroKit(string? heroesJson = null, string? cardsJson = null)
    {
        // The hero analytics time their measures on the level's clock.
        Units = new UnitsTestKit(services: ["TouchService", "TimestampService", "InputService", "OffersPurchaseService"], prepare: k =>
        {
            GameTypes.RegisterAll();
            Client.Scripts.DataStorage.Configs configs = k.Configs;
            configs.HeroesConfig = new HeroesConfig(heroesJson ?? Shipped(HeroesConfig.Key));
            configs.HeroAbilitiesConfig = new HeroAbilitiesConfig(Shipped(HeroAbilitiesConfig.Key));
            configs.HeroesObjectsConfig = Resources.Load<HeroObjectsConfig>(ConfigPath.HeroObjectsConfig);
            if (cardsJson != null)
            {
                configs.CardsConfig = new CardsConfig(cardsJson);
                Data.Meta.Cards.Setup();
            }
        });

        Now = Start;
    }

    public UnitsTestKit Units { get; }

    public HeroService Heroes { get; private set; } = null!;

    public HeroesSummonServiceComponent Summon => Heroes.Summon;

    public HeroLevelupServiceComponent Levels => Heroes.HeroLevelupServiceComponent;

    public EcsSystems Systems { get; private set; } = null!;

    public HeroesInteractionSystem Interaction { get; } = new();

    /// <summary>The hero tag events the analytics sent, read back from the recorded SDK calls.</summary>
    public List<HeroAnalyticsReport> Reports => Units.Recorder.Calls
        .Where(c => c.Call == "trackTagEvent")
        .Select(c => HeroAnalyticsReport.From(c.Args))
        .ToList();

    public EcsWorld World => Units.World;

    public static Pools Pools => Data.Battle.Pools;

    public static HeroesMeta Meta => Data.Meta.Heroes;

    public string ErrorText => Units.Kit.ErrorText;

    public IReadOnlyList<string> Errors => Units.Kit.Log.Errors.ToList();

    /// <summary>The game clock.</summary>
    public DateTime Now
    {
        get => Data.Battle.Time.CurrGameTimestamp;
        set => Data.Battle.Time.CurrGameTimestamp = value;
    }

    /// <summary>
    /// Builds the field (the tent gets its row), registers the hero service, runs <paramref name="beforeSystems"/> (what
    /// the level and the save have put in place) and initialises the hero systems.
    /// </summary>
    public HeroKit Begin(Action<GameLevel>? extra = null, Action? beforeSystems = null)
    {
        Units.Start(extra);
        Units.Frame();
        GameTables.RegisterServices("HeroService");
        Heroes = Service.Require<HeroService>(nameof(HeroKit));
        beforeSystems?.Invoke();
        Systems = new EcsSystems(World);
        Systems.Add(Interaction);
        foreach (IEcsSystem system in GameTables.Systems(
            "ReloadActiveAbilitiesSystem", "CreateHeroesSystem", "UnlockHeroAbilitiesSystem", "HeroExpForEnemiesSystem",
            "HeroExpForBuildingsSystem", "HeroExpForGatesSystem", "DestroyedHeroesSystem", "CleanupDestroyedSystem"))
        {
            Systems.Add(system);
        }

        Systems.Init();
        return this;
    }

    public void Frame() => Systems.Run();

    public List<T> Record<T>()
        where T : GlobalEvent
    {
        var list = new List<T>();
        Service.TryGet<GlobalEventDispatcher>()!.AddListener<T>(list.Add);
        return list;
    }

    /// <summary>Every live hero entity by its id.</summary>
    public Dictionary<string, int> HeroesOnField()
    {
        var heroes = new Dictionary<string, int>();
        foreach (int hero in World.Filter<HeroComponent>().Exc<DestroyedComponent>().End())
        {
            heroes.Add(Pools.IdPool.Get(hero).Id!, hero);
        }

        return heroes;
    }

    /// <summary>A timed summon of the hero, created in the next frame; its entity.</summary>
    public int SummonNow(string heroId, TimeSpan? lifetime = null)
    {
        Assert.True(Summon.SummonTemporalHero(heroId, lifetime ?? TimeSpan.FromMinutes(5)) >= 0);
        Frame();
        Assert.True(HeroesOnField().ContainsKey(heroId), "no " + heroId + " on the field: " + ErrorText + string.Join("\n", Units.Kit.Log.Warnings));
        return HeroesOnField()[heroId];
    }

    /// <summary>Marks the hero destroyed and runs a frame, at whose end the clean-up deletes it.</summary>
    public void DestroyHero(int hero)
    {
        Pools.DestroyedPool.Add(hero);
        Frame();
    }

    /// <summary>The ability entity with that id, or -1.</summary>
    public int Ability(string abilityId)
    {
        foreach (int entity in World.Filter<PersistentIdComponent>().End())
        {
            if (Pools.PersistentIdPool.Get(entity).Id == "ability_" + abilityId)
            {
                return entity;
            }
        }

        return -1;
    }

    public void Dispose()
    {
        Systems?.Destroy();
        Units.Dispose();
    }

    private static string Shipped(string key) => Resources.Load<TextAsset>("Configs/" + key)!.Text;
}

/// <summary>A hero tag event as sent: its name, the hero, its first number, the level, the source and the price.</summary>
internal readonly record struct HeroAnalyticsReport(string Name, string? HeroId, double Amount, int LevelOrCost, string? Source, float Price)
{
    public static HeroAnalyticsReport From(object?[] args)
    {
        // The payload is whichever text names the hero or the source (the experience gain sends its own data first).
        Newtonsoft.Json.Linq.JObject payload = new();
        foreach (object? arg in args.Skip(4))
        {
            if (arg is string text && text.StartsWith('{'))
            {
                var parsed = Newtonsoft.Json.Linq.JObject.Parse(text);
                if (parsed["item_id"] != null || parsed["item_source"] != null)
                {
                    payload = parsed;
                    break;
                }
            }
        }

        return new HeroAnalyticsReport(
            (string)args[0]!,
            (string?)payload["item_id"],
            Convert.ToDouble(args[2], System.Globalization.CultureInfo.InvariantCulture),
            (int?)payload["hero_level"] ?? 0,
            (string?)payload["item_source"],
            (float?)payload["price"] ?? 0f);
    }
}
