using System.Collections;
using Engine;

namespace Tressil.ZavadezEraduzaHelper;

/// <summary>
/// The bicycle: a frame body on two wheel bodies held by motor-driven wheel joints. It turns the attention drive
/// (or the right arrow key and the pedal button) into a target rate for the wheels, brakes, jumps on request, tells
/// a fall and getting stuck at a log, reports the distance ridden and moves the camera after it.
/// </summary>
public sealed class BicycleController : MonoBehaviour
{
    public enum BicycleType { Tricycle = 0, Normal = 1, Fast = 2 }

    public const float ACCSPD = 30, TURNSPD = 3, EEG_MULTIPLY = 2, FALL_CHECK_INTERVAL = 1, JUMP_COOLDOWN = 1;
    public const float LightBrake = 10, HardBrake = 100;
    /// <summary>The simulation takes no infinite torque: this holds the wheels as firmly as it can.</summary>
    public const float FullBrake = 1e6f;
    /// <summary>The most torque the motor uses to bring a wheel to its target rate.</summary>
    public const float DriveTorque = 10;
    /// <summary>Nose-up pitch (degrees) from which the rider eases off the pedals, and where the drive is gone.</summary>
    public const float LeanFrom = 15, LeanTo = 40;
    /// <summary>Degrees a second of turn towards level per degree of pitch while in the air.</summary>
    public const float AirLevelling = 2;
    public const float CameraOffsetX = 20, CameraOffsetY = 7;
    public const float FallHeight = -1, StuckDistance = 0.25f, StuckSeconds = 1;
    public static float f_jumpForce = 10;

    public BrainTrainingActivity_ZavadezEraduza? game;
    public BicycleType c_bicycle = BicycleType.Normal;
    public Animator? bicycleAni;
    public Transform? wheelSprite1, wheelSprite2;
    public Rigidbody2D? wbackwheel1, wbackwheel2;
    public WheelJoint2D? joint1, joint2;
    public CircleCollider2D? wheelCollider1, wheelCollider2;
    public Collider2D? wback, wfront;
    public Camera? playerCamera;
    public float wheelRadius = 1.4f;
    public int groundMask, logMask;

    public float c_speed;
    public float f_checkPosX;
    public float fallCheckTime = float.NegativeInfinity;
    public float jumpTime = float.NegativeInfinity;
    public Vector3 oldPos, oldGroundPos;
    public bool b_start, b_levelEnd, b_check, b_EEGButton_press;
    public float f_checkTimer;
    public Vector3 startPos, cameraStartPos;
    public Rigidbody2D? rigidBody;
    public RigidbodyConstraints2D origConstraints;
    /// <summary>The frame or the rider touched the ground: the bicycle went over.</summary>
    public bool fallen;
    bool touchingLog, cycling;
    float lastGroundedTime = float.NegativeInfinity;
    Vector2 wheelOffset1, wheelOffset2;
    Coroutine? releaseRoutine;

    protected override void Awake()
    {
        game ??= FindObjectOfType<BrainTrainingActivity_ZavadezEraduza>();
        rigidBody = GetComponent<Rigidbody2D>();
        if (rigidBody is not null) origConstraints = rigidBody.constraints;
        if (playerCamera is null)
        {
            playerCamera = Camera.main;
            if (playerCamera is null) Debug.LogError("Missing Game Camera. Make sure it is attached in your scene's Main Camera");
        }
        if (playerCamera is not null)
        {
            cameraStartPos = playerCamera.transform.localPosition;
            playerCamera.transparencySortMode = TransparencySortMode.Orthographic;
        }
        startPos = transform.localPosition;
        if (wbackwheel1 is not null) wheelOffset1 = (Vector2)(wbackwheel1.transform.localPosition - transform.localPosition);
        if (wbackwheel2 is not null) wheelOffset2 = (Vector2)(wbackwheel2.transform.localPosition - transform.localPosition);
    }

