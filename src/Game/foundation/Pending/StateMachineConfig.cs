namespace Client.Scripts.Korvath.Configs;

/// <summary>The state-machine templates (asset "Configs/StateMachineConfig"); its records come with the state-machine work.</summary>
public sealed class StateMachineConfig
{
}
