/*
 * Fills a list with one pooled row per tagged activity and shows or hides the rows by category.
 * Each enabling runs Setup, which returns the old rows to the pool, spawns new ones and resets the
 * filter to "all". A row carries its raw tags in param, and Filter passes them to Matches, so
 * filtering needs no new lookup.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The list of every tagged activity with its icon, name, categories and highest unlocked level (or "Completed"), filtered by category.</summary>
public class ProgressListUI : MonoBehaviour
{
    public Dropdown? filterDropdown;
    public Transform? progressItemUIParent;
    public List<ItemDisplayUI>? progressItems;

    /// <summary>
    /// Runs parallel to FilterKeys: the dropdown index picks from both, so an entry added to one
    /// needs its partner at the same place in the other.
    /// </summary>
    static readonly string[] FilterWords = { "all", "attention", "decision", "flexibility", "memory", "spatial" };

    /// <summary>The dropdown's item keys, in filter order.</summary>
    public static readonly string[] FilterKeys = { "Progress_FilterAll", "Attention", "Decision", "Flexibility", "Memory", "Spatial" };

    protected override void OnEnable() => Setup();

    public void Setup()
    {
        progressItems ??= new List<ItemDisplayUI>();
        var pools = ObjectPoolHandler.instance;
        // Rows go back before the list is cleared, as the list is what tells which ones are in
        // use.
        foreach (var item in progressItems) pools?.Store(item.gameObject);
        progressItems.Clear();
        var module = Module.instance;
        var data = module?.moduleData as BrainTrainingModuleData;
        foreach (var entry in module?.GetActivityDetailsList() ?? Array.Empty<ActivityDetails>())
        {
            if (entry.tags.Count == 0) continue;
            var go = pools?.Spawn(ObjectPoolHandler.PoolType.PoolObject1, progressItemUIParent);
            if (go?.GetComponent<ItemDisplayUI>() is not { } item) continue;
            item.SetImage(0, (entry as BrainTrainingActivityDetails)?.GetActivityIcon());
            item.SetText(0, ShellUI.Localize(entry.activityName).Replace("\n", " "));
            // The tag keys read in the current language; the filter still matches the keys themselves.
            item.SetText(1, string.Join(", ", entry.tags.Select(ShellUI.Localize)));
            item.param = entry.tags.ToArray();
            item.SetText(2, ProgressText(data?.GetActivityProgress(entry.activityID)));
            go.SetActive(true);
            progressItems.Add(item);
        }
        if (filterDropdown is not null)
        {
            filterDropdown.ClearOptions();
            filterDropdown.AddOptions(FilterKeys.Select(ShellUI.Localize).ToList());
        }
        // Set silently, with Filter called directly, so that the filter does not also run through
        // the dropdown's event.
        filterDropdown?.SetValueWithoutNotify(0);
        Filter(0);
    }

    /// <summary>"Completed" once level 10 is passed, else the highest unlocked level.</summary>
    public static string ProgressText(BrainTrainingActivityProgress? progress)
    {
        // No progress record gives a dash.
        if (progress is null) return "-";
        return progress.GetMaxCompletedLevel() == BrainTrainingActivityProgress.LEVELS_COUNT
            ? ShellUI.Localize("Completed")
            : progress.GetMaxUnlockedLevel().ToString(CultureInfo.InvariantCulture);
    }

    public void Filter(int index)
    {
        // An index of -1 leaves the rows as they are; another index outside the table gives an
        // empty word, which matches nothing and hides them.
        if (index == -1 || progressItems is null) return;
        string word = index >= 0 && index < FilterWords.Length ? FilterWords[index] : "";
        foreach (var item in progressItems)
            item.gameObject.SetActive(Matches(word, item.param as string[] ?? Array.Empty<string>()));
    }

    public static bool Matches(string word, string[] tags) =>
        word == "all" || (word.Length > 0 && tags.Any(t => t.ToLowerInvariant().Trim() == word));
}
