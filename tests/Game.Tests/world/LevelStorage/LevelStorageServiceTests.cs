/*
 * Runs LevelStorageService over in-memory files and checks how a level name becomes a scene root
 * and how failures surface. Start puts a file source into a fresh kit, and the test then calls
 * InstantiateLevelByName and compares the scene with the captured log. Three outcomes are kept
 * apart: an absent or refused name builds Level_4 instead, a file that fails to decode is logged
 * and built from its complete records, and a fault while applying throws and removes the root. The
 * kit returned by Start belongs to the test, which must dispose it.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.World.LevelStorage;

/// <summary>
/// Shares the collection of the other runtime tests so that they do not run at the same time; the
/// active scene examined here is process-wide.
/// </summary>
[Collection("Runtime")]
public class LevelStorageServiceTests
{
    /// <summary>
    /// Templates held for the whole class. Floor has no Enemy and neither template has a child, and
    /// some apply faults below depend on exactly that.
    /// </summary>
    private static readonly Template _floor = LevelTestKit.Code("Floor");
    private static readonly Template _skeleton = LevelTestKit.Code("Skeleton", o => o.AddComponent<Enemy>());

    /// <summary>
    /// Writes four records: objects, templates, positions and a header with camera width 7.5. The
    /// callback has to append exactly extraRecords more, since the count is written first. Both
    /// objects use template index 0, so the listed Floor is not instantiated.
    /// </summary>
    private static byte[] TwoSkeletons(int extraRecords, Func<LevelBytes, LevelBytes>? more = null)
    {
        LevelBytes b = new LevelBytes(4 + extraRecords).Objects(2).Templates(new[] { "Skeleton", "Floor" }, 0, 0).Positions((0, 0, 0), (100, 0, 300))
            .Record(5).U16(5).U16(12).U8(0).U8(75).U8(2).U8(0);
        return (more?.Invoke(b) ?? b).ToArray();
    }

    /// <summary>
    /// The kit comes first because the file source is installed in the runtime it sets up. Config
    /// and service are then built on top.
    /// </summary>
    private static (LevelTestKit Kit, LevelStorageService Service) Start(MemoryResources files)
    {
        LevelTestKit kit = LevelTestKit.Create();
        kit.Runtime.Runtime.Resources.UseSource(files);
        return (kit, new LevelStorageService(LevelTestKit.Config(_floor, _skeleton)));
    }

    /// <summary>
    /// Looks only at the top level of the active scene, which is where a level root appears, to
    /// tell whether a failed build left one behind.
    /// </summary>
    private static bool AnyRootNamed(string name)
    {
        Scene scene = Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++)
        {
            if (scene.GetRoot(i).Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Building the same name twice must give separate objects, so nothing from the first level is
    /// handed out again. Empty log entries, not merely no errors, show that a good file passes
    /// silently.
    /// </summary>
    [Fact]
    public void AFileThatDecodesIsBuiltInFullUnderItsNameWithoutAnyLog()
    {
        (LevelTestKit kit, LevelStorageService service) = Start(new MemoryResources().Add("Storage/Levels/Level_7.bytes", TwoSkeletons(0)));
        using (kit)
        {
            using var log = new MemoryLog();
            SceneObject root = service.InstantiateLevelByName("Level_7");
            SceneObject again = service.InstantiateLevelByName("Level_7");

            Assert.Empty(log.Entries);
            Assert.Equal("Level_7", root.Name);
            Assert.Null(root.Transform.Parent);
            Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (root.Transform.LocalPosition, root.Transform.LocalRotation, root.Transform.LocalScale));
            Assert.Equal(2, root.Transform.ChildCount);
            Assert.Equal(new Vector3(1, 0, 3), root.Transform.GetChild(1).LocalPosition);
            Assert.Equal(7.5f, root.GetComponent<GameLevel>()!.CameraUnitsWidth, 5);
            Assert.NotSame(root.Transform.GetChild(0), again.Transform.GetChild(0));
        }
    }

    /// <summary>
    /// Only Level_999 passes the name check and then proves missing. The others are refused for
    /// their form, but the caller sees the same outcome for both: one logged error and the fallback
    /// level.
    /// </summary>
    [Theory]
    [InlineData("Level_999")]
    [InlineData("../x")]
    [InlineData("/etc/passwd")]
    [InlineData("Level_1/../Level_4")]
    [InlineData("Levels/Level_4")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("Level_4\n")]
    public void AMissingOrUnsafeNameBuildsTheFallbackLevelUnderTheRequestedName(string name)
    {
        (LevelTestKit kit, LevelStorageService service) = Start(new MemoryResources()
            .Add("Storage/Levels/Level_4.bytes", TwoSkeletons(0))
            .Add("Storage/Levels/Level_1.bytes", new LevelBytes(0).ToArray()));
        // Level_1 is present with zero records, so the two children counted below can only come
        // from Level_4.
        using (kit)
        {
            using var log = new MemoryLog();
            SceneObject root = service.InstantiateLevelByName(name);

            // A line break in the requested name is logged as a question mark, while the root
            // keeps the name exactly as it was given.
            string shown = name.Replace('\n', '?');
            Assert.Equal(new[] { $"Binary level asset not found: {shown}. Fallback to: Level_4" }, log.Errors);
            Assert.Equal(name, root.Name);
            Assert.Equal(2, root.Transform.ChildCount);
            Assert.Equal(name == "Level_999", LevelStorageService.IsPlainLevelName(name));
        }
    }

    /// <summary>
    /// Spaces and parentheses are allowed in a plain name. Null, a colon and a backslash are
    /// refused, which adds to the slash and dot cases of the fallback test.
    /// </summary>
    [Fact]
    public void PlainNamesReachTheResources()
    {
        Assert.True(LevelStorageService.IsPlainLevelName("Level_4"));
        Assert.True(LevelStorageService.IsPlainLevelName("Level (bonus) 2"));
        Assert.False(LevelStorageService.IsPlainLevelName(null));
        Assert.False(LevelStorageService.IsPlainLevelName("C:x"));
        Assert.False(LevelStorageService.IsPlainLevelName("Level\\4"));
    }

    [Fact]
    public void ATruncatedFileIsLoggedAndBuiltFromItsCompleteRecords()
    {
        // Cutting five bytes shortens the second id: its length prefix still promises 16
        // characters, but only 11 remain. The first item is whole, yet it is dropped with its
        // record.
        byte[] whole = TwoSkeletons(1, b => b.Record(12).U16(2).U16(0).Str("skeleton").U16(1).Str("skeleton_warrior"));
        byte[] cut = whole[..^5];
        (LevelTestKit kit, LevelStorageService service) = Start(new MemoryResources().Add("Storage/Levels/Level_3.bytes", cut));
        using (kit)
        {
            using var log = new MemoryLog();
            SceneObject root = service.InstantiateLevelByName("Level_3");

            // A decode failure leaves two traces, an error naming the level and an exception entry
            // naming the record, and the root is returned all the same.
            Assert.Contains("Wrong binary format in level: Level_3", log.Errors);
            Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("record 5 of 5 (EnemyIdExtension, extension 12): the data ends early", StringComparison.Ordinal));
            Assert.Equal(2, root.Transform.ChildCount);
            Assert.NotNull(root.GetComponent<GameLevel>());
            Assert.Equal(string.Empty, root.Transform.GetChild(0).SceneObject.GetComponent<Enemy>()!.Id);
        }
    }

    /// <summary>
    /// Files that decode completely but cannot be applied. In the messages records and items count
    /// from 1, while object and template indexes count from 0. In the last case the template record
    /// is missing, so the position record finds its array but no created object in it.
    /// </summary>
    public static TheoryData<string, byte[]> ApplyFaults => new()
    {
        {
            "record 5 of 5 (EnemyIdExtension, extension 12): item 2 of 2 (object 5): object index 5 is outside the 2 level objects",
            TwoSkeletons(1, b => b.Record(12).U16(2).U16(0).Str("a").U16(5).Str("b"))
        },
        {
            "record 2 of 4 (TemplateExtension, extension 1): object 1: template index 3 is outside the 2 templates",
            new LevelBytes(4).Objects(2).Templates(new[] { "Skeleton", "Floor" }, 0, 3).Positions((0, 0, 0), (0, 0, 0)).Record(5).U16(5).U16(5).U8(0).U8(90).U8(1).U8(0).ToArray()
        },
        {
            "record 5 of 5 (EnemyHealthExtension, extension 11): item 1 of 1 (object 1): object 1 (Floor(Clone)) has no Enemy",
            new LevelBytes(5).Objects(2).Templates(new[] { "Skeleton", "Floor" }, 0, 1).Positions((0, 0, 0), (0, 0, 0)).Record(5).U16(5).U16(5).U8(0).U8(90).U8(1).U8(0)
                .Record(11).U16(1).U16(1).U8(3).ToArray()
        },
        {
            "record 5 of 5 (ContentExtension, extension 20): item 1 of 1 (object 0): object 0 (Skeleton(Clone)) has no child for its content",
            TwoSkeletons(1, b => b.Record(20).U16(1).U16(0).I16(0).I16(0).I16(0).U16(0).U16(0).U16(0).I16(100).I16(100).I16(100))
        },
        {
            "record 3 of 3 (PositionExtension, extension 2): object 0 was never created",
            new LevelBytes(3).Objects(1).Record(5).U16(5).U16(5).U8(0).U8(90).U8(1).U8(0).Positions((0, 0, 0)).ToArray()
        },
    };

    /// <summary>
    /// An apply fault is final, unlike a decode error. The exception text is logged once, word for
    /// word, and the root goes away together with objects already created, such as the two
    /// skeletons that exist when the first case fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(ApplyFaults))]
    public void AnApplyFaultEndsTheBuildWithAnErrorNamingTheLevelAndTheRecordAndLeavesNothingBehind(string expected, byte[] file)
    {
        (LevelTestKit kit, LevelStorageService service) = Start(new MemoryResources().Add("Storage/Levels/Level_5.bytes", file));
        using (kit)
        {
            using var log = new MemoryLog();
            LevelBuildException e = Assert.Throws<LevelBuildException>(() => service.InstantiateLevelByName("Level_5"));

            Assert.StartsWith("InstantiateLevelByName: level Level_5 cannot be built: ", e.Message);
            Assert.Contains(expected, e.Message);
            Assert.Equal(new[] { e.Message }, log.Errors);
            Assert.False(AnyRootNamed("Level_5"));
        }
    }

    /// <summary>
    /// Names in a file end up in error messages, where a raw line break could pass for a second log
    /// entry. The escape character and the line break each become a question mark, and the
    /// printable rest stays readable.
    /// </summary>
    [Fact]
    public void ATemplateNameFromTheFileReachesTheLogWithItsControlCharactersReplaced()
    {
        byte[] file = new LevelBytes(4).Objects(1).Templates(new[] { "Skel\u001b[2J\nERROR forged line" }, 0).Positions((0, 0, 0)).Record(5).U16(5).U16(5).U8(0).U8(90).U8(1).U8(0).ToArray();
        (LevelTestKit kit, LevelStorageService service) = Start(new MemoryResources().Add("Storage/Levels/Level_5.bytes", file));
        using (kit)
        {
            using var log = new MemoryLog();
            // Only the log matters here, so the build error that the unknown template leads to is
            // swallowed.
            try
            {
                service.InstantiateLevelByName("Level_5");
            }
            catch (LevelBuildException)
            {
            }

            string logged = Assert.Single(log.Errors);
            Assert.Contains("Skel?[2J?ERROR forged line", logged, StringComparison.Ordinal);
            Assert.DoesNotContain(logged, char.IsControl);
        }
    }

    /// <summary>
    /// The fallback is tried once. With no files at all, the log holds the fallback notice and then
    /// the final error, in that order, and the second equals the exception message.
    /// </summary>
    [Fact]
    public void AMissingFallbackLevelEndsTheBuildWithAClearError()
    {
        (LevelTestKit kit, LevelStorageService service) = Start(new MemoryResources());
        using (kit)
        {
            using var log = new MemoryLog();
            LevelBuildException e = Assert.Throws<LevelBuildException>(() => service.InstantiateLevelByName("Level_2"));

            Assert.Equal("InstantiateLevelByName: level Level_2 cannot be built: the fallback level Level_4 is missing too", e.Message);
            Assert.Equal(new[] { "Binary level asset not found: Level_2. Fallback to: Level_4", e.Message }, log.Errors);
            Assert.False(AnyRootNamed("Level_2"));
        }
    }

    /// <summary>
    /// The light record needs a main light in the scene to write to, and its absence counts as an
    /// apply fault; the record is not skipped.
    /// </summary>
    [Fact]
    public void ALightRecordWithoutAMainLightEndsTheBuild()
    {
        byte[] file = TwoSkeletons(1, b => b.Record(23).I32(-1).F32(1f).I32(-1).F32(1f).F32(2f));
        (LevelTestKit kit, LevelStorageService service) = Start(new MemoryResources().Add("Storage/Levels/Level_6.bytes", file));
        using (kit)
        {
            // Destroyed immediately, so that the light is already gone when the build on the next
            // line looks for it.
            SceneObject.DestroyImmediate(kit.Light.SceneObject);
            LevelBuildException e = Assert.Throws<LevelBuildException>(() => service.InstantiateLevelByName("Level_6"));
            Assert.Contains("(LevelLightExtension, extension 23): the scene has no main light", e.Message);
        }
    }
}
