using Microsoft.Data.Sqlite;
using Vexlark.Engine;
using Vexlark.Game.Run;
using Vexlark.Tests.Game.Core;
using Xunit;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Tests.Game.Economy;

/// <summary>The one owner of the gems on the real scene: purchases from a stale screen, displays, the cap, crash safety.</summary>
public class WalletTests
{
    /// <summary>Plays "frame press NAME" lines on the real scene, then a few frames more.</summary>
    private static Level1Run Play(int gems, string script, string? withdrawn = null)
    {
        var run = new Level1Run(s => s.SetInt(SaveKeys.Currency, gems));
        var steps = Vexlark.InputScript.Parse(script.Replace(';', '\n'));
        long last = steps.Steps.Max(s => s.Frame);
        while (run.Rt.Time.FrameCount <= last + 5)
        {
            steps.Apply(run.Rt);
            run.Frames(1);
        }
        // Every press of the script landed on a shown button (the script did what it says), but for
        // the one on an offer the balance has since withdrawn.
        var ignored = run.Rt.Log.Lines.Where(l => l.StartsWith("Press ignored")).ToArray();
        Assert.Equal(withdrawn == null ? [] : [$"Press ignored: '{withdrawn}' is not shown."], ignored);
        return run;
    }

    private const string ShowSkinOne = "40 press SkinsButton;100 press SkinsWindowButton;110 press SkinThumbButton1;120 press SkinsWindowBackButton";
    private const string UnlockSkinOne = "160 press SkinsWindowButton;170 press SkinUnlockButton";

    public static TheoryData<string, int, string, int, int, int> StaleProfiles => new()
    {
        // Two hearts bought between showing skin 1's UNLOCK (at 350 gems) and pressing it: 50 left, too few for it.
        { "hearts bought meanwhile", 350, $"{ShowSkinOne};130 press ItemsWindowButton;140 press BuyHeartButton;145 press BuyHeartButton;150 press ItemsWindowBackButton;{UnlockSkinOne}", 2, 0, 0 },
        // World 1 bought meanwhile, from 1600: 100 left.
        { "world bought meanwhile", 1600, $"{ShowSkinOne};130 press WorldsWindowButton;140 press WorldUnlockButton1;150 press WorldsWindowBackButton;{UnlockSkinOne}", 0, 1, 0 },
        // Enough for everything: the skin is paid from what is left.
        { "enough for all", 700, $"{ShowSkinOne};130 press ItemsWindowButton;140 press BuyHeartButton;145 press BuyHeartButton;150 press ItemsWindowBackButton;{UnlockSkinOne}", 2, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(StaleProfiles))]
    public void A_purchase_pays_from_the_balance_of_its_moment_so_the_gems_left_are_what_the_goods_cost(
        string why, int start, string script, int hearts, int world, int skin)
    {
        // The profile follows the balance: when too few gems are left its UNLOCK is gone before the press.
        var run = Play(start, script, withdrawn: skin == 0 ? "SkinUnlockButton" : null);
        // A press that still reaches it (one made in the same frame as the spending) pays from the balance of its moment.
        if (skin == 0) run.Scene.Economy.Thumbnails[1].Unlock("skin");
        var p = run.Prefs;
        Assert.Equal((hearts, world, skin), (p.GetInt(SaveKeys.BonusHeart), p.GetInt(SaveKeys.World(1)), p.GetInt(SaveKeys.Skin(1))));
        int goods = hearts * T.BonusHeartCost + world * T.Worlds[1].Cost + skin * T.Skins[1].Cost;
        Assert.True(start - goods == p.GetInt(SaveKeys.Currency), why);
        // The profile no longer offers what the gems cannot pay for.
        Assert.Equal(skin == 0, run.Named("SkinLockedButton").ActiveInHierarchy);
        Assert.Equal(p.GetInt(SaveKeys.Currency).ToString(), run.Scene.Screens.SkinsGems.Count.Text);
    }

    [Fact]
    public void A_badge_press_whose_offer_went_before_it_ended_buys_nothing_when_gems_arrive_later()
    {
        // Red and yellow cost 100 each: red's press buys it, which withdraws yellow's offer mid-press;
        // the rating's 1000 gems then come, and the skins screen opens again.
        var run = Play(100, "40 press SkinsButton;110 press BadgeUnlockButtonRed;111 press BadgeUnlockButtonYellow;160 press SkinsBackButton;"
            + "200 press GemsButton;240 press RateButton;260 press GemsBackButton;300 press SkinsButton");
        run.Until(() => run.Start.ScreenShowing() == "skins", "the skins screen");
        run.Frames(60);
        Assert.Equal((1, 0), (run.Prefs.GetInt("red"), run.Prefs.GetInt("yellow")));
        Assert.Equal(1000, run.Prefs.GetInt(SaveKeys.Currency));
    }

