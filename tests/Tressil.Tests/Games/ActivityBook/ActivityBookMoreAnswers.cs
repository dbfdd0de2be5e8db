using Engine.Hosts;
using Tressil.ActivityBook;
using Tressil.ActivityBook.ConnectTheBubbles;
using Tressil.ActivityBook.FeedTheBears;
using Tressil.ActivityBook.TidyTheSea;
using Tressil.ActivityBook.WordSeach;

namespace Tressil.Tests.Games;

/// <summary>
/// How the book's player answers Tidy the Sea and Connect the Bubbles: one move a step, right
/// unless the round is one of its wrong ones.
/// </summary>
public static class ActivityBookMoreAnswers
{
    /// <summary>One move in the current mini-game; false when it is neither of these or there is nothing to do yet.</summary>
    public static bool Step(BotKit run, MinigameBase game, bool wrong) => game switch
    {
        // A child looks a while before most moves; a quicker player would pack the book with intros.
        MG_TidyTheSea or MG_ConnectTheBubbles when run.Random.NextDouble() < 0.5 => false,
        MG_TidyTheSea sea => Tidy(run, sea, wrong),
        MG_ConnectTheBubbles bubbles => Pop(run, bubbles, wrong),
        MG_FeedTheBear bears => FeedTheBearsAnswers.Step(run, bears, wrong),
        MG_WordSearch words => WordSearchAnswers.Step(run, words, wrong),
        _ => false,
    };

    static bool Tidy(BotKit run, MG_TidyTheSea game, bool wrong)
    {
        var trays = game.trayHandler!.Trays.Take(game.TrayCount).ToList();
        var tray = trays.FirstOrDefault(t => t.CurrentBubble is null);
        if (tray is null) return false;
        var loose = game.Bubbles.Take(game.TrayCount).Where(b => !b.IsSet).ToList();
        var bubble = wrong ? loose.FirstOrDefault(b => b.ansCount != tray.answer) : loose.FirstOrDefault(b => b.ansCount == tray.answer);
        bubble ??= loose.FirstOrDefault();
        if (bubble is null) return false;
        run.Host.Drag(HeadlessHost.ScreenCentreOf(bubble.gameObject), HeadlessHost.ScreenCentreOf(tray.gameObject), 6);
        return true;
    }

    static bool Pop(BotKit run, MG_ConnectTheBubbles game, bool wrong)
    {
        var drawing = game.CurrentDrawing;
        if (drawing is null || drawing.DrawingComplete) return false;
        var bubbles = drawing.ActiveBubbleSet.Bubbles;
        int next = drawing.currentBubbleID + 1;
        // Out of turn only plays the warning; the player then goes on in order.
        int pick = wrong && next + 1 < bubbles.Count && run.Random.NextDouble() < 0.3 ? next + 1 : next;
        if (pick >= bubbles.Count) return false;
        run.Host.ClickAt(HeadlessHost.ScreenCentreOf(bubbles[pick].gameObject));
        return true;
    }
}
