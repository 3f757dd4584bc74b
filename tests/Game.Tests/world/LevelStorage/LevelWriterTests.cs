/*
 * Builds small level trees in code and checks what the storage extensions collect from them, then
 * feeds faulty JSON descriptions to the compiler. The usual path is kit, configuration, root
 * object, Place for each object, and GetData on a new LevelStorageManager. The results are then
 * read from the manager's Extensions by their fixed positions. Object indexes in the expected
 * values follow the order in which objects were placed under the root. The footprint tests skip
 * the manager and read the properties of the components directly.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.EnemySectors;
using Client.Scripts.Korvath.LevelStorage;
using Client.Scripts.Korvath.LevelStorage.Extensions;
using Halvorn.Engine;
using Halvorn.Tools.LevelCompiler;

namespace Halvorn.Game.Tests.World.LevelStorage;

/// <summary>The writing half: what is collected from a level object tree, and the compiler's reading of descriptions.</summary>
[Collection("Runtime")]
public class LevelWriterTests
{
    /// <summary>
    /// Instantiates a configured template under the root and sets its local position. An unknown
    /// name would not fail here: GetTemplateById logs it and returns the first template.
    /// </summary>
    private static SceneObject Place(LevelTemplatesConfig config, SceneObject root, string template, Vector3 at)
    {
        SceneObject obj = config.GetTemplateById(template)!.Instantiate(root.Transform);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    [Fact]
    public void AProduceBuildingTakesItsFootprintFromItsCollidersAndItsArcherPlacesFromItsParts()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.ShippedConfig();
        var root = new SceneObject("Level");

        Building farm = Place(config, root, "Farm", new Vector3(3, 0, 5)).GetComponent<Building>()!;
        Assert.Equal(new[] { new Vector2Int(1, 0) }, farm.AdditionalTilesOffsets);
        // The mask lists the additional tiles first and the building's own tile, offset zero,
        // last. Here (1, 0) belongs to the footprint but is no obstacle.
        Assert.Equal(new[] { (new Vector2Int(1, 0), false), (Vector2Int.Zero, true) }, farm.ObstacleMask.Select(m => (m.Offset, m.IsObstacle)));

        Building workshop = Place(config, root, "Workshop", new Vector3(2, 0, 8)).GetComponent<Building>()!;
        Assert.Equal(new[] { new Vector2Int(0, 1), new Vector2Int(1, 0), new Vector2Int(1, 1) }, workshop.AdditionalTilesOffsets);
        // Three additional tiles and the own tile give four flags. Read in the farm's order, the
        // single open tile is (1, 1).
        Assert.Equal(new[] { true, true, false, true }, workshop.ObstacleMask.Select(m => m.IsObstacle));

        // Owned buildings and buildings that cannot produce keep what their fields hold.
        Building tent = Place(config, root, "Tent", new Vector3(2, 0, 0)).GetComponent<Building>()!;
        Assert.False(tent.IsProduceBuilding);
        Assert.Empty(tent.AdditionalTilesOffsets);
        Assert.Equal(new[] { (Vector2Int.Zero, true) }, tent.ObstacleMask.Select(m => (m.Offset, m.IsObstacle)));
    }

    [Fact]
    public void ASectorsCellsComeFromItsCollidersAndArmouredOnesAreNamedSo()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.ShippedConfig();
        var root = new SceneObject("Level");
        SceneObject obj = Place(config, root, "Sector", new Vector3(2, 0, 8));
        // The pieces go under the template's first child, not directly under the sector object.
        Transform content = obj.Transform.GetChild(0);
        SectorExtension.PlacePiece(config, content, "SectorCell", Vector3.Zero, Quaternion.Identity, Vector3.One);
        SectorExtension.PlacePiece(config, content, "SectorArmoredCell", new Vector3(1, 0, 0), Quaternion.Identity, Vector3.One);
        // Stands at 1.2 and 0.1, which falls on the same tile (1, 0) as the armoured piece before
        // it.
        SectorExtension.PlacePiece(config, content, "SectorCell", new Vector3(1.2f, 0, 0.1f), Quaternion.Identity, Vector3.One);

        EnemySector sector = obj.GetComponent<EnemySector>()!;
        // Three pieces give two items, since the last two share a tile, and that tile stays
        // blocked although a plain cell was placed on it later. Offsets count from the sector, not
        // from the level: it stands at (2, 0, 8), yet its first cell is at zero.
        Assert.Equal(new[] { (Vector2Int.Zero, false), (new Vector2Int(1, 0), true) }, sector.SectorItems.Select(i => (i!.Offset, i.IsBlocked)));
        // The sector's own tile is left out of the additional ones, so two cells leave one offset.
        Assert.Equal(new[] { new Vector2Int(1, 0) }, sector.AdditionalTilesOffsets);
        Assert.All(sector.ObstacleMask, m => Assert.True(m.IsObstacle));
    }

    [Fact]
    public void RotationsAndScalesAreListedOnlyBeyondTheirThresholdsAndTemplatesInOrderOfFirstUse()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.Config(LevelTestKit.Code("A"), LevelTestKit.Code("B"));
        var root = new SceneObject("Level");
        // The four objects get indexes 0 to 3. A turn of 0.4 degrees is listed and one of 0.2 is
        // not. A scale that is off by 0.02 on one axis is ignored, while 0.02, 0.01 and 0.02
        // together are listed.
        Place(config, root, "B", Vector3.Zero).Transform.LocalEulerAngles = new Vector3(0, 0.4f, 0);
        Place(config, root, "A", Vector3.Zero).Transform.LocalEulerAngles = new Vector3(0, 0.2f, 0);
        Place(config, root, "B", Vector3.Zero).Transform.LocalScale = new Vector3(1.02f, 1f, 1f);
        Place(config, root, "B", Vector3.Zero).Transform.LocalScale = new Vector3(1.02f, 1.01f, 1.02f);

        var manager = new LevelStorageManager(config);
        manager.GetData(root);

        // B comes first because object 0 uses it, although the configuration lists A before B.
        Assert.Equal(new[] { "B", "A" }, ((TemplateExtension)manager.Extensions[1]).TemplateNames);
        Assert.Equal(new[] { 0 }, ((RotationExtension)manager.Extensions[3]).Items.Select(i => i.ObjectIndex));
        Assert.Equal(new[] { 3 }, ((ScaleExtension)manager.Extensions[4]).Items.Select(i => i.ObjectIndex));
        // Looks at positions 0 to 29, so an extension after the sixth that asked to be saved
        // without having cause would fail the test.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Enumerable.Range(0, 30).Where(i => manager.Extensions[i].IsNeedSave));
    }

    [Fact]
    public void AddedAndRemovedTilesAndChestsAreFoundByComparingWithTheTemplate()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template tree = LevelTestKit.Code("Tree");
        Template rock = LevelTestKit.Code("Rock", o => o.AddComponent<LevelTile>());
        Template gate = LevelTestKit.Code("Gate", o => o.AddComponent<ChestReward>());
        LevelTemplatesConfig config = LevelTestKit.Config(tree, rock, gate);
        var root = new SceneObject("Level");
        // Objects by index: 0 gains a tile its template lacks, 1 loses its tile, 2 stays as
        // instantiated, 3 changes its tile type, and 4 loses its chest. Components are destroyed
        // at once, so they are already gone when GetData compares.
        Place(config, root, "Tree", Vector3.Zero).AddComponent<LevelTile>().AdditionalTilesOffsets = new[] { new Vector2Int(0, 1) };
        SceneObject.DestroyImmediate(Place(config, root, "Rock", Vector3.Zero).GetComponent<LevelTile>());
        Place(config, root, "Rock", Vector3.Zero);
        Place(config, root, "Rock", Vector3.Zero).GetComponent<LevelTile>()!.TileType = TileType.Enemy;
        SceneObject.DestroyImmediate(Place(config, root, "Gate", Vector3.Zero).GetComponent<ChestReward>());

        var manager = new LevelStorageManager(config);
        manager.GetData(root);

        // Each object shows up only in the list for its own kind of difference, and the unchanged
        // rock, index 2, in none of them.
        Assert.Equal(new[] { 0 }, ((AddLevelTileExtension)manager.Extensions[8]).Items.Select(i => i.ObjectIndex));
        Assert.Equal(new[] { 1 }, ((RemoveLevelTileExtension)manager.Extensions[9]).Items);
        Assert.Equal(new[] { 3 }, ((ChangeLevelTileExtension)manager.Extensions[10]).Items.Select(i => i.ObjectIndex));
        Assert.Equal(new[] { 4 }, ((RemoveChestRewardExtension)manager.Extensions[14]).Items);
        Assert.Empty(((ChestRewardExtension)manager.Extensions[13]).Items);
        // Collecting must leave the tree as it was, with the five placed objects as its only
        // children.
        Assert.Equal(0, root.Transform.ChildCount - 5);
    }

    [Fact]
    public void TheClearOnStageWriterLogsAndSkipsReferencesThatTheFileCannotHold()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template rock = LevelTestKit.Code("Rock", o => o.AddComponent<LevelTile>());
        Template gate = LevelTestKit.Code("Gate", o => o.AddComponent<Gates>());
        LevelTemplatesConfig config = LevelTestKit.Config(rock, gate);
        var root = new SceneObject("Level");
        SceneObject owner = Place(config, root, "Gate", Vector3.Zero);
        SceneObject kept = Place(config, root, "Rock", Vector3.Zero);
        // Made without a parent, so it is not under the level root and has no object index to
        // write.
        var stray = new SceneObject("Stray");
        // One good reference, index 1, is mixed with nulls and the stray tile, to show that a bad
        // entry is dropped without losing its neighbours.
        ClearOnStageExtension.Attach(owner, new[] { kept.GetComponent<LevelTile>(), null, stray.AddComponent<LevelTile>() }, new[] { kept, null }, new Animator?[] { null });
        using var log = new MemoryLog();

        var manager = new LevelStorageManager(config);
        manager.GetData(root);

        ClearOnStageExtension.ExtensionData item = Assert.Single(((ClearOnStageExtension)manager.Extensions[19]).Items);
        Assert.Equal(new[] { 1 }, item.TilesIndexes);
        Assert.Equal(new[] { 1 }, item.ObjectsIndexes);
        Assert.Empty(item.AnimatorsIndexes);
        // The order is part of the check: tiles first (the null, then the stray one), then
        // objects, then animators. Each message starts with the name of the object that holds the
        // references.
        Assert.Equal(new[]
        {
            "Gate(Clone) ClearOnStageComplete ссылается на несуществующий тайл",
            "Gate(Clone) ClearOnStageComplete ссылается на объект, который не сохраняется в уровне",
            "Gate(Clone) ClearOnStageComplete ссылается на несуществующий объект",
            "Gate(Clone) ClearOnStageComplete ссылается на несуществующий аниматор",
        }, log.Errors);
    }

    [Fact]
    public void AnObjectNotMadeFromAConfiguredTemplateCannotBeWritten()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        var root = new SceneObject("Level");
        // Created directly instead of through a template, so the writer has no template name to
        // store. It throws rather than skipping the object, and names it by index and name.
        _ = new SceneObject("Loose", null, root.Transform);
        var manager = new LevelStorageManager(LevelTestKit.Config(LevelTestKit.Code("A")));
        Assert.Contains("object 0 (Loose) was not made from a template", Assert.Throws<LevelWriteException>(() => manager.GetData(root)).Message);
    }

    /// <summary>
    /// Each row pairs a description with a part of the message it must cause. Faults inside an
    /// object also give its place: an unknown template in the first entry is reported as
    /// "objects[0] (Castle)".
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 5, "height": 9, "objectz": [] }""", "unknown key \"objectz\"")]
    [InlineData("""{ "width": 5, "height": 9, "objects": [ { "template": "Castle" } ] }""", "objects[0] (Castle): \"Castle\" is not a level template")]
    [InlineData("""{ "width": 5, "height": 9, "objects": [ { "template": "Skeleton", "set": { "Enemy": { "speed": 2 } } } ] }""", "Enemy has no field \"speed\"")]
    [InlineData("""{ "width": 5, "height": 9, "objects": [ { "template": "Mage", "set": { "EnemyMage": { "shieldPrototype": "Templates/Level/Rock" } } } ] }""", "objects and templates are given by the template")]
    [InlineData("""{ "width": 5, "height": 9, "objects": [ { "template": "Skeleton", "shields": [[1, 0, 0]] } ] }""", "the object is not a mage")]
    [InlineData("""{ "width": 5, "height": 9, "objects": [ { "template": "Gate_5", "clearOnStage": { "tiles": ["ghost"] } } ] }""", "no object is named \"ghost\"")]
    [InlineData("""{ "width": 5, "height": 9, "objects": [ { "template": "Skeleton", "set": { "Enemy": { "healthLevel": 300 } } } ] }""", "an enemy health level 300 does not fit")]
    [InlineData("""{ "width": 5, "height": 9, "objects": [ { "template": "Rock", "at": [1, 1], "position": [0, 0, 0] } ] }""", "give \"at\" or \"position\", not both")]
    public void TheCompilerNamesTheLevelAndThePlaceOfADescriptionFault(string json, string expected)
    {
        using LevelTestKit kit = LevelTestKit.Create();
        var compiler = new LevelSourceCompiler(LevelTestKit.ShippedConfig());
        // Counted after the kit has added its light, so that the comparison at the end shows only
        // what the compiler left behind. A failed compile must not leave a half-built level in the
        // scene.
        int roots = Scenes.ActiveScene.RootCount;

        LevelSourceException e = Assert.Throws<LevelSourceException>(() => compiler.Compile("Level_X", json));

        Assert.StartsWith("Level_X", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Equal(roots, Scenes.ActiveScene.RootCount);
    }
}
