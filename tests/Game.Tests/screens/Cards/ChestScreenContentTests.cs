/*
 * Checks that the shipped reward screen has at least as many slots as any shipped chest can give
 * items. Slots are counted from an instantiated copy of the template; items come from two tables,
 * chests with fixed reward variants and chest types that generate their content. Both fill one
 * list of chest and item count, compared with the slots at the end so that a failure names the
 * chest.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Ui;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>The shipped reward chest screen has a slot for everything any shipped chest can give.</summary>
[Collection("Runtime")]
public sealed class ChestScreenContentTests
{
    [Fact]
    public void EveryShippedChestFitsTheSlotsOfTheRewardScreen()
    {
        using var w = new ChestScreenWorld();
        Template template = Resources.Load<UiTemplates>("Configs/UiTemplates")!.GetPanelTemplate(Panels.RewardScreen)!;
        SceneObject screen = template.Instantiate(w.Ui.RootTransform);
        Transform cardsRoot = screen.Transform.Find("CardsRoot")!;
        int slots = CountBelow(cardsRoot);
        SceneObject.Destroy(screen);

        var chests = new ChestsConfig(Resources.Load<TextAsset>("Configs/" + ChestsConfig.Key)!.Text);
        var most = new List<(string Chest, int Items)>();
        foreach (ChestConfigData chest in chests.Chests.Values)
        {
            foreach (ChestRewardVariantConfig? variant in chest.Variants ?? new())
            {
                // One item per distinct reward type: two entries of the same type count once, and
                // null, dummy or zero-count entries take no slot.
                int items = (variant?.Rewards ?? new()).Where(r => r != null && r.RewardType != ChestsConfig.DummyReward && r.Count > 0)
                    .Select(r => r!.RewardType).Distinct(StringComparer.Ordinal).Count();
                most.Add((chest.Id, items));
            }
        }

        // A generated chest gives hammers and, per rarity, at most the upper bound of its number of different cards.
        var types = new ChestTypesConfig(Resources.Load<TextAsset>("Configs/" + ChestTypesConfig.Key)!.Text);
        foreach (string id in types.ChestTypes)
        {
            ChestTypeData type = types.GetChestTypeConfig(id)!;
            // Taking the larger end keeps this an upper bound whichever way a range is written:
            // 1..3 and 2..1 give 3 + 2 = 5 cards.
            int cards = type.ShouldGenerateCards ? (type.CardGroupsNumberRange ?? Array.Empty<CardGroupNumberRange>()).Sum(r => Math.Max(r.Min, r.Max)) : 0;
            most.Add((id, (type.ShouldGenerateHammers ? 1 : 0) + cards));
        }

        Assert.NotEmpty(most);
        Assert.All(most, m => Assert.True(m.Items <= slots, $"{m.Chest} can give {m.Items} items and the screen has {slots} slots"));
    }

    /// <summary>
    /// Counts descendants at every depth without the root itself, so slots nested in rows are
    /// reached too.
    /// </summary>
    private static int CountBelow(Transform root)
    {
        int n = 0;
        for (int i = 0; i < root.ChildCount; i++)
        {
            n += 1 + CountBelow(root.GetChild(i));
        }

        return n;
    }
}
