using Engine;
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>Leaving the assessment scene: the Leave button and the back key ask first, and leaving keeps nothing of an unfinished assessment.</summary>
public class AssessmentExitTests
{
    static int BirthYearFor(ASSESSMENTTYPE band) => band switch
    {
        ASSESSMENTTYPE.VANTRE_03 => DateTime.Now.Year - 4,
        ASSESSMENTTYPE.VANTRE_02 => DateTime.Now.Year - 6,
        _ => 1980,
    };

    /// <summary>The assessment of the band with a training module running beside it, which would keep a finished record; the main scene is a stand-in.</summary>
    static AssessmentKit Run(ASSESSMENTTYPE band)
    {
        var a = new AssessmentKit(BirthYearFor(band), band.ToString(), load: false,
            registerMore: () => SceneManager.Register(TressilHost.MarkerScene(nameof(SceneLoader.SCENE.Tressil))));
        BrainTrainingModule.AddTo(new GameObject("KeptModule"));
        Assert.True(a.run.RunUntilWithTransport(() => BrainTrainingModule.instance is { StartupDone: true }), "The module never started.");
        a.Load();
        a.host.frameSeconds = 0.1f;
        return a;
    }

    static BrainTrainingModuleData Data => (BrainTrainingModuleData)BrainTrainingModule.instance!.moduleData!;

    static bool Asking(AssessmentKit a) => a.host.IsTextVisible(ShellUI.Localize("AssessmentLeaveBody"));

    /// <summary>Some of the assessment answered: the words and the first item's first round, or the first child test.</summary>
    static void AnswerSome(AssessmentKit a, ASSESSMENTTYPE band)
    {
        if (band == ASSESSMENTTYPE.VANTRE_01)
        {
            new AdultAssessmentPlayer(a.host, a.Adult).Memorise();
            var item = a.Adult.currentItem!;
            AdultAssessmentPlayer.AnswererFor(item.GetTestType()).AnswerRound(new AssessmentPlay(a.host, a.Adult), item, true);
            a.host.Step(5);
            return;
        }
        var child = (ChildAssessmentController)a.Manager.childAssessmentController!;
        a.host.Click(ChildAssessmentScreen.StartButtonName);
        new ChildAssessmentPlayer(a.host, child).PlayTest(child.CurrentItem!);
        Assert.NotNull(child.CurrentItem);
    }

    [Theory]
    [InlineData(ASSESSMENTTYPE.VANTRE_01)]
    [InlineData(ASSESSMENTTYPE.VANTRE_02)]
    [InlineData(ASSESSMENTTYPE.VANTRE_03)]
    public void Leave_and_the_back_key_ask_first_and_leaving_keeps_nothing_of_the_answers(ASSESSMENTTYPE band)
    {
        using var a = Run(band);
        AnswerSome(a, band);

        a.host.Click(AssessmentScene.LeaveButtonName);
        Assert.True(Asking(a));
        // The assessment's clock stands while the question is up.
        Assert.Equal(0, Time.timeScale);
        a.host.Click("TwoButtonPopup_Button2");
        a.host.Step(10);
        Assert.False(Asking(a));
        Assert.Equal(1, Time.timeScale);

        // The back key asks too; pressed again it answers no.
        a.host.PressKey(KeyCode.Escape);
        Assert.True(Asking(a));
        a.host.Step(10);
        a.host.PressKey(KeyCode.Escape);
        a.host.Step(10);
        Assert.False(Asking(a));
        Assert.NotNull(SceneManager.GetSceneByName(AssessmentScene.SceneName));
        Assert.False(a.run.Loader.IsLoading);

        a.host.PressKey(KeyCode.Escape);
        a.host.Click("TwoButtonPopup_Button1");
        a.run.WaitForLoads();
        Assert.Null(SceneManager.GetSceneByName(AssessmentScene.SceneName));
        Assert.NotNull(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Tressil)));
        Assert.Equal(1, Time.timeScale);
        Assert.Null(Data.GetLatestAssessmentRecord());
        a.AssertNoExceptions();
    }

    [Fact]
    public void The_results_are_left_by_the_back_key_at_once_with_the_record_kept()
    {
        using var a = Run(ASSESSMENTTYPE.VANTRE_01);
        new AdultAssessmentPlayer(a.host, a.Adult).PlayAll();
        Assert.True(a.host.RunUntil(() => a.Manager.FinishedRecord is not null, 10), "The end routine never finished.");
        var record = a.Manager.FinishedRecord!;
        a.host.Advance(1);
        a.host.PressKey(KeyCode.Escape);
        Assert.False(Asking(a));
        a.run.WaitForLoads();
        Assert.Null(SceneManager.GetSceneByName(AssessmentScene.SceneName));
        Assert.Same(record, Data.GetLatestAssessmentRecord());
    }
}
