/*
 * Pins down the arithmetic of a histogram over a fixed range: which bucket a sample falls in, how
 * quantiles and the average are read back, and how buckets merge into coarser groups. Each test
 * builds its own collector from a lower bound, an upper bound and a bucket count, so no state is
 * shared. Buckets are not visible directly, so the tests infer them from quantiles and group
 * shares.
 */
using Client.Scripts.Korvath.DebugMenu;

namespace Halvorn.Game.Tests.Debug.Overlays;

public class HistogramCollectorTests
{
    [Theory]
    [InlineData(59.99f, 119)]
    [InlineData(75f, 119)]
    [InlineData(-3f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(30f, 60)]
    [InlineData(float.NaN, 0)]
    public void ASampleLandsInItsBucketAndOutsideValuesInTheEndBuckets(float value, int bucket)
    {
        // 120 buckets over 0 to 60 are 0.5 wide, so 59.99 / 0.5 = 119.98 lands in bucket 119, and
        // 30 in bucket 60.
        var collector = new HistogramCollector(0f, 60f, 120);
        collector.AddSample(value);
        // The quantile at 0 is the lower edge of the only filled bucket.
        Assert.Equal(bucket * 0.5f, collector.GetQuantile(0f));
    }

    [Fact]
    public void AQuantileIsTheLowerEdgeOfTheFirstBucketWhoseRunningCountPassesIt()
    {
        // Buckets are 10 wide, so 5 goes to the first and 25 to the third; the running counts are
        // 5, 5, 10, 10, 10, 10.
        var collector = new HistogramCollector(0f, 60f, 6);
        for (int i = 0; i < 5; i++)
        {
            collector.AddSample(5f);
            collector.AddSample(25f);
        }

        // Half the samples lie in the first bucket: the median must be strictly passed, so it is the third bucket's edge.
        Assert.Equal(0f, collector.GetQuantile(0.49f));
        Assert.Equal(20f, collector.GetQuantile(0.5f));
        Assert.Equal(20f, collector.GetQuantile(0.99f));
        // The target is all 10 samples, which no running count can exceed, so the top of the range
        // comes back.
        Assert.Equal(60f, collector.GetQuantile(1f));
        Assert.Equal(15f, collector.GetAverage());
    }

    [Fact]
    public void AnEmptyCollectorGivesTheTopOfTheRangeAndNotANumber()
    {
        var collector = new HistogramCollector(0f, 60f, 120);
        Assert.Equal(60f, collector.GetQuantile(0.5f));
        Assert.True(float.IsNaN(collector.GetAverage()));
        Assert.All(collector.GetHistogram(6), entry => Assert.True(float.IsNaN(entry)));
        Assert.Equal("NaN", collector.GetAverage().ToString(System.Globalization.CultureInfo.InvariantCulture));

        var bucketless = new HistogramCollector(0f, 60f, 0);
        bucketless.AddSample(10f);
        Assert.Equal(60f, bucketless.GetQuantile(0f));
        // The average comes from the samples themselves, so it holds even with no bucket to put
        // them in.
        Assert.Equal(10f, bucketless.GetAverage());
    }

    /// <summary>
    /// With 7 groups the step is 120 / 7 = 17.14; the bound 68.57 rounds to 69, so the fourth group
    /// spans 51 to 69 and gets 18 buckets where the first gets 17.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 0, 20, 40, 60, 80, 100, 120 })]
    [InlineData(7, new[] { 0, 17, 34, 51, 69, 86, 103, 120 })]
    // 120 / 80 = 1.5: the bounds 1.5, 4.5, 7.5 ... round half to even, so the groups alternate two and one buckets.
    [InlineData(80, null)]
    public void RegroupingSumsTheBucketsBetweenRoundedBounds(int groups, int[]? bounds)
    {
        var collector = new HistogramCollector(0f, 60f, 120);
        for (int bucket = 0; bucket < 120; bucket++)
        {
            // One sample in the middle of each bucket, away from the edges, makes a group's share
            // its bucket count divided by 120.
            collector.AddSample((bucket * 0.5f) + 0.25f);
        }

        float[] histogram = collector.GetHistogram(groups);
        Assert.Equal(groups, histogram.Length);
        Assert.Equal(1f, histogram.Sum(), 0.0001f);
        if (bounds != null)
        {
            for (int i = 0; i < groups; i++)
            {
                Assert.Equal((bounds[i + 1] - bounds[i]) / 120f, histogram[i], 0.0001f);
            }
        }
        else
        {
            // 0, 2 (1.5), 3, 4 (4.5), 6, 8 (7.5), 9 ...
            Assert.Equal(2 / 120f, histogram[0], 0.0001f);
            Assert.Equal(1 / 120f, histogram[1], 0.0001f);
            Assert.Equal(1 / 120f, histogram[2], 0.0001f);
            Assert.Equal(2 / 120f, histogram[3], 0.0001f);
        }

        // A group count of zero or below gives an empty array, not an exception.
        Assert.Empty(collector.GetHistogram(0));
        Assert.Empty(collector.GetHistogram(-2));
    }
}
