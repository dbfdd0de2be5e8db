using Engine;

namespace Tressil;

/// <summary>Lets a scene react once to the back key (on its release), until armed again.</summary>
public class BackButtonBehaviour : MonoBehaviour
{
    public EngineEvent OnBackButtonPressed = new();
    public bool listenToABB = true;

    public bool ListenToABB { get => listenToABB; set => listenToABB = value; }

    protected override void Start() => listenToABB = true;

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape) || !listenToABB) return;
        OnBackButtonPressed.Invoke();
        listenToABB = false;
    }
}
