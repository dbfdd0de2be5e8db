using Engine;

namespace Tressil;

/// <summary>Moves a bar's left edge once, when created: further in on screens wider than 16 : 9.</summary>
public sealed class StatusBarHandler : MonoBehaviour
{
    public RectTransform? rt;
    public float origValue;
    public float offsetValue;

    protected override void Awake()
    {
        rt ??= transform as RectTransform;
        rt?.SetLeft(RescaleOnScreenRatio.ScreenRatio > RescaleOnScreenRatio.WideRatio ? offsetValue : origValue);
    }
}
