/*
 * Checks how competing time-scale requests end up in the engine's TimeScale and FixedDeltaTime.
 * The theory plays short scripts of steps against a registered service and reads both clocks at
 * the end. The separate facts cover direct changes to the clock, unknown tokens and the defaults
 * that are restored. An added request reaches the engine at the next frame, whereas DeInit puts
 * the defaults back at once.
 */
using System.Globalization;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Priority = Client.Scripts.Korvath.Services.TimeScale.Priority;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>Time-scale requests by priority and the fixed-step floor, seen on the engine's clocks.</summary>
[Collection("Runtime")]
public class TimeScaleTests
{
    /// <summary>
    /// Steps separated by ";": "add SCALE PRIORITY" (tokens count from 1), "remove TOKEN", "update TOKEN SCALE",
    /// "frame", "deinit"; then the engine's time scale and fixed step at the end. The engine starts at scale 1 with a
    /// fixed step of 0.02 s.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        { "add 2 Default", 1f, 0.02f },
        { "add 0 GamePause; add 2 Default; frame", 0f, 0.002f },
        { "add 0 GamePause; add 2 Default; frame; remove 1", 0f, 0.002f },
        { "add 0 GamePause; add 2 Default; frame; remove 1; frame", 2f, 0.04f },
        { "add 2 Default; add 3 Default; frame", 2f, 0.04f },
        { "add 2 GamePause; add 3 Default; frame", 2f, 0.04f },
        { "add 2 Default; add 0.5 GamePause; add 3 Default; frame; remove 2; frame", 2f, 0.04f },
        { "add 2 Default; add 0.5 GamePause; add 4 GamePause; frame; remove 2; frame", 4f, 0.08f },
        { "add 2 Default; add 0.5 None; frame; remove 1", 1f, 0.02f },
        { "add 2 Default; add 0.5 None; frame; remove 1; frame", 1f, 0.02f },
        { "add 0.5 Default; frame", 0.5f, 0.01f },
        { "add 0.05 Default; frame", 0.05f, 0.002f },
        { "add 2 Default; frame; update 1 4; frame", 4f, 0.08f },
        { "add 2 Default; frame; remove 9; update 9 5; frame", 2f, 0.04f },
        { "add 3 GamePause; frame; deinit", 1f, 0.02f },
    };

    /// <summary>
    /// GamePause outranks Default, and among equals the earlier request wins: 2 and then 3, both
    /// Default, give 2. When the winner is removed, the next in that order takes over. A None
    /// request does not set the scale even when it is the only one left, so removing token 1 beside
    /// "0.5 None" ends at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWinningRequestReachesTheEngineAtTheNextFrame(string steps, float timeScale, float fixedStep)
    {
        using var world = new FoundationWorld();
        Service.Create();
        var service = new TimeScale();
        Service.Register(service);

        foreach (string step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] p = step.Split(' ');
            // A word that is none of these five does nothing, so a new kind of step needs its own
            // branch.
            switch (p[0])
            {
                case "add":
                    service.AddRequest(Parse(p[1]), Enum.Parse<Priority>(p[2]));
                    break;
                case "remove":
                    service.RemoveRequest(int.Parse(p[1], CultureInfo.InvariantCulture));
                    break;
                case "update":
                    service.UpdateRequest(int.Parse(p[1], CultureInfo.InvariantCulture), Parse(p[2]));
                    break;
                case "frame":
                    world.RunFrame();
                    break;
                case "deinit":
                    service.DeInit();
                    break;
            }
        }

        // The fixed step is 0.02 times the scale but at least 0.002: scale 4 gives 0.08, while
        // 0.05 would give 0.001 and is raised to 0.002, as is a pause at 0. Five decimals leave
        // room for float rounding.
        Assert.Equal(timeScale, Time.TimeScale, 5);
        Assert.Equal(fixedStep, Time.FixedDeltaTime, 5);
    }

    [Fact]
    public void TheApplyStepLeavesADirectChangeAloneWhileTheWantedScaleStaysTheSame()
    {
        using var world = new FoundationWorld();
        Service.Create();
        var service = new TimeScale();
        Service.Register(service);
        int token = service.AddRequest(2f, Priority.Default);
        world.RunFrame();

        // The service still wants 2, which it has already applied, so it does not write again and
        // the 7 stays. Only the update to 3 changes the wanted scale and makes it write.
        Time.TimeScale = 7f;
        world.RunFrames(2);
        Assert.Equal(7f, Time.TimeScale);

        service.UpdateRequest(token, 3f);
        world.RunFrame();
        Assert.Equal(3f, Time.TimeScale);
    }

    [Fact]
    public void UpdatingAnUnknownTokenIsLogged()
    {
        using var world = new FoundationWorld();
        using var capture = new MemoryLog();
        var service = new TimeScale();

        // No request was ever added, so no token can match. The call must report this as an error
        // without throwing.
        service.UpdateRequest(42, 2f);

        Assert.Contains("Try to update key that doesn't exist", capture.Errors);
    }

    [Fact]
    public void TheDefaultsAreTheEngineValuesFoundAtCreation()
    {
        using var world = new FoundationWorld();
        // Both clocks are changed before the service exists, so that its defaults differ from the
        // usual 1 and 0.02.
        Time.TimeScale = 0.5f;
        Time.FixedDeltaTime = 0.01f;
        Service.Create();
        var service = new TimeScale();
        Service.Register(service);
        service.AddRequest(2f, Priority.Default);
        world.RunFrame();
        // The step is the default step times the requested scale, 0.01 * 2 = 0.02; the default
        // scale of 0.5 does not enter into it.
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);

        service.DeInit();

        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.01f, Time.FixedDeltaTime);
        Assert.Null(service.CurrentToken);
        // Tokens go on counting after DeInit, so a token handed out earlier cannot come to mean a
        // new request.
        Assert.Equal(2, service.AddRequest(1f, Priority.Default));
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same on a machine that uses a decimal comma.
    /// </summary>
    private static float Parse(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
