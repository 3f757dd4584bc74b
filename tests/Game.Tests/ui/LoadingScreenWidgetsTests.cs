/*
 * Runs two loading-screen widgets inside a StartupWorld. The copy test boots the world, takes the
 * support panel from the active scene and drives it with real clicks against an in-memory
 * clipboard. The localiser test skips the boot and registers services by hand, so the same label
 * can be enabled once without them and once with them.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Platform.Sdk;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Ui;

/// <summary>The copy subpanel and the text localiser, on the shipped loading scene.</summary>
[Collection("Runtime")]
public class LoadingScreenWidgetsTests
{
    [Fact]
    public void TheCopyButtonWorksOnlyOnceAValueIsSetAndPutsItOnTheClipboard()
    {
        using var world = new StartupWorld("""{ "sdk": { "framesPerStage": 0, "holdAtStage": 1 } }""");
        world.Boot();
        world.RunFrames(1);
        LoadingGameSupportInfo info = world.ActiveScene.FindFirst<LoadingGameSupportInfo>()!;
        // The panel is looked up in the active scene, so the loading scene must still be the
        // active one after the boot and this frame.
        SceneObject panel = world.ActiveScene.Find("Canvas/SupportInfo/SupportIdPanel")!;
        SceneObject message = panel.Transform.Find("MessagePanel")!.SceneObject;
        var clipboard = new MemoryClipboard();
        // The clipboard is swapped before the first click, so a null text afterwards proves that
        // nothing was written.
        world.Test.Runtime.Clipboard = clipboard;
        panel.SetActive(true);

        Assert.Equal(LoadingGameSupportInfo.SupportIdTitle, panel.Transform.Find("TitleText")!.SceneObject.GetComponent<RichLabel>()!.Text);
        world.Driver.Click(panel.Transform, "CopyButton");
        Assert.Null(clipboard.Text);

        info.SupportIdPanelController!.SetValue("player-42");
        world.Driver.Click(panel.Transform, "CopyButton");

        Assert.Equal("player-42", clipboard.Text);
        Assert.True(message.ActiveSelf);
        Assert.Equal("Copied", message.Transform.Find("MessageText")!.SceneObject.GetComponent<RichLabel>()!.Text);
        // Confirmation goes to the separate message; the button's own caption must not change.
        Assert.Equal("Copy", panel.Transform.Find("CopyButton/Caption")!.SceneObject.GetComponent<RichLabel>()!.Text);

        // The message plays its animation and stays for the next press, which plays it again.
        world.RunFrames(100);
        world.Driver.Click(panel.Transform, "CopyButton");
        Assert.True(message.ActiveSelf);
    }

    [Fact]
    public void TheLocaliserUsesTheLevelGatewayAndLeavesTheTextWithoutIt()
    {
        using var world = new StartupWorld();
        Velbrin.Use(world.Sdk);
        var obj = new SceneObject("Caption", new RectTransform());
        // The object stays inactive until label text and Id are set, because the localiser does
        // its work on activation.
        obj.SetActive(false);
        RichLabel label = obj.AddComponent<RichLabel>();
        label.Text = "before";
        LocaleComponent locale = obj.AddComponent<LocaleComponent>();
        locale.Id = "UI.Settings.Copied";

        obj.SetActive(true);
        // With no services registered, the localiser must keep the existing text instead of
        // blanking it.
        Assert.Equal("before", label.Text);
        Assert.Equal(string.Empty, Locale.GetLocalisedString("UI.Settings.Copied"));

        Service.Create();
        Data.Configs.Ui = Resources.Load<UiTemplates>(ConfigPath.Ui);
        GameTables.RegisterServices("GlobalEventDispatcher", "UiManager", "AnalyticsService", "VelbrinService");
        // Registering services does not refresh a label by itself here; switching the object off
        // and on makes the localiser look its Id up again.
        obj.SetActive(false);
        obj.SetActive(true);

        Assert.Equal("Copied", label.Text);
        // Resolving a text must not start the SDK's initialisation.
        Assert.Equal(EInitState.None, world.Sdk.GetInitState());
    }
}
