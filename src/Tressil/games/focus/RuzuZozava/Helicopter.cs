/*
 * Turns a per-frame lift value and left/right input into forces, tilt and facing for a 2D body.
 * HelicopterUpdate is the frame entry: it picks the state from the buttons, adds lift, reads the
 * keys and ends in MovementUpdate, whose states add sideways force and set the tilt. The sum waits
 * in heldForce until FixedUpdate hands it to the rigidbody, so forces must be added after
 * HelicopterUpdate has cleared it. Collision callbacks run beside this path and can stop the
 * helicopter or report a crash to the game. ResetAll puts position, facing, flags and timers back
 * for another flight.
 */
using Engine;

namespace Tressil;

/// <summary>
/// The player's helicopter: a 2D body with gravity that the game lifts each frame by its lift factor; left and
/// right drive a seven-state machine that pushes, tilts and turns it. Its contacts tell a landing from a crash by
/// the other collider's name.
/// </summary>
public class Helicopter : MonoBehaviour
{
    public enum Helicopter_state { NIL = 0, STOP = 1, IDLE = 2, MOVELEFT = 3, MOVELEFTFASTER = 4, MOVERIGHT = 5, MOVERIGHTFASTER = 6 }

    public enum FaceDir { Left = 0, Right = 1 }

    public const float MIN_FORWD_HEIGHT = 3f, MAXHEIGHT = 18f, ACCSPD_SLOW = 5f, ACCSPD = 10f, SWITCHTIME = 1f, MAXANGLE_SLOW = 3f, MAXANGLE = 7f;
    /// <summary>
    /// Both limits are on the 0 to 360 scale of Tilt, so 320 means 40 degrees the other way.
    /// </summary>
    public const float RayLength = 5f, TiltCrashLow = 40f, TiltCrashHigh = 320f;

    /// <summary>The facing, shared by every helicopter.</summary>
    public static FaceDir c_dir = FaceDir.Right;

    public BrainTrainingActivity_RuzuZozava? game;
    public float MAX_FORCEDOWN = -10f;
    public float MAXFORWARDSPD = 20f, MAXFORWARDSPD_SLOW = 5f;
    /// <summary>
    /// c_switchTime counts seconds in the current stage and c_initAngle is the signed tilt the
    /// stage starts from; Slow and Fast blend from that angle as the time grows.
    /// </summary>
    public float c_resetRotation, c_switchTime, c_fastTimer, c_initAngle;
    public float EEG_force = 5f;
    public Helicopter_state heli_state = Helicopter_state.STOP;
    public Animator? myAnimator;
    public Camera? gameCamera;
    public bool b_moveEnabled = true;
    public bool b_leftButtonPress, b_rightButtonPress;
    public bool b_fastReset, b_fastBackToSlow, b_press, b_start;
    public Vector3 startPos;
    public Rigidbody2D? c_rigidbody;
    public float landscapeOffsetY = 6f;
    public bool b_collideObj;
    public Transform?[] frontRayOrigin = new Transform?[2], backRayOrigin = new Transform?[2];
    public int collisionLayer = Physics2D.DefaultRaycastLayers;

    /// <summary>
    /// The forces of the last flight step. A force belongs to the frame that computed it, so every physics step of
    /// that frame applies it: a long frame does not lose lift to the steps after its first.
    /// </summary>
    Vector2 heldForce;
    /// <summary>
    /// Starts far below any frame number, so the age test in FixedUpdate fails until a flight step
    /// has run.
    /// </summary>
    int heldFrame = -10;

    protected override void Awake()
    {
        c_rigidbody ??= GetComponent<Rigidbody2D>();
        gameCamera ??= Camera.main;
        startPos = transform.localPosition;
        // Dividing the longer side by the shorter gives the same ratio in portrait and landscape:
        // 1920 by 1080 and 1080 by 1920 both give about 1.778. The floor of 1 avoids a division by
        // zero.
        float w = Math.Max(Screen.width, Screen.height), h = Math.Max(1, Math.Min(Screen.width, Screen.height));
        landscapeOffsetY = BrainTrainingActivity_RuzuZozava.Fit(w / h, 1.333f, 1.778f, 5.5f, 6.5f);
    }

