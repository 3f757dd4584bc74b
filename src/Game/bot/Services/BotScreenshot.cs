using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Imaging;

namespace Client.Scripts.Korvath.Bot;

/// <summary>Renders the battle camera, the world-space panels and the interface into one PNG file.</summary>
public static class BotScreenshot
{
    /// <summary>
    /// Captures the size of the interface root (each side truncated) from the battle's cameras, in drawing order, and
    /// writes it to <paramref name="path"/>; false when there is no camera or no size.
    /// </summary>
    public static bool Write(string path)
    {
        if (Runtime.Current is not { } runtime)
        {
            return false;
        }

        UiManager ui = Service.Get<UiManager>();
        Vector2 size = ui.RootTransform is RectTransform rect ? rect.Size : new Vector2(Screen.Width, Screen.Height);
        int width = (int)size.X;
        int height = (int)size.Y;
        var cameras = new List<Camera>(3);
        if (Data.Battle.Empty.MainCamera is { } main)
        {
            cameras.Add(main);
        }

        if (Data.Battle.Empty.Ui3dCanvas?.Camera is { } world && !cameras.Contains(world))
        {
            cameras.Add(world);
        }

        if (ui.Camera is { } interfaceCamera && !cameras.Contains(interfaceCamera))
        {
            cameras.Add(interfaceCamera);
        }

        if (cameras.Count == 0 || width <= 0 || height <= 0)
        {
            return false;
        }

        byte[] rgb = runtime.Graphics.Capture(cameras, width, height);
        PngWriter.WriteRgb(path, rgb, width, height);
        return true;
    }
}
