/*
 * Paints the hero's animation frames and round skin icons, and lends the same figure to larger
 * pictures. For a frame, PoseFor turns an animation name and frame index into a Pose, and
 * DrawFrame has DrawRig paint that pose into a rented painter before adding the effects that need
 * a finished figure. DrawRig works out the joints first, legs from hip and knee angles and arms by
 * reaching for the blaster's grips, then paints from back to front, so the order of its calls
 * decides what covers what. Skins change colours, helmet and visor but not proportions. Nothing is
 * remembered between frames: the random details are seeded from the pose, so a frame comes out the
 * same each time.
 */
using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>
/// The hero: a small armoured trooper with a round helmet, a glowing visor, jet boots and a
/// two-handed blaster, facing right. Every frame of every skin is posed from one rig so the
/// animations stay on model.
/// </summary>
internal static class CharacterArt
{
    /// <summary>
    /// The rig is laid out in literal pixel positions for this frame size, with x = 64 as the
    /// middle. Changing the width or height crops or pads the hero and does not scale him.
    /// </summary>
    public const int FrameWidth = 128;
    public const int FrameHeight = 144;
    private const float GroundY = 118;   // where the boots touch down; the body is ~0.92 units tall

    /// <summary>
    /// The counts must agree with PoseFor: idle, hop and death index arrays of four values, so a
    /// fifth frame would throw, and run divides its cycle by six. A name PoseFor doesn't know gets
    /// the plain standing pose.
    /// </summary>
    public static readonly (string name, int frames)[] Animations =
        [("idle", 4), ("hop", 4), ("hurt", 2), ("death", 4), ("run", 6), ("pose", 2)];

    /// <summary>One skin's frames of every animation.</summary>
    public static void AddSkin(ArtSink add, int s)
    {
        var skin = Palette.Skins[s];
        foreach (var (name, frames) in Animations)
            for (int f = 0; f < frames; f++)
            {
                // Worked out here and not inside the lambda, because a for loop shares one f
                // between its closures and a late call would see the final value. Being declared
                // in the loop body, pose is a separate copy for each frame.
                var pose = PoseFor(name, f);
                add.Add(ArtLibrary.PlayerFrame(s, name, f), FrameWidth, FrameHeight, p => DrawFrame(p, skin, pose));
            }
    }

    /// <summary>The round thumbnails of every skin, which the skins window shows side by side.</summary>
    public static void AddIcons(ArtSink add)
    {
        for (int s = 0; s < ArtLibrary.SkinCount; s++)
        {
            // A local per pass, so the lambda holds its own skin and does not capture the shared
            // loop variable s.
            var skin = Palette.Skins[s];
            add.Add($"skinicon{s}", 112, 112, p => DrawIcon(p, skin));
        }
    }

    /// <summary>Everything that varies between frames.</summary>
    internal struct Pose
    {
        /// <summary>
        /// Also carries the hips, the upper body and the blaster's pivot. Negative values sink the
        /// body, as idle does.
        /// </summary>
        public float Bob;          // body raised by this many pixels
        public float Lean;         // degrees, positive leans forward (clockwise on screen)
        public float FrontHip, FrontKnee, BackHip, BackKnee; // degrees; hip swing forward, knee bend
        public float Aim;          // blaster angle, 0 = level, negative = up
        /// <summary>
        /// Multiplies the 22 pixel flame in JetFlame and is not capped: hop reaches 1.1. Zero means
        /// no jets, and is one of the conditions for planting the boots in DrawRig.
        /// </summary>
        public float Flame;        // jet flame length 0..1
        public int FlameSeed;
        public float Flash;        // hit flash amount
        /// <summary>
        /// DrawFrame multiplies this by 88 degrees, so 0.45 tips the figure about 40 degrees. It
        /// also seeds the sparks.
        /// </summary>
        public float Fall;         // 0..1 death fall (rotates onto the back)
        public float Fade;         // 0..1 faded out
        public bool Sparks;
        public bool Glint;
        public bool EyesShut;
    }

