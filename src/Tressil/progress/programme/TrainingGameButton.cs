using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using GameRecord = Tressil.BrainTrainingProgramme.TrainingRecord.GameRecord;

namespace Tressil;

/// <summary>
/// One game of today's programme day in the panel's carousel: its activity, programme level, tags, lock and pass
/// marks; a tap launches it as a programme game at that level, once it is unlocked and a headband is connected.
/// </summary>
public class TrainingGameButton : MonoBehaviour
{
    public Image? icon;
    public Text? gameNameUI, levelUI, tagsUI;
    public ChildClickBehavior? childClickBehaviour;
    public GameObject? lockUI, passedUI;
    public GameRecord? gameRecord;

    /// <summary>Whether a headband is connected and identified; the connection manager's answer outside tests.</summary>
    public static Func<bool> headbandConnected = () => CortalinkConnectionManager.instance?.IsAnyCLConnected() == true;

    BrainTrainingActivityDetails? entry;

    public void SetButton(GameRecord record)
    {
        gameRecord = record;
        entry = BrainTrainingModule.instance?.GetActivityDetails(record.gameID);
        if (entry is null) Debug.LogWarning("Programme game " + record.gameID + " is not in the catalogue.");
        if (icon is not null)
        {
            icon.sprite = entry?.GetActivityIcon();
            icon.enabled = icon.sprite is not null;
        }
        if (gameNameUI is not null) gameNameUI.text = entry is null ? record.gameID : ShellUI.Localize(entry.GetActivityName());
        if (levelUI is not null) levelUI.text = ShellUI.Localize("Level") + " " + record.gameLevel.ToString(CultureInfo.InvariantCulture);
        if (tagsUI is not null) tagsUI.text = TagsText(entry?.GetTags() ?? new List<string>(), TextManager.instance?.prefLanguage ?? Settings.Language.EN);
        lockUI?.SetActive(!record.unlocked);
        passedUI?.SetActive(record.passed);
        if (childClickBehaviour is not null)
        {
            childClickBehaviour.buttonClickFunction.RemoveAllListeners();
            childClickBehaviour.OnClickButtonAction = OnClick;
            childClickBehaviour.buttonClickFunction.AddListener(OnClick);
        }
    }

    /// <summary>Each tag's text and a space; in Vietnamese each tag on a line of its own.</summary>
    public static string TagsText(IEnumerable<string> tags, Settings.Language language)
    {
        var sb = new StringBuilder();
        foreach (var tag in tags)
        {
            sb.Append(ShellUI.Localize(tag)).Append(' ');
            if (language == Settings.Language.VN) sb.Append('\n');
        }
        return sb.ToString();
    }

    public void OnClick()
    {
        if (gameRecord is not { } record) return;
        if (!record.unlocked)
        {
            ProgrammeTypes.OkPopup(ShellUI.Localize("Locked"), ShellUI.Localize("AttemptPreviousGameToUnlock"));
            return;
        }
        if (!headbandConnected())
        {
            ProgrammeTypes.OkPopup(ShellUI.Localize("ConnectCL"), ShellUI.Localize("TrainingCortalinkRequired"));
            return;
        }
        var module = BrainTrainingModule.instance;
        var scene = entry?.GetActivityScene() ?? SceneLoader.SCENE.None;
        if (module is null || scene == SceneLoader.SCENE.None)
        {
            Debug.LogWarning("Programme game " + record.gameID + " has no scene to load.");
            return;
        }
        module.SelectActivity(record.gameID);
        if ((module.moduleData as BrainTrainingModuleData)?.GetActiveTrainingProgramme() is { } programme) programme.GameRecordIndexBeingPlayed = record.index;
        BrainTrainingActivity.IsTrainingSession = true;
        LevelSelectorUI.SelectedLevel = record.gameLevel;
        module.BlockModuleInputs(true);
        SceneLoader.instance?.LoadScene(scene, SceneLoader.SCENE.None, true);
    }
}
