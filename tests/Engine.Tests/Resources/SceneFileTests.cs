/*
 * Checks that a scene file is found by name and built into the active scene, and that a faulty one
 * leaves an empty scene with logged errors. Both tests register the test components, write files
 * under Scenes, request the scene and run one frame before looking at the result. They share the
 * Level text, which is invalid as it stands and is mended by the test that expects success.
 */
using System.Numerics;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Resources;

[Collection("Runtime")]
public class SceneFileTests
{
    /// <summary>
    /// The "target" of Field is a plain name, which is refused for a reference to a scene object.
    /// The successful test inserts the "@"; the failing test uses the text unchanged.
    /// </summary>
    private const string Level = """
        { "format": 1, "roots": [
            { "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 10, -10], "rotation": [45, 0, 0] },
              "components": [ { "type": "Camera", "fieldOfView": 40 } ] },
            { "name": "Sun", "components": [ { "type": "Light", "intensity": 0.8 } ] },
            { "name": "Field", "layer": 3, "components": [ { "type": "Probe", "target": "Main Camera", "partner": "@Field/Tile#Probe" } ],
              "children": [ { "name": "Tile", "template": "Templates/Tile" } ] } ] }
        """;

    private const string Tile = """
        { "format": 1, "root": { "name": "Tile", "components": [ { "type": "ShapeRenderer", "shape": "Cube", "color": "#30A040" },
                                                                 { "type": "Probe", "target": "@" } ] } }
        """;

    [Fact]
    public void ASceneFileIsLoadedByName()
    {
        TestComponents.Register();
        using var content = new ContentFolder()
            .Write("Scenes/Level.scene.json", Level.Replace("\"target\": \"Main Camera\"", "\"target\": \"@Main Camera\""))
            .Write("Templates/Tile.prefab.json", Tile);
        using TestRuntime t = TestRuntime.Create(contentPath: content.Root);
        // The step list is static and shared between tests, so entries left by an earlier test
        // would break the exact comparison below.
        Probe.Steps.Clear();
        Scene? loaded = null;
        Scenes.SceneLoaded += s => loaded = s;
        Assert.True(t.Runtime.Scenes.HasScene("Level"));
        Assert.False(t.Runtime.Scenes.HasScene("Elsewhere"));

        Scenes.Load("Level");
        t.RunFrames(1);

        Scene scene = Scenes.ActiveScene;
        Assert.Same(scene, loaded);
        Assert.Equal("Level", scene.Name);
        Assert.Equal(3, scene.RootCount);
        Assert.Equal("Main Camera", scene.GetRoot(0).Name);
        Camera main = Camera.Main!;
        Assert.Same(scene.GetRoot(0), main.SceneObject);
        Assert.Equal(40f, main.FieldOfView);
        Assert.Equal(0.8f, t.Runtime.Lights[0].Intensity);

        SceneObject field = scene.Find("Field")!;
        SceneObject tile = scene.Find("Field/Tile")!;
        Assert.Equal("Tile", tile.Name);
        // Neither the Tile node nor its template gives a layer, so it takes 3 from its parent
        // Field.
        Assert.Equal(3, tile.Layer);
        Probe fieldProbe = field.GetComponent<Probe>()!;
        Assert.Same(main.SceneObject, fieldProbe.Target);
        Assert.Same(tile.GetComponent<Probe>(), fieldProbe.Partner);
        // Inside the template "@" means the template's own root, so it stays on Tile and does not
        // become a scene root.
        Assert.Same(tile, tile.GetComponent<Probe>()!.Target);
        // Field comes before its child, and each object is enabled right after it awakes. The
        // camera and the light carry no Probe and leave no entries.
        Assert.Equal(new[] { "awake Field", "enable Field", "awake Tile", "enable Tile" }, Probe.Steps);

        // Loading again builds fresh objects.
        Scenes.Load("Level");
        t.RunFrames(1);
        Assert.NotSame(field, Scenes.ActiveScene.Find("Field"));
        // Loading the scene that is already active still replaces it, so references held from the
        // earlier load point to dead objects.
        Assert.False(field.IsAlive());
        Assert.Equal(3, Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void ABrokenSceneFileLeavesAnEmptySceneAndAnError()
    {
        TestComponents.Register();
        using var content = new ContentFolder().Write("Scenes/Broken.scene.json", Level); // "target" lacks its "@"
        using TestRuntime t = TestRuntime.Create(contentPath: content.Root);
        using var log = new MemoryLog();
        Scenes.Load("Broken");
        t.RunFrames(1);
        Assert.Equal("Broken", Scenes.ActiveScene.Name);
        // The camera and the sun are valid on their own, but one bad field rejects the scene as a
        // whole, so no partly built scene remains.
        Assert.Equal(0, Scenes.ActiveScene.RootCount);
        Assert.Contains(log.Errors, e => e.Contains("Scenes/Broken.scene.json") && e.Contains("node 'Field', component 'Probe', field 'target'"));
        Assert.Contains(log.Errors, e => e.Contains("Scene 'Broken' could not be built"));
    }
}