    protected override void Start()
    {
        StopMovement();
        UpdateCameraPosition(false);
    }

    float MaxSpeed => game?.maxBicycleSpeed ?? 15;

    /// <summary>Rear wheel turns a minute, from the joint (degrees a second over 6).</summary>
    public float Rpm => joint1 is null ? 0 : MathF.Abs(joint1.jointSpeed) / 6f;

    public bool Wheel1Grounded => wheelCollider1 is not null && wheelCollider1.IsTouchingLayers(groundMask);
    public bool Wheel2Grounded => wheelCollider2 is not null && wheelCollider2.IsTouchingLayers(groundMask);
    bool Kinematic => rigidBody?.isKinematic == true;

    protected override void Update()
    {
        if (Wheel1Grounded && Wheel2Grounded) oldGroundPos = transform.localPosition;
        if (Wheel1Grounded || Wheel2Grounded) lastGroundedTime = Time.time;
        if (!fallen && (wback?.IsTouchingLayers(groundMask) == true || wfront?.IsTouchingLayers(groundMask) == true)) fallen = true;
        UpdateLogContact();
    }

    /// <summary>In the air the rider levels the bicycle a little, so that a crest taken fast does not end nose first.</summary>
    protected override void FixedUpdate()
    {
        if (rigidBody is null || Kinematic || Wheel1Grounded || Wheel2Grounded) return;
        float target = -Pitch * AirLevelling;
        rigidBody.angularVelocity += (target - rigidBody.angularVelocity) * 0.1f;
    }

    public void BicycleUpdate(float attention)
    {
        MovementUpdate(attention);
        UpdateCameraPosition(false);
        AnimationUpdate();
    }

    public bool CheckIsMoving() => Rpm > 1 && !b_check;

    public int DistanceTravel() => (int)MathF.Truncate(transform.localPosition.x - startPos.x);