    /// <summary>
    /// Fields a case leaves alone keep the near-straight stance set on the first line, or zero. The
    /// frame index is not checked, so callers must stay within the counts in Animations.
    /// </summary>
    internal static Pose PoseFor(string anim, int f)
    {
        var p = new Pose { FrontHip = 4, BackHip = -4, FrontKnee = 4, BackKnee = 4 };
        switch (anim)
        {
            case "idle":
                // These dips are at most 0, so DrawRig plants the boots and the body seems to
                // breathe over still feet.
                p.Bob = new[] { 0f, -1, -2, -1 }[f];
                p.Aim = new[] { 2f, 3, 4, 3 }[f];
                p.Glint = f == 2;
                break;
            case "hop":
                // A bob of 6 to 9 pixels with the jets lit keeps DrawRig from pulling the boots
                // down to the ground.
                p.Bob = 6 + new[] { 0f, 2, 3, 1 }[f];
                p.FrontHip = 28; p.FrontKnee = 50;
                p.BackHip = 8; p.BackKnee = 42;
                p.Lean = 4;
                p.Aim = -2;
                p.Flame = new[] { 0.75f, 1f, 0.85f, 1.1f }[f];
                p.FlameSeed = f;
                break;
            case "hurt":
                // The recoil eases off over the two frames: lean goes from -14 to -10 degrees, aim
                // from -30 to -20, and the flash weakens with them.
                p.Lean = -14 + f * 4;
                p.Bob = 2;
                p.FrontHip = 22; p.FrontKnee = 20;
                p.BackHip = -18; p.BackKnee = 10;
                p.Aim = -30 + f * 10;
                p.Flash = f == 0 ? 0.65f : 0.3f;
                p.EyesShut = true;
                break;
            case "death":
                // Uneven steps make the fall start slowly and rush through the middle: about 11,
                // 40, 75 and 88 degrees.
                p.Fall = new[] { 0.12f, 0.45f, 0.85f, 1f }[f];
                p.FrontHip = 20 + f * 6; p.FrontKnee = 20;
                p.BackHip = -10; p.BackKnee = 14;
                p.Aim = -30 - f * 15;
                p.Flash = f == 0 ? 0.5f : 0;
                p.Sparks = f >= 1;
                p.Fade = f == 3 ? 0.45f : 0;
                p.EyesShut = true;
                break;
            case "run":
                // Six frames cover one full turn, so a seventh would equal the first and the loop
                // closes. The legs are half a turn apart: at f = 0 the front knee is at 12 degrees
                // and the back one at 67, and at f = 3 they have swapped.
                float ph = f / 6f * MathF.Tau;
                p.FrontHip = MathF.Sin(ph) * 34;
                p.BackHip = -MathF.Sin(ph) * 34;
                p.FrontKnee = 12 + MathF.Max(0, -MathF.Cos(ph)) * 55;
                p.BackKnee = 12 + MathF.Max(0, MathF.Cos(ph)) * 55;
                // The body is lowest (-1) as the legs pass each other and about 2.5 pixels up when
                // they are spread, giving two rises per cycle.
                p.Bob = MathF.Abs(MathF.Sin(ph)) * 4 - 1;
                p.Lean = 8;
                p.Aim = 6;
                break;
            case "pose":
                p.Aim = f == 0 ? -50 : -68;
                p.Bob = f == 0 ? 0 : 2;
                p.FrontHip = 12; p.BackHip = -14; p.FrontKnee = 2; p.BackKnee = 2;
                p.Glint = true;
                break;
        }
        return p;
    }

    private static void DrawFrame(Painter p, SkinColors skin, Pose pose)
    {
        // The hero gets a painter of his own so that the outline, flash and halo treat him as one
        // shape, and so that the fade applies once to the finished picture instead of to each
        // overlapping part.
        var rig = Painter.Rent(p.Width, p.Height);
        // The fall rotates about the boots and slides right so the lying hero stays in frame.
        float fall = pose.Fall;
        // Read the three calls from the last to the first: move the boots to the origin, turn,
        // then put them back shifted. At a full fall the pivot lands at (104, 110) and the
        // helmet's centre near x = 28. Without the shift it would be near x = -12, outside the
        // frame.
        rig.Translate(64 + fall * 40, GroundY - fall * 8);
        rig.Rotate(-fall * 88);
        rig.Translate(-64, -GroundY);
        DrawRig(rig, skin, pose);
        rig.Outline(skin.Outline);
        if (pose.Flash > 0) rig.Flash(Mix(White, Red, 0.35f), pose.Flash);
        rig.GlowHalo(5, 0.7f);
        // A fade of 0.45 leaves the hero at 0.55 opacity. The buffer can go back only after this
        // copy has been taken.
        p.DrawPainter(rig, 0, 0, 1 - pose.Fade);
        rig.ReturnBuffer();

        // Sparks go straight onto the frame after the hero, so they lie over him and neither his
        // fade nor his halo touches them.
        if (pose.Sparks)
        {
            // Seeding from the fall gives each death frame its own scatter, repeated exactly
            // whenever that frame is drawn.
            var rng = new RandomSource((ulong)(pose.Fall * 100));
            for (int i = 0; i < 7; i++)
            {
                float x = rng.Range(30f, 110f), y = rng.Range(70f, 120f);
                var c = i % 2 == 0 ? skin.Trim : Yellow;
                p.Line(x - 3, y, x + 3, y, 1.5f, c);
                p.Line(x, y - 3, x, y + 3, 1.5f, c);
                p.GlowDot(x, y, 7, c);
            }
            // Only the last death frame has a fade, so these smoke puffs appear there alone. They
            // are blended normally, since additive light could not look like smoke.
            if (pose.Fade > 0)
                for (int i = 0; i < 4; i++)
                    p.GlowDot(40 + i * 16, 96 - i * 6, 18, Color.FromRgb(0x8A7FB0).WithAlpha(0.35f), 1.5f, additive: false);
        }
    }

