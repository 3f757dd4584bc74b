/*
 * Calls the debug menu's helpers directly, without opening a page: text parsing, crystal and time
 * scale changes, hold timing, save damage, free chest limits and the order of the log types. The
 * tests that go through game data build a BattleWorld first, because the helpers write to the
 * shared Data and the results are read back from there. Process-wide state, such as the culture
 * and the time scale, and the temporary file are restored or removed in finally blocks, so a
 * failed assertion leaves nothing behind for later tests.
 */
using System.Globalization;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.DebugMenu;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Debug;

/// <summary>The debug menu's rules that need no page: amounts, numbers, the hold, the save damage.</summary>
[Collection("Runtime")]
public class DebugMenuRulesTests
{
    /// <summary>
    /// The suffix multiplies in either case and may follow a space: "1.5k" is 1.5 × 1,000 = 1500.
    /// An unknown suffix is ignored, so "7x" stays 7, while text without a number gives null
    /// instead of zero.
    /// </summary>
    [Theory]
    [InlineData("1.5k", 1500d)]
    [InlineData("2 m", 2_000_000d)]
    [InlineData("3B", 3_000_000_000d)]
    [InlineData("1t", 1_000_000_000_000d)]
    [InlineData("7x", 7d)]
    [InlineData("  12  ", 12d)]
    [InlineData("abc", null)]
    [InlineData("", null)]
    public void AmountsTakeTheirFirstNumberAndASuffix(string text, double? expected)
    {
        // Pinned so that the dot in "1.5k" is a decimal point whatever the machine's culture.
        CultureInfo culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            LargeNumber? amount = DDMMain.ParseAmount(text);
            Assert.Equal(expected, amount?.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Spaces around the number and a sign are accepted, but a fraction, an exponent or a value
    /// beyond int fails the whole text and leaves the out value at 0.
    /// </summary>
    [Theory]
    [InlineData(" 12 ", true, 12)]
    [InlineData("+3", true, 3)]
    [InlineData("-3", true, -3)]
    [InlineData("2.5", false, 0)]
    [InlineData("1e3", false, 0)]
    [InlineData("99999999999", false, 0)]
    [InlineData("", false, 0)]
    public void AWholeNumberIsTheWholeText(string text, bool parses, int value)
    {
        Assert.Equal(parses, DDMMain.TryParseWhole(text, out int parsed));
        Assert.Equal(value, parsed);
    }

    /// <summary>
    /// The sum is clamped, not wrapped: 1000 + 2147483000 passes int.MaxValue and stops at
    /// 2147483647, and 1000 - 5000 stops at 0. Fractions are cut, so "7.9" adds 7. "1e39" exceeds
    /// float's largest value, about 3.4e38, and is refused like Infinity, leaving the count
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(1000, "2147483000", 2147483647, true)]
    [InlineData(1000, "-5000", 0, true)]
    [InlineData(1000, "7.9", 1007, true)]
    [InlineData(1000, "Infinity", 1000, false)]
    [InlineData(1000, "1e39", 1000, false)]
    [InlineData(1000, "abc", 1000, false)]
    public void CrystalsStayWithinTheirRange(int held, string text, int after, bool applied)
    {
        using var world = new BattleWorld();
        Data.Meta.Crystals.CrystalsCount.Value = held;
        Assert.Equal(applied, DDMMain.AddCrystals(text));
        Assert.Equal(after, Data.Meta.Crystals.CrystalsCount.Value);
    }

    /// <summary>
    /// The range excludes 0 and includes 100. NaN needs its own row because every ordered
    /// comparison with it is false, so a check that only rejects values outside the bounds would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("10", true)]
    [InlineData("0.5", true)]
    [InlineData("100", true)]
    [InlineData("0", false)]
    [InlineData("-1", false)]
    [InlineData("101", false)]
    [InlineData("Infinity", false)]
    [InlineData("1e39", false)]
    [InlineData("NaN", false)]
    public void TimeScaleTakesOnlyFiniteScalesUpToAHundred(string text, bool applies)
    {
        using var world = new BattleWorld();
        world.StartSystems();
        float before = Time.TimeScale;
        // Counted beforehand so that the assertion measures only the one request an accepted scale
        // adds; a refused scale must add none.
        int requests = world.World.Filter<Client.Scripts.Korvath.Components.IncreaseBuildingProduceSpeedCheatComponent>().End().Count;
        try
        {
            Assert.Equal(applies, DDMMain.ApplyTimeScale(text));
            Assert.Equal(applies ? float.Parse(text, CultureInfo.InvariantCulture) : before, Time.TimeScale);
            Assert.Equal(requests + (applies ? 1 : 0), world.World.Filter<Client.Scripts.Korvath.Components.IncreaseBuildingProduceSpeedCheatComponent>().End().Count);
        }
        finally
        {
            Time.TimeScale = before;
        }
    }

    [Fact]
    public void AHoldFiresOnceAfterTheFullHoldAndAgainOnlyAfterAReleaseAndANewHold()
    {
        var hold = new LongPressButton { LongPressDuration = 2f };
        int fired = 0;
        hold.OnClick += () => fired++;

        // 19 steps of 0.1 make 1.9 seconds, just short of the 2 needed, and letting go must not
        // fire either.
        Run(hold, 19, 0.1f);
        hold.Step(false, 0.1f);
        Assert.Equal(0, fired);

        Run(hold, 25, 0.1f);
        Assert.Equal(1, fired);
        // Four more seconds of the same hold add nothing: once fired, the button waits for a
        // release.
        Run(hold, 40, 0.1f);
        Assert.Equal(1, fired);
        hold.Step(false, 0.1f);
        // 21 steps rather than 20 leave a frame of margin for float rounding in the sum.
        Run(hold, 21, 0.1f);
        Assert.Equal(2, fired);

        // Scaled time: at scale 0 a hold never ends, at scale 10 a fifth of a second of real time is enough.
        hold.Step(false, 0f);
        Run(hold, 500, 0f);
        Assert.Equal(2, fired);
        hold.Step(false, 0f);
        // 12 × 0.167 is 2.004 scaled seconds, just over the threshold.
        Run(hold, 12, 0.0167f * 10f);
        Assert.Equal(3, fired);
    }

    [Fact]
    public void TheSaveDamageOverwritesTheHeadAndKeepsTheTail()
    {
        string path = Path.Combine(Path.GetTempPath(), "halvorn-corrupt-" + Guid.NewGuid().ToString("N") + ".dat");
        try
        {
            byte[] old = Enumerable.Repeat((byte)0xAA, 64).ToArray();
            File.WriteAllBytes(path, old);

            CheatsSubmenu.CorruptSave(path);

            // 30 and 5 are the byte lengths of the texts after them, and the last four bytes are
            // 42 in little-endian order. The head is 1 + 30 + 1 + 5 + 4 = 41 bytes, so 23 of the
            // 64 old bytes must survive.
            byte[] head = [30, .. Encoding.UTF8.GetBytes("all your base are belong to us"), 5, .. Encoding.UTF8.GetBytes("ololo"), 42, 0, 0, 0];
            byte[] bytes = File.ReadAllBytes(path);
            Assert.Equal(64, bytes.Length);
            Assert.Equal(head, bytes[..head.Length]);
            Assert.All(bytes[head.Length..], b => Assert.Equal(0xAA, b));

            // With no file present, the call creates one holding the head alone.
            File.Delete(path);
            CheatsSubmenu.CorruptSave(path);
            Assert.Equal(head, File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheFreeChestTimerStopsAtTheSmallestDateAndTheBankCountAtItsLimits()
    {
        using var world = new BattleWorld(services: ["TimeService", "FreeChestService"]);
        // Only 365 days above DateTime.MinValue, so the huge decrease has to be clamped.
        Data.Meta.BankFreeChest.FreeChestReadyTime.Value = new DateTime(2, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        CheatsSubmenu.DecreaseFreeChestTimer(int.MaxValue);
        Assert.Equal(DateTime.MinValue.Ticks, Data.Meta.BankFreeChest.FreeChestReadyTime.Value.Ticks);

        Data.Meta.BankFreeChest.FreeChestCount.Value = 2;
        CheatsSubmenu.AddFreeChests(-10);
        Assert.Equal(0, Data.Meta.BankFreeChest.FreeChestCount.Value);
    }

    [Fact]
    public void TheLogTypesAreListedFromNoneToAll()
    {
        int[] values = DDMMain.LogTypeValues();
        Assert.Equal(0, values[0]);
        Assert.Equal(-1, values[^1]);
        // Cast to uint, -1 becomes 4294967295 and sorts last.
        Assert.Equal(values.OrderBy(v => (uint)v), values);
    }

    private static void Run(LongPressButton hold, int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
        {
            hold.Step(true, dt);
        }
    }
}
