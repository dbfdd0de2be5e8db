using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Shows the app's version in a text element; clicking it shows the version popup.</summary>
public class VersionUI : MonoBehaviour
{
    public string replaceText = "";
    public Text? versionText;
    public bool includeBuildNumber = true;

    /// <summary>
    /// A small version line at the bottom right of <paramref name="parent"/> (a screen's canvas or background),
    /// which is also the control that shows the version popup.
    /// </summary>
    public static VersionUI AddTo(GameObject parent, string replaceText = "", bool includeBuildNumber = true)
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
        ui.includeBuildNumber = includeBuildNumber;
        button.onClick.AddListener(ui.DisplayVersionPopup);
        return ui;
    }

    protected override void Start() => DisplayVersion();

    static string Dotted(string version) => version.Replace("_", ".", StringComparison.Ordinal);

    public void DisplayVersion()
    {
        if (versionText == null) return;
        versionText.text = "@v" + Dotted(VersionHandler.appVersion) + (includeBuildNumber ? " build " + VersionHandler.buildVersion : "");
        versionText.text = versionText.text.Replace("@", replaceText, StringComparison.Ordinal);
    }

    public void DisplayVersionPopup()
    {
        PopupManager.instance?.Show_OkPopup("Version Information",
            "VantreApp version " + Dotted(VersionHandler.appVersion) + " (build " + VersionHandler.buildVersion + ")", buttonText: "Ok");
    }
}
