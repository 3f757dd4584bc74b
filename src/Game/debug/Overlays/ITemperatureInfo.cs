namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>A temperature readout: collect the readings, then ask for them as lines or as the first value alone.</summary>
public interface ITemperatureInfo
{
    void Init();

    /// <summary>One line per reading, "name:\t\tvalue" with one decimal, joined by line breaks; empty without readings.</summary>
    string GetResultString();

    /// <summary>Replaces every reading with what the sensors hold now.</summary>
    void CollectTemperatureInfo();

    /// <summary>The first reading's value with one decimal; empty without readings.</summary>
    string GetShortResultString();

    void Dispose();
}
