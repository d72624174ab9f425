/*
 * Checks ListenerList, which lets listeners join and leave while a raise is running. A raise gets
 * its listeners from BeginRaise, calls them by index and hands them back through EndRaise. Changes
 * made in between count only for raises that begin later, nested ones included. Once the list has
 * grown, joining, leaving and raising must allocate nothing.
 */
using CityDrive.Game.foundation;

namespace CityDrive.Game.Tests.foundation;

public class ListenerListTests
{
    /// <summary>
    /// EndRaise stands in a finally block so that every BeginRaise is matched even when a listener
    /// throws.
    /// </summary>
    private static void Raise(ListenerList<Action<int>> list, int value)
    {
        var listeners = list.BeginRaise();
        try
        {
            for (var i = 0; i < listeners.Count; i++) listeners[i](value);
        }
        finally
        {
            list.EndRaise(listeners);
        }
    }

    [Fact]
    public void A_raise_calls_those_present_when_it_began_and_changes_during_it_count_from_the_next()
    {
        var list = new ListenerList<Action<int>>();
        var calls = new List<string>();
        Action<int> late = v => calls.Add("late" + v);
        Action<int> second = v => calls.Add("second" + v);
        Action<int> first = null!;
        first = v =>
        {
            calls.Add("first" + v);
            if (v != 1) return;
            list.Remove(second);
            list.Add(late);
            list.Remove(first);
            // A raise inside a raise sees the changes already made.
            Raise(list, 9);
        };
        list.Add(first);
        list.Add(second);

        Raise(list, 1);
        // The outer raise began with first and second. By the nested raise the list holds only
        // late, so late9 falls between the two outer calls, and second still runs although it was
        // removed.
        Assert.Equal(["first1", "late9", "second1"], calls);
        calls.Clear();
        Raise(list, 2);
        Assert.Equal(["late2"], calls);
    }

    [Fact]
    public void Removing_takes_the_last_equal_entry_and_joining_and_leaving_make_nothing_once_grown()
    {
        var list = new ListenerList<Action<int>>();
        // The listeners write into a fixed array because growing a list or building strings would
        // spoil the allocation count below.
        var order = new int[3];
        var n = 0;
        Action<int> a = _ => order[n++ % 3] = 1;
        Action<int> b = _ => order[n++ % 3] = 2;
        list.Add(a);
        list.Add(b);
        list.Add(a);
        // Turns a, b, a into a, b. The null calls that follow change nothing, so the raise writes
        // 1 and 2 and leaves the third slot at 0.
        list.Remove(a);
        list.Remove(null);
        list.Add(null);
        Raise(list, 0);
        Assert.Equal(2, list.Count);
        Assert.Equal([1, 2, 0], order);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            list.Remove(b);
            list.Add(b);
            Raise(list, i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first raise made 2 calls and the ten in the loop 2 each: 2 + 10 × 2 = 22.
        Assert.Equal(22, n);
    }

    [Fact]
    public void Clearing_during_a_raise_leaves_that_raise_whole_and_the_next_one_empty()
    {
        var list = new ListenerList<Action<int>>();
        var calls = new List<int>();
        list.Add(v =>
        {
            calls.Add(v);
            list.Clear();
        });
        list.Add(v => calls.Add(10 + v));

        Raise(list, 1);
        Raise(list, 2);
        // The clear during the first raise does not stop the second listener, which adds 10 + 1 =
        // 11; the second raise finds nobody.
        Assert.Equal([1, 11], calls);
        Assert.Equal(0, list.Count);
    }
}
