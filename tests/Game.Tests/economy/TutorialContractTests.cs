/*
 * Each test sets up the static Data the feature reads, asks for the feature while its tutorial is
 * missing, then supplies the tutorial and asks again. Completed tutorials are plain ids in
 * Data.Meta.CompletedTutorials, and Data.Debug.DisableTutorial opens the same gates without them.
 * The tests share this static state, and xUnit runs the classes of one collection one after
 * another, which keeps other classes of the Runtime collection from changing it meanwhile.
 * Finished tutorials reach offers in two ways: through the list and through a dispatched event.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.Portal;
using Client.Scripts.Korvath.Systems.HudBonus;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;
using Halvorn.Game.Tests.Economy.HudBonus;
using Halvorn.Game.Tests.Economy.Offers;
using Halvorn.Game.Tests.Economy.Portal;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Economy;

/// <summary>
/// What the economy takes from the tutorial and gives it, checked against its own code: the HUD bonus and its baffer
/// option wait for their tutorials (or the switch), an offer condition reads the completed list, a finished tutorial
/// triggers its offers, and the portal's tutorial box gets the tutorial group.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
    [Fact]
    public void TheHudBonusWaitsForThePortalTutorialOrTheTutorialSwitch()
    {
        using var world = new BattleWorld();
        // The remaining conditions, the remote switch, the tables and the level, are met first, so
        // that a False below can come only from the tutorial.
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { HudBonusActive = 1 };
        Data.Configs.HudBonusConfig = new HudBonusConfig(HudBonusTables.Settings(), HudBonusTables.Rewards());
        Data.Meta.CurrentLevel.Value = 5;

        Assert.False(BaseHudBonusSystem.IsHudBonusAvailable);
        Data.Debug.DisableTutorial.Value = true;
        Assert.True(BaseHudBonusSystem.IsHudBonusAvailable);
        // The switch goes back off before the tutorial is added, so the last check rests on the
        // completed list alone.
        Data.Debug.DisableTutorial.Value = false;
        Data.Meta.CompletedTutorials.Add(TutorialSystem.PortalTutorial);
        Assert.True(BaseHudBonusSystem.IsHudBonusAvailable);
    }

    [Fact]
    public void TheBafferOptionWaitsForTheBafferAppearTutorialOrTheTutorialSwitch()
    {
        using var kit = new OptionLogicKit();
        var logic = new BafferRandomOptionLogic(kit.World);
        var minutes = new BafferRewardParameters { MinMinutes = 5, MaxMinutes = 10 };
        // The option has its own constant for the tutorial's name. If the two drifted apart, the
        // option would wait for an id that is never completed.
        Assert.Equal(TutorialSystem.BafferAppearTutorial, BafferRandomOptionLogic.TutorialName);

        Assert.False(logic.IsRewardAvailable(minutes));
        Data.Debug.DisableTutorial.Value = true;
        Assert.True(logic.IsRewardAvailable(minutes));
        Data.Debug.DisableTutorial.Value = false;
        Data.Meta.CompletedTutorials.Add(TutorialSystem.BafferAppearTutorial);
        Assert.True(logic.IsRewardAvailable(minutes));
    }

    [Fact]
    public void AnOfferConditionOnATutorialHoldsOnceItsIdIsInTheCompletedList()
    {
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false, ("a", string.Empty)));
        // Builds a new one-offer table on each call, with the tutorial id as its only start
        // condition, so the answer reflects the completed list at that moment.
        bool Holds(string id) => new OfferConfig(OffersWorld.Table(1, 1, false, ("t", "\"StartConditions\":{\"AndConditions\":[{\"ConditionType\":4,\"TutorialId\":\"" + id + "\"}]}")))
            .TryGetDataById("t")!.CanActivate(out _, 0, false, false);

        Assert.False(Holds(TutorialSystem.MergeTutorial));
        Data.Meta.CompletedTutorials.Add(TutorialSystem.MergeTutorial);
        Assert.True(Holds(TutorialSystem.MergeTutorial));
        // A different id must still fail; otherwise any completed tutorial would satisfy the
        // condition.
        Assert.False(Holds(TutorialSystem.PortalTutorial));
    }

    [Fact]
    public void AFinishedTutorialOpensTheOffersItTriggersWhileTheMainScreenIsOnTop()
    {
        using var w = new OffersHudTests.World(OffersWorld.Table(1, 1, false, ("starter_pack", "\"AccessTime\":60")));

        // The event alone is enough here: nothing is added to the completed list, and the offer
        // must both become active and be shown.
        Service.GlobalEvent!.Dispatch(new TutorialCompletedEvent());

        Assert.Single(w.Shown);
        Assert.Equal(["starter_pack"], Data.Meta.Offers.ActiveOffers.Select(o => o.OfferId));
    }

    [Fact]
    public void ABoxOpenedWhileThePortalCarriesTheTutorialMarkerGetsTheTutorialGroup()
    {
        Assert.Equal("portal_warrior_2", PortalRewardSelector.TutorialRewardId);
        // By weight the tutorial group would win about once in a million draws (0.001 against
        // 1000), so getting it shows that the marker decided, not chance.
        using var kit = new PortalKit(string.Join(",", PortalKit.Group("F", "Gold", weight: 1000f), PortalKit.Group(PortalRewardSelector.TutorialRewardId, "Warrior", weight: 0.001f)));
        PortalRewardSelector selector = kit.Selector();
        // The marker may sit on any entity: this one is new and is not the box that gets the
        // reward.
        kit.World.GetPool<TutorialPortalRewardComponent>().Add(kit.World.NewEntity());

        int box = kit.Box();
        selector.AssignRewardToBox(box);
        Assert.Equal(PortalRewardSelector.TutorialRewardId, PortalKit.GroupOf(box));
    }
}
