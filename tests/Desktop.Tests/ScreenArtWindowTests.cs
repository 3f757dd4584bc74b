using System.Globalization;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// Every screen and popup a new player reaches, opened through real clicks at the default window and at the smallest
/// one: each is photographed and audited where it stands (no image drawn as a flat box, every label's text inside its
/// rect). An audit problem is an error line, so a clean run is the check; the screenshots are kept for the eye.
/// </summary>
[Collection("Window")]
public sealed class ScreenArtWindowTests : IDisposable
{
    private readonly List<GameDataFolder> _folders = new();

    public void Dispose()
    {
        foreach (GameDataFolder folder in _folders)
        {
            folder.Dispose();
        }
    }

    /// <summary>
    /// Level 2: the starter offer, the HUD with its locked buttons, settings, double income, the library, and a
    /// beaten gate's frontier popup with its chest and perk info, the chest opening and the buffs popup
    /// after it.
    /// </summary>
    [WindowFact(Development = true)]
    public void TheFirstLevelsScreensAndPopupsHaveNoFlatBoxAndNoCutLabelAtTheDefaultSize() => Level2("540x960");

    [WindowFact(Development = true)]
    public void TheFirstLevelsScreensAndPopupsHaveNoFlatBoxAndNoCutLabelAtTheSmallestSize() => Level2("360x640");

    /// <summary>Level 5: the bank with its free chest popup, the fortune wheel and the heroes screen.</summary>
    [WindowFact(Development = true)]
    public void TheBankTheWheelAndTheHeroesHaveNoFlatBoxAndNoCutLabelAtBothSizes()
    {
        foreach (string size in new[] { "540x960", "360x640" })
        {
            Play(size, 5, """
                at 200 click button BankButton/Button
                at 250 shot bank
                at 260 click button BankCard(Clone)/Button
                at 300 shot free-chest
                at 310 click button PopupAnimator/CloseButton
                at 340 click button CloseButton
                at 370 click button FortuneWheelButton/Button
                at 420 shot wheel
                at 430 click button CloseButton
                at 460 click button HeroesButton/Button
                at 510 shot heroes
                at 520 quit
                """);
        }
    }

    private void Level2(string size) => Play(size, 2, """
        at 200 shot starter-offer
        at 205 click button CloseButton
        at 240 shot hud
        at 245 click button SettingsButton
        at 250 shot settings
        at 260 click button CloseButton
        at 290 click button DoubleIncomeButton/Button
        at 330 shot double-income
        at 340 click button CloseButton
        at 370 click button UpgradeBuildingsButton/Button
        at 420 shot library
        at 430 click button CloseButton
        at 550 key G
        at 580 click button GatesUi(Clone)/SubpanelParent/ClaimBuildingRewardSubpanel(Clone)/ClaimRewardButton
        at 660 shot frontier
        at 665 click button InfoButton
        at 690 shot chest-info
        at 695 click button InfoButton3
        at 720 shot perk-info
        at 725 click button ClaimButton
        at 750 shot chest-opening
        at 830 shot chest-rewards
        at 840 tap 270 600
        at 890 shot buffs
        at 900 quit
        """);

    /// <summary>
    /// Plays <paramref name="steps"/> at the window size, "shot NAME" standing for a screenshot followed by an audit
    /// in the same frame; asserts a clean run and that every screenshot was written and shows more than one colour.
    /// </summary>
    private void Play(string size, int level, string steps)
    {
        var folder = GameDataFolder.WithTutorialOff("halvorn-screen-art-");
        _folders.Add(folder);
        var shots = new List<string>();
        var script = new System.Text.StringBuilder();
        foreach (string line in steps.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] words = line.Split(' ');
            if (words.Length == 4 && words[2] == "shot")
            {
                string file = Path.Combine(folder.Path, size + "-" + words[3] + ".png");
                shots.Add(file);
                script.AppendLine(CultureInfo.InvariantCulture, $"at {words[1]} screenshot {file}");
                script.AppendLine(CultureInfo.InvariantCulture, $"at {words[1]} audit");
            }
            else
            {
                script.AppendLine(line);
            }
        }

        string scriptFile = Path.Combine(folder.Path, "screens.script");
        File.WriteAllText(scriptFile, script.ToString());
        GameProcess.Result run = GameProcess.Run(
            new[]
            {
                "--data-dir", folder.Path, "--level", level.ToString(CultureInfo.InvariantCulture), "--size", size, "--seed", "1",
                "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", scriptFile,
            },
            window: true,
            TimeSpan.FromMinutes(4));

        Assert.True(run.ExitCode == 0, run.Output);
        string[] errors = run.ErrorLines;
        Assert.True(errors.Length == 0, size + ":\n" + string.Join("\n", errors));
        foreach (string shot in shots)
        {
            Assert.True(File.Exists(shot), "no screenshot " + shot);
            Assert.True(PngImage.Load(shot).DistinctColours() > 50, shot + " looks blank");
        }
    }
}
