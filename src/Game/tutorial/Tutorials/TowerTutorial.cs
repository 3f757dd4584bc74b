using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// A warrior can stand on a captured tower: the field freezes but for one warrior and one owned tower, the camera
/// glides to the tower and a finger swipes from the warrior onto it. Ends once any attacker stands on any tower tile.
/// </summary>
/// <remarks>
/// It waits for the library and automation tutorials to be completed and, besides an owned tower, for a warrior on the
/// field: a level starts without one, and the frozen buy button would leave nothing to drag onto the tower.
/// </remarks>
public sealed class TowerTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step11";
    public const string ActivateBuildingPopup = "ActivateBuildingPopup";

    public TowerTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter towers = world.Filter<TowerComponent>().End();
        EcsFilter attackers = FirstBattle.Warriors(world);
        StartCondition = new TowerTutorialStartCondition(towers, attackers, Context.Ui);
        FinishCondition = new TowerTutorialFinishCondition(towers, attackers);
        TutorialSteps.Add(new TowerTutorialInitialStep(towers, attackers));
    }

    /// <summary>
    /// Picks the last owned tower in filter order and the attacker nearest to any owned tower (the first of equals);
    /// −1 for what is missing.
    /// </summary>
    public static void SelectTowerAndWarrior(EcsFilter towers, EcsFilter attackers, out int selectedTowerEntity, out int selectedWarriorEntity)
    {
        selectedTowerEntity = -1;
        selectedWarriorEntity = -1;
        float best = float.MaxValue;
        Pools pools = Data.Battle.Pools;
        foreach (int tower in towers)
        {
            if (!IsOwned(tower) || !pools.PositionPool.Has(tower))
            {
                continue;
            }

            selectedTowerEntity = tower;
            Vector2Int towerTile = pools.PositionPool.Get(tower).Position;
            foreach (int warrior in attackers)
            {
                if (!pools.PositionPool.Has(warrior))
                {
                    continue;
                }

                float distance = TileDistance(towerTile, pools.PositionPool.Get(warrior).Position);
                if (distance < best)
                {
                    best = distance;
                    selectedWarriorEntity = warrior;
                }
            }
        }
    }

    /// <summary>The Euclidean distance between two tiles (rows and columns), in single precision.</summary>
    public static float TileDistance(Vector2Int a, Vector2Int b)
    {
        float rows = a.X - b.X;
        float columns = a.Y - b.Y;
        return MathF.Sqrt((rows * rows) + (columns * columns));
    }

    private static bool IsOwned(int tower)
    {
        EcsPool<BuildingComponent> buildings = Data.Battle.Pools.BuildingPool;
        return buildings.Has(tower) && buildings.Get(tower).Owned;
    }

    /// <summary>Both earlier tutorials completed, the activation popup closed, an owned tower and a warrior on the field.</summary>
    public sealed class TowerTutorialStartCondition(EcsFilter towers, EcsFilter attackers, UiManager ui) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world)
        {
            List<string> completed = Data.Meta.CompletedTutorials.Value;
            if (!completed.Contains(TutorialSystem.LibraryUpgradeTutorial) || !completed.Contains(TutorialSystem.AutomateBuildingTutorial)
                || ui.IsShown(ActivateBuildingPopup) || attackers.Count == 0)
            {
                return false;
            }

            foreach (int tower in towers)
            {
                if (IsOwned(tower))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Some attacker stands on the tile of some tower.</summary>
    public sealed class TowerTutorialFinishCondition(EcsFilter towers, EcsFilter attackers) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world)
        {
            EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
            foreach (int attacker in attackers)
            {
                if (!positions.Has(attacker))
                {
                    continue;
                }

                Vector2Int tile = positions.Get(attacker).Position;
                foreach (int tower in towers)
                {
                    if (positions.Has(tower) && positions.Get(tower).Position == tile)
                    {
                        return true;
                    }
                }
            }

            return false;
        }
    }

    public sealed class TowerTutorialInitialStep(EcsFilter towers, EcsFilter attackers) : FieldObjectStep
    {
        private Tween? _fingerAnimation;

        public override string? AnalyticsStepData => "170:Tower_Tutorial";

        /// <summary>The tower and the warrior the step shows; −1 before it starts or for what was missing.</summary>
        public (int Tower, int Warrior) Selected { get; private set; } = (-1, -1);

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            SelectTowerAndWarrior(towers, attackers, out int tower, out int warrior);
            Selected = (tower, warrior);
            if (tower < 0 || warrior < 0)
            {
                return;
            }

            Vector2Int warriorTile = FirstBattle.TileOf(warrior);
            Vector2Int towerTile = FirstBattle.TileOf(tower);
            FreezeField(world, warrior, warriorTile, towerTile);
            Sequence glide = Tutorials.CenterCamera(towerTile).AppendCallback(() =>
            {
                if (!world.IsAlive())
                {
                    return;
                }

                Vector3 from = FieldService.TileToCenterWorldPosition(warriorTile);
                Vector3 to = FieldService.TileToCenterWorldPosition(towerTile);
                _fingerAnimation = Tutorials.StartFingerMoveAnimation(from, to, Data.Configs.TutorConfig?.FingerOffsetTowerTutorial ?? Vector2.Zero);
                ShowMessage(MessageKey, TutorialMessagePlace.Top);
            });
            KeepSequence(glide);
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            LiftFreeze(world, fromSave);
            _fingerAnimation?.Kill();
            _fingerAnimation = null;
            base.Deinit(world, fromSave);
        }
    }
}
