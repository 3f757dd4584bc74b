/*
 * Pins the byte layout of the battle save's basic values and checks that they read back, then
 * checks the table that maps component types to mask positions. Encoding tests pass a lambda to
 * Write, which returns the bytes it produced, and hand those bytes, or bytes built by hand, to
 * Reader. Malformed input is expected to surface as a specific exception type, while out-of-range
 * writes and unknown types go to an error log that is read through a SaveWorld. The shared
 * "Runtime" collection keeps these tests from running in parallel with others in it.
 */
using System.Globalization;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;

namespace Halvorn.Game.Tests.Persistence;

/// <summary>The primitive and time encodings of the battle save, and the persistent-type table with its masks.</summary>
[Collection("Runtime")]
public class SavePrimitivesTests
{
    /// <summary>
    /// Seven bits go in a byte, lowest group first, with the top bit set while more follow. 300 is
    /// 2 * 128 + 44, so 44 with the top bit gives AC and the remaining 2 gives 02; 128 is the first
    /// length that needs two bytes.
    /// </summary>
    public static TheoryData<int, string> TextLengths => new()
    {
        { 0, "00" },
        { 1, "01" },
        { 127, "7F" },
        { 128, "80-01" },
        { 300, "AC-02" },
    };

    [Theory]
    [MemberData(nameof(TextLengths))]
    public void ATextStartsWithItsUtf8LengthInSevenBitGroups(int length, string prefix)
    {
        string text = new('a', length);
        byte[] bytes = Write(w => w.WriteText(text, "t"));

        // The prefix is hex pairs joined by dashes, so its byte count is its length / 3 + 1:
        // "80-01" has 5 characters, and 5 / 3 + 1 = 2.
        Assert.Equal(prefix, BitConverter.ToString(bytes, 0, prefix.Length / 3 + 1));
        Assert.Equal(text, Reader(bytes).ReadText());
    }

    [Fact]
    public void TextsAreUtf8WithoutAByteOrderMark()
    {
        // The prefix is 4 for three characters because it counts bytes: ë takes two, C3 AB. A byte
        // order mark would show up as EF BB BF.
        byte[] bytes = Write(w => w.WriteText("Zoë", "t"));
        Assert.Equal("04-5A-6F-C3-AB", BitConverter.ToString(bytes));
        Assert.Equal("Zoë", Reader(bytes).ReadText());
    }

    [Theory]
    [InlineData(1234.5, "1234.5")]
    [InlineData(0d, "0")]
    [InlineData(1.23456789012346E+20, "1.23456789012346E+20")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(1d / 3d, "0.333333333333333")]
    public void AnAmountIsItsInvariantTextOfAtMostFifteenDigits(double value, string text)
    {
        byte[] bytes = Write(w => w.WriteNumberText(new LargeNumber(value)));
        Assert.Equal(text, Reader(bytes).ReadText());
        // The comparison is with the parsed text, not with the value passed in, because the text
        // can lose digits: 1/3 comes back as 0.333333333333333.
        Assert.Equal(double.Parse(text, CultureInfo.InvariantCulture), Reader(bytes).ReadNumberText().Value);
    }

    [Fact]
    public void AnEmptyAmountTextReadsAsZeroAndAnythingElseThatIsNoNumberFailsTheRead()
    {
        Assert.Equal(0d, Reader(Write(w => w.WriteText(string.Empty, "t"))).ReadNumberText().Value);
        // Negative zero has to lose its sign, so that both zeros give the same text.
        Assert.Equal("0", Reader(Write(w => w.WriteNumberText(new LargeNumber(-0d)))).ReadText());
        Assert.Throws<InvalidDataException>(() => Reader(Write(w => w.WriteText("12abc", "t"))).ReadNumberText());
    }

    [Fact]
    public void ADoubleInTwoWordsHasTheBytesOfALittleEndianFloat64()
    {
        const double value = -1234.56789e10;
        byte[] words = Write(w => value.Write(w));
        // GetBytes uses the machine's byte order, so this equality shows little-endian output only
        // on a little-endian machine.
        Assert.Equal(BitConverter.GetBytes(value), words);
        Assert.Equal(value, DoubleExtension.Read(Reader(words)));
    }