    /// <summary>Applies the last flight step's forces, only up to the next one: a frame without a step (at End, headband lost) pushes nothing.</summary>
    protected override void FixedUpdate()
    {
        // A force stamped in frame 100 still counts in frames 100 and 101 and is dropped from 102
        // on, which covers physics steps that run before the next frame's flight step.
        if (heldForce != Vector2.zero && Time.frameCount - heldFrame <= 1) c_rigidbody?.AddForce(heldForce);
    }

    // ---- tilt ---------------------------------------------------------------------------------------------------

    /// <summary>The local rotation about the view axis, 0 to 360 degrees.</summary>
    public float Tilt
    {
        get
        {
            float z = transform.localEulerAngles.z % 360f;
            return z < 0 ? z + 360f : z;
        }
        set => transform.localRotation = Quaternion.Euler(0, 0, value);
    }

    public float SignedTilt => Signed(Tilt);

    /// <summary>
    /// Maps 0 to 360 onto a range around level, so 350 becomes -10 and blends take the short way
    /// round; exactly 180 stays 180.
    /// </summary>
    public static float Signed(float tilt) => tilt > 180 ? tilt - 360 : tilt;

    /// <summary>
    /// Removes a share of the remaining tilt equal to the frame time: at 350 degrees and 0.02 s it
    /// adds 0.2. The clamp to 1 keeps a long frame from swinging past level.
    /// </summary>
    void EaseToLevel()
    {
        float d = -SignedTilt;
        Tilt = Tilt + Math.Clamp(Time.deltaTime, 0, 1) * d;
    }

    void SetAngularVelocity(float degreesPerSecond)
    {
        if (c_rigidbody is not null) c_rigidbody.angularVelocity = degreesPerSecond;
    }

    /// <summary>
    /// Without a rigidbody this reads as zero and writes are dropped, so callers need no null
    /// check.
    /// </summary>
    Vector2 Velocity
    {
        get => c_rigidbody?.velocity ?? Vector2.zero;
        set { if (c_rigidbody is not null) c_rigidbody.velocity = value; }
    }

    // ---- input ----------------------------------------------------------------------------------------------------

    public void LeftButtonPressHold()
    {
        b_press = true;
        b_leftButtonPress = true;
    }

    public void RightButtonPressHold()
    {
        b_press = true;
        b_rightButtonPress = true;
    }

    /// <summary>
    /// Letting go of either side clears both buttons, and ResetAngle then leaves the moving state
    /// at once.
    /// </summary>
    public void ReleaseButton()
    {
        b_leftButtonPress = b_rightButtonPress = false;
        ResetAngle(false);
    }

    public void ExplosionAnimation() => myAnimator?.SetBool("b_explosion", true);

    /// <summary>
    /// The camera follows the helicopter sideways while its height stays at landscapeOffsetY and
    /// its depth is kept.
    /// </summary>
    public void UpdateCameraPosition()
    {
        if (gameCamera is null) return;
        var c = gameCamera.transform.position;
        gameCamera.transform.position = new Vector3(transform.position.x, landscapeOffsetY, c.z);
    }

