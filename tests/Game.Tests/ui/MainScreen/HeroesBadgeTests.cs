using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Screens.Heroes;

namespace Halvorn.Game.Tests.Ui.MainScreens;

/// <summary>
/// The heroes button's ability badge in the booted game: a check that found no upgrade is made again once the ability
/// points or levels change, by whichever writer, and a load of the stored points counts as one.
/// </summary>
[Collection("Runtime")]
public class HeroesBadgeTests
{
    public static TheoryData<string> Writers => new() { "points granted", "the stored points loaded", "a level set on the debug page" };

    [Theory]
    [MemberData(nameof(Writers))]
    public void AnUpgradeMadePossibleByAnyWriterLightsTheAbilityBadgeInTheNextFrame(string writer)
    {
        using var g = new HeroesGame();
        MainScreenHeroesButton button = g.Main.TryGetSubpanel<MainBottomButtons>()!.HeroesButton;
        HeroAbilitiesServiceComponent abilities = g.Heroes.AbilitiesServiceComponent;
        HeroesConfig heroes = Data.Configs.HeroesConfig!;

        // No hero holds a point; the knight's abilities stand at their first level (the next costs a point), or for
        // the debug page at their last with the two points the last level costs.
        bool top = writer == "a level set on the debug page";
        foreach (string hero in heroes.AvailableHeroes)
        {
            abilities.AddAbilityPoints(hero, -abilities.GetHeroAbilityPoints(hero));
        }

        string[] knight = heroes.GetHeroAbilities(HeroesIds.KnightId);
        foreach (string ability in knight)
        {
            abilities.SetAbilityLevelCheats(ability, top ? Data.Configs.HeroAbilitiesConfig!.GetAbilityConfig(ability)!.Levels!.Length : 1);
        }

        if (top)
        {
            abilities.AddAbilityPoints(HeroesIds.KnightId, 2);
        }

        g.World.RunFrames(3);
        Assert.False(button.CanOpenByAbility);

        switch (writer)
        {
            case "points granted":
                abilities.AddAbilityPoints(HeroesIds.KnightId, 1);
                break;
            case "the stored points loaded":
                PlayerPrefs.SetString(Data.Meta.Heroes.AbilityPoints.Key, HeroesIds.KnightId + ":1");
                Data.Meta.Heroes.AbilityPoints.Refresh();
                break;
            case "a level set on the debug page":
                abilities.SetAbilityLevelCheats(knight[0], 2);
                break;
        }

        g.World.RunFrames(1);
        Assert.True(button.CanOpenByAbility);
        Assert.True(button.ExclamationIsActive);
    }
}
