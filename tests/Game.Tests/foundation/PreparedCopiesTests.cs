/*
 * Checks copies of a template that are built ahead of need and handed out later. Each test loads a
 * small JSON template from memory, prepares copies under a named holder, and then either takes
 * them one by one or clears them. Prepare comes first, since Take returns null once no copy is
 * waiting.
 */
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>Template copies made ahead: asleep and out of every parent's children until taken, taken oldest first, gone with a clear.</summary>
[Collection("Runtime")]
public sealed class PreparedCopiesTests
{
    [Fact]
    public void CopiesWaitAsleepOutsideTheSceneTheyJoinAndAreTakenOldestFirstUntilNoneIsLeft()
    {
        using var world = new StartupWorld(content: new MemoryResources()
            .Add("Templates/Test/Box.prefab.json", """{ "format": 1, "root": { "name": "Box", "transform": { "position": [1, 2, 3] }, "children": [ { "name": "Lid" } ] } }"""));
        Template template = Resources.Load<Template>("Templates/Test/Box")!;
        var copies = new PreparedCopies("Waiting");
        var parent = new SceneObject("Parent");

        copies.Prepare(template, 2);
        // Asking for 1 when 2 are waiting adds nothing: Prepare tops up to the given number and
        // does not add to it.
        copies.Prepare(template, 1);
        Assert.Equal(2, copies.Count(template));
        SceneObject first = copies.Take(template, parent.Transform)!;
        SceneObject second = copies.Take(template, null)!;

        // Instance ids are compared on the basis that they rise with creation, so the smaller one
        // marks the older copy.
        Assert.True(first.InstanceId < second.InstanceId);
        Assert.Same(parent.Transform, first.Transform.Parent);
        // A taken copy must become the last child of its new parent, as a newly made one would.
        Assert.Equal(parent.Transform.ChildCount - 1, IndexOf(parent.Transform, first.Transform));
        Assert.Null(second.Transform.Parent);
        foreach (SceneObject taken in new[] { first, second })
        {
            // Awake, with the template's own local placement, as a copy made now.
            Assert.True(taken.ActiveInHierarchy);
            Assert.True(taken.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
            Assert.Equal(new Vector3(1, 2, 3), taken.Transform.LocalPosition);
        }

        Assert.Null(copies.Take(template, null));
        Assert.Equal(0, copies.Count(template));
    }

    [Fact]
    public void AWaitingCopyIsAsleepAndAClearDestroysTheCopiesLeft()
    {
        using var world = new StartupWorld(content: new MemoryResources()
            .Add("Templates/Test/Box.prefab.json", """{ "format": 1, "root": { "name": "Box" } }"""));
        Template template = Resources.Load<Template>("Templates/Test/Box")!;
        var copies = new PreparedCopies("Waiting");
        copies.Prepare(template, 1);
        // The holder is found in the active scene by the name given to the constructor.
        SceneObject holder = world.Test.Runtime.Scenes.ActiveScene.Find("Waiting") ?? throw new InvalidOperationException("no holder was made");
        SceneObject waiting = holder.Transform.GetChild(0).SceneObject;

        Assert.False(waiting.ActiveInHierarchy);
        copies.Clear();
        // Lets a frame pass before the copy is checked, so the test does not require Clear to
        // destroy it on the spot.
        world.RunFrames(1);

        Assert.True(waiting.IsDestroyed);
        Assert.Equal(0, copies.Count(template));
        Assert.Null(copies.Take(template, null));
    }

    /// <summary>
    /// Position of the child among its parent's children, or -1 when it is not there.
    /// </summary>
    private static int IndexOf(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == child)
            {
                return i;
            }
        }

        return -1;
    }
}
