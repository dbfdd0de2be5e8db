using Engine;

namespace Tressil.ActivityBook.CatchTheMole;

/// <summary>The field of pits: fills it at a round's start and puts up the next critter after each catch.</summary>
public sealed class PitManager : MonoBehaviour
{
    public GameObject? net;
    public List<PitBehaviour> Pits = new();
    public float minMoleShowDuration = 2, maxMoleShowDuration = 3;
    public float maxRespawnTime = 1;
    public int maxMole = 1, maxRabbit;
    public int currentCatch;
    public int level;
    public int currentMolesInScene, currentRabbitInScene;
    public readonly List<PitBehaviour> VacantPits = new();
    public readonly Queue<PitBehaviour> pitqueue = new();
    public MG_CatchTheMole? minigameManager;
    public bool RabbitCaught;

    public GameObject? Net => net;
    public int CurrentCatch => currentCatch;
    public int Level => level;
    public int TotalCritters => currentMolesInScene + currentRabbitInScene;

    public System.Random Random => minigameManager?.Book?.random ?? fallback;
    readonly System.Random fallback = new();

    public void InitializeHoles()
    {
        net?.SetActive(false);
        currentCatch = currentMolesInScene = currentRabbitInScene = 0;
        // A pit left queued by the last round would otherwise stay out of the vacant list for good.
        pitqueue.Clear();
        foreach (var pit in Pits) pit.Initialize(this);
        while (currentMolesInScene < maxMole && SpawnCritter(CritterType.MOLE)) { }
        while (currentRabbitInScene < maxRabbit && SpawnCritter(CritterType.RABBIT)) { }
    }

    public void ResetHoles()
    {
        net?.SetActive(false);
        RabbitCaught = false;
        foreach (var pit in Pits) pit.ResetState();
    }

    /// <summary>Queues a random vacant pit; false when every pit is taken or queued.</summary>
    bool QueuePit()
    {
        VacantPits.Clear();
        VacantPits.AddRange(Pits.Where(p => p.CurrentCritter == CritterType.NONE && !pitqueue.Contains(p)));
        if (VacantPits.Count == 0) return false;
        pitqueue.Enqueue(VacantPits[Random.Next(VacantPits.Count)]);
        return true;
    }

    /// <summary>Shows the critter at a newly queued pit; a spawn without a vacant pit is skipped.</summary>
    public bool SpawnCritter(CritterType type)
    {
        if (!QueuePit()) return false;
        pitqueue.Dequeue().ShowCreature(type);
        return true;
    }

    public void SpawnNext()
    {
        if (!QueuePit()) return;
        CritterType type = getCreature(CritterType.MOLE) < maxMole ? CritterType.MOLE
            : getCreature(CritterType.RABBIT) < maxRabbit ? CritterType.RABBIT : CritterType.NONE;
        if (type == CritterType.NONE) return;
        pitqueue.Dequeue().ShowCreature(type);
    }

    public int getCreature(CritterType type) => type == CritterType.NONE ? 0 : Pits.Count(p => p.CurrentCritter == type);

    public float GetWaitingTime() => (float)Random.NextDouble() * maxRespawnTime;
}
