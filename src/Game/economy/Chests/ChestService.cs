using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Turns a chest id into its reward: a fixed chest of <see cref="ChestsConfig"/> gives its literal list, a generated
/// type of <see cref="ChestTypesConfig"/> draws hammers and cards from its formulas. Generated draws come from the
/// engine's shared generator; a chest shown before it is opened (bank, offers) carries a seed, and reseeding from it
/// makes the opening give what was shown.
/// </summary>
public sealed class ChestService : IService
{
    /// <summary>The frontier buffs a gate chest brings when its rewards hold no perk.</summary>
    public static readonly string[] GatePerks = { "income1", "warrior1" };

    private readonly DataErrorLog _errors = new();

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>True when the id is a generated chest type.</summary>
    public bool IsRandomChestType(string? chestType) => IsGeneratedType(chestType);

    /// <summary>
    /// The reward of a chest that belongs to <paramref name="chestEntity"/> (a gate, a building, the bank, an offer;
    /// -1 for none); <paramref name="randomSeed"/> -1 draws without reseeding. A gate's chest without perks also
    /// brings the two frontier perks.
    /// </summary>
    public RewardData CreateRewardFromChest(string? chestType, int chestEntity, int randomSeed)
    {
        RewardData reward = CreateRewardFromNoGateChest(chestType, randomSeed);
        if (reward.Perks.Count == 0 && IsGate(chestEntity))
        {
            reward.Perks.AddRange(GatePerks);
        }

        return reward;
    }

    /// <summary>The chest's reward without the gate perks.</summary>
    public RewardData CreateRewardFromNoGateChest(string? chestType, int seed) =>
        IsRandomChestType(chestType) ? CreateGeneratedChestReward(chestType!, seed) : CreateFixedChestReward(chestType);

    /// <summary>A uniform seed in [0, 2147483647) to store with a chest that is shown before it is opened.</summary>
    public int GetRandomChestRewardsSeed() => Random().Range(0, int.MaxValue);

    /// <summary>The analytics id of a chest; see <see cref="ChestAnalyticsId"/>.</summary>
    public string GetChestAnalyticsId(string? chestType, string? specialChestPostfix) => ChestAnalyticsId(chestType, specialChestPostfix);

    /// <summary>
    /// <see cref="GetChestAnalyticsId"/> without the level's locator: a generated type keeps its id and the given
    /// postfix; a fixed chest gives its visual id with the chest id as postfix. "id_postfix", or the id alone
    /// without a postfix.
    /// </summary>
    public static string ChestAnalyticsId(string? chestType, string? specialChestPostfix)
    {
        string id = chestType ?? string.Empty;
        string postfix = specialChestPostfix ?? string.Empty;
        ChestsConfig? chests = Data.IsCreated ? Data.Configs.ChestsConfig : null;
        if (!IsGeneratedType(id) && chests != null && chests.HasChest(id))
        {
            postfix = id;
            id = chests.GetChestVisualId(id) ?? string.Empty;
        }

        return postfix.Length == 0 ? id : id + "_" + postfix;
    }

    /// <summary>
    /// The hammer range of a generated type at the player's level (at least the type's minimum): 10 % either side of
    /// coefficient × (6 × level + 19), the low end never below 0.
    /// </summary>
    public static (LargeNumber Low, LargeNumber High) GetHammersRange(ChestTypeData config)
    {
        ArgumentNullException.ThrowIfNull(config);
        int level = Math.Max(CurrentLevel(), config.MinLevelScale);
        float c = config.ChestHammersCoefficient * ((6 * level) + 19);
        float low = c - (0.1f * c);
        return (new LargeNumber(low > 0f ? low : 0d), new LargeNumber(c + (0.1f * c)));
    }

    /// <summary>
    /// The number of cards of a generated type: coefficient × level (at least the type's minimum), truncated, at least
    /// 1; the sleight-hand card, while unlocked, adds its percent of that, at least one card.
    /// </summary>
    public static int GetCardsCount(ChestTypeData config)
    {
        ArgumentNullException.ThrowIfNull(config);
        int level = Math.Max(CurrentLevel(), config.MinLevelScale);
        int count = Math.Max(1, (int)(config.ChestCardsCoefficient * level));
        if (!Data.Meta.Cards.IsCardUnlocked(PerkCards.CardSleightHand))
        {
            return count;
        }

        int bonus = (int)(CardsService.ParameterValue(PerkCards.CardSleightHand) / 100d * count);
        return count + Math.Max(bonus, 1);
    }

