/*
 * Checks whether a HUD bonus can be placed on the field and then grants it. A validator picked by
 * reward type answers the question up front with a result, a player message and an analytics
 * reason, but hands no tile on. TryApplyReward therefore searches for a tile again and may still
 * fail with the same no-space text. The caller fills a RewardApplyData, and the grant branches on
 * the row's reward type. Units are placed on a tile, currencies are credited at the end of an icon
 * flight, and time skips start at once. The outcome comes back through EventFinished or
 * EventFailed, not through a return value.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.RewardApplyValidators;
using Client.Scripts.Korvath.RewardWrappers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Client.Scripts.Korvath;

namespace Client.Scripts.Korvath.RewardApplyValidators
{
    /// <summary>The outcome of a placement check before a reward is granted.</summary>
    public enum RewardApplyResult
    {
        Success = 0,
        NoSpace = 1,
    }

    /// <summary>Tells before a popup opens whether a reward can be placed; rewards that need no tile always can.</summary>
    public class BaseRewardApplyValidator
    {
        /// <summary>
        /// Shared by the check and the grant, so the player reads the same text whichever of them
        /// finds the field full.
        /// </summary>
        public const string NoSpaceKey = "UI.HudBonus.NoSpace";
        public const string NoSpaceReason = "space";

        /// <summary>
        /// The choice must match the tile search in TryApplyReward: Warrior and Baffer use the
        /// creation-row search, Dynamite and Hero the empty-place search. If a type moves to the
        /// other search in one place alone, the check can pass where the grant fails. Types not
        /// listed here fall to the base check, which succeeds.
        /// </summary>
        public static BaseRewardApplyValidator ToRewardApplyValidator(RewardType rewardType) => rewardType switch
        {
            RewardType.Warrior or RewardType.Baffer => new UnitRewardApplyValidator(),
            RewardType.Dynamite or RewardType.Hero => new EmptyPlaceRewardApplyValidator(),
            _ => new BaseRewardApplyValidator(),
        };

        public virtual RewardApplyResult Validate(out string errorMessage, out string analyticsReason)
        {
            errorMessage = string.Empty;
            analyticsReason = string.Empty;
            return RewardApplyResult.Success;
        }

        /// <summary>
        /// Turns a search result into the three outputs, so the tile validators differ just in the
        /// search they run. On success both strings are empty; on failure one is the localised text
        /// for the player and the other the fixed analytics word.
        /// </summary>
        protected static RewardApplyResult Check(bool found, out string errorMessage, out string analyticsReason)
        {
            if (found)
            {
                errorMessage = string.Empty;
                analyticsReason = string.Empty;
                return RewardApplyResult.Success;
            }

            errorMessage = Locale.GetLocalisedString(NoSpaceKey);
            analyticsReason = NoSpaceReason;
            return RewardApplyResult.NoSpace;
        }
    }

    /// <summary>A free tile in the warrior creation rows.</summary>
    public sealed class UnitRewardApplyValidator : BaseRewardApplyValidator
    {
        /// <summary>
        /// With no CreateUnitService registered the answer is no space, in line with the grant,
        /// which also fails when that service is missing.
        /// </summary>
        public override RewardApplyResult Validate(out string errorMessage, out string analyticsReason) =>
            Check(Service.TryGet<CreateUnitService>()?.HasPlaceForUnit() ?? false, out errorMessage, out analyticsReason);
    }

    /// <summary>An empty tile between the tent and the closed gates.</summary>
    public sealed class EmptyPlaceRewardApplyValidator : BaseRewardApplyValidator
    {
        public override RewardApplyResult Validate(out string errorMessage, out string analyticsReason) =>
            Check(Service.TryGet<CreateUnitService>()?.HasEmptyPlaceForUnit() ?? false, out errorMessage, out analyticsReason);
    }
}

namespace Client.Scripts.Tools.Services.HudBonus
{
    /// <summary>The input of a grant: the reward, where its flying icons start and end, and what to call when done.</summary>
    public sealed class RewardApplyData
    {
        /// <summary>
        /// Must be set by the caller, since the grant reads its RewardType to choose a branch.
        /// </summary>
        public HudBonusRewardConfig HudBonusRewardConfig = null!;
        /// <summary>
        /// Its meaning follows the reward type: a level for warriors and dynamite, an index into
        /// the hero list for a hero, minutes for a time skip, an amount for gold, crystals and
        /// hammers.
        /// </summary>
        public LargeNumber Value;
        /// <summary>
        /// Read for a time skip, whose screen shows its BigSprite; may be null.
        /// </summary>
        public BaseRewardWrapper? RewardWrapper;
        public ResourcesTopPanel? ResourcesTopPanel;
        /// <summary>
        /// The three start points belong to gold, crystals and hammers in turn. A null one skips
        /// the flight, not the credit.
        /// </summary>
        public RectTransform? SoftRectTransform;
        public RectTransform? CrystalsRectTransform;
        public RectTransform? HammersRectTransform;
        /// <summary>
        /// For placed rewards it runs once a tile is found but before the unit is created, so a
        /// handler must not expect the unit on the field yet. For currencies it runs after the
        /// credit, for a time skip as the last step.
        /// </summary>
        public Action? EventFinished;
        /// <summary>
        /// Receives the localised no-space text when a placed reward finds no tile; EventFinished
        /// is not called in that case.
        /// </summary>
        public Action<string>? EventFailed;
        public SourceType SourceType;
        /// <summary>
        /// Used by the hero branch, which passes it on to the summon.
        /// </summary>
        public int Cost;
    }

    /// <summary>
    /// Grants an accepted HUD bonus: places warriors, baffers, dynamite and heroes, flies gold, crystals and hammers to
    /// their counters (credited when the flight ends, once) and starts time skips.
    /// </summary>
    public sealed class HudBonusRewardApplyLogic
    {
        /// <summary>
        /// Seconds of the camera drag and also the delay before a warrior is created, so the
        /// warrior appears as the camera arrives. Change both together.
        /// </summary>
        private const float CameraSeconds = 0.25f;
        private readonly EcsWorld _world;

        public HudBonusRewardApplyLogic(EcsWorld world)
        {
            _world = world;
        }

        public void TryApplyReward(RewardApplyData rewardApplyData)
        {
            ArgumentNullException.ThrowIfNull(rewardApplyData);
            HudBonusRewardConfig row = rewardApplyData.HudBonusRewardConfig;
            LargeNumber value = rewardApplyData.Value;
            string? place = Service.HudBonusService?.CreateAnalyticSource(row, value);
            // Drops the fraction and limits the value to the int range before the cast: 7.9 gives
            // 7, and 3,000,000,000 gives 2,147,483,647. Gold and hammers are credited from the
            // untouched value instead, so large or fractional amounts survive.
            int whole = (int)Math.Clamp(Math.Truncate(value.Value), int.MinValue, int.MaxValue);
            CreateUnitService? create = Service.TryGet<CreateUnitService>();
            AnalyticsService? analytics = Service.AnalyticsService;
            UnitService? units = Service.TryGet<UnitService>();
            Vector2Int tile;
            switch (row.RewardType)
            {
                case RewardType.Warrior:
                    if (create == null || !create.FindPlaceForUnit(out tile))
                    {
                        NoSpace(rewardApplyData);
                        return;
                    }

                    // Sent before creation, so the warrior count reported leaves out the one being
                    // granted.
                    analytics?.SendItemAnalytics("warrior", 1, units?.GetCurrentWarriorCount() ?? 0, whole, place, "unit", rewardApplyData.SourceType, string.Empty);
                    rewardApplyData.EventFinished?.Invoke();
                    Camera(tile);
                    create.CreateWarriorAfterDelay(_world, tile, whole, true, CameraSeconds);
                    Service.TryGet<AudioManager>()?.Play("WarriorBuy");
                    break;
                case RewardType.Baffer:
                    if (create == null || !create.FindPlaceForUnit(out tile))
                    {
                        NoSpace(rewardApplyData);
                        return;
                    }

                    analytics?.SendItemAnalytics("buffer", 1, units?.GetBafferCount() ?? 0, 1, place, "unit", rewardApplyData.SourceType, string.Empty);
                    rewardApplyData.EventFinished?.Invoke();
                    Camera(tile);
                    create.CreateBafferAtPos(tile, whole);
                    break;
                case RewardType.Gold:
                    Fly(rewardApplyData, "EnemyReward", rewardApplyData.SoftRectTransform, rewardApplyData.ResourcesTopPanel?.MoneyCounterTransform,
                        () => new AddGoldCommand(value, place).Execute());
                    break;
                case RewardType.Crystal:
                    // Crystals are credited as the whole number, unlike gold and hammers: a value
                    // of 12.6 adds 12.
                    Fly(rewardApplyData, "CrystalReward", rewardApplyData.CrystalsRectTransform, rewardApplyData.ResourcesTopPanel?.CrystalCounterTransform,
                        () => new HardChangeCommand(whole, place, CurrencyActionType.Increase).Execute());
                    break;
                case RewardType.Hammer:
                    Fly(rewardApplyData, "HammerReward", rewardApplyData.HammersRectTransform, rewardApplyData.ResourcesTopPanel?.HammerCounterTransform,
                        () => new SoftChangeCommand(value, place, CurrencyActionType.Increase).Execute());
                    break;
                case RewardType.Timeskip:
                    Timeskip(rewardApplyData, whole, place);
                    break;
                case RewardType.Hero:
                    if (create == null || !create.FindEmptyPlaceForUnit(out tile))
                    {
                        NoSpace(rewardApplyData);
                        return;
                    }

                    rewardApplyData.EventFinished?.Invoke();
                    Camera(tile);
                    string[] heroes = Data.Configs.HeroesConfig?.AvailableHeroes ?? [];
                    // The index counts from 0 in AvailableHeroes, the same list and order
                    // HeroPriceWrapper uses to price the hero. With three heroes, 0 to 2 are
                    // accepted and 3 is logged as an error.
                    if (whole >= 0 && whole < heroes.Length && Service.TryGet<HeroService>() is { } heroService)
                    {
                        HeroesSummonServiceComponent summon = heroService.Summon;
                        string hero = heroes[whole];
                        summon.SummonTemporalHeroWithAnalytics(hero, summon.GetTemporalSummonLifetime(hero), tile, rewardApplyData.Cost, rewardApplyData.SourceType, ItemsSourcesNames.HudBonus);
                    }
                    else
                    {
                        ErrorLog.Write("HudBonusRewardApplyLogic: no hero at index " + whole);
                    }

                    break;
                case RewardType.Dynamite:
                    if (create == null || !create.FindEmptyPlaceForUnit(out tile))
                    {
                        NoSpace(rewardApplyData);
                        return;
                    }

                    analytics?.SendItemAnalytics("dynamite", 1, AnalyticsService.LiveBombCount(), whole, place, "dynamite", rewardApplyData.SourceType, string.Empty);
                    rewardApplyData.EventFinished?.Invoke();
                    Camera(tile);
                    Pools pools = Data.Battle.Pools;
                    // Dynamite is not created here directly: a new entity carries the request, the
                    // level with the bomb id, and the tile. All three components are needed to
                    // describe it.
                    int request = _world.NewEntity();
                    pools.CreateUnitRequestPool.Add(request);
                    // Held by ref so that the level and id are written into the pool's own
                    // component; a plain local would change a copy.
                    ref DynamiteRewardComponent dynamite = ref pools.DynamiteRewardPool.Add(request);
                    dynamite.DynamiteLevel = whole;
                    dynamite.BombId = "dynamite";
                    pools.PositionPool.Add(request).Position = tile;
                    break;
                // A new reward type needs its own branch here, a price in
                // BasePriceWrapper.ToPriceWrapper and, if it takes a tile, a validator. Without a
                // branch it is logged and neither callback runs.
                default:
                    ErrorLog.Write("HudBonusRewardApplyLogic: reward type " + row.RewardType + " has no grant");
                    break;
            }
        }

        private static void NoSpace(RewardApplyData data)
        {
            Service.AnalyticsService?.SendHudBonusPurchasedFailed(BaseRewardApplyValidator.NoSpaceReason);
            data.EventFailed?.Invoke(Locale.GetLocalisedString(BaseRewardApplyValidator.NoSpaceKey));
        }

        private static void Camera(Vector2Int tile) => Service.TryGet<CameraService>()?.DragCameraToPosition(tile, CameraSeconds, null);

        // The credit runs in the flight's once-only end, so a flight cut short by a screen still grants exactly once.
        private static void Fly(RewardApplyData data, string poolItem, RectTransform? from, Transform? to, Action grant)
        {
            // Credits first and reports second, so an EventFinished handler runs after the credit
            // command has been executed.
            void Grant()
            {
                grant();
                data.EventFinished?.Invoke();
            }

            // Without both ends there is nothing to animate, for instance when ResourcesTopPanel
            // is null. The reward is then credited before TryApplyReward returns, so callers must
            // cope with EventFinished firing during the call.
            if (from == null || to == null)
            {
                Grant();
                return;
            }

            float depth = Data.Configs.AnimationsConfig?.FlyingMoneyZOffset ?? 0f;
            new FlyingMoney(poolItem, from, to, depth, depth).StartFly(null, Grant);
        }

        private static void Timeskip(RewardApplyData data, int minutes, string? place)
        {
            var span = TimeSpan.FromMinutes(minutes);
            Service.TryGet<TimestampService>()?.SetTimeskip(span);
            new ActivateTimeSkipperCommand(span, place, data.SourceType).Execute();
            UiManager? ui = Service.UiManager;
            ui?.Hide(Panels.HudBonusPopup);
            // The screen is optional: with no UiManager the skip has already been activated above
            // and EventFinished still follows.
            if (ui != null)
            {
                // A row built on the spot to give the screen its duration in minutes; the price is
                // 0 and the row does not come from the bank's configuration.
                var row = new BankTimeSkipper { TimeSkipperActivationTime = minutes, TimeSkipperPrice = 0 };
                ui.Show<TimeSkipperShadowScreen>(TimeSkipperShadowScreen.ShadowPanelName).Setup(row, data.RewardWrapper?.BigSprite);
            }

            data.EventFinished?.Invoke();
        }
    }
}
