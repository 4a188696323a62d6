using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vexlark.Engine;

/// <summary>A moving body: velocity, gravity scale, mass, freeze flags and a continuous force.</summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 Velocity;
    public float AngularVelocity;
    public float GravityScale = 1f;
    private float _mass = 1f;
    public bool FreezeX, FreezeY, FreezeRotation;
    /// <summary>Kinematic bodies are moved only by their velocity (no gravity, no force).</summary>
    public bool IsKinematic;
    /// <summary>A force applied every physics step: dv = F * dt / m.</summary>
    public Vector2 ConstantForce;
    private Vector2 _impulseForce;

    public float Mass { get => _mass; set => _mass = value > 1e-4f ? value : 1e-4f; }

    /// <summary>Adds a force for the next physics step only.</summary>
    public void AddForce(Vector2 force) => _impulseForce += force;

    /// <summary>
    /// How far the latest physics step moved and turned the body (world units, degrees), and which
    /// step that was. Only drawing reads them, to show the body part of the way between its last two
    /// physics states; the simulation never does.
    /// </summary>
    internal Vector2 LastStepMove;
    internal float LastStepTurn;
    internal int LastStep;

    private static int _nextBodyId;
    /// <summary>Names the body in the contact step's boxes (never 0, which stands for no body).</summary>
    internal int BodyId = NewBodyId();
    private static int NewBodyId() => Interlocked.Increment(ref _nextBodyId);
    internal override void OnCopied() => BodyId = NewBodyId();

    /// <summary>Moves and turns the body by one step; true when its transform changed.</summary>
    /// <param name="pass">Numbers the moves since the last one that could change a parent's plainness (see <see cref="GameObject.PlainForChildrenIn"/>).</param>
    internal bool Integrate(float dt, Vector2 gravity, int step, int pass)
    {
        if (!IsKinematic)
            Velocity += (gravity * GravityScale + (ConstantForce + _impulseForce) / _mass) * dt;
        _impulseForce = Vector2.Zero;
        if (FreezeX) Velocity.X = 0;
        if (FreezeY) Velocity.Y = 0;
        var go = GameObjectRef!;
        var t = go.Transform;
        LastStep = step;
        LastStepMove = Vector2.Zero;
        LastStepTurn = 0;
        bool changed = false;
        // Component by component: comparing the pair as a vector costs a dozen shuffles per body.
        if (Velocity.X != 0 || Velocity.Y != 0)
        {
            LastStepMove = Velocity * dt;
            var parent = go.Parent;
            if (parent == null) t.LocalPosition += LastStepMove;
            else if (parent.PlainForChildrenIn(pass)) t.LocalPosition = t.LocalPosition + Vector2.Zero + LastStepMove;
            else t.Position += LastStepMove;
            changed = true;
        }
        if (!FreezeRotation && AngularVelocity != 0)
        {
            LastStepTurn = AngularVelocity * dt;
            t.LocalRotation += LastStepTurn;
            changed = true;
        }
        return changed;
    }
}

/// <summary>A trigger shape. A contact begins when two enabled colliders on active objects, one with a body, start to overlap.</summary>
public abstract class Collider2D : Component
{
    private static int _nextId;
    /// <summary>Names the collider in contact pairs; a fresh one is drawn when its contacts are forgotten.</summary>
    internal int ColliderId = NewId();
    internal static int NewId() => Interlocked.Increment(ref _nextId);
    public Vector2 Offset;
    public bool IsTrigger = true;
    internal Vector2[] World = Array.Empty<Vector2>();
    internal float MinX, MaxX, MinY, MaxY;

    /// <summary>The body this collider moves with: one on its object or on a parent.</summary>
    public Rigidbody2D? AttachedBody => GameObjectRef?.GetComponentInParent<Rigidbody2D>();

    internal abstract int LocalPointCount { get; }
    internal abstract Vector2 LocalPoint(int i);

    internal override void OnCopied()
    {
        // A copy gets its own shape buffer at once, so its first physics step in play allocates nothing.
        World = new Vector2[LocalPointCount];
        Axes = new Vector2[LocalPointCount];
        AxisMin = new float[LocalPointCount];
        AxisMax = new float[LocalPointCount];
        _axesVersion = -1;
        _boxPlaced = _placedPlain = false;
        // Its own contact id: sharing the template's would make two copies touching the same
        // collider one contact, so the second copy's contact would never begin.
        ColliderId = NewId();
        Registered = InSweep = false;
        _bodyVersion = -1;
    }

    /// <summary>The attached body now: the one looked up this step unless bodies or parents changed since.</summary>
    internal Rigidbody2D? CurrentBody => _bodyVersion == Runtime.Physics.StructureVersion ? StepBody : AttachedBody;

