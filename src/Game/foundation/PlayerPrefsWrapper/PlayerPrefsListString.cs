using System.Buffers.Binary;
using System.Text;
using Halvorn.Engine;

namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>A list of texts stored joined by ","; blank text reads as an empty list, "a,,b" as three items.</summary>
public sealed class PlayerPrefsListString : PlayerPrefsValue<List<string>>
{
    private const string _arraySeparator = ",";

    public PlayerPrefsListString(string key)
        : base(key)
    {
        RealtimeValue = new List<string>();
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    public void Add(string item)
    {
        RealtimeValue.Add(item);
        SaveToStorage(RealtimeValue);
    }

    /// <summary>Removes the first equal item and writes, also when there was none.</summary>
    public void Remove(string item)
    {
        RealtimeValue.Remove(item);
        SaveToStorage(RealtimeValue);
    }

    public void Clear()
    {
        RealtimeValue.Clear();
        SaveToStorage(RealtimeValue);
    }

    public override void Refresh()
    {
        string text = PlayerPrefs.GetString(Key, string.Empty);
        RealtimeValue = string.IsNullOrWhiteSpace(text) ? new List<string>() : new List<string>(text.Split(_arraySeparator));
    }

    protected override void SaveToStorage(List<string> value) => PlayerPrefs.SetString(Key, string.Join(_arraySeparator, value));
}

/// <summary>
/// A list of texts stored as the Base64 of a counted block: an int32 little-endian count, then each item as its
/// UTF-8 byte count in 7-bit groups (lowest first, high bit on every byte but the last) and its UTF-8 bytes.
/// </summary>
public sealed class PlayerPrefsListStringBytes : PlayerPrefsValue<List<string>>
{
    private const int MinimumTextLength = 4;
    private const int MaxPrefixBytes = 5;

    public PlayerPrefsListStringBytes(string key)
        : base(key)
    {
        RealtimeValue = new List<string>();
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    public void Add(string item)
    {
        RealtimeValue.Add(item);
        SaveToStorage(RealtimeValue);
    }

    /// <summary>Removes the first equal item and writes, also when there was none.</summary>
    public void Remove(string item)
    {
        RealtimeValue.Remove(item);
        SaveToStorage(RealtimeValue);
    }

    /// <summary>
    /// Reads the block. Text under 4 characters reads as an empty list. A damaged block (negative count, a count
    /// beyond the bytes, a bad length prefix, an item running past the end) is logged once; the items that were
    /// complete before the damage are kept.
    /// </summary>
    public override void Refresh()
    {
        const string operation = "PlayerPrefsListStringBytes.Refresh";
        var list = new List<string>();
        RealtimeValue = list;
        string text = PlayerPrefs.GetString(Key, string.Empty);
        if (text.Length < MinimumTextLength)
        {
            return;
        }

        byte[]? block = StoredBlocks.DecodeBase64(text, operation, Key);
        if (block == null)
        {
            return;
        }

        if (block.Length < sizeof(int))
        {
            EngineLog.Error(operation + ": no item count for " + Key);
            return;
        }

        int count = BinaryPrimitives.ReadInt32LittleEndian(block);
        if (count < 0)
        {
            EngineLog.Error(operation + ": negative item count for " + Key);
            return;
        }

        int position = sizeof(int);

        // Every item takes at least its one-byte length prefix, so a count beyond the bytes left is damage.
        list.Capacity = Math.Min(count, block.Length - position);
        for (int i = 0; i < count; i++)
        {
            if (!TryReadLength(block, ref position, out int length))
            {
                EngineLog.Error(operation + ": damaged length of item " + i + " of " + count + " for " + Key);
                return;
            }

            if (length > block.Length - position)
            {
                EngineLog.Error(operation + ": item " + i + " of " + count + " runs past the block for " + Key);
                return;
            }

            list.Add(Encoding.UTF8.GetString(block, position, length));
            position += length;
        }
    }

    protected override void SaveToStorage(List<string> value)
    {
        int size = sizeof(int);
        for (int i = 0; i < value.Count; i++)
        {
            string? item = value[i];
            if (item == null)
            {
                EngineLog.Error("PlayerPrefsListStringBytes.SaveToStorage: item " + i + " is missing for " + Key);
                return;
            }

            int length = Encoding.UTF8.GetByteCount(item);
            size += PrefixLength(length) + length;
        }

        var block = new byte[size];
        BinaryPrimitives.WriteInt32LittleEndian(block, value.Count);
        int position = sizeof(int);
        for (int i = 0; i < value.Count; i++)
        {
            string item = value[i];
            uint length = (uint)Encoding.UTF8.GetByteCount(item);
            while (length >= 0x80)
            {
                block[position++] = (byte)(length | 0x80);
                length >>= 7;
            }

            block[position++] = (byte)length;
            position += Encoding.UTF8.GetBytes(item, 0, item.Length, block, position);
        }

        PlayerPrefs.SetString(Key, Convert.ToBase64String(block));
    }

    private static int PrefixLength(int length)
    {
        int bytes = 1;
        for (uint rest = (uint)length; rest >= 0x80; rest >>= 7)
        {
            bytes++;
        }

        return bytes;
    }

    private static bool TryReadLength(byte[] block, ref int position, out int length)
    {
        length = 0;
        uint result = 0;
        for (int shift = 0, read = 0; read < MaxPrefixBytes; shift += 7, read++)
        {
            if (position >= block.Length)
            {
                return false;
            }

            byte b = block[position++];
            if (read == MaxPrefixBytes - 1 && b > 0x07)
            {
                // The fifth group may only hold the top bits of a 32-bit length.
                return false;
            }

            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (result > int.MaxValue)
                {
                    return false;
                }

                length = (int)result;
                return true;
            }
        }

        return false;
    }
}
