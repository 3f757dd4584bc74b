using System.Buffers.Binary;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Purchases;

/// <summary>The kinds of progress the race-event history counts per day.</summary>
public enum RaceEventCohortHistoryEventType
{
    ChunkCompleted = 0,
    ChestsOpened = 1,
    CardsCollected = 2,
    WarriorsMerged = 3,
    KingActiveAbilityUsed = 4,
    MageActiveAbilityUsed = 5,
}

/// <summary>
/// Per UTC day on which the game was played: chunks won, chests opened, cards collected, warriors merged and the
/// knight's and the mage's active abilities used. Day 0 is today; days without play leave no gap. Kept in
/// "Meta.RaceEvents.History" as a little-endian block: a format-version byte, an int32 day count, then six uint16
/// counters per day. Read only by the debug tools' race-event page.
/// </summary>
public sealed class RaceEventCohortHistoryService : IService
{
    private const byte _version = 1;
    private const int _headerSize = 5;
    private const int _daySize = 12;

    private readonly List<EventHistoryItem> _dayEvents = new();
    private readonly ISystemClock _clock;
    private GlobalEventDispatcher _events = null!;

    /// <param name="clock">The device clock of the day boundary (UTC).</param>
    public RaceEventCohortHistoryService(ISystemClock? clock = null)
    {
        _clock = clock ?? Runtime.Current?.SystemClock ?? SystemClock.Instance;
    }

    /// <summary>One day's counters; they wrap around at 65,536.</summary>
    public struct EventHistoryItem
    {
        public ushort ChunkCompleted;
        public ushort ChestsOpened;
        public ushort CardsCollected;
        public ushort WarriorsMerged;
        public ushort KingActiveAbilityUsed;
        public ushort MageActiveAbilityUsed;
    }

    /// <summary>When the history was last written (UTC).</summary>
    public DateTime LastHistorySaveTime => Data.Meta.RaceEventsHistory.LastHistorySaveTime.Value;

    public void Init()
    {
        Load();
        _events = Service.Require<GlobalEventDispatcher>(nameof(RaceEventCohortHistoryService));
        _events.AddListener<GameStageCompleteEvent>(OnStageCompleted);
        _events.AddListener<ChestOpenedEvent>(OnChestOpened);
        _events.AddListener<CardsAddEvent>(OnCardsAdded);
        _events.AddListener<UnitMovedEvent>(OnUnitMoved);
        _events.AddListener<HeroActiveAbilityUseEvent>(OnActiveAbilityUsed);
        TryToAddNewHistoryDay();
    }

    public void DeInit()
    {
        _events.RemoveListener<GameStageCompleteEvent>(OnStageCompleted);
        _events.RemoveListener<ChestOpenedEvent>(OnChestOpened);
        _events.RemoveListener<CardsAddEvent>(OnCardsAdded);
        _events.RemoveListener<UnitMovedEvent>(OnUnitMoved);
        _events.RemoveListener<HeroActiveAbilityUseEvent>(OnActiveAbilityUsed);
        _dayEvents.Clear();
    }

    public int GetDaysCount() => _dayEvents.Count;

    /// <summary>The counter of a kind on a day (0 = newest); 0 for a day that is not stored.</summary>
    public int GetDayEventCountByType(RaceEventCohortHistoryEventType type, int day) =>
        day >= 0 && day < _dayEvents.Count ? GetEventCountByType(_dayEvents[day], type) : 0;

    /// <summary>The counter of a kind in one day; 0 for a value outside the enumeration.</summary>
    public static int GetEventCountByType(EventHistoryItem item, RaceEventCohortHistoryEventType type) => type switch
    {
        RaceEventCohortHistoryEventType.ChunkCompleted => item.ChunkCompleted,
        RaceEventCohortHistoryEventType.ChestsOpened => item.ChestsOpened,
        RaceEventCohortHistoryEventType.CardsCollected => item.CardsCollected,
        RaceEventCohortHistoryEventType.WarriorsMerged => item.WarriorsMerged,
        RaceEventCohortHistoryEventType.KingActiveAbilityUsed => item.KingActiveAbilityUsed,
        RaceEventCohortHistoryEventType.MageActiveAbilityUsed => item.MageActiveAbilityUsed,
        _ => 0,
    };

    /// <summary>The mean of a counter over the stored days; 0 without days.</summary>
    public float GetAverageEventCountByType(RaceEventCohortHistoryEventType type)
    {
        if (_dayEvents.Count == 0)
        {
            return 0f;
        }

        long sum = 0;
        foreach (EventHistoryItem item in _dayEvents)
        {
            sum += GetEventCountByType(item, type);
        }

        return (float)sum / _dayEvents.Count;
    }

    /// <summary>Stores an empty block; the save time stays.</summary>
    public void ClearHistory()
    {
        _dayEvents.Clear();
        Data.Meta.RaceEventsHistory.History.Value = Array.Empty<byte>();
    }

    private void OnStageCompleted(GameStageCompleteEvent e) => Count(static (ref EventHistoryItem d) => d.ChunkCompleted++);

