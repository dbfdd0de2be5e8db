using Engine;
using Engine.UI;

namespace Tressil.WhosWho;

/// <summary>
/// A slot where a person stands: the face (mode 0) or the fact asked about (mode 1), the emoticon of the answers
/// given on it, the name hint, and the drop target of the answer cards.
/// </summary>
public sealed class AnswerCharacter : MonoBehaviour, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const string ActivityObjectName = "BrainTrainingActivity_Whoswho";

    public int index;
    /// <summary>Very sad, sad, happy, very happy.</summary>
    public Sprite?[] emoticons = new Sprite?[4];
    public Image? emoticon;
    public Text? memoryText, hintText;
    public CanvasGroup? hintTextAlpha;
    public bool showHint;
    public GameObject? avatar, question;
    public BrainTrainingActivity_Whoswho? mainScript;
    /// <summary>The question card's tint, raised while a pointer is over the slot.</summary>
    public TintElement? highlight;

    public static readonly Color Highlighted = new(1f, 0.93f, 0.72f, 1f);

    protected override void Awake() => HideEmo();

    protected override void Start()
    {
        if (mainScript is null && GameObject.Find(ActivityObjectName) is { } go) mainScript = go.GetComponent<BrainTrainingActivity_Whoswho>();
        mainScript ??= BrainTrainingActivity.instance as BrainTrainingActivity_Whoswho;
        SetMode(0);
        hintTextAlpha ??= hintText?.GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (Time.timeScale == 0 || hintTextAlpha is null) return;
        float step = showHint ? Time.deltaTime : -Time.deltaTime;
        hintTextAlpha.alpha = Math.Clamp(hintTextAlpha.alpha + step, 0f, 1f);
    }

    public void SetMode(int mode)
    {
        if (mode is not (0 or 1)) return;
        avatar?.SetActive(mode == 0);
        question?.SetActive(mode == 1);
    }

    public void HideEmo()
    {
        if (memoryText is not null) memoryText.text = "";
        emoticon?.gameObject.SetActive(false);
    }

    public void SetMemoryText(string text)
    {
        if (memoryText is not null) memoryText.text = text;
        emoticon?.gameObject.SetActive(false);
    }

    public void SetHintText(string text)
    {
        if (hintText is not null) hintText.text = text;
    }

    public void ShowHintText() => showHint = true;

    public void HideHintText() => showHint = false;

    public void OnDrop(PointerEventData e) => Drop();

    public void Drop()
    {
        if (mainScript is null || mainScript.b_gameOver) return;
        mainScript.CheckAnswer(index);
    }

    /// <summary>The emoticon's colour for a state, or null where the state shows none.</summary>
    public static Color? EmoColour(int state) => state switch
    {
        -2 => new Color(1, 0, 0, 1),
        -1 => new Color(1, 0.92156863f, 0.015686275f, 1),
        1 or 2 => new Color(0, 1, 0, 1),
        _ => null,
    };

    /// <summary>The emoticon sprite index of a state: very sad -2 to very happy 2; -1 for none.</summary>
    public static int EmoSprite(int state) => state switch { -2 => 0, -1 => 1, 1 => 2, 2 => 3, _ => -1 };

    public void SetEmo(int state)
    {
        if (memoryText is not null) memoryText.text = "";
        if (emoticon is null) return;
        emoticon.gameObject.SetActive(true);
        int sprite = EmoSprite(state);
        if (EmoColour(state) is not { } colour || sprite < 0)
        {
            emoticon.color = Color.white;
            emoticon.gameObject.SetActive(false);
            return;
        }
        emoticon.color = colour;
        emoticon.sprite = sprite < emoticons.Length ? emoticons[sprite] : null;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (question is not { activeSelf: true }) return;
        ShowHintText();
        highlight?.Tint(Highlighted);
    }

    public void OnPointerExit(PointerEventData e)
    {
        HideHintText();
        highlight?.Tint(Color.white);
    }
}
