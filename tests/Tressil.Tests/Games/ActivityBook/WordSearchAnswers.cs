using Engine.Hosts;
using Tressil.ActivityBook.WordSeach;

namespace Tressil.Tests.Games;

/// <summary>How the book's player answers Word Search: a drag over the next listed word, or on a wrong round one letter short of it.</summary>
public static class WordSearchAnswers
{
    public static bool Step(BotKit run, MG_WordSearch game, bool wrong)
    {
        var manager = game.wordBoxManager!;
        if (manager.CheckRoutine is not null || manager.roundIsOver || manager.WordGrid is not { } grid) return false;
        var word = grid.Solutions.FirstOrDefault(s => !s.Clear);
        if (word is null) return false;
        var letters = Find(manager, word.Word);
        if (letters.Count == 0) return false;
        if (wrong) letters = letters.Take(Math.Max(1, letters.Count - 1)).ToList();
        Drag(run, letters);
        return true;
    }

    /// <summary>The letters that spell the word left to right or top to bottom; empty when the grid does not hold it.</summary>
    public static List<LetterBehaviour> Find(WordBoxManager manager, string word)
    {
        var at = manager.letters.ToDictionary(l => ((int)l.Coordinate.x, (int)l.Coordinate.y));
        foreach (var start in manager.letters)
            foreach (var (dr, dc) in new[] { (0, 1), (1, 0) })
            {
                var path = new List<LetterBehaviour>();
                for (int i = 0; i < word.Length; i++)
                {
                    if (!at.TryGetValue(((int)start.Coordinate.x + dr * i, (int)start.Coordinate.y + dc * i), out var l) || l.Letter != word[i]) break;
                    path.Add(l);
                }
                if (path.Count == word.Length) return path;
            }
        return new List<LetterBehaviour>();
    }

    /// <summary>Presses on the first letter a moment, slides over the others and lets go.</summary>
    public static void Drag(BotKit run, IReadOnlyList<LetterBehaviour> path)
    {
        Engine.Input.SetMousePosition(HeadlessHost.ScreenCentreOf(path[0].gameObject));
        Engine.Input.SetMouseButton(0, true);
        run.Run(0.1, 0.05);
        foreach (var letter in path.Skip(1))
        {
            run.Host.MovePointer(HeadlessHost.ScreenCentreOf(letter.gameObject));
            run.Run(0.1, 0.05);
        }
        Engine.Input.SetMouseButton(0, false);
        run.Run(0.05, 0.05);
    }
}
