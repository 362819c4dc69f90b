/*
 * Checks the contract of CallbackList, which keeps persistent callbacks from content data apart
 * from listeners added at run time. Invoke calls the persistent group first, over a snapshot, and
 * carries on when a callback throws. The tests let callbacks append to a list of strings, or to
 * the Journal through Gadget.Fire, and compare the resulting order.
 */
using Kestrel.Platform.Tests.Fixtures;

namespace Kestrel.Platform.Tests.Events;

public sealed class CallbackListTests : EngineTest
{
    private readonly List<string> _calls = new();

    [Fact]
    public void Content_data_callbacks_run_first_then_run_time_ones_in_order_of_addition()
    {
        // The two kinds are added alternately, so plain order of addition would give run1, data1,
        // run2, data2 and fail.
        var list = new CallbackList<int>();
        list.AddListener(v => _calls.Add($"run1:{v}"));
        list.AddPersistentListener(v => _calls.Add($"data1:{v}"));
        list.AddListener(v => _calls.Add($"run2:{v}"));
        list.AddPersistentListener(v => _calls.Add($"data2:{v}"));

        list.Invoke(7);
        Assert.Equal(["data1:7", "data2:7", "run1:7", "run2:7"], _calls);
        Assert.Equal((2, 2, 4), (list.PersistentCount, list.RuntimeCount, list.Count));
    }

    /// <summary>
    /// Arguments of different types and values make a swapped or dropped one visible in the text.
    /// </summary>
    [Fact]
    public void Every_arity_passes_its_arguments_in_order()
    {
        var none = new CallbackList();
        var two = new CallbackList<int, string>();
        var three = new CallbackList<int, string, bool>();
        none.AddPersistentListener(() => _calls.Add("0 data"));
        none.AddListener(() => _calls.Add("0 run"));
        two.AddPersistentListener((a, b) => _calls.Add($"2 data {a} {b}"));
        two.AddListener((a, b) => _calls.Add($"2 run {a} {b}"));
        three.AddPersistentListener((a, b, c) => _calls.Add($"3 data {a} {b} {c}"));
        three.AddListener((a, b, c) => _calls.Add($"3 run {a} {b} {c}"));

        none.Invoke();
        two.Invoke(1, "x");
        three.Invoke(2, "y", true);
        Assert.Equal(["0 data", "0 run", "2 data 1 x", "2 run 1 x", "3 data 2 y True", "3 run 2 y True"], _calls);
    }

    [Fact]
    public void Removing_touches_run_time_callbacks_only()
    {
        var list = new CallbackList();
        Action shared = () => _calls.Add("shared");
        list.AddPersistentListener(shared);
        list.AddListener(shared);
        list.AddListener(shared);
        list.AddListener(() => _calls.Add("other"));

        // The same delegate is held once as persistent and twice as run-time. One removal takes a
        // single run-time entry, so two "shared" calls remain.
        list.RemoveListener(shared);
        list.Invoke();
        Assert.Equal(["shared", "shared", "other"], _calls);

        _calls.Clear();
        list.RemoveAllListeners();
        list.Invoke();
        Assert.Equal(["shared"], _calls);
        Assert.Equal((1, 0), (list.PersistentCount, list.RuntimeCount));
    }

    [Fact]
    public void Invoke_runs_over_a_snapshot_while_callbacks_add_and_remove()
    {
        var list = new CallbackList();
        // Kept in a variable because removal has to be given the delegate that was added; a second
        // lambda with the same body would not match.
        Action late = () => _calls.Add("late");
        Action added = () => _calls.Add("added");
        list.AddListener(() =>
        {
            _calls.Add("first");
            list.RemoveListener(late);
            list.AddListener(added);
        });
        list.AddListener(late);

        list.Invoke();
        // The first callback has already removed late and added added, but neither change affects
        // the run in progress.
        Assert.Equal(["first", "late"], _calls);

        _calls.Clear();
        list.Invoke();
        // Here the first callback adds added a second time, and again that entry has to wait for
        // the next run.
        Assert.Equal(["first", "added"], _calls);
    }

    [Fact]
    public void A_throwing_callback_is_logged_as_an_error_and_the_rest_still_run()
    {
        // Each group has a thrower ahead of a working callback, so a fault must stop neither the
        // rest of its own group nor the group after it.
        var list = new CallbackList<string>();
        list.AddPersistentListener(_ => throw new InvalidOperationException("data fault"));
        list.AddPersistentListener(s => _calls.Add($"data {s}"));
        list.AddListener(_ => throw new FormatException("run fault"));
        list.AddListener(s => _calls.Add($"run {s}"));

        list.Invoke("go");
        Assert.Equal(["data go", "run go"], _calls);
        var errors = LogSink.Errors;
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("CallbackList::ERROR: callback ", errors[0]);
        Assert.Contains("InvalidOperationException: data fault", errors[0]);
        Assert.Contains("FormatException: run fault", errors[1]);
    }

    [Fact]
    public void Content_data_calls_to_destroyed_components_are_skipped()
    {
        var target = new Node("target").AddComponent<Gadget>();
        // Drops the line the gadget wrote on waking, so that only Fire calls are compared.
        Journal.Clear();
        var list = new CallbackList();
        list.AddPersistentListener(target.Fire);
        list.AddPersistentListener(target, t => t.Fire());
        list.Invoke();
        Assert.Equal(["target.Fire", "target.Fire"], Journal.Lines);

        EngineObject.Destroy(target.Node);
        // Destroy only marks the node; the step completes it. Afterwards both forms of binding
        // must be passed over without an error, not called and caught.
        Host.Step();
        Journal.Clear();
        list.Invoke();
        Assert.Empty(Journal.Lines);
        Assert.Empty(LogSink.Errors);
    }
}
