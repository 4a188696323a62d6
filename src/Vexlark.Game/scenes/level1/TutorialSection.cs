using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Frontend;
using Vexlark.Game.Tutorial;
using T = Vexlark.Game.Scenes.Level1Tuning;
using Vexlark.Game.Run;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="Panel">The dark backdrop shown behind every page and prompt.</param>
/// <param name="Pages">The walk's pages, in order; <paramref name="Prompts"/> the in-play prompts: hit, city, power-up.</param>
public sealed record TutorialParts(TutorialManager Tutorial, GameObject Panel, GameObject[] Pages, GameObject[] Prompts);

/// <summary>
/// The tutorial: the five pages of the first launch's walk and the three in-play prompts, each a card
/// with a title, a picture, its words and a close button, over a dark backdrop; the pointers at the
/// hearts and the buildings. It has a canvas of its own over the scene's, so it lies over every panel.
/// </summary>
public static class TutorialSection
{
    public static TutorialParts Build(SceneKit kit, RunHub hub, PlayerParts player, PauseParts pause)
    {
        var tm = kit.Obj("TutorialManager", null, Vector2.Zero).AddComponent<TutorialManager>();
        // A canvas of its own, sorted over the scene's canvas, so the tutorial lies over every panel
        // whatever section made it.
        var root = kit.Obj("TutorialCanvas", null, Vector2.Zero);
        root.Transform.Size = SceneKit.FullScreen;
        root.AddComponent<Canvas>().SortOrder = T.TutorialCanvasOrder;

        // The backdrop in two layers: a light shade on the canvas that dims the menu and the play
        // screen and takes every press meant for what lies under it, and a darker dusk in the world,
        // under the power-up that its prompt brings in front, so that one stands out.
        var panel = kit.Group("TutorialPanel", root, Vector2.Zero, SceneKit.FullScreen, active: false);
        Shade(kit, panel, "TutorialShade", T.TutorialShadeAlpha);
        kit.SpriteObj("TutorialDusk", panel, Vector2.Zero, "white", T.TutorialDuskOrder, Palette.Night.WithAlpha(T.TutorialDuskAlpha), T.TutorialDuskScale);

        var pages = new GameObject[TutorialManager.WalkPages];
        for (int i = 0; i < pages.Length; i++)
        {
            int page = i;
            bool last = i == pages.Length - 1;
            pages[i] = Card(kit, root, "TutorialPage" + (i + 1), TutorialPages.Walk[i], WalkCard, $"{i + 1} / {pages.Length}", false,
                // The menu under the walk is darkened further than the play field under a prompt.
                T.TutorialWalkShadeAlpha,
                "TutorialNextButton", last ? Texts.LetsPlay : Texts.Next2, () => { hub.Audio.playClick(); tm.close_tmm(page); }, out _);
            // A page has no way back: the back key does nothing on it.
            hub.Screens.Add("walk-" + (i + 1), pages[i], ScreenLayer.Tutorial).Run("tutorial");
        }

        // The power-up prompt is made first so the hit and city prompts, which can open over it, lie on top.
        var prompts = new GameObject[3];
        foreach (int e in new[] { TutorialManager.PowerUpPrompt, TutorialManager.HitPrompt, TutorialManager.CityPrompt })
        {
            prompts[e] = Card(kit, root, PromptNames[e], TutorialPages.Prompts[e], e == TutorialManager.PowerUpPrompt ? PowerUpCard : PromptCard,
                Texts.CloseThisToPlayOn, true, 0f, "TutorialCloseButton", Texts.Close, () => { hub.Audio.playClick(); tm.closeInGame(e); }, out var close);
            // The back key closes a prompt; the end of the run and the keep-going offer close it too.
            hub.Screens.Add(PromptNames[e], prompts[e], ScreenLayer.Tutorial).Run("tutorial", close).CloseWithRun = tm.CloseForRun;
        }
        // The power-up prompt keeps its card clear of the power-up and points at it.
        var powerUpPrompt = prompts[TutorialManager.PowerUpPrompt];
        var show = powerUpPrompt.AddComponent<ShowPromptedPowerUp>();
        show.card = powerUpPrompt;
        show.cardYWhenLow = T.PowerUpCardYWhenLow;
        show.cardYWhenHigh = T.PowerUpCardYWhenHigh;
        show.pointerGap = T.PowerUpPointerGap;
        show.pointer = kit.Image("PowerUpPointer", powerUpPrompt, Vector2.Zero, new Vector2(96f, 128f), "tut_pointer").GameObject;
        // The hearts sit at the top left of the play screen, the buildings at the bottom left.
        var heartsPointer = Pointer(kit, prompts[TutorialManager.HitPrompt], "HeartsPointer", T.HeartsPointerAnchor, T.HeartsPointerOffset, 180f);
        var buildingsPointer = Pointer(kit, prompts[TutorialManager.CityPrompt], "BuildingsPointer", T.BuildingsPointerAnchor, T.BuildingsPointerOffset, 0f);

        tm.p = pause.Pause;
        tm.gm = hub.Gm;
        tm.panel = panel;
        tm.mainMenuItems.AddRange(pages);
        tm.inGameItems.AddRange(prompts);
        tm.hearts = heartsPointer;
        tm.buildings = buildingsPointer;
        hub.Gm.tm = tm;
        player.Player.tm = tm;
        return new TutorialParts(tm, panel, pages, prompts);
    }

