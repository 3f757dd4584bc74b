/*
 * Checks which rewards appear on the field, what they hold and where they stand, for defeated
 * enemies, captured buildings and direct calls to the reward factory. RewardsTestKit wraps the
 * attack kit and adds a queue of random values, the wallet's gold, taps and a list of reward
 * entities. Tests either run battle frames, so that the systems create and collect rewards, or
 * call EnemiesService and kit.Rewards directly to look at a single drop. Queued random values are
 * consumed by the code under test, so they are added just before the call that should draw them.
 */
using Client.Scripts.Tools;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects.Rewards;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Battlefield.Attack;
using Halvorn.Game.Tests.Economy;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Battlefield.Rewards;

/// <summary>What destroyed enemies and captured buildings leave on the field.</summary>
[Collection("Runtime")]
public class FieldRewardsTests
{
    private static readonly TimeSpan Tenth = TimeSpan.FromSeconds(0.1);

    /// <summary>
    /// Read anew on each access, so the tests look at the pools of the battle that is loaded now
    /// rather than at a reference kept from earlier.
    /// </summary>
    private static Pools Pools => Data.Battle.Pools;

    [Fact]
    public void ADefeatedEnemyLeavesGoldOnItsTileThatATapCollectsIntoTheWallet()
    {
        using var kit = new RewardsTestKit();
        int enemy = -1;
        kit.Start(populate: world =>
        {
            // The attack area is relative to the warrior: (2, 2) + (1, 0) is the enemy's tile (3,
            // 2).
            AttackTestKit.Warrior(world, 2, 2, area: new[] { new Vector2Int(1, 0) });
            enemy = AttackTestKit.Enemy(world, 3, 2, 5);
        });

        Assert.True(kit.Attack.RunUntil(() => kit.RewardEntities().Count > 0, Tenth, 30));
        // The enemy counts as gone in any of three states: its entity is dead, it has lost its
        // enemy component, or it is marked destroyed.
        Assert.False(kit.World.IsEntityAlive(enemy) && Pools.EnemyPool.Has(enemy) && !Pools.DestroyedPool.Has(enemy));
        int reward = Assert.Single(kit.RewardEntities());
        Assert.Equal(new Vector2Int(3, 2), Pools.PositionPool.Get(reward).Position);

        // A skeleton of level 1 is worth its 10 s of income.
        Assert.Equal(100d, Pools.GoldRewardPool.Get(reward).Amount.Value, 6);
        Assert.Equal("skeleton", Pools.ItemSourceAnalyticsPool.Get(reward).Source);
        // The id is built from the kind, the row and the column, here coins, 3 and 2.
        Assert.Equal("coins_3_2", Pools.PersistentIdPool.Get(reward).Id);
        SceneObject model = Pools.SceneObjectPool.Get(reward).SceneObject!;
        Assert.NotNull(model.GetComponent<FieldRewardGold>());

        // The model stands on its tile and shows its amount once it has started.
        kit.Attack.Kit.Test.RunFrames(1);
        // Tiles are (row, column) while the world uses X for the column and Z for the row, so tile
        // (3, 2) becomes (2, 0, 3).
        Assert.Equal(new Vector3(2f, 0f, 3f), model.Transform.Position);
        Assert.Equal("100", model.GetComponentInChildren<Halvorn.Engine.UI.TextGraphic>()!.Text);

        // A frame without a tap comes first, to show that gold does not collect itself while the
        // warrior stands on the neighbouring tile.
        kit.Frame();
        Assert.Equal(0d, kit.Gold);
        kit.Click(3, 2);
        kit.Frame();
        Assert.Equal(100d, kit.Gold, 6);
        Assert.Empty(kit.RewardEntities());
        Assert.False(kit.World.IsEntityAlive(reward));
        // The entity is already gone after the battle frame; the model is checked only after an
        // engine frame has run as well.
        kit.Attack.Kit.Test.RunFrames(1);
        Assert.False(model.IsAlive());
    }

