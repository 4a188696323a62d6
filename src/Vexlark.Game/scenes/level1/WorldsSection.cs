using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Economy;
using Vexlark.Game.World;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="Manager">Shows one world at a time; the run hub has it pick one when the scene loads.</param>
/// <param name="Worlds">Each world's backdrop group with its <see cref="WorldData"/>, in world order.</param>
public sealed record WorldsParts(WorldManager Manager, IReadOnlyList<WorldData> Worlds);

/// <summary>
/// The worlds behind the play field: each a still sky and rows of tiles scrolling at their own
/// speeds, all kept hidden but the one the run shows.
/// </summary>
public static class WorldsSection
{
    public static WorldsParts Build(SceneKit kit, WorldParts world, RunHub hub)
    {
        var holder = kit.Obj("Worlds", world.Backdrop, Vector2.Zero);
        var manager = holder.AddComponent<WorldManager>();
        var data = new List<WorldData>();
        // The sky and its farthest row feed the glow only in part: a bright dusk fed in whole
        // turned the menu's glow white behind its labels.
        var sky = new Material("backdrop_sky") { BrightPassWeight = T.SkyGlowWeight };
        for (int id = 0; id < T.Worlds.Length; id++)
        {
            var w = T.Worlds[id];
            var group = kit.Obj("World" + id, holder, Vector2.Zero, active: false);
            var d = group.AddComponent<WorldData>();
            d.worldID = id;
            d.hasBoss = w.HasBoss;
            var art = group.AddComponent<DrawnWhenShown>();
            foreach (var s in w.Statics) art.pieces.Add((Piece(kit, group, s.Sprite, s.Position, s.Order, sky), s.Sprite));
            for (int i = 0; i < w.Layers.Length; i++) Layer(kit, group, w.Layers[i], art, i == 0 ? sky : Material.Default);
            manager.worlds.Add(group);
            data.Add(d);
        }
        hub.Gm.worldManager = manager;
        return new WorldsParts(manager, data);
    }

    private static SpriteRenderer Piece(SceneKit kit, GameObject parent, string name, Vector2 pos, int order, Material material)
    {
        var r = kit.Obj(name, parent, pos).AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        r.Material = material;
        return r;
    }

    /// <summary>A row of tiles laid edge to edge along its direction, centred on the view.</summary>
    private static void Layer(SceneKit kit, GameObject group, BackdropLayer layer, DrawnWhenShown art, Material material)
    {
        var row = kit.Obj(layer.Sprite + "_row", group, Vector2.Zero);
        var scroll = row.AddComponent<ScrollingBackground>();
        scroll.Speed = layer.Speed;
        scroll.Dir = layer.Dir;
        bool across = layer.Dir is Direction.Left or Direction.Right;
        var size = ArtLibrary.PlannedWorldSize(layer.Sprite);
        for (int i = 0; i < T.TilesPerLayer; i++)
        {
            float along = (i - (T.TilesPerLayer - 1) / 2f) * (across ? size.X : size.Y);
            var at = across ? new Vector2(along, layer.Y) : new Vector2(0f, layer.Y + along);
            var tile = Piece(kit, row, layer.Sprite, at, layer.Order, material);
            art.pieces.Add((tile, layer.Sprite));
            scroll.sprites.Add(tile);
        }
    }
}
