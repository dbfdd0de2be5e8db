/*
 * Keeps one side-menu button selected and shows the panel matching an index. On Awake the first
 * live menu registers itself, takes the requested index from the persistent tracker and presses
 * that button in code; a delayed switch ends in the same press. The press calls back into
 * SelectButton here, then raises the button's own event. ShowPanel and ShowCanvasPanel work on
 * separate arrays.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The main scene's side menu: button i opens panel i (0 home, 1 activities by category, 2 assessment,
/// 3 training programme, 4 progress analytics, 5 headband connection; then 6 account and 7 settings).
/// </summary>
public class NavigationMenuManager : MonoBehaviour
{
    public const int HOME = 0, ACTIVITIES = 1, ASSESSMENT = 2, TRAINING_PROGRAMME = 3, PROGRESS = 4, HEADBAND = 5, ACCOUNT = 6, SETTINGS = 7;

    /// <summary>The first live menu; a later one does nothing while it lives.</summary>
    public static NavigationMenuManager? instance;

    public List<NavigationButton> navButtons = new();
    public GameObject[] panels = Array.Empty<GameObject>();
    public CanvasGroup[] CanvasPanels = Array.Empty<CanvasGroup>();
    public Font? boldFont;
    public Font? regularFont;
    public EngineEvent onChangeMenu = new();

    protected override void Awake()
    {
        if (instance != null) return;
        // Must be set before the press below, since the button reaches SelectButton through this
        // static field.
        instance = this;
        var tracker = PersistentNavigationTracker.instance;
        int index = tracker != null ? tracker.GoToNavigationMenuIndex : HOME;
        var buttons = GetNavButtons();
        // With 8 buttons, 9 or -1 becomes 0; with none, this warns and nothing is pressed.
        if (index < 0 || index >= buttons.Length)
        {
            Debug.LogWarning("No navigation panel " + index + "; opening home.");
            index = HOME;
        }
        if (buttons.Length > 0) buttons[index].InvokeButtonAction();
        // The request is used once: the next menu opens home unless a new index is set.
        if (tracker != null) tracker.GoToNavigationMenuIndex = HOME;
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the live menu's registration.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public NavigationButton[] GetNavButtons() => navButtons.ToArray();

    /// <summary>Opens a panel once no scene is loading, and one frame later.</summary>
    public void SwitchToNavPanel_Delayed(int index) => StartCoroutine(SwitchToNavPanel_IEnum(index));

    IEnumerator SwitchToNavPanel_IEnum(int index)
    {
        yield return new WaitUntil(() => SceneLoader.instance == null || !SceneLoader.instance.IsLoading);
        yield return null;
        var buttons = GetNavButtons();
        // Checked after the wait; a bad index is dropped silently, not sent home as in Awake.
        if (index >= 0 && index < buttons.Length) buttons[index].InvokeButtonAction();
    }

    public void SelectButton(NavigationButton navButton)
    {
        foreach (var b in navButtons)
        {
            if (b == null) continue;
            if (ReferenceEquals(b, navButton)) b.SelectButton();
            else b.DeselectButton();
        }
    }

    public void ShowPanel(int panelIndex)
    {
        // An index outside the array, such as -1, hides every panel, and onChangeMenu still fires.
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] != null) panels[i].SetActive(i == panelIndex);
        onChangeMenu.Invoke();
    }

    /// <summary>
    /// Changes only alpha and raycast blocking, so the groups' objects keep their active state;
    /// onChangeMenu is not raised.
    /// </summary>
    public void ShowCanvasPanel(int panelIndex)
    {
        for (int i = 0; i < CanvasPanels.Length; i++)
        {
            var group = CanvasPanels[i];
            if (group == null) continue;
            bool shown = i == panelIndex;
            group.alpha = shown ? 1 : 0;
            group.blocksRaycasts = shown;
        }
    }
}
