using System.Collections;
using Engine;

namespace Tressil;

/// <summary>One cell of the book's maze: the rabbit at the entrance, the mailbox at the exit and the trail's footstep.</summary>
public sealed class RabbitTile : MonoBehaviour
{
    public int X, Y;
    public GameObject? Mailbox, Rabbit, FootStep;
    public Animator? bunnyAnim;

    public void Step(bool stepped) => FootStep?.SetActive(stepped);

    /// <summary>Shows the footstep turned the way the trail came in from <paramref name="previous"/>.</summary>
    public void Step(Transform? previous)
    {
        if (previous is not null && FootStep is not null)
        {
            var from = previous is RectTransform p ? p.anchoredPosition : new Vector2(previous.localPosition.x, previous.localPosition.y);
            var to = transform is RectTransform t ? t.anchoredPosition : new Vector2(transform.localPosition.x, transform.localPosition.y);
            var d = to - from;
            float? angle = Math.Abs(d.x) < 0.01f ? (d.y > 0 ? 90 : d.y < 0 ? 270 : null) : Math.Abs(d.y) < 0.01f ? (d.x > 0 ? 0 : 180) : null;
            if (angle is { } a) FootStep.transform.localRotation = Quaternion.Euler(0, 0, a);
        }
        FootStep?.SetActive(true);
        AudioManager.instance?.PlayAudioClip("Step");
    }

    public IEnumerator ShowBunny()
    {
        bunnyAnim?.Play("Hop", -1, 0);
        yield return null;
    }
}
