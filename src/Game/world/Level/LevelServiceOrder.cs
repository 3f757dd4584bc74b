using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.Sectors;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// One row of the level's service registrations: its place, the service's class name, the game area that owns the
/// service, and how the level controller builds it. A row without a builder belongs to an area that is not in the
/// game yet and is not registered; a builder that answers null (missing content, logged) skips its row for this level.
/// </summary>
public sealed record LevelServiceRow(int Number, string Name, string Area, Func<IService?>? Create)
{
    public bool IsPresent => Create != null;
}

/// <summary>
/// The level's 57 services in registration order: 8 base services, then the game's 49. Each service is initialised
/// as it is registered, so it may rely in its initialisation on every service above it.
/// </summary>
public static class LevelServiceOrder
{
    /// <summary>The number of base services every level controller registers first.</summary>
    public const int BaseCount = 8;

    public static IReadOnlyList<LevelServiceRow> Rows { get; } =
    [
        new(1, "Pool", "foundation", () => new Pool()),
        new(2, "TouchService", "foundation", () => new TouchService()),
        new(3, "TimestampService", "world", () => new TimestampService()),
        new(4, "BafferService", "heroes", () => new BafferService()),
        new(5, "GlobalEventDispatcher", "foundation", () => new GlobalEventDispatcher()),
        new(6, "TimeScale", "foundation", () => new TimeScale()),
        new(7, "UiManager", "ui", () => new UiManager()),
        new(8, "AudioManager", "foundation", static () => AudioManager.Create()),
        new(9, "DoubleIncomeService", "economy", () => new DoubleIncomeService()),
        new(10, "DamageService", "battlefield", () => new DamageService()),
        new(11, "CreateUnitService", "battlefield", () => new CreateUnitService()),
        new(12, "BuildingIncomeService", "battlefield", () => new BuildingIncomeService()),
        new(13, "FortuneWheelService", "economy", () => new FortuneWheelService()),
        new(14, "UnitService", "battlefield", () => new UnitService()),
        new(15, "FieldService", "world", () => new FieldService()),
        new(16, "ProcedureAnimationService", "presentation", () => new ProcedureAnimationService()),
        new(17, "ChestService", "economy", () => new ChestService()),
        new(18, "CardsService", "economy", () => new CardsService()),
        new(19, "GatesService", "battlefield", () => new GatesService()),
        new(20, "InputService", "foundation", () => new InputService()),
        new(21, "MergeService", "battlefield", () => new MergeService()),
        new(22, "ValueTypeService", "foundation", () => new ValueTypeService()),
        new(23, "TimeService", "world", () => new TimeService()),
        new(24, "TutorialService", "tutorial", () => new TutorialService()),
        new(25, "AnalyticsService", "analytics", () => new AnalyticsService()),
        new(26, "VelbrinService", "economy", () => new VelbrinService()),
        new(27, "LevelService", "world", () => new LevelService()),
        new(28, "LevelStorageService", "world", CreateLevelStorageService),
        new(29, "AttackService", "battlefield", () => new AttackService()),
        new(30, "GlobalEventToComponentTranslator", "presentation", () => new GlobalEventToComponentTranslator()),
        new(31, "TimeSkipperService", "economy", () => new TimeSkipperService()),
        new(32, "SaveLoadService", "persistence", () => new SaveLoadService()),
        new(33, "UnitShopService", "battlefield", () => new UnitShopService()),
        new(34, "LevelMapService", "world", () => new LevelMapService()),
        new(35, "FreeChestService", "economy", () => new FreeChestService()),
        new(36, "InterstitialService", "economy", () => new InterstitialService()),
        new(37, "WarriorPriceService", "battlefield", () => new WarriorPriceService()),
        new(38, "DeferredRewardService", "economy", () => new Client.Scripts.Korvath.Purchases.DeferredRewardService()),
        new(39, "PurchasesHistoryService", "economy", () => new Client.Scripts.Korvath.Purchases.PurchasesHistoryService(Client.Scripts.Korvath.Purchases.StorePlatform.PriceOf)),
        new(40, "PurchasesCohortService", "economy", () => new Client.Scripts.Korvath.Purchases.PurchasesCohortService()),
        new(41, "CloudSaveService", "persistence", () => new CloudSaveService()),
        new(42, "EnemiesService", "battlefield", () => new EnemiesService()),
        new(43, "SectorsService", "world", () => new SectorsService()),
        new(44, "HudBonusService", "economy", () => new Client.Scripts.Tools.Services.HudBonus.HudBonusService()),
        new(45, "CameraService", "world", () => new CameraService()),
        new(46, "RewardPiecesService", "heroes", () => new RewardPiecesService()),
        new(47, "GeneratorService", "heroes", () => new GeneratorService()),
        new(48, "PortalService", "economy", () => new PortalService()),
        new(49, "OfferGemsService", "economy", () => new OfferGemsService()),
        new(50, "HeroService", "heroes", () => new HeroService()),
        new(51, "OffersService", "economy", () => new OffersService()),
        new(52, "OffersPurchaseService", "economy", () => new OffersPurchaseService()),
        new(53, "AttackAnimationService", "presentation", () => new AttackAnimationService()),
        new(54, "ProtectedBuildingService", "battlefield", () => new ProtectedBuildingService()),
        new(55, "FieldRewardService", "battlefield", () => new FieldRewardService()),
        new(56, "RaceEventCohortHistoryService", "economy", () => new Client.Scripts.Korvath.Purchases.RaceEventCohortHistoryService()),
        new(57, "NotEnoughCrystalsPrompt", "screens", () => new Client.Scripts.Ui.Controllers.NotEnoughCrystalsPrompt()),
    ];

    /// <summary>The services only a development composition registers, after the last row, in this order.</summary>
    public static IReadOnlyList<LevelServiceRow> DevelopmentRows { get; } =
    [
        new(58, "DebugService", "debug", () => new Client.Scripts.Korvath.DebugMenu.DebugService()),
        new(59, "BotService", "bot", () => new Client.Scripts.Korvath.Bot.BotService()),
    ];

    /// <summary>The rows a level registers: the table alone for a player, followed by the development rows when the tools are on.</summary>
    public static IReadOnlyList<LevelServiceRow> Composition(bool development) => development ? [.. Rows, .. DevelopmentRows] : Rows;

    private static IService? CreateLevelStorageService()
    {
        LevelTemplatesConfig? templates = Data.Configs.LevelTemplatesConfig;
        if (templates == null)
        {
            ErrorLog.Write("LevelServiceOrder.CreateLevelStorageService: the level templates are not loaded; levels cannot be built");
            return null;
        }

        return new LevelStorageService(templates);
    }
}
