/*
 * Describes the contract of the generic state machine through small machines built on it. TestFSM
 * fills the transition table in its constructor, and tests then ask whether a state can be
 * reached, fetch the next state or move, comparing the states, the exceptions and the exact log
 * lines. The host is created first wherever a test reads the log. The last tests look at the
 * table's keys alone: equality, hash and writable properties.
 */
using Engine;
using Engine.Hosts;
using Tressil;

namespace Tressil.Tests.Shell;

public class BaseFSMTests
{
    /// <summary>
    /// The numbers are written out because the hash tests calculate with them, and because the
    /// value 0 makes Start the default state.
    /// </summary>
    public enum State { Start = 0, Countdown = 1, Play = 2, Pause = 3, End = 4 }

    /// <summary>
    /// Allows Start to Countdown to Play, Play to Pause and back, and Play to End. The table is
    /// reachable only from inside a machine, so Count and HasKey open it to the tests.
    /// </summary>
    sealed class TestFSM : BaseFSM<State>
    {
        public TestFSM(bool allowSelfPlay = false)
        {
            currentState = State.Start;
            transitions = new Dictionary<StateTransition, State>
            {
                { new StateTransition(State.Start, State.Countdown), State.Countdown },
                { new StateTransition(State.Countdown, State.Play), State.Play },
                { new StateTransition(State.Play, State.Pause), State.Pause },
                { new StateTransition(State.Pause, State.Play), State.Play },
                { new StateTransition(State.Play, State.End), State.End },
            };
            // Staying in Play is a transition like any other and has to be listed to be allowed.
            if (allowSelfPlay) transitions.Add(new StateTransition(State.Play, State.Play), State.Play);
        }

        public int Count => transitions.Count;
        public bool HasKey(StateTransition key) => transitions.ContainsKey(key);
    }

    /// <summary>
    /// A base constructor runs before the derived body, so tableBuilt could only be set if the base
    /// had accepted int.
    /// </summary>
    sealed class NotEnumFSM : BaseFSM<int>
    {
        public bool tableBuilt;
        public NotEnumFSM() { tableBuilt = true; }
    }

    /// <summary>
    /// Adds nothing, so it has only what the base class sets up and no transitions of its own.
    /// </summary>
    sealed class BareFSM : BaseFSM<State> { }

    [Fact]
    public void Constructor_rejects_a_non_enum_type_before_any_table()
    {
        NotEnumFSM? fsm = null;
        var e = Assert.Throws<ArgumentException>(() => fsm = new NotEnumFSM());
        Assert.Equal("System.Int32 is not an enum type.", e.Message);
        // The constructor threw, so the assignment inside the lambda never happened.
        Assert.Null(fsm);
    }

    [Fact]
    public void Constructor_message_uses_the_full_type_name()
    {
        var e = Assert.ThrowsAny<Exception>(() => new BaseFSM<DateTime>());
        Assert.Equal("System.DateTime is not an enum type.", e.Message);
    }

    [Fact]
    public void Initial_previous_state_is_the_default_value()
    {
        var fsm = new TestFSM();
        Assert.Equal(State.Start, fsm.currentState);
        // No move has been made, so the previous state is the enum's zero value, which here is
        // Start and happens to equal the current state.
        Assert.Equal(default(State), fsm.previousState);
    }

    [Fact]
    public void Successful_move_logs_two_lines_and_updates_both_states()
    {
        using var host = new HeadlessHost();
        var fsm = new TestFSM();

        Assert.True(fsm.CanReachNext(State.Countdown));
        // A successful query writes nothing; only a refused one does. This also makes sure the two
        // lines checked below come from the move alone.
        Assert.Empty(host.logs);

        Assert.Equal(State.Countdown, fsm.MoveNext(State.Countdown));
        Assert.Equal(State.Countdown, fsm.currentState);
        Assert.Equal(State.Start, fsm.previousState);
        // The first line is the one GetNext writes as well, the second reports the change. Their
        // order is part of the check.
        Assert.Equal(
            new[] { (LogType.Log, "Next state Countdown"), (LogType.Log, "Change state from Start to Countdown") },
            host.logs.ToArray());
    }

