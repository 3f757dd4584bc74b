using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// What the level's init sequence needs of the generator service, which is not built yet: whether generators are
/// on for the current level and whether the loaded level has one. Becomes <c>GeneratorService.GeneratorsEnabled</c>
/// and <c>GeneratorService.DoesCurrentLevelHaveGenerator()</c>.
/// </summary>
public static class GeneratorSeam
{
    /// <summary>True when the remote start level of generators is above 0 and the player has reached it.</summary>
    public static bool GeneratorsEnabled
    {
        get
        {
            int fromLevel = RemoteConfigWrapper.GeneratorsEnabledFromLevel;
            return fromLevel > 0 && Data.Meta.CurrentLevel.Value >= fromLevel;
        }
    }

    /// <summary>True when the generator table lists a generator for the loaded level.</summary>
    public static bool DoesCurrentLevelHaveGenerator()
    {
        string? level = Data.Battle.LoadedLevelName;
        return level != null && Data.Configs.GeneratorConfig?.DoesLevelHasGenerator(level) == true;
    }
}
