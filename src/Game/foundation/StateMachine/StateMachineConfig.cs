using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The state-machine template's configuration (asset "Configs/StateMachineConfig").</summary>
public sealed class StateMachineConfig
{
    [Serialized]
    private Template? _playerAnimator = null;

    /// <summary>The player template with its animation controller.</summary>
    public Template? PlayerAnimator => _playerAnimator;
}