    /// <summary>The hero in the frame's coordinates, boots on GroundY, facing right.</summary>
    private static void DrawRig(Painter p, SkinColors skin, Pose pose)
    {
        var armourLight = Lighten(skin.Armour, 0.25f);
        var armourDark = Darken(skin.Armour, 0.35f);
        var trim = skin.Trim;
        float bob = pose.Bob;

        // The hips stand 89 pixels down and a straight leg is 28 long, which ends at 117, just
        // short of GroundY. The planting step below closes that gap.
        var hipF = new Vector2(67, 89 - bob);
        var hipB = new Vector2(58, 89 - bob);
        var (kneeF, footF) = Leg(hipF, pose.FrontHip, pose.FrontKnee);
        var (kneeB, footB) = Leg(hipB, pose.BackHip, pose.BackKnee);
        // Standing legs are scaled so the boots meet the ground exactly.
        if (pose.Flame == 0 && pose.Fall < 0.5f && bob <= 0.5f)
        {
            // The lower boot lands on GroundY and the other moves by the same amount, which keeps
            // the stride. Knees move half as far, so the change is shared between thigh and shin.
            // With idle's bob of -2 the lower foot would be at about 118.97, so lift is about
            // -0.97.
            float lift = GroundY - MathF.Max(footF.Y, footB.Y);
            footF.Y += lift; footB.Y += lift; kneeF.Y += lift / 2; kneeB.Y += lift / 2;
        }

        // Jet flames first so the boots sit on top of them.
        if (pose.Flame > 0)
        {
            // The back flame is shorter, and its seed is offset by 3 so the two jets do not waver
            // in step.
            JetFlame(p, footB, pose.Flame * 0.85f, pose.FlameSeed + 3, skin);
            JetFlame(p, footF, pose.Flame, pose.FlameSeed, skin);
        }

        p.Save();
        // The lean turns about the hips. The pivot includes the bob, so it rises with the body and
        // the waist stays over the legs.
        p.Translate(62, 89 - bob);
        p.Rotate(pose.Lean);
        p.Translate(-62, -(89 - bob));
        var m = p.Transform;
        p.Transform = Matrix3x2.Identity;
        // Legs are drawn unrotated (feet stay planted); the upper body leans.
        LegShape(p, hipB, kneeB, footB, Darken(skin.Armour, 0.2f), armourDark, Darken(trim, 0.3f));
        p.Transform = m;

        // Top of the helmet. The jetpack, torso, head and shoulders are placed from it, so a bob
        // moves them together.
        float top = 26 - bob;
        // Jetpack on the back.
        p.FillRoundRect(40, top + 34, 13, 26, 4, Paint.Horizontal(40, 53, armourDark, skin.Armour));
        p.StrokeRoundRect(40, top + 34, 13, 26, 4, 1.5f, Darken(trim, 0.2f));
        p.FillRect(42, top + 58, 9, 4, Ink);
        p.FillRect(43, top + 40, 2, 12, trim);

        // Back arm reaches under the blaster to its fore-grip.
        var shoulderB = new Vector2(60, top + 40);
        // Needed before the gun is painted, because the back arm goes under the torso and must
        // already know where the fore-grip will be.
        var (gripRear, gripFore, muzzle) = BlasterPoints(pose.Aim, bob);
        Arm(p, shoulderB, gripFore, armourDark, Darken(skin.Armour, 0.1f));

        // Torso.
        p.FillRoundRect(48, top + 32, 29, 33, 8, Paint.Vertical(top + 32, top + 65, armourLight, armourDark));
        p.StrokeRoundRect(48, top + 32, 29, 33, 8, 1.5f, trim.WithAlpha(0.85f));
        p.FillRoundRect(56, top + 39, 16, 14, 4, Paint.Vertical(top + 39, top + 53, Lighten(skin.Armour, 0.45f), skin.Armour));
        p.FillCircle(64, top + 46, 3.2f, skin.Visor);
        p.FillCircle(64, top + 46, 1.4f, White);
        // Belt.
        p.FillRoundRect(49, top + 59, 27, 7, 3, Ink);
        p.FillRect(60, top + 60, 6, 5, trim);

        p.Transform = Matrix3x2.Identity;
        // Painted after the torso and belt so the front thigh overlaps them, while the back leg
        // went in before the jetpack and torso.
        LegShape(p, hipF, kneeF, footF, skin.Armour, armourLight, trim);
        p.Transform = m;

        // Helmet: a round shell with the visor on the facing side; what sits on top is the skin's own.
        var head = new Vector2(63, top + 16);
        // The helmet is layered: rear parts, shell, visor, then top parts. The brim and the glass
        // dome rely on coming after the visor, as both lie over the face.
        HelmetBack(p, skin, head, armourLight, armourDark);
        p.FillCircle(head.X, head.Y, 17, Paint.Radial(new Vector2(head.X - 5, head.Y - 7), 24, armourLight, armourDark));
        p.StrokeCircle(head.X, head.Y, 16.2f, 1.6f, trim.WithAlpha(0.9f));
        Visor(p, skin, head, pose);
        p.FillRect(head.X - 13, head.Y - 1, 8, 3, trim);           // ear light
        HelmetTop(p, skin, head, armourLight, armourDark);
        // Neck ring.
        p.FillRoundRect(57, top + 30, 13, 5, 2, armourDark);

        // Comes between the torso and the front arm, so the gun crosses the chest and the front
        // glove closes over its rear grip.
        Blaster(p, skin, pose.Aim, bob);

        // Front arm over the blaster, holding the rear grip, with a chunky shoulder pad.
        var shoulderF = new Vector2(68, top + 39);
        Arm(p, shoulderF, gripRear, skin.Armour, armourLight);
        p.FillCircle(shoulderF.X, shoulderF.Y, 7, Paint.Radial(new Vector2(shoulderF.X - 2, shoulderF.Y - 3), 10, Lighten(skin.Armour, 0.5f), skin.Armour));
        p.Arc(shoulderF.X, shoulderF.Y, 6.3f, 1.5f, 180, 360, trim);
        _ = muzzle;
        p.Restore();
    }

