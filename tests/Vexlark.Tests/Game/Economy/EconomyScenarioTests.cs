/*
 * Plays the economy screens of the real scene through their named buttons, then checks the saved
 * preferences, the texts on screen and the run that follows. A test seeds its store through Menu,
 * which returns once the menu can be pressed, and goes on through OpenSkinsScreen where it needs
 * one of the windows there. Button presses act on whatever screen is up, so a change of screen is
 * followed by a wait before the next press depends on it. The backdrop test at the end skips the
 * menu and starts a run directly.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Economy;
using Vexlark.Tests.Game.Core;
using Xunit;

namespace Vexlark.Tests.Game.Economy;

/// <summary>The skins, worlds and items screens and the equip screen on the real scene, by their buttons.</summary>
public class EconomyScenarioTests
{
    private static bool Shown(Level1Run run, string name) => run.Named(name).ActiveInHierarchy;

    /// <summary>
    /// Seeds the store through the run's constructor, then waits for SkinsButton to be enabled,
    /// because the tests press menu buttons straight afterwards.
    /// </summary>
    private static Level1Run Menu(Action<PreferenceStore> prefs)
    {
        var run = new Level1Run(prefs);
        run.Until(() => run.Named("SkinsButton").GetComponent<Button>()!.Enabled, "the menu's buttons to wake");
        return run;
    }

    /// <summary>
    /// Leaves the named window open on top of the skins screen. The name is that of the button
    /// which opens the window, and its becoming visible is the sign that the screen is up.
    /// </summary>
    private static void OpenSkinsScreen(Level1Run run, string window)
    {
        run.Press("SkinsButton");
        run.Until(() => Shown(run, window), "the skins screen");
        run.Press(window);
    }

    [Fact]
    public void Buying_skin_one_and_wearing_it_pays_its_price_and_dresses_the_character()
    {
        var run = Menu(s => { s.SetInt("Currency", 5000); s.SetInt("HighScore", 0); });
        OpenSkinsScreen(run, "SkinsWindowButton");
        Assert.True(Shown(run, "SkinWornText"));    // the screen opens on skin 0, always owned and worn
        run.Press("SkinThumbButton1");
        Assert.True(Shown(run, "SkinUnlockButton"));
        run.Press("SkinUnlockButton");
        // Read from the scene, so the test survives a change of price as long as skin 1 costs no
        // more than the 5000 gems seeded.
        int price = run.Scene.Economy.Thumbnails[1].cost;
        Assert.Equal(5000 - price, run.Prefs.GetInt("Currency"));
        Assert.Equal(0, run.Prefs.GetInt("CharacterSkin"));   // bought, not yet worn
        Assert.Equal((5000 - price).ToString(), run.Scene.Screens.SkinsGems.Count.Text);
        // The corner's counter, on screen above the skins screen, says the same.
        run.Until(() => run.Gm.currencyText!.Text == (5000 - price).ToString(), "the corner's gem counter to follow the purchase");
        // Buying only makes the skin owned; this second press is what moves CharacterSkin from 0
        // to 1 and swaps the animation controller.
        run.Press("SkinSetButton");
        Assert.Equal(1, run.Prefs.GetInt("CharacterSkin"));
        Assert.Same(run.Player.skins[1], run.Player.anim!.Controller);
    }

    [Fact]
    public void A_world_bought_and_chosen_on_the_equip_screen_is_the_world_of_the_run_that_follows()
    {
        var run = Menu(s => s.SetInt("Currency", 5000));
        OpenSkinsScreen(run, "WorldsWindowButton");
        // Where the name sits on its card (the screen may still be zooming in, which moves everything on it).
        var name = run.Named("WorldName2").Transform;
        // Adds the name's local position to its parent's, which leaves out the zoom of the screen
        // above them. The parent is looked up on each call, so the sum also covers a name that the
        // purchase hangs under another parent.
        Vector2 OnCard() => name.Parent!.LocalPosition + name.LocalPosition;
        var namePlace = OnCard();
        run.Press("WorldUnlockButton2");
        // WorldButtons starts at world 1, so index 1 is world 2 and index 0 is world 1.
        Assert.Equal(5000 - run.Scene.Economy.WorldButtons[1].cost, run.Prefs.GetInt("Currency"));
        // The bought world's card keeps its name where it was, beside its picture rather than over it.
        Assert.Equal(namePlace, OnCard());
        // Every other unbought world is measured against what is left.
        Assert.Equal(run.Prefs.GetInt("Currency") >= run.Scene.Economy.WorldButtons[0].cost, Shown(run, "WorldUnlockButton1"));
        // The window has to be closed first: the screen's own back button is hidden while a window
        // is open.
        run.Press("WorldsWindowBackButton");
        run.Press("SkinsBackButton");
        run.Until(() => Shown(run, "EquipButton"), "the main menu");
        run.Press("EquipButton");
        run.Press("EquipWorldButton3");        // still locked: nothing changes
        Assert.Equal(0, run.Scene.Worlds.Manager.WorldId);
        run.Press("EquipWorldButton2");
        run.Press("EquipBackButton");
        run.StartRun();
        Assert.Equal("play", Vexlark.Game.GameSetup.Snapshot(run.Rt).State);
        Assert.Equal(2, Vexlark.Game.GameSetup.Snapshot(run.Rt).World);
    }

    [Fact]
    public void An_equipped_bonus_heart_starts_the_run_with_four_hearts_and_is_used_up()
    {
        // One of each item is owned, so the counts at the end can tell which of the two the run
        // used.
        var run = Menu(s => { s.SetInt("BonusHeart1", 1); s.SetInt("BonusBuilding", 1); });
        run.Press("EquipButton");
        run.Press("EquipBuildingButton");
        run.Press("EquipHeartButton");          // the heart replaces the building
        run.Press("EquipBackButton");
        run.Until(() => Shown(run, "EquipButton"), "the main menu");
        Assert.True(Shown(run, "EquippedHeartIcon"));
        Assert.False(Shown(run, "EquippedBuildingIcon"));
        run.StartRun();
        Assert.Equal(4, run.Gm.P1Life);
        Assert.Equal(6, run.Gm.city_health);
        Assert.Equal(4, run.Scene.City.Hearts.Count(h => h.ActiveSelf));
        // Only the item equipped at the start is spent: the heart goes from 1 to 0, while the
        // building that it replaced stays at 1.
        Assert.Equal(0, run.Prefs.GetInt("BonusHeart1"));
        Assert.Equal(1, run.Prefs.GetInt("BonusBuilding"));
    }

    [Fact]
    public void Buying_an_item_without_the_gems_does_nothing_and_buying_with_them_adds_one()
    {
        // 149 gems are too few for a heart but cover a building at 100, which leaves 49. One
        // balance thus shows both the refusal and the purchase.
        var run = Menu(s => s.SetInt("Currency", 149));
        OpenSkinsScreen(run, "ItemsWindowButton");
        run.Press("BuyHeartButton");
        Assert.Equal((149, 0), (run.Prefs.GetInt("Currency"), run.Prefs.GetInt("BonusHeart1")));
        run.Press("BuyBuildingButton");
        Assert.Equal((49, 1), (run.Prefs.GetInt("Currency"), run.Prefs.GetInt("BonusBuilding")));
        Assert.Equal("1", run.Scene.Economy.Items.numBuildings!.Text);
    }

    [Fact]
    public void A_profile_badge_is_bought_through_its_press_and_chosen_without_touching_the_worn_skin()
    {
        var run = Menu(s => s.SetInt("Currency", 250));
        OpenSkinsScreen(run, "SkinsWindowButton");
        // The badges sit on the skins screen itself, so the window is closed before they are
        // looked for.
        run.Press("SkinsWindowBackButton");
        run.Until(() => Shown(run, "BadgeUnlockButtonRed"), "the red badge to be offered");
        Assert.True(Shown(run, "BadgeLockedButtonBlackWhite"));
        run.Press("BadgeUnlockButtonRed");
        run.Until(() => Shown(run, "BadgeSetButtonRed"), "the red badge to be owned");
        // The red badge costs 100: 250 - 100 = 150.
        Assert.Equal(150, run.Prefs.GetInt("Currency"));
        run.Press("BadgeSetButtonRed");
        // Two keys with similar names: "skin" holds the chosen badge as text, "CharacterSkin" the
        // number of the worn skin. Choosing a badge must leave the second at 0.
        Assert.Equal("red", run.Prefs.GetString("skin"));
        run.Frames(2);
        Assert.True(Shown(run, "BadgeMarker1"));
        Assert.Equal(0, run.Prefs.GetInt("CharacterSkin"));
    }
}

/// <summary>
/// Compares the position of the near skyline across a stretch of frames, first in play and then
/// with the keep-going offer open.
/// </summary>
public class BackdropScenarioTests
{
    [Fact]
    public void The_worlds_backdrop_scrolls_in_play_and_stands_still_while_the_keep_going_offer_is_open()
    {
        var run = new Level1Run(s => s.SetInt("HighScore", 30)).StartRun();
        var near = run.Scene.Worlds.Manager.world!.Children
            .Select(c => c.GetComponent<Vexlark.Game.World.ScrollingBackground>()).OfType<Vexlark.Game.World.ScrollingBackground>().Last();
        // Sums both sprites, so a move of either one shows in the result.
        float X() => near.sprites[0].Transform.Position.X + near.sprites[1].Transform.Position.X;
        float before = X();
        run.Frames(30);
        Assert.True(X() < before, "the near skyline scrolls left in play");
        run.Gm.OpenKeepGoing(0);
        run.Until(() => run.Gm.RunState() == "keep-going", "the keep-going offer");
        // Taken only once the state has changed, since the skyline may still move in the frames
        // before that. The comparison after 60 frames is exact and allows no drift.
        float held = X();
        run.Frames(60);
        Assert.Equal(held, X());
    }
}
