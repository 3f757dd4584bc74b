using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage.DataComponents;

/// <summary>A 2D vector in hundredths: int16 x, int16 y.</summary>
public sealed class Vector2Data
{
    private const float ConvertValue = 100f;
    private readonly short _x;
    private readonly short _y;

    public Vector2Data(BinaryReader reader)
    {
        _x = reader.ReadInt16();
        _y = reader.ReadInt16();
    }

    public Vector2Data(Vector2 value)
    {
        _x = LevelBinary.ToHundredths(value.X, "a 2D offset");
        _y = LevelBinary.ToHundredths(value.Y, "a 2D offset");
    }

    public Vector2 Position => new(_x / ConvertValue, _y / ConvertValue);

    public void SaveData(BinaryWriter writer)
    {
        writer.Write(_x);
        writer.Write(_y);
    }
}

/// <summary>A position in hundredths: int16 x, y, z.</summary>
public sealed class PositionData
{
    private const float ConvertValue = 100f;
    private readonly short _x;
    private readonly short _y;
    private readonly short _z;

    public PositionData(BinaryReader reader)
    {
        _x = reader.ReadInt16();
        _y = reader.ReadInt16();
        _z = reader.ReadInt16();
    }

    public PositionData(Vector3 value)
    {
        _x = LevelBinary.ToHundredths(value.X, "a position");
        _y = LevelBinary.ToHundredths(value.Y, "a position");
        _z = LevelBinary.ToHundredths(value.Z, "a position");
    }

    public Vector3 Position => new(_x / ConvertValue, _y / ConvertValue, _z / ConvertValue);

    public void SaveData(BinaryWriter writer)
    {
        writer.Write(_x);
        writer.Write(_y);
        writer.Write(_z);
    }
}

/// <summary>A scale in hundredths: int16 x, y, z.</summary>
public sealed class ScaleData
{
    private const float ConvertValue = 100f;
    private readonly short _x;
    private readonly short _y;
    private readonly short _z;

    public ScaleData(BinaryReader reader)
    {
        _x = reader.ReadInt16();
        _y = reader.ReadInt16();
        _z = reader.ReadInt16();
    }

    public ScaleData(Vector3 value)
    {
        _x = LevelBinary.ToHundredths(value.X, "a scale");
        _y = LevelBinary.ToHundredths(value.Y, "a scale");
        _z = LevelBinary.ToHundredths(value.Z, "a scale");
    }

    public Vector3 Scale => new(_x / ConvertValue, _y / ConvertValue, _z / ConvertValue);

    public void SaveData(BinaryWriter writer)
    {
        writer.Write(_x);
        writer.Write(_y);
        writer.Write(_z);
    }
}

/// <summary>
/// A rotation as Euler angles in hundredths of a degree (uint16 x, y, z). The rotation is built about z, then x,
/// then y.
/// </summary>
public sealed class RotationData
{
    private const float ConvertValue = 100f;
    private const float DegreesToRadians = 0.017453292f;
    private readonly ushort _x;
    private readonly ushort _y;
    private readonly ushort _z;

    public RotationData(BinaryReader reader)
    {
        _x = reader.ReadUInt16();
        _y = reader.ReadUInt16();
        _z = reader.ReadUInt16();
    }

    /// <summary>From Euler angles in degrees; a negative angle has 360 added.</summary>
    public RotationData(Vector3 eulerDegrees)
    {
        _x = ToHundredths(eulerDegrees.X);
        _y = ToHundredths(eulerDegrees.Y);
        _z = ToHundredths(eulerDegrees.Z);
    }

    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(
        _y / ConvertValue * DegreesToRadians,
        _x / ConvertValue * DegreesToRadians,
        _z / ConvertValue * DegreesToRadians);

    /// <summary>The stored angles in degrees.</summary>
    public Vector3 EulerAngles => new(_x / ConvertValue, _y / ConvertValue, _z / ConvertValue);

    /// <summary>Adds 360 to a negative angle.</summary>
    public static float Cycle360(float angle) => angle < 0f ? angle + 360f : angle;

    public void SaveData(BinaryWriter writer)
    {
        writer.Write(_x);
        writer.Write(_y);
        writer.Write(_z);
    }

    private static ushort ToHundredths(float degrees)
    {
        double scaled = Math.Round((double)Cycle360(degrees) * 100d, MidpointRounding.ToEven);
        if (scaled < 0 || scaled > ushort.MaxValue || double.IsNaN(scaled))
        {
            throw new LevelWriteException($"the angle {degrees} does not fit a level file (0 to 655.35 degrees)");
        }

        return (ushort)scaled;
    }
}

/// <summary>A colour packed in an int32: red in bits 0-7, green 8-15, blue 16-23, alpha 24-31.</summary>
public sealed class ColorData
{
    private readonly int _color;

    public ColorData(BinaryReader reader)
    {
        _color = reader.ReadInt32();
    }

    /// <summary>From a colour: each channel clamped to 0..1 and rounded half to even to 0..255.</summary>
    public ColorData(Color color)
    {
        _color = Channel(color.R) | (Channel(color.G) << 8) | (Channel(color.B) << 16) | (Channel(color.A) << 24);
    }

    public Color GetColor() => new(
        (_color & 0xFF) / 255f,
        ((_color >> 8) & 0xFF) / 255f,
        ((_color >> 16) & 0xFF) / 255f,
        ((_color >> 24) & 0xFF) / 255f);

    public void SaveData(BinaryWriter writer) => writer.Write(_color);

    private static int Channel(float value)
    {
        float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        return (int)Math.Round((double)clamped * 255d, MidpointRounding.ToEven);
    }
}
