/*
 * Checks the pair choice of BotWarriorMergeSystem by calling GetWarriorsForMerging directly on a
 * PlacementField, so no merge is carried out. Each test sets Data.Bot and places warriors before
 * it calls Init with the field's systems and asks for a pair. The first entity returned is the
 * warrior to drag, the second the one it is dropped on.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;
using Halvorn.Game.Tests.Battlefield.Placement;

namespace Halvorn.Game.Tests.Bot;

/// <summary>Which two warriors the bot merges, on a small field with a warrior shop of five levels.</summary>
[Collection("Runtime")]
public class BotMergePairTests
{
    /// <summary>
    /// Level 5 is the shop's top, which is why the row "5 5" expects no pair although the levels
    /// match.
    /// </summary>
    private const string FiveLevelShop = """{ "Levels": [ { "Level": 1 }, { "Level": 2 }, { "Level": 3 }, { "Level": 4 }, { "Level": 5 } ] }""";

    /// <param name="levels">Real levels of the warriors in filter order; "b" marks a baffed warrior (visible level one higher).</param>
    /// <param name="dragged">Index of the warrior dragged, -1 for no pair.</param>
    [Theory]
    [InlineData("1 2 2", 1, 2)]
    [InlineData("5 5", -1, -1)]
    [InlineData("4 5 6 6", -1, -1)]
    [InlineData("5 6 6", 1, 2)]
    [InlineData("2b 2", 0, 1)]
    [InlineData("3 1 3", 0, 2)]
    [InlineData("1", -1, -1)]
    public void TheLowestEqualPairBelowTheShopsTopLevelIsMerged(string levels, int dragged, int target)
    {
        using var field = new PlacementField();
        Data.Bot = new BotData();
        Data.Configs.WarriorShopConfig = new WarriorShopConfig(FiveLevelShop);
        string[] parts = levels.Split(' ');
        var warriors = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            bool baffed = parts[i].EndsWith('b');
            int level = int.Parse(parts[i].TrimEnd('b'));
            // Each warrior gets its own column, since two on one tile would not be paired. For
            // "2b" the warrior is placed at level 3 and its RealLevel is set to 2, so the row "2b
            // 2" pairs only if real levels are compared.
            warriors[i] = field.Warrior(i, 0, level: baffed ? level + 1 : level);
            if (baffed)
            {
                Data.Battle.Pools.BaffedEntityPool.Add(warriors[i]).RealLevel = level;
            }
        }

        var system = new BotWarriorMergeSystem();
        system.Init(field.Systems);
        bool found = system.GetWarriorsForMerging(out int first, out int second);

        Assert.Equal(dragged >= 0, found);
        // Without a pair both out values must be -1, not merely the result false.
        Assert.Equal(dragged >= 0 ? warriors[dragged] : -1, first);
        Assert.Equal(target >= 0 ? warriors[target] : -1, second);
    }

    [Fact]
    public void AnAttackingWarriorStaysAndTheOtherComesAndWarriorsOnOneTileAreNeverPaired()
    {
        using var field = new PlacementField();
        Data.Bot = new BotData();
        Data.Configs.WarriorShopConfig = new WarriorShopConfig(FiveLevelShop);
        int attacking = field.Warrior(2, 0, level: 3);
        int idle = field.Warrior(2, 3, level: 3);
        // The attack is an entity of its own that points at the warrior through AttackerEntity.
        int attack = field.World.NewEntity();
        Data.Battle.Pools.AttackPool.Add(attack).AttackerEntity = attacking;
        var system = new BotWarriorMergeSystem();
        system.Init(field.Systems);

        Assert.True(system.GetWarriorsForMerging(out int first, out int second));
        // The attacker was placed first, so plain filter order, as in "3 1 3", would have dragged
        // it; the attack swaps the roles.
        Assert.Equal((idle, attacking), (first, second));

        using var stacked = new PlacementField();
        Data.Bot = new BotData();
        stacked.Warrior(4, 1, level: 2);
        stacked.Warrior(4, 1, level: 2);
        var other = new BotWarriorMergeSystem();
        other.Init(stacked.Systems);
        Assert.False(other.GetWarriorsForMerging(out _, out _));
    }
}
