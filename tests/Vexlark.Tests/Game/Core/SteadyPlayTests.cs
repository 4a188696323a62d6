using Xunit;

namespace Vexlark.Tests.Game.Core;

/// <summary>
/// Allocation in steady play, measured on the test's own thread. The game's text and name caches are
/// shared by the whole process and filled by whichever test meets a value first, so these run on
/// their own, after the tests that run side by side.
/// </summary>
[CollectionDefinition(nameof(SteadyPlayTests), DisableParallelization = true)]
[Collection(nameof(SteadyPlayTests))]
public class SteadyPlayTests
{
    [Fact]
    public void Steady_play_with_taps_and_shots_allocates_nothing_per_frame()
    {
        var run = new Level1Run(s => { s.SetInt("HighScore", 30); s.SetInt("firstInstall", 1); }).StartRun();
        void Play()
        {
            for (int f = 0; f < 600; f++)
            {
                if (f % 6 == 0) run.Rt.Input.QueueKeyTap();
                if (f % 40 == 0) run.Gm.addScore();
                run.Frames(1);
            }
        }
        // Warm up on the same play: every pooled shot flies, and each score shown has its text made
        // (number texts are cached for the whole process, so only a first sight may allocate).
        Play();
        run.Gm.score = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }

    [Fact]
    public void A_minute_of_red_aliens_firing_and_pickups_spawning_allocates_nothing_after_warm_up()
    {
        var run = new Level1Run(s => { s.SetInt("HighScore", 30); s.SetInt("firstInstall", 1); }).StartRun();
        var gm = run.Gm;
        var hearts = run.Rt.FindObjectOfType<Vexlark.Game.Player.heartmaker>()!;
        var powerUps = run.Rt.FindObjectOfType<Vexlark.Game.Player.powerupMaker>()!;
        void Play(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // Red aliens come from score 200 on; the character stays alive and short of hearts, the city standing.
                gm.score = 400;
                gm.P1Life = 2;
                gm.city_health = 6;
                if (f % 90 == 0) { hearts.ts = hearts.rate; powerUps.t = powerUps.rate; }
                if (f % 6 == 0) run.Rt.Input.QueueKeyTap();
                run.Frames(1);
            }
        }
        Play(1800);
        // Each kind of pickup makes its pool on first use: the warm-up lasts until every kind has come once.
        for (int more = 0; powerUps.pools.Any(p => p == null || p.Copies.Count == 0); more++)
        {
            Assert.True(more < 40, $"a kind of power-up never came in the warm-up: {string.Join(",", powerUps.pools.Select(p => p?.Copies.Count ?? -1))} lost {gm.lost} state {gm.RunState()}");
            Play(300);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(3600);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 3600;
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
        Assert.False(gm.lost);
        // The minute really had red shots and pickups in it.
        var maker = run.Rt.FindObjectOfType<Vexlark.Game.Enemies.EnemyMaker>()!;
        Assert.NotEmpty(maker.ShotPools[0].Copies);
        Assert.NotEmpty(hearts.pool!.Copies);
        Assert.Contains(powerUps.pools, p => p != null && p.Copies.Count > 0);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(123456)]
    [InlineData(-42)]
    public void A_number_shown_on_a_label_reads_the_same_as_its_text(int value)
    {
        var label = new Vexlark.Engine.UIText();
        label.SetNumber(value);
        Span<char> digits = stackalloc char[12];
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Chars(digits).ToString());
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        label.Text = "x";
        Assert.Equal("x", label.Chars(digits).ToString());
    }
}
