using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Raises an event when the pointer enters its object and another when it leaves.</summary>
public class UIEventTrigger : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public EngineEvent onPointerEnter = new();
    public EngineEvent onPointerExit = new();

    public void OnPointerEnter(PointerEventData e) => onPointerEnter.Invoke();
    public void OnPointerExit(PointerEventData e) => onPointerExit.Invoke();
}
