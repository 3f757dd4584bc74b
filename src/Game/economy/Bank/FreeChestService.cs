using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The bank's free chests: how many wait, when the next is ready, and which chest the next one is. Production runs
/// on the simulation clock (so time away and time skips count) and stops once the bank holds
/// <see cref="RemoteConfigWrapper.MaxChestInBank"/> or more; a stored surplus above that is kept. The chests come
/// first from the free row's opening sequence, then from shuffled rounds of its random pool.
/// </summary>
public sealed class FreeChestService : IService
{
    public const string ChestTimeKey = "UI.Bank.ChestTime";
    private const string CardTextPrefix = "\n<color=#FFFFFF><size=27.6>";

    // One instance is enough: the event has no fields and listeners only learn that a chest came.
    private static readonly AddFreeChestEvent _added = new();

    private readonly IRandomSource? _shuffleRandom;
    private readonly DataErrorLog _errors = new();

    public FreeChestService()
    {
    }

    /// <summary>A service that shuffles the random rounds with <paramref name="shuffleRandom"/> instead of a clock-seeded generator.</summary>
    public FreeChestService(IRandomSource shuffleRandom)
    {
        _shuffleRandom = shuffleRandom ?? throw new ArgumentNullException(nameof(shuffleRandom));
    }

    private GlobalEventDispatcher _events = null!;
    private TimeService _time = null!;

    private static BankFreeChest State => Data.Meta.BankFreeChest;

    public void Init()
    {
        _events = Service.Require<GlobalEventDispatcher>(nameof(FreeChestService));
        _time = Service.Require<TimeService>(nameof(FreeChestService));
    }

    public void DeInit()
    {
    }

    /// <summary>True while a free chest waits.</summary>
    public bool CanActivateFreeChest() => State.FreeChestCount.Value > 0;

    /// <summary>True once the bank holds its maximum of free chests or more; production then stands still.</summary>
    public bool IsFull() => State.FreeChestCount.Value >= RemoteConfigWrapper.MaxChestInBank;

    /// <summary>The next free chest's id, chosen first when none is stored.</summary>
    public string GetCurrentChestId()
    {
        if (State.CurrentChestId.Value.Length == 0)
        {
            UpdateChestId();
        }

        return State.CurrentChestId.Value;
    }

    /// <summary>
    /// Takes one free chest: a full bank starts the timer (a running timer is not restarted), the count drops and
    /// the sequence moves to the next chest.
    /// </summary>
    public void UseChest()
    {
        if (State.FreeChestCount.Value == RemoteConfigWrapper.MaxChestInBank)
        {
            ResetTimer();
        }

        if (State.FreeChestCount.Value > 0)
        {
            State.FreeChestCount.Value--;
        }

        UpdateSequenceIndex();
        UpdateChestId();
    }

    /// <summary>Adds free chests, restarts the timer and tells the listeners.</summary>
    public void AddFreeChest(int count)
    {
        State.FreeChestCount.Value += count;
        ResetTimer();
        _events.Dispatch(_added);
    }

    /// <summary>Sets the count of free chests (debug and migration).</summary>
    public void SetFreeChest(int count) => State.FreeChestCount.Value = count;

    /// <summary>Restarts the timer and marks the next chest's reward as not shown.</summary>
    public void ResetTimer()
    {
        ResetTime();
        State.RewardShown.Value = false;
    }

    /// <summary>The next chest is ready one bank period from now on the simulation clock.</summary>
    public void ResetTime()
    {
        State.FreeChestReadyTime.Value = Now() + TimeSpan.FromHours(RemoteConfigWrapper.BankChestTimerPeriod);
        State.CurrentBankTime.Value = 0f;
    }

    /// <summary>True once the simulation clock has reached the ready time.</summary>
    public bool IsChestReady() => State.FreeChestReadyTime.Value <= Now();

    /// <summary>Simulation time until the next chest is ready; negative once it is.</summary>
    public TimeSpan GetLeftTime() => State.FreeChestReadyTime.Value - Now();

