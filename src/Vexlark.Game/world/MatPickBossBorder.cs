using Vexlark.Engine;

namespace Vexlark.Game.World;

/// <summary>
/// A border that cycles yellow, red, blue, changing at most once per <see cref="period"/> of game
/// time (with the default, every frame). Works on a canvas image or a world sprite on its object.
/// </summary>
public sealed class MatPickBossBorder : Component
{
    public Material? red, blue, yellow;
    public float period = 0.01f;
    public float nextActionTime;
    /// <summary>The next colour: 0 yellow, 1 red, 2 blue.</summary>
    public int check;

    private Graphic? _image;
    private SpriteRenderer? _sprite;

    public override void Awake()
    {
        _image = GetComponent<Graphic>();
        _sprite = GetComponent<SpriteRenderer>();
    }

    public override void Update()
    {
        if (!(Time.TimeSeconds > nextActionTime)) return;
        Give(yellow);
        switch (check)
        {
            case 0: Give(yellow); check = 1; break;
            case 1: Give(red); check = 2; break;
            case 2: Give(blue); check = 0; break;
            default: return;
        }
        nextActionTime = Time.TimeSeconds + period;
    }

    private void Give(Material? m)
    {
        if (m == null) return;
        if (_image != null) _image.Material = m;
        if (_sprite != null) _sprite.Material = m;
    }
}
