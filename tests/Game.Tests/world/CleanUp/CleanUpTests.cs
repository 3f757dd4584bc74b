/*
 * Checks how the battle ends the life of entities and short-lived components: delays that run out,
 * countdowns, and the clean-up at the end of a frame. A test starts the systems returned by Battle
 * in a BattleWorld, creates entities by hand and then calls Frame, which runs the whole chain
 * once. Time and delays come first, a test's Probe may look in the middle, and the clean-up
 * systems follow, so a Probe sees marks that are gone when Frame returns. Time skips and restored
 * saves are set up through the world's clock or a GameLoadedComponent before the frame that has to
 * handle them.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.World.CleanUp;

/// <summary>Delayed destruction, countdowns and the end-of-frame clean-up, in the order the battle runs them.</summary>
[Collection("Runtime")]
public class CleanUpTests
{
    /// <summary>
    /// The order carries the results. The time step is set before the delays and countdowns that
    /// use it, and the middle systems run after a delay has marked its entity but before the
    /// clean-up deletes it. Events are cleaned before destroyed entities, and the time reset closes
    /// the frame. Moving an entry changes what the others see.
    /// </summary>
    private static IEcsSystem[] Battle(params IEcsSystem[] middle) =>
    [
        new TimeSystem(),
        new DelayedDestroySystem(),
        new CountdownTimerSystem(),
        .. middle,
        new CleanupGameFocusedSystem(),
        new CleanupEventComponentsSystem(),
        new CleanupDestroyedSystem(),
        new ResetTimeSystem(),
    ];

    [Fact]
    public void ADelayRunsOutOnTheSimulationClockAndTheEntityIsGoneAtTheEndOfThatFrame()
    {
        using var world = new BattleWorld(services: ["LevelMapService"]);
        var seen = new List<bool>();
        int entity = -1;
        // The lambda captures the variable, not its value, so the Probe reads the id assigned
        // after the start; -1 is never looked up because the Probe first runs in Frame.
        world.StartSystems(Battle(new Probe(() => seen.Add(world.Has<DestroyedComponent>(entity)))));
        entity = world.World.NewEntity();
        world.Add<DelayedDestroyComponent>(entity) = new DelayedDestroyComponent { TimeLeft = TimeSpan.FromSeconds(1.5), InitialValue = TimeSpan.FromSeconds(1.5) };

        world.Frame(TimeSpan.FromSeconds(1));
        Assert.Equal(TimeSpan.FromSeconds(0.5), world.World.GetPool<DelayedDestroyComponent>().Get(entity).TimeLeft);

        // The delay had 0.5 seconds left and the step is 1 second, so it runs out in this frame.
        world.Frame(TimeSpan.FromSeconds(1));

        // Destroyed in the frame the delay ran out: seen so by the systems after it, deleted by the clean-up.
        Assert.Equal(new[] { false, true }, seen);
        Assert.False(world.World.IsEntityAlive(entity));
    }

    [Fact]
    public void AnAttackGoesWithItsTargetOrItsAttackerSoNoSystemReadsAGoneOrReusedEntity()
    {
        using var world = new BattleWorld(services: ["LevelMapService"]);
        world.StartSystems(Battle());
        int warrior = world.World.NewEntity();
        int other = world.World.NewEntity();
        int target = world.World.NewEntity();
        // The warrior is the attacker here and the target of the next attack, so it is tied to
        // both entities that fall and must still outlive them.
        int onTarget = Attack(world, warrior, target);
        int byOther = Attack(world, other, warrior);
        int standing = Attack(world, other, world.World.NewEntity());

        // The target falls after the frame's attack choice, the attacker of the second attack in the same frame.
        world.Add<DestroyedComponent>(target);
        world.Add<DestroyedComponent>(other);
        world.Frame();

        Assert.False(world.World.IsEntityAlive(target));
        Assert.False(world.World.IsEntityAlive(onTarget), "the attack on the gone target stayed");
        Assert.False(world.World.IsEntityAlive(byOther), "the attack of the gone attacker stayed");
        // Passes when the record's entity is gone or when it has only lost its AttackComponent.
        // The alive check comes first so that the pool is not asked about a dead id.
        Assert.False(world.World.IsEntityAlive(standing) && world.World.GetPool<AttackComponent>().Has(standing), "the attack of the gone attacker on a standing target stayed");
        Assert.True(world.World.IsEntityAlive(warrior));
    }

    private static int Attack(BattleWorld world, int attacker, int target)
    {
        int attack = world.World.NewEntity();
        // The ref is needed: the component is a struct, and without it the two assignments would
        // change a local copy and leave the stored attack empty.
        ref AttackComponent record = ref world.Add<AttackComponent>(attack);
        record.AttackerEntity = attacker;
        record.TargetEntity = target;
        return attack;
    }

    /// <summary>
    /// Zero and negative delays count as already run out, so they destroy without waiting for a
    /// step; the 10 seconds of the last case outlast the single frame.
    /// </summary>
    public static TheoryData<string, TimeSpan, bool, bool> DelayCases => new()
    {
        // label, time left, offline update, destroyed in the first frame
        { "already run out", TimeSpan.Zero, false, true },
        { "below zero", TimeSpan.FromSeconds(-3), false, true },
        { "still running", TimeSpan.FromSeconds(10), false, false },
    };

    [Theory]
    [MemberData(nameof(DelayCases))]
    public void ADelayAlreadyRunOutDestroysInTheFirstFrameItIsSeen(string label, TimeSpan timeLeft, bool offline, bool destroyed)
    {
        // The label only names the case in the test results.
        _ = label;
        using var world = new BattleWorld(services: ["LevelMapService"]);
        world.StartSystems(Battle());
        int entity = world.World.NewEntity();
        world.Add<DelayedDestroyComponent>(entity) = new DelayedDestroyComponent { TimeLeft = timeLeft, OfflineUpdate = offline };

        world.Frame();

        Assert.Equal(destroyed, !world.World.IsEntityAlive(entity));
    }

    [Fact]
    public void ADelayDoesNotRunWhileDraggedWhileATutorialHoldsTimersOrDuringASkipWithoutOfflineUpdates()
    {
        using var world = new BattleWorld(services: ["LevelMapService"]);
        world.StartSystems(Battle());
        // Four delays that differ in one respect each: the first is being dragged, the second is
        // held by a tutorial, the third is plain, and the last one allows offline updates.
        int dragged = Delayed(world, TimeSpan.FromSeconds(5), false);
        world.Add<DragStartComponent>(dragged);
        int held = Delayed(world, TimeSpan.FromSeconds(5), false);
        world.Add<TutorialPreventTimerUpdateComponent>(held);
        int frozen = Delayed(world, TimeSpan.FromSeconds(5), false);
        int offline = Delayed(world, TimeSpan.FromMinutes(30), true);
        world.Frame(TimeSpan.FromSeconds(1));
        EcsPool<DelayedDestroyComponent> pool = world.World.GetPool<DelayedDestroyComponent>();
        Assert.Equal(TimeSpan.FromSeconds(5), pool.Get(dragged).TimeLeft);
        Assert.Equal(TimeSpan.FromSeconds(5), pool.Get(held).TimeLeft);
        // The plain delay loses the one second of this frame, 5 - 1 = 4, which shows that the two
        // unchanged ones above were really held.
        Assert.Equal(TimeSpan.FromSeconds(4), pool.Get(frozen).TimeLeft);

        world.Clock.SetTimeskip(TimeSpan.FromHours(1));
        world.Frame(TimeSpan.FromSeconds(1));
        world.Frame(TimeSpan.FromSeconds(1));

        // Makes sure the skip has moved the game clock; otherwise the unchanged delay below would
        // prove nothing.
        Assert.True(world.Clock.GetGameTimestamp() > BattleWorld.Start.AddMinutes(20));
        Assert.Equal(TimeSpan.FromSeconds(4), pool.Get(frozen).TimeLeft);

        // With offline updates a skip counts only the real (simulation) time, never the skipped hour.
        Assert.Equal(TimeSpan.FromMinutes(30) - TimeSpan.FromSeconds(3), pool.Get(offline).TimeLeft);
    }

    [Fact]
    public void DuringACatchUpADelayWithOfflineUpdatesStopsTheClockExactlyWhenItRunsOut()
    {
        using var world = new BattleWorld(services: ["LevelMapService"]);
        DateTime saved = BattleWorld.Start.AddHours(-1);
        int entity = -1;
        world.StartSystems(
            w =>
            {
                // The save time lies an hour before the start, so the game has an hour to catch
                // up, and the delay ends 10 minutes into it.
                w.GetPool<GameLoadedComponent>().Add(w.NewEntity()).SaveTimestamp = saved;
                entity = w.NewEntity();
                w.GetPool<DelayedDestroyComponent>().Add(entity) = new DelayedDestroyComponent { TimeLeft = TimeSpan.FromMinutes(10), OfflineUpdate = true };
            },
            Battle());

        world.Frame();
        Assert.True(world.World.IsEntityAlive(entity));
        // The first frame only announces the moment at which the delay will run out, so that the
        // clock can stop there instead of jumping the whole hour.
        Assert.Equal(saved.AddMinutes(10), world.Time.NextImportantUpdateTimestamp);

        var destroyedAt = new List<DateTime>();
        // Reads the game clock while the event is being dispatched, so the list holds the game
        // time of the destruction and not the time after the frame.
        world.Events.AddListener<EntityDestroyedEvent>(e => destroyedAt.Add(world.Clock.GetGameTimestamp()));
        world.Frame();

        Assert.False(world.World.IsEntityAlive(entity));
        Assert.Equal(new[] { saved.AddMinutes(10) }, destroyedAt);
    }

    [Fact]
    public void CountdownsCountTheGameStepStopAtZeroAndRunDuringSkipsOnlyWithOfflineUpdates()
    {
        using var world = new BattleWorld(services: ["LevelMapService"]);
        world.StartSystems(Battle());
        // The two steps take this one from 1.5 to 0.5 and then to -0.5: the last step is
        // subtracted whole and not cut off at zero.
        int running = Countdown(world, TimeSpan.FromSeconds(1.5), false);
        int finished = Countdown(world, TimeSpan.Zero, false);
        int below = Countdown(world, TimeSpan.FromSeconds(-2), false);
        int offline = Countdown(world, TimeSpan.FromHours(5), true);
        int frozen = Countdown(world, TimeSpan.FromHours(5), false);

        world.Frame(TimeSpan.FromSeconds(1));
        world.Frame(TimeSpan.FromSeconds(1));

        EcsPool<CountdownTimerComponent> pool = world.World.GetPool<CountdownTimerComponent>();
        Assert.Equal(TimeSpan.FromSeconds(-0.5), pool.Get(running).CurrentValue);
        // A countdown that is already at or below zero is left as it is, so zero stays zero and -2
        // stays -2.
        Assert.Equal(TimeSpan.Zero, pool.Get(finished).CurrentValue);
        Assert.Equal(TimeSpan.FromSeconds(-2), pool.Get(below).CurrentValue);

        world.Clock.SetTimeskip(TimeSpan.FromHours(1));
        world.Frame(TimeSpan.FromSeconds(1));
        world.Frame(TimeSpan.FromSeconds(1));

        // The skip's game steps (the skipped hour and the frames) count on the offline countdown only.
        Assert.True(pool.Get(offline).CurrentValue < TimeSpan.FromHours(4));
        // Only the two frames before the skip count here; those during it do not.
        Assert.Equal(TimeSpan.FromHours(5) - TimeSpan.FromSeconds(2), pool.Get(frozen).CurrentValue);
    }

    [Fact]
    public void ADestroyedEntityFreesItsTilesRemovesItsObjectRecordsItsIdAndIsAnnouncedBeforeItGoes()
    {
        using var world = new BattleWorld(services: ["LevelMapService"]);
        var maps = new LevelMapService();
        // Registered before the systems start, because the start callback dispatches
        // WorldCreatedEvent and the maps must exist by then.
        Service.Register(maps);
        // The field's size is set before the maps are built below; every tile used here lies
        // inside 8 by 8.
        Data.Battle.Empty.MapRows = 8;
        Data.Battle.Empty.MapColumns = 8;
        world.StartSystems(w => world.Events.Dispatch(new WorldCreatedEvent(w)), Battle());
        maps.UnitPlaceMap.InitMap();
        maps.TilesLockMap.BuildMap();
        var sceneObject = new SceneObject("Building");
        int building = world.World.NewEntity();
        world.Add<SceneObjectComponent>(building).SceneObject = sceneObject;
        world.Add<PersistentIdComponent>(building).Id = "building_3_4";
        int mine = Occupied(world, building, 3, 4);
        int mineToo = Occupied(world, building, 3, 5);
        // A tile of another owner serves as the control: its record and its place on the map must
        // survive.
        int other = Occupied(world, world.NewEntity<PositionComponent>(), 6, 1);
        // The records were added straight to the world, so the map is rebuilt to take them in
        // before anything is destroyed.
        maps.OccupiedMap.ForceOccupiedMapRebuild();
        // Locks one of the building's two tiles, so that freeing a tile and reopening it for units
        // can be told apart.
        maps.TilesLockMap.LockPosition(new Vector2Int(3, 5));
        var aliveWhenAnnounced = new List<bool>();
        // Adds true only if the event names the building while it is still alive. The single entry
        // expected at the end also shows that it is announced just once.
        world.Events.AddListener<EntityDestroyedEvent>(e => aliveWhenAnnounced.Add(e.Entity == building && world.World.IsEntityAlive(e.Entity)));

        world.Add<DestroyedComponent>(building);
        world.Frame();

        Assert.False(world.World.IsEntityAlive(building));
        Assert.False(world.World.IsEntityAlive(mine));
        Assert.False(world.World.IsEntityAlive(mineToo));
        Assert.True(world.World.IsEntityAlive(other));
        Assert.Empty(maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(3, 4)));
        Assert.Empty(maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(3, 5)));
        Assert.NotEmpty(maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(6, 1)));

        // The freed tile becomes a ground place again; the locked one does not.
        Assert.True(maps.UnitPlaceMap.HasGroundUnitPlace(new Vector2Int(3, 4)));
        Assert.False(maps.UnitPlaceMap.HasGroundUnitPlace(new Vector2Int(3, 5)));
        // The scene object is checked after one more engine frame, while the entity and its tiles
        // are checked right after the battle's own frame.
        world.Test.RunFrames(1);
        Assert.False(sceneObject.IsAlive());
        Assert.Equal(new[] { true }, aliveWhenAnnounced);
        EcsFilter records = world.World.Filter<DestroyedPersistentEntityComponent>().End();
        Assert.Equal(1, records.Count);
        // The id outlives its entity in a record of its own, since the building can no longer be
        // asked for it.
        Assert.Equal("building_3_4", world.World.GetPool<DestroyedPersistentEntityComponent>().Get(records.First()).Id);
    }

    [Fact]
    public void WithoutFieldMapsTheRecordsOfADestroyedEntityAreOnlyDeleted()
    {
        using var world = new BattleWorld(services: ["LevelMapService"]);
        world.StartSystems(Battle());
        int building = world.NewEntity<PositionComponent>();
        // This test registers no maps and builds none, so there is no tile to free; the record
        // must still go with its owner, and without a logged error.
        int mine = Occupied(world, building, 3, 4);

        world.Add<DestroyedComponent>(building);
        world.Frame();

        Assert.False(world.World.IsEntityAlive(mine));
        Assert.Equal(string.Empty, world.ErrorText);
    }

    [Fact]
    public void ARestoredSaveMarkerAndTheFocusMarkerLiveForOneFrameAndAFocusDeselectsWaitingAbilities()
    {
        using var world = new BattleWorld(services: ["LevelMapService"]);
        var abilities = new List<SelectAbilityTargetState>();
        int waiting = -1;
        int kept = -1;
        world.StartSystems(
            w => w.GetPool<GameLoadedComponent>().Add(w.NewEntity()).SaveTimestamp = BattleWorld.Start,
            Battle(new Probe(() => abilities.Add(world.World.GetPool<SelectAbilityTargetFromUiComponent>().Get(waiting).SelectState))));
        waiting = world.World.NewEntity();
        world.Add<SelectAbilityTargetFromUiComponent>(waiting).SelectState = SelectAbilityTargetState.SelectTargetInProgress;
        kept = world.World.NewEntity();
        world.Add<SelectAbilityTargetFromUiComponent>(kept).SelectState = SelectAbilityTargetState.SelectTargetInProgress;
        // The only difference between the two selections: this component keeps the second from
        // being reset when the focus returns.
        world.Add<TutorialPreventAbilityDeselectionComponent>(kept);
        // The focus marker sits on the world's static entity, so the clean-up must take off the
        // component and leave the entity alive.
        world.Add<GameFocusedComponent>(world.StaticEntity).SaveTime = BattleWorld.Start;

        world.Frame();

        Assert.Equal(0, world.World.Filter<GameLoadedComponent>().End().Count);
        Assert.False(world.Has<GameFocusedComponent>(world.StaticEntity));
        Assert.True(world.World.IsEntityAlive(world.StaticEntity));

        // The systems before the focus clean-up still saw the waiting selection; the clean-up reset it.
        Assert.Equal(new[] { SelectAbilityTargetState.SelectTargetInProgress }, abilities);
        Assert.Equal(SelectAbilityTargetState.None, world.World.GetPool<SelectAbilityTargetFromUiComponent>().Get(waiting).SelectState);
        Assert.Equal(SelectAbilityTargetState.SelectTargetInProgress, world.World.GetPool<SelectAbilityTargetFromUiComponent>().Get(kept).SelectState);
    }

    [Fact]
    public void TheEndOfTheFrameRemovesEventsThenDestroyedEntitiesThenSaveMarkersThenOneFrameMarkersInTheirOrder()
    {
        using var world = new BattleWorld(services: ["LevelMapService"]);
        world.StartSystems(Battle());

        // Entities made in an order unlike the removal order; each disappears when its only component goes. The world
        // hands freed ids out again first in, first out, so the next new entities reveal the order of the removals.
        var expected = new List<int>();
        var made = new Dictionary<string, int>();
        // Gives each entity a single component, so that removing the component frees the id, and
        // keeps the id under a name for the comparison.
        void Make<T>(string name)
            where T : struct => made[name] = world.NewEntity<T>();

        // The 21 entities are made in exactly the reverse of the expected removal order, so a
        // sweep by ascending id would give the opposite sequence and fail.
        Make<JustStartedSpawnComponent>("JustStartedSpawn");
        Make<JustUnbubbledComponent>("JustUnbubbled");
        Make<JustGoneAwayGeneratorComponent>("JustGoneAwayGenerator");
        Make<JustGotReadyToGenerateComponent>("JustGotReadyToGenerate");
        Make<JustLostProtection>("JustLostProtection");
        Make<JustHitComponent>("JustHit");
        Make<JustCreatedUiComponent>("JustCreatedUi");
        Make<JustBuffedComponent>("JustBuffed");
        Make<GatesUnlockAnimationStarted>("GatesUnlockAnimationStarted");
        Make<JustDefeatedComponent>("JustDefeated");
        Make<JustSpawnedComponent>("JustSpawned");
        Make<NewLevelStartedComponent>("NewLevelStarted");
        Make<MergedComponent>("Merged");
        Make<GameLoadedComponent>("GameLoaded");
        Make<DestroyedComponent>("Destroyed");
        Make<CameraDraggedEventComponent>("CameraDragged");
        Make<SaveCorruptedEventComponent>("SaveCorrupted");
        Make<MapRebuildedEventComponent>("MapRebuilded");
        Make<WarriorStartHitEventComponent>("WarriorStartHit");
        Make<WarriorHitEventComponent>("WarriorHit");
        Make<ExplodeEventComponent>("Explode");

        // Three groups, one for each step: six events, then destroyed entities and save markers,
        // then the thirteen markers that last one frame.
        string[] order =
        [
            "Explode", "WarriorHit", "WarriorStartHit", "MapRebuilded", "SaveCorrupted", "CameraDragged",
            "Destroyed", "GameLoaded",
            "Merged", "NewLevelStarted", "JustSpawned", "JustDefeated", "GatesUnlockAnimationStarted", "JustBuffed",
            "JustCreatedUi", "JustHit", "JustLostProtection", "JustGotReadyToGenerate", "JustGoneAwayGenerator",
            "JustUnbubbled", "JustStartedSpawn",
        ];
        foreach (string name in order)
        {
            expected.Add(made[name]);
        }

        world.Frame();
        world.World.AdvanceTick();
        var reused = new List<int>();
        // As many new entities as were removed, so each freed id comes back once and the whole
        // order can be read off.
        for (int i = 0; i < order.Length; i++)
        {
            reused.Add(world.World.NewEntity());
        }

        // The first new id must be that of "Explode", which was made last, and the last one that
        // of "JustStartedSpawn", which was made first.
        Assert.Equal(expected, reused);
    }

    [Fact]
    public void AMarkerIsRemovedWithoutTouchingTheEntitysOtherComponents()
    {
        using var world = new BattleWorld(services: ["LevelMapService"]);
        world.StartSystems(Battle());
        // The position keeps the entity alive when both markers go; with markers alone it would
        // vanish, as in the test above.
        int entity = world.NewEntity<PositionComponent>();
        world.Add<JustSpawnedComponent>(entity);
        world.Add<MergedComponent>(entity);

        world.Frame();

        Assert.True(world.Has<PositionComponent>(entity));
        Assert.False(world.Has<JustSpawnedComponent>(entity));
        Assert.False(world.Has<MergedComponent>(entity));
    }

    /// <summary>
    /// Creates an entity whose delay starts with its full time left; the flag decides whether it
    /// also runs during a skip or a catch-up.
    /// </summary>
    private static int Delayed(BattleWorld world, TimeSpan timeLeft, bool offline)
    {
        int entity = world.World.NewEntity();
        world.Add<DelayedDestroyComponent>(entity) = new DelayedDestroyComponent { TimeLeft = timeLeft, InitialValue = timeLeft, OfflineUpdate = offline };
        return entity;
    }

    private static int Countdown(BattleWorld world, TimeSpan value, bool offline)
    {
        int entity = world.World.NewEntity();
        world.Add<CountdownTimerComponent>(entity) = new CountdownTimerComponent { InitialValue = value, CurrentValue = value, UpdateOffline = offline };
        return entity;
    }

    /// <summary>
    /// An occupied tile is an entity of its own that points to its owner. The returned id is that
    /// of the record, so a test can check that the record goes when the owner does.
    /// </summary>
    private static int Occupied(BattleWorld world, int owner, int row, int column)
    {
        int record = world.World.NewEntity();
        world.Add<OccupiedTileComponent>(record) = new OccupiedTileComponent { Position = new Vector2Int(row, column), Entity = owner };
        return record;
    }

    /// <summary>Runs an action in its run step (placed between the countdowns and the clean-up).</summary>
    private sealed class Probe(Action action) : IEcsRunSystem
    {
        /// <summary>
        /// Runs once in each frame, so a list filled by the action has one entry per frame.
        /// </summary>
        public void Run(EcsSystems systems) => action();
    }
}
