using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// How the first battle's hints look in a 540 × 960 window: the message's parchment box at the top or in the centre,
/// and the finger's hand where the step points (its fingertip on the button or tile), per screenshot of
/// <c>win-level-1.script</c>.
/// </summary>
internal static class FirstBattleHints
{
    /// <summary>The first battle's tutorials in level 1's order, as the store lists them once completed.</summary>
    public static readonly string[] Chain =
    [
        "BuyUnitTutorial", "MoveUnitTutorial", "CollectGoldTutorial", "BuySecondUnitTutorial", "MergeTutorial",
        "UpgradeTentTutorial", "NextChunkTutorial", "PortalTutorial",
    ];

    /// <summary>
    /// Each hint's screenshot, whether its message stands at the top, and the box the finger's hand lies in: below the
    /// buy button's middle and the tiles it points up at, left of the tent's upgrade button, above the gate's claim
    /// button; along the path of a swipe.
    /// </summary>
    public static readonly (string Shot, bool Top, (int X0, int Y0, int X1, int Y1) Finger)[] Shots =
    [
        ("hint-1-buy.png", false, (235, 865, 310, 955)),
        ("hint-2-move.png", true, (140, 380, 400, 600)),
        ("hint-3-gold.png", true, (340, 370, 410, 455)),
        ("hint-4-second.png", false, (235, 865, 310, 955)),
        ("hint-5-merge.png", true, (140, 380, 400, 600)),
        ("hint-6-tent.png", false, (195, 495, 280, 565)),
        ("hint-7-gate.png", true, (235, 305, 310, 390)),
        ("hint-8-portal.png", true, (135, 425, 225, 520)),
    ];

    /// <summary>At least this many skin pixels in a hint's box: the hand is drawn there (about 630 at 540 × 960).</summary>
    public const int HandShown = 400;

    /// <summary>Fewer than this many skin pixels on a whole screenshot: no hand is shown.</summary>
    public const int NoHand = 100;

    public static bool Parchment(byte r, byte g, byte b) => r is >= 225 and <= 246 && g is >= 212 and <= 235 && b is >= 168 and <= 200;

    /// <summary>
    /// The hand's skin, shaded from its light fingertip to the fist: warmer than the parchment, pinker than the sand of
    /// the path and the gold of the coins.
    /// </summary>
    public static bool Finger(byte r, byte g, byte b) => r >= 242 && g is >= 185 and <= 222 && b is >= 150 and <= 192 && g - b is >= 22 and <= 45 && r - g >= 25;

    /// <summary>No hand anywhere on the screenshot.</summary>
    public static bool NoHandShown(PngImage shot) => shot.Count(0, 0, shot.Width, shot.Height, Finger) < NoHand;

    /// <summary>The message's box fills most of its band at the top (under the resource bar) or in the centre.</summary>
    public static bool MessageShown(PngImage shot, bool top) =>
        (top ? shot.Count(60, 110, 480, 190, Parchment) : shot.Count(60, 380, 480, 460, Parchment)) > 15_000;
}
