using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A full-screen panel that freezes the game when the headband is lost and offers to quit the activity. What
/// shows it is bound in the scene that carries it.
/// </summary>
public class CortalinkDisconnectPanelHandler : MonoBehaviour
{
    public static CortalinkDisconnectPanelHandler? instance;

    public CanvasGroup? cg;
    public Button? QuitButton;
    public TweenDirector? td;
    public bool visible;
    public Action? QuitAction;

    protected override void Awake() => instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start() => Setup();

    public void Setup()
    {
        SetShown(false);
        if (QuitButton is not null)
        {
            if (QuitAction is not null) QuitButton.onClick.RemoveListener(QuitAction);
            QuitAction = QUIT;
            QuitButton.onClick.AddListener(QuitAction);
        }
        visible = false;
        Time.timeScale = 1;
    }

    public void OnDisconnect()
    {
        Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AttemptDC {0}", visible));
        if (visible) return;
        Time.timeScale = 0;
        if (td is not null)
        {
            Debug.LogError("Playtween");
            // The transition only fades the panel in; the panel takes input from the start, or its quit could not be pressed.
            if (cg is not null)
            {
                cg.blocksRaycasts = true;
                cg.interactable = true;
            }
            td.PlayTween();
        }
        else SetShown(true);
        visible = true;
    }

    /// <summary>The headband is back: the panel goes and the game runs on.</summary>
    public void OnReconnect()
    {
        if (!visible) return;
        SetShown(false);
        visible = false;
        Time.timeScale = 1;
    }

    public void QUIT()
    {
        Time.timeScale = 1;
        BrainTrainingActivity.instance?.ReturnToActivityScreen();
    }

    void SetShown(bool shown)
    {
        if (cg is null) return;
        cg.alpha = shown ? 1 : 0;
        cg.blocksRaycasts = shown;
        cg.interactable = shown;
    }
}

/// <summary>Shows the artwork of the connected headband's generation, once, when the scene starts.</summary>
public class BrainTraining_CortalinkDetectAndDisplay : MonoBehaviour
{
    public string Version = "";
    public GameObject? CLV1GameObj, CLV2GameObj;

    protected override void Awake()
    {
        if (DPX_Manager.instance is { } dpxm && CortalinkConnectionManager.instance?.IsAnyCLConnected() == true)
            Version = dpxm.GetConnectedCLVersion();
        // "1" is asked first: a version text may hold both digits.
        if (Version.Contains('1', StringComparison.Ordinal))
        {
            CLV1GameObj?.SetActive(true);
            CLV2GameObj?.SetActive(false);
            Debug.Log("Version 1 connected");
            return;
        }
        CLV1GameObj?.SetActive(false);
        bool second = Version.Contains('2', StringComparison.Ordinal);
        CLV2GameObj?.SetActive(second);
        Debug.Log(second ? "Version 2 connected" : "No connected Cortalink");
    }
}
