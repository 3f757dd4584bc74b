/*
 * Previews the contents of an offer's chest by rolling it from the seed stored on its roll entity.
 * Setup reads that seed, has ChestService build the reward and hands it to a
 * ChestRewardAppearance, which DeInit releases.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>What an offer's chest holds: the roll of its preview seed, which is what the purchase grants.</summary>
public sealed class ChestInfoPopup : OfferInfoPopupBase
{
    private LocalisedLabelBind _header = null!;
    private ImageBind _icon = null!;
    private SceneObjectBind _rewardRoot = null!;
    private ChestRewardAppearance? _chestRewardAppearance;

    public override string PopupName => Panels.ChestInfoPopup;

    public RewardData? Reward { get; private set; }

    public ChestOfferReward? OfferChest { get; private set; }

    public ChestVisualData? Visual { get; private set; }

    public ChestRewardAppearance? RewardAppearance => _chestRewardAppearance;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _icon = panel.Bind<ImageBind>("Icon");
        _rewardRoot = panel.Bind<SceneObjectBind>("RewardRoot");
        _header = panel.Bind<LocalisedLabelBind>("Header");
    }

    public void Setup(ChestOfferReward chestReward, ActiveOfferData offer)
    {
        ArgumentNullException.ThrowIfNull(chestReward);
        ArgumentNullException.ThrowIfNull(offer);
        OfferChest = chestReward;
        // May be null for a chest without visual data; the header key is then empty and the
        // template's icon stays.
        Visual = Data.Configs.ChestVisualConfig?.GetVisualForChest(chestReward.ChestId);
        int seed = SeedOf(chestReward.Entity);
        // Passing the stored seed is what ties this preview to the chest's roll. Without one the
        // seed passed is -1, so a caller that wants a matching preview has to prepare the roll
        // before Setup.
        Reward = Service.Get<ChestService>().CreateRewardFromChest(chestReward.ChestId, chestReward.Entity, seed);
        WatchOffer(offer);
        _header.SetLocalisation(Visual?.LocalisationKey ?? string.Empty);
        if (Visual?.UiSprite != null)
        {
            _icon.Sprite = Visual.UiSprite;
        }

        _chestRewardAppearance = new ChestRewardAppearance();
        _chestRewardAppearance.Init(UiUtils.PanelOf(_rewardRoot));
        _chestRewardAppearance.Setup(chestReward.ChestId, Reward);
    }

    public override void DeInit()
    {
        _chestRewardAppearance?.DeInit();
        _chestRewardAppearance = null;
        base.DeInit();
    }

    // The preview seed of a roll entity, -1 without one.
    private static int SeedOf(int entity)
    {
        Halvorn.Engine.Ecs.EcsWorld? world = Data.Battle.Empty.World;
        // Checked from cheapest to deepest: a negative entity, such as the -1 of an unprepared
        // chest, is refused before the world is asked, and the world must be alive before its
        // entities are queried.
        if (entity < 0 || world == null || !world.IsAlive() || !world.IsEntityAlive(entity))
        {
            return -1;
        }

        var pool = Data.Battle.Pools.BankChestPool;
        // A living entity without a chest component also yields -1.
        return pool.Has(entity) ? pool.Get(entity).RandomSeed : -1;
    }
}
