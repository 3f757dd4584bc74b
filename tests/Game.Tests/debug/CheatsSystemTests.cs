/*
 * Drives CheatsSystem through a small battle field built by hand. A test calls Start, places
 * entities straight into the component pools, usually adds a request entity that carries a cheat
 * component, runs one or more frames and then reads the pools back. The life of the request is
 * part of what is checked: some requests go in their first frame, others walk through steps and
 * stay alive between frames. Kill-switch and auto-collect tests use no request: one flips a
 * component that the system makes at start, the other sets a debug flag. Field, pools and flags
 * are reached through the static Data, so Start has to come before any entity is made.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Tools;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Debug;

/// <summary>The cheat requests on a small hand-made field: what each does, and when its entity goes.</summary>
[Collection("Runtime")]
public class CheatsSystemTests
{
    /// <summary>
    /// A property and not a stored field, so each use reads the pools that Data.Battle holds at
    /// that moment.
    /// </summary>
    private static Pools P => Data.Battle.Pools;

    /// <summary>
    /// Gives back the battle world and, for short, its entity world. The caller owns the first and
    /// disposes it with a using block; the second is just a view into it.
    /// </summary>
    private static (BattleWorld World, EcsWorld Ecs) Start()
    {
        // The prepare callback puts the UI templates into the static configs, which have to be
        // there before the system starts on the next line.
        var world = new BattleWorld(services: ["UiManager", "BuildingIncomeService", "ChestService", "LevelService"], prepare: _ => Data.Configs.Ui = Resources.Load<UiTemplates>("Configs/UiTemplates"));
        world.StartSystems(new CheatsSystem());
        return (world, world.World);
    }

    /// <summary>
    /// The row goes into X, and X is what decides which gate is nearest: of rows 5 and 9, the gate
    /// on 5 is taken. A new gate has 100 health and is neither defeated nor destroyed.
    /// </summary>
    private static int Gate(EcsWorld w, int row)
    {
        int gate = w.NewEntity();
        P.GatesPool.Add(gate);
        P.PositionPool.Add(gate).Position = new Vector2Int(row, 2);
        P.HealthPool.Add(gate).CurrentHealth = new LargeNumber(100);
        return gate;
    }

    /// <summary>
    /// Puts something with 50 health on the field, in column 1 so that it never shares a cell with
    /// a gate in column 2. With both flags off it is a plain enemy; the flags add the component
    /// that makes the cheats treat it as a building or a plant.
    /// </summary>
    private static int Standing(EcsWorld w, int row, bool building = false, bool plant = false)
    {
        int entity = w.NewEntity();
        P.PositionPool.Add(entity).Position = new Vector2Int(row, 1);
        P.HealthPool.Add(entity).CurrentHealth = new LargeNumber(50);
        if (building)
        {
            P.BuildingPool.Add(entity).LocalLevel = new Observable<int>(1);
        }

        if (plant)
        {
            P.EnemyPlantPool.Add(entity);
        }

        return entity;
    }

    /// <summary>
    /// An unclaimed chest reward with no position, so claiming it cannot depend on which gate it
    /// lies near.
    /// </summary>
    private static int ChestOnField(EcsWorld w)
    {
        int reward = w.NewEntity();
        P.FieldRewardPool.Add(reward);
        P.ChestRewardPool.Add(reward).ChestId = "chest_wooden";
        return reward;
    }

    /// <summary>
    /// Add returns a reference into the pool, so the assignment stores the whole struct, step and
    /// settings included. The returned id lets a test ask later whether the system has deleted the
    /// request.
    /// </summary>
    private static int Request<T>(EcsWorld w, T value)
        where T : struct
    {
        int request = w.NewEntity();
        w.GetPool<T>().Add(request) = value;
        return request;
    }

    [Fact]
    public void CompleteStageBeatsTheNearestGateAndWhatStandsBeforeItThenClaimsTheRewardsNextFrame()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            // The far gate is made first, so a search that took the first gate it met, and not the
            // lowest row, would fail here.
            int far = Gate(w, 9);
            int near = Gate(w, 5);
            int enemy = Standing(w, 2);
            int plant = Standing(w, 3, plant: true);
            int house = Standing(w, 4, building: true);
            // Row 6 lies behind the near gate on row 5 but before the far one on row 9, so its
            // untouched 50 health shows that the near gate sets the limit.
            int beyond = Standing(w, 6);
            int chest = ChestOnField(w);
            int request = Request(w, new UnlockNextStageCheatComponent());

            world.Frame();

            Assert.True(P.DefeatedPool.Has(near));
            Assert.False(P.DefeatedPool.Has(far));
            foreach (int fallen in new[] { enemy, plant })
            {
                Assert.Equal(LargeNumber.Zero, P.HealthPool.Get(fallen).CurrentHealth);
                Assert.True(P.DestroyedPool.Has(fallen) && P.JustDefeatedPool.Has(fallen));
            }

            // A building stays at zero health for the battle rules to take over.
            Assert.Equal(LargeNumber.Zero, P.HealthPool.Get(house).CurrentHealth);
            Assert.False(P.DestroyedPool.Has(house));
            Assert.Equal(new LargeNumber(50), P.HealthPool.Get(beyond).CurrentHealth);
            // The request outlives its first frame and carries its progress in Step. The chest is
            // still unclaimed at this point, which shows that beating the gate and collecting are
            // two separate frames.
            Assert.Equal(UnlockNextStageSteps.CollectReward, P.UnlockNextStageCheatPool.Get(request).Step);
            Assert.False(P.FieldRewardPool.Get(chest).Claimed);

            world.Frame();

            Assert.True(P.FieldRewardPool.Get(chest).Claimed);
            Assert.True(P.CheatChestMarkerPool.Has(chest));
            Assert.False(w.IsEntityAlive(request));
        }
    }

    [Fact]
    public void CompleteStageOnABeatenGateOrWithNoGateOnlyDropsTheRequest()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            int gate = Gate(w, 5);
            // Defeated without Destroyed: the gate is still in the gate set but already beaten.
            // The request is dropped and the enemy on row 2, which a working request would have
            // destroyed, is spared.
            P.DefeatedPool.Add(gate);
            int enemy = Standing(w, 2);
            int request = Request(w, new UnlockNextStageCheatComponent());
            world.Frame();
            Assert.False(w.IsEntityAlive(request));
            Assert.False(P.DestroyedPool.Has(enemy));

            // With Destroyed added as well the gate no longer counts as standing, so the next
            // request finds none and is dropped with an error line.
            P.DestroyedPool.Add(gate);
            int lonely = Request(w, new UnlockNextStageCheatComponent());
            world.Frame();
            Assert.False(w.IsEntityAlive(lonely));
            Assert.Contains(world.Log.Errors, e => e.Contains("no standing gate", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AnUnknownStepIsLoggedEveryFrameAndTheRequestStays()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            // A standing gate is present so that a missing one cannot be the reason for what
            // happens to the requests.
            Gate(w, 5);
            // C# does not check the range of an enum cast, so 7 and 9 reach the system as steps it
            // has no case for.
            int stage = Request(w, new UnlockNextStageCheatComponent { Step = (UnlockNextStageSteps)7 });
            int level = Request(w, new UnlockNextLevelCheatComponent { Step = (UnlockLevelCheatSteps)9 });
            world.Frame();
            world.Frame();
            Assert.True(w.IsEntityAlive(stage) && w.IsEntityAlive(level));
            // Two requests over two frames give 2 x 2 = 4 lines. The text is compared whole, so
            // rewording the message in the system breaks this test.
            Assert.Equal(4, world.Log.Errors.Count(e => e == "Unsupported cheat step"));
        }
    }

    [Fact]
    public void CompleteLevelOpensGateAfterGateOneStepAFrameAndBeatsTheLast()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            int first = Gate(w, 4);
            // Only the first gate holds a chest; the last one goes through the same collect step
            // without any.
            P.ChestPool.Add(first).ChestType = "chest_gold";
            int last = Gate(w, 8);
            int enemy = Standing(w, 2);
            int plant = Standing(w, 3, plant: true);
            int middle = Standing(w, 6);
            int gateNumber = Data.Meta.GateNumber.Value;
            int request = Request(w, new UnlockNextLevelCheatComponent());

            var steps = new List<UnlockLevelCheatSteps>();
            // The step is noted before the frame that runs it. Seven frames are expected, one for
            // the gate UI and three for each of the two gates; the bound of 8 leaves one spare and
            // keeps a request that never ends from hanging the test.
            for (int i = 0; i < 8 && w.IsEntityAlive(request); i++)
            {
                steps.Add(P.UnlockNextLevelCheatPool.Get(request).Step);
                world.Frame();
            }

            // DestroyGatesUi runs once. MoveToNextGate leads back to DestroyGateBuildings while
            // another gate stands, and ends the request after the last.
            Assert.Equal(
                [UnlockLevelCheatSteps.DestroyGatesUi, UnlockLevelCheatSteps.DestroyGateBuildings, UnlockLevelCheatSteps.CollectRewardFromGate, UnlockLevelCheatSteps.MoveToNextGate,
                 UnlockLevelCheatSteps.DestroyGateBuildings, UnlockLevelCheatSteps.CollectRewardFromGate, UnlockLevelCheatSteps.MoveToNextGate],
                steps);
            Assert.False(w.IsEntityAlive(request));

            // The first gate left the gate set with its chest claimed; the last one is beaten.
            Assert.False(P.GatesPool.Has(first));
            Assert.True(P.FieldRewardPool.Get(first).Claimed);
            // The gate entity itself becomes the reward, and its ChestType is carried over as the
            // ChestId.
            Assert.Equal("chest_gold", P.ChestRewardPool.Get(first).ChestId);
            Assert.True(P.DefeatedPool.Has(last));
            // The enemy on row 2 falls with the gate on row 4, the one on row 6 in the second
            // round with the gate on row 8. The plant on row 3 is spared, unlike in the
            // complete-stage cheat, which destroys plants too.
            Assert.True(P.DestroyedPool.Has(enemy) && P.DestroyedPool.Has(middle));
            Assert.False(P.DestroyedPool.Has(plant));
            // The gate number goes up by one per gate passed, the last included, so two gates add
            // 2. It is compared with the value read before the request.
            Assert.Equal(gateNumber + 2, Data.Meta.GateNumber.Value);
            Assert.True(Data.Battle.Empty.NeedSave);
        }
    }

    [Fact]
    public void CompleteLevelWithNoGateDropsTheRequest()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            int request = Request(w, new UnlockNextLevelCheatComponent());
            int gateNumber = Data.Meta.GateNumber.Value;
            // This cheat works in steps, so the missing gate need not be noticed in the first
            // frame; four frames are allowed for the request to go. The gate number must not move
            // meanwhile.
            for (int i = 0; i < 4; i++)
            {
                world.Frame();
            }

            Assert.False(w.IsEntityAlive(request));
            Assert.Equal(gateNumber, Data.Meta.GateNumber.Value);
            Assert.Contains(world.Log.Errors, e => e.Contains("no standing gate", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void OnePassRequestsAreAppliedAndDeletedInTheirFirstFrame()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            Gate(w, 5);
            // Row 3 is before the gate on row 5 and row 7 is behind it. Both houses start unowned
            // at level 1, so the difference at the end comes from their place and from the
            // producing mark.
            int ownedBefore = Standing(w, 3, building: true);
            P.CanProducePool.Add(ownedBefore);
            int afterGate = Standing(w, 7, building: true);
            int baffer = w.NewEntity();
            P.BafferPool.Add(baffer);
            Vector2Int[] mask = [new(1, 0), new(0, 1)];

            // All seven requests wait for the same frame. The two level requests differ in Local:
            // the house ends at 7 and not 9, so the one with Local false leaves LocalLevel alone.
            // The zero speed is refused, yet its request is deleted like the rest.
            int[] requests =
            [
                Request(w, new GetAllBuildingsOnStageCheatComponent()),
                Request(w, new ChangeBuildingLevelCheatComponent { Level = 7, Local = true }),
                Request(w, new ChangeBuildingLevelCheatComponent { Level = 9, Local = false }),
                Request(w, new BafferCheatComponent { BaffMask = mask }),
                Request(w, new IncreaseBuildingProduceSpeedCheatComponent { Speed = 0f }),
                Request(w, new DisableDamageUiComponent { Enable = false }),
                Request(w, new EnableDebugUiComponent { Enable = false }),
            ];

            world.Frame();

            Assert.All(requests, r => Assert.False(w.IsEntityAlive(r)));
            Assert.True(P.BuildingPool.Get(ownedBefore).Owned);
            Assert.False(P.BuildingPool.Get(afterGate).Owned);
            Assert.Equal(7, P.BuildingPool.Get(ownedBefore).LocalLevel!.Value);
            Assert.Equal(1, P.BuildingPool.Get(afterGate).LocalLevel!.Value);
            // The same array object is expected, not an equal copy, so the mask in the request and
            // the one on the entity are shared.
            Assert.Same(mask, P.BafferPool.Get(baffer).BaffMask);
        }
    }

    [Fact]
    public void ASpeedRequestDividesEveryProducingBuildingsPeriodUnlessItIsZero()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            int producing = w.NewEntity();
            P.BuildingProduceSpeedPool.Add(producing).TimestampDivider = 1f;
            P.BuildingProducePool.Add(producing);
            // Has a divider but no BuildingProduce component, so it must keep 1 when the speed of
            // 4 is applied.
            int idle = w.NewEntity();
            P.BuildingProduceSpeedPool.Add(idle).TimestampDivider = 1f;

            // Zero is ignored, as a divider of zero would make the period meaningless; the value
            // stays 1.
            Request(w, new IncreaseBuildingProduceSpeedCheatComponent { Speed = 0f });
            world.Frame();
            Assert.Equal(1f, P.BuildingProduceSpeedPool.Get(producing).TimestampDivider);

            Request(w, new IncreaseBuildingProduceSpeedCheatComponent { Speed = 4f });
            world.Frame();
            Assert.Equal(4f, P.BuildingProduceSpeedPool.Get(producing).TimestampDivider);
            Assert.Equal(1f, P.BuildingProduceSpeedPool.Get(idle).TimestampDivider);
        }
    }

    [Fact]
    public void TheKillSwitchIsMadeAtStartAndMarksOrUnmarksEveryAttackerEachFrame()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            EcsFilter switches = w.Filter<KillImmediatelyCheatComponent>().End();
            // Counted before any frame has run, so the switch entity must come from the start of
            // the system.
            Assert.Equal(1, switches.Count);
            int attacker = w.NewEntity();
            P.AttackerPool.Add(attacker);
            // Carries the mark without being an attacker. The switch starts off, and the frame
            // clears the mark here too. The position leaves it one component once the mark is
            // gone.
            int stray = w.NewEntity();
            P.PositionPool.Add(stray);
            P.KillImmediatelyPool.Add(stray);

            world.Frame();
            Assert.False(P.KillImmediatelyPool.Has(attacker));
            Assert.False(P.KillImmediatelyPool.Has(stray));

            // Get returns a reference, so this changes the stored switch itself. The attacker made
            // next shows that marking is repeated per frame and also reaches those that appear
            // after the flip.
            P.KillImmediatelyCheatPool.Get(switches.First()).Enabled = true;
            int late = w.NewEntity();
            P.AttackerPool.Add(late);
            world.Frame();
            Assert.True(P.KillImmediatelyPool.Has(attacker) && P.KillImmediatelyPool.Has(late));
            Assert.Equal(1, switches.Count);
        }
    }

    [Fact]
    public void RemoveNextStagesTakesOneRequestAFrameAndLeavesTheNearestGate()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            int near = Gate(w, 5);
            int far = Gate(w, 9);
            int before = Standing(w, 3);
            // Row 7 is before the far gate but behind the near one, so it has to go: the cut is
            // made at the nearest gate, row 5.
            int beyond = Standing(w, 7);
            foreach (int e in new[] { near, far, before, beyond })
            {
                P.SceneObjectPool.Add(e).SceneObject = new SceneObject("e" + e);
            }

            int first = Request(w, new RemoveNextStagesCheatComponent());
            int second = Request(w, new RemoveNextStagesCheatComponent());

            world.Frame();
            // Two different booleans mean that exactly one request is gone. Which one goes first
            // is left open.
            Assert.NotEqual(w.IsEntityAlive(first), w.IsEntityAlive(second));
            Assert.True(w.IsEntityAlive(near) && w.IsEntityAlive(before));
            Assert.False(w.IsEntityAlive(far) || w.IsEntityAlive(beyond));

            // By now nothing is left behind the near gate, and the second request still has to be
            // used up.
            world.Frame();
            Assert.False(w.IsEntityAlive(first) || w.IsEntityAlive(second));
        }
    }

    /// <summary>
    /// One case stands exactly at the target, the other is past it, 7 against 3. Neither may log an
    /// error, although a request with levels still to collect would complain here about the missing
    /// level list, so the target is checked before the list is needed.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    public void ACollectRequestAlreadyAtItsTargetGoesInItsFirstFrame(int current, int target)
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            int request = Request(w, new CollectAllCardsCheatCompnent { CurrentLevel = current, TargetCollectLevel = target });
            world.Frame();
            Assert.False(w.IsEntityAlive(request));
            Assert.Empty(world.Log.Errors);
        }
    }

    [Fact]
    public void ACollectRequestWithoutALevelListIsDroppedWithALogLine()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            // Level 1 is below the target of 5, so the system has work to do and needs the list.
            // It drops the request instead of trying again each frame.
            int request = Request(w, new CollectAllCardsCheatCompnent { CurrentLevel = 1, TargetCollectLevel = 5 });
            world.Frame();
            Assert.False(w.IsEntityAlive(request));
            Assert.Contains(world.Log.Errors, e => e.Contains("no level list", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AutoCollectLeavesBuildingAndGateRewardsLevelZeroCoachesAndFlyingBoxes()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            // Auto-collect is a lasting flag and not a request, so there is no entity to delete
            // and the work is done on whatever lies on the field in a frame.
            Data.Debug.AutoCollect.Value = true;
            int loose = ChestOnField(w);
            int onBuilding = ChestOnField(w);
            // A reward that shares its entity with a building, or below with a gate, must stay
            // unclaimed; the loose chest differs from these two in nothing else.
            P.BuildingPool.Add(onBuilding);
            int onGate = ChestOnField(w);
            P.GatesPool.Add(onGate);
            int coach = w.NewEntity();
            P.StagecoachRewardPool.Add(coach).Level = 2;
            int emptyCoach = w.NewEntity();
            P.StagecoachRewardPool.Add(emptyCoach).Level = 0;
            int box = w.NewEntity();
            P.PortalRewardBoxPool.Add(box);
            int flying = w.NewEntity();
            P.PortalRewardBoxPool.Add(flying);
            // The running animation is the one difference between the two boxes, and it alone
            // keeps this one from being marked for opening.
            P.AnimationInProgressPool.Add(flying);
            int income = w.NewEntity();
            P.BuildingProducePool.Add(income);
            P.ConfirmRewardPool.Add(income);
            int automated = w.NewEntity();
            P.BuildingProducePool.Add(automated);
            P.ConfirmRewardPool.Add(automated);
            // Same pair of components as the income entity plus the automated mark, which makes
            // auto-collect leave its confirmation alone.
            P.AutomatedProducePool.Add(automated);

            world.Frame();

            Assert.True(P.FieldRewardPool.Get(loose).Claimed && P.CheatChestMarkerPool.Has(loose));
            Assert.False(P.FieldRewardPool.Get(onBuilding).Claimed || P.FieldRewardPool.Get(onGate).Claimed);
            Assert.True(P.StagecoachRewardPool.Get(coach).Opened);
            Assert.False(P.StagecoachRewardPool.Get(emptyCoach).Opened);
            Assert.True(P.AutoOpenEntityPool.Has(box));
            Assert.False(P.AutoOpenEntityPool.Has(flying));
            Assert.True(P.ConfirmRewardPool.Get(income).Confirmed);
            Assert.False(P.ConfirmRewardPool.Get(automated).Confirmed);
        }
    }

    [Fact]
    public void SwitchingTheDebugWidgetsOnAsksForOneOverEveryPanelledEntityAndOffRemovesThem()
    {
        (BattleWorld world, EcsWorld w) = Start();
        using (world)
        {
            int enemy = w.NewEntity();
            P.DestroyableUiPool.Add(enemy);
            // This one has both kinds of panel, so it fits two searches at once and must still end
            // with a single debug widget.
            int house = w.NewEntity();
            P.BuildingUIPool.Add(house);
            P.DestroyableUiPool.Add(house);
            int bare = w.NewEntity();
            P.HealthPool.Add(bare);

            Request(w, new EnableDebugUiComponent { Enable = true });
            world.Frame();
            Assert.True(P.DebugUiPool.Has(enemy) && P.DebugUiPool.Has(house));
            Assert.False(P.DebugUiPool.Has(bare));

            Request(w, new EnableDebugUiComponent { Enable = false });
            world.Frame();
            // Counts over the whole world, so the switch-off has to clear the widget component
            // from both entities and not from one kind of panel only.
            Assert.Equal(0, w.Filter<DebugUiComponent>().End().Count);
        }
    }
}
