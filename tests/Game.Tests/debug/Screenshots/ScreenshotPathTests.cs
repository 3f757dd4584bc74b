/*
 * Pins down how ScreenshotService turns outside text into paths under LevelScreens, and which row
 * it centres the camera on. GetScreenshotsDir gives the version's folder or null, and ShotPath
 * puts a picture's file name behind that folder. The expected paths are built from the same Data
 * root the service is given.
 */
using Client.Scripts.Korvath.DebugMenu;

namespace Halvorn.Game.Tests.Debug.Screenshots;

/// <summary>Where the pictures go: the folder from the SDK's version text, the file from the level, both kept inside LevelScreens/.</summary>
public class ScreenshotPathTests
{
    private static readonly string Data = Path.Combine(Path.GetTempPath(), "halvorn-shots-data");

    private static string Screens => Path.Combine(Data, "LevelScreens");

    /// <summary>
    /// Separators, the colon and the NUL character each become one underscore while dots stay, so
    /// "../../etc" turns into the single name ".._.._etc". Three dots are an ordinary name, unlike
    /// "." and "..", which give null.
    /// </summary>
    [Theory]
    [InlineData("1.4.0", "1.4.0")]
    [InlineData("../../etc", ".._.._etc")]
    [InlineData("/root", "_root")]
    [InlineData("C:\\Windows", "C__Windows")]
    [InlineData("1.0\u0000beta", "1.0_beta")]
    [InlineData("...", "...")]
    public void TheVersionNamesOneFolderInsideLevelScreens(string version, string folder) =>
        Assert.Equal(Path.Combine(Screens, folder) + Path.DirectorySeparatorChar, ScreenshotService.GetScreenshotsDir(Data, version));

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void AVersionThatNamesNoFolderIsRefused(string? version) =>
        Assert.Null(ScreenshotService.GetScreenshotsDir(Data, version));

    [Theory]
    [InlineData(3, 2, "Level_3", "3.2_Level_3.png")]
    [InlineData(12, 1, "../../../home/x", "12.1_.._.._.._home_x.png")]
    [InlineData(1, 1, null, "1.1_.png")]
    [InlineData(1, 1, "a\\b:c", "1.1_a_b_c.png")]
    public void APictureIsNamedByLevelChunkAndLevelNameInsideTheFolder(int level, int chunk, string? name, string file)
    {
        // ShotPath is handed the folder with its closing separator, the form GetScreenshotsDir
        // returns.
        string folder = Path.Combine(Screens, "1.0") + Path.DirectorySeparatorChar;
        Assert.Equal(Path.Combine(folder, file), ScreenshotService.ShotPath(folder, level, chunk, name));
    }

    /// <summary>
    /// The row is the sum of the chunk's two gate rows halved as an integer, plus 2: (0 + 9) / 2 =
    /// 4 gives 6. Halving rounds towards zero, so (-3 + 0) / 2 = -1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 10, 16 }, 0, 7)]
    [InlineData(new[] { 0, 10, 16 }, 1, 15)]
    [InlineData(new[] { 0, 9 }, 0, 6)]
    [InlineData(new[] { -3, 0 }, 0, 1)]
    public void TheCameraCentresOnTheMiddleOfTheChunksGateRowsPlusTwo(int[] gates, int chunk, int row) =>
        Assert.Equal(row, ScreenshotService.CameraRow(gates, chunk));
}
