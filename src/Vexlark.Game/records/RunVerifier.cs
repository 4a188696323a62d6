using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Economy;
using Vexlark.Game.Frontend;
using Vexlark.Game.Run;
using Vexlark.Game.Scenes;

namespace Vexlark.Game.Records;

/// <summary>
/// Proves a run's score by playing it again: a fresh headless "Level1" over a memory store holding
/// only the record's saved values and built from the random stream the run's scene was, the menu waited out, the record's world and bonus item taken, the
/// clock and seed of its Play press, then its frames fed one by one up to the game-over panel.
/// </summary>
public static class RunVerifier
{
    public enum Verdict
    {
        /// <summary>The replay reached the game-over panel with the claimed score.</summary>
        Match,
        /// <summary>The replay ended elsewhere or with another score.</summary>
        Mismatch,
        /// <summary>The record cannot be a real run: a practice run, over an hour, or a start its saved values do not give.</summary>
        Refused,
    }

    /// <param name="Score">The score the replay reached (null when it was not played).</param>
    public sealed record Result(Verdict Verdict, int? Score, string Message);

    /// <summary>Frames of the menu waited out before the Play press, at most.</summary>
    private const int MenuFrames = 600;

    public static Result Verify(RunRecord record, CancellationToken cancel = default)
    {
        if (Refusal(record) is string why) return new Result(Verdict.Refused, null, why);

        var log = new Log();
        using var prefs = PreferenceStore.InMemory(log);
        prefs.SetInt("firstTime", 1);
        prefs.SetString("PlayerID", record.PlayerId);
        foreach (var (key, v) in record.Run.Prefs) prefs.SetInt(key, (int)v.Int);
        var rt = new Runtime(prefs, seed: 1, log);
        var deviceClock = record.Run.Clock;
        rt.LocalNow = () => deviceClock.AddSeconds(rt.Time.RealTimeExact - record.Clock.RealTime);
        GameSetup.Register(rt);
        rt.Random.Restore(record.LoadRandom);
        rt.LoadSceneNow(Level1Scene.Name);

        var hub = rt.FindObjectOfType<GameManager>();
        var menu = rt.FindObjectOfType<StartScreen>();
        var play = hub?.playGameButton?.GetComponent<Button>();
        if (hub == null || menu == null || play == null) return new Result(Verdict.Mismatch, null, "the game's scene has no run hub or menu.");
        for (int i = 0; !(play.Enabled && menu.startBool && hub.RunState() == "menu"); i++)
        {
            if (i >= MenuFrames) return new Result(Verdict.Mismatch, null, "the menu never took the Play press.");
            rt.Frame(1f / 60);
        }

        // The start the record claims, made the way a player makes it: the world chosen, the item equipped.
        int worldIndex = hub.worldManager?.worlds.FindIndex(w => w.GetComponent<WorldData>()?.worldID == record.World) ?? -1;
        if (worldIndex < 0) return new Result(Verdict.Refused, null, $"the record starts in world {record.World}, which the game does not have.");
        hub.worldManager!.SetWorld(worldIndex);
        if (record.Bonus == StartBonus.Heart) menu.equipManager?.BonusHearts(Level1Tuning.BonusHeartsAdded);
        else if (record.Bonus == StartBonus.Building) menu.equipManager?.BonusBuilding(Level1Tuning.BonusBuildingsAdded);
        if (hub.P1Life != record.Hearts || hub.city_health != record.City)
            return new Result(Verdict.Refused, null,
                $"the record starts with {record.Hearts} hearts and {record.City} buildings; its saved values give {hub.P1Life} and {hub.city_health}.");

        RunStarts.Of(rt).PlayOnSeed(record.Seed, record.Day);
        rt.Time.Restore(record.Clock);
        record.Run.StartScreen.ApplyTo(rt.Screen);
        menu.PlayGame();

        using var frames = record.OpenFrames();
        for (int i = 0; frames.Next(out var f); i++)
        {
            if ((i & 4095) == 0) cancel.ThrowIfCancellationRequested();
            f.Screen.ApplyTo(rt.Screen);
            var press = f.Input.PressName is { } name ? rt.FindByName(name) : null;
            rt.Input.Requeue(f.Input, press);
            rt.Frame(f.Delta);
            if (hub.RunState() == "game-over")
            {
                int score = hub.score;
                return score == record.ClaimedScore
                    ? new Result(Verdict.Match, score, $"score {score} reached at the game-over panel, as claimed.")
                    : new Result(Verdict.Mismatch, score, $"score {score} reached at the game-over panel; the record claims {record.ClaimedScore}.");
            }
            if (hub.GameObject.IsDestroyed) return new Result(Verdict.Mismatch, null, $"the run left its scene at frame {i + 1} without reaching the game-over panel.");
        }
        return new Result(Verdict.Mismatch, hub.score, $"the replay did not reach the game-over panel (score {hub.score} after {frames.Count} frames); the record claims {record.ClaimedScore}.");
    }

