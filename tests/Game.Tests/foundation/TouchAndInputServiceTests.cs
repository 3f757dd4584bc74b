using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>Gestures from the mouse and the touch screen, the tap radius, and tap ownership by click consumers.</summary>
[Collection("Runtime")]
public class TouchAndInputServiceTests
{
    /// <summary>Screen size, pointer movement between press and release, and whether the gesture ends as a tap.</summary>
    public static TheoryData<int, int, float, float, bool> TapRadiusCases => new()
    {
        // 1 % of the smaller side: 10.8 px on 1080 × 1920.
        { 1080, 1920, 9f, 0f, true },
        { 1080, 1920, 11f, 0f, false },
        { 1080, 1920, 0f, -10f, true },
        { 1080, 1920, 7f, 7f, true },
        { 1080, 1920, 8f, 8f, false },
        // 5.4 px on 540 × 960, and on a landscape screen the height is the smaller side.
        { 540, 960, 5f, 0f, true },
        { 540, 960, 6f, 0f, false },
        { 1920, 1080, 0f, 10f, true },
    };

    [Theory]
    [MemberData(nameof(TapRadiusCases))]
    public void AGestureThatStaysInsideTheTapRadiusEndsAsATap(int width, int height, float dx, float dy, bool tap)
    {
        using var world = new FoundationWorld(width: width, height: height);
        var (touch, log) = CreateTouch(isMobile: false);
        long f = world.NextFrame;
        world.Input.Press(f, 100f, 200f).Move(f + 1, 100f + dx, 200f + dy).Release(f + 2, 100f + dx, 200f + dy);

        world.RunFrames(4);

        string end = tap ? "end; holdEnd" : "holdEnd";
        Assert.Equal($"begin 100,200; touch 100,200; swipe {dx:0.#}; touch {100 + dx:0.#},{200 + dy:0.#}; {end}", string.Join("; ", log));
    }

    /// <summary>Mouse scripts (frame offsets from the first frame) and the gesture events they give.</summary>
    public static TheoryData<string, string> MouseCases => new()
    {
        // Leaving the radius once makes a drag, even when the pointer comes back before the release.
        { "press 0 100 100; move 1 150 100; move 2 100 100; release 3 100 100", "begin; touch; swipe 50; touch; swipe -50; touch; holdEnd" },
        // The radius is checked only while the button is held: a release far away in the frame the pointer got
        // there still ends as a tap.
        { "press 0 100 100; release 1 400 400", "begin; touch; end; holdEnd" },
        // Press and release inside one frame: the press is read in that frame, the release in the next.
        { "tap 0 100 100", "begin; touch; end; holdEnd" },
        { "move 0 50 50; move 1 60 60", "" },
    };

    [Theory]
    [MemberData(nameof(MouseCases))]
    public void TheMouseReadingRaisesTheGestureEventsInOrder(string script, string expected)
    {
        using var world = new FoundationWorld();
        var (_, log) = CreateTouch(isMobile: false);
        Play(world, script);

        world.RunFrames(6);

        Assert.Equal(expected, string.Join("; ", log.Select(e => e.Split(' ')[0] == "swipe" ? e : e.Split(' ')[0])));
    }

    /// <summary>Touch scripts: "down FRAME FINGER X Y" (puts a finger down or moves it) and "up FRAME FINGER".</summary>
    public static TheoryData<string, string> TouchCases => new()
    {
        { "down 0 1 100 100; down 1 1 109 100; up 2 1", "begin 100,100; touch 100,100; swipe 9; touch 109,100; end; holdEnd" },
        { "down 0 1 100 100; down 1 1 111 100; up 2 1", "begin 100,100; touch 100,100; swipe 11; touch 111,100; holdEnd" },
        { "down 0 1 100 100; up 2 1", "begin 100,100; touch 100,100; touch 100,100; end; holdEnd" },
        // A second finger is ignored while the first is followed, and also after the first is lifted, until it is
        // lifted and put down again.
        {
            "down 0 1 100 100; down 1 2 500 500; up 2 1; down 3 2 520 500; up 4 2; down 5 2 700 700",
            "begin 100,100; touch 100,100; touch 100,100; end; holdEnd; begin 700,700; touch 700,700; touch 700,700; touch 700,700"
        },
        // Two fingers going down in one frame: the first reported is followed.
        { "down 0 4 10 10; down 0 3 20 20; up 1 3; up 2 4", "begin 10,10; touch 10,10; touch 10,10; end; holdEnd" },
    };

    [Theory]
    [MemberData(nameof(TouchCases))]
    public void TheTouchReadingFollowsOneFinger(string script, string expected)
    {
        using var world = new FoundationWorld();
        var (_, log) = CreateTouch(isMobile: true);
        long f = world.NextFrame;
        foreach (string step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] p = step.Split(' ');
            long frame = f + long.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
            int finger = int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture);
            if (p[0] == "down")
            {
                world.Input.Touch(frame, finger, float.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[4], System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                world.Input.LiftTouch(frame, finger);
            }
        }

