/*
 * Covers owning, buying, picking and equipping worlds, with ownership stored as one preference key
 * per world. The Worlds fixture writes the gems and owned keys first, then builds four worlds
 * under a WorldManager, lets it pick one, and adds an inactive window with buttons for worlds 1 to
 * 3. Tests of buying call OpenWindow before they press anything, while the picking and equipping
 * tests use the manager without opening the window.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Economy;
using Vexlark.Game.World;
using Xunit;

namespace Vexlark.Tests.Game.Economy;

/// <summary>Four worlds under a world manager and, on a worlds window, a priced button for each of 1 to 3.</summary>
internal sealed class Worlds
{
    public readonly Runtime Rt;
    public WorldManager Manager = null!;
    public readonly List<WorldData> Data = new();
    /// <summary>
    /// Holds worlds 1 to 3 only, so Buttons[0] belongs to world 1, whereas Data is indexed by the
    /// world id itself.
    /// </summary>
    public readonly List<UnlockWorldData> Buttons = new();
    public GameObject Window = null!;

    /// <summary>
    /// The ids in owned get their key set to 1 before anything is built. World 0 need not be
    /// listed, as it counts as owned without a key.
    /// </summary>
    public Worlds(int gems = 0, int cost = 500, ulong seed = 1, params int[] owned)
    {
        Rt = new Runtime(PreferenceStore.InMemory(), seed);
        Rt.Prefs.SetInt("Currency", gems);
        foreach (int id in owned) Rt.Prefs.SetInt(WorldData.Key(id), 1);
        Rt.Build(() =>
        {
            var root = Rt.CreateObject("Worlds");
            Manager = root.AddComponent<WorldManager>();
            for (int id = 0; id < 4; id++)
            {
                var w = Rt.CreateObject("World" + id, root, active: false);
                var d = w.AddComponent<WorldData>();
                d.worldID = id;
                Data.Add(d);
                Manager.worlds.Add(w);
            }
            // Must follow the loop and the key writes, so the pick sees all four worlds and who
            // owns them. WorldId is therefore set by the time the constructor returns.
            Manager.PickRandomWorld();
            Window = Rt.CreateObject("WorldWindow", null, active: false);
            var screen = Window.AddComponent<UnlockManager>();
            for (int id = 1; id < 4; id++)
            {
                var b = Rt.CreateObject("WorldButton" + id, Window);
                // The start position matters to the reopening test, which expects X to have moved
                // from -200 to 0 and Y to have stayed at id * 100.
                b.Transform.LocalPosition = new Vector2(-200, id * 100);
                var u = b.AddComponent<UnlockWorldData>();
                (u.world, u.screen) = (Manager.worlds[id], screen);
                u.cost = cost;
                u.costText = Rt.CreateObject("Cost" + id, b).AddComponent<UIText>();
                u.scoreText = Rt.CreateObject("Score" + id, b).AddComponent<UIText>();
                u.costObject = u.costText.GameObject;
                u.unlockButton = Rt.CreateObject("WorldUnlockButton" + id, b);
                u.lockButton = Rt.CreateObject("WorldLockedButton" + id, b);
                Buttons.Add(u);
            }
            // Assigned last because the array needs all three buttons, while each button already
            // needed the screen.
            Window.GetComponent<UnlockManager>()!.unlockWorlds = Buttons.Select(b => b.GameObject).ToArray();
        });
    }

    public void OpenWindow()
    {
        Window.SetActive(true);
        Rt.Frame(0.02f);
    }

    public string State(int id)
    {
        var b = Buttons[id - 1];
        // Takes an id from 1 to 3. "owned" means that neither button is active, and "unlock" wins
        // if both are.
        return b.unlockButton!.ActiveSelf ? "unlock" : b.lockButton!.ActiveSelf ? "locked" : "owned";
    }
}

public class WorldUnlockTests
{
    [Theory]
    [InlineData(0, 0, true)]     // world 0 needs no key
    [InlineData(3, 1, true)]
    [InlineData(3, 2, false)]    // only exactly 1 owns a world
    [InlineData(3, 0, false)]
    public void A_world_is_owned_when_it_is_world_zero_or_its_key_holds_one(int id, int key, bool unlocked)
    {
        var w = new Worlds();
        w.Rt.Prefs.SetInt(WorldData.Key(id), key);
        // Removes the key written just above, so world 0 has to count as owned with nothing
        // stored.
        if (id == 0) w.Rt.Prefs.DeleteKey("world0");
        // The key changed after the fixture was built, so the flag has to be worked out again
        // before it is read.
        w.Data[id].CheckUnlocked();
        Assert.Equal(unlocked, w.Data[id].unlocked);
    }

    [Theory]
    [InlineData(499, "locked")]
    [InlineData(500, "unlock")]
    public void A_world_button_is_locked_below_its_price(int gems, string state)
    {
        var w = new Worlds(gems);
        w.OpenWindow();
        Assert.Equal(state, w.State(2));
        Assert.Equal("500", w.Buttons[1].costText!.Text);
    }

    [Fact]
    public void Buying_a_world_at_its_price_leaves_no_gems_and_every_other_world_locked_and_survives_reopening()
    {
        var w = new Worlds(gems: 500);
        w.OpenWindow();
        Assert.Equal(new[] { "unlock", "unlock", "unlock" }, new[] { w.State(1), w.State(2), w.State(3) });
        // The 500 gems cover any one world. Buying world 2 leaves 0, and the other two must turn
        // from "unlock" to "locked" within this call, since no frame runs before the check.
        w.Buttons[1].UnlockWorld();
        Assert.Equal(0, w.Rt.Prefs.GetInt("Currency"));
        Assert.Equal(1, w.Rt.Prefs.GetInt("world2"));
        Assert.True(w.Data[2].unlocked);
        Assert.Equal(new[] { "locked", "owned", "locked" }, new[] { w.State(1), w.State(2), w.State(3) });

        w.Window.SetActive(false);
        // No frame follows, so the moved button and the hidden price must be in place as soon as
        // the window is active again.
        w.Window.SetActive(true);
        var bought = w.Buttons[1];
        Assert.Equal(0f, bought.Transform.LocalPosition.X);
        Assert.Equal(200f, bought.Transform.LocalPosition.Y);
        Assert.False(bought.costObject!.ActiveSelf);
        Assert.Equal("", bought.costText!.Text);
    }

    [Fact]
    public void A_stale_buy_press_without_the_gems_buys_nothing()
    {
        var w = new Worlds(gems: 500);
        w.OpenWindow();
        // The window opened with 500 gems, so the button still offers the world. With no frame run
        // since, UnlockWorld itself must compare the 100 gems left with the price of 500.
        w.Rt.Prefs.SetInt("Currency", 100);
        w.Buttons[0].UnlockWorld();
        Assert.Equal(100, w.Rt.Prefs.GetInt("Currency"));
        Assert.False(w.Data[1].unlocked);
    }

    [Fact]
    public void The_lock_icon_of_a_world_choice_goes_once_the_world_is_owned()
    {
        var w = new Worlds(owned: 2);
        GameObject icon1 = null!, icon2 = null!;
        w.Rt.Build(() =>
        {
            // Each id is paired with a setter, so the loop can hand the icon it creates to the
            // matching local.
            foreach (var (id, set) in new (int, Action<GameObject>)[] { (1, g => icon1 = g), (2, g => icon2 = g) })
            {
                var choice = w.Rt.CreateObject("EquipWorldButton" + id);
                var check = choice.AddComponent<LockCheck>();
                check.world = w.Manager.worlds[id];
                check.lockIcon = w.Rt.CreateObject("Lock" + id, choice);
                set(check.lockIcon);
            }
        });
        // The icons are judged after a frame, which gives LockCheck its chance to hide the one for
        // the owned world 2.
        w.Rt.Frame(0.02f);
        Assert.True(icon1.ActiveSelf);
        Assert.False(icon2.ActiveSelf);
    }
}

public class WorldPickTests
{
    [Fact]
    public void With_only_world_zero_owned_every_load_shows_world_zero()
    {
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var w = new Worlds(seed: seed);
            Assert.Equal(0, w.Manager.WorldId);
            // The predicate makes this exactly one active world, so a second one left showing
            // would fail.
            Assert.Single(w.Manager.worlds, g => g.ActiveSelf);
        }
    }

    [Fact]
    public void Owned_worlds_are_picked_about_equally_and_a_locked_world_never()
    {
        var counts = new int[4];
        const int loads = 900;
        for (ulong seed = 1; seed <= loads; seed++) counts[new Worlds(seed: seed, owned: [1, 3]).Manager.WorldId!.Value]++;
        Assert.Equal(0, counts[2]);
        // Three owned worlds share 900 loads, so about 300 each, with 240 to 360 accepted. That is
        // more than four standard deviations (about 14) either way, and the fixed seeds repeat the
        // same counts.
        foreach (int id in new[] { 0, 1, 3 }) Assert.InRange(counts[id], loads / 3 - 60, loads / 3 + 60);
    }

    [Fact]
    public void Set_world_hides_the_current_world_and_shows_the_chosen_one_at_once()
    {
        // The fixture may have picked world 0 or 2, so this sets a known start before the switch
        // being tested.
        var w = new Worlds(owned: 2);
        w.Manager.SetWorld(0);
        w.Manager.SetWorld(2);
        Assert.Equal(2, w.Manager.WorldId);
        Assert.Equal(new[] { false, false, true, false }, w.Manager.worlds.Select(g => g.ActiveSelf));
    }
}

public class EquipWorldTests
{
    [Fact]
    public void The_equip_screen_shows_an_owned_world_and_keeps_the_current_one_for_a_locked_choice()
    {
        var w = new Worlds(owned: 2);
        EquipManager equip = null!;
        w.Rt.Build(() => (equip = w.Rt.CreateObject("Equip").AddComponent<EquipManager>()).worldManager = w.Manager);
        w.Rt.Frame(0.02f);
        // The test hands over only the manager, so the equip screen must have collected the four
        // worlds itself by now.
        Assert.Equal(4, equip.worlds.Count);
        // Either owned world may have been picked, so the current one is recorded instead of
        // assumed.
        int before = w.Manager.WorldId!.Value;
        equip.SetWorld(3);
        Assert.Equal(before, w.Manager.WorldId);
        equip.SetWorld(2);
        Assert.Equal(2, w.Manager.WorldId);
    }
}
