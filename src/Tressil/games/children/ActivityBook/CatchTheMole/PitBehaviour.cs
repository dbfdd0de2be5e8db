/*
 * Runs a single pit through its cycle: empty, showing a mole or rabbit, then either gone back or
 * caught. PitManager calls Initialize and then ShowCreature, which starts the stay timer. Hide
 * ends the stay, while Catch stops the timer and starts CatchRoutine, which empties the pit and
 * asks PitManager for the next critter. CurrentCritter tells PitManager whether the pit is vacant,
 * and the manager's in-scene counts go up in ShowCreature and down in Hide or Catch.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.CatchTheMole;

public enum CritterType { NONE = 0, MOLE = 1, RABBIT = 2 }

/// <summary>One pit of the field: a mole or a rabbit pops up for a while; a tap catches it with the net.</summary>
public sealed class PitBehaviour : MonoBehaviour, IPointerDownHandler
{
    public const float NetSeconds = 0.2f;

    public Animator? animator;
    public GenericTimer? timer;
    public GameObject? Mole, Rabbit;
    public PitManager? pitManager;
    public float delaytoNext = 0.2f;
    public Image? Collider;
    /// <summary>
    /// True from a counted tap until the respawn wait is over, so one critter cannot be caught
    /// twice.
    /// </summary>
    public bool caught;
    public CritterType CurrentCritter = CritterType.MOLE;

    public bool ColliderOn => Collider is { raycastTarget: true };

    protected override void Start()
    {
        SetCollider(false);
        Mole?.SetActive(false);
        Rabbit?.SetActive(false);
    }

    void SetCollider(bool on)
    {
        if (Collider is not null) Collider.raycastTarget = on;
    }

    public void Initialize(PitManager manager)
    {
        pitManager = manager;
        SetCollider(true);
        caught = false;
        CurrentCritter = CritterType.NONE;
        Mole?.SetActive(true);
        Rabbit?.SetActive(true);
        animator?.Play("Hide");
    }

    public void ShowCreature(CritterType type)
    {
        // Initialize has to come first, as nothing is shown without a manager.
        if (pitManager is null) return;
        switch (type)
        {
            case CritterType.MOLE:
                CurrentCritter = CritterType.MOLE;
                animator?.Play("MoleShow");
                pitManager.currentMolesInScene++;
                break;
            case CritterType.RABBIT:
                CurrentCritter = CritterType.RABBIT;
                animator?.Play("RabbitShow");
                pitManager.currentRabbitInScene++;
                break;
            default:
                return;
        }
        AudioManagerPlay("Appear");
        ShowTimer(GetDuration());
    }

    public float GetDuration()
    {
        if (pitManager is null) return 1;
        // Raises the maximum to the minimum if the two are reversed: 3 and 2 always give 3. With 2
        // and 3, a draw of 0.25 gives 2.25 seconds.
        float min = pitManager.minMoleShowDuration, max = Math.Max(min, pitManager.maxMoleShowDuration);
        return min + (float)pitManager.Random.NextDouble() * (max - min);
    }

    public void ShowTimer(float seconds)
    {
        if (timer is null) return;
        if (seconds == 0)
        {
            timer.gameObject.SetActive(false);
            return;
        }
        // The duration is set first and the object switched off and on, so a timer still active
        // from before is activated anew with it.
        timer.duration = seconds;
        timer.gameObject.SetActive(false);
        timer.enabled = true;
        timer.gameObject.SetActive(true);
    }

    /// <summary>The stay timer ran out: the critter goes back; an uncaught mole ends the round.</summary>
    public void Hide()
    {
        timer?.gameObject.SetActive(false);
        if (pitManager is null) return;
        // An empty pit matches neither case, so a repeated call does not lower the counts again.
        if (CurrentCritter == CritterType.MOLE)
        {
            animator?.Play("MoleHide");
            pitManager.currentMolesInScene--;
            if (pitManager.minigameManager is { } game) game.PlayerWrongAnswer = true;
        }
        else if (CurrentCritter == CritterType.RABBIT)
        {
            animator?.Play("RabbitHide");
            pitManager.currentRabbitInScene--;
        }
        CurrentCritter = CritterType.NONE;
    }

    public void OnPointerDown(PointerEventData e) => Catch();

    public void Catch()
    {
        if (!ColliderOn || caught || CurrentCritter == CritterType.NONE || pitManager is null) return;
        // The field fills a moment before play begins; a tap counts once the intro has handed over.
        if (pitManager.minigameManager is { introSequenceDone: false }) return;
        // Placed after the checks, so ignored taps do not reach SetT1.
        pitManager.minigameManager?.SetT1();
        var net = pitManager.net;
        net?.SetActive(false);
        caught = true;
        if (net is not null) net.transform.position = transform.position;
        net?.SetActive(true);
        AudioManagerPlay("NetSFX");
        // Stops the stay timer; otherwise Hide could run on the caught critter, lower its count a
        // second time and mark a mole as a wrong answer.
        ShowTimer(0);
        if (CurrentCritter == CritterType.MOLE)
        {
            animator?.Play("MoleCaught");
            pitManager.currentMolesInScene--;
            pitManager.currentCatch++;
        }
        else
        {
            animator?.Play("RabbitCaught");
            pitManager.RabbitCaught = true;
            pitManager.currentRabbitInScene--;
        }
        StartCoroutine(CatchRoutine());
    }

    public IEnumerator CatchRoutine()
    {
        yield return new WaitForSeconds(NetSeconds);
        pitManager?.net?.SetActive(false);
        // The pit must be empty before SpawnNext, which counts critters by this field and may pick
        // this same pit again.
        CurrentCritter = CritterType.NONE;
        delaytoNext = pitManager is null ? 0 : (float)pitManager.Random.NextDouble() * pitManager.maxRespawnTime;
        yield return new WaitForSeconds(delaytoNext);
        pitManager?.SpawnNext();
        caught = false;
    }

    public void ResetState()
    {
        // Comes first, so a pending CatchRoutine cannot spawn a critter into the cleared field.
        StopAllCoroutines();
        SetCollider(false);
        if (timer is not null)
        {
            timer.gameObject.SetActive(false);
            timer.enabled = false;
        }
        animator?.Play("Hide");
        CurrentCritter = CritterType.NONE;
        Mole?.SetActive(false);
        Rabbit?.SetActive(false);
        caught = false;
    }

    static void AudioManagerPlay(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}
