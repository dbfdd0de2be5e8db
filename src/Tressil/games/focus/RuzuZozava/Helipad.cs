/*
 * Turns a helicopter's contact or a dropped kit into a rescue at this pad. A collision either
 * raises a crash or, in the RESCUE mission with survivors showing, goes straight to RescueSuccess.
 * A kit enters through Receive_SaveKit, which waits in a coroutine before making the same call.
 * The b_rescued flag is shared by both paths and is cleared whenever the pad is enabled.
 */
using System.Collections;
using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>A pad with survivors waiting on its first two child slots; a safe landing (or a kit) counts them once.</summary>
public class Helipad : MonoBehaviour
{
    public const float KitDelay = 1f;

    public static BrainTrainingActivity_RuzuZozava? game;
    public bool b_rescued;

    static BrainTrainingActivity_RuzuZozava? Game(Component c) =>
        game != null && game.gameObject.scene == c.gameObject.scene ? game : game = FindObjectOfType<BrainTrainingActivity_RuzuZozava>();

    protected override void OnEnable() => b_rescued = false;

    bool SurvivorsWait => transform.childCount > 0
        && (transform.GetChild(0).gameObject.activeSelf || (transform.childCount > 1 && transform.GetChild(1).gameObject.activeSelf));

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var g = Game(this);
        var other = collision.collider;
        var heli = other.GetComponentInParent<Helicopter>();
        // The null test must come before CheckLandedSafely; a touch by anything else, or an unsafe
        // landing, ends as a crash.
        if (!other.name.Contains("Heli", StringComparison.Ordinal) || heli is null || !heli.CheckLandedSafely())
        {
            g?.RaiseCrash();
            return;
        }
        if (g is not null && g.currentMission == BrainTrainingActivity_RuzuZozava.MissionType.RESCUE && SurvivorsWait) RescueSuccess();
    }

    public void RescueSuccess()
    {
        var g = Game(this);
        // The early return needs both the flag and the RESCUE mission, so under another mission a
        // flagged pad still hides its children and reports the pickup.
        if (b_rescued && g?.currentMission == BrainTrainingActivity_RuzuZozava.MissionType.RESCUE) return;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.name != "smoke") child.SetActive(false);
        }
        g?.ObjectPickUp(gameObject);
        if (g?.currentMission == BrainTrainingActivity_RuzuZozava.MissionType.RESCUE) b_rescued = true;
    }

    public void Receive_SaveKit(Kit kit)
    {
        if (!SurvivorsWait || b_rescued) kit._maxTimer = kit.maxTimer;
        else
        {
            StartCoroutine(DelayRescue(KitDelay));
            // Set while the survivors still show, so a second kit arriving during the wait takes
            // the other branch.
            b_rescued = true;
            kit._maxTimer = KitDelay;
        }
        kit.StartDestroy();
    }

    public IEnumerator DelayRescue(float seconds)
    {
        for (float t = 0; t < seconds; t += Time.deltaTime) yield return null;
        RescueSuccess();
        b_rescued = false;
    }
}
