namespace Tressil;

/// <summary>
/// A game's drawn pictures, drawn ahead on the drawing workers while the loading screen shows: a game scene's
/// preparation (<see cref="Engine.SceneDefinition.Prepare"/>), which an asynchronous load waits for before it builds
/// the scene, so that the build takes the pictures from the cache instead of drawing them on the main thread.
/// </summary>
public static class GamePictures
{
    static readonly object gate = new();
    static readonly Dictionary<string, Task> drawing = new();

    /// <summary>The game's art modules: those of the scene's game and of its parts ("ActivityBook.SignLanguage").</summary>
    public static IReadOnlyList<ArtModule> ModulesOf(string sceneName)
    {
        const string prefix = "BrainTrainingActivity_";
        string game = sceneName.StartsWith(prefix, StringComparison.Ordinal) ? sceneName[prefix.Length..] : sceneName;
        return ArtSheet.modules.Where(m => m.game == game || m.game.StartsWith(game + ".", StringComparison.Ordinal)).ToList();
    }

    /// <summary>The drawing of every picture of the scene's game, started by the first call; later calls get the same task.</summary>
    public static Task DrawAhead(string sceneName)
    {
        lock (gate)
        {
            if (drawing.TryGetValue(sceneName, out var task)) return task;
            task = DrawingWorkers.Run(ModulesOf(sceneName).SelectMany(art => art.names.Select(name => (Action)(() => art.Get(name)))).ToList());
            drawing[sceneName] = task;
            return task;
        }
    }
}
