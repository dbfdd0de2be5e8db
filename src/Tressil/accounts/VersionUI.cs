using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Shows the app's version in a text element; clicking it shows the version popup.</summary>
public class VersionUI : MonoBehaviour
{
    public string replaceText = "";
    /// <summary>When set, the text key of the word before the version, which then stands for <see cref="replaceText"/>.</summary>
    public string labelKey = "";
    public Text? versionText;
    public bool includeBuildNumber = true;

    LanguageWatch? language;

    /// <summary>
    /// A small version line at the bottom right of <paramref name="parent"/> (a screen's canvas or background),
    /// which is also the control that shows the version popup.
    /// </summary>
    public static VersionUI AddTo(GameObject parent, string replaceText = "", bool includeBuildNumber = true, string labelKey = "")
    {
        var go = UIFactory.Node("VersionUI", parent.transform);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 0);
        rt.anchoredPosition = new Vector2(-24, 16);
        rt.sizeDelta = new Vector2(560, 44);
        var label = UIFactory.Label("VersionText", go.transform, "@", 26, ShellLook.MutedText, TextAnchor.MiddleRight);
        label.raycastTarget = true;
        var button = go.AddComponent<Button>();
        button.targetGraphic = label;
        var ui = go.AddComponent<VersionUI>();
        ui.versionText = label;
        ui.replaceText = replaceText;
        ui.labelKey = labelKey;
        ui.includeBuildNumber = includeBuildNumber;
        button.onClick.AddListener(ui.DisplayVersionPopup);
        return ui;
    }

    protected override void Start()
    {
        // The settings screen shows the line while the language is changed there.
        language = LanguageWatch.Start(DisplayVersion);
        DisplayVersion();
    }

    protected override void OnDestroy()
    {
        language?.Stop();
        language = null;
    }

    static string Dotted(string version) => version.Replace("_", ".", StringComparison.Ordinal);

    public void DisplayVersion()
    {
        if (versionText == null) return;
        string replacement = labelKey.Length > 0 ? ShellUI.Localize(labelKey) + " " : replaceText;
        versionText.text = "@v" + Dotted(VersionHandler.appVersion) + (includeBuildNumber ? " " + ShellUI.Localize("Version_Build") + " " + VersionHandler.buildVersion : "");
        versionText.text = versionText.text.Replace("@", replacement, StringComparison.Ordinal);
    }

    public void DisplayVersionPopup()
    {
        var body = ShellUI.Localize("Version_PopupBody")
            .Replace("{0}", Dotted(VersionHandler.appVersion), StringComparison.Ordinal)
            .Replace("{1}", VersionHandler.buildVersion, StringComparison.Ordinal);
        PopupManager.instance?.Show_OkPopup(ShellUI.Localize("Version_PopupTitle"), body, buttonText: "Ok");
    }
}
