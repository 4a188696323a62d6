/*
 * Builds the screens where gems are spent and purchases are put to use, and joins them by setting
 * component fields and click handlers. Build is the one way in: it makes the skins screen's four
 * windows, fills them, then makes the equip screen, the menu badge and the shop. Later steps take
 * the results of earlier ones, so the shop's rows press the same PurchaseItems and UnlockWorldData
 * that the windows use. The deciding and saving of purchases is left to those components, apart
 * from the default badge, which is saved here. Slow pictures are put on lists in DrawnWhenShown
 * components, one for each of the three screens.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Economy;
using Vexlark.Game.Frontend;
using Vexlark.Game.Player;
using Vexlark.Game.World;
using T = Vexlark.Game.Scenes.Level1Tuning;
using Vexlark.Game.Run;

namespace Vexlark.Game.Scenes.Level1;

/// <summary>Where the economy's contents go: the skins, equip and shop screens' content areas, the skins screen's gem bar, and the main menu.</summary>
public sealed record EconomyPlaces(GameObject SkinsContent, GameObject SkinsGemBar, GameObject SkinsGem, UIText SkinsGemCount, GameObject EquipContent, GameObject Menu,
    Screen SkinsScreen, MenuScreen Skins, GameObject ShopContent);

/// <param name="Screen">The skins screen's logic: its main window and the skins, items and worlds windows.</param>
/// <param name="Thumbnails">One per skin, by id.</param>
/// <param name="Badges">The profile badge grid's entries, by badge.</param>
/// <param name="Look">The live and the dead look of every button that spends gems.</param>
/// <param name="ShopRows">The shop's rows: the bonus items, the worlds, then the one that opens the skins screen.</param>
public sealed record EconomyParts(UnlockManager Screen, Unlocker[] Thumbnails, unlockButtons[] Badges, PurchaseItems Items,
    UnlockWorldData[] WorldButtons, EquipManager Equip, BuyLook Look, ShopRow[] ShopRows);

/// <summary>
/// What gems buy and where it is worn: the skins window (thumbnails, the profile with set, unlock or
/// locked, the profile badges), the bonus items window, the worlds window, and the equip screen with
/// its bonus choice and world choice, plus the main menu's sign of the equipped bonus.
/// </summary>
public static class EconomySection
{
    /// <summary>
    /// Shared by the skins screen's four windows. With the centre as zero, the height runs from
    /// -545 to 545, and the back button (centre -500, height 90) ends exactly on the lower edge, so
    /// a smaller height would push it out.
    /// </summary>
    private static readonly Vector2 WindowSize = new(860f, 1090f);

    /// <summary>
    /// Needs the worlds and the hub ready beforehand: worlds.Manager.worlds is indexed with the ids
    /// of T.Worlds, and hub.Start, hub.Screens and hub.AudioObject are read while building. Besides
    /// returning the parts, it writes to hub.Start, which gets the equip manager and the menu's
    /// bonus icons.
    /// </summary>
    public static EconomyParts Build(SceneKit kit, RunHub hub, WorldsParts worlds, PlayerParts player, EconomyPlaces at)
    {
        var content = at.SkinsContent;
        // Added before the windows exist because their buttons bind straight to its methods; its
        // window fields are filled in as soon as the four groups are made.
        var manager = content.AddComponent<UnlockManager>();
        // The thumbnails, world pictures and badge chips are drawn the first time the screen opens.
        var drawn = content.AddComponent<DrawnWhenShown>();
        // The four windows lie on the same spot with the same size, so two active at once would
        // cover each other. This one is the screen's first view; the other three start inactive.
        var main = kit.Group("SkinsMainWindow", content, Vector2.Zero, WindowSize);
        var playerWindow = kit.Group("SkinsWindow", content, Vector2.Zero, WindowSize, active: false);
        var itemWindow = kit.Group("ItemsWindow", content, Vector2.Zero, WindowSize, active: false);
        var worldWindow = kit.Group("WorldsWindow", content, Vector2.Zero, WindowSize, active: false);
        (manager.mainWindow, manager.playerWindow, manager.itemWindow, manager.worldWindow) = (main, playerWindow, itemWindow, worldWindow);
        (manager.gem, manager.currencyObject, manager.currencyText) = (at.SkinsGem, at.SkinsGemBar, at.SkinsGemCount);

        // One pair of materials serves the skin profile, the items, the worlds and the shop, so a
        // change to either material shows in all four. The badge grid does not take it and dims
        // its chips by alpha instead.
        var look = NewBuyLook();
        // The three buttons are 170 high and 210 apart, which leaves gaps of 40. The lowest ends
        // at -125, just above the badge title, whose top is at -150.
        WindowButton(kit, drawn, main, "SkinsWindowButton", 380f, "icon_skins", Texts.Skins, manager.skinsWindow);
        WindowButton(kit, drawn, main, "ItemsWindowButton", 170f, "heart", Texts.BonusItems, manager.itemsWindow);
        WindowButton(kit, drawn, main, "WorldsWindowButton", -40f, "worldicon0", Texts.Worlds, manager.worldsWindow);
        var badges = BadgeGrid(kit, drawn, main, hub);

        var thumbs = SkinsWindow(kit, drawn, playerWindow, manager, player.Player, look);
        // The outer lambda ignores its argument because the window has a thumbnail for every skin,
        // owned or not. The drawing sits in the returned action, so asking for the plan does no
        // work by itself.
        playerWindow.AddComponent<DrawAhead>().plan = _ => () =>
        {
            for (int s = 0; s < ArtLibrary.SkinCount; s++) ArtLibrary.PrepareSkin(s);
        };
        // Keeps the order of the thumbnails, so the index in PlayerShow is the skin id.
        manager.PlayerShow = thumbs.Select(t => t.GameObject).ToArray();
        // Each window is a window of the skins screen on the stack: the back key closes it before the screen.
        hub.Screens.AddWindow(at.SkinsScreen, playerWindow, Back(kit, playerWindow, "SkinsWindowBackButton", manager.backSkinsWindow));
        Titled(playerWindow, at.Skins, Texts.Skins);

        var items = ItemsWindow(kit, itemWindow, look);
        // ItemsWindow is not given the manager, so the link back to the screen is made here, once
        // the component exists.
        items.screen = manager;
        hub.Screens.AddWindow(at.SkinsScreen, itemWindow, Back(kit, itemWindow, "ItemsWindowBackButton", manager.backItemsWindow));
        Titled(itemWindow, at.Skins, Texts.BonusItems);

        var worldButtons = WorldsWindow(kit, drawn, worldWindow, worlds, look);
        // As with the items, the offers get their link to the screen after they are made. The free
        // world has no entry in this array and so gets none.
        foreach (var b in worldButtons) b.screen = manager;
        // World 0 has no offer, so positions are shifted by one: index 0 holds world 1. The
        // objects are the offers inside the cards, not the cards themselves.
        manager.unlockWorlds = worldButtons.Select(b => b.GameObject).ToArray();
        hub.Screens.AddWindow(at.SkinsScreen, worldWindow, Back(kit, worldWindow, "WorldsWindowBackButton", manager.backWorldsWindow));
        Titled(worldWindow, at.Skins, Texts.Worlds);

        var equip = EquipScreen(kit, at.EquipContent, worlds);
        // The start screen and the equip manager hold each other; both links have to be set, here
        // and on the next line.
        equip.startScreen = hub.Start;
        hub.Start.equipManager = equip;
        MenuBonusIcon(kit, at.Menu, hub);
        // Comes last because the rows call into the items and world offers built above.
        var shopRows = ShopRows(kit, at.ShopContent, hub, items, worldButtons, look);
        return new EconomyParts(manager, thumbs, badges, items, worldButtons, equip, look, shopRows);
    }

    /// <summary>An image whose picture is set when <paramref name="drawn"/>'s screen first shows.</summary>
    private static UIImage Later(SceneKit kit, DrawnWhenShown drawn, string name, GameObject parent, Vector2 pos, Vector2 size, string sprite)
    {
        // The plain white picture is a placeholder until the sprite name queued below is applied.
        // The caller must pass the DrawnWhenShown of the screen that holds the image, or the
        // picture would wait for a different screen.
        var img = kit.Image(name, parent, pos, size, "white");
        drawn.pieces.Add((img, sprite));
        return img;
    }

    /// <summary>
    /// The button is made with an empty caption, and the text is a separate label moved right to
    /// leave room for the icon.
    /// </summary>
    private static void WindowButton(SceneKit kit, DrawnWhenShown drawn, GameObject parent, string name, float y, string icon, string text, Action open)
    {
        var b = kit.MakeButton(name, parent, new Vector2(0f, y), new Vector2(640f, 170f), "");
        // World pictures are wider than the other icons. At 150 wide the icon spans -295 to -145,
        // and the label starts at -135, so 10 units stay free between them.
        Later(kit, drawn, name + "Icon", b.GameObject, new Vector2(-220f, 0f), new Vector2(icon.StartsWith("worldicon") ? 150f : 110f, 110f), icon);
        kit.Label(name + "Label", b.GameObject, new Vector2(75f, 0f), new Vector2(420f, 90f), text, 58f, Palette.White);
        b.OnClick.Add(open);
    }

    /// <summary>The window names itself in the screen's title and keeps its own back button the only one.</summary>
    private static void Titled(GameObject window, MenuScreen screen, string title)
    {
        var w = window.AddComponent<ScreenWindow>();
        (w.screenTitle, w.title, w.screenBack) = (screen.Title, title, screen.Back.GameObject);
    }

    /// <summary>
    /// Puts the button in the same corner of each window and returns it, because the screen stack's
    /// AddWindow takes the back button along with the window.
    /// </summary>
    private static Button Back(SceneKit kit, GameObject window, string name, Action back)
    {
        var b = kit.MakeButton(name, window, new Vector2(-300f, -500f), new Vector2(220f, 90f), "< BACK");
        b.OnClick.Add(back);
        return b;
    }

    /// <summary>Every button that spends gems: in the full colour of a live button while the gems cover it, dim grey while not.</summary>
    private static BuyLook NewBuyLook() =>
        new(new Material("buy_live", Color.White, glow: 0.5f), new Material("buy_dead", new Color(0.55f, 0.55f, 0.6f, 0.5f)));

    /// <summary>A buy button and the locked one in its place, given the two looks.</summary>
    private static void LiveAndDead(BuyLook look, Button live, Button dead)
    {
        // Both buttons must carry a UIImage. Their own colours are both set to white, which leaves
        // the whole difference between live and dead to the two materials.
        var (liveImage, deadImage) = (live.GetComponent<UIImage>()!, dead.GetComponent<UIImage>()!);
        (liveImage.Color, liveImage.Material) = (Color.White, look.Live);
        (deadImage.Color, deadImage.Material) = (Color.White, look.Dead);
    }

    /// <summary>
    /// The number starts empty and is filled in later through the returned text. The group holds
    /// gem and number together, so a caller that keeps it can hide the whole price with one call.
    /// </summary>
    private static UIText Price(SceneKit kit, GameObject parent, string name, Vector2 pos, out GameObject group)
    {
        group = kit.Group(name, parent, pos, new Vector2(260f, 70f));
        kit.Image(name + "Gem", group, new Vector2(-70f, 0f), new Vector2(48f, 54f), "gem");
        return kit.Label(name + "Text", group, new Vector2(40f, 0f), new Vector2(180f, 70f), "", 56f, Palette.White, TextAlign.Left);
    }

    // --- Skins window: thumbnails and one shared profile ---

    private static Unlocker[] SkinsWindow(SceneKit kit, DrawnWhenShown drawn, GameObject window, UnlockManager manager, PlayerController player, BuyLook look)
    {
        // One panel serves all skins: every Unlocker below is given these same objects, so showing
        // a skin has to overwrite whatever the skin before it left here.
        var profile = kit.Group("SkinProfile", window, new Vector2(0f, -230f), new Vector2(860f, 520f));
        kit.Image("SkinProfileBack", profile, Vector2.Zero, new Vector2(820f, 500f), "button", Palette.Violet.WithAlpha(0.35f));
        var preview = kit.Image("SkinPreview", profile, new Vector2(-230f, 10f), new Vector2(320f, 360f), "white");
        var name = kit.Label("SkinName", profile, new Vector2(170f, 170f), new Vector2(440f, 90f), "", 72f, Palette.Cyan);
        var price = Price(kit, profile, "SkinPrice", new Vector2(150f, 70f), out var priceGroup);
        var score = kit.Label("SkinNeededScore", profile, new Vector2(170f, -10f), new Vector2(440f, 60f), "", 46f, Palette.Yellow);
        // The wear, unlock and locked buttons and the worn text share one place and size. At most
        // one of the four may be active, or they cover each other.
        var set = kit.MakeButton("SkinSetButton", profile, new Vector2(170f, -150f), new Vector2(380f, 130f), Texts.Wear);
        var unlock = kit.MakeButton("SkinUnlockButton", profile, new Vector2(170f, -150f), new Vector2(380f, 130f), Texts.Unlock);
        var locked = kit.MakeButton("SkinLockedButton", profile, new Vector2(170f, -150f), new Vector2(380f, 130f), "");
        LiveAndDead(look, unlock, locked);
        kit.Image("SkinLockedIcon", locked.GameObject, new Vector2(-130f, 0f), new Vector2(70f, 70f), "icon_lock");
        // What opens the lock: the gems still to earn, or the best score to reach.
        var lockReason = kit.Label("SkinLockedReason", locked.GameObject, new Vector2(40f, 0f), new Vector2(270f, 110f), Texts.Locked, 36f, Palette.White);
        // The skin on the hero says so, rather than offering to wear what is worn.
        var worn = kit.Label("SkinWornText", profile, new Vector2(170f, -150f), new Vector2(380f, 130f), Texts.Worn, 56f, Palette.Yellow);
        // Nothing is on offer until a skin is shown in the profile, so all four start hidden.
        foreach (var b in new[] { set.GameObject, unlock.GameObject, locked.GameObject, worn.GameObject }) b.SetActive(false);
        // The handler looks up shownSkin when pressed, not when built, which is how one button can
        // serve all skins. With no skin shown, the press does nothing.
        set.OnClick.Add(() => manager.shownSkin?.Set("skin"));
        unlock.OnClick.Add(() => manager.shownSkin?.Unlock("skin"));
        // The locked button buys nothing and changes no skin; it only passes the press to the
        // manager.
        locked.OnClick.Add(() => manager.Click());

        // The number of skins comes from ArtLibrary, while costs and names are read from T.Skins
        // and Palette.Skins by the same id. Both tables need at least SkinCount entries, or
        // building stops with an index error.
        var thumbs = new Unlocker[ArtLibrary.SkinCount];
        for (int id = 0; id < thumbs.Length; id++)
        {
            // Five thumbnails to a row, filled left to right and then downwards. Id 7 gives column
            // 2, row 1, so x = -320 + 320 = 0 and y = 450 - 160 = 290.
            int col = id % 5, row = id / 5;
            var thumb = kit.MakeButton("SkinThumbButton" + id, window, new Vector2(-320f + col * 160f, 450f - row * 160f), new Vector2(148f, 148f), "", "button_round");
            // The ring is 164 wide and the button 148, so 8 units of yellow stick out on each
            // side.
            var ring = kit.Image("SkinThumbWorn" + id, thumb.GameObject, Vector2.Zero, new Vector2(164f, 164f), "button_round", Palette.Yellow);
            Later(kit, drawn, "SkinThumb" + id, thumb.GameObject, Vector2.Zero, new Vector2(124f, 124f), "skinicon" + id);
            var padlock = kit.Image("SkinThumbLock" + id, thumb.GameObject, new Vector2(46f, -46f), new Vector2(52f, 52f), "icon_lock");
            // Keeps the small signs on the thumbnail itself, the padlock and the worn ring, apart
            // from the Unlocker, which handles the large profile.
            var mark = thumb.GameObject.AddComponent<SkinThumbMark>();
            (mark.id, mark.lockBadge, mark.wornRing) = (id, padlock.GameObject, ring.GameObject);
            // Id, price, needed score, picture and name belong to this skin alone; the buttons,
            // texts and preview image set below are the shared ones of the profile.
            var u = thumb.GameObject.AddComponent<Unlocker>();
            (u.id, u.screen, u.player) = (id, manager, player);
            (u.cost, u.neededScore) = T.Skins[id];
            (u.profile, u.setButton, u.unlockButton, u.lockButton) = (profile, set.GameObject, unlock.GameObject, locked.GameObject);
            (u.wornMark, u.lockReason) = (worn.GameObject, lockReason);
            (u.cost_text, u.costObject, u.neededScore_text) = (price, priceGroup, score);
            // The profile shows the skin posing; its frames are drawn the first time it is shown.
            (u.preview, u.previewSprite, u.nameText, u.skinName) = (preview, ArtLibrary.PlayerFrame(id, "pose", 0), name, Palette.Skins[id].Name);
            thumb.OnClick.Add(u.ShowProfile);
            thumbs[id] = u;
        }
        return thumbs;
    }

    // --- Profile badges: a grid of colour chips bought and chosen with gems ---

    private static unlockButtons[] BadgeGrid(SceneKit kit, DrawnWhenShown drawn, GameObject main, RunHub hub)
    {
        kit.Label("BadgesTitle", main, new Vector2(0f, -185f), new Vector2(800f, 70f), Texts.ProfileBadge, 50f, Palette.Magenta);
        // There are two lists here: unlockButtons.Profiles fixes the grid cell, the marker and the
        // chip picture, while T.Badges gives the badges for sale with their costs and scores.
        var markers = new GameObject[unlockButtons.Profiles.Length];
        var entries = new unlockButtons[T.Badges.Length];
        // Six cells to a row. Cell 7 is column 1, row 1: x = -325 + 130 = -195 and y = -290 - 140
        // = -430.
        Vector2 Place(int i) => new(-325f + (i % 6) * 130f, -290f - (i / 6) * 140f);
        for (int i = 0; i < markers.Length; i++)
            markers[i] = kit.Image("BadgeMarker" + i, main, Place(i), new Vector2(128f, 128f), "loading_circle", Palette.Yellow).GameObject;
        // The markers are hidden at the start; which one is lit is decided later by the badge
        // components, which get the whole array.
        foreach (var m in markers) m.SetActive(false);
        // The default badge is everyone's: a plain chip that chooses it.
        var plain = kit.MakeButton("BadgeSetButtonDefault", main, Place(0), new Vector2(96f, 96f), "", "button_round");
        // The chip goes on the button's own image rather than on a child, so it is queued directly
        // and not through Later. The same holds for the badge buttons below.
        drawn.pieces.Add((plain.GetComponent<UIImage>()!, "badgechip0"));
        // Choosing the default saves its name and turns off every marker, so no ring is lit after
        // this press. The chip takes cell 0, and a badge for sale at index 0 of Profiles would
        // land on top of it.
        plain.OnClick.Add(() =>
        {
            kit.Rt.Prefs.SetString(SaveKeys.Badge, "default");
            foreach (var m in markers) m.SetActive(false);
            hub.Audio.playClick();
        });
        for (int i = 0; i < entries.Length; i++)
        {
            var (badge, cost, score) = T.Badges[i];
            // The name must be spelled as in Profiles. A missing one gives -1, and reading
            // markers[marker] below then throws while the screen is being built.
            int marker = Array.IndexOf(unlockButtons.Profiles, badge);
            // Turns a name such as "red_star" into "RedStar" for the object names. An empty part,
            // as from a doubled or leading underscore, would fail at w[0].
            string pascal = string.Concat(badge.Split('_').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
            var tile = kit.Group("Badge" + pascal, main, Place(marker), new Vector2(120f, 130f));
            // The component gets its own marker and also the full list, since lighting one badge
            // means turning off the others.
            var e = tile.AddComponent<unlockButtons>();
            (e.playerName, e.neededCost, e.neededScore, e.audio) = (badge, cost, score, hub.AudioObject);
            (e.listofprofiles, e.profile) = (markers, markers[marker]);
            string chip = "badgechip" + marker;
            // The set, buy and locked buttons lie on one spot with the same chip picture. Alpha
            // tells them apart: full for set, 0.6 for buy and 0.25 for locked.
            var set = kit.MakeButton("BadgeSetButton" + pascal, tile, Vector2.Zero, new Vector2(96f, 96f), "", "button_round");
            drawn.pieces.Add((set.GetComponent<UIImage>()!, chip));
            set.OnClick.Add(() => { e.SetProfile(); e.SetPlayer(); });
            var buy = kit.MakePressButton("BadgeUnlockButton" + pascal, tile, Vector2.Zero, new Vector2(96f, 96f), "", new unlock());
            buy.OnClick.Add(e.UnlockPressed);
            drawn.pieces.Add((buy.GetComponent<UIImage>()!, chip));
            buy.GetComponent<UIImage>()!.Color = Palette.White.WithAlpha(0.6f);
            // No click handler is added to this button; what a press does is left to the
            // lockedbutton object it is given.
            var locked = kit.MakePressButton("BadgeLockedButton" + pascal, tile, Vector2.Zero, new Vector2(96f, 96f), "", new lockedbutton());
            drawn.pieces.Add((locked.GetComponent<UIImage>()!, chip));
            locked.GetComponent<UIImage>()!.Color = Palette.White.WithAlpha(0.25f);
            kit.Image("BadgeLock" + pascal, locked.GameObject, Vector2.Zero, new Vector2(56f, 56f), "icon_lock");
            // The cost is fixed, so its text is written once here and the component gets just the
            // object to show or hide. The owned text takes the same place and starts hidden.
            var price = kit.Label("BadgeCost" + pascal, tile, new Vector2(0f, -62f), new Vector2(130f, 40f), NumberText.Of(cost), 30f, Palette.White);
            var owned = kit.Label("BadgeOwned" + pascal, tile, new Vector2(0f, -62f), new Vector2(130f, 40f), Texts.Owned, 26f, Palette.Green);
            owned.GameObject.SetActive(false);
            (e.setbutton, e.unlockbutton, e.lockbutton, e.cost, e.ownedMark) = (set.GameObject, buy.GameObject, locked.GameObject, price.GameObject, owned.GameObject);
            // Entries follow the order of T.Badges, which need not be the order of the grid cells.
            entries[i] = e;
        }
        return entries;
    }

    // --- Bonus items window ---

    private static PurchaseItems ItemsWindow(SceneKit kit, GameObject window, BuyLook look)
    {
        // The component sits on the window itself, and both cards share it. The costs come from
        // the same tuning values that the shop rows print, so the two screens quote one price.
        var items = window.AddComponent<PurchaseItems>();
        (items.heart_cost, items.building_cost) = (T.BonusHeartCost, T.BonusBuildingCost);
        (items.green, items.red) = (look.Live, look.Dead);
        (UIText cost, UIText owned, UIImage button, UIText caption) Card(string name, float y, string icon, string title, int val)
        {
            // The cards are 360 high with centres at 270 and -130, so they span 90 to 450 and -310
            // to 50, with 40 units between them and the back button clear below.
            var card = kit.Group(name + "Card", window, new Vector2(0f, y), new Vector2(820f, 360f));
            kit.Image(name + "CardBack", card, Vector2.Zero, new Vector2(820f, 360f), "button", Palette.Violet.WithAlpha(0.35f));
            kit.Image(name + "CardIcon", card, new Vector2(-270f, 20f), new Vector2(180f, 180f), icon);
            kit.Label(name + "CardTitle", card, new Vector2(100f, 110f), new Vector2(560f, 80f), title, 56f, Palette.Cyan);
            var owned = kit.Label(name + "Owned", card, new Vector2(-270f, -120f), new Vector2(240f, 60f), "0", 50f, Palette.White);
            kit.Label(name + "OwnedLabel", card, new Vector2(-270f, -70f), new Vector2(240f, 40f), Texts.Owned, 30f, Palette.White.WithAlpha(0.7f));
            // The price's group is dropped because PurchaseItems takes only the text of the
            // number.
            var cost = Price(kit, card, name + "Price", new Vector2(80f, 20f), out _);
            // The name is chosen by val: 1 gives the heart's button, and any other value gives the
            // building's.
            var buy = kit.MakeButton(val == 1 ? "BuyHeartButton" : "BuyBuildingButton", card, new Vector2(100f, -100f), new Vector2(340f, 120f), "");
            var label = kit.Label(buy.GameObject.Name + "Caption", buy.GameObject, Vector2.Zero, new Vector2(340f, 120f), Texts.Buy, 60f, Palette.White);
            // Despite its name, PurchaseBonusHeart sells both items: 1 stands for a heart and 2
            // for a building. The shop rows pass the same numbers, so the three places must change
            // together.
            buy.OnClick.Add(() => items.PurchaseBonusHeart(val));
            // The order of this tuple must match the fields it is unpacked into below. Cost and
            // owned are both UIText, so swapping them would still compile and put the numbers in
            // each other's place.
            return (cost, owned, buy.GetComponent<UIImage>()!, label);
        }
        (items.heart_costText, items.numHearts, items.purchaseHeartButton, items.purchaseHeartText) = Card("BonusHeart", 270f, "heart", Texts.ExtraHeart, 1);
        (items.building_costText, items.numBuildings, items.purchaseBuildingButton, items.purchaseBuildingText) = Card("BonusBuilding", -130f, "icon_building", Texts.ExtraBuilding, 2);
        return items;
    }

    // --- Worlds window ---

    private static UnlockWorldData[] WorldsWindow(SceneKit kit, DrawnWhenShown drawn, GameObject window, WorldsParts worlds, BuyLook look)
    {
        // A list, because the free world adds a card but no entry, which leaves one fewer offer
        // than there are worlds.
        var buttons = new List<UnlockWorldData>();
        // The id indexes T.Worlds here and worlds.Manager.worlds further down, so the two must
        // hold the same worlds in the same order.
        for (int id = 0; id < T.Worlds.Length; id++)
        {
            var w = T.Worlds[id];
            // Cards are 210 high and 225 apart, which leaves 15 between them. World 2 sits at y =
            // 420 - 450 = -30.
            var card = kit.Group("WorldCard" + id, window, new Vector2(0f, 420f - id * 225f), new Vector2(820f, 210f));
            kit.Image("WorldCardBack" + id, card, Vector2.Zero, new Vector2(820f, 210f), "button", Palette.Violet.WithAlpha(0.35f));
            Later(kit, drawn, "WorldCardPicture" + id, card, new Vector2(-270f, 0f), new Vector2(240f, 150f), "worldicon" + id);
            // The offer spans the card and its contents sit right of the picture, so the centring a purchase does
            // (the offer moved to the card's middle) leaves the name where it was, clear of the picture.
            var offer = kit.Group("WorldOffer" + id, card, Vector2.Zero, new Vector2(820f, 200f));
            const float right = 130f;
            kit.Label("WorldName" + id, offer, new Vector2(right, 55f), new Vector2(500f, 70f), w.Name, 52f, Palette.White);
            kit.Label("WorldNote" + id, offer, new Vector2(right, 5f), new Vector2(500f, 40f), w.HasBoss ? "" : Texts.NoBossHere, 30f, Palette.Yellow);
            if (id == 0)
            {
                // World 0 costs nothing, so its card ends here, with no price, no buttons and no
                // UnlockWorldData.
                kit.Label("WorldFree0", offer, new Vector2(right, -50f), new Vector2(500f, 60f), Texts.Free, 46f, Palette.Green);
                continue;
            }
            // The price is centred at 20 and spans -110 to 150; the button beside it is centred at
            // 240 + 30 = 270 and starts at 160, so 10 units separate them.
            var price = Price(kit, offer, "WorldPrice" + id, new Vector2(right - 110f, -50f), out var priceGroup);
            var unlock = kit.MakeButton("WorldUnlockButton" + id, offer, new Vector2(right + 140f, -50f), new Vector2(220f, 90f), Texts.Unlock);
            var locked = kit.MakeButton("WorldLockedButton" + id, offer, new Vector2(right + 140f, -50f), new Vector2(220f, 90f), Texts.Locked);
            LiveAndDead(look, unlock, locked);
            // Placed on the offer and not on the card, so code that moves or hides this object
            // leaves the card's back and picture alone.
            var u = offer.AddComponent<UnlockWorldData>();
            // Starts empty and is handed over as scoreText. It shares its row with the price and
            // the buttons, so its text needs those hidden.
            var owned = kit.Label("WorldOwned" + id, offer, new Vector2(right, -50f), new Vector2(500f, 60f), "", 46f, Palette.Green);
            (u.world, u.cost, u.costText, u.scoreText, u.costObject) = (worlds.Manager.worlds[id], w.Cost, price, owned, priceGroup);
            (u.unlockButton, u.lockButton) = (unlock.GameObject, locked.GameObject);
            unlock.OnClick.Add(u.UnlockWorld);
            buttons.Add(u);
        }
        return buttons.ToArray();
    }

    // --- Shop: everything gems buy, each row buying through the window that sells it ---

    private static ShopRow[] ShopRows(SceneKit kit, GameObject content, RunHub hub, PurchaseItems items, UnlockWorldData[] worldButtons, BuyLook look)
    {
        // The shop needs a list of its own: the one on the skins content belongs to that screen's
        // first showing, not to this one's.
        var drawn = content.AddComponent<DrawnWhenShown>();
        var rows = new List<ShopRow>();
        // Adds one row below those already made: y comes from rows.Count, so the order of the
        // calls is the order on screen, and the fourth row lands at 450 - 540 = -90. A price of 0
        // means no price tag. Leave owned null for a row that can be pressed again and again.
        ShopRow Row(string key, string icon, string name, int price, string action, Action press, Func<bool>? owned = null)
        {
            var row = kit.Group("ShopRow" + key, content, new Vector2(0f, 450f - rows.Count * 180f), new Vector2(820f, 160f));
            kit.Image("ShopRowBack" + key, row, Vector2.Zero, new Vector2(820f, 160f), "button", Palette.Violet.WithAlpha(0.35f));
            Later(kit, drawn, "ShopRowIcon" + key, row, new Vector2(-330f, 0f), new Vector2(icon.StartsWith("worldicon") ? 140f : 100f, 100f), icon);
            kit.Label("ShopRowName" + key, row, new Vector2(-100f, 0f), new Vector2(300f, 70f), name, 34f, Palette.White, TextAlign.Left);
            // Stays null for a row without a price, so ShopRow has to accept a missing tag.
            GameObject? priceTag = null;
            if (price > 0)
            {
                priceTag = kit.Group("ShopRowPrice" + key, row, new Vector2(160f, 0f), new Vector2(170f, 70f));
                kit.Image("ShopRowGem" + key, priceTag, new Vector2(-65f, 0f), new Vector2(38f, 44f), "gem");
                kit.Label("ShopRowPriceText" + key, priceTag, new Vector2(30f, 0f), new Vector2(140f, 60f), NumberText.Of(price), 40f, Palette.White, TextAlign.Left);
            }
            // The action goes into the object's name and, in capitals, onto the button: "Buy" with
            // key "Heart" gives ShopBuyButtonHeart with the caption BUY.
            var button = kit.MakeButton("Shop" + action + "Button" + key, row, new Vector2(330f, 0f), new Vector2(150f, 96f), "");
            var caption = kit.Label(button.GameObject.Name + "Caption", button.GameObject, Vector2.Zero, new Vector2(150f, 96f), action.ToUpperInvariant(), 42f, Palette.White);
            button.OnClick.Add(press);
            var r = row.AddComponent<ShopRow>();
            (r.price, r.button, r.caption, r.look, r.owned, r.priceTag) = (price, button.GetComponent<UIImage>(), caption, look, owned, priceTag);
            // The owned text spans 90 to 390 and so covers the place of both price and button; it
            // is made just for rows that can tell whether they are owned.
            if (owned != null)
                r.ownedMark = kit.Label("ShopRowOwned" + key, row, new Vector2(240f, 0f), new Vector2(300f, 80f), Texts.Owned, 40f, Palette.Green).GameObject;
            rows.Add(r);
            return r;
        }
        Row("Heart", "heart", Texts.ExtraHeart, T.BonusHeartCost, "Buy", () => items.PurchaseBonusHeart(1));
        Row("Building", "icon_building", Texts.ExtraBuilding, T.BonusBuildingCost, "Buy", () => items.PurchaseBonusHeart(2));
        foreach (var world in worldButtons)
        {
            // The id is read back from the world's own data because the array starts at world 1,
            // so a loop counter would be one too low. It must be a valid index into T.Worlds.
            int id = world.world!.GetComponent<WorldData>()!.worldID;
            // The press and the owned test are the methods of the worlds window's offer, so a
            // world bought in either place goes through the same component. The cost is copied
            // once, at build time.
            Row("World" + id, "worldicon" + id, T.Worlds[id].Name, world.cost, "Buy", world.UnlockWorld, world.CheckUnlockStatus);
        }
        // Skins and badges are chosen by looking at them: the row opens their screen.
        Row("Skins", "icon_skins", Texts.SkinsBadges, 0, "Open", () => { hub.Start.backShop(); hub.Start.showSkins(); });
        return rows.ToArray();
    }

    // --- Equip screen: one bonus for the next run, and the world to play in ---

    private static EquipManager EquipScreen(SceneKit kit, GameObject content, WorldsParts worlds)
    {
        var equip = content.AddComponent<EquipManager>();
        equip.worldManager = worlds.Manager;
        // Separate from the skins screen's list, so these pictures wait for the equip screen
        // itself to show.
        var drawn = content.AddComponent<DrawnWhenShown>();
        // The worlds the player owns can be chosen here: draw them before they are.
        content.AddComponent<DrawAhead>().plan = prefs =>
        {
            // Counts from 1 because world 0 is free; with five worlds it tries 1 to 4. ToArray
            // reads the wallet at once, while the plan is being made; without it the check would
            // run lazily inside the returned drawing action.
            var owned = Enumerable.Range(1, T.Worlds.Length - 1).Where(w => Wallet.Of(kit.Rt).OwnsWorld(w)).ToArray();
            return () => { foreach (int w in owned) ArtLibrary.PrepareWorld(w); };
        };
        equip.selectMat = new Material("equip_selected", Palette.Yellow, glow: 0.8f);
        equip.defaultMat = new Material("equip_plain", Palette.White.WithAlpha(0.35f));
        (equip.baseHearts, equip.baseBuildings) = (T.HeartsAtStart, T.BuildingsAtStart);
        kit.Label("EquipBonusTitle", content, new Vector2(0f, 530f), new Vector2(820f, 70f), Texts.BonusForTheNextRun, 50f, Palette.Cyan);
        (UIImage frame, UIText? count) Choice(string name, float x, string icon, Action pick, bool counted)
        {
            // The frame that marks the choice is the button's own image, not an extra object.
            var b = kit.MakeButton(name, content, new Vector2(x, 360f), new Vector2(230f, 230f), "", "button_round");
            var frame = b.GetComponent<UIImage>()!;
            kit.Image(name + "Icon", b.GameObject, Vector2.Zero, new Vector2(130f, 130f), icon);
            b.OnClick.Add(pick);
            // The count hangs below the button as a child of the content. The choice of no bonus
            // has nothing to count, so it returns null there and the caller discards it.
            var count = counted ? kit.Label(name + "Count", content, new Vector2(x, 210f), new Vector2(230f, 60f), "0", 50f, Palette.White) : null;
            return (frame, count);
        }
        (equip.HeartBonusFrame, equip.numHearts) = Choice("EquipHeartButton", -280f, "heart", () => equip.BonusHearts(T.BonusHeartsAdded), true);
        (equip.BuildingBonusFrame, equip.numBuildings) = Choice("EquipBuildingButton", 0f, "icon_building", () => equip.BonusBuilding(T.BonusBuildingsAdded), true);
        (equip.NoneBonusFrame, _) = Choice("EquipNoneButton", 280f, "icon_none", equip.NoneButton, false);

        kit.Label("EquipWorldTitle", content, new Vector2(0f, 110f), new Vector2(820f, 70f), Texts.World, 50f, Palette.Cyan);
        for (int id = 0; id < T.Worlds.Length; id++)
        {
            // The copy matters: a for loop has one variable shared by all its lambdas, so using id
            // in the handler would make every button ask for T.Worlds.Length, which is past the
            // last world.
            int world = id;
            // Two columns, even ids on the left. World 3 goes right in the second row: x = 210, y
            // = -90 - 300 = -390.
            var pos = new Vector2(id % 2 == 0 ? -210f : 210f, -90f - (id / 2) * 300f);
            var b = kit.MakeButton("EquipWorldButton" + id, content, pos, new Vector2(390f, 270f), "", "button");
            Later(kit, drawn, "EquipWorldPicture" + id, b.GameObject, new Vector2(0f, 26f), new Vector2(272f, 170f), "worldicon" + id);
            // The name sits on the button's face under the picture, clear of the frame's lower edge and its rounded ends.
            kit.Label("EquipWorldName" + id, b.GameObject, new Vector2(0f, -88f), new Vector2(320f, 44f), T.Worlds[id].Name, 34f, Palette.White);
            b.OnClick.Add(() => equip.SetWorld(world));
            var lockIcon = kit.Image("EquipWorldLock" + id, b.GameObject, new Vector2(0f, 20f), new Vector2(110f, 110f), "icon_lock");
            // World 0 gets a lock icon and a LockCheck like the rest; no exception is made here
            // for the free world.
            var check = b.GameObject.AddComponent<LockCheck>();
            (check.world, check.lockIcon) = (worlds.Manager.worlds[id], lockIcon.GameObject);
            // Lights the frame in yellow or leaves it white, using the same button image that a
            // press hits; its caption sits on the upper edge of the button.
            var mark = b.GameObject.AddComponent<ShownWorldMark>();
            (mark.manager, mark.world, mark.frame, mark.lit, mark.plain) = (worlds.Manager, worlds.Manager.worlds[id], b.GetComponent<UIImage>(), Palette.Yellow, Color.White);
            mark.caption = kit.Label("EquipWorldPlaying" + id, b.GameObject, new Vector2(0f, 118f), new Vector2(300f, 44f), Texts.Playing, 34f, Palette.Yellow).GameObject;
        }
        return equip;
    }

    /// <summary>The main menu's badge on the equip button: the bonus the next run takes, or none.</summary>
    private static void MenuBonusIcon(SceneKit kit, GameObject menu, RunHub hub)
    {
        // The three icons share the centre of this one group, so just one of them should be active
        // at a time.
        var badge = kit.Group("EquippedBonus", menu, T.EquippedBonusPlace, new Vector2(90f, 90f));
        kit.Image("EquippedBonusBack", badge, Vector2.Zero, new Vector2(90f, 90f), "button_round", Palette.Violet);
        var start = hub.Start;
        start.heartBonusIcon = kit.Image("EquippedHeartIcon", badge, Vector2.Zero, new Vector2(60f, 60f), "heart").GameObject;
        start.buildingBonusIcon = kit.Image("EquippedBuildingIcon", badge, Vector2.Zero, new Vector2(60f, 60f), "icon_building").GameObject;
        start.defaultIcon = kit.Image("EquippedNoneIcon", badge, Vector2.Zero, new Vector2(56f, 56f), "icon_none", Palette.White.WithAlpha(0.6f)).GameObject;
        // With the heart and the building hidden, the icon for no bonus is the one left showing
        // until the start screen switches them.
        start.heartBonusIcon.SetActive(false);
        start.buildingBonusIcon.SetActive(false);
    }
}
