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

/// <summary>The bot's emulated drags on the booted first level, frame by frame through the battle's own rows.</summary>
[Collection("Runtime")]
public class BotDragEmulationGameTests
{
    private static Pools P => Data.Battle.Pools;

    private static StartupWorld Boot(out DefaultBattleController battle, out List<Vector2Int> free)
    {
        StartupWorld world = BootedGame.Boot(out _, out battle, currentLevel: 1, developmentTools: true, tutorials: TutorialsAtBoot.Off);
        Assert.NotNull(Data.Bot);
        BotTestSettings.FieldPlayOnly(Data.Bot!);
        Data.Bot!.EnableBot.Value = true;

        // An unknown move strategy keeps the field play's warrior moves out of these drags.
        Data.Bot.MoveStrategy.Value = (WarriorMoveStrategy)9;
        LevelMapService maps = Service.TryGet<LevelMapService>()!;
        free = new List<Vector2Int>();
        foreach (Vector2Int tile in maps.UnitPlaceMap.GroundUnitPlaces)
        {
            if (maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0 && !maps.TilesLockMap.IsTileBlocked(tile) && !maps.ShieldMap.IsPointShielded(tile))
            {
                free.Add(tile);
            }
        }

        Assert.True(free.Count >= 4, "level 1 has fewer than four free ground places");
        return world;
    }

    private static int Warrior(DefaultBattleController battle, Vector2Int tile, int level) =>
        Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(battle.World!, tile, level, false);

    private static void Order(int entity, Vector2Int drop)
    {
        P.BotDragEmulationPool.Add(entity).DropPosition = drop;
        Data.Bot!.WasFrameAction = true;
    }

    private static DateTime Now() => Service.TryGet<TimestampService>()!.GetGameTimestamp();

