using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The portal's first box: once a single gate is left, the portal works again (the first buy tutorial switched it
/// off) and sends its next box 3 seconds later; when the box has landed the camera glides to it and a finger points at
/// it until the player has opened it. The box gives the tutorial reward. Ends once a box has come and gone.
/// </summary>
/// <remarks>
/// A replay switches the portal back on too, and sets its timer back to 3 seconds whenever no box lies on the field
/// at set-up. The HUD bonus and the rate-us offer wait for this tutorial to be completed.
/// </remarks>
public sealed class PortalTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step8";

    /// <summary>When the portal sends its first box once the tutorial has switched it on.</summary>
    public static readonly TimeSpan TutorialPortalTimeout = TimeSpan.FromSeconds(3);

    public PortalTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter boxes = world.Filter<PortalRewardBoxComponent>().End();
        EcsFilter portals = world.Filter<PortalComponent>().End();
        StartCondition = new PortalTutorialStartCondition(world.Filter<GatesComponent>().End(), Context.Ui);
        FinishCondition = new PortalTutorialFinishCondition(boxes);
        TutorialSteps.Add(new PortalTutorialInitialStep(portals, boxes, FirstBattle.FlyingIn(world), world.Filter<DragStartComponent>().End()));
        TutorialSteps.Add(new PortalTutorialClickBoxStep(portals, boxes));
    }

    /// <summary>Exactly one gate left, and neither the gate reward popup nor the chest screen shown.</summary>
    public sealed class PortalTutorialStartCondition(EcsFilter gates, UiManager ui) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => gates.Count == 1 && !ui.IsShown(Panels.FrontierPopup) && !ui.IsShown(Panels.RewardScreen);
    }

    /// <summary>A box has come (remembered once seen) and none is left.</summary>
    public sealed class PortalTutorialFinishCondition(EcsFilter boxes) : ITutorialFinishCondition
    {
        private bool _portalBoxCreatedOnce;

        public bool CanFinish(EcsWorld world)
        {
            if (!_portalBoxCreatedOnce && boxes.Count > 0)
            {
                _portalBoxCreatedOnce = true;
            }

            return _portalBoxCreatedOnce && boxes.Count == 0;
        }
    }

    /// <summary>The portal works again, due in 3 s, its next box marked for the tutorial reward.</summary>
    public sealed class PortalTutorialInitialStep(EcsFilter portals, EcsFilter boxes, EcsFilter flyingIn, EcsFilter drags) : TutorialSequenceStep
    {
        private readonly TimeSpan _tutorialPortaltimeout = TutorialPortalTimeout;

        public override string? AnalyticsStepData => null;

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            FirstBattle.DeleteAll<TutorialDisablePortalComponent>(world);
            EcsPool<PortalComponent> pool = world.GetPool<PortalComponent>();
            EcsPool<TutorialPortalRewardComponent> marked = world.GetPool<TutorialPortalRewardComponent>();
            foreach (int portal in portals)
            {
                if (boxes.Count == 0)
                {
                    ref PortalComponent record = ref pool.Get(portal);
                    record.RewardTimer = TimeSpan.Zero;
                    record.NextRewardTimeout = _tutorialPortaltimeout;
                }

                if (!marked.Has(portal))
                {
                    marked.Add(portal);
                }
            }
        }

        // The box is not to be tapped before the camera has shown it.
        public override void Update(EcsWorld world)
        {
            if (boxes.Count > 0 && !Tutorials.IsFieldInputDisabled())
            {
                Tutorials.DisableFieldInput();
            }
        }

        public override bool CanGoToNextStep(EcsWorld world) =>
            boxes.Count > 0 && flyingIn.Count == 0 && drags.Count == 0 && Ui.ShownScreensCount == 1;
    }

    /// <summary>For every box, the camera glides to it and a finger points at it; then it may be tapped.</summary>
    public sealed class PortalTutorialClickBoxStep(EcsFilter portals, EcsFilter boxes) : TutorialSequenceStep
    {
        private readonly List<Sequence> _cameraMoves = new();
        private readonly CameraDragToken _disableCameraDragEntity = new();
        private EntityRef _disableUnitDragEntity;

        public override string? AnalyticsStepData => "080:Portal_Tutorial";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            _disableUnitDragEntity = world.Pack(FirstBattle.AddBlocker<DisableUnitDragComponent>(world));
            _disableCameraDragEntity.Take(Context.Camera, world);
            Buttons.UiButtonsDisabled = true;
            foreach (int box in boxes)
            {
                EntityRef packed = world.Pack(box);
                Vector2Int tile = FirstBattle.TileOf(box);
                _cameraMoves.Add(Tutorials.CenterCamera(tile).AppendCallback(() => PointAtBox(world, packed, tile)));
            }
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            Buttons.UiButtonsDisabled = false;
            if (!fromSave)
            {
                for (int i = 0; i < _cameraMoves.Count; i++)
                {
                    _cameraMoves[i].Kill();
                }

                _cameraMoves.Clear();
                _disableCameraDragEntity.Release(Context.Camera, world);
                if (world.TryUnpack(_disableUnitDragEntity, out int blocker) && world.GetPool<DisableUnitDragComponent>().Has(blocker))
                {
                    world.DelEntity(blocker);
                }

                _disableUnitDragEntity = EntityRef.None;
                Tutorials.EnableFieldInput();
            }

            EcsPool<TutorialPortalRewardComponent> marked = world.GetPool<TutorialPortalRewardComponent>();
            foreach (int portal in portals)
            {
                if (marked.Has(portal))
                {
                    marked.Del(portal);
                }
            }

            base.Deinit(world, fromSave);
        }

        // A box opened (or gone) during the glide gets no finger.
        private void PointAtBox(EcsWorld world, EntityRef box, Vector2Int tile)
        {
            if (!world.IsAlive() || !world.TryUnpack(box, out int entity) || !world.GetPool<PortalRewardBoxComponent>().Has(entity))
            {
                return;
            }

            Tutorials.ShowFingerOverTile(tile, Data.Configs.TutorConfig?.FingerOffsetPortalTutorial ?? Vector2.Zero);
            ShowMessage(MessageKey, TutorialMessagePlace.Top);
            Tutorials.EnableFieldInput();
        }
    }
}
