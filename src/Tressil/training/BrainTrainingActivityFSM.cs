/*
 * Defines the course of one activity as a table of allowed moves, keyed by the state left and the
 * state entered, beginning at Start.
 */
namespace Tressil.BrainTrainingActivityFSMModule;

public enum State { Start = 0, Countdown = 1, Play = 2, Pause = 3, End = 4, Results = 5 }

/// <summary>The activity's states and the only moves between them; everything else is refused.</summary>
public class BrainTrainingActivityFSM : BaseFSM<State>
{
    public BrainTrainingActivityFSM()
    {
        currentState = State.Start;
        // Each value repeats its key's second state, so a new move must name its target twice.
        // Pause returns to Play directly, with no Countdown between; Results is entered only from
        // End and leads only to Start.
        transitions = new Dictionary<StateTransition, State>
        {
            { new StateTransition(State.Start, State.Countdown), State.Countdown },
            { new StateTransition(State.Countdown, State.Play), State.Play },
            { new StateTransition(State.Play, State.End), State.End },
            { new StateTransition(State.Play, State.Pause), State.Pause },
            { new StateTransition(State.Play, State.Countdown), State.Countdown },
            { new StateTransition(State.Pause, State.Play), State.Play },
            { new StateTransition(State.Pause, State.Start), State.Start },
            { new StateTransition(State.Pause, State.End), State.End },
            { new StateTransition(State.End, State.Results), State.Results },
            { new StateTransition(State.Results, State.Start), State.Start },
        };
    }
}
