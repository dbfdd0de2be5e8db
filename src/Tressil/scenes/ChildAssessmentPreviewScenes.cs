using Engine;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>
/// The child assessment on its own, for looking at it in the window, with a sample child profile in memory only
/// (nothing is stored or uploaded): `--scene ChildAssessmentPreview` opens the K12 intro and
/// `ChildAssessmentPreview_N2` the N2 one; `ChildAssessmentPreview_&lt;test&gt;` (a test kind such as `Counting`) opens
/// that test's first question, `..._&lt;test&gt;_Example` its worked example, `..._&lt;test&gt;_Feedback` the example answered at once, `..._&lt;test&gt;_Intro` its intro (add `_N2`
/// for the N2 band's); `ChildAssessmentPreview_Results` the results.
/// </summary>
public static class ChildAssessmentPreviewScenes
{
    public const string Intro = "ChildAssessmentPreview";

    public static void RegisterAll()
    {
        foreach (var band in new[] { ASSESSMENTTYPE.VANTRE_02, ASSESSMENTTYPE.VANTRE_03 })
        {
            string suffix = band == ASSESSMENTTYPE.VANTRE_03 ? "_N2" : "";
            Register(Intro + suffix, band, _ => true);
            foreach (var exam in Enum.GetValues<ExamType>())
            {
                Register(Intro + "_" + exam + suffix, band, c => SkipTo(c, exam, t =>
                {
                    c.EnableProgressUI();
                    t.StartTest();
                }));
                Register(Intro + "_" + exam + "_Example" + suffix, band, c => SkipTo(c, exam, t => t.StartExample()));
                Register(Intro + "_" + exam + "_Intro" + suffix, band, c => SkipTo(c, exam, _ => { }));
                Register(Intro + "_" + exam + "_Feedback" + suffix, band, c => SkipTo(c, exam, t =>
                {
                    t.StartExample();
                    AnswerWhenAsked(t);
                }));
            }
            Register(Intro + "_Results" + suffix, band, c =>
            {
                c.OnStartTest();
                foreach (var test in c.AssessmentItems)
                {
                    test.Scores.Clear();
                    test.Scores.Add((int)MathF.Ceiling(test.maxScore * 0.7f));
                }
                c.EndAssessment();
                return true;
            });
        }
    }

    static void Register(string name, ASSESSMENTTYPE band, Func<ChildAssessmentController, bool> open)
    {
        SceneManager.Register(new DelegateSceneDefinition(name, Steps, AssessmentScene.PrepareAhead));

        IEnumerable<object?> Steps()
        {
            if (AccountManager.instance is { } accounts)
            {
                string dob = "06" + (DateTime.Now.Year - (band == ASSESSMENTTYPE.VANTRE_03 ? 4 : 6)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                accounts.userProfile = new UserProfile(1, "Mia Example", "mia@example.com", dob, "Female", "SG", "", UserProfile.UserType.Registered, null, null);
                accounts.userProfile.SetRecommendedAssessment(band.ToString());
            }
            foreach (var step in new AssessmentScene().BuildSteps()) yield return step;
            var opener = new GameObject("OpenChildAssessmentPart").AddComponent<OpenOnFirstFrame>();
            int frames = 0;
            opener.open = () => ++frames > 2 && AssessmentManager.instance?.childAssessmentController is ChildAssessmentController c && open(c);
        }
    }

    /// <summary>Taps the example's Done as soon as it asks, so its feedback follows at once.</summary>
    static void AnswerWhenAsked(ChildAssestmentTestItem test)
    {
        var tapper = new GameObject("PreviewTapper").AddComponent<OpenOnFirstFrame>();
        tapper.open = () =>
        {
            if (!test.AnswerWindowOpen) return false;
            test.GetComponentsInChildren<Engine.UI.Button>().FirstOrDefault(b => b.name.EndsWith("Done", StringComparison.Ordinal) && b.gameObject.activeInHierarchy)?.onClick.Invoke();
            return true;
        };
    }

    /// <summary>Past the intro and the earlier tests to the test of the kind; nothing when the band has none.</summary>
    static bool SkipTo(ChildAssessmentController c, ExamType exam, Action<ChildAssestmentTestItem> then)
    {
        if (c.AssessmentItems.All(t => t.Exam_ID != exam)) return true;
        c.OnStartTest();
        while (c.CurrentItem is { } test && test.Exam_ID != exam)
        {
            for (int i = 1; i < test.questionCount_ForDisplay; i++) c.UpdateUI();
            c.StartNextTest();
        }
        if (c.CurrentItem is { } found) then(found);
        return true;
    }
}
