namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>A ring of the latest samples with their median; slots never written count as 0.</summary>
public sealed class SamplesArray
{
    private readonly float[] _samples;
    private readonly float[] _buffer;
    private int _currentIndex;

    public SamplesArray(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        _samples = new float[count];
        _buffer = new float[count];
    }

    /// <summary>Writes over the oldest sample.</summary>
    public void Push(float sample)
    {
        _samples[_currentIndex] = sample;
        _currentIndex = (_currentIndex + 1) % _samples.Length;
    }

    /// <summary>The middle of the sorted samples; for an even count the upper of the two middle ones.</summary>
    public float GetMedian()
    {
        Array.Copy(_samples, _buffer, _samples.Length);
        Array.Sort(_buffer);
        return _buffer[_buffer.Length / 2];
    }
}
