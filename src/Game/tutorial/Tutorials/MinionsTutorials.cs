using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>What both flower-boss tutorials share: the plants, the attacks on gates and the gate an id names.</summary>
internal static class FlowerBoss
{
    /// <summary>The gate that <paramref name="attack"/> targets, or −1 when it targets no gate.</summary>
    public static int TargetGate(EcsWorld world, int attack)
    {
        int target = Data.Battle.Pools.AttackPool.Get(attack).TargetEntity;
        return target >= 0 && world.IsEntityAlive(target) && Data.Battle.Pools.GatesPool.Has(target) ? target : -1;
    }

    public static string? BossIdOf(int plant) => Data.Battle.Pools.EnemyPlantPool.Get(plant).BossId;

    /// <summary>Deletes the hold on every entity whose destruction after its death a tutorial held back.</summary>
    public static void ReleaseHeldBack(EcsWorld world)
    {
        EcsPool<TutorialPreventDestroyAfterDeathComponent> held = world.GetPool<TutorialPreventDestroyAfterDeathComponent>();
        foreach (int entity in world.Filter<TutorialPreventDestroyAfterDeathComponent>().End())
        {
            held.Del(entity);
        }
    }
}

/// <summary>
/// The boss's minions: once warriors attack the gate the first plant names as its boss, the camera shows every
/// attacked gate for 3 s, then points at every live minion with one message; the next field touch ends it. Buttons
/// and field input are locked from the start; field input comes back with the fingers.
/// </summary>
public sealed class MinionsTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.FlowerBoss";

    public MinionsTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    /// <summary>Set by the second step at a field touch after its hint; cleared at every set-up.</summary>
    public static bool CanFinish { get; private set; }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        CanFinish = false;
        EcsFilter plants = world.Filter<EnemyPlantComponent>().End();
        EcsFilter attacks = world.Filter<AttackComponent>().End();
        StartCondition = new MinionsTutorialStartCondition(plants, attacks);
        FinishCondition = new MinionsTutorialFinishCondition();
        TutorialSteps.Add(new MinionsTutorialInitialStep(attacks));
        TutorialSteps.Add(new MinionsTutorialShowMinionsStep(
            world.Filter<EnemyPlantComponent>().Exc<DefeatedComponent>().Exc<DestroyedComponent>().End(),
            world.Filter<TileTouchComponent>().End()));
    }

    /// <summary>Some attack targets the gate whose id the first plant names (a plant without a boss id starts nothing).</summary>
    public sealed class MinionsTutorialStartCondition(EcsFilter plants, EcsFilter attacks) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world)
        {
            if (!FirstBattle.TryFirst(plants, out int plant) || FlowerBoss.BossIdOf(plant) is not { Length: > 0 } bossId)
            {
                return false;
            }

            EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
            foreach (int attack in attacks)
            {
                int gate = FlowerBoss.TargetGate(world, attack);
                if (gate >= 0 && ids.Has(gate) && string.Equals(ids.Get(gate).Id, bossId, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public sealed class MinionsTutorialFinishCondition : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => MinionsTutorial.CanFinish;
    }

    /// <summary>The camera on every attacked gate in turn; moves on 3 s of engine time after the first arrives.</summary>
    public sealed class MinionsTutorialInitialStep(EcsFilter attacks) : TutorialSequenceStep
    {
        private readonly List<Sequence> _glides = new();
        private float _tutorialTimer = 3f;
        private bool _timerStarted;

        public override string? AnalyticsStepData => "220:Flower_Boss_Step_First";

        public float TimeLeft => _tutorialTimer;

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            Buttons.UiButtonsDisabled = true;
            Tutorials.DisableFieldInput();
            if (fromSave)
            {
                return;
            }

            foreach (int attack in attacks)
            {
                int gate = FlowerBoss.TargetGate(world, attack);
                if (gate >= 0 && Data.Battle.Pools.PositionPool.Has(gate))
                {
                    _glides.Add(Tutorials.CenterCamera(FirstBattle.TileOf(gate)).AppendCallback(() => _timerStarted = true));
                }
            }
        }

        public override void Update(EcsWorld world)
        {
            if (_timerStarted)
            {
                _tutorialTimer -= Time.DeltaTime;
            }
        }

        public override bool CanGoToNextStep(EcsWorld world) => _tutorialTimer <= 0f;

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            for (int i = 0; i < _glides.Count; i++)
            {
                _glides[i].Kill();
            }

            _glides.Clear();
            base.Deinit(world, fromSave);
        }
    }

    /// <summary>The camera just short of the first live minion, then a finger on each live minion and the message.</summary>
    public sealed class MinionsTutorialShowMinionsStep(EcsFilter liveMinions, EcsFilter touches) : TutorialSequenceStep
    {
        private const float _positionOffset = 1.25f;
        private Sequence? _glide;
        private bool _fingersShown;

        public override string? AnalyticsStepData => "230:Flower_Boss_Step_Second";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            if (!FirstBattle.TryFirst(liveMinions, out int first) || !Data.Battle.Pools.PositionPool.Has(first))
            {
                // Nothing left to point at: the tutorial ends instead of waiting for a touch the locked field cannot give.
                CanFinish = true;
                return;
            }

            float z = Context.Camera.GetCameraPositionToCenterOnPos(FirstBattle.TileOf(first)) - _positionOffset;
            _glide = Tutorials.CenterCameraAt(z).AppendCallback(() =>
            {
                if (world.IsAlive())
                {
                    ShowTutorialFingers(liveMinions);
                }
            });
        }

        public override void Update(EcsWorld world)
        {
            if (_fingersShown && touches.Count > 0)
            {
                CanFinish = true;
            }
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            _glide?.Kill();
            _glide = null;
            Buttons.UiButtonsDisabled = false;
            Tutorials.EnableFieldInput();
            base.Deinit(world, fromSave);
        }

        /// <summary>A finger on every live minion, the message once, and field input back so a touch can end the tutorial.</summary>
        public void ShowTutorialFingers(EcsFilter minions)
        {
            Vector2 offset = Data.Configs.TutorConfig?.FingerOffsetMinionTutorial ?? Vector2.Zero;
            foreach (int minion in minions)
            {
                ShowMessage(MessageKey, TutorialMessagePlace.Top);
                if (Data.Battle.Pools.PositionPool.Has(minion))
                {
                    Tutorials.ShowFingerOverTile(FirstBattle.TileOf(minion), offset);
                }
            }

            _fingersShown = true;
            Tutorials.EnableFieldInput();
        }
    }
}

