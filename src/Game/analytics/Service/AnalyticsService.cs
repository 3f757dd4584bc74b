using Client.Scripts.Korvath.Components.Analytics;
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// The one place where game happenings become analytics events. Each send operation builds the event's numbers, the
/// context record and its payload and hands them at once to one tracking call of <see cref="Velbrin"/>; nothing is
/// stored or retried here. A level service: created and initialised at every level start.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed partial class AnalyticsService : IService
{
    private static readonly DataErrorLog _errors = new();

    private EcsWorld? _world;
    private EcsFilter? _buildingFilter;
    private EcsFilter? _automatedBuildingFilter;
    private EcsFilter? _allBuildingFilter;
    private EcsFilter? _timeFilter;
    private EcsFilter? _shapeShifterFilter;
    private GlobalEventDispatcher _events = null!;
    private TimestampService _timestamps = null!;
    private GatesService _gates = null!;
    private UnitService _units = null!;
    private BuildingIncomeService _buildingIncome = null!;
    private readonly JsonCharWriter _context = new(512);

    public AnalyticsService()
    {
        Heroes = new HeroAnalytics(this);
        TimeAnalytics = new TimeAnalytics();
        OctopusAnalytics = new OctopusAnalytics();
        Generator = new GeneratorAnalytics(this);
        AttackStartedAnalytics = new EnemyAttackStartedAnalytics(this);
    }

    /// <summary>Hero events and the heroes of the inventory.</summary>
    public HeroAnalytics Heroes { get; private set; }

    /// <summary>Named time measures that survive restarts.</summary>
    public TimeAnalytics TimeAnalytics { get; private set; }

    /// <summary>Killed-segment counts of tentacle sectors.</summary>
    public OctopusAnalytics OctopusAnalytics { get; private set; }

    /// <summary>The "enemy_attack" builder.</summary>
    public EnemyAttackStartedAnalytics AttackStartedAnalytics { get; private set; }

    /// <summary>Generator events.</summary>
    public GeneratorAnalytics Generator { get; private set; }

    public void Init()
    {
        if (GlobalService.IsCreated)
        {
            GlobalService.Analytics.StartSyncMode();
        }

        // The first payload of a map of texts (the gold-income report's) builds its JSON contract, some 10 KB: built
        // here, at the level's start, instead of in the frame of the first report a minute into the battle.
        BaseExtraData.ToJson(new Dictionary<string, string>());

        Heroes = new HeroAnalytics(this);
        TimeAnalytics = new TimeAnalytics();
        OctopusAnalytics = new OctopusAnalytics();
        Generator = new GeneratorAnalytics(this);
        AttackStartedAnalytics = new EnemyAttackStartedAnalytics(this);
        _events = Service.Require<GlobalEventDispatcher>(nameof(AnalyticsService));
        _timestamps = Service.Require<TimestampService>(nameof(AnalyticsService));
        _gates = Service.Require<GatesService>(nameof(AnalyticsService));
        _units = Service.Require<UnitService>(nameof(AnalyticsService));
        _buildingIncome = Service.Require<BuildingIncomeService>(nameof(AnalyticsService));
        _events.AddListener<TutorialCompletedEvent>(OnTutorialCompleted);
        _events.AddListener<WorldCreatedEvent>(OnWorldCreated);
    }

    public void DeInit()
    {
        _events.RemoveListener<TutorialCompletedEvent>(OnTutorialCompleted);
        _events.RemoveListener<WorldCreatedEvent>(OnWorldCreated);
    }

    // The level registers these after this service, so they do not exist yet when it starts: they are asked where
    // they are used, and a level built without one fails there.
    private static LevelService Level => Service.Get<LevelService>();

    private static UnitShopService UnitShop => Service.Get<UnitShopService>();

    private static Client.Scripts.Korvath.Services.Sectors.SectorsService Sectors => Service.Get<Client.Scripts.Korvath.Services.Sectors.SectorsService>();

    private static ProtectedBuildingService ProtectedBuildings => Service.Get<ProtectedBuildingService>();

    private static OffersService Offers => Service.Get<OffersService>();

    private static HeroService HeroService => Service.Get<HeroService>();

    /// <summary>Takes the level's world: builds the filters and hands the world to the delegates that read it.</summary>
    public void InitWithWorld(EcsWorld world)
    {
        _world = world;
        _buildingFilter = world.Filter<BuildingComponent>().Exc<TowerComponent>().End();
        _automatedBuildingFilter = world.Filter<BuildingComponent>().Inc<AutomatedProduceComponent>().End();
        _allBuildingFilter = world.Filter<BuildingComponent>().End();
        _timeFilter = world.Filter<LevelTimeAnalyticsComponent>().End();
        _shapeShifterFilter = world.Filter<ShapeshifterComponent>().End();
        Heroes.InitWithWorld(world);
        AttackStartedAnalytics.InitWithWorld(world);
        Generator.InitWithWorld(world);
    }

    private void OnWorldCreated(WorldCreatedEvent e)
    {
        if (e.World != null)
        {
            InitWithWorld(e.World);
        }
    }

    private void OnTutorialCompleted(TutorialCompletedEvent e) => Velbrin.TrackTutorialCompleted();

    private bool HasWorld => _world != null && _world.IsAlive();

    // ----- Shared builders -----

    /// <summary>The context record of the tag events, built anew for every event, keys in their fixed order.</summary>
    public Dictionary<string, object?> GetContextData()
    {
        var context = new Dictionary<string, object?>();
        var fields = new ContextMap(context);
        FillContext(ref fields);
        return context;
    }

    /// <summary>
    /// The context record as JSON, the text <see cref="BaseExtraData.ToJson"/> makes of <see cref="GetContextData"/>,
    /// written straight from the values into <paramref name="json"/>: no map, boxed value or copied list.
    /// </summary>
    public void WriteContext(JsonCharWriter json)
    {
        json.StartObject();
        var fields = new ContextJson(json);
        FillContext(ref fields);
        json.EndObject();
    }

    // The one list of the context's keys, in their order, and where each value comes from.
    private void FillContext<TFields>(ref TFields fields)
        where TFields : struct, IContextFields
    {
        if (!Data.IsCreated)
        {
            return;
        }

        Meta meta = Data.Meta;
        Battle battle = Data.Battle;
        fields.Add("area_version", "1.0");
        fields.Add("true_lvl", Level.GetRealChunkNumber());
        fields.Add("enemies", battle.EnemyCount);
        fields.Add("perks", battle.PerkContainer.ActivePerks);
        fields.Add("hammers", meta.HammersCount.Value.Value);
        fields.Add("gold", battle.Empty.MoneyCount.Value.Value);
        fields.Add("crystalls", meta.Crystals.CrystalsCount.Value);
        fields.Add("chests", battle.Empty.ChestCount);
        fields.Add("cohort", PurchasesCohortService.CurrentCohort);
        int gate = _gates.GetCurrentGateNumber();
        fields.Add("layers", ReadFloors(gate == 0 ? battle.FloorsByChunk.Count - 2 : gate - 1));
        if (HasWorld)
        {
            fields.Add("enemies_left", _units.GetEnemiesLeftCountOnStage());
            fields.Add("buildings", _buildingFilter!.Count);
            fields.Add("automated", _automatedBuildingFilter!.Count);
        }
    }

    private interface IContextFields
    {
        void Add(string key, string value);

        void Add(string key, int value);

        void Add(string key, double value);

        void Add(string key, IReadOnlyList<string> values);
    }

    // The map form: boxed values and a copy of the list, as the events that add their own keys to it need.
    private readonly struct ContextMap(Dictionary<string, object?> map) : IContextFields
    {
        public void Add(string key, string value) => map[key] = value;

        public void Add(string key, int value) => map[key] = value;

        public void Add(string key, double value) => map[key] = value;

        public void Add(string key, IReadOnlyList<string> values) => map[key] = values.ToList();
    }

    private readonly struct ContextJson(JsonCharWriter json) : IContextFields
    {
        public void Add(string key, string value)
        {
            json.PropertyName(key);
            json.Value(value);
        }

        public void Add(string key, int value)
        {
            json.PropertyName(key);
            json.Value(value);
        }

        public void Add(string key, double value)
        {
            json.PropertyName(key);
            json.Value(value);
        }

        public void Add(string key, IReadOnlyList<string> values)
        {
            json.PropertyName(key);
            json.StartArray();
            for (int i = 0; i < values.Count; i++)
            {
                json.Value(values[i]);
            }

            json.EndArray();
        }
    }

    /// <summary>The floor count at the gate index of the payloads ("layers"): index g − 1, or 0 at gate 0.</summary>
    public static int GetPayloadFloors()
    {
        int gate = Service.Get<GatesService>().GetCurrentGateNumber();
        return ReadFloors(gate == 0 ? 0 : gate - 1);
    }

    // An index outside the floor list (a level with fewer than two stages at gate 0) reads 0, logged once.
    private static int ReadFloors(int index)
    {
        List<int> floors = Data.Battle.FloorsByChunk;
        if (index >= 0 && index < floors.Count)
        {
            return floors[index];
        }

        _errors.Write("AnalyticsService: no floor entry at index " + index.ToString(CultureInfo.InvariantCulture) + " of " + floors.Count.ToString(CultureInfo.InvariantCulture) + "; \"layers\" reads 0");
        return 0;
    }

    /// <summary>What the player owns: the level's buildings, the cards, the warriors by level and the heroes.</summary>
    public AnalyticsInventoryData GetInventarioData()
    {
        var inventory = new AnalyticsInventoryData();
        if (HasWorld)
        {
            Pools pools = Data.Battle.Pools;
            foreach (int entity in _allBuildingFilter!)
            {
                string? id = pools.IdPool.Has(entity) ? pools.IdPool.Get(entity).Id : null;
                if (id == null || id == "tower" || id == "generator")
                {
                    continue;
                }

                ref BuildingComponent building = ref pools.BuildingPool.Get(entity);
                int level = building.LocalLevel?.Value ?? 0;
                inventory.Buildings[id] = new BuildingData { BuildingLocalLevel = level, IsBuildingCaptured = building.Owned, IsBuildingUpgraded = building.Owned && level > 1 };
            }

            var levels = new SortedDictionary<int, int>();
            foreach (int entity in _shapeShifterFilter!)
            {
                int level = pools.LevelPool.Has(entity) ? pools.LevelPool.Get(entity).Level : 0;
                levels[level] = levels.TryGetValue(level, out int count) ? count + 1 : 1;
            }

            var warriors = new WarriorData();
            foreach (KeyValuePair<int, int> pair in levels)
            {
                warriors.Levels.Add(pair.Key);
                warriors.Count.Add(pair.Value);
            }

            inventory.Units["Warrior"] = warriors;
        }
        else
        {
            inventory.Units["Warrior"] = new WarriorData();
        }

        CardsConfig? cards = Data.Configs.CardsConfig;
        if (cards != null)
        {
            foreach (CardInfo card in cards.AllCards)
            {
                if (!Data.Meta.Cards.HasCard(card.Id))
                {
                    continue;
                }

                int level = Data.Meta.Cards.GetCardLevel(card.Id)?.Value ?? 0;
                inventory.Cards[card.Id] = new CardsData
                {
                    CardLevel = level,
                    CardsAvailiable = Data.Meta.Cards.GetCardsCount(card.Id),
                    CardsToNextLevel = card.GetLevelDataForLevel(level + 1)?.CostCards ?? 0,
                    Rarity = card.RarityType.ToString(),
                };
            }
        }

        inventory.Heroes = Heroes.GetHeroesData();
        return inventory;
    }

    /// <summary>The inventory record, then the context record.</summary>
    public (AnalyticsInventoryData Inventory, Dictionary<string, object?> Context) GetCommonDataForEvents()
    {
        AnalyticsInventoryData inventory = GetInventarioData();
        return (inventory, GetContextData());
    }

    /// <summary>The custom data of the item calls, keys in their fixed order.</summary>
    public Dictionary<string, object?> GetItemAnalyticsCustomData(string id, string amount, int level, string? source, string itemType, string? cardRarity) => new()
    {
        ["item_source"] = source,
        ["item_type"] = itemType,
        ["item_id"] = id,
        ["amount"] = amount,
        ["item_level"] = level,
        ["rarity"] = cardRarity,
        ["cohort"] = PurchasesCohortService.CurrentCohort,
    };

    /// <summary>
    /// The battle camera's viewport point of the tile's centre on the ground as "x,y" (the "action_coord" of the
    /// events); invariant digits, since a decimal comma would break the pair. Empty without a camera.
    /// </summary>
    public string GetFieldPointViewportPos(Vector2Int tile)
    {
        Camera? camera = Data.IsCreated ? Data.Battle.Empty.MainCamera : null;
        return camera == null ? string.Empty : ViewportText(camera.WorldToViewportPoint(new Vector3(tile.Y + 0.5f, 0f, tile.X + 0.5f)));
    }

    /// <summary>A viewport point as the "x,y" text of the events.</summary>
    public static string ViewportText(Vector3 viewport) =>
        viewport.X.ToString(CultureInfo.InvariantCulture) + "," + viewport.Y.ToString(CultureInfo.InvariantCulture);

    /// <summary>"frontier" for a gate, "building", "tentacle", "unit" for an enemy, else "".</summary>
    public string GetDestroyedEntityTargetType(int entity)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.GatesPool.Has(entity))
        {
            return "frontier";
        }

        if (pools.BuildingPool.Has(entity))
        {
            return "building";
        }

        if (pools.OctopusSectorPool.Has(entity))
        {
            return "tentacle";
        }

        return pools.EnemyPool.Has(entity) ? "unit" : string.Empty;
    }

    /// <summary>"armored_tentacle" or "tentacle" for a sector, "skeleton_gen" for a building's protector, else the entity's id.</summary>
    public string GetDestroyedEntityTargetId(int entity)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.OctopusSectorPool.Has(entity))
        {
            return pools.BlockedSectorPool.Has(entity) ? "armored_tentacle" : "tentacle";
        }

        if (ProtectedBuildings.IsEnemyProtector(entity))
        {
            return "skeleton_gen";
        }

        return pools.IdPool.Has(entity) ? pools.IdPool.Get(entity).Id ?? string.Empty : string.Empty;
    }

    /// <summary>For a tentacle sector: the killed plain and armored segments and whether the tentacle is now gone.</summary>
    public void AddSegmentKeys(int entity, Dictionary<string, object?> payload)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.OctopusSectorPool.Has(entity))
        {
            return;
        }

        OctopusAnalytics.GetSectorKillInfo(entity, out int killed, out int armored);
        payload["killed_segments"] = killed;
        payload["killed_armored_segments"] = armored;
        int root = pools.EnemySectorPool.Has(entity) ? pools.EnemySectorPool.Get(entity).RootNumber : 0;
        int total = Sectors.GetSectorsCountWithRoot(root);
        payload["is_last_segment"] = total - killed - armored <= 0 ? 1 : 0;
    }

    // ----- Mappings -----

    /// <summary>The item type of a reward type; "" with the fault logged for a type outside the table.</summary>
    public static string ToAnalyticsName(RewardType rewardType) => rewardType switch
    {
        RewardType.Warrior or RewardType.Baffer => "unit",
        RewardType.Gold => "gold",
        RewardType.Hammer => "hammers",
        RewardType.Dynamite => "dynamite",
        RewardType.Crystal => "crystalls",
        RewardType.Timeskip => "booster",
        RewardType.Hero => "hero",
        _ => Unsupported(rewardType),
    };

    /// <summary>The item id of a reward; a hero's id follows "hero_".</summary>
    public static string ToAnalyticsItemId(RewardType rewardType, LargeNumber value) => rewardType switch
    {
        RewardType.Warrior => "warrior",
        RewardType.Baffer => "buffer",
        RewardType.Gold => "gold",
        RewardType.Hammer => "hammers",
        RewardType.Dynamite => "dynamite",
        RewardType.Crystal => "crystalls",
        RewardType.Timeskip => "timeskip",
        RewardType.Hero => "hero_" + HeroAnalytics.HeroIdAt((int)value.Value),
        _ => string.Empty,
    };

    /// <summary>The currency text of a way of paying; "" with the fault logged for one outside the table.</summary>
    public static string ToAnalyticsCurrency(SourceType sourceType) => sourceType switch
    {
        SourceType.Free => "free",
        SourceType.Ads => "rewarded",
        SourceType.HardCurrency => "crystalls",
        SourceType.SoftCurrency => "soft",
        SourceType.IAP => "iap",
        _ => Unsupported(sourceType),
    };

    /// <summary>The rewarded-ad placement of a HUD bonus reward.</summary>
    public static string ToHudBonusAdsPlacement(RewardType rewardType, LargeNumber value)
    {
        VelbrinService velbrin = Service.VelbrinService;
        return rewardType switch
        {
            RewardType.Warrior => velbrin.RewardedBonusWarriors,
            RewardType.Baffer => velbrin.RewardedBonusPrincess,
            RewardType.Gold => velbrin.RewardedBonusGold,
            RewardType.Hammer => velbrin.RewardedBonusHammers,
            RewardType.Dynamite => velbrin.RewardedBonusDynamite,
            RewardType.Crystal => velbrin.RewardedBonusGems,
            RewardType.Timeskip => velbrin.RewardedBonusTimeskip,
            RewardType.Hero => velbrin.RewardedBonusHero + "_" + HeroAnalytics.HeroIdAt((int)value.Value),
            _ => string.Empty,
        };
    }

    // A value outside a mapping is a data fault: the event still goes out, with an empty text.
    private static string Unsupported<T>(T value)
        where T : struct, Enum
    {
        _errors.Write("Unsopported value: " + value);
        return string.Empty;
    }

    // ----- Level and area events -----

    private static string Tag => Data.Meta.CurrentLevel.Value.ToString(CultureInfo.InvariantCulture);

    private static int GateNumber => Data.Meta.GateNumber.Value;

    public void SendLevelStartedEvent()
    {
        (AnalyticsInventoryData inventory, Dictionary<string, object?> context) = GetCommonDataForEvents();
        Velbrin.TrackLevelStarted(Tag, GateNumber, 0, BaseExtraData.ToJson(context), 0, inventory.ToString());
    }

    public void SendLevelCompleted()
    {
        (AnalyticsInventoryData inventory, Dictionary<string, object?> context) = GetCommonDataForEvents();
        // The gate's time counters, from the battle's one level-time entity (kept across restarts by the battle save).
        if (_timeFilter != null && HasWorld && _timeFilter.Count > 0)
        {
            ref LevelTimeAnalyticsComponent times = ref Data.Battle.Pools.LevelTimeAnalyticsPool.Get(_timeFilter.First());
            context["time_game"] = (int)times.TimeGame;
            context["time_overall"] = (int)times.TimeOverall;
            context["double_income_time"] = (int)times.DoubleIncomeTime;
            context["buffer_time"] = (int)times.BufferTime;
        }

        UnitShopService shop = UnitShop;
        context["unit_curr_lvl"] = shop.GetCurrentShopWarriorLevel();
        context["unit_lvl_progress"] = shop.GetUnitLevelProgress().ToString("0.00", CultureInfo.InvariantCulture);
        Heroes.ModifyLevelCompletedContext(context);
        Velbrin.TrackLevelCompleted(Tag, GateNumber, 0, BaseExtraData.ToJson(context), 0, inventory.ToString());
    }

    /// <summary>"area_started": the gate, and the whole seconds of game time since <paramref name="timestamp"/>.</summary>
    public void SendAreaStartedEvent(DateTime timestamp) => SendAreaEvent(EventNames.AreaStarted, timestamp);

    /// <summary>"area_completed": as "area_started".</summary>
    public void SendAreaCompletedEvent(DateTime time) => SendAreaEvent(EventNames.AreaCompleted, time);

    private void SendAreaEvent(string name, DateTime since)
    {
        (AnalyticsInventoryData inventory, Dictionary<string, object?> context) = GetCommonDataForEvents();
        int seconds = WholeSeconds(_timestamps.GetGameTimestamp() - since);
        Velbrin.TrackTagEvent(name, Tag, GateNumber, 0, seconds, BaseExtraData.ToJson(context), inventory.ToString());
    }

    public void SendLevelReturnEvent(TimeSpan time)
    {
        (AnalyticsInventoryData inventory, Dictionary<string, object?> context) = GetCommonDataForEvents();
        Velbrin.TrackTagEvent(EventNames.LevelReturned, Tag, GateNumber, WholeSeconds(time), BaseExtraData.ToJson(context), inventory.ToString());
    }

    /// <summary>Whole seconds of a span, truncated toward zero.</summary>
    public static int WholeSeconds(TimeSpan span) => (int)span.TotalSeconds;

    // ----- Battle events -----

    /// <summary>A tag event with two numbers carrying the context record and a payload.</summary>
    public void SendTagEvent(string name, int number1, int number2, object payload) =>
        Velbrin.TrackTagEvent(name, Tag, number1, number2, BaseExtraData.ToJson(GetContextData()), payload as string ?? BaseExtraData.ToJson(payload));

    /// <summary>
    /// A tag event with two numbers carrying the context record and a payload the caller wrote as JSON: the context
    /// is written into a kept buffer and both reach the SDK as characters, so a report sent again and again makes no
    /// string. The text is the one the form taking a payload object sends.
    /// </summary>
    public void SendTagEvent(string name, int number1, int number2, JsonCharWriter payload)
    {
        _context.Clear();
        WriteContext(_context);
        Velbrin.TrackTagEvent(name, Tag, number1, number2, _context.Written, payload.Written);
    }

    /// <summary>A tag event with four numbers carrying the context record and a payload.</summary>
    public void SendTagEvent(string name, int number1, int number2, int number3, int number4, object payload) =>
        Velbrin.TrackTagEvent(name, Tag, number1, number2, number3, number4, BaseExtraData.ToJson(GetContextData()), payload as string ?? BaseExtraData.ToJson(payload));

    /// <summary>The tag of the level events: the current level's number as text.</summary>
    public static string LevelTag => Tag;

    /// <summary>A tag event with three numbers carrying the context record and a payload.</summary>
    public void SendTagEvent(string name, int number1, int number2, int number3, object payload) =>
        Velbrin.TrackTagEvent(name, Tag, number1, number2, number3, BaseExtraData.ToJson(GetContextData()), payload as string ?? BaseExtraData.ToJson(payload));

    public void SendOutcomeGold(double remain, double difference, string itemType, string itemId, string actionCoord) =>
        SendTagEvent(EventNames.GoldOutcome, GateNumber, 0, new Dictionary<string, object?>
        {
            ["difference"] = difference.ToString(CultureInfo.InvariantCulture),
            ["remain"] = remain.ToString(CultureInfo.InvariantCulture),
            ["item_type"] = itemType,
            ["item_id"] = itemId,
            ["action_coord"] = actionCoord,
        });

    /// <summary>"enemy_kill": a target's health reached zero; text 1 is the target's id, not the context.</summary>
    public void SendEntityDieEvent(int killedEntity, string attackerItemType, string attackerItemId, string deathReason)
    {
        Pools pools = Data.Battle.Pools;
        DamageAnalyticsComponent damage = pools.DamageAnalyticsPool.Has(killedEntity) ? pools.DamageAnalyticsPool.Get(killedEntity) : default;
        int deathLevel = pools.LevelPool.Has(killedEntity) ? pools.LevelPool.Get(killedEntity).Level : 0;
        Vector2Int tile = pools.PositionPool.Has(killedEntity) ? pools.PositionPool.Get(killedEntity).Position : Vector2Int.Zero;
        var payload = new Dictionary<string, object?>
        {
            ["enemy_type"] = GetDestroyedEntityTargetType(killedEntity),
            ["archers"] = damage.ArchersCount,
            ["death_reason"] = deathReason,
            ["warrior_levels"] = damage.WarriorsLevels?.Values.ToList() ?? new List<int>(),
            ["max_warrior_level"] = _units.GetMaxWarriorLevel(false),
            ["second_to_kill"] = damage.SecondToKill,
            ["action_coord"] = GetFieldPointViewportPos(tile),
            ["buff"] = damage.Buffed,
            ["spawn_level"] = pools.InitialLevelAnalyticsPool.Has(killedEntity) ? pools.InitialLevelAnalyticsPool.Get(killedEntity).Level : 0,
            ["death_level"] = deathLevel,
            ["cohort"] = PurchasesCohortService.CurrentCohort,
            ["knight_active"] = damage.KnightActiveCount,
            ["knight_passive"] = damage.KnightPassiveCount,
            ["item_type"] = attackerItemType,
            ["item_id"] = attackerItemId,
            ["layers"] = GetPayloadFloors(),
        };
        AddSegmentKeys(killedEntity, payload);
        Velbrin.TrackTagEvent(EventNames.EnemyKill, Tag, deathLevel, 0, damage.AttackersCount, GetDestroyedEntityTargetId(killedEntity), BaseExtraData.ToJson(payload));
    }

    /// <summary>"bubble_spawn"; nothing without a bubble row for the piece's level.</summary>
    public void SendRewardPieceBubbleSpawnEvent(string pieceId, int level)
    {
        RewardPiecesBubbleData? row = Data.Configs.RewardPiecesConfig?.GetBubbleData(pieceId, level);
        if (row != null)
        {
            SendBubbleEvent(EventNames.RewardPieceBubbleSpawn, pieceId, level, row.OpenCost > 0 ? row.OpenCost : 1, row.OpenCost > 0 ? "crystalls" : "rewarded", 0);
        }
    }

    /// <summary>"bubble_open"; nothing without a bubble row for the piece's level.</summary>
    public void SendRewardPieceBubbleOpenEvent(string pieceId, int level, int lifeTimeLeft, SourceType sourceType)
    {
        RewardPiecesBubbleData? row = Data.Configs.RewardPiecesConfig?.GetBubbleData(pieceId, level);
        if (row != null)
        {
            SendBubbleEvent(EventNames.RewardPieceBubbleOpen, pieceId, level, sourceType == SourceType.HardCurrency ? row.OpenCost : 1, ToAnalyticsCurrency(sourceType), lifeTimeLeft);
        }
    }

    public void SendRewardPieceBubbleExpiredEvent(string pieceId, int level, int goldReward) =>
        SendBubbleEvent(EventNames.RewardPieceBubbleExpired, pieceId, level, goldReward, "gold", 0);

    private void SendBubbleEvent(string name, string pieceId, int level, int price, string currency, int timeLeft)
    {
        RewardPiecesConfig? pieces = Data.Configs.RewardPiecesConfig;
        var payload = new RewardPieceBubbleExtraData
        {
            Id = pieces?.GetAnalyticsItemId(pieceId),
            Type = pieces?.GetAnalyticsItemType(pieceId),
            Level = level,
            TimeTotal = pieces?.BubbleItemsLifeTime ?? 0,
            TimeLeft = timeLeft,
            Price = price,
            Currency = currency,
        };
        SendTagEvent(name, 0, 0, payload.ToString());
    }

    /// <summary>"booster_used" of a time skip of <paramref name="time"/> minutes.</summary>
    public void SendTimeSkipperUsed(int time, int boxesSpawned, double totalIncome, int enemiesKilled) =>
        SendTagEvent(EventNames.BoosterUsed, GateNumber, 0, new Dictionary<string, object?>
        {
            ["booster_type"] = "timeskip",
            ["item_id"] = "timeskip_" + (time * 60).ToString(CultureInfo.InvariantCulture),
            ["gold_income"] = totalIncome,
            ["enemies_killed"] = enemiesKilled,
            ["portal_boxes"] = boxesSpawned,
        });

    /// <summary>"cohort_change": a new purchase ("iap_new") or purchases leaving the window ("iap_expired").</summary>
    public void SendCohortChanged(int oldCohort, int newCohort, bool isIap)
    {
        PurchasesData purchases = Data.Meta.Purchases;
        CohortChangeExtraData record = isIap
            ? new CohortChangeIapExtraData { Trigger = "iap_new", IapId = purchases.LastPurchaseBundle, Price = purchases.LastPurchasePrice, Content = new Dictionary<string, int>(purchases.LastPurchaseContent) }
            : new CohortChangeExpiredExtraData { Trigger = "iap_expired", Prices = purchases.CohortSkipPrices.ToArray() };
        record.OldCohort = oldCohort;
        record.NewCohort = newCohort;
        SendTagEvent("cohort_change", 0, 0, 0, record.ToString());
    }

    public void SendBankOpenEvent(BankOpenReason reason)
    {
        (AnalyticsInventoryData inventory, Dictionary<string, object?> context) = GetCommonDataForEvents();
        Velbrin.TrackTagEvent(EventNames.BankOpen, Tag, (int)reason, 0, BaseExtraData.ToJson(context), inventory.ToString());
    }

    /// <summary>"roulette_spin": the slot won, with the spin's place among the day's spins.</summary>
    public void SendFortuneWheelSpin(bool isFreeSpin, FortuneWheelSlot reward, int spinsInRow)
    {
        string itemId = string.Empty;
        string itemType = string.Empty;
        double amount = 0;
        switch (reward.SlotType)
        {
            case FortuneWheelSlotType.Gems:
                (itemId, itemType, amount) = ("crystalls", "hard", reward.Value1);
                break;
            case FortuneWheelSlotType.Warrior:
                (itemId, itemType, amount) = ("warrior", "warrior", 1);
                break;
            case FortuneWheelSlotType.Hammers:
                (itemId, itemType, amount) = ("hammers", "soft", reward.Value1);
                break;
            case FortuneWheelSlotType.Soft:
                LargeNumber income = _buildingIncome.GetSoftPassiveIncome(TimeSpan.FromSeconds(reward.Value2));
                (itemId, itemType, amount) = ("gold", "gold", income.Value * reward.Value1);
                break;
            case FortuneWheelSlotType.TimeSkipper:
                (itemId, itemType, amount) = ("timeskip_" + TimeSpan.FromMinutes(reward.Value1).ToString("c", CultureInfo.InvariantCulture), "boosters", reward.Value1);
                break;
        }

        int total = RemoteConfigWrapper.FortuneWheelSpinTotalAmount;
        var payload = new Dictionary<string, object?>
        {
            ["max_spins"] = total + 1,
            ["current_spin"] = (isFreeSpin ? total : Data.Meta.FortuneWheel.AvailableSpinsCount.Value) + 1,
            ["item_type"] = itemType,
            ["item_id"] = itemId,
            ["amount"] = amount,
            ["seq"] = spinsInRow,
        };
        Velbrin.TrackEvent(EventNames.FortuneWheelSpin, BaseExtraData.ToJson(GetContextData()), BaseExtraData.ToJson(payload));
    }

    /// <summary>The three-argument purchase report: the offer record with conditions, in the real currency, without a source key.</summary>
    public void SendOfferBuyEvent(string offerId, int cohort, string source) =>
        SendOfferRecord(EventNames.OfferBuy, offers => offers.GetOfferAnalyticsDataWithConditions(offerId, cohort, RealCurrency));

    public void SendOfferBuyEvent(string offerId, int cohort, string source, string currency, string? price) =>
        SendOfferRecord(EventNames.OfferBuy, offers => offers.GetOfferAnalyticsData(offerId, cohort, source, currency, price));

    public void SendOfferExpiredEvent(string offerId, int cohort, OfferExpiredReason reason) =>
        SendOfferRecord(EventNames.OfferExpired, offers => offers.GetOfferAnalyticsData(offerId, cohort, RealCurrency, reason));

    public void SendOfferWeightChangedEvent(string offerId, int cohort, OfferWeightChangeReason weightChangeReason, int weightDelta) =>
        SendOfferRecord(EventNames.OfferWeightChange, offers => offers.GetOfferAnalyticsData(offerId, cohort, RealCurrency, weightChangeReason, weightDelta));

    /// <summary>A trigger's outcome for one offer; the tutorial step is the number of completed tutorials.</summary>
    public void SendOfferTriggeredEvent(string offerId, int cohort, OfferTrigger trigger, int showDelay, OfferTriggerResult triggerResult) =>
        SendOfferRecord(
            EventNames.OfferTriggered,
            offers => offers.GetOfferAnalyticsData(offerId, cohort, RealCurrency, trigger, showDelay, triggerResult, Data.Meta.CompletedTutorials.Value.Count));

    public void SendOfferEventWithConditions(string eventName, string offerId, int cohort) =>
        SendOfferRecord(eventName, offers => offers.GetOfferAnalyticsDataWithConditions(offerId, cohort, RealCurrency));

    public void SendOfferEvent(string eventName, string offerId, int cohort, string source, string currency, string? price) =>
        SendOfferRecord(eventName, offers => offers.GetOfferAnalyticsData(offerId, cohort, source, currency, price));

    public void SendOnetimeOfferPopup(OfferGemsBalanceParams offerGemsBalanceParams) => SendOnetimeOffer(EventNames.OnetimeOfferPopup, offerGemsBalanceParams);

    public void SendOnetimeOfferClose(OfferGemsBalanceParams offerGemsBalanceParams) => SendOnetimeOffer(EventNames.OnetimeOfferClose, offerGemsBalanceParams);

    public void SendOnetimeOfferBuy(OfferGemsBalanceParams offerGemsBalanceParams) => SendOnetimeOffer(EventNames.OnetimeOfferBuy, offerGemsBalanceParams);

    public void SendOnetimeOfferClick(OfferGemsBalanceParams offerGemsBalanceParams) => SendOnetimeOffer(EventNames.OnetimeOfferClick, offerGemsBalanceParams);

    private void SendOnetimeOffer(string name, OfferGemsBalanceParams row) => SendTagEvent(name, GateNumber, 0, GetOfferGemsData(row));

    /// <summary>The one-time crystal offer's payload: its product, its dollar price and the crystals it grants.</summary>
    public static Dictionary<string, object?> GetOfferGemsData(OfferGemsBalanceParams row) => new()
    {
        ["offer_id"] = row.ProductId,
        ["price"] = GetDollarPrice(row.ProductId),
        ["content"] = new Dictionary<string, int> { ["crystalls"] = row.GemsAmount },
    };

    /// <summary>The product's price in dollars: its store price over the reference product's, times 0.99; 0 without a reference price.</summary>
    public static float GetDollarPrice(string productId)
    {
        float reference = StorePlatform.PriceOf(PurchasesHistoryService.ReferenceProductId);
        return reference == 0f ? 0f : StorePlatform.PriceOf(productId) / reference * 0.99f;
    }

    // ----- Items, screens, clicks and ads -----

    public void SendItemAnalytics(string id, int amount, int owned, int level, string? source, string itemType, SourceType sourceType, string cardRarity) =>
        Velbrin.TrackItem(id, owned, sourceType, GetItemAnalyticsCustomData(id, amount.ToString(CultureInfo.InvariantCulture), level, source, itemType, cardRarity));

    public void SendItemLossAnalytics(string id, int amount, int ownedCount, int level, string? source, string itemType, SourceType sourceType, string rarity) =>
        Velbrin.TrackItemLoss(id, ownedCount, sourceType, GetItemAnalyticsCustomData(id, amount.ToString(CultureInfo.InvariantCulture), level, source, itemType, rarity));

    public void SendItemLossAnalytics(string id, LargeNumber amount, string? source, string itemType, SourceType sourceType) =>
        Velbrin.TrackItemLoss(id, 0, sourceType, GetItemAnalyticsCustomData(id, amount.Value.ToString(CultureInfo.InvariantCulture), 0, source, itemType, string.Empty));

    public void SendScreenEvent(string screenName) => Velbrin.TrackScreen(screenName);

    /// <summary>"click" with "screen:element", or the element alone when the screen is empty.</summary>
    public void SendClick(string screen, string element) =>
        Velbrin.TrackEvent(EventNames.Click, string.IsNullOrEmpty(screen) ? element : screen + ":" + element);

    /// <summary>A tutorial step; nothing for an empty step.</summary>
    public void SendTutorialStepEvent(string id, string stepData)
    {
        if (!string.IsNullOrEmpty(stepData))
        {
            Velbrin.TrackTutorialStep(id, stepData);
        }
    }

    public void SendRewardedOffer(string place) => Velbrin.TrackRewardedOffer(place, string.Empty);

    public void SendInterstitialOffer(string place) => Velbrin.TrackInterstitialOffer(place, string.Empty);

    public void SendEngineCustomException(string eventParam, string eventParam2) => Velbrin.TrackEvent("engine_exception_custom", eventParam, eventParam2);

    /// <summary>The currency of the offer events that are not purchases.</summary>
    public const string RealCurrency = "real";

    private void SendOfferRecord(string eventName, Func<OffersAnalyticsManager, object> build)
    {
        Velbrin.TrackEvent(eventName, BaseExtraData.ToJson(GetContextData()), BaseExtraData.ToJson(build(Offers.AnalyticsManager)));
    }
}
