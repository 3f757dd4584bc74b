using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The generators' level service. Only the game-mode switch and the level's generator check are here yet: the level
/// set-up, the level modifiers and the start sequence read them before the generator rules exist.
/// </summary>
public sealed class GeneratorService : IService
{
    /// <summary>True when the remote "GeneratorsEnabledFromLevel" is above 0 and the player's level has reached it.</summary>
    public static bool GeneratorsEnabled
    {
        get
        {
            int from = RemoteConfigWrapper.GeneratorsEnabledFromLevel;
            return from > 0 && Data.IsCreated && Data.Meta.CurrentLevel.Value >= from;
        }
    }

    /// <summary>True when the generator table lists a generator for the loaded level.</summary>
    public static bool DoesCurrentLevelHaveGenerator()
    {
        string? level = Data.IsCreated ? Data.Battle.LoadedLevelName : null;
        return level != null && Data.Configs.GeneratorConfig?.DoesLevelHasGenerator(level) == true;
    }

    public void Init()
    {
    }

    public void DeInit()
    {
    }
}
