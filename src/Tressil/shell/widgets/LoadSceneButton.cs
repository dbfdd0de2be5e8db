/*
 * Turns a button click into a scene change. Start hooks the click, which disables the button and
 * calls LoadScene; that goes straight to Load or shows a two-button popup whose answer comes back
 * through OnYes or OnNo. While the popup waits, the button stays disabled and, with pauseOnShow,
 * game time stands still, so both answers must set it running again.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>A button that loads a scene through the scene loader, optionally after a confirmation popup.</summary>
public class LoadSceneButton : MonoBehaviour
{
    public SceneLoader.SCENE sceneToLoad;
    public SceneLoader.SCENE curScene;
    public bool withLoadingScreen;
    public bool hasConfirmationShield;
    public string confirmationMessage = "";
    public string ConfirmationHeader = "Confirmation";
    public bool useDefaultPopupSize = true;
    public float popupWidth = 743;
    public float popupHeight = 411;
    public bool pauseOnShow;
    /// <summary>Kept for scenes that bind it; nothing raises it.</summary>
    public EngineEvent button1Action = new();
    /// <summary>Raised by both answers of the confirmation.</summary>
    public EngineEvent button2Action = new();
    public Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(() =>
        {
            // Disabled before loading starts, so a second click cannot open another popup or start
            // another load.
            button.interactable = false;
            LoadScene();
        });
    }

    public void LoadScene()
    {
        if (!hasConfirmationShield)
        {
            Load();
            return;
        }
        if (PopupManager.instance is not { } popups)
        {
            Debug.LogWarning("No popups to confirm the scene change with.");
            if (button is not null) button.interactable = true;
            return;
        }
        if (pauseOnShow) Time.timeScale = 0;
        // "_" in the localised message marks the place of the scene's enum name, and more than one
        // is replaced; a message without it is shown unchanged.
        var body = ShellUI.Localize(confirmationMessage).Replace("_", sceneToLoad.ToString(), StringComparison.Ordinal);
        float width = useDefaultPopupSize ? PopupManager.DEFAULT_WIDTH : popupWidth;
        float height = useDefaultPopupSize ? PopupManager.DEFAULT_HEIGHT : popupHeight;
        popups.Show_TwoButtonPopup(ShellUI.Localize(ConfirmationHeader), body, "Yes", "No", OnYes, OnNo, true, width, height, 70);
    }

    void OnYes()
    {
        if (pauseOnShow) Time.timeScale = 1;
        button2Action.Invoke();
        Load();
    }

    void OnNo()
    {
        if (pauseOnShow) Time.timeScale = 1;
        // The scene stays, so the button that the click disabled becomes usable again.
        if (button is not null) button.interactable = true;
        button2Action.Invoke();
    }

    void Load()
    {
        if (SceneLoader.instance is not { } loader)
        {
            Debug.LogError("No scene loader to load " + sceneToLoad + " with.");
            return;
        }
        loader.LoadScene(sceneToLoad, curScene, withLoadingScreen);
    }
}
