using Engine;

namespace Tressil;

/// <summary>What a star, a planet in the field or a planet answer button stands for, and the ring drawn round a star.</summary>
public sealed class Game_Rovadevod_Button : MonoBehaviour
{
    /// <summary>A star's kind (0 is the kind to remember), -1 for a planet in the field, a planet number on an answer button.</summary>
    public int Type;
    public RectTransform? SelectionRadius;

    public void SetSelectionRadius(float radius)
    {
        if (SelectionRadius is not null) SelectionRadius.sizeDelta = new Vector2(radius, radius);
    }

    public void ShowSelectionRadius(bool show) => SelectionRadius?.gameObject.SetActive(show);
}
