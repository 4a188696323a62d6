using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;
using Vexlark.Game.World;
using Xunit;

namespace Vexlark.Tests.Game.World;

public class ScrollingBackgroundTests
{
    /// <summary>A camera 10 high and 6 wide at the origin, a run hub, and one layer of tiles.</summary>
    private sealed class Layer
    {
        public readonly Runtime Rt = new(PreferenceStore.InMemory(), 1);
        public ScrollingBackground Scroll = null!;
        public GameManager Gm = null!;
        public readonly List<Transform> Tiles = new();

        public Layer(Direction dir, float speed, Vector2 tileSize, params Vector2[] at)
        {
            ReturningPlayer.SetUp(Rt.Prefs);
            Rt.Build(() =>
            {
                var cam = Rt.CreateObject("Main Camera").AddComponent<Camera>();
                cam.OrthographicSize = 5f;
                cam.Aspect = 0.6f;
                Gm = Rt.CreateObject("GameManager").AddComponent<GameManager>();
                var layer = Rt.CreateObject("Layer");
                foreach (var p in at)
                {
                    var tile = Rt.CreateObject("Tile", layer);
                    tile.Transform.Position = p;
                    var r = tile.AddComponent<SpriteRenderer>();
                    r.DrawSize = tileSize;
                    Tiles.Add(tile.Transform);
                }
                Scroll = layer.AddComponent<ScrollingBackground>();
                Scroll.Dir = dir;
                Scroll.Speed = speed;
                foreach (var t in Tiles) Scroll.sprites.Add(t.GameObject.GetComponent<SpriteRenderer>()!);
            });
        }

        public void Frame(float dt) => Rt.Frame(dt);
    }

    [Fact]
    public void A_tile_scrolling_right_wraps_in_the_first_frame_its_left_edge_is_past_the_view()
    {
        var l = new Layer(Direction.Right, 1f, new Vector2(10, 1), new(0, 0), new(-10, 0));
        float before = 0;
        int frames = 0;
        while (l.Tiles[0].Position.X >= before && frames < 100)
        {
            before = l.Tiles[0].Position.X;
            l.Frame(0.25f);
            frames++;
        }
        // x 8 is not past (8 - 5 = 3 is the edge itself); 8.25 is, so it wraps in the next frame.
        Assert.Equal(8.25f, before, 4);
        Assert.Equal(34, frames);
        // Placed at the other tile's x - 10 before both moved on by the same step: edge to edge.
        Assert.Equal(l.Tiles[1].Position.X - 10f, l.Tiles[0].Position.X, 4);
    }