    [Fact]
    public void ADragStartsInTheNextTailLastsItsScaledTimeAndTheNextFrameMovesTheWarrior()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle, out List<Vector2Int> free);
        int warrior = Warrior(battle, free[0], 1);
        world.RunFrames(3);

        foreach (float scale in new[] { 1f, 10f })
        {
            Data.Bot!.Timescale.Value = scale;
            world.RunFrames(2);
            Assert.Equal(scale, Time.TimeScale);
            Vector2Int from = P.PositionPool.Get(warrior).Position;
            Vector2Int to = from == free[1] ? free[0] : free[1];
            Order(warrior, to);
            world.RunFrames(1);

            BotDragEmulationComponent drag = P.BotDragEmulationPool.Get(warrior);
            Assert.True(drag.DragInProcess);
            Assert.Equal(from, drag.StartPosition);
            Assert.Equal(from, P.DragStartPool.Get(warrior).Position);
            Assert.Equal(to, P.LastAvailableTilePool.Get(warrior).TilePosition);
            Assert.True(Data.Bot.WasFrameAction, "a drag in progress holds the frame's action");
            double seconds = (drag.EndDragTime - Now()).TotalSeconds;
            Assert.InRange(seconds, (0.2 / scale) - 1e-3, (0.2 / scale) + 1e-3);

            Assert.True(world.RunUntil(() => !P.BotDragEmulationPool.Has(warrior), 5000), "the drag never ended");
            Assert.Equal(to, P.DragEndPool.Has(warrior) ? P.DragEndPool.Get(warrior).Position : P.PositionPool.Get(warrior).Position);
            world.RunFrames(2);
            Assert.Equal(to, P.PositionPool.Get(warrior).Position);
            Assert.False(P.DragStartPool.Has(warrior));
            Assert.False(P.DragEndPool.Has(warrior));
        }

        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ADropOnAnEqualWarriorMergesAndOnADifferentOneSwaps()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle, out List<Vector2Int> free);
        int b = Warrior(battle, free[1], 1);
        int c = Warrior(battle, free[2], 3);
        world.RunFrames(3);
        int merged = Data.Battle.Empty.MergedWarriors.Value;

        // Ordered in the frame it appears, before the field play's own merge could pair it.
        int a = Warrior(battle, free[0], 1);
        Order(a, free[1]);
        Assert.True(world.RunUntil(() => !battle.World!.IsEntityAlive(a) || !P.BotDragEmulationPool.Has(a), 5000));
        Assert.False(P.TemporaryMovedPool.Has(b), "an equal occupant is not moved aside");
        world.RunFrames(3);
        Assert.False(battle.World!.IsEntityAlive(a));
        Assert.Equal(2, P.LevelPool.Get(b).Level);
        Assert.Equal(merged + 1, Data.Battle.Empty.MergedWarriors.Value);

        // b (level 2) onto c (level 3): c steps aside toward the nearest free place, b takes the tile.
        Order(b, free[2]);
        Assert.True(world.RunUntil(() => !P.BotDragEmulationPool.Has(b), 5000));
        world.RunFrames(4);
        Assert.Equal(free[2], P.PositionPool.Get(b).Position);
        Assert.True(battle.World.IsEntityAlive(c));
        Assert.NotEqual(free[2], P.PositionPool.Get(c).Position);
        Assert.False(P.TemporaryMovedPool.Has(c), "the step-aside mark goes a frame after the drop");
        Assert.Equal(3, P.LevelPool.Get(c).Level);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Theory]
    [InlineData("warrior")]
    [InlineData("baffer")]
    public void ADropOnATileAnEnemyHoldsPutsTheObjectBackWithoutAPlacementError(string kind)
    {
        using StartupWorld world = Boot(out DefaultBattleController battle, out List<Vector2Int> free);
        int a = kind == "warrior" ? Warrior(battle, free[0], 1) : Service.TryGet<CreateUnitService>()!.InstantiateBafferAtPos(free[0]);
        world.RunFrames(3);
        int enemy = BootedGame.NearestEnemyOnScreen(battle, Data.Battle.Empty.MainCamera!, out Vector2Int enemyTile);
        Assert.True(enemy >= 0, "no enemy on the screen");

        Order(a, enemyTile);
        Assert.True(world.RunUntil(() => !P.BotDragEmulationPool.Has(a), 5000));
        world.RunFrames(3);
        Assert.Equal(free[0], P.PositionPool.Get(a).Position);
        Assert.False(P.DragStartPool.Has(a));
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void OnlyTheFirstOrderedDragAdvancesAndTheSecondWaitsForIt()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle, out List<Vector2Int> free);
        int a = Warrior(battle, free[0], 1);
        int b = Warrior(battle, free[1], 2);
        world.RunFrames(3);

        Order(a, free[2]);
        Order(b, free[3]);
        world.RunFrames(1);
        Assert.True(P.BotDragEmulationPool.Get(a).DragInProcess);
        Assert.False(P.BotDragEmulationPool.Get(b).DragInProcess);
        Assert.False(P.DragStartPool.Has(b));

        Assert.True(world.RunUntil(() => !P.BotDragEmulationPool.Has(a), 5000));
        world.RunFrames(1);
        Assert.True(P.BotDragEmulationPool.Get(b).DragInProcess);
        Assert.True(world.RunUntil(() => !P.BotDragEmulationPool.Has(b), 5000));
        world.RunFrames(2);
        Assert.Equal(free[2], P.PositionPool.Get(a).Position);
        Assert.Equal(free[3], P.PositionPool.Get(b).Position);
    }

    [Fact]
    public void WhileAPanelCoversTheMainScreenTheDragWaitsAndWithTheBotOffNothingMoves()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle, out List<Vector2Int> free);
        int a = Warrior(battle, free[0], 1);
        world.RunFrames(3);

        Data.Bot!.EnableBot.Value = false;
        Order(a, free[1]);
        world.RunFrames(5);
        Assert.False(P.BotDragEmulationPool.Get(a).DragInProcess);

        Data.Bot.EnableBot.Value = true;
        Client.Scripts.Ui.UiManager ui = Service.TryGet<Client.Scripts.Ui.UiManager>()!;
        ui.Show<Client.Scripts.Ui.Controllers.ReturnPopup>(Client.Scripts.Ui.Panels.ReturnScreen);
        world.RunFrames(1);
        Assert.NotEqual(BaseBotSystem.MainScreenName, ui.TopScreenName);
        var drag = new BotDragEmulationSystem();
        Assert.False(drag.IsActive);

        // The bot's popup handling closes the notice; the drag then plays.
        Assert.True(world.RunUntil(() => !P.BotDragEmulationPool.Has(a), 5000), "the drag never resumed");
        world.RunFrames(2);
        Assert.Equal(free[1], P.PositionPool.Get(a).Position);
    }
}
#endif
