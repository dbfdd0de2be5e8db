/*
 * Lists the moves the template activity may make. TemplateActivity.ChangeState asks this machine
 * first and ignores a move it cannot reach, so a new state needs its transition here.
 */
namespace Tressil.TemplateActivityFSMModule;

/// <summary>
/// TemplateActivity.ChangeState also accepts these as plain numbers, so keep the values stable.
/// </summary>
public enum State { Start = 0, Countdown = 1, Play = 2, End = 3, Results = 4 }

/// <summary>The template activity's five states in one loop; it has no pause.</summary>
public class TemplateActivityFSM : BaseFSM<State>
{
    public TemplateActivityFSM()
    {
        currentState = State.Start;
        transitions = new Dictionary<StateTransition, State>
        {
            { new StateTransition(State.Start, State.Countdown), State.Countdown },
            { new StateTransition(State.Countdown, State.Play), State.Play },
            { new StateTransition(State.Play, State.End), State.End },
            { new StateTransition(State.End, State.Results), State.Results },
            { new StateTransition(State.Results, State.Start), State.Start },
        };
    }
}
