using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Economy;

/// <summary>
/// A battle world for the card, chest and bank rules: the shipped building table, the given card, chest and bank
/// texts (shipped ones by default), the remote settings of the bank, and the card, chest and free-chest services.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    private IDisposable _configs;

    public EconomyWorld(
        string? cards = null,
        string? chests = null,
        string? chestTypes = null,
        string? bank = null,
        VelbrinGameConfig? settings = null,
        IRandomSource? shuffle = null)
    {
        IDisposable? configs = null;
        Battle = new BattleWorld(
            services: ["CardsService", "ChestService", "TimeService", "FreeChestService"],
            prepare: _ =>
            {
                RemoteConfigWrapper.RemoteConfig = settings ?? new VelbrinGameConfig();
                _texts = (cards ?? Shipped(CardsConfig.Key), chests ?? Shipped(ChestsConfig.Key), chestTypes ?? Shipped(ChestTypesConfig.Key), bank ?? Shipped(BankConfig.Key));
                configs = UseConfigs();
            },
            given: shuffle == null ? null : [new FreeChestService(shuffle)]);
        _configs = configs!;
        Cards = Service.Require<CardsService>(nameof(EconomyWorld));
        Chests = Service.Require<ChestService>(nameof(EconomyWorld));
        FreeChests = Service.Require<FreeChestService>(nameof(EconomyWorld));
        Data.Meta.Cards.Setup();
    }

    private (string Cards, string Chests, string Types, string Bank) _texts;

    public BattleWorld Battle { get; }

    public CardsService Cards { get; }

    public ChestService Chests { get; }

    public FreeChestService FreeChests { get; }

    public IReadOnlyList<string> Errors => Battle.Log.Errors.ToList();

    public static string Shipped(string key) => Resources.Load<TextAsset>("Configs/" + key)!.Text;

    /// <summary>Starts the battle with the clock and the bank's production, as the battle runs them.</summary>
    public EcsSystems StartProduction() => Battle.StartSystems(new TimeSystem(), new BankChestProduceSystem(), new ResetTimeSystem());

    /// <summary>A new start of the game on the same store: fresh player data read back, configuration set up, battle restarted.</summary>
    public void Restart()
    {
        _configs.Dispose();
        Battle.Systems?.Destroy();
        Data.Reset();
        Data.Create();
        _configs = UseConfigs();
        Data.Meta.Cards.Setup();
        Data.Meta.BankFreeChest.Setup();
        StartProduction();
    }

    public void Dispose()
    {
        _configs.Dispose();
        Battle.Dispose();
    }

    private IDisposable UseConfigs() => Data.UseConfigs(new Client.Scripts.DataStorage.Configs
    {
        BuildingConfig = new BuildingConfig(Shipped(BuildingConfig.Key)),
        CardsConfig = new CardsConfig(_texts.Cards),
        ChestsConfig = new ChestsConfig(_texts.Chests),
        ChestTypesConfig = new ChestTypesConfig(_texts.Types),
        BankConfig = new BankConfig(_texts.Bank),
    });
}
