/*
 * Pointer entry on the dot leads to Show, which picks one of two popups, makes it fully opaque and
 * restarts the Fade coroutine. Fade holds the popup for waitToFade seconds and then lowers its
 * alpha until it reaches 0. Disabling the component stops the fade and hides the current popup
 * through its alpha.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Shows a graph dot's popup when the pointer reaches the dot, and fades it out after a moment and a second.</summary>
public class Tooltip : MonoBehaviour, IPointerEnterHandler
{
    public AnalyticsLineConnector? lineConnector;
    public GameObject? parent;
    public GameObject? textObj;
    public bool b_last;
    public float offset = 80;
    public float waitToFade;
    public CanvasGroup? canvasGrp;
    public GameObject? defaultObject, combinedObject;

    Coroutine? fade;

    protected override void Awake()
    {
        StopAllCoroutines();
        canvasGrp = textObj?.GetComponent<CanvasGroup>();
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        fade = null;
        if (canvasGrp is not null) canvasGrp.alpha = 0;
    }

    public void OnPointerEnter(PointerEventData eventData) => Show();

    public void Show()
    {
        Debug.Log("OnPointerEnter");
        // Either flag on the connector selects the combined popup; without a connector the default
        // one is used.
        var popup = lineConnector is { } dot && (dot.b_valuesEqual || dot.b_valuesSameHeight) ? combinedObject : defaultObject;
        if (popup is null) return;
        textObj = popup;
        canvasGrp = popup.GetComponent<CanvasGroup>();
        if (fade is not null) StopCoroutine(fade);
        popup.transform.SetAsLastSibling();
        // This copies a local position, so the popup lands above the dot only if both share one
        // coordinate space.
        if (parent is not null) popup.transform.localPosition = parent.transform.localPosition + new Vector3(0, offset, 0);
        if (canvasGrp is not null) canvasGrp.alpha = 1;
        popup.SetActive(true);
        waitToFade = 1.5f;
        fade = StartCoroutine(Fade());
    }

    IEnumerator Fade()
    {
        while (canvasGrp is not null && canvasGrp.alpha > 0)
        {
            waitToFade -= Time.deltaTime;
            // Alpha 1 drops by elapsed seconds, so 1.5 s of waiting plus 1 s of fading gives about
            // 2.5 s.
            if (waitToFade < 0) canvasGrp.alpha -= Time.deltaTime;
            yield return null;
        }
        fade = null;
    }
}
