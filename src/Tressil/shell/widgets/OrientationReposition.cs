using Engine;

namespace Tressil;

/// <summary>Moves a UI element to its portrait or its landscape template when created and whenever enabled.</summary>
public sealed class OrientationReposition : MonoBehaviour
{
    public RectTransform? landscapeRect;
    public RectTransform? portraitRect;
    /// <summary>Also copy the template's size.</summary>
    public bool resize;
    /// <summary>Also copy the template's local scale.</summary>
    public bool scaling;
    public RectTransform? myRectTransform;

    protected override void Awake()
    {
        myRectTransform = transform as RectTransform;
        Reposition();
    }

    protected override void OnEnable() => Reposition();

    void Reposition()
    {
        var template = Screen.width < Screen.height ? portraitRect : landscapeRect;
        if (template is null || myRectTransform is null) return;
        myRectTransform.anchoredPosition = template.anchoredPosition;
        if (resize) myRectTransform.sizeDelta = template.sizeDelta;
        if (scaling) myRectTransform.localScale = template.localScale;
    }
}
