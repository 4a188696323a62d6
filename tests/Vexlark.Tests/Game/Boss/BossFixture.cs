using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Boss;
using T = Vexlark.Game.Scenes.Level1Tuning;
using Vexlark.Tests.Game.Enemies;

namespace Vexlark.Tests.Game.Boss;

/// <summary>"Level1" headless with the spawner's pools built and switched off, and the scene's boss waiting.</summary>
public sealed class BossFixture
{
    public readonly LevelFixture Level;
    public readonly BossObjects Parts;
    public Runtime Rt => Level.Rt;
    public GreenBossMechanics Boss => Parts.Mechanics;

    /// <param name="beaten">The stored "boss1_beat": 1 makes the fight take the offer's difficulty.</param>
    public BossFixture(int beaten = 0, int difficulty = 0)
    {
        Level = new LevelFixture();
        Rt.Prefs.SetInt("boss1_beat", beaten);
        Level.Gm.boss_difficulty = difficulty;
        Parts = Level.Scene.Boss.Boss;
    }

    /// <summary>Seconds per frame; the game's own rate is 60 a second, the fixtures' usual one 50.</summary>
    public float Delta = 0.02f;

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(Delta);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="seconds"/> of game time.</summary>
    public void FrameUntil(Func<bool> done, float seconds = 20f)
        => Rt.Until(done, "the boss fight to get there", seconds, Delta);

    /// <summary>The fight begins as the score keeper starts it; returns once the boss has opened its doors.</summary>
    public void StartFightAndWaitForMatch()
    {
        Level.Gm.BossStart();
        FrameUntil(() => Boss.startMatch);
        WaitForDoors();
    }

    /// <summary>Until the hatch stands open: shots on closed doors stop there and never reach the core.</summary>
    public void WaitForDoors() => FrameUntil(() => Parts.LeftDoor.IsInState("Opening") && Parts.LeftDoor.NormalizedTime >= 1, 2f);

    /// <summary>A shot of the character's pool put on the weak spot, flying right into it.</summary>
    public GameObject ShotAtWeakSpot(int index = 0)
    {
        var pc = Rt.FindObjectOfType<Vexlark.Game.Player.PlayerController>()!;
        var shot = pc.bulletList[index];
        shot.Transform.Position = Parts.WeakSpot.Transform.Position - new Vector2(0.3f, 0);
        shot.SetActive(true);
        return shot;
    }
}
