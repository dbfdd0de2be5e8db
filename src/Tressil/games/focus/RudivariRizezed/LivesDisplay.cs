/*
 * Animates two pieces of the status display in unscaled time, so both keep moving when the game's
 * time scale changes. LivesDisplay.Show sets the hearts and starts a shake that its Update plays
 * out around a remembered rest position; CounterPulse.Deduct starts a swell that its own Update
 * plays out.
 */
using Engine;
using Engine.UI;

namespace Tressil.RudivariRizezedHelper;

/// <summary>The lives as a row of hearts; a lost one fades and the row gives a short shake.</summary>
public class LivesDisplay : MonoBehaviour
{
    public const float ShakeSeconds = 0.4f;

    public List<Image> hearts = new();
    public Color full = Color.white, lost = new(1, 1, 1, 0.22f);
    /// <summary>
    /// Lives last shown; -1 means none yet, so the first Show cannot shake.
    /// </summary>
    public int shown = -1;

    float shake;
    Vector3 rest;
    bool restKept;

    public void Show(int left, int total)
    {
        // Taken once, before any shake has moved the row, so offsets never build up.
        if (!restKept)
        {
            rest = transform.localPosition;
            restKept = true;
        }
        if (shown >= 0 && left < shown) shake = ShakeSeconds;
        shown = left;
        for (int i = 0; i < hearts.Count; i++)
        {
            hearts[i].gameObject.SetActive(i < total);
            hearts[i].color = i < left ? full : lost;
        }
        if (left == total) shake = 0;
    }

    protected override void Update()
    {
        if (!restKept) return;
        if (shake > 0)
        {
            shake = Math.Max(0, shake - Time.unscaledDeltaTime);
            // The swing fades with the time left: at 0.2 s it reaches at most 8 * 0.2 / 0.4 = 4
            // units.
            transform.localPosition = rest + new Vector3(MathF.Sin(shake * 60) * 8 * shake / ShakeSeconds, 0, 0);
        }
        else transform.localPosition = rest;
    }
}

/// <summary>A counter's short swell when its number goes down.</summary>
public class CounterPulse : MonoBehaviour
{
    public const float Seconds = 0.35f;
    float left;

    public void Deduct() => left = Seconds;

    protected override void Update()
    {
        if (left <= 0) return;
        left = Math.Max(0, left - Time.unscaledDeltaTime);
        // Half a sine wave: scale 1 at the start, 1.35 halfway, and 1 again when left reaches 0.
        float s = 1 + 0.35f * MathF.Sin(MathF.PI * (1 - left / Seconds));
        transform.localScale = new Vector3(s, s, 1);
    }
}
