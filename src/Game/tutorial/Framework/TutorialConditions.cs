using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>When a waiting tutorial may begin; asked every frame until it does, after the framework's own checks.</summary>
public interface ITutorialStartCondition
{
    bool CanStart(EcsWorld world);
}

/// <summary>When a running tutorial is done; asked every frame it runs, before its current step's update.</summary>
public interface ITutorialFinishCondition
{
    bool CanFinish(EcsWorld world);
}
