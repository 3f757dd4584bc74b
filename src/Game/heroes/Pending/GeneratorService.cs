using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The generators' level service. Only the game-mode switch is here yet: the level set-up and the level modifiers
/// read it before the generator rules exist.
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

    public void Init()
    {
    }

    public void DeInit()
    {
    }
}
