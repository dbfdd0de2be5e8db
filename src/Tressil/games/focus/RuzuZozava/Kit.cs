/*
 * Runs a dropped kit from falling to removal. OnTriggerEnter2D hands each contact to Touch, which
 * marks the kit landed and either passes it to a Helipad or starts the countdown itself; both ways
 * end in StartDestroy and its coroutine. _maxTimer carries the waiting time and must be set before
 * StartDestroy, while b_landed makes Touch ignore later contacts.
 */
using System.Collections;
using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>A dropped aid kit: it falls, lands on a pad, a roof or the ground, stays its time, drops away and reports back.</summary>
public class Kit : MonoBehaviour
{
    public static BrainTrainingActivity_RuzuZozava? game;
    public float maxTimer = 3f;
    public float _maxTimer = 3f;
    public bool b_landed;
    public Animator? animator;
    public Rigidbody2D? body;

    Coroutine? destroyRoutine;

    Rigidbody2D? Body => body ??= GetComponent<Rigidbody2D>();

    static BrainTrainingActivity_RuzuZozava? Game(Component c) =>
        game != null && game.gameObject.scene == c.gameObject.scene ? game : game = FindObjectOfType<BrainTrainingActivity_RuzuZozava>();

    /// <summary>
    /// A pooled kit comes back with the state of its last use, so the flag, routine, physics and
    /// animation are reset here.
    /// </summary>
    protected override void OnEnable()
    {
        b_landed = false;
        destroyRoutine = null;
        Physics(true);
        animator?.SetBool("Idle", true);
        animator?.SetBool("Landed", false);
    }

    void Physics(bool on)
    {
        if (Body is not { } rb) return;
        rb.bodyType = on ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
        if (!on) rb.velocity = Vector2.zero;
        rb.simulated = on;
    }

    public void SetTimer(float seconds) => _maxTimer = seconds;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    /// <summary>What the falling kit met, by name: a pad takes it, the ground or a roof holds it, anything else lets it fall on.</summary>
    public void Touch(Collider2D other)
    {
        if (b_landed) return;
        string name = other.name;
        // Tested before the plain names, because a roof or pad carrying a Helipad must receive the
        // kit; without that component the same name falls to the branches below.
        if ((name.Contains("Landing", StringComparison.Ordinal) || name.Contains("buiding", StringComparison.Ordinal)) && other.GetComponent<Helipad>() is { } pad)
        {
            b_landed = true;
            Physics(false);
            animator?.SetBool("Landed", true);
            pad.Receive_SaveKit(this);
            return;
        }
        if (name.Contains("ground", StringComparison.Ordinal) || name.Contains("buiding", StringComparison.Ordinal))
        {
            b_landed = true;
            if (!other.isTrigger) Physics(false);
        }
        else if (name.Contains("Landing", StringComparison.Ordinal))
        {
            b_landed = true;
            Physics(false);
        }
        else return;
        animator?.SetBool("Landed", true);
        _maxTimer = maxTimer;
        StartDestroy();
    }

    public void StartDestroy()
    {
        // Stopping the running countdown keeps a single one per kit, so an earlier one cannot also
        // report and store it.
        if (destroyRoutine is not null) StopCoroutine(destroyRoutine);
        destroyRoutine = StartCoroutine(DestroyObject());
    }

    /// <summary>
    /// The default 3 s wait, then 0.5 s and 1 s, gives about 4.5 s in all; a pad that sets KitDelay
    /// makes it about 2.5 s.
    /// </summary>
    public IEnumerator DestroyObject()
    {
        b_landed = true;
        for (float t = 0; t < _maxTimer; t += Time.deltaTime) yield return null;
        animator?.SetBool("Idle", false);
        animator?.SetBool("Landed", false);
        yield return new WaitForSeconds(0.5f);
        Physics(true);
        var g = Game(this);
        yield return new WaitForSeconds(1f);
        g?.CheckKitGameOver();
        destroyRoutine = null;
        var pools = ObjectPoolHandler.Of(this);
        if (pools is not null && GetComponent<ObjectPoolElement>() is not null) pools.Store(gameObject);
        else gameObject.SetActive(false);
    }
}
