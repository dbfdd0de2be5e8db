using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Assessments;

/// <summary>One adult item on its own in its preview scene, the assessments' random source seeded, no controller behind it.</summary>
internal sealed class AdultItemRig<T> : IDisposable where T : TestItem
{
    public readonly TressilHost run;
    public readonly T item;
    public readonly AssessmentPlay play;
    public HeadlessHost host => run.host;

    public AdultItemRig(string scene, int seed = 1)
    {
        run = new TressilHost();
        run.WaitForLoads();
        AssessmentRandom.Seed(seed);
        SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        host.Step(2);
        item = EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " in " + scene + ".");
        play = new AssessmentPlay(host, null!);
    }

    public void Dispose() => run.Dispose();
}
