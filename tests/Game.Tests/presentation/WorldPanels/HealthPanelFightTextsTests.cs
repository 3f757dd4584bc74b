using System.Globalization;
using System.Reflection;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>
/// What the health panels of a whole fight on level 10 show, frame by frame: every change of a panel's look, level,
/// health bar or time left, as the game showed them while every damaged panel worked its time left out anew each
/// frame from a walk of all attacks. Enemies fall in it, so panels go and their ids are taken again.
/// </summary>
[Collection("Runtime")]
public sealed class HealthPanelFightTextsTests
{
    private const string FixtureName = "HealthPanelFightTexts.txt";

    [Fact]
    public void AFightOnLevelTenShowsThePanelTextsItAlwaysHasInEveryFrame()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 10, tutorials: TutorialsAtBoot.Off);
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp.AddSeconds(1));
        world.Test.Runtime.SystemClock = device;
        EcsWorld w = battle.World!;
        AttackService attack = Service.Require<AttackService>(nameof(HealthPanelFightTextsTests));
        var attacked = new List<int>();
        int warriors = FrontLine.PlaceWarriorsBeforeEnemies(w, warrior =>
        {
            if (attack.SelectAttackTarget(warrior, out int target, out _) && !attacked.Contains(target))
            {
                attacked.Add(target);
            }
        });
        Assert.True(warriors > 2, "level 10 has room for only " + warriors + " warriors in front of its enemies");

        // Level 10's enemies fall to these warriors in seconds: with 10 to 40 times their health they fall one after
        // another over the run, each after many hits.
        Pools pools = Data.Battle.Pools;
        for (int i = 0; i < attacked.Count; i++)
        {
            ref HealthComponent health = ref pools.HealthPool.Get(attacked[i]);
            health.MaxHealth = new LargeNumber(health.MaxHealth.Value * (10 + (10 * (i % 4))));
            health.CurrentHealth = health.MaxHealth;
            Data.Battle.HealthAndLevelChanges.Changed(attacked[i]);
            Data.Battle.FightChanges.Changed(attacked[i]);
        }

        EcsFilter panels = w.Filter<DestroyableUiComponent>().End();
        var shown = new Dictionary<int, string>();
        var report = new StringBuilder();
        using (KeptResultsChecking.On())
        {
            for (int frame = 1; frame <= 1600; frame++)
            {
                device.Advance(TimeSpan.FromSeconds(0.05));
                world.RunFrames(1);
                foreach (int entity in panels)
                {
                    if (pools.DestroyableUiPool.Get(entity).Ui is not DestroyableObjectUIWithSeparating panel)
                    {
                        continue;
                    }

                    string line = Shown(panel);
                    if (!shown.TryGetValue(entity, out string? before) || before != line)
                    {
                        shown[entity] = line;
                        report.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(entity.ToString(CultureInfo.InvariantCulture))
                            .Append(' ').Append(line).Append('\n');
                    }
                }
            }
        }

        string recorded = report.ToString();
        if (Environment.GetEnvironmentVariable("HALVORN_RECORD_FIXTURE") is string path)
        {
            File.WriteAllText(path, recorded);
        }

        string expected = Fixture();
        Assert.Contains("s\n", expected, StringComparison.Ordinal);
        Assert.Equal(expected, recorded);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    // The look, the level, the health bar (round-trip digits) and the time left of a panel.
    private static string Shown(DestroyableObjectUIWithSeparating panel) =>
        panel.ActiveLook + " level " + (panel.Texts.LevelLabel?.Text ?? "-")
        + " bar " + (panel.Images.HealthProgress?.FillAmount.ToString("R", CultureInfo.InvariantCulture) ?? "-")
        + " left " + (panel.Texts.TimeLeftText?.Text ?? "-");

    private static string Fixture()
    {
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(FixtureName)
            ?? throw new InvalidOperationException("the fixture " + FixtureName + " is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
