namespace Client.Scripts.Korvath.Configs;

/// <summary>The chests' looks (asset "Configs/ChestVisualConfig"); its records come with the chest work.</summary>
public sealed class ChestVisualConfig
{
}
