using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>The child assessment's intro texts, filled each time it is shown; they are fixed texts, not text keys.</summary>
public class ChildAssessmentIntro : MonoBehaviour
{
    public const string TitleText = "Assessment - @";
    public const string SubtitleText = "The @ should be supervised during the assessment. \nGuide the @ with the exampled and then allow him/her to try out the questions. \nThe examples can be repeated.";

    public Text? title, subtitle;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        if (title is not null) title.text = Title(AssessmentManager.instance?.GetAssessmentType());
        if (subtitle is not null) subtitle.text = Subtitle(AccountManager.instance is { } accounts ? accounts.userProfile?.GetAge() ?? 0 : null);
    }

    /// <summary>The level word of the type: adult "Proficient", K12 "Intermediate", N2 "Beginner".</summary>
    public static string Title(ASSESSMENTTYPE? type) => type switch
    {
        ASSESSMENTTYPE.VANTRE_01 => TitleText.Replace("@", "Proficient"),
        ASSESSMENTTYPE.VANTRE_02 => TitleText.Replace("@", "Intermediate"),
        ASSESSMENTTYPE.VANTRE_03 => TitleText.Replace("@", "Beginner"),
        _ => TitleText,
    };

    /// <summary>"child" below 60, "elderly" from 60; without an account manager (no age) the "@" stays.</summary>
    public static string Subtitle(int? age) => age is { } a ? SubtitleText.Replace("@", a < 60 ? "child" : "elderly") : SubtitleText;
}
