using System.Collections;
using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>What the manager needs of the child assessment's controller, which is built apart from the adult one.</summary>
public interface IChildAssessmentController
{
    ASSESSMENTTYPE AssessmentType { get; set; }
    void InitializeAssessment();
    void StartAssessment();
    void SetPanelShown(bool shown);
    bool Ended { get; }
    /// <summary>Stops the controller's and its tests' running steps.</summary>
    void StopTests();
}

/// <summary>
/// The assessment scene's manager: chooses the assessment from the profile (its recommended type, else the age's),
/// starts the adult or the child controller, and runs the common end of an assessment: the record saved behind the
/// wait popup, a programme recommended and the results shown.
/// </summary>
public class AssessmentManager : MonoBehaviour
{
    public static AssessmentManager? instance;

    public ASSESSMENTTYPE assessmentType = ASSESSMENTTYPE.VANTRE_01;
    public IChildAssessmentController? childAssessmentController;
    public NormalAssessmentController? normalAssessmentController;
    public AgeGroupSelectionBehaviour? AgeGroupSelection;
    public GameObject? assessmentResults;
    public GameObject? trainingRecommendationUI;
    public Text? debugText;
    bool preAssessment = true;
    readonly Action[] LoadAssessmentAction = new Action[3];
    bool initialised;

    public GameObject? AssessmentResults => assessmentResults;
    public GameObject? TrainingRecommendationUI => trainingRecommendationUI;
    public bool PreAssessment { get => preAssessment; set => preAssessment = value; }

    /// <summary>The record of the last finished assessment, after it has been saved; null before.</summary>
    public BrainTrainingAssessmentRecord? FinishedRecord { get; private set; }

    /// <summary>The programme that the last assessment made active, or null when the rules kept the old one.</summary>
    public BrainTrainingProgramme? RecommendedProgramme { get; private set; }

    /// <summary>True once the user left the assessment unfinished: nothing of it is saved any more.</summary>
    public bool Abandoned { get; private set; }

    /// <summary>True from the end of the last item or test on: the record is complete and being saved or shown.</summary>
    public bool IsEnding => normalAssessmentController is { Ended: true } || childAssessmentController is { Ended: true };

    /// <summary>Drops the assessment under way: its running steps stop and a finish still to come saves nothing.</summary>
    public void Abandon()
    {
        if (IsEnding) return;
        Abandoned = true;
        normalAssessmentController?.StopAllCoroutines();
        foreach (var item in normalAssessmentController?.AssessmentItems ?? new List<TestItem>()) item.StopAllCoroutines();
        childAssessmentController?.StopTests();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (initialised) return;
        initialised = true;
        LoadAssessmentAction[0] = () => LoadAssessment(ASSESSMENTTYPE.VANTRE_03);
        LoadAssessmentAction[1] = () => LoadAssessment(ASSESSMENTTYPE.VANTRE_02);
        LoadAssessmentAction[2] = () => LoadAssessment(ASSESSMENTTYPE.VANTRE_01);
        Initialise();
    }

    void Initialise()
    {
        preAssessment = true;
        var profile = AccountManager.instance?.userProfile;
        int age = 60;
        if (profile is not null)
        {
            AgeGroupSelection?.SetupAgeSelection(profile);
            age = profile.GetAge();
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Profile found {0}", age));
        }
        else
        {
            Debug.LogError("Profile not found");
            // Without a profile there is no type to read; the age-group panel lets the user choose instead of a stuck scene.
            PrepareAgeButtons(age);
            AgeGroupSelection?.gameObject.SetActive(true);
            return;
        }

        string text = profile.GetRecommendedAssessment();
        AppendDebug("\nreadytry");
        AppendDebug("\n" + text);
        if (TryParseType(text, out var type))
        {
            LoadAssessment(type);
            return;
        }
        string local = profile.LocallyDetermineRecommendedAssessment();
        AppendDebug("\nreadycatch");
        AppendDebug("\n" + local);
        LoadAssessment(TryParseType(local, out var localType) ? localType : ASSESSMENTTYPE.VANTRE_01);
        PrepareAgeButtons(age);
    }

