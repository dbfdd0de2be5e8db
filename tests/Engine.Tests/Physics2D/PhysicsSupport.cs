namespace Engine.Tests;

/// <summary>Writes every 2D contact message as "Kind:other name/other tag", so order and the other side show.</summary>
sealed class ContactLog : MonoBehaviour
{
    public readonly List<string> entries = new();
    public Collision2D? firstCollision;

    void Note(string kind, GameObject other) => entries.Add(kind + ":" + other.name + "/" + other.tag);

    protected override void OnCollisionEnter2D(Collision2D c) { firstCollision ??= c; Note("CollisionEnter", c.gameObject); }
    protected override void OnCollisionStay2D(Collision2D c) => Note("CollisionStay", c.gameObject);
    protected override void OnCollisionExit2D(Collision2D c) => Note("CollisionExit", c.gameObject);
    protected override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter", other.gameObject);
    protected override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay", other.gameObject);
    protected override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit", other.gameObject);

    /// <summary>The entries with runs of the same entry written once.</summary>
    public List<string> Runs()
    {
        var runs = new List<string>();
        foreach (var e in entries)
            if (runs.Count == 0 || runs[^1] != e) runs.Add(e);
        return runs;
    }
}

/// <summary>Builds small physics scenes in code.</summary>
static class Shapes
{
    /// <summary>A box; with a body type it gets a <see cref="Rigidbody2D"/>, without one it is a fixed collider.</summary>
    public static GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D? body = null, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        if (body is { } type) go.AddComponent<Rigidbody2D>().bodyType = type;
        return go;
    }

    public static GameObject Ball(string name, Vector2 at, float radius = 0.5f, RigidbodyType2D? body = RigidbodyType2D.Dynamic, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        circle.isTrigger = trigger;
        if (body is { } type) go.AddComponent<Rigidbody2D>().bodyType = type;
        return go;
    }

    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();

    public static Vector2 Pos(this GameObject go) => go.transform.position;
}
