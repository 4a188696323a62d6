using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.World;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="Buildings">The building slots in the order they stand up and fall.</param>
/// <param name="Hearts">The heart icons of the play screen.</param>
public sealed record CityParts(GameObject[] Buildings, GameObject Smoke, GameObject Fire, GameObject BadFire, GameObject Flash, GameObject[] Hearts, GameObject HeartSlots);

/// <summary>
/// The city the aliens attack: ten building slots (the first six stand at the start; a ruin stays
/// behind each one that falls), smoke and fire for the damage, the yellow hit flash, and the heart
/// icons on the play screen with their empty slots.
/// </summary>
public static class CitySection
{
    public static CityParts Build(SceneKit kit, WorldParts world, RunHub hub, CanvasPanels panels)
    {
        var gm = hub.Gm;
        var slots = new GameObject[T.BuildingSlots];
        for (int i = 0; i < T.BuildingSlots; i++)
        {
            var pos = new Vector2(T.FirstBuildingX + i * T.BuildingSpacing, T.CityGroundY);
            if (i < T.BuildingsAtStart)
            {
                var ruin = kit.SpriteObj("Ruin" + i, world.CityBuildings, pos, "building_broken" + i, -16);
                ruin.Color = new Color(0.55f, 0.55f, 0.65f);
            }
            // Alternate depths, so neighbours overlap into a skyline rather than a row of boxes.
            var b = kit.SpriteObj("Building" + i, world.CityBuildings, pos, "building" + i, i % 2 == 0 ? -14 : -15);
            b.Material = new Material("BuildingGlow", Color.White, glow: 0.5f);
            b.GameObject.SetActive(false);
            slots[i] = b.GameObject;
        }
        gm.world1_buildings = slots;
        gm.buildings = new GameObject[T.BuildingSlots];
        gm.city_rate = T.CityRebuildSeconds;

        var damage = kit.Obj("CityDamage", world.Root, new Vector2(-1.1f, T.CityGroundY + 1.4f));
        var smoke = DamageEffect.Build(kit.Rt, DamageEffect.Smoke, damage);
        var fire = DamageEffect.Build(kit.Rt, DamageEffect.Fire, damage);
        var badFire = DamageEffect.Build(kit.Rt, DamageEffect.BadFire, damage);
        gm.smoke = smoke;
        gm.fire = fire;
        gm.badfire = badFire;

        var flash = kit.Image("FlashYellow", panels.Canvas, Vector2.Zero, SceneKit.FullScreen, "white", Palette.Yellow.WithAlpha(0.3f));
        flash.GameObject.SetActive(false);
        gm.flashYellow = flash.GameObject;

        var heartsUI = panels.Play.HeartsUI;
        var hearts = new GameObject[T.HeartIcons];
        // The empty slots belong to a run: hidden in the menu, shown with the hearts when play starts.
        var slotGroup = kit.Group("HeartSlots", heartsUI, Vector2.Zero, heartsUI.Transform.Size, active: false);
        for (int i = 0; i < T.HeartIcons; i++)
        {
            var pos = new Vector2(-140f + i * 70f, 0f);
            if (i < T.HeartsAtStart) kit.Image("HeartSlot" + i, slotGroup, pos, new Vector2(64f, 64f), "heart_empty", Color.White.WithAlpha(0.6f));
            var icon = kit.Image("Heart" + i, heartsUI, pos, new Vector2(64f, 64f), "heart");
            icon.Material = new Material("HeartGlow", Color.White, glow: 0.7f);
            icon.GameObject.SetActive(false);
            hearts[i] = icon.GameObject;
        }
        gm.heartSlots = slotGroup;
        gm.p1hearts = hearts;
        return new CityParts(slots, smoke, fire, badFire, flash.GameObject, hearts, slotGroup);
    }
}