    [Fact]
    public void The_skins_screens_gem_bar_shows_gems_earned_elsewhere_when_it_opens_again()
    {
        var run = new Level1Run(s => s.SetInt(SaveKeys.Currency, 30)).MenuReady();
        var bar = run.Scene.Screens.SkinsGems.Count;
        run.Press("SkinsButton");
        run.Until(() => bar.Text == "30", "the skins screen's count");
        run.Press("SkinsBackButton");
        run.Until(() => run.Start.ScreenShowing() == "main", "the main menu");
        run.Press("GemsButton");
        run.Press("RateButton");
        run.Press("GemsBackButton");
        run.Until(() => run.Start.ScreenShowing() == "main", "the main menu");
        run.Press("SkinsButton");
        run.Until(() => run.Start.ScreenShowing() == "skins", "the skins screen");
        Assert.Equal("1030", bar.Text);
    }

    [Theory]
    [InlineData("RateButton", 2147483000)]
    [InlineData("WatchGemsButton", Wallet.MaxGems - T.FreeGemsPerVideo + 1)]
    public void A_gain_at_the_top_of_the_balance_stops_there_and_the_next_start_reads_it(string pay, int start)
    {
        var run = new Level1Run(s => s.SetInt(SaveKeys.Currency, start)).MenuReady();
        run.Press("GemsButton");
        if (pay == "WatchGemsButton")
            run.Until(() => run.Scene.FreeGems.GemAds.rewardedAd!.IsLoaded(), "the gem video to load");
        run.Press(pay);
        run.Until(() => !run.Scene.Endings.Video.Showing && run.Prefs.GetInt(SaveKeys.Currency) != start, "the reward");
        Assert.Equal(Wallet.MaxGems, run.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(Wallet.MaxGems.ToString(), run.Scene.Screens.GemsGems.Count.Text);
        run.Rt.LoadSceneNow("Level1");
        run.Frames(2);
        Assert.Equal(Wallet.MaxGems, run.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(Wallet.MaxGems, Vexlark.Game.GameSetup.Snapshot(run.Rt).Gems);
    }
}

/// <summary>What a crash can leave on disk while purchases are made: whole purchases only.</summary>
public sealed class WalletCrashSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-wallet-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_commit_the_store_makes_holds_whole_purchases_so_a_kill_never_leaves_gems_spent_without_the_item()
    {
        const int price = 3, start = 30_000, purchases = 5_000;
        using var store = PreferenceStore.Open(_dir);
        store.SetInt(SaveKeys.Currency, start);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        var wallet = new Wallet(store);

        // A kill leaves the disk at the last commit; a reader beside the writer sees every commit as a kill would.
        int looks = 0, halfPurchases = 0;
        var buying = true;
        var reader = new Thread(() =>
        {
            using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, PreferenceStore.FileName)};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var read = db.CreateCommand();
            read.CommandText = "SELECT (SELECT value FROM prefs WHERE key = $g), (SELECT value FROM prefs WHERE key = $h);";
            read.Parameters.AddWithValue("$g", SaveKeys.Currency);
            read.Parameters.AddWithValue("$h", SaveKeys.BonusHeart);
            while (Volatile.Read(ref buying))
            {
                using var r = read.ExecuteReader();
                r.Read();
                long gems = r.GetInt64(0), hearts = r.IsDBNull(1) ? 0 : r.GetInt64(1);
                if (gems + hearts * price != start) halfPurchases++;
                looks++;
            }
        });
        reader.Start();
        for (int i = 0; i < purchases; i++)
        {
            Assert.True(wallet.TryBuyBonus(SaveKeys.BonusHeart, price));
            if (i % 50 == 0) Thread.Sleep(1); // the writer commits between bursts of purchases, as it does in play
        }
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Volatile.Write(ref buying, false);
        reader.Join();

        Assert.True(looks > 100, $"the reader looked {looks} times");
        Assert.Equal(0, halfPurchases);
        Assert.Equal(start - purchases * price, store.GetInt(SaveKeys.Currency));
        Assert.True(store.Writes > 10, $"{store.Writes} rows written: purchases spread over many commits");
    }
}
