using System.Reflection;
using Engine;
using Tressil.Tests.Training;

namespace Tressil.Tests.Scenes;

/// <summary>
/// The services and screens reach each other through static references. When a run's scenes are torn down (the
/// program's exit, or one test after another in the same process) none may still point at a destroyed object: the
/// next scene would hand its guide back, or wait on, a service that is gone.
/// </summary>
public class LeftoverStateTests
{
    [Theory]
    [InlineData("a game opened from the main scene")]
    [InlineData("the helicopter game after a dropped kit")]
    [InlineData("the progress preview")]
    [InlineData("an assessment")]
    [InlineData("a rescue flight")]
    public void After_a_run_is_torn_down_no_static_reference_points_at_a_destroyed_object(string run)
    {
        switch (run)
        {
            case "a game opened from the main scene":
                using (var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { WithModule = true, Generation = 1, FirstPlayHelp = true }))
                    kit.Run(2);
                break;
            case "the helicopter game after a dropped kit":
                using (var kit = new GameKit(RuzuZozavaScene.SceneName, new GameKit.Options { WithModule = true, ActivityID = "205", Level = 3, RequiresHeadband = true, Generation = 1, LevelTable = null }))
                {
                    kit.StartPlay();
                    kit.PressKey(KeyCode.Space);
                    var game = kit.ActivityAs<BrainTrainingActivity_RuzuZozava>();
                    // The kit and the pads it lands on find their game once and keep it.
                    Assert.True(kit.RunUntil(() => RuzuZozavaHelper.Kit.game is not null, 20), "The dropped kit never looked for its game (" + game.c_kit + " of " + game.maxKitCount + " kits dropped, state " + kit.State + ").");
                }
                break;
            case "the progress preview":
                using (var app = new TressilHost(boot: false))
                {
                    SceneManager.LoadScene(ProgressPreviewScene.Progress);
                    app.host.Step(30);
                    Assert.NotNull(SessionHistoryReader.sampleHistory);
                }
                break;
            case "a rescue flight":
                using (var kit = new GameKit(RuzuZozavaScene.SceneName, new GameKit.Options { WithModule = true, ActivityID = "205" }))
                {
                    kit.StartPlay();
                    // A pad that counts its survivors finds the game and keeps it.
                    var game = kit.ActivityAs<BrainTrainingActivity_RuzuZozava>();
                    game.PlatformResources!.GetComponentsInChildren<RuzuZozavaHelper.Helipad>().First().RescueSuccess();
                    kit.Run(1);
                }
                break;
            default:
                using (var kit = new Assessments.AssessmentKit())
                    kit.host.Step(10);
                break;
        }
        Assert.Empty(DestroyedButReferenced());
        // The preview's sample history is lent to the progress views only while its scene lives.
        Assert.Null(SessionHistoryReader.sampleHistory);
    }

    static List<string> DestroyedButReferenced()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(Module).Assembly, typeof(GameObject).Assembly, typeof(Platform.SimulatedHeadband).Assembly })
            foreach (var type in assembly.GetTypes().Where(t => !t.ContainsGenericParameters))
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!typeof(EngineObject).IsAssignableFrom(field.FieldType)) continue;
                    if (field.GetValue(null) is EngineObject o && !o) found.Add(type.Name + "." + field.Name);
                }
        return found;
    }
}
