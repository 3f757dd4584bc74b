namespace Client.Scripts.Korvath.Configs;

/// <summary>The heroes' templates, ability areas and icons (asset "Configs/HeroObjectsConfig"); its records come with the hero work.</summary>
public sealed class HeroObjectsConfig
{
}
