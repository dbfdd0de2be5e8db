using Engine;
using Engine.UI;

namespace Tressil.WhatsThisWord;

/// <summary>The teacher beside the board: one of a few figures, idling, nodding at a right answer and shaking at a wrong one.</summary>
public sealed class WhatsThisWordStudentController : MonoBehaviour
{
    public Image? image;
    public Sprite?[] teacherSprites = Array.Empty<Sprite?>();
    public Animator? animator;

    /// <summary>Shows figure i; an index past the figures leaves the one shown.</summary>
    public void SetTeacher(int i)
    {
        if (i < 0 || i >= teacherSprites.Length || image is null) return;
        image.sprite = teacherSprites[i];
    }

    public void PlayIdle() => animator?.Play("Idle");

    public void CorrectAnim() => animator?.Play("CorrectAnim");

    public void WrongAnim() => animator?.Play("WrongAnim");
}