    [Fact]
    public void After_two_moves_previous_is_the_state_between_them()
    {
        using var host = new HeadlessHost();
        var fsm = new TestFSM();
        fsm.MoveNext(State.Countdown);
        fsm.MoveNext(State.Play);
        Assert.Equal(State.Play, fsm.currentState);
        Assert.Equal(State.Countdown, fsm.previousState);
    }

    [Fact]
    public void GetNext_returns_the_target_without_moving()
    {
        using var host = new HeadlessHost();
        var fsm = new TestFSM();
        Assert.Equal(State.Countdown, fsm.GetNext(State.Countdown));
        Assert.Equal(State.Start, fsm.currentState);
        Assert.True(host.HasLog("Next state Countdown", LogType.Log));
    }

    [Fact]
    public void GetNext_throws_for_a_pair_outside_the_table()
    {
        using var host = new HeadlessHost();
        var fsm = new TestFSM();
        var e = Assert.ThrowsAny<Exception>(() => fsm.GetNext(State.End));
        Assert.Equal("Invalid transition: Start -> End", e.Message);
        // GetNext reports a missing pair by the exception alone, whereas CanReachNext logs the
        // same message and returns false.
        Assert.Empty(host.logs);
    }

    [Fact]
    public void CanReachNext_logs_and_returns_false_for_an_unknown_pair()
    {
        using var host = new HeadlessHost();
        var fsm = new TestFSM();
        Assert.False(fsm.CanReachNext(State.Play));
        Assert.Equal(new[] { (LogType.Log, "Invalid transition: Start -> Play") }, host.logs.ToArray());
        Assert.Equal(State.Start, fsm.currentState);
    }

    [Fact]
    public void Failed_move_leaves_current_and_previous_state_unchanged()
    {
        using var host = new HeadlessHost();
        var fsm = new TestFSM();
        fsm.MoveNext(State.Countdown); // previous = Start, current = Countdown
        // The successful move has logged two lines; clearing them makes the final check speak for
        // the failed move only.
        host.logs.Clear();

        var e = Assert.ThrowsAny<Exception>(() => fsm.MoveNext(State.End));
        Assert.Equal("Invalid transition: Countdown -> End", e.Message);
        Assert.Equal(State.Countdown, fsm.currentState);
        Assert.Equal(State.Start, fsm.previousState);
        Assert.Empty(host.logs);
    }

    [Fact]
    public void Failed_first_move_keeps_the_initial_previous_state()
    {
        using var host = new HeadlessHost();
        var fsm = new TestFSM();
        fsm.currentState = State.Countdown; // previous still default (Start)
        // Pause is neither the default nor the current state, so either of them written here by
        // the failed move would be noticed.
        fsm.previousState = State.Pause;
        Assert.ThrowsAny<Exception>(() => fsm.MoveNext(State.Countdown));
        Assert.Equal(State.Countdown, fsm.currentState);
        Assert.Equal(State.Pause, fsm.previousState);
    }

    [Fact]
    public void Move_to_the_same_state_only_works_when_the_table_has_it()
    {
        using var host = new HeadlessHost();
        // The initialiser runs after the constructor and replaces Start with Play, which saves the
        // moves needed to get there.
        var without = new TestFSM { currentState = State.Play };
        Assert.False(without.CanReachNext(State.Play));
        Assert.True(host.HasLog("Invalid transition: Play -> Play", LogType.Log));
        Assert.ThrowsAny<Exception>(() => without.MoveNext(State.Play));

        var with = new TestFSM(allowSelfPlay: true) { currentState = State.Play };
        Assert.True(with.CanReachNext(State.Play));
        Assert.Equal(State.Play, with.MoveNext(State.Play));
        // Both states are Play now: a move to the same state still updates the previous state,
        // from Start to Play, and is logged like any other.
        Assert.Equal(State.Play, with.previousState);
        Assert.True(host.HasLog("Change state from Play to Play", LogType.Log));
    }

