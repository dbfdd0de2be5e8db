using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Holds the programme catalogue and the course lists of the main scene, describes programme types and courses
/// for the screens, and carries the prompt flags the programme records set for the programme panel.
/// </summary>
public class TrainingManager : MonoBehaviour
{
    public enum ProgrammeType { None = 0, Focus = 1, Memory = 2, Cross_Training = 3, Executive = 4 }

    [Serializable]
    public class ProgrammeTypeDetail
    {
        public ProgrammeType programmeType;
        /// <summary>Draws the picture the first time it is asked for: the start-up and the login show none of them.</summary>
        public Func<Sprite?>? drawSprite;
        Sprite? drawn;
        public Sprite? sprite { get => drawn ??= drawSprite?.Invoke(); set => drawn = value; }
        public string name = "";
    }

    [Serializable]
    public class LUMQTypeDetail
    {
        public string subTypeID = "";
        /// <summary>Draws the icon the first time it is asked for, as <see cref="ProgrammeTypeDetail.drawSprite"/>.</summary>
        public Func<Sprite?>? drawIcon;
        Sprite? drawn;
        public Sprite? icon { get => drawn ??= drawIcon?.Invoke(); set => drawn = value; }
        public string name = "";
        public string description = "";
        public string[] includedSubTypeIDs = Array.Empty<string>();
    }

    /// <summary>The newest manager wins.</summary>
    public static TrainingManager? instance;

    /// <summary>The signed-in profile's facts the lists need; set by the account service.</summary>
    public static Func<IProgrammeProfile?>? profile;

    public ProgrammeTypeDetail[] programmeTypeDetails = Array.Empty<ProgrammeTypeDetail>();
    public LUMQTypeDetail[] lumqTypeDetails = Array.Empty<LUMQTypeDetail>();

    public TrainingProgrammeList? trainingProgrammeList;
    public LUMQList? lumqList;

    public bool AttemptedAtLeast90percent { get; set; }
    public bool PromptTrainingEnded { get; set; }
    public bool PromptTrainingExpired { get; set; }
    public bool PromptTrainingDayCompleted { get; set; }
    public bool PromptTrainingDayAttempted { get; set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static TrainingManager AddTo(GameObject parent) => parent.AddChildService<TrainingManager>();

    /// <summary>A fresh catalogue: downloaded and saved, or the stored copy when the download fails.</summary>
    public void LoadTrainingProgrammeList()
    {
        var list = new TrainingProgrammeList();
        list.e_OnLoadFromServerSuccessful += list.SaveToLocalSoon;
        list.e_OnLoadFromServerFailed += () => LoadStoredCopy(list);
        trainingProgrammeList = list;
        list.LoadFromServer();
    }

    /// <summary>Fresh course lists, as the catalogue.</summary>
    public void LoadLUMQList()
    {
        var list = new LUMQList();
        list.e_OnLoadFromServerSuccessful += list.SaveToLocalSoon;
        list.e_OnLoadFromServerFailed += () => LoadStoredCopy(list);
        lumqList = list;
        list.LoadFromServer();
    }

    /// <summary>
    /// The stored copy read on the archive worker, so that a failed download holds no frame for the decryption; the
    /// list counts as loading until it holds the copy (the training module's start-up waits for it). At once when
    /// this manager cannot run a routine.
    /// </summary>
    void LoadStoredCopy(SavedData list)
    {
        if (isActiveAndEnabled) StartCoroutine(list.LoadFromLocalOnWorker_IEnum());
        else list.LoadFromLocal();
    }

    public TrainingProgrammeList? GetTrainingProgrammeList() => trainingProgrammeList;
    public LUMQList? GetLUMQList() => lumqList;

    /// <summary>The one detail of that type; none when there is none or several.</summary>
    public ProgrammeTypeDetail? GetProgrammeTypeDetail(ProgrammeType type) =>
        TrainingProgrammeList.Single(programmeTypeDetails.Where(d => d is not null && d.programmeType == type));

    /// <summary>The one course detail whose sub type equals the text exactly; none when there is none or several.</summary>
    public LUMQTypeDetail? GetLUMQTypeDetail(string subTypeID) =>
        TrainingProgrammeList.Single(lumqTypeDetails.Where(d => d is not null && d.subTypeID == subTypeID));
}
