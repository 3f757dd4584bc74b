using System.Globalization;
using System.Text.RegularExpressions;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// The field's view between the HUD's bars in the window: a landscape window shows the tent above the bottom bar at
/// the start, and dragging the ground to the camera's far end brings a long level's last gate out from under the level
/// caption, where its tile is drawn at the start.
/// </summary>
public sealed class FieldViewWindowTests
{
    [WindowFact(Development = true)]
    public void ALandscapeWindowStartsWithTheTentAboveTheBottomBar()
    {
        using GameDataFolder data = GameDataFolder.WithTutorialOff("halvorn-field-view-");
        string shot = Path.Combine(data.Path, "start.png");
        string script = Path.Combine(data.Path, "start.script");

        // The move only asks where the tent's tile (0, 2) is drawn.
        File.WriteAllText(script, $"""
            at 200 move tile 0 2
            at 210 screenshot {shot}
            at 220 quit
            """);

        GameProcess.Result run = data.PlayCleanly(1, script, TimeSpan.FromMinutes(3), "--size", "900x700");

        PngImage image = PngImage.Load(shot);
        int barTop = BottomBarTop(image);
        (_, int tentY) = Tiles(run.Output, "0 2")[0];
        Assert.True(barTop > image.Height / 2, $"no bottom bar found (its top read at {barTop})");

        // The tent rises less than a tile over its tile's middle; a tile is about 90 pixels deep in this window.
        Assert.True(tentY < barTop - 90, $"the tent's tile is drawn at y {tentY}, the bottom bar starts at {barTop}");
    }

    [WindowFact(Development = true)]
    public void DraggingTheGroundToTheFarEndBringsTheLastGateOutFromUnderTheLevelCaption()
    {
        using GameDataFolder data = GameDataFolder.WithTutorialOff("halvorn-field-view-");
        string shot = Path.Combine(data.Path, "far.png");
        string script = Path.Combine(data.Path, "far.script");

        // Level 6's last gate stands on row 21. Three downward drags over the grass right of the field pull the camera
        // toward the enemy as far as it goes; the moves before and after them ask where the gate's tile is drawn.
        var steps = new List<string> { "at 200 move tile 21 3" };
        for (int i = 0, frame = 210; i < 3; i++, frame += 30)
        {
            steps.Add($"at {frame} press 470 300");
            steps.Add($"at {frame + 3} move 470 367");
            steps.Add($"at {frame + 6} move 470 434");
            steps.Add($"at {frame + 9} move 470 500");
            steps.Add($"at {frame + 10} release 470 500");
        }

        steps.Add("at 320 move tile 21 3");
        steps.Add($"at 330 screenshot {shot}");
        steps.Add("at 340 quit");
        File.WriteAllLines(script, steps);

        GameProcess.Result run = data.PlayCleanly(6, script, TimeSpan.FromMinutes(3));

        PngImage image = PngImage.Load(shot);
        int captionBottom = CaptionBottom(image);
        List<(int X, int Y)> gate = Tiles(run.Output, "21 3");
        Assert.Equal(2, gate.Count);
        Assert.True(gate[0].Y < captionBottom, $"at the start the last gate's tile is drawn at y {gate[0].Y}, below the caption's bottom {captionBottom}");

        // The castle wall stands about a tile over its tile; a tile is about 45 pixels deep there.
        Assert.True(gate[1].Y > captionBottom + 90 && gate[1].Y < BottomBarTop(image), $"at the far end the last gate's tile is drawn at y {gate[1].Y}, the caption ends at {captionBottom}");
    }

    private static bool Dark(byte r, byte g, byte b) => r < 70 && g < 70 && b < 70;

    /// <summary>The first window row from the bottom, along the left edge, that is not the bottom bar's dark wood.</summary>
    private static int BottomBarTop(PngImage image)
    {
        int y = image.Height - 5;
        while (y > 0 && IsDark(image, 5, y))
        {
            y--;
        }

        return y + 1;
    }

    /// <summary>The lowest dark row, down the middle column of the top fifth, that the level caption draws.</summary>
    private static int CaptionBottom(PngImage image)
    {
        int bottom = 0;
        for (int y = 0; y < image.Height / 5; y++)
        {
            bottom = IsDark(image, image.Width / 2, y) ? y : bottom;
        }

        return bottom;
    }

    private static bool IsDark(PngImage image, int x, int y)
    {
        (byte r, byte g, byte b, _) = image[x, y];
        return Dark(r, g, b);
    }

    private static List<(int X, int Y)> Tiles(string output, string tile)
    {
        var found = new List<(int, int)>();
        foreach (Match m in Regex.Matches(output, "tile " + tile + @" is drawn at window pixel (\d+) (\d+)"))
        {
            found.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        }

        Assert.NotEmpty(found);
        return found;
    }
}
