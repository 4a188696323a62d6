namespace Vexlark.Desktop;

/// <summary>Converts a clip's float samples to 16-bit, once whole or piece by piece around a loop.</summary>
public static class SampleFeed
{
    public static short ToPcm(float v)
    {
        if (float.IsNaN(v)) return 0;
        v = Math.Clamp(v, -1f, 1f);
        return (short)MathF.Round(v * 32767f);
    }

    public static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm(samples[i]);
        return pcm;
    }

    /// <summary>
    /// Fills <paramref name="into"/> from <paramref name="samples"/> starting at <paramref name="position"/>,
    /// wrapping to the start at the end so a loop has no gap, and moves the position on.
    /// </summary>
    public static void FillLooped(float[] samples, ref int position, Span<short> into)
    {
        if (samples.Length == 0) { into.Clear(); position = 0; return; }
        if ((uint)position >= (uint)samples.Length) position = 0;
        for (int i = 0; i < into.Length; i++)
        {
            into[i] = ToPcm(samples[position]);
            if (++position == samples.Length) position = 0;
        }
    }
}

/// <summary>
/// Picks the voice for a new one-shot among a clip's few voices: the first one that is silent,
/// else the one started longest ago, so overlapping shots ring out together and a burst of them
/// cuts off only the oldest.
/// </summary>
public struct VoiceRing
{
    private int _next;

    public int Pick(ReadOnlySpan<bool> playing)
    {
        int n = playing.Length;
        if (n == 0) return -1;
        for (int k = 0; k < n; k++)
        {
            int i = (_next + k) % n;
            if (!playing[i]) { _next = (i + 1) % n; return i; }
        }
        int oldest = _next % n;
        _next = (oldest + 1) % n;
        return oldest;
    }
}
