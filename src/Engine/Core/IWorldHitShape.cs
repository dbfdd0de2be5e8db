namespace Engine;

/// <summary>A shape in world space that the pointer can hit; 2D colliders implement it.</summary>
public interface IWorldHitShape
{
    GameObject gameObject { get; }
    bool isActiveAndEnabled { get; }
    bool OverlapPoint(Vector2 worldPoint);
}
