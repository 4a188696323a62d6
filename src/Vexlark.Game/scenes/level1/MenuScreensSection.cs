using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Frontend;
using Vexlark.Game.World;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <summary>One screen of the menu: its full-screen group, the area its contents go in, and its way back.</summary>
/// <param name="Content">An empty group between the title (and gem bar) and the back button: the screen's contents go here.</param>
public sealed record MenuScreen(GameObject Screen, GameObject Content, Button Back, UIText Title);

/// <summary>A screen's gem counter bar: the icon placed by the gem display rule beside the count.</summary>
public sealed record GemBar(GameObject Bar, GameObject Gem, UIText Count);

/// <param name="TrophyProfile">The player's ID and best score at the top of the leaderboard.</param>
/// <param name="ScreenTint">Tints the glow behind the menu by the screen that is open.</param>
/// <param name="SkinsScreen">The skins screen on the screen stack; its windows are added as its windows.</param>
public sealed record MenuScreens(
    MenuScreen Skins, GemBar SkinsGems,
    MenuScreen Trophy, OnlineDemo TrophyProfile,
    MenuScreen Login, OnlineDemo LoginProfile, Button LeaderboardFromLogin,
    MenuScreen Gems, GemBar GemsGems,
    MenuScreen Shop, GemBar ShopGems,
    MenuScreen Equip,
    Button SkinsButton, Button TrophyButton, Button GemsButton, Button ShopButton, Button EquipButton, Button LoginButton,
    MatPickScreen ScreenTint, Screen SkinsScreen);

/// <summary>
/// The main menu's screen buttons and the screens they open: skins, leaderboard, profile (login),
/// free gems, shop and equip, each with its title, its contents area and its back button, and the
/// glow behind the menu that takes each screen's tint.
/// </summary>
public static class MenuScreensSection
{
    private static readonly Vector2 WideButton = new(300f, 150f), RoundButton = new(150f, 150f);
    /// <summary>Where a screen's contents area begins (canvas y of its top): under the title, the gem bar or the profile card.</summary>
    private const float UnderTitle = 600f, UnderGemBar = 470f, UnderProfile = 350f;
    /// <summary>The bottom of every contents area, just above the back button.</summary>
    private const float ContentBottom = -620f;

