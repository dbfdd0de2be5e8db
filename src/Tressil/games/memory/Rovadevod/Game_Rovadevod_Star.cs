using Engine;

namespace Tressil;

/// <summary>A star's twinkle: it stands at 1.1 times its size with short dips while the sine nears zero.</summary>
public sealed class Game_Rovadevod_Star : MonoBehaviour
{
    public RectTransform? myRectTransform;
    public Vector2 origSize;
    /// <summary>Where in its cycle the twinkle starts: drawn by the game with the star's place, so a seeded play twinkles alike.</summary>
    public float seed;
    public float multiplier = 1f;
    bool started;

    public void SetSizeMultiplier(float value) => multiplier = value;

    /// <summary>
    /// 1 plus the remainder of 0.1 over sin(4 pi f), f the time since the seed within a 30 s cycle. The sine is 0
    /// at the cycle's quarter points, where the remainder is not a number: the factor is then 1.
    /// </summary>
    public static float SizeFactor(float time, float seed)
    {
        float f = (time - seed) % 30f;
        float s = MathF.Sin(4f * MathF.PI * f);
        float r = 0.1f % s;
        return float.IsFinite(r) ? 1f + r : 1f;
    }

    protected override void Update()
    {
        if (myRectTransform is null) return;
        if (!started)
        {
            started = true;
            origSize = myRectTransform.sizeDelta;
        }
        myRectTransform.sizeDelta = origSize * (multiplier * SizeFactor(Time.time, seed));
    }
}
