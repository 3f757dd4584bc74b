using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The enemy mage shields what stands near it: a finger on the tower nearest to the front mage and a message, nothing
/// frozen and no camera move. Ends at the next field touch while a mage is on the field.
/// </summary>
public sealed class MageTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step12";

    /// <summary>Game time, counted on the frames the start is tested, before the tutorial may start.</summary>
    public static readonly TimeSpan TutorialStartTime = TimeSpan.FromSeconds(5);

    public MageTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter mages = world.Filter<EnemyMageComponent>().End();
        StartCondition = new MageTutorialStartCondition(mages, Context.Timestamp);
        FinishCondition = new MageTutorialFinishCondition(mages, world.Filter<TileTouchComponent>().End());
        TutorialSteps.Add(new MageTutorialInitialStep(mages, world.Filter<TowerComponent>().End()));
    }

    /// <summary>
    /// The mage the step shows (the one on the lowest row, the first of equals) and the tower nearest to it (a strictly
    /// nearer one replaces the one found, from a bound of 1000 tiles); −1 for what is missing.
    /// </summary>
    public static (int Mage, int Tower) SelectMageAndTower(EcsFilter mages, EcsFilter towers)
    {
        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        int mage = -1;
        int mageRow = int.MaxValue;
        foreach (int candidate in mages)
        {
            if (positions.Has(candidate) && positions.Get(candidate).Position.X < mageRow)
            {
                mage = candidate;
                mageRow = positions.Get(candidate).Position.X;
            }
        }

        if (mage < 0)
        {
            return (-1, -1);
        }

        Vector2Int mageTile = positions.Get(mage).Position;
        int tower = -1;
        float best = 1000f;
        foreach (int candidate in towers)
        {
            if (!positions.Has(candidate))
            {
                continue;
            }

            float distance = TowerTutorial.TileDistance(mageTile, positions.Get(candidate).Position);
            if (distance < best)
            {
                best = distance;
                tower = candidate;
            }
        }

        return (mage, tower);
    }

    /// <summary>Game time gathers on every test, mage or not; starts once a mage is on the field and 5 s have gathered.</summary>
    public sealed class MageTutorialStartCondition(EcsFilter mages, TimestampService clock) : ITutorialStartCondition
    {
        private TimeSpan _timeSinceStart;

        public TimeSpan TimeSinceStart => _timeSinceStart;

        public bool CanStart(EcsWorld world)
        {
            _timeSinceStart += clock.GetGameDeltaTime();
            return mages.Count > 0 && _timeSinceStart >= TutorialStartTime;
        }
    }

    /// <summary>A mage is on the field and a touch on the field began or ended this frame.</summary>
    public sealed class MageTutorialFinishCondition(EcsFilter mages, EcsFilter touches) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => mages.Count > 0 && touches.Count > 0;
    }

    public sealed class MageTutorialInitialStep(EcsFilter mages, EcsFilter towers) : TutorialSequenceStep
    {
        public override string? AnalyticsStepData => "180:Mage_Tutorial";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            (_, int tower) = SelectMageAndTower(mages, towers);
            if (tower >= 0)
            {
                Tutorials.ShowFingerOverTile(FirstBattle.TileOf(tower), Data.Configs.TutorConfig?.FingerOffsetMageTutorialTower ?? Vector2.Zero);
            }

            ShowMessage(MessageKey, TutorialMessagePlace.Top);
        }
    }
}
