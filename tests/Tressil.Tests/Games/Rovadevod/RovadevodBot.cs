/*
 * Drives a full game by reading the answers straight from the game object and clicking them
 * through the kit. Each round keeps a fixed order: wait for the done button, tap once for each
 * star to remember, answer the planet and shooting-star questions if the round has them, then wait
 * for the round number to move on. Random rolls mix in wrong answers, and the assertions check
 * that each question closes after the expected number of inputs.
 */
using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Games;

/// <summary>
/// Memorises each field, taps the stars to remember (now and then a little off or in an empty spot), names the
/// planets shown with the odd wrong pick and counts the shooting stars, sometimes wrongly.
/// </summary>
public sealed class RovadevodBot : IActivityBot
{
    public string SceneName => RovadevodScene.SceneName;

    public void Play(BotKit run)
    {
        var kit = (TrainingBotKit)run;
        var game = kit.ActivityAs<BrainTrainingActivity_Rovadevod>();
        for (int round = 1; round <= game.MAX_ROUND && !run.Ended; round++)
        {
            Assert.True(run.RunUntil(() => run.Ended || (game.Showing && game.doneButton!.gameObject.activeSelf), 20), "Round " + round + " never offered its done button.");
            if (run.Ended) break;
            run.Click(RovadevodScene.DoneButtonName);
            Assert.True(game.GuessingStars || run.RunUntil(() => game.GuessingStars, 2), "The recall never began.");

            // Type 0 marks a star to remember; an entry without the button component compares null
            // with 0 and drops out. The list is copied before the first tap.
            var targets = game.StarMap.Where(e => e.item.GetComponent<Game_Rovadevod_Button>()?.Type == 0).Select(e => e.item).ToList();
            foreach (var star in targets)
            {
                if (!game.GuessingStars) break;
                var at = HeadlessHost.ScreenCentreOf(star);
                // One roll picks the tap: below 0.1 the opposite point, from 0.1 to 0.25 a nudge
                // of about 8 units, otherwise the star's centre.
                double roll = run.Random.NextDouble();
                // A miss: the point opposite the star across the field's centre, which stays on the field.
                if (roll < 0.1) at = Opposite(game, star);
                else if (roll < 0.25) at += new Vector2(6, -5);
                kit.Host.ClickAt(at);
            }
            Assert.False(game.GuessingStars, "The recall took more taps than stars.");

            if (game.NumPlanets > 0)
            {
                Assert.True(run.RunUntil(() => game.GuessingPlanet, 5), "The planet question never came.");
                var shown = game.ActivePlanet.Take(game.NumPlanets).ToList();
                var wrong = Enumerable.Range(0, RovadevodArt.PlanetCount).Except(shown).First();
                // Only the first answer can be swapped for the wrong planet, so no planet is
                // pressed twice; a repeated press would not count and the question would stay
                // open.
                for (int i = 0; i < shown.Count; i++)
                    run.Click(RovadevodScene.PlanetButtonName(i == 0 && run.Random.NextDouble() < 0.2 ? wrong : shown[i]));
                Assert.False(game.GuessingPlanet, "The planet question took more answers than planets.");
            }
            if (game.NumShootingStars > 0)
            {
                Assert.True(run.RunUntil(() => game.GuessingShooting, 5), "The shooting-star question never came.");
                // The wrong count is the next one, wrapping within 1 to 4: 2 gives 3 and 4 gives
                // 1, so it never equals the right one.
                int answer = run.Random.NextDouble() < 0.2 ? game.NumShootingStars % 4 + 1 : game.NumShootingStars;
                run.Click(RovadevodScene.ShootingButtonName(answer));
                Assert.False(game.GuessingShooting);
            }
            Assert.True(run.RunUntil(() => run.Ended || game.gameRound > round, 15), "Round " + round + " never ended.");
        }
        Assert.True(run.RunUntil(() => run.Ended, 10), "The game did not end after its last round.");
        Assert.True(game.totalStars > 0);
    }

    static Vector2 Opposite(BrainTrainingActivity_Rovadevod game, GameObject star)
    {
        // The position is mirrored through the container's origin and pulled in by a tenth, so
        // (100, -50) becomes (-90, 45) before it is turned into a point to click.
        var p = ((RectTransform)star.transform).anchoredPosition;
        var w = game.StarsContainer!.TransformPoint(new Vector3(-p.x * 0.9f, -p.y * 0.9f, 0));
        return new Vector2(w.x, w.y);
    }
}
