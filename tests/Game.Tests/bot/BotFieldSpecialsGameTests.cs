#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;
using static Client.Scripts.Korvath.Configs.HeroAbilitiesConfig;

namespace Halvorn.Game.Tests.Bot;

/// <summary>The bot's dynamite, baffer and hero abilities on the booted first level, turned by the test.</summary>
[Collection("Runtime")]
public class BotFieldSpecialsGameTests
{
    private static Pools P => Data.Battle.Pools;

    private static LevelMapService Maps => Service.TryGet<LevelMapService>()!;

    /// <summary>A level-1 dynamite on a free tile beside the nearest enemy, made by the battle's own rows.</summary>
    private static int Bomb(BotScreenKit kit)
    {
        Vector2Int tile = DevelopmentBattleTools.DropBombNearEnemy(kit.World) ?? throw new InvalidOperationException("no free tile beside an enemy");
        kit.Frames(2);
        foreach (int bomb in kit.World.Filter<BombComponent>().Inc<PositionComponent>().End())
        {
            if (P.PositionPool.Get(bomb).Position == tile)
            {
                return bomb;
            }
        }

        throw new InvalidOperationException("the dynamite was not made");
    }

    private static List<Vector2Int> FreeGround() =>
        Maps.UnitPlaceMap.GroundUnitPlaces.Where(t => Maps.OccupiedMap.GetEntitiesAtPosition(t).Count == 0 && BotDynamiteMoveSystem.IsEmptyPoint(t)).ToList();

    private static int OwnedTower(BotScreenKit kit)
    {
        foreach (int tower in kit.World.Filter<BuildingComponent>().Inc<TileArcherPlacesComponent>().End())
        {
            if (P.BuildingPool.Get(tower).Owned)
            {
                return tower;
            }
        }

        throw new InvalidOperationException("level 1 has no owned tower");
    }