    /// <summary>The attached body as of the last physics step (looked up once per step).</summary>
    internal Rigidbody2D? StepBody;
    /// <summary>An unrotated box: its bounds are its shape, so no finer test is needed.</summary>
    internal bool IsAxisAligned;
    internal bool Registered, InSweep;
    private int _bodyVersion = -1;
    /// <summary>The tag group of the contact step, as found for <see cref="GroupTag"/> among the first <see cref="GroupTagsNamed"/> named tags.</summary>
    internal int TagGroup = -1, GroupTagsNamed = -1;
    internal string? GroupTag;

    /// <param name="placing">Numbers this pass over the colliders: no transform moves during it, so a parent's plainness found once holds for every collider under it.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void UpdateWorldShape(int structureVersion, int placing)
    {
        var go = GameObjectRef!;
        var t = go.Transform;
        if (_bodyVersion != structureVersion)
        {
            StepBody = AttachedBody;
            _bodyVersion = structureVersion;
        }
        // World placement once per collider: position, rotation and scale of the whole parent chain.
        var parent = go.Parent;
        bool plain = parent == null || parent.PlainForChildrenIn(placing);
        if (this is BoxCollider2D plainBox && plain && PlacedFromSameLocals(t, plainBox, parent == null)) return;
        PlaceAnew(t, parent, plain);
    }

    /// <summary>
    /// Places the shape from its transform, walking the parents unless they are plain. Kept out of the
    /// gathering loop, which then holds its values in registers: most colliders never come here.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PlaceAnew(Transform t, GameObject? parent, bool plain)
    {
        var origin = parent == null ? t.LocalPosition : plain ? t.LocalPosition + Vector2.Zero : t.Position;
        var scale = plain ? t.LocalScale : t.LossyScale;
        float rot = plain ? 0f + t.LocalRotation : t.Rotation;
        if (this is BoxCollider2D box)
        {
            PlaceBox(box.Size, origin, scale, rot);
            _placedPlain = plain;
            if (plain) RememberLocals(t, box, parent == null);
            return;
        }
        int n = LocalPointCount;
        if (World.Length != n) World = new Vector2[n];
        _shapeVersion++;
        var (sin, cos) = SinCos(rot);
        IsAxisAligned = false;
        MinX = MinY = float.MaxValue;
        MaxX = MaxY = float.MinValue;
        for (int i = 0; i < n; i++) Place(i, LocalPoint(i), origin, scale, sin, cos);
    }

    /// <summary>
    /// A box under plain parents is placed from its own transform's fields, its offset and its size
    /// alone. When they hold the very bits of its last placing, which was plain too, it sits where it
    /// sat; when only the position moved, it moves with its shape kept. True when the box is placed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool PlacedFromSameLocals(Transform t, BoxCollider2D box, bool atRoot)
    {
        if (!_placedPlain || _placedAtRoot != atRoot || RawBits(ref t.LocalScale) != _placedScale || RawBits(ref Offset) != _placedOffset
            || RawBits(ref box.Size) != _placedSize || BitConverter.SingleToInt32Bits(t.LocalRotation) != _placedRotation) return false;
        long position = RawBits(ref t.LocalPosition);
        if (position == _placedPosition) return true;
        _placedPosition = position;
        // At the root the position is the origin as it is; under plain parents it is moved by their zero.
        MoveBox(atRoot ? t.LocalPosition : t.LocalPosition + Vector2.Zero);
        return true;
    }

