/*
 * Holds the state and animation of one pooled tile. The board covers and uncovers it, picks it
 * through OnClick, and then either puts it back with UnClick or sends it away with FlyOff, which
 * ends by handing the tile to the board handler. Fading, flying and the appear or shake motion run
 * as separate coroutines, and their stored handles let a new action stop the one it would clash
 * with. Clear brings everything back to a plain, tappable tile for its next use.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.DarudaZedoduz;

/// <summary>One tile of the board: its face, its symbol that shows and fades, covered and picked states, and its flight off the board after a match.</summary>
public sealed class TileBehaviour : MonoBehaviour
{
    /// <summary>
    /// A flight covers about 2400 units, speed times seconds, and the tile grows to about 1.3 times
    /// its size on the way.
    /// </summary>
    public const float FlightSeconds = 1f, FlightSpeed = 2400f;

    public int idx = -1;
    public int symbol;
    public int coverCount;
    public int covering1 = -1, covering2 = -1;
    public Image? baseImageScript;
    public Image? imageScript;
    public Button? buttonScript;
    public bool flying;
    public Vector3 flyDirection;
    public float flyStartTime;
    public bool clicked;
    public bool uncovered;
    public RectTransform? myRectTransform;
    public Color selectedColor = new(0.8f, 0.8f, 0.8f, 1);
    public Color coveredColor = new(0.9f, 0.9f, 0.9f, 1);
    /// <summary>
    /// Slows the symbol's fade to half speed and does not stop it. Update copies it from the board
    /// handler each frame unless the tile is flying.
    /// </summary>
    public bool pauseFade;
    public bool Show = true;
    public DarudaZedoduzBoardHandler? boardHandler;
    /// <summary>The face pictures: plain, picked and covered.</summary>
    public Sprite? faceSprite, selectedSprite, coveredSprite;

    public const float AppearSeconds = 0.28f, ShakeSeconds = 0.3f;

    /// <summary>
    /// Appear and Shake share motionRoutine, so starting one ends the other. Each routine clears
    /// its own handle when it runs out.
    /// </summary>
    Coroutine? fadeRoutine, flyRoutine, motionRoutine;

    public Image? ImageScript => imageScript;
    public Button? ButtonScript => buttonScript;
    public bool Uncovered { get => uncovered; set => uncovered = value; }
    public bool IsFading => fadeRoutine is not null;

    protected override void Update()
    {
        if (!flying && boardHandler is not null) pauseFade = boardHandler.pauseFade;
    }

    /// <summary>Picks the tile; false when it cannot be picked (already picked, flying or covered).</summary>
    public bool OnClick()
    {
        if (clicked || flying || coverCount > 0) return false;
        AudioManager.instance?.PlayAudioClip("TileSelect");
        // A fade left running would lower the opacity again on the next frame, so it has to stop
        // before the symbol is shown in full.
        StopFade();
        clicked = true;
        SetSymbolAlpha(1);
        SetFace(selectedColor, selectedSprite);
        return true;
    }

    public void UnClick()
    {
        clicked = false;
        SetSymbolAlpha(0);
        SetFace(Color.white, faceSprite);
    }

    /// <summary>
    /// Counts one tile lying on top, so it takes as many UnCover calls to free the tile. With two
    /// on top the count is 2: the first UnCover leaves 1 and changes nothing else, the second
    /// reaches 0 and opens the tile.
    /// </summary>
    public void Cover()
    {
        coverCount++;
        SetFace(coveredColor, coveredSprite);
        if (buttonScript is not null) buttonScript.interactable = false;
    }

    public void UnCover()
    {
        coverCount--;
        if (coverCount > 0) return;
        // Holds the count at zero, so a surplus call cannot leave it at -1 and make a later Cover
        // count for nothing.
        coverCount = 0;
        if (buttonScript is not null) buttonScript.interactable = true;
        SetFace(Color.white, faceSprite);
        uncovered = true;
    }

    /// <summary>
    /// Drops the links to the tiles below at once, so a caller that means to uncover those must
    /// read covering1 and covering2 first.
    /// </summary>
    public void FlyOff()
    {
        idx = -1;
        symbol = 0;
        coverCount = 0;
        covering1 = covering2 = -1;
        clicked = uncovered = false;
        flying = true;
        flyStartTime = Time.time;
        var p = transform.localPosition;
        // The tile flies straight away from the point (0, -54). From (300, 346) the offset is
        // (300, 400), its length 500 and the direction (0.6, 0.8). A tile exactly on that point
        // has no direction and goes right instead.
        var d = new Vector3(p.x, p.y + 54, p.z);
        float length = MathF.Sqrt(d.x * d.x + d.y * d.y + d.z * d.z);
        flyDirection = length > 0 ? new Vector3(d.x / length, d.y / length, d.z / length) : new Vector3(1, 0, 0);
        StopFade();
        SetSymbolAlpha(1);
        SetFace(Color.white, faceSprite);
        if (buttonScript is not null) buttonScript.interactable = false;
        // A flying tile passes over the others; it must not catch their taps.
        if (baseImageScript is not null) baseImageScript.raycastTarget = false;
        // A shake still running would keep writing its own position over the flight's.
        StopMotion();
        if (flyRoutine is not null) StopCoroutine(flyRoutine);
        flyRoutine = StartCoroutine(Fly_IEnum());
    }

    IEnumerator Fly_IEnum()
    {
        float t = 0;
        while (t < FlightSeconds)
        {
            float dt = Time.deltaTime;
            t += dt;
            transform.localPosition += flyDirection * (FlightSpeed * dt);
            transform.localScale = Vector3.one * (1f + 0.3f * t);
            yield return null;
        }
        flying = false;
        // The handle is cleared before the tile is handed back, so a Clear made during ReturnTile
        // finds no flight to stop. Taps stay off until Clear turns them on again.
        flyRoutine = null;
        transform.localPosition = Vector3.zero;
        transform.localScale = Vector3.one;
        boardHandler?.ReturnTile(this);
    }

    /// <summary>The tile lands on the board: it grows from 0.8 to full size with a small overshoot.</summary>
    public void Appear()
    {
        StopMotion();
        motionRoutine = StartCoroutine(Appear_IEnum());
    }

    IEnumerator Appear_IEnum()
    {
        // The curve gives 0 at u = 0 and 1 at u = 1, so the scale runs from 0.8 to 1. It peaks
        // near u = 0.64 at about 1.053, a scale of about 1.01.
        for (float t = 0; t < AppearSeconds; t += Time.deltaTime)
        {
            float u = t / AppearSeconds;
            // An ease-out-back from 0.8 to 1.
            float back = 1 + 2.2f * MathF.Pow(u - 1, 3) + 1.2f * MathF.Pow(u - 1, 2);
            transform.localScale = Vector3.one * (0.8f + 0.2f * back);
            yield return null;
        }
        transform.localScale = Vector3.one;
        motionRoutine = null;
    }

    /// <summary>A wrong pick: the tile shakes sideways and settles where it was.</summary>
    public void Shake()
    {
        if (flying) return;
        StopMotion();
        motionRoutine = StartCoroutine(Shake_IEnum(transform.localPosition));
    }

    IEnumerator Shake_IEnum(Vector3 rest)
    {
        for (float t = 0; t < ShakeSeconds; t += Time.deltaTime)
        {
            float u = t / ShakeSeconds;
            // Three full swings whose reach shrinks to nothing: at u = 1/12 the sine is 1 and the
            // tile stands 11 units to the right.
            transform.localPosition = rest + new Vector3(12f * (1 - u) * MathF.Sin(u * 6 * MathF.PI), 0, 0);
            yield return null;
        }
        transform.localPosition = rest;
        motionRoutine = null;
    }

    void StopMotion()
    {
        if (motionRoutine is not null) StopCoroutine(motionRoutine);
        motionRoutine = null;
        // A stopped Appear would otherwise leave the tile at a size partway through its growth.
        transform.localScale = Vector3.one;
    }

    /// <summary>Shows the symbol fully, then fades it out over the duration (at half speed while the board says focused).</summary>
    public void Fade(float duration)
    {
        StopFade();
        fadeRoutine = StartCoroutine(Fade_IEnum(duration));
    }

    IEnumerator Fade_IEnum(float duration)
    {
        SetSymbolAlpha(1);
        float elapsed = 0;
        while (elapsed < duration)
        {
            SetSymbolAlpha(1f - Math.Clamp(elapsed / Math.Max(1e-3f, duration), 0f, 1f));
            yield return null;
            // With a duration of 2 seconds the symbol is at half opacity after 1 second. While
            // pauseFade is set, time counts half, and the whole fade takes 4.
            elapsed += pauseFade ? Time.deltaTime / 2f : Time.deltaTime;
        }
        uncovered = false;
        SetSymbolAlpha(0);
        fadeRoutine = null;
    }

    public void ShowImage(bool show)
    {
        if (show)
        {
            SetSymbolAlpha(1);
            return;
        }
        // The fade must stop before hiding, or its next step would make the symbol visible again.
        StopFade();
        SetSymbolAlpha(0);
    }

    /// <summary>
    /// Also cuts short a flight, in which case that flight never calls ReturnTile. The button loses
    /// its listeners, so whoever reuses the tile must add its own again. The board handler
    /// reference is kept.
    /// </summary>
    public void Clear()
    {
        clicked = false;
        Show = true;
        idx = -1;
        symbol = 0;
        if (buttonScript is not null)
        {
            buttonScript.interactable = true;
            buttonScript.onClick.RemoveAllListeners();
        }
        covering1 = covering2 = -1;
        coverCount = 0;
        StopFade();
        if (flyRoutine is not null) StopCoroutine(flyRoutine);
        flyRoutine = null;
        if (motionRoutine is not null) StopCoroutine(motionRoutine);
        motionRoutine = null;
        SetSymbolAlpha(0);
        SetFace(Color.white, faceSprite);
        transform.localPosition = Vector3.zero;
        transform.localScale = Vector3.one;
        flying = false;
        pauseFade = false;
        uncovered = false;
        if (baseImageScript is not null) baseImageScript.raycastTarget = true;
    }

    public float SymbolAlpha => imageScript?.color.a ?? 0f;

    /// <summary>
    /// Leaves the opacity where the fade had brought it, so callers set the opacity they want
    /// afterwards.
    /// </summary>
    void StopFade()
    {
        if (fadeRoutine is not null) StopCoroutine(fadeRoutine);
        fadeRoutine = null;
    }

    void SetSymbolAlpha(float a)
    {
        // The symbol keeps its own colours; only its opacity shows or hides it.
        if (imageScript is not null) imageScript.color = new Color(1, 1, 1, a);
    }

    /// <summary>
    /// With no sprite given, the face keeps its last picture and only the tint changes.
    /// </summary>
    void SetFace(Color tint, Sprite? sprite)
    {
        if (baseImageScript is null) return;
        baseImageScript.color = tint;
        if (sprite is not null) baseImageScript.sprite = sprite;
    }
}
