using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.WhosWho;

/// <summary>
/// One face on the screen, stacked from layer images under <see cref="pos"/>: the hidden source faces, the slots
/// and the card avatars all carry one. It blinks every few seconds while it is enabled.
/// </summary>
public sealed class Character : MonoBehaviour
{
    public const float BlinkSeconds = 0.1f, BlinkGapMin = 3f, BlinkGapMax = 5f;

    public Sprite? eyes_open, eyes_blink;
    public Image? hair_back, hair_front_F, hair_front_M, facehair;
    public Image? body, face, eyes, nose, mouth, glasses, clothes;
    public RectTransform? pos;

    /// <summary>
    /// Blinks draw their own numbers, so that a face on the screen does not shift the game's draws; the scene gives
    /// its faces one stream from the activities' random source, so that a seeded play blinks alike.
    /// </summary>
    public System.Random blinkRandom = new();
    Coroutine? blinkRoutine;
    bool started;

    /// <summary>Every layer in drawing order, back to front.</summary>
    public IEnumerable<Image?> Layers => new[] { hair_back, body, clothes, face, eyes, nose, mouth, facehair, hair_front_F, hair_front_M, glasses };

    protected override void Start()
    {
        started = true;
        OpenEyes();
    }

    protected override void OnEnable()
    {
        OpenEyes();
        if (blinkRoutine is not null) StopCoroutine(blinkRoutine);
        blinkRoutine = StartCoroutine(Blink());
    }

    protected override void OnDisable()
    {
        if (blinkRoutine is not null) StopCoroutine(blinkRoutine);
        blinkRoutine = null;
        // Stopped in the middle of a blink, the eyes would stay shut for as long as the face is off.
        OpenEyes();
    }

    public bool HasStarted => started;

    public void OpenEyes()
    {
        if (eyes is not null) eyes.sprite = eyes_open;
    }

    IEnumerator Blink()
    {
        while (true)
        {
            yield return new WaitForSeconds(BlinkGapMin + (float)blinkRandom.NextDouble() * (BlinkGapMax - BlinkGapMin));
            if (eyes is not null) eyes.sprite = eyes_blink;
            yield return new WaitForSeconds(BlinkSeconds);
            OpenEyes();
        }
    }

    /// <summary>Varies the person's size and where they stand: men a little taller than women.</summary>
    public void RandomizeBody(bool isMale, System.Random random)
    {
        if (pos is null) return;
        float low = isMale ? 0.95f : 0.9f, high = isMale ? 1f : 0.95f;
        float s = low + (float)random.NextDouble() * (high - low);
        pos.localScale = new Vector3(s, s, s);
        pos.localPosition = new Vector3(random.Next(-50, 50), 0, 0);
    }

    public void SetSkinColor(Color colour)
    {
        foreach (var layer in new[] { body, face, nose }) if (layer is not null) layer.color = colour;
    }

    public void SetHairColor(Color colour)
    {
        foreach (var layer in new[] { hair_back, hair_front_F, hair_front_M }) if (layer is not null) layer.color = colour;
    }
}