    private void RememberLocals(Transform t, BoxCollider2D box, bool atRoot)
    {
        _placedAtRoot = atRoot;
        _placedPosition = RawBits(ref t.LocalPosition);
        _placedScale = RawBits(ref t.LocalScale);
        _placedOffset = RawBits(ref Offset);
        _placedSize = RawBits(ref box.Size);
        _placedRotation = BitConverter.SingleToInt32Bits(t.LocalRotation);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long RawBits(ref Vector2 v) => Unsafe.As<Vector2, long>(ref v);

    /// <summary>The last placing was under plain parents, from the locals kept below.</summary>
    private bool _placedPlain, _placedAtRoot;
    private long _placedPosition, _placedScale, _placedOffset, _placedSize;
    private int _placedRotation;

    /// <summary>
    /// Most turned colliders keep their angle from step to step (shots fly straight): the sine and
    /// cosine are worked out again only when it changes.
    /// </summary>
    private (float Sin, float Cos) SinCos(float rot)
    {
        int rotBits = BitConverter.SingleToInt32Bits(rot);
        if (rotBits != _rotBits)
        {
            _rotBits = rotBits;
            (_sin, _cos) = rot != 0 ? MathF.SinCos(rot * MathEx.Deg2Rad) : (0f, 1f);
        }
        return (_sin, _cos);
    }

    /// <summary>
    /// Places a box's corners, in the order a box lists them, each worked out exactly as
    /// <see cref="Place"/> would. A box placed from the very same values as last time sits where it
    /// sat (walls, parked pickups, anything at rest), and one that only moved (most of what moves)
    /// keeps its corners' offsets from the origin and just adds the new origin to them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PlaceBox(Vector2 size, Vector2 origin, Vector2 scale, float rot)
    {
        var shape = new BoxShape(scale, rot, Offset, size);
        if (_boxPlaced && World.Length == 4 && shape.SameBitsAs(_boxShape))
        {
            MoveBox(origin);
            return;
        }
        if (World.Length != 4) World = new Vector2[4];
        SetCornerOffsets(shape);
        PutCorners(origin);
    }

    /// <summary>Moves a box placed before, its shape unchanged, to <paramref name="origin"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MoveBox(Vector2 origin)
    {
        if (Bits(origin) != Bits(_boxOrigin)) PutCorners(origin);
    }

    /// <summary>Puts the box's corners and bounds at <paramref name="origin"/> from the offsets kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PutCorners(Vector2 origin)
    {
        _shapeVersion++;
        _boxOrigin = origin;
        var world = World;
        world[0] = origin + _corner0;
        world[1] = origin + _corner1;
        world[2] = origin + _corner2;
        world[3] = origin + _corner3;
        if (_cornersNearOrigin && MathF.Abs(origin.X) < NearOrigin && MathF.Abs(origin.Y) < NearOrigin)
        {
            // Adding the same origin never reverses two corners' order (rounding keeps it), so each
            // bound is the bound of the offsets moved by the origin: the very float the corner gives.
            MinX = origin.X + _cornersMin.X;
            MinY = origin.Y + _cornersMin.Y;
            MaxX = origin.X + _cornersMax.X;
            MaxY = origin.Y + _cornersMax.Y;
            return;
        }
        // Far out, not finite or not a number: widen corner by corner, as any shape does.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++) Widen(world[i], ref minX, ref maxX, ref minY, ref maxY);
        MinX = minX; MaxX = maxX; MinY = minY; MaxY = maxY;
    }

    /// <summary>Bounds on the origin and corner offsets within which adding them can neither overflow nor lose the corners' order.</summary>
    private const float NearOrigin = 1e30f;

    /// <summary>The corners less the origin: the four share two x and two y values, so each product is found once.</summary>
    private void SetCornerOffsets(in BoxShape shape)
    {
        _boxShape = shape;
        _boxPlaced = true;
        var (sin, cos) = SinCos(shape.Rotation);
        IsAxisAligned = shape.Rotation == 0;
        var h = shape.Size * 0.5f;
        var (offset, scale) = (shape.Offset, shape.Scale);
        float left = (-h.X + offset.X) * scale.X, right = (h.X + offset.X) * scale.X;
        float bottom = (-h.Y + offset.Y) * scale.Y, top = (h.Y + offset.Y) * scale.Y;
        float leftCos = left * cos, leftSin = left * sin, rightCos = right * cos, rightSin = right * sin;
        float bottomCos = bottom * cos, bottomSin = bottom * sin, topCos = top * cos, topSin = top * sin;
        _corner0 = new Vector2(leftCos - bottomSin, leftSin + bottomCos);
        _corner1 = new Vector2(rightCos - bottomSin, rightSin + bottomCos);
        _corner2 = new Vector2(rightCos - topSin, rightSin + topCos);
        _corner3 = new Vector2(leftCos - topSin, leftSin + topCos);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Widen(_corner0, ref minX, ref maxX, ref minY, ref maxY);
        Widen(_corner1, ref minX, ref maxX, ref minY, ref maxY);
        Widen(_corner2, ref minX, ref maxX, ref minY, ref maxY);
        Widen(_corner3, ref minX, ref maxX, ref minY, ref maxY);
        _cornersMin = new Vector2(minX, minY);
        _cornersMax = new Vector2(maxX, maxY);
        _cornersNearOrigin = MathF.Abs(minX) < NearOrigin && MathF.Abs(maxX) < NearOrigin && MathF.Abs(minY) < NearOrigin && MathF.Abs(maxY) < NearOrigin
            && !float.IsNaN(_corner0.X + _corner0.Y + _corner1.X + _corner1.Y + _corner2.X + _corner2.Y + _corner3.X + _corner3.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Widen(Vector2 p, ref float minX, ref float maxX, ref float minY, ref float maxY)
    {
        if (p.X < minX) minX = p.X;
        if (p.X > maxX) maxX = p.X;
        if (p.Y < minY) minY = p.Y;
        if (p.Y > maxY) maxY = p.Y;
    }

    private static long Bits(Vector2 v) => Unsafe.BitCast<Vector2, long>(v);

    /// <summary>What a box's corner offsets were worked out from; compared bit for bit, so a -0 or a NaN counts as a change of its own.</summary>
    private readonly record struct BoxShape(Vector2 Scale, float Rotation, Vector2 Offset, Vector2 Size)
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool SameBitsAs(in BoxShape o) =>
            Bits(Scale) == Bits(o.Scale) && Bits(Offset) == Bits(o.Offset) && Bits(Size) == Bits(o.Size)
            && BitConverter.SingleToInt32Bits(Rotation) == BitConverter.SingleToInt32Bits(o.Rotation);
    }

    private BoxShape _boxShape;
    private bool _boxPlaced, _cornersNearOrigin;
    private Vector2 _boxOrigin, _corner0, _corner1, _corner2, _corner3, _cornersMin, _cornersMax;

    /// <summary>Puts a local point of the shape in the world and widens the bounds to it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Place(int i, Vector2 local, Vector2 origin, Vector2 scale, float sin, float cos)
    {
        var l = (local + Offset) * scale;
        var p = origin + new Vector2(l.X * cos - l.Y * sin, l.X * sin + l.Y * cos);
        World[i] = p;
        if (p.X < MinX) MinX = p.X;
        if (p.X > MaxX) MaxX = p.X;
        if (p.Y < MinY) MinY = p.Y;
        if (p.Y > MaxY) MaxY = p.Y;
    }

    /// <summary>The edge normals of the world shape (two for a box: its opposite edges are parallel).</summary>
    internal Vector2[] Axes = Array.Empty<Vector2>();
    /// <summary>The world shape's own extent along each of its axes.</summary>
    internal float[] AxisMin = Array.Empty<float>(), AxisMax = Array.Empty<float>();
    internal int AxisCount;
    /// <summary>Counts the times the shape was placed anew; the axes are worked out again only after one.</summary>
    private int _shapeVersion, _axesVersion = -1;
    private int _rotBits;
    private float _sin, _cos = 1;

    /// <summary>
    /// Works out the shape's separating-axis candidates once per placing, the first time a pair needs
    /// them, instead of once per pair: a shot in a fan meets a dozen others.
    /// </summary>
    internal void EnsureAxes()
    {
        if (_axesVersion == _shapeVersion) return;
        _axesVersion = _shapeVersion;
        var p = World;
        int edges = this is BoxCollider2D ? 2 : p.Length;
        if (Axes.Length < edges)
        {
            Axes = new Vector2[p.Length];
            AxisMin = new float[p.Length];
            AxisMax = new float[p.Length];
        }
        int k = 0;
        for (int i = 0; i < edges; i++)
        {
            var e = p[(i + 1) % p.Length] - p[i];
            var axis = new Vector2(-e.Y, e.X);
            if (axis == Vector2.Zero) continue;
            PhysicsWorld.Project(p, axis, out AxisMin[k], out AxisMax[k]);
            Axes[k++] = axis;
        }
        AxisCount = k;
    }

    /// <summary>World-space bounds as of the last physics step.</summary>
    public Rect Bounds => new(MinX, MinY, MaxX - MinX, MaxY - MinY);

    public override void OnDisable() => Runtime.Physics.Forget(this);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;
    internal override int LocalPointCount => 4;
    internal override Vector2 LocalPoint(int i) => Corner(i);

    internal Vector2 Corner(int i)
    {
        var h = Size * 0.5f;
        return i switch { 0 => new(-h.X, -h.Y), 1 => new(h.X, -h.Y), 2 => new(h.X, h.Y), _ => new(-h.X, h.Y) };
    }
}

/// <summary>A convex polygon (points in local units, either winding).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f) };
    internal override int LocalPointCount => Points.Length;
    internal override Vector2 LocalPoint(int i) => Points[i];
    internal override void OnCopied()
    {
        base.OnCopied();
        Points = (Vector2[])Points.Clone();
    }
}

/// <summary>
/// Integrates bodies and finds trigger contacts with a grid broad phase and a separating-axis test. Contact-begin events are delivered one after another, each only if both sides are still live.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _rt;
    private readonly ShownList<Collider2D> _colliders = new(static c => ref c.PhysicsSlot);
    private readonly ShownList<Rigidbody2D> _bodies = new(static c => ref c.PhysicsSlot);
    // The live colliders, in a plain array of a struct: storing into an array of an abstract class
    // type costs a type check per store, and the insertion sort below stores a lot.
    private LiveCollider[] _live = new LiveCollider[64];
    /// <summary>The live colliders' boxes, in the same order and as long as <see cref="_live"/>.</summary>
    private ContactBox[] _boxes = new ContactBox[64];
    /// <summary>For each live box, the next one after it outside the crowd group (see <see cref="SweepAlongX"/>).</summary>
    private readonly int[] _nextOutsideCrowd = new int[ContactGrid.OneCellAtMost];
    private int _liveCount;
    private struct LiveCollider { public Collider2D C; }
    private PairSet _touching = new();
    private PairSet _nextTouching = new();
    private readonly List<(Collider2D A, Collider2D B)> _began = new();
    private readonly ContactGrid _grid = new();
    private long[] _beganPairs = new long[64];
    private int _beganCount, _stepCount;
    /// <summary>Counts the passes that place the colliders in the world (see <see cref="GameObject.PlainForChildrenIn"/>).</summary>
    private int _placings;
    /// <summary>The collider list's <see cref="ShownList{T}.ShownMarks"/> when the live list last looked for newcomers.</summary>
    private int _shownMarksGathered = -1;


