using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="Root">Root of everything in world space: backdrop, city, character, walls.</param>
/// <param name="Backdrop">Holds the worlds (their skies and scrolling scenery) and the street.</param>
/// <param name="CityBuildings">The city's buildings group, shown when a run starts (filled by the city section).</param>
/// <param name="KillShotWall">The wall right of the field that stops shots that missed.</param>
public sealed record WorldParts(GameObject Root, GameObject Backdrop, GameObject CityBuildings, GameObject KillShotWall);

/// <summary>The world space: backdrop, the city's group, and the walls of the field.</summary>
public static class WorldSection
{
    public static WorldParts Build(SceneKit kit)
    {
        var world = kit.Obj("World", null, Vector2.Zero);
        var backdrop = kit.Obj("Backdrop", world, Vector2.Zero);
        kit.SpriteObj("Street", backdrop, new Vector2(0f, -4.55f), "white", -12, Palette.Steel, new Vector2(150f, 22f));
        var buildings = kit.Obj("Buildings", world, Vector2.Zero, active: false);

        // The top bound and the ground the character stands on.
        kit.Trigger("Ceiling", Tags.Ceiling, new Vector2(-1.55f, T.CeilingY + 0.5f), new Vector2(1.5f, 1f), world);
        kit.Trigger("Floor", Tags.Floor, new Vector2(-1.55f, T.GroundY - 0.55f), new Vector2(1.5f, 0.5f), world);
        var killShot = kit.Trigger("KillShotWall", Tags.KillShot, new Vector2(T.KillShotX, 0f), new Vector2(0.4f, 12f), world);
        return new WorldParts(world, backdrop, buildings, killShot);
    }
}
