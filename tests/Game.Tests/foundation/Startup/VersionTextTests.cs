/*
 * Checks how the version text is put together from the SDK's version, an optional segment and an
 * optional build number. Each test builds a StartupWorld whose settings and content feed
 * VersionUtils. The theory reads the text both before and after the SDK has passed its start-up
 * stages, because the two texts differ.
 */
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Platform.Sdk;

namespace Halvorn.Game.Tests.Foundation.Startup;

[Collection("Runtime")]
public class VersionTextTests
{
    /// <summary>
    /// The columns are the build file's text, the segment and the expected suffix; null means that
    /// no file is added. Line breaks go wherever they stand, so "1\n2\n" gives ".12", and segment 0
    /// adds nothing.
    /// </summary>
    public static TheoryData<string?, int, string> Cases => new()
    {
        { "187\n", 0, ".187" },
        { "187\r\n", 3, ".3.187" },
        { "1\n2\n", 0, ".12" },
        { "", 0, "" },
        { "\n", 5, ".5" },
        { null, 0, "" },
        { null, 3, ".3" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBuildNumberAndTheSegmentAreAppendedOnlyWhenThere(string? buildNumber, int segment, string suffix)
    {
        var content = new MemoryResources();
        if (buildNumber != null)
        {
            content.Add("build_number.txt", buildNumber);
        }

        using var world = new StartupWorld("{ \"sdk\": { \"framesPerStage\": 1, \"segment\": " + segment + " } }", content);
        Velbrin.Use(world.Sdk);
        Velbrin.Init(new VelbrinConfig());
        string version = world.Test.Runtime.Version;
        string build = buildNumber == null || buildNumber.Replace("\r", string.Empty).Replace("\n", string.Empty).Length == 0
            ? string.Empty
            : "." + buildNumber.Replace("\r", string.Empty).Replace("\n", string.Empty);

        // At one frame per stage the SDK is still not ready after two frames. The fallback text
        // carries the build number but not the segment.
        world.RunFrames(2);
        Assert.False(VersionUtils.IsVelbrinReadyToProvideVersion());
        Assert.Equal("v.0.0.0.0" + build, VersionUtils.GetVersionName());

        world.RunFrames(1);
        Assert.True(VersionUtils.IsVelbrinReadyToProvideVersion());
        Assert.Equal("v." + version + suffix, VersionUtils.GetVersionName());
    }

    [Fact]
    public void TheShippedContentCarriesNoBuildNumber()
    {
        using var world = new StartupWorld();

        Assert.False(Resources.Exists(VersionUtils.BuildNumberPath));
        Assert.Equal("v.0.0.0.0", VersionUtils.GetVersionName());
    }
}
