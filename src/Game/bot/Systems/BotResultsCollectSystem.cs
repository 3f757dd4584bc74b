using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Records what the bot reached: on its first run in a level it opens the level's record and lists the gates; each
/// gate whose entity has left the world closes a gate record (game and real time, strongest warrior, crystals,
/// hammers and the hammers spent at that gate, frame rate and temperatures) and starts the next. The level record is
/// closed with the cards, captured buildings and heroes when the last gate goes, or early when the level ends or the
/// bot stops, so a restart keeps the partial record; a level attempt that began with the bot off records nothing. The frame-rate samples are taken on every frame while the
/// performance report is on, the bot on or off.
/// </summary>
public sealed class BotResultsCollectSystem : BaseBotSystem, IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    private readonly List<int> _remainGatesEntities = new();
    private readonly List<string> _remainGatesIds = new();
    private readonly Func<float> _realtime;
    private readonly Func<ITemperatureInfo> _createTemperatureInfo;
    private readonly Action<SoftChangedEvent> _onHammersChanged;
    private readonly Action<bool, bool> _onEnableBotChanged;
    private readonly Action _updatePerformance;
    private EcsWorld _world = null!;
    private EcsFilter _allGatesUiFilter = null!;
    private EcsFilter _warriorsFilter = null!;
    private EcsFilter _buildingUiFilter = null!;
    private TimestampService _timestamp = null!;
    private HeroService _heroes = null!;
    private CardsService _cards = null!;
    private GlobalEventDispatcher? _events;
    private BotData? _bot;
    private BotLevelResult? _botLevelResult;
    private double _hammersSpentCount;
    private TimeSpan _currentGatesGameTime;
    private float _currentGatesStartRealTime;
    private ITemperatureInfo? _temperatureInfo;
    private BotStagePerformance? _performance;
    private HistogramCollector? _gateFpsCollector;
    private HistogramCollector? _levelFpsCollector;
    private BotStagePerformance? _firstGatePerformance;
    private BotStagePerformance? _lastGatePerformance;
    private bool _sampling;
    private bool _startedWithBot;

    /// <param name="realtime">Real seconds since start-up; the engine's when not given.</param>
    /// <param name="createTemperatureInfo">Makes the temperature readout; the device's when not given.</param>
    public BotResultsCollectSystem(Func<float>? realtime = null, Func<ITemperatureInfo>? createTemperatureInfo = null)
    {
        _realtime = realtime ?? (static () => Time.RealtimeSinceStartup);
        _createTemperatureInfo = createTemperatureInfo ?? (static () => new AndroidTemperatureInfo());
        _onHammersChanged = OnHammersChanged;
        _onEnableBotChanged = EnableBotOnChanged;
        _updatePerformance = UpdatePerformance;
    }

    /// <summary>The level record being filled, or null.</summary>
    public BotLevelResult? LevelResult => _botLevelResult;

    /// <summary>Gates of the level not yet opened, in filter order.</summary>
    public IReadOnlyList<string> RemainingGateIds => _remainGatesIds;

    /// <summary>The frame-rate samples of the level so far (null before the first).</summary>
    public HistogramCollector? LevelFpsCollector => _levelFpsCollector;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _allGatesUiFilter = _world.Filter<GatesComponent>().End();
        _warriorsFilter = _world.Filter<AttackerComponent>().End();
        _buildingUiFilter = _world.Filter<BuildingUIComponent>().Exc<TentComponent>().End();
        _timestamp = Service.Require<TimestampService>(nameof(BotResultsCollectSystem));
        _heroes = Service.Require<HeroService>(nameof(BotResultsCollectSystem));
        _cards = Service.Require<CardsService>(nameof(BotResultsCollectSystem));
        _bot = Data.Bot;
        if (_bot == null)
        {
            // A player's build has no bot: nothing is recorded or sampled.
            return;
        }

        // Only an attempt that began with the bot on is recorded: the battle a run is started from ends in that frame.
        _startedWithBot = _bot.EnableBot.Value;
        _events = Service.Require<GlobalEventDispatcher>(nameof(BotResultsCollectSystem));
        _events.AddListener(_onHammersChanged);
        _bot.EnableBot.Changed += _onEnableBotChanged;
        if (_bot.ReportPerformance.Value && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_updatePerformance);
            _sampling = true;
        }
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive || !_startedWithBot)
        {
            return;
        }

        int count = _allGatesUiFilter.Count;
        _currentGatesGameTime += _timestamp.GetGameDeltaTime();
        if (_remainGatesEntities.Count < count)
        {
            ListGates();
            if (_botLevelResult == null)
            {
                InitLevelResult();
            }

            return;
        }

        UpdateHeroAbilityUse();
        if (count < _remainGatesEntities.Count)
        {
            int index = FindDestroyedGatesIndex();
            if (index < 0)
            {
                return;
            }

            RecordGatesResult(_remainGatesIds[index]);
            _remainGatesEntities.RemoveAt(index);
            _remainGatesIds.RemoveAt(index);
            if (_remainGatesEntities.Count == 0)
            {
                RecordLevelResult();
            }
        }
    }

    public void Destroy(EcsSystems systems)
    {
        if (_bot != null)
        {
            _bot.EnableBot.Changed -= _onEnableBotChanged;
        }

        _events?.RemoveListener(_onHammersChanged);
        _events = null;
        _temperatureInfo?.Dispose();
        if (_sampling && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_updatePerformance);
        }

        _sampling = false;
        CloseOpenRecord();
        _temperatureInfo = null;
    }

    /// <summary>The bot was switched off: the gate in progress and the level are recorded as they stand.</summary>
    public void EnableBotOnChanged(bool from, bool to)
    {
        if (!to)
        {
            CloseOpenRecord();
        }
    }

    /// <summary>Hammers paid count as spent at the current gate; hammers earned do not.</summary>
    public void OnHammersChanged(SoftChangedEvent changed)
    {
        ArgumentNullException.ThrowIfNull(changed);
        if (changed.ActionType == Commands.CurrencyActionType.Decrease)
        {
            _hammersSpentCount += Math.Abs(changed.Amount.Value);
        }
    }

    /// <summary>One frame-rate sample for the gate and the level; the gate's start temperature on its first sample.</summary>
    public void UpdatePerformance()
    {
        if (_temperatureInfo == null)
        {
            _temperatureInfo = _createTemperatureInfo();
            _temperatureInfo.Init();
        }

        _performance ??= new BotStagePerformance();
        _levelFpsCollector ??= NewCollector();
        if (_performance.StartTemperature == null)
        {
            _temperatureInfo.CollectTemperatureInfo();
            _performance.StartTemperature = _temperatureInfo.GetShortResultString();
        }

        _gateFpsCollector ??= NewCollector();
        float frame = Time.UnscaledDeltaTime;
        if (frame > 0f)
        {
            // A frame that took no time (a paused or first frame) says nothing about the rate.
            _levelFpsCollector.AddSample(1f / frame);
            _gateFpsCollector.AddSample(1f / frame);
        }
    }

    /// <summary>The first listed gate whose entity is no longer a gate; -1 when all are.</summary>
    public int FindDestroyedGatesIndex()
    {
        Pools pools = Data.Battle.Pools;
        for (int i = 0; i < _remainGatesEntities.Count; i++)
        {
            int gate = _remainGatesEntities[i];
            if (!_world.IsEntityAlive(gate) || !pools.GatesPool.Has(gate))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Counts the ability the bot fired last, once, on the first record of that ability in the level.</summary>
    public void UpdateHeroAbilityUse()
    {
        BotData bot = _bot!;
        if (string.IsNullOrEmpty(bot.LastUsedHeroAbilityId))
        {
            return;
        }

        string used = bot.LastUsedHeroAbilityId;
        bot.LastUsedHeroAbilityId = null;
        foreach (BotHeroInfo hero in _botLevelResult?.HeroResults ?? [])
        {
            foreach (BotAbilityInfo ability in hero.Abilities)
            {
                if (string.Equals(ability.Id, used, StringComparison.Ordinal))
                {
                    ability.UseCount++;
                    return;
                }
            }
        }
    }

    private void ListGates()
    {
        _remainGatesEntities.Clear();
        _remainGatesIds.Clear();
        Pools pools = Data.Battle.Pools;
        foreach (int gate in _allGatesUiFilter)
        {
            _remainGatesEntities.Add(gate);
            _remainGatesIds.Add(pools.IdPool.Has(gate) ? pools.IdPool.Get(gate).Id ?? string.Empty : string.Empty);
        }
    }

    private void InitLevelResult()
    {
        BotData bot = _bot!;
        var result = new BotLevelResult
        {
            LevelNumber = Data.Meta.CurrentLevel.Value,
            LevelName = Data.Battle.LoadedLevelName,
            GateResults = new List<BotGateResult>(),
            HeroResults = new List<BotHeroInfo>(),
        };
        if (bot.LevelResults == null)
        {
            bot.LevelResults = new List<BotLevelResult>();
            bot.StartRealtime = _realtime();
        }
        else if (bot.LevelResults.Count > 0 && bot.LevelResults[^1].GateResults is not { Count: > 0 })
        {
            // An attempt that opened no gate says nothing; the new attempt takes its place.
            bot.LevelResults.RemoveAt(bot.LevelResults.Count - 1);
        }

        InitHeroesResult(result);
        bot.LevelResults.Add(result);
        _botLevelResult = result;
        _firstGatePerformance = null;
        _lastGatePerformance = null;
        _currentGatesGameTime = TimeSpan.Zero;
        _currentGatesStartRealTime = _realtime();
    }

    private void InitHeroesResult(BotLevelResult result)
    {
        HeroesConfig? config = Data.Configs.HeroesConfig;
        if (config == null)
        {
            return;
        }

        foreach (string hero in config.AvailableHeroes)
        {
            if (!_heroes.Unlock.IsHeroUnlocked(hero))
            {
                continue;
            }

            var info = new BotHeroInfo { Id = hero, Level = _heroes.HeroLevelupServiceComponent.GetHeroLevel(hero) };
            foreach (string ability in config.GetHeroAbilities(hero))
            {
                info.Abilities.Add(new BotAbilityInfo { Id = ability, Level = _heroes.AbilitiesServiceComponent.GetAbilityLevel(ability) });
            }

            result.HeroResults!.Add(info);
        }
    }

    private void RecordGatesResult(string gatesId)
    {
        BotLevelResult level = _botLevelResult!;
        Pools pools = Data.Battle.Pools;
        int maxWarriorLevel = 1;
        foreach (int warrior in _warriorsFilter)
        {
            if (pools.LevelPool.Has(warrior))
            {
                maxWarriorLevel = Math.Max(maxWarriorLevel, pools.LevelPool.Get(warrior).Level);
            }
        }

        level.GateResults ??= new List<BotGateResult>();
        float now = _realtime();
        var gate = new BotGateResult
        {
            Index = level.GateResults.Count,
            Id = gatesId,
            GameTime = _currentGatesGameTime,
            RealTime = TimeSpan.FromSeconds(Math.Max(0f, now - _currentGatesStartRealTime)),
            MaxWarriorLevel = maxWarriorLevel,
            CrystalsCount = Data.Meta.Crystals.CrystalsCount.Value,
            HammersCount = Data.Meta.HammersCount.Value,
            HammersSpentCount = _hammersSpentCount,
            Performance = FinalizeGatePerformance(),
        };
        level.GateResults.Add(gate);
        level.GameTime += gate.GameTime;
        level.RealTime += gate.RealTime;
        if (gate.Performance != null)
        {
            _firstGatePerformance ??= gate.Performance;
            _lastGatePerformance = gate.Performance;
        }

        _performance = null;
        _gateFpsCollector = null;
        _hammersSpentCount = 0d;
        _currentGatesGameTime = TimeSpan.Zero;
        _currentGatesStartRealTime = now;
    }

    private void RecordLevelResult()
    {
        BotLevelResult level = _botLevelResult!;
        BotData bot = _bot!;
        bot.EndRealtime = _realtime();
        level.CardsInfos ??= new List<BotCardsInfo>();
        int current = Data.Meta.CurrentLevel.Value;
        foreach (List<CardInfo> group in _cards.GetSortedCards().Values)
        {
            foreach (CardInfo card in group)
            {
                if (Data.Meta.Cards.IsCardUnlocked(card.Id) && card.OpenLevel <= current)
                {
                    level.CardsInfos.Add(new BotCardsInfo { CardInfo = card, Level = Data.Meta.Cards.GetCardLevel(card.Id)?.Value ?? 0 });
                }
            }
        }

        level.BuildingInfos ??= new List<BotBuildingInfo>();
        Pools pools = Data.Battle.Pools;
        foreach (int building in _buildingUiFilter)
        {
            if (pools.BuildingUIPool.Get(building).OwnedBuildingUi != null)
            {
                level.BuildingInfos.Add(new BotBuildingInfo
                {
                    Id = pools.IdPool.Has(building) ? pools.IdPool.Get(building).Id : null,
                    IsAutomation = pools.AutomatedProducePool.Has(building),
                });
            }
        }

        level.HeroResults ??= new List<BotHeroInfo>();
        foreach (BotHeroInfo hero in level.HeroResults)
        {
            hero.Level = _heroes.HeroLevelupServiceComponent.GetHeroLevel(hero.Id ?? string.Empty);
            foreach (BotAbilityInfo ability in hero.Abilities)
            {
                ability.Level = _heroes.AbilitiesServiceComponent.GetAbilityLevel(ability.Id ?? string.Empty);
            }
        }

        level.Performance = FinalizeLevelPerformance();
        _botLevelResult = null;
    }

    private BotStagePerformance? FinalizeGatePerformance()
    {
        if (_performance == null)
        {
            return null;
        }

        if (_temperatureInfo != null)
        {
            _temperatureInfo.CollectTemperatureInfo();
            _performance.EndTemperature = _temperatureInfo.GetShortResultString();
        }

        Fill(_performance, _gateFpsCollector);
        return _performance;
    }

    private BotStagePerformance? FinalizeLevelPerformance()
    {
        if (_levelFpsCollector == null)
        {
            return null;
        }

        var performance = new BotStagePerformance
        {
            StartTemperature = _firstGatePerformance?.StartTemperature ?? string.Empty,
            EndTemperature = _lastGatePerformance?.EndTemperature ?? string.Empty,
        };
        Fill(performance, _levelFpsCollector);
        return performance;
    }

    private void CloseOpenRecord()
    {
        if (_botLevelResult == null)
        {
            return;
        }

        if (_remainGatesIds.Count > 0)
        {
            RecordGatesResult(_remainGatesIds[0]);
            _remainGatesEntities.RemoveAt(0);
            _remainGatesIds.RemoveAt(0);
        }

        RecordLevelResult();
    }

    private static void Fill(BotStagePerformance performance, HistogramCollector? collector)
    {
        // A stage record made by the sampling always has its collector; an empty one gives not-a-number figures.
        collector ??= NewCollector();
        performance.FpsAverage = collector.GetAverage();
        int[] percentiles = BotStagePerformance.Percentiles;
        performance.FpsPercentiles = new float[percentiles.Length];
        for (int i = 0; i < percentiles.Length; i++)
        {
            performance.FpsPercentiles[i] = collector.GetQuantile(percentiles[i] / 100f);
        }

        performance.FpsHistogram = collector.GetHistogram(BotStagePerformance.HistogramBucketsCount);
    }

    private static HistogramCollector NewCollector() =>
        new(0f, BotStagePerformance.PerformanceMaxFps, BotStagePerformance.HistogramBucketsCount * 20);
}
