using Vexlark.Game.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Vexlark.Tests.Game.Core;

/// <summary>
/// A steady rhythm holds a height: over the real scene with no aliens, taps on a fixed beat, and the
/// hero's mean height, and its time pressed against the roof or standing on the ground, per beat.
/// </summary>
public class HopRhythmTests(ITestOutputHelper output)
{
    /// <summary>Taps a second of each row; the table the tuning is judged by.</summary>
    private static readonly float[] Rates = { 1f, 1.25f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 5f, 6f };

    private readonly record struct Hold(float TapsPerSecond, int FramesPerTap, float MeanHeight, float AtRoof, float AtGround);

    /// <summary>Taps every <paramref name="framesPerTap"/> frames; measures 20 s after 6 s of settling.</summary>
    private static Hold Measure(float rate)
    {
        int framesPerTap = (int)MathF.Round(60f / rate);
        var run = new Level1Run().StartRun();
        // No aliens: the height alone is measured.
        run.Scene.Enemies.Spawner.Enabled = false;
        var body = run.Player.Transform;
        const int settle = 6 * 60, measured = 20 * 60;
        double sum = 0;
        int atRoof = 0, atGround = 0;
        for (int f = 0; f < settle + measured; f++)
        {
            if (f % framesPerTap == 0) run.Rt.Input.QueueKeyTap();
            run.Frames(1);
            if (f < settle) continue;
            float y = body.LocalPosition.Y;
            sum += y;
            if (y >= Level1Tuning.RoofY - 0.01f) atRoof++;
            if (y <= Level1Tuning.GroundY + 0.01f) atGround++;
        }
        return new Hold(rate, framesPerTap, (float)(sum / measured), atRoof / (float)measured, atGround / (float)measured);
    }

    [Fact]
    public void The_mean_height_rises_smoothly_with_the_tap_rate_and_no_rate_from_1_5_to_4_pins_it()
    {
        var rows = Rates.Select(Measure).ToList();
        output.WriteLine($"ground {Level1Tuning.GroundY}, roof {Level1Tuning.RoofY}");
        output.WriteLine("taps/s  tap every  mean height  at roof  on ground");
        foreach (var r in rows)
            output.WriteLine($"{r.TapsPerSecond,6:0.00}  {r.FramesPerTap,3} frames  {r.MeanHeight,10:0.00}  {r.AtRoof,6:P0}  {r.AtGround,8:P0}");

        var held = rows.Where(r => r.TapsPerSecond is >= 1.5f and <= 4f).ToList();
        float span = Level1Tuning.RoofY - Level1Tuning.GroundY;
        for (int i = 0; i < held.Count; i++)
        {
            Assert.True(held[i].AtRoof < 0.05f, $"{held[i].TapsPerSecond} taps/s spends {held[i].AtRoof:P0} at the roof");
            Assert.True(held[i].AtGround < 0.05f, $"{held[i].TapsPerSecond} taps/s spends {held[i].AtGround:P0} on the ground");
            if (i == 0) continue;
            float rise = held[i].MeanHeight - held[i - 1].MeanHeight;
            // Rising at every step, and never by a jump of more than a third of the field between neighbours.
            Assert.True(rise > 0.05f, $"{held[i - 1].TapsPerSecond} -> {held[i].TapsPerSecond} taps/s moved the mean height by {rise:0.00}");
            Assert.True(rise < span / 3, $"{held[i - 1].TapsPerSecond} -> {held[i].TapsPerSecond} taps/s jumped {rise:0.00}");
        }
    }
}
