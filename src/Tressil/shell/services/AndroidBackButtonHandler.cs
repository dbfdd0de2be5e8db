using Engine;

namespace Tressil;

/// <summary>The back key (Escape) pressed twice within half a second quits.</summary>
public sealed class AndroidBackButtonHandler : MonoBehaviour
{
    public const float doublePressThreshold = 0.5f;

    /// <summary>Real time of the previous press; none before the first.
    /// Real time, so a paused game (time scale 0) does not turn every second press into a quit.</summary>
    public float? lastBackPressTime;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        float now = Time.unscaledTime;
        if (lastBackPressTime is { } last && now - last < doublePressThreshold)
        {
            Debug.LogError("ABB");
            Application.Quit();
            return;
        }
        Debug.Log("Press back again to minimize.");
        lastBackPressTime = now;
    }
}
