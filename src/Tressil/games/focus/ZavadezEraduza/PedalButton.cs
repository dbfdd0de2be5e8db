using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The on-screen pedal: held, it pedals the level's bicycle like the right arrow key.</summary>
public sealed class PedalButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public BrainTrainingActivity_ZavadezEraduza? game;

    public void OnPointerDown(PointerEventData e) => game?.Bicycle?.EEGButtonDown();
    public void OnPointerUp(PointerEventData e) => game?.Bicycle?.EEGButtonUp();

    protected override void OnDisable() => game?.Bicycle?.EEGButtonUp();
}
