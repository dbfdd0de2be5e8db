using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.SignLanguage;

/// <summary>One hand sign: its picture and its number, its 1-based place in the scene's sign list.</summary>
public sealed class Sign
{
    public Sprite? Icon;
    public int value;
}

/// <summary>The sign a button enters.</summary>
public sealed class SignLanguageButtonScript : MonoBehaviour
{
    public int value = 1;
}

/// <summary>A place of the sequence; its cue lights while that place is the one shown or asked.</summary>
public sealed class CurrentSignIndicatorBehaviour : MonoBehaviour
{
    public GameObject? cue;

    public GameObject? Cue
    {
        get
        {
            // A pooled copy can still point at the template's cue; its own is its first child.
            if (cue is null || !cue.transform.IsChildOf(transform)) cue = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
            return cue;
        }
    }
}

/// <summary>A star on the page that twinkles when the scene asks it to.</summary>
public sealed class StarAnimator : MonoBehaviour
{
    public List<string> twinkleAnimations = new();
    public Animator? starAnimator;
    public System.Random random = new();

    public void Twinkle()
    {
        if (starAnimator is null || twinkleAnimations.Count == 0) return;
        starAnimator.Play(twinkleAnimations[random.Next(twinkleAnimations.Count)]);
    }
}
