using System.Numerics;

namespace Vexlark.Engine;

/// <summary>A copy that knows it belongs to an <see cref="ObjectPool"/>: ending its life switches it off instead of destroying it.</summary>
public interface IPooledCopy
{
    bool Pooled { get; set; }
}

/// <summary>
/// The object pool pattern: copies of one template kept for reuse, a copy being free while it is not
/// active in the scene. Two kinds:
/// <list type="bullet">
/// <item><see cref="Fixed"/>: a set number of copies, made by the owner (usually on its first frame)
/// under a holder; taking one places the first free copy, and an exhausted pool hands out none. A reused
/// copy starts its next life by being switched on, as the game's pooled objects expect.</item>
/// <item><see cref="StandIn"/>: stands in for making and destroying copies of a template. It never runs
/// dry (a new copy is made when all are out), and a reused copy is restarted exactly as a fresh one
/// starts: the template's rotation, scale and body motion, and Start run again.</item>
/// </list>
/// </summary>
public sealed class ObjectPool
{
    public readonly GameObject Template;
    private readonly Runtime _rt;
    private readonly GameObject? _holder;
    /// <summary>The copies a fixed pool holds; 0 for a stand-in pool, which grows.</summary>
    private readonly int _size;
    private readonly List<GameObject> _copies = new();

    private ObjectPool(Runtime rt, GameObject template, GameObject? holder, int size)
    {
        _rt = rt;
        Template = template;
        _holder = holder;
        _size = size;
    }

    public static ObjectPool Fixed(Runtime rt, GameObject template, int size, GameObject? holder = null) =>
        new(rt, template, holder, Math.Max(1, size));

    public static ObjectPool StandIn(Runtime rt, GameObject template) => new(rt, template, null, 0);

    /// <summary>Every copy made so far, in the order made.</summary>
    public IReadOnlyList<GameObject> Copies => _copies;

    public bool IsStandIn => _size == 0;

    /// <summary>
    /// Makes one more copy, switched off: at <paramref name="position"/> and world <paramref name="rotation"/>
    /// when given, else where the template stands.
    /// </summary>
    public GameObject Add(Vector2? position = null, float? rotation = null)
    {
        var copy = position is { } p ? _rt.Instantiate(Template, p, _holder) : _rt.Instantiate(Template, _holder);
        if (rotation is { } r) copy.Transform.Rotation = r;
        if (copy.ActiveSelf) copy.SetActive(false);
        if (copy.GetComponent<IPooledCopy>() is { } pooled) pooled.Pooled = true;
        _copies.Add(copy);
        return copy;
    }

    /// <summary>Makes a fixed pool's copies up to its size.</summary>
    public void Fill()
    {
        while (_copies.Count < _size) Add();
    }

    /// <summary>The first copy not in play, or null when a fixed pool has none free; not placed or switched on.</summary>
    public GameObject? FirstFree()
    {
        for (int i = 0; i < _copies.Count; i++)
        {
            var copy = _copies[i];
            if (!copy.ActiveInHierarchy && !copy.IsDestroyed) return copy;
        }
        return null;
    }

    /// <summary>
    /// A free copy at <paramref name="position"/>, still switched off, or null when a fixed pool is
    /// exhausted. A stand-in pool makes a copy when none is free, and sets a reused one back to the
    /// template's transform and body and runs its Start again when it is switched on.
    /// </summary>
    public GameObject? Take(Vector2 position)
    {
        var copy = FirstFree();
        if (copy == null) return IsStandIn ? Add(position) : null;
        if (IsStandIn) Restart(copy);
        copy.Transform.Position = position;
        return copy;
    }

    /// <summary>Takes a free copy, places and turns it, and switches it on; null when a fixed pool is exhausted.</summary>
    public GameObject? Spawn(Vector2 position, float rotation)
    {
        var copy = Take(position);
        if (copy == null) return null;
        copy.Transform.Rotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    private void Restart(GameObject copy)
    {
        var from = Template.Transform;
        var to = copy.Transform;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        var body = copy.GetComponent<Rigidbody2D>();
        var templateBody = Template.GetComponent<Rigidbody2D>();
        if (body != null && templateBody != null)
        {
            body.Velocity = templateBody.Velocity;
            body.AngularVelocity = templateBody.AngularVelocity;
        }
        copy.RestartOnNextActivation();
    }

    /// <summary>Ends a copy's life: a pooled one is switched off for reuse, any other is destroyed (both at the end of the frame).</summary>
    public static void Release(Runtime rt, GameObject go, bool pooled)
    {
        if (pooled) rt.SwitchOffAtEndOfFrame(go);
        else rt.Destroy(go);
    }
}
