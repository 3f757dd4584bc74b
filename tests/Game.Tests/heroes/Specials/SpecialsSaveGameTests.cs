/*
 * Boots the game twice on one data folder and one key-value store, and checks that the second run
 * gets back what the first one placed. The first run sets a warrior, two baffers and both kinds of
 * reward box, asks for a save, runs frames and is disposed; the second then boots and is compared
 * with values kept in local variables. Entity numbers are not carried over, so the second run
 * finds its entities by component and tile. Both runs read the static Data.Battle, so its pools
 * must be read only for the run that is active.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Heroes.Specials;

/// <summary>The booted game on level 3 run twice on one data folder: baffers, their boosts and the reward boxes come back.</summary>
[Collection("Runtime")]
public sealed class SpecialsSaveGameTests : IDisposable
{
    /// <summary>
    /// A new Guid for each test instance keeps runs from finding each other's saves, while both
    /// boots inside one test get the same folder.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "halvorn-specials-save-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Handed to both boots as well, so values kept in the store outlive the first world.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();

    public SpecialsSaveGameTests() => Directory.CreateDirectory(_dataDir);

    /// <summary>
    /// A folder that still has a file in use makes the delete throw an IOException; it is swallowed
    /// so that cleaning up does not fail a finished test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void AReloadKeepsEveryBoostOnceTheBafferWithItsLifetimeAndBothKindsOfBox()
    {
        // The warrior's tile touches both baffers' tiles by a corner: (2, 1) is one row and one
        // column from (1, 0) and from (1, 2).
        var shared = new Vector2Int(2, 1);
        var baffers = new[] { new Vector2Int(1, 0), new Vector2Int(1, 2) };
        var portalBox = new Vector2Int(2, 3);
        var stagecoachBox = new Vector2Int(2, 4);
        TimeSpan left;
        bool cornerPlace;
        using (StartupWorld first = Boot(out DefaultBattleController battle))
        {
            EcsWorld world = battle.World!;
            // Taken before the boxes exist, as the value to compare tile (0, 0) with after the
            // reload.
            cornerPlace = Service.Mappings!.UnitPlaceMap.HasGroundUnitPlace(default);
            CreateUnitService units = Service.TryGet<CreateUnitService>()!;
            units.CreateWarriorImmediately(world, shared, 2, false);
            // The lifetime is given in minutes: the check below expects between 19 and 20 of them
            // to be left after three frames.
            int limited = units.CreateBafferAtPos(baffers[0], 20);
            units.CreateBafferAtPos(baffers[1], 0);
            Data.Configs.GameConfig!.PortalBoxTemplate!.Instantiate(null).GetComponent<PortalRewardBox>()!.SetupEntity(world, portalBox, TimeSpan.FromSeconds(30));
            Data.Configs.GameConfig!.StagecoachBox!.Instantiate(null).GetComponent<StagecoachBox>()!.SetupEntity(world, stagecoachBox);
            // The flag has to be set before the frames run and while the first world still lives.
            Data.Battle.Empty.NeedSave = true;
            first.RunFrames(3);
            // Two baffers reach the warrior but the boost counts once: 2 + 1 = 3, not 4.
            Assert.Equal(3, Level(world, shared));
            BafferComponent record = Data.Battle.Pools.BafferPool.Get(limited);
            left = record.TimeUntil - record.CurrentTime;
            Assert.InRange(left, TimeSpan.FromMinutes(19), TimeSpan.FromMinutes(20));
            BootedGame.AssertOnlyKnownErrors(first);
        }

        using StartupWorld second = Boot(out DefaultBattleController next);
        EcsWorld again = next.World!;
        second.RunFrames(2);
        Assert.Equal(3, Level(again, shared));
        int warrior = At<AttackerComponent>(again, shared);
        // The level without the boost is held apart from the shown one. If the reload took the
        // saved 3 as the base, the boost would be added a second time.
        Assert.Equal(2, Data.Battle.Pools.BaffedEntityPool.Get(warrior).RealLevel);
        List<int> restored = All<BafferComponent>(again);
        // Both sides are sorted by column, since the order in which entities come back is not part
        // of the contract; the columns 0 and 2 differ, so the order is definite.
        Assert.Equal(baffers.OrderBy(t => t.Y), restored.Select(b => Data.Battle.Pools.PositionPool.Get(b).Position).OrderBy(t => t.Y));
        BafferComponent limitedAgain = Data.Battle.Pools.BafferPool.Get(At<BafferComponent>(again, baffers[0]));
        // The remaining time may shrink by up to a minute between the runs but may not grow, which
        // would mean the lifetime had started afresh.
        Assert.InRange(limitedAgain.TimeUntil - limitedAgain.CurrentTime, left - TimeSpan.FromMinutes(1), left);
        Assert.StartsWith("box_", Data.Battle.Pools.PersistentIdPool.Get(At<PortalRewardBoxComponent>(again, portalBox)).Id, StringComparison.Ordinal);
        Assert.Equal("sbox_2_4", Data.Battle.Pools.PersistentIdPool.Get(At<StagecoachRewardComponent>(again, stagecoachBox)).Id);

        // The boxes are made again on (0, 0) before their tiles come back: that tile is a unit place as before, theirs are not.
        Assert.Equal(cornerPlace, Service.Mappings!.UnitPlaceMap.HasGroundUnitPlace(default));
        Assert.False(Service.Mappings!.UnitPlaceMap.HasAnyUnitPlace(portalBox));
        Assert.False(Service.Mappings!.UnitPlaceMap.HasAnyUnitPlace(stagecoachBox));
        BootedGame.AssertOnlyKnownErrors(second);
    }

    private static int Level(EcsWorld world, Vector2Int tile) => Data.Battle.Pools.LevelPool.Get(At<AttackerComponent>(world, tile)).Level;

    /// <summary>
    /// Single makes the lookup an assertion too: no entity on the tile, or two of them after a
    /// doubled restore, throws. The Has check comes first because entities of the type may have no
    /// position.
    /// </summary>
    private static int At<T>(EcsWorld world, Vector2Int tile)
        where T : struct =>
        All<T>(world).Single(e => Data.Battle.Pools.PositionPool.Has(e) && Data.Battle.Pools.PositionPool.Get(e).Position == tile);

    /// <summary>
    /// Entities already marked as destroyed are left out, so only those that still count on the
    /// field are compared.
    /// </summary>
    private static List<int> All<T>(EcsWorld world)
        where T : struct
    {
        var list = new List<int>();
        foreach (int entity in world.Filter<T>().Exc<DestroyedComponent>().End())
        {
            list.Add(entity);
        }

        return list;
    }

    /// <summary>
    /// Statics from an earlier world are dropped first, then the level is set before Boot so that
    /// the game starts on level 3 in both runs. The wait for the scene is bounded, and the battle
    /// is handed out once it is ready.
    /// </summary>
    private StartupWorld Boot(out DefaultBattleController battle)
    {
        BattleWorld.ForgetStatics();
        var world = new StartupWorld(store: _store, dataDir: _dataDir);
        Data.Meta.CurrentLevel.Value = 3;
        world.Boot();
        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400), "the game scene never loaded");
        battle = BootedGame.WaitForBattle(world, null);
        return world;
    }
}
