/*
 * Puts a hand-built cage into the booted first level and follows it through its life: closed
 * without a panel, broken with one, then claimed and destroyed. The cage is assembled from pool
 * components, and a frame is run after each stage so that the game's own systems create or remove
 * the panel. What the claim produces depends on CreatedUnitId and is checked per prisoner.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>The free panel over a broken cage on the booted first level, for each kind of prisoner.</summary>
[Collection("Runtime")]
public class CagePanelGameTests
{
    /// <summary>
    /// The first two ids lead to a unit or hero request; dragon is not a known unit, yet its cage
    /// must still be destroyed and raise the event, with an error logged in place of a unit.
    /// </summary>
    public static TheoryData<string> Prisoners => new() { "baffer", "mage", "dragon" };

    [Theory]
    [MemberData(nameof(Prisoners))]
    public void ABrokenCageOffersItsPrisonerAndOnePressFreesItDestroysTheCageAndRaisesTheEvent(string prisoner)
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle, tutorials: TutorialsAtBoot.Off);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        var tile = new Vector2Int(2, 2);
        int cage = w.NewEntity();
        pools.CagePool.Add(cage).CreatedUnitId = prisoner;
        pools.PositionPool.Add(cage).Position = tile;
        var cageObject = new SceneObject("TestCage");
        cageObject.Transform.Position = new Vector3(2f, 0f, 2f);
        pools.SceneObjectPool.Add(cage).SceneObject = cageObject;
        world.RunFrames(1);
        Assert.False(pools.CageUiPool.Has(cage), "a closed cage has no free panel");

        pools.CagePool.Get(cage).Owned = true;
        pools.UiOffsetPool.Add(cage).Offset = new Vector2(0.5f, 1f);
        world.RunFrames(1);
        CageUi panel = pools.CageUiPool.Get(cage).CageUi!;
        // The offset's X adds to world X and its Y to world Z: (2, 0, 2) with (0.5, 1) gives (2.5,
        // 0, 3).
        Assert.Equal(new Vector3(2.5f, 0f, 3f), panel.Transform!.Position);
        SceneObject panelObject = panel.Panel!.SceneObject;

        int raised = 0;
        void Count(CageDestroyed _) => raised++;
        Service.GlobalEvent!.AddListener<CageDestroyed>(Count);
        panel.ClaimSubpanel!.ClaimRewardButton.InvokeButtonClick();
        // The second press comes before another frame has run, so the claim itself must guard
        // against freeing the prisoner twice.
        panel.ClaimSubpanel!.ClaimRewardButton.InvokeButtonClick();
        Service.GlobalEvent!.RemoveListener<CageDestroyed>(Count);

        Assert.Equal(1, raised);
        Assert.True(pools.DestroyedPool.Has(cage));
        switch (prisoner)
        {
            case "baffer":
                EcsFilter requests = w.Filter<CreateUnitRequestComponent>().Inc<BafferRequestFlag>().End();
                Assert.Equal(1, requests.Count);
                int request = requests.First();
                Assert.Equal(tile, pools.PositionPool.Get(request).Position);
                Assert.False(pools.CreateUnitRequestPool.Get(request).FromShop);
                break;
            case "mage":
                Assert.Contains("mage", Data.Meta.Heroes.UnlockedHeroes.Value);
                Assert.Equal(1, w.Filter<CreateHeroRequestComponent>().End().Count);
                break;
            default:
                Assert.Contains("Unknown cage unit id: dragon", world.Log.Errors);
                break;
        }

        // The panel is expected gone after one more frame, in which the systems act on the
        // destroyed mark.
        world.RunFrames(1);
        Assert.True(panelObject.IsDestroyed);
    }
}
