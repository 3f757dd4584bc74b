namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// A histogram over a fixed range: values outside it land in the first or last bucket. It answers quantiles (the lower
/// edge of the bucket that holds them), the average, and the histogram regrouped into fewer buckets as fractions of
/// all samples. It is never reset: an owner makes a new one for every period it measures.
/// </summary>
public sealed class HistogramCollector
{
    private readonly float _min;
    private readonly float _max;
    private readonly int _bucketCount;
    private readonly int[] _buckets;
    private float _sum;
    private int _totalSamples;

    public HistogramCollector(float min, float max, int bucketCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bucketCount);
        _min = min;
        _max = max;
        _bucketCount = bucketCount;
        _buckets = new int[bucketCount];
    }

    public int TotalSamples => _totalSamples;

    public void AddSample(float value)
    {
        if (_bucketCount > 0)
        {
            double position = Math.Floor((value - _min) / (_max - _min) * _bucketCount);
            int index = double.IsNaN(position) ? 0 : (int)Math.Clamp(position, 0d, _bucketCount - 1);
            _buckets[index]++;
        }

        _totalSamples++;
        _sum += value;
    }

    /// <summary>The lower edge of the first bucket whose running count passes the share <paramref name="p"/> (0..1); the range's top when none does.</summary>
    public float GetQuantile(float p)
    {
        int running = 0;
        for (int i = 0; i < _bucketCount; i++)
        {
            running += _buckets[i];
            if (_totalSamples * p < running)
            {
                return _min + ((_max - _min) / _bucketCount * i);
            }
        }

        return _max;
    }

    /// <summary>The mean of all samples; not a number while there are none.</summary>
    public float GetAverage() => _sum / _totalSamples;

    /// <summary>
    /// The buckets regrouped into <paramref name="bucketsCount"/> groups, each the fraction of all samples it holds.
    /// Group bounds are the multiples of the size ratio rounded half to even, so 120 buckets in 7 groups split at
    /// 0, 17, 34, 51, 69, 86, 103, 120. Without samples every entry is not a number.
    /// </summary>
    public float[] GetHistogram(int bucketsCount)
    {
        if (bucketsCount <= 0)
        {
            return Array.Empty<float>();
        }

        var histogram = new float[bucketsCount];
        float ratio = (float)_bucketCount / bucketsCount;
        for (int i = 0; i < bucketsCount; i++)
        {
            int from = Math.Min(_bucketCount, (int)MathF.Round(i * ratio, MidpointRounding.ToEven));
            int to = Math.Min(_bucketCount, (int)MathF.Round((i + 1) * ratio, MidpointRounding.ToEven));
            int sum = 0;
            for (int b = from; b < to; b++)
            {
                sum += _buckets[b];
            }

            histogram[i] = (float)sum / _totalSamples;
        }

        return histogram;
    }
}
