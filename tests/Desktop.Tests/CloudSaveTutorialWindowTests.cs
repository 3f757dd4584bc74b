using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The cloud-save invitation in the window: a fresh player who reaches the shipped trigger level sees the sign-in popup.</summary>
public sealed class CloudSaveTutorialWindowTests
{
    /// <summary>"CloudSaveAuthTutorialStartLevel" of content/Configs/default_velbrin_configs.json.</summary>
    private const int TriggerLevel = 5;

    [WindowFact(Development = true)]
    public void AFreshPlayerAtTheTriggerLevelIsInvitedToSignIn()
    {
        using var data = new GameDataFolder("halvorn-cloud-tutorial-");
        string shot = System.IO.Path.Combine(data.Path, "invitation.png");
        string script = System.IO.Path.Combine(data.Path, "invitation.script");
        // The level's cage hint comes first and holds the invitation back until a tap on the field ends it.
        File.WriteAllText(script, $"at 145 tap tile 3 3\nat 200 screenshot {shot}\nat 201 quit\n");

        data.PlayCleanly(TriggerLevel, script, TimeSpan.FromMinutes(3));

        // The popup's blue body in the middle of the screen, its green sign-in button under its text.
        static bool Blue(byte r, byte g, byte b) => b > 45 && b > r * 1.5 && b > g * 1.4;
        static bool Green(byte r, byte g, byte b) => g > 170 && r < 150 && b < 110;
        PngImage image = PngImage.Load(shot);
        Assert.True(image.Count(60, 300, 480, 700, Blue) > 60000, "no popup in the middle of the screen");
        Assert.True(image.Count(180, 590, 360, 650, Green) > 4000, "no sign-in button");
    }
}
