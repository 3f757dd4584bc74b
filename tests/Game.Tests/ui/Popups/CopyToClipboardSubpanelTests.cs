/*
 * Checks the copy button of a subpanel created directly under the UI root, from its locked state
 * without a value to its removal. Presses go through the real panel, and the result is read from
 * the runtime's clipboard and from the message object.
 */
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Ui.Popups;

[Collection("Runtime")]
public class CopyToClipboardSubpanelTests
{
    [Fact]
    public void TheButtonWaitsForAValueAndEveryPressCopiesItAndReplaysTheCopiedMessage()
    {
        using var w = new PopupWorld();
        var subpanel = w.Ui.CreateSubpanel<CopyToClipboardSubpanel>("CopyToClipboardSubpanel", w.Ui.RootTransform);
        // CreateSubpanel returns the controller, so the scene object is looked up by the
        // template's name with the engine's "(Clone)" suffix.
        Transform root = w.Ui.RootTransform.Find("CopyToClipboardSubpanel(Clone)")!;
        Panel panel = root.SceneObject.GetComponent<Panel>()!;
        SceneObject message = root.Find("MessagePanel")!.SceneObject;
        RichLabel messageText = root.Find("MessagePanel/MessageText")!.SceneObject.GetComponent<RichLabel>()!;
        Assert.False(message.ActiveSelf);

        // Not interactable before a value: a press copies nothing.
        w.Click(panel, "CopyButton");
        Assert.Null(Runtime.Current!.Clipboard.GetText());

        subpanel.SetValue("Alda#4821");
        w.Click(panel, "CopyButton");
        Assert.Equal("Alda#4821", Runtime.Current.Clipboard.GetText());
        Assert.True(message.ActiveSelf);
        Assert.Equal("Copied", messageText.Text);

        // The message stays for the next press (it is not destroyed at the end of its animation).
        w.RunFrames(240);
        w.Click(panel, "CopyButton");
        Assert.True(message.IsAlive());
        Assert.True(message.ActiveSelf);

        subpanel.DeInit();
        // Destruction takes effect with the next frame, so the check has to wait for one.
        w.RunFrames(1);
        Assert.False(root.SceneObject.IsAlive());
    }
}
