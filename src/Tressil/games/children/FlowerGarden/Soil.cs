using Engine;
using Engine.UI;
using SoilType = Tressil.BrainTrainingActivity_FlowerGarden.SoilType;

namespace Tressil.FlowerGarden;

/// <summary>One plot of the bed: its soil, whether it needs water, the seed planted in it and the flower that grows there.</summary>
public sealed class Soil : MonoBehaviour
{
    public SoilType mySoil = SoilType.NONE;
    public bool b_water, b_planted, b_correct;
    public Animator? flowerAnimation;
    public Image? soilImage;
    public GameObject? water;
    public GameObject? seed;
    public CanvasGroup? canvasGroup;

    public void Reset()
    {
        if (canvasGroup is not null) canvasGroup.alpha = 0;
        if (flowerAnimation?.runtimeAnimatorController is not null) flowerAnimation.SetBool("b_grow", false);
        water?.SetActive(false);
        seed?.SetActive(false);
        b_water = b_planted = b_correct = false;
        mySoil = SoilType.NONE;
    }

    public void ClickSoil()
    {
        if (BrainTrainingActivity.instance is BrainTrainingActivity_FlowerGarden game && seed is not null) game.ClickSoil(seed);
    }
}
