/*
 * Turns a reward type and its LargeNumber value into an object that screens can query for texts
 * and sprites. ToRewardWrapper builds the matching subclass and passes it the value through
 * SetRewardValue, which the subclasses here forward to ParseRewardValue to store a level, minutes,
 * an amount or a hero id. Nothing else is kept: each property read works out its result again from
 * that stored state and from the static configs, Locale or a service. The value must therefore be
 * set before the properties are read, and setting another one changes what later reads return.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.RewardWrappers;

/// <summary>What the screens show of a HUD bonus reward: header, description, short text and pictures.</summary>
public interface IRewardWrapper
{
    /// <summary>
    /// Dynamite and hero return text already localised, while the other wrappers return the bare
    /// key, so a screen has to handle both forms.
    /// </summary>
    string PopupHeader { get; }

    string PopupText { get; }

    /// <summary>
    /// Null when the config that holds the picture is absent, or for a hero reward that resolved to
    /// no hero.
    /// </summary>
    Sprite? BigSprite { get; }

    Sprite? SmallSprite { get; }

    void SetRewardValue(LargeNumber value);
}

/// <summary>The base of the reward wrappers; <see cref="ToRewardWrapper"/> picks the one of a reward type.</summary>
public abstract class BaseRewardWrapper : IRewardWrapper
{
    /// <summary>A localisation key, or a text already localised, as the table of each wrapper says.</summary>
    public abstract string PopupHeader { get; }

    public abstract string PopupText { get; }

    /// <summary>
    /// Not part of IRewardWrapper, so a caller needs the base type to read it. A subclass without a
    /// shorter form falls back to the full description.
    /// </summary>
    public virtual string ShortText => PopupText;

    public virtual Sprite? BigSprite => null;

    public virtual Sprite? SmallSprite => null;

    /// <summary>
    /// Does nothing by default, so ToRewardWrapper can call it on any wrapper, even one whose texts
    /// need no value.
    /// </summary>
    public virtual void SetRewardValue(LargeNumber value)
    {
    }

    /// <summary>The wrapper of a reward type with its value set; any other type is an argument error.</summary>
    public static BaseRewardWrapper ToRewardWrapper(RewardType rewardType, LargeNumber value)
    {
        // A new reward type needs its own arm here, otherwise it reaches the throw. Each call
        // makes a new wrapper, so the value set below is not shared between callers.
        BaseRewardWrapper wrapper = rewardType switch
        {
            RewardType.Warrior => new WarriorsRewardWrapper(),
            RewardType.Baffer => new BafferRewardWrapper(),
            RewardType.Gold => new GoldRewardWrapper(),
            RewardType.Hammer => new HammersRewardWrapper(),
            RewardType.Dynamite => new DynamiteRewardWrapper(),
            RewardType.Crystal => new CrystalRewardWrapper(),
            RewardType.Timeskip => new TimeskipRewardWrapper(),
            RewardType.Hero => new HeroRewardWrapper(),
            _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Unsopported value: {0}", rewardType), nameof(rewardType)),
        };
        wrapper.SetRewardValue(value);
        return wrapper;
    }

    /// <summary>
    /// Drops the fraction towards zero, then limits the result to the int range before the cast, so
    /// an oversized value becomes the nearest int bound. For example, 12.9 gives 12, -3.7 gives -3
    /// and 5,000,000,000 gives 2,147,483,647.
    /// </summary>
    protected static int Whole(LargeNumber value) => (int)Math.Clamp(Math.Truncate(value.Value), int.MinValue, int.MaxValue);

    protected static string Localise(string key, string? value = null) => Locale.GetLocalisedString(key, value);

    protected static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Pictures are looked up by reward type alone, so the reward's value has no effect on them.
    /// </summary>
    protected static Sprite? ViewBig(RewardType type) => Data.Configs.RewardsViewConfig?.GetBigSprite(type);

    protected static Sprite? ViewSmall(RewardType type) => Data.Configs.RewardsViewConfig?.GetSmallSprite(type);
}

public class WarriorsRewardWrapper : BaseRewardWrapper
{
    public int WarriorLevel { get; protected set; }

    public override string PopupHeader => "UI.PortalBox.TitleWarrior";

    public override string PopupText => Localise("UI.PortalBox.DescriptionWarrior", Text(WarriorLevel));

    public override string ShortText => Localise("UI.SpinningWheel.Slot.Warrior", Text(WarriorLevel));

    /// <summary>
    /// Chosen by level from the warriors config, not by reward type, so reading it before the value
    /// is set asks for level 0.
    /// </summary>
    public override Sprite? BigSprite => Data.Configs.WarriorsConfig?.GetAdsPopupSprite(WarriorLevel);

    public override Sprite? SmallSprite => BigSprite;

    public override void SetRewardValue(LargeNumber value) => ParseRewardValue(value);

    public void ParseRewardValue(LargeNumber value) => WarriorLevel = Whole(value);
}

public class BafferRewardWrapper : BaseRewardWrapper
{
    public int Minutes { get; protected set; }

    public override string PopupHeader => "UI.PortalBox.TitleBuffer";

    /// <summary>
    /// Carries no duration; the minutes appear only in ShortText.
    /// </summary>
    public override string PopupText => Localise("UI.PortalBox.DescriptionBuffer");

    public override string ShortText => Service.Get<BafferService>().GetShortLocale(Minutes);

    public override Sprite? BigSprite => ViewBig(RewardType.Baffer);

    public override Sprite? SmallSprite => ViewSmall(RewardType.Baffer);

    public override void SetRewardValue(LargeNumber value) => ParseRewardValue(value);

    public void ParseRewardValue(LargeNumber value) => Minutes = Whole(value);
}

public class GoldRewardWrapper : BaseRewardWrapper
{
    public LargeNumber SoftReward { get; protected set; }

    public override string PopupHeader => "UI.PortalBox.TitleCoins";

    public override string PopupText => Localise("UI.PortalBox.DescriptionCoins", SoftReward.ToString());

    public override string ShortText => SoftReward.ToString();

    public override Sprite? BigSprite => ViewBig(RewardType.Gold);

    public override Sprite? SmallSprite => ViewSmall(RewardType.Gold);

    public override void SetRewardValue(LargeNumber value) => ParseRewardValue(value);

    /// <summary>
    /// Stored without Whole, so an amount above the int range is neither limited nor cut to a whole
    /// number.
    /// </summary>
    public void ParseRewardValue(LargeNumber value) => SoftReward = value;
}

public class HammersRewardWrapper : BaseRewardWrapper
{
    public LargeNumber HummersCount { get; protected set; }

    public override string PopupHeader => "UI.PortalBox.TitleHammers";

    public override string PopupText => Localise("UI.PortalBox.DescriptionHammers", HummersCount.ToString());

    public override string ShortText => HummersCount.ToString();

    public override Sprite? BigSprite => ViewBig(RewardType.Hammer);

    public override Sprite? SmallSprite => ViewSmall(RewardType.Hammer);

    public override void SetRewardValue(LargeNumber value) => ParseRewardValue(value);

    public void ParseRewardValue(LargeNumber value) => HummersCount = value;
}

public class DynamiteRewardWrapper : BaseRewardWrapper
{
    public int Level { get; protected set; }

    public override string PopupHeader => Localise("UI.Dynamite.Header");

    /// <summary>
    /// Uses the same description and slot keys as the warrior reward, so editing those translations
    /// changes both rewards.
    /// </summary>
    public override string PopupText => Localise("UI.PortalBox.DescriptionWarrior", Text(Level));

    public override string ShortText => Localise("UI.SpinningWheel.Slot.Warrior", Text(Level));

    public override Sprite? BigSprite => ViewBig(RewardType.Dynamite);

    public override Sprite? SmallSprite => ViewSmall(RewardType.Dynamite);

    public override void SetRewardValue(LargeNumber value) => ParseRewardValue(value);

    public void ParseRewardValue(LargeNumber value) => Level = Whole(value);
}

public class CrystalRewardWrapper : BaseRewardWrapper
{
    public LargeNumber CrystalReward { get; protected set; }

    public override string PopupHeader => "UI.Offers.CrystalsReward";

    /// <summary>
    /// Shares gold's description key; only the amount passed in differs.
    /// </summary>
    public override string PopupText => Localise("UI.PortalBox.DescriptionCoins", CrystalReward.ToString());

    public override string ShortText => CrystalReward.ToString();

    public override Sprite? BigSprite => ViewBig(RewardType.Crystal);

    public override Sprite? SmallSprite => ViewSmall(RewardType.Crystal);

    public override void SetRewardValue(LargeNumber value) => ParseRewardValue(value);

    public void ParseRewardValue(LargeNumber value) => CrystalReward = value;
}

public class TimeskipRewardWrapper : BaseRewardWrapper
{
    public int Minutes { get; protected set; }

    public override string PopupHeader => "UI.TimerSkipper.Header";

    /// <summary>
    /// Both texts come from TimeSkipperService, which receives the whole minutes, so 90.5 is passed
    /// as 90.
    /// </summary>
    public override string PopupText => Service.Get<TimeSkipperService>().GetPopupLocale(Minutes);

    public override string ShortText => Service.Get<TimeSkipperService>().GetShortLocale(Minutes);

    public override Sprite? BigSprite => ViewBig(RewardType.Timeskip);

    public override Sprite? SmallSprite => ViewSmall(RewardType.Timeskip);

    public override void SetRewardValue(LargeNumber value) => ParseRewardValue(value);

    public void ParseRewardValue(LargeNumber value) => Minutes = Whole(value);
}

/// <summary>
/// The reward value is a position in the configured hero list, so reordering AvailableHeroes
/// changes which hero an existing value means.
/// </summary>
public class HeroRewardWrapper : BaseRewardWrapper
{
    public string HeroId { get; protected set; } = string.Empty;

    public override string PopupHeader => Localise(Data.Configs.HeroesObjectsConfig?.GetHeroTitleLocalizationKey(HeroId) ?? string.Empty);

    public override string PopupText => Localise("UI.HudBonus.Hero.Description");

    public override string ShortText => Localise("UI.HudBonus.Hero.SummonButton", string.Empty);

    /// <summary>
    /// The length test keeps an unresolved hero from being looked up in the config and yields no
    /// picture instead.
    /// </summary>
    public override Sprite? BigSprite => HeroId.Length == 0 ? null : Data.Configs.HeroesObjectsConfig?.GetHeroIcon(HeroId);

    public override Sprite? SmallSprite => BigSprite;

    public override void SetRewardValue(LargeNumber value) => ParseRewardValue(value);

    /// <summary>The hero at the value's index of the available heroes; an index outside the list leaves no hero.</summary>
    public void ParseRewardValue(LargeNumber value)
    {
        // A missing config or list becomes an empty array, so every index then falls outside it
        // and HeroId ends up empty.
        string[] heroes = Data.Configs.HeroesConfig?.AvailableHeroes ?? [];
        int index = Whole(value);
        // Both bounds are needed because Whole can return a negative number. With three heroes,
        // 2.9 becomes 2 and picks the third, -0.5 becomes 0 and picks the first, and 3 or -1 picks
        // none. The empty result also clears a hero set by an earlier call.
        HeroId = index >= 0 && index < heroes.Length ? heroes[index] : string.Empty;
    }
}