    /// <summary>
    /// How <paramref name="count"/> cards split by rarity, ascending. Each configured rarity in ascending order takes
    /// floor(chance × count) of what remains, a rarity with a chance but no whole card takes one card extra; a rarity
    /// without an opened card in <paramref name="pool"/> counts as common; a higher rarity with an improve chance
    /// first turns common cards into its own, one per draw below the chance.
    /// </summary>
    public static SortedDictionary<RarityType, int> GetChestCardRaritiesSorted(int count, ChestTypeData config, Dictionary<RarityType, List<CardInfo>> pool)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(pool);
        var split = new SortedDictionary<RarityType, int>();
        int remaining = count;
        IRandomSource random = Random();
        foreach (ChestCardRarity entry in SortedRarities(config))
        {
            RarityType rarity = entry.Rarity;
            if (!pool.TryGetValue(rarity, out List<CardInfo>? opened) || opened.Count == 0)
            {
                rarity = RarityType.Common;
            }
            else if ((rarity is RarityType.Rare or RarityType.Epic or RarityType.Mythic) && entry.CardRarityImproveChance > 0f && count >= 1)
            {
                int improved = 0;
                for (int i = 0; i < count; i++)
                {
                    if (random.Value01() < entry.CardRarityImproveChance)
                    {
                        improved++;
                    }
                }

                int common = split.TryGetValue(RarityType.Common, out int c) ? c : 0;
                int moved = Math.Min(improved, common);
                if (moved > 0)
                {
                    split[RarityType.Common] = common - moved;
                    split[rarity] = (split.TryGetValue(rarity, out int had) ? had : 0) + moved;
                }
            }

            int take = Math.Min((int)Math.Floor(entry.Chance * count), remaining);
            if (take > 0)
            {
                split[rarity] = (split.TryGetValue(rarity, out int had) ? had : 0) + take;
                remaining -= take;
            }
            else if (entry.Chance > 0f && !split.ContainsKey(rarity))
            {
                split[rarity] = 1;
            }
        }

