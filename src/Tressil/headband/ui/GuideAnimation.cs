using Engine;
using Engine.UI;
using Platform;

namespace Tressil;

/// <summary>
/// Draws the guide clips: a headband picture that moves as the clip's time runs, its electrodes lighting up, and
/// the clip's caption of the moment. Guide 1 lowers the band onto the head; guide 2 pairs it with the device.
/// </summary>
public class GuideAnimation : MonoBehaviour
{
    public VideoPlayer? player;
    public RectTransform? headband;
    public RectTransform? device;
    public Image[] electrodes = Array.Empty<Image>();
    public Image[] pulses = Array.Empty<Image>();
    public Text? caption;
    public Color lit = new(0.35f, 0.80f, 0.45f), unlit = new(0.80f, 0.84f, 0.88f);
    /// <summary>How far above its place on the head guide 1's band starts: its lower part in sight at the frame's top.</summary>
    public float dropHeight = 100;

    public const string Guide1 = "CortalinkGuide1", Guide2 = "CortalinkGuide2";

    /// <summary>The two guides, 12 seconds each; the Chinese clips are the same animations under their own names.
    /// The captions are text keys.</summary>
    public static VideoClip[] Clips(bool chinese)
    {
        string suffix = chinese ? "_CN" : "";
        return new[]
        {
            new VideoClip(Guide1 + suffix, 12, (0, "Guide1_On"), (3, "Guide1_Wear"), (7, "Guide1_Lit")),
            new VideoClip(Guide2 + suffix, 12, (0, "Guide2_Close"), (4, "Guide2_Add"), (8, "Guide2_Done")),
        };
    }

    static float Ease(float t) => t * t * (3 - 2 * t);

    protected override void Update()
    {
        var clip = player?.clip;
        if (clip is null) return;
        float t = (float)(player!.time);
        bool pairing = clip.name.StartsWith(Guide2, StringComparison.Ordinal);
        if (caption is not null) caption.text = ShellUI.Localize(clip.CaptionAt(t));
        if (headband is not null)
        {
            // Guide 1: the band comes down from the top of the frame and settles; guide 2: it waits beside the device.
            float down = pairing ? 1 : Ease(Math.Clamp((t - 2.5f) / 3f, 0, 1));
            float bob = 4 * MathF.Sin(t * 2.4f);
            headband.anchoredPosition = pairing ? new Vector2(-130, bob) : new Vector2(0, (dropHeight + bob) * (1 - down));
            headband.localScale = Vector3.one * (pairing ? 0.8f : 1);
        }
        if (device is not null) device.gameObject.SetActive(pairing);
        for (int i = 0; i < electrodes.Length; i++)
        {
            float at = pairing ? 9 + i * 0.4f : 7 + i * 0.5f;
            electrodes[i].color = t >= at ? lit : unlit;
        }
        for (int i = 0; i < pulses.Length; i++)
        {
            float phase = (t / 1.6f + i / (float)pulses.Length) % 1f;
            bool on = pairing ? t > 1 && t < 9 : t < 2.5f;
            pulses[i].gameObject.SetActive(on);
            // The signal spreads from the headband.
            if (headband is not null) pulses[i].rectTransform.anchoredPosition = headband.anchoredPosition;
            pulses[i].rectTransform.localScale = Vector3.one * (0.4f + 0.6f * phase);
            var c = pulses[i].color;
            pulses[i].color = new Color(c.r, c.g, c.b, 0.6f * (1 - phase));
        }
    }
}
