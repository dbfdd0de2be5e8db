/*
 * Boots a host, seeds the random source and adds a preview scene, then steps until that scene's
 * controller shows an item of type T. The item, the host and a play helper bound to that
 * controller are then ready; disposing the kit disposes the host.
 */
using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Assessments;

/// <summary>The assessment scene opened at one adult item (its preview scene), the assessments' random source seeded first.</summary>
internal sealed class AdultItemKit<T> : IDisposable where T : TestItem
{
    public readonly TressilHost run;
    public readonly T item;
    public readonly AssessmentPlay play;
    public HeadlessHost host => run.host;

    public AdultItemKit(string scene, int seed = 1)
    {
        run = new TressilHost();
        run.WaitForLoads();
        // Seeding must come before the load, so that anything the scene draws while opening
        // repeats for the same seed.
        AssessmentRandom.Seed(seed);
        SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        Assert.True(host.RunUntil(() => EngineObject.FindObjectOfType<NormalAssessmentController>()?.currentItem is T, 5), scene + " never showed its item.");
        var controller = EngineObject.FindObjectOfType<NormalAssessmentController>()!;
        item = (T)controller.currentItem!;
        play = new AssessmentPlay(host, controller);
    }

    public void Dispose() => run.Dispose();
}