    [Fact]
    public void AnInstantIsWrittenAsUnixMillisecondsAndReadBackAsTheSameUtcInstant()
    {
        // A millisecond is 10,000 ticks, so the extra 4,321 ticks are a fraction that the encoding
        // drops; the expected instant below leaves them out.
        DateTime instant = DateTime.UnixEpoch.AddMilliseconds(1_700_000_000_000).AddTicks(4_321);
        byte[] bytes = Write(w => w.WriteUnixMilliseconds(instant));

        Assert.Equal("00-68-E5-CF-8B-01-00-00", BitConverter.ToString(bytes));
        DateTime read = Reader(bytes).ReadUnixMilliseconds();
        Assert.Equal(DateTimeKind.Utc, read.Kind);
        Assert.Equal(DateTime.UnixEpoch.AddMilliseconds(1_700_000_000_000), read);
        // This many milliseconds lies far beyond the last DateTime, and the read must report it as
        // invalid data, not as an argument error.
        Assert.Throws<InvalidDataException>(() => Reader(Write(w => w.Write(long.MaxValue))).ReadUnixMilliseconds());
    }

    [Fact]
    public void ABinaryTimestampKeepsTheZoneKindInItsTopBitsAndTheMinimumDateIsZero()
    {
        var utc = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        long packed = BitConverter.ToInt64(Write(w => w.WriteBinaryTimestamp(utc)));
        // Bit 62 alone marks UTC. Bit 63 stays clear, which is why the packed value is also
        // positive, and masking off both bits leaves the plain ticks.
        Assert.True((packed & (1L << 62)) != 0);
        Assert.True(packed > 0);
        Assert.Equal(utc.Ticks, packed & ~(3L << 62));
        Assert.Equal(new byte[8], Write(w => w.WriteBinaryTimestamp(DateTime.MinValue)));
        Assert.Equal(DateTime.MinValue, Reader(new byte[8]).ReadBinaryTimestamp());
        // DateTime equality compares ticks and ignores the kind, so the kind is covered only by
        // the bit check above.
        Assert.Equal(utc, Reader(Write(w => w.WriteBinaryTimestamp(utc))).ReadBinaryTimestamp());
    }

