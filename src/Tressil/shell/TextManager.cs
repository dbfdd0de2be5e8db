using Engine;

namespace Tressil;

/// <summary>The localised text of a text key. (Tables come with the text service.)</summary>
public class TextManager : MonoBehaviour
{
    public enum MessageText { All = 0, UI = 1, Game = 2, Other = 3, Custom = 4 }

    public static TextManager? instance;

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public string GetLocalizedText(string key, MessageText messageText = MessageText.All) => key;
}
