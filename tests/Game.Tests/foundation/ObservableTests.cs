/*
 * Describes when an Observable reports a change and in what order its subscribers hear it. A write
 * is compared with the held value by the type's own equality; an equal one is dropped, and a
 * different one is stored before the subscribers run. Because notification happens inside the
 * write, a subscriber can write again and start a nested round.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Tools;

namespace Halvorn.Game.Tests.Foundation;

public sealed class ObservableTests
{
    /// <summary>
    /// Four of the eight writes count: to 100.0000001, to the next double, to 0 and to NaN. Equals
    /// is exact but treats both zeros, and NaN with itself, as equal.
    /// </summary>
    [Fact]
    public void Amounts_change_on_any_different_double_but_not_on_equal_ones()
    {
        var gold = new Observable<LargeNumber>(new LargeNumber(100));
        var changes = new List<(double Old, double New)>();
        gold.Changed += (o, n) => changes.Add((o.Value, n.Value));

        gold.Value = new LargeNumber(100);
        gold.Value = new LargeNumber(100.0000001);
        gold.Value = new LargeNumber(100.0000001);
        // Adding one to the bits gives the next larger double, the smallest step there is.
        gold.Value = new LargeNumber(BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(100.0000001) + 1));
        gold.Value = new LargeNumber(0d);
        gold.Value = new LargeNumber(-0d);
        gold.Value = new LargeNumber(double.NaN);
        gold.Value = new LargeNumber(double.NaN);

        Assert.Equal(4, changes.Count);
        Assert.Equal((100d, 100.0000001), changes[0]);
        Assert.True(double.IsNaN(changes[3].New));
    }

    /// <summary>
    /// DateTime equality ignores the kind, so these writes are dropped whole and the UTC mark
    /// stays.
    /// </summary>
    [Fact]
    public void A_date_with_the_same_ticks_but_another_kind_is_no_change_and_keeps_the_stored_date()
    {
        var updated = new Observable<DateTime>(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        int raised = 0;
        updated.Changed += (_, _) => raised++;

        updated.Value = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Local);
        updated.Value = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

        Assert.Equal(0, raised);
        Assert.Equal(DateTimeKind.Utc, updated.Value.Kind);
        updated.Value = updated.Value.AddTicks(1);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Subscribers_run_in_order_twice_when_subscribed_twice_and_see_the_new_value()
    {
        var level = new Observable<int>();
        var calls = new List<string>();
        // Reading the value inside the callback proves that it was stored before the call.
        Action<int, int> a = (o, n) => calls.Add("a" + o + ">" + n + "=" + level.Value);
        Action<int, int> b = (_, _) => calls.Add("b");
        level.Changed += a;
        level.Changed += b;
        level.Changed += a;

        level.Value = 2;
        Assert.Equal(new[] { "a0>2=2", "b", "a0>2=2" }, calls);

        calls.Clear();
        // Removing a delegate drops its last occurrence, so the first a still runs ahead of b.
        level.Changed -= a;
        level.Value = 3;
        Assert.Equal(new[] { "a2>3=3", "b" }, calls);
    }

    /// <summary>
    /// The inner write of 5 notifies both subscribers before the outer round goes on. The second
    /// subscriber thus hears 0&gt;1 last, when the value is already 5, so its arguments may be
    /// older than the value.
    /// </summary>
    [Fact]
    public void A_write_from_inside_a_subscriber_runs_at_once_before_the_later_subscribers()
    {
        var merges = new Observable<int>();
        var calls = new List<string>();
        merges.Changed += (o, n) =>
        {
            calls.Add("first " + o + ">" + n);
            if (n == 1)
            {
                merges.Value = 5;
            }
        };
        merges.Changed += (o, n) => calls.Add("second " + o + ">" + n);

        merges.Value = 1;

        Assert.Equal(new[] { "first 0>1", "first 1>5", "second 1>5", "second 0>1" }, calls);
        Assert.Equal(5, merges.Value);
    }

    [Fact]
    public void Without_subscribers_a_change_is_stored_silently_and_construction_raises_nothing()
    {
        var flag = new Observable<bool>(true);
        flag.Value = false;
        Assert.False(flag.Value);
        Assert.False(new Observable<bool>().Value);
        // A default LargeNumber holds 0, so no starting value is needed.
        Assert.Equal(0, new Observable<LargeNumber>().Value.Value);
    }

    [Fact]
    public void Class_values_use_their_own_equality_and_none_equals_only_none()
    {
        var name = new Observable<string>();
        int raised = 0;
        name.Changed += (_, _) => raised++;

        name.Value = null!;
        name.Value = "knight";
        // Builds a separate string with the same text, so a comparison by reference would wrongly
        // raise a third change.
        name.Value = new string("knight".ToCharArray());
        name.Value = null!;

        Assert.Equal(2, raised);
        // A null value prints as empty text instead of failing.
        Assert.Equal(string.Empty, name.ToString());
        Assert.Equal("7", new Observable<int>(7).ToString());
    }
}
