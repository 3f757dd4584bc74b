/*
 * Runs GatesUiSystem by itself against a stage with three gates. NewKit registers the services,
 * starts the level and initialises the system; Tap then plants a touch entity, runs the system
 * once and removes the entity. The outcome is read from kit.Popup and from the number of click
 * consumers in the InputService. Pools, services and the button lock are static, so a test makes
 * its kit before it changes them. The tutorial's gate test reuses NewKit and Tap.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Stages;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>A tap on a gate of the three-gate stage world (rows 4, 9 and 12) and the popup it opens, if any.</summary>
[Collection("Runtime")]
public class GatesUiSystemTests
{
    private static Pools Pools => StageTestKit.Pools;

    public static TheoryData<string, int, bool, bool, string?, bool, string?, int> Taps => new()
    {
        // case, gate, beaten, tap already taken, lock (null: none; "": nothing allowed), click, popup, consumers after
        { "first gate", 0, false, false, null, true, "Frontier", 1 },
        { "middle gate", 1, false, false, null, true, "Frontier", 1 },
        { "last gate", 2, false, false, null, true, "Final", 1 },
        { "beaten gate", 0, true, false, null, true, null, 0 },
        { "tap taken by another handler", 0, false, true, null, true, null, 1 },
        { "locked field: refused but taken", 2, false, false, "", true, null, 1 },
        { "locked field with the gate tap allowed", 2, false, false, GatesUiSystem.GatesTapId, true, "Final", 1 },
        { "touch that is no click", 0, false, false, null, false, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapOnAGateOpensItsInformationPopupByRow(string @case, int gateIndex, bool beaten, bool taken, string? locked, bool click, string? popup, int consumers)
    {
        using var kit = NewKit(out Gates[] gates, out GatesUiSystem system, out InputService input);
        Gates gate = gates[gateIndex];
        if (beaten)
        {
            Pools.DefeatedPool.Add(gate.Entity);
        }

        if (taken)
        {
            // A foreign consumer plays a handler that took the tap earlier; the expected count of
            // 1 is this object, so the gate system must add none of its own.
            input.AddClickConsumer(new object());
        }

        if (locked != null)
        {
            Data.Battle.UiButtons!.UiButtonsDisabled = true;
            if (locked.Length > 0)
            {
                Data.Battle.UiButtons.UiButtonsExcludedFromDisable.Add(locked);
            }
        }

        Tap(kit, system, Pools.PositionPool.Get(gate.Entity).Position, click);

        // The count tells a refused tap from an ignored one: under the lock no popup opens but the
        // count is 1, while a beaten gate or a touch that is no click leaves it at 0.
        Assert.True(consumers == input.GetClickConsumersCount(), @case);
        switch (popup)
        {
            case null:
                Assert.True(kit.Popup == null, @case);
                break;
            case "Frontier":
                var frontier = Assert.IsType<FrontierGatesRewardPopup>(kit.Popup);
                Assert.Equal(gate.Entity, frontier.GatesEntity);
                Assert.False(frontier.CanTakeReward, @case);
                break;
            default:
                var final = Assert.IsType<FinalGatesRewardPopup>(kit.Popup);
                Assert.Equal(gate.Entity, final.GatesEntity);
                Assert.False(final.CanTakeReward, @case);
                break;
        }
    }

    [Fact]
    public void TheLastRowCountsBeatenGatesTooAndATapOffTheGatesOpensNothing()
    {
        using var kit = NewKit(out Gates[] gates, out GatesUiSystem system, out InputService input);

        // The farthest gate is beaten and waits for its claim: the middle one is still a frontier.
        Pools.DefeatedPool.Add(gates[2].Entity);
        Tap(kit, system, Pools.PositionPool.Get(gates[1].Entity).Position, true);
        Assert.IsType<FrontierGatesRewardPopup>(kit.Popup);

        kit.Ui.Hide(Client.Scripts.Ui.Panels.FrontierPopup);
        kit.CloseFrames();
        // The first tap's consumer may still be registered, so the count is compared with this
        // value and not with 0.
        var consumed = input.GetClickConsumersCount();
        Tap(kit, system, new Vector2Int(1, 1), true);
        Assert.Null(kit.Popup);
        Assert.Equal(consumed, input.GetClickConsumersCount());
    }

    internal static void Tap(StageTestKit kit, GatesUiSystem system, Vector2Int tile, bool click)
    {
        int touch = kit.World.NewEntity();
        ref TileTouchComponent t = ref Pools.TileTouchPool.Add(touch);
        t.TilePosition = tile;
        t.IsClick = click;
        // A touch that is no click is sent as the start of one, so exactly one of the two flags is
        // set.
        t.TouchStarted = !click;
        // Run is passed null, so the system must not depend on that argument. The touch is deleted
        // straight afterwards, or a second Run would see the same tap again.
        system.Run(null!);
        kit.World.DelEntity(touch);
    }

    internal static StageTestKit NewKit(out Gates[] gates, out GatesUiSystem system, out InputService input)
    {
        var kit = new StageTestKit();
        Service.Register(new VelbrinService());
        // An already registered TouchService is kept, but the InputService is new for each kit, so
        // its consumer count starts afresh in each test.
        if (Service.TryGet<TouchService>() == null)
        {
            Service.Register(new TouchService());
        }

        input = new InputService();
        Service.Register(input);
        Client.Scripts.Korvath.LevelObjects.GameLevel level = StageTestKit.NewLevel(out _, out gates);
        StageTestKit.GiveChests(gates);
        kit.Start(level);
        system = new GatesUiSystem();
        var systems = new EcsSystems(kit.World);
        systems.Add(system);
        systems.Init();
        return kit;
    }
}
