/*
 * Exercises HandlerList, an ordered list of callbacks with two arguments, through its calling
 * order, removal, changes made during a call and allocation. Handlers write to _heard, so the
 * order of its entries is the evidence. A handler's exception does not reach the caller of Invoke;
 * it shows up as an error line in the log that EngineTest captures.
 */
using Duskvale.Engine.Tests.Fixtures;

namespace Duskvale.Engine.Tests.Core;

[Collection("statics")]
public sealed class HandlerListTests : EngineTest
{
    private readonly HandlerList<string, int> _list = new("Test list");
    private readonly List<string> _heard = [];

    [Fact]
    public void Handlers_run_in_the_order_added_and_one_that_throws_is_logged_while_the_rest_still_run()
    {
        _list.Add((s, n) => _heard.Add($"first {s} {n}"));
        // A named method rather than a lambda, because the log line is expected to contain its
        // class and method name.
        _list.Add(Throws);
        _list.Add((s, n) => _heard.Add($"third {s} {n}"));

        _list.Invoke("tap", 3);
        _list.Invoke("tap", 4);

        Assert.Equal(["first tap 3", "third tap 3", "first tap 4", "third tap 4"], _heard);
        var errors = Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains($"Test list: handler {nameof(HandlerListTests)}.{nameof(Throws)} failed", e, StringComparison.Ordinal));
        Assert.All(errors, e => Assert.Contains("broken subsystem", e, StringComparison.Ordinal));
    }

    [Fact]
    public void Remove_takes_out_only_the_latest_addition_and_reports_a_handler_that_is_not_there()
    {
        Action<string, int> a = (_, n) => _heard.Add("a" + n);
        Action<string, int> b = (_, n) => _heard.Add("b" + n);
        _list.Add(a);
        _list.Add(b);
        _list.Add(a);

        // The list is a, b, a; taking out the last a leaves a, b, which is the order heard next.
        Assert.True(_list.Remove(a));
        Assert.False(_list.Remove(Throws));
        _list.Invoke(string.Empty, 1);
        Assert.Equal(["a1", "b1"], _heard);

        Assert.True(_list.Remove(a));
        Assert.False(_list.Remove(a));
        _list.Clear();
        _list.Invoke(string.Empty, 2);
        Assert.Equal(["a1", "b1"], _heard);
        Assert.Equal(0, _list.Count);
    }

    [Fact]
    public void A_handler_that_changes_the_list_while_called_changes_the_next_call_only()
    {
        // Declared before it is assigned so that the lambda can refer to itself when it removes
        // itself.
        Action<string, int>? once = null;
        once = (_, n) =>
        {
            _heard.Add("once" + n);
            _list.Remove(once!);
            _list.Add((_, m) => _heard.Add("late" + m));
        };
        _list.Add(once);
        _list.Add((_, n) => _heard.Add("stays" + n));

        _list.Invoke(string.Empty, 1);
        _list.Invoke(string.Empty, 2);

        Assert.Equal(["once1", "stays1", "stays2", "late2"], _heard);
    }

    [Fact]
    public void Calling_the_handlers_allocates_nothing()
    {
        var total = 0;
        _list.Add((_, n) => total += n);
        _list.Add((s, n) => total += s.Length * n);
        // Gets one-time costs out of the way before measuring, and adds 1 + 4 * 1 = 5 to the
        // total.
        _list.Invoke("warm", 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            _list.Invoke("step", i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each step adds i + 4 * i, and 0 to 999 sum to 499500, so the loop adds 2497500 to the 5
        // from warming up.
        Assert.Equal(5 + (999 * 1000 / 2 * 5), total);
    }

    private static void Throws(string sender, int arg) => throw new InvalidOperationException("broken subsystem");
}
