using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Colours one UI graphic by palette role.</summary>
public class ColorUI : MonoBehaviour
{
    public ColorManager? colorManager;
    public ColorManager.ColorEnum newColor;
    public Color customColor = Color.white;
    public Graphic? targetGraphic;
    /// <summary>The role last applied; none until the first success.</summary>
    public ColorManager.ColorEnum? lastColor;

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set { targetGraphic = value; UpdateColor(); }
    }

    protected override void OnEnable()
    {
        // A palette change reaches an element already coloured only through UpdateColor or a new role.
        if (lastColor is null || lastColor != newColor) UpdateColor();
    }

    public void UpdateColor()
    {
        if (!gameObject.activeInHierarchy) return;
        // The palette made last is the one in use; looking through every object for one held a screen of many
        // coloured elements (the results screen) for milliseconds as they first came on.
        if (colorManager == null) colorManager = ColorManager.instance is { IsDestroyed: false, isActiveAndEnabled: true } palette ? palette : FindObjectOfType<ColorManager>();
        if (targetGraphic == null)
        {
            targetGraphic = GetComponent<Graphic>();
            if (targetGraphic == null) return;
        }
        try
        {
            if (newColor == ColorManager.ColorEnum.CustomColor) targetGraphic.color = customColor;
            else
            {
                if (colorManager == null) throw new InvalidOperationException("There is no palette in the scene.");
                targetGraphic.color = colorManager.GetColor(newColor);
            }
            lastColor = newColor;
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message + "\n go: " + gameObject.name + " parent: " + (transform.parent?.name ?? ""));
        }
    }
}
