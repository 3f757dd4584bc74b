/*
 * Checks damage at two levels: some tests ask DamageService directly for a number, and the others
 * run frames of the battle world and read the health left over. Each test builds its own
 * AttackTestKit, adds entities while the kit starts, and then calls the service or Frame. Cards,
 * pools and the battle are reached through static Data, so the tests share the "Runtime"
 * collection, which keeps xUnit from running them in parallel. Expected values build on a level 1
 * warrior's 10 damage, which grows by a factor of 1.9 per level.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.Battlefield.Attack;

/// <summary>
/// The damage pipeline: how hard a warrior hits with the cards and a knight's area, the splash around a warrior,
/// explosions turned into requests, and the requests applied to health without clamping.
/// </summary>
[Collection("Runtime")]
public class DamagePipelineTests
{
    /// <summary>
    /// Looked up through Data.Battle at each use, so it follows the battle that the running test's
    /// kit has started.
    /// </summary>
    private static Pools Pools => AttackTestKit.Pools;

    [Fact]
    public void TheCardsRaiseTheBaseDamageByTheirPercentForTheWarriorsPlaceAndTarget()
    {
        using var kit = new AttackTestKit();
        kit.Start();
        var damage = new DamageService();
        double baseDamage = damage.GetBaseWarriorDamage("warrior", 3).Value;
        // Level 3 is two steps above level 1: 10 * 1.9 * 1.9 = 36.1.
        Assert.Equal(10d * 1.9 * 1.9, baseDamage, 6);
        // With the cards still locked, neither the tower nor the siege target adds anything.
        Assert.Equal(baseDamage, damage.GetWarriorDamage("warrior", 3, onTower: true, isSiegeTarget: true).Value, 6);

        double archer = Unlock(DamageService.ArcherDamageBoostCard);
        double siege = Unlock(DamageService.SiegeTechCard);
        Assert.True(archer > 0 && siege > 0, "the shipped cards give a bonus");

        // The percentages are summed before they are applied: bonuses of 20 and 30 would give a
        // factor of 1.5, not 1.2 * 1.3 = 1.56.
        Assert.Equal(baseDamage * (1 + (archer / 100) + (siege / 100)), damage.GetWarriorDamage("warrior", 3, true, true).Value, 6);
        Assert.Equal(baseDamage * (1 + (archer / 100)), damage.GetWarriorDamage("warrior", 3, true, false).Value, 6);
        // The archer card does nothing on the ground, and the warrior card (still locked) nothing anywhere.
        Assert.Equal(baseDamage, damage.GetWarriorDamage("warrior", 3, false, false).Value, 6);

        // The archer and siege cards stay unlocked here, so the next two checks also show that the
        // warrior card counts only on the ground and the archer card only on a tower.
        double warrior = Unlock(DamageService.WarriorDamageBoostCard);
        Assert.Equal(baseDamage * (1 + (warrior / 100)), damage.GetWarriorDamage("warrior", 3, false, false).Value, 6);
        Assert.Equal(baseDamage * (1 + (archer / 100)), damage.GetWarriorDamage("warrior", 3, true, false).Value, 6);
    }

    /// <summary>Every way the player's cards change between two hits reaches the next hit's bonus.</summary>
    [Theory]
    [InlineData("unlocked")]
    [InlineData("levelled up")]
    [InlineData("level set")]
    [InlineData("level written through its observable")]
    [InlineData("stored texts loaded again")]
    [InlineData("cards set up again")]
    public void TheCardBonusFollowsEveryChangeOfTheCards(string change)
    {
        using var kit = new AttackTestKit();
        kit.Start();
        var damage = new DamageService();
        const string card = DamageService.WarriorDamageBoostCard;
        CardsMeta cards = Data.Meta.Cards;
        if (!cards.HasCard(card))
        {
            cards.Setup();
        }

        double baseDamage = damage.GetBaseWarriorDamage("warrior", 3).Value;
        // Every case but the unlocking itself starts with the card unlocked, so that its change
        // acts on a bonus already in force.
        if (change != "unlocked")
        {
            cards.UnlockCard(card);
        }

        if (change.StartsWith("stored", StringComparison.Ordinal) || change.StartsWith("cards set up", StringComparison.Ordinal))
        {
            // Level 5 stored, level 1 held: reading the stored texts again raises the level.
            cards.SetCardLevel(card, 5);
            // Writing through the observable lowers only the held level; the stored 5 remains for
            // Load or Setup to bring back.
            cards.GetCardLevel(card)!.Value = 1;
        }

        // Asking before the change matters: the same service instance has now worked out a bonus
        // from the old cards, so one it kept too long would show in the last check.
        double before = damage.GetWarriorDamage("warrior", 3, onTower: false, isSiegeTarget: false).Value;
        switch (change)
        {
            case "unlocked":
                cards.UnlockCard(card);
                break;
            case "levelled up":
                cards.IncreaseCardLevel(card);
                break;
            case "level set":
                cards.SetCardLevel(card, 3);
                break;
            case "level written through its observable":
                cards.GetCardLevel(card)!.Value = 4;
                break;
            case "stored texts loaded again":
                cards.Load();
                break;
            case "cards set up again":
                cards.Setup();
                break;
        }

        // Worked out from the state of the cards after the change, so no case needs its own
        // number.
        double expected = cards.IsCardUnlocked(card) ? baseDamage * (1 + (CardsService.ParameterValue(card) / 100)) : baseDamage;
        // Guards the test itself: if the change had no effect on the bonus, the check below would
        // pass even with an outdated one.
        Assert.NotEqual(before, expected, 6);
        Assert.Equal(expected, damage.GetWarriorDamage("warrior", 3, onTower: false, isSiegeTarget: false).Value, 6);
    }

    [Fact]
    public void AKnightsAreaAddsItsPercentOfTheBaseDamageAndTheDebugMarkerKillsAtOnce()
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int enemy = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 2, 2);
            enemy = AttackTestKit.Enemy(world, 3, 2, 100);
        });
        var damage = new DamageService();
        // No frame is run; the service reads the warrior's level and components straight from the
        // world. Raising the last argument from 0 to 1 adds one growth step, 10 * 1.9 = 19.
        Assert.Equal(10d, damage.GetWarriorEntityDamage(kit.World, warrior, enemy, 0).Value, 6);
        Assert.Equal(19d, damage.GetWarriorEntityDamage(kit.World, warrior, enemy, 1).Value, 6);

        // Whole percents here: 10 means a tenth of the base, so 10 becomes 11. The splash
        // component's field of the same name holds a fraction instead.
        Pools.IncreaseDamagePool.Add(warrior).DamagePercent = 10f;
        Assert.Equal(11d, damage.GetWarriorEntityDamage(kit.World, warrior, enemy, 0).Value, 5);

        // The marker overrides the sum: the increase from above is still on the warrior, yet the
        // result is exactly double.MaxValue.
        Pools.KillImmediatelyPool.Add(warrior);
        Assert.Equal(double.MaxValue, damage.GetWarriorEntityDamage(kit.World, warrior, enemy, 0).Value);
    }

    [Fact]
    public void ASplashGivesItsShareOfEachHitToTheOtherHittableEntitiesAroundTheWarrior()
    {
        using var kit = new AttackTestKit();
        int hit = -1;
        int left = -1;
        int behind = -1;
        int outside = -1;
        kit.Start(populate: world =>
        {
            // The attack area is cut down to the tile in front, (3, 2), so that the other enemies
            // can lose health only through the splash.
            int warrior = AttackTestKit.Warrior(world, 2, 2, area: new[] { new Vector2Int(1, 0) });
            hit = AttackTestKit.Enemy(world, 3, 2, 1000);
            left = AttackTestKit.Enemy(world, 2, 1, 1000);
            behind = AttackTestKit.Enemy(world, 1, 2, 1000);
            outside = AttackTestKit.Enemy(world, 5, 2, 1000);
            // The splash is an entity of its own, tied to the warrior by the link; its mask is
            // laid around the warrior's tile (2, 2) and covers (3, 2), (2, 1) and (1, 2).
            int splash = world.NewEntity();
            Pools.SplashDamagePool.Add(splash).DamagePercent = 0.5f;
            Pools.PersistentEntityLinkPool.Add(splash).LinkedEntity = warrior;
            Pools.EffectAreaPool.Add(splash).AreaMask = new[] { new Vector2Int(1, 0), new Vector2Int(0, -1), new Vector2Int(-1, 0) };
        });

        kit.Frame();
        // One second is the warrior's default damage timeout, so this step brings exactly one hit.
        kit.Frame(TimeSpan.FromSeconds(1));

        // The target stands inside the splash mask too, but loses only the hit's 10 and not
        // another 5.
        Assert.Equal(990d, kit.Health(hit), 6);
        // Half of the hit: 10 * 0.5 = 5.
        Assert.Equal(995d, kit.Health(left), 6);
        Assert.Equal(995d, kit.Health(behind), 6);
        Assert.Equal(1000d, kit.Health(outside), 6);
    }

    [Fact]
    public void AFinishedExplosionDealsItsDamagesDestroysItsSourceAndAnUnfinishedOneWaits()
    {
        using var kit = new AttackTestKit();
        int source = -1;
        int first = -1;
        int second = -1;
        int explosion = -1;
        kit.Start(populate: world =>
        {
            source = AttackTestKit.Enemy(world, 3, 2, 10);
            first = AttackTestKit.Enemy(world, 3, 1, 100);
            second = AttackTestKit.Enemy(world, 3, 3, 100);
            explosion = world.NewEntity();
            ref ExplosionComponent record = ref Pools.ExplosionPool.Add(explosion);
            record.ExplosionSourceEntity = source;
            // Targets and damages are matched by index: first takes 30, second takes 200.
            record.TargetEntities = new[] { first, second };
            record.Damages = new[] { new LargeNumber(30), new LargeNumber(200) };
            record.Finished = false;
            ref DamageSourceComponent attribution = ref Pools.DamageSourcePool.Add(explosion);
            attribution.Source = "card_exploding_skeleton";
        });

        kit.Frame();
        Assert.Equal(100d, kit.Health(first));

        // Written in place through the pool, between two frames, so the next frame is the first to
        // see the explosion finished.
        Pools.ExplosionPool.Get(explosion).Finished = true;
        // One frame is enough for the whole path, because ExplosionsDamageSystem runs before
        // DealDamageSystem in the kit's order.
        kit.Frame();

        Assert.Equal(70d, kit.Health(first), 6);
        // Has is also false for an entity that is no longer alive, so this holds whether the
        // component or the whole entity was removed.
        Assert.False(kit.Has<HealthComponent>(second));
        Assert.False(kit.Has<ExplosionComponent>(explosion));
        // The source is not among the targets; it goes because its explosion finished.
        Assert.False(kit.Has<EnemyComponent>(source));
        Assert.Equal(0, kit.World.Filter<DamageComponent>().End().Count);
    }

    [Fact]
    public void AnExplosionWithDamageFactorsTakesTheBombsDamageAtTheMomentItFinishesAndAnUnknownSourceDealsNothing()
    {
        using var kit = new AttackTestKit();
        int enemy = -1;
        int explosion = -1;
        kit.Start(populate: world =>
        {
            int notABomb = AttackTestKit.Enemy(world, 4, 4, 10);
            enemy = AttackTestKit.Enemy(world, 3, 1, 100);
            explosion = world.NewEntity();
            ref ExplosionComponent record = ref Pools.ExplosionPool.Add(explosion);
            record.ExplosionSourceEntity = notABomb;
            record.TargetEntities = new[] { enemy };
            record.Damages = new[] { new LargeNumber(99) };
            // With factors present the stored 99 is not used; the damage is to come from the
            // source as a bomb, and this source is an ordinary enemy.
            record.DamageModifiers = new[] { 1f };
            record.Finished = true;
        });

        kit.Frame();

        // Had the stored damage been applied, 1 health would be left.
        Assert.Equal(100d, kit.Health(enemy));
        Assert.Contains("Unknown explosion source", kit.Kit.Log.Errors);
    }

    [Fact]
    public void RequestsOfOneFrameAddUpBelowZeroAndARequestOnAnEntityWithoutHealthIsDroppedWithoutEffect()
    {
        using var kit = new AttackTestKit();
        int enemy = -1;
        int rock = -1;
        // Only DealDamageSystem runs between the clock and the clean-up, so no death system reacts
        // to the enemy before its health is read.
        kit.Start(
            AttackTestKit.NewLevelObject(),
            world =>
            {
                enemy = AttackTestKit.Enemy(world, 3, 1, 10);
                // Has a position and a place in the occupied map but no health.
                rock = AttackTestKit.OnTile(world, 3, 3);
                DamageRequests.Create(world, new LargeNumber(8), -1, -1, enemy, "a", "unit", "a");
                DamageRequests.Create(world, new LargeNumber(5), -1, -1, enemy, "b", "unit", "b");
                DamageRequests.Create(world, new LargeNumber(5), -1, -1, rock, "c", "unit", "c");
            },
            () => new IEcsSystem[] { new DealDamageSystem() });

        kit.Frame();

        // Both requests count in full: 10 - 8 - 5 = -3.
        Assert.Equal(-3d, kit.Health(enemy), 6);
        Assert.True(kit.World.IsEntityAlive(rock));
        // The rock's request is used up as well, so it cannot come back in a later frame.
        Assert.Equal(0, kit.World.Filter<DamageComponent>().End().Count);
    }

    /// <summary>
    /// Unlocks the card and returns its bonus in percent, read after the unlocking. Setup runs only
    /// when the card is missing, so cards unlocked by earlier calls are left alone.
    /// </summary>
    private static double Unlock(string card)
    {
        if (!Data.Meta.Cards.HasCard(card))
        {
            Data.Meta.Cards.Setup();
        }

        Data.Meta.Cards.UnlockCard(card);
        return CardsService.ParameterValue(card);
    }
}
