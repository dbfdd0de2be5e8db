using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Puts its object at <see cref="pos"/> whenever it is switched on.</summary>
public class TransformSetterOnEnable : MonoBehaviour
{
    public Vector3 pos;

    protected override void OnEnable() => SetTransform();

    /// <summary>The enable step, for callers that reposition the element without switching it on again.</summary>
    public void SetTransform()
    {
        if (transform is RectTransform rt)
        {
            rt.anchoredPosition3D = pos;
            if (gameObject.activeInHierarchy) StartCoroutine(RebuildAtEndOfFrame_IEnum(rt));
        }
        else transform.position = pos;
    }

    static IEnumerator RebuildAtEndOfFrame_IEnum(RectTransform rt)
    {
        yield return new WaitForEndOfFrame();
        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }
}
