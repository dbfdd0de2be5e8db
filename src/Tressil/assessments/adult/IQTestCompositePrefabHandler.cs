using Engine;

namespace Tressil;

/// <summary>One figure of each kind, so a matrix cell or an answer choice can show whichever a round asks for.</summary>
public class IQTestCompositePrefabHandler : MonoBehaviour
{
    public PrefabDiagramBehaviour? stickPrefab;
    public IQDiagramBehaviour? innerOuterPrefab;
    public PrefabDiagramBehaviour? curvePrefab0;
    public PrefabDiagramBehaviour? curvePrefab1;
    public PrefabDiagramBehaviour? dotlinePrefab;
    public PrefabDiagramBehaviour? compoPrefab;
    public PrefabDiagramBehaviour? arrowPrefab;
    public PrefabDiagramBehaviour? cubePrefab1;
    public PrefabDiagramBehaviour? rotatePrefab;
    public IQTestMiniGridHandler? miniGrid;

    public IEnumerable<PrefabDiagramBehaviour?> Figures =>
        new[] { stickPrefab, innerOuterPrefab, curvePrefab0, curvePrefab1, dotlinePrefab, compoPrefab, arrowPrefab, cubePrefab1, rotatePrefab };

    public void ResetCompoPrefab()
    {
        foreach (var f in Figures) f?.gameObject.SetActive(false);
        miniGrid?.HideAll();
    }
}
