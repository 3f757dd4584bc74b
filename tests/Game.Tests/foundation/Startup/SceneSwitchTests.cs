/*
 * Follows SceneLoader through a switch between two tiny scenes: fade out, load, callback, one
 * skipped frame, fade back in. The tests advance the engine by frames and compare the loader's
 * transition time and fade colour with the active scene. SceneLoader.IsActive stays true until the
 * fade back is over, so it marks the end of a switch.
 */
using Client.Scripts.Korvath.Loading;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Foundation.Startup;

[Collection("Runtime")]
public class SceneSwitchTests
{
    /// <summary>
    /// Returns a world already running in "From"; the caller has to dispose it. Each scene holds
    /// one named object, so finding "ToObject" proves that the content is there and not just the
    /// name.
    /// </summary>
    private static StartupWorld TwoScenes()
    {
        var world = new StartupWorld();
        world.Test.Runtime.Scenes.Register("From", _ => new SceneObject("FromObject"));
        world.Test.Runtime.Scenes.Register("To", _ => new SceneObject("ToObject"));
        world.Test.Runtime.Scenes.BootInto("From");
        world.RunFrames(1);
        return world;
    }

    [Fact]
    public void ASwitchTakesTwoFadesAndOneSkippedFrameAndCallsBackOnceRightAfterTheLoad()
    {
        using StartupWorld world = TwoScenes();
        var calls = new List<(string Scene, bool ObjectThere)>();
        // Records what the callback sees at the moment it runs, which shows that the new scene is
        // already active and filled.
        SceneLoader loader = SceneLoader.Load("To", 0.4f, () => calls.Add((Scenes_ActiveName(world), world.ActiveScene.Find("ToObject") != null)));
        Image fade = loader.Transform.Find("Fade")!.SceneObject.GetComponent<Image>()!;
        Assert.True(SceneLoader.IsActive);

        int framesOut = 0;
        while (world.ActiveScene.Name == "From" && framesOut < 100)
        {
            world.RunFrames(1);
            framesOut++;
        }

        Assert.Equal(new[] { ("To", true) }, calls);
        Assert.Equal(1f, fade.Color.A);
        Assert.Equal(new Color(0.05f, 0.05f, 0.05f, 1f), loader.CurrentColor);

        // The skipped frame: the screen stays fully covered and the transition time stays 0, so
        // the frame that follows the load does not shorten the fade back.
        world.RunFrames(1);
        Assert.Equal(1f, fade.Color.A);
        Assert.Equal(0f, loader.TransitionTime);

        // Starts at 1 to count the skipped frame, hence 25 or 26 frames instead of 24 or 25.
        int framesIn = 1;
        while (SceneLoader.IsActive && framesIn < 100)
        {
            world.RunFrames(1);
            framesIn++;
        }

        // Each fade of 0.4 s at 1/60 s per frame takes 24 frames (25 when the float sum falls just short).
        Assert.InRange(framesOut, 24, 25);
        Assert.InRange(framesIn, 25, 26);
        Assert.False(loader.IsAlive());
        Assert.Single(calls);
    }

    [Fact]
    public void ALongFrameAdvancesTheFadeByTheCapOnly()
    {
        using StartupWorld world = TwoScenes();
        SceneLoader loader = SceneLoader.Load("To", 0.4f, null);
        world.RunFrames(2);
        float before = loader.TransitionTime;

        // A frame of 2 s is longer than the whole 0.4 s fade. Without the cap it would finish the
        // fade at once and "To" would load.
        world.Clock.Delta = 2f;
        world.RunFrames(1);

        Assert.Equal(before + SceneLoader.MaxStep, loader.TransitionTime, 5);
        Assert.Equal("From", world.ActiveScene.Name);
        Assert.True(loader.IsExitFromScene);
    }

    [Fact]
    public void TheLoaderSurvivesTheLoadAndIsGoneAfterTheFadeBack()
    {
        using StartupWorld world = TwoScenes();
        SceneLoader loader = SceneLoader.Load("To", 0.1f, null);

        Assert.True(world.RunUntil(() => world.ActiveScene.Name == "To", 20));
        Assert.True(loader.IsAlive());
        // Living in the persistent scene is what keeps the loader when "From" is replaced.
        Assert.Same(world.Test.Runtime.Scenes.PersistentScene, loader.SceneObject.Scene);
        Assert.True(world.RunUntil(() => !SceneLoader.IsActive, 20));
        world.RunFrames(1);
        Assert.False(loader.IsAlive());
    }

    private static string Scenes_ActiveName(StartupWorld world) => world.ActiveScene.Name;
}
