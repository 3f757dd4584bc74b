/*
 * Checks two effects of an enemy's end: a skeleton's explosion through a card, and the release of
 * tiles that a mage shielded. Most cases let a warrior defeat the enemy over several frames of the
 * attack kit and then look at the neighbours or the maps; one marks enemies as defeated by hand to
 * test a single system. The card has to be put into the configs before the kit starts. The state
 * is static, hence the shared Runtime collection.
 */
using System.Text.Json.Nodes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Battlefield.Attack;

/// <summary>
/// What happens when enemies leave the field: the exploding-skeleton card and the fall of an enemy mage's shield.
/// </summary>
[Collection("Runtime")]
public class EnemySpecialsTests
{
    private static readonly TimeSpan Tenth = TimeSpan.FromSeconds(0.1);

    private static Pools Pools => AttackTestKit.Pools;

    /// <summary>
    /// The rows change one condition at a time: unlocked with chance 100 explodes, while chance 0
    /// or a locked card does not. The values 100 and 0 take the luck out of the roll.
    /// </summary>
    [Theory]
    [InlineData(true, 100, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 100, false)]
    public void ADefeatedSkeletonExplodesOnlyWithTheCardUnlockedAndItsChanceMet(bool unlocked, int parameter, bool explodes)
    {
        using var kit = new AttackTestKit();
        WithSkeletonCard(kit, unlocked, parameter);
        int skeleton = -1;
        int neighbour = -1;
        int farAway = -1;
        kit.Start(populate: world =>
        {
            // The area holds only the tile in front, (3, 2), so the warrior cannot touch the other
            // two enemies and any health they lose comes from the explosion.
            AttackTestKit.Warrior(world, 2, 2, area: new[] { new Vector2Int(1, 0) });
            skeleton = AttackTestKit.Enemy(world, 3, 2, 5);
            // Stands diagonally next to the skeleton and is inside the blast, while the enemy at
            // (5, 2), two rows away, is outside it.
            neighbour = AttackTestKit.Enemy(world, 4, 3, 1000);
            farAway = AttackTestKit.Enemy(world, 5, 2, 1000);
        });

        kit.Frame();
        Assert.True(kit.RunUntil(() => !kit.Has<EnemyComponent>(skeleton), Tenth, 20));
        // One more frame after the skeleton is gone lets the blast's damage land: 1000 - 0.2 * 40
        // = 992.
        kit.Frame();

        // A skeleton of level 1 has 40 health in the table; the card deals 20 % of it around it.
        Assert.Equal(explodes ? 992d : 1000d, kit.Health(neighbour), 6);
        Assert.Equal(1000d, kit.Health(farAway), 6);
    }

    /// <summary>
    /// With the card unlocked at chance 100 a roll cannot miss, so a missing mark on the mage means
    /// that it was passed over and not that it was unlucky.
    /// </summary>
    [Fact]
    public void ADefeatedMageIsNeverRolledAndPlainEnemiesAreMarkedInTheFrameOfTheirDefeat()
    {
        using var kit = new AttackTestKit();
        WithSkeletonCard(kit, true, 100);
        int mage = -1;
        int plain = -1;
        kit.Start(
            AttackTestKit.NewLevelObject(),
            world =>
            {
                mage = AttackTestKit.Enemy(world, 3, 1, 5);
                Pools.EnemyMagePool.Add(mage);
                plain = AttackTestKit.Enemy(world, 3, 3, 5);
                Pools.DefeatedPool.Add(mage);
                Pools.DefeatedPool.Add(plain);
            },
            () => new Halvorn.Engine.Ecs.IEcsSystem[] { new ExplosionSkeletonTryUsingSystem() });

        kit.Frame();

        Assert.False(Pools.ExplodingSkeletonCardPool.Has(mage));
        Assert.True(Pools.ExplodingSkeletonCardPool.Has(plain));
    }

    /// <summary>
    /// The shield and the hidden content are set by hand, because the mage enters the field with
    /// its tiles already shielded. Its defeat has to undo both.
    /// </summary>
    [Fact]
    public void ADestroyedMageFreesItsShieldedTilesAndShowsWhatHidUnderThem()
    {
        using var kit = new AttackTestKit();
        int mage = -1;
        int hidden = -1;
        var content = new SceneObject("Hidden content");
        var tile = new Vector2Int(4, 2);
        kit.Start(populate: world =>
        {
            AttackTestKit.Warrior(world, 2, 2, area: new[] { new Vector2Int(1, 0) });
            mage = AttackTestKit.Enemy(world, 3, 2, 5);
            Pools.EnemyMagePool.Add(mage).ShieldedTiles = new[] { tile };
            hidden = AttackTestKit.Enemy(world, 4, 2, 50);
            Pools.HideUnderFogPool.Add(hidden);
            Pools.ContentTransformPool.Add(hidden).Content = content.Transform;
            FieldTestKit.Maps.ShieldMap.SwitchShield(tile, true);
            content.SetActive(false);
        });
        // A shielded tile gives no target even though an enemy stands on it; the same call returns
        // that enemy once the mage is gone.
        Assert.Equal(-1, kit.Attack.GetTargetEntityAtPos(tile));

        kit.Frame();
        Assert.True(kit.RunUntil(() => !kit.Has<EnemyComponent>(mage), Tenth, 20));

        Assert.False(FieldTestKit.Maps.ShieldMap.IsPointShielded(tile));
        Assert.True(content.ActiveSelf);
        Assert.Equal(hidden, kit.Attack.GetTargetEntityAtPos(tile));
    }

    /// <summary>The shipped cards plus the exploding-skeleton card with the given parameter at every level.</summary>
    private static void WithSkeletonCard(AttackTestKit kit, bool unlocked, int parameter)
    {
        JsonNode cards = JsonNode.Parse(Resources.Load<TextAsset>("Configs/" + CardsConfig.Key)!.Text)!;
        // A shipped card serves as the pattern for the fields this test does not care about. The
        // deep clone has no parent, which a JsonNode needs before it can be added to an array.
        JsonNode card = cards["CardInfos"]![8]!.DeepClone();
        card["Id"] = ExplosionSkeletonTryUsingSystem.Card;
        foreach (JsonNode? level in card["CardLevels"]!.AsArray())
        {
            level!["ParametrValue"] = parameter;
        }

        JsonArray infos = cards["CardInfos"]!.AsArray();
        // ToList is needed because the loop removes from the array it searches. Removing any
        // shipped card with this id before adding the clone keeps the id unique.
        foreach (JsonNode? shipped in infos.Where(c => (string?)c!["Id"] == ExplosionSkeletonTryUsingSystem.Card).ToList())
        {
            infos.Remove(shipped);
        }

        infos.Add(card);
        kit.Kit.Configs.CardsConfig = new CardsConfig(cards.ToJsonString());
        // Setup comes after the config is replaced and before the unlock, so that the card being
        // unlocked is the one with the given parameter.
        Data.Meta.Cards.Setup();
        if (unlocked)
        {
            Data.Meta.Cards.UnlockCard(ExplosionSkeletonTryUsingSystem.Card);
        }
    }
}
