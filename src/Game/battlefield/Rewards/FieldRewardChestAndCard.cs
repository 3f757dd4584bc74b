/*
 * Two field rewards that share one pattern: SetupEntity lets the inherited overload build the
 * entity, then adds the component that holds the content, a chest id or a card id with its amount.
 * Display works from the stored components: the chest creates its model in OnStarted, the card
 * writes its amount in SetupText. The entity therefore has to be set up before those hooks run; a
 * hook that finds no component shows no model or an empty text.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.LevelObjects.Rewards;

/// <summary>A chest standing on the field; its model comes from the chest's visual once the object starts.</summary>
public sealed class FieldRewardChest : FieldReward
{
    private static readonly int _onTerTrigger = Animator.StringToHash("OnTer");

    /// <summary>
    /// Optional parent for the chest model; without it the model hangs under this object's own
    /// transform.
    /// </summary>
    [Serialized]
    private Transform? _chestContainer = null;

    public override string PersistentIdPrefix => FieldRewardPersistantIds.ChestId;

    public override string Id => string.Empty;

    /// <summary>
    /// A null or empty chestId is stored as it comes: the entity is still a chest reward, but
    /// OnStarted gives it no model.
    /// </summary>
    public int SetupEntity(EcsWorld world, Vector2Int position, string? chestId)
    {
        int entity = SetupEntity(world, position);
        Pools pools = Data.Battle.Pools;
        pools.ChestRewardPool.Add(entity).ChestId = chestId;
        pools.CollectTimeAnalyticsPool.Add(entity).TimeFromCreation = TimeSpan.Zero;
        return entity;
    }

    public override string GetRewardString() => string.Empty;

    protected override void SetupText()
    {
    }

    protected override void SetupClickEffect(Vector2Int position)
    {
    }

    protected override void OnStarted()
    {
        if (!IsEntityAlive || !Data.Battle.Pools.ChestRewardPool.Has(RewardEntity))
        {
            return;
        }

        string? chestId = Data.Battle.Pools.ChestRewardPool.Get(RewardEntity).ChestId;
        if (string.IsNullOrEmpty(chestId))
        {
            return;
        }

        // A missing config and a chest without a visual both arrive as null, so the one check
        // below covers them.
        ChestVisualData? visual = Data.Configs.ChestVisualConfig?.GetVisualForChest(chestId);
        if (visual?.ChestTemplate == null)
        {
            return;
        }

        SceneObject model = visual.ChestTemplate.Instantiate(_chestContainer ?? Transform);
        // Both values are local, so they shift and scale the model relative to its parent, not to
        // the field.
        model.Transform.LocalPosition = visual.SkeletonChestOffset;
        model.Transform.LocalScale = visual.SkeletonChestScale;
        model.GetComponentInChildren<Animator>()?.SetTrigger(_onTerTrigger);
    }
}

/// <summary>Copies of one card of a rarity, chosen among the configured cards.</summary>
public sealed class FieldRewardCard : FieldReward
{
    [Serialized]
    private Transform? _cardContainer = null;

    [Serialized]
    private TextGraphic? _text = null;

    public override string PersistentIdPrefix => FieldRewardPersistantIds.CardId;

    public override string Id => string.Empty;

    /// <summary>The container that receives the card's model.</summary>
    public Transform? CardContainer => _cardContainer;

    /// <summary>
    /// Creates the reward with a card of <paramref name="rarityType"/> chosen uniformly; <see cref="RarityType.Unknown"/>
    /// leaves the card empty for the save loader to fill. A rarity without cards falls back to the common ones (logged).
    /// </summary>
    public int SetupEntity(EcsWorld world, Vector2Int position, RarityType rarityType, int count)
    {
        int entity = SetupEntity(world, position);
        // Added before the rarity is examined, so even a card without content is found in
        // CardRewardPool and collected as a card. The ref makes the later writes reach the stored
        // component.
        ref CardRewardComponent card = ref Data.Battle.Pools.CardRewardPool.Add(entity);
        // The count is dropped along with the rarity on this path; Amount is not written either.
        if (rarityType == RarityType.Unknown)
        {
            return entity;
        }

        // A missing cards config becomes an empty dictionary, which then takes the same logged
        // fallback as an absent rarity.
        Dictionary<RarityType, List<CardInfo>> pool = Data.Configs.CardsConfig?.GetCardsFromPoolGroupedByRarity(Data.Configs.RewardPiecesConfig?.CardPool)
            ?? new Dictionary<RarityType, List<CardInfo>>();
        if (!pool.TryGetValue(rarityType, out List<CardInfo>? cards))
        {
            ErrorLog.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No cards with rarity {0} are open on this map. Check generator config", rarityType));
            // The fallback covers only a rarity that is absent from the dictionary. A rarity
            // listed with an empty list skips it and ends at the check below.
            cards = pool.TryGetValue(RarityType.Common, out List<CardInfo>? common) ? common : null;
        }

        if (cards == null || cards.Count == 0)
        {
            // Nothing to choose: the reward holds no card and grants nothing.
            return entity;
        }

        // The random source is used only once there is a card to choose, so the early returns take
        // no draw from it.
        IRandomSource random = Runtime.RequireCurrent().Random;
        card.CardId = cards[random.Range(0, cards.Count)].Id;
        card.Amount = count;
        return entity;
    }

    /// <summary>
    /// A living card reward that got no card still yields its stored Amount, not an empty string.
    /// </summary>
    public override string GetRewardString() =>
        IsEntityAlive && Data.Battle.Pools.CardRewardPool.Has(RewardEntity)
            ? Data.Battle.Pools.CardRewardPool.Get(RewardEntity).Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.Empty;

    protected override void SetupText()
    {
        if (_text != null)
        {
            _text.Text = GetRewardString();
        }
    }

}
