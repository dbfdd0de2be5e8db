using Engine;

namespace Tressil.FarmhouseFriendsHelper;

/// <summary>One animal on the field: its place in the level's set, its kind, whether it has been tapped and its sound.</summary>
public sealed class ButtonIndex : MonoBehaviour
{
    public BrainTrainingActivity_FarmhouseFriends? game;
    public Animator? buttonAnimator;
    public int index = -1;
    public bool isClicked;
    /// <summary>0 cow, 1 sheep, 2 black sheep, 3 horse, 4 goat.</summary>
    public int animalType;
    public string soundName = "";

    public Animator? ButtonAnimator => buttonAnimator;
    public int Index { get => index; set => index = value; }
    public bool IsClicked { get => isClicked; set => isClicked = value; }
    public int AnimalType { get => animalType; set => animalType = value; }

    /// <summary>The button's click; bound on each spawned copy, since a copy keeps listeners that point at its template.</summary>
    public void OnClick()
    {
        game ??= BrainTrainingActivity.instance as BrainTrainingActivity_FarmhouseFriends;
        game?.OnClickCheck(this);
    }

    public void PlaySound() => AudioManager.instance?.PlayAudioClip(soundName);

    public void Trigger(string name)
    {
        if (buttonAnimator?.runtimeAnimatorController is not null) buttonAnimator.SetTrigger(name);
    }
}
