/*
 * Runs a pooled duck as a small state machine that Update advances each frame. Two values work
 * side by side: state picks the movement, duckState picks the picture, and ApplyLook turns the
 * second into a sprite, colour and offset. Init must run after the duck has been placed, because
 * it records the current position and facing as home. Fly and BacktoIdle are entered by assigning
 * the public state field, while PlayEndAnimation enters the two judged states, which end in Store.
 * ClickDuck changes only the selection and reports it to the game.
 */
using Engine;
using Engine.UI;

namespace Tressil.SittingDuckHelper;

/// <summary>
/// One duck of the flock: sits at home, flies about on random quadratic curves while the flock is up, comes home in
/// a second (turned round when it was chosen to turn), takes a tap in the question, and flies off or is hit when judged.
/// Facing is the turn about the vertical axis, 0 right and 180 left, drawn by mirroring the picture.
/// </summary>
public sealed class Duck : MonoBehaviour
{
    public enum DuckState { Idle = 0, Fly = 1, BacktoIdle = 2, ClickedWrong = 3, ClickCorrect = 4 }

    /// <summary>
    /// TurnEdge lies just outside the default curve targets, which reach 30 * 13 = 390 to either
    /// side, so a duck past the edge is always given a target back towards the middle.
    /// </summary>
    public const float HitSeconds = 0.6f, FlapFrameSeconds = 0.09f, TurnEdge = 420f;

    public BrainTrainingActivity_SittingDucks? game;
    public DuckState state;
    public Image? i_selected;
    public Image? image;
    public Sprite?[] sitting = Array.Empty<Sprite?>(), flying = Array.Empty<Sprite?>();
    /// <summary>0 sitting, 1 flying, 2 hit.</summary>
    public int duckState;
    public RectTransform? rectPos;
    public Vector3 startPos, c_startPos;
    public float c_startAngle, facing;
    public bool b_turn;
    public int i_duckType;
    public float f_speed = 1;
    public Vector2 startPt, controlPt, endPt, targetPt;
    public float curveTime, f_maxdelay, f_delay;
    /// <summary>
    /// Multiplied by 13 in CreateACurve, so targets fall in x -390 to 390 and y -390 to 520, in the
    /// parent's local units.
    /// </summary>
    public float f_minX = -30, f_maxX = 30, f_minY = -30, f_maxY = 40;
    public float c_idleTimer;
    public bool b_selected;
    public float alphaOn = 1, alphaOff;
    float hitTime, animTime;
    /// <summary>
    /// Set on the first frame of BacktoIdle, so that the start of the glide home is recorded once
    /// and not on every frame.
    /// </summary>
    bool returning;

    System.Random Rng => game?.random ?? new System.Random();
    float Range(float a, float b) => a + (b - a) * (float)Rng.NextDouble();

    // Each pooled copy binds its own button: a listener bound on the template would call the template.
    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(ClickDuck);

    /// <summary>
    /// Clears everything a previous use of the pooled copy left behind. The random delay of up to
    /// 0.4 seconds staggers the take-off; f_delay is reset only here, so the wait happens once per
    /// Init.
    /// </summary>
    public void Init()
    {
        b_selected = b_turn = false;
        rectPos ??= (RectTransform)transform;
        SetMarker(alphaOff);
        startPos = transform.localPosition;
        c_startAngle = facing;
        duckState = 0;
        state = DuckState.Idle;
        f_delay = 0;
        f_maxdelay = Range(0, 0.4f);
        returning = false;
        c_idleTimer = 0;
        hitTime = 0;
        ApplyLook();
        CreateACurve(false);
    }

    /// <summary>Sets the facing: 0 right, 180 left.</summary>
    public void Face(float angle)
    {
        // Wraps any angle into 0 to 360, so subtracting 180 works as a flip both ways: 0 gives
        // -180 and then 180, 180 gives 0.
        facing = ((angle % 360) + 360) % 360;
        ApplyLook();
    }

    public bool FacesLeft => Math.Abs(facing - 180) < 1;

    /// <summary>
    /// Starts a new curve from wherever the duck is now. At speed 0.5 to 1.5 it lasts between 2 and
    /// about 0.67 seconds. Flying away aims at x 700 to 900 on a random side and y 630 to 910.
    /// </summary>
    public void CreateACurve(bool flyAway = false)
    {
        f_speed = Range(0.5f, 1.5f);
        curveTime = 0;
        Vector2 end;
        if (!flyAway) end = new Vector2(Range(f_minX, f_maxX) * 13, Range(f_minY, f_maxY) * 13);
        else
        {
            float side = Rng.NextDouble() < 0.5 ? 1 : -1;
            end = new Vector2(side * Range(17.5f, 22.5f) * 40, Range(9, 13) * 70);
        }
        var p = transform.localPosition;
        startPt = new Vector2(p.x, p.y);
        endPt = end;
        // The control point almost sits on the start, so the duck sets off slowly and speeds up:
        // at t = 0.5 it has covered only about a quarter of the way.
        controlPt = startPt + new Vector2(2, 5);
    }

    public void CheckDirection() => Face(endPt.x < startPt.x ? 180 : 0);

