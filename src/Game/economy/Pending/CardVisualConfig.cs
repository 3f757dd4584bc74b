namespace Client.Scripts.Korvath.Configs;

/// <summary>The card templates by rarity (asset "Configs/CardVisualConfig"); its records come with the card work.</summary>
public sealed class CardVisualConfig
{
}