    private static readonly string[] PromptNames = { "TutorialHitPrompt", "TutorialCityPrompt", "TutorialPowerUpPrompt" };

    /// <summary>Where a card's parts sit, in canvas units from the card's centre.</summary>
    private sealed record CardLayout(Vector2 Centre, Vector2 Size, float TitleY, float PictureY, Vector2 PictureSize, float BodyY, float FootY, float ButtonY);

    private static readonly CardLayout WalkCard = new(new Vector2(0f, -10f), new Vector2(940f, 1440f), 600f, 250f, new Vector2(820f, 560f), -200f, -440f, -580f);
    private static readonly CardLayout PromptCard = new(new Vector2(0f, 60f), new Vector2(920f, 1040f), 420f, 190f, new Vector2(800f, 320f), -90f, -280f, -400f);
    /// <summary>Short enough to fit in half the screen, beside the power-up it is about.</summary>
    private static readonly CardLayout PowerUpCard = new(new Vector2(0f, T.PowerUpCardYWhenLow), new Vector2(920f, 860f), 340f, 150f, new Vector2(800f, 240f), -70f, -250f, -345f);

    /// <summary>
    /// One card, hidden: title, framed picture, words, a footnote (blinking on prompts) and its
    /// button, over a further shade of the whole screen where <paramref name="shadeUnder"/> asks for one.
    /// </summary>
    private static GameObject Card(SceneKit kit, GameObject root, string name, TutorialPage page, CardLayout at, string foot, bool blinks,
        float shadeUnder, string buttonName, string buttonText, Action close, out Button button)
    {
        // The hero wears the player's suit, whose art is drawn for the play field anyway.
        int skin = kit.Rt.Prefs.GetInt(SaveKeys.CharacterSkin, 0);
        var card = kit.Group(name, root, at.Centre, at.Size, active: false);
        if (shadeUnder > 0) Shade(kit, card, name + "Shade", shadeUnder).Transform.LocalPosition = -at.Centre;
        // Two layers of the panel: one alone lets the menu's words show through the card.
        kit.Image(name + "Underlay", card, Vector2.Zero, at.Size, "panel");
        kit.Image(name + "Back", card, Vector2.Zero, at.Size, "panel");
        // As wide as the picture, so a longer wording (the keyboard's "PRESS SPACE") is drawn smaller inside the rim, not over it.
        var title = kit.Label(name + "Title", card, new Vector2(0f, at.TitleY), new Vector2(at.PictureSize.X, 120f), page.Title, 62f, Palette.Cyan);
        title.Material = new Material("tutorial_title", Palette.Cyan, glow: 1f);

        var picture = kit.Group(name + "Picture", card, new Vector2(0f, at.PictureY), at.PictureSize);
        kit.Image(name + "Frame", picture, Vector2.Zero, at.PictureSize, "hologram", Palette.Cyan.WithAlpha(0.8f));
        for (int i = 0; i < page.Picture.Length; i++)
        {
            var part = page.Picture[i];
            string art = part.IsHero ? ArtLibrary.PlayerFrame(skin, part.Sprite, part.HeroFrame) : part.Sprite;
            var sprite = SceneKit.Art(art);
            var size = new Vector2(sprite.Source.Width, sprite.Source.Height) * part.Scale;
            var pos = new Vector2(part.X, part.Y) + (part.Stands ? new Vector2(0f, size.Y / 2f) : Vector2.Zero);
            var img = kit.Image(name + "Art" + i, picture, pos, size, art, part.Tint);
            img.Transform.LocalRotation = part.Turn;
        }

        kit.Label(name + "Body", card, new Vector2(0f, at.BodyY), new Vector2(at.Size.X - 60f, 300f), page.Body, 42f, Palette.White);
        var hint = kit.Label(name + "Hint", card, new Vector2(0f, at.FootY), new Vector2(at.Size.X - 60f, 70f), foot, 40f, Palette.Yellow);
        if (blinks) FlashText.BlinkOwnText(hint, T.HintBlinkSeconds);
        button = kit.MakeButton(buttonName, card, new Vector2(0f, at.ButtonY), new Vector2(480f, 140f), buttonText);
        button.OnClick.Add(close);
        return card;
    }

    /// <summary>A full-screen shade that catches every press under it.</summary>
    private static GameObject Shade(SceneKit kit, GameObject parent, string name, float alpha)
    {
        var shade = kit.Image(name, parent, Vector2.Zero, SceneKit.FullScreen, "white", Palette.Night.WithAlpha(alpha));
        shade.RaycastTarget = true;
        return shade.GameObject;
    }

    /// <summary>A pointer on a prompt: an arrow at <paramref name="offset"/> from an anchor at what it shows.</summary>
    private static GameObject Pointer(SceneKit kit, GameObject prompt, string name, Vector2 anchor, Vector2 offset, float turn)
    {
        // The anchor is placed in canvas units although the prompt card is offset: undo the card's place.
        var holder = kit.Group(name + "Anchor", prompt, anchor - prompt.Transform.LocalPosition, new Vector2(10f, 10f));
        var arrow = kit.Image(name, holder, offset, new Vector2(96f, 128f), "tut_pointer");
        arrow.Transform.LocalRotation = turn;
        return arrow.GameObject;
    }
}
