using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The heroes screen was opened.</summary>
public sealed class HeroesScreenShown : GlobalEvent
{
}

/// <summary>
/// The heroes screen ("HeroesScreen"): the frame around the hero panel and the summon area, with the resource bar,
/// the title and the close button. It closes itself when a hero lands on the field (the frame after a summon) or the
/// bank opens.
/// </summary>
public sealed class HeroesScreen : FullScreenPanelController
{
    public const string PanelName = "HeroesScreen";
    public const string CloseButtonId = "HeroesScreen_CloseButton";

    private readonly Action<HeroSummonedEvent> _onHeroSummoned;
    private readonly Action<BankScreenShownEvent> _onBankScreenShown;
    private readonly Action<IPanelController> _onPanelsChanged;
    private UiManager _ui = null!;
    private GlobalEventDispatcher _events = null!;
    private ActionBind _closeButton = null!;
    private ResourcesTopPanel _resourcesTopPanel = null!;
    private HeroSubpanel _heroSubpanel = null!;
    private HeroSummonButtonsSubpanel _summonButtonsSubpanel = null!;

    public HeroesScreen()
    {
        _onHeroSummoned = _ => CloseScreen();
        _onBankScreenShown = _ => CloseScreen();
        _onPanelsChanged = _ => _heroSubpanel?.SelectorSubpanel.SetModelVisible(_ui.TopPanelController == this);
    }

    public ActionBind CloseButton => _closeButton;

    public ResourcesTopPanel ResourcesTopPanel => _resourcesTopPanel;

    public HeroSubpanel HeroesSubpanel => _heroSubpanel;

    public HeroSummonButtonsSubpanel SummonButtonsSubpanel => _summonButtonsSubpanel;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _ui = Service.Require<UiManager>(nameof(HeroesScreen));
        _events = Service.Require<GlobalEventDispatcher>(nameof(HeroesScreen));
        _closeButton = UiUtils.CreateActionBind(panel, "CloseButton", CloseButtonId, true);
        _closeButton.Triggered += CloseScreen;
        _resourcesTopPanel = new ResourcesTopPanel();
        _resourcesTopPanel.Init(UiUtils.PanelOf(panel.Bind<SceneObjectBind>("TopPanel")));
        _resourcesTopPanel.Setup(AnalyticsUiConstants.HeroesScreen);
        panel.Bind<LocalisedLabelBind>("Title").SetLocalisation("UI.HeroesScreen.Title");

        // The summon area listens before the hero panel binds its selector, whose set-up announces the first hero.
        _summonButtonsSubpanel = UiUtils.BindSubpanel<HeroSummonButtonsSubpanel>(panel, "SummonButtonsPanel");
        _heroSubpanel = UiUtils.BindSubpanel<HeroSubpanel>(panel, "HeroPanel");
        _events.AddListener(_onHeroSummoned);
        _events.AddListener(_onBankScreenShown);
        _ui.EventPanelShown += _onPanelsChanged;
        _ui.EventPanelHidden += _onPanelsChanged;
        _events.Dispatch(new HeroesScreenShown());
    }

    public override void DeInit()
    {
        _events.RemoveListener(_onHeroSummoned);
        _events.RemoveListener(_onBankScreenShown);
        _ui.EventPanelShown -= _onPanelsChanged;
        _ui.EventPanelHidden -= _onPanelsChanged;

        _closeButton.Triggered -= CloseScreen;
        _resourcesTopPanel.DeInit();
        _heroSubpanel.DeInit();
        _summonButtonsSubpanel.DeInit();
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        base.DeInit();
    }

    private void CloseScreen() => _ui.Hide(PanelName);
}
