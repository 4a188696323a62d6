/*
 * Follows a badge from the grid on the skins screen to the player's profile card in the real
 * scene. The single test runs once without buying and once with the red badge bought and chosen,
 * checks the owned marks in the grid, then goes back through the main menu to the profile screen
 * and compares the sprite there.
 */
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Tests.Game.Core;
using Xunit;

namespace Vexlark.Tests.Game.Economy;

/// <summary>A badge bought on the skins screen is marked there and, once chosen, worn on the player's profile card.</summary>
public class ProfileBadgeTests
{
    [Theory]
    [InlineData(false, "badgechip0")]   // nothing bought: the plain badge everyone has
    [InlineData(true, "badgechip1")]    // red bought and chosen
    public void The_profile_card_shows_the_chosen_badge_and_the_grid_marks_the_bought_one(bool buyRed, string chip)
    {
        // Exactly the price of the red badge, so buying it leaves 0.
        var run = new Level1Run(s => s.SetInt("Currency", 100));
        run.Until(() => run.Named("SkinsButton").GetComponent<Button>()!.Enabled, "the menu's buttons to wake");
        run.Press("SkinsButton");
        run.Until(() => run.Start.ScreenShowing() == "skins" && run.Named("BadgeUnlockButtonRed").ActiveInHierarchy, "the skins screen's badge grid");
        Assert.False(run.Named("BadgeOwnedRed").ActiveInHierarchy);
        if (buyRed)
        {
            run.Press("BadgeUnlockButtonRed");
            run.Until(() => run.Named("BadgeSetButtonRed").ActiveInHierarchy, "red to be bought");
            run.Press("BadgeSetButtonRed");
            Assert.Equal(0, run.Prefs.GetInt("Currency"));
        }
        // Yellow is never bought, so its mark must stay hidden in both cases; red's follows the
        // purchase.
        Assert.Equal(buyRed, run.Named("BadgeOwnedRed").ActiveInHierarchy);
        Assert.False(run.Named("BadgeOwnedYellow").ActiveInHierarchy);

        run.Press("SkinsBackButton");
        run.Until(() => run.Start.ScreenShowing() == "main", "the main menu");
        run.Press("LoginButton");
        run.Until(() => run.Start.ScreenShowing() == "login", "the profile screen");
        Assert.True(ArtLibrary.Shared.TryGet(chip, out var expected));
        // Compares by reference: the card must hold the very sprite that the shared library
        // returns for this name.
        Assert.Same(expected, run.Scene.Screens.LoginProfile.badge!.Sprite);
    }
}
