namespace Client.Scripts.Korvath.Configs;

/// <summary>The panel templates by panel name (asset "Configs/UiTemplates"); its records come with the interface work.</summary>
public sealed class UiTemplates
{
}