    [Fact]
    public void ABombIsThrownAtTheNearestTargetThatCanTakeOneAndAnExplodingBombIsLeftAlone()
    {
        using var kit = new BotScreenKit(level: 1);
        BotDynamiteMoveSystem dynamite = kit.Add(new BotDynamiteMoveSystem());
        int first = Bomb(kit);
        int second = Bomb(kit);

        // The first bomb is exploding: the second one is thrown.
        int explosion = kit.World.NewEntity();
        P.ExplosionPool.Add(explosion).ExplosionSourceEntity = first;
        kit.Turns(1);
        Assert.False(P.BotDragEmulationPool.Has(first));
        Vector2Int drop = P.BotDragEmulationPool.Get(second).DropPosition;
        List<Vector2Int> targets = dynamite.GetAttackTargetPositions();
        Assert.Contains(drop, targets);
        Assert.True(BaseWarriorMoveStrategy.SearchNearestPosition(P.PositionPool.Get(second).Position, targets, out Vector2Int nearest));
        Assert.Equal(nearest, drop);
        Assert.True(kit.Bot.WasFrameAction);

        // Every target is something with health that a bomb may hit; an owned building never is.
        foreach (Vector2Int target in targets)
        {
            Assert.Contains(Maps.OccupiedMap.GetEntitiesAtPosition(target), e => P.DamageAnalyticsPool.Has(e) && P.HealthPool.Has(e));
        }

        int tower = OwnedTower(kit);
        Assert.False(dynamite.IsTileAvailableForBomb(-1, P.PositionPool.Get(tower).Position));
        Assert.False(dynamite.IsTileAvailableForBomb(-1, new Vector2Int(-3, -3)));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void TwoBombsOnOneTileArePartedBeforeAnyIsThrown()
    {
        using var kit = new BotScreenKit(level: 1);
        kit.Add(new BotDynamiteMoveSystem());
        int first = Bomb(kit);
        int second = Bomb(kit);
        Vector2Int shared = P.PositionPool.Get(first).Position;
        P.PositionPool.Get(second).Position = shared;

        kit.Turns(1);

        Assert.False(P.BotDragEmulationPool.Has(first));
        Vector2Int drop = P.BotDragEmulationPool.Get(second).DropPosition;
        Assert.True(BaseWarriorMoveStrategy.SearchNearestPosition(shared, FreeGround(), out Vector2Int nearest));
        Assert.Equal(nearest, drop);
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void TheAttackPathSteersTheBombWhileItsHeadCanTakeOne()
    {
        using var kit = new BotScreenKit(level: 1);
        BotDynamiteMoveSystem dynamite = kit.Add(new BotDynamiteMoveSystem());
        int bomb = Bomb(kit);
        Vector2Int at = P.PositionPool.Get(bomb).Position;
        dynamite.UpdatePossibleTowerAttackTiles();
        List<Vector2Int> targets = dynamite.GetAttackTargetPositions().Distinct().ToList();
        Assert.True(targets.Count >= 2, "level 1 offers fewer than two targets");
        List<Vector2Int> byDistance = targets.OrderBy(t => ((t.X - at.X) * (t.X - at.X)) + ((t.Y - at.Y) * (t.Y - at.Y))).ToList();

        // A usable head: the path tile nearest the bomb is taken, not necessarily the head.
        kit.Bot.ShortAttackPath = [byDistance[^1], byDistance[0]];
        kit.Turns(1);
        Assert.Equal(byDistance[0], P.BotDragEmulationPool.Get(bomb).DropPosition);
        P.BotDragEmulationPool.Del(bomb);

        // A head off the field: the nearest target instead, here the far one is alone on the path.
        kit.Bot.ShortAttackPath = [new Vector2Int(-5, -5), byDistance[^1]];
        kit.Turns(1);
        Assert.Equal(byDistance[0], P.BotDragEmulationPool.Get(bomb).DropPosition);
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void AnEnemyWithoutAnEmptyNeighbourTakesABombOnlyInsideACapturedTowersReach()
    {
        using var kit = new BotScreenKit(level: 1);
        BotDynamiteMoveSystem dynamite = kit.Add(new BotDynamiteMoveSystem());
        int tower = OwnedTower(kit);
        int enemy = -1;
        Vector2Int reached = default;
        foreach (int e in kit.World.Filter<EnemyComponent>().Inc<NeighboursComponent>().Inc<PositionComponent>().Exc<DefeatedComponent>().End())
        {
            Vector2Int tile = P.PositionPool.Get(e).Position;
            if (!P.EnemySectorPool.Has(e) && Maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 1)
            {
                (enemy, reached) = (e, tile);
                break;
            }
        }

        // One archer place of the owned tower whose first reach tile is the enemy's.
        Vector2Int origin = P.PositionPool.Get(tower).Position;
        Vector2Int first = Data.Configs.GameConfig!.WarriorTowerAttackMask[0];
        P.TileArcherPlacesPool.Get(tower).Places = [new ObstacleMapItem { Offset = reached - origin - first }];
        dynamite.UpdatePossibleTowerAttackTiles();
        Assert.Contains(reached, dynamite.TowerAttackZone.ToArray());
        P.NeighboursPool.Get(enemy).NeighboursCount = 0;
        Assert.False(BotDynamiteMoveSystem.HasEmptyNeighbour(enemy));
        Assert.True(dynamite.IsTileAvailableForBomb(-1, reached));

        P.BuildingPool.Get(tower).Owned = false;
        dynamite.UpdatePossibleTowerAttackTiles();
        Assert.False(dynamite.IsTileAvailableForBomb(-1, reached));
        P.BuildingPool.Get(tower).Owned = true;
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void TheTowersReachKeepsItsFirstHundredTiles()
    {
        using var kit = new BotScreenKit(level: 1);
        BotDynamiteMoveSystem dynamite = kit.Add(new BotDynamiteMoveSystem());
        int tower = OwnedTower(kit);
        IReadOnlyList<Vector2Int> mask = Data.Configs.GameConfig!.WarriorTowerAttackMask;
        int places = (BotDynamiteMoveSystem.MaxTowerAttackZone / mask.Count) + 2;
        P.TileArcherPlacesPool.Get(tower).Places = Enumerable.Range(0, places).Select(i => new ObstacleMapItem { Offset = new Vector2Int(0, i) }).ToArray();
        Vector2Int origin = P.PositionPool.Get(tower).Position;

        dynamite.UpdatePossibleTowerAttackTiles();

        Vector2Int[] expected = Enumerable.Range(0, places).SelectMany(i => mask.Select(m => origin + new Vector2Int(0, i) + m)).Take(BotDynamiteMoveSystem.MaxTowerAttackZone).ToArray();
        Assert.Equal(expected, dynamite.TowerAttackZone.ToArray());
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void TheBafferGoesToTheBestTileWhenTheBotUsesBaffersAndStaysWhenItIsThere()
    {
        using var kit = new BotScreenKit(level: 1);
        kit.Add(new BotBafferMoveSystem());
        DevelopmentBattleTools.RequestBaffer(kit.World);
        kit.Frames(3);
        int baffer = kit.World.Filter<BafferComponent>().End().First();
        Vector2Int[] mask = P.BafferPool.Get(baffer).BaffMask!;
        List<Vector2Int> free = FreeGround();
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(kit.World, free[^1], 4, false);
        kit.Frames(1);
        P.AttackPool.Add(kit.World.NewEntity()).AttackerEntity = warrior;
        Assert.True(BotPositionSelectUtils.FindPositionForBaffer(kit.World, mask, out Vector2Int best));

        kit.Bot.IsBafferActive.Value = false;
        kit.Turns(3);
        Assert.False(P.BotDragEmulationPool.Has(baffer));

        kit.Bot.IsBafferActive.Value = true;
        kit.Turns(1);
        Assert.Equal(best, P.BotDragEmulationPool.Get(baffer).DropPosition);

        P.BotDragEmulationPool.Del(baffer);
        P.PositionPool.Get(baffer).Position = best;
        kit.Bot.WasFrameAction = false;
        kit.Turns(1);
        Assert.False(P.BotDragEmulationPool.Has(baffer));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    /// <summary>An ability entity of a hero as the hero rows make it: its id, its kind and, for an active one, its target choice.</summary>
    private static int Ability(BotScreenKit kit, string id, bool active)
    {
        int ability = kit.World.NewEntity();
        P.IdPool.Add(ability).Id = id;
        if (active)
        {
            P.HeroActiveAbilityPool.Add(ability);
            P.SelectAbilityTargetFromUiPool.Add(ability).SelectState = SelectAbilityTargetState.SelectTargetStart;
        }
        else
        {
            P.HeroPassiveAbilityPool.Add(ability);
        }

        return ability;
    }

    [Fact]
    public void TheKnightsBottleGoesToTheLaterOfTheStrongestWarriorsFromLevelTwoAndOnlyAReadyAbilityIsUsed()
    {
        using var kit = new BotScreenKit(level: 1);
        BotAbilityUseSystem abilities = kit.Add(new BotAbilityUseSystem());
        int bottle = Ability(kit, HeroAbilityIds.KnightActive, active: true);
        List<Vector2Int> free = FreeGround();
        CreateUnitService units = Service.TryGet<CreateUnitService>()!;
        int weak = units.CreateWarriorImmediately(kit.World, free[0], 1, false);
        kit.Frames(1);

        // Only a level-1 warrior: nothing is used, and the next attempt waits the shorter pause.
        kit.Turns(1);
        Assert.False(P.HeroActiveAbilityPool.Get(bottle).Activated);
        Assert.Equal(BotAbilityUseSystem.WaitAfterNothing, abilities.NextActionWait);

        int earlier = units.CreateWarriorImmediately(kit.World, free[1], 5, false);
        int later = units.CreateWarriorImmediately(kit.World, free[2], 5, false);
        kit.Frames(1);
        P.CountdownTimerPool.Add(bottle);
        Assert.False(abilities.Strategies[0].TryUseAbility(), "a reloading ability is not handed on");
        P.CountdownTimerPool.Del(bottle);

        Assert.True(abilities.Strategies[0].TryUseAbility());
        Assert.Equal(later, P.AbilityTargetPool.Get(bottle).TargetEntity);
        Assert.Equal(new Vector2Int(0, 0), P.AbilityTargetPool.Get(bottle).TargetPosition);
        Assert.True(P.HeroActiveAbilityPool.Get(bottle).Activated);
        Assert.Equal(SelectAbilityTargetState.None, P.SelectAbilityTargetFromUiPool.Get(bottle).SelectState);
        Assert.Equal(HeroAbilityIds.KnightActive, kit.Bot.LastUsedHeroAbilityId);
        Assert.False(abilities.Strategies[0].TryUseAbility(), "an activated ability is not handed on");
        Assert.NotEqual(earlier, weak);
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void TheKnightWalksToWhereItsAreaCoversTheStrongestAttackersWithoutTakingTheFramesAction()
    {
        using var kit = new BotScreenKit(level: 1);
        BotAbilityUseSystem abilities = kit.Add(new BotAbilityUseSystem());
        List<Vector2Int> free = FreeGround();
        Vector2Int stand = free.First(t => free.Contains(new Vector2Int(t.X, t.Y + 1)) && t != free[0]);
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(kit.World, stand, 3, false);
        kit.Frames(1);
        P.AttackPool.Add(kit.World.NewEntity()).AttackerEntity = warrior;

        // The knight and its passive ability as the bot sees them (the battle's frames do not run from here on).
        Ability(kit, HeroAbilityIds.KnightPassive, active: false);
        int knight = kit.World.NewEntity();
        P.HeroPool.Add(knight);
        P.IdPool.Add(knight).Id = "knight";
        P.IncreaseDamagePassiveAbilityPool.Add(knight);
        Vector2Int[] area = [new(0, 1), new(1, 0)];
        P.EffectAreaPool.Add(knight).AreaMask = area;
        P.PositionPool.Add(knight).Position = free[0];
        Assert.True(BotPositionSelectUtils.FindPositionForBaffer(kit.World, area, out Vector2Int best));

        kit.Turns(1);

        Assert.Equal(best, P.BotDragEmulationPool.Get(knight).DropPosition);
        Assert.False(kit.Bot.WasFrameAction);
        Assert.Equal(BotAbilityUseSystem.WaitAfterUse, abilities.NextActionWait);
        Assert.Null(kit.Bot.LastUsedHeroAbilityId);
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    public static TheoryData<double, bool> LightningHealth => new()
    {
        // the target's health as a share of the first strike's damage, and whether the lightning is fired at it
        { 0.9, true },
        { 4.9, true },
        { 0.8, false },
        { 6, false },
    };

    [Theory]
    [MemberData(nameof(LightningHealth))]
    public void TheLightningGoesToATargetItHurtsWithoutWasteInsideAClusterOfMoreThanThree(double share, bool fired)
    {
        using var kit = new BotScreenKit(level: 10);
        kit.Add(new BotAbilityUseSystem());
        var strategy = new ChainLightningUseStrategy(new EcsSystems(kit.World));
        int lightning = Ability(kit, HeroAbilityIds.MageActive, active: true);
        new Client.Scripts.Korvath.Abilities.ChainLightningAbilityTargetSelector(kit.World).GetPossibleAbilityTargets(out List<int> targets, out List<Vector2Int> tiles);
        DamageService damage = Service.TryGet<DamageService>()!;

        // Every target is out of the band but the chosen one, joined by its neighbour list to three others.
        Vector2Int TileOf(int target) => tiles.First(t => Maps.OccupiedMap.GetEntitiesAtPosition(t).Contains(target));
        List<int> single = targets.Where(t => P.NeighboursPool.Has(t)).ToList();
        Assert.True(single.Count >= 4, "level 10 offers fewer than four targets");
        int chosen = single[0];
        Vector2Int chosenTile = TileOf(chosen);
        foreach (int target in targets)
        {
            double strike = damage.GetChainLightningDamage(target, HeroAbilityIds.MageActive, 0).Value;
            P.HealthPool.Get(target).CurrentHealth = new LargeNumber(target == chosen ? strike * share : Math.Max(1d, strike) * 100d);
        }

        P.NeighboursPool.Get(chosen) = new NeighboursComponent { Neighbours = single.Skip(1).Take(3).Select(TileOf).ToArray(), NeighboursCount = 3 };
        Assert.True(strategy.GetNeighboursCount(chosenTile) >= 4);
        Assert.Equal(fired, strategy.HandleAbility(lightning));
        Assert.Equal(fired, P.HeroActiveAbilityPool.Get(lightning).Activated);
        if (fired)
        {
            Assert.Equal((chosen, chosenTile), (P.AbilityTargetPool.Get(lightning).TargetEntity, P.AbilityTargetPool.Get(lightning).TargetPosition));
            Assert.Equal(HeroAbilityIds.MageActive, kit.Bot.LastUsedHeroAbilityId);
        }

        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void AClusterCountsTheConnectedTilesWithLiveTargetsOnceEach()
    {
        using var kit = new BotScreenKit(level: 3);
        var strategy = new ChainLightningUseStrategy(new EcsSystems(kit.World));
        Assert.Equal(0, strategy.GetNeighboursCount(new Vector2Int(-4, -4)));

        // A target joined to two others without neighbours of their own (one listed twice) is a cluster of three: too
        // few for the lightning even when the strike suits it.
        new Client.Scripts.Korvath.Abilities.ChainLightningAbilityTargetSelector(kit.World).GetPossibleAbilityTargets(out List<int> targets, out List<Vector2Int> tiles);
        Vector2Int TileOf(int target) => tiles.First(t => Maps.OccupiedMap.GetEntitiesAtPosition(t).Contains(target));
        List<int> single = targets.Where(t => P.NeighboursPool.Has(t)).Take(3).ToList();
        foreach (int other in single.Skip(1))
        {
            P.NeighboursPool.Get(other).NeighboursCount = 0;
        }

        Vector2Int[] joined = [TileOf(single[1]), TileOf(single[2]), TileOf(single[1])];
        P.NeighboursPool.Get(single[0]) = new NeighboursComponent { Neighbours = joined, NeighboursCount = 3 };
        Assert.Equal(3, strategy.GetNeighboursCount(TileOf(single[0])));
        P.NeighboursPool.Get(single[0]).NeighboursCount = 0;
        Assert.Equal(1, strategy.GetNeighboursCount(TileOf(single[0])));

        int lightning = Ability(kit, HeroAbilityIds.MageActive, active: true);
        P.NeighboursPool.Get(single[0]).NeighboursCount = 3;
        DamageService damage = Service.TryGet<DamageService>()!;
        foreach (int target in targets)
        {
            double strike = damage.GetChainLightningDamage(target, HeroAbilityIds.MageActive, 0).Value;
            P.HealthPool.Get(target).CurrentHealth = new LargeNumber(target == single[0] ? strike : Math.Max(1d, strike) * 100d);
        }

        Assert.False(strategy.HandleAbility(lightning));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }
}
#endif