    public Vector2 Gravity = new(0, -9.81f);
    public int ContactsBegun { get; private set; }

    internal PhysicsWorld(Runtime rt) => _rt = rt;

    internal void Add(Collider2D c) { _colliders.Add(c); c.Registered = true; }
    internal void Remove(Collider2D c) { _colliders.Remove(c); c.Registered = false; Forget(c); }
    internal void Add(Rigidbody2D b) { _bodies.Add(b); StructureVersion++; }
    internal void Remove(Rigidbody2D b) { _bodies.Remove(b); StructureVersion++; }

    internal void ShownChanged(Component c)
    {
        if (c is Collider2D col) _colliders.Changed(col);
        else if (c is Rigidbody2D body) _bodies.Changed(body);
    }

    /// <summary>Bumped when bodies come or go or objects change parents: colliders look up their body again.</summary>
    internal int StructureVersion;

    /// <summary>
    /// Ends every contact of a collider (disabled or gone), so the next overlap begins anew. The
    /// collider takes a fresh id: pairs under the old one no longer match anything and drop out when
    /// the next step rebuilds the set, which costs nothing now (shots switch off by the hundred a
    /// second, and scanning the pair table for each was most of the contact cost at full load).
    /// </summary>
    internal void Forget(Collider2D c)
    {
        if (_touching.Count == 0) return;
        c.ColliderId = Collider2D.NewId();
    }

