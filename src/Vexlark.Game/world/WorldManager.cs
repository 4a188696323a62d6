using Vexlark.Engine;
using Vexlark.Game.Economy;

namespace Vexlark.Game.World;

/// <summary>
/// Holds every world of the play field (each a backdrop group carrying a <see cref="WorldData"/>) and
/// shows exactly one: a random unlocked one when the scene loads, or the one chosen on the equip
/// screen. The choice is not stored; the next load picks again.
/// </summary>
public sealed class WorldManager : Component
{
    /// <summary>Every world object, in world order; the equip screen addresses them by index.</summary>
    public List<GameObject> worlds = new();
    /// <summary>The unlocked worlds the last pick found, in world order.</summary>
    public List<GameObject> unlockedWorlds = new();
    /// <summary>The world shown now.</summary>
    public GameObject? world;
    public int worldPickRoll;

    /// <summary>The id of the world shown, or null before the first pick.</summary>
    public int? WorldId => world?.GetComponent<WorldData>()?.worldID;

    /// <summary>The boss comes at 300 only in a world that has it.</summary>
    public bool CurrentHasBoss => world?.GetComponent<WorldData>()?.hasBoss ?? false;

    /// <summary>Called once per load of the play scene by the run hub.</summary>
    public void PickRandomWorld()
    {
        // The list is not emptied first: the hub calls this once per load, on a fresh component.
        foreach (var w in worlds)
        {
            var data = w.GetComponent<WorldData>();
            if (data == null) continue;
            data.CheckUnlocked();
            if (data.unlocked) unlockedWorlds.Add(w);
        }
        if (unlockedWorlds.Count == 0) return;
        // With one world owned the draw could only give 0; not drawing keeps every other seeded
        // draw of the run (and so replays of a new player's runs) as it was.
        worldPickRoll = unlockedWorlds.Count == 1 ? 0 : Random.Range(0, unlockedWorlds.Count);
        Show(unlockedWorlds[worldPickRoll]);
    }

    /// <summary>Shows world <paramref name="w"/> (an index into <see cref="worlds"/>).</summary>
    public void SetWorld(int w)
    {
        if ((uint)w >= (uint)worlds.Count) return;
        Show(worlds[w]);
    }

    /// <summary>Shows a random world among all of them, locked or not.</summary>
    public void ReRollWorld()
    {
        if (worlds.Count == 0) return;
        worldPickRoll = Random.Range(0, worlds.Count);
        Show(worlds[worldPickRoll]);
    }

    private void Show(GameObject next)
    {
        world?.SetActive(false);
        world = next;
        world.SetActive(true);
    }
}

/// <summary>Marks a world's choice while that world is the one shown: its frame lit and a caption.</summary>
public sealed class ShownWorldMark : Component
{
    public WorldManager? manager;
    public GameObject? world;
    public UIImage? frame;
    public GameObject? caption;
    public Color lit = Color.White, plain = Color.White;
    private bool? _shown;

    public override void Update()
    {
        bool shown = manager != null && manager.world == world;
        if (_shown == shown) return;
        _shown = shown;
        if (frame != null) frame.Color = shown ? lit : plain;
        caption?.SetActive(shown);
    }
}
