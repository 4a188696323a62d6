using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Run;
using Vexlark.Game.World;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="ShakeButton">The pause panel's switch of the screen shake.</param>
public sealed record FeelParts(CameraShake Shake, Celebration NewBest, RunSummary Summary, Celebration Purchase, Button ShakeButton);

/// <summary>
/// The game's juice: the camera's shake and its switch, NEW BEST and the account of the run on the
/// game-over panel, and the burst that greets a purchase in the menus.
/// </summary>
public static class FeelSection
{
    public static FeelParts Build(SceneKit kit, CameraParts camera, RunHub hub, CanvasPanels panels, PauseParts pause)
    {
        var shake = camera.Camera.AddComponent<CameraShake>();
        shake.amplitude = T.ShakeAmplitude;
        shake.seconds = T.ShakeSeconds;
        hub.Gm.shake = shake;
        hub.Gm.shakeStrengths = T.ShakeStrengths;
        var shakeButton = ShakeSwitch(kit, pause.PausePanel);

        hub.Audio.newBest = SceneKit.Clip("victory");
        hub.Audio.purchase = SceneKit.Clip("gem");
        var source = hub.AudioObject.GetComponent<AudioSource>();

        // Over the panel's top edge, above GAME OVER; it stays up once its burst is over.
        var newBest = Burst(kit, panels.GameOverPanel, "NewBest", T.NewBestPlace, Texts.NewBest, Palette.Yellow, source, hub.Audio.newBest);
        newBest.staysShown = true;
        hub.Gm.newBestCelebration = newBest;

        var summaryGroup = kit.Group("RunSummary", panels.GameOverPanel, T.RunSummaryPlace, new Vector2(820f, 200f), active: false);
        var summary = summaryGroup.AddComponent<RunSummary>();
        summary.earnedText = kit.Label("RunEarnedText", summaryGroup, new Vector2(0f, 45f), new Vector2(820f, 70f), "", 50f, Palette.Green);
        summary.nextText = kit.Label("NextUnlockText", summaryGroup, new Vector2(0f, -45f), new Vector2(820f, 70f), "", 42f, Palette.Cyan);
        summary.skins = T.Skins;
        summary.worlds = T.Worlds.Select(w => (w.Name, w.Cost)).ToArray();
        hub.Gm.runSummary = summary;

        // Its own canvas, so it draws over every menu screen and window.
        var host = kit.Obj("PurchaseCelebration", null, Vector2.Zero);
        host.AddComponent<Canvas>().SortOrder = T.PurchaseCelebrationCanvasOrder;
        var purchase = Burst(kit, host, "Purchase", T.PurchaseCelebrationPlace, Texts.Unlocked, Palette.Green, source, hub.Audio.purchase);
        host.AddComponent<CelebrateOnPurchase>().celebration = purchase;
        return new FeelParts(shake, newBest, summary, purchase, shakeButton);
    }

    /// <summary>A hidden celebration: a glowing banner and a ring of sparks around it.</summary>
    private static Celebration Burst(SceneKit kit, GameObject parent, string name, Vector2 place, string text, Color colour,
        AudioSource? source, AudioClip? clip)
    {
        var group = kit.Group(name + "Burst", parent, place, new Vector2(700f, 200f), active: false);
        var c = parent.AddComponent<Celebration>();
        c.group = group;
        c.sparks = new Transform[T.CelebrationSparks];
        c.sparkImages = new UIImage[T.CelebrationSparks];
        for (int i = 0; i < T.CelebrationSparks; i++)
        {
            var spark = kit.Image(name + "Spark" + i, group, Vector2.Zero, new Vector2(48f, 48f), "glow_dot", colour);
            spark.Material = new Material("celebration_spark", Color.White, glow: 1.2f, additive: true);
            c.sparks[i] = spark.Transform;
            c.sparkImages[i] = spark;
        }
        var banner = kit.Label(name + "Banner", group, Vector2.Zero, new Vector2(700f, 140f), text, 110f, colour);
        banner.OutlineColor = Palette.Ink;
        c.banner = banner.Transform;
        c.sparkColour = colour;
        c.seconds = T.CelebrationSeconds;
        c.reach = T.CelebrationReach;
        c.sound = source;
        c.clip = clip;
        return c;
    }

    /// <summary>SHAKE ON / SHAKE OFF: flips the saved setting and says which holds.</summary>
    private static Button ShakeSwitch(SceneKit kit, GameObject pausePanel)
    {
        var button = kit.MakeButton("ShakeButton", pausePanel, T.ShakeButtonPlace, new Vector2(520f, 100f), Texts.ScreenShakeOn);
        var label = button.GameObject.GetComponentInChildren<UIText>(includeInactive: true);
        var prefs = kit.Rt.Prefs;
        void Show()
        {
            if (label != null) label.Text = CameraShake.IsOn(prefs) ? Texts.ScreenShakeOn : Texts.ScreenShakeOff;
        }
        Show();
        button.OnClick.Add(() =>
        {
            prefs.SetInt(SaveKeys.ScreenShake, CameraShake.IsOn(prefs) ? 0 : 1);
            Show();
        });
        return button;
    }
}
