/*
 * Checks that a world object with a 2D box collider takes pointer clicks, and that its shape
 * leaves the shared WorldHitShapes.all list once the collider is disabled or the object destroyed.
 */
using Engine.UI;

namespace Engine.Tests.World2D;

public class ColliderPointerTests
{
    sealed class Clicks : MonoBehaviour, IPointerClickHandler
    {
        public int count;
        public void OnPointerClick(PointerEventData e) => count++;
    }

    [Fact]
    public void A_2D_collider_takes_pointer_clicks_while_enabled_and_none_once_disabled_or_destroyed()
    {
        using var w = new WorldKit();
        var duck = Shapes.Box("Duck", new Vector2(1, 1), Vector2.one);
        var clicks = duck.AddComponent<Clicks>();
        w.host.Step();

        w.host.ClickWorldObject("Duck");
        Assert.Equal(1, clicks.count);

        duck.GetComponent<BoxCollider2D>()!.enabled = false;
        w.host.Step();
        Assert.DoesNotContain(WorldHitShapes.all, s => s.gameObject == duck);

        // Enabled again first, so the list ends up empty through the destruction.
        duck.GetComponent<BoxCollider2D>()!.enabled = true;
        EngineObject.Destroy(duck);
        w.host.Step();
        Assert.Empty(WorldHitShapes.all);
    }
}
