/*
 * Pins down which strings are acceptable resource paths. IsValid gives the verdict and Check the
 * reason text, and the cases cover parent and rooted paths, separators, characters and length.
 */
namespace Halvorn.Engine.Tests.Resources;

public class ResourcePathTests
{
    /// <summary>
    /// The reason is matched as a fragment. A leading drive such as "C:/x" counts as rooted, while
    /// a colon further in, as in "Levels/Level:4", is reported as a character.
    /// </summary>
    [Theory]
    [InlineData("../x", "'.' and '..'")]
    [InlineData("a/../b", "'.' and '..'")]
    [InlineData("a/./b", "'.' and '..'")]
    [InlineData("/abs", "rooted")]
    [InlineData("C:/x", "rooted")]
    [InlineData("a//b", "empty segments")]
    [InlineData("a/", "empty segments")]
    [InlineData("a\\b", "backslashes")]
    [InlineData("", "empty")]
    [InlineData(null, "empty")]
    [InlineData("Levels/Level:4", "':'")]
    [InlineData("Levels/Level\n4", "not allowed")]
    [InlineData("Levels/Level_%", "'%'")]
    [InlineData("Levels/Ünïcode", "not allowed")]
    public void RefusedPathsSayWhy(string? path, string reason)
    {
        Assert.False(ResourcePath.IsValid(path));
        Assert.Contains(reason, ResourcePath.Check(path));
    }

    /// <summary>
    /// "a..b/c" passes because dots are refused when they form a whole segment, not when they sit
    /// inside a name.
    /// </summary>
    [Theory]
    [InlineData("Configs/PoolConfig")]
    [InlineData("Storage/Levels/Level_4")]
    [InlineData("Sprites/Ui/Back (old).v2")]
    [InlineData("Templates/Ui/Close-Button")]
    [InlineData("build_number")]
    [InlineData("a..b/c")]
    public void AcceptedPaths(string path) => Assert.True(ResourcePath.IsValid(path), ResourcePath.Check(path));

    [Fact]
    public void OverlongPathsAreRefused()
    {
        // The limit is inclusive: MaxLength characters pass and one more is refused.
        Assert.True(ResourcePath.IsValid(new string('a', ResourcePath.MaxLength)));
        Assert.False(ResourcePath.IsValid(new string('a', ResourcePath.MaxLength + 1)));
    }
}
