/*
 * Runs ContentChecker.Check over the shipped content and over small content folders the tests
 * write themselves, and compares the problem texts it returns, which begin with the path of the
 * file concerned. A test first lays down its files with Write and WritePng, then calls Check on
 * the folder, then looks for the expected texts. The folder lies under the system's temporary
 * path, and Dispose removes it when the test ends. Where a test compares the whole list, it also
 * proves that the valid parts of its files are not reported.
 */
using Halvorn.ContentCheck;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Content;

[Collection("Runtime")]
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives every case its own folder
    /// and no file of one case shows up in the list of another. The folder itself appears with the
    /// first write.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test of the shipped content writes nothing, so the folder may be missing, and
        // Directory.Delete throws on a missing folder.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void TheShippedContentLoadsWithoutAProblem()
    {
        IReadOnlyList<string> problems = ContentChecker.Check(TestRuntime.DefaultContentPath);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void BrokenFilesAreListedByPath()
    {
        // The six files break different rules: JSON cut off after a colon, a number where a text
        // belongs, an unknown component type, a sprite description without its image, and two
        // audio files naming assets that are not there.
        Write("Configs/Broken.json", "{ \"a\": ");
        Write("Localisation/en.json", "{ \"UI.Ok\": 3 }");
        Write("Templates/Bad.prefab.json", "{ \"format\": 1, \"root\": { \"name\": \"Bad\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } }");
        Write("Sprites/Lonely.sprite.json", "{ \"pivot\": [0.5, 0.5] }");
        Write("Audio/SoundEffects/Silent.json", "{ \"_clips\": [\"Audio/Clips/Missing\"], \"_mixer\": \"Ui\" }");
        Write("Audio/AudioConfig.json", "{ \"_masterMixer\": \"Audio/NoSuchMixer\" }");

        IReadOnlyList<string> problems = ContentChecker.Check(_dir);

        Assert.Contains(problems, p => p.StartsWith("Configs/Broken.json: not valid JSON", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("Localisation/en.json", StringComparison.Ordinal) && p.Contains("UI.Ok", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("Templates/Bad.prefab.json", StringComparison.Ordinal) && p.Contains("NoSuchThing", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("Sprites/Lonely.sprite.json", StringComparison.Ordinal));
        Assert.Contains("Audio/SoundEffects/Silent.json: the sound effect does not load", problems);
        Assert.Contains("Audio/AudioConfig.json: the audio configuration or its mixer does not load", problems);
    }

    /// <summary>
    /// Mask tiles and factors pair up by position. In the second case the own tile (0,0) is at
    /// index 1 and gets 0.5, so the bomb is refused; in the third the same tile gets 1.0 and
    /// passes. With no factors at all, the own tile has none and the bomb is refused.
    /// </summary>
    [Theory]
    [InlineData("[{\"X\":0,\"Y\":0}]", "[1.0]", false)]
    [InlineData("[{\"X\":1,\"Y\":0},{\"X\":0,\"Y\":0}]", "[1.0, 0.5]", true)]
    [InlineData("[{\"X\":1,\"Y\":0},{\"X\":0,\"Y\":0}]", "[0.5, 1.0]", false)]
    [InlineData("[{\"X\":0,\"Y\":0}]", "[]", true)]
    public void ABombWhoseBlastMissesItsOwnTileWithTheFullFactorIsRefused(string mask, string factors, bool refused)
    {
        Write(
            "Templates/Bomb.prefab.json",
            "{ \"format\": 1, \"root\": { \"name\": \"Bomb\", \"components\": [ { \"type\": \"Dynamite\", \"_id\": \"dynamite\", \"_explosionMask\": "
            + mask + ", \"_damageMultipliers\": " + factors + " } ] } }");

        IReadOnlyList<string> problems = ContentChecker.Check(_dir);

        Assert.Equal(refused, problems.Contains("Templates/Bomb.prefab.json: the bomb's blast does not hit its own tile with the factor 1"));
        // A template that failed to load for another reason would also lack the blast message, and
        // the accepted cases would then pass without proving anything.
        Assert.DoesNotContain(problems, p => p.Contains("does not load", StringComparison.Ordinal));
    }

    [Fact]
    public void ACardPoolNamingACardTheTableLacksIsListed()
    {
        // The pool lists its cards in one comma-separated text. The card house is in the table, so
        // the single expected line also shows that a known card is not reported.
        Write(
            "Configs/cards_config.json",
            "{ \"CardInfos\": [ { \"Id\": \"house\" } ], \"CardPools\": [ { \"PoolId\": \"pieces_pool\", \"Cards\": \"house, no_such_card\" } ] }");

        IReadOnlyList<string> problems = ContentChecker.Check(_dir);

        Assert.Equal(["Configs/cards_config.json: the card pool pieces_pool names the card no_such_card, which the card table lacks"], problems);
    }

    [Fact]
    public void ALevelListingAFirstBattleTutorialWithoutWhatLiftsItsRestrictionLaterIsListed()
    {
        // In the first level MergeTutorial stands before MoveUnitTutorial and so cannot lift its
        // restriction, and BuySecondUnitTutorial does not lift it either. The second level has the
        // two in the working order and must add nothing to the list.
        Write("Storage/Levels/Source/Level_1.json", "{ \"tutorials\": [\"MergeTutorial\", \"MoveUnitTutorial\", \"BuySecondUnitTutorial\"] }");
        Write("Storage/Levels/Source/Level_2.json", "{ \"tutorials\": [\"MoveUnitTutorial\", \"MergeTutorial\"] }");

        IReadOnlyList<string> problems = ContentChecker.Check(_dir);

        Assert.Equal(
            ["Storage/Levels/Source/Level_1.json: \"MoveUnitTutorial\" leaves nothing draggable, and no later tutorial of the list lifts it (MergeTutorial)"],
            problems);
    }

    /// <summary>
    /// A template or a configuration that names a sprite must name one that loads and is drawn: a missing one, or a
    /// flat box of one colour, is listed with the file that names it; a card's icon is looked for among the card icons.
    /// </summary>
    [Fact]
    public void ANamedSpriteThatIsMissingOrAFlatBoxIsListed()
    {
        WritePng("Sprites/Flat", (x, y) => (200, 200, 200));
        // Colours vary with the position, so the image does not count as flat; the largest value
        // is 15 * 16 = 240, which still fits a byte.
        WritePng("Sprites/Drawn", (x, y) => ((byte)(x * 16), (byte)(y * 16), 90));
        WritePng("Sprites/Icons/Buildings/card_house", (x, y) => ((byte)(x * 10), 120, (byte)(y * 10)));
        Write(
            "Templates/Shop.prefab.json",
            "{ \"format\": 1, \"root\": { \"name\": \"Shop\", \"children\": ["
            + "{ \"name\": \"A\", \"rect\": {}, \"components\": [ { \"type\": \"Image\", \"sprite\": \"Sprites/Flat\" } ] },"
            + "{ \"name\": \"B\", \"rect\": {}, \"components\": [ { \"type\": \"Image\", \"sprite\": \"Sprites/Drawn\" } ] } ] } }");
        Write("Configs/IconsConfig.json", "{ \"_icons\": { \"gold\": \"Sprites/Missing\" } }");
        // Icons are given without a folder. No image is written for card_farm, so its problem must
        // name the full path under Sprites/Icons/Buildings.
        Write("Configs/cards_config.json", "{ \"CardInfos\": [ { \"Id\": \"house\", \"Icon\": \"card_house\" }, { \"Id\": \"farm\", \"Icon\": \"card_farm\" } ] }");

        IReadOnlyList<string> problems = ContentChecker.Check(_dir);

        Assert.Contains("Templates/Shop.prefab.json: the sprite Sprites/Flat is a placeholder (a flat box of one colour)", problems);
        Assert.Contains("Configs/IconsConfig.json: the sprite Sprites/Missing does not load", problems);
        Assert.Contains("Configs/cards_config.json: the sprite Sprites/Icons/Buildings/card_farm does not load", problems);
        Assert.DoesNotContain(problems, p => p.Contains("Sprites/Drawn", StringComparison.Ordinal) || p.Contains("card_house", StringComparison.Ordinal));
    }

    private void WritePng(string path, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        const int size = 16;
        var rgb = new byte[size * size * 3];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                (byte r, byte g, byte b) = pixel(x, y);
                // Three bytes per pixel, row by row: the pixel x = 2, y = 1 starts at (16 + 2) * 3
                // = 54.
                int o = ((y * size) + x) * 3;
                (rgb[o], rgb[o + 1], rgb[o + 2]) = (r, g, b);
            }
        }

        string file = Path.Combine(_dir, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Halvorn.Platform.Imaging.PngWriter.EncodeRgb(rgb, size, size));
        // The rect covers the whole image, so its 16s must change together with size.
        Write(path + ".sprite.json", "{ \"rect\": [0, 0, 16, 16], \"pivot\": [0.5, 0.5], \"pixelsPerUnit\": 100 }");
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
