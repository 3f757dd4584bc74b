/*
 * Drives the interactive sign-in through its overlay panel, once answered with OK and once
 * cancelled through the token. LocalProfileSignIn asks OverlaySignInPrompt, whose Panel gives the
 * open question, and the test runs frames so the panel appears and the tasks finish. The
 * dispatcher has to be the current synchronization context before the first request, and the
 * previous context is put back at the end.
 */
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Backend;
using Halvorn.Platform.Settings;
using Halvorn.Platform.Tests.Sdk;

namespace Halvorn.Platform.Tests.Backend;

[Collection("Runtime")]
public sealed class SignInPromptTests
{
    [Fact]
    public async Task TheInteractiveSignInShowsAModalQuestionThatOkAnswersAndACancelledRequestCloses()
    {
        using var world = new SdkWorld(init: false);
        SynchronizationContext? previous = SynchronizationContext.Current;
        // Awaits that capture this context resume through the dispatcher, so they make progress
        // while the test runs frames.
        SynchronizationContext.SetSynchronizationContext(world.Test.Runtime.Dispatcher);
        try
        {
            var prompt = new OverlaySignInPrompt(world.Test.Runtime);
            var signIn = new LocalProfileSignIn(new SignInSettings { DisplayName = "Brin", PlayerId = "player-77" }, new MemoryCredentialStore(), prompt);

            Task<SignInResult> accepted = signIn.SignInAsync(true, CancellationToken.None);
            world.RunFrames(1);
            SceneObject panel = prompt.Panel!;
            Assert.Equal("Sign in as Brin?", panel.Transform.Find("Window/Message")!.SceneObject.GetComponent<TextGraphic>()!.Text);
            world.Click(panel, "Window/OkButton");
            Assert.True(world.Test.RunUntil(() => accepted.IsCompleted, 10));

            using var cancel = new CancellationTokenSource();
            Task<SignInResult> abandoned = signIn.SignInAsync(true, cancel.Token);
            world.RunFrames(1);
            SceneObject second = prompt.Panel!;
            cancel.Cancel();
            Assert.True(world.Test.RunUntil(() => abandoned.IsCompleted, 10));
            world.RunFrames(1);

            // Both tasks are complete by now, so these awaits do not yield; nothing would run the
            // dispatcher for them.
            Assert.Equal(SignInResult.Of(SignInStatus.Success, "player-77", "Brin"), await accepted);
            Assert.Equal(SignInStatus.Canceled, (await abandoned).Status);
            Assert.False(panel.IsAlive());
            Assert.False(second.IsAlive());
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
