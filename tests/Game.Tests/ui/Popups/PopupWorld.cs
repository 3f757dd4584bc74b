using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Platform.Sdk;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Ui.Popups;

/// <summary>
/// A level's interface without the level: the shipped templates, a panel manager mapped through the game's panel
/// table, the event dispatcher and the SDK gateway in a fresh locator, and an unlocked battle button lock.
/// </summary>
internal sealed class PopupWorld : IDisposable
{
    /// <param name="services">Further rows of the level's service order, registered with the dispatcher, the panel manager, the analytics and the SDK gateway in the game's order.</param>
    /// <param name="prepare">What is put in place (tables, settings, progress) before the services are registered.</param>
    /// <param name="startSdk">Runs the SDK's start-up first, as the loading scene does before any level service exists.</param>
    public PopupWorld(
        string settingsJson = """{ "sdk": { "framesPerStage": 0 } }""",
        Action<UiManager>? map = null,
        Func<UiTemplates, UiTemplates>? templates = null,
        string[]? services = null,
        Action<PopupWorld>? prepare = null,
        bool startSdk = false)
    {
        World = new StartupWorld(settingsJson);
        Velbrin.Use(World.Sdk);
        if (startSdk)
        {
            Velbrin.Init(new VelbrinConfig());
            World.RunFrames(1);
        }

        Service.Create();
        UiTemplates shipped = Resources.Load<UiTemplates>("Configs/UiTemplates")!;
        Data.Configs.Ui = templates != null ? templates(shipped) : shipped;
        prepare?.Invoke(this);
        GameTables.RegisterServices(["GlobalEventDispatcher", "UiManager", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService", "VelbrinService", .. services ?? []]);
        Events = Service.Require<GlobalEventDispatcher>(nameof(PopupWorld));
        Ui = Service.Require<UiManager>(nameof(PopupWorld));
        if (map != null)
        {
            map(Ui);
        }
        else
        {
            foreach (PanelMappingRow row in PanelMappingOrder.Rows)
            {
                row.Map?.Invoke(Ui);
            }
        }

        Data.Battle.UiButtons = new UiButtonsData();
        Ui.EventPanelHidden += c => Hidden.Add(c);
    }

    public StartupWorld World { get; }

    public GlobalEventDispatcher Events { get; }

    public UiManager Ui { get; }

    public UiButtonsData Lock => Data.Battle.UiButtons!;

    /// <summary>The controllers the panel manager reported hidden, in order.</summary>
    public List<IPanelController> Hidden { get; } = new();

    /// <summary>A button on the canvas, left of centre, as the point a popup zooms from.</summary>
    public RectTransform OpeningButton(float x = 200f, float y = 300f)
    {
        var rect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = new Vector2(160f, 160f), AnchoredPosition = new Vector2(x, y) };
        var obj = new SceneObject("OpeningButton", rect, Ui.RootTransform) { Layer = 5 };
        obj.AddComponent<Image>();
        return rect;
    }

    public void RunFrames(int count) => World.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames) => World.RunUntil(condition, maxFrames);

    public void Click(Panel panel, string path) => World.Driver.Click(panel.Transform, path);

    public void Dispose()
    {
        // Tests set the remote record for themselves; the next one starts from the defaults.
        RemoteConfigWrapper.RemoteConfig = null!;
        World.Dispose();
    }
}
