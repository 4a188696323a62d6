using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Audio;
using Vexlark.Game.Frontend;
using Vexlark.Game.Run;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <summary>The score text's colours: white, then yellow, blue and red as the best score comes near.</summary>
public sealed record ScoreMaterials(Material White, Material Yellow, Material Blue, Material Red);

/// <param name="AudioObject">Carries the one audio manager; every sound goes through it.</param>
/// <param name="Screens">The screen stack: each section adds the screens it builds.</param>
public sealed record RunHub(GameManager Gm, StartScreen Start, AudioManager Audio, GameObject AudioObject, ScoreMaterials Colours, ScreenStack Screens);

/// <summary>The run hub, the menu logic, the screen stack and the one audio source with its clips.</summary>
public static class RunHubSection
{
    public static RunHub Build(SceneKit kit, WorldParts world)
    {
        var audioObj = kit.Obj("audio", null, Vector2.Zero);
        var source = audioObj.AddComponent<AudioSource>();
        source.Clip = SceneKit.Clip("music_menu");
        source.Volume = AudioManager.OnVolume;
        var audio = audioObj.AddComponent<AudioManager>();
        audio.audio = source;
        audio.background1 = SceneKit.Clip("music_leadin");
        audio.background2 = SceneKit.Clip("music_main");
        audio.jump = SceneKit.Clip("hop");
        audio.aim = SceneKit.Clip("aim");
        audio.bossFire = SceneKit.Clip("laser");
        audio.shoot = SceneKit.Clip("shot");
        audio.click = SceneKit.Clip("click");
        audio.power = SceneKit.Clip("power");
        audio.player = SceneKit.Clip("hurt");
        audio.city = SceneKit.Clip("cityhit");
        audio.enemy = SceneKit.Clip("hit");

        // The menu logic exists before the hub, so the hub's first-run check finds it.
        var start = kit.Obj("StartScreen", null, Vector2.Zero).AddComponent<StartScreen>();
        var gm = kit.Obj("GameManager", null, Vector2.Zero).AddComponent<GameManager>();
        var screens = kit.Obj("ScreenStack", null, Vector2.Zero).AddComponent<ScreenStack>();
        screens.gm = gm;
        screens.start = start;
        gm.screens = screens;
        start.screens = screens;
        gm.audio = audioObj;
        start.audio = audioObj;
        gm.P1Life = T.HeartsAtStart;
        gm.city_health = T.BuildingsAtStart;
        gm.period = T.ScoreColourPeriod;
        gm.buttonWaitTime = T.MenuButtonWait;
        gm.killshotWall = world.KillShotWall;

        var colours = new ScoreMaterials(
            White: new Material("score_white", Palette.White),
            Yellow: new Material("score_yellow", Palette.Yellow, glow: 0.6f),
            Blue: new Material("score_blue", Palette.Cyan, glow: 0.6f),
            Red: new Material("score_red", Palette.Red, glow: 0.8f));
        gm.white = colours.White;
        gm.yellow = colours.Yellow;
        gm.blue = colours.Blue;
        gm.red = colours.Red;
        return new RunHub(gm, start, audio, audioObj, colours, screens);
    }
}
