#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Bot;

/// <summary>The tile searches the bot's field play shares: the nearest tile, the baffer's place, the occupants of a tile.</summary>
[Collection("Runtime")]
public class BotPositionSelectGameTests
{
    public static TheoryData<Vector2Int[]?, bool, Vector2Int> Nearest => new()
    {
        { null, false, new Vector2Int(2, 2) },
        { [], false, new Vector2Int(2, 2) },
        { [new(2, 2)], false, new Vector2Int(2, 2) },
        { [new(2, 2), new(5, 5)], true, new Vector2Int(5, 5) },
        { [new(4, 2), new(2, 0), new(3, 3)], true, new Vector2Int(3, 3) },
        // Equal distances: the earlier tile wins.
        { [new(2, 4), new(0, 2), new(4, 2)], true, new Vector2Int(2, 4) },
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void TheNearestTileSkipsTheTargetAndKeepsTheEarlierOnATie(Vector2Int[]? positions, bool found, Vector2Int nearest)
    {
        Assert.Equal(found, BaseWarriorMoveStrategy.SearchNearestPosition(new Vector2Int(2, 2), positions, out Vector2Int result));
        Assert.Equal(nearest, result);
    }

    [Fact]
    public void TheBafferGoesWhereTheAttackingWarriorsOfTheHighestRealLevelStand()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 1, developmentTools: true);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        LevelMapService maps = Service.TryGet<LevelMapService>()!;
        var free = maps.UnitPlaceMap.GroundUnitPlaces.Where(t => maps.OccupiedMap.GetEntitiesAtPosition(t).Count == 0 && !maps.TilesLockMap.IsTileBlocked(t)).ToList();
        Vector2Int[] right = [new(0, 1)];

        Assert.False(BotPositionSelectUtils.FindPositionForBaffer(w, right, out Vector2Int none), "no warrior attacks yet");
        Assert.Equal(new Vector2Int(0, 0), none);

        // Two attacking warriors with a free place to their right: the stronger one's wins, a baffed one counts its real level.
        (Vector2Int weak, Vector2Int strong) = PairWithFreeRight(free);
        CreateUnitService units = Service.TryGet<CreateUnitService>()!;
        int a = units.CreateWarriorImmediately(w, weak, 3, false);
        int b = units.CreateWarriorImmediately(w, strong, 5, false);
        world.RunFrames(2);
        pools.BaffedEntityPool.Add(a).RealLevel = 1;
        foreach (int warrior in new[] { a, b })
        {
            pools.AttackPool.Add(w.NewEntity()).AttackerEntity = warrior;
        }

        Assert.True(BotPositionSelectUtils.FindPositionForBaffer(w, right, out Vector2Int place));
        Assert.Equal(new Vector2Int(strong.X, strong.Y + 1), place);
        Assert.Equal(1, BotPositionSelectUtils.GetRealWarriorLevel(a));
        Assert.Equal(5, BotPositionSelectUtils.GetRealWarriorLevel(b));
        Assert.Equal(-1, BotPositionSelectUtils.GetTargetInPosition(strong));
        int enemy = BootedGame.NearestEnemyOnScreen(battle, Data.Battle.Empty.MainCamera!, out Vector2Int enemyTile);
        Assert.Equal(enemy, BotPositionSelectUtils.GetTargetInPosition(enemyTile));
        Assert.True(BotPositionSelectUtils.HasUnitInPosition(strong));
        Assert.False(BotPositionSelectUtils.CanPlaceBafferInPosition(strong));
        Assert.True(BotPositionSelectUtils.IsAttacking(w, a));
    }

    private static (Vector2Int Weak, Vector2Int Strong) PairWithFreeRight(List<Vector2Int> free)
    {
        var withRight = free.Where(t => free.Contains(new Vector2Int(t.X, t.Y + 1))).ToList();
        Vector2Int first = withRight[0];
        Vector2Int second = withRight.First(t => t.X != first.X || Math.Abs(t.Y - first.Y) > 2);
        return (first, second);
    }
}
#endif
