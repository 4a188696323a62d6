/*
 * Checks what the skins window and the profile grid do with gems, best score and ownership, all
 * held in an in-memory preference store. SkinsWindow writes the balance and best score, builds an
 * inactive window by hand and wires two Unlocker components to one UnlockManager and one shared
 * profile panel. Its tests open the window, call ShowProfile, Unlock or Set, and then read the
 * store, the texts and the active flags. Grid does the same for a single unlockButtons entry and
 * runs one frame before handing it over, because the tests read its buttons straight away.
 */
using Vexlark.Engine;
using Vexlark.Game.Economy;
using Xunit;

namespace Vexlark.Tests.Game.Economy;

/// <summary>The skins window with two skins (0 and one priced skin) sharing one profile panel.</summary>
internal sealed class SkinsWindow
{
    public readonly Runtime Rt;
    public UnlockManager Screen = null!;
    public Unlocker Free = null!, Priced = null!;
    public GameObject Window = null!, Profile = null!, Set = null!, Unlock = null!, Locked = null!, Cost = null!;
    public UIText CostText = null!, ScoreText = null!, Gems = null!;

    /// <summary>
    /// The priced skin needs 200 gems and a best score of 50 unless a test says otherwise. With
    /// open false the window stays inactive until the test calls Open.
    /// </summary>
    public SkinsWindow(int gems = 0, int best = 0, int price = 200, int neededScore = 50, bool open = true)
    {
        Rt = new Runtime(PreferenceStore.InMemory(), 1);
        // The store is filled before any object exists, so whatever the components read on opening
        // is already the test's balance and score.
        Rt.Prefs.SetInt("Currency", gems);
        Rt.Prefs.SetInt("HighScore", best);
        Rt.Build(() =>
        {
            // Created inactive, so the references assigned further down are all in place by the
            // time Open activates the window.
            Window = Rt.CreateObject("Skins", null, active: false);
            Profile = Rt.CreateObject("Profile", Window);
            Set = Rt.CreateObject("SkinSetButton", Profile);
            Unlock = Rt.CreateObject("SkinUnlockButton", Profile);
            Locked = Rt.CreateObject("SkinLockedButton", Profile);
            Cost = Rt.CreateObject("Cost", Profile);
            CostText = Cost.AddComponent<UIText>();
            ScoreText = Rt.CreateObject("Score", Profile).AddComponent<UIText>();
            Gems = Rt.CreateObject("Gems", Window).AddComponent<UIText>();
            // Both skins receive the same panel, buttons and texts, so showing one profile
            // overwrites the other. Call ShowProfile on the skin in question before reading Button
            // or the texts.
            Unlocker Skin(int id, int cost, int score)
            {
                var u = Rt.CreateObject("SkinThumbButton" + id, Window).AddComponent<Unlocker>();
                (u.id, u.cost, u.neededScore) = (id, cost, score);
                (u.profile, u.setButton, u.unlockButton, u.lockButton, u.costObject) = (Profile, Set, Unlock, Locked, Cost);
                (u.cost_text, u.neededScore_text) = (CostText, ScoreText);
                return u;
            }
            Free = Skin(0, 0, 0);
            Priced = Skin(1, price, neededScore);
            Screen = Window.AddComponent<UnlockManager>();
            Screen.PlayerShow = [Free.GameObject, Priced.GameObject];
            // The manager is added after the skins, so the link back to it can only be made here.
            Free.screen = Priced.screen = Screen;
            Screen.currencyText = Gems;
        });
        if (open) Open();
    }

    public void Open()
    {
        Window.SetActive(true);
        Rt.Frame(0.02f);
    }

    /// <summary>Which of the three profile buttons shows: "set", "unlock", "locked" or "none".</summary>
    public string Button()
    {
        // The names are joined, so two buttons showing at once give "set+unlock", which equals no
        // expected value and fails the test. ActiveSelf reads each button's own flag and ignores
        // whether its parents are active.
        var shown = new[] { (Set, "set"), (Unlock, "unlock"), (Locked, "locked") }.Where(b => b.Item1.ActiveSelf).Select(b => b.Item2).ToArray();
        return shown.Length == 0 ? "none" : string.Join("+", shown);
    }
}

