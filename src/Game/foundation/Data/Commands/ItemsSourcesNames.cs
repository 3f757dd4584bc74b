namespace Client.Scripts.Korvath.Analytics;

/// <summary>Names of the places items come from.</summary>
public static class ItemsSourcesNames
{
    public const string Shop = "hire";
    public const string Chest = "chest";
    public const string Portal = "portal_box";
    public const string Tent = "tent_box";
    public const string Generator = "generator";
    public static readonly string Ads = "ads";
    public static readonly string Bank = "bank";
    public static readonly string Offer = "offer";

    /// <summary>A reward collected from a field cell; the gold command's place when it is given none.</summary>
    public static readonly string Cell = "cell";
    public static readonly string FortuneWheel = "roulette_spin";
    public static readonly string Offline = "offline";
    public static readonly string HudBonus = "hud_bonus";
    public static readonly string CardSuperBox = "card_super_box";
    public static readonly string HeroesScreen = "heroes_screen";
    public static readonly string Tutorial = "tutorial";
}
