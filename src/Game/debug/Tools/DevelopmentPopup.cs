#if FENWOLD_DEVELOPMENT
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// Development builds only: "--scene Popup:NAME" boots the game as usual and, once the level's battle has started,
/// opens the panel NAME over it, once per process. A popup zooms out of the warrior buy button; the confirmation gets
/// sample texts, the rate-us popup its stars, and the tutorial messages a sample text (top for "TutorialMessage",
/// centre for "TutorialMessageFairy"). The frame it opens at is logged, so a screenshot can be taken mid-animation.
/// </summary>
public static class DevelopmentPopup
{
    /// <summary>The first-scene prefix that asks for a popup.</summary>
    public const string ScenePrefix = "Popup:";


    /// <summary>The panel still to open (null: none asked for, or opened already).</summary>
    public static string? Pending { get; private set; }

    /// <summary>Takes "Popup:NAME" off the first scene: the game boots into its usual first scene and NAME waits.</summary>
    public static string? TakeFromFirstScene(string? firstScene)
    {
        if (firstScene == null || !firstScene.StartsWith(ScenePrefix, StringComparison.Ordinal))
        {
            return firstScene;
        }

        string name = firstScene[ScenePrefix.Length..].Trim();
        Pending = name.Length > 0 ? name : null;
        return null;
    }

    internal static void Forget() => Pending = null;

    /// <summary>Opens the pending panel once the battle runs and the panel manager exists.</summary>
    internal static void Update()
    {
        string? name = Pending;
        UiManager ui = Service.UiManager;
        if (name == null || !Data.Battle.Empty.GameStarted.Value)
        {
            return;
        }

        Pending = null;
        try
        {
            Open(ui, name);
            EngineLog.Log("Development: panel " + name + " opened at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or InvalidOperationException)
        {
            EngineLog.Error("Development: panel " + name + " does not open: " + e.Message);
        }
    }

    private static void Open(UiManager ui, string name)
    {
        IPanelController controller = ui.Show<IPanelController>(name);
        switch (controller)
        {
            case ConfirmationPopup confirmation:
                confirmation.Setup("Restart the level?", "Your warriors and gold stay as they are.", "No", "Yes");
                break;
            case RateUsPopup rate:
                rate.Setup();
                break;
            case TutorialMessage message:
                bool top = name == Panels.TutorialMessage;
                message.SetupWithText(top ? "Tutorial.Message.BuyWarrior" : "Tutorial.Message.Merge", top ? TutorialMessagePlace.Top : TutorialMessagePlace.Center, Vector2.Zero);
                break;
        }

        Transform? button = MainScreen.TryGetShown()?.TryGetSubpanel<MainBottomButtons>()?.WarriorButton.TutorialBox;
        if (controller is BasePopup popup && button != null)
        {
            popup.SetAnimationRootTransform(button, playShownAnimation: true);
        }
    }
}
#endif
