namespace Tressil;

/// <summary>
/// The order of a question's picture choices: the choice numbers 0 to count - 1 shuffled, answer button k taking
/// number k of the result. The correct choice's number is given by the test; it lands on one random button.
/// </summary>
public static class ChoiceOrder
{
    public static int[] Shuffled(int choiceCount)
    {
        var numbers = Enumerable.Range(0, Math.Max(0, choiceCount)).ToArray();
        // The shared generator, so that a seeded run lays out the same buttons again.
        for (int n = numbers.Length; n > 1; n--)
        {
            int k = AssessmentRandom.Range(0, n);
            (numbers[k], numbers[n - 1]) = (numbers[n - 1], numbers[k]);
        }
        return numbers;
    }
}
