using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The generator (the fairy), introduced as an appear tutorial once the gate closing its stretch of the field is the
/// current gate. Only the first generator counts.
/// </summary>
public sealed class GeneratorAppearTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Fairy.Tutorial.Text";

    public GeneratorAppearTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        var context = new AppearTutorialContext();
        EcsFilter generators = world.Filter<GeneratorComponent>().End();
        StartCondition = new TutorialStartCondition(generators, Service.Require<LevelService>(nameof(GeneratorAppearTutorial)), Service.Require<GatesService>(nameof(GeneratorAppearTutorial)));
        FinishCondition = AppearTutorialFactory.GetTutorialFinishCondition(context, RemoteConfigWrapper.GeneratorTutorialDelay);
        TutorialSteps.Add(AppearTutorialFactory.GetTutorialSequenceStep(context, generators, MessageKey, "250:Fairy_Show"));
    }

    /// <summary>The generator's stretch, taken when it is first seen; starts while that stretch's gate is the current one.</summary>
    public sealed class TutorialStartCondition(EcsFilter generators, LevelService levels, GatesService gates) : ITutorialStartCondition
    {
        private int _chunkIndex = -1;

        public bool CanStart(EcsWorld world)
        {
            if (!FirstBattle.TryFirst(generators, out int generator))
            {
                return false;
            }

            if (_chunkIndex < 0)
            {
                _chunkIndex = levels.GetChunkIndex(generator);
            }

            return gates.GetCurrentGateNumber() == _chunkIndex + 1;
        }
    }
}

/// <summary>
/// The freed generator: once it is ready and either has generated twice or has waited the capture delay, a finger
/// follows it until it has generated twice from its current set. Nothing is locked and the camera stays.
/// </summary>
public sealed class GeneratorCaptureTutorial : BaseTutorial
{
    public GeneratorCaptureTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter generators = world.Filter<GeneratorComponent>().End();
        StartCondition = new TutorialStartCondition(generators, Context.Timestamp);
        FinishCondition = new TutorialFinishCondition(generators);
        TutorialSteps.Add(new CaptureStep(generators));
    }

    /// <summary>Whether the first generator has given two pieces from its current set.</summary>
    private static bool GeneratedTwice(EcsFilter generators) =>
        FirstBattle.TryFirst(generators, out int generator) && Data.Battle.Pools.GeneratorPool.Get(generator).GenerationIndex > 1;

    /// <summary>
    /// The first generator is ready (or past it): true at once after two pieces, otherwise once more than the capture
    /// delay has gathered, counted only on tests while it is ready and has given at most one piece.
    /// </summary>
    public sealed class TutorialStartCondition(EcsFilter generators, TimestampService clock) : ITutorialStartCondition
    {
        private readonly TimeSpan _tutorialDelay = TimeSpan.FromSeconds(RemoteConfigWrapper.GeneratorCapturedTutorialDelay);
        private TimeSpan _waitTime;

        public TimeSpan WaitTime => _waitTime;

        public bool CanStart(EcsWorld world)
        {
            if (!FirstBattle.TryFirst(generators, out int generator) || Data.Battle.Pools.GeneratorPool.Get(generator).State < GeneratorState.ReadyToGenerate)
            {
                return false;
            }

            if (GeneratedTwice(generators))
            {
                return true;
            }

            _waitTime += clock.GetGameDeltaTime();
            return _waitTime > _tutorialDelay;
        }
    }

    public sealed class TutorialFinishCondition(EcsFilter generators) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => GeneratedTwice(generators);
    }

    /// <summary>A finger over the generator, placed again every frame so it follows the camera.</summary>
    public sealed class CaptureStep(EcsFilter generators) : TutorialSequenceStep
    {
        private RectTransform? _towerFinger;

        public override string? AnalyticsStepData => "255:Fairy_Freed";

        public RectTransform? Finger => _towerFinger;

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (!fromSave && FirstBattle.TryFirst(generators, out int generator) && Data.Battle.Pools.PositionPool.Has(generator))
            {
                _towerFinger = Tutorials.ShowFingerOverTile(FirstBattle.TileOf(generator), Offset);
            }
        }

        public override void Update(EcsWorld world)
        {
            if (_towerFinger != null && FirstBattle.TryFirst(generators, out int generator) && Data.Battle.Pools.PositionPool.Has(generator))
            {
                _towerFinger.AnchoredPosition = TutorialService.WorldToCanvasPoint(FieldService.TileToCenterWorldPosition(FirstBattle.TileOf(generator))) + Offset;
            }
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            if (_towerFinger != null && _towerFinger.SceneObject.IsAlive())
            {
                _towerFinger.SceneObject.GetComponent<TutorialFinger>()?.Hide();
            }

            _towerFinger = null;
            base.Deinit(world, fromSave);
        }

        private static Vector2 Offset => Data.Configs.TutorConfig?.FingerOffsetBafferTutorialBaffer ?? Vector2.Zero;
    }
}
