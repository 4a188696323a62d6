using Vexlark.Engine;

namespace Vexlark.Game.Enemies;

/// <summary>Switches the <see cref="Enemy"/> on one object off and on again for the pause controller.</summary>
public sealed class EnemyPause : Component
{
    public GameObject? e;

    public void pauseEnemy() => SetEnemy(false);
    public void unpauseEnemy() => SetEnemy(true);

    private void SetEnemy(bool on)
    {
        var enemy = e?.GetComponent<Enemy>();
        if (enemy != null) enemy.Enabled = on;
    }
}
