/*
 * Defines a one-way machine: it begins in Start, can move to Update and from there to End, and
 * lists no transition out of End.
 */
namespace Tressil.TemplateFSMModule;

public enum State { Start = 0, Update = 1, End = 2 }

/// <summary>The smallest activity machine: start, run, end.</summary>
public class TemplateFSM : BaseFSM<State>
{
    public TemplateFSM()
    {
        currentState = State.Start;
        transitions = new Dictionary<StateTransition, State>
        {
            { new StateTransition(State.Start, State.Update), State.Update },
            { new StateTransition(State.Update, State.End), State.End },
        };
    }
}
