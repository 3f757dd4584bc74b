namespace Client.Scripts.Tools;

/// <summary>
/// A value that raises <see cref="Changed"/> with the old and the new value when it really changes, by the value's
/// own equality (exact for amounts, ticks for dates, none equal only to none for classes).
/// </summary>
public class Observable<T>
    where T : IEquatable<T>
{
    private T _value;

    public Observable()
    {
        _value = default!;
    }

    public Observable(T value)
    {
        _value = value;
    }

    /// <summary>Raised after a change with (old value, new value); the value already reads as the new one.</summary>
    public event Action<T, T>? Changed;

    public T Value
    {
        get => _value;
        set
        {
            if (AreEqual(value, _value))
            {
                return;
            }

            T old = _value;
            _value = value;
            Changed?.Invoke(old, value);
        }
    }

    public override string ToString() => _value?.ToString() ?? string.Empty;

    private static bool AreEqual(T newValue, T oldValue) => newValue is null ? oldValue is null : newValue.Equals(oldValue);
}
