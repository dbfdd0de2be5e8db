using Engine;
using Engine.UI;

namespace Tressil.WhosWho;

/// <summary>A slot's name plate, shown only once a name stands on it, so no empty plate waits under a person.</summary>
public sealed class NamePlate : MonoBehaviour
{
    public Image? plate;
    public Text? label;

    protected override void LateUpdate()
    {
        if (plate is not null && label is not null) plate.enabled = label.text.Length > 0;
    }
}