/// <summary>
/// A minion is defeated: it is held on the field, the camera centres on it, then flies from it to its boss (a tile
/// per 0.2 s, eased in and out) while the hold is lifted. Buttons and field input are locked meanwhile.
/// </summary>
/// <remarks>The finish flag is cleared at every set-up, so a run after its completion was forgotten plays in full.</remarks>
public sealed class MinionsTutorialKill : BaseTutorial
{
    /// <summary>The pause between the arrival on the minion and the flight to the boss, in seconds.</summary>
    public const float WaitBeforeCenterOnGates = 0.2f;

    /// <summary>Tiles per second of the flight from the minion to the boss.</summary>
    public const float FlightSpeed = 5f;

    private static bool _tutorialFinished;

    public MinionsTutorialKill(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        _tutorialFinished = false;
        EcsFilter defeated = world.Filter<EnemyPlantComponent>().Inc<DefeatedComponent>().End();
        GatesService gates = Service.Require<GatesService>(nameof(MinionsTutorialKill));
        StartCondition = new MinionsTutorialKillStartCondition(defeated, gates);
        FinishCondition = new MinionsTutorialKillFinishCondition();
        TutorialSteps.Add(new MinionsTutorialKillInitialStep(defeated, gates));
    }

    /// <summary>How long the flight between two tiles lasts: their distance over <see cref="FlightSpeed"/>.</summary>
    public static float FlightDuration(Vector2Int minion, Vector2Int boss) => TowerTutorial.TileDistance(minion, boss) / FlightSpeed;

    /// <summary>A defeated minion waits for its death, and the current gate stands undefeated.</summary>
    public sealed class MinionsTutorialKillStartCondition(EcsFilter defeated, GatesService gates) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world)
        {
            if (defeated.Count == 0)
            {
                return false;
            }

            int gate = gates.GetCurrentGateEntity();
            return gate >= 0 && !Data.Battle.Pools.DefeatedPool.Has(gate);
        }
    }

    public sealed class MinionsTutorialKillFinishCondition : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => _tutorialFinished;
    }

    public sealed class MinionsTutorialKillInitialStep(EcsFilter defeated, GatesService gates) : TutorialSequenceStep
    {
        private Sequence? _sequence;

        public override string? AnalyticsStepData => "240:Flower_Boss_Step_Third";

        /// <summary>The camera flight from the minion to the boss once it has begun (it outlasts the tutorial).</summary>
        public Tween? Flight { get; private set; }

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            Buttons.UiButtonsDisabled = true;
            Tutorials.DisableFieldInput();
            if (!FirstBattle.TryFirst(defeated, out int minion) || !Data.Battle.Pools.PositionPool.Has(minion))
            {
                _tutorialFinished = true;
                return;
            }

            int boss = FlowerBoss.BossIdOf(minion) is { } bossId ? gates.GetGatesWithId(bossId) : -1;
            if (boss < 0 || !Data.Battle.Pools.PositionPool.Has(boss))
            {
                // No boss to fly to: nothing is shown and the minion's death goes on.
                _tutorialFinished = true;
                return;
            }

            world.GetPool<TutorialPreventDestroyAfterDeathComponent>().Add(minion);
            Vector2Int minionTile = FirstBattle.TileOf(minion);
            Vector2Int bossTile = FirstBattle.TileOf(boss);
            _sequence = Tutorials.CenterCamera(minionTile)
                .AppendInterval(WaitBeforeCenterOnGates)
                .AppendCallback(() =>
                {
                    if (world.IsAlive())
                    {
                        Flight = Fly(minionTile, bossTile);
                        FlowerBoss.ReleaseHeldBack(world);
                    }
                })
                .AppendCallback(() =>
                {
                    _tutorialFinished = true;
                    _sequence = null;
                });
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            _sequence?.Kill();
            _sequence = null;
            Buttons.UiButtonsDisabled = false;
            Tutorials.EnableFieldInput();
            FlowerBoss.ReleaseHeldBack(world);
        }

        private Tween? Fly(Vector2Int minionTile, Vector2Int bossTile)
        {
            Transform? container = Data.Battle.Empty.CameraContainer;
            if (container == null)
            {
                return null;
            }

            float from = Context.Camera.GetCameraPositionToCenterOnPos(minionTile);
            float to = Context.Camera.GetCameraPositionToCenterOnPos(bossTile);
            Tween flight = Tweens.Float(from, to, FlightDuration(minionTile, bossTile), z =>
                {
                    Vector3 p = container.Position;
                    container.Position = new Vector3(p.X, p.Y, z);
                })
                .SetEase(Ease.InOutSine)
                .SetLink(container.SceneObject);
            return Tutorials.RegisterTween(flight);
        }
    }
}
