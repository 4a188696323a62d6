using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.World;

/// <summary>The way a backdrop layer scrolls.</summary>
public enum Direction { Up = 0, Down = 1, Left = 2, Right = 3 }

/// <summary>
/// One endless backdrop layer: a row (or column) of tiles laid edge to edge, all moving at
/// <see cref="Speed"/> in <see cref="Dir"/>. A tile that has wholly left the view on the trailing side
/// goes to the far end of the row, directly behind the last tile, so enough tiles to cover the view
/// plus one scroll without a gap for ever. The layer stands still once the run is lost or while the
/// keep-going offer holds play.
/// </summary>
/// <remarks>
/// Tiles are tested and moved one after another in list order, so a tile wrapped behind a tile that
/// has already moved this frame lands one frame step closer to it; the overlap is a pixel or two at
/// backdrop speeds and never grows, because each wrap measures from the anchor as it stands.
/// </remarks>
public sealed class ScrollingBackground : Component
{
    /// <summary>World units per second.</summary>
    public float Speed = 1f;
    public List<SpriteRenderer> sprites = new();
    public Direction Dir = Direction.Right;
    public Camera? cam;
    /// <summary>The view's height and width, measured once on creation.</summary>
    public float heightCamera, widthCamera;
    public GameManager? gm;

    public override void Awake()
    {
        cam = FindObjectOfType<Camera>();
        if (cam == null) return;
        heightCamera = 2f * cam.OrthographicSize;
        widthCamera = heightCamera * cam.Aspect;
    }

    public override void Start() => gm = FindObjectOfType<GameManager>();

    public override void Update()
    {
        if (gm != null && (gm.lost || gm.pauseHighway)) return;
        if (cam == null) return;
        var c = cam.Transform.Position;
        float step = Speed * Time.DeltaTime;
        var move = Dir switch
        {
            Direction.Up => new Vector2(0, step),
            Direction.Down => new Vector2(0, -step),
            Direction.Left => new Vector2(-step, 0),
            _ => new Vector2(step, 0),
        };
        // The tiles are this row's children, and moving them moves none of the row's parents: whether
        // they sit under plain parents is asked once for them all.
        var row = Transform;
        var rowObject = row.GameObject;
        bool rowPlain = row.PlainForChildren();
        for (int i = 0; i < sprites.Count; i++)
        {
            var tile = sprites[i];
            var t = tile.Transform;
            bool inRow = t.GameObject.Parent == rowObject;
            // Under plain parents a tile's world place is its local one, which spares walking up the
            // parents three times a tile every frame; either way the tile lands on the same bits.
            bool plain = inRow ? rowPlain : t.UnderPlainParents();
            if (HasLeftView(plain ? t.LocalPosition + Vector2.Zero : t.Position, tile.Size * Vector2.Abs(plain ? t.LocalScale : t.LossyScale), c)) Wrap(tile);
            if (plain) t.LocalPosition = t.LocalPosition + Vector2.Zero + move;
            else t.Position = t.Position + move;
            // A tile kept elsewhere might be one of the row's parents, which it just moved.
            if (!inRow) rowPlain = row.PlainForChildren();
        }
    }

    private bool HasLeftView(Vector2 p, Vector2 s, Vector2 c) => Dir switch
    {
        Direction.Up => p.Y - s.Y / 2 > c.Y + heightCamera / 2,
        Direction.Down => p.Y + s.Y / 2 < c.Y - heightCamera / 2,
        // A tile scrolling left waits until its right edge is a sixth of its width past the view.
        Direction.Left => p.X + s.X / 1.5f < c.X - widthCamera / 2,
        _ => p.X - s.X / 2 > c.X + widthCamera / 2,
    };

    /// <summary>Puts the tile edge to edge beyond the tile furthest along the trailing side.</summary>
    private void Wrap(SpriteRenderer tile)
    {
        var anchor = sprites[0];
        for (int j = 1; j < sprites.Count; j++)
            if (FurtherBack(sprites[j].Transform.Position, anchor.Transform.Position)) anchor = sprites[j];
        var a = anchor.Transform.Position;
        var sa = Extent(anchor);
        var s = Extent(tile);
        tile.Transform.Position = Dir switch
        {
            Direction.Up => new Vector2(a.X, a.Y - sa.Y / 2 - s.Y / 2),
            Direction.Down => new Vector2(a.X, a.Y + sa.Y / 2 + s.Y / 2),
            Direction.Left => new Vector2(a.X + sa.X / 2 + s.X / 2, a.Y),
            _ => new Vector2(a.X - sa.X / 2 - s.X / 2, a.Y),
        };
    }

    /// <summary>Strictly further in the searched direction: the earliest of equal tiles stays the anchor.</summary>
    private bool FurtherBack(Vector2 p, Vector2 anchor) => Dir switch
    {
        Direction.Up => p.Y < anchor.Y,
        Direction.Down => p.Y > anchor.Y,
        Direction.Left => p.X > anchor.X,
        _ => p.X < anchor.X,
    };

    /// <summary>The tile's width and height in the world, as its bounds give them.</summary>
    private static Vector2 Extent(SpriteRenderer r) => r.Size * Vector2.Abs(r.Transform.LossyScale);
}