        return split;
    }

    private RewardData CreateFixedChestReward(string? chestId)
    {
        var reward = new RewardData();
        if (string.IsNullOrEmpty(chestId))
        {
            // A gate whose chest the level leaves out hands out only its other rewards (its perks).
            return reward;
        }

        ChestsConfig? chests = Data.Configs.ChestsConfig;
        if (chests == null)
        {
            _errors.Write("ChestService: the table " + ChestsConfig.Key + " is not built; chest " + chestId + " gives nothing");
            return reward;
        }

        reward.ChestVisualId = chests.GetChestVisualId(chestId);
        IReadOnlyList<ChestConfigRewardData>? rows = chests.GetChestReward(chestId);
        if (rows == null)
        {
            return reward;
        }

        IReadOnlyList<string> buildings = Data.Configs.BuildingConfig?.AllBuildings ?? Array.Empty<string>();
        foreach (ChestConfigRewardData row in rows)
        {
            switch (row.RewardType)
            {
                case ChestsConfig.SoftReward:
                    reward.Soft += row.RewardCount;
                    break;
                case ChestsConfig.HammerReward:
                    reward.Hammer += row.RewardCount;
                    break;
                default:
                    if (Contains(buildings, row.RewardType))
                    {
                        reward.Cards[row.RewardType] = (reward.Cards.TryGetValue(row.RewardType, out int had) ? had : 0) + row.Count;
                    }
                    else
                    {
                        reward.Perks.Add(row.RewardType);
                    }

                    break;
            }
        }

        return reward;
    }

    private RewardData CreateGeneratedChestReward(string chestType, int seed)
    {
        IRandomSource random = Random();
        if (seed >= 0)
        {
            random.Reseed(seed);
        }

        var reward = new RewardData { ChestVisualId = chestType };
        ChestTypeData? config = Data.Configs.ChestTypesConfig?.GetChestTypeConfig(chestType);
        if (config == null)
        {
            return reward;
        }

        if (config.ShouldGenerateHammers)
        {
            (LargeNumber low, LargeNumber high) = GetHammersRange(config);
            reward.Hammer = new LargeNumber(random.Range((int)low.Value, (int)high.Value));
        }

        if (config.ShouldGenerateCards)
        {
            AddGeneratedCards(reward, config, random);
        }

        return reward;
    }

    private void AddGeneratedCards(RewardData reward, ChestTypeData config, IRandomSource random)
    {
        int count = GetCardsCount(config);
        string poolId = config.CardsPool;
        if (poolId.Length == 0)
        {
            _errors.Write("ChestService: chest type " + config.ChestType + " names no card pool after \"cards\"; it gives no cards");
            return;
        }

        CardsConfig? cards = Data.Configs.CardsConfig;
        if (cards == null)
        {
            _errors.Write("ChestService: the table " + CardsConfig.Key + " is not built; chest type " + config.ChestType + " gives no cards");
            return;
        }

        Dictionary<RarityType, List<CardInfo>> pool = cards.GetCardsFromPoolGroupedByRarity(poolId);
        SortedDictionary<RarityType, int> split = GetChestCardRaritiesSorted(count, config, pool);
        var picked = new List<string>();
        foreach (KeyValuePair<RarityType, int> part in split)
        {
            CardGroupNumberRange? range = config.TryGetCardGroupNumberRage(part.Key);
            if (range == null || part.Value <= 0 || !pool.TryGetValue(part.Key, out List<CardInfo>? candidates))
            {
                continue;
            }

            int k = part.Value;
            int groups = config.CardGroupsThreshold > 0 ? k / config.CardGroupsThreshold : 0;
            groups = Math.Max(groups, 1);
            // Clamped into the range, then into [1, the cards available and the copies to give]: every card picked
            // gets at least one copy, so the spreading below never hands out a zero or negative rest.
            groups = Math.Clamp(groups, range.Min, Math.Max(range.Min, range.Max));
            groups = Math.Clamp(groups, 1, Math.Max(1, Math.Min(candidates.Count, k)));
            picked.Clear();
            for (int i = 0; i < groups && candidates.Count > 0; i++)
            {
                int index = random.Range(0, candidates.Count);
                picked.Add(candidates[index].Id);
                candidates.RemoveAt(index);
            }

            foreach (string id in picked)
            {
                reward.Cards[id] = 1;
            }

            int rest = k - picked.Count;
            for (int i = 0; i < picked.Count && rest > 0; i++)
            {
                string id = picked[i];
                if (i == picked.Count - 1)
                {
                    reward.Cards[id] += rest;
                    break;
                }

                int share = random.Range(1, rest);
                share = Math.Max(share, 1);
                reward.Cards[id] += share;
                if (share == rest)
                {
                    break;
                }

                rest -= share;
            }
        }
    }

    private static List<ChestCardRarity> SortedRarities(ChestTypeData config)
    {
        var sorted = new List<ChestCardRarity>();
        foreach (ChestCardRarity? entry in config.CardRarities ?? Array.Empty<ChestCardRarity>())
        {
            if (entry != null)
            {
                sorted.Add(entry);
            }
        }

        // Stable, so the entries of one rarity keep their file order.
        return sorted.OrderBy(static entry => entry.Rarity).ToList();
    }

    private static bool IsGeneratedType(string? chestType) =>
        Data.IsCreated && Data.Configs.ChestTypesConfig != null && Data.Configs.ChestTypesConfig.IsChestType(chestType);

    private static bool IsGate(int entity)
    {
        if (entity < 0 || !Data.IsCreated)
        {
            return false;
        }

        EcsPool<GatesComponent>? gates = Data.Battle.Pools.GatesPool;
        return gates != null && gates.GetWorld().IsEntityAlive(entity) && gates.Has(entity);
    }

    private static bool Contains(IReadOnlyList<string> ids, string id)
    {
        for (int i = 0; i < ids.Count; i++)
        {
            if (string.Equals(ids[i], id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static int CurrentLevel() => Data.IsCreated ? Data.Meta.CurrentLevel.Value : 1;

    private static IRandomSource Random() => Runtime.RequireCurrent().Random;
}
