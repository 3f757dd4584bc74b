namespace Client.Scripts.Korvath.Configs;

/// <summary>The offers' panels, pictures and texts (asset "Configs/OffersVisualConfig"); its records come with the offers work.</summary>
public sealed class OffersVisualConfig
{
}
