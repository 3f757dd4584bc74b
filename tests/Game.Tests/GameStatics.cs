using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;

namespace Halvorn.Game.Tests;

/// <summary>The process-wide state of the game that a test fixture must forget before and after it runs.</summary>
internal static class GameStatics
{
    /// <summary>The battle save writer's work, locators, the SDK facade, the scene loader, the start-up options, seams, configuration sources and the data container.</summary>
    public static void Forget()
    {
        // A battle save the writer thread still holds lands before the test's data folder goes.
        Client.Scripts.Korvath.Save.BattleSaveFile.Flush();
        Service.Reset();
        GlobalService.Reset();
        Velbrin.Reset();
        SceneLoader.ResetForTests();
        LoadingGame.KeepEngineLogLevel = false;
        LoadingGame.StartLevel = null;
        LoadingGame.GameScene = Scenes.Game;
        Client.Scripts.Korvath.DebugMenu.ScreenshotService.ResetForTests();
        Client.Scripts.Korvath.DebugMenu.DevelopmentTools.Use(false);
        Client.Scripts.Korvath.DebugMenu.CloudSaveSubmenu.Forget();
        Client.Scripts.Korvath.DebugMenu.ChestsSubmenu.Forget();
        VelbrinConfigSource.Current = null!;
        RemoteConfigWrapper.RunsInEditor = false;
        RemoteConfigWrapper.ForgetLocalConfig();
        LocalisedTextSource.Provider = null;
        CameraService.ResetLimits();
        Client.Scripts.Tools.Audio.AudioManager.ForgetInstance();
        CloudSavePlatform.Reset();
        Client.Scripts.Korvath.Purchases.StorePlatform.Reset();
        Client.Scripts.Korvath.Purchases.PurchaseRewardLogic.Reset();
        Client.Scripts.Korvath.Bot.BotService.Forget();
#if FENWOLD_DEVELOPMENT
        Client.Scripts.Korvath.Controllers.DevelopmentPopup.Forget();
        Client.Scripts.Korvath.Controllers.DevelopmentPurchase.Forget();
#endif
        Data.Reset();
    }
}
