namespace Client.Scripts.Korvath.Configs;

/// <summary>The debug menu's items (asset "Configs/DebugItemsConfig"); its records come with the debug tools.</summary>
public sealed class DebugItemsConfig
{
}
