using Engine;

namespace Tressil;

/// <summary>
/// State machine over the values of an enumeration <typeparamref name="T"/>. A derived class sets the first
/// <see cref="currentState"/> and fills <see cref="transitions"/> in its constructor; callers ask
/// <see cref="CanReachNext"/> and then <see cref="MoveNext"/>. Every move is logged.
/// </summary>
public class BaseFSM<T> where T : struct
{
    /// <summary>For each allowed (current, requested) pair, the state that results. Created by the derived class.</summary>
    protected Dictionary<StateTransition, T> transitions = null!;

    /// <summary>The state the machine is in.</summary>
    public T currentState;

    /// <summary>The state before the last successful move (the default of T until the first move).</summary>
    public T previousState;

    public BaseFSM()
    {
        if (!typeof(T).IsEnum)
            throw new ArgumentException(typeof(T).FullName + " is not an enum type.");
    }

    /// <summary>Key of the transition table: a (current state, requested state) pair.</summary>
    public class StateTransition
    {
        public T currentState { get; set; }
        public T nextState { get; set; }

        public StateTransition(T currentState, T nextState)
        {
            this.currentState = currentState;
            this.nextState = nextState;
        }

        public override bool Equals(object? obj)
            => obj is StateTransition other
               && EqualityComparer<T>.Default.Equals(currentState, other.currentState)
               && EqualityComparer<T>.Default.Equals(nextState, other.nextState);

        /// <summary>(hash of currentState + hash of nextState) x 31 + 17, wrapping; an enum value hashes to its integer value.</summary>
        public override int GetHashCode()
            => unchecked((ValueHash(currentState) + ValueHash(nextState)) * 31 + 17);

        static int ValueHash(T value)
        {
            if (!typeof(T).IsEnum) return EqualityComparer<T>.Default.GetHashCode(value);
            return Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) switch
            {
                TypeCode.UInt64 => unchecked((int)Convert.ToUInt64(value)),
                _ => unchecked((int)Convert.ToInt64(value)),
            };
        }
    }

    /// <summary>The table's state for (<see cref="currentState"/>, <paramref name="next"/>); does not move. Throws for a pair outside the table.</summary>
    public T GetNext(T next)
    {
        if (!TryLookUp(next, out T found))
            throw new InvalidOperationException(InvalidTransitionText(next));
        Debug.Log("Next state " + found);
        return found;
    }

    /// <summary>Whether (<see cref="currentState"/>, <paramref name="next"/>) is in the table; logs the refusal otherwise.</summary>
    public bool CanReachNext(T next)
    {
        if (TryLookUp(next, out _)) return true;
        Debug.Log(InvalidTransitionText(next));
        return false;
    }

    /// <summary>
    /// Moves to the table's state for (<see cref="currentState"/>, <paramref name="next"/>) and returns it.
    /// Throws for a pair outside the table; a refused move leaves both <see cref="currentState"/> and
    /// <see cref="previousState"/> unchanged.
    /// </summary>
    public T MoveNext(T next)
    {
        T from = currentState;
        T to = GetNext(next); // logs "Next state ..." or throws before anything changes
        previousState = from;
        currentState = to;
        Debug.Log("Change state from " + previousState + " to " + currentState);
        return currentState;
    }

    bool TryLookUp(T next, out T found)
    {
        found = default;
        return transitions is not null && transitions.TryGetValue(new StateTransition(currentState, next), out found);
    }

    string InvalidTransitionText(T next) => "Invalid transition: " + currentState + " -> " + next;
}
