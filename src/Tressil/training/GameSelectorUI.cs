using System.Collections;
using Engine;

namespace Tressil;

/// <summary>
/// The game list of the training screen: one pooled button per catalogue entry, kept in a hidden container, and
/// the buttons of the chosen category moved into the shown one. Rebuilt whenever the module finishes its start-up.
/// </summary>
public class GameSelectorUI : MonoBehaviour
{
    /// <summary>Object names of the list's buttons: this prefix and the activity id.</summary>
    public const string ButtonPrefix = "Game_";

    public Transform? gamePoolContainer;
    public Transform? shownGamesContainer;
    public List<ActivityButton> gameButtons = new();

    Module? hookedTo;
    string? shownTag;

    protected override void Awake()
    {
        hookedTo = Module.instance;
        hookedTo?.e_OnFinishedStartup.AddListener(PopulateGamePool);
        PopulateGamePool();
    }

    protected override void OnDestroy()
    {
        hookedTo?.e_OnFinishedStartup.RemoveListener(PopulateGamePool);
        hookedTo = null;
    }

    /// <summary>Gives every button back and makes one per catalogue entry; the chosen category is shown again.</summary>
    public void PopulateGamePool()
    {
        var pools = ObjectPoolHandler.Of(this);
        foreach (var b in gameButtons)
            if (b) pools?.Store(b.gameObject);
        gameButtons.Clear();
        var module = Module.instance;
        var entries = module?.GetActivityDetailsList();
        if (entries is null || pools is null) return;
        var available = new HashSet<string>((module!.GetAvailableActivityDetailsList() ?? Array.Empty<ActivityDetails>()).Select(e => e.GetActivityID()));
        foreach (var entry in entries)
        {
            var go = pools.Spawn(ObjectPoolHandler.PoolType.ActivityButton, gamePoolContainer);
            if (go?.GetComponent<ActivityButton>() is not { } button) continue;
            go.name = ButtonPrefix + entry.GetActivityID();
            button.Initialize(entry.GetActivityID(), available.Contains(entry.GetActivityID()), BaseSelectorUI.HoverType.None);
            button.SetDisplay(entry.GetActivityIcon(), entry.GetActivityName(), entry.GetActivityDesc(), entry.GetBGColor());
            button.SetTags(entry.GetTags());
            go.SetActive(true);
            button.ToggleButton(entry.IsShown());
            gameButtons.Add(button);
        }
        // The rebuilt buttons all start hidden; the selected tab's category is what the list shows.
        if (shownTag is not null)
        {
            ShowGamesOfTag(shownTag);
            ActivityCategoryToggle.Relayout(shownGamesContainer?.GetComponent<ModularPanelSelection>());
        }
    }

    /// <summary>The buttons carrying the tag go to the shown container, the others to the hidden one.</summary>
    public void ShowGamesOfTag(string tag)
    {
        shownTag = tag;
        foreach (var b in gameButtons)
        {
            if (!b) continue;
            var target = b.GetTags().Contains(tag) ? shownGamesContainer : gamePoolContainer;
            if (b.transform.parent != target) b.transform.SetParent(target, false);
        }
    }
}

/// <summary>A few activities drawn at random from those open to the account, shown as a carousel.</summary>
public class DisplayRandomActivitiesUI : MonoBehaviour
{
    /// <summary>Object names of the list's buttons: this prefix and the activity id.</summary>
    public const string ButtonPrefix = "Random_";

    /// <summary>The draw; a shared source unless a test seeds one.</summary>
    public static Func<System.Random> randomSource = static () => System.Random.Shared;

    protected override void Start() => StartCoroutine(Start_IEnum());

    // The draw needs the catalogue: a list that appears during the module's start-up waits for its end.
    IEnumerator Start_IEnum()
    {
        yield return new WaitUntil(() => Module.instance is null || Module.instance.StartupDone);
        DisplayRandomActivities(5);
        if (transform.childCount > 0) GetComponent<ModularPanelSelection>()?.setUpPanel(0);
    }

    /// <summary>
    /// Up to num buttons, each from an entry drawn without repetition; an entry that is not listed for the profile
    /// still uses up its pick.
    /// </summary>
    public void DisplayRandomActivities(int num)
    {
        var pools = ObjectPoolHandler.Of(this);
        var source = Module.instance?.GetAvailableActivityDetailsList();
        if (pools is null || source is null) return;
        var left = new List<ActivityDetails>(source);
        var random = randomSource();
        int made = 0;
        while (made < num && left.Count > 0)
        {
            var go = pools.Spawn(ObjectPoolHandler.PoolType.ActivityButton, transform);
            if (go?.GetComponent<ActivityButton>() is not { } button) break;
            int at = random.Next(left.Count);
            var entry = left[at];
            go.name = ButtonPrefix + entry.GetActivityID();
            button.Initialize(entry.GetActivityID(), true, BaseSelectorUI.HoverType.None);
            button.SetDisplay(entry.GetActivityIcon(), entry.GetActivityName(), entry.GetActivityDesc(), entry.GetBGColor());
            go.SetActive(true);
            button.ToggleButton(entry.IsShown());
            left.RemoveAt(at);
            made++;
        }
    }
}
