using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Commands;

/// <summary>
/// Adds copies of a card (unlocking it first when it is locked), marks the battle for saving, reports the item to
/// analytics with the count held before, and raises <see cref="CardsAddEvent"/>. An id that is no card is logged and
/// changes nothing.
/// </summary>
public sealed class AddCardCommand : ICommand
{
    private readonly string _cardId;
    private readonly int _count;
    private readonly string? _itemPlace;
    private readonly SourceType _itemSourceType;

    public AddCardCommand(string cardId, int count, string? itemPlace, SourceType itemSourceType)
    {
        _cardId = cardId;
        _count = count;
        _itemPlace = itemPlace;
        _itemSourceType = itemSourceType;
    }

    public bool Result { get; private set; }

    public void Execute()
    {
        CardsMeta cards = Data.Meta.Cards;
        if (!cards.HasCard(_cardId))
        {
            ErrorLog.Write("AddCardCommand.Execute: no card " + (_cardId ?? "(none)"));
            return;
        }

        if (!cards.IsCardUnlocked(_cardId))
        {
            cards.UnlockCard(_cardId);
        }

        int owned = cards.GetCardsCount(_cardId);
        cards.AddCards(_cardId, _count);
        Data.Battle.Empty.NeedSave = true;
        Service.Get<AnalyticsService>().SendItemAnalytics(
            _cardId, _count, owned, 1, _itemPlace, "card", _itemSourceType, CardRarityNames.Of(_cardId));
        Service.GlobalEvent.Dispatch(new CardsAddEvent { CardId = _cardId, Count = _count });
        Result = true;
    }
}

/// <summary>
/// Spends a card's copies on its next level: raises <see cref="ItemUpgradeEvent"/> before the card changes, then
/// takes the copies and raises the level. Sets no save flag and spends no hammers. A missing or unknown card is
/// logged and changes nothing.
/// </summary>
public sealed class IncreaseCardLevelCommand : ICommand
{
    private readonly CardInfo? _config;
    private readonly int _cardsToNextLevel;

    public IncreaseCardLevelCommand(CardInfo? config, int cardsToNextLevel)
    {
        _config = config;
        _cardsToNextLevel = cardsToNextLevel;
    }

    public bool Result { get; private set; }

    public void Execute()
    {
        CardsMeta cards = Data.Meta.Cards;
        string? id = _config?.Id;
        if (id == null || cards.GetCardLevel(id) is not { } level)
        {
            ErrorLog.Write("IncreaseCardLevelCommand.Execute: no card " + (id ?? "(none)"));
            return;
        }

        int previous = level.Value;
        DateTime lastUpdate = cards.GetLastUpdateTime(id);
        Service.GlobalEvent.Dispatch(new ItemUpgradeEvent
        {
            UpgradeMethod = "cards",
            Currency = "cards",
            Id = id,
            PrevLevel = previous,
            NewLevel = previous + 1,
            Price = _cardsToNextLevel,
            ItemType = "card",
            ItemId = id,
            Rarity = CardRarityNames.Of(_config!.RarityType),
            ActionCoord = string.Empty,
            UpdateTime = Data.Battle.Time.CurrGameTimestamp - lastUpdate,
        });
        cards.AddCards(id, -_cardsToNextLevel);
        cards.IncreaseCardLevel(id);
        Result = true;
    }
}

/// <summary>
/// Records a time skip that the caller has granted: puts the skip's analytics counters on the battle's static entity
/// (replacing any there) and reports the booster to analytics. Sets no save flag and raises no event.
/// </summary>
public sealed class ActivateTimeSkipperCommand : ICommand
{
    private readonly TimeSpan _time;
    private readonly string? _source;
    private readonly SourceType _sourceType;

    public ActivateTimeSkipperCommand(TimeSpan time, string? source, SourceType sourceType)
    {
        _time = time;
        _source = source;
        _sourceType = sourceType;
    }

    public bool Result { get; private set; }

    public void Execute()
    {
        int minutes = (int)_time.TotalMinutes;
        int entity = Data.Battle.Empty.StaticEntity;
        EcsPool<TimeSkipperAnalyticsComponent>? pool = Data.Battle.Pools.TimeSkipperAnalyticsPool;
        if (pool != null && pool.GetWorld().IsAlive() && pool.GetWorld().IsEntityAlive(entity))
        {
            pool.GetOrAdd(entity) = new TimeSkipperAnalyticsComponent { Minutes = minutes };
        }
        else
        {
            ErrorLog.Write("ActivateTimeSkipperCommand.Execute: no battle entity for the time skip's analytics");
        }

        Service.Get<AnalyticsService>().SendItemAnalytics(
            "timeskip_" + _time.TotalSeconds.ToString(CultureInfo.InvariantCulture), minutes, 1, 1, _source, "boosters", _sourceType, string.Empty);
        Result = true;
    }
}

/// <summary>The rarity names that analytics receives for cards.</summary>
internal static class CardRarityNames
{
    public static string Of(string cardId) =>
        Of(Data.Configs.CardsConfig?.GetCardInfoById(cardId)?.RarityType ?? RarityType.Unknown);

    public static string Of(RarityType rarity) => rarity switch
    {
        RarityType.Common => "Common",
        RarityType.Rare => "Rare",
        RarityType.Epic => "Epic",
        RarityType.Mythic => "Mythic",
        _ => "Unknown",
    };
}