    /// <summary>
    /// Where a transform moved by <paramref name="body"/> is drawn: moved back along the body's latest
    /// physics step by the part of a step the clock has not reached yet, so that what is drawn lies
    /// between the last two physics states and advances evenly at any frame rate. For drawing only.
    /// </summary>
    public Vector2 DrawnPosition(Transform t, Rigidbody2D? body)
    {
        var p = t.Position;
        if (body == null || body.LastStep != _stepCount || !body.IsActiveAndEnabled) return p;
        return p - body.LastStepMove * (1 - _rt.Time.StepFraction);
    }

    /// <summary>The drawn rotation of a transform turned by <paramref name="body"/> (see <see cref="DrawnPosition"/>).</summary>
    public float DrawnRotation(Transform t, Rigidbody2D? body)
    {
        float r = t.Rotation;
        if (body == null || body.LastStep != _stepCount || !body.IsActiveAndEnabled) return r;
        return r - body.LastStepTurn * (1 - _rt.Time.StepFraction);
    }

    // Tags whose colliders never meet, as a matrix over the tags named in IgnoreContacts.
    private readonly List<string> _ignoredTags = new();
    private bool[] _ignored = Array.Empty<bool>();
    // A tag whose colliders never meet each other (the player's shots, fanned out by the dozen): the
    // pair search steps over its members when pairing one of them, rather than testing each pair.
    private int _crowdGroup = -1;

    /// <summary>
    /// Colliders on objects tagged <paramref name="tagA"/> never meet those tagged <paramref name="tagB"/>
    /// (the same tag twice: never each other), as when the game would ignore every such contact
    /// anyway; the pair is dropped before the shapes are tested. Holds for this world's lifetime.
    /// </summary>
    public void IgnoreContacts(string tagA, string tagB)
    {
        int a = GroupFor(tagA), b = GroupFor(tagB);
        _ignored[a * _ignoredTags.Count + b] = _ignored[b * _ignoredTags.Count + a] = true;
        if (a == b && _crowdGroup < 0) _crowdGroup = a;
    }

    private int GroupFor(string tag)
    {
        int g = _ignoredTags.IndexOf(tag);
        if (g >= 0) return g;
        int n = _ignoredTags.Count;
        var grown = new bool[(n + 1) * (n + 1)];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++) grown[i * (n + 1) + j] = _ignored[i * n + j];
        _ignoredTags.Add(tag);
        _ignored = grown;
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int TagGroupOf(Collider2D c)
    {
        if (_ignoredTags.Count == 0) return -1;
        // A collider keeps the group it was last found in while its tag and the named tags stay as
        // they were: comparing the tag's text with each named tag every step added up.
        if (ReferenceEquals(c.GameObjectRef!.Tag, c.GroupTag) && c.GroupTagsNamed == _ignoredTags.Count) return c.TagGroup;
        return FindTagGroup(c);
    }

    private int FindTagGroup(Collider2D c)
    {
        string tag = c.GameObjectRef!.Tag;
        int group = -1;
        for (int i = 0; i < _ignoredTags.Count; i++)
            if (string.Equals(_ignoredTags[i], tag, StringComparison.Ordinal)) { group = i; break; }
        c.GroupTag = tag;
        c.GroupTagsNamed = _ignoredTags.Count;
        c.TagGroup = group;
        return group;
    }

    public void ClearContacts() { _touching.Clear(); _nextTouching.Clear(); }

    public bool AreTouching(Collider2D a, Collider2D b) => _touching.Contains(Key(a, b));

    private static long Key(Collider2D a, Collider2D b) => Key(a.ColliderId, b.ColliderId);

    private static long Key(int a, int b)
    {
        int x = Math.Min(a, b), y = Math.Max(a, b);
        return ((long)x << 32) | (uint)y;
    }

