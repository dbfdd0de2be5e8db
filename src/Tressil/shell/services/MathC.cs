using Engine;

namespace Tressil;

/// <summary>
/// Table sine and cosine (360 entries, read without interpolation). One component per scene that needs it:
/// the first live one registers and fills the shared tables; a later one removes itself.
/// Callers go through <see cref="Instance"/>: <c>MathC.Instance.Sin(angle)</c>.
/// </summary>
public sealed class MathC : MonoBehaviour
{
    public static int lookupTableSize = 360;
    public static float[] mSin = new float[lookupTableSize];
    public static float[] mCos = new float[lookupTableSize];
    public static float mconst;

    const float TwoPi = 6.2831855f;

    static MathC? instance;

    /// <summary>The registered component; logs an error and gives null when there is none.</summary>
    public static MathC? Instance
    {
        get
        {
            if (instance == null) // a destroyed component compares equal to null
            {
                Debug.LogError("An instance of " + nameof(MathC) + " is needed in the scene, but there is none.");
                return null;
            }
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(this); // the component only, not its object
            return;
        }
        instance = this;
        BuildTables();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static void BuildTables()
    {
        int n = lookupTableSize;
        mSin = new float[n];
        mCos = new float[n];
        float step = TwoPi / n;
        float a = 0f;
        for (int k = 0; k < n; k++)
        {
            mSin[k] = (float)Math.Sin(a);
            mCos[k] = (float)Math.Cos(a);
            a += step;
        }
        mconst = n / TwoPi;
    }

    /// <summary>Sine of an angle in radians (0 or more), cut down to whole table steps.</summary>
    public float Sin(float angle) => mSin[Index(angle)];

    /// <summary>Cosine of an angle in radians (0 or more), cut down to whole table steps.</summary>
    public float Cos(float angle) => mCos[Index(angle)];

    static int Index(float angle)
    {
        int k = (int)(angle * mconst) % lookupTableSize;
        return k < 0 ? k + lookupTableSize : k; // negative angles (no caller passes one) wrap too
    }
}