    /// <summary>What the helmet carries behind the shell (drawn first, so the shell overlaps it).</summary>
    private static void HelmetBack(Painter p, SkinColors skin, Vector2 head, Color light, Color dark)
    {
        float x = head.X, y = head.Y;
        // Styles without a case have nothing behind the shell. Plume and Wings are split between
        // this method and HelmetTop, so change both halves together.
        switch (skin.Helmet)
        {
            // Four strands, each reaching further back and lower than the last, thinner and
            // lighter: widths run from 5 down to 3.2.
            case Helmet.Plume:
                // A long plume streaming back from the crown.
                for (int i = 0; i < 4; i++)
                    p.Polyline([new(x - 2, y - 15), new(x - 14 - i * 2, y - 22 + i * 3), new(x - 28 - i * 3, y - 12 + i * 5)], 5 - i * 0.6f, Lighten(skin.Trim, i * 0.12f));
                break;
            case Helmet.Wings:
                foreach (float dy in new[] { -4f, 4f })
                    p.FillPolygon([new(x - 12, y + dy - 3), new(x - 34, y + dy * 3 - 10), new(x - 26, y + dy * 2), new(x - 32, y + dy * 3 + 2), new(x - 12, y + dy + 3)], Paint.Horizontal(x - 34, x - 12, skin.Trim, dark));
                break;
            case Helmet.Antenna or Helmet.Crest or Helmet.Twin:
                p.FillPolygon([new(x - 14, y - 6), new(x - 24, y - 14), new(x - 8, y - 15)], dark);   // back fin
                break;
        }
    }

