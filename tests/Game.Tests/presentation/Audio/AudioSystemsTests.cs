/*
 * Puts marker components on entities, runs the battle's sound systems once and compares the sounds
 * they ask of AudioManager with an ordered list. Rig owns the world, starts the systems and
 * records each PlayRequested event, and its With and Many helpers place the markers. Most checks
 * come from the Cases table, which covers filters that merge many markers into one sound. Sword
 * swings and fallen boxes have tests of their own, because swings carry a volume per event and
 * boxes have their marker removed.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.Audio;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Presentation.Audio;

/// <summary>The field's sound systems, rows 106 to 113 of the battle, over one frame's markers.</summary>
[Collection("Runtime")]
public class AudioSystemsTests
{
    public sealed class Rig : IDisposable
    {
        /// <summary>
        /// Subscribes before the systems start, so a sound asked for during start-up lands in
        /// Played too, where the test's check for an empty list would catch it.
        /// </summary>
        public Rig()
        {
            World = new BattleWorld(services: ["AudioManager", "ProtectedBuildingService"]);
            AudioManager manager = Service.Get<AudioManager>();
            manager.PlayRequested += (name, volume) => Played.Add((name, volume));
            // Both bounds are included. The systems keep the order of Rows, and that order decides
            // how sounds of different systems follow each other in Played. The factories are
            // called with null, so a row in this range must be creatable without its argument.
            var systems = BattleSystemOrder.Rows.Where(r => r.Number is >= 106 and <= 113).Select(r => r.Create!(null!)!).ToArray();
            World.StartSystems(systems);
        }

        internal BattleWorld World { get; }

        /// <summary>
        /// Requests in the order they were made, with the volume passed along.
        /// </summary>
        public List<(string Name, float Volume)> Played { get; } = new();

        public IEnumerable<string> Names => Played.Select(p => p.Name);

        /// <summary>
        /// Looked up again on each access. The case lambdas run after their Rig is built, so they
        /// get the pools that Data.Battle holds at that moment.
        /// </summary>
        public static Pools Pools => Data.Battle.Pools;

        public int With<T1>()
            where T1 : struct => World.NewEntity<T1>();

        /// <summary>
        /// Returns the entity so that a case can add a third component or change a value on it.
        /// </summary>
        public int With<T1, T2>()
            where T1 : struct
            where T2 : struct
        {
            int entity = World.NewEntity<T1>();
            World.Add<T2>(entity);
            return entity;
        }

        public void Many<T1, T2>(int count)
            where T1 : struct
            where T2 : struct
        {
            for (int i = 0; i < count; i++)
            {
                With<T1, T2>();
            }
        }

        /// <summary>
        /// Runs the started systems once directly, without stepping engine time, so markers set
        /// beforehand are seen by exactly one pass per call.
        /// </summary>
        public void Frame() => World.Systems.Run();

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Each row gives a label, the markers to place and the sounds expected in order. Placement is
    /// a lambda because it needs a live Rig. The order of placing does not decide the order of
    /// sounds: merge, drop and drag are placed in that sequence, yet carry, release and merge are
    /// expected. Merging happens per filter, so ten merged warriors give one sound while a
    /// building, a cage and a gate give three.
    /// </summary>
    public static TheoryData<string, Action<Rig>, string[]> Cases => new()
    {
        // AudioDragSystem
        { "ten merged warriors play one merge", r => r.Many<MergedComponent, ShapeshifterComponent>(10), [Sounds.WarriorMerge] },
        {
            "warrior drag, drop and merge in one frame, in that order",
            r => { r.With<MergedComponent, ShapeshifterComponent>(); r.With<JustPlacedOnFieldComponent, ShapeshifterComponent>(); r.With<DragJustStartedComponent, ShapeshifterComponent>(); },
            [Sounds.WarriorCarry, Sounds.WarriorRelease, Sounds.WarriorMerge]
        },
        {
            "dynamite drag, drop and merge",
            r => { r.With<DragJustStartedComponent, BombComponent>(); r.With<JustPlacedOnFieldComponent, BombComponent>(); r.Many<MergedComponent, BombComponent>(3); },
            [Sounds.DynamitePickup, Sounds.DynamiteRelease, Sounds.DynamiteMerge]
        },
        { "a marker on neither a warrior nor dynamite is silent", r => r.With<MergedComponent>(), [] },
        { "a merged reward piece without a table entry plays the plain merge", r => r.Many<MergedComponent, RewardPieceComponent>(2), [Sounds.RewardPieceMerge] },

        // AudioBoxSystem
        { "a box being opened cracks once", r => { r.With<PortalRewardBoxComponent, DestroyedComponent>(); r.With<StagecoachRewardComponent, DestroyedComponent>(); }, [Sounds.BoxCrack] },
        { "a portal box spawned", r => r.Many<PortalRewardBoxComponent, JustSpawnedComponent>(2), [Sounds.PortalBoxSpawned] },

        // AudioExplosionSystem
        { "finished explosions boom once", r => r.Many<ExplosionComponent, DestroyedComponent>(4), [Sounds.DynamiteBoom] },
        { "a running explosion is silent", r => r.With<ExplosionComponent>(), [] },

        // AudioDeathSystem
        { "enemies defeated, none a protector, play one death", r => r.Many<JustDefeatedComponent, EnemyComponent>(3), [Sounds.EnemyDeath] },
        {
            "building, cage and gate in one frame ask three times",
            r => { r.With<JustDefeatedComponent, BuildingComponent>(); r.With<DestroyedComponent, CageComponent>(); r.With<GatesUnlockAnimationStarted, GatesComponent>(); },
            [Sounds.BuildingExplosion, Sounds.BuildingExplosion, Sounds.BuildingExplosion]
        },
        {
            "a boss gate defeated and unlocking",
            r => { int boss = r.With<JustDefeatedComponent, GatesBossComponent>(); r.World.Add<GatesUnlockAnimationStarted>(boss); },
            [Sounds.BossDeath, Sounds.BossExplosion]
        },

        // AudioPrincessSystem
        { "a baffer spawning and boosting plays only its appearance", r => { r.With<BafferComponent, JustSpawnedComponent>(); r.With<JustBuffedComponent>(); }, [Sounds.PrincessAppear] },
        { "a boost alone kisses", r => { r.With<JustBuffedComponent>(); r.With<JustBuffedComponent>(); }, [Sounds.PrincessKiss] },

        // AudioGeneratorSystem
        { "a generator ready with its first set is silent", r => r.With<GeneratorComponent, JustGotReadyToGenerateComponent>(), [] },
        {
            "a generator ready with its second set",
            r => { r.With<GeneratorComponent, JustGotReadyToGenerateComponent>(); Rig.Pools.GeneratorPool.Get(r.With<GeneratorComponent, JustGotReadyToGenerateComponent>()).CurrentSetIndex = 1; },
            [Sounds.FairyReadyForSpawn]
        },
        { "a generator ready with a custom set", r => Rig.Pools.GeneratorCustomSetPool.Add(r.With<GeneratorComponent, JustGotReadyToGenerateComponent>()), [Sounds.FairyReadyForSpawn] },
        {
            "freed, drained and dispensing generators",
            r => { r.With<GeneratorComponent, JustLostProtection>(); r.With<GeneratorComponent, JustGoneAwayGeneratorComponent>(); r.With<GeneratorComponent, JustStartedSpawnComponent>(); },
            [Sounds.FairyFree, Sounds.FairyGoAway, Sounds.FairySpawnPiece]
        },

        // AudioBubbleSystem
        {
            "a bubble appearing and one opening",
            r => { r.With<RewardPieceBubbleComponent, JustSpawnedComponent>(); r.With<RewardPieceComponent, JustUnbubbledComponent>(); },
            [Sounds.RewardPieceBubbleSpawn, Sounds.RewardPieceBubbleOpen]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachWatchedFilterPlaysItsSoundOncePerFrame(string label, Action<Rig> arrange, string[] expected)
    {
        // The label just names the case in the test output.
        _ = label;
        using var rig = new Rig();
        arrange(rig);
        AudioManager audio = Service.Get<AudioManager>();
        // Neither starting the systems nor placing the markers may ask for a sound; the pass below
        // has to do it.
        Assert.Empty(rig.Played);

        // Loaded when the systems started, with the battle, not in the frame that plays them.
        Assert.All(expected, sound => Assert.True(audio.WasLookedUp(sound), sound + " was not loaded ahead"));
        rig.Frame();

        // Compares whole sequences, so order and repeats count, and an empty expectation means
        // silence.
        Assert.Equal(expected, rig.Names);
    }

    [Fact]
    public void AFallenBoxPlaysOnceAndItsFinishedMarkerIsConsumed()
    {
        using var rig = new Rig();
        // Two kinds of box land together and share one sound. The warrior carries the same marker
        // to show that the removal is limited to boxes.
        int portal = rig.With<PortalRewardBoxComponent, AnimationFinishedComponent>();
        int coach = rig.With<StagecoachRewardComponent, AnimationFinishedComponent>();
        int warrior = rig.With<ShapeshifterComponent, AnimationFinishedComponent>();

        rig.Frame();
        // The second pass would play the fall again if the first had left the markers on the
        // boxes.
        rig.Frame();

        Assert.Equal([Sounds.BoxFall], rig.Names);
        Assert.False(rig.World.Has<AnimationFinishedComponent>(portal));
        Assert.False(rig.World.Has<AnimationFinishedComponent>(coach));
        Assert.True(rig.World.Has<AnimationFinishedComponent>(warrior));
    }

    /// <summary>
    /// The points lie on one curve over the distance from the middle, 0.5. Up to 0.05 away the
    /// volume is 1, then it drops by 1.6 per unit until it rests at 0.2 from 0.55 away. For height
    /// 0.6 the distance is 0.1, giving 1 - 1.6 * 0.05 = 0.92; for height 1 it is 0.5, giving 1 -
    /// 1.6 * 0.45 = 0.28.
    /// </summary>
    public static TheoryData<float, float> SwingCurve => new()
    {
        // viewport height, volume multiplier
        { 0.5f, 1f },
        { 0.55f, 1f },
        { 0.6f, 0.92f },
        { 1f, 0.28f },
        { 0f, 0.28f },
        { 1.05f, 0.2f },
        { 1.1f, 0.2f },
        { -3f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(SwingCurve))]
    public void ASwingIsQuieterTheFurtherItIsFromTheMiddleOfTheScreen(float y, float volume) =>
        Assert.Equal(volume, AudioHitSystem.SwingVolume(y), 4);

    [Fact]
    public void EverySwingPlaysItsFormsSoundAtTheVolumeOfItsHeightOnTheMainCamera()
    {
        using var rig = new Rig();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // The size is half the visible height, so y from -5 to 5 maps to viewport 0 to 1. The
        // warriors at y 0, 5 and 6 land at 0.5, 1 and 1.1, which SwingCurve lists as 1, 0.28 and
        // 0.2.
        camera.OrthographicSize = 5f;
        Data.Battle.Empty.MainCamera = camera;
        int middle = Warrior(rig, onGround: true, y: 0f);
        int top = Warrior(rig, onGround: false, y: 5f);
        int above = Warrior(rig, onGround: true, y: 6f);
        foreach (int warrior in new[] { middle, top, above })
        {
            // Each swing is an entity of its own that points at its warrior, so the order of this
            // loop is the order of the sounds.
            Rig.Pools.WarriorStartHitEventPool.Add(rig.World.World.NewEntity()).WarriorEntity = warrior;
        }

        rig.Frame();

        // Two of the three swings share a sound and still both play, unlike the merged markers in
        // Cases.
        Assert.Equal(3, rig.Played.Count);
        // Rounded to four places, since the height passes through the camera's floating-point
        // projection.
        Assert.Equal((Sounds.AttackMelee, 1f), (rig.Played[0].Name, MathF.Round(rig.Played[0].Volume, 4)));
        Assert.Equal((Sounds.AttackArcher, 0.28f), (rig.Played[1].Name, MathF.Round(rig.Played[1].Volume, 4)));
        Assert.Equal((Sounds.AttackMelee, 0.2f), (rig.Played[2].Name, MathF.Round(rig.Played[2].Volume, 4)));
    }

    /// <summary>
    /// Gives an entity just what a swing sound depends on here: OnGround, which selects the melee
    /// sound when true and the archer sound when false, and a visual whose y sets the volume.
    /// </summary>
    private static int Warrior(Rig rig, bool onGround, float y)
    {
        int warrior = rig.World.World.NewEntity();
        Rig.Pools.ShapeshifterPool.Add(warrior).OnGround = onGround;
        var root = new SceneObject("Visual");
        root.Transform.Position = new Vector3(0f, y, 10f);
        Rig.Pools.UnitVisualPool.Add(warrior).VisualRoot = root.Transform;
        return warrior;
    }
}
