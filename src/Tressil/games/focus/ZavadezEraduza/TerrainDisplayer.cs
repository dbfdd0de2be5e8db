using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// One endless ground strip of the ride: keeps ground built 100 units past the right edge of the game camera's view
/// and removes ground and placed objects that fell behind it, in passes of its generation routine.
/// </summary>
public sealed class TerrainDisplayer : MonoBehaviour
{
    public const float Lead = 100, PassPause = 0.2f;
    public static readonly Vector3 DetailOffset = new(0, 0.1f, -0.2f);

    public List<TerrainRule>? Rules;
    public List<ObjectRule> objectRules = new();
    public Texture2D? MainMaterial;
    public float MainMaterialXTiling = 0.125f, MainMaterialYTiling = 0.125f, MainMaterialRotation;
    public float MainPlaneHeight = 8;
    public bool MainPlaneFollowTerrainCurve = true;
    public Color DeepColor = Color.black;
    public Texture2D? TopMaterial;
    public float TopMaterialXTiling = 1, TopMaterialYTiling = 1, TopMaterialRotation;
    public bool DrawTopMeshCollider = true, DrawTopMeshRenderer;
    public float TopPlaneHeight = 0.5f;
    public Texture2D? DetailMaterial;
    public float DetailMaterialXTiling = 0.125f, DetailMaterialYTiling = 1, DetailMaterialRotation;
    public bool DrawDetailMeshRenderer = true;
    public float DetailPlaneHeight = 2;
    public bool DetailPlaneFollowTerrainCurve = true;
    public float CornerMeshWidth;
    public Transform? TerrainParentObject, PlacedObjectParent;
    public int groundLayer;
    public int seed;
    /// <summary>The level's top bicycle speed and its jump's upward speed, set by the game before <see cref="Setup"/>: where logs may lie depends on them.</summary>
    public float rideSpeed, jumpSpeed;
    /// <summary>Not passed on: the detail band offset is fixed.</summary>
    public Vector3 DetailPlaneOffset;
    public float PreviewLength;
    public bool b_gap;
    /// <summary>The camera whose view the ground follows; the scene's main camera when not set.</summary>
    public Camera? gameCamera;

    public TerrainBuilder? builder;
    public ObjectPlacer? placer;
    bool passRunning;

    protected override void Awake()
    {
        for (int i = transform.childCount - 1; i >= 2; i--) Destroy(transform.GetChild(i).gameObject);
        Setup();
    }

    /// <summary>(Re)builds the generator from the settings and removes what was built before; nothing without rules.</summary>
    public void Setup()
    {
        if (Rules is null) return;
        var settings = new TerrainSettings
        {
            rules = Rules,
            objectRules = objectRules,
            mainMaterial = MainMaterial,
            mainMaterialXTiling = MainMaterialXTiling,
            mainMaterialYTiling = MainMaterialYTiling,
            mainMaterialRotation = MainMaterialRotation,
            mainPlaneHeight = MainPlaneHeight,
            mainPlaneFollowTerrainCurve = MainPlaneFollowTerrainCurve,
            deepColor = DeepColor,
            drawTopMeshCollider = DrawTopMeshCollider,
            drawTopMeshRenderer = DrawTopMeshRenderer,
            topPlaneHeight = TopPlaneHeight,
            detailMaterial = DetailMaterial,
            detailMaterialXTiling = DetailMaterialXTiling,
            detailMaterialYTiling = DetailMaterialYTiling,
            detailMaterialRotation = DetailMaterialRotation,
            drawDetailMeshRenderer = DrawDetailMeshRenderer,
            detailPlaneHeight = DetailPlaneHeight,
            detailPlaneFollowTerrainCurve = DetailPlaneFollowTerrainCurve,
            cornerMeshWidth = CornerMeshWidth,
            detailPlaneOffset = DetailOffset,
            startPoint = transform.position,
            parentName = gameObject.name,
            owner = this,
            seed = seed,
            groundLayer = groundLayer,
            rideSpeed = rideSpeed,
            jumpSpeed = jumpSpeed,
        };
        // The previous generator's pieces and objects go with it.
        builder?.RemoveAll();
        placer?.RemoveAll();
        builder = new TerrainBuilder(settings, TerrainParentObject ?? transform);
        placer = new ObjectPlacer(settings, PlacedObjectParent ?? transform);
        Cleanup();
    }

    /// <summary>Lets the next frame start a new generation pass at once.</summary>
    public void ClearUp()
    {
        StopAllCoroutines();
        passRunning = false;
    }

    public void Cleanup()
    {
        builder?.RemoveAll();
        placer?.RemoveAll();
        foreach (var rule in objectRules)
        {
            rule.currentPosition = Vector3.zero;
            rule.lastPosition = Vector3.zero;
        }
    }

    protected override void OnDisable() => passRunning = false;

    protected override void Update()
    {
        if (!passRunning) StartCoroutine(GenerateTerrainCoroutine(Lead));
    }

    public IEnumerator GenerateTerrainCoroutine(float lead)
    {
        passRunning = true;
        yield return StartCoroutine(GenerateTerrainRoutine(lead));
        yield return new WaitForSeconds(PassPause);
        passRunning = false;
    }

    Camera? Cam => gameCamera != null ? gameCamera : Camera.main;

    public IEnumerator GenerateTerrainRoutine(float lead)
    {
        var cam = Cam;
        if (cam is null || builder is null || placer is null) yield break;
        var (left, right) = ViewEdges(cam);
        float endX = right + lead;
        while (builder.CurrentRule is not null && builder.FarthestX < endX)
        {
            builder.GenerateTo(endX);
            while (builder.GroundObject is null) yield return null;
            placer.PlaceObjects(builder);
            builder.CleanupBefore(left - lead);
            placer.CleanupBefore(left - lead);
            // One piece a frame keeps the frame time even while a long stretch is built.
            yield return null;
            (left, right) = ViewEdges(cam);
            endX = right + lead;
        }
        if (builder.CurrentRule is null && builder.PieceCount > 0)
        {
            builder.CleanupBefore(left);
            placer.CleanupBefore(left);
        }
    }

    /// <summary>The same steps in one call, without waiting for the ground object.</summary>
    public void GenerateTerrainImmediate(float lead)
    {
        var cam = Cam;
        if (cam is null || builder is null || placer is null) return;
        var (left, right) = ViewEdges(cam);
        float endX = right + lead;
        while (builder.CurrentRule is not null && builder.FarthestX < endX)
        {
            builder.GenerateTo(endX);
            placer.PlaceObjects(builder);
            builder.CleanupBefore(left - lead);
            placer.CleanupBefore(left - lead);
        }
        if (builder.CurrentRule is null && builder.PieceCount > 0)
        {
            builder.CleanupBefore(left);
            placer.CleanupBefore(left);
        }
    }

    static (float left, float right) ViewEdges(Camera cam)
    {
        float z = -cam.transform.position.z;
        return (cam.ViewportToWorldPoint(new Vector3(0, 0, z)).x, cam.ViewportToWorldPoint(new Vector3(1, 0, z)).x);
    }

    /// <summary>Gives a placed object (a coin) back to the placer's pool.</summary>
    public bool ReturnToPool(GameObject go) => placer?.Remove(go) == true;
}
