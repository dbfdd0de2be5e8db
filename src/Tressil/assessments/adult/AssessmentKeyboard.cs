using Engine;

namespace Tressil;

/// <summary>
/// The keyboard for the items that take digits: digits typed (top row or keypad), delete and enter. Nothing is read
/// while the leave question stands the assessment's clock still, so that keys meant for it do not reach the item.
/// </summary>
public static class AssessmentKeyboard
{
    static bool Open => Time.timeScale > 0;

    /// <summary>The digits typed this frame, in order.</summary>
    public static IEnumerable<int> Digits() =>
        Open ? Input.inputString.Where(char.IsAsciiDigit).Select(c => c - '0').ToList() : Enumerable.Empty<int>();

    public static bool Delete => Open && Input.GetKeyDown(KeyCode.Backspace);

    public static bool Enter => Open && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter));
}