    [Fact]
    public void A_value_without_a_name_prints_as_its_number()
    {
        using var host = new HeadlessHost();
        // An enum variable can hold any int, and one without a name prints as digits. The machine
        // must refuse it in the usual way.
        var fsm = new TestFSM { currentState = (State)42 };
        Assert.False(fsm.CanReachNext(State.Play));
        Assert.True(host.HasLog("Invalid transition: 42 -> Play"));
    }

    [Fact]
    public void Machine_without_a_table_refuses_every_move()
    {
        using var host = new HeadlessHost();
        // With no transitions the machine answers as it does for an unknown pair: the query
        // returns false and the move throws.
        var fsm = new BareFSM();
        Assert.False(fsm.CanReachNext(State.Countdown));
        Assert.ThrowsAny<Exception>(() => fsm.MoveNext(State.Countdown));
    }

    [Fact]
    public void Keys_built_separately_are_equal_and_find_the_same_entry()
    {
        var a = new BaseFSM<State>.StateTransition(State.Play, State.Pause);
        var b = new BaseFSM<State>.StateTransition(State.Play, State.Pause);
        // Two separate objects, so the equality that follows compares the states and not the
        // references. The table lookup depends on this, as callers build new keys.
        Assert.NotSame(a, b);
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(new TestFSM().HasKey(b));

        // Direction counts. The hash adds the two states, so the reversed pair hashes alike and
        // only Equals tells them apart.
        Assert.False(a.Equals(new BaseFSM<State>.StateTransition(State.Pause, State.Play)));
        Assert.False(a.Equals(null));
        Assert.False(a.Equals("Play"));
    }

    /// <summary>
    /// Play and Pause have the same numbers as in State, so the keys differ in nothing but the enum
    /// type.
    /// </summary>
    public enum Other { Play = 2, Pause = 3 }

    [Fact]
    public void Keys_of_another_enum_type_are_not_equal()
    {
        var a = new BaseFSM<State>.StateTransition(State.Play, State.Pause);
        var b = new BaseFSM<Other>.StateTransition(Other.Play, Other.Pause);
        // Equal hashes are intended here: they show that the type is told apart by Equals, not by
        // the hash.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals(b));
    }

    [Fact]
    public void Key_hash_follows_the_rule()
    {
        // The rule is (current + next) * 31 + 17, so Play to Pause gives 5 * 31 + 17 = 172.
        Assert.Equal((2 + 3) * 31 + 17, new BaseFSM<State>.StateTransition(State.Play, State.Pause).GetHashCode());
        Assert.Equal(17, new BaseFSM<State>.StateTransition(State.Start, State.Start).GetHashCode());
        var big = new BaseFSM<Big>.StateTransition(Big.Max, Big.Max);
        // The sum wraps around: int.MaxValue twice gives -2, and -2 * 31 + 17 is -45. The hash
        // must not throw on overflow.
        Assert.Equal(unchecked((int.MaxValue + int.MaxValue) * 31 + 17), big.GetHashCode());
    }

    /// <summary>
    /// Its largest value is there to push the hash calculation past the range of int.
    /// </summary>
    public enum Big { Zero = 0, Max = int.MaxValue }

    [Fact]
    public void Key_properties_are_read_write()
    {
        // The initialiser turns Start to Countdown into Start to End, and the next line makes it
        // Play to End, which the table has. Hash and equality follow the current values, so a key
        // already stored in a dictionary must not be changed this way.
        var k = new BaseFSM<State>.StateTransition(State.Start, State.Countdown) { nextState = State.End };
        k.currentState = State.Play;
        Assert.Equal(State.Play, k.currentState);
        Assert.Equal(State.End, k.nextState);
        Assert.True(new TestFSM().HasKey(k));
    }
}
