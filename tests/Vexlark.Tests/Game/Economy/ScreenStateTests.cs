/*
 * Checks what the skins screen and its windows tell the player: titles, back buttons, the worn
 * mark and the reason on a locked skin. The tests reach the screen from a ready menu, mostly
 * through Skins, then press buttons and read which objects are active and what their texts say.
 */
using Vexlark.Engine;
using Vexlark.Game.Run;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Economy;

/// <summary>The skins screen shows its state: the window's name, one back button, WORN, what opens a lock.</summary>
public class ScreenStateTests
{
    /// <summary>
    /// Waits until the window button is both active and enabled, because the tests press one of the
    /// window buttons next.
    /// </summary>
    private static Level1Run Skins(int gems = 120)
    {
        var run = new Level1Run(p => p.SetInt(SaveKeys.Currency, gems)).MenuReady();
        run.Press("SkinsButton");
        run.Until(() => run.Named("SkinsWindowButton").GetComponent<Button>()!.IsActiveAndEnabled, "the skins screen to show");
        return run;
    }

    private static string Text(Level1Run run, string name) => run.Named(name).GetComponent<UIText>()!.Text;

    [Theory]
    [InlineData("SkinsWindowButton", "SkinsWindowBackButton", "SKINS")]
    [InlineData("ItemsWindowButton", "ItemsWindowBackButton", "BONUS ITEMS")]
    [InlineData("WorldsWindowButton", "WorldsWindowBackButton", "WORLDS")]
    public void A_window_names_itself_and_has_the_only_back_button(string open, string back, string title)
    {
        var run = Skins();
        run.Press(open);
        run.Until(() => run.Named(back).ActiveInHierarchy, "the window to open");
        Assert.Equal(title, Text(run, "SkinsTitle"));
        Assert.False(run.Named("SkinsBackButton").ActiveInHierarchy);

        run.Press(back);
        run.Until(() => !run.Named(back).ActiveInHierarchy, "the window to close");
        // The screen's own title is SKINS too, so only the items and worlds rows show that closing
        // a window changes the title back.
        Assert.Equal("SKINS", Text(run, "SkinsTitle"));
        Assert.True(run.Named("SkinsBackButton").ActiveInHierarchy);
    }

    [Fact]
    public void The_worn_skin_says_worn_and_a_locked_one_says_what_opens_it()
    {
        var run = Skins(gems: 120);
        run.Press("SkinsWindowButton");
        run.Press("SkinThumbButton0");
        Assert.True(run.Named("SkinWornText").ActiveInHierarchy);
        Assert.False(run.Named("SkinSetButton").ActiveInHierarchy);

        // Relies on skin 7 costing more than the 120 gems seeded; otherwise an unlock button would
        // be offered.
        run.Press("SkinThumbButton7");
        Assert.True(run.Named("SkinLockedButton").ActiveInHierarchy);
        Assert.EndsWith(" MORE GEMS", Text(run, "SkinLockedReason"));
        // Holds only while the shortfall does not contain the digits 120 itself, as a price of 240
        // would make it.
        Assert.DoesNotContain("120", Text(run, "SkinLockedReason"));   // the gems still to earn, not the balance
    }

    [Fact]
    public void Wearing_an_owned_skin_turns_its_button_into_worn()
    {
        // Owned through the save key alone, so the test involves no purchase and no gems.
        var run = new Level1Run(p => { p.SetInt(SaveKeys.Skin(1), 1); }).MenuReady();
        run.Press("SkinsButton");
        run.Until(() => run.Named("SkinsWindowButton").GetComponent<Button>()!.IsActiveAndEnabled, "the skins screen to show");
        run.Press("SkinsWindowButton");
        run.Press("SkinThumbButton1");
        Assert.True(run.Named("SkinSetButton").ActiveInHierarchy);
        run.Press("SkinSetButton");
        Assert.Equal(1, run.Prefs.GetInt(SaveKeys.CharacterSkin));
        Assert.True(run.Named("SkinWornText").ActiveInHierarchy);
        Assert.False(run.Named("SkinSetButton").ActiveInHierarchy);
    }
}
