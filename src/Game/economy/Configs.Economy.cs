/*
 * Gives the shared configuration holder one nullable field for each economy table. Each field
 * starts out null, and HudBonusService reads its table through null-conditional access with a
 * fallback.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Configs.OffersConfig;

namespace Client.Scripts.DataStorage;

// The configuration holder's fields of the economy area; the foundation's part describes the holder.
public sealed partial class Configs
{
    public CardsConfig? CardsConfig;
    public ChestsConfig? ChestsConfig;
    public ChestTypesConfig? ChestTypesConfig;
    public ChestVisualConfig? ChestVisualConfig;
    public BankConfig? BankConfig;
    public OfferConfig? OfferConfig;
    public OffersVisualConfig? OffersVisualConfig;
    public FortuneWheelConfig? FortuneWheelConfig;
    public FortuneWheelVisualConfig? FortuneWheelVisualConfig;
    /// <summary>
    /// A set field does not mean the bonus is on: when both uses are off or the settings are
    /// refused, the object exists but its ConfigData and RewardsData are null.
    /// </summary>
    public HudBonusConfig? HudBonusConfig;
    public RewardsViewConfig? RewardsViewConfig;
    public CohortSettingsConfig? CohortSettings;
    public OfferGemsConfig? OfferGemsConfig;
    public CardVisualConfig? CardVisualConfig;
    public RaceEventConfig? RaceEventConfig;
}
