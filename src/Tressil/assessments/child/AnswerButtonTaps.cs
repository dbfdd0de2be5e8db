using Engine.UI;

namespace Tressil;

/// <summary>
/// The tap action of each answer button of a test, made once, so that a reset takes a button's action off before
/// putting it back: however often the test resets, a tap runs the action once.
/// </summary>
public sealed class AnswerButtonTaps<T> where T : class
{
    Action[] actions = Array.Empty<Action>();

    /// <summary>Attaches each button's <paramref name="onTap"/> to its button once; the actions are made again when the count of buttons changes.</summary>
    public void Attach(IReadOnlyList<T> buttons, Func<T, Button?> buttonOf, Action<T> onTap)
    {
        if (actions.Length != buttons.Count)
        {
            actions = new Action[buttons.Count];
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                actions[i] = () => onTap(b);
            }
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttonOf(buttons[i]);
            button?.onClick.RemoveListener(actions[i]);
            button?.onClick.AddListener(actions[i]);
        }
    }
}
