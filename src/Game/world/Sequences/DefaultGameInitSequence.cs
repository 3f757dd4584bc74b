using Client.Scripts.DataStorage;
using Client.Scripts.Ui.Controllers;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelStorage;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Sequences;

/// <summary>
/// The game's init sequence: the 24 steps that take a freshly loaded game scene from its registered services to a
/// running battle. Every step finishes at once except the wait for the scene links; from that step on the rest runs
/// inside the scene links' start step when they start later.
/// </summary>
public sealed class DefaultGameInitSequence : InitGameSequence
{
    public DefaultGameInitSequence()
    {
        Elements.Add(new FPSElement());
        Elements.Add(new SleepTimeoutElement());
        Elements.Add(new LoginToGameServicesElement());
        Elements.Add(new WaitSceneElement());
        Elements.Add(new LoadLevelElement());
        Elements.Add(new CollectAnalyticsDataElement());
        Elements.Add(new SetupCamerasElement());
        Elements.Add(new AudioElement());
        Elements.Add(new SetupMetaElement());
        Elements.Add(new MainScreenElement());
        Elements.Add(new MainBottomButtonsElement());
        Elements.Add(new CurrentLevelSubpanelElement());
        Elements.Add(new WarriorsCounterSubpanelElement());
        Elements.Add(new GeneratorInfoButtonElement());
        Elements.Add(new MainResourcesTopPanelElement());
        Elements.Add(new OffersPanelElement());
        Elements.Add(new MainRightBottomSubpanelElement());
        Elements.Add(new HudBonusButtonElement());
        Elements.Add(new VersionSubpanelElement());
        Elements.Add(new HideBannerElement());
        Elements.Add(new BattleControllerElement());
        Elements.Add(new InitStartLevelDateTimeElement());
        Elements.Add(new InitStartChunkDateTimeElement());
        Elements.Add(new SendStartLevelAnalyticsElement());
    }
}

/// <summary>The frame rate: the remote default on the first run, then the player's choice; 60 or 30 frames per second.</summary>
public sealed class FPSElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Settings settings = Data.Settings;
        if (!settings.IsFPS60Inited.Value)
        {
            settings.FPS60Enabled.Value = RemoteConfigWrapper.DefaultFPS;
            settings.IsFPS60Inited.Value = true;
        }

        Application.TargetFrameRate = settings.FPS60Enabled.Value ? 60 : 30;
        Finish();
    }
}

/// <summary>Gives the screen's sleep time-out back to the system when the remote setting asks for it.</summary>
public sealed class SleepTimeoutElement : LevelSequenceElement
{
    /// <summary>The engine's value for "the system's own setting".</summary>
    public const int SystemSetting = -2;

    public override void Start(Dictionary<string, object> context)
    {
        if (RemoteConfigWrapper.EnableSleepTimeout)
        {
            Application.SleepTimeout = SystemSetting;
        }

        Finish();
    }
}

/// <summary>Starts the automatic platform sign-in once the player has reached the remote level for it.</summary>
public sealed class LoginToGameServicesElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        int minLevel = RemoteConfigWrapper.CloudSaveAuthMinLevel;
        CloudSave cloudSave = Data.CloudSave;
        if (minLevel != 0 && !cloudSave.AuthLevelReached.Value && Data.Meta.CurrentLevel.Value >= minLevel)
        {
            cloudSave.AuthLevelReached.Value = true;
            cloudSave.AuthReason = CloudAuthReason.Silent;
            cloudSave.AuthTrigger = CloudAuthTrigger.Level;
            Service.Require<CloudSaveService>(nameof(LoginToGameServicesElement)).LoginToGameService(false);
        }

        Finish();
    }
}

/// <summary>Waits until the scene links have handed the scene's camera, light and canvases to the battle data.</summary>
public sealed class WaitSceneElement : LevelSequenceElement
{
    private readonly Action<bool, bool> _onSceneInitChanged;

    public WaitSceneElement()
    {
        _onSceneInitChanged = OnSceneInitChanged;
    }

    public override void Start(Dictionary<string, object> context)
    {
        if (Data.Battle.Empty.SceneInit.Value)
        {
            Finish();
            return;
        }

        Data.Battle.Empty.SceneInit.Changed += _onSceneInitChanged;
    }

    private void OnSceneInitChanged(bool oldValue, bool newValue)
    {
        if (!newValue)
        {
            return;
        }

        Data.Battle.Empty.SceneInit.Changed -= _onSceneInitChanged;
        Finish();
    }
}

