using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using AbilityIds = Client.Scripts.Korvath.Configs.HeroAbilitiesConfig.HeroAbilityIds;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Heroes": experience and ability points for every hero on the field, every active ability ready at once,
/// the three heroes unlocked or put on the field for good, and each ability's level, set as it is typed.
/// </summary>
public static class HeroesSubmenu
{
    public const string Title = "Heroes";

    /// <summary>Where the experience of "Add exp" comes from, for the analytics.</summary>
    public const string CheatsSource = "cheats";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        HeroService heroes = Service.Require<HeroService>(nameof(HeroesSubmenu));
        DDMInputButton.Create(context, "Add exp", "Ok", InputContentType.Integer, "0", text =>
        {
            if (DDMMain.TryParseWhole(text, out int exp))
            {
                foreach (string hero in HeroIdsOnField())
                {
                    heroes.HeroLevelupServiceComponent.AddExp(hero, exp, CheatsSource, -1f, HeroService.HeroSummonCostType.Crystals);
                }
            }
        });
        DDMInputButton.Create(context, "Add ability points", "Ok", InputContentType.Integer, "0", text =>
        {
            if (DDMMain.TryParseWhole(text, out int points))
            {
                foreach (string hero in HeroIdsOnField())
                {
                    heroes.AbilitiesServiceComponent.AddAbilityPoints(hero, points);
                }
            }
        });
        DDMButton.Create(context, "Reload abilities", ReloadAbilities);
        DDMButton.Create(context, "Unlock knight", () => heroes.Unlock.UnlockHero(HeroesIds.KnightId));
        DDMButton.Create(context, "Unlock mage", () => heroes.Unlock.UnlockHero(HeroesIds.MageId));
        DDMButton.Create(context, "Unlock merchant", () => heroes.Unlock.UnlockHero(HeroesIds.MerchantId));
        DDMButton.Create(context, "Spawn knight", () => SpawnHero(HeroesIds.KnightId));
        CreateAbilityLevelInput(context, heroes, AbilityIds.KnightPassive, "Knight passive ability level");
        CreateAbilityLevelInput(context, heroes, AbilityIds.KnightActive, "Knight active ability level");
        DDMButton.Create(context, "Spawn merchant", () => SpawnHero(HeroesIds.MerchantId));
        CreateAbilityLevelInput(context, heroes, AbilityIds.MerchantPassive, "Merchant passive ability level");
        CreateAbilityLevelInput(context, heroes, AbilityIds.MerchantActive1, "Merchant active ability 1 level");
        CreateAbilityLevelInput(context, heroes, AbilityIds.MerchantActive2, "Merchant active ability 2 level");
        DDMButton.Create(context, "Spawn mage", () => SpawnHero(HeroesIds.MageId));
        CreateAbilityLevelInput(context, heroes, AbilityIds.MageActive, "Mage active ability level");
        CreateAbilityLevelInput(context, heroes, AbilityIds.MagePassive, "Mage passive ability level");
    }

    /// <summary>
    /// A field with the ability's level that sets the level at every change of its text (so typing 12 sets 1, then 12).
    /// An ability the configuration lacks gets an empty field that does nothing, said once in the log.
    /// </summary>
    public static void CreateAbilityLevelInput(DDMContext context, HeroService heroes, string abilityId, string label)
    {
        ArgumentNullException.ThrowIfNull(heroes);
        if (Data.Configs.HeroAbilitiesConfig is not { } abilities || !abilities.AllAbilities.Contains(abilityId, StringComparer.Ordinal))
        {
            ErrorLog.Write("HeroesSubmenu: the ability " + abilityId + " is not configured; its level field does nothing");
            DDMInput.Create(context, label, InputContentType.Decimal, string.Empty, static _ => { });
            return;
        }

        DDMInput.Create(context, label, InputContentType.Decimal, GetAbilityLevel(heroes, abilityId), text => SetAbilityLevel(heroes, text, abilityId));
    }

    public static string GetAbilityLevel(HeroService heroes, string abilityId) =>
        heroes.AbilitiesServiceComponent.GetAbilityLevel(abilityId).ToString(CultureInfo.InvariantCulture);

    /// <summary>A whole number becomes the ability's level (in memory; the next save of the levels stores it); other text does nothing.</summary>
    public static void SetAbilityLevel(HeroService heroes, string levelString, string abilityId)
    {
        ArgumentNullException.ThrowIfNull(heroes);
        if (DDMMain.TryParseWhole(levelString, out int level))
        {
            heroes.AbilitiesServiceComponent.SetAbilityLevelCheats(abilityId, level);
        }
    }

    /// <summary>Every active ability on the field is ready: its trigger is cleared and its reload countdown removed.</summary>
    public static void ReloadAbilities()
    {
        if (DebugRequests.World is not { } world)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int ability in world.Filter<HeroActiveAbilityComponent>().Inc<CountdownTimerComponent>().End())
        {
            pools.HeroActiveAbilityPool.Get(ability).Activated = false;
            pools.CountdownTimerPool.Del(ability);
        }
    }

    /// <summary>Asks for a hero for good, placed wherever the hero system finds room.</summary>
    public static void SpawnHero(string heroId)
    {
        if (DebugRequests.New(Data.Battle.Pools.CreateHeroRequestPool) is int request)
        {
            Data.Battle.Pools.IdPool.Add(request).Id = heroId;
        }
    }

    /// <summary>The hero ids of the heroes on the field now.</summary>
    private static List<string> HeroIdsOnField()
    {
        var ids = new List<string>();
        if (DebugRequests.World is { } world)
        {
            foreach (int hero in world.Filter<HeroComponent>().End())
            {
                if (Data.Battle.Pools.IdPool.Has(hero) && Data.Battle.Pools.IdPool.Get(hero).Id is { } id)
                {
                    ids.Add(id);
                }
            }
        }

        return ids;
    }
}
