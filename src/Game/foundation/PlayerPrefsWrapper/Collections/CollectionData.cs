using System.Globalization;
using System.Text;

namespace Client.Scripts.Tools.PlayerPrefsWrapper.Collections;

/// <summary>Converts one item of a stored list or map to and from its text.</summary>
public interface IPlayerPrefsCollectionData
{
    string GetValueString();

    /// <summary>Sets the converter's value from <paramref name="text"/>; false (value unchanged) when it cannot.</summary>
    bool TryParseValue(string text);
}

/// <summary>A converter holding the item it is converting in <see cref="Value"/>.</summary>
public class BasePlayerPrefsCollectionData<T> : IPlayerPrefsCollectionData, IEquatable<BasePlayerPrefsCollectionData<T>>
{
    public T Value = default!;

    public virtual string GetValueString() => Value?.ToString() ?? string.Empty;

    public virtual bool TryParseValue(string text) => false;

    /// <summary>Appends <see cref="GetValueString"/>'s text; converters override it to skip the intermediate text.</summary>
    public virtual void AppendValueString(StringBuilder text) => text.Append(GetValueString());

    public bool Equals(BasePlayerPrefsCollectionData<T>? other) =>
        other is not null && EqualityComparer<T>.Default.Equals(Value, other.Value);

    public override bool Equals(object? obj) => obj is BasePlayerPrefsCollectionData<T> other && Equals(other);

    public override int GetHashCode() => Value is null ? 0 : EqualityComparer<T>.Default.GetHashCode(Value);
}

/// <summary>A 32-bit integer as decimal text (blanks around and a sign allowed when read).</summary>
public class PlayerPrefsIntCollectionData : BasePlayerPrefsCollectionData<int>
{
    public override string GetValueString() => Value.ToString(CultureInfo.InvariantCulture);

    public override void AppendValueString(StringBuilder text) => text.Append(CultureInfo.InvariantCulture, $"{Value}");

    public override bool TryParseValue(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
        {
            return false;
        }

        Value = parsed;
        return true;
    }
}

/// <summary>A text taken as it stands.</summary>
public class PlayerPrefsStringCollectionData : BasePlayerPrefsCollectionData<string>
{
    public PlayerPrefsStringCollectionData()
    {
        Value = string.Empty;
    }

    public override string GetValueString() => Value;

    public override void AppendValueString(StringBuilder text) => text.Append(Value);

    public override bool TryParseValue(string text)
    {
        Value = text;
        return true;
    }
}

/// <summary>A date as its packed number in decimal.</summary>
public class PlayerPrefsDateTimeCollectionData : BasePlayerPrefsCollectionData<DateTime>
{
    public override string GetValueString() => PackedDate.ToText(Value);

    public override void AppendValueString(StringBuilder text) => text.Append(CultureInfo.InvariantCulture, $"{PackedDate.Pack(Value)}");

    public override bool TryParseValue(string text)
    {
        if (!PackedDate.TryParseNumber(text, out long packed) || !PackedDate.TryUnpack(packed, out DateTime date))
        {
            return false;
        }

        Value = date;
        return true;
    }
}

/// <summary>The one shared converter per storable item type: 32-bit integer, text and date.</summary>
public static class PlayerPrefsCollectionDatas
{
    public static readonly IReadOnlyDictionary<Type, IPlayerPrefsCollectionData> TypeToCollectionData =
        new Dictionary<Type, IPlayerPrefsCollectionData>
        {
            [typeof(int)] = new PlayerPrefsIntCollectionData(),
            [typeof(string)] = new PlayerPrefsStringCollectionData(),
            [typeof(DateTime)] = new PlayerPrefsDateTimeCollectionData(),
        };

    /// <summary>The shared converter of <typeparamref name="T"/>, or null when the type cannot be stored.</summary>
    public static BasePlayerPrefsCollectionData<T>? Get<T>() =>
        TypeToCollectionData.TryGetValue(typeof(T), out IPlayerPrefsCollectionData? data) ? data as BasePlayerPrefsCollectionData<T> : null;
}
