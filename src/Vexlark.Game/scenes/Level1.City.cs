using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Enemies;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes;

public sealed partial class Level1Scene
{
    public const float CityGroundY = -4.5f;
    public const float BuildingSpacing = 0.55f;
    public const float FirstBuildingX = -2.5f;

    /// <summary>
    /// The city the aliens attack: ten building slots (the first six stand at the start; a ruin stays
    /// behind each one that falls), smoke and fire for the damage, the yellow hit flash, and five
    /// heart icons on the play screen.
    /// </summary>
    partial void BuildCity()
    {
        var slots = new GameObject[T.BuildingSlots];
        for (int i = 0; i < T.BuildingSlots; i++)
        {
            var pos = new Vector2(FirstBuildingX + i * BuildingSpacing, CityGroundY);
            if (i < T.BuildingsAtStart)
            {
                var ruin = SpriteObj("Ruin" + i, CityBuildings, pos, "building_broken" + i, -16);
                ruin.Color = new Color(0.55f, 0.55f, 0.65f);
            }
            // Alternate depths, so neighbours overlap into a skyline rather than a row of boxes.
            var b = SpriteObj("Building" + i, CityBuildings, pos, "building" + i, i % 2 == 0 ? -14 : -15);
            b.Material = new Material("BuildingGlow", Color.White, glow: 0.5f);
            b.GameObject.SetActive(false);
            slots[i] = b.GameObject;
        }
        Gm.world1_buildings = slots;
        Gm.buildings = new GameObject[T.BuildingSlots];
        Gm.city_rate = T.CityRebuildSeconds;

        var damage = Obj("CityDamage", World, new Vector2(-1.1f, CityGroundY + 1.4f));
        Gm.smoke = Effect("Smoke", damage, "smoke", 3, 0.9f, new Vector2(0.9f, 0.9f), Palette.White.WithAlpha(0.7f), 0f);
        Gm.fire = Effect("Fire", damage, "fire", 3, 0.5f, new Vector2(0.42f, 0.58f), Color.White, 0.9f);
        Gm.badfire = Effect("BadFire", damage, "badfire", 4, 0.45f, new Vector2(0.66f, 1f), Color.White, 1f);

        var flash = Image("FlashYellow", Canvas, Vector2.Zero, new Vector2(1080f, 1920f), "white", Palette.Yellow.WithAlpha(0.3f));
        flash.RaycastTarget = false;
        flash.GameObject.SetActive(false);
        Gm.flashYellow = flash.GameObject;

        var hearts = new GameObject[T.HeartIcons];
        // The empty slots belong to a run: hidden in the menu, shown with the hearts when play starts.
        var slotGroup = Group("HeartSlots", HeartsUI, Vector2.Zero, HeartsUI.Transform.Size, active: false);
        Gm.heartSlots = slotGroup;
        for (int i = 0; i < T.HeartIcons; i++)
        {
            var pos = new Vector2(-140f + i * 70f, 0f);
            if (i < T.HeartsAtStart) Image("HeartSlot" + i, slotGroup, pos, new Vector2(64f, 64f), "heart_empty", Color.White.WithAlpha(0.6f));
            var icon = Image("Heart" + i, HeartsUI, pos, new Vector2(64f, 64f), "heart");
            icon.Material = new Material("HeartGlow", Color.White, glow: 0.7f);
            icon.GameObject.SetActive(false);
            hearts[i] = icon.GameObject;
        }
        Gm.p1hearts = hearts;
    }

    /// <summary>A damage effect over the city: a few looping sprites spread along the skyline, hidden at first.</summary>
    private GameObject Effect(string name, GameObject parent, string frames, int count, float loopSeconds, Vector2 size, Color color, float glow)
    {
        var go = Obj(name, parent, Vector2.Zero, active: false);
        var sprites = EnemyTemplates.Frames(frames, 4);
        var material = new Material(name + "Glow", Color.White, glow: glow, additive: glow > 0);
        for (int i = 0; i < count; i++)
        {
            var part = Obj(name + i, go, new Vector2(-1.1f + i * 0.9f, (i % 2) * 0.35f));
            var r = part.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[0];
            r.DrawSize = size;
            r.Color = color;
            r.Material = material;
            r.SortingOrder = -12;
            var clips = part.AddComponent<ClipPlayer>();
            // Each copy starts its loop at a different frame, so the flames do not flicker in step.
            var shifted = new Sprite[sprites.Length];
            for (int f = 0; f < sprites.Length; f++) shifted[f] = sprites[(f + i) % sprites.Length];
            clips.AddClip(new AnimationClip("loop", loopSeconds) { Frames = shifted, Loop = true });
            clips.Play("loop");
        }
        return go;
    }
}