/// <summary>
/// Maps the player's level number onto the level list, builds the level object from its level file and takes the
/// level's facts into the battle data. A level that cannot be built is shown on screen with the reason; the sequence
/// goes on without a level object.
/// </summary>
public sealed class LoadLevelElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Meta meta = Data.Meta;
        LevelConfig? levels = Data.Configs.LevelConfig;
        meta.CurrentLevelIndx.Value = Service.Require<LevelService>(nameof(LoadLevelElement)).GetLevelIndex(meta.CurrentLevel.Value, levels?.GetLevelsCount() ?? 0);
        string name = levels?.GetLevelData(meta.CurrentLevelIndx.Value)?.LevelTemplate ?? string.Empty;

        SceneObject? levelObject = Instantiate(name);
        if (levelObject != null)
        {
            Battle battle = Data.Battle;
            battle.LoadedLevelName = name;
            GameLevel? gameLevel = levelObject.GetComponentInChildren<GameLevel>(includeInactive: true);
            if (gameLevel != null)
            {
                battle.LoadedLevelVersion = gameLevel.Version;
                battle.CameraHeightTilesOffset = gameLevel.AdditionalTilesHeightCamera;
                battle.CameraTileWidth = gameLevel.CameraUnitsWidth;
            }

            context[GameSequenceTags.LevelSceneObject] = levelObject;
            LoadAnimatorControllers(levelObject);
        }

        Finish();
    }

    /// <summary>
    /// Loads the controllers the level's animators name, as their first animation would: an animator binds its
    /// controller at its first advance, and a field unit kept still until then read and parsed it in a battle frame.
    /// </summary>
    private static void LoadAnimatorControllers(SceneObject levelObject)
    {
        var animators = new List<Animator>();
        levelObject.GetComponentsInChildren(animators, includeInactive: true);
        foreach (Animator animator in animators)
        {
            if (!string.IsNullOrEmpty(animator.Controller))
            {
                AnimatorControllerLibrary.Load(animator.Controller);
            }
        }
    }

    private static SceneObject? Instantiate(string name)
    {
        LevelStorageService? storage = Service.TryGet<LevelStorageService>();
        if (storage == null)
        {
            LevelErrorPanel.Show("LoadLevelElement: the level storage is not available, so the level " + name + " cannot be built.");
            return null;
        }

        try
        {
            return storage.InstantiateLevelByName(name);
        }
        catch (LevelBuildException e)
        {
            // The level storage has logged it; the player sees why the field stays empty.
            LevelErrorPanel.Show(e.Message);
            return null;
        }
    }
}

/// <summary>Counts the level's enemies and collects the gate rows (the stage borders), 0 first, ascending.</summary>
public sealed class CollectAnalyticsDataElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        var gatesPos = new List<int> { 0 };
        Battle battle = Data.Battle;
        if (context.TryGetValue(GameSequenceTags.LevelSceneObject, out object? value) && value is SceneObject levelObject && levelObject.IsAlive())
        {
            var enemies = new List<Enemy>();
            levelObject.GetComponentsInChildren(enemies, includeInactive: true);
            battle.EnemyCount = enemies.Count;

            var gates = new List<Gates>();
            levelObject.GetComponentsInChildren(gates, includeInactive: true);
            foreach (Gates gate in gates)
            {
                // Rounded to the nearest row, halves to even.
                gatesPos.Add((int)MathF.Round(gate.Transform.Position.Z));
            }
        }
        else
        {
            battle.EnemyCount = 0;
        }

        gatesPos.Sort();
        battle.GatesPos = gatesPos;
        Finish();
    }
}

/// <summary>Sets the cameras up for the loaded level: the camera over the middle of its columns, then framed for it.</summary>
public sealed class SetupCamerasElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        CameraService cameras = Service.CameraService;
        if (context.TryGetValue(GameSequenceTags.LevelSceneObject, out object? value) && value is SceneObject levelObject && levelObject.IsAlive()
            && levelObject.GetComponentInChildren<GameLevel>(includeInactive: true) is { } level)
        {
            cameras.CenterOnColumns(level.Width);
        }

        cameras.SetupCamerasForLevel();

        Finish();
    }
}

/// <summary>Music and sound: the remote defaults on the first run, then the player's choice; then the main theme.</summary>
public sealed class AudioElement : LevelSequenceElement
{
    public const string MainTheme = Sounds.MainTheme;

