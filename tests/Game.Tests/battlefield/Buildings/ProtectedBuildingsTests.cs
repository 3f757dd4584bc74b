/*
 * Checks how a building guarded by enemies on linked tiles keeps and loses its protection, and how
 * its chains, central visual and hit reaction follow. The fixture builds a small hall by hand and
 * starts a world with the protected-buildings system and a probe behind it. A test sets markers on
 * the enemies, runs a frame so that the system reacts, and then invokes the timer's delay so that
 * the waiting visuals go out; the frame has to come first, because it queues the removal. Shipped
 * levels and a booted battle then cover the same rules with real content.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Attack;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Battlefield.Buildings;

/// <summary>
/// A hall on (3, 2) guarded by two active protector links, ahead (4, 2) and right (3, 3), and one inactive link, left
/// (3, 1); a skeleton stands on each of the three tiles and one more on (5, 4), far from the hall. The protector ahead
/// carries an attach point for its chain end. Protectors are defeated and hit by their markers, as the attack systems
/// set them, and the frame timer's delays are passed by hand.
/// </summary>
internal sealed class ProtectedHallFixture : IDisposable
{
    /// <summary>
    /// Tiles are (row, column) pairs, X being the row, so a tile's place in the scene is (Y, 0, X).
    /// </summary>
    public static readonly Vector2Int HallTile = new(3, 2);
    public static readonly Vector2Int AheadTile = new(4, 2);
    public static readonly Vector2Int RightTile = new(3, 3);
    public static readonly Vector2Int InactiveTile = new(3, 1);
    public static readonly Vector2Int ElsewhereTile = new(5, 4);

    /// <summary>
    /// The callback is invoked last in the world set-up, when the hall and all four enemies already
    /// have their entities, so a test can mark them or damage the hall's components there.
    /// </summary>
    public ProtectedHallFixture(Action<ProtectedHallFixture>? beforeStart = null)
    {
        Kit = new AttackTestKit();
        Service.Register(new ProtectedBuildingService());
        Pool.RegisterComponentTypes();
        // The broken-chain effects are looked up by their pool item name, so the pool and its
        // config have to be in place before a chain can break.
        Service.Register(new Pool(Resources.Load<PoolConfig>("Configs/PoolConfig")!));
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        Building hall = SetupLevelTests.PlaceBuilding(level, HallTile.X, HallTile.Y);
        HallObject = hall.SceneObject;
        Central = new SceneObject("Dome", null, HallObject.Transform);
        // The order must match the protector links set below, since tests address chains by index:
        // 0 is ahead, 1 is right, 2 is the inactive left one.
        Links = new[] { new SceneObject("LinkAhead", null, HallObject.Transform), new SceneObject("LinkRight", null, HallObject.Transform), new SceneObject("LinkLeft", null, HallObject.Transform) };
        Animator = HallObject.AddComponent<Animator>();
        Animator.Controller = "Animations/ProtectedHall";
        ProtectedBuildingExtension protection = HallObject.AddComponent<ProtectedBuildingExtension>();
        // Offsets are relative to the hall: ahead is (4, 2) - (3, 2) = (1, 0), right is (0, 1) and
        // left is (0, -1). The first two links leave Active at its default, which the tests need
        // to be true. The fields are found by name at run time, so renaming one in the extension
        // breaks the fixture without a compile error.
        FieldTestKit.SetField(protection, "_protectorLinks", new[]
        {
            new ProtectedBuildingExtension.ProtectorLink { TileOffset = AheadTile - HallTile, LinkObject = Links[0] },
            new ProtectedBuildingExtension.ProtectorLink { TileOffset = RightTile - HallTile, LinkObject = Links[1] },
            new ProtectedBuildingExtension.ProtectorLink { Active = false, TileOffset = InactiveTile - HallTile, LinkObject = Links[2] },
        });
        FieldTestKit.SetField(protection, "_protectionObject", Central);
        // The factory hangs each chain end under the parent it is given, which lets a test tell
        // from Transform.Parent where the system attached it.
        FieldTestKit.SetField(protection, "_protectorAttachProto", new Template("Templates/Test/ChainEnd", parent => new SceneObject("ChainEnd", null, parent)));
        FieldTestKit.SetField(protection, "_animator", Animator);
        // The order in the systems list matters: with the probe ahead of the system, a loss would
        // go unseen in the frame that causes it.
        Kit.Start(level.SceneObject, world =>
        {
            Hall = hall.Entity;
            Ahead = Protector(world, AheadTile, withAttachPoint: true);
            Right = Protector(world, RightTile, withAttachPoint: false);
            Inactive = Protector(world, InactiveTile, withAttachPoint: false);
            Elsewhere = Protector(world, ElsewhereTile, withAttachPoint: false);
            beforeStart?.Invoke(this);
        }, () => new IEcsSystem[] { System, new LossProbe(this) });
    }

    public AttackTestKit Kit { get; }

    public ProtectedBuildingsSystem System { get; } = new();

    public static ProtectedBuildingService Protection => Service.ProtectedBuilding!;

    public static Pools Pools => AttackTestKit.Pools;

    public SceneObject HallObject { get; }

    public SceneObject Central { get; }

    /// <summary>The chains ahead, right and (inactive) left, in link order.</summary>
    public SceneObject[] Links { get; }

    public Animator Animator { get; }

    public Transform AheadAttachPoint { get; private set; } = null!;

    public int Hall { get; private set; }

    public int Ahead { get; private set; }

    public int Right { get; private set; }

    public int Inactive { get; private set; }

    public int Elsewhere { get; private set; }

    /// <summary>
    /// Looked up anew on each access, so an assertion after a frame reads the current state and not
    /// one remembered from before it.
    /// </summary>
    public ProtectedBuildingComponent Protected => Pools.ProtectedBuildingPool.Get(Hall);

    public ProtectedBuildingVisualComponent Visual => Pools.ProtectedBuildingVisualPool.Get(Hall);

    /// <summary>Whether the hall carried the loss marker in the last frame (seen before the frame's clean-up).</summary>
    public bool LostProtectionNow { get; private set; }

    /// <summary>
    /// A snapshot in link order, ahead, right, inactive. It reads each chain's own switch, so the
    /// state of the hall object above it plays no part.
    /// </summary>
    public bool[] LinksActive => Links.Select(l => l.ActiveSelf).ToArray();

    /// <summary>The enemy falls as the attack systems let it fall: defeated, and marked so for this frame.</summary>
    public static void Defeat(int enemy)
    {
        // Only markers change here. The service's answers follow at once, while the loss and the
        // visuals wait for the system in the next Kit.Frame. GetOrAdd lets the same enemy be
        // defeated twice without harm.
        Pools.DefeatedPool.GetOrAdd(enemy);
        Pools.JustDefeatedPool.GetOrAdd(enemy);
    }

    /// <summary>Passes <paramref name="seconds"/> of the frame timer's one-shot delays.</summary>
    public static void PassDelays(float seconds) => GlobalService.Timer.Delay.Invoke(seconds);

    /// <summary>The broken-chain effects on the field now.</summary>
    public static List<SceneObject> BrokenChainEffects()
    {
        // Effects are expected as roots of the active scene. The name is matched by prefix, so a
        // suffix after the item type does not matter, and inactive objects are left out because
        // they are not on show.
        var roots = new List<SceneObject>();
        Runtime.RequireCurrent().Scenes.ActiveScene.GetRootObjects(roots);
        return roots.Where(r => r.Name.StartsWith(PoolItemType.FairyChainBroken, StringComparison.Ordinal) && r.ActiveSelf).ToList();
    }

    public void Dispose() => Kit.Dispose();

    /// <summary>Sees the loss marker right after the protected-buildings system, before the clean-up removes it.</summary>
    private sealed class LossProbe(ProtectedHallFixture fixture) : IEcsRunSystem
    {
        /// <summary>
        /// Overwritten in every frame, so a loss reads true for one frame only and a test can check
        /// that it is gone in the next.
        /// </summary>
        public void Run(EcsSystems systems) => fixture.LostProtectionNow = Pools.JustLostProtectionPool.Has(fixture.Hall);
    }

    /// <summary>
    /// Creates an enemy with the scene object and animator the chain set-up uses. Without an attach
    /// point the chain end goes straight under the enemy's own transform, so the fixture covers
    /// both cases.
    /// </summary>
    private int Protector(EcsWorld world, Vector2Int tile, bool withAttachPoint)
    {
        int enemy = AttackTestKit.Enemy(world, tile.X, tile.Y, 100);
        var obj = new SceneObject("Protector " + tile);
        // Column goes to x and row to z: the protector on (4, 2) stands at (2, 0, 4).
        obj.Transform.Position = new Vector3(tile.Y, 0f, tile.X);
        Pools.SceneObjectPool.Add(enemy).SceneObject = obj;
        Animator animator = obj.AddComponent<Animator>();
        animator.Controller = "Animations/ProtectedHall";
        Pools.GroupAnimatorPool.Add(enemy).Animators = new[] { animator };
        if (withAttachPoint)
        {
            var point = new SceneObject("AttachPoint", null, obj.Transform);
            // For the protector ahead at (2, 0, 4), unrotated and unscaled, this puts the point at
            // (2.5, 0.6, 4.5), clearly apart from the enemy's own position, so an effect placed at
            // the wrong one of the two is noticed.
            point.Transform.LocalPosition = new Vector3(0.5f, 0.6f, 0.5f);
            AheadAttachPoint = point.Transform;
            FieldTestKit.SetField(obj.AddComponent<ProtectorEffectLinkExtension>(), "_attachPoint", point.Transform);
        }

        return enemy;
    }
}

/// <summary>
/// The tests work on static services, pools and timers, so they share one xUnit collection, whose
/// tests do not run in parallel with each other.
/// </summary>
[Collection("Runtime")]
public class ProtectedBuildingsTests
{
    /// <summary>
    /// Hashed from the system's own trigger names, so a renamed trigger is followed here without an
    /// edit.
    /// </summary>
    private static readonly int IdleHash = Animator.StringToHash(ProtectedBuildingsSystem.IdleTrigger);
    private static readonly int HitHash = Animator.StringToHash(ProtectedBuildingsSystem.HitTrigger);

    private static Pools Pools => AttackTestKit.Pools;

    [Fact]
    public void TheBuildingStartsProtectedWithAChainAndAChainEndOnEveryLiveActiveProtector()
    {
        // No frame is run in this test: chains, chain ends and idle triggers must all be there
        // once the fixture has started.
        using var f = new ProtectedHallFixture();

        Assert.True(f.Protected.Protected);
        Assert.True(f.Central.ActiveSelf);
        Assert.Equal(new[] { true, true, false }, f.LinksActive);
        // The array runs parallel to the links. An inactive link keeps its slot with null in it,
        // so the indexes still match.
        SceneObject?[] ends = f.Visual.AttachedObjects!;
        Assert.Same(f.AheadAttachPoint, ends[0]!.Transform.Parent);
        Assert.Same(Pools.SceneObjectPool.Get(f.Right).SceneObject!.Transform, ends[1]!.Transform.Parent);
        Assert.Null(ends[2]);

        // Only the protectors that got a chain are told to idle.
        Assert.True(IdleSet(f.Ahead) && IdleSet(f.Right));
        Assert.False(IdleSet(f.Inactive));
        Assert.Empty(f.Kit.OwnErrors);
    }

    [Fact]
    public void TheBuildingStaysProtectedWhenTheFirstProtectorFallsAndLosesItWithTheSecond()
    {
        using var f = new ProtectedHallFixture();

        ProtectedHallFixture.Defeat(f.Ahead);
        f.Kit.Frame();

        Assert.True(f.Protected.Protected);
        Assert.False(f.LostProtectionNow);
        // The effect appears in the frame of the fall itself, before any delay has passed, and
        // only the one broken chain gets one.
        SceneObject effect = Assert.Single(ProtectedHallFixture.BrokenChainEffects());
        Vector3 end = f.AheadAttachPoint.Position;
        Assert.Equal(end, effect.Transform.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so a limit
        // of 0.999 allows a deviation of about 2.5 degrees.
        Vector3 toCentre = Vector3.Normalize(f.Central.Transform.Position - end);
        Assert.True(Vector3.Dot(effect.Transform.Forward, toCentre) > 0.999f, "the effect does not look toward the central visual");

        // The chain goes out after the delay; the central visual stays on while the right protector lives.
        ProtectedHallFixture.PassDelays(0.15f);
        Assert.True(f.Links[0].ActiveSelf);
        // The delays add up: 0.15 s was not enough, 0.15 + 0.1 = 0.25 s is. The chain's delay
        // therefore lies above 0.15 s and is no longer than 0.25 s.
        ProtectedHallFixture.PassDelays(0.1f);
        Assert.Equal(new[] { false, true, false }, f.LinksActive);
        Assert.True(f.Central.ActiveSelf);

        ProtectedHallFixture.Defeat(f.Right);
        f.Kit.Frame();

        // The rule and the visuals part here: protection is gone within this frame, while the last
        // chain and the central visual stay on until the delay is up.
        Assert.False(f.Protected.Protected);
        Assert.True(f.LostProtectionNow);
        Assert.True(f.Central.ActiveSelf);
        Assert.True(f.Links[1].ActiveSelf);

        // A second frame without passing the delay shows that the loss marker lasts one frame,
        // whatever the visuals are still waiting for.
        f.Kit.Frame();
        Assert.False(f.LostProtectionNow);
        ProtectedHallFixture.PassDelays(0.25f);
        Assert.Equal(new[] { false, false, false }, f.LinksActive);
        Assert.False(f.Central.ActiveSelf);
        Assert.Equal(0, f.System.PendingRemovals);
        Assert.Empty(f.Kit.OwnErrors);
    }

    [Fact]
    public void AnInactiveLinkNeverProtectsAndItsTileBelongsToNoBuilding()
    {
        using var f = new ProtectedHallFixture();
        ProtectedBuildingService protection = ProtectedHallFixture.Protection;

        // The service answers -1 for a tile that belongs to no building, and an inactive link's
        // tile counts as such even with an enemy standing on it.
        Assert.Equal(-1, protection.BuildingFromProtector(ProtectedHallFixture.InactiveTile));
        Assert.False(protection.IsEnemyProtector(f.Inactive));
        Assert.Equal(f.Hall, protection.BuildingFromProtector(ProtectedHallFixture.RightTile));

        // With both active protectors down the skeleton on the inactive tile keeps nothing protected.
        ProtectedHallFixture.Defeat(f.Ahead);
        ProtectedHallFixture.Defeat(f.Right);
        f.Kit.Frame();

        Assert.False(f.Protected.Protected);
        Assert.True(f.LostProtectionNow);
        Assert.True(f.Kit.World.IsEntityAlive(f.Inactive) && !Pools.DefeatedPool.Has(f.Inactive));

        // Its own fall breaks no chain and marks nothing.
        f.Kit.Frame();
        ProtectedHallFixture.PassDelays(0.25f);
        // The earlier marker and removals have been worked off by the frame and delay above.
        // Effects of the first two falls may still be showing, so the count is compared with this
        // value and not with zero.
        int effects = ProtectedHallFixture.BrokenChainEffects().Count;
        ProtectedHallFixture.Defeat(f.Inactive);
        f.Kit.Frame();
        Assert.False(f.LostProtectionNow);
        Assert.Equal(effects, ProtectedHallFixture.BrokenChainEffects().Count);
        Assert.Equal(0, f.System.PendingRemovals);
    }

    [Fact]
    public void ALostProtectionNeverComesBackWithEnemiesThatTurnUpOnProtectorTilesLater()
    {
        using var f = new ProtectedHallFixture();
        ProtectedHallFixture.Defeat(f.Ahead);
        ProtectedHallFixture.Defeat(f.Right);
        f.Kit.Frame();
        // The second frame clears the marker of the real loss, so a marker seen at the end of the
        // test could only come from the newcomers.
        f.Kit.Frame();
        Assert.False(f.Protected.Protected);

        // Two newcomers on the protector tiles; one of them falls, the other still stands there.
        AttackTestKit.Enemy(f.Kit.World, ProtectedHallFixture.AheadTile.X, ProtectedHallFixture.AheadTile.Y, 100);
        int newcomer = AttackTestKit.Enemy(f.Kit.World, ProtectedHallFixture.RightTile.X, ProtectedHallFixture.RightTile.Y, 100);
        ProtectedHallFixture.Defeat(newcomer);
        f.Kit.Frame();

        // The newcomer still standing ahead does not restore the protection, and the fall of the
        // other one is not reported as a second loss.
        Assert.False(f.Protected.Protected);
        Assert.False(f.LostProtectionNow);
    }

    [Theory]
    [InlineData("ahead", true)]
    [InlineData("right", true)]
    [InlineData("inactive", false)]
    [InlineData("elsewhere", false)]
    public void AHitProtectorMakesTheBuildingPlayItsHitReactionAndNoOtherEnemyDoes(string who, bool hit)
    {
        using var f = new ProtectedHallFixture();
        // Entities exist only once the fixture is built, so the test data carries names and they
        // are resolved here. The last arm takes every other name, so a misspelt one would be
        // tested as the enemy elsewhere.
        int enemy = who switch
        {
            "ahead" => f.Ahead,
            "right" => f.Right,
            "inactive" => f.Inactive,
            _ => f.Elsewhere,
        };

        // The hit is the marker alone; no health changes, so the reaction cannot come from damage
        // or defeat.
        Pools.JustHitPool.Add(enemy);
        f.Kit.Frame();

        Assert.Equal(hit, f.Animator.GetBool(HitHash));
    }

    [Fact]
    public void ALevelRestoredWithEveryProtectorGoneStartsUnprotectedWithoutTheLossMarker()
    {
        using var f = new ProtectedHallFixture(beforeStart: fx =>
        {
            // Two ways of being gone are covered, destroyed and defeated. Neither enemy gets the
            // just-defeated marker, since nothing falls in this session.
            Pools.DestroyedPool.Add(fx.Ahead);
            Pools.DefeatedPool.Add(fx.Right);
        });

        Assert.False(f.Protected.Protected);
        // No delay is passed before these checks: a hall that starts unprotected has its visuals
        // off from the start and does not wait for a removal.
        Assert.False(f.Central.ActiveSelf);
        Assert.Equal(new[] { false, false, false }, f.LinksActive);
        Assert.All(f.Visual.AttachedObjects!, Assert.Null);

        // The first frame must not take the unprotected start for a loss.
        f.Kit.Frame();
        Assert.False(f.LostProtectionNow);
        Assert.False(f.Protected.Protected);
    }

    [Fact]
    public void ADefeatedProtectorStillOnItsTileIsAProtectorButProtectsNoMore()
    {
        using var f = new ProtectedHallFixture();
        ProtectedBuildingService protection = ProtectedHallFixture.Protection;
        // Protectors come back in link order, ahead before right, and the inactive link's enemy is
        // missing although it is alive.
        Assert.Equal(new[] { f.Ahead, f.Right }, protection.GetProtectors(f.Protected));

        ProtectedHallFixture.Defeat(f.Ahead);

        // No frame has run since the defeat, so these answers come from the markers directly.
        // Being a protector depends on the linked tile, while lookup by position, the list and the
        // protection itself count only those not defeated.
        Assert.True(protection.IsEnemyProtector(f.Ahead));
        Assert.Equal(-1, protection.TryGetProtectorAtPos(ProtectedHallFixture.AheadTile));
        Assert.Equal(new[] { f.Right }, protection.GetProtectors(f.Protected));
        Assert.True(protection.IsProtected(f.Protected));
        Assert.False(protection.IsEnemyProtector(f.Hall));
        // A building without protector tiles is not protected: at least one living protector is
        // needed.
        Assert.False(protection.IsProtected(new ProtectedBuildingComponent { ProtectorTiles = Array.Empty<Vector2Int>() }));
    }

    [Fact]
    public void TheEndOfTheBattleCancelsTheChainsStillWaitingAndARemovalWhoseObjectsAreGoneDoesNothing()
    {
        using var f = new ProtectedHallFixture();
        // Taken as a baseline, since other code may listen to the same delay; only the difference
        // from it tells whether a removal is waiting.
        int listeners = GlobalService.Timer.Delay.GetListenersCount();

        // The building and its visuals go before the delay is up: the removal finds nothing to switch.
        ProtectedHallFixture.Defeat(f.Ahead);
        f.Kit.Frame();
        Assert.Equal(1, f.System.PendingRemovals);
        // Destroyed immediately and not at the end of a frame, so the objects are already gone
        // when the delay runs out.
        SceneObject.DestroyImmediate(f.Links[0]);
        SceneObject.DestroyImmediate(f.Central);
        ProtectedHallFixture.PassDelays(0.25f);
        Assert.Equal(0, f.System.PendingRemovals);

        // The level ends inside the delay: the pending removal is dropped from the frame timer with the system.
        ProtectedHallFixture.Defeat(f.Right);
        f.Kit.Frame();
        // One above the baseline means that the first removal has unsubscribed, although its
        // objects were gone, and that only the right protector's is waiting.
        Assert.Equal(listeners + 1, GlobalService.Timer.Delay.GetListenersCount());
        f.System.Destroy(f.Kit.Systems);

        Assert.Equal(listeners, GlobalService.Timer.Delay.GetListenersCount());
        Assert.Equal(0, f.System.PendingRemovals);
        ProtectedHallFixture.PassDelays(0.25f);
        // The chain is still on after the full delay, which shows that the removal was cancelled
        // and not merely carried out early.
        Assert.True(f.Links[1].ActiveSelf);
        Assert.Empty(f.Kit.OwnErrors);
    }

    [Fact]
    public void ADamagedLevelsProtectorWithoutAChainIsSkippedWithOneErrorNamingTheBuilding()
    {
        // The level's arrays lost the right protector's position, and the chain list is one short.
        using var f = new ProtectedHallFixture(beforeStart: fx =>
        {
            // Taken by ref so that the new arrays land in the pool's own component; the system
            // must find the damage when it sets up the links.
            ref ProtectedBuildingVisualComponent visual = ref Pools.ProtectedBuildingVisualPool.Get(fx.Hall);
            // The right tile's slot now names the inactive tile, so a search for (3, 3) finds
            // nothing. Ahead keeps index 0 in both arrays and still gets its chain.
            visual.ProtectorPositions = new[] { ProtectedHallFixture.AheadTile, ProtectedHallFixture.InactiveTile };
            visual.LinkObjects = new[] { fx.Links[0] };
        });

        string error = Assert.Single(f.Kit.OwnErrors);
        Assert.Contains("ProtectedBuildingsSystem.SetupLinks", error, StringComparison.Ordinal);
        Assert.Contains(f.HallObject.Name + " on " + ProtectedHallFixture.HallTile, error, StringComparison.Ordinal);
        Assert.Contains(ProtectedHallFixture.RightTile.ToString(), error, StringComparison.Ordinal);
        Assert.True(f.Links[0].ActiveSelf);

        // The skipped protector still protects; its fall breaks no chain but still ends the protection.
        ProtectedHallFixture.Defeat(f.Ahead);
        f.Kit.Frame();
        // Only the visual component was damaged; the tiles that decide the protection are kept in
        // ProtectedBuildingComponent, so the right protector still has to fall.
        ProtectedHallFixture.Defeat(f.Right);
        f.Kit.Frame();
        ProtectedHallFixture.PassDelays(0.25f);

        Assert.False(f.Protected.Protected);
        Assert.False(f.Central.ActiveSelf);
        Assert.False(f.Links[0].ActiveSelf);
        // Still the one error from the start: the fall of a protector without a chain reports
        // nothing more.
        Assert.Single(f.Kit.OwnErrors);
    }

    [Theory]
    [InlineData("Level_8", 11, 3, new[] { false, true })]
    [InlineData("Level_10", 12, 1, new[] { true, true })]
    public void TheShippedProtectedHallsStartProtectedWithAChainToEachActiveProtector(string name, int row, int column, bool[] chains)
    {
        using var kit = new AttackTestKit();
        Service.Register(new ProtectedBuildingService());
        // The digits after the prefix give the level number, "Level_8" giving 8; the index set
        // below is zero-based, so it becomes 7.
        int number = int.Parse(name.AsSpan("Level_".Length), System.Globalization.CultureInfo.InvariantCulture);
        Data.Meta.CurrentLevelIndx.Value = number - 1;
        Data.Meta.CurrentLevel.Value = number;
        SceneObject level = kit.Kit.BuildShippedLevel(name);
        kit.Start(level, systems: () => new IEcsSystem[] { new ProtectedBuildingsSystem() });
        int hall = Assert.Single(kit.Kit.With<ProtectedBuildingComponent>());
        ProtectedBuildingVisualComponent visual = Pools.ProtectedBuildingVisualPool.Get(hall);

        Assert.Equal(new Vector2Int(row, column), Pools.PositionPool.Get(hall).Position);
        Assert.True(Pools.ProtectedBuildingPool.Get(hall).Protected);
        Assert.True(visual.CentralObject!.ActiveSelf);
        Assert.Equal(chains, visual.LinkObjects!.Select(l => l.ActiveSelf));
        // A chain end exists exactly where the link is active, so for Level_8 the first entry is
        // null and the second is set.
        Assert.Equal(chains, visual.AttachedObjects!.Select(a => a != null));
        Assert.True(visual.Animator!.HasParameter(HitHash) && visual.Animator.HasParameter(IdleHash));

        // Every link, active or not, has a skeleton on its tile.
        Assert.All(visual.ProtectorPositions!, tile => Assert.Contains(FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(tile), Pools.EnemyPool.Has));
        Assert.Empty(kit.OwnErrors);
    }

    /// <summary>
    /// Reads the first animator of the group, which is the only one the fixture gives a protector.
    /// </summary>
    private static bool IdleSet(int protector) => Pools.GroupAnimatorPool.Get(protector).Animators![0].GetBool(IdleHash);

    /// <summary>Records what it sees in its run, after the systems before it and before the frame's clean-up.</summary>
    private sealed class ProbeSystem(Func<(bool, bool)> look) : IEcsRunSystem
    {
        public (bool, bool) Seen { get; private set; }

        public void Run(EcsSystems systems) => Seen = look();
    }
}

/// <summary>The booted game on level 8: the hall's protectors fall through the battle's own systems and the hall loses its protection.</summary>
[Collection("Runtime")]
public class ProtectedBuildingsGameTests
{
    [Fact]
    public void WhenTheHallsProtectorsLoseTheirHealthTheHallLosesItsProtectionInThatFrameAndItsVisualsGoOut()
    {
        using Halvorn.Game.Tests.Foundation.Startup.StartupWorld world =
            Halvorn.Game.Tests.World.Level.BootedGame.Boot(out _, out Client.Scripts.Korvath.Controllers.DefaultBattleController battle, startLevel: 8);
        // The battle takes its time from this clock, set slightly ahead of the current battle time
        // so that time does not run backwards when it takes over.
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp.AddSeconds(1));
        world.Test.Runtime.SystemClock = device;
        EcsWorld battleWorld = battle.World!;
        Pools pools = Data.Battle.Pools;
        int hall = Assert.Single(Entities(battleWorld.Filter<ProtectedBuildingComponent>().End()));
        ProtectedBuildingVisualComponent visual = pools.ProtectedBuildingVisualPool.Get(hall);
        // Collected before anyone falls, because the service drops defeated protectors from its
        // answer.
        List<int> protectors = Service.ProtectedBuilding!.GetProtectors(pools.ProtectedBuildingPool.Get(hall));
        Assert.True(pools.ProtectedBuildingPool.Get(hall).Protected);
        Assert.True(visual.CentralObject!.ActiveSelf);
        Assert.NotEmpty(protectors);
        Assert.Equal(protectors.Count, visual.LinkObjects!.Count(l => l.ActiveSelf));

        // The loss marker lives inside one frame: a probe right after the protected-buildings system watches it.
        var probe = new MarkerProbe(hall);
        InsertAfter<ProtectedBuildingsSystem>(battle, probe);
        foreach (int protector in protectors)
        {
            // Only the health is taken away. The battle's own systems have to turn that into a
            // defeat, and the loss must follow within the same frame.
            pools.HealthPool.Get(protector).CurrentHealth = LargeNumber.Zero;
        }

        device.Advance(TimeSpan.FromSeconds(1d / 60));
        world.RunFrames(1);

        Assert.Equal(new[] { (true, false) }, probe.Frames);
        Assert.True(visual.CentralObject.ActiveSelf, "the central visual went out before the delay");
        // A fallen protector's entity may already be removed, so being alive is checked first and
        // the marker is looked up only for those left.
        Assert.All(protectors, p => Assert.True(!battleWorld.IsEntityAlive(p) || pools.DefeatedPool.Has(p)));

        // After the delay the chains and the central visual are off, and the marker never came back.
        for (int i = 0; i < 30; i++)
        {
            device.Advance(TimeSpan.FromSeconds(1d / 60));
            world.RunFrames(1);
        }

        // One frame for the fall and 30 after it. At 1/60 s each the latter make 0.5 s, twice the
        // 0.25 s that suffices in the fixture tests.
        Assert.Equal(31, probe.Frames.Count);
        Assert.All(probe.Frames.Skip(1), f => Assert.Equal((false, false), f));
        Assert.False(visual.CentralObject.ActiveSelf);
        Assert.All(visual.LinkObjects!, l => Assert.False(l.ActiveSelf));
        Halvorn.Game.Tests.World.Level.BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// Copies the filter's entities into a list, so that Assert.Single can count them.
    /// </summary>
    private static List<int> Entities(EcsFilter filter)
    {
        var list = new List<int>();
        foreach (int entity in filter)
        {
            list.Add(entity);
        }

        return list;
    }

    /// <summary>Puts <paramref name="probe"/> into the running battle's frame right after the <typeparamref name="T"/> system.</summary>
    private static void InsertAfter<T>(Client.Scripts.Korvath.Controllers.DefaultBattleController battle, IEcsRunSystem probe)
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var systems = (EcsSystems)typeof(Client.Scripts.Korvath.Controllers.DefaultBattleController).GetField("_systems", Private)!.GetValue(battle)!;
        System.Reflection.FieldInfo runField = typeof(EcsSystems).GetField("_runSystems", Private)!;
        var run = ((IEcsRunSystem[])runField.GetValue(systems)!).ToList();
        int at = run.FindIndex(s => s is T);
        // Without this check a missing system would give index -1, and the probe would slip in at
        // position 0, ahead of everything it should watch.
        Assert.True(at >= 0, typeof(T).Name + " does not run in the battle");
        run.Insert(at + 1, probe);
        // The array has a fixed length, so a longer copy replaces it. Call this between frames, so
        // that the next one runs with the probe in place.
        runField.SetValue(systems, run.ToArray());
    }

    /// <summary>Per frame: whether the hall carried the loss marker and whether it was still protected.</summary>
    private sealed class MarkerProbe(int hall) : IEcsRunSystem
    {
        public List<(bool Lost, bool Protected)> Frames { get; } = new();

        public void Run(EcsSystems systems)
        {
            Pools pools = Data.Battle.Pools;
            // Both values are read in the same run, so a pair shows whether the marker and the
            // protected flag agree within that frame.
            Frames.Add((pools.JustLostProtectionPool.Has(hall), pools.ProtectedBuildingPool.Get(hall).Protected));
        }
    }
}
