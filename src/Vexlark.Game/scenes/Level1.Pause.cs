/*
 * Builds the pause panel and connects the buttons that pause and resume a run. BuildPause creates
 * the controller outside the panel, so hiding the panel leaves the controller active. It then
 * hands over the spawners and HUD buttons made by earlier sections, and so must run after them.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Run;

namespace Vexlark.Game.Scenes;

public sealed partial class Level1Scene
{
    public PauseScript Pause = null!;
    public GameObject PausePanel = null!;

    /// <summary>The pause controller and its panel; the play screen's pause and resume buttons call it.</summary>
    partial void BuildPause()
    {
        Pause = Obj("PauseController", null, Vector2.Zero).AddComponent<PauseScript>();

        PausePanel = Group("PausePanel", Canvas, Vector2.Zero, new Vector2(1080f, 1920f), active: false);
        Image("PauseShade", PausePanel, Vector2.Zero, new Vector2(1080f, 1920f), "white", new Color(0.02f, 0.01f, 0.08f, 0.55f));
        Image("PauseBack", PausePanel, new Vector2(0f, 60f), new Vector2(760f, 620f), "panel", new Color(1f, 1f, 1f, 0.95f));
        Label("PauseTitle", PausePanel, new Vector2(0f, 230f), new Vector2(700f, 140f), "PAUSED", 130f, Palette.Cyan).Material =
            new Material("pause_title", Palette.Cyan, glow: 1f);
        var resume = MakeButton("ContinueButton", PausePanel, new Vector2(0f, -20f), new Vector2(520f, 170f), "RESUME");
        Label("PauseHint", PausePanel, new Vector2(0f, -190f), new Vector2(700f, 70f), "ESC ALSO RESUMES", 44f, Palette.White.WithAlpha(0.7f));

        Pause.pauseScreen = PausePanel;
        // These references are read once, now. If the enemy or pickup section had not run yet,
        // null would be stored here without an error.
        Pause.enemySpawn = Gm.spawner;
        Pause.powerupSpawn = PowerUpSpawner;
        Pause.heartSpawn = HeartSpawner;
        Pause.pauseButton = Gm.pauseButton;
        resume.OnClick.Add(Pause.resumeGame);
        // A missing HUD button, or one without a Button component, is skipped silently and simply
        // gets no handler.
        Gm.pauseButton?.GetComponent<Button>()?.OnClick.Add(Pause.pauseGame);
        Gm.playButton?.GetComponent<Button>()?.OnClick.Add(Pause.resumeGame);
    }
}