    public static MenuScreens Build(SceneKit kit, WorldParts world, RunHub hub, CanvasPanels panels)
    {
        var (gm, start) = (hub.Gm, hub.Start);
        var menu = panels.MenuPanel;
        var canvas = panels.Canvas;

        // The main menu's buttons: Skins and Trophy act when their press state ends, the rest at once.
        var skinsButton = kit.MakePressButton("SkinsButton", menu, new Vector2(-330f, 200f), WideButton, "", new ButtonBehavior(), "SkinButton_Pressed");
        IconAndLabel(kit, skinsButton, "icon_skins", Texts.Skins);
        var trophyButton = kit.MakePressButton("TrophyButton", menu, new Vector2(0f, 200f), WideButton, "", new ButtonBehaviorTrophy(), "trophy_pressed");
        IconAndLabel(kit, trophyButton, "icon_trophy", Texts.Ranks);
        var equipButton = kit.MakeButton("EquipButton", menu, new Vector2(330f, 200f), WideButton, "");
        IconAndLabel(kit, equipButton, "icon_equip", Texts.Equip);
        equipButton.OnClick.Add(start.EquipScreen);
        var shopButton = Round(kit, menu, "ShopButton", new Vector2(-400f, -300f), RoundButton, "icon_shop", Texts.Shop);
        shopButton.OnClick.Add(start.ShopScreen);
        var gemsButton = Round(kit, menu, "GemsButton", new Vector2(400f, -300f), RoundButton, "gem", Texts.FreeGems);
        gemsButton.OnClick.Add(start.GetGemScreen);
        var loginButton = Round(kit, menu, "LoginButton", new Vector2(-430f, 850f), new Vector2(120f, 120f), "icon_profile", "");
        loginButton.OnClick.Add(start.ShowLogIn);
        // The buttons that wake with Play once the menu's start-up wait is over (the daily challenge's is the records').
        foreach (var b in new[] { skinsButton, shopButton, gemsButton }) b.Enabled = false;
        gm.unlockButton = skinsButton.GameObject;
        gm.shopButton = shopButton.GameObject;
        gm.gemButton = gemsButton.GameObject;
        start.skinAnim = skinsButton.GameObject;
        start.trophyAnim = trophyButton.GameObject;

        // The screens.
        var skins = Screen(kit, canvas, "Skins", Texts.Skins, Palette.Red, UnderGemBar, start.backSkins);
        var skinsGems = Bar(kit, skins.Screen, "Skins");
        var trophy = Screen(kit, canvas, "Trophy", Texts.Leaderboard, Palette.Yellow, UnderProfile, back: null);
        var trophyProfile = ProfileCard(kit, trophy.Screen, "TrophyProfile", new Vector2(0f, 480f));
        var login = Screen(kit, canvas, "Login", Texts.Profile, Palette.Cyan, UnderTitle, start.BackOutOfLogin);
        var loginProfile = ProfileCard(kit, login.Content, "LoginProfile", new Vector2(0f, 250f));
        var toLeaderboard = kit.MakeIconButton("LoginMenuButton", login.Content, new Vector2(0f, -40f), new Vector2(640f, 150f), "icon_trophy", Texts.Leaderboard);
        toLeaderboard.OnClick.Add(start.BackMainMenu);
        // Violet lightened: the plain violet hardly stands out from the dark panel.
        var gems = Screen(kit, canvas, "Gems", Texts.FreeGems, Palette.Lighten(Palette.Violet, 0.35f), UnderGemBar, start.backGem);
        var gemsGems = Bar(kit, gems.Screen, "Gems");
        var shop = Screen(kit, canvas, "Shop", Texts.Shop, Palette.Magenta, UnderGemBar, start.backShop);
        var shopGems = Bar(kit, shop.Screen, "Shop");
        var equip = Screen(kit, canvas, "Equip", Texts.Equip, Palette.Red, UnderTitle, start.backEquip);

        start.skins = skins.Screen;
        start.fbLeaderBoard = trophy.Screen;
        start.fbMainMenu = login.Screen;
        start.GetGems = gems.Screen;
        start.shop = shop.Screen;
        start.equips = equip.Screen;

        // A finger on a dense screen moves more pixels while pressing: the drag threshold follows the density.
        kit.Obj("DragSet", canvas, Vector2.Zero).AddComponent<DragSet>();

        var tint = ScreenTint(kit, world);
        // Each screen is one entry on the stack, named as the report names it.
        var stack = hub.Screens;
        // The press states of Skins, Trophy and the leaderboard's back end in moves between screens.
        foreach (var move in new[] { skinsButton, trophyButton, trophy.Back }) stack.AddMoveButton(move);
        var skinsScreen = stack.Add("skins", skins.Screen, ScreenLayer.MenuScreen).Menu("skins", skins.Back);
        stack.Add("trophy", trophy.Screen, ScreenLayer.MenuScreen).Menu("trophy", trophy.Back);
        stack.Add("login", login.Screen, ScreenLayer.MenuScreen).Menu("login", login.Back);
        stack.Add("gems", gems.Screen, ScreenLayer.MenuScreen).Menu("gems", gems.Back);
        stack.Add("shop", shop.Screen, ScreenLayer.MenuScreen).Menu("shop", shop.Back);
        stack.Add("equip", equip.Screen, ScreenLayer.MenuScreen).Menu("equip", equip.Back);
        return new MenuScreens(skins, skinsGems, trophy, trophyProfile, login, loginProfile, toLeaderboard,
            gems, gemsGems, shop, shopGems, equip,
            skinsButton, trophyButton, gemsButton, shopButton, equipButton, loginButton, tint, skinsScreen);
    }

    /// <summary>An icon on the left of a wide menu button and its name on the right.</summary>
    private static void IconAndLabel(SceneKit kit, Button b, string icon, string text)
    {
        var go = b.GameObject;
        kit.Image(go.Name + "Icon", go, new Vector2(-82f, 0f), new Vector2(84f, 84f), icon);
        SceneKit.ButtonText(kit.Label(go.Name + "Label", go, new Vector2(42f, 0f), new Vector2(180f, 70f), text, 46f, Palette.White));
    }

    /// <summary>A round button: only its disc takes presses, its name sits under it.</summary>
    private static Button Round(SceneKit kit, GameObject parent, string name, Vector2 pos, Vector2 size, string icon, string caption)
    {
        var b = kit.MakeButton(name, parent, pos, size, "", "button_round");
        b.GameObject.AddComponent<AlphaButton>().AlphaThreshold = T.RoundButtonAlphaThreshold;
        kit.Image(name + "Icon", b.GameObject, Vector2.Zero, size * 0.55f, icon);
        if (caption.Length > 0)
            // Outlined, so it reads over the brightest sky of any world.
            kit.Label(name + "Caption", parent, pos + new Vector2(0f, -size.Y / 2f - 34f), new Vector2(300f, 56f), caption, 40f, Palette.White).OutlineColor = Palette.Ink;
        return b;
    }

