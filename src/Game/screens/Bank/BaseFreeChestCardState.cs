using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A look of the free chest card with its own roll. Its per-frame texts are rebuilt only when what they show changes
/// (the chest count or the whole seconds left), so an open bank writes and allocates nothing on most frames.
/// </summary>
public abstract class BaseFreeChestCardState : ISubpanelController
{
    private readonly Action _onUpdate;
    private bool _listening;

    protected BaseFreeChestCardState()
    {
        _onUpdate = OnUpdate;
    }

    public Panel Panel { get; private set; } = null!;

    protected LocalisedLabelBind HeaderText { get; private set; } = null!;

    protected FreeChestService FreeChests { get; private set; } = null!;

    protected LocalisedLabelBind NextInText { get; private set; } = null!;

    protected LabelBind DescriptionText { get; private set; } = null!;

    protected ImageBind Icon { get; private set; } = null!;

    public BankChestsData? ChestConfigData { get; private set; }

    public int BankEntity { get; private set; } = -1;

    public RewardData? RewardData { get; private set; }

    public string NextText => NextInText.Text;

    public string Description => DescriptionText.Text;

    /// <summary>The key of what the texts show now; they are rebuilt only when it changes.</summary>
    protected long ShownKey { get; set; } = long.MinValue;

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        FreeChests = Service.Require<FreeChestService>(nameof(BaseFreeChestCardState));
        HeaderText = panel.Bind<LocalisedLabelBind>("HeaderText");
        DescriptionText = panel.Bind<LabelBind>("PriceText");
        Icon = panel.Bind<ImageBind>("Icon");
        NextInText = panel.Bind<LocalisedLabelBind>("TextNext");
        panel.SceneObject.SetActive(true);
        BankEntity = BankChestRoll.NewEntity();
    }

    public virtual void Setup(BankChestsData row)
    {
        ChestConfigData = row ?? throw new ArgumentNullException(nameof(row));
        string chestId = FreeChests.GetCurrentChestId();
        ChestVisualData? visual = BankChestRoll.Visual(chestId);
        HeaderText.SetLocalisation(visual?.LocalisationKey ?? string.Empty);
        Icon.Sprite = visual?.UiSprite;
        if (GlobalService.IsCreated && !_listening)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }

        RewardData = BankChestRoll.Roll(chestId, BankEntity);
        OnUpdate();
    }

    public virtual void DeInit()
    {
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            Panel.SceneObject.SetActive(false);
        }
    }

    public abstract void OnClick();

    public abstract void OnUpdate();

    /// <summary>What the timer texts show: the full bank's count, or the whole seconds to the next chest.</summary>
    internal static long TimerKey(FreeChestService chests, out bool full, out int count)
    {
        count = Data.Meta.BankFreeChest.FreeChestCount.Value;
        full = count == RemoteConfigWrapper.MaxChestInBank;
        if (full)
        {
            return -1L - count;
        }

        double seconds = chests.GetLeftTime().TotalSeconds;
        return (long)Math.Ceiling(Math.Max(0d, seconds));
    }

    /// <summary>The "chests ready" text of a full bank.</summary>
    internal static string ReadyText(int count) => LocalisedTextSource.Get("UI.Popup.ChestReady", count.ToString(CultureInfo.InvariantCulture));

    protected void ShowFreeChestPopup(bool canShowInterstitial)
    {
        BankChestsData? row = ChestConfigData;
        if (row == null || RewardData == null)
        {
            return;
        }

        string chestId = FreeChests.GetCurrentChestId();
        Service.Require<UiManager>(nameof(BaseFreeChestCardState)).Show<BankFreeChestPopup>(BankFreeChestPopup.PanelName)
            .Setup(chestId, row, RewardData, BankEntity, canShowInterstitial);
    }
}
