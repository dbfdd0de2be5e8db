using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The course panel of an enterprise account: the course's name, icon and description and its games as a carousel
/// of activity buttons, ordered by their name keys.
/// </summary>
public class LUMQPanel : MonoBehaviour
{
    public Text? courseNameUI;
    public Image? courseIconUI;
    public Text? courseDescriptionUI;
    public ModularPanelSelection? gamesParent;

    SettingsManager? languageSource;
    readonly List<GameObject> shownButtons = new();

    static string SubType => AccountManager.instance?.userProfile?.GetEnterpriseAccountSubType() ?? "";

    protected override void Start()
    {
        StartCoroutine(Setup_IEnum());
        languageSource = SettingsManager.instance;
        if (languageSource is not null) languageSource.e_OnLanguageChanged += UpdateUIText;
    }

    // The catalogue and the course lists are there once the module has started up.
    System.Collections.IEnumerator Setup_IEnum()
    {
        while (BrainTrainingModule.instance is { StartupDone: false }) yield return null;
        SetupPanel();
    }

    protected override void OnDestroy()
    {
        if (languageSource is null)
        {
            Debug.Log("No instance of settings manager");
            return;
        }
        languageSource.e_OnLanguageChanged -= UpdateUIText;
        languageSource = null;
    }

    /// <summary>The course's texts and icon; blank when the sub type has no single course detail.</summary>
    public void UpdateUIText()
    {
        var detail = TrainingManager.instance?.GetLUMQTypeDetail(SubType);
        if (detail is null) Debug.LogWarning("Course " + SubType + " has no single course detail.");
        if (courseNameUI is not null) courseNameUI.text = detail is null ? "" : ShellUI.Localize(detail.name);
        if (courseDescriptionUI is not null) courseDescriptionUI.text = detail is null ? "" : ShellUI.Localize(detail.description);
        if (courseIconUI is not null)
        {
            courseIconUI.sprite = detail?.icon;
            courseIconUI.enabled = detail?.icon is not null;
        }
    }

    public void SetupPanel()
    {
        UpdateUIText();
        var ids = TrainingManager.instance?.GetLUMQList()?.GetLUMQGames_Raw(SubType)?.gameIDs;
        if (ids is null) Debug.LogWarning("Course " + SubType + " has no single game list; the course shows no games.");
        var module = BrainTrainingModule.instance;
        // Ids the catalogue does not know are left out; the others keep their list order among equal keys.
        var entries = (ids ?? Array.Empty<string>())
            .Select(id => module?.GetActivityDetails(id))
            .OfType<BrainTrainingActivityDetails>()
            .OrderBy(e => e.GetActivityName(), StringComparer.Ordinal)
            .ToList();
        var pools = ObjectPoolHandler.instance;
        if (gamesParent is null || pools is null) return;
        // A second set-up replaces the buttons of the first rather than adding to them.
        foreach (var old in shownButtons) pools.Store(old);
        shownButtons.Clear();
        foreach (var entry in entries)
        {
            var go = pools.Spawn(ObjectPoolHandler.PoolType.ActivityButton, gamesParent.transform);
            if (go?.GetComponent<ActivityButton>() is not { } button) continue;
            shownButtons.Add(go);
            button.Initialize(entry.activityID, true, BaseSelectorUI.HoverType.None);
            button.SetDisplay(entry.GetActivityIcon(), entry.GetActivityName(), entry.GetActivityDesc(), entry.GetBGColor());
            go.SetActive(entry.IsShown());
        }
        gamesParent.setUpPanel(0);
    }
}
