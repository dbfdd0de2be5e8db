using System.Reflection;
using Engine;
using Engine.Hosts;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>
/// Answers one kind of adult assessment item, one round per call, by tapping its buttons as a person would. Each
/// answerer is a class of its own; the player finds every one in this assembly by the item types it names.
/// </summary>
public interface IAssessmentItemAnswerer
{
    IEnumerable<TEST_TYPE> Types { get; }

    /// <summary>Gives the current round's answer: all right, or (when <paramref name="right"/> is false) a wrong one.</summary>
    void AnswerRound(AssessmentPlay play, TestItem item, bool right);
}

/// <summary>What an answerer works with: the host and a tap that fails when something else would take the pointer.</summary>
public sealed class AssessmentPlay
{
    public readonly HeadlessHost host;
    public readonly NormalAssessmentController controller;

    public AssessmentPlay(HeadlessHost host, NormalAssessmentController controller)
    {
        this.host = host;
        this.controller = controller;
    }

    /// <summary>Presses and releases the pointer over the middle of the object, which must be what the pointer hits there.</summary>
    public void Tap(Component target) => Tap(target.gameObject);

    public void Tap(GameObject target)
    {
        var centre = HeadlessHost.ScreenCentreOf(target);
        var hit = UITraversal.Raycast(centre).gameObject;
        if (hit is null || !hit.transform.IsChildOf(target.transform))
            throw new InvalidOperationException("Cannot tap '" + target.name + "': the pointer there hits " + (hit is null ? "nothing" : "'" + hit.name + "'") + ".");
        host.ClickAt(centre);
    }
}

/// <summary>
/// Plays the adult assessment from its intro to the end routine: Start, the ten words, then every item round by
/// round through the answerer of its type.
/// </summary>
public sealed class AdultAssessmentPlayer
{
    static readonly Dictionary<TEST_TYPE, IAssessmentItemAnswerer> answerers = Discover();

    readonly AssessmentPlay play;

    /// <summary>Whether a round of an item is answered right; all right when not set.</summary>
    public Func<TestItem, int, bool> right = (_, _) => true;

    public AdultAssessmentPlayer(HeadlessHost host, NormalAssessmentController controller) => play = new AssessmentPlay(host, controller);

    static Dictionary<TEST_TYPE, IAssessmentItemAnswerer> Discover()
    {
        var found = new Dictionary<TEST_TYPE, IAssessmentItemAnswerer>();
        foreach (var type in Assembly.GetExecutingAssembly().GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IAssessmentItemAnswerer).IsAssignableFrom(type)) continue;
            var answerer = (IAssessmentItemAnswerer)Activator.CreateInstance(type)!;
            foreach (var t in answerer.Types) found[t] = answerer;
        }
        return found;
    }

    public static IAssessmentItemAnswerer AnswererFor(TEST_TYPE type) =>
        answerers.TryGetValue(type, out var a) ? a : throw new InvalidOperationException("No answerer for items of type " + type + ".");

    /// <summary>Taps Start and Next through the ten words; the first item is then on screen.</summary>
    public void Memorise()
    {
        play.host.Click(AssessmentScene.StartButtonName);
        var pool = play.controller.WordPool!;
        for (int i = 0; i < pool.maxItems; i++) play.host.Click("WordPoolNext");
    }

    /// <summary>Answers every round of every item until the end routine has run.</summary>
    public void PlayItems(float secondsPerRound = 5)
    {
        var controller = play.controller;
        int guard = 0;
        while (!controller.Ended)
        {
            Assert.True(guard++ < 200, "The assessment never ended.");
            var item = controller.currentItem ?? throw new InvalidOperationException("No item is on screen.");
            int index = controller.currentAssestmentIndex, round = item.currentRound;
            AnswererFor(item.GetTestType()).AnswerRound(play, item, right(item, round));
            Assert.True(play.host.RunUntil(() => controller.Ended || controller.currentAssestmentIndex != index || item.currentRound != round, secondsPerRound),
                "Item " + item.GetTestType() + " did not move on after round " + round + ".");
            // Items that pause between rounds build the next round when the pause ends.
            play.host.Step(2);
        }
    }

    public void PlayAll()
    {
        Memorise();
        PlayItems();
    }
}
