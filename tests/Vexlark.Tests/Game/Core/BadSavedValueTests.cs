/*
 * Starts the real scene over stores holding damaged or odd saved values and checks what the game
 * makes of them. The callback given to Level1Run writes the value before the scene loads, so the
 * repair happens during the load or the frames after it. The tests then read the preferences back,
 * count the log lines that begin with "Saved value" and check that no exception was raised. A last
 * test holds the other side: good values stay as they are and log nothing.
 */
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Run;
using Xunit;

namespace Vexlark.Tests.Game.Core;

/// <summary>Saved values of the wrong type or out of range: the game plays on with a safe value and says so once.</summary>
public class BadSavedValueTests
{
    /// <summary>
    /// A repair depends on the key: a fraction is cut off (12.9 becomes 12), a skin out of range
    /// falls to 0, and a bonus count that is too large stops at 999. The word "new" is not compared
    /// with anything; it marks rows where a fresh id must appear.
    /// </summary>
    public static TheoryData<string, PrefKind, string, string> Values => new()
    {
        // key, stored kind, stored value, the value the game then holds
        { "CharacterSkin", PrefKind.Int, "13", "0" },
        { "CharacterSkin", PrefKind.Int, "-4", "0" },
        { "CharacterSkin", PrefKind.Text, "blue", "0" },
        { "Currency", PrefKind.Int, "-50", "0" },
        { "Currency", PrefKind.Float, "12.9", "12" },
        { "HighScore", PrefKind.Float, "41.7", "41" },
        { "HighScore", PrefKind.Int, "-1", "0" },
        { "HighScore", PrefKind.Text, "lots", "0" },
        { "BonusHeart1", PrefKind.Int, "2147483647", "999" },
        { "BonusBuilding", PrefKind.Int, "-3", "0" },
        { "gamesound", PrefKind.Float, "7.5", "1" },
        { "gamesound", PrefKind.Text, "loud", "1" },
        { "PlayerID", PrefKind.Text, "ab\u0007\u001b[2Jcd", "new" },
        { "PlayerID", PrefKind.Text, new string('q', 10_000), "new" },
        { "PlayerID", PrefKind.Int, "12", "new" },
    };

    [Theory]
    [InlineData(PrefKind.Text, "yes")]
    [InlineData(PrefKind.Float, "1")]
    public void A_firstTime_of_another_kind_counts_as_set_up_and_wipes_nothing(PrefKind kind, string stored)
    {
        // The callback runs after the returning player's set-up, so this odd firstTime is the one
        // the game meets.
        var run = new Level1Run(s =>
        {
            if (kind == PrefKind.Text) s.SetString("firstTime", stored);
            else s.SetFloat("firstTime", float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
            s.SetInt("Currency", 640);
            s.SetInt("boss1_beat", 1);
        });
        run.Frames(60);
        Assert.Equal(0, run.Rt.ExceptionCount);
        Assert.Equal(1, run.Prefs.GetInt("firstTime"));
        // Currency and boss1_beat are the witnesses: a wipe of the store would have taken both.
        Assert.Equal(640, run.Prefs.GetInt("Currency"));
        Assert.Equal(1, run.Prefs.GetInt("boss1_beat"));
        Assert.Single(run.Rt.Log.Lines, l => l.StartsWith("Saved value firstTime ", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_bad_saved_value_is_replaced_by_a_safe_one_logged_once_and_a_run_plays(string key, PrefKind kind, string stored, string expected)
    {
        var run = new Level1Run(s =>
        {
            s.SetInt("firstInstall", 1);
            switch (kind)
            {
                case PrefKind.Int: s.SetInt(key, int.Parse(stored)); break;
                // The invariant culture makes "12.9" read the same on a machine whose decimal mark
                // is a comma.
                case PrefKind.Float: s.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: s.SetString(key, stored); break;
            }
        }).StartRun();
        // Ten seconds of play with a tap every 9 frames, enough for hops and shots to run on the
        // repaired value.
        for (int f = 0; f < 600; f++)
        {
            if (f % 9 == 0) run.Rt.Input.QueueKeyTap();
            run.Frames(1);
        }
        // A restart loads the scene again: the repaired value is not reported a second time.
        run.Rt.LoadSceneNow("Level1");
        run.Frames(60);

        Assert.Equal(0, run.Rt.ExceptionCount);
        // The space after the key ends the name, so a longer key with the same beginning is not
        // counted.
        Assert.Single(run.Rt.Log.Lines, l => l.StartsWith($"Saved value {key} ", StringComparison.Ordinal));
        var p = run.Prefs;
        switch (key)
        {
            case "PlayerID":
                string id = p.GetString("PlayerID", "");
                // The message shows at most 40 characters, so a failure on the 10,000-letter row
                // stays readable.
                Assert.True(SavedData.IsSaneId(id), id.Length > 40 ? id[..40] : id);
                Assert.Equal(8, id.Length);
                break;
            case "gamesound":
                // The fallback of -1 lies outside the valid values, so a missing key fails instead
                // of passing as repaired.
                Assert.Equal(float.Parse(expected), p.GetFloat(key, -1f));
                break;
            case "HighScore" or "Currency":
                // Play may have raised them since; never below the safe value, never negative.
                Assert.InRange(p.GetInt(key, -1), int.Parse(expected), int.MaxValue);
                break;
            default:
                Assert.Equal(int.Parse(expected), p.GetInt(key, -1));
                break;
        }
        // The manager is looked up only now, because the reload above built a new one.
        var gm = run.Gm;
        Assert.InRange(gm.score, 0, 10_000);
        Assert.InRange(gm.P1Life, 0, 10);
        Assert.InRange(p.GetInt("CharacterSkin", 0), 0, ArtLibrary.SkinCount - 1);
    }

    [Fact]
    public void Good_saved_values_are_left_alone_without_a_word()
    {
        var run = new Level1Run(s =>
        {
            // The last skin is the highest valid index, so a range check that is off by one would
            // show up here.
            s.SetInt("CharacterSkin", ArtLibrary.SkinCount - 1);
            s.SetInt("Currency", 250);
            s.SetInt("HighScore", 77);
            s.SetFloat("gamesound", 0.3f);
            s.SetString("PlayerID", "bcdfghjk");
        });
        run.Frames(30);
        Assert.DoesNotContain(run.Rt.Log.Lines, l => l.StartsWith("Saved value", StringComparison.Ordinal));
        Assert.Equal(ArtLibrary.SkinCount - 1, run.Prefs.GetInt("CharacterSkin"));
        Assert.Equal(250, run.Prefs.GetInt("Currency"));
        Assert.Equal("bcdfghjk", run.Prefs.GetString("PlayerID"));
    }
}
