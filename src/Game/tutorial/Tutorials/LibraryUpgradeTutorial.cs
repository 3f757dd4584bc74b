using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The library: the library button stays off until a captured building produces; then the tent card gets the copies
/// its next level needs and a finger leads from the library button to the tent card and its upgrade button, each the
/// only button that reacts. Ends once the tent card is at a level other than 1.
/// </summary>
/// <remarks>The copies are granted, the hammers are not: without them the upgrade popup says so and the tutorial waits.</remarks>
public sealed class LibraryUpgradeTutorial : BaseTutorial
{
    public const string OpenLibraryMessageKey = "Tutorial.Library.Step1";
    public const string ClickCardMessageKey = "Tutorial.Library.Step2";
    public const string CardId = "tent";
    public const string LibraryButtonId = "MainScreen_Library";

    /// <summary>Where the tent card's message sits, from the centre box.</summary>
    public static readonly Vector2 ClickCardMessageOffset = new(0f, -200f);

    public LibraryUpgradeTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        StartCondition = new LibraryUpgradeTutorialStartCondition();
        FinishCondition = new LibraryUpgradeTutorialFinishCondition();
        TutorialSteps.Add(new LibraryUpgradeTutorialInitialStep(BuildingTutorials.OrdinaryBuildings(world)));
        TutorialSteps.Add(new LibraryUpgradeTutorialOpenLibraryStep());
        TutorialSteps.Add(new LibraryUpgradeTutorialClickCardStep());
        TutorialSteps.Add(new LibraryUpgradeTutorialUpgradeCardStep());
    }

    /// <summary>The copies the tent card lacks for its next level (none when it has them, or has no next level).</summary>
    public static int MissingCopies(CardInfo? card, int level, int copies)
    {
        int cost = card?.GetLevelDataForLevel(level + 1)?.CostCards ?? 0;
        return Math.Max(0, cost - copies);
    }

    private static int TentCardLevel() => Data.Meta.Cards.GetCardLevel(CardId)?.Value ?? 1;

    /// <summary>Always: the framework's own checks decide.</summary>
    public sealed class LibraryUpgradeTutorialStartCondition : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => true;
    }

    /// <summary>The tent card is at a level other than 1.</summary>
    public sealed class LibraryUpgradeTutorialFinishCondition : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => TentCardLevel() != 1;
    }

    /// <summary>The library button off until the first owned building produces with nothing in front of the main screen.</summary>
    public sealed class LibraryUpgradeTutorialInitialStep(EcsFilter buildings) : TutorialSequenceStep
    {
        public override string? AnalyticsStepData => string.Empty;

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            Buttons.LibraryButtonDisabled = true;
        }

        public override bool CanGoToNextStep(EcsWorld world)
        {
            foreach (int building in buildings)
            {
                if (BuildingTutorials.IsOwned(building))
                {
                    return BuildingTutorials.ProducePanelOf(building) != null && BuildingTutorials.OnlyTheMainScreenIsShown(Ui);
                }
            }

            return false;
        }
    }

    /// <summary>The library button on and the only one allowed; the tent card's copies; a finger on the button.</summary>
    public sealed class LibraryUpgradeTutorialOpenLibraryStep : TutorialSequenceStep
    {
        public override string? AnalyticsStepData => "110:Library_Step_First";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            UiButtonsData buttons = Buttons;
            buttons.LibraryButtonDisabled = false;
            buttons.UiButtonsDisabled = true;
            buttons.UiButtonsExcludedFromDisable.Add(LibraryButtonId);
            Tutorials.DisableFieldInput();
            if (fromSave)
            {
                return;
            }

            GrantTentCopies();
            MainBottomButtons? bar = Ui.TryGet<MainScreen>(Panels.MainScreen)?.TryGetSubpanel<MainBottomButtons>();
            if (bar == null)
            {
                ErrorLog.Write("LibraryUpgradeTutorialOpenLibraryStep: mainBottomButtons is NULL");
                return;
            }

            Tutorials.InstantiateFinger(bar.LibraryTutorialBox, true, TutorialFingerType.Top);
            ShowMessage(OpenLibraryMessageKey, TutorialMessagePlace.Center);
        }

        public override bool CanGoToNextStep(EcsWorld world) => Ui.IsShown(LibraryScreen.PanelName);

        private static void GrantTentCopies()
        {
            CardsMeta cards = Data.Meta.Cards;
            if (!cards.IsCardUnlocked(CardId))
            {
                cards.UnlockCard(CardId);
            }

            int missing = MissingCopies(Data.Configs.CardsConfig?.GetCardInfoById(CardId), TentCardLevel(), cards.GetCardsCount(CardId));
            if (missing > 0)
            {
                cards.AddCards(CardId, missing);
            }
        }
    }

    /// <summary>In its first update: the tent card allowed, the library's scroll off, the message and a finger on the card.</summary>
    public sealed class LibraryUpgradeTutorialClickCardStep : TutorialSequenceStep
    {
        private bool _shouldShowMessageAndFinger = true;

        public override string? AnalyticsStepData => "120:Library_Step_Second";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (!fromSave)
            {
                Buttons.UiButtonsDisabled = true;
            }
        }

        public override void Update(EcsWorld world)
        {
            if (!_shouldShowMessageAndFinger)
            {
                return;
            }

            _shouldShowMessageAndFinger = false;
            Buttons.UiButtonsExcludedFromDisable.Add(LibraryShelfCard.ButtonIdPrefix + CardId);
            LibraryScreen? library = Ui.TryGet<LibraryScreen>(LibraryScreen.PanelName);
            library?.SetScrollEnabled(false);
            BuildingTutorials.ShowMessage(Ui, Panels.TutorialMessage, ClickCardMessageKey, TutorialMessagePlace.Center, ClickCardMessageOffset);
            RectTransform? box = library?.GetCardTutorialBox(CardId);
            if (box != null)
            {
                Tutorials.InstantiateFinger(box, true, TutorialFingerType.Top);
            }
        }

        public override bool CanGoToNextStep(EcsWorld world) =>
            Ui.TryGet<LibraryUpdateCardPopup>(LibraryUpdateCardPopup.PanelName)?.IsShown == true;

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            if (!fromSave)
            {
                Ui.TryGet<LibraryScreen>(LibraryScreen.PanelName)?.SetScrollEnabled(true);
            }
        }
    }

    /// <summary>The popup's upgrade button allowed and pointed at; the finish condition ends the tutorial.</summary>
    public sealed class LibraryUpgradeTutorialUpgradeCardStep : TutorialSequenceStep
    {
        public override string? AnalyticsStepData => "130:Library_Step_Third";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            Buttons.UiButtonsExcludedFromDisable.Add(BaseCardPopup.UpdateButtonId);
            RectTransform? box = Ui.TryGet<LibraryUpdateCardPopup>(LibraryUpdateCardPopup.PanelName)?.TutorialBox;
            if (box != null)
            {
                Tutorials.InstantiateFinger(box, true, TutorialFingerType.Bottom);
            }
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            Buttons.UiButtonsDisabled = false;
            Tutorials.EnableFieldInput();
        }
    }
}
