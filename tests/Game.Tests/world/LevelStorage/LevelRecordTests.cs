/*
 * Builds one-object levels and checks how individual records change the object that a template
 * produced. OneObject writes the three records a placed object needs, a test appends the records
 * under study, and BuildOne decodes and applies the file and hands back the object. Records apply
 * in file order and see the results of earlier ones, which several tests depend on. Templates are
 * put together in code so that a test controls which components and children exist before the
 * records run.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.EnemySectors;
using Client.Scripts.Korvath.LevelStorage;
using Halvorn.Engine;
using ProtectedBuilding = Client.Scripts.Korvath.LevelObjects.Extensions.ProtectedBuildingExtension;

namespace Halvorn.Game.Tests.World.LevelStorage;

/// <summary>What the per-object records do to the objects their templates made.</summary>
[Collection("Runtime")]
public class LevelRecordTests
{
    /// <summary>
    /// Objects, templates and positions are records themselves, hence the 3 added to the count. The
    /// argument must equal the number of records the caller appends: a smaller one leaves the tail
    /// unread, a larger one makes the file end too early. The object stands at (2, 0, 5) unless a
    /// later record moves it.
    /// </summary>
    private static LevelBytes OneObject(int records, string template) =>
        new LevelBytes(records + 3).Objects(1).Templates(new[] { template }, 0).Positions((200, 0, 500));

    /// <summary>
    /// Accepts only files that decode without error, so a mistake in the test bytes shows up here
    /// and not as a puzzling component value later.
    /// </summary>
    private static SceneObject BuildOne(LevelTemplatesConfig config, byte[] file)
    {
        (SceneObject root, _, Exception? error) = LevelTestKit.Build(config, file);
        Assert.Null(error);
        return root.Transform.GetChild(0).SceneObject;
    }

    /// <summary>
    /// An item of record 13 holds the object index, the chest type, an id count and the ids; an
    /// item of record 14 is only the object index.
    /// </summary>
    [Fact]
    public void AChestRecordChangesTheTemplatesChestAndARemoveRecordAfterItDestroysItAtOnce()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template gate = LevelTestKit.Code("Gate", o => o.AddComponent<ChestReward>().ChestType = "wooden");
        Template plain = LevelTestKit.Code("Plain");
        LevelTemplatesConfig config = LevelTestKit.Config(gate, plain);

        SceneObject changed = BuildOne(config, OneObject(1, "Gate").Record(13).U16(1).U16(0).Str("golden").U8(2).Str("A").Str("B").ToArray());
        var chests = new List<ChestReward>();
        changed.GetComponents(chests);
        // One chest means the record changed the component from the template and did not add a
        // second one beside it.
        Assert.Single(chests);
        // With ids stored, the first one becomes the fixed id and is also what Chest returns,
        // ahead of the type "golden".
        Assert.Equal(("golden", "A", "A"), (chests[0].ChestType, chests[0].FixedChestId, chests[0].Chest));

        // Without a chest on the template the record adds one. The id list is empty here, so Chest
        // falls back to the type, "iron".
        SceneObject added = BuildOne(config, OneObject(1, "Plain").Record(13).U16(1).U16(0).Str("iron").U8(0).ToArray());
        Assert.Empty(added.GetComponent<ChestReward>()!.ChestIds);
        Assert.Equal("iron", added.GetComponent<ChestReward>()!.Chest);

        // The lookup follows the build directly, so a removal put off to a later moment would
        // still show the component.
        SceneObject removed = BuildOne(config, OneObject(2, "Gate").Record(13).U16(1).U16(0).Str("golden").U8(0).Record(14).U16(1).U16(0).ToArray());
        Assert.Null(removed.GetComponent<ChestReward>());

        // Removing from an object that has no chest is accepted and changes nothing.
        SceneObject nothingToRemove = BuildOne(config, OneObject(1, "Plain").Record(14).U16(1).U16(0).ToArray());
        Assert.Null(nothingToRemove.GetComponent<ChestReward>());
    }

    /// <summary>
    /// Traces one tile list through three records. It starts as the template's tile; record 8
    /// appends an Enemy tile; record 9 takes away the first, leaving the Enemy tile; record 10
    /// rewrites the first remaining one to Gates with two offsets. If removal were deferred, record
    /// 10 would write to the tile about to vanish and the Enemy tile would survive.
    /// </summary>
    [Fact]
    public void TilesAreAddedThenTheFirstIsRemovedAtOnceAndLaterRecordsSeeWhatIsLeft()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template rock = LevelTestKit.Code("Rock", o => o.AddComponent<LevelTile>());
        LevelTemplatesConfig config = LevelTestKit.Config(rock);

        SceneObject obj = BuildOne(config, OneObject(3, "Rock")
            .Record(8).U16(1).U16(0).Tile(TileType.Enemy, (1, 0))
            .Record(9).U16(1).U16(0)
            .Record(10).U16(1).U16(0).Tile(TileType.Gates, (0, 1), (0, 2))
            .ToArray());

        var tiles = new List<LevelTile>();
        obj.GetComponents(tiles);
        LevelTile left = Assert.Single(tiles);
        Assert.Equal(TileType.Gates, left.TileType);
        Assert.Equal(new[] { new Vector2Int(0, 1), new Vector2Int(0, 2) }, left.AdditionalTilesOffsets);
    }

    [Fact]
    public void AMageRecordReplacesTheShieldsWithCopiesOfItsPrototype()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template shield = LevelTestKit.Code("Shield");
        Template mage = LevelTestKit.Code("Mage", o => o.AddComponent<EnemyMage>());
        LevelTemplatesConfig config = LevelTestKit.Config(mage);
        SceneObject obj = BuildOne(config, OneObject(0, "Mage").ToArray());
        EnemyMage behaviour = obj.GetComponent<EnemyMage>()!;
        // Placing a shield needs a prototype to copy. This mage has none, so asking for one
        // position stops with a build error.
        Assert.Throws<LevelBuildException>(() => Client.Scripts.Korvath.LevelStorage.Extensions.EnemyMageExtension.PlaceShields(behaviour, new[] { Vector3.UnitX }));

        Template withPrototype = LevelTestKit.Code("Mage", o =>
        {
            EnemyMage m = o.AddComponent<EnemyMage>();
            m.ShieldPrototype = shield;
            // One existing shield lets the test tell replacing from appending.
            m.Shields = new[] { new SceneObject("Old", null, o.Transform).Transform };
        });
        LevelTemplatesConfig shielded = LevelTestKit.Config(withPrototype);

        // The item is object index 0, attack priority 4 and two shield positions in hundredths:
        // (-100, 0, 0) and (0, 0, 150), which become (-1, 0, 0) and (0, 0, 1.5) in the mage's
        // local space.
        SceneObject two = BuildOne(shielded, OneObject(1, "Mage").Record(15).U16(1).U16(0).U8(4).U8(2).I16(-100).I16(0).I16(0).I16(0).I16(0).I16(150).ToArray());
        EnemyMage m2 = two.GetComponent<EnemyMage>()!;
        Assert.Equal(4, m2.AttackPriority);
        Assert.Equal(new[] { new Vector3(-1, 0, 0), new Vector3(0, 0, 1.5f) }, m2.Shields.Select(s => s.LocalPosition));
        Assert.All(m2.Shields, s => Assert.Equal("Shield(Clone)", s.SceneObject.Name));
        Assert.All(m2.Shields, s => Assert.Same(two.Transform, s.Parent));

        // A shield count of zero is a valid instruction to have no shields. The old one leaves the
        // array and is not kept as a default.
        SceneObject none = BuildOne(shielded, OneObject(1, "Mage").Record(15).U16(1).U16(0).U8(1).U8(0).ToArray());
        Assert.Empty(none.GetComponent<EnemyMage>()!.Shields);
    }

    /// <summary>
    /// The flag count in the file may differ from the link count on the template, and only the
    /// shorter of the two is used. One flag for three links leaves the last two active; five flags
    /// for three links ignore the extra two.
    /// </summary>
    [Theory]
    [InlineData(new[] { false }, new[] { false, true, true })]
    [InlineData(new[] { false, false, false, false, false }, new[] { false, false, false })]
    public void AProtectedBuildingRecordSwitchesOnlyTheLinksItHasFlagsFor(bool[] flags, bool[] expected)
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template hall = LevelTestKit.Code("Hall", o =>
        {
            o.AddComponent<Building>();
            ProtectedBuilding p = o.AddComponent<ProtectedBuilding>();
            // The links are filled through the serialized field name. The empty entries start out
            // active, which is why untouched links are expected to be true.
            Assert.True(EngineJson.TryPopulate("{\"_protectorLinks\":[{},{},{}]}", p, "hall"));
        });
        LevelBytes file = OneObject(1, "Hall").Record(28).U16(1).U16(0).U8(flags.Length);
        foreach (bool f in flags)
        {
            file.U8(f ? 1 : 0);
        }

        SceneObject obj = BuildOne(LevelTestKit.Config(hall), file.ToArray());
        Assert.Equal(expected, obj.GetComponent<ProtectedBuilding>()!.ProtectorLinks.Select(l => l.Active));
    }

    /// <summary>
    /// Item layout: object index, piece count, the pieces (position, rotation, scale, name), sector
    /// number, tentacle number, id, cell count, the cells (blocked flag, then a signed x and y),
    /// tile data and the UI offset.
    /// </summary>
    [Fact]
    public void ASectorRecordPlacesItsPiecesUnderTheFirstChildAndUnknownPiecesFallBackToTheFirstInnerTemplate()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template sector = LevelTestKit.WithContent("Sector", o => o.AddComponent<EnemySector>());
        Template cell = LevelTestKit.Code("Cell");
        Template armored = LevelTestKit.Code("ArmoredCell");
        // The second array holds the inner templates. Its order matters, because its first entry,
        // Cell, stands in for a piece name that is not found.
        LevelTemplatesConfig config = LevelTestKit.Config(new[] { sector }, new[] { cell, armored }, null);
        using var log = new MemoryLog();

        LevelBytes file = OneObject(1, "Sector").Record(24).U16(1).U16(0).U16(2)
            .I16(100).I16(0).I16(0).U16(0).U16(9000).U16(0).I16(100).I16(100).I16(100).Str("ArmoredCell")
            .I16(0).I16(0).I16(0).U16(0).U16(0).U16(0).I16(100).I16(100).I16(100).Str("Mystery")
            .U8(3).U8(1).Str("tentacle").U8(2).U8(0).S8(0).S8(0).U8(1).S8(1).S8(0)
            .Tile(TileType.Enemy)
            .I16(50).I16(100);
        SceneObject obj = BuildOne(config, file.ToArray());

        EnemySector s = obj.GetComponent<EnemySector>()!;
        Assert.Equal((3, 1, "tentacle", new Vector2(0.5f, 1f)), (s.SectorNumber, s.TentacleNumber, s.Id, s.UiOffset));
        Assert.Equal(new[] { (Vector2Int.Zero, false), (new Vector2Int(1, 0), true) }, s.SectorItems.Select(i => (i!.Offset, i.IsBlocked)));
        // The stored tile data has no offsets, yet the sector ends up with (1, 0): the one cell
        // away from the origin supplies it.
        Assert.Equal(new[] { new Vector2Int(1, 0) }, s.AdditionalTilesOffsets);
        Transform pieces = obj.Transform.GetChild(0);
        // The template's own GroundUp child keeps index 0 and the pieces follow in file order, so
        // the armored cell with its 90 degree turn is at index 1. The unknown name is logged and
        // does not stop the build.
        Assert.Equal(new[] { "GroundUp", "ArmoredCell(Clone)", "Cell(Clone)" }, Enumerable.Range(0, pieces.ChildCount).Select(i => pieces.GetChild(i).SceneObject.Name));
        Assert.Equal(90f, pieces.GetChild(1).EulerAngles.Y, 3);
        Assert.Contains("Inner template not found in LevelTemplatesConfig: Mystery", log.Errors);
    }

    /// <summary>
    /// The sector's colliders must cover as many cells as the file stores. One box centred at (0.5,
    /// 0, 0.5) gives a single cell while the record lists two.
    /// </summary>
    [Fact]
    public void ASectorWhoseCollidersGiveFewerCellsThanStoredStopsTheBuild()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template sector = LevelTestKit.WithContent("Sector", o =>
        {
            o.AddComponent<EnemySector>();
            o.AddComponent<BoxCollider>().Center = new Vector3(0.5f, 0, 0.5f);
        });
        LevelTemplatesConfig config = LevelTestKit.Config(new[] { sector }, new[] { LevelTestKit.Code("Cell") }, null);
        byte[] file = OneObject(1, "Sector").Record(24).U16(1).U16(0).U16(0)
            .U8(1).U8(1).Str("tentacle").U8(2).U8(0).S8(0).S8(0).U8(1).S8(1).S8(0).Tile(TileType.Enemy).I16(0).I16(0).ToArray();

        // Loading and applying are called separately to show where the fault arises: the bytes
        // decode normally, and the mismatch is found only once the template's colliders exist in
        // the scene.
        var manager = new LevelStorageManager(config);
        manager.LoadData(LevelBinary.CreateReader(new MemoryStream(file)));
        LevelBuildException e = Assert.Throws<LevelBuildException>(() => manager.ApplyData(new SceneObject("Level")));
        Assert.Contains("the sector's colliders give 1 cells but 2 are stored", e.Message);
    }

    [Fact]
    public void SectorRootsHealthModifiersAndAppearanceConditions()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template root = LevelTestKit.Code("Root", o => o.AddComponent<SectorRoot>());
        Template skeleton = LevelTestKit.Code("Skeleton", o => o.AddComponent<Enemy>());
        LevelTemplatesConfig config = LevelTestKit.Config(root, skeleton);

        // The record brings its own placement, which overrides the earlier position record: the
        // object moves from (2, 0, 5) to (3, 0, 12), turns 180 degrees and is scaled by 1.5.
        SceneObject r = BuildOne(config, OneObject(1, "Root").Record(26).U16(1).U16(0).U8(2).I16(300).I16(0).I16(1200).U16(0).U16(18000).U16(0).I16(150).I16(150).I16(150).ToArray());
        Assert.Equal(2, r.GetComponent<SectorRoot>()!.RootNumber);
        Assert.Equal((new Vector3(3, 0, 12), new Vector3(1.5f)), (r.Transform.LocalPosition, r.Transform.LocalScale));
        Assert.Equal(180f, r.Transform.EulerAngles.Y, 3);

        // The two records encode the game mode differently. Record 27 holds a single mode, where 1
        // is WithGenerators; record 29 holds flags, where 3 is Any.
        SceneObject e = BuildOne(config, OneObject(2, "Skeleton").Record(27).U16(1).U16(0).U8(3).U8(1).Record(29).U16(1).U16(0).U8(3).ToArray());
        Client.Scripts.Korvath.LevelObjects.Extensions.EnemyHealthModifier modifier = e.GetComponent<Client.Scripts.Korvath.LevelObjects.Extensions.EnemyHealthModifier>()!;
        Assert.Equal((3, GameLevelMode.WithGenerators), (modifier.HealthLevelModifier, modifier.GameModeCondition));
        Assert.Equal(GameLevelModeFlags.Any, e.GetComponent<ConditionalAppearance>()!.GameModeCondition);
    }

    /// <summary>
    /// Both records rely on the child order of the template. Record 7 switches off the first child
    /// of the first child, and record 20 places the first child itself, so reordering children in a
    /// template changes what they act on.
    /// </summary>
    [Fact]
    public void TheGroundAndContentRecordsWorkOnTheFirstChildAndItsFirstChild()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.Config(LevelTestKit.WithContent("Barrel"));
        SceneObject obj = BuildOne(config, OneObject(2, "Barrel")
            .Record(7).U16(1).U16(0)
            .Record(20).U16(1).U16(0).I16(0).I16(50).I16(0).U16(0).U16(4500).U16(0).I16(200).I16(100).I16(100)
            .ToArray());

        Transform content = obj.Transform.GetChild(0);
        Assert.False(content.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal((new Vector3(0, 0.5f, 0), new Vector3(2, 1, 1)), (content.LocalPosition, content.LocalScale));
        Assert.Equal(45f, content.LocalEulerAngles.Y, 3);
    }
}