    /// <summary>Why the record cannot be a real run of a player, read from the record alone; null when it can.</summary>
    public static string? Refusal(RunRecord record)
    {
        if (record.PracticeFrom > 0) return $"a practice run (from score {record.PracticeFrom}) joins no board.";
        if (record.Seconds > RunRecord.MaxSeconds) return $"the run is longer than an hour of play ({record.Seconds:0} s).";
        if (record.FrameCount > RunRecord.MaxFrames) return $"the run has more than {RunRecord.MaxFrames} frames.";
        if (!SavedData.IsSaneId(record.PlayerId)) return "the record's player ID is not one the game makes.";
        if (record.ClaimedScore < 0) return "the record claims no score.";
        if (record.Run.Scene != Level1Scene.Name) return $"a run is played in {Level1Scene.Name}, not {Log.Shown(record.Run.Scene, 40)}.";
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (key, v) in record.Run.Prefs)
        {
            if (!RunStart.IsShapingKey(key)) return $"the saved value {Log.Shown(key, 40)} does not belong in a run's start.";
            if (v.Kind != PrefKind.Int || v.Int < 0 || v.Int > int.MaxValue) return $"the saved value {Log.Shown(key, 40)} is not a count.";
            if (!values.TryAdd(key, v.Int)) return $"the saved value {Log.Shown(key, 40)} is given twice.";
        }
        long Get(string key) => values.TryGetValue(key, out long n) ? n : 0;
        foreach (var key in values.Keys)
        {
            long n = values[key];
            bool flag = key != "HighScore" && key != "CharacterSkin" && key != BonusItem.HeartKey && key != BonusItem.BuildingKey;
            if (flag && n > 1) return $"the saved value {key} is a yes or no, not {n}.";
            if (RunStart.Numbered(key, "skin", out int s) && s >= ArtLibrary.SkinCount) return $"there is no skin {s}.";
            if (RunStart.Numbered(key, "world", out int w) && w >= WorldArt.WorldCount) return $"there is no world {w}.";
        }
        if (Get(BonusItem.HeartKey) > SavedData.MaxBonus || Get(BonusItem.BuildingKey) > SavedData.MaxBonus) return "the record holds more bonus items than a player can own.";
        long skin = Get("CharacterSkin");
        if (skin >= ArtLibrary.SkinCount) return $"there is no skin {skin}.";
        if (skin != 0 && Get(Unlocker.Key((int)skin)) != 1) return $"the record wears skin {skin}, which it does not hold.";
        if (record.World >= WorldArt.WorldCount) return $"there is no world {record.World}.";
        if (record.World != 0 && Get(WorldData.Key(record.World)) != 1) return $"the record plays in world {record.World}, which it does not hold.";
        if (record.Bonus == StartBonus.Heart && Get(BonusItem.HeartKey) < 1) return "the record starts with a bonus heart it does not hold.";
        if (record.Bonus == StartBonus.Building && Get(BonusItem.BuildingKey) < 1) return "the record starts with a bonus building it does not hold.";
        return null;
    }
}