    /// <summary>
    /// The rows probe one value inside each band of the roll: 0.1 hammers, 0.18 dynamite, 0.21
    /// crystals, 0.9 gold. The two rows with 0.18 differ only in MaxDynamite: with 0 the dynamite
    /// band turns into gold, with 2 it gives dynamite.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0, "gold")]
    [InlineData(0.1f, 0, "hammers")]
    [InlineData(0.21f, 0, "crystals")]
    [InlineData(0.18f, 0, "gold")]
    [InlineData(0.18f, 2, "dynamite")]
    public void TheDropRollChoosesTheKind(float roll, int maxDynamite, string kind)
    {
        using var kit = new RewardsTestKit();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxDynamite = maxDynamite };
        int enemy = -1;
        kit.Start(populate: world => enemy = AttackTestKit.Enemy(world, 3, 2, 5));
        // Queued after Start and right before CreateReward, so nothing in between can take the
        // roll.
        kit.Random.Enqueue(roll);
        Service.TryGet<EnemiesService>()!.CreateReward(enemy, new Vector2Int(3, 2));

        List<int> rewards = kit.RewardEntities();
        // Dynamite arrives as a request to create a unit, not as a field reward, so it is counted
        // with a filter of its own.
        int requests = kit.World.Filter<CreateUnitRequestComponent>().Inc<DynamiteRewardComponent>().End().Count;
        switch (kind)
        {
            case "gold":
                Assert.Equal(100d, Pools.GoldRewardPool.Get(Assert.Single(rewards)).Amount.Value, 6);
                break;
            case "hammers":
                Assert.Empty(kit.Attack.OwnErrors);
                // The test fixes only the lower bound of the hammer amount, so a change of balance
                // above 1 does not break it.
                Assert.True(Pools.HammersRewardPool.Get(Assert.Single(rewards)).Amount.Value >= 1d);
                Assert.Equal("skeleton", Pools.ItemSourceAnalyticsPool.Get(rewards[0]).Source);
                break;
            case "crystals":
                Assert.InRange(Pools.CrystalsRewardPool.Get(Assert.Single(rewards)).Amount, 1, 2);
                break;
            case "dynamite":
                // No reward entity may exist here, and exactly one request must carry the level
                // and bomb id of the dynamite.
                Assert.Empty(rewards);
                Assert.Equal(1, requests);
                int request = kit.World.Filter<DynamiteRewardComponent>().End().First();
                Assert.Equal(1, Pools.DynamiteRewardPool.Get(request).DynamiteLevel);
                Assert.Equal("dynamite", Pools.DynamiteRewardPool.Get(request).BombId);
                break;
        }
    }

    [Fact]
    public void AnEnemyOnTwoTilesDropsTwiceButNotOnALockedTile()
    {
        using var kit = new RewardsTestKit();
        int wide = -1;
        int locked = -1;
        kit.Start(populate: world =>
        {
            wide = AttackTestKit.Enemy(world, 3, 1, 5);
            // The second tile is entered in the occupied map by hand, which makes the enemy cover
            // (3, 1) and (3, 2).
            FieldTestKit.Maps.OccupiedMap.CreateNewEntity(wide, new Vector2Int(3, 2));
            locked = AttackTestKit.Enemy(world, 5, 1, 5);
            FieldTestKit.Maps.OccupiedMap.CreateNewEntity(locked, new Vector2Int(5, 2));
        });
        // Only one of the second enemy's two tiles is locked, so it still drops on (5, 1).
        // Together with the wide enemy that makes three rewards.
        FieldTestKit.Maps.TilesLockMap.LockPosition(new Vector2Int(5, 2));

        // The destroyed mark replaces a fight; the next frame turns it into drops.
        Pools.DestroyedPool.Add(wide);
        Pools.DestroyedPool.Add(locked);
        kit.Frame();

        // Sorted by row and then column, so the comparison does not depend on the order in which
        // the rewards were created.
        var tiles = kit.RewardEntities().Select(r => Pools.PositionPool.Get(r).Position).OrderBy(t => t.X).ThenBy(t => t.Y).ToList();
        Assert.Equal(new[] { new Vector2Int(3, 1), new Vector2Int(3, 2), new Vector2Int(5, 1) }, tiles);
    }

    [Fact]
    public void AnEnemyWithAChestDropsItsChestTypeWhateverItsChances()
    {
        using var kit = new RewardsTestKit();
        int enemy = -1;
        kit.Start(populate: world =>
        {
            enemy = AttackTestKit.Enemy(world, 3, 2, 5);
            Pools.ChestPool.Add(enemy).ChestType = "wooden";
        });
        // Without a chest this roll would give hammers, as the roll test shows, so a chest here
        // proves that the enemy's own chest comes before the roll.
        kit.Random.Enqueue(0.1f);

        Service.TryGet<EnemiesService>()!.CreateReward(enemy, new Vector2Int(3, 2));

        int reward = Assert.Single(kit.RewardEntities());
        Assert.Equal("wooden", Pools.ChestRewardPool.Get(reward).ChestId);
        ChestAnalyticsDataComponent data = Pools.ChestAnalyticsDataPool.Get(reward);
        Assert.Equal(("skeleton", "wooden", "wooden", SourceType.Free), (data.Source, data.CurrencyIncomePlace, data.ItemSource, data.ItemSourceType));
        Assert.False(Pools.SpawnOnDestroyPool.Has(reward));
        // The drop is an entity of its own and goes away when claimed, unlike a chest carried by a
        // building.
        Assert.True(Pools.FieldRewardPool.Get(reward).DestroyEntityOnClaim);
    }

    [Fact]
    public void TheGoldCardAddsItsPercentToTheDrop()
    {
        using var kit = new RewardsTestKit();
        // The parameter ignores its argument and gives 50, so the drop is 100 + 50% = 150. The
        // config is in place before the cards are set up and unlocked.
        kit.Attack.Kit.Configs.CardsConfig = TestCards.WithParameter(EnemiesService.GoldSkeletonCard, static _ => 50);
        Data.Meta.Cards.Setup();
        Data.Meta.Cards.UnlockCard(EnemiesService.GoldSkeletonCard);
        int enemy = -1;
        kit.Start(populate: world => enemy = AttackTestKit.Enemy(world, 3, 2, 5));
        Service.Register(new CardsService());

        int reward = Service.TryGet<EnemiesService>()!.CreateSoftReward(enemy, new Vector2Int(3, 2));

        Assert.Equal(150d, Pools.GoldRewardPool.Get(reward).Amount.Value, 6);
    }

    /// <summary>
    /// The house is first owned but not automated, then automated, and the same enemy is priced
    /// both times. CreateSoftReward is called directly, so no kill is needed and the two amounts
    /// differ only through the income.
    /// </summary>
    [Fact]
    public void EnemyGoldFollowsTheAutomatedIncomeOfTheLevelsBuildingsAndAManualOneAddsNothing()
    {
        using var kit = new RewardsTestKit();
        int enemy = -1;
        int house = -1;
        kit.Start(populate: world =>
        {
            enemy = AttackTestKit.Enemy(world, 3, 2, 5);
            house = AttackTestKit.Building(world, 5, 1, 10);
            // The ref local writes into the pooled component itself; a plain local of a struct
            // would change a copy and leave the building unowned.
            ref BuildingComponent building = ref Pools.BuildingPool.Get(house);
            building.Owned = true;
            building.LocalLevel = new Observable<int>(3);
            Pools.IdPool.Add(house).Id = "house";
            Pools.BuildingIncomeSettingsPool.Add(house);
        });
        EnemiesService enemies = Service.TryGet<EnemiesService>()!;
        BuildingIncomeService income = Service.TryGet<BuildingIncomeService>()!;
        double manualIncome = income.GetSoftPassiveIncome(TimeSpan.FromSeconds(1)).Value;

        double manual = Pools.GoldRewardPool.Get(enemies.CreateSoftReward(enemy, new Vector2Int(3, 2))).Amount.Value;
        Assert.Equal(100d, manual, 6);

        // Takes effect without running a frame, because the income is worked out from the pools at
        // the time of the call.
        Pools.AutomatedProducePool.Add(house);
        double automatedIncome = income.GetSoftPassiveIncome(TimeSpan.FromSeconds(1)).Value;
        double automated = Pools.GoldRewardPool.Get(enemies.CreateSoftReward(enemy, new Vector2Int(3, 2))).Amount.Value;

        Assert.True(automatedIncome > manualIncome);
        // The drop must grow in the same ratio as the income. If the income rose from 10 to 15 a
        // second, for example, 100 gold would have to become 150.
        Assert.Equal(manual * automatedIncome / manualIncome, automated, 6);
        Assert.Empty(kit.Attack.OwnErrors);
    }

    [Theory]
    [InlineData(1, RarityType.Common, "farm", false)]   // the open commons of the pieces' pool: house and farm
    [InlineData(1, RarityType.Rare, "farm", true)]      // no rare is open on level 1: logged, a common instead
    [InlineData(3, RarityType.Rare, "bakery", false)]   // bakery opens on level 3; the gold card is in another pool
    public void ACardRewardDrawsFromTheOpenCardsOfThePiecesPoolOfItsRarity(int level, RarityType rarity, string lastOfDraw, bool logged)
    {
        using var kit = new RewardsTestKit();
        // The pieces table is loaded from the resources, so the expected card names below depend
        // on that config as well as on the cards config.
        kit.Attack.Kit.Configs.RewardPiecesConfig = new RewardPiecesConfig(Resources.Load<TextAsset>("Configs/" + RewardPiecesConfig.Key)!.Text);
        Data.Meta.CurrentLevel.Value = level;
        kit.Start();

        var drawn = new HashSet<string>();
        for (int i = 0; i < 6; i++)
        {
            // The six rolls run from 0 to 5/6 in even steps, enough for both cards of a two-card
            // draw to turn up.
            kit.Random.Enqueue(i / 6f);
            // The column wraps after 4, so the sixth reward shares tile (2, 0) with the first;
            // creation does not refuse an occupied tile.
            int reward = kit.Rewards.CreateCardReward(new Vector2Int(2, i % 5), rarity, 2);
            drawn.Add(Pools.CardRewardPool.Get(reward).CardId!);
            Assert.Equal(2, Pools.CardRewardPool.Get(reward).Amount);
        }

        // Below level 3 a rare request falls back to the two commons, so bakery is expected only
        // when both conditions hold.
        string[] expected = rarity == RarityType.Rare && level >= 3 ? ["bakery"] : ["house", "farm"];
        // Compared as sets: order and repeats do not matter, but a missing or an extra card fails.
        Assert.Equal(expected.ToHashSet(), drawn);
        Assert.Contains(lastOfDraw, drawn);
        Assert.Equal(logged, kit.Attack.Kit.Log.Errors.Any(e => e.Contains("No cards with rarity Rare are open on this map", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnknownCardPoolGivesNoCardsAndSaysSoOnce()
    {
        using var kit = new RewardsTestKit();
        CardsConfig cards = kit.Attack.Kit.Configs.CardsConfig!;
        // Asked twice on purpose: both calls return an empty result, while the log must hold
        // exactly one error for this pool.
        Assert.Empty(cards.GetCardsFromPoolGroupedByRarity("no_such_pool"));
        Assert.Empty(cards.GetCardsFromPoolGroupedByRarity("no_such_pool"));
        Assert.Single(kit.Attack.Kit.Log.Errors, e => e.Contains("Unknown card pool id: no_such_pool", StringComparison.Ordinal));
    }

    /// <summary>
    /// The chest reward is put on the building entity itself. Claiming must therefore remove only
    /// the reward and leave the building, which DestroyEntityOnClaim = false expresses.
    /// </summary>
    [Fact]
    public void ACapturedBuildingWithAChestCarriesItOnceAndOneWithoutGetsNothing()
    {
        using var kit = new RewardsTestKit();
        int withChest = -1;
        int plain = -1;
        kit.Start(populate: world =>
        {
            withChest = AttackTestKit.Building(world, 4, 1, 10);
            Pools.ChestPool.Add(withChest).ChestType = "wooden";
            Pools.IdPool.Add(withChest).Id = "house_1";
            plain = AttackTestKit.Building(world, 4, 3, 10);
        });

        kit.Frame();
        Assert.Empty(kit.RewardEntities());
        // Both buildings become owned in the same frame, so the single reward shows that ownership
        // alone, without a chest, gives nothing.
        Pools.BuildingPool.Get(withChest).Owned = true;
        Pools.BuildingPool.Get(plain).Owned = true;
        kit.Frame();
        int carried = Assert.Single(kit.RewardEntities());
        Assert.Equal(withChest, carried);
        Assert.False(Pools.FieldRewardPool.Get(carried).DestroyEntityOnClaim);
        Assert.Equal("house_1", Pools.ChestAnalyticsDataPool.Get(carried).Source);

        // A tap on the building does not claim it; its panel does, and the building stays.
        kit.Click(4, 1);
        kit.Frame();
        kit.Frame();
        Assert.True(Pools.FieldRewardPool.Has(withChest));
        // Sets the claim flag directly, in place of the panel; the next frame collects it.
        Pools.FieldRewardPool.Get(withChest).Claimed = true;
        kit.Frame();
        Assert.Empty(kit.RewardEntities());
        Assert.True(kit.World.IsEntityAlive(withChest));
        Assert.True(Pools.BuildingPool.Has(withChest));
        Assert.Equal(1, Data.Battle.Empty.ChestCount);

        // Staying owned for more frames gives no second chest.
        kit.Frame();
        Assert.Empty(kit.RewardEntities());
    }

    /// <summary>
    /// Creates one reward of each kind through the factory and compares what they carry. Gold,
    /// crystals and cards leave an effect when destroyed; hammers and chests do not.
    /// </summary>
    [Fact]
    public void TheRewardModelsAndClickEffectsByKind()
    {
        using var kit = new RewardsTestKit();
        kit.Start();
        int gold = kit.Rewards.CreateSoftReward(new Vector2Int(1, 1), new LargeNumber(5));
        int hammer = kit.Rewards.CreateHammerReward(new Vector2Int(1, 2), new LargeNumber(5));
        int crystal = kit.Rewards.CreateCrystalReward(new Vector2Int(1, 3), 5);
        int chest = kit.Rewards.CreateChestReward(new Vector2Int(2, 1), "wooden");
        // No card has the rarity Unknown, so the reward is still created but holds a null card id
        // and amount 0 instead of the requested 3, without an error in the log.
        int card = kit.Rewards.CreateCardReward(new Vector2Int(2, 2), RarityType.Unknown, 3);

        // The effect is placed at the middle of the tile, half a unit in from its corner on both
        // axes.
        Assert.Equal(new Vector3(1.5f, 0f, 1.5f), Pools.SpawnOnDestroyPool.Get(gold).Position);
        Assert.Equal(FieldReward.ClickEffectPoolItem, Pools.SpawnOnDestroyPool.Get(crystal).PoolItem);
        Assert.False(Pools.SpawnOnDestroyPool.Has(hammer));
        Assert.False(Pools.SpawnOnDestroyPool.Has(chest));
        Assert.True(Pools.SpawnOnDestroyPool.Has(card));
        Assert.Equal(TimeSpan.Zero, Pools.CollectTimeAnalyticsPool.Get(chest).TimeFromCreation);
        Assert.Null(Pools.CardRewardPool.Get(card).CardId);
        Assert.Equal(0, Pools.CardRewardPool.Get(card).Amount);
        Assert.Equal(new[] { "coins_1_1", "hammer_1_2", "crystal_1_3", "chest_2_1", "card_2_2" }, new[] { gold, hammer, crystal, chest, card }.Select(e => Pools.PersistentIdPool.Get(e).Id));
        bool[] mask = Pools.PersistentIdPool.Get(gold).TypesMask!;
        // Adding or removing a saved component of the gold reward changes this count.
        Assert.Equal(10, mask.Count(saved => saved)); // the id component is named but never saved
        Assert.True(kit.Rewards.IsAnyFieldRewardOnPosition(new Vector2Int(2, 1)));
        Assert.False(kit.Rewards.IsAnyFieldRewardOnPosition(new Vector2Int(3, 1)));

        // The labels are filled when the models start, so an engine frame has to pass before they
        // are read.
        kit.Attack.Kit.Test.RunFrames(1);
        Assert.Equal("5", Text(hammer));
        Assert.Equal("5", Text(crystal));
        Assert.Equal("0", Text(card));
        Assert.Empty(kit.Attack.OwnErrors);
    }

    /// <summary>
    /// Gives null when the model has no text child, but throws if the reward has no scene object
    /// yet.
    /// </summary>
    private static string? Text(int reward) =>
        Pools.SceneObjectPool.Get(reward).SceneObject!.GetComponentInChildren<Halvorn.Engine.UI.TextGraphic>(true)?.Text;
}
