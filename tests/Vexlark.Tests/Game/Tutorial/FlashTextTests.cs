/*
 * Checks the blinking label by stepping frames of fixed length and noting its text after each.
 * `Make` builds a label with a blinker on it, `Watch` records the text frame by frame, and `Runs`
 * folds that record into state lengths that can be compared with the expected rhythm. The choice
 * of text and pause is tested apart from time, by calling `Choose` directly.
 */
using Vexlark.Engine;
using Vexlark.Game.Tutorial;
using Vexlark.Tests.Engine;
using Xunit;

namespace Vexlark.Tests.Game.Tutorial;

/// <summary>The blinking text: its rhythm in game time and what <see cref="FlashText.WriteText"/> picks.</summary>
public sealed class FlashTextTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The fields are set before any frame has run, so the blinker finds them when it starts.
    /// </summary>
    private static (Runtime Rt, FlashText Blink, UIText Label) Make(string text = "TAP", float pause = 0.5f)
    {
        var rt = TestWorld.Make();
        var go = rt.CreateObject("Hint");
        var label = go.AddComponent<UIText>();
        label.Text = text;
        var blink = go.AddComponent<FlashText>();
        blink.useThisText = true;
        blink.useThisTextText = true;
        blink.textPause = pause;
        return (rt, blink, label);
    }

    /// <summary>The label's text after each of <paramref name="frames"/> frames, "" or the text.</summary>
    private static List<string> Watch(Runtime rt, UIText label, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(Dt);
            seen.Add(label.Text);
        }
        return seen;
    }

    /// <summary>Lengths of the runs of equal values.</summary>
    private static List<(string Text, int Frames)> Runs(List<string> seen)
    {
        var runs = new List<(string, int)>();
        foreach (var s in seen)
        {
            // Extends the last run while the value stays the same and opens a new one when it
            // changes: TAP, TAP, "" becomes (TAP, 2), ("", 1).
            if (runs.Count > 0 && runs[^1].Item1 == s) runs[^1] = (s, runs[^1].Item2 + 1);
            else runs.Add((s, 1));
        }
        return runs;
    }

    [Fact]
    public void It_shows_its_text_for_a_frame_and_half_a_second_then_nothing_as_long_and_so_on()
    {
        var (rt, _, label) = Make();
        // Four states of 31 frames take 124 frames, so with 200 watched the fourth run is complete
        // and not cut short by the end.
        var runs = Runs(Watch(rt, label, 200));
        // One frame to reach the game-time wait, then 0.5 s at 60 frames a second: 31 frames a state.
        Assert.Equal(("TAP", 31), runs[0]);
        Assert.Equal(("", 31), runs[1]);
        Assert.Equal(("TAP", 31), runs[2]);
        Assert.Equal(("", 31), runs[3]);
    }

    [Fact]
    public void A_stopped_game_holds_the_blink_where_it_stands()
    {
        var (rt, _, label) = Make();
        rt.Frame(Dt);
        rt.Time.TimeScale = 0f;
        // 120 frames would be two seconds of play, enough for several changes at 31 frames a
        // state, so a blink that ignored the time scale would show here.
        var seen = Watch(rt, label, 120);
        Assert.All(seen, s => Assert.Equal("TAP", s));
        rt.Time.TimeScale = 1f;
        Assert.Contains("", Watch(rt, label, 40));
    }

    /// <summary>
    /// A pause of 0 beside a text falls back to 0.5. With no text, the pause decides whether the
    /// blinker's own text is used: 0.2 gives "OWN", 0 gives nothing. Without a label the own text
    /// keeps 0.5 even though 0.2 was passed. An empty text with a negative pause also gives
    /// nothing.
    /// </summary>
    public static TheoryData<bool, string?, float, string?, float> Table => new()
    {
        // label given, text given, pause given -> what blinks, at which pause
        { true, "NEW", 0.2f, "NEW", 0.2f },
        { true, "NEW", 0f, "NEW", 0.5f },
        { true, null, 0.2f, "OWN", 0.2f },
        { false, "NEW", 0.2f, "NEW", 0.2f },
        { false, "NEW", 0f, "NEW", 0.5f },
        { false, null, 0.2f, "OWN", 0.5f },
        { true, null, 0f, null, 0f },
        { false, null, 0f, null, 0f },
        { true, "", -1f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void WriteText_picks_what_to_blink_by_its_table(bool labelGiven, string? text, float pause, string? blinks, float atPause)
    {
        var (_, blink, _) = Make("OWN");
        // No frame runs in this test, so the blinker's own text is put in by hand.
        blink.flashingString = "OWN";
        var (chosen, chosenPause) = blink.Choose(labelGiven, text, pause);
        Assert.Equal(blinks, chosen);
        Assert.Equal(atPause, chosenPause);
    }

    [Fact]
    public void WriteText_starts_a_second_blink_beside_the_first_and_one_with_nothing_to_blink_starts_none()
    {
        var (rt, blink, label) = Make();
        // Lets the blinker start its own sequence first, so that `before` already includes it and
        // the later counts show only what `WriteText` adds.
        rt.Frame(Dt);
        int before = rt.Sequences.Count;
        blink.WriteText(null, null, 0f);
        Assert.Equal(before, rt.Sequences.Count);
        blink.WriteText(label, "GO", 0.1f);
        Assert.Equal(before + 1, rt.Sequences.Count);
        // At 0.1 s a state lasts about six frames, so 20 frames are enough to see the second text
        // even while the first blink writes to the same label.
        Assert.Contains("GO", Watch(rt, label, 20));
    }
}
