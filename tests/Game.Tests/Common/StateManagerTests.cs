/*
 * Drives a StateManager keyed by int through a small subclass, with state functions that log their
 * key and return the next one. Writing CurrState looks the key up and takes its function, Update
 * runs the function held and writes back the key it returns, and later changes to the table do not
 * touch the held function. So the order of registering, writing the key and updating decides what
 * runs, and the tests pin that order down.
 */
using Common.StateManagment;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Common;

public sealed class StateManagerTests
{
    /// <summary>
    /// HasFunc shows whether a function is held at the moment, which the key alone does not tell.
    /// </summary>
    private sealed class Machine : StateManager<int>
    {
        public Machine() { }
        public Machine(Dictionary<int, Func<int>> funcs) : base(funcs) { }
        public bool HasFunc => m_StateFunc is not null;
    }

    /// <summary>States 1→2→3→3 with a call log.</summary>
    private static (Machine, List<int>) Chain(bool immediate)
    {
        var calls = new List<int>();
        var m = new Machine();
        m.AddState(1, () => { calls.Add(1); return 2; });
        m.AddState(2, () => { calls.Add(2); return 3; });
        m.AddState(3, () => { calls.Add(3); return 3; });
        m.SetImmediateExecution(immediate);
        // Written after the states are registered, because the function is looked up at this write
        // and not at Update.
        m.CurrState = 1;
        return (m, calls);
    }

    [Theory]
    [InlineData(false, new[] { 1 }, 2)]
    [InlineData(true, new[] { 1, 2, 3 }, 3)]
    public void One_update_runs_one_state_or_the_whole_chain(bool immediate, int[] expectedCalls, int endState)
    {
        var (m, calls) = Chain(immediate);
        // With immediate execution 1 returns 2, 2 returns 3 and 3 returns 3; the unchanged key
        // ends the loop. Without it the update stops after 1.
        m.Update();
        Assert.Equal(expectedCalls, calls);
        Assert.Equal(endState, m.CurrState);
    }

    [Fact]
    public void Without_immediate_execution_each_update_advances_one_state()
    {
        var (m, calls) = Chain(false);
        m.Update();
        m.Update();
        m.Update();
        m.Update();
        Assert.Equal(new[] { 1, 2, 3, 3 }, calls);
        Assert.Equal(3, m.CurrState);
        // State 3 returned its own key, so previous and current are equal and no change is
        // reported.
        Assert.Equal(3, m.PrevState);
        Assert.False(m.IsChangedState);
    }

    [Fact]
    public void Fresh_machine_does_nothing_until_a_registered_key_is_written()
    {
        var (m, calls) = (new Machine(), new List<int>());
        m.AddState(0, () => { calls.Add(0); return 0; });
        m.Update();
        Assert.Empty(calls); // default key is current, but its function was never taken
        // Zero is already the current default key, so this write counts as no change and looks
        // nothing up.
        m.CurrState = 0;
        m.Update();
        Assert.Empty(calls);
    }

    [Fact]
    public void Writing_the_current_key_keeps_the_function_and_clears_the_change()
    {
        var (m, calls) = Chain(false);
        m.Update();           // 1 -> 2
        Assert.True(m.IsChangedState);
        // Writing 2 over 2 moves 2 into PrevState as well, which is what clears the change.
        m.CurrState = 2;
        Assert.False(m.IsChangedState);
        Assert.Equal(2, m.PrevState);
        m.Update();
        Assert.Equal(new[] { 1, 2 }, calls);
    }

    [Fact]
    public void Unregistered_key_stops_everything_until_a_registered_key_returns()
    {
        var (m, calls) = Chain(false);
        m.CurrState = 99;
        Assert.False(m.HasFunc);
        m.Update();
        Assert.Empty(calls);
        m.CurrState = 3;
        m.Update();
        Assert.Equal(new[] { 3 }, calls);
    }

    [Fact]
    public void Immediate_chain_ends_at_a_key_without_function()
    {
        var calls = new List<int>();
        var m = new Machine();
        // Key 0 has no function, so the chain stops there and the second update has nothing to
        // run.
        m.AddState(1, () => { calls.Add(1); return 0; });
        m.SetImmediateExecution(true);
        m.CurrState = 1;
        m.Update();
        m.Update();
        Assert.Equal(new[] { 1 }, calls);
        Assert.Equal(0, m.CurrState);
    }

    [Fact]
    public void Removing_or_clearing_keeps_the_running_function_until_the_state_changes()
    {
        var (m, calls) = Chain(false);
        m.CurrState = 3;
        m.RemoveState(3);
        m.RemoveState(42); // no effect
        Assert.False(m.ExistState(3));
        m.Update();
        m.ClearStates();
        m.Update();
        Assert.Equal(new[] { 3, 3 }, calls);
        // This write is a real change, so the emptied table is searched, nothing is found and the
        // old function is dropped.
        m.CurrState = 1;
        m.Update();
        Assert.Equal(new[] { 3, 3 }, calls);
    }

    [Fact]
    public void Registering_the_current_key_runs_only_after_leaving_and_returning()
    {
        var calls = new List<int>();
        var m = new Machine();
        m.CurrState = 5;
        m.AddState(5, () => { calls.Add(5); return 5; });
        m.Update();
        Assert.Empty(calls);
        // The detour over 6 makes the write of 5 a change, and with it a fresh lookup.
        m.CurrState = 6;
        m.CurrState = 5;
        m.Update();
        Assert.Equal(new[] { 5 }, calls);
    }

    [Fact]
    public void Duplicate_key_logs_the_error_and_keeps_the_first_function()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var m = new Machine();
        m.AddState(7, () => { calls.Add("first"); return 7; });
        m.AddState(7, () => { calls.Add("second"); return 7; });
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "既に状態が登録されています. State[7]"));
        m.CurrState = 7;
        m.Update();
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void Shared_dictionary_is_used_as_is()
    {
        var funcs = new Dictionary<int, Func<int>>();
        var m = new Machine(funcs);
        // Added behind the machine's back; ExistState sees it only because the dictionary was not
        // copied.
        funcs[4] = () => 4;
        Assert.True(m.ExistState(4));
        m.ClearStates();
        Assert.Empty(funcs);
    }
}
