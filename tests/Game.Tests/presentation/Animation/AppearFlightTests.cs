/*
 * Drives the warrior, box and reward-piece appear animations from a producer to a tile, and checks
 * position, scale, tile lock and the in-progress and finished markers along the way. Each test
 * builds a Rig, which starts an attack test kit with a fixed frame length, then creates a producer
 * and an arrival, starts a flight and moves time on through Rig.Seconds. Pools and the tile lock
 * map are reached through the static Data and Service, so the rig has to be started before either
 * is read. Expected durations and heights come from the animations' own configuration, so tuning
 * them does not by itself invalidate the tests.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Battlefield.Attack;

namespace Halvorn.Game.Tests.Presentation.Animation;

/// <summary>Warriors and boxes thrown from their producer's spawn point onto their tiles, on the engine's tweens.</summary>
[Collection("Runtime")]
public class AppearFlightTests
{
    /// <summary>
    /// Length of one simulated frame in seconds. The rig sets the clock to it and Seconds divides
    /// by it, so both must use the same value or the requested times no longer match the frames
    /// run.
    /// </summary>
    private const float Step = 0.05f;

    private static Pools Pools => Data.Battle.Pools;

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Kit = new AttackTestKit();
            Kit.Start();
            Kit.Kit.Test.Clock.Delta = Step;
        }

        public AttackTestKit Kit { get; }

        /// <summary>
        /// Asks the shared lock map, not the rig, so the answer covers locks taken by anyone: a
        /// flight, a second flight to the same tile, or the test itself.
        /// </summary>
        public static bool Locked(Vector2Int tile) => Service.Mappings!.TilesLockMap.IsTileBlocked(tile);

        /// <summary>A producer standing at <paramref name="at"/>, its own object the spawn point.</summary>
        public int Producer(Vector3 at, out SceneObject obj)
        {
            obj = new SceneObject("Tent");
            obj.Transform.Position = at;
            int entity = Kit.World.NewEntity();
            Pools.SceneObjectPool.Add(entity).SceneObject = obj;
            return entity;
        }

        /// <summary>An entity on <paramref name="tile"/> whose "Content" child rests at the tile's centre, height <paramref name="height"/>.</summary>
        public int Arrival(Vector2Int tile, float height, out Transform content)
        {
            var obj = new SceneObject("Arrival");
            // The axes swap here: the tile's Y becomes world X and its X becomes world Z. Tile (2,
            // 0) at height 0.4 puts the object at (0, 0.4, 2), and the half-tile child offset then
            // rests the content at (0.5, 0.4, 2.5).
            obj.Transform.Position = new Vector3(tile.Y, height, tile.X);
            var child = new SceneObject("Content");
            child.Transform.Parent = obj.Transform;
            child.Transform.LocalPosition = new Vector3(0.5f, 0f, 0.5f);
            content = child.Transform;
            int entity = Kit.World.NewEntity();
            Pools.SceneObjectPool.Add(entity).SceneObject = obj;
            Pools.PositionPool.Add(entity).Position = tile;
            return entity;
        }

        /// <summary>
        /// Converts time to whole frames, rounding so that float error cannot drop one: 0.3 s gives
        /// 6 frames. A duration that is no multiple of the step can end up to half a frame off,
        /// which is why landings are checked after two extra steps.
        /// </summary>
        public void Seconds(float seconds) => Kit.Kit.Test.RunFrames((int)MathF.Round(seconds / Step));

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void AWarriorRisesToItsPeakAtHalfTimeAndLandsOnItsRestPlaceWithTheTileLockedUntilThen()
    {
        using var rig = new Rig();
        float time = WarriorAppearAnimation.Config.FlyDuration;
        float height = WarriorAppearAnimation.Config.HeightMax;
        int tent = rig.Producer(new Vector3(2.5f, 0f, -1f), out _);
        var tile = new Vector2Int(2, 0);
        int warrior = rig.Arrival(tile, 0.4f, out Transform content);
        // Has to be read before StartFly, which moves the content to the spawn point at once.
        Vector3 rest = content.Position;

        new WarriorAppearAnimation(tent, warrior).StartFly(0f);
        Assert.True(Rig.Locked(tile));
        Assert.True(Pools.AnimationInProgressPool.Has(warrior));
        // The flight takes X and Z from the producer but keeps the content's own resting height,
        // so it starts at (2.5, 0.4, -1).
        Assert.Equal(new Vector3(2.5f, rest.Y, -1f), content.Position);

        rig.Seconds(time / 2f);
        // One decimal place is enough here because half the duration may not fall exactly on a
        // frame. The X midpoint works out as (2.5 + 0.5) / 2 = 1.5.
        Assert.Equal(rest.Y + height, content.Position.Y, 1);
        Assert.Equal((2.5f + rest.X) / 2f, content.Position.X, 1);

        rig.Seconds((time / 2f) + (2 * Step));
        Assert.Equal(rest.X, content.Position.X, 3);
        Assert.Equal(rest.Y, content.Position.Y, 3);
        Assert.Equal(rest.Z, content.Position.Z, 3);
        Assert.False(Rig.Locked(tile));
        Assert.False(Pools.AnimationInProgressPool.Has(warrior));
        Assert.True(Pools.AnimationFinishedPool.Has(warrior));
    }

    [Fact]
    public void ASpawnPointMovingDuringTheFlightShiftsTheLandingByAsMuch()
    {
        // Tile (1, 1) gives a rest place of (1.5, 0, 1.5). Moving the tent by 2 along X in
        // mid-flight must bring the content down at X 3.5, with Z unchanged.
        using var rig = new Rig();
        int tent = rig.Producer(new Vector3(0f, 0f, -1f), out SceneObject tentObject);
        int warrior = rig.Arrival(new Vector2Int(1, 1), 0f, out Transform content);
        Vector3 rest = content.Position;
        new WarriorAppearAnimation(tent, warrior).StartFly(0f);

        rig.Seconds(WarriorAppearAnimation.Config.FlyDuration / 2f);
        tentObject.Transform.Position += new Vector3(2f, 0f, 0f);
        rig.Seconds(WarriorAppearAnimation.Config.FlyDuration);

        Assert.Equal(rest.X + 2f, content.Position.X, 3);
        Assert.Equal(rest.Z, content.Position.Z, 3);
    }

    [Fact]
    public void ADelayedWarriorWaitsAtTheSpawnPointWithItsTileLockedAndTwoFlightsReleaseTheirTileOnlyWhenBothLanded()
    {
        using var rig = new Rig();
        int tent = rig.Producer(new Vector3(0f, 0f, -1f), out _);
        var tile = new Vector2Int(1, 1);
        int first = rig.Arrival(tile, 0f, out _);
        int second = rig.Arrival(tile, 0f, out Transform waiting);
        new WarriorAppearAnimation(tent, first).StartFly(0f);
        // With the delay equal to one flight, the second warrior takes off about when the first
        // lands, so the first's landing can be seen while the second still needs the tile.
        float delay = WarriorAppearAnimation.Config.FlyDuration;
        new WarriorAppearAnimation(tent, second).StartFly(delay);

        rig.Seconds(delay - Step);
        Assert.Equal(new Vector3(0f, 0f, -1f), waiting.Position);

        // Now two steps past the delay: the first has landed and the second has left the spawn
        // point. The tile stays locked because the second flight still holds its own lock.
        rig.Seconds(3 * Step);
        Assert.True(Pools.AnimationFinishedPool.Has(first));
        Assert.True(Rig.Locked(tile));
        Assert.NotEqual(new Vector3(0f, 0f, -1f), waiting.Position);

        rig.Seconds(WarriorAppearAnimation.Config.FlyDuration);
        Assert.True(Pools.AnimationFinishedPool.Has(second));
        Assert.False(Rig.Locked(tile));
    }

    [Fact]
    public void ABoxStartsAtItsSmallestScaleGrowsAtMidFlightAndLandsAtScaleOne()
    {
        using var rig = new Rig();
        int portal = rig.Producer(new Vector3(4f, 0f, 6f), out _);
        var tile = new Vector2Int(2, 2);
        int box = rig.Arrival(tile, 0f, out Transform content);
        // Supplies default scales for when no animations config is loaded. The assertions prefer
        // the loaded values, as the expected scale must match whichever source is in use.
        var config = new Client.Scripts.Korvath.Configs.AnimationsConfig();
        float time = BoxAppearAnimation.BoxFlyDuration;

        new PortalBoxAppearAnimation(portal, box).StartFly();
        Assert.Equal(Data.Configs.AnimationsConfig?.PortalBoxScaleMin ?? config.PortalBoxScaleMin, content.LocalScale.X, 3);

        rig.Seconds(time / 2f);
        Assert.Equal(Data.Configs.AnimationsConfig?.PortalBoxScaleMax ?? config.PortalBoxScaleMax, content.LocalScale.X, 1);

        rig.Seconds((time / 2f) + (2 * Step));
        Assert.Equal(1f, content.LocalScale.X, 3);
        Assert.False(Rig.Locked(tile));
        Assert.True(Pools.AnimationFinishedPool.Has(box));
    }

    [Fact]
    public void ABoxFlightWhoseSpawnPointIsGoneStopsAndGivesItsTileBackOnceWithoutLanding()
    {
        using var rig = new Rig();
        int portal = rig.Producer(new Vector3(4f, 0f, 6f), out SceneObject portalObject);
        var tile = new Vector2Int(2, 2);
        // Adds a lock beside the flight's own, so the number of locks the flight gives back can be
        // told from the map.
        Service.Mappings!.TilesLockMap.LockPosition(tile); // someone else's lock stays
        int box = rig.Arrival(tile, 0f, out _);
        var flight = new PortalBoxAppearAnimation(portal, box);
        flight.StartFly();
        rig.Seconds(Step * 2);

        SceneObject.DestroyImmediate(portalObject);
        // Twice the flight time, so a flight that had carried on without its spawn point would
        // have landed by now.
        rig.Seconds(BoxAppearAnimation.BoxFlyDuration * 2);

        Assert.False(flight.IsFlying);
        // Still locked means the flight did not release more than its own lock. The single unlock
        // below then frees the tile, which shows that the flight's lock had been given back as
        // well.
        Assert.True(Rig.Locked(tile));
        Service.Mappings!.TilesLockMap.TryUnlockPosition(tile);
        Assert.False(Rig.Locked(tile));
        Assert.True(Pools.AnimationInProgressPool.Has(box));
        Assert.False(Pools.AnimationFinishedPool.Has(box));
    }

    [Fact]
    public void ARewardPieceIsHiddenForItsDelayThenFliesFromHeightZeroAndLandsAtHeightZero()
    {
        using var rig = new Rig();
        int generator = rig.Producer(new Vector3(0f, 2f, 4f), out _);
        var tile = new Vector2Int(1, 2);
        int piece = rig.Arrival(tile, 0.8f, out Transform content);
        Pools.ContentTransformPool.Add(piece).Content = content;
        float time = RewardPieceAppearAnimation.FlyDuration;

        new RewardPieceAppearAnimation(generator, piece).StartFly(0.4f);
        Assert.False(content.SceneObject.ActiveSelf);
        // The start height is zero even though the generator stands at 2 and the piece's object at
        // 0.8.
        Assert.Equal(0f, content.Position.Y);

        // Six frames, short of the 0.4 s delay. The next 0.2 s brings the total to 0.5 s, so the
        // piece is visible and 0.1 s into its flight, and a further full flight time carries it
        // past landing.
        rig.Seconds(0.3f);
        Assert.False(content.SceneObject.ActiveSelf);
        rig.Seconds(0.2f);
        Assert.True(content.SceneObject.ActiveSelf);
        Assert.True(Rig.Locked(tile));

        rig.Seconds(time);
        Assert.Equal(0f, content.Position.Y, 3);
        Assert.Equal(1f, content.LocalScale.X, 3);
        Assert.False(Rig.Locked(tile));
        Assert.True(Pools.AnimationFinishedPool.Has(piece));
    }
}
