using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Ui;

namespace Halvorn.Tests.Support;

/// <summary>
/// The process-wide state of the game, in one list: what a test fixture or a benchmark forgets before and after it
/// runs. Per-battle state lives in the battle's data and the level's services, which every level renews; what is
/// left here is the state that outlives a level on purpose (the battle save writer's work, the locators, the SDK
/// facade, the start-up options, the platform doors, the data container) or a process-wide registry, counter or
/// log-once switch.
/// </summary>
public static class GameStatics
{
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
        RemoteConfigWrapper.RemoteConfig = null!;
        RemoteConfigWrapper.RunsInEditor = false;
        RemoteConfigWrapper.ForgetLocalConfig();
        LocalisedTextSource.Provider = null;
        CameraService.ResetLimits();
        Client.Scripts.Tools.Audio.AudioManager.ForgetInstance();
        CloudSavePlatform.Reset();
        Client.Scripts.Korvath.Purchases.StorePlatform.Reset();
        Client.Scripts.Korvath.Purchases.PurchaseRewardLogic.Reset();
        Client.Scripts.Korvath.Bot.BotService.Forget();
        FlyingMoney.ForgetListeners();
        LargeNumbersFormatter.ForgetLoggedFaults();
        AbilityEffectIds.Forget();
        PlayerPrefsRefresher.Forget();
#if FENWOLD_DEVELOPMENT
        Client.Scripts.Korvath.Controllers.DevelopmentPopup.Forget();
        Client.Scripts.Korvath.Controllers.DevelopmentPurchase.Forget();
#endif
        Data.Reset();
    }
}
