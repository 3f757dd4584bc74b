namespace Client.Scripts.Korvath.Configs;

/// <summary>Card rarity, shared by cards, chests, the library and rewards.</summary>
public enum RarityType
{
    Unknown = -1,
    Common = 0,
    Rare = 1,
    Epic = 2,
    Mythic = 3,
    MaxRarity = 3,
}
