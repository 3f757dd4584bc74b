/*
 * Checks how fights drive animators: the attack loop parameter, hit triggers, death playback and
 * the removal of dead entities. Most tests build a Rig, whose battle world runs the animation
 * systems in a set order; they then add components to the shared static Pools or dispatch events,
 * run a frame and read the animator or the entity's state. A battle frame is not what moves an
 * animator's state machine in these tests: they call Animator.Update themselves to enter a state
 * or play it through. The splash-area test uses AttackTestKit instead, because it needs units
 * standing on tiles.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Attack;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Presentation.Animation;

/// <summary>Attack loops, hit reactions and deaths driven from the battle, on the shipped field-unit controller.</summary>
[Collection("Runtime")]
public class AttackAnimationTests
{
    private const string FieldUnit = "Animations/FieldUnit";
    /// <summary>
    /// Parameters are addressed by hashed name, so these strings must match the parameter names in
    /// the controller exactly.
    /// </summary>
    private static readonly int AttackState = Animator.StringToHash("AttackState");
    private static readonly int HitIndex = Animator.StringToHash("HitIndex");
    private static readonly int Hit = Animator.StringToHash("Hit");
    private static readonly int Death = Animator.StringToHash("Death");

    private static Pools Pools => Data.Battle.Pools;

    internal sealed class Rig : IDisposable
    {
        public Rig()
        {
            World = new BattleWorld(services: ["AttackService", "GlobalEventToComponentTranslator", "LevelMapService", "AttackAnimationService"]);
            // Kept so that Dispose can detach it. It turns dispatched events into event entities
            // in the battle world.
            Translator = Service.Get<GlobalEventToComponentTranslator>();
            // The order matters. The probe follows the systems that mark hits and precedes the
            // cleanup systems, so it sees the markers before they can be removed. Entities marked
            // destroyed are cleaned up last, which lets the animation systems still see them
            // during that frame.
            World.StartSystems(
                new WarriorHitEventsAnimationSystem(),
                new AttackersAnimationSystem(),
                new StartDeathAnimationSystem(),
                new FinishDeathAnimationSystem(),
                new ExplodeEventsAnimationSystem(),
                new Probe(this),
                new CleanupEventComponentsSystem(),
                new CleanupDestroyedSystem());
        }

        public BattleWorld World { get; }

        public GlobalEventToComponentTranslator Translator { get; }

        /// <summary>The entities that carried a <see cref="JustHitComponent"/> after the animation systems of the last run.</summary>
        public List<int> JustHit { get; } = new();

        public static Animator NewAnimator(string? controller = FieldUnit)
        {
            // Each animator gets a scene object of its own, so a test can destroy one model
            // without touching the others.
            var animator = new SceneObject("Model").AddComponent<Animator>();
            animator.Controller = controller;
            return animator;
        }

        /// <summary>
        /// Builds a target with death settings. A null animator leaves the entity out of the
        /// animator pool altogether, which is the "no animator" case; leavesAfterDeath decides
        /// whether it is removed once its death has played.
        /// </summary>
        public int Unit(Animator? animator, bool leavesAfterDeath = true)
        {
            int entity = World.World.NewEntity();
            if (animator != null)
            {
                Pools.AnimatorPool.Add(entity).Animator = animator;
            }

            Pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = leavesAfterDeath;
            return entity;
        }

        /// <summary>
        /// Builds an attacker on the ground, or in tower form when onGround is false. It gets no
        /// death settings, unlike Unit.
        /// </summary>
        public int Warrior(bool onGround = true)
        {
            int entity = World.World.NewEntity();
            Pools.AnimatorPool.Add(entity).Animator = NewAnimator();
            Pools.AttackerPool.Add(entity);
            Pools.ShapeshifterPool.Add(entity).OnGround = onGround;
            return entity;
        }

        public int Attack(int attacker, int target)
        {
            int entity = World.World.NewEntity();
            // Taken by ref so that the two assignments write to the pooled component and not to a
            // copy.
            ref AttackComponent attack = ref Pools.AttackPool.Add(entity);
            attack.AttackerEntity = attacker;
            attack.TargetEntity = target;
            return entity;
        }

        /// <summary>
        /// A splash belongs to a warrior through the entity link, not through the attack, so it can
        /// be added or deleted while the attack goes on.
        /// </summary>
        public int Splash(int warrior)
        {
            int entity = World.World.NewEntity();
            Pools.SplashDamagePool.Add(entity);
            Pools.PersistentEntityLinkPool.Add(entity).LinkedEntity = warrior;
            return entity;
        }

        public void Frame() => World.Frame();

        public void Dispose()
        {
            // The translator is shut down while its world still exists, and the world goes
            // afterwards.
            Translator.DeInit();
            World.Dispose();
        }

        private sealed class Probe(Rig rig) : IEcsRunSystem
        {
            public void Run(EcsSystems systems)
            {
                // Cleared on each run, so the list holds the hits of the latest frame and does not
                // add up over several.
                rig.JustHit.Clear();
                foreach (int e in systems.GetWorld().Filter<JustHitComponent>().End())
                {
                    rig.JustHit.Add(e);
                }
            }
        }
    }

    private static int State(int warrior) => Pools.AnimatorPool.Get(warrior).Animator!.GetInteger(AttackState);

    /// <summary>
    /// The parameter reads 2 for an attack with a linked splash, 1 for an attack without one and 0
    /// for no attack. In tower form the value is left as it was.
    /// </summary>
    [Fact]
    public void TheAttackStateFollowsTheAttackItsSplashAndTheForm()
    {
        using var rig = new Rig();
        int warrior = rig.Warrior();
        int target = rig.Unit(null);
        int attack = rig.Attack(warrior, target);
        int splash = rig.Splash(warrior);

        // (step, expected AttackState, loop marker)
        var seen = new List<(string, int, bool)>();
        void Look(string step)
        {
            rig.Frame();
            seen.Add((step, State(warrior), Pools.AttackAnimationPool.Has(warrior)));
        }

        Look("starts with a splash linked");
        rig.World.World.DelEntity(splash);
        Look("splash lost on the ground");
        // The splash added next would raise a ground warrior from 1 to 2, so a value still at 1
        // shows that tower form blocks the write.
        Pools.ShapeshifterPool.Get(warrior).OnGround = false;
        rig.Splash(warrior);
        Look("tower form keeps the value it had");
        // The mark does not remove the attack at once. The animation systems still find it in this
        // frame and cleanup deletes it at the end, so the loop stops one frame later.
        Pools.DestroyedPool.Add(attack);
        Look("an attack marked destroyed still counts in its frame");
        Look("attack gone");

        Assert.Equal(
            new[]
            {
                ("starts with a splash linked", 2, true),
                ("splash lost on the ground", 1, true),
                ("tower form keeps the value it had", 1, true),
                ("an attack marked destroyed still counts in its frame", 1, true),
                ("attack gone", 0, false),
            },
            seen);
    }

    [Fact]
    public void WhileNothingItWorksFromChangesTheGroundStatesAreWrittenAgainAndANotedWriteIsFollowed()
    {
        using var rig = new Rig();
        int first = rig.Warrior();
        int second = rig.Warrior();
        int tower = rig.Warrior(onGround: false);
        int target = rig.Unit(null);
        int attack = rig.Attack(first, target);
        rig.Attack(tower, target);
        rig.Frame();
        // A second frame with nothing changed lets the system settle, so the checks below exercise
        // the path that works from kept results.
        rig.Frame();

        // Something else wrote the parameters of an attacking ground warrior and of a tower: only the ground's is written back.
        Pools.AnimatorPool.Get(first).Animator!.SetInteger(AttackState, 0);
        Pools.AnimatorPool.Get(tower).Animator!.SetInteger(AttackState, 0);
        rig.Frame();
        Assert.Equal((1, 0), (State(first), State(tower)));

        // An attack handed to another warrior in place, with its note.
        Pools.AttackPool.Get(attack).AttackerEntity = second;
        // The attacker was changed inside an existing component, with no component added or
        // removed, so the system has to be told. Without this note the run counts as settled, as
        // the next test shows.
        Data.Battle.FightChanges.Changed(attack);
        rig.Frame();
        // The loop moves over completely: the first warrior's value and marker are cleared in the
        // same frame in which the second's are set.
        Assert.Equal((0, 1), (State(first), State(second)));
        Assert.Equal((false, true), (Pools.AttackAnimationPool.Has(first), Pools.AttackAnimationPool.Has(second)));
        Assert.Empty(rig.World.Log.Errors);
    }

    [Fact]
    public void TheKeptResultsCheckReportsAnAttackHandedOverWithoutItsNote()
    {
        using var rig = new Rig();
        int first = rig.Warrior();
        int second = rig.Warrior();
        int attack = rig.Attack(first, rig.Unit(null));
        // The check is on just within this block, so the frame after the unannounced write must
        // run inside it. The two earlier frames show that unchanged kept results raise no error.
        using (KeptResultsChecking.On())
        {
            rig.Frame();
            rig.Frame();
            Assert.Empty(rig.World.Log.Errors);
            Pools.AttackPool.Get(attack).AttackerEntity = second;
            rig.Frame();
        }

        Assert.Contains(rig.World.Log.Errors, e => e.StartsWith("AttackersAnimationSystem: a run skipped as settled", StringComparison.Ordinal));

        // The check's own walk followed the write all the same.
        Assert.Equal((0, 1), (State(first), State(second)));
    }

    [Fact]
    public void TearingTheSystemsDownStopsEveryLoopOfALivingAttacker()
    {
        using var rig = new Rig();
        int warrior = rig.Warrior();
        rig.Attack(warrior, rig.Unit(null));
        rig.Frame();
        Assert.Equal(1, State(warrior));

        // The attack is still running here, so the return to 0 comes from the teardown and not
        // from the fight ending.
        rig.World.Systems.Destroy();

        Assert.Equal(0, State(warrior));
    }

    /// <summary>
    /// Two equal blows land in one frame, yet the target is marked once. The idle warrior has no
    /// attack from which a target could be found, so its blow marks nothing.
    /// </summary>
    [Fact]
    public void ABlowHitsTheWarriorsCurrentTargetOnceAndABlowAfterTheAttackEndedHitsNothing()
    {
        using var rig = new Rig();
        int warrior = rig.Warrior();
        int idle = rig.Warrior();
        Animator targetAnimator = Rig.NewAnimator();
        int target = rig.Unit(targetAnimator);
        rig.Attack(warrior, target);
        rig.World.Events.Dispatch(new WarriorHitEvent { WarriorEntity = warrior, AttackVariant = 1 });
        rig.World.Events.Dispatch(new WarriorHitEvent { WarriorEntity = warrior, AttackVariant = 1 });
        rig.World.Events.Dispatch(new WarriorHitEvent { WarriorEntity = idle, AttackVariant = 0 });

        rig.Frame();

        Assert.Equal(new[] { target }, rig.JustHit);
        // The event's AttackVariant is passed on as the hit index, and with 1 the controller goes
        // to the state Hit_1.
        Assert.Equal(1, targetAnimator.GetInteger(HitIndex));
        Assert.True(targetAnimator.GetBool(Hit));
        Assert.Equal(0, rig.World.World.Filter<WarriorHitEventComponent>().End().Count);

        // The trigger is still pending after the battle frame; this short step lets the controller
        // act on it and enter the hit state.
        targetAnimator.Update(0.02f);
        Assert.True(targetAnimator.GetCurrentStateInfo(0).IsName("Hit_1"));
    }

    /// <summary>
    /// Covers three rules at once: the walk over a group's animators stops at the first one that is
    /// gone, a group without death settings gets no trigger, and a target listed twice is still
    /// marked once.
    /// </summary>
    [Fact]
    public void AGroupIsHitUpToItsFirstMissingAnimatorAndOnlyWithDeathSettings()
    {
        using var rig = new Rig();
        Animator first = Rig.NewAnimator();
        Animator gone = Rig.NewAnimator();
        Animator after = Rig.NewAnimator();
        int group = rig.World.World.NewEntity();
        Pools.GroupAnimatorPool.Add(group).Animators = [first, gone, after];
        Pools.DamageAnimationsPool.Add(group);
        int bare = rig.World.World.NewEntity();
        Animator bareAnimator = Rig.NewAnimator();
        Pools.GroupAnimatorPool.Add(bare).Animators = [bareAnimator];
        // The array keeps its reference to the destroyed animator, so the system meets a dead
        // entry between two living ones.
        SceneObject.DestroyImmediate(gone.SceneObject);
        Pools.ExplodeEventPool.Add(rig.World.World.NewEntity()) = new ExplodeEventComponent { TargetEntities = [group, bare, group], AttackAnimationVariant = 0 };

        rig.Frame();

        Assert.True(first.GetBool(Hit));
        Assert.False(after.GetBool(Hit));
        Assert.False(bareAnimator.GetBool(Hit));
        // The group without settings is marked as hit too, although its animator was not
        // triggered. Both sides are put in order because the order of marking is not what is
        // tested.
        Assert.Equal(new[] { group, bare }, rig.JustHit.Order());
    }

    [Fact]
    public void ADefeatedEnemyDiesAndLeavesOnceDeathHasPlayedThroughWhileABuildingStaysDying()
    {
        using var rig = new Rig();
        Animator enemyAnimator = Rig.NewAnimator();
        int enemy = rig.Unit(enemyAnimator);
        Animator buildingAnimator = Rig.NewAnimator();
        int building = rig.Unit(buildingAnimator, leavesAfterDeath: false);
        Pools.DefeatedPool.Add(enemy);
        Pools.DefeatedPool.Add(building);

        rig.Frame();
        Assert.True(enemyAnimator.GetBool(Death));
        Assert.True(rig.World.Has<DeathAnimationComponent>(enemy));

        // Long enough to enter the death state but not to finish it, so the next frame must leave
        // the enemy alive.
        enemyAnimator.Update(0.02f);
        Assert.True(enemyAnimator.GetCurrentStateInfo(0).IsName(FinishDeathAnimationSystem.DeathState));
        rig.Frame();
        Assert.True(rig.World.World.IsEntityAlive(enemy));

        // Plays both deaths through. The two entities differ in their leave-after-death setting,
        // so the enemy goes while the building keeps its defeated and dying components.
        enemyAnimator.Update(1f);
        buildingAnimator.Update(1f);
        rig.Frame();

        Assert.False(rig.World.World.IsEntityAlive(enemy));
        Assert.True(rig.World.Has<DefeatedComponent>(building));
        Assert.True(rig.World.Has<DeathAnimationComponent>(building));
    }

    [Fact]
    public void WhileTimeIsSkippedNoDeathStartsOrCompletes()
    {
        // Prepares one entity whose death has already played through and one that is newly
        // defeated, so a single frame tests both the finishing and the starting of deaths. Both
        // are held while time is offline and both proceed in the first frame after it.
        using var rig = new Rig();
        Animator animator = Rig.NewAnimator();
        int dying = rig.Unit(animator);
        Pools.DefeatedPool.Add(dying);
        // Added by hand, with the trigger below, because the start system has not run yet and this
        // entity must already be at the end of its death.
        Pools.DeathAnimationPool.Add(dying);
        animator.SetTrigger(Death);
        animator.Update(1f);
        int fresh = rig.Unit(Rig.NewAnimator());
        Pools.DefeatedPool.Add(fresh);
        rig.World.Time.IsOffline = true;

        rig.Frame();

        Assert.True(rig.World.World.IsEntityAlive(dying));
        Assert.False(rig.World.Has<DeathAnimationComponent>(fresh));

        rig.World.Time.IsOffline = false;
        rig.Frame();
        Assert.False(rig.World.World.IsEntityAlive(dying));
        Assert.True(rig.World.Has<DeathAnimationComponent>(fresh));
    }

    [Fact]
    public void TheTutorialsHoldKeepsADeadEnemyUntilItIsLiftedAndThenItLeavesInTheNextRun()
    {
        using var rig = new Rig();
        Animator animator = Rig.NewAnimator();
        int enemy = rig.Unit(animator);
        Pools.DefeatedPool.Add(enemy);
        Pools.TutorialPreventDestroyAfterDeathPool.Add(enemy);
        rig.Frame();
        // The first step enters the death state and the second plays it through, so from here on
        // the hold is what keeps the enemy alive.
        animator.Update(0.02f);
        animator.Update(1f);

        rig.Frame();
        Assert.True(rig.World.World.IsEntityAlive(enemy));

        Pools.TutorialPreventDestroyAfterDeathPool.Del(enemy);
        rig.Frame();
        Assert.False(rig.World.World.IsEntityAlive(enemy));
    }

    [Fact]
    public void ContentWithoutADeathStateIsNamedOnceInTheLogAndItsEntitiesLeaveAtOnce()
    {
        using var rig = new Rig();
        int bare = rig.Unit(null);
        // Two entities share this controller, so a warning for each entity would show up as two
        // lines where one is expected.
        int noDeath = rig.Unit(Rig.NewAnimator("Animations/ProtectedHall"));
        int noDeath2 = rig.Unit(Rig.NewAnimator("Animations/ProtectedHall"));
        foreach (int e in new[] { bare, noDeath, noDeath2 })
        {
            Pools.DefeatedPool.Add(e);
        }

        // Both frames run before the checks, so a warning repeated in the second frame would be
        // caught as well.
        rig.Frame();
        rig.Frame();

        Assert.False(rig.World.World.IsEntityAlive(bare));
        Assert.False(rig.World.World.IsEntityAlive(noDeath));
        Assert.False(rig.World.World.IsEntityAlive(noDeath2));
        Assert.Single(rig.World.Log.Warnings, e => e.StartsWith("FinishDeathAnimationSystem", StringComparison.Ordinal) && e.Contains("ProtectedHall", StringComparison.Ordinal));
        Assert.Single(rig.World.Log.Warnings, e => e.Contains("(no animator)", StringComparison.Ordinal));
    }

    [Fact]
    public void AnimationEventsBecomeEventEntitiesOnlyWhileABattleWorldExists()
    {
        using var rig = new Rig();
        int warrior = rig.Warrior();
        rig.World.Events.Dispatch(new WarriorStartHitEvent { WarriorEntity = warrior });
        // The filter is live: its count follows the world, so the same object serves for the
        // checks after the frame and after the world is detached.
        EcsFilter starts = rig.World.World.Filter<WarriorStartHitEventComponent>().End();
        Assert.Equal(1, starts.Count);
        rig.Frame();
        Assert.Equal(0, starts.Count);

        // Detaches the battle world from the shared data while the rig keeps its own reference.
        // The events below must then be dropped, and the rig's world can still be searched for
        // strays.
        Data.Battle.Empty.World = null;
        rig.World.Events.Dispatch(new WarriorStartHitEvent { WarriorEntity = warrior });
        rig.World.Events.Dispatch(new WarriorHitEvent { WarriorEntity = warrior });

        Assert.Equal(0, starts.Count);
        Assert.Equal(0, rig.World.World.Filter<WarriorHitEventComponent>().End().Count);
    }

    [Fact]
    public void ASplashBlowHitsTheOtherTargetsInItsAreaButNeverTheMainTargetTwice()
    {
        using var kit = new AttackTestKit();
        // The kit is not asked for this service by name as the rig's world is, so it is registered
        // by hand before the start.
        Service.Register(new AttackAnimationService());
        var hits = new List<int>();
        // The ids are filled in by the set-up callback during Start; -1 holds the place until
        // then.
        int warrior = -1;
        int main = -1;
        int side = -1;
        int outside = -1;
        kit.Start(AttackTestKit.NewLevelObject(), world =>
        {
            warrior = AttackTestKit.Warrior(world, 0, 1);
            main = AttackTestKit.Enemy(world, 1, 1, 100);
            side = AttackTestKit.Enemy(world, 1, 2, 100);
            outside = AttackTestKit.Enemy(world, 3, 3, 100);
        }, () => new IEcsSystem[] { new WarriorHitEventsAnimationSystem(), new HitProbe(hits) });
        int attack = kit.World.NewEntity();
        Pools.AttackPool.Add(attack) = new AttackComponent { AttackerEntity = warrior, TargetEntity = main };
        int splash = kit.World.NewEntity();
        Pools.SplashDamagePool.Add(splash);
        Pools.PersistentEntityLinkPool.Add(splash).LinkedEntity = warrior;
        // Offsets from the warrior at (0, 1): (1, 0) reaches (1, 1), the main target, and (1, 1)
        // reaches (1, 2), the side target. The enemy at (3, 3) lies outside. The main target is
        // thus covered by both the blow and the area.
        Pools.EffectAreaPool.Add(splash).AreaMask = [new Vector2Int(1, 0), new Vector2Int(1, 1)];
        // The event component is written straight into the world, so this test does not depend on
        // the event translator.
        Pools.WarriorHitEventPool.Add(kit.World.NewEntity()) = new WarriorHitEventComponent { WarriorEntity = warrior, AttackVariant = 0 };

        kit.Frame();

        Assert.Equal(new[] { main, side }.Order(), hits.Order());
        Assert.DoesNotContain(outside, hits);
    }

    /// <summary>
    /// Unlike the rig's probe, it never clears the list, so hits add up across frames; its test
    /// runs one frame before reading them.
    /// </summary>
    private sealed class HitProbe(List<int> hits) : IEcsRunSystem
    {
        public void Run(EcsSystems systems)
        {
            foreach (int e in systems.GetWorld().Filter<JustHitComponent>().End())
            {
                hits.Add(e);
            }
        }
    }
}
