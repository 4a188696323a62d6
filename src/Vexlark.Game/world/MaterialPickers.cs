using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.World;

/// <summary>
/// The tint of the menu's screen frame, chosen by the screen that is open: each frame the last
/// requested tint in the order blue, red, yellow, purple wins; with none requested the look stays.
/// Works on the object's sprite, or on its canvas graphic when it has no sprite.
/// </summary>
public sealed class MatPickScreen : Component
{
    // --- Configuration ---
    public Material? blue, red, yellow, purple;

    // --- Requested by the front end ---
    public bool bluep, redp, yellowp, purpp;

    private SpriteRenderer? _sprite;
    private Graphic? _graphic;

    public override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _graphic = _sprite == null ? GetComponent<Graphic>() : null;
    }

    /// <summary>The material the flags pick now, or null when no flag is set.</summary>
    public Material? Picked
    {
        get
        {
            Material? m = null;
            if (bluep) m = blue;
            if (redp) m = red;
            if (yellowp) m = yellow;
            if (purpp) m = purple;
            return m;
        }
    }

    public override void Update()
    {
        if (Picked is not { } m) return;
        if (_sprite != null) _sprite.Material = m;
        else if (_graphic != null) _graphic.Material = m;
    }
}

/// <summary>Draws a hint (a hand and two texts) in red when the run hub asks for it.</summary>
public sealed class MatPick : Component
{
    public Material? red;
    public GameObject? hand;
    public UIText? t, a;

    public override void Start()
    {
        var gm = FindObjectOfType<GameManager>();
        if (gm == null || !gm.tapmat || red == null) return;
        var sprite = hand?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Material = red;
        else if (hand?.GetComponent<Graphic>() is { } g) g.Material = red;
        if (t != null) t.Material = red;
        if (a != null) a.Material = red;
    }
}