    /// <summary>A tap: selects or deselects, only in the question and not once judged.</summary>
    public void ClickDuck()
    {
        if (game is null || !game.IsPlayState()) return;
        // Before the shot a tap on a duck is a tap on the pond: it fires.
        if (game.clickCollider is { interactable: true })
        {
            // Needed because the duck's own button receives the tap in place of the tap area.
            game.OnClick();
            return;
        }
        if (game.subState != BrainTrainingActivity_SittingDucks.SubState.Question) return;
        if (state is DuckState.ClickedWrong or DuckState.ClickCorrect) return;
        b_selected = !b_selected;
        SetMarker(b_selected ? alphaOn : alphaOff);
        if (b_selected) game.DuckSelected();
        else game.DuckUnselected();
    }

    public void PlayEndAnimation(bool correct)
    {
        SetMarker(alphaOff);
        // The duckState tests keep a repeated call from restarting an animation that is already
        // playing.
        if (!correct && duckState != 2)
        {
            state = DuckState.ClickedWrong;
            duckState = 2;
            hitTime = 0;
        }
        else if (correct && duckState != 1)
        {
            // Last among its siblings, the departing duck is drawn over the others.
            transform.SetAsLastSibling();
            state = DuckState.ClickCorrect;
            duckState = 1;
            CreateACurve(true);
        }
    }

    void CurveStep(float dt)
    {
        // The last step may carry curveTime a little past 1; callers test for that after the move.
        curveTime += dt * f_speed;
        float t = curveTime;
        targetPt = startPt * ((1 - t) * (1 - t)) + controlPt * (2 * t * (1 - t)) + endPt * (t * t);
        transform.localPosition = new Vector3(targetPt.x, targetPt.y, transform.localPosition.z);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        animTime += dt;
        switch (state)
        {
            case DuckState.Idle:
                duckState = 0;
                break;
            case DuckState.Fly:
                f_delay += dt;
                if (f_delay < f_maxdelay) break;
                CheckDirection();
                duckState = 1;
                CurveStep(dt);
                float x = transform.localPosition.x;
                // The facing test matters for homes outside the edge: a duck at x = 700 heading
                // left is already on its way in and must not get a new curve every frame.
                if (curveTime > 1 || (x < -TurnEdge && FacesLeft) || (x > TurnEdge && !FacesLeft)) CreateACurve(false);
                break;
            case DuckState.BacktoIdle:
                if (!returning)
                {
                    returning = true;
                    c_startPos = transform.localPosition;
                    Face(c_startPos.x > startPos.x ? 180 : 0);
                }
                c_idleTimer += dt;
                float k = Math.Clamp(c_idleTimer, 0f, 1f);
                // Linear glide over one second; the clamp makes the last frame land exactly on
                // home.
                transform.localPosition = new Vector3(c_startPos.x + (startPos.x - c_startPos.x) * k, c_startPos.y + (startPos.y - c_startPos.y) * k, c_startPos.z);
                if (c_idleTimer >= 1)
                {
                    Face(c_startAngle);
                    c_idleTimer = 0;
                    returning = false;
                    // Made once the duck is home, so the next flight begins there.
                    CreateACurve(false);
                    if (b_turn) Face(facing - 180);
                    state = DuckState.Idle;
                    duckState = 0;
                }
                break;
            case DuckState.ClickedWrong:
                hitTime += dt;
                if (hitTime >= HitSeconds) Store();
                break;
            case DuckState.ClickCorrect:
                CheckDirection();
                CurveStep(dt);
                if (curveTime > 1)
                {
                    curveTime = 0;
                    Store();
                }
                break;
        }
        ApplyLook();
    }

    /// <summary>
    /// Leaves state unchanged, so a reused duck needs Init before it behaves as idle again.
    /// </summary>
    void Store()
    {
        var pools = ObjectPoolHandler.Of(this);
        if (pools is null) gameObject.SetActive(false);
        else pools.Store(gameObject);
    }

    void SetMarker(float alpha)
    {
        if (i_selected is not null) i_selected.color = i_selected.color.WithAlpha(alpha);
    }

    /// <summary>The picture of the moment: sitting (with a blink now and then), a flap frame, or the hit shake and fade.</summary>
    void ApplyLook()
    {
        // Only the picture's transform is touched, so mirroring and shaking leave the duck's
        // position, marker and tap area alone.
        float mirror = FacesLeft ? -1 : 1;
        if (image is null) return;
        var rt = image.rectTransform;
        // Three frames of 0.09 seconds loop every 0.27 seconds. The blink below shows for the last
        // 0.15 of every 3.2 seconds.
        if (duckState == 1 && flying.Length > 0) image.sprite = flying[(int)(animTime / FlapFrameSeconds) % flying.Length];
        else if (sitting.Length > 0) image.sprite = sitting[sitting.Length > 1 && animTime % 3.2f > 3.05f ? 1 : 0];
        if (duckState == 2)
        {
            // Halfway, at 0.3 seconds, the picture has dropped 10 units, its green and blue are at
            // 0.7 and its alpha is 0.5.
            float t = Math.Clamp(hitTime / HitSeconds, 0f, 1f);
            rt.localPosition = new Vector3(MathF.Sin(hitTime * 60f) * 10f * (1 - t), -40f * t * t, 0);
            image.color = new Color(1f, 1f - 0.6f * (1 - t), 1f - 0.6f * (1 - t), 1f - t);
        }
        else
        {
            // Undoes the hit's offset and fade, which a reused duck would otherwise still carry.
            rt.localPosition = Vector3.zero;
            image.color = Color.white;
        }
        rt.localScale = new Vector3(mirror, 1, 1);
    }
}