        world.RunFrames(8);

        Assert.Equal(expected, string.Join("; ", log));
    }

    [Fact]
    public void ADisabledServiceRaisesNothing()
    {
        using var world = new FoundationWorld();
        var (touch, log) = CreateTouch(isMobile: false);
        touch.Enable(false);
        Play(world, "press 0 100 100; move 1 130 100; release 2 130 100");
        world.RunFrames(4);
        Assert.Empty(log);

        touch.Enable(true);
        Play(world, "tap 0 10 10");
        world.RunFrames(3);
        Assert.Equal("begin 10,10; touch 10,10; end; holdEnd", string.Join("; ", log));
    }

    [Fact]
    public void TeardownDropsTheSubscribersAndStopsTheReading()
    {
        using var world = new FoundationWorld();
        var (touch, log) = CreateTouch(isMobile: false);
        touch.DeInit();
        Play(world, "tap 0 10 10");
        world.RunFrames(3);
        Assert.Empty(log);
        Assert.Equal(1, world.Timer.Update.GetListenersCount()); // the cloud-save manager's own listener
    }

    [Fact]
    public void OnlyTheFirstHandlerActsOnATapAndTheNextTapStartsFree()
    {
        using var world = new FoundationWorld();
        Service.Create();
        Service.Register(new TouchService());
        var input = new InputService();
        Service.Register(input);
        var acted = new List<string>();
        foreach (string name in new[] { "reward", "gate" })
        {
            Service.Touch!.OnTouchEnd += _ =>
            {
                if (input.GetClickConsumersCount() > 0)
                {
                    return;
                }

                input.AddClickConsumer(name);
                acted.Add(name);
            };
        }

        Play(world, "tap 0 10 10; tap 3 20 20");
        world.RunFrames(2);
        Assert.Equal(new[] { "reward" }, acted);
        Assert.Equal(0, input.GetClickConsumersCount());
        world.RunFrames(3);
        Assert.Equal(new[] { "reward", "reward" }, acted);
    }

    [Fact]
    public void AConsumerRecordedBetweenGesturesStaysUntilAWholeGestureHasBegunAndEnded()
    {
        using var world = new FoundationWorld();
        Service.Create();
        Service.Register(new TouchService());
        var input = new InputService();
        Service.Register(input);

        input.AddClickConsumer(this);
        world.RunFrames(3);
        Assert.Equal(1, input.GetClickConsumersCount());

        Play(world, "press 0 10 10; move 1 200 10; release 3 200 10");
        world.RunFrames(3);
        Assert.Equal(1, input.GetClickConsumersCount());
        world.RunFrame();
        Assert.Equal(0, input.GetClickConsumersCount());
    }

    public static TheoryData<float, float, bool> ScreenPoints => new()
    {
        { 0f, 0f, false },
        { 1080f, 1920f, false },
        { 540f, 960f, false },
        { -1f, 10f, true },
        { 10f, -0.5f, true },
        { 1080.5f, 5f, true },
        { 5f, 1921f, true },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void PointsOnTheBorderAreOnTheScreen(float x, float y, bool outside)
    {
        using var world = new FoundationWorld();
        Assert.Equal(outside, new InputService().IsOutOfScreenPosition(new Vector3(x, y, 0f)));
    }

    private static (TouchService Touch, List<string> Log) CreateTouch(bool isMobile)
    {
        var touch = new TouchService(isMobile);
        touch.Init();
        var log = new List<string>();
        static string P(Vector3 p) => FormattableString.Invariant($"{p.X:0.#},{p.Y:0.#}");
        touch.OnTouchBegin += p => log.Add("begin " + P(p));
        touch.OnTouch += p => log.Add("touch " + P(p));
        touch.OnSwiped += dx => log.Add(FormattableString.Invariant($"swipe {dx:0.#}"));
        touch.OnTouchEnd += _ => log.Add("end");
        touch.OnTouchHoldEnd += _ => log.Add("holdEnd");
        return (touch, log);
    }

    /// <summary>Plays "press|move|release|tap OFFSET X Y" steps, offsets counted from the next frame.</summary>
    private static void Play(FoundationWorld world, string script)
    {
        long f = world.NextFrame;
        foreach (string step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] p = step.Split(' ');
            long frame = f + long.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
            float x = float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture);
            float y = float.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture);
            switch (p[0])
            {
                case "press":
                    world.Input.Press(frame, x, y);
                    break;
                case "move":
                    world.Input.Move(frame, x, y);
                    break;
                case "release":
                    world.Input.Release(frame, x, y);
                    break;
                case "tap":
                    world.Input.Tap(frame, x, y);
                    break;
            }
        }
    }
}