    public override void Start(Dictionary<string, object> context)
    {
        Settings settings = Data.Settings;
        if (!settings.IsMusicInited.Value)
        {
            settings.MusicEnabled.Value = RemoteConfigWrapper.DefaultMusic;
            settings.IsMusicInited.Value = true;
        }

        if (!settings.IsSoundInited.Value)
        {
            settings.SoundEnabled.Value = RemoteConfigWrapper.DefaultSounds;
            settings.IsSoundInited.Value = true;
        }

        AudioManager? audio = Service.TryGet<AudioManager>();
        if (audio == null)
        {
            ErrorLog.Write("AudioElement: no audio manager is registered; the level stays silent");
        }
        else
        {
            audio.EnableMusic(settings.MusicEnabled.Value);
            audio.EnableSounds(settings.SoundEnabled.Value);
            audio.Play(MainTheme);
        }

        Finish();
    }
}

/// <summary>Sets the card data up.</summary>
public sealed class SetupMetaElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Data.Meta.Cards.Setup();

        // Every table and service exists now and the battle has not started: purchases that waited are granted here.
        Client.Scripts.Korvath.Purchases.PurchaseRewardLogic.Instance.SetupPurchaseRewards();
        Finish();
    }
}

/// <summary>Shows the main screen. Without its template (damaged content) the level goes on without it, logged.</summary>
public sealed class MainScreenElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        try
        {
            Service.Require<UiManager>(nameof(MainScreenElement)).Show<MainScreen>(MainScreen.PanelName);
        }
        catch (InvalidOperationException e)
        {
            // A missing or broken template: the level runs without its interface rather than not at all.
            ErrorLog.Write("MainScreenElement: the main screen cannot be shown: " + e.Message);
        }

        Finish();
    }
}

/// <summary>Adds one subpanel to the shown main screen under its id and parent; nothing without a main screen.</summary>
public abstract class MainScreenSubpanelElement : LevelSequenceElement
{
    private readonly string _subpanelId;
    private readonly MainScreenParent _parent;

    protected MainScreenSubpanelElement(string subpanelId, MainScreenParent parent)
    {
        _subpanelId = subpanelId;
        _parent = parent;
    }

    public string SubpanelId => _subpanelId;

    public MainScreenParent Parent => _parent;

    public override void Start(Dictionary<string, object> context)
    {
        MainScreen? mainScreen = MainScreen.TryGetShown();
        RectTransform? parent = mainScreen?.GetParent(_parent);
        if (mainScreen != null && parent != null && ShouldAdd())
        {
            try
            {
                Add(mainScreen, parent);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // A missing or broken subpanel template: that element is missing from the HUD, the rest still starts.
                ErrorLog.Write("MainScreenSubpanelElement: the subpanel " + _subpanelId + " cannot be added: " + e.Message);
            }
        }

        Finish();
    }

    protected virtual bool ShouldAdd() => true;

    /// <summary>Adds the subpanel with its controller class.</summary>
    protected abstract void Add(MainScreen mainScreen, RectTransform parent);
}

public sealed class MainBottomButtonsElement : MainScreenSubpanelElement
{
    public MainBottomButtonsElement()
        : base("MainBottomButtons", MainScreenParent.BottomParent)
    {
    }

    protected override void Add(MainScreen mainScreen, RectTransform parent) => mainScreen.AddSubpanel<MainBottomButtons>(SubpanelId, parent);
}

public sealed class CurrentLevelSubpanelElement : MainScreenSubpanelElement
{
    public CurrentLevelSubpanelElement()
        : base("LevelCounter", MainScreenParent.TopParent)
    {
    }

    protected override void Add(MainScreen mainScreen, RectTransform parent) => mainScreen.AddSubpanel<CurrentLevelSubpanel>(SubpanelId, parent);
}

public sealed class WarriorsCounterSubpanelElement : MainScreenSubpanelElement
{
    public WarriorsCounterSubpanelElement()
        : base("WarriorsCounter", MainScreenParent.UnderTopRightParent)
    {
    }

    protected override void Add(MainScreen mainScreen, RectTransform parent) => mainScreen.AddSubpanel<WarriorsCounterSubpanel>(SubpanelId, parent);
}

/// <summary>The generator button, only when generators are on for this level and the level has one.</summary>
public sealed class GeneratorInfoButtonElement : MainScreenSubpanelElement
{
    public GeneratorInfoButtonElement()
        : base("GeneratorInfoButton", MainScreenParent.UnderTopRightParent)
    {
    }

    protected override bool ShouldAdd() => GeneratorService.GeneratorsEnabled && GeneratorService.DoesCurrentLevelHaveGenerator();

    protected override void Add(MainScreen mainScreen, RectTransform parent) => mainScreen.AddSubpanel<GeneratorInfoButtonSubpanel>(SubpanelId, parent);
}

