/*
 * Plays scripted finger and camera frames into OffersNoInputSystem and checks after each whether
 * the last touch time moved, which is the time the inactivity condition measures from.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Systems;

namespace Halvorn.Game.Tests.Economy.Offers;

/// <summary>The touch rule of the inactivity condition.</summary>
[Collection("Runtime")]
public class OfferSystemsTests
{
    // Each step: finger down, camera dragged this frame, seconds since the start; then whether the touch counted.
    public static TheoryData<string, (bool Down, bool Drag, double At, bool Counts)[]> Touches => new()
    {
        { "a short tap counts when lifted", [(true, false, 0, false), (true, false, 0.1, false), (false, false, 0.15, true)] },
        { "a held touch counts past 0.2 s", [(true, false, 0, false), (true, false, 0.2, false), (true, false, 0.25, true), (true, false, 0.3, true)] },
        { "the lift after a drag frame does not count", [(true, false, 0, false), (true, true, 0.1, false), (false, false, 0.15, false), (false, false, 0.2, false)] },
        {
            "a drag with the finger kept down restarts the touch in the frames after it",
            [(true, false, 0, false), (true, true, 0.1, false), (true, false, 0.11, false), (true, false, 0.12, false), (true, false, 0.3, false), (true, false, 0.33, true)]
        },
    };

    /// <summary>
    /// In the last row 0.3 s does not count, being no more than 0.2 s after the drag frame at 0.1
    /// s, while 0.33 s does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Touches))]
    public void ATouchCountsAsActivityByTheRule(string name, (bool Down, bool Drag, double At, bool Counts)[] steps)
    {
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false));
        var system = new OffersNoInputSystem();
        DateTime start = w.Now;
        // Starts from the smallest date, so the first touch that counts is sure to show as a
        // change.
        Data.Meta.Offers.LastTouchDateTime = DateTime.MinValue;

        foreach ((bool down, bool drag, double at, bool counts) in steps)
        {
            // Compared step by step and not only at the end, so a touch counted too early fails at
            // its own frame.
            DateTime before = Data.Meta.Offers.LastTouchDateTime;
            system.Step(down, drag, start.AddSeconds(at));
            Assert.True(counts == (Data.Meta.Offers.LastTouchDateTime != before), name + " at " + at);
        }
    }
}