    /// <summary>The bank card's "next chest in" text.</summary>
    public string GetBankCardText() => LocalisedTextSource.Get(ChestTimeKey, CardTextPrefix, LeftTimeText());

    /// <summary>The free chest popup's "next chest in" text, in the game's highlight colour.</summary>
    public string GetBankPopupText()
    {
        Color colour = Data.Configs.GameConfig?.NextInColor ?? Color.White;
        return LocalisedTextSource.Get(ChestTimeKey, "<color=#" + HexRgb(colour) + ">", LeftTimeText());
    }

    /// <summary>One step along the sequence: the opening sequence while it lasts, then the shuffled one.</summary>
    public void UpdateSequenceIndex()
    {
        if (State.DefaultSequenceIndex.Value < DefaultPool().Length)
        {
            State.DefaultSequenceIndex.Value++;
        }
        else
        {
            State.RandomSequenceIndex.Value++;
        }
    }

    /// <summary>
    /// Chooses the next chest at the sequence's position; past the end of the shuffled round a new round is shuffled.
    /// Without a free chest row or with empty pools the id stays empty (logged once).
    /// </summary>
    public void UpdateChestId()
    {
        string[] opening = DefaultPool();
        int index = State.DefaultSequenceIndex.Value;
        if (index >= 0 && index < opening.Length)
        {
            State.CurrentChestId.Value = opening[index];
            return;
        }

        List<string> random = State.RandomList;
        if (random.Count == 0 || State.RandomSequenceIndex.Value >= random.Count || State.RandomSequenceIndex.Value < 0)
        {
            State.RandomSequenceIndex.Value = 0;
            BankChestsData? row = Data.Configs.BankConfig?.FreeChest;
            if (row != null)
            {
                GenerateRandomSequence(row);
            }
        }

        if (random.Count == 0)
        {
            _errors.Write("FreeChestService: the free chest row of " + BankConfig.Key + " has no chests to give");
            State.CurrentChestId.Value = string.Empty;
            return;
        }

        State.CurrentChestId.Value = random[State.RandomSequenceIndex.Value];
    }

    /// <summary>
    /// A new shuffled round: <c>Count</c> copies of each random pool item in item order, shuffled from the end
    /// (Fisher–Yates), stored as the random sequence.
    /// </summary>
    public void GenerateRandomSequence(BankChestsData freeChestData)
    {
        ArgumentNullException.ThrowIfNull(freeChestData);
        var sequence = new List<string>();
        foreach (RandomChestItem item in freeChestData.RandomChestPool ?? Array.Empty<RandomChestItem>())
        {
            if (string.IsNullOrEmpty(item.Id) || item.Id.Contains(';', StringComparison.Ordinal))
            {
                // The sequence is stored ";"-terminated: such an id would come back split.
                _errors.Write("FreeChestService: the random chest pool of " + BankConfig.Key + " holds the unusable chest id " + RemoteResourceName.Quote(item.Id));
                continue;
            }

            for (int i = 0; i < item.Count; i++)
            {
                sequence.Add(item.Id);
            }
        }

        IRandomSource random = _shuffleRandom ?? new SeededRandom(unchecked((int)TimestampService.DeviceUtcNow.Ticks));
        for (int i = sequence.Count; i >= 2; i--)
        {
            int j = random.Range(0, i);
            (sequence[i - 1], sequence[j]) = (sequence[j], sequence[i - 1]);
        }

        State.SaveCurrentRandomSequence(sequence);
    }

    private static string[] DefaultPool() => Data.Configs.BankConfig?.FreeChest?.DefaultChestPool ?? Array.Empty<string>();

    private static DateTime Now() => TimestampService.Resolve(nameof(FreeChestService)).GetSimulationTimestamp();

    private string LeftTimeText()
    {
        double seconds = Math.Max(0d, GetLeftTime().TotalSeconds);
        return _time.SecondsToString(seconds);
    }

    private static string HexRgb(Color colour) =>
        Channel(colour.R) + Channel(colour.G) + Channel(colour.B);

    private static string Channel(float value) =>
        ((int)Math.Round(Math.Clamp(value, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
