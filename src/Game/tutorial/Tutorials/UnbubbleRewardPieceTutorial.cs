using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// A bubbled reward piece, once per player in any level: the camera glides to the first bubble and a finger points at
/// it (its tile the only one that takes a touch); in the unbubble popup, which offers only its free button while a
/// hint is shown, a finger points at that button. Ends when no bubble is left.
/// </summary>
public sealed class UnbubbleRewardPieceTutorial : BaseTutorial
{
    public const string BubbleMessageKey = "UI.Tutorial.Bubble.Step1";
    public const string RewardMessageKey = "UI.Tutorial.Bubble.Step2";

    /// <summary>The bubble's message, up from the centre box; the free button's, down from it.</summary>
    public static readonly Vector2 BubbleMessageOffset = new(0f, 400f);
    public static readonly Vector2 RewardMessageOffset = new(0f, -700f);

    public UnbubbleRewardPieceTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        StartCondition = new TutorialStartCondition();
        FinishCondition = new TutorialFinishCondition();
        TutorialSteps.Add(new BubbleClickStep());
        TutorialSteps.Add(new GetRewardStep());
    }

    /// <summary>
    /// The finger beside a bubble in <paramref name="column"/> of a field <paramref name="columns"/> wide: on the left
    /// half it points from the right (+x), from the middle column on from the left (−x).
    /// </summary>
    public static (TutorialFingerType Type, float OffsetX) FingerSide(int column, int columns, float offsetX) =>
        column < columns / 2 ? (TutorialFingerType.Right, offsetX) : (TutorialFingerType.Left, -offsetX);

    private static EcsFilter BubbledPieces(EcsWorld world) => world.Filter<RewardPieceComponent>().Inc<RewardPieceBubbleComponent>().End();

    /// <summary>A bubbled piece exists.</summary>
    public sealed class TutorialStartCondition : ITutorialStartCondition
    {
        private EcsFilter? _bubbledPiecesFilter;

        public bool CanStart(EcsWorld world) => (_bubbledPiecesFilter ??= BubbledPieces(world)).Count > 0;
    }

    /// <summary>No bubbled piece is left (opened, or expired into gold).</summary>
    public sealed class TutorialFinishCondition : ITutorialFinishCondition
    {
        private EcsFilter? _bubbledPiecesFilter;

        public bool CanFinish(EcsWorld world) => (_bubbledPiecesFilter ??= BubbledPieces(world)).Count == 0;
    }

    /// <summary>Buttons, camera drag, loot and every other tile locked; a glide to the first bubble, a finger and the fairy's message.</summary>
    public sealed class BubbleClickStep : TutorialSequenceStep
    {
        private readonly CameraDragToken _cameraDrag = new();
        private Sequence? _tutorialSequence;
        private RectTransform? _finger;

        public override string? AnalyticsStepData => "280:Bubble_Step_First";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            Buttons.UiButtonsDisabled = true;
            if (!FirstBattle.TryFirst(BubbledPieces(world), out int piece))
            {
                return;
            }

            Vector2Int tile = FirstBattle.TileOf(piece);
            Tutorials.BlockFieldTiles([tile]);
            _cameraDrag.Take(Context.Camera, world);
            Tutorials.EnableLootCollection(false);
            _tutorialSequence = Tutorials.CenterCamera(tile).AppendCallback(() => ShowHint(tile));
        }

        public override bool CanGoToNextStep(EcsWorld world) => Ui.TryGet<RewardUnbubblePopup>(RewardUnbubblePopup.PanelName) != null;

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            Buttons.UiButtonsDisabled = false;
            _cameraDrag.Release(Context.Camera, world);
            Tutorials.EnableLootCollection(true);
            Tutorials.UnblockField();
            if (_finger != null && _finger.SceneObject.IsAlive())
            {
                _finger.SceneObject.SetActive(false);
            }

            _finger = null;
            Ui.Hide(Panels.TutorialMessageFairy);
            _tutorialSequence?.Kill();
            _tutorialSequence = null;
            base.Deinit(world, fromSave);
        }

        private void ShowHint(Vector2Int tile)
        {
            Vector2 offset = Data.Configs.TutorConfig?.FingerOffsetBubbleTutorial ?? Vector2.Zero;
            (TutorialFingerType type, float offsetX) = FingerSide(tile.Y, Data.Battle.Empty.MapColumns, offset.X);
            _finger = Tutorials.InstantiateFinger(Ui.RootTransform, false, type);
            if (_finger != null)
            {
                _finger.AnchoredPosition = TutorialService.WorldToCanvasPoint(FieldService.TileToCenterWorldPosition(tile)) + new Vector2(offsetX, offset.Y);
            }

            BuildingTutorials.ShowMessage(Ui, Panels.TutorialMessageFairy, BubbleMessageKey, TutorialMessagePlace.Center, BubbleMessageOffset);
        }
    }

    /// <summary>Only the free button allowed; 0.3 s later the fairy's message and a finger on it.</summary>
    public sealed class GetRewardStep : TutorialSequenceStep
    {
        public const float HintDelay = 0.3f;

        private Sequence? _tutorialSequence;

        public override string? AnalyticsStepData => "290:Bubble_Step_Second";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            Buttons.UiButtonsDisabled = true;
            Buttons.UiButtonsExcludedFromDisable.Add(CrystalsPriceButton.Id);
            _tutorialSequence = Tutorials.RegisterTween(Tweens.Sequence().AppendInterval(HintDelay).AppendCallback(ShowMessage));
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            Buttons.UiButtonsDisabled = false;
            Tutorials.EnableFieldInput();
            Ui.Hide(Panels.TutorialMessageFairy);
            _tutorialSequence?.Kill();
            _tutorialSequence = null;
            base.Deinit(world, fromSave);
        }

        /// <summary>The message, and a finger on the popup's free button while the popup is open (it may have closed meanwhile).</summary>
        public void ShowMessage()
        {
            _tutorialSequence = null;
            RewardUnbubblePopup? popup = Ui.TryGet<RewardUnbubblePopup>(RewardUnbubblePopup.PanelName);
            BuildingTutorials.ShowMessage(Ui, Panels.TutorialMessageFairy, RewardMessageKey, TutorialMessagePlace.Center, RewardMessageOffset);
            RectTransform? button = popup?.ButtonRect;
            if (button != null)
            {
                Tutorials.InstantiateFinger(button, true, TutorialFingerType.Left);
            }
        }
    }
}
