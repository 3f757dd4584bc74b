using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// How the first battle's hints look in a 540 × 960 window: the message's parchment box at the top or in the centre,
/// and the finger's pale hand where the step points, per screenshot of <c>win-level-1.script</c>.
/// </summary>
internal static class FirstBattleHints
{
    /// <summary>The first battle's tutorials in level 1's order, as the store lists them once completed.</summary>
    public static readonly string[] Chain =
    [
        "BuyUnitTutorial", "MoveUnitTutorial", "CollectGoldTutorial", "BuySecondUnitTutorial", "MergeTutorial",
        "UpgradeTentTutorial", "NextChunkTutorial", "PortalTutorial",
    ];

    /// <summary>Each hint's screenshot, whether its message stands at the top, and the pixels its finger covers.</summary>
    public static readonly (string Shot, bool Top, (int X0, int Y0, int X1, int Y1) Finger)[] Shots =
    [
        ("hint-1-buy.png", false, (190, 810, 350, 950)),
        ("hint-2-move.png", true, (140, 380, 400, 600)),
        ("hint-3-gold.png", true, (330, 340, 410, 430)),
        ("hint-4-second.png", false, (190, 810, 350, 950)),
        ("hint-5-merge.png", true, (140, 380, 400, 600)),
        ("hint-6-tent.png", false, (200, 480, 300, 560)),
        ("hint-7-gate.png", true, (220, 255, 320, 300)),
        ("hint-8-portal.png", true, (140, 430, 215, 510)),
    ];

    public static bool Parchment(byte r, byte g, byte b) => r is >= 225 and <= 246 && g is >= 212 and <= 235 && b is >= 168 and <= 200;

    public static bool Finger(byte r, byte g, byte b) => Math.Abs(r - 255) <= 6 && Math.Abs(g - 226) <= 6 && Math.Abs(b - 196) <= 6;

    /// <summary>The message's box fills most of its band at the top (under the resource bar) or in the centre.</summary>
    public static bool MessageShown(PngImage shot, bool top) =>
        (top ? shot.Count(60, 110, 480, 190, Parchment) : shot.Count(60, 380, 480, 460, Parchment)) > 15_000;
}
