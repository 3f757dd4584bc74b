/*
 * Sells a hero the experience missing for its next level. Init fetches the services, binds the
 * controls and starts listening for the bank screen; Setup then stores the hero's level,
 * experience and next-level requirement, and UpdateContent writes them to the controls. MissingExp
 * and GetCost work from those stored numbers, so the texts, the button's price and the purchase in
 * OnButton rest on the same figures. A successful press adds the experience and closes the popup,
 * while a failed one leaves it open.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The experience purchase popup ("BuyExpPopup"): the experience the hero still needs for its next level, for
/// crystals. Its numbers are read once, at set-up. Opening the bank hides it at once.
/// </summary>
public sealed class HeroBuyExpPopup : BasePopup
{
    public const string PanelName = "BuyExpPopup";
    public const string AnalyticsScreen = "ui_heroes_buy_xp";

    private const string _crystalButtonFormat = "{0} \n {1}";
    /// <summary>
    /// Takes the title as {0} and the cost as {1}, like the enabled format, but colours only the
    /// cost line.
    /// </summary>
    private const string _crystalButtonFormatDisabled = "{0} \n<color=#FF686C>{1}</color>";

    /// <summary>
    /// Kept in a field because RemoveListener in DeInit must get the same delegate that AddListener
    /// got; a lambda written anew there would be a different one.
    /// </summary>
    private readonly Action<BankScreenShownEvent> _onBankOpened;
    private string _heroId = string.Empty;
    private int _currentLevel;
    private int _currentExp;
    private int _expToNextLevel;
    private ImageBind _heroIcon = null!;
    private SliderBind _heroExpProgress = null!;
    private LocalisedLabelBind _heroExpProgressText = null!;
    private LocalisedLabelBind _xpAmountText = null!;
    private LabelBind _heroExpProgressLevelText = null!;
    private LabelBind _badgeCurrentLevelText = null!;
    private LabelBind _badgeNextLevelText = null!;
    private CrystalsPriceButton _button = null!;
    private HeroService _heroes = null!;
    private AnalyticsService _analytics = null!;

    public HeroBuyExpPopup()
    {
        _onBankOpened = _ => Service.UiManager.Hide(PanelName);
    }

    public override string PopupName => PanelName;

    public CrystalsPriceButton Button => _button;

    public string XpText => _xpAmountText.Text;

    public string BadgeCurrent => _badgeCurrentLevelText.Text;

    public string BadgeNext => _badgeNextLevelText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _heroes = Service.Require<HeroService>(nameof(HeroBuyExpPopup));
        _analytics = Service.Require<AnalyticsService>(nameof(HeroBuyExpPopup));
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.Hero.BuyExpTitle");
        panel.Bind<LocalisedLabelBind>("HeroExpCurrentLevelTitle").SetLocalisation("UI.Hero.BuyExpCurrentLevel");
        panel.Bind<LocalisedLabelBind>("BadgeCurrentLevelSubtitle").SetLocalisation("UI.Hero.BuyExpLevelSubTitle");
        panel.Bind<LocalisedLabelBind>("BadgeNextLevelSubtitle").SetLocalisation("UI.Hero.BuyExpLevelSubTitle");
        panel.Bind<LocalisedLabelBind>("XpDescriptionText").SetLocalisation("UI.Hero.BuyExpOptionalDescription");
        _heroIcon = panel.Bind<ImageBind>("HeroIcon");
        _heroExpProgress = panel.Bind<SliderBind>("HeroExpProgress");
        _heroExpProgressText = panel.Bind<LocalisedLabelBind>("HeroExpProgressText");
        _heroExpProgressLevelText = panel.Bind<LabelBind>("HeroExpProgressLevel");
        _badgeCurrentLevelText = panel.Bind<LabelBind>("BadgeCurrentLevelText");
        _badgeNextLevelText = panel.Bind<LabelBind>("BadgeNextLevelText");
        _xpAmountText = panel.Bind<LocalisedLabelBind>("XpToBuyText");
        _button = UiUtils.BindSubpanel<CrystalsPriceButton>(panel, "Button");
        Service.GlobalEvent.AddListener(_onBankOpened);
    }

    public void Setup(string heroId)
    {
        _heroId = heroId;
        HeroLevelupServiceComponent levels = _heroes.HeroLevelupServiceComponent;
        _currentLevel = levels.GetHeroLevel(heroId);
        _currentExp = levels.GetHeroExp(heroId);
        // The requirement is read from the entry of the level to be reached: a hero at level 4
        // uses the entry of level 5. Without a config or such an entry it is 0, which makes
        // MissingExp 0 and the bar full.
        _expToNextLevel = Data.Configs.HeroesConfig?.GetHeroLevelConfig(_currentLevel + 1)?.Exp ?? 0;
        UpdateContent();
    }

    /// <summary>The experience on sale: what the hero misses for its next level.</summary>
    public int MissingExp => Math.Max(0, _expToNextLevel - _currentExp);

    /// <summary>Crystals per experience point times the missing experience, in single precision, rounded up.</summary>
    public int GetCost() => (int)MathF.Ceiling((Data.Configs.HeroesConfig?.GetExpBuyPrice() ?? 0f) * MissingExp);

    /// <summary>
    /// OnButton calls this after a purchase too, so a successful purchase sends the level-up click
    /// and then the close click.
    /// </summary>
    public override void CloseButtonOnTriggered()
    {
        _analytics.SendClick(AnalyticsScreen, "ui_heroes_close");
        base.CloseButtonOnTriggered();
    }

    public override void DeInit()
    {
        Service.GlobalEvent.RemoveListener(_onBankOpened);
        _button.EventFinishedCallback -= OnButton;
        _button.DeInit();
        base.DeInit();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void UpdateContent()
    {
        _heroIcon.Sprite = Data.Configs.HeroesObjectsConfig?.GetHeroIcon(_heroId);
        // The cast keeps the fraction that integer division would drop: 30 of 120 gives 0.25. A
        // requirement of 0 shows a full bar instead of dividing by zero.
        _heroExpProgress.Value = _expToNextLevel > 0 ? (float)_currentExp / _expToNextLevel : 1f;
        _heroExpProgressText.SetLocalisation("UI.HeroesScreen.ProgressBar", Number(_currentExp), Number(_expToNextLevel));
        _heroExpProgressLevelText.Text = Number(_currentLevel);
        _badgeCurrentLevelText.Text = Number(_currentLevel);
        _badgeNextLevelText.Text = Number(_currentLevel + 1);
        _xpAmountText.SetLocalisation("UI.Hero.BuyExpCurrency", Number(MissingExp));
        SetupCrystalsButton();
    }

    private void SetupCrystalsButton()
    {
        // The price is rounded up to whole crystals: at 0.3 crystals a point, 25 missing points
        // come to 7.5 and cost 8.
        int price = GetCost();
        string cost = LocalisedTextSource.Get("UI.Hero.Button.LevelUpCurrency", Number(price));
        string enabled = string.Format(CultureInfo.InvariantCulture, _crystalButtonFormat, LocalisedTextSource.Get("UI.Hero.Button.LevelUpTitle"), cost);
        string disabled = string.Format(CultureInfo.InvariantCulture, _crystalButtonFormatDisabled, LocalisedTextSource.Get("UI.Hero.Button.LevelUpTitleDisabled"), cost);
        // Taken off before it is added again, so that a repeated Setup leaves the handler attached
        // once; attached twice, one press would add the experience twice. Removing a handler that
        // is not attached does nothing.
        _button.EventFinishedCallback -= OnButton;
        _button.Setup(price, _heroId, BankOpenReason.NotEnoughCrystals, enabled, disabled);
        _button.EventFinishedCallback += OnButton;
    }

    private void OnButton(bool success)
    {
        // Sent before the result is checked, so presses that fail to buy are counted as well.
        _analytics.SendClick(AnalyticsScreen, "ui_heroes_level_up");
        if (!success)
        {
            return;
        }

        // The amount comes from the values stored in Setup, so the hero gets what the popup
        // displayed even if its experience has changed since.
        _heroes.HeroLevelupServiceComponent.AddExp(_heroId, MissingExp, "hero_ui", GetCost(), HeroService.HeroSummonCostType.Crystals);
        CloseButtonOnTriggered();
    }
}
