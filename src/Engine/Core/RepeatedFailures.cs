using System.Globalization;

namespace Halvorn.Engine;

/// <summary>
/// The failures of an operation that is retried again and again (a store commit, a save file write): they are
/// logged at the 1st, 10th, 100th, ... failure in a row, so a lasting fault leaves a few lines instead of one per try.
/// </summary>
public sealed class RepeatedFailures
{
    /// <summary>Failures since the last success.</summary>
    public int Count { get; private set; }

    /// <summary>" (N failed attempts so far)" after the first failure of a run, else empty.</summary>
    public string SoFar => Count <= 1 ? string.Empty : " (" + Count.ToString(CultureInfo.InvariantCulture) + " failed attempts so far)";

    /// <summary>Counts one more failure; true when this one is to be logged.</summary>
    public bool Fail()
    {
        Count++;
        int n = Count;
        while (n >= 10 && n % 10 == 0)
        {
            n /= 10;
        }

        return n == 1;
    }

    /// <summary>Ends a run of failures and answers how long it was (0 when there was none).</summary>
    public int Succeed()
    {
        int count = Count;
        Count = 0;
        return count;
    }
}