    private static void HelmetTop(Painter p, SkinColors skin, Vector2 head, Color light, Color dark)
    {
        float x = head.X, y = head.Y;
        var trim = skin.Trim;
        switch (skin.Helmet)
        {
            case Helmet.Antenna:
                p.Line(x - 2, y - 17, x - 6, y - 25, 1.6f, light);
                p.FillCircle(x - 6, y - 25, 2.2f, trim);
                break;
            case Helmet.Twin:
                foreach (float dx in new[] { -8f, 5f })
                {
                    p.Line(x + dx, y - 15, x + dx - 3, y - 29, 1.6f, light);
                    p.FillCircle(x + dx - 3, y - 29, 2.6f, trim);
                    p.GlowDot(x + dx - 3, y - 29, 7, trim.WithAlpha(0.6f));
                }
                break;
            case Helmet.Crest:
                p.FillPolygon([new(x - 12, y - 11), new(x - 4, y - 30), new(x + 8, y - 16), new(x + 2, y - 15)], Paint.Vertical(y - 30, y - 11, Lighten(trim, 0.3f), dark));
                p.Line(x - 4, y - 29, x + 7, y - 16, 1.4f, trim);
                break;
            case Helmet.Horns:
                foreach (float side in new[] { -1f, 1f })
                {
                    // The horns sit at x - 11 and x + 7, and side mirrors their tips outwards.
                    float bx = x + side * 9 - 2;
                    p.FillPolygon([new(bx - 4, y - 11), new(bx + 4, y - 13), new(bx + side * 9, y - 30), new(bx + side * 5, y - 19)], Paint.Vertical(y - 30, y - 11, White, light));
                }
                break;
            case Helmet.Crown:
                for (int i = 0; i < 3; i++)
                {
                    // The middle spike is 15 tall and its neighbours 10. Their bases end at y -
                    // 13, where the band painted afterwards hides them.
                    float cx = x - 9 + i * 9, h = i == 1 ? 15 : 10;
                    p.FillPolygon([new(cx - 4, y - 13), new(cx, y - 13 - h), new(cx + 4, y - 13)], trim);
                    p.FillCircle(cx, y - 13 - h, 2, White);
                }
                p.FillRoundRect(x - 14, y - 15, 28, 5, 2, Darken(trim, 0.25f));
                break;
            case Helmet.Mohawk:
                for (int i = 0; i < 5; i++)
                {
                    // Angles run from 200 to 320 degrees. With y pointing down, 270 is straight
                    // up, so the spikes fan from the back of the crown to the front. Their roots
                    // at radius 15 sit inside the 17 pixel shell, leaving no gap.
                    float a = (200 + i * 30) * MathEx.Deg2Rad;
                    var b = new Vector2(x + MathF.Cos(a) * 15, y + MathF.Sin(a) * 15);
                    var tip = new Vector2(x + MathF.Cos(a) * 25, y + MathF.Sin(a) * 25);
                    // The direction across the spike, scaled to half its base width, so each base
                    // is 7 pixels wide.
                    var n = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 3.5f;
                    p.FillPolygon([b - n, tip, b + n], i % 2 == 0 ? trim : Lighten(trim, 0.4f));
                }
                break;
            case Helmet.Ears:
                foreach (float dx in new[] { -9f, 4f })
                {
                    p.FillPolygon([new(x + dx - 5, y - 12), new(x + dx + 1, y - 28), new(x + dx + 7, y - 12)], dark);
                    p.FillPolygon([new(x + dx - 2, y - 13), new(x + dx + 1, y - 23), new(x + dx + 4, y - 13)], trim);
                }
                break;
            case Helmet.Halo:
                p.StrokeEllipse(x - 1, y - 25, 14, 4, 2.4f, trim);
                p.GlowDot(x - 1, y - 25, 16, trim.WithAlpha(0.45f));
                break;
            // A radius of 22 centred 2 pixels up encloses the 17 pixel shell. The fill stays faint
            // so the visor shows through.
            case Helmet.Bubble:
                // A glass dome over the whole head with a bright reflection.
                p.FillCircle(x, y - 2, 22, Paint.Radial(new Vector2(x - 6, y - 10), 26, Lighten(skin.Highlight, 0.2f).WithAlpha(0.28f), skin.Visor.WithAlpha(0.12f)));
                p.StrokeCircle(x, y - 2, 22, 1.6f, Lighten(skin.Highlight, 0.3f).WithAlpha(0.8f));
                p.Arc(x, y - 2, 18, 2.2f, 200, 250, White.WithAlpha(0.85f));
                break;
            case Helmet.Brim:
                // A peaked cap: a band and a visor brim over the face.
                p.FillRoundRect(x - 16, y - 14, 30, 6, 3, trim);
                p.FillPolygon([new(x + 6, y - 10), new(x + 26, y - 8), new(x + 24, y - 4), new(x + 6, y - 6)], Darken(trim, 0.2f));
                break;
            case Helmet.Wings:
                p.FillCircle(x - 12, y, 3, trim);
                break;
            case Helmet.Plume:
                p.FillRoundRect(x - 6, y - 19, 9, 6, 2, Darken(trim, 0.2f));
                break;
        }
    }

