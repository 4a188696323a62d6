using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Frontend;
using Vexlark.Game.Run;

namespace Vexlark.Game.Scenes.Level1;

public sealed record PauseParts(PauseScript Pause, GameObject PausePanel);

/// <summary>The pause controller and its panel; the play screen's pause and resume buttons call it.</summary>
public static class PauseSection
{
    public static PauseParts Build(SceneKit kit, RunHub hub, CanvasPanels panels, EnemyParts enemies, PickupParts pickups)
    {
        var pause = kit.Obj("PauseController", null, Vector2.Zero).AddComponent<PauseScript>();

        var panel = kit.Group("PausePanel", panels.Canvas, Vector2.Zero, SceneKit.FullScreen, active: false);
        kit.Image("PauseShade", panel, Vector2.Zero, SceneKit.FullScreen, "white", new Color(0.02f, 0.01f, 0.08f, 0.55f));
        kit.Image("PauseBack", panel, new Vector2(0f, -80f), new Vector2(760f, 900f), "panel", new Color(1f, 1f, 1f, 0.95f));
        kit.Label("PauseTitle", panel, new Vector2(0f, 230f), new Vector2(700f, 140f), Texts.Paused, 130f, Palette.Cyan).Material =
            new Material("pause_title", Palette.Cyan, glow: 1f);
        var resume = kit.MakeButton("ContinueButton", panel, new Vector2(0f, -20f), new Vector2(520f, 170f), Texts.Resume);
        // HOME and RESTART sit below RESUME, away from where the thumb was when it paused.
        var home = kit.MakeButton("PauseHomeButton", panel, new Vector2(-175f, -200f), new Vector2(320f, 130f), Texts.Home);
        var restart = kit.MakeButton("PauseRestartButton", panel, new Vector2(175f, -200f), new Vector2(320f, 130f), Texts.Restart);
        home.OnClick.Add(pause.goHome);
        restart.OnClick.Add(pause.restartRun);
        kit.Label("PauseHint", panel, new Vector2(0f, -450f), new Vector2(700f, 70f), DevicePrompt.Back + " ALSO RESUMES", 44f, Palette.White.WithAlpha(0.7f));

        pause.pauseScreen = panel;
        pause.enemySpawn = enemies.SpawnerObject;
        pause.powerupSpawn = pickups.PowerUpSpawner;
        pause.heartSpawn = pickups.HeartSpawner;
        pause.pauseButton = panels.Play.PauseButton.GameObject;
        resume.OnClick.Add(pause.resumeGame);
        // The pause panel is on the stack with the play screen's resume button, which takes the pause button's place.
        var paused = hub.Screens.Add("pause", panel, ScreenLayer.Pause).Run("paused", resume);
        paused.AlsoTakes.Add(panels.Play.PauseButtons);
        // On the open play field the back key pauses.
        hub.Screens.pauseButton = panels.Play.PauseButton;
        hub.Gm.pause = pause;
        panels.Play.PauseButton.OnClick.Add(pause.pauseGame);
        panels.Play.ResumeButton.OnClick.Add(pause.resumeGame);
        return new PauseParts(pause, panel);
    }
}
