/*
 * Plays the flower garden to its end by clicking on screen positions, as one action per loop turn.
 * Play waits until the game can take a seed or a watering, then hands over to Plant or Water. Each
 * of these checks that its tap lowered the game's remaining count by exactly one, so an ignored
 * tap fails at once.
 */
using Engine.Hosts;

namespace Tressil.Tests.Games;

/// <summary>
/// Plants each plot with a seed that suits its soil (now and then a wrong one), then waters the plots that were
/// marked (now and then a dry one), for the five rounds of the level.
/// </summary>
public sealed class FlowerGardenBot : IActivityBot
{
    public string SceneName => FlowerGardenScene.SceneName;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_FlowerGarden>();
        int actions = 0;
        while (!run.Ended)
        {
            Assert.True(run.RunUntil(() => run.Ended || CanPlant(game) || CanWater(game), 30), "The garden never asked for a seed or a watering (" + game.levelState + ").");
            if (run.Ended) break;
            Assert.True(++actions < 400, "The garden never ended.");
            if (CanPlant(game)) Plant(run, game);
            else Water(run, game);
        }
        // The round counter ends one past the last round.
        Assert.Equal(BrainTrainingActivity_FlowerGarden.ROUNDS + 1, game.curRound);
    }

    static bool CanPlant(BrainTrainingActivity_FlowerGarden game) => game.IsPlanting() && game.seedTool is { activeSelf: true } && game.clickFlowerCount > 0;

    static bool CanWater(BrainTrainingActivity_FlowerGarden game) =>
        game.IsWatering() && game.curWaterCount > 0 && game.waterTool is { activeSelf: true } && ReferenceEquals(game.selectedObj, game.waterTool);

    static void Plant(BotKit run, BrainTrainingActivity_FlowerGarden game)
    {
        var plot = game.soilList.First(p => !p.b_planted);
        var left = Enumerable.Range(0, game.flowerButtons.Length).Where(j => game.flowerButtonCount[j] > 0).ToList();
        bool wrong = run.Random.NextDouble() < 0.15;
        // The comparison with wrong flips the test: normally it finds the first seed whose soils
        // include this plot's, and on a wrong turn the first whose soils do not. If no seed
        // qualifies, the first with stock left is used.
        int seed = left.FirstOrDefault(j => game.flowerButtons[j].CountedSoils.Contains(plot.mySoil) != wrong, left[0]);
        // Tapped only when another object is selected; a seed already in hand goes straight to the
        // plot.
        if (game.selectedObj != game.flowerButtons[seed].gameObject) Tap(run, game.flowerButtons[seed].gameObject);
        int before = game.clickFlowerCount;
        Tap(run, plot.gameObject);
        Assert.Equal(before - 1, game.clickFlowerCount);
    }

    static void Water(BotKit run, BrainTrainingActivity_FlowerGarden game)
    {
        bool wrong = run.Random.NextDouble() < 0.15;
        // Picks a marked plot, or an unmarked one when wrong is true, falling back to the first
        // plot if none matches.
        var plot = game.soilList.FirstOrDefault(p => p.b_water != wrong) ?? game.soilList[0];
        int before = game.curWaterCount;
        Tap(run, plot.gameObject);
        Assert.Equal(before - 1, game.curWaterCount);
    }

    static void Tap(BotKit run, Engine.GameObject go) => run.Host.ClickAt(HeadlessHost.ScreenCentreOf(go));
}
