using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>A stimulus that stays while its display timer runs and then fades to nearly nothing in <see cref="fade"/> seconds.</summary>
public class AssessmentItemFadeBehaviour : MonoBehaviour
{
    public float currentTime = -1f;
    public float fade = 0.2f;
    public CanvasGroup? rememberImage;
    public Image? image;
    public GenericTimer? Timer;

    /// <summary>Shows the stimulus afresh at full alpha with its timer enabled and paused until the test starts it.</summary>
    public void SetNext()
    {
        if (rememberImage is not null)
        {
            rememberImage.gameObject.SetActive(false);
            rememberImage.gameObject.SetActive(true);
            rememberImage.alpha = 1;
        }
        currentTime = 0;
        if (Timer is not null)
        {
            Timer.pauseTimer = true;
            // A timer that ran out switched itself off; enabling it restarts it un-paused from its full length.
            Timer.enabled = true;
        }
    }

    public void SetNext(Sprite visual)
    {
        if (image is not null) image.sprite = visual;
        SetNext();
    }

    protected override void Update()
    {
        if (currentTime < 0 || currentTime >= fade || Timer is null || Timer.TimeElapsed >= 0) return;
        if (rememberImage is not null) rememberImage.alpha = 1 - 0.99f * (currentTime / fade);
        currentTime += Time.deltaTime;
    }
}