    public bool CheckForDeath()
    {
        float angle = Pitch;
        if (transform.localPosition.y >= FallHeight && !fallen && MathF.Abs(angle) <= 100) return false;
        SetCycling(false);
        Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "death by falling fall: {0} y: {1} rot:{2}",
            fallen, transform.localPosition.y, angle));
        return true;
    }

    /// <summary>The frame's angle, -180 to 180 degrees, nose up positive.</summary>
    public float Pitch => ((transform.eulerAngles.z + 180) % 360 + 360) % 360 - 180;

    public bool CheckForStruck() => b_levelEnd;

    public void StartMovement()
    {
        if (Kinematic) SetKinematic(false);
    }

    public void StopMovement()
    {
        SetKinematic(true);
        SetCycling(false);
    }

    public void RestartCar()
    {
        rigidBody?.WakeUp();
        SetKinematic(true);
        SetBrakes(LightBrake);
    }

    public void StopCar()
    {
        SetBrakes(FullBrake);
        foreach (var rb in Bodies()) rb.Sleep();
    }

    public void SlowToStop() => StartCoroutine(Brake_IEnum());

    IEnumerator Brake_IEnum()
    {
        SetBrakes(HardBrake);
        foreach (var rb in Bodies()) rb.constraints = RigidbodyConstraints2D.FreezeAll;
        StopMovement();
        yield return null;
    }

    public void UpdateCameraPosition(bool portrait)
    {
        if (playerCamera is null) return;
        var p = transform.position;
        var cam = playerCamera.transform;
        cam.position = portrait ? new Vector3(p.x + 7, p.y - 2 + 5, cam.position.z) : new Vector3(p.x + CameraOffsetX, p.y + 2 + 5, cam.position.z);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < 90 || angle > 270)
        {
            if (angle > 180) angle -= 360;
            if (max > 180) max -= 360;
            if (min > 180) min -= 360;
        }
        angle = Math.Clamp(angle, min, max);
        return angle < 0 ? angle + 360 : angle;
    }

    public void MovementUpdate(float a)
    {
        float dt = Time.deltaTime;
        if (a > 0)
        {
            if (!b_start) { StartMovement(); b_start = true; }
            if (c_speed < MaxSpeed) c_speed += ACCSPD * a * dt * EEG_MULTIPLY;
        }
        else if ((Input.GetKey(KeyCode.RightArrow) || b_EEGButton_press) && (Wheel1Grounded || Wheel2Grounded || Kinematic))
        {
            if (!b_start) { StartMovement(); b_start = true; }
            SetKinematic(false);
            if (c_speed < MaxSpeed) c_speed += ACCSPD * dt;
        }
        else if (c_speed > 0) c_speed = MathF.Max(0, c_speed - ACCSPD * dt);
        else if (c_speed < 0) c_speed = MathF.Min(0, c_speed + ACCSPD * dt);
        c_speed = MathF.Min(c_speed, MaxSpeed);

        if (c_speed <= 0) SetBrakes(LightBrake);
        else SetDrive(c_speed);

        if (b_check)
        {
            f_checkTimer += dt;
            float x = transform.localPosition.x;
            if (MathF.Abs(x - f_checkPosX) < StuckDistance && f_checkTimer > StuckSeconds) b_levelEnd = true;
            if (f_checkTimer > StuckSeconds && MathF.Abs(x - oldPos.x) > StuckDistance)
            {
                b_check = false;
                f_checkTimer = 0;
            }
        }
        if (Time.time - fallCheckTime >= FALL_CHECK_INTERVAL)
        {
            fallCheckTime = Time.time;
            oldPos = transform.localPosition;
        }
    }

    public void AnimationUpdate() => SetCycling(Rpm > 1 && !b_check);

    void SetCycling(bool on)
    {
        if (cycling == on) return;
        cycling = on;
        bicycleAni?.SetBool("b_cycle", on);
    }

    /// <summary>Whether the pedalling animation is on.</summary>
    public bool IsCycling => cycling;

    // A log contact is read from the touching state each frame: the frame and both wheels may meet it.
    void UpdateLogContact()
    {
        bool touching = Touches(logMask);
        if (touching && !touchingLog && f_checkTimer == 0)
        {
            f_checkPosX = transform.localPosition.x;
            b_check = true;
            if (cycling)
            {
                SetCycling(false);
                AudioManager.instance?.PlayAudioClip("Stuck");
            }
            b_levelEnd = true;
        }
        else if (touching)
        {
            f_checkPosX = transform.localPosition.x;
            b_check = true;
            SetCycling(false);
        }
        touchingLog = touching;
    }

    bool Touches(int mask) =>
        wheelCollider1?.IsTouchingLayers(mask) == true || wheelCollider2?.IsTouchingLayers(mask) == true
        || wback?.IsTouchingLayers(mask) == true || wfront?.IsTouchingLayers(mask) == true;

    /// <summary>
    /// Jumps only while rolling on the ground (a wheel touched it within the last fifth of a second and the bicycle
    /// moves forward), not at a log, at most once a second.
    /// </summary>
    public bool JumpButton()
    {
        if (rigidBody is null || Rpm <= 5 || b_check || Time.time - jumpTime < JUMP_COOLDOWN) return false;
        if (Time.time - lastGroundedTime > 0.2f || rigidBody.velocity.x <= 0.2f) return false;
        rigidBody.AddForce(new Vector2(0.02f * f_jumpForce, f_jumpForce), ForceMode2D.Impulse);
        AudioManager.instance?.PlayAudioClip("Jump");
        jumpTime = Time.time;
        return true;
    }

    /// <summary>The upward speed a jump gives the whole bicycle, frame and wheels.</summary>
    public float JumpSpeed => f_jumpForce / MathF.Max(1e-3f, Bodies().Sum(b => b.mass));

    public void EEGButtonDown() => b_EEGButton_press = true;
    public void EEGButtonUp() => b_EEGButton_press = false;

    public void ResetBike()
    {
        SetCycling(false);
        fallen = false;
        touchingLog = false;
        transform.localPosition = startPos;
        transform.rotation = Quaternion.identity;
        b_levelEnd = b_check = b_start = false;
        f_checkTimer = c_speed = f_checkPosX = 0;
        oldPos = oldGroundPos = startPos;
        fallCheckTime = jumpTime = lastGroundedTime = float.NegativeInfinity;
        SetBrakes(FullBrake);
        SetKinematic(true);
        foreach (var rb in Bodies())
        {
            rb.constraints = rb == rigidBody ? origConstraints : RigidbodyConstraints2D.None;
            rb.velocity = Vector2.zero;
            rb.angularVelocity = 0;
        }
        PlaceWheel(wbackwheel1, wheelOffset1);
        PlaceWheel(wbackwheel2, wheelOffset2);
        if (wback is not null) wback.enabled = true;
        if (wfront is not null) wfront.enabled = true;
        if (wheelCollider1 is not null) wheelCollider1.enabled = false;
        if (wheelCollider2 is not null) wheelCollider2.enabled = false;
        if (playerCamera is not null) playerCamera.transform.localPosition = cameraStartPos;
        if (releaseRoutine is not null) StopCoroutine(releaseRoutine);
        releaseRoutine = StartCoroutine(ReleaseWheels_IEnum());
    }

    void PlaceWheel(Rigidbody2D? wheel, Vector2 offset)
    {
        if (wheel is null) return;
        wheel.transform.localPosition = startPos + (Vector3)offset;
        wheel.transform.rotation = Quaternion.identity;
    }

    // The wheels take hold two fixed steps after a reset; until then the body is braked.
    IEnumerator ReleaseWheels_IEnum()
    {
        yield return new WaitForFixedUpdate();
        if (wheelCollider1 is not null) wheelCollider1.enabled = true;
        if (wheelCollider2 is not null) wheelCollider2.enabled = true;
        yield return new WaitForFixedUpdate();
        SetBrakes(0);
        releaseRoutine = null;
    }

    /// <summary>Whether the wheel colliders are on: off from a reset until the next fixed step.</summary>
    public bool WheelsHeld => wheelCollider1?.enabled != true;

    IEnumerable<Rigidbody2D> Bodies()
    {
        if (rigidBody is not null) yield return rigidBody;
        if (wbackwheel1 is not null) yield return wbackwheel1;
        if (wbackwheel2 is not null) yield return wbackwheel2;
    }

    void SetKinematic(bool on)
    {
        foreach (var rb in Bodies())
        {
            if (rb.isKinematic == on) continue;
            rb.isKinematic = on;
            if (on)
            {
                // A kinematic body keeps moving at its velocity: holding the bicycle means stopping it.
                rb.velocity = Vector2.zero;
                rb.angularVelocity = 0;
            }
        }
    }

    /// <summary>The brake: the motors hold the wheels still with at most this torque.</summary>
    public float BrakeTorque { get; private set; }

    /// <summary>The drive target the motors turn the wheels towards, in units a second at the rim.</summary>
    public float DriveTarget { get; private set; }

    void SetBrakes(float torque)
    {
        BrakeTorque = torque;
        DriveTarget = 0;
        foreach (var j in Joints()) j.motor = new JointMotor2D(0, torque);
    }

    void SetDrive(float rate)
    {
        BrakeTorque = 0;
        DriveTarget = rate;
        // Negative turns a wheel of a bicycle facing +x forwards.
        float degrees = -rate / wheelRadius * Mathf.Rad2Deg;
        // Like a rider leaning over the bar, the drive eases off as the front lifts, so it does not flip over backwards.
        float lean = Math.Clamp((LeanTo - Pitch) / (LeanTo - LeanFrom), 0, 1);
        foreach (var j in Joints()) j.motor = new JointMotor2D(degrees, DriveTorque * lean);
    }

    IEnumerable<WheelJoint2D> Joints()
    {
        if (joint1 is not null) yield return joint1;
        if (joint2 is not null) yield return joint2;
    }
}