    /// <summary>
    /// Eyes and glint depend on the shape: Cyclops ignores Glint, Slit shows it even with the eyes
    /// shut, and the default visor shows it only with them open. Shut eyes become a white line, or
    /// for Slit the loss of its glow.
    /// </summary>
    private static void Visor(Painter p, SkinColors skin, Vector2 head, Pose pose)
    {
        float x = head.X, y = head.Y;
        var shade = Paint.Horizontal(x - 3, x + 18, Darken(skin.Visor, 0.35f), skin.Visor);
        switch (skin.VisorShape)
        {
            case VisorStyle.Slit:
                p.FillRoundRect(x - 1, y - 2, 19, 6, 3, Ink);
                p.FillRoundRect(x + 2, y - 0.5f, 15, 3, 1.5f, skin.Visor);
                if (!pose.EyesShut) p.GlowDot(x + 12, y + 1, 6, skin.Visor.WithAlpha(0.7f));
                if (pose.Glint) p.FillCircle(x + 15, y, 1.6f, White);
                return;
            case VisorStyle.Cyclops:
                p.FillCircle(x + 9, y, 8, Ink);
                p.FillCircle(x + 9, y, 6.4f, Paint.Radial(new Vector2(x + 11, y - 2), 8, Lighten(skin.Visor, 0.6f), Darken(skin.Visor, 0.3f)));
                if (pose.EyesShut) p.Line(x + 4, y, x + 14, y, 2, White);
                else p.FillCircle(x + 11, y - 1, 2.4f, White);
                return;
            default:
                p.FillRoundRect(x - 3, y - 5, 21, 12, 6, shade);
                if (pose.EyesShut)
                    p.Line(x + 5, y + 1, x + 13, y + 1, 2, White);
                else
                {
                    p.FillRoundRect(x + 6, y - 3, 9, 3, 1.5f, Lighten(skin.Visor, 0.8f));
                    if (pose.Glint) p.FillCircle(x + 14, y - 3, 2, White);
                }
                return;
        }
    }

    /// <summary>
    /// Angles are measured from straight down, so sine gives x and cosine gives y. The knee's bend
    /// is subtracted, which folds the shin backwards. Hop's front leg, hip 28 and knee 50, has its
    /// shin at -22 degrees and its foot about 1.3 right of and 25.3 below the hip.
    /// </summary>
    private static (Vector2 knee, Vector2 foot) Leg(Vector2 hip, float hipDeg, float kneeDeg)
    {
        const float thigh = 14, shin = 14;
        float a = hipDeg * MathEx.Deg2Rad;
        var knee = hip + new Vector2(MathF.Sin(a), MathF.Cos(a)) * thigh;
        float b = (hipDeg - kneeDeg) * MathEx.Deg2Rad;
        var foot = knee + new Vector2(MathF.Sin(b), MathF.Cos(b)) * shin;
        return (knee, foot);
    }

    /// <summary>
    /// The 2 pixel shift to the right puts the plates on the leading edge of a hero who faces
    /// right. The foot point is the ankle: the boot is built around it and its sole reaches 3.6
    /// pixels below.
    /// </summary>
    private static void LegShape(Painter p, Vector2 hip, Vector2 knee, Vector2 foot, Color fill, Color light, Color trim)
    {
        p.Polyline([hip, knee, foot], 10, fill);
        // Armour plates on thigh and shin catch the light on their leading edge.
        p.Line(Vector2.Lerp(hip, knee, 0.2f) + new Vector2(2, 0), Vector2.Lerp(hip, knee, 0.8f) + new Vector2(2, 0), 3.5f, light);
        p.Line(Vector2.Lerp(knee, foot, 0.25f) + new Vector2(2, 0), Vector2.Lerp(knee, foot, 0.7f) + new Vector2(2, 0), 3.5f, light);
        p.FillCircle(knee.X + 1, knee.Y, 3f, trim);
        // Boot: a wedge with its toe to the right and a glowing sole.
        p.FillRoundRect(foot.X - 7, foot.Y - 6, 17, 9, 3.5f, Paint.Vertical(foot.Y - 6, foot.Y + 3, light, fill));
        p.FillRoundRect(foot.X - 7, foot.Y + 1, 17, 2.6f, 1.2f, trim);
    }

