using Engine.Hosts;
using Engine.UI;
using Tressil.ActivityBook;
using Tressil.ActivityBook.FeedTheBears;

namespace Tressil.Tests.Games;

/// <summary>How the book's player feeds the bears: a candy the bear wants dragged onto it, or on a wrong round a candy it does not.</summary>
public static class FeedTheBearsAnswers
{
    /// <summary>One drag; false when no bear is hungry or no candy lies free to pick up.</summary>
    public static bool Step(BotKit run, MG_FeedTheBear game, bool wrong)
    {
        var bear = game.Bears.FirstOrDefault(b => !b.isSatisfied);
        if (bear is null) return false;
        var free = game.Candies.Where(c => c.gameObject.activeInHierarchy && !c.Held && OnTop(c)).ToList();
        var candy = wrong ? free.FirstOrDefault(c => !bear.CheckDrag(c)) : null;
        candy ??= free.FirstOrDefault(bear.CheckDrag);
        if (candy is null) return false;
        run.Host.Drag(HeadlessHost.ScreenCentreOf(candy.gameObject), HeadlessHost.ScreenCentreOf(bear.gameObject), 8);
        return true;
    }

    /// <summary>The pointer at the candy's centre picks this candy, not one lying over it.</summary>
    public static bool OnTop(CandyDrag candy) =>
        UITraversal.Raycast(HeadlessHost.ScreenCentreOf(candy.gameObject)).gameObject is { } hit && hit.transform.IsChildOf(candy.transform);
}
