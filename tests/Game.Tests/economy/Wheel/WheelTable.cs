using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;

namespace Halvorn.Game.Tests.Economy.Wheel;

/// <summary>Wheel tables for tests and a scope that puts one in the configuration holder (the rest kept).</summary>
internal static class WheelTable
{
    /// <summary>Eight slots, given out of order so the sort by id shows: index i holds id i.</summary>
    public const string EightSlots = """
        { "Slots": [
          { "Id": 7, "Type": "Soft", "Value1": 3, "Value2": 60, "SpinWeight": 1, "FreeSpinWeight": 1 },
          { "Id": 0, "Type": "Gems", "Value1": 10, "Value2": 0, "SpinWeight": 1, "FreeSpinWeight": 0 },
          { "Id": 1, "Type": "Warrior", "Value1": 1, "Value2": 0, "SpinWeight": 1, "FreeSpinWeight": 0 },
          { "Id": 2, "Type": "Hammers", "Value1": 50, "Value2": 0, "SpinWeight": 1, "FreeSpinWeight": 0 },
          { "Id": 3, "Type": "Soft", "Value1": 2, "Value2": 60, "SpinWeight": 1, "FreeSpinWeight": 0 },
          { "Id": 4, "Type": "TimeSkipper", "Value1": 30, "Value2": 0, "SpinWeight": 1, "FreeSpinWeight": 0 },
          { "Id": 5, "Type": "Gems", "Value1": 25, "Value2": 0, "SpinWeight": 1, "FreeSpinWeight": 0 },
          { "Id": 6, "Type": "Hammers", "Value1": 150, "Value2": 0, "SpinWeight": 1, "FreeSpinWeight": 0 } ] }
        """;

    /// <summary>A table of eight slots whose weights are all zero but the warrior's (index 1).</summary>
    public static string OnlyWarriorWeighs()
    {
        string[] types = ["Gems", "Warrior", "Hammers", "Soft", "TimeSkipper", "Gems", "Hammers", "Soft"];
        return "{ \"Slots\": [" + string.Join(",", types.Select((t, i) =>
            "{ \"Id\": " + i + ", \"Type\": \"" + t + "\", \"Value1\": 1, \"Value2\": 60, \"SpinWeight\": " + (i == 1 ? 5 : 0)
            + ", \"FreeSpinWeight\": " + (i == 1 ? 5 : 0) + " }")) + "] }";
    }

    public static IDisposable Use(string json) => new Scope(new FortuneWheelConfig(json));

    private sealed class Scope : IDisposable
    {
        private readonly FortuneWheelConfig? _previous;

        public Scope(FortuneWheelConfig config)
        {
            _previous = Data.Configs.FortuneWheelConfig;
            Data.Configs.FortuneWheelConfig = config;
        }

        public void Dispose() => Data.Configs.FortuneWheelConfig = _previous;
    }
}
