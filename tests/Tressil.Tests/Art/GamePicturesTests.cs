/*
 * Checks that a scene name leads to the right art modules, that drawing ahead leaves their
 * pictures in the cache, and that registered activity scenes with pictures have a preparation
 * step.
 */
using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Art;

/// <summary>A game scene's pictures drawn on the drawing workers while its load waits, before the build asks for them.</summary>
public class GamePicturesTests
{
    [Theory]
    [InlineData("BrainTrainingActivity_WhosWho", new[] { "WhosWho" })]
    [InlineData("BrainTrainingActivity_ActivityBook", new[] { "ActivityBook", "ActivityBook.SignLanguage", "ActivityBook.TidyTheSea",
        "ActivityBook.ConnectTheBubbles", "ActivityBook.FeedTheBears", "ActivityBook.WordSearch" })]
    public async Task A_scene_draws_ahead_the_pictures_of_its_game_and_of_its_parts(string scene, string[] games)
    {
        var modules = GamePictures.ModulesOf(scene);
        // Both sides are sorted, so the order in which modules are returned does not matter.
        Assert.Equal(games.OrderBy(g => g, StringComparer.Ordinal), modules.Select(m => m.game).OrderBy(g => g, StringComparer.Ordinal));

        // The time limit makes a stuck worker fail the test instead of hanging the run.
        await GamePictures.DrawAhead(scene).WaitAsync(TressilHost.HangGuard);
        // Repeated requests must share one task, not start the drawing again.
        Assert.Same(GamePictures.DrawAhead(scene), GamePictures.DrawAhead(scene));
        foreach (var m in modules)
            Assert.All(m.names, name => Assert.True(ArtCache.IsDrawn(m.game + "/" + name), m.game + "/" + name + " was not drawn ahead."));
    }

    [Fact]
    public void Every_game_scene_with_pictures_prepares_them()
    {
        using var host = new HeadlessHost();
        TressilScenes.RegisterAll();
        var scenes = SceneManager.RegisteredNames().Where(n => n.StartsWith(ActivitySceneScaffold.ActivityPrefix, StringComparison.Ordinal)
            && GamePictures.ModulesOf(n).Count > 0).ToList();
        // Assert.All passes on an empty list, so this keeps the next check from passing without
        // testing anything.
        Assert.NotEmpty(scenes);
        Assert.All(scenes, n => Assert.NotNull(SceneManager.GetDefinition(n)!.Prepare()));
    }
}