    /// <summary>
    /// 1.2345 s is 1234.5 ms and becomes 1235, and the negative case mirrors it to -1235. Whole
    /// seconds are cut toward zero instead, so 12.9 gives 12 and -12.9 gives -12.
    /// </summary>
    public static TheoryData<string, double, double> Durations => new()
    {
        // encoding, seconds written, seconds read back (whole milliseconds, halves away from zero)
        { "seconds f32", 1.2345, 1.235 },
        { "seconds f32", -1.2345, -1.235 },
        { "milliseconds f32", 0.0125, 0.013 },
        { "seconds f64", 90.0004, 90.0 },
        { "milliseconds f64", 3.2104, 3.21 },
        { "whole seconds", 12.9, 12 },
        { "whole seconds", -12.9, -12 },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void DurationsComeBackRoundedToTheirEncodingsUnit(string encoding, double written, double read)
    {
        TimeSpan value = TimeSpan.FromTicks((long)(written * TimeSpan.TicksPerSecond));
        byte[] bytes = Write(w =>
        {
            // The labels must match those in the read switch below. A misspelt label in the data
            // falls to the last arm of both switches and would test whole seconds unnoticed.
            switch (encoding)
            {
                case "seconds f32": w.WriteSecondsF32(value); break;
                case "milliseconds f32": w.WriteMillisecondsF32(value); break;
                case "seconds f64": w.WriteSecondsF64(value); break;
                case "milliseconds f64": w.WriteMillisecondsF64(value); break;
                default: w.WriteWholeSeconds(value, "d"); break;
            }
        });
        BinaryReader reader = Reader(bytes);
        TimeSpan back = encoding switch
        {
            "seconds f32" => reader.ReadSecondsF32(),
            "milliseconds f32" => reader.ReadMillisecondsF32(),
            "seconds f64" => reader.ReadSecondsF64(),
            "milliseconds f64" => reader.ReadMillisecondsF64(),
            _ => reader.ReadWholeSeconds(),
        };

        // Rounding the product removes binary noise from read * 1000, so the expected span is an
        // exact number of milliseconds.
        Assert.Equal(TimeSpan.FromMilliseconds(Math.Round(read * 1000d)), back);
        Assert.Equal(encoding.EndsWith("f32", StringComparison.Ordinal) || encoding == "whole seconds" ? 4 : 8, bytes.Length);
    }

    [Fact]
    public void ADurationThatIsNoNumberFailsTheRead()
    {
        Assert.Throws<InvalidDataException>(() => Reader(Write(w => w.Write(float.NaN))).ReadSecondsF32());
        // This value is finite but far outside the range of TimeSpan, so a check for NaN alone
        // would not be enough.
        Assert.Throws<InvalidDataException>(() => Reader(Write(w => w.Write(double.MaxValue))).ReadSecondsF64());
    }

    [Fact]
    public void NarrowFieldsAreClampedAndNamedInTheLogRatherThanWrittenAsTheirLowBits()
    {
        using var world = new SaveWorld();
        // Keeping only the low bits would turn 70000 into 4464, -40000 into 25536 and 300 into 44,
        // all plausible values that would hide the loss.
        byte[] bytes = Write(w =>
        {
            w.WriteUInt16(70000, "CardRewardComponent.Amount");
            w.WriteInt16(-40000, "Bubbles");
            w.WriteInt8(300, "State");
            w.WriteInt8(-5, "Fine");
        });
        BinaryReader reader = Reader(bytes);

        Assert.Equal(65535, reader.ReadUInt16());
        Assert.Equal(-32768, reader.ReadInt16());
        Assert.Equal(127, reader.ReadSByte());
        Assert.Equal(-5, reader.ReadSByte());
        // Four writes give three errors because -5 fits. The count must be checked before
        // CapInt8Count below, which logs one more.
        Assert.Equal(3, world.Errors.Count());
        Assert.Contains(world.Errors, e => e.Contains("CardRewardComponent.Amount", StringComparison.Ordinal));
        Assert.Equal(127, SavePrimitives.CapInt8Count(200, "GeneratorComponent.EntriesUsage"));
        Assert.Contains(world.Errors, e => e.Contains("GeneratorComponent.EntriesUsage", StringComparison.Ordinal));
    }

    [Fact]
    public void HostileLengthsAndCountsFailTheReadBeforeAnythingIsAllocated()
    {
        // A text claiming more bytes than are left, a malformed length of six groups, a count whose items cannot fit, a
        // negative count (no writer makes one).
        Assert.Throws<EndOfStreamException>(() => Reader([0xFF, 0xFF, 0x7F, (byte)'a']).ReadText());
        Assert.Throws<FormatException>(() => Reader([0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01]).ReadText());
        // In 32-bit arithmetic int.MaxValue * 8 wraps to -8, which would pass a simple comparison
        // with the bytes left.
        Assert.Throws<InvalidDataException>(() => Reader(Write(w => w.Write(int.MaxValue))).ReadCount(8, "items"));
        // Three items of 4 bytes need 12 and only 8 follow the count. Two items need exactly 8, so
        // the next line accepts the boundary.
        Assert.Throws<InvalidDataException>(() => Reader(Write(w => { w.Write(3); w.Write(0L); })).ReadCount(4, "items"));
        Assert.Equal(2, Reader(Write(w => { w.Write(2); w.Write(0L); })).ReadCount(4, "items"));
        Assert.Throws<InvalidDataException>(() => Reader(Write(w => w.Write(-7))).ReadCount(4, "items"));
    }

    [Fact]
    public void TheTypeTableHoldsThirtySevenTypesAndTheWarriorsMaskSetsItsFiveBits()
    {
        // A key is an index into the mask, so the first and last keys, 0 and 36, frame the 37
        // entries, and a type moved in between can shift the others.
        Assert.Equal(37, PersistentTypeService.TypeCount);
        Assert.Equal(0, PersistentTypeService.GetKey(typeof(PositionComponent)));
        Assert.Equal(24, PersistentTypeService.GetKey(typeof(Client.Scripts.Korvath.Components.SectorBasedEntities.EnemySectorComponent)));
        Assert.Equal(36, PersistentTypeService.GetKey(typeof(DraggableComponent)));

        bool[] warrior = PersistentTypeService.GetMask(PersistentObjectTypes.Warrior);
        Assert.Equal(new[] { 0, 5, 17, 18, 23 }, Enumerable.Range(0, 37).Where(i => warrior[i]));
        // Neither the order of the arguments nor the repeated LevelComponent changes the mask.
        Assert.Equal(warrior, PersistentTypeService.GetMask(typeof(DragPriorityAttackComponent), typeof(PositionComponent), typeof(LevelComponent), typeof(LevelComponent), typeof(BaffedEntityComponent), typeof(CollectTimeAnalyticsComponent)));
        Assert.Equal(new bool[37], PersistentTypeService.GetMask(typeof(DestroyedComponent)));
        Assert.Equal(10, PersistentTypeService.GetMask(PersistentObjectTypes.FieldReward).Count(b => b));
    }

    [Fact]
    public void AnUnknownTypeIsLoggedByNameInsteadOfBeingDroppedSilently()
    {
        using var world = new SaveWorld();

        Assert.Equal(-1, PersistentTypeService.GetKey(typeof(AttackerComponent)));
        bool[] mask = PersistentTypeService.GetMask(typeof(AttackerComponent), typeof(IdComponent), typeof(LevelComponent));

        Assert.Equal(new[] { 5 }, Enumerable.Range(0, 37).Where(i => mask[i]));
        // GetKey and GetMask log the unknown type once each. The total of two on the next line
        // shows that IdComponent, which sets no bit either, is passed over without an error.
        Assert.Equal(2, world.Errors.Count(e => e == "Unknown PersistentType AttackerComponent"));
        Assert.Equal(2, world.Errors.Count());
    }

    [Fact]
    public void EveryLevelObjectTakesItsMaskFromTheOneTable()
    {
        // Arrays are compared element by element, so equal contents are enough and the two calls
        // need not return the same instance.
        Assert.Equal(PersistentTypeService.GetMask(PersistentObjectTypes.Building), Client.Scripts.Korvath.LevelObjects.Building.GetPersistentTypesMask());
        Assert.Equal(PersistentTypeService.GetMask(PersistentObjectTypes.Enemy), Client.Scripts.Korvath.LevelObjects.Enemy.GetPersistentTypesMask());
        Assert.Equal(PersistentTypeService.GetMask(PersistentObjectTypes.Gates), Client.Scripts.Korvath.LevelObjects.Gates.GetPersistentTypesMask());
        Assert.Equal(PersistentTypeService.GetMask(PersistentObjectTypes.FieldReward), Client.Scripts.Korvath.LevelObjects.Rewards.FieldReward.GetPersistentTypesMask());
        Assert.Equal(PersistentTypeService.GetMask(PersistentObjectTypes.Warrior), new Client.Scripts.Korvath.LevelObjects.Characters.Shapeshifter().GetPersistentTypesMask());
    }

    private static byte[] Write(Action<BinaryWriter> write)
    {
        // The writer is disposed before ToArray so that everything it holds is flushed, and
        // leaveOpen leaves the stream to the outer using.
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, SavePrimitives.Utf8, leaveOpen: true))
        {
            write(writer);
        }

        return stream.ToArray();
    }

    /// <summary>
    /// A new reader starts at the first byte, so calling this again rereads the same value, while a
    /// test that reads several fields in sequence must keep one reader.
    /// </summary>
    private static BinaryReader Reader(byte[] bytes) => new(new MemoryStream(bytes), SavePrimitives.Utf8);
}