    /// <summary>The start height of the level's terrain: the resting place the next reset restores.</summary>
    public void SetStartHeight(float y)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.x, y, 0);
        startPos = transform.localPosition;
        Velocity = Vector2.zero;
    }

    // ---- the flight step -------------------------------------------------------------------------------------------

    public void HelicopterUpdate(float v)
    {
        heldForce = Vector2.zero;
        heldFrame = Time.frameCount;
        // The held force is already cleared here, so a helicopter whose game is absent or not
        // started gets no push from an earlier step.
        if (game is null || !game.gameStarted) return;
        // Left wins when both buttons are down. A state already moving that way is left alone,
        // otherwise the faster stage would drop back to the slow one each frame.
        if (b_leftButtonPress && b_moveEnabled && heli_state is not (Helicopter_state.MOVELEFT or Helicopter_state.MOVELEFTFASTER))
            heli_state = Helicopter_state.MOVELEFT;
        else if (b_rightButtonPress && !b_leftButtonPress && b_moveEnabled && heli_state is not (Helicopter_state.MOVERIGHT or Helicopter_state.MOVERIGHTFASTER))
            heli_state = Helicopter_state.MOVERIGHT;
        bool moving = heli_state != Helicopter_state.STOP;
        if (myAnimator is not null && myAnimator.GetBool("b_move") != moving) myAnimator.SetBool("b_move", moving);
        UpdateCameraPosition();

        float height = transform.localPosition.y;
        // The up axis replaces any lift from 0 upwards with 12, which at the default EEG_force of
        // 5 is a force of 60; a negative lift is not overridden.
        if (Input.GetAxis("Vertical") > 0 && height < MAXHEIGHT && v >= 0 && b_start) v = 12;
        if (v > 0 && height < MAXHEIGHT && b_start)
        {
            MovementUp();
            heldForce += new Vector2(0, v * EEG_force);
            if (heli_state != Helicopter_state.IDLE) EaseToLevel();
            // Stops any spin left over, such as the one a tilted landing starts.
            SetAngularVelocity(0);
        }
        else if (Velocity.y > MAX_FORCEDOWN && b_start)
        {
            // With no lift the climb ends at once instead of coasting upwards, and sideways speed
            // is kept.
            if (Velocity.y > 0) Velocity = new Vector2(Velocity.x, 0);
        }
        else if (Velocity.y > 0) EaseToLevel();

        // The keys are read after the state was chosen above, so a press takes effect in the next
        // flight step, while a release changes the state in this one.
        if (Input.GetKeyDown(KeyCode.RightArrow)) RightButtonPressHold();
        if (Input.GetKeyDown(KeyCode.LeftArrow)) LeftButtonPressHold();
        if (Input.GetKeyUp(KeyCode.RightArrow) || Input.GetKeyUp(KeyCode.LeftArrow)) ReleaseButton();

        if (transform.localPosition.y > MAXHEIGHT)
        {
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.x, MAXHEIGHT, 0);
        }
        float tilt = Tilt;
        // A crash needs contact as well as tilt: touching at 30 or 330 degrees passes, touching at
        // 90 does not.
        if (tilt > TiltCrashLow && tilt < TiltCrashHigh && b_collideObj) game.RaiseCrash();
        MovementUpdate();
    }

    /// <summary>
    /// Lift gives steering back after a landing had disabled it, and moves a stopped helicopter to
    /// IDLE so that MovementUpdate no longer zeroes its velocity.
    /// </summary>
    void MovementUp()
    {
        b_press = b_moveEnabled = true;
        if (heli_state == Helicopter_state.STOP) heli_state = Helicopter_state.IDLE;
        // The cast drops the fraction, so 15.9 counts as 15 and is not yet too fast to level.
        int vx = (int)Velocity.x;
        if (vx > 15 || vx < -15)
        {
            c_resetRotation = 0;
            return;
        }
        c_resetRotation += Time.deltaTime;
        // Levelling starts after half a second of lift, or immediately once sideways speed reaches
        // 6 either way.
        if (c_resetRotation > 0.5f || vx >= 6 || vx <= -6) EaseToLevel();
    }

    void MovementUpdate()
    {
        float dt = Time.deltaTime, height = transform.localPosition.y;
        // Below this height the faster stage is sent back to the slow one, which restarts the
        // timers and blends from the present tilt.
        if (height < MIN_FORWD_HEIGHT)
        {
            if (heli_state == Helicopter_state.MOVERIGHTFASTER) StateToMoveRight(true);
            else if (heli_state == Helicopter_state.MOVELEFTFASTER) StateToMoveLeft(true);
        }
        float vx = Velocity.x;
        switch (heli_state)
        {
            case Helicopter_state.STOP:
            case Helicopter_state.IDLE:
                c_switchTime += b_fastReset ? 3 * dt : dt;
                // Idling brakes with a force opposite and equal in number to the sideways speed,
                // so it fades out as the helicopter slows; STOP instead zeroes the whole velocity.
                if (heli_state == Helicopter_state.IDLE) heldForce += new Vector2(-vx, 0);
                else if (Velocity != Vector2.zero) Velocity = Vector2.zero;
                break;
            case Helicopter_state.MOVELEFT:
                Slow(dt, left: true, vx);
                break;
            case Helicopter_state.MOVERIGHT:
                Slow(dt, left: false, vx);
                break;
            case Helicopter_state.MOVELEFTFASTER:
                Fast(dt, left: true, vx);
                break;
            case Helicopter_state.MOVERIGHTFASTER:
                Fast(dt, left: false, vx);
                break;
        }
        CheckTurningAnimation();
    }

    /// <summary>
    /// First stage of moving: gentle push and tilt for SWITCHTIME, then the faster stage takes over
    /// from the tilt reached. Left tilts positive, right negative.
    /// </summary>
    void Slow(float dt, bool left, float vx)
    {
        c_switchTime += dt;
        // After a drop from the faster stage both timers run, so the tilt blends twice as fast:
        // 0.25 s in, it is already halfway.
        if (b_fastBackToSlow) c_fastTimer += dt;
        // The turn waits for 0.8 s, so a short tap pushes the helicopter without flipping it.
        if (c_switchTime > 0.8f) SetTurn(left);
        // The limit withholds further push but does not brake, so a speed above it is not pulled
        // down here.
        if (left ? vx > -MAXFORWARDSPD_SLOW : vx < MAXFORWARDSPD_SLOW) heldForce += new Vector2(left ? -ACCSPD_SLOW : ACCSPD_SLOW, 0);
        float target = left ? MAXANGLE_SLOW : -MAXANGLE_SLOW;
        Tilt = c_initAngle + (target - c_initAngle) * Math.Clamp((c_switchTime + c_fastTimer) / SWITCHTIME, 0, 1);
        if (c_switchTime >= SWITCHTIME)
        {
            heli_state = left ? Helicopter_state.MOVELEFTFASTER : Helicopter_state.MOVERIGHTFASTER;
            c_switchTime = 0;
            c_initAngle = SignedTilt;
        }
    }

    void Fast(float dt, bool left, float vx)
    {
        SetTurn(left);
        c_switchTime += dt;
        if (left ? vx > -MAXFORWARDSPD : vx < MAXFORWARDSPD) heldForce += new Vector2(left ? -ACCSPD : ACCSPD, 0);
        float target = left ? MAXANGLE : -MAXANGLE;
        // Going left from 3 degrees, half a second gives 3 + (7 - 3) * 0.5 = 5, and from one
        // second on it holds 7.
        Tilt = c_initAngle + (target - c_initAngle) * Math.Clamp(c_switchTime, 0, 1);
    }

    public void StateToMoveLeft(bool fast) => StateToMove(fast, Helicopter_state.MOVELEFT);
    public void StateToMoveRight(bool fast) => StateToMove(fast, Helicopter_state.MOVERIGHT);

    void StateToMove(bool fast, Helicopter_state state)
    {
        b_fastBackToSlow = fast;
        c_switchTime = c_fastTimer = 0;
        heli_state = state;
        c_initAngle = SignedTilt;
    }

    /// <summary>
    /// Where the state goes depends on b_moveEnabled, so a caller that wants STOP must clear that
    /// flag first, as ContactStart does.
    /// </summary>
    public void ResetAngle(bool fast)
    {
        b_fastReset = fast;
        c_switchTime = 0;
        heli_state = b_moveEnabled ? Helicopter_state.IDLE : Helicopter_state.STOP;
        c_initAngle = SignedTilt;
    }

    /// <summary>
    /// Changes the facing at once but leaves the sprite's scale alone; CheckTurningAnimation
    /// mirrors it later. Asking for the side already faced does nothing.
    /// </summary>
    public void SetTurn(bool left)
    {
        if (c_dir == FaceDir.Right && left)
        {
            c_dir = FaceDir.Left;
            myAnimator?.SetBool("b_turn", true);
        }
        else if (c_dir == FaceDir.Left && !left)
        {
            c_dir = FaceDir.Right;
            myAnimator?.SetBool("b_turn", true);
        }
    }

    void CheckTurningAnimation()
    {
        if (myAnimator is null) return;
        var info = myAnimator.GetCurrentAnimatorStateInfo(0);
        // Waits for the second half of the turning clip, so the mirroring falls in mid-turn;
        // clearing b_turn afterwards makes it happen once per turn.
        if (!info.IsName("heli_turning") || info.normalizedTime <= 0.5f || !myAnimator.GetBool("b_turn")) return;
        myAnimator.SetBool("b_turn", false);
        MatchFacing();
    }

    /// <summary>Mirrors the helicopter when its horizontal scale does not match the facing (positive faces right).</summary>
    public void MatchFacing()
    {
        var s = transform.localScale;
        bool facesRight = s.x > 0;
        if (facesRight != (c_dir == FaceDir.Right)) transform.localScale = new Vector3(-s.x, s.y, s.z);
    }

    // ---- contacts -------------------------------------------------------------------------------------------------

    protected override void OnCollisionEnter2D(Collision2D collision) => ContactStart(collision.collider.name);

    protected override void OnCollisionExit2D(Collision2D collision) => ContactEnd(collision.collider.name);

    /// <summary>
    /// A contact begins: a kit is ignored, a boundary only turns the helicopter back (it is no crash), a landing area
    /// (or the tail collider) is a landing, anything else a crash.
    /// </summary>
    public void ContactStart(string other)
    {
        // This test comes first so that a kit leaves b_collideObj untouched and cannot feed the
        // tilt crash check. Name matching is case-sensitive.
        if (other.Contains("aid", StringComparison.Ordinal)) return;
        b_collideObj = true;
        if (other.Contains("Boundary", StringComparison.Ordinal))
        {
            SetAngularVelocity(0);
            game?.BoundaryHit();
            return;
        }
        if (!other.Contains("LandingArea", StringComparison.Ordinal) && !other.Contains("Tail_Collider", StringComparison.Ordinal))
        {
            game?.RaiseCrash();
            return;
        }
        Velocity = Vector2.zero;
        float tilt = Tilt;
        // Within 5 degrees of level the body stays still; otherwise it spins at 60 degrees a
        // second, with the sign set by the facing.
        SetAngularVelocity(tilt < 5 || tilt > 355 ? 0 : c_dir == FaceDir.Right ? -60 : 60);
        b_moveEnabled = false;
        ResetAngle(true);
    }

    public void ContactEnd(string other)
    {
        b_collideObj = false;
        if (other.Contains("Boundary", StringComparison.Ordinal) && game is not null) game.b_wrongWay = false;
    }

    /// <summary>Stands safely when, for either pair of origins, rays straight down from both the front and the back meet a landing surface.</summary>
    public bool CheckLandedSafely()
    {
        for (int i = 0; i < 2; i++)
        {
            // A pair with a missing origin is skipped, so with no complete pair the answer is
            // false.
            if (frontRayOrigin.Length <= i || backRayOrigin.Length <= i || frontRayOrigin[i] is not { } front || backRayOrigin[i] is not { } back) continue;
            // Any collider on collisionLayer within RayLength counts as ground; its name is not
            // checked.
            bool f = Physics2D.Raycast(front.position, Vector2.down, RayLength, collisionLayer).collider is not null;
            bool b = Physics2D.Raycast(back.position, Vector2.down, RayLength, collisionLayer).collider is not null;
            if (f && b) return true;
        }
        return false;
    }

    public void ResetAll()
    {
        // Until b_start is set again, HelicopterUpdate gives no lift, whatever value it is passed.
        b_start = false;
        heldForce = Vector2.zero;
        if (myAnimator is not null)
        {
            myAnimator.SetBool("b_explosion", false);
            myAnimator.SetBool("b_move", false);
            myAnimator.SetBool("b_turn", false);
            if (myAnimator.HasState(0, "heli_Idle")) myAnimator.Play("heli_Idle");
        }
        c_rigidbody ??= GetComponent<Rigidbody2D>();
        Velocity = Vector2.zero;
        SetAngularVelocity(0);
        var s = transform.localScale;
        // The scale is mirrored back together with c_dir, since the two must agree for MatchFacing
        // to leave the helicopter as it is.
        if (s.x < 0) transform.localScale = new Vector3(-s.x, s.y, s.z);
        c_dir = FaceDir.Right;
        // A start position practically at the origin is taken as not yet recorded, so the present
        // place becomes the start instead of being overwritten.
        if (startPos.sqrMagnitude < 1e-10f) startPos = transform.localPosition;
        else transform.localPosition = startPos;
        transform.localRotation = Quaternion.identity;
        c_switchTime = c_fastTimer = c_initAngle = 0;
        b_moveEnabled = true;
        b_leftButtonPress = b_rightButtonPress = b_fastReset = b_fastBackToSlow = b_press = false;
        b_collideObj = false;
    }
}