public sealed class MainResourcesTopPanelElement : MainScreenSubpanelElement
{
    public MainResourcesTopPanelElement()
        : base("ResourcesPanel", MainScreenParent.TopParent)
    {
    }

    protected override void Add(MainScreen mainScreen, RectTransform parent) =>
        mainScreen.AddSubpanel<ResourcesTopPanel>(SubpanelId, parent).Setup(AnalyticsUiConstants.MainScreen);
}

public sealed class OffersPanelElement : MainScreenSubpanelElement
{
    public OffersPanelElement()
        : base("MainOffersPanel", MainScreenParent.TopParent)
    {
    }

    protected override void Add(MainScreen mainScreen, RectTransform parent) => mainScreen.AddSubpanel<OffersPanel>(SubpanelId, parent);
}

public sealed class MainRightBottomSubpanelElement : MainScreenSubpanelElement
{
    public MainRightBottomSubpanelElement()
        : base("MainRightBottomSubpanel", MainScreenParent.BottomParent)
    {
    }

    protected override void Add(MainScreen mainScreen, RectTransform parent) => mainScreen.AddSubpanel<MainRightBottomSubpanel>(SubpanelId, parent);
}

/// <summary>The HUD-bonus button inside the right-bottom subpanel's container; it needs the resources panel before it.</summary>
public sealed class HudBonusButtonElement : MainScreenSubpanelElement
{
    public HudBonusButtonElement()
        : base("HudBonusButton", MainScreenParent.RightBottomContainer)
    {
    }

    protected override void Add(MainScreen mainScreen, RectTransform parent) =>
        mainScreen.AddSubpanel<HudBonusButton>(SubpanelId, parent).Setup(mainScreen.TryGetSubpanel<ResourcesTopPanel>());
}

public sealed class VersionSubpanelElement : MainScreenSubpanelElement
{
    public VersionSubpanelElement()
        : base("VersionSubpanel", MainScreenParent.BottomParent)
    {
    }

    protected override void Add(MainScreen mainScreen, RectTransform parent) => mainScreen.AddSubpanel<VersionSubpanel>(SubpanelId, parent);
}

/// <summary>Hides the banner.</summary>
public sealed class HideBannerElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Velbrin.HideBanner();
        Finish();
    }
}

/// <summary>Builds the battle (world, systems, level entities, battle save applied) and puts its controller into the context.</summary>
public sealed class BattleControllerElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        context[GameSequenceTags.BattleController] = new DefaultBattleController();

        // The systems' start has marked a new level by now, and no box can be opened yet.
        Service.Get<PortalService>().TryInitStartFreeBoxCountLeft();
        Finish();
    }
}

/// <summary>Stamps the level's start with the game time, unless a running level already has one.</summary>
public sealed class InitStartLevelDateTimeElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Battle battle = Data.Battle;
        if (battle.StartLevelDateTime.Value.Ticks == 0)
        {
            battle.StartLevelDateTime.Value = TimestampService.Resolve(nameof(InitStartLevelDateTimeElement)).GetGameTimestamp();
        }

        Finish();
    }
}

/// <summary>Stamps the stage's start with the simulation time, unless one is stored.</summary>
public sealed class InitStartChunkDateTimeElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Battle battle = Data.Battle;
        if (battle.StartChunkDateTime.Value.Year == 1)
        {
            battle.StartChunkDateTime.Value = TimestampService.Resolve(nameof(InitStartChunkDateTimeElement)).GetSimulationTimestamp();
        }

        Finish();
    }
}

/// <summary>Reports the level's start once per level number: the level, its generators and the start of its area.</summary>
public sealed class SendStartLevelAnalyticsElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Meta meta = Data.Meta;
        if (meta.Analytics.LastLevelStartedNumber.Value < meta.CurrentLevel.Value)
        {
            meta.Analytics.LastLevelStartedNumber.Value = meta.CurrentLevel.Value;
            AnalyticsService analytics = Service.AnalyticsService;
            analytics.SendLevelStartedEvent();
            analytics.Generator.SendGeneratorSpawn();
            if (Data.Battle.Empty.GateDuration == DateTime.MinValue)
            {
                Data.Battle.Empty.GateDuration = TimestampService.Resolve(nameof(SendStartLevelAnalyticsElement)).GetGameTimestamp();
            }

            analytics.SendAreaStartedEvent(Data.Battle.Empty.GateDuration);
        }

        Finish();
    }
}

/// <summary>A diagnostic step used in no sequence: takes the frame timer's listener counts.</summary>
public sealed class TimerDebugElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        GlobalService.Timer.LogListenersCount();
        Finish();
    }
}