    /// <summary>
    /// A screen: a panel, its title in the screen's colour, an empty contents area and a back button.
    /// A null <paramref name="back"/> makes the leaderboard's back button, which acts when its press state ends.
    /// </summary>
    private static MenuScreen Screen(SceneKit kit, GameObject canvas, string name, string title, Color colour, float contentTop, Action? back)
    {
        var screen = kit.Group(name + "Screen", canvas, Vector2.Zero, SceneKit.FullScreen, active: false);
        screen.AddComponent<ZoomIn>();
        kit.Image(name + "Back", screen, new Vector2(0f, -20f), new Vector2(960f, 1620f), "panel", new Color(1f, 1f, 1f, 0.94f));
        // The title and the back button stand inside the panel's inner line (the panel is 960 x 1620 and its line 55 units in), not across it.
        var heading = kit.Label(name + "Title", screen, new Vector2(0f, 658f), new Vector2(820f, 140f), title, 96f, colour);
        heading.Material = new Material(name.ToLowerInvariant() + "_title", colour, glow: 1f);
        var content = kit.Group(name + "Content", screen, new Vector2(0f, (contentTop + ContentBottom) / 2f), new Vector2(860f, contentTop - ContentBottom));
        var backButton = back == null
            ? kit.MakePressButton(name + "BackButton", screen, new Vector2(0f, -672f), new Vector2(420f, 120f), Texts.Back, new trophy_back())
            : kit.MakeButton(name + "BackButton", screen, new Vector2(0f, -672f), new Vector2(420f, 120f), Texts.Back);
        backButton.GameObject.Tag = Tags.BackButton;
        if (back != null) backButton.OnClick.Add(back);
        return new MenuScreen(screen, content, backButton, heading);
    }

    /// <summary>
    /// The gem bar under a screen's title, shown by the screen's gem manager. The count's right end is fixed and its digits are about 64
    /// units wide (a "1" half that), so the icon placed by the display rule sits just left of it.
    /// </summary>
    private static GemBar Bar(SceneKit kit, GameObject screen, string name)
    {
        // Hidden until the screen's gem manager shows it with the count it reads.
        var bar = kit.Group(name + "GemBar", screen, new Vector2(-350f, 530f), new Vector2(600f, 110f), active: false);
        kit.Image(name + "GemBarBack", bar, new Vector2(350f, 0f), new Vector2(600f, 110f), "button", Palette.Violet.WithAlpha(0.55f));
        var gem = kit.Image(name + "GemIcon", bar, new Vector2(496f, 0f), new Vector2(60f, 68f), "gem");
        var count = kit.Label(name + "CurrencyText", bar, new Vector2(380f, 0f), new Vector2(460f, 100f), "0", 100f, Palette.White, TextAlign.Right);
        return new GemBar(bar, gem.GameObject, count);
    }

    /// <summary>The player's card: an ID line, a best-score line and the chosen badge, read each time it shows.</summary>
    private static OnlineDemo ProfileCard(SceneKit kit, GameObject parent, string name, Vector2 pos)
    {
        var card = kit.Group(name, parent, pos, new Vector2(800f, 230f));
        kit.Image(name + "Back", card, Vector2.Zero, new Vector2(800f, 230f), "button", Palette.Blue.WithAlpha(0.5f));
        kit.Image(name + "Icon", card, new Vector2(-300f, 0f), new Vector2(130f, 130f), "icon_profile");
        var demo = card.AddComponent<OnlineDemo>();
        demo.pid = kit.Label(name + "PlayerID", card, new Vector2(85f, 40f), new Vector2(600f, 70f), "", 50f, Palette.White, TextAlign.Left);
        demo.highscore = kit.Label(name + "Best", card, new Vector2(85f, -45f), new Vector2(600f, 70f), "", 50f, Palette.Yellow, TextAlign.Left);
        // The badge bought and chosen on the skins screen, pinned to the profile picture's corner.
        demo.badge = kit.Image(name + "Badge", card, new Vector2(-245f, -45f), new Vector2(80f, 80f), "white");
        return demo;
    }

    /// <summary>A soft glow behind the hologram whose colour tells which screen is open.</summary>
    private static MatPickScreen ScreenTint(SceneKit kit, WorldParts world)
    {
        var glow = kit.SpriteObj("ScreenGlow", world.Root, T.ScreenGlowPlace, "glow_dot", T.ScreenGlowOrder, new Color(1f, 1f, 1f, T.ScreenGlowAlpha), T.ScreenGlowScale);
        Material Tint(string name, Color c) => new("screen_" + name, c, glow: 0.9f, additive: true);
        glow.Material = Tint("blue", Palette.Cyan);
        var tint = glow.GameObject.AddComponent<MatPickScreen>();
        tint.blue = glow.Material;
        tint.red = Tint("red", Palette.Red);
        tint.yellow = Tint("yellow", Palette.Yellow);
        tint.purple = Tint("purple", Palette.Violet);
        tint.bluep = true;
        return tint;
    }
}
