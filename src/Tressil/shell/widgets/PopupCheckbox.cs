/*
 * Keeps a checkbox's isOn flag and its tick in step: a click flips the flag through SetIsOn, which
 * redraws the tick.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The popups' checkbox: a button that flips its state and shows its tick.</summary>
public class PopupCheckbox : MonoBehaviour
{
    public bool isOn;
    public GameObject? checkmark;
    public Button? button;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(Flip);
        Refresh();
    }

    /// <summary>
    /// Picks up an isOn written straight to the field, which alone does not change the tick.
    /// </summary>
    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => button?.onClick.RemoveListener(Flip);

    void Flip() => SetIsOn(!isOn);

    public void SetIsOn(bool on)
    {
        isOn = on;
        Refresh();
    }

    void Refresh()
    {
        if (checkmark != null) checkmark.SetActive(isOn);
    }
}