public class SkinUnlockTests
{
    [Fact]
    public void Opening_on_a_fresh_store_owns_skin_zero_and_shows_its_set_button_without_a_price()
    {
        // 1000 gems and a score of 100 are enough for the priced skin, whose button would then be
        // "unlock". Reading "set" therefore shows that skin 0 is the one on display.
        var w = new SkinsWindow(gems: 1000, best: 100);
        // The fixture never writes this key, so the 1 comes from opening the window.
        Assert.Equal(1, w.Rt.Prefs.GetInt("skin0"));
        Assert.Equal("set", w.Button());
        Assert.Equal("", w.CostText.Text);
        Assert.False(w.Cost.ActiveSelf);
        Assert.Same(w.Free, w.Screen.shownSkin);
        Assert.False(w.Screen.initialShow);
    }

    /// <summary>
    /// The first two rows miss one limit by a single unit, and the third meets both exactly, so the
    /// limits are inclusive.
    /// </summary>
    [Theory]
    [InlineData(199, 50, "locked")]
    [InlineData(200, 49, "locked")]
    [InlineData(200, 50, "unlock")]
    [InlineData(5000, 9999, "unlock")]
    public void A_skin_shows_unlock_only_when_both_the_gems_and_the_best_score_reach_its_limits(int gems, int best, string button)
    {
        var w = new SkinsWindow(gems, best);
        w.Priced.ShowProfile();
        Assert.Equal(button, w.Button());
        Assert.Equal("200", w.CostText.Text);
        Assert.Equal("Score: 50", w.ScoreText.Text);
        Assert.True(w.Cost.ActiveSelf);
    }

    [Fact]
    public void Unlocking_pays_shows_the_new_count_and_set_but_does_not_wear_the_skin_until_set()
    {
        var w = new SkinsWindow(gems: 350, best: 50);
        // Stored explicitly, so the 0 read after Unlock shows that buying left the worn skin
        // alone.
        w.Rt.Prefs.SetInt("CharacterSkin", 0);
        w.Priced.ShowProfile();
        w.Priced.Unlock("skin");
        // 350 gems less the price of 200 leaves 150. The text and the buttons are checked without
        // running a frame, so Unlock has to refresh them itself.
        Assert.Equal(150, w.Rt.Prefs.GetInt("Currency"));
        Assert.Equal("150", w.Gems.Text);
        Assert.Equal(1, w.Rt.Prefs.GetInt("skin1"));
        Assert.Equal("set", w.Button());
        Assert.Equal("", w.CostText.Text);
        Assert.Equal(0, w.Rt.Prefs.GetInt("CharacterSkin"));

        // Set acts only for the right argument: "hat" leaves the stored skin at 0, while "skin"
        // stores this skin's id, 1.
        w.Priced.Set("hat");
        Assert.Equal(0, w.Rt.Prefs.GetInt("CharacterSkin"));
        w.Priced.Set("skin");
        Assert.Equal(1, w.Rt.Prefs.GetInt("CharacterSkin"));
    }

    [Fact]
    public void A_skin_key_holding_neither_zero_nor_one_shows_no_button()
    {
        var w = new SkinsWindow(gems: 5000, best: 500);
        // Written after the window opened and with no frame run since, so ShowProfile must read
        // the key when called. Gems and score are ample, so a missing unlock button cannot be
        // blamed on them.
        w.Rt.Prefs.SetInt("skin1", 2);
        w.Priced.ShowProfile();
        Assert.Equal("none", w.Button());
    }

    [Fact]
    public void The_price_and_score_of_a_locked_skin_show_again_after_an_owned_skin_hid_them()
    {
        // With no score needed, the 10 gems against a price of 200 are the only reason the skin is
        // locked.
        var w = new SkinsWindow(gems: 10, best: 0, neededScore: 0);
        w.Priced.ShowProfile();
        Assert.Equal("", w.ScoreText.Text);   // no score needed: nothing left over from elsewhere
        w.Free.ShowProfile();
        Assert.False(w.Cost.ActiveSelf);
        // The free skin switched the shared cost object off, so this call must activate it again
        // as well as refill its text.
        w.Priced.ShowProfile();
        Assert.True(w.Cost.ActiveSelf);
        Assert.Equal("200", w.CostText.Text);
        Assert.Equal("locked", w.Button());
    }
}

