/*
 * Holds the pieces the sushi game puts on screen: the belt curve, the plates that ride it and the
 * answer buttons. The game starts a plate's move or covering with a speed, and the plate's own
 * Update carries it on frame by frame, asking the curve for each position. A selector turns a key
 * press or click into a call to the game's SelectSushi with the id it was given, then lights up
 * and fades. Plates and selectors both take their picture and id from AssignSushi, and the ids are
 * what answers are matched by.
 */
using Engine;
using Engine.UI;

namespace Tressil.SushiRecall;

/// <summary>One sushi kind: answers compare ids.</summary>
public sealed record Sushi(string id, Sprite? sprite);

/// <summary>The belt: a cubic curve from the back (P0) to the front (P3), in the game screen's units.</summary>
public sealed class SushiPath : MonoBehaviour
{
    public Vector2[] controlPoints = new Vector2[4];

    /// <summary>
    /// Blends the four points with weights that sum to 1. At 0 the result is the first point, at 1
    /// the last, and at 0.5 the weights are 1/8, 3/8, 3/8 and 1/8.
    /// </summary>
    public Vector2 GetPos(float p)
    {
        float q = 1 - p;
        var c = controlPoints;
        return c[0] * (q * q * q) + c[1] * (3 * q * q * p) + c[2] * (3 * q * p * p) + c[3] * (p * p * p);
    }
}

/// <summary>A plate on the belt: its sushi, glow and question mark, and its move and covering, both stepped only in Play.</summary>
public sealed class SushiPlate : MonoBehaviour
{
    public Image? sushiImg;
    public GameObject? glowObj, questionMark;
    public string assignedSushiID = "";
    public BrainTrainingActivity? game;

    bool moving, hiding;
    /// <summary>
    /// moveU and hideU run from 0 to 1 as the progress of the move and of the covering; the speeds
    /// are progress per second.
    /// </summary>
    float moveU, moveSpeed, from, to, fromScale, toScale, hideU, hideSpeed;
    SushiPath? path;

    public void AssignSushi(Sushi sushi)
    {
        if (sushiImg is not null) sushiImg.sprite = sushi.sprite;
        assignedSushiID = sushi.id;
    }

    public string GetAssignedSushiID() => assignedSushiID;
    public void Glow(bool on) => glowObj?.SetActive(on);
    public void ShowQuestionMark(bool on) => questionMark?.SetActive(on);

    /// <summary>
    /// Replaces a move still under way: the plate goes on from the given start, not from where it
    /// stands. Progress begins one frame in.
    /// </summary>
    public void MoveAlongPath(float from, float to, float speed, SushiPath path, float fromScale, float toScale)
    {
        (this.from, this.to, moveSpeed, this.path, this.fromScale, this.toScale) = (from, to, speed, path, fromScale, toScale);
        moveU = speed * Time.deltaTime;
        moving = true;
    }

    /// <summary>
    /// Uncovering is immediate and cancels a fade in progress. Covering needs a speed above zero,
    /// since with the default of 0 the fade would never advance.
    /// </summary>
    public void HideSushi(bool hide, float speed = 0)
    {
        if (sushiImg is null) return;
        hiding = false;
        if (!hide)
        {
            sushiImg.color = Color.white;
            return;
        }
        hideSpeed = speed;
        hideU = speed * Time.deltaTime;
        hiding = true;
    }

    public void PlaceAt(float position, float scale, SushiPath path)
    {
        var p = path.GetPos(position);
        ((RectTransform)transform).anchoredPosition = p;
        transform.localScale = new Vector3(scale, scale, 1);
    }

    /// <summary>
    /// A plate without a game counts as in Play, so it still moves.
    /// </summary>
    bool InPlay => game is null || game.IsPlayState();

    protected override void Update()
    {
        if (moving && path is not null)
        {
            if (moveU < 1)
            {
                if (InPlay)
                {
                    float k = Math.Clamp(moveU, 0f, 1f);
                    PlaceAt(from + (to - from) * k, fromScale + (toScale - fromScale) * k, path);
                    moveU += moveSpeed * Time.deltaTime;
                }
            }
            else
            {
                // Progress rarely lands on exactly 1, so the last step puts the plate right on its
                // target. This step doesn't wait for Play.
                PlaceAt(to, toScale, path);
                moving = false;
            }
        }
        if (hiding && sushiImg is not null)
        {
            if (hideU < 1)
            {
                if (InPlay)
                {
                    sushiImg.color = Color.white.WithAlpha(1 - Math.Clamp(hideU, 0f, 1f));
                    hideU += hideSpeed * Time.deltaTime;
                }
            }
            else
            {
                sushiImg.color = Color.white.WithAlpha(0);
                hiding = false;
            }
        }
    }
}

/// <summary>
/// One answer: a sushi button with its key badge. Keys and clicks both answer, whatever the platform: a desktop
/// player may use the mouse as well as the keys.
/// </summary>
public sealed class SushiSelector : MonoBehaviour
{
    public KeyCode[] assignedKeys = Array.Empty<KeyCode>();
    public Image? sushiImg;
    public GameObject? keyBG;
    public CanvasGroup? sushiHighlight, keyHighlight;
    public Button? button;
    public string assignedSushiID = "";
    public BrainTrainingActivity_SushiRecall? game;
    /// <summary>
    /// 1 means no highlight is running; Highlight sets it to 0 to start the fade.
    /// </summary>
    float highlightU = 1;

    public void AssignSushi(Sushi sushi)
    {
        if (sushiImg is not null) sushiImg.sprite = sushi.sprite;
        assignedSushiID = sushi.id;
    }

    protected override void Update()
    {
        foreach (var key in assignedKeys)
            if (Input.GetKeyDown(key)) Select();
        if (highlightU < 1)
        {
            highlightU += Time.deltaTime / 0.7f;
            // The last frame can carry highlightU past 1, so the alpha is held at 0 or above.
            SetHighlight(Math.Max(0f, 1 - highlightU));
        }
    }

    /// <summary>
    /// The check here keeps a refused press from lighting the button. Highlight comes after the
    /// answer without a new check, because SelectSushi has by then left the waiting state.
    /// </summary>
    public void Select()
    {
        if (game is null || !game.IsPlayState() || !game.IsWaitingForAnswer()) return;
        game.SelectSushi(assignedSushiID);
        Highlight();
    }

    public void Highlight()
    {
        highlightU = 0;
        SetHighlight(1);
    }

    void SetHighlight(float alpha)
    {
        if (sushiHighlight is not null) sushiHighlight.alpha = alpha;
        if (keyHighlight is not null) keyHighlight.alpha = alpha;
    }
}
