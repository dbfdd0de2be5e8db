/*
 * Checks how the assessment is picked when its scene loads, and the intro texts of the child
 * assessment. The choice tests set up a profile through AssessmentKit, or remove it, then look at
 * the type chosen, which controller is active and what the age group panel holds. The intro tests
 * call the static text methods on a bare host, without loading a scene.
 */
using Engine;
using Engine.Hosts;
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>Which assessment the scene starts, from the profile's text or, when it names none, from the age.</summary>
public class AssessmentChoiceTests
{
    /// <summary>
    /// The labels expected for the young ages tested, in button order.
    /// </summary>
    static readonly string[] AgeLabels = { "Recommended for age 4", "Recommended for age 5-7", "Recommended for age 8+" };
    /// <summary>
    /// The labels expected in place of the ages at 70 and when there is no profile.
    /// </summary>
    static readonly string[] ReadingLabels = { "Much difficulty reading", "Slight difficulty reading", "No difficulty reading" };

    static string[] ButtonLabels(AssessmentManager manager)
    {
        var panel = manager.AgeGroupSelection!;
        return new[] { panel.btnText_1!.text, panel.btnText_2!.text, panel.btnText_3!.text };
    }

    [Theory]
    [InlineData(4, ASSESSMENTTYPE.VANTRE_03, false)]
    [InlineData(5, ASSESSMENTTYPE.VANTRE_02, false)]
    [InlineData(6, ASSESSMENTTYPE.VANTRE_02, false)]
    [InlineData(8, ASSESSMENTTYPE.VANTRE_01, false)]
    [InlineData(70, ASSESSMENTTYPE.VANTRE_01, true)]
    public void Without_a_type_in_the_profile_the_age_chooses_and_labels_the_bands(int age, ASSESSMENTTYPE expected, bool reading)
    {
        // The birth year is counted back from the current year, so each case keeps its age
        // whenever the test runs.
        using var a = new AssessmentKit(DateTime.Now.Year - age, recommended: "");
        Assert.Equal(expected, a.Manager.GetAssessmentType());
        // The choice is also written into the profile, as the name of the enum value.
        Assert.Equal(expected.ToString(), AccountManager.instance!.userProfile!.GetRecommendedAssessment());
        Assert.Equal(reading ? ReadingLabels : AgeLabels, ButtonLabels(a.Manager));
        // The adult controller is active only for VANTRE_01; the other two types belong to the
        // child controller.
        Assert.Equal(expected == ASSESSMENTTYPE.VANTRE_01, a.Adult.gameObject.activeSelf);
        // The panel is labelled but stays hidden, since the age has already settled the choice.
        Assert.False(a.Manager.AgeGroupSelection!.gameObject.activeSelf);
        a.AssertNoExceptions();
    }

    [Fact]
    public void The_profile_text_in_any_case_chooses_and_leaves_the_band_buttons_unprepared()
    {
        // A birth year of 1980 makes an adult, yet the child assessment starts: the profile's text
        // wins over the age, and lower case is accepted.
        using var a = new AssessmentKit(1980, recommended: "vantre_02");
        Assert.Equal(ASSESSMENTTYPE.VANTRE_02, a.Manager.GetAssessmentType());
        Assert.False(a.Adult.gameObject.activeSelf);
        var child = (ChildAssessmentController)a.Manager.childAssessmentController!;
        Assert.True(child.IntroPanelcg!.alpha > 0);
        Assert.Equal(ASSESSMENTTYPE.VANTRE_02, child.AssessmentType);
        Assert.Equal(new[] { "", "", "" }, ButtonLabels(a.Manager));
        // No listener on the third button, like the blank labels, shows that the panel was not set
        // up at all.
        Assert.Equal(0, a.Manager.AgeGroupSelection!.btn_3!.onClick.GetListenerCount());
    }

    [Fact]
    public void Without_a_profile_the_age_group_panel_offers_the_bands_and_a_band_starts()
    {
        // The constructor always sets a profile, so loading is held back until it has been
        // removed.
        using var a = new AssessmentKit(load: false);
        AccountManager.instance!.userProfile = null;
        a.Load();
        Assert.True(a.host.HasLog("Profile not found", LogType.Error));
        Assert.True(a.Manager.AgeGroupSelection!.gameObject.activeSelf);
        Assert.Equal(ReadingLabels, ButtonLabels(a.Manager)); // age 60 is taken without a profile
        // The panel waits for a pick here; the third button starts VANTRE_01, hides the panel and
        // brings up the adult intro.
        a.host.Click("AgeGroupButton3");
        Assert.Equal(ASSESSMENTTYPE.VANTRE_01, a.Manager.GetAssessmentType());
        Assert.False(a.Manager.AgeGroupSelection.gameObject.activeSelf);
        Assert.True(a.Adult.IntroPanelcg!.alpha > 0);
        a.AssertNoExceptions();
    }
}

/// <summary>
/// Checks the title by assessment type and language, and the subtitle by age, using only a host and
/// the text services.
/// </summary>
public class ChildAssessmentIntroTests
{
    [Theory]
    [InlineData(TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_02, Settings.Language.EN, "Assessment - Intermediate")]
    [InlineData(TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_03, Settings.Language.EN, "Assessment - Beginner")]
    [InlineData(TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_01, Settings.Language.EN, "Assessment - Proficient")]
    [InlineData(TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_03, Settings.Language.KR, "평가 - 초급")]
    [InlineData(TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_02, Settings.Language.VN, "Bài đánh giá - Trung cấp")]
    public void The_title_names_the_band_level_in_the_language(TrainingAndAssessment.ASSESSMENTTYPE type, Settings.Language language, string expected)
    {
        using var host = new HeadlessHost();
        // The text manager and the language settings must both be in place before Title is called,
        // since it returns localized text.
        Shell.TextKit.AddManager();
        Shell.TextKit.AddSettings(host, language);
        Assert.Equal(expected, ChildAssessmentIntro.Title(type));
    }

    /// <summary>
    /// The cases sit on both sides of the limit: 59 still gives the child's text and 60 the elderly
    /// person's, while a null age counts as a child.
    /// </summary>
    [Theory]
    [InlineData(6, "The child should be supervised")]
    [InlineData(59, "The child should be supervised")]
    [InlineData(null, "The child should be supervised")] // no account: the child assessment speaks of a child
    [InlineData(60, "The elderly person should be supervised")]
    public void The_subtitle_speaks_of_a_child_below_sixty_and_of_an_elderly_person_from_sixty(int? age, string start)
    {
        using var host = new HeadlessHost();
        Shell.TextKit.AddManager();
        var text = ChildAssessmentIntro.Subtitle(age);
        Assert.StartsWith(start, text);
        Assert.Contains("with the examples", text);
    }
}
