using System.Diagnostics.CodeAnalysis;
using Vexlark.Engine;

namespace Vexlark.Game.Sound;

/// <summary>
/// Every sound the game plays, synthesised in memory. <see cref="Shared"/> builds them once per
/// process on first use; the music pieces are generated in parallel since they take the longest.
/// </summary>
public sealed class SoundLibrary
{
    private static readonly Lazy<SoundLibrary> s_shared = new(
        () => Assets.AssetCache.GetOrMake("sound", () => new SoundLibrary(), Write, Read), LazyThreadSafetyMode.ExecutionAndPublication);

    public static SoundLibrary Shared => s_shared.Value;

    /// <summary>Music pieces that are meant to repeat; their ends join their starts.</summary>
    public static IReadOnlyList<string> Loops { get; } = ["music_menu", "music_main", "music_boss"];

    private readonly Dictionary<string, AudioClip> _clips;

    public IReadOnlyCollection<string> Names => _clips.Keys;

    /// <summary>Generates all sounds. Prefer <see cref="Shared"/>; a fresh instance costs the full generation time.</summary>
    public SoundLibrary()
    {
        var jobs = new List<(string name, Func<float[]> make, int rate)>();
        // Longest first so the parallel loop doesn't end up waiting on the main theme.
        foreach (var (name, make) in Music.All.OrderByDescending(p => p.Key == "music_main"))
            jobs.Add((name, make, Music.Rate));
        foreach (var (name, make) in Effects.All)
            jobs.Add((name, make, Effects.Rate));

        var clips = new AudioClip[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var (name, make, rate) = jobs[i];
            clips[i] = new AudioClip(name, make(), rate);
        });
        _clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var clip in clips) _clips.Add(clip.Name, clip);
    }

    private SoundLibrary(Dictionary<string, AudioClip> clips) => _clips = clips;

    internal static void Write(BinaryWriter w, SoundLibrary lib)
    {
        w.Write(lib._clips.Count);
        foreach (var clip in lib._clips.Values)
        {
            w.Write(clip.Name);
            w.Write(clip.SampleRate);
            Assets.AssetCache.WriteArray(w, clip.Samples);
        }
    }

    internal static SoundLibrary Read(BinaryReader r)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > 10_000) throw new InvalidDataException("clip count out of range");
        var clips = new Dictionary<string, AudioClip>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            int rate = r.ReadInt32();
            if (rate <= 0 || rate > 384_000) throw new InvalidDataException("sample rate out of range");
            var samples = Assets.AssetCache.ReadArray<float>(r, 64 << 20);
            if (!clips.TryAdd(name, new AudioClip(name, samples, rate))) throw new InvalidDataException("two clips of one name");
        }
        return new SoundLibrary(clips);
    }

    public AudioClip Get(string name) =>
        _clips.TryGetValue(name, out var clip)
            ? clip
            : throw new KeyNotFoundException($"No sound named '{name}'.");

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip) => _clips.TryGetValue(name, out clip);
}
