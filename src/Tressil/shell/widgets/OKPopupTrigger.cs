using Engine;

namespace Tressil;

/// <summary>Lets a scene show a localised OK popup from an event.</summary>
public class OKPopupTrigger : MonoBehaviour
{
    [Serializable]
    public class ReplacePair
    {
        /// <summary>A text to find in the header and the body.</summary>
        public string replacee = "";
        /// <summary>The text key of what takes its place.</summary>
        public string replacer = "";
    }

    public string header = "";
    public string message = "";
    public ReplacePair[] replacePair = Array.Empty<ReplacePair>();

    public string Header { get => header; set => header = value; }
    public string Message { get => message; set => message = value; }

    public void TriggerPopup()
    {
        string h = ShellUI.Localize(header);
        string body = ShellUI.Localize(message);
        foreach (var pair in replacePair)
        {
            if (string.IsNullOrEmpty(pair.replacee)) continue;
            var by = ShellUI.Localize(pair.replacer);
            h = h.Replace(pair.replacee, by, StringComparison.Ordinal);
            body = body.Replace(pair.replacee, by, StringComparison.Ordinal);
        }
        if (PopupManager.instance == null)
        {
            Debug.LogWarning("No popup manager to show the popup of " + name + ".");
            return;
        }
        PopupManager.instance.Show_OkPopup(h, body, null, PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
    }
}
