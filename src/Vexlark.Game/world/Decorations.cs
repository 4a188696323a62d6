using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.World;

/// <summary>
/// A hologram: its renderer drawn at a fixed order, its look scrolling (or flickering). The engine
/// has no texture offsets, so the scroll moves the glow and tint of its own material instead:
/// <see cref="Offset"/> is the accumulated scroll and the material's glow pulses with it.
/// </summary>
public sealed class Hologram : Component
{
    public SpriteRenderer? m;
    public int so;
    public float xVel, yVel;
    public bool flicker;
    public Material? mat;
    public Vector2 offset;
    public float o;
    /// <summary>The scroll gathered so far, texture units.</summary>
    public Vector2 Offset;
    private float _baseGlow;

    public override void Awake()
    {
        m ??= GetComponent<SpriteRenderer>();
        if (m != null)
        {
            m.SortingOrder = so;
            // The object's own material instance, so the scroll does not leak to other holograms.
            m.Material = new Material(m.Material.Name + " (hologram)", m.Material.Tint, m.Material.Glow, m.Material.Additive);
            mat = m.Material;
            _baseGlow = mat.Glow;
        }
    }

    public override void Start() => offset = new Vector2(xVel, yVel);

    public override void Update()
    {
        if (m != null) m.SortingOrder = so;
        if (!flicker) Offset += offset * Time.DeltaTime;
        else
        {
            o = Random.Range(0f, 1f);
            Offset += new Vector2(0, o * Time.DeltaTime);
        }
        if (mat != null)
        {
            float phase = Offset.Y - MathF.Floor(Offset.Y);
            mat.Glow = _baseGlow * (0.8f + 0.2f * MathF.Sin(phase * MathF.Tau));
        }
    }
}

/// <summary>A shine that drifts sideways toward the side the device is tilted to.</summary>
public sealed class Holographic : Component
{
    public Material? starMat;
    public float diff;
    public float starHaloRate;
    public float inputX, previousAcelX;
    public float holoInputX;
    public float starHaloAdd;
    /// <summary>The shine's offset ("_DetailAlbedoMap" in a shader world); drawn as the material's glow here.</summary>
    public Vector2 DetailOffset;

    public override void Start()
    {
        DetailOffset = Vector2.Zero;
        previousAcelX = 0;
    }

    public override void Update() => Shine();

    public void Shine()
    {
        float x = Input.Tilt;
        if (MathF.Abs(x - previousAcelX) > diff)
        {
            inputX = x;
            previousAcelX = x;
        }
        holoInputX = MathF.Round(inputX * 100f, MidpointRounding.ToEven) / 100f;
        if (holoInputX >= 0)
        {
            if (starHaloAdd <= 0) starHaloAdd = 0;
            starHaloAdd += starHaloRate;
        }
        else
        {
            if (starHaloAdd >= 0) starHaloAdd = 0;
            starHaloAdd -= starHaloRate;
        }
        DetailOffset = new Vector2(starHaloAdd, 0);
        if (starMat != null) starMat.Glow = 0.5f + 0.5f * MathF.Abs(MathF.Sin(starHaloAdd * MathF.Tau));
    }
}

/// <summary>Spins a UI element about its z axis.</summary>
public sealed class LoadingCircle : Component
{
    public float rotateSpeed = 200f;
    private Transform? _rect;
    public override void Start() => _rect = Transform;
    public override void Update()
    {
        if (_rect != null) _rect.LocalRotation += rotateSpeed * Time.DeltaTime;
    }
}

/// <summary>
/// Turns the object about its downward axis. A 2D engine has no turn out of the screen plane, so the
/// turn shows as the horizontal scale following the cosine of the angle (a card seen turning).
/// </summary>
public sealed class rotateCube : Component
{
    public float rotateRate = 10f;
    public float Angle;
    private float _width = 1f;
    public override void Start() => _width = Transform.LocalScale.X;
    public override void Update()
    {
        Angle = (Angle + rotateRate * Time.DeltaTime) % 360f;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(_width * MathF.Cos(Angle * MathEx.Deg2Rad), s.Y);
    }
}
