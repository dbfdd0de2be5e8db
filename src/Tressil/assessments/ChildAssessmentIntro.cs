using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>The child assessment's intro texts, filled from the text tables each time it is shown.</summary>
public class ChildAssessmentIntro : MonoBehaviour
{
    public Text? title, subtitle;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        if (title is not null) title.text = Title(AssessmentManager.instance?.GetAssessmentType());
        if (subtitle is not null) subtitle.text = Subtitle(AccountManager.instance is { } accounts ? accounts.userProfile?.GetAge() ?? 0 : null);
    }

    /// <summary>"Assessment - " and the level word of the type: adult "Proficient", K12 "Intermediate", N2 "Beginner".</summary>
    public static string Title(ASSESSMENTTYPE? type)
    {
        string title = ShellUI.Localize("ChildIntro_Title");
        string? level = type switch
        {
            ASSESSMENTTYPE.VANTRE_01 => "ChildIntro_Level_Proficient",
            ASSESSMENTTYPE.VANTRE_02 => "ChildIntro_Level_Intermediate",
            ASSESSMENTTYPE.VANTRE_03 => "ChildIntro_Level_Beginner",
            _ => null,
        };
        return level is null ? title : title.Replace("@", ShellUI.Localize(level), StringComparison.Ordinal);
    }

    /// <summary>
    /// The supervision note: about an elderly person from 60, else (and without an age) about a child. Each is a
    /// sentence of its own, since the word for the person changes the rest of the sentence in many languages.
    /// </summary>
    public static string Subtitle(int? age) => ShellUI.Localize(age >= 60 ? "ChildIntro_Supervision_Elderly" : "ChildIntro_Supervision_Child");
}
