using Engine;

namespace Tressil.ActivityBook.TidyTheSea;

public enum SEA_CRITTERS { CLOWN_FISH, CLAM_SHELL, DORY, JELLYFISH, SEA_HORSE, STARFISH }

/// <summary>The critters of one kind inside a bubble: set out in a grid, or floating about when the level says so.</summary>
public sealed class BubbleObjectCluster : MonoBehaviour
{
    public const float Spacing = 52;

    SEA_CRITTERS clusterType;
    int numeberOfObj = 1;
    public List<GameObject> Objects = new();

    /// <summary>The grid is on: shown critters sit in rows instead of floating.</summary>
    public bool gridLayoutComponent = true;

    public SEA_CRITTERS ClusterType { get => clusterType; set => clusterType = value; }
    public int NumeberOfObj { get => numeberOfObj; set => numeberOfObj = value; }

    public void Show(int count, bool move, System.Random random)
    {
        numeberOfObj = Math.Min(count, Objects.Count);
        gridLayoutComponent = true;
        gameObject.SetActive(true);
        for (int i = 0; i < Objects.Count; i++) Objects[i].SetActive(i < numeberOfObj);
        Arrange();
        if (!move) return;
        gridLayoutComponent = false;
        for (int i = 0; i < numeberOfObj; i++)
            if (Objects[i].GetComponent<BubbleObjBehaviour>() is { } floater) floater.StartFloatAround(MG_TidyTheSea.FloatRadius, random);
    }

    /// <summary>Rows of up to four, centred in the bubble.</summary>
    public void Arrange()
    {
        int n = numeberOfObj;
        int perRow = n <= 4 ? Math.Max(1, n) : n <= 6 ? 3 : 4;
        int rows = (n + perRow - 1) / perRow;
        for (int i = 0; i < n; i++)
        {
            int r = i / perRow, c = i % perRow;
            int inRow = Math.Min(perRow, n - r * perRow);
            if (Objects[i].transform is RectTransform rt)
                rt.anchoredPosition = new Vector2((c - (inRow - 1) / 2f) * Spacing, ((rows - 1) / 2f - r) * Spacing);
        }
    }

    public void HideAll()
    {
        gridLayoutComponent = false;
        foreach (var o in Objects)
        {
            o.GetComponent<BubbleObjBehaviour>()?.StopFloatAround();
            o.SetActive(false);
        }
        gameObject.SetActive(false);
    }
}

/// <summary>One critter drifting about inside its bubble, from one random point of a disc to the next.</summary>
public sealed class BubbleObjBehaviour : MonoBehaviour
{
    public Vector2 destPos, startPos;
    public float minSpeed = 0.25f, maxSpeed = 0.75f, speed = 0.5f;
    public Vector2 velocity;
    public float distToCover;
    public float radius;
    public bool startMoving;

    /// <summary>Disc units are the bubble's pixels; the speeds are in radii a second.</summary>
    System.Random random = new();

    public void StartFloatAround(float radius, System.Random random)
    {
        this.radius = radius;
        this.random = random;
        startMoving = true;
        if (!gameObject.activeSelf || transform is not RectTransform rt) return;
        rt.anchoredPosition = PointInDisc();
        NewLeg(rt.anchoredPosition);
    }

    Vector2 PointInDisc()
    {
        double a = random.NextDouble() * Math.PI * 2, r = Math.Sqrt(random.NextDouble()) * radius;
        return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
    }

    void NewLeg(Vector2 from)
    {
        startPos = from;
        destPos = PointInDisc();
        speed = minSpeed + (float)random.NextDouble() * (maxSpeed - minSpeed);
        var to = destPos - startPos;
        distToCover = to.magnitude;
        velocity = distToCover > 0 ? to / distToCover * speed * radius : Vector2.zero;
    }

    protected override void Update()
    {
        if (!startMoving || transform is not RectTransform rt) return;
        rt.anchoredPosition += velocity * Time.deltaTime;
        if ((rt.anchoredPosition - startPos).magnitude >= distToCover) NewLeg(rt.anchoredPosition);
    }

    public void StopFloatAround() => startMoving = false;
}