    private static void Arm(Painter p, Vector2 shoulder, Vector2 hand, Color fill, Color light)
    {
        const float upper = 14, lower = 15;
        var d = hand - shoulder;
        // The upper limit stops the arm just short of straight, and the lower one is the shortest
        // reach, 15 - 14, which also keeps the division below away from zero. With a level aim the
        // fore-grip is about 31.4 away, so that fist stops at 28.99 along the line to it.
        float len = Math.Clamp(d.Length(), 1, upper + lower - 0.01f);
        var dir = Vector2.Normalize(d);
        // Two-bone reach with the elbow bending downwards.
        float along = (upper * upper - lower * lower + len * len) / (2 * len);
        // By the cosine rule, along is the elbow's distance down the shoulder-to-hand line and h
        // its distance off that line. For the front arm at aim 0 and bob 0, the hand is (6, 14)
        // away: len is 15.2, along 6.7 and h 12.3. Max guards the root against a slightly negative
        // value.
        float h = MathF.Sqrt(MathF.Max(0, upper * upper - along * along));
        var normal = new Vector2(-dir.Y, dir.X);
        // Two elbow positions fit the same reach. Picking the normal with positive y takes the
        // lower one on screen.
        if (normal.Y < 0) normal = -normal;
        var elbow = shoulder + dir * along + normal * h;
        var fist = shoulder + dir * len;
        p.Polyline([shoulder, elbow, fist], 8, fill);
        p.Line(Vector2.Lerp(elbow, fist, 0.2f), Vector2.Lerp(elbow, fist, 0.7f), 3, light);
        p.FillCircle(fist.X, fist.Y, 4.2f, Ink);   // glove
        p.FillCircle(fist.X - 0.8f, fist.Y - 0.8f, 2.2f, Color.FromRgb(0x34325E));
    }

    /// <summary>
    /// The point in the frame that the gun turns about, and the origin of its local coordinates.
    /// </summary>
    private const float BlasterPivotX = 67, BlasterPivotY = 73;

    /// <summary>
    /// These local points must match the shapes in Blaster: (7, 6) lies in the grip and (22, 5) on
    /// the underside of the body. If the gun is redrawn, move them too, or the hands will miss it.
    /// </summary>
    private static (Vector2 rear, Vector2 fore, Vector2 muzzle) BlasterPoints(float aim, float bob)
    {
        var m = BlasterMatrix(aim, bob);
        return (Vector2.Transform(new Vector2(7, 6), m), Vector2.Transform(new Vector2(22, 5), m), Vector2.Transform(new Vector2(48, 0), m));
    }

    /// <summary>
    /// Turns about the gun's own origin first and then moves it into place. The other order would
    /// swing it around the frame's corner.
    /// </summary>
    private static Matrix3x2 BlasterMatrix(float aim, float bob) =>
        Matrix3x2.CreateRotation(aim * MathEx.Deg2Rad) * Matrix3x2.CreateTranslation(BlasterPivotX, BlasterPivotY - bob);

