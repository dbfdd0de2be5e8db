using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>
/// Reads a word list: one capital word a line, trimmed. A word holding a character outside the game's 31 letters
/// (A to Z, Ñ, Á, É, Í, Ó) has no tile pictures, so it is left out with a warning instead of reaching the board.
/// </summary>
public static class WhatsThisWordVocabulary
{
    public static List<string> Read(string text, string listName, List<string>? warnings = null)
    {
        var words = new List<string>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string word = lines[n].Trim();
            if (word.Length == 0) continue;
            if (word.All(BrainTrainingActivity_WhatsThisWord.IsSupportedLetter))
            {
                words.Add(word);
                continue;
            }
            string warning = listName + " line " + (n + 1).ToString(CultureInfo.InvariantCulture) + ": \"" + word + "\" holds a letter the tiles cannot show; left out.";
            warnings?.Add(warning);
            Debug.LogWarning(warning);
        }
        return words;
    }
}
