using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A plain screen panel with the player's gold, hammers and crystals, shown in place of the main screen's resources
/// panel until that panel exists. It follows the wallet through a frame-timer listener between Init and DeInit and
/// offers its caption as the counter that collected rewards fly to.
/// </summary>
public sealed class ResourcesStandIn : IPanelController
{
    public const string PanelName = "ResourcesStandIn";

    public const string CaptionBind = "Caption";

    public const string CaptionKey = "UI.Resources.StandIn";

    private static ResourcesStandIn? _shown;

    private readonly Action _onUpdate;
    private Panel? _panel;
    private LocalisedLabelBind? _caption;
    private (double Gold, double Hammers, int Crystals) _lastShown = (double.NaN, double.NaN, int.MinValue);
    private bool _listening;

    public ResourcesStandIn()
    {
        _onUpdate = UpdateCaption;
    }

    /// <summary>The shown panel's caption transform, or null while the panel is not shown.</summary>
    public static Transform? CounterTransform => _shown?._panel.IsAlive() == true ? _shown._panel!.Transform : null;

    public Panel? Panel => _panel;

    /// <summary>Maps and shows the panel on the level's panel manager; nothing without one or without the panel's template link.</summary>
    public static void Show()
    {
        UiManager? ui = Service.TryGet<UiManager>();
        if (ui == null || ui.IsShown(PanelName) || !HasTemplateLink())
        {
            return;
        }

        try
        {
            ui.AddMapping<ResourcesStandIn>(PanelName);
        }
        catch (ArgumentException)
        {
            // Mapped by an earlier show in this level.
        }

        ui.Show<ResourcesStandIn>(PanelName);
    }

    private static bool HasTemplateLink()
    {
        IReadOnlyList<Korvath.Configs.PanelTemplateLink> links = Data.Configs.Ui?.PanelTemplateLinks ?? Array.Empty<Korvath.Configs.PanelTemplateLink>();
        for (int i = 0; i < links.Count; i++)
        {
            if (links[i] != null && string.Equals(links[i].Id, PanelName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _caption = panel.Bind<LocalisedLabelBind>(CaptionBind);
        _shown = this;
        UpdateCaption();
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }
    }

    /// <summary>Writes the wallet when it changed since the last write.</summary>
    public void UpdateCaption()
    {
        if (_caption == null || !Data.IsCreated)
        {
            return;
        }

        (double Gold, double Hammers, int Crystals) now = (Data.Battle.Empty.MoneyCount.Value.Value, Data.Meta.HammersCount.Value.Value, Data.Meta.Crystals.CrystalsCount.Value);
        if (now.Equals(_lastShown))
        {
            return;
        }

        _lastShown = now;
        _caption.SetLocalisation(
            CaptionKey,
            Data.Battle.Empty.MoneyCount.Value.ToStringFormatted(0),
            Data.Meta.HammersCount.Value.ToStringFormatted(0),
            now.Crystals.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void DeInit()
    {
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        if (ReferenceEquals(_shown, this))
        {
            _shown = null;
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        _caption = null;
    }
}
