using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.DataStorage;

// The configuration holder's fields of the heroes area; the foundation's part describes the holder.
public sealed partial class Configs
{
    public GeneratorConfig? GeneratorConfig;
    public RewardPiecesConfig? RewardPiecesConfig;
    public RewardPiecesVisualConfig? RewardPiecesVisualConfig;
    public HeroesConfig? HeroesConfig;
    public HeroObjectsConfig? HeroesObjectsConfig;
    public HeroAbilitiesConfig? HeroAbilitiesConfig;
}
