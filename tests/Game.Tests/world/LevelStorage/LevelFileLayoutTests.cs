/*
 * Feeds hand-built level bytes to the storage code and checks what gets decoded, what gets applied
 * and what is reported when the bytes are wrong. The build tests write a record count and records
 * with LevelBytes, pass them with a template config to LevelTestKit.Build, and inspect the
 * returned root, manager and decode error. They keep their kit open for the whole body, because
 * scene objects are read after the build. Object, template and position records normally come in
 * that order, since the later two fill the array the first one sizes. Two tests skip the build and
 * run the value types and LevelBinary directly over memory streams.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelStorage;
using Client.Scripts.Korvath.LevelStorage.DataComponents;
using Client.Scripts.Korvath.LevelStorage.Extensions;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.World.LevelStorage;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests need that
/// because they reach process-wide state such as RenderSettings.Current.
/// </summary>
[Collection("Runtime")]
public class LevelFileLayoutTests
{
    private static Template Floor() => LevelTestKit.Code("Floor");

    /// <summary>
    /// Carries an Enemy because the id record writes to Enemy.Id; the template also supplies the
    /// one tile that the duplicate-record test finds besides the added ones.
    /// </summary>
    private static Template Skeleton() => LevelTestKit.WithContent("Skeleton", o => o.AddComponent<Enemy>());

    /// <summary>
    /// The two leading terms of the length are the record count and the extension index, two bytes
    /// each; the header payload is the remaining eight.
    /// </summary>
    [Fact]
    public void TheHeaderIsEightBytesAndTheCameraWidthIsStoredInTenths()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        // Payload order is width, height, shapeshifting flag, camera width, version, additional
        // camera tiles. The height of 300 does not fit in one byte, so it shows that the sizes
        // take two; camera width 90 becomes 9.0 units.
        byte[] file = new LevelBytes(1).Record(5).U16(7).U16(300).U8(1).U8(90).U8(3).U8(2).ToArray();
        Assert.Equal(2 + 2 + 8, file.Length);

        (SceneObject root, _, Exception? error) = LevelTestKit.Build(LevelTestKit.Config(Floor()), file);

        Assert.Null(error);
        GameLevel level = root.GetComponent<GameLevel>()!;
        Assert.Equal((7, 300, true, 3, 2), (level.Width, level.Height, level.ShapeshiftingWarriors, level.Version, level.AdditionalTilesHeightCamera));
        Assert.Equal(9f, level.CameraUnitsWidth, 5);
        // A header alone creates no objects: with no object record there is nothing to instantiate
        // under the root.
        Assert.Equal(0, root.Transform.ChildCount);

        // 255 is the largest value the single width byte can hold, which caps the camera width at
        // 25.5 units.
        byte[] widest = new LevelBytes(1).Record(5).U16(5).U16(10).U8(0).U8(255).U8(1).U8(0).ToArray();
        Assert.Equal(25.5f, LevelTestKit.Build(LevelTestKit.Config(Floor()), widest).Root.GetComponent<GameLevel>()!.CameraUnitsWidth, 4);
    }

    /// <summary>
    /// The record count alone decides where reading stops. Bytes after the last counted record
    /// cause neither an error nor an extra record, whether the count is zero or three.
    /// </summary>
    [Fact]
    public void ARecordCountOfZeroGivesAnEmptyRootWithoutHeaderAndTrailingBytesAreNeverRead()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.Config(Floor());

        (SceneObject empty, LevelStorageManager manager, Exception? error) = LevelTestKit.Build(config, new LevelBytes(0).Raw(0xFF, 0xFF, 0x1E, 0x00).ToArray());
        Assert.Null(error);
        Assert.Empty(manager.ActiveExtensions);
        Assert.Equal(0, empty.Transform.ChildCount);
        Assert.Null(empty.GetComponent<GameLevel>());
        Assert.Null(empty.GetComponent<TutorialsList>());

        // Three counted records are followed by five stray bytes. The position is stored in
        // hundredths, so (150, 0, 250) lands at (1.5, 0, 2.5).
        byte[] oneObject = new LevelBytes(3).Objects(1).Templates(new[] { "Floor" }, 0).Positions((150, 0, 250)).Raw(1, 2, 3, 4, 5).ToArray();
        (SceneObject root, _, Exception? trailing) = LevelTestKit.Build(config, oneObject);
        Assert.Null(trailing);
        Assert.Equal(new Vector3(1.5f, 0f, 2.5f), root.Transform.GetChild(0).LocalPosition);
    }

    /// <summary>
    /// Pins the upper bound of the extension index. A new record kind numbered 30 would have to
    /// change this test along with the reader.
    /// </summary>
    [Fact]
    public void Index29IsTheLastKindAndIndex30IsAFormatErrorAfterWhichEarlierRecordsStillApply()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.Config(Floor());
        // The item list of record 29 is a count of 1, object index 0 and the flags byte 2, which
        // reads back as WithGenerators.
        byte[] valid = new LevelBytes(4).Objects(1).Templates(new[] { "Floor" }, 0).Positions((0, 0, 0)).Record(29).U16(1).U16(0).U8(2).ToArray();
        (SceneObject root, _, Exception? error) = LevelTestKit.Build(config, valid);
        Assert.Null(error);
        Assert.Equal(GameLevelModeFlags.WithGenerators, root.Transform.GetChild(0).SceneObject.GetComponent<ConditionalAppearance>()!.GameModeCondition);

        // The unknown index sits third of four. The position record behind it is well formed but
        // is not reached, because a record with an unknown kind gives the reader no way to find
        // where the next one starts.
        byte[] invalid = new LevelBytes(4).Objects(1).Templates(new[] { "Floor" }, 0).Record(30).U16(0).Positions((100, 0, 0)).ToArray();
        (SceneObject partial, LevelStorageManager manager, Exception? format) = LevelTestKit.Build(config, invalid);
        Assert.IsType<LevelFormatException>(format);
        Assert.Contains("record 3 of 4", format!.Message);
        Assert.Contains("extension index 30", format.Message);
        // Only the object and template records were accepted, so the object exists but stays at
        // the origin instead of moving to (1, 0, 0).
        Assert.Equal(2, manager.ActiveExtensions.Count);
        Assert.Equal(1, partial.Transform.ChildCount);
        Assert.Equal(Vector3.Zero, partial.Transform.GetChild(0).LocalPosition);
    }

    /// <summary>
    /// One extension instance serves a repeated index: its item list grows with each occurrence,
    /// while the active list gets one entry per occurrence. Applying therefore walks the combined
    /// items once for each entry.
    /// </summary>
    [Fact]
    public void ADuplicatedPerObjectRecordAddsItsItemsAndAppliesOncePerOccurrence()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.Config(Floor(), Skeleton());
        byte[] file = new LevelBytes(6)
            .Objects(2).Templates(new[] { "Floor", "Skeleton" }, 1, 1).Positions((0, 0, 0), (100, 0, 0))
            .Record(8).U16(1).U16(0).Tile(TileType.Blocked)
            .Record(12).U16(1).U16(0).Str("first")
            .Record(8).U16(1).U16(1).Tile(TileType.Enemy, (1, 0))
            .ToArray();

        (SceneObject root, LevelStorageManager manager, Exception? error) = LevelTestKit.Build(config, file);

        Assert.Null(error);
        var add = (AddLevelTileExtension)manager.Extensions[8];
        Assert.Equal(2, add.Items.Count);
        // The array is there only for its length of six: objects, templates, positions, 8, 12 and
        // 8 again, so the repeated index is counted twice.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }.Length, manager.ActiveExtensions.Count);

        // Both records hold both items, and each occurrence applies all of them: every object gets two added tiles.
        var tiles = new List<LevelTile>();
        // Two of the three tiles come from the records: one stored item per object, applied twice.
        // The third came with the template. The list is reused for the second object, where a
        // count of 3 rather than 6 relies on GetComponents replacing the old contents.
        root.Transform.GetChild(0).SceneObject.GetComponents(tiles);
        Assert.Equal(3, tiles.Count);
        root.Transform.GetChild(1).SceneObject.GetComponents(tiles);
        Assert.Equal(3, tiles.Count);
        // Index 0 is the template's own tile, so index 1 is the first added one and carries the
        // offset from the second record 8.
        Assert.Equal(new Vector2Int(1, 0), tiles[1].AdditionalTilesOffsets[0]);
        Assert.Equal("first", root.Transform.GetChild(0).SceneObject.GetComponent<Enemy>()!.Id);
    }

    /// <summary>
    /// The last object record wins: the counts 3 and 1 are not added up. Template and position
    /// records decode against the array in force when they are read, here one object.
    /// </summary>
    [Fact]
    public void ASecondObjectRecordReplacesTheObjectArray()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        byte[] file = new LevelBytes(4).Objects(3).Objects(1).Templates(new[] { "Floor" }, 0).Positions((0, 0, 0)).ToArray();
        (SceneObject root, LevelStorageManager manager, Exception? error) = LevelTestKit.Build(LevelTestKit.Config(Floor()), file);
        Assert.Null(error);
        Assert.Single(manager.SharedData.Objects!);
        Assert.Equal(1, root.Transform.ChildCount);
    }

    /// <summary>
    /// Template and position records take their length from the object array rather than storing
    /// it, so they cannot be decoded before that array exists. A header read earlier is still
    /// applied.
    /// </summary>
    [Fact]
    public void TemplateOrPositionRecordsBeforeTheObjectRecordAreFormatErrors()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        LevelTemplatesConfig config = LevelTestKit.Config(Floor());
        byte[] templatesFirst = new LevelBytes(2).Record(5).U16(5).U16(9).U8(0).U8(90).U8(1).U8(0).Templates(new[] { "Floor" }).ToArray();
        (SceneObject root, LevelStorageManager manager, Exception? error) = LevelTestKit.Build(config, templatesFirst);
        Assert.Contains("the object record must come before", error!.Message);
        Assert.NotNull(root.GetComponent<GameLevel>());
        Assert.Single(manager.ActiveExtensions);

        // This record has no payload, yet the error concerns the order and not the end of the
        // data, so the missing array is noticed before any position bytes are needed.
        byte[] positionsFirst = new LevelBytes(1).Record(2).ToArray();
        Assert.Contains("the object record must come before", LevelTestKit.Build(config, positionsFirst).DecodeError!.Message);
    }

    /// <summary>
    /// Each case has three intact records followed by a damaged fourth one, paired with the part of
    /// the message that names the damage. The fourth is an enemy id record, or just one byte of its
    /// index in the last case.
    /// </summary>
    public static TheoryData<string, byte[]> Truncated => new()
    {
        // Cut inside the item list of the id record: its one complete item is dropped with it.
        { "the data ends early", new LevelBytes(4).Objects(2).Templates(new[] { "Skeleton" }, 0, 0).Positions((0, 0, 0), (100, 0, 0)).Record(12).U16(2).U16(0).Str("kept?").U16(1).ToArray() },
        // A string length that runs past the end.
        { "the data ends early", new LevelBytes(4).Objects(2).Templates(new[] { "Skeleton" }, 0, 0).Positions((0, 0, 0), (100, 0, 0)).Record(12).U16(1).U16(0).U8(40).Raw(65, 66).ToArray() },
        // Bytes that are not UTF-8.
        { "not valid UTF-8", new LevelBytes(4).Objects(2).Templates(new[] { "Skeleton" }, 0, 0).Positions((0, 0, 0), (100, 0, 0)).Record(12).U16(1).U16(0).U8(2).Raw(0xC3, 0x28).ToArray() },
        // A 7-bit length that never ends.
        { "malformed", new LevelBytes(4).Objects(2).Templates(new[] { "Skeleton" }, 0, 0).Positions((0, 0, 0), (100, 0, 0)).Record(12).U16(1).U16(0).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF).ToArray() },
        // The extension index itself is cut.
        { "ends before its extension index", new LevelBytes(4).Objects(2).Templates(new[] { "Skeleton" }, 0, 0).Positions((0, 0, 0), (100, 0, 0)).U8(12).ToArray() },
    };

    /// <summary>
    /// Decoding is all or nothing per record, whatever kind of damage ends it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Truncated))]
    public void ADamagedRecordIsDroppedWholeAndTheCompleteRecordsBeforeItApply(string reason, byte[] file)
    {
        using LevelTestKit kit = LevelTestKit.Create();
        (SceneObject root, LevelStorageManager manager, Exception? error) = LevelTestKit.Build(LevelTestKit.Config(Skeleton()), file);

        Assert.IsType<LevelFormatException>(error);
        Assert.Contains("record 4 of 4", error!.Message);
        Assert.Contains(reason, error.Message);
        // The damaged record is not activated, and items it had already read are cleared from its
        // extension. In the first case the complete id "kept?" is thus lost too, and the enemy
        // gets no id from the file.
        Assert.Equal(3, manager.ActiveExtensions.Count);
        Assert.Empty(((EnemyIdExtension)manager.Extensions[12]).Items);
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.Equal(new Vector3(1, 0, 0), root.Transform.GetChild(1).LocalPosition);
        Assert.Equal(string.Empty, root.Transform.GetChild(0).SceneObject.GetComponent<Enemy>()!.Id);
    }

    /// <summary>
    /// Reads raw values back through the value types in one pass. They share one reader and each
    /// constructor advances it, so the reads below must stay in the order of the writes.
    /// </summary>
    [Fact]
    public void ValueRecordsDecodeHundredthsEulerHundredthsAndPackedColours()
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write((short)-250);
            w.Write((short)1);
            w.Write((short)32767);
            w.Write((ushort)3000);
            w.Write((ushort)12050);
            w.Write((ushort)4500);
            // Red is the lowest byte and alpha the highest: 0x80FF4000 splits into red 0x00, green
            // 0x40 (64), blue 0xFF and alpha 0x80 (128).
            w.Write(unchecked((int)0x80FF4000));
            w.Write((short)150);
            w.Write((short)-5);
        }

        // The writer left the stream open with its position at the end, so it has to be rewound
        // before reading.
        stream.Position = 0;
        using BinaryReader r = LevelBinary.CreateReader(stream);
        Assert.Equal(new Vector3(-2.5f, 0.01f, 327.67f), new PositionData(r).Position);
        Quaternion rotation = new RotationData(r).Rotation;
        Quaternion expected = Rotations.Euler(30f, 120.5f, 45f);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1 instead of comparing components.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, expected)) > 0.999999f, $"{rotation} is not {expected}");
        Vector3 euler = Rotations.ToEuler(rotation);
        Assert.Equal(new Vector3(30, 120.5f, 45), new Vector3(MathF.Round(euler.X, 3), MathF.Round(euler.Y, 3), MathF.Round(euler.Z, 3)));
        Color color = new ColorData(r).GetColor();
        Assert.Equal((0f, 64 / 255f, 1f, 128 / 255f), (color.R, color.G, color.B, color.A));
        Assert.Equal(new Vector2(1.5f, -0.05f), new Vector2Data(r).Position);
    }

    [Fact]
    public void TheWriterRoundsHalfToEvenAndRefusesValuesThatDoNotFit()
    {
        // 0.125 is exact in binary, so it gives precisely 12.5 hundredths, a true tie that goes to
        // the even 12. Rounding away from zero would give 13.
        Assert.Equal(12, LevelBinary.ToHundredths(0.125f, "x"));
        Assert.Equal(-12, LevelBinary.ToHundredths(-0.125f, "x"));
        // Angles are stored unsigned, so a small negative one wraps around the circle: -0.01
        // degrees becomes 359.99, stored as 35999.
        Assert.Equal(35999, RoundTripAngle(-0.01f));
        // 400 units would be 40000 hundredths, above the 32767 a signed 16-bit value holds. The
        // writer throws instead of letting the number wrap.
        Assert.Throws<LevelWriteException>(() => LevelBinary.ToHundredths(400f, "x"));
        // Blue 0.5 scales to 127.5, and the tie rounds to the even 128, or 0x80. Red 2 is clamped
        // to the full byte 0xFF instead of overflowing into its neighbour.
        Assert.Equal(0x80, (Pack(new Color(2f, -1f, 0.5f, 0.5f)) >> 16) & 0xFF);
        Assert.Equal(0xFF, Pack(new Color(2f, -1f, 0.5f, 0.5f)) & 0xFF);

        static int RoundTripAngle(float degrees)
        {
            using var stream = new MemoryStream();
            using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                new RotationData(new Vector3(degrees, 0, 0)).SaveData(w);
            }

            // The x angle is written first, so the two bytes at offset 0 are the stored hundredths
            // of the angle passed in.
            return BitConverter.ToUInt16(stream.ToArray(), 0);
        }

        static int Pack(Color c)
        {
            using var stream = new MemoryStream();
            using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                new ColorData(c).SaveData(w);
            }

            return BitConverter.ToInt32(stream.ToArray(), 0);
        }
    }

    /// <summary>
    /// Unlike the per-object records that start each item with the object index, a generator item
    /// ends with the index and the generator id. Reading it in the usual order would take tile data
    /// for an index.
    /// </summary>
    [Fact]
    public void AGeneratorItemCarriesItsObjectIndexAfterItsTileDataAndOffset()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template generator = LevelTestKit.Code("Generator", o => o.AddComponent<Generator>());
        // After the item count come the tile type with its offset, the UI offset 50 and 120 (0.5
        // and 1.2), object index 1 and generator id 7. Object 1 is the one made from the Generator
        // template.
        byte[] file = new LevelBytes(4).Objects(2).Templates(new[] { "Floor", "Generator" }, 0, 1).Positions((0, 0, 0), (0, 0, 0))
            .Record(25).U16(1).Tile(TileType.Building, (1, 0)).I16(50).I16(120).U16(1).U8(7).ToArray();

        (SceneObject root, _, Exception? error) = LevelTestKit.Build(LevelTestKit.Config(Floor(), generator), file);

        Assert.Null(error);
        Generator g = root.Transform.GetChild(1).SceneObject.GetComponent<Generator>()!;
        Assert.Equal((7, new Vector2(0.5f, 1.2f), TileType.Building), (g.GeneratorId, g.UiOffset, g.TileType));
        Assert.Equal(new[] { new Vector2Int(1, 0) }, g.AdditionalTilesOffsets);
    }

    /// <summary>
    /// Neither record refers to level objects, so both apply in a file without an object record.
    /// </summary>
    [Fact]
    public void LightAndTutorialsGoToTheSceneAndTheRoot()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        byte[] file = new LevelBytes(2)
            .Record(6).U8(2).Str("BuyUnitTutorial").Str("MergeTutorial")
            .Record(23).I32(unchecked((int)0xFF0080FF)).F32(1.5f).I32(unchecked((int)0xFF336699)).F32(12f).F32(48f)
            .ToArray();
        // The settings are process-wide, so the flag gets a known value first. The light record
        // then sets fog colour and distances without switching fog on.
        RenderSettings.Current.Fog = false;

        (SceneObject root, _, Exception? error) = LevelTestKit.Build(LevelTestKit.Config(Floor()), file);

        Assert.Null(error);
        Assert.Equal(new[] { "BuyUnitTutorial", "MergeTutorial" }, root.GetComponent<TutorialsList>()!.Tutorials);
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), kit.Light.Color);
        Assert.Equal(1.5f, kit.Light.Intensity);
        Assert.Equal((12f, 48f, false), (RenderSettings.Current.FogStart, RenderSettings.Current.FogEnd, RenderSettings.Current.Fog));
        // 0xFF336699 keeps blue in its third byte from the bottom, which is 0x33; red would be
        // 0x99.
        Assert.Equal(0x33 / 255f, RenderSettings.Current.FogColor.B);
    }
}
