/*
 * Checks how the price service works out the next warrior's cost from the shop table, the
 * purchases so far, discounts, perks and free warriors, and when it allows a purchase. The tests
 * prepare card and save state first, then call RegisterPrice, because the service takes its free
 * warriors from that state. The purchase count, the gold and the stored price live in the shared
 * Data.Battle.Empty, which the tests write directly to create a situation. Most figures start from
 * a first price of 100 and a factor of 1.5.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Battlefield.Units;

/// <summary>The price of the next warrior, the free warriors of the global price card, and whether a warrior may be bought.</summary>
[Collection("Runtime")]
public class WarriorPriceTests
{
    /// <summary>
    /// Kept here beside the expected prices that depend on it: 100 for the first warrior, a factor
    /// of 1.5, and 3 + 5 = 8 purchases until the shop is used up.
    /// </summary>
    private const string Shop = "{\"PriceFirst\": 100, \"NextPriceMultiplier\": 1.5, \"Levels\": [{\"Level\": 1, \"BuyCountToNextLevel\": 3}, {\"Level\": 2, \"BuyCountToNextLevel\": 5}]}";

    [Fact]
    public void ThePriceGrowsByTheFactorPerPurchaseAndIsAtLeastOne()
    {
        using var kit = new UnitsTestKit(Shop);
        WarriorPriceService price = kit.RegisterPrice();
        kit.Start();
        // The price is 100 * 1.5^n, so n = 3 gives 100 * 3.375 = 337.5. The result is not rounded.
        Assert.Equal(new[] { 100d, 150d, 225d, 337.5d }, Enumerable.Range(0, 4).Select(n => price.CalculateWarriorCostWithoutDiscounts(n).Value));
        Data.Battle.Empty.WarriorsBought.Value = 2;
        Assert.Equal(225d, price.CurrentWarriorCost.Value);
        // Reading the current cost calculates it, while this call stores it in the battle.
        price.ForceUpdateWarriorPrice();
        Assert.Equal(225d, Data.Battle.Empty.WarriorCost.Value);
        Assert.Equal(0, price.CurrentFreeWarriors);

        // The service reads the shop table at the time of the call, so replacing it takes effect
        // at once. Here 0.2 is raised to the minimum of 1.
        Data.Configs.WarriorShopConfig = new WarriorShopConfig("{\"PriceFirst\": 0.2, \"NextPriceMultiplier\": 1.5}");
        Assert.Equal(1d, price.CalculateWarriorCostWithoutDiscounts(0).Value);
        Data.Configs.WarriorShopConfig = new WarriorShopConfig("{\"PriceFirst\": 1e300, \"NextPriceMultiplier\": 1e10}");
        // 1e300 * (1e10)^40 is far beyond the range of a double, so the price is held at
        // double.MaxValue and does not become infinity.
        Assert.Equal(double.MaxValue, price.CalculateWarriorCostWithoutDiscounts(40).Value);

        // A purchase count from a damaged save prices at once, whatever the factor does.
        Data.Configs.WarriorShopConfig = new WarriorShopConfig("{\"PriceFirst\": 7, \"NextPriceMultiplier\": 1}");
        Assert.Equal(7d, price.CalculateWarriorCostWithoutDiscounts(int.MaxValue).Value);
        Data.Configs.WarriorShopConfig = new WarriorShopConfig("{\"PriceFirst\": 7, \"NextPriceMultiplier\": 0.5}");
        // Halving this often takes the product down to 0, and the minimum lifts it back to 1.
        Assert.Equal(1d, price.CalculateWarriorCostWithoutDiscounts(int.MaxValue).Value);
    }

    /// <summary>
    /// Discounts multiply and the perk divides: 100 * 0.5 / 2 = 25, and two halves give 100 * 0.5 *
    /// 0.5 = 25, not 0. A perk of 1000 gives 0.05, which is raised to 1, while a discount of 1
    /// skips that minimum and gives 0.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1d, 100d)]
    [InlineData(new[] { 0.5f }, 2d, 25d)]
    [InlineData(new[] { 0.5f, 0.5f }, 1d, 25d)]
    [InlineData(new[] { 0.5f }, 1000d, 1d)]
    [InlineData(new[] { 0.5f, 1f }, 2d, 0d)]
    public void DiscountsAndPerksLowerThePriceButOnlyAFullDiscountMakesItFree(float[] discounts, double perk, double expected)
    {
        using var kit = new UnitsTestKit(Shop);
        WarriorPriceService price = kit.RegisterPrice();
        kit.Start();
        // The perk must be in the table under the same id that AddPerk receives. The invariant
        // culture keeps the number valid JSON on any machine.
        Data.Configs.PerksConfig = new PerksConfig("[{\"Id\": \"test_discount\", \"Type\": 1, \"Value\": " + perk.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}]");
        Data.Battle.PerkContainer.AddPerk("test_discount");
        foreach (float discount in discounts)
        {
            kit.NewEntity<WarriorDiscountComponent>();
        }

        int i = 0;
        // The filter must hold just the entities added above, as a further one would run the index
        // past the array. Which entity gets which discount does not matter, because the factors
        // are multiplied.
        foreach (int entity in kit.World.Filter<WarriorDiscountComponent>().End())
        {
            UnitsTestKit.Pools.WarriorDiscountPool.Get(entity).Discount = discounts[i++];
        }

        Assert.Equal(expected, price.CalculateWarriorCostWithDiscounts(0).Value, 6);

        // The per-frame refresh (while a discount is active) and a completed stage write the price into the battle.
        kit.Kit.Test.RunFrames(1);
        Assert.Equal(expected, Data.Battle.Empty.WarriorCost.Value, 6);
        // Clears the stored price so that the next check sees what the event handler writes. No
        // frame runs in between, so the handler has to act during Dispatch.
        Data.Battle.Empty.WarriorCost = LargeNumber.Zero;
        Service.GlobalEvent!.Dispatch(new GameStageCompleteEvent());
        Assert.Equal(expected, Data.Battle.Empty.WarriorCost.Value, 6);
    }

    [Fact]
    public void TheGlobalPriceCardGivesFreeFirstWarriorsAndALevelUpAddsMoreOnlyWhileSomeAreLeft()
    {
        using var kit = new UnitsTestKit(Shop);
        Data.Meta.Cards.UnlockCard(WarriorPriceService.CardName);
        // The fraction shows that the parameter is cut down, not rounded: level 1 gives 2.9 and so
        // 2 free warriors.
        kit.SetCardParameter(WarriorPriceService.CardName, static level => level + 1.9);
        WarriorPriceService price = kit.RegisterPrice();
        kit.Start();
        Assert.Equal(2, price.MaxFreeWarriors);
        Assert.Equal(2, price.CurrentFreeWarriors);

        var costs = new List<double> { price.CurrentWarriorCost.Value };
        // Raising the purchase count is what uses up a free warrior, so one of the two is left
        // here. Level 2 gives 3.9, cut to 3, and the extra one brings the remainder back to 2.
        Data.Battle.Empty.WarriorsBought.Value++;
        Data.Meta.Cards.SetCardLevel(WarriorPriceService.CardName, 2);
        Assert.Equal(3, price.MaxFreeWarriors);
        Assert.Equal(2, price.CurrentFreeWarriors);
        for (int n = 0; n < 4; n++)
        {
            costs.Add(price.CurrentWarriorCost.Value);
            Data.Battle.Empty.WarriorsBought.Value++;
        }

        // Free warriors do not push the price up: after three of them the first paid one still
        // costs 100, and the next costs 150.
        Assert.Equal(new[] { 0d, 0d, 0d, 100d, 150d }, costs);
        Data.Meta.Cards.SetCardLevel(WarriorPriceService.CardName, 5);
        // Level 5 would give 6, but no free warrior was left when the card rose, so the maximum
        // stays at 3.
        Assert.Equal(3, price.MaxFreeWarriors);
        Assert.Equal(0, price.CurrentFreeWarriors);
    }

    [Fact]
    public void ARestoredBattleTakesItsFreeWarriorsFromTheSave()
    {
        using var kit = new UnitsTestKit(Shop);
        Data.Meta.Cards.UnlockCard(WarriorPriceService.CardName);
        kit.SetCardParameter(WarriorPriceService.CardName, static _ => 4d);
        // A save file waiting in the data folder makes the battle a restored one.
        File.WriteAllBytes(SaveLoadService.GetSavePath(), [0, 0, 0, 0]);
        WarriorPriceService price = kit.RegisterPrice();
        Assert.Equal(0, price.MaxFreeWarriors);
        // The arguments are the maximum and then the number still left.
        price.SetupFromSave(4, 1);
        Assert.Equal(1, price.CurrentFreeWarriors);
        Assert.Equal(4, price.MaxFreeWarriors);
        Assert.Equal(0d, price.CurrentWarriorCost.Value);
    }

    [Theory]
    [InlineData("enough gold", true)]
    [InlineData("too little gold", false)]
    [InlineData("free warrior, no gold", true)]
    [InlineData("at the warrior cap", false)]
    [InlineData("no free creation tile", false)]
    [InlineData("shop used up", false)]
    public void AWarriorMayBeBoughtOnlyWhenPaidForUnderTheCapWithATileAndShopLeft(string situation, bool canBuy)
    {
        using var kit = new UnitsTestKit(Shop, maxUnits: 3);
        if (situation == "free warrior, no gold")
        {
            Data.Meta.Cards.UnlockCard(WarriorPriceService.CardName);
            kit.SetCardParameter(WarriorPriceService.CardName, static _ => 1d);
        }

        WarriorPriceService price = kit.RegisterPrice();
        kit.Start();
        // The creation rows are set by this first run; without it there would be no free tile and
        // the cases that allow a purchase would fail.
        kit.Frame();
        price.ForceUpdateWarriorPrice();
        // The price is 100, so 100 gold is just enough and 99 is one short. The free warrior case
        // also gets 99, which shows that its price is 0.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(situation is "too little gold" or "free warrior, no gold" ? 99d : 100d);
        switch (situation)
        {
            case "at the warrior cap":
                // Row 6 lies outside the creation rows, so free tiles remain and only the cap can
                // refuse. Two warriors and one open request make 3, the cap of this kit.
                kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(6, 0), 1, false);
                kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(6, 1), 1, false);
                kit.Units.CreateUnitRequest(1);
                break;
            case "no free creation tile":
                for (int row = 4; row < 6; row++)
                {
                    for (int column = 0; column < 5; column++)
                    {
                        Service.Mappings!.ShieldMap.SwitchShield(new Vector2Int(row, column), true);
                    }
                }

                break;
            case "shop used up":
                // Eight purchases use up both shop levels (3 + 5). The gold is set well above the
                // price, so a lack of money cannot be the reason for the refusal.
                Data.Battle.Empty.WarriorsBought.Value = 8;
                Data.Battle.Empty.WarriorCost = new LargeNumber(101d);
                Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1000d);
                break;
        }

        Assert.Equal(canBuy, price.CanBuyWarrior());
    }
}
