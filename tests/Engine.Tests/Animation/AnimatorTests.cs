/*
 * Drives an Animator through a small four-state controller and checks states, clocks, parameters
 * and resets. xUnit makes a new instance of the class per test, so each test begins in Idle with
 * its own host and animator. A test sets parameters or calls Play, moves time on with host.Step,
 * and reads the result through State and Marker. Transitions driven by parameters are taken during
 * a Step, while Rebind and reactivation show their effect at once.
 */
using Engine.Hosts;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// One Step is 0.1 s, so ten frames play a 1 s clip once and five play Walk once. As a field
    /// initialiser it runs before the constructor body creates any game object.
    /// </summary>
    readonly HeadlessHost host = new() { frameSeconds = 0.1f };
    readonly Animator animator;

    /// <summary>
    /// Idle (1 s, loops) -> Walk while "walk"; Walk (0.5 s, loops) -> Idle when not; any state -> Jump on "jump";
    /// Jump (1 s, once) -> Idle at its end; Idle -> Spin when "mode" is 2. Each clip writes its time into the x
    /// position, and the state's own marker into y.
    /// </summary>
    public AnimatorTests()
    {
        var c = new AnimatorController("Hero");
        // The returned sampler keeps its marker, so y tells which state posed the object: 0 Idle,
        // 1 Walk, 2 Jump, 3 Spin.
        AnimationSampler Pose(float marker) => (go, t) => go.transform.localPosition = new Vector3(t, marker, 0);
        var idle = c.AddState("Idle", 1f, true, Pose(0));
        var walk = c.AddState("Walk", 0.5f, true, Pose(1));
        var jump = c.AddState("Jump", 1f, false, Pose(2));
        var spin = c.AddState("Spin", 1f, true, Pose(3));
        c.AddParameter("walk", AnimatorControllerParameterType.Bool);
        c.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        // A default of 1 differs both from an int's own 0 and from the 2 that leads to Spin, so
        // reading 1 shows that the declared default was applied.
        c.AddParameter("mode", AnimatorControllerParameterType.Int).defaultInt = 1;
        c.AddParameter("pace", AnimatorControllerParameterType.Float);
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.If, 0, "walk");
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "walk");
        c.AddAnyStateTransition(jump).AddCondition(AnimatorConditionMode.If, 0, "jump");
        // No condition here: the transition waits for normalised time 1, the end of the single
        // play.
        jump.AddTransition(idle).WithExitTime(1f);
        idle.AddTransition(spin).AddCondition(AnimatorConditionMode.Equals, 2, "mode");

        animator = new GameObject("Hero").AddComponent<Animator>();
        // Assigning the controller is enough to enter Idle; the first test reads that state before
        // any Step.
        animator.runtimeAnimatorController = c;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fetched anew at each use, so an assertion after a Step sees that frame's state and not an
    /// older snapshot.
    /// </summary>
    AnimatorStateInfo State => animator.GetCurrentAnimatorStateInfo(0);
    float Marker => animator.transform.localPosition.y;

    [Fact]
    public void Normalised_time_counts_plays_and_a_clip_that_does_not_loop_holds_its_last_pose()
    {
        Assert.True(State.IsName("Idle"));
        Assert.True(State.IsName("Base Layer.Idle"));
        // 15 frames are 1.5 s of a 1 s clip: normalizedTime keeps the whole plays and gives 1.5,
        // while the sampler gets the time within the clip, 0.5.
        host.Step(15);
        Approx.Equal(1.5f, State.normalizedTime);
        Approx.Equal(0.5f, animator.transform.localPosition.x);

        animator.SetTrigger("jump");
        // The frame that takes the transition enters Jump at time 0, so the nine frames after it
        // give 0.9 and the tenth reaches 1.
        host.Step();
        Assert.True(State.IsName("Jump"));
        Assert.False(State.loop);
        host.Step(9);
        Approx.Equal(0.9f, State.normalizedTime);
        host.Step();
        // The exit at time 1 is taken in the frame that reaches it.
        Assert.True(State.IsName("Idle"));
    }

    [Fact]
    public void Speed_scales_the_clock_and_a_disabled_animator_stands_still()
    {
        animator.speed = 2f;
        // Two frames of 0.1 s at double speed make 0.4 of the 1 s clip.
        host.Step(2);
        Approx.Equal(0.4f, State.normalizedTime);
        animator.enabled = false;
        host.Step(5);
        Approx.Equal(0.4f, State.normalizedTime);
        // Speed 0 keeps the clock where enabling puts it. Reading 0 and not 0.4 afterwards shows
        // that enabling started Idle over.
        animator.speed = 0f;
        animator.enabled = true;
        host.Step(5);
        Assert.True(State.IsName("Idle"));
        Approx.Equal(0f, State.normalizedTime);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires()
    {
        animator.SetTrigger("jump");
        Assert.True(animator.IsTriggerSet("jump"));
        host.Step();
        Assert.True(State.IsName("Jump"));
        Assert.False(animator.IsTriggerSet("jump"));
        host.Step(3);
        // Still jumping: nothing fired it again.
        Approx.Equal(0.3f, State.normalizedTime);

        animator.SetTrigger("jump");
        // Set and reset with no frame between them: the next Step finds no trigger, and Jump runs
        // on from 0.3 to 0.4.
        animator.ResetTrigger("jump");
        host.Step();
        Approx.Equal(0.4f, State.normalizedTime);
    }

    [Fact]
    public void Bool_and_int_parameters_drive_transitions_both_ways()
    {
        animator.SetBool("walk", true);
        // The parameter reads back at once, but the state follows in the next Step.
        Assert.True(animator.GetBool("walk"));
        host.Step();
        Assert.True(State.IsName("Walk"));
        // Walk's marker is already there, so the new state is sampled in the same frame that
        // enters it.
        Assert.Equal(1, Marker);
        animator.SetBool("walk", false);
        host.Step();
        Assert.True(State.IsName("Idle"));

        Assert.Equal(1, animator.GetInteger("mode"));
        animator.SetInteger("mode", 2);
        host.Step();
        Assert.True(State.IsName("Spin"));
    }

    [Fact]
    public void Play_switches_state_and_restarts_only_when_given_a_time()
    {
        animator.Play("Spin");
        host.Step(3);
        Assert.True(State.IsName("Spin"));
        // Spin is already playing and no time is given, so this call leaves the clock alone: 0.3
        // plus one frame is 0.4.
        animator.Play("Spin");
        host.Step();
        Approx.Equal(0.4f, State.normalizedTime);
        // An explicit time of 0 restarts the state, and the one frame after it gives 0.1.
        animator.Play("Spin", 0, 0f);
        host.Step();
        Approx.Equal(0.1f, State.normalizedTime);
        animator.Play("Nope");
        Assert.True(host.HasLog("Animator.GotoState: State could not be found (Nope).", LogType.Warning));
        Assert.True(State.IsName("Spin"));
    }

    [Fact]
    public void Rebind_and_reactivation_start_over_from_the_default_state_and_parameters()
    {
        animator.SetBool("walk", true);
        animator.SetFloat("pace", 3f);
        host.Step(3);
        // No Step follows: state and parameters must be back at their defaults when Rebind
        // returns.
        animator.Rebind();
        Assert.True(State.IsName("Idle"));
        Assert.False(animator.GetBool("walk"));
        Assert.Equal(0f, animator.GetFloat("pace"));

        animator.SetBool("walk", true);
        host.Step();
        // Off and on again without a frame between, which by default resets as Rebind does; walk
        // has to be set again below for that reason.
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.True(State.IsName("Idle"));
        Assert.False(animator.GetBool("walk"));

        // With this set, the same off and on leaves the animator in Walk.
        animator.keepAnimatorStateOnDisable = true;
        animator.SetBool("walk", true);
        host.Step();
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.True(State.IsName("Walk"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_change_nothing_and_warn()
    {
        animator.SetBool("fly", true);
        // The parameter exists but is an Int; the call must warn and leave its value at 1.
        animator.SetBool("mode", true);
        Assert.True(host.HasLog("Parameter 'fly' does not exist.", LogType.Warning));
        Assert.True(host.HasLog("Parameter 'mode' is not a Bool.", LogType.Warning));
        Assert.Equal(1, animator.GetInteger("mode"));
    }

    [Fact]
    public void Copies_of_an_animated_object_keep_their_own_parameters()
    {
        var copy = EngineObject.Instantiate(animator.gameObject).GetComponent<Animator>()!;
        // The parameter is set on the copy alone, so after one shared Step the copy walks while
        // the source object stays in Idle.
        copy.SetBool("walk", true);
        host.Step();
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.True(State.IsName("Idle"));
    }
}
