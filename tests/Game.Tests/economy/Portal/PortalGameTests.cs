/*
 * Boots the game with the shipped content at level 5 and opens a portal box while an offer is able
 * to start. The offer table is rewritten so that only one offer can activate, and a box entity is
 * then set up on a free tile. PortalService.OpenBox is expected to activate the offer and destroy
 * the box without giving it a reward group.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Level;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Economy.Portal;

/// <summary>The portal in the booted game over the shipped content.</summary>
[Collection("Runtime")]
public class PortalGameTests
{
    [Fact]
    public void ABoxTappedWhileAnOfferCanShowGivesWayToTheOfferAndLosesItsReward()
    {
        using var world = BootedGame.Boot(out _, out _, currentLevel: 5, tutorials: TutorialsAtBoot.Off);

        // The shipped table with only the card pack able to start, at this level, on any event trigger.
        var table = JObject.Parse(Resources.Load<TextAsset>("Configs/offers_config")!.Text);
        foreach (JToken item in (JArray)table["Items"]!)
        {
            // Level 99 is out of reach at level 5, so this blocks each offer in turn; card_pack_1
            // then gets level 5, which the booted game meets.
            item["StartConditions"] = JObject.Parse("""{"AndConditions": [{"ConditionType": 0, "Level": 99}]}""");
            if ((string?)item["Id"] == "card_pack_1")
            {
                item["StartConditions"] = JObject.Parse("""{"AndConditions": [{"ConditionType": 0, "Level": 5}]}""");
            }
        }

        Data.Configs.OfferConfig = new Client.Scripts.Korvath.Configs.OffersConfig.OfferConfig(table.ToString());
        UiManager ui = Service.Require<UiManager>(nameof(PortalGameTests));
        // The main screen must be on top before the box is opened, or the last check on the top
        // panel would prove nothing.
        Assert.IsType<MainScreen>(ui.TopPanelController);
        Assert.True(Service.Require<CreateUnitService>(nameof(PortalGameTests)).FindPlaceForUnit(out Vector2Int tile));
        SceneObject copy = Data.Configs.GameConfig!.PortalBoxTemplate!.Instantiate(null);
        int box = copy.GetComponent<PortalRewardBox>()!.SetupEntity(Data.Battle.Empty.World!, tile, TimeSpan.FromSeconds(30));
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 4;

        Service.Require<PortalService>(nameof(PortalGameTests)).OpenBox(box);
        Assert.True(Data.Battle.Pools.DestroyedPool.Has(box), world.ErrorText);
        // The box is marked destroyed but its record can still be read, and the null group shows
        // that no reward was chosen.
        Assert.Null(Data.Battle.Pools.PortalRewardBoxPool.Get(box).RewardGroupData);
        Assert.Contains("card_pack_1", Data.Meta.Offers.ActiveOffers.Select(o => o.OfferId));
        Assert.IsNotType<MainScreen>(ui.TopPanelController);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
