using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Options;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;

/// <summary>
/// Tells for one pair of reward type and option whether its reward makes sense in the battle now, and what it is
/// worth. A logic that fixes its value while testing returns that value whatever record it is asked with, so the
/// value is only meaningful right after a successful test.
/// </summary>
public abstract class BaseOptionLogic
{
    protected BaseOptionLogic(EcsWorld world)
    {
        World = world;
    }

    public EcsWorld World { get; }

    /// <summary>The world still stands; every logic starts with this.</summary>
    public virtual bool IsRewardAvailable(BaseRewardParameters? parameters) => World.IsAlive();

    public abstract LargeNumber GetRewardValue(BaseRewardParameters? parameters);

    /// <summary>Whether a running bonus of this logic should end before its time.</summary>
    public virtual bool IsFinishPremature() => false;

    /// <summary>The logic of a pair, or null when no logic serves it.</summary>
    public static BaseOptionLogic? Create(RewardType rewardType, int option, EcsWorld world) => rewardType switch
    {
        RewardType.Warrior => (WarriorOption)option switch
        {
            WarriorOption.ButtonLevel => new WarriorButtonLevelOption(world),
            WarriorOption.MaxLevel => new WarriorMaxLevelOptionLogic(world),
            WarriorOption.NewMaxLevel => new WarriorNewMaxLevelOptionLogic(world),
            WarriorOption.AloneMinLevel => new WarriorAloneMinLevelOptionLogic(world),
            _ => null,
        },
        RewardType.Gold => (SoftCurrencyOptions)option switch
        {
            SoftCurrencyOptions.BuildingPassive => new SoftBuildingPassiveOptionLogic(world),
            SoftCurrencyOptions.NotEnoughMoneyForWarrior => new SoftNotEnoughMoneyForWarriorOptionLogic(world),
            SoftCurrencyOptions.MoneyForWarriorButton => new SoftMoneyForWarriorButtonOptionLogic(world),
            SoftCurrencyOptions.NotEnoughMoneyForSomeWarriors => new SoftNotEnoughMoneyForSomeWarriorsOptionLogic(world),
            _ => null,
        },
        RewardType.Hammer => (HammerOptions)option switch
        {
            HammerOptions.Random => new HammerRandomOptionLogic(world),
            HammerOptions.NotEnough => new HammerNotEnoughOptionLogic(world),
            HammerOptions.UpgradeBuilding => new HammerUpgradeBuildingOptionLogic(world),
            _ => null,
        },
        RewardType.Baffer => new BafferRandomOptionLogic(world),
        RewardType.Dynamite => new DynamiteMaxLevelOptionLogic(world),
        RewardType.Crystal => new CrystalRandomOptionLogic(world),
        RewardType.Timeskip => new TimeskipRandomOptionLogic(world),
        RewardType.Hero => new HeroOptionLogic(world),
        _ => null,
    };

    /// <summary>A uniform whole number with <paramref name="min"/> ≤ n ≤ <paramref name="max"/>.</summary>
    protected static int RandomFromTo(int min, int max) =>
        max >= int.MaxValue ? Math.Max(min, Random.Range(min, max)) : Random.Range(min, max + 1);

    /// <summary>A uniform whole number with <paramref name="min"/> ≤ n &lt; <paramref name="max"/>; <paramref name="min"/> when both are equal.</summary>
    protected static int RandomFromBelow(int min, int max) => Random.Range(min, max);

    /// <summary>The warrior level the shop sells now; 1 without a shop table.</summary>
    protected static int ShopLevel => Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1;

    /// <summary>The highest level on the field, a baffed warrior counted at its own level.</summary>
    protected static int TopWarriorLevel => Service.Get<UnitService>().GetMaxWarriorLevel(true);

    protected static int FreeTiles => Service.Get<CreateUnitService>().GetFreePlacesCount();

    private static IRandomSource Random => Runtime.RequireCurrent().Random;
}
