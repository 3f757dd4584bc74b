using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Sequences;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The capture's init sequence: the game's steps that build the level, its cameras, the main screen and the battle,
/// with the level set first (a clean start of it) and the screenshot service started last.
/// </summary>
public sealed class LevelScreenshotInitSequence : InitGameSequence
{
    public LevelScreenshotInitSequence(int levelIndex)
    {
        Elements.Add(new WaitSceneElement());
        Elements.Add(new SetCurrentLevelElement(levelIndex));
        Elements.Add(new LoadLevelElement());
        Elements.Add(new CollectAnalyticsDataElement());
        Elements.Add(new SetupCamerasElement());
        Elements.Add(new MainScreenElement());
        Elements.Add(new BattleControllerElement());
        Elements.Add(new InitStartLevelDateTimeElement());
        Elements.Add(new StartScreenshotServiceElement());
    }
}

/// <summary>The capture's win and restart sequence: nothing; the run's driver loads the next level.</summary>
public sealed class LevelScreenshotNextSequence : GameSequence
{
}

/// <summary>
/// Makes the level the player's current one, built from its level file: the battle save goes, the level start time
/// is cleared, and the tutorials are switched off (a stored debug switch, so they stay off for later runs).
/// </summary>
public sealed class SetCurrentLevelElement : LevelSequenceElement
{
    private readonly int _levelIndex;

    public SetCurrentLevelElement(int levelIndex)
    {
        _levelIndex = levelIndex;
    }

    public override void Start(Dictionary<string, object> context)
    {
        DDMMain.DeleteBattleSave();
        int count = Data.Configs.LevelConfig?.GetLevelsCount() ?? 0;
        Data.Meta.CurrentLevelIndx.Value = Service.Require<LevelService>(nameof(SetCurrentLevelElement)).GetLevelIndex(_levelIndex, count);
        Data.Meta.CurrentLevel.Value = _levelIndex;
        Data.Battle.StartLevelDateTime.Clear();
        Data.Debug.DisableTutorial.Value = true;
        Finish();
    }
}

/// <summary>Starts the capture: a screenshot service registered with the level's locator.</summary>
public sealed class StartScreenshotServiceElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Service.Register(new ScreenshotService());
        Finish();
    }
}