    private static void Blaster(Painter p, SkinColors skin, float aim, float bob)
    {
        p.Save();
        // The gun's matrix is on the left, so it applies before the lean already in force. The
        // hands are placed with the same matrix under the same lean, which keeps them on the
        // grips.
        p.Transform = BlasterMatrix(aim, bob) * p.Transform;
        // Local frame: stock at x=-6, muzzle at x=48, barrel centred on y=0.
        var gunLight = Color.FromRgb(0x8C92C8);
        var gunDark = Color.FromRgb(0x2A2A5A);
        p.FillPolygon([new(4, 3), new(10, 3), new(8, 13), new(2, 13)], gunDark);                 // grip
        p.FillPolygon([new(-6, -3), new(2, -6), new(2, 4), new(-6, 6)], gunDark);                // stock
        p.FillRoundRect(0, -7, 34, 12, 3.5f, Paint.Vertical(-7, 5, gunLight, gunDark));          // body
        p.FillRoundRect(32, -4, 13, 7, 2, Paint.Vertical(-4, 3, gunLight, gunDark));             // barrel
        p.FillRoundRect(43, -5.5f, 5, 10, 1.5f, Color.FromRgb(0x5A5C9A));                        // muzzle ring
        p.FillRoundRect(5, -4.5f, 20, 4.5f, 2, skin.Trim);                                       // energy cell
        p.FillRect(26, -3.5f, 2, 2.5f, skin.Trim);
        p.FillRoundRect(16, -10.5f, 9, 4, 1.5f, gunDark);                                        // sight
        p.FillCircle(48.5f, -0.5f, 2.4f, Lighten(skin.Trim, 0.7f));
        p.Restore();
    }

    private static void JetFlame(Painter p, Vector2 foot, float length, int seed, SkinColors skin)
    {
        // A fixed seed makes a given hop frame flicker the same way each time it is drawn.
        var rng = new RandomSource((ulong)(seed * 17 + 5));
        float len = 22 * length, x = foot.X + 1, y = foot.Y + 3;
        float wob = rng.Range(-2f, 2f);
        p.GlowDot(x, y + len * 0.4f, len * 0.9f, skin.FlameOuter.WithAlpha(0.55f));
        // Only the lower points take the wobble, so the tip sways while the root stays fixed under
        // the sole.
        p.FillPolygon([new(x - 6, y), new(x + 6, y), new(x + 2 + wob, y + len * 0.7f), new(x + wob, y + len), new(x - 2 + wob, y + len * 0.7f)],
            Paint.Vertical(y, y + len, skin.FlameCore, skin.FlameOuter.WithAlpha(0.1f)));
        p.FillPolygon([new(x - 3, y), new(x + 3, y), new(x + wob * 0.5f, y + len * 0.55f)], Paint.Vertical(y, y + len * 0.55f, White, Lighten(skin.FlameOuter, 0.5f).WithAlpha(0.4f)));
    }

    private static void DrawIcon(Painter p, SkinColors skin)
    {
        // Head and shoulders, enlarged, cropped by the icon's square.
        var rig = Painter.Rent(p.Width, p.Height);
        // Enlarges the head and shoulders to fill the badge: the helmet's centre, (63, 44) in this
        // pose, lands near (64, 46), and its radius grows from 17 to about 26.
        rig.Translate(-34, -10);
        rig.Scale(1.55f);
        rig.Translate(0, -8);
        // Idle's third frame is the one that has the visor glint.
        var pose = PoseFor("idle", 2);
        DrawRig(rig, skin, pose);
        // The backdrop goes onto the icon before the rig is copied over it, so the hero stands in
        // front.
        p.FillCircle(56, 56, 52, Paint.Radial(new Vector2(56, 46), 60, Mix(skin.Armour, SkyMid, 0.5f).WithAlpha(0.8f), SkyTop.WithAlpha(0.9f)));
        p.DrawPainter(rig, 0, 0);
        rig.ReturnBuffer();
        p.Save();
        p.Blend = BlendMode.Erase;
        // Radius 70 and width 36 clear the band from 52 to 88. That starts at the backdrop's edge
        // and reaches past the square's corners, about 79 from the centre.
        p.StrokeCircle(56, 56, 70, 36, White); // trim to the round badge
        p.Restore();
        p.StrokeCircle(56, 56, 51, 3, skin.Trim);
        p.GlowHalo(4, 0.6f);
    }

    /// <summary>The hero drawn into a larger picture (the game's icon): the frame's corner at (x, y), scaled.</summary>
    internal static void DrawHero(Painter p, int skin, string anim, int frame, float x, float y, float scale)
    {
        // Uses the bare rig, without DrawFrame's fall, flash, fade, outline or sparks, so a death
        // frame shows its limbs but does not topple.
        var rig = Painter.Rent(p.Width, p.Height);
        rig.Translate(x, y);
        rig.Scale(scale);
        DrawRig(rig, Palette.Skins[skin], PoseFor(anim, frame));
        // The halo's radius grows with the scale, so its glow keeps its proportion to the figure.
        rig.GlowHalo(5 * scale, 0.7f);
        p.DrawPainter(rig, 0, 0);
        rig.ReturnBuffer();
    }
}