    private void OnChestOpened(ChestOpenedEvent e) => Count(static (ref EventHistoryItem d) => d.ChestsOpened++);

    private void OnCardsAdded(CardsAddEvent e)
    {
        ushort count = unchecked((ushort)e.Count);
        Count((ref EventHistoryItem d) => d.CardsCollected = unchecked((ushort)(d.CardsCollected + count)));
    }

    private void OnUnitMoved(UnitMovedEvent e)
    {
        if (e.Purpose != "merge")
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        int entity = e.MovedUnitEntity;
        if (pools.AttackerPool == null || entity < 0 || !pools.AttackerPool.GetWorld().IsEntityAlive(entity) || !pools.AttackerPool.Has(entity))
        {
            return;
        }

        Count(static (ref EventHistoryItem d) => d.WarriorsMerged++);
    }

    private void OnActiveAbilityUsed(HeroActiveAbilityUseEvent e)
    {
        if (e.AbilityId == "knight_active")
        {
            Count(static (ref EventHistoryItem d) => d.KingActiveAbilityUsed++);
        }
        else if (e.AbilityId == "mage_active")
        {
            Count(static (ref EventHistoryItem d) => d.MageActiveAbilityUsed++);
        }
    }

    private delegate void DayChange(ref EventHistoryItem day);

    // Every counted event starts a new day when due, then rewrites the whole block.
    private void Count(DayChange change)
    {
        TryToAddNewHistoryDay();
        EventHistoryItem day = _dayEvents[0];
        unchecked
        {
            change(ref day);
        }

        _dayEvents[0] = day;
        Save();
    }

    private void TryToAddNewHistoryDay()
    {
        if (_dayEvents.Count > 0 && LastHistorySaveTime.Date == _clock.UtcNow.Date)
        {
            return;
        }

        _dayEvents.Insert(0, default);
        // Today stays even when the table keeps no days, so the day being counted always exists.
        int maxDays = Math.Max(1, Data.Configs.RaceEventConfig?.Data.Hystory.CohortMaxDaysCount ?? 1);
        while (_dayEvents.Count > maxDays)
        {
            _dayEvents.RemoveAt(_dayEvents.Count - 1);
        }

        Save();
    }

    private void Load()
    {
        _dayEvents.Clear();
        byte[] block = Data.Meta.RaceEventsHistory.History.Value;
        if (block.Length == 0)
        {
            return;
        }

        if (block.Length < _headerSize)
        {
            EngineLog.Error("RaceEventCohortHistoryService: the stored history of " + block.Length + " bytes has no day count; no days loaded");
            return;
        }

        int count = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1, 4));
        int whole = (block.Length - _headerSize) / _daySize;
        if (count < 0 || count > whole)
        {
            EngineLog.Error("RaceEventCohortHistoryService: the stored history claims " + count + " days but holds " + whole + "; the complete days are kept");
        }

        int days = Math.Clamp(count, 0, whole);
        for (int i = 0; i < days; i++)
        {
            ReadOnlySpan<byte> item = block.AsSpan(_headerSize + (i * _daySize), _daySize);
            _dayEvents.Add(new EventHistoryItem
            {
                ChunkCompleted = BinaryPrimitives.ReadUInt16LittleEndian(item),
                ChestsOpened = BinaryPrimitives.ReadUInt16LittleEndian(item[2..]),
                CardsCollected = BinaryPrimitives.ReadUInt16LittleEndian(item[4..]),
                WarriorsMerged = BinaryPrimitives.ReadUInt16LittleEndian(item[6..]),
                KingActiveAbilityUsed = BinaryPrimitives.ReadUInt16LittleEndian(item[8..]),
                MageActiveAbilityUsed = BinaryPrimitives.ReadUInt16LittleEndian(item[10..]),
            });
        }
    }

    private void Save()
    {
        var block = new byte[_headerSize + (_dayEvents.Count * _daySize)];
        block[0] = _version;
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1, 4), _dayEvents.Count);
        for (int i = 0; i < _dayEvents.Count; i++)
        {
            Span<byte> item = block.AsSpan(_headerSize + (i * _daySize), _daySize);
            EventHistoryItem day = _dayEvents[i];
            BinaryPrimitives.WriteUInt16LittleEndian(item, day.ChunkCompleted);
            BinaryPrimitives.WriteUInt16LittleEndian(item[2..], day.ChestsOpened);
            BinaryPrimitives.WriteUInt16LittleEndian(item[4..], day.CardsCollected);
            BinaryPrimitives.WriteUInt16LittleEndian(item[6..], day.WarriorsMerged);
            BinaryPrimitives.WriteUInt16LittleEndian(item[8..], day.KingActiveAbilityUsed);
            BinaryPrimitives.WriteUInt16LittleEndian(item[10..], day.MageActiveAbilityUsed);
        }

        Data.Meta.RaceEventsHistory.History.Value = block;
        Data.Meta.RaceEventsHistory.LastHistorySaveTime.Value = _clock.UtcNow;
    }
}