    /// <summary>A value name of the type in any case; a number or any other text names none.</summary>
    public static bool TryParseType(string? text, out ASSESSMENTTYPE type)
    {
        type = ASSESSMENTTYPE.VANTRE_01;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            type = SystemHelper.ParseEnum<ASSESSMENTTYPE>(text.Trim());
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            return false;
        }
        return Enum.IsDefined(type);
    }

    void PrepareAgeButtons(int age)
    {
        if (AgeGroupSelection is not { } panel) return;
        var buttons = new[] { panel.btn_1, panel.btn_2, panel.btn_3 };
        for (int i = 0; i < 3; i++)
        {
            if (buttons[i] is not { } b) continue;
            foreach (var action in LoadAssessmentAction) b.onClick.RemoveListener(action);
            b.onClick.AddListener(LoadAssessmentAction[i]);
        }
        var keys = age < 60
            ? new[] { "Recommended for Age 4", "Recommended for Age 5-7", "Recommended for Age 8+" }
            : new[] { "Much difficulty reading", "Slight difficulty reading", "No difficulty reading" };
        var labels = new[] { panel.btnText_1, panel.btnText_2, panel.btnText_3 };
        for (int i = 0; i < 3; i++)
            if (labels[i] is { } label) label.text = ShellUI.Localize(keys[i]);
    }

    void AppendDebug(string line)
    {
        if (debugText is not null) debugText.text += line;
    }

    public ASSESSMENTTYPE GetAssessmentType() => assessmentType;

    public void LoadAssessment(ASSESSMENTTYPE type)
    {
        assessmentType = type;
        assessmentResults?.SetActive(false);
        switch (type)
        {
            case ASSESSMENTTYPE.VANTRE_01:
                childAssessmentController?.SetPanelShown(false);
                if (normalAssessmentController is { } adult)
                {
                    adult.gameObject.SetActive(true);
                    adult.AssessmentType = ASSESSMENTTYPE.VANTRE_01;
                    adult.InitializeAssessment();
                    adult.StartAssessment();
                }
                break;
            case ASSESSMENTTYPE.VANTRE_02:
            case ASSESSMENTTYPE.VANTRE_03:
                normalAssessmentController?.gameObject.SetActive(false);
                if (childAssessmentController is { } child)
                {
                    child.SetPanelShown(true);
                    child.AssessmentType = type;
                    child.InitializeAssessment();
                    child.StartAssessment();
                }
                break;
        }
        AgeGroupSelection?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The common end: the record saved (upload included) behind the wait popup, the programme recommended unless
    /// the account is an enterprise one or a running programme has not ended, then the results.
    /// </summary>
    public IEnumerator EndOfAssessment_IEnum(BrainTrainingAssessmentRecord record)
    {
        if (Abandoned) yield break;
        var module = BrainTrainingModule.instance;
        RecommendedProgramme = null;
        if (module is not null)
        {
            module.SaveAssessmentRecord(record);
            PopupManager.instance?.Show_LoadingPopup(ShellUI.Localize("PleaseWait"), ShellUI.Localize("SavingData"), 1160, 420);
            yield return new WaitWhile(record.IsSaving);
            PopupManager.instance?.Hide_LoadingPopup();

            var data = module.moduleData as BrainTrainingModuleData;
            if (preAssessment && ShouldRecommend(AccountManager.instance?.userProfile?.GetEnterpriseAccountSubType(), data?.GetActiveTrainingProgramme(),
                    TrainingManager.instance?.PromptTrainingEnded ?? false))
            {
                var programme = new BrainTrainingProgramme(record.DetermineRecommendedProgramme(), record.assessmentID);
                module.SetActiveTrainingProgramme(programme);
                RecommendedProgramme = programme;
                if (record.assessmentID == 0) RelinkWhenUploaded(record, programme, module);
                trainingRecommendationUI?.SetActive(true);
            }
            else
            {
                trainingRecommendationUI?.SetActive(false);
            }
        }
        FinishedRecord = record;
        assessmentResults?.SetActive(true);
    }

    /// <summary>
    /// Whether an assessment may make its programme the active one: never for enterprise accounts; otherwise when
    /// there is none, the one there was only recommended (never started), or the running one has ended.
    /// </summary>
    public static bool ShouldRecommend(string? enterpriseSubType, BrainTrainingProgramme? active, bool activeEnded) =>
        string.IsNullOrEmpty(enterpriseSubType) && (active is null || !active.HasStarted() || activeEnded);

    /// <summary>A record whose upload failed gets its server id at a later synchronisation; the programme it recommended
    /// then takes that id as its start assessment instead of keeping 0.</summary>
    public static void RelinkWhenUploaded(BrainTrainingAssessmentRecord record, BrainTrainingProgramme programme, BrainTrainingModule module)
    {
        void Relink()
        {
            record.e_OnSaveToServerSuccessful -= Relink;
            if (programme.startAssessmentID != 0 || record.assessmentID == 0) return;
            programme.startAssessmentID = record.assessmentID;
            module.UpdateModuleDataLocalSave();
        }
        record.e_OnSaveToServerSuccessful += Relink;
    }
}
