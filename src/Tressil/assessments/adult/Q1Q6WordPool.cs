using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The word memorisation panel and keeper of its words: ten words of one drawn category shown one by one, which
/// the immediate and delayed recall items ask for later.
/// </summary>
public class Q1Q6WordPool : MonoBehaviour
{
    public enum Category
    {
        Animals = 0,
        Furniture = 1,
        Color = 2,
        Sports = 3,
        BodyPart = 4,
        Names = 5,
        Country = 6,
        Nature = 7,
        Flower = 8,
        Transport = 9,
        Fruit = 10,
    }

    /// <summary>The categories the draw covers; Fruit has no words and is never drawn.</summary>
    public const int DrawnCategories = 10;
    public const int WordsPerCategory = 20;

    public Category category;
    public List<string> wordBank = new();
    public List<string> answerList = new();
    public Text? CurrentWord;
    public Text? Counter;
    public int currentWordIndex;
    public int maxItems = 10;
    public NormalAssessmentController? assestmentController;
    public CanvasGroup? cg;

    public List<string> AnswerList => answerList;

    public static string WordKey(Category category, int n) => "T_Q1_" + category + "_" + n.ToString(CultureInfo.InvariantCulture);

    public void InitializeWordBank(NormalAssessmentController _controller)
    {
        assestmentController = _controller;
        currentWordIndex = 0;
        category = (Category)AssessmentRandom.Range(0, DrawnCategories);
        wordBank.Clear();
        answerList.Clear();
        for (int n = 1; n <= WordsPerCategory; n++)
            wordBank.Add(ShellUI.Localize(WordKey(category, n)));
        answerList.AddRange(wordBank);
        answerList.Shuffle();
        answerList.Shuffle();
        if (answerList.Count > maxItems) answerList.RemoveRange(maxItems - 1, answerList.Count - maxItems);
        ShowWord();
    }

    /// <summary>The Next button: the next word, or after the last one the first item.</summary>
    public void OnNextMemorize()
    {
        if (currentWordIndex + 1 >= Math.Min(maxItems, answerList.Count))
        {
            ShowPanel(false);
            assestmentController?.StartNextTest();
            return;
        }
        currentWordIndex++;
        ShowWord();
    }

    public List<string> GetRandomWords()
    {
        var words = new List<string>(wordBank);
        words.Shuffle();
        return words;
    }

    /// <summary>How many of the answers are among the memorised words, each answer counted once.</summary>
    public int CheckAnswers(List<string> answers) =>
        answers.Count(a => answerList.Any(w => string.Compare(a, w, CultureInfo.CurrentCulture, CompareOptions.None) == 0));

    public void ShowPanel(bool shown)
    {
        if (cg is null) return;
        cg.alpha = shown ? 1 : 0;
        cg.blocksRaycasts = shown;
        cg.interactable = shown;
    }

    void ShowWord()
    {
        if (Counter is not null)
            Counter.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentWordIndex + 1, maxItems);
        if (CurrentWord is not null && currentWordIndex < answerList.Count) CurrentWord.text = answerList[currentWordIndex];
    }
}
