/*
 * Binds single values and arrays to one store key each, and decides the slot and stored form for
 * every type. A constructor lets the base class register the value, keeps the default where it
 * takes one, and only then calls Refresh, which needs that default. Refresh fills the cache from
 * the store; the inherited Value setter goes the other way, caching a changed value and then
 * calling SaveToStorage. Integers, flags and enumerations share the integer slot, floats have
 * their own, and the rest are encoded as text. Stored data that cannot be read is replaced in the
 * cache only, because no Refresh writes.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Client.Scripts.Korvath;
using Halvorn.Engine;

namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>A 32-bit integer in the integer slot.</summary>
public sealed class PlayerPrefsInt : PlayerPrefsValue<int>
{
    /// <summary>
    /// Kept for the life of the value because every later Refresh passes it to the store again, not
    /// just the first one.
    /// </summary>
    private readonly int _defaultValue;

    public PlayerPrefsInt(string key, int defaultValue)
        : base(key)
    {
        _defaultValue = defaultValue;
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.Int;

    public override void Refresh() => RealtimeValue = PlayerPrefs.GetInt(Key, _defaultValue);

    protected override void SaveToStorage(int value) => PlayerPrefs.SetInt(Key, value);
}

/// <summary>A flag stored as 1 or 0 in the integer slot; only a stored 1 reads true.</summary>
public sealed class PlayerPrefsBool : PlayerPrefsValue<bool>
{
    private readonly bool _defaultValue;

    public PlayerPrefsBool(string key, bool defaultValue)
        : base(key)
    {
        _defaultValue = defaultValue;
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.Int;

    /// <summary>
    /// The default becomes 1 or 0 before the read, so one comparison settles both the stored and
    /// the default case. A stored 2 reads false even when the default is true.
    /// </summary>
    public override void Refresh() => RealtimeValue = PlayerPrefs.GetInt(Key, _defaultValue ? 1 : 0) == 1;

    protected override void SaveToStorage(bool value) => PlayerPrefs.SetInt(Key, value ? 1 : 0);
}

/// <summary>A 32-bit float in the float slot.</summary>
public sealed class PlayerPrefsFloat : PlayerPrefsValue<float>
{
    private readonly float _defaultValue;

    public PlayerPrefsFloat(string key, float defaultValue)
        : base(key)
    {
        _defaultValue = defaultValue;
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.Float;

    public override void Refresh() => RealtimeValue = PlayerPrefs.GetFloat(Key, _defaultValue);

    /// <summary>
    /// Reached only when the setter sees a difference under float.Equals, which treats NaN as equal
    /// to NaN and 0 as equal to -0. Assigning -0 over a cached 0 therefore writes nothing.
    /// </summary>
    protected override void SaveToStorage(float value) => PlayerPrefs.SetFloat(Key, value);
}

/// <summary>A text stored unchanged in the text slot.</summary>
public sealed class PlayerPrefsString : PlayerPrefsValue<string>
{
    private readonly string _defaultValue;

    public PlayerPrefsString(string key, string defaultValue)
        : base(key)
    {
        // A null default is turned into empty text, so Refresh never hands null to the store as
        // the fallback.
        _defaultValue = defaultValue ?? string.Empty;
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    public override void Refresh() => RealtimeValue = PlayerPrefs.GetString(Key, _defaultValue);

    protected override void SaveToStorage(string value) => PlayerPrefs.SetString(Key, value);
}

/// <summary>
/// An enumeration with 32-bit values, stored as its integer. A negative stored number (or none) reads the default;
/// any other number is taken as the value, named or not.
/// </summary>
public sealed class PlayerPrefsEnum<T> : PlayerPrefsValue<T>
    where T : struct, Enum
{
    private readonly T _defaultValue;

    public PlayerPrefsEnum(string key, T defaultValue)
        : base(CheckedKey(key))
    {
        _defaultValue = defaultValue;
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.Int;

    public override void Refresh()
    {
        // Passing -1 as the fallback sends a missing key down the same path as a stored negative
        // number, so no separate HasKey call is needed.
        int stored = PlayerPrefs.GetInt(Key, -1);
        // Reinterprets the four bytes of the integer as T without boxing or a check for a named
        // member. This relies on CheckedKey having proved that T is exactly four bytes wide.
        RealtimeValue = stored < 0 ? _defaultValue : Unsafe.As<int, T>(ref stored);
    }

    /// <summary>
    /// The parameter is a local copy, so taking a reference to it leaves the cached value alone.
    /// The same four-byte rule applies as in Refresh.
    /// </summary>
    protected override void SaveToStorage(T value) => PlayerPrefs.SetInt(Key, Unsafe.As<T, int>(ref value));

    // Checked before the value registers, so no half-built value is ever refreshed.
    private static string CheckedKey(string key)
    {
        // An enumeration based on byte has size 1 and one based on long has size 8. Neither can be
        // reinterpreted as an int, so both are refused here, while the argument for the base
        // constructor is still being evaluated.
        if (Unsafe.SizeOf<T>() != sizeof(int))
        {
            throw new ArgumentException(typeof(T).Name + " does not have 32-bit values.", nameof(T));
        }

        return key;
    }
}

/// <summary>A date stored as its packed number in decimal text.</summary>
public sealed class PlayerPrefsDateTime : PlayerPrefsValue<DateTime>
{
    private readonly DateTime _defaultValue;

    public PlayerPrefsDateTime(string key)
        : this(key, default)
    {
    }

    public PlayerPrefsDateTime(string key, DateTime defaultValue)
        : base(key)
    {
        _defaultValue = defaultValue;
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    /// <summary>Sets the value to the zero date.</summary>
    public void Clear() => Value = default;

    public override void Refresh()
    {
        string text = PlayerPrefs.GetString(Key, string.Empty);
        // Text that is not a packed number gives the default without a log entry. Only a number
        // that parses but does not unpack to a date is reported, in the next step.
        if (!PackedDate.TryParseNumber(text, out long packed))
        {
            RealtimeValue = _defaultValue;
            return;
        }

        if (!PackedDate.TryUnpack(packed, out DateTime date))
        {
            EngineLog.Error("PlayerPrefsDateTime.Refresh: date outside the calendar for " + Key);
            RealtimeValue = _defaultValue;
            return;
        }

        RealtimeValue = date;
    }

    /// <summary>
    /// DateTime equality compares ticks and ignores Kind, so assigning the same ticks with another
    /// Kind does not get this far.
    /// </summary>
    protected override void SaveToStorage(DateTime value) => PlayerPrefs.SetString(Key, PackedDate.ToText(value));
}

/// <summary>An amount stored as its invariant decimal text (at most 15 significant digits); no text reads 0.</summary>
public sealed class PlayerPrefsLargeNumber : PlayerPrefsValue<LargeNumber>
{
    public PlayerPrefsLargeNumber(string key)
        : base(key)
    {
        RealtimeValue = LargeNumber.Zero;
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    public override void Refresh()
    {
        string text = PlayerPrefs.GetString(Key, string.Empty);
        if (!LargeNumber.TryParsePlayerPrefsString(text, out LargeNumber amount))
        {
            EngineLog.Error("PlayerPrefsLargeNumber.Refresh: unreadable amount for " + Key);
        }

        // Runs after a failed parse too, so the cache then takes whatever the parser put in its
        // out argument and not the earlier amount.
        RealtimeValue = amount;
    }

    /// <summary>
    /// Asks for equality in both directions, new against cached and then cached against new. The
    /// amount is stored if either comparison reports a difference.
    /// </summary>
    protected override bool ShouldSave(LargeNumber newValue) => base.ShouldSave(newValue) || !RealtimeValue.Equals(newValue);

    protected override void SaveToStorage(LargeNumber value) => PlayerPrefs.SetString(Key, value.GetPlayerPrefsString());
}

/// <summary>Bytes stored as Base64; text that is not Base64 reads as no bytes.</summary>
public sealed class PlayerPrefsBytes : PlayerPrefsValue<byte[]>
{
    public PlayerPrefsBytes(string key)
        : base(key)
    {
        RealtimeValue = Array.Empty<byte>();
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    public override void Refresh()
    {
        // DecodeBase64 returns null for unreadable text; the fallback turns that into an empty
        // array, so a Refresh never leaves null in the cache.
        RealtimeValue = StoredBlocks.DecodeBase64(PlayerPrefs.GetString(Key, string.Empty), "PlayerPrefsBytes.Refresh", Key)
            ?? Array.Empty<byte>();
    }

    /// <summary>
    /// Arrays compare by identity in the setter. A new array with the same bytes is written, while
    /// changing the cached array in place and assigning it back is not.
    /// </summary>
    protected override void SaveToStorage(byte[] value) => PlayerPrefs.SetString(Key, Convert.ToBase64String(value));
}

/// <summary>Floats stored as the Base64 of a counted block: an int32 count, then each float, little-endian.</summary>
public sealed class PlayerPrefsFloatArray : PlayerPrefsValue<float[]>
{
    public PlayerPrefsFloatArray(string key)
        : base(key)
    {
        RealtimeValue = Array.Empty<float>();
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    public override void Refresh()
    {
        const string operation = "PlayerPrefsFloatArray.Refresh";
        // Emptied first so that each early return below leaves no floats from an earlier read.
        RealtimeValue = Array.Empty<float>();
        byte[]? block = StoredBlocks.DecodeBase64(PlayerPrefs.GetString(Key, string.Empty), operation, Key);
        if (block == null)
        {
            return;
        }

        if (block.Length < sizeof(int))
        {
            EngineLog.Error(operation + ": no float count for " + Key);
            return;
        }

        int count = BinaryPrimitives.ReadInt32LittleEndian(block);
        // Dividing the bytes after the count keeps the check free of overflow; multiplying a count
        // of 1073741824 by 4 would wrap to 0 and pass. A 12-byte block has room for (12 - 4) / 4 =
        // 2 floats, so a count of 3 is refused. A smaller count is accepted and the bytes after
        // its floats are ignored.
        if (count < 0 || count > (block.Length - sizeof(int)) / sizeof(float))
        {
            EngineLog.Error(operation + ": float count " + count + " does not fit the stored block for " + Key);
            return;
        }

        var floats = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Float i starts at byte 4 + 4 * i, so the second one is read from byte 8.
            // SaveToStorage uses the same offsets, and the two must change together.
            floats[i] = BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(sizeof(int) + i * sizeof(float)));
        }

        RealtimeValue = floats;
    }

    protected override void SaveToStorage(float[] value)
    {
        // Returning here leaves the previously stored block in place, and the next Refresh reads
        // it back.
        if (value == null)
        {
            EngineLog.Error("PlayerPrefsFloatArray.SaveToStorage: no array to store for " + Key);
            return;
        }

        // Two floats need 4 + 2 * 4 = 12 bytes, which become 16 Base64 characters.
        var block = new byte[sizeof(int) + value.Length * sizeof(float)];
        BinaryPrimitives.WriteInt32LittleEndian(block, value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(block.AsSpan(sizeof(int) + i * sizeof(float)), value[i]);
        }

        PlayerPrefs.SetString(Key, Convert.ToBase64String(block));
    }
}

/// <summary>Base64 decoding shared by the byte-block values.</summary>
internal static class StoredBlocks
{
    /// <summary>
    /// The decoded bytes; an empty array for the empty text; null (with a logged error) for text that is not Base64.
    /// </summary>
    public static byte[]? DecodeBase64(string text, string operation, string key)
    {
        if (text.Length == 0)
        {
            return Array.Empty<byte>();
        }

        try
        {
            // White space inside the text is skipped by the decoder; other foreign characters or
            // wrong padding raise the FormatException handled below.
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            EngineLog.Error(operation + ": stored text is not Base64 for " + key);
            // Null, unlike the empty array, tells the caller that the failure is already logged,
            // so it can fall back without a second message.
            return null;
        }
    }
}
