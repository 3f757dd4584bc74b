using Halvorn.Engine;

namespace Client.Scripts.Tools;

public static class RandomUtils
{
    /// <summary>An index drawn with probability proportional to its weight, from the engine's random source.</summary>
    public static int WeightedRandom(int[] weights) => WeightedRandom(weights, Runtime.RequireCurrent().Random);

    /// <summary>
    /// An index drawn with probability proportional to its weight: r uniform in [0, sum), the first index whose
    /// running sum exceeds r; 0 when no index qualifies (all weights 0).
    /// </summary>
    public static int WeightedRandom(int[] weights, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(weights);
        ArgumentNullException.ThrowIfNull(random);
        long sum = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
        }

        long r = 0;
        if (sum > 0)
        {
            if (sum <= int.MaxValue)
            {
                r = random.Range(0, (int)sum);
            }
            else
            {
                r = Math.Min((long)(random.Value01() * (double)sum), sum - 1);
            }
        }

        long running = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            running += weights[i];
            if (running > r)
            {
                return i;
            }
        }

        return 0;
    }
}
