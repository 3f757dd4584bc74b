using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;

/// <summary>The reads every ability view shares: level, rows, lock and the hero's points.</summary>
internal static class AbilityData
{
    public static HeroService Heroes => Service.Get<HeroService>();

    public static int Level(string abilityId) => Heroes.AbilitiesServiceComponent.GetAbilityLevel(abilityId);

    public static int LevelsCount(string abilityId) => Data.Configs.HeroAbilitiesConfig?.GetAbilityConfig(abilityId)?.Levels?.Length ?? 0;

    public static bool IsMaxLevel(string abilityId) => Level(abilityId) >= LevelsCount(abilityId);

    public static bool IsUnlocked(string heroId, string abilityId) => Heroes.AbilitiesServiceComponent.IsHeroAbilityUnlocked(heroId, abilityId);

    public static int UnlockLevel(string abilityId) => Data.Configs.HeroAbilitiesConfig?.GetAbilityConfig(abilityId)?.UnlockLevel ?? 0;

    public static int Points(string heroId) => Heroes.AbilitiesServiceComponent.GetHeroAbilityPoints(heroId);

    /// <summary>The points the upgrade from the current level costs; 0 without a next row.</summary>
    public static int UpgradePrice(string abilityId)
    {
        int level = Level(abilityId);
        return level >= LevelsCount(abilityId) ? 0 : Data.Configs.HeroAbilitiesConfig?.GetAbilityLevel(abilityId, level + 1)?.PointsToUpgrade ?? 0;
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Subscribes or unsubscribes a refresh to the data changes of the hero levels and the abilities.</summary>
    public static HeroService Subscribe(Action changed)
    {
        HeroService heroes = Heroes;
        heroes.HeroLevelupServiceComponent.DataChanged.Add(changed);
        heroes.AbilitiesServiceComponent.DataChanged.Add(changed);
        return heroes;
    }

    public static void Unsubscribe(HeroService? heroes, Action changed)
    {
        heroes?.HeroLevelupServiceComponent.DataChanged.Remove(changed);
        heroes?.AbilitiesServiceComponent.DataChanged.Remove(changed);
    }
}
