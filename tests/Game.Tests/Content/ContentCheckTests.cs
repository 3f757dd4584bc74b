using Halvorn.ContentCheck;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Content;

[Collection("Runtime")]
public sealed class ContentCheckTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        Assert.DoesNotContain(problems, p => p.Contains("does not load", StringComparison.Ordinal));
    }

    [Fact]
    public void ACardPoolNamingACardTheTableLacksIsListed()
    {
        Write(
            "Configs/cards_config.json",
            "{ \"CardInfos\": [ { \"Id\": \"house\" } ], \"CardPools\": [ { \"PoolId\": \"pieces_pool\", \"Cards\": \"house, no_such_card\" } ] }");

        IReadOnlyList<string> problems = ContentChecker.Check(_dir);

        Assert.Equal(["Configs/cards_config.json: the card pool pieces_pool names the card no_such_card, which the card table lacks"], problems);
    }

    [Fact]
    public void ALevelListingAFirstBattleTutorialWithoutWhatLiftsItsRestrictionLaterIsListed()
    {
        Write("Storage/Levels/Source/Level_1.json", "{ \"tutorials\": [\"MergeTutorial\", \"MoveUnitTutorial\", \"BuySecondUnitTutorial\"] }");
        Write("Storage/Levels/Source/Level_2.json", "{ \"tutorials\": [\"MoveUnitTutorial\", \"MergeTutorial\"] }");

        IReadOnlyList<string> problems = ContentChecker.Check(_dir);

        Assert.Equal(
            ["Storage/Levels/Source/Level_1.json: \"MoveUnitTutorial\" leaves nothing draggable, and no later tutorial of the list lifts it (MergeTutorial)"],
            problems);
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