    private void AddBegan(int i, int j)
    {
        if (_beganCount == _beganPairs.Length) Array.Resize(ref _beganPairs, _beganPairs.Length * 2);
        _beganPairs[_beganCount++] = ((long)i << 32) | (uint)j;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsLive(Collider2D c) => c.Enabled && c.GameObjectRef is { ActiveInHierarchyCached: true, Destroyed: false, PendingDestroy: false };

    internal void Step(float dt)
    {
        _stepCount++;
        // A parent's plainness found once holds until a body on the way up from a parent whose
        // plainness was asked for comes to sit plain or stops sitting plain (an alien moving about
        // under its art stays unplain); after the last such change it holds for the placing too.
        int pass = ++_placings;
        int bodies = _bodies.Count;
        for (int i = _bodies.NextMaybeLive(0, bodies); i < bodies; i = _bodies.NextMaybeLive(i + 1, bodies))
        {
            var b = _bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            var go = b.GameObjectRef!;
            bool watched = go.OnWayUpFromAskedParent, satPlain = watched && go.Transform.SitsPlain;
            if (b.Integrate(dt, Gravity, _stepCount, pass) && watched && go.Transform.SitsPlain != satPlain) pass = ++_placings;
        }

        int n = GatherLive(pass);
        SortLive(n);
        FindContacts(n);
    }

    /// <summary>
    /// Brings the live list up to date (the gone dropped, the newly shown added at its end), placing
    /// each collider in the world and copying out its contact box on the way: one pass over them.
    /// </summary>
    /// <param name="placing">The pass of plainness look-ups to go on with: no transform moves while the colliders are placed.</param>
    private int GatherLive(int placing)
    {
        int structure = StructureVersion;
        var live = _live;
        var boxes = _boxes;
        int w = 0;
        bool inCrowd = false;
        for (int i = 0; i < _liveCount; i++)
        {
            var c = live[i].C;
            if (!IsLive(c) || !c.Registered) { c.InSweep = false; continue; }
            c.UpdateWorldShape(structure, placing);
            if (w != i) live[w].C = c;
            ref var box = ref boxes[w++];
            box = BoxOf(c);
            inCrowd |= box.InCrowd;
        }
        Array.Clear(live, w, _liveCount - w);
        _liveCount = w;
        // A collider joins only by being added or shown, and each of those marks the list, so a step
        // after none of them has nobody new to look for.
        _gatheredInCrowd = inCrowd;
        if (_colliders.ShownMarks == _shownMarksGathered) return w;
        _shownMarksGathered = _colliders.ShownMarks;
        int colliders = _colliders.Count;
        for (int i = _colliders.NextMaybeLive(0, colliders); i < colliders; i = _colliders.NextMaybeLive(i + 1, colliders))
        {
            var c = _colliders[i];
            if (c.InSweep || !IsLive(c)) continue;
            c.InSweep = true;
            if (_liveCount == _live.Length)
            {
                Array.Resize(ref _live, _live.Length * 2);
                Array.Resize(ref _boxes, _live.Length);
            }
            Join(c, structure, placing);
        }
        return _liveCount;
    }

    /// <summary>
    /// Places a newcomer and puts it at the end of the live list. Kept out of the gathering loop,
    /// which then holds its values in registers: newcomers come in only a few steps.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Join(Collider2D c, int structure, int placing)
    {
        c.UpdateWorldShape(structure, placing);
        _live[_liveCount].C = c;
        ref var box = ref _boxes[_liveCount++];
        box = BoxOf(c);
        _gatheredInCrowd |= box.InCrowd;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ContactBox BoxOf(Collider2D c)
    {
        int group = TagGroupOf(c);
        return new ContactBox(c.MinX, c.MaxX, c.MinY, c.MaxY, c.StepBody?.BodyId ?? 0, c.ColliderId, c.IsAxisAligned, group, group >= 0 && group == _crowdGroup);
    }



    /// <summary>One of the boxes gathered this step is in the crowd group.</summary>
    private bool _gatheredInCrowd;

    /// <summary>
    /// Puts the live list (and its boxes) in order of left edge, the order new contacts are told in:
    /// it persists between steps and bodies move little per step, so an insertion sort on last step's
    /// order is close to linear.
    /// </summary>
    private void SortLive(int n)
    {
        var live = _live;
        var boxes = _boxes;
        if (n == 0) return;
        // The left edge of the box just before this one; an insertion leaves that box just before the next.
        float previous = boxes[0].MinX;
        for (int i = 1; i < n; i++)
        {
            float key = boxes[i].MinX;
            if (!(previous > key)) { previous = key; continue; }
            var box = boxes[i];
            var c = live[i].C;
            int j = i - 1;
            while (j >= 0 && boxes[j].MinX > key) { boxes[j + 1] = boxes[j]; live[j + 1] = live[j]; j--; }
            boxes[j + 1] = box;
            live[j + 1].C = c;
        }
    }

    private void FindContacts(int n)
    {
        _nextTouching.Clear();
        _began.Clear();
        _beganCount = 0;
        if (!SweepAlongX(n)) SweepGrid(n);
        // New contacts are told in sweep order (by left edge, then by last step's order), whatever
        // cell they were found in, so the game hears of them in the same order as ever.
        Array.Sort(_beganPairs, 0, _beganCount);
        for (int k = 0; k < _beganCount; k++)
            _began.Add((_live[(int)(_beganPairs[k] >> 32)].C, _live[(int)(_beganPairs[k] & 0xFFFFFFFF)].C));
        (_touching, _nextTouching) = (_nextTouching, _touching);

        for (int i = 0; i < _began.Count; i++)
        {
            var (a, b) = _began[i];
            if (!IsLive(a) || !IsLive(b)) { _touching.Remove(Key(a, b)); continue; }
            ContactsBegun++;
            Tell(a, b);
            // The contact began with both sides live: the second hears of it even when the first
            // switched itself off in its handler (a shot that stops on the enemy it kills).
            if (IsLive(b)) Tell(b, a);
        }
        _began.Clear();
    }

    /// <summary>
    /// A handful of boxes (as the grid would put in one cell) pair fastest straight along the sweep
    /// order, without the grid's cell lists; false, and nothing done, for more. Every box is paired:
    /// placing never leaves a bound that is not a number (such a corner widens nothing), the only
    /// kind of box the grid leaves out.
    /// </summary>
    private bool SweepAlongX(int n)
    {
        if (n > ContactGrid.OneCellAtMost) return false;
        var boxes = _boxes;
        var nextOutsideCrowd = _nextOutsideCrowd;
        if (_gatheredInCrowd)
            for (int i = n - 1, next = n; i >= 0; i--)
            {
                nextOutsideCrowd[i] = next;
                if (!boxes[i].InCrowd) next = i;
            }
        for (int i = 0; i < n; i++)
        {
            ref readonly var a = ref boxes[i];
            bool crowd = a.InCrowd;
            for (int j = crowd ? nextOutsideCrowd[i] : i + 1; j < n; j = crowd ? nextOutsideCrowd[j] : j + 1)
            {
                ref readonly var b = ref boxes[j];
                // In sweep order the rest start right of this one too.
                if (b.MinX > a.MaxX) break;
                Pair(a, b, i, j);
            }
        }
        return true;
    }

    private void SweepGrid(int n)
    {
        _grid.Build(_boxes, n);
        var boxes = _boxes;
        bool oneCell = _grid.CellCount == 1;
        for (int cell = 0; cell < _grid.CellCount; cell++)
        {
            var inCell = _grid.Cell(cell);
            var nextOutsideCrowd = _grid.NextOutsideCrowd(cell);
            for (int p = 0; p < inCell.Length; p++)
            {
                int i = inCell[p];
                ref readonly var a = ref boxes[i];
                bool crowd = a.InCrowd;
                for (int q = crowd ? nextOutsideCrowd[p] : p + 1; q < inCell.Length; q = crowd ? nextOutsideCrowd[q] : q + 1)
                {
                    int j = inCell[q];
                    ref readonly var b = ref boxes[j];
                    // A cell lists its boxes in sweep order, so the rest start right of this one too.
                    if (b.MinX > a.MaxX) break;
                    // Boxes that share several cells meet in each: the pair counts in one of them only.
                    if (!oneCell && _grid.CellAt(MathF.Max(a.MinX, b.MinX), MathF.Max(a.MinY, b.MinY)) != cell) continue;
                    Pair(a, b, i, j);
                }
            }
        }
    }

    /// <summary>Two boxes overlapping along x, <paramref name="i"/> before <paramref name="j"/> in sweep order: a contact if they meet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Pair(in ContactBox a, in ContactBox b, int i, int j)
    {
        if (b.MinY > a.MaxY || b.MaxY < a.MinY) return;
        if (a.BodyId == 0 && b.BodyId == 0) return;
        if (a.BodyId != 0 && a.BodyId == b.BodyId) return;
        if (a.TagGroup >= 0 && b.TagGroup >= 0 && _ignored[a.TagGroup * _ignoredTags.Count + b.TagGroup]) return;
        if (!(a.AxisAligned && b.AxisAligned) && !ShapesOverlap(_live[i].C, _live[j].C)) return;
        long key = Key(a.Id, b.Id);
        _nextTouching.Add(key);
        if (!_touching.Contains(key)) AddBegan(i, j);
    }

    private void Tell(Collider2D self, Collider2D other)
    {
        var go = self.GameObject;
        Notify(go, other);
        var body = self.CurrentBody;
        if (body != null && body.GameObjectRef != go) Notify(body.GameObject, other);
    }

    private void Notify(GameObject go, Collider2D other)
    {
        var list = go.ComponentList;
        for (int k = 0; k < list.Count; k++)
        {
            var comp = list[k];
            if (!comp.IsActiveAndEnabled) continue;
            try { comp.OnTriggerEnter(other); }
            catch (Exception e) { _rt.ReportException(e, $"OnTriggerEnter of {comp.GetType().Name} on '{go.Name}'"); }
        }
    }

    /// <summary>The separating-axis test of two world shapes on their axes of this step.</summary>
    private static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        a.EnsureAxes();
        if (SeparatedOnOwnAxes(a, b.World)) return false;
        b.EnsureAxes();
        return !SeparatedOnOwnAxes(b, a.World);
    }

    private static bool SeparatedOnOwnAxes(Collider2D c, Vector2[] other)
    {
        for (int k = 0; k < c.AxisCount; k++)
        {
            Project(other, c.Axes[k], out float min, out float max);
            if (c.AxisMax[k] < min || max < c.AxisMin[k]) return true;
        }
        return false;
    }

    /// <summary>Separating-axis test of two convex polygons.</summary>
    internal static bool Overlap(Vector2[] a, Vector2[] b) => Overlap(a, false, b, false);

    /// <summary>A box's opposite edges are parallel, so two of its edges give all its axes.</summary>
    internal static bool Overlap(Vector2[] a, bool aIsBox, Vector2[] b, bool bIsBox) =>
        !HasSeparatingAxis(a, aIsBox ? 2 : a.Length, b) && !HasSeparatingAxis(b, bIsBox ? 2 : b.Length, a);

    private static bool HasSeparatingAxis(Vector2[] p, int edges, Vector2[] q)
    {
        for (int i = 0; i < edges; i++)
        {
            var e = p[(i + 1) % p.Length] - p[i];
            var axis = new Vector2(-e.Y, e.X);
            if (axis == Vector2.Zero) continue;
            Project(p, axis, out float pMin, out float pMax);
            Project(q, axis, out float qMin, out float qMax);
            if (pMax < qMin || qMax < pMin) return true;
        }
        return false;
    }

    internal static void Project(Vector2[] pts, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        for (int i = 0; i < pts.Length; i++)
        {
            float d = Vector2.Dot(pts[i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}

/// <summary>
/// A collider's bounds, body, contact id and shape kind, copied out so the pair loop reads one array.
/// Numbers only, no references: filling the array every step then costs no write barrier per box.
/// </summary>
/// <param name="BodyId">The attached body's <see cref="Rigidbody2D.BodyId"/>, 0 for none.</param>
/// <param name="InCrowd">Of the tag group whose members never meet each other.</param>
internal readonly record struct ContactBox(float MinX, float MaxX, float MinY, float MaxY, int BodyId, int Id, bool AxisAligned, int TagGroup, bool InCrowd);

/// <summary>A set of collider pairs (open addressing, no allocation once grown); keys are never 0.</summary>
internal sealed class PairSet
{
    private long[] _keys = new long[256];
    private int _count;
    /// <summary>
    /// Every slot written since the last clear (a slot can be listed twice), so a clear touches only
    /// those: the table keeps the size of the busiest step, and wiping all of it every step, however
    /// few pairs a quiet step has, was a third of a headless run's time.
    /// </summary>
    private int[] _written = new int[128];
    private int _writtenCount;
    /// <summary>More slots written than listed: the next clear wipes the whole table.</summary>
    private bool _wipeAll;

    public int Count => _count;

    public void Clear()
    {
        if (_count == 0 && _writtenCount == 0 && !_wipeAll) return;
        if (_wipeAll) Array.Clear(_keys);
        else for (int i = 0; i < _writtenCount; i++) _keys[_written[i]] = 0;
        _count = 0;
        _writtenCount = 0;
        _wipeAll = false;
    }

    public bool Contains(long key)
    {
        int mask = _keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            long k = _keys[i];
            if (k == key) return true;
            if (k == 0) return false;
        }
    }

    public void Add(long key)
    {
        if ((_count + 1) * 2 > _keys.Length) Grow();
        int mask = _keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            long k = _keys[i];
            if (k == key) return;
            if (k == 0)
            {
                _keys[i] = key;
                _count++;
                if (_writtenCount < _written.Length) _written[_writtenCount++] = i;
                else _wipeAll = true;
                return;
            }
        }
    }

    public void Remove(long key)
    {
        int mask = _keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            long k = _keys[i];
            if (k == 0) return;
            if (k == key) { _keys[i] = 0; _count--; Reinsert((i + 1) & mask); return; }
        }
    }

    private void Reinsert(int start)
    {
        int mask = _keys.Length - 1;
        for (int i = start; _keys[i] != 0; i = (i + 1) & mask)
        {
            long k = _keys[i];
            _keys[i] = 0;
            _count--;
            Add(k);
        }
    }

    private void Grow()
    {
        var old = _keys;
        _keys = new long[old.Length * 2];
        _written = new int[_keys.Length / 2];
        _count = 0;
        _writtenCount = 0;
        _wipeAll = false;
        foreach (long k in old) if (k != 0) Add(k);
    }

    private static int Slot(long key, int mask) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> 40) & mask;
}