public class ProfileGridTests
{
    /// <summary>
    /// A null choice leaves the "skin" key unwritten, whereas an empty string is stored as such, so
    /// the two are separate cases.
    /// </summary>
    private static (Runtime rt, unlockButtons entry, GameObject[] markers) Grid(string? chosen, int gems = 0, int best = 0)
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        if (chosen != null) rt.Prefs.SetString("skin", chosen);
        rt.Prefs.SetInt("Currency", gems);
        rt.Prefs.SetInt("HighScore", best);
        unlockButtons entry = null!;
        var markers = new GameObject[unlockButtons.Profiles.Length];
        rt.Build(() =>
        {
            var grid = rt.CreateObject("Grid");
            // There is one marker for each entry of Profiles, in the same order. They start
            // inactive, so a lit marker was lit by the component.
            for (int i = 0; i < markers.Length; i++) markers[i] = rt.CreateObject("Marker" + i, grid, active: false);
            var tile = rt.CreateObject("Entry", grid);
            entry = tile.AddComponent<unlockButtons>();
            entry.listofprofiles = markers;
            entry.playerName = "red";
            entry.neededCost = 300;
            entry.neededScore = 20;
            entry.setbutton = rt.CreateObject("GridSetButtonRed", tile);
            entry.unlockbutton = rt.CreateObject("GridUnlockButtonRed", tile);
            entry.lockbutton = rt.CreateObject("GridLockedButtonRed", tile);
            entry.currencyText = rt.CreateObject("Gems", tile).AddComponent<UIText>();
        });
        rt.Frame(0.02f);
        return (rt, entry, markers);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("default", 0)]
    [InlineData("blue_pink", 9)]
    [InlineData("black_white", 11)]
    [InlineData("chartreuse", -1)]
    public void The_chosen_grid_profile_lights_its_marker_and_an_unknown_name_lights_none(string? chosen, int marker)
    {
        var (_, _, markers) = Grid(chosen);
        var lit = Enumerable.Range(0, markers.Length).Where(i => markers[i].ActiveSelf).ToArray();
        // A marker of -1 means none. Comparing the whole list also catches a second marker lit
        // beside the right one.
        Assert.Equal(marker < 0 ? [] : new[] { marker }, lit);
    }

    [Fact]
    public void A_grid_entry_bought_with_gems_spent_elsewhere_meanwhile_charges_the_balance_as_it_stands()
    {
        var (rt, entry, _) = Grid(null, gems: 1000, best: 50);
        Assert.True(entry.unlockbutton!.ActiveSelf);
        Assert.Equal("$1000", entry.currencyText!.Text);
        rt.Prefs.SetInt("Currency", 400); // a skin bought on the same screen
        rt.Frame(0.02f);
        // The price of 300 comes off the 400 now stored, leaving 100. Working from the 1000 seen
        // earlier would have left 700.
        entry.UnlockPlayer();
        Assert.Equal(100, rt.Prefs.GetInt("Currency"));
        Assert.Equal("$100", entry.currencyText.Text);
        // The gem text is checked right after the purchase, but the buttons only after another
        // frame.
        rt.Frame(0.02f);
        Assert.True(entry.setbutton!.ActiveSelf);
        Assert.False(entry.unlockbutton.ActiveSelf);

        entry.SetPlayer();
        Assert.Equal("red", rt.Prefs.GetString("skin"));
        Assert.Equal(0, rt.Prefs.GetInt("CharacterSkin")); // the grid never changes what the character wears
    }

    /// <summary>
    /// One gem short, one point short, then both limits met exactly at 300 and 20.
    /// </summary>
    [Theory]
    [InlineData(299, 20, true)]
    [InlineData(300, 19, true)]
    [InlineData(300, 20, false)]
    public void A_grid_entry_is_locked_below_its_price_or_score(int gems, int best, bool locked)
    {
        var (_, entry, _) = Grid(null, gems, best);
        Assert.Equal(locked, entry.lockbutton!.ActiveSelf);
        Assert.Equal(!locked, entry.unlockbutton!.ActiveSelf);
    }
}
