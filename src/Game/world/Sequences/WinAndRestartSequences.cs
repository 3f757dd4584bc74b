using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;

namespace Client.Scripts.Korvath.Sequences;

/// <summary>After a won level: the level number grows, the per-level values are reset and the game scene loads again.</summary>
public sealed class DefaultGameWinSequence : GameSequence
{
    public DefaultGameWinSequence()
    {
        Elements.Add(new IncrementCurrentLevelElement());
        Elements.Add(new ResetStartLevelDateTimeElement());
        Elements.Add(new ResetMergeDataElement());
        Elements.Add(new RestartSceneElement());
    }
}

/// <summary>After a restart request: the per-level values are reset and the same level loads again.</summary>
public sealed class DefaultGameLoseSequence : GameSequence
{
    public DefaultGameLoseSequence()
    {
        Elements.Add(new ResetStartLevelDateTimeElement());
        Elements.Add(new ResetMergeDataElement());
        Elements.Add(new RestartSceneElement());
    }
}

/// <summary>Advances the level number, empties both limited portal pools and announces the new level number.</summary>
public sealed class IncrementCurrentLevelElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Data.Meta.CurrentLevel.Value += 1;
        Battle battle = Data.Battle;
        battle.LimitedPortalPoolAds.Value = new List<PortalRewardsGroup>();
        battle.LimitedPortalPoolNoAds.Value = new List<PortalRewardsGroup>();
        battle.LastPortalPoolUpdate.Value = default;
        Service.Get<GlobalEventDispatcher>().Dispatch(new CurrentLevelUpdatedEvent());
        Finish();
    }
}

/// <summary>Clears the level's start time, so the next init sequence stamps the next level's start.</summary>
public sealed class ResetStartLevelDateTimeElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Data.Battle.StartLevelDateTime.Value = default;
        Finish();
    }
}

/// <summary>Resets the level's highest merge and its time.</summary>
public sealed class ResetMergeDataElement : LevelSequenceElement
{
    public override void Start(Dictionary<string, object> context)
    {
        Data.Battle.LastMaxMergeLevel.Value = 0;
        Data.Battle.LastMaxMergeTimestamp.Value = default;
        Finish();
    }
}

/// <summary>Hides the main screen and fades into the game scene again.</summary>
public sealed class RestartSceneElement : LevelSequenceElement
{
    /// <summary>The fade time of the scene switch, in seconds.</summary>
    public const float FadeTime = 0.4f;

    public override void Start(Dictionary<string, object> context)
    {
        Service.Get<UiManager>().Hide(Panels.MainScreen);
        SceneLoader.Load(Scenes.Game, FadeTime, null);
        Finish();
    }
}
