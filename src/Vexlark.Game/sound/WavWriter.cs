/*
 * Turns a clip's float samples into a complete WAV file in memory, a fixed 44-byte header and then
 * little-endian 16-bit samples, which Save puts on disk.
 */
using System.Buffers.Binary;
using Vexlark.Engine;

namespace Vexlark.Game.Sound;

/// <summary>Writes clips as 16-bit PCM mono WAV files.</summary>
public static class WavWriter
{
    private const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float[] samples = clip.Samples;
        int dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();

        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, 8 bytes: 100 samples give 200 data
        // bytes and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);                     // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);                      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);                      // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);    // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);                      // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);                     // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        for (int i = 0; i < samples.Length; i++)
        {
            // Clamp passes NaN through, so NaN becomes silence first; infinities end at -1 or 1.
            float s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends within a short: -1 gives -32767.
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], (short)MathF.Round(s * 32767f));
        }
        return bytes;
    }

    /// <summary>
    /// Encoding finishes before the path is opened, so a failure there leaves an existing file
    /// untouched; otherwise it is replaced.
    /// </summary>
    public static void Save(AudioClip clip, string path) => File.WriteAllBytes(path, Encode(clip));
}
