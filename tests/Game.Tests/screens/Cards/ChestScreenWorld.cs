using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Ui.Popups;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>
/// The shipped interface with the shipped card, chest and animation tables, the player at level 5 with the
/// interstitial gate open, and a battle world for the delayed interstitial requests.
/// </summary>
internal sealed class ChestScreenWorld : IDisposable
{
    /// <param name="services">Further rows of the level's service order a world built on this one needs.</param>
    /// <param name="prepare">What that world puts in place before the services are registered.</param>
    public ChestScreenWorld(string adsMode = "instant-success", Func<UiTemplates, UiTemplates>? templates = null, string[]? services = null, Action<Configs>? prepare = null)
    {
        W = new PopupWorld(
            "{ \"sdk\": { \"framesPerStage\": 0 }, \"ads\": { \"mode\": \"" + adsMode + "\", \"interstitialAvailable\": true } }",
            templates: templates,
            services: ["InterstitialService", "NotEnoughCrystalsPrompt", .. services ?? []],
            startSdk: true,
            prepare: w =>
            {
                RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { LevelInterStart = 2, AdShowAfterOffer = 0, ShouldUseGooglePlayAdPopup = 0 };
                Configs configs = w.World.Configs;
                configs.CardsConfig = new CardsConfig(Resources.Load<TextAsset>("Configs/" + CardsConfig.Key)!.Text);
                configs.ChestsConfig = new ChestsConfig(Resources.Load<TextAsset>("Configs/" + ChestsConfig.Key)!.Text);
                configs.AnimationsConfig = Resources.Load<AnimationsConfig>("Configs/AnimationsConfig");
                configs.ChestVisualConfig = Resources.Load<ChestVisualConfig>("Configs/ChestVisualConfig");
                Data.Meta.Cards.Setup();
                Data.Meta.CurrentLevel.Value = 5;
                Data.Meta.IsRatePopupShown.Value = true;
                prepare?.Invoke(configs);
            });
        World = new EcsWorld();
        Data.Battle.Pools.Init(World);
        Data.Battle.Empty.World = World;
        W.Ui.EventPanelShown += c => Shown.Add(c);
    }

    public PopupWorld W { get; }

    public EcsWorld World { get; }

    public UiManager Ui => W.Ui;

    public List<IPanelController> Shown { get; } = new();

    /// <summary>The placements of the delayed interstitial requests in the battle world.</summary>
    public List<string> Requests()
    {
        var placements = new List<string>();
        EcsPool<DelayedInterstitialComponent> pool = World.GetPool<DelayedInterstitialComponent>();
        foreach (int entity in World.Filter<DelayedInterstitialComponent>().End())
        {
            placements.Add(pool.Get(entity).Placement ?? string.Empty);
        }

        return placements;
    }

    /// <summary>Grants the reward's cards, as the chest collectors do before the screen lays them out.</summary>
    public static void Grant(RewardData reward)
    {
        foreach (KeyValuePair<string, int> card in reward.Cards)
        {
            Data.Meta.Cards.AddCards(card.Key, card.Value);
        }

        Data.Meta.HammersCount.Value += reward.Hammer;
    }

    public static RewardData Reward(string? visual, double gold, double hammers, params (string Id, int Copies)[] cards)
    {
        var reward = new RewardData { Soft = new LargeNumber(gold), Hammer = new LargeNumber(hammers), ChestVisualId = visual };
        foreach ((string id, int copies) in cards)
        {
            reward.Cards[id] = copies;
        }

        return reward;
    }

    public RewardChestScreen Open(RewardData reward, bool isGates = false, string? placement = null, bool skipSoft = false, bool buffs = false)
    {
        Grant(reward);
        RewardChestScreen screen = Ui.Show<RewardChestScreen>(Panels.RewardScreen);
        screen.Setup(reward, isGates, placement, skipSoft, buffs);
        return screen;
    }

    public void RunFrames(int count) => W.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames) => W.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        // The count of open full-screen screens is process-wide: every screen shown here goes, as at a battle's end.
        Ui.DestroyAllPanels();
        World.Destroy();
        W.Dispose();
    }
}