    public static TheoryData<Direction, Vector2, Vector2, Vector2> Directions => new()
    {
        // direction, a tile just inside the wrap line, one frame step, where it goes relative to the other tile
        { Direction.Right, new(4f, 0.5f), new(0.5f, 0), new(-2, 0) },
        { Direction.Up, new(0.5f, 6f), new(0, 0.5f), new(0, -2) },
        { Direction.Down, new(0.5f, -6f), new(0, -0.5f), new(0, 2) },
        // Left tests two thirds of the width: a 2-wide tile wraps once x + 1.333 < -3, not x + 1.
        { Direction.Left, new(-4.2f, 0.5f), new(-0.5f, 0), new(2, 0) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Each_direction_wraps_a_tile_beyond_the_last_one_once_it_has_wholly_left_the_view(Direction dir, Vector2 inside, Vector2 step, Vector2 behind)
    {
        // The second tile trails in the row; its other coordinate differs, and the wrapped tile takes it.
        var other = -inside + new Vector2(inside.X == 0.5f ? 0.25f : 0, inside.Y == 0.5f ? 0.25f : 0);
        var l = new Layer(dir, 0.5f / 0.1f, new Vector2(2, 2), inside, other);
        l.Frame(0.1f);
        Assert.Equal(inside + step, l.Tiles[0].Position);   // on the line: not wrapped yet, moved
        var trailing = l.Tiles[1].Position;
        l.Frame(0.1f);
        Assert.Equal(trailing + behind + step, l.Tiles[0].Position);
    }

    [Fact]
    public void Left_keeps_a_tile_until_its_right_edge_is_a_sixth_of_its_width_beyond_the_view()
    {
        // Width 6: half would wrap below x -6, two thirds only below -7.
        var l = new Layer(Direction.Left, 1f, new Vector2(6, 1), new(-6.5f, 0), new(10f, 0));
        l.Frame(0.1f);
        Assert.Equal(-6.6f, l.Tiles[0].Position.X, 4);
        l.Scroll.Speed = 4f;
        l.Frame(0.1f); // -6.6 is not below -7: moves to -7.0
        l.Frame(0.1f); // -7.0 is not below -7: moves to -7.4
        Assert.Equal(-7.4f, l.Tiles[0].Position.X, 4);
        l.Frame(0.1f);
        // Beyond the other tile as it stood (9.1), then on by this frame's step.
        Assert.Equal(9.1f + 6f - 0.4f, l.Tiles[0].Position.X, 4);
    }

    [Fact]
    public void A_single_tile_that_has_left_the_view_steps_back_one_tile_size_a_frame_until_it_is_in_again()
    {
        var l = new Layer(Direction.Right, 0f, new Vector2(2, 2), new Vector2(9.5f, 0));
        var xs = new List<float>();
        for (int i = 0; i < 5; i++) { l.Frame(0.1f); xs.Add(l.Tiles[0].Position.X); }
        Assert.Equal(new[] { 7.5f, 5.5f, 3.5f, 3.5f, 3.5f }, xs);
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("keep-going offer")]
    [InlineData("paused")]
    public void The_layer_stands_still_when_the_run_is_lost_held_for_the_offer_or_paused(string hold)
    {
        var l = new Layer(Direction.Left, 1f, new Vector2(2, 2), new(-3f, 0), new(2f, 0));
        l.Frame(0.1f);
        switch (hold)
        {
            case "lost": l.Gm.lost = true; break;
            case "keep-going offer": l.Gm.pauseHighway = true; break;
            default: l.Rt.Time.TimeScale = 0; break;
        }
        var at = (l.Tiles[0].Position, l.Tiles[1].Position);
        for (int i = 0; i < 20; i++) l.Frame(0.1f);
        Assert.Equal(at, (l.Tiles[0].Position, l.Tiles[1].Position));
    }

    [Theory]
    [InlineData(Direction.Left)]
    [InlineData(Direction.Right)]
    [InlineData(Direction.Up)]
    [InlineData(Direction.Down)]
    public void A_row_covering_the_view_never_shows_a_gap_and_every_tile_moves_evenly(Direction dir)
    {
        bool across = dir is Direction.Left or Direction.Right;
        float size = 2.5f, view = across ? 6f : 10f;
        int count = (int)MathF.Ceiling(view / size) + 2;
        var at = Enumerable.Range(0, count)
            .Select(i => (i - count / 2) * size)
            .Select(v => across ? new Vector2(v, 0) : new Vector2(0, v)).ToArray();
        var l = new Layer(dir, 1.3f, new Vector2(size, size), at);
        float step = 1.3f / 60f;
        float Along(Transform t) => across ? t.Position.X : t.Position.Y;
        var last = l.Tiles.Select(Along).ToArray();
        for (int frame = 0; frame < 3000; frame++)
        {
            l.Frame(1f / 60f);
            var now = l.Tiles.Select(Along).ToArray();
            var inView = new List<float>();
            for (int i = 0; i < now.Length; i++)
            {
                float moved = MathF.Abs(now[i] - last[i]);
                bool visible = MathF.Abs(now[i]) - size / 2 < view / 2 - 1e-3f;
                bool wasVisible = MathF.Abs(last[i]) - size / 2 < view / 2 - 1e-3f;
                // A tile on screen moves by exactly one step; only tiles off screen jump.
                if (visible && wasVisible) Assert.Equal(step, moved, 3);
                if (visible) inView.Add(now[i]);
            }
            inView.Sort();
            Assert.True(inView[0] - size / 2 <= -view / 2 + 1e-3f && inView[^1] + size / 2 >= view / 2 - 1e-3f, $"frame {frame}: the row does not reach both edges: {string.Join(", ", now)}");
            for (int i = 1; i < inView.Count; i++)
            {
                float gap = inView[i] - inView[i - 1] - size;
                Assert.True(gap <= 1e-3f && gap >= -step - 1e-3f, $"frame {frame}: seam {gap:F4}");
            }
            last = now;
        }
    }
}
