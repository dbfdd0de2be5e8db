using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.FeedTheBears;

/// <summary>
/// A candy on the page: it falls and tumbles on its body in the candy world, and the child picks it up and drags
/// it, held inside the page, onto a bear; let go anywhere else it falls again.
/// </summary>
public sealed class CandyDrag : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float Radius = 0.48f;

    public CandyType type = CandyType.Candy;
    public CandyColor color;
    public Vector3 _offset = Vector3.zero;
    public float _zValue;
    public Rigidbody2D? rbody2d;
    public Collider2D? candyCollider;
    public RectTransform? parentRect;
    public float minX, maxX, minY, maxY;
    public Image? solidSprite;
    public CandyColorData? data;

    /// <summary>The simulation's root the candy's twin body lives under (outside the page).</summary>
    public Transform? world;

    /// <summary>The twin body, made the first time this copy is enabled (a pooled copy gets its own).</summary>
    public GameObject? twin;

    public CandyType Type => type;
    public CandyColor Color => color;

    /// <summary>The child holds the candy now.</summary>
    public bool Held { get; private set; }

    public void InitializeCandy(CandyColorData colorData)
    {
        data = colorData;
        color = colorData.color;
        if (solidSprite is null) return;
        solidSprite.color = Engine.Color.white;
        solidSprite.color = colorData.spriteColor;
    }

    protected override void OnEnable()
    {
        Held = false;
        if (twin == null) MakeTwin();
        if (twin == null) return;
        twin.SetActive(true);
        rbody2d = twin.GetComponent<Rigidbody2D>();
        candyCollider = twin.GetComponent<Collider2D>();
        PlaceBodyHere();
        SetFree(true);
    }

    protected override void OnDisable()
    {
        Held = false;
        SetRaycasts(true);
        if (twin != null) twin.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (twin != null) Destroy(twin);
    }

    void MakeTwin()
    {
        if (world == null) return;
        twin = new GameObject(name + "Body");
        twin.transform.SetParent(world, false);
        var body = twin.AddComponent<Rigidbody2D>();
        body.gravityScale = 1.6f;
        body.angularDrag = 0.8f;
        body.drag = 0.1f;
        var circle = twin.AddComponent<CircleCollider2D>();
        circle.radius = Radius;
        circle.sharedMaterial = new PhysicsMaterial2D("Candy") { friction = 0.6f, bounciness = 0.15f };
        twin.AddComponent<CandyBody>().candy = this;
    }


    /// <summary>The area the candy's centre is held inside: its parent's rectangle less half the candy.</summary>
    public void Measure()
    {
        parentRect = transform.parent as RectTransform;
        if (parentRect is null || transform is not RectTransform own) return;
        var p = new Vector3[4];
        parentRect.GetWorldCorners(p);
        float w = own.rect.width * MathF.Abs(own.lossyScale.x), h = own.rect.height * MathF.Abs(own.lossyScale.y);
        minX = p[0].x + w / 2;
        maxX = p[2].x - w / 2;
        minY = p[0].y + h / 2;
        maxY = p[2].y - h / 2;
    }

    protected override void LateUpdate()
    {
        // The body moves the candy while nobody holds it.
        if (Held || rbody2d is null || !rbody2d.simulated || transform is not RectTransform) return;
        var local = twin!.transform.localPosition * CandyBody.PixelsPerMetre;
        transform.localPosition = new Vector3(local.x, local.y, 0);
        transform.localRotation = Quaternion.Euler(0, 0, twin.transform.localEulerAngles.z);
    }

    void PlaceBodyHere()
    {
        if (twin == null) return;
        var at = transform.localPosition / CandyBody.PixelsPerMetre;
        twin.transform.localPosition = new Vector3(at.x, at.y, 0);
        twin.transform.localRotation = Quaternion.Euler(0, 0, transform.localEulerAngles.z);
        if (rbody2d is not null)
        {
            rbody2d.velocity = Vector2.zero;
            rbody2d.angularVelocity = 0;
        }
    }

    void SetFree(bool free)
    {
        if (rbody2d is not null)
        {
            rbody2d.bodyType = free ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
            rbody2d.simulated = free;
        }
        if (candyCollider is not null) candyCollider.enabled = free;
    }

    // The candy in the hand must not hide the bear it is dropped on from the pointer.
    void SetRaycasts(bool on)
    {
        if (GetComponent<Image>() is { } hit) hit.raycastTarget = on;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => PickUp();
    void IDragHandler.OnDrag(PointerEventData e) => DragTo(e.position);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => LetGo();

    public void PickUp()
    {
        Held = true;
        Measure();
        SetFree(false);
        SetRaycasts(false);
        transform.SetAsLastSibling();
    }

    /// <summary>The candy's centre goes to the pointer, kept inside the page, on the page's plane.</summary>
    public void DragTo(Vector2 screen)
    {
        if (!Held) return;
        transform.position = new Vector3(Math.Clamp(screen.x, minX, Math.Max(minX, maxX)), Math.Clamp(screen.y, minY, Math.Max(minY, maxY)), 0);
    }

    public void LetGo()
    {
        if (!Held) return;
        Held = false;
        SetRaycasts(true);
        PlaceBodyHere();
        SetFree(true);
    }

    /// <summary>A wall's trigger stops the candy dead, so it settles instead of bouncing about the blanket.</summary>
    public void TouchTrigger(Collider2D other)
    {
        if (other.CompareTag("Wall") && rbody2d is not null) rbody2d.velocity = Vector2.zero;
    }
}
