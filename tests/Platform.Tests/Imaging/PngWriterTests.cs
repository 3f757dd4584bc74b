/*
 * Checks the PNG writer by reading a small written image back through PngImage and by passing
 * sizes that the pixel buffer cannot match. Each test case has its own temporary folder name, and
 * Dispose removes the folder if the case made it.
 */
using Halvorn.Platform.Imaging;
using Halvorn.Tests.Support;

namespace Halvorn.Platform.Tests.Imaging;

public sealed class PngWriterTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-png-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The refused sizes write no file, and deleting a missing folder would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void RowsTopFirstComeBackPixelForPixelFromTheWrittenFileInANewFolder()
    {
        // 3 × 2: red, green, blue on top; white, black, grey below.
        byte[] rgb = [255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 128, 128, 128];
        string path = Path.Combine(_dir, "Logs", "shot.png");

        PngWriter.WriteRgb(path, rgb, 3, 2);

        PngImage image = PngImage.Load(path);
        Assert.Equal(3, image.Width);
        Assert.Equal((255, 0, 0, 255), image[0, 0]);
        Assert.Equal((0, 0, 255, 255), image[2, 0]);
        Assert.Equal((255, 255, 255, 255), image[0, 1]);
        Assert.Equal((128, 128, 128, 255), image[2, 1]);
    }

    /// <summary>
    /// 3 × 2 needs 18 bytes, so 17 is one short. A zero width is refused although zero bytes match
    /// it, and so is a negative height.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 17)]
    [InlineData(0, 2, 0)]
    [InlineData(2, -1, 6)]
    public void ASizeThatDoesNotMatchThePixelsIsRefused(int width, int height, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => PngWriter.EncodeRgb(new byte[bytes], width, height));
    }
}
