using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Ads;
using Vexlark.Game.Art;
using Vexlark.Game.Economy;
using Vexlark.Game.Run;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="GemAds">The video service's loadable-ad side, which pays the free gems.</param>
/// <param name="TimeSource">The internet time source, kept across scene loads (a later load's own copy removes itself).</param>
public sealed record FreeGemsParts(
    GetGemManager Gems, Button WatchButton, GameObject AdWait, Button RateButton, RateManager Rate,
    RewardedAdManager GemAds, ShopManager ShopGems, WorldTimeAPI TimeSource);

/// <summary>
/// The gem economy on the menu's screens: the free-gems screen's video offer, its rest clock and the
/// rate button; the shop's gem count; and the internet time source the rest is measured against.
/// </summary>
/// <remarks>
/// The watch button goes through <see cref="RewardedAdManager"/>, the service side that serves only
/// the free gems: it pays on the earned-reward report and keeps the next video loaded. The other
/// side's requests stay recorded until its next result, so a gem request made while no video was
/// ready would be paid by a later keep-going video; keeping the two apart rules that out.
/// </remarks>
public static class FreeGemsSection
{
    public static FreeGemsParts Build(SceneKit kit, RunHub hub, MenuScreens screens, EndingParts endings)
    {
        var time = kit.Obj("WorldTimeAPI", null, Vector2.Zero).AddComponent<WorldTimeAPI>();
        // The host names the address (the program: the tuning table's, or --time-service); a runtime
        // whose host names none, as in tests, asks nothing.
        // The player can turn the internet time off in the settings: then nothing is asked.
        time.address = kit.Rt.Settings.TryGetValue(WorldTimeAPI.AddressSetting, out var address) && PlayerOptions.Of(kit.Rt).InternetTime
            ? address : WorldTimeAPI.Off;
        time.timeoutSeconds = T.TimeServiceTimeoutSeconds;
        time.maxReplyBytes = T.TimeServiceMaxReplyBytes;

        var content = screens.Gems.Content;
        var reward = kit.Group("GemsRewardLine", content, new Vector2(0f, 490f), new Vector2(800f, 120f));
        kit.Image("GemsRewardIcon", reward, new Vector2(-150f, 10f), new Vector2(70f, 80f), "gem");
        var rewardText = kit.Label("GemsRewardText", reward, new Vector2(-20f, 10f), new Vector2(200f, 100f), "", 90f, Palette.Green, TextAlign.Left);
        kit.Label("GemsRewardCaption", reward, new Vector2(0f, -70f), new Vector2(800f, 60f), Texts.ForEveryVideoYouWatch, 44f, Palette.White.WithAlpha(0.8f));

        var offer = kit.Group("GemsOffer", content, new Vector2(0f, -175f), new Vector2(800f, 800f));
        var watch = kit.MakeIconButton("WatchGemsButton", offer, new Vector2(0f, 450f), new Vector2(640f, 170f), "icon_video", Texts.WatchVideo);
        var wait = kit.Group("AdWait", offer, new Vector2(0f, 453f), new Vector2(600f, 220f), active: false);
        kit.Image("AdWaitBack", wait, Vector2.Zero, new Vector2(600f, 220f), "button_pressed", Palette.Violet.WithAlpha(0.7f));
        kit.Label("AdWaitText", wait, new Vector2(0f, 50f), new Vector2(560f, 60f), Texts.NextVideoIn, 44f, Palette.White.WithAlpha(0.85f));
        var clock = kit.Label("AdWaitClock", wait, new Vector2(0f, -30f), new Vector2(560f, 110f), "", 96f, Palette.Cyan);
        clock.Material = new Material("gems_clock", Palette.Cyan, glow: 0.8f);
        var rateButton = kit.MakeButton("RateButton", offer, new Vector2(0f, 100f), new Vector2(600f, 150f), Texts.RateUs1000);
        var rate = rateButton.GameObject.AddComponent<RateManager>();
        rate.applicationId = T.StoreApplicationId;
        rateButton.OnClick.Add(rate.Rate);

        var gems = screens.Gems.Screen.AddComponent<GetGemManager>();
        rate.gems = gems;
        gems.rateButton = rateButton.GameObject;
        gems.adButton = watch.GameObject;
        gems.adWait = wait;
        gems.clock = clock;
        gems.currencyText = screens.GemsGems.Count;
        gems.adRewardText = rewardText;
        gems.gem = screens.GemsGems.Gem;
        gems.currencyObject = screens.GemsGems.Bar;
        gems.timeToWait = T.FreeGemsWaitMinutes;
        gems.AdRewardCost = T.FreeGemsPerVideo;

        var gemAds = endings.Video.GameObject.AddComponent<RewardedAdManager>();
        gemAds.service = endings.Video;
        // Both video services pay the free gems through this screen.
        gemAds.gems = endings.Ads.gems = gems;
        watch.OnClick.Add(gemAds.UserChoseToWatchAd);

        var shopGems = screens.Shop.Screen.AddComponent<ShopManager>();
        shopGems.currencyText = screens.ShopGems.Count;
        shopGems.gem = screens.ShopGems.Gem;
        shopGems.currencyObject = screens.ShopGems.Bar;
        return new FreeGemsParts(gems, watch, wait, rateButton, rate, gemAds, shopGems, time);
    }
}
