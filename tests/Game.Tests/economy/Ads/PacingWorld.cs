using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Platform.Sdk;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Economy.Ads;

/// <summary>
/// The interstitial pacing over the desktop SDK in instant mode: a battle world with the static entity, the block
/// and delayed-interstitial systems in their order, the gateway with its gate open (level 5, rate-us shown), and both
/// clocks moved by hand. <see cref="Frame"/> advances them and runs the two systems; shown interstitials are counted.
/// </summary>
internal sealed class PacingWorld : IDisposable
{
    public static readonly DateTime Start = new(2030, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    public PacingWorld(string delays = "", int minimizeDuration = 180, int minimizeDelay = 30, int chunkDelay = 120)
    {
        Startup = new StartupWorld("""{ "sdk": { "framesPerStage": 0 }, "ads": { "mode": "instant-success", "interstitialAvailable": true } }""");
        Velbrin.Use(Startup.Sdk);
        Velbrin.Init(new VelbrinConfig());
        Startup.RunFrames(1);
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig
        {
            LevelInterStart = 2,
            AdShowAfterOffer = 0,
            ShouldUseGooglePlayAdPopup = 0,
            InterstitialShowDelay = delays,
            InterstitialMinimizeDuration = minimizeDuration,
            InterstitialMinimizeDelay = minimizeDelay,
            InterstitialChunkStartDelay = chunkDelay,
        };
        Data.Battle.StartNewBattle();
        Data.Meta.CurrentLevel.Value = 5;
        Data.Meta.IsRatePopupShown.Value = true;
        Service.Create();
        GameTables.RegisterServices("TimestampService", "GlobalEventDispatcher", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService", "VelbrinService", "InterstitialService", "UiManager", "HeroService", "OffersService");
        Ads = Service.Require<VelbrinService>(nameof(PacingWorld));
        Interstitials = Service.Require<InterstitialService>(nameof(PacingWorld));

        TimeData time = Data.Battle.Time;
        time.LastGameTimestamp = time.CurrGameTimestamp = Start;
        time.LastSimulationTimestamp = time.CurrSimulationTimestamp = Start;
        time.StartFrameTimestamp = Start;

        World = new EcsWorld();
        Data.Battle.Pools.Init(World);
        Data.Battle.Empty.World = World;
        StaticEntity = World.NewEntity();
        World.GetPool<StaticComponent>().Add(StaticEntity);
        Data.Battle.Empty.StaticEntity = StaticEntity;
        IEcsSystem[] systems = GameTables.Systems("InterstitialBlockSystem", "DelayedInterstitialSystem");
        Delayed = (DelayedInterstitialSystem)systems[1];
        Systems = new EcsSystems(World);
        Systems.Add(systems[0]);
        Systems.Add(Delayed);
        Systems.Init();
    }

    public StartupWorld Startup { get; }

    public VelbrinService Ads { get; }

    public InterstitialService Interstitials { get; }

    public DelayedInterstitialSystem Delayed { get; }

    public EcsWorld World { get; }

    public EcsSystems Systems { get; }

    public int StaticEntity { get; }

    /// <summary>Interstitials shown so far (the gateway counts each).</summary>
    public int Shown => Data.Meta.InterstitialNumber.Value;

    /// <summary>The placements of the interstitials shown, in order.</summary>
    public IEnumerable<string> ShownPlacements => Startup.Sink.Calls.Where(c => c.Call == "trackInterstitialOffer").Select(c => (string)c.Args[0]!).ToArray();

    public DateTime GameNow => Data.Battle.Time.CurrGameTimestamp;

    /// <summary>Both clocks move on by <paramref name="seconds"/>, then the block and delayed systems run once.</summary>
    public void Frame(double seconds = 1d)
    {
        TimeData time = Data.Battle.Time;
        time.LastGameTimestamp = time.CurrGameTimestamp;
        time.LastSimulationTimestamp = time.CurrSimulationTimestamp;
        time.CurrGameTimestamp += TimeSpan.FromSeconds(seconds);
        time.CurrSimulationTimestamp += TimeSpan.FromSeconds(seconds);
        time.StartFrameTimestamp = time.CurrSimulationTimestamp;
        Systems.Run();
    }

    public void Request(string placement, bool skipSoftBlock = false) => Ads.CreateDelayedInterstitialRequest(placement, skipSoftBlock);

    /// <summary>The waiting requests as (placement, timer in seconds).</summary>
    public List<(string Placement, double Seconds)> Requests()
    {
        EcsPool<DelayedInterstitialComponent> pool = World.GetPool<DelayedInterstitialComponent>();
        var list = new List<(string, double)>();
        foreach (int entity in World.Filter<DelayedInterstitialComponent>().End())
        {
            list.Add((pool.Get(entity).Placement ?? string.Empty, pool.Get(entity).DelayTimer.TotalSeconds));
        }

        return list;
    }

    /// <summary>Marks the static entity as just returned from <paramref name="secondsAway"/> of absence (one frame's component).</summary>
    public void ReturnAfter(double secondsAway) =>
        World.GetPool<GameFocusedComponent>().GetOrAdd(StaticEntity).SaveTime = GameNow + TimeSpan.FromSeconds(1) - TimeSpan.FromSeconds(secondsAway);

    public void EndFocus() => World.GetPool<GameFocusedComponent>().Del(StaticEntity);

    public int ClaimGateReward()
    {
        int gate = World.NewEntity();
        World.GetPool<GatesComponent>().Add(gate).UnlockStage = GatesUnlockStage.RewardClaimed;
        World.GetPool<DefeatedComponent>().Add(gate);
        return gate;
    }

    /// <summary>Deletes every entity carrying <typeparamref name="T"/> (a one-frame marker's end).</summary>
    public void DeleteAll<T>()
        where T : struct
    {
        foreach (int entity in World.Filter<T>().End())
        {
            World.DelEntity(entity);
        }
    }

    public InterstitialBlockMode Strongest => Interstitials.StrongestBlock();

    public void Dispose()
    {
        Systems.Destroy();
        World.Destroy();
        Startup.Dispose();
    }
}
