/*
 * Keeps a rolled reward ready for a chest that is paid for in crystals and passes it to the
 * purchase popup on a click. Setup makes the first roll, and each hidden RewardChestScreen
 * triggers another. The entity and the reward are replaced together in CreateReward and handed
 * over as a pair.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>A chest bought with crystals; its reward is rolled in advance and rolled anew after every chest screen.</summary>
public sealed class PremiumChestCard : BankChestCardBase
{
    private readonly Action<IPanelController> _onPanelHidden;
    private RewardData? _rewardData;
    private int _bankEntity = -1;
    private UiManager _ui = null!;

    public PremiumChestCard()
    {
        _onPanelHidden = OnChestScreenHide;
    }

    public RewardData? RewardData => _rewardData;

    public int BankEntity => _bankEntity;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _ui = Service.Require<UiManager>(nameof(PremiumChestCard));
        _ui.EventPanelHidden += _onPanelHidden;
    }

    public override void DeInit()
    {
        _ui.EventPanelHidden -= _onPanelHidden;
        base.DeInit();
    }

    public override void Setup(BankChestsData row)
    {
        base.Setup(row);
        // The roll reads ChestConfigData, so it has to follow the base Setup.
        CreateReward();
    }

    public void CreateReward()
    {
        // The new entity is drawn first because the roll takes it as input.
        _bankEntity = BankChestRoll.NewEntity();
        _rewardData = BankChestRoll.Roll(ChestConfigData?.ChestId ?? string.Empty, _bankEntity);
    }

    public override void OnClick()
    {
        BankChestsData? row = ChestConfigData;
        // Clicks before the first Setup find no row or reward and are ignored.
        if (row == null || _rewardData == null)
        {
            return;
        }

        _ui.Show<BankPremiumChestPopup>(BankPremiumChestPopup.PanelName)
            .Setup(row.ChestId, row, _rewardData, _bankEntity, false);
    }

    protected override void SetupDescriptionText()
    {
        NextInTextSceneObjectBind.SceneObject.SetActive(false);
        DescriptionText.Text = CrystalPrice(ChestConfigData!.CrystalsCost);
    }

    private void OnChestScreenHide(IPanelController controller)
    {
        // The event reports other panels too; reacting to those would change the reward without a
        // chest being opened.
        if (controller is RewardChestScreen)
        {
            CreateReward();
        }
    }
}
