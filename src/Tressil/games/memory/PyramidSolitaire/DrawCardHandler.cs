/*
 * Switches on the draw row's slots for a level and links each to its card, which PyramidManager
 * reads back through drawObjects. InitializeDrawSlots has to run before the deal, since
 * SetCardObjects ignores an index outside that list.
 */
using Engine;

namespace Tressil.PyramidSolitaire;

/// <summary>The open draw row: the slot objects of the scene and those the level uses.</summary>
public sealed class DrawCardHandler : MonoBehaviour
{
    public List<GameObject> drawCardSlots = new();
    public List<DrawCardSlots> drawObjects = new();
    public List<int> CardsInDrawPile = new();
    public int curIndex;

    public List<GameObject> DrawCardSlots => drawCardSlots;
    public List<DrawCardSlots> DrawObjects => drawObjects;

    public void InitializeDrawSlots(int numberOfSlots)
    {
        curIndex = 0;
        drawObjects.Clear();
        CardsInDrawPile.Clear();
        // Stops at the shorter of the two: asking for 5 with 3 scene slots opens 3. Slots past the
        // count are not hidden here; ResetCardSlots does that.
        for (int i = 0; i < numberOfSlots && i < drawCardSlots.Count; i++)
        {
            drawCardSlots[i].SetActive(true);
            if (drawCardSlots[i].GetComponent<DrawCardSlots>() is { } slot) drawObjects.Add(slot);
        }
    }

    public void SetCardObjects(CardBehaviour card, int index)
    {
        if (index < 0 || index >= drawObjects.Count) return;
        drawObjects[index].Card = card;
        drawObjects[index].activeSlot = false;
        // With false the card keeps its local position, zero from the deal, and so sits at the
        // slot's origin.
        card.transform.SetParent(drawCardSlots[index].transform, false);
    }

    public void ResetCardSlots()
    {
        foreach (var slot in drawCardSlots) slot.SetActive(false);
        foreach (var slot in drawObjects) slot.ResetSlots();
        drawObjects.Clear();
    }
}
