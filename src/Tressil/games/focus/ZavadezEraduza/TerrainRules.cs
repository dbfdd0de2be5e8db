using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// One stretch of generated ground: how long it lasts (endless when infinite), its mean height and its hills (two
/// waves, the second a shorter ripple). The ground eases from the previous stretch's height over its first units.
/// </summary>
public sealed class TerrainRule
{
    public string name = "";
    public float length = float.PositiveInfinity;
    public float baseHeight;
    public float amplitude;
    public float wavelength = 40;
    public float ripple;
    /// <summary>The surface never goes below this, so that a ride over it cannot read as a fall.</summary>
    public float minHeight = 0.5f;
}

/// <summary>
/// What the object placer puts along the ground: clones of <see cref="template"/> in groups every few units where
/// the ground is gentle enough, from <see cref="firstX"/> on.
/// </summary>
public sealed class ObjectRule
{
    public string name = "";
    public GameObject? template;
    public float firstX;
    public float repeatMin = 20, repeatMax = 30;
    public int groupMin = 1, groupMax = 1;
    public float groupSpacing = 1.5f;
    public float heightAboveGround;
    /// <summary>Steepest ground, in degrees, it is placed on; steeper spots are passed over.</summary>
    public float maxSlope = 90;
    public bool alignToSlope;
    /// <summary>
    /// Seconds that a bicycle riding at the ride speed has been rolling on the ground when it reaches the object
    /// (0: no such need): a log is jumped, and a jump needs the wheels on the ground.
    /// </summary>
    public float groundedSeconds;
    /// <summary>Where the next group goes and where the last object went (0 after a clean-up).</summary>
    public Vector3 currentPosition, lastPosition;
}

/// <summary>The settings a terrain component hands its builder and object placer.</summary>
public sealed class TerrainSettings
{
    public List<TerrainRule> rules = new();
    public List<ObjectRule> objectRules = new();
    public Texture2D? mainMaterial;
    public float mainMaterialXTiling = 0.125f, mainMaterialYTiling = 0.125f, mainMaterialRotation;
    public float mainPlaneHeight = 8;
    public bool mainPlaneFollowTerrainCurve = true;
    public Color deepColor = Color.black;
    public bool drawTopMeshCollider = true, drawTopMeshRenderer;
    public float topPlaneHeight = 0.5f;
    public Texture2D? detailMaterial;
    public float detailMaterialXTiling = 0.125f, detailMaterialYTiling = 1, detailMaterialRotation;
    public bool drawDetailMeshRenderer = true;
    public float detailPlaneHeight = 2;
    public bool detailPlaneFollowTerrainCurve = true;
    public float cornerMeshWidth;
    public Vector3 detailPlaneOffset;
    public Vector3 startPoint;
    public string parentName = "";
    public TerrainDisplayer? owner;
    /// <summary>Seeds the ground's waves, so a level's ride is the same for a given seed.</summary>
    public int seed;
    public int groundLayer;
    /// <summary>The bicycle's top speed on this ride, units a second (0: not known).</summary>
    public float rideSpeed;
    /// <summary>The upward speed the bicycle's jump gives, units a second.</summary>
    public float jumpSpeed;
}
