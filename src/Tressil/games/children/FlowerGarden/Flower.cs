using Engine;
using Engine.UI;
using SoilType = Tressil.BrainTrainingActivity_FlowerGarden.SoilType;

namespace Tressil.FlowerGarden;

/// <summary>One seed button: the soils its seed grows in (the first <see cref="soilLength"/> count) and its second soil marker.</summary>
public sealed class Flower : MonoBehaviour
{
    public Text? naming;
    public SoilType[] soilType = Array.Empty<SoilType>();
    public int soilLength = 1;
    public GameObject? soil2;

    public void SetSoilLength(int length)
    {
        soilLength = length;
        if (length is 1 or 2) soil2?.SetActive(length == 2);
    }

    /// <summary>The soils that count, at most as many as the button has.</summary>
    public IEnumerable<SoilType> CountedSoils => soilType.Take(Math.Clamp(soilLength, 0, soilType.Length));
}
