using System.Diagnostics.CodeAnalysis;
using Vexlark.Engine;

namespace Vexlark.Game.Sound;

/// <summary>
/// Every sound the game plays, synthesised in memory. <see cref="Shared"/> builds them once per
/// process on first use (or reads the kept index, each clip read when first heard); the music pieces
/// are generated in parallel since they take the longest.
/// </summary>
public sealed class SoundLibrary
{
    private static readonly Lazy<SoundLibrary> s_shared = new(
        () => Cached(Assets.AssetCache.Folder, Assets.AssetCache.Warn), LazyThreadSafetyMode.ExecutionAndPublication);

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

    /// <summary>
    /// The library kept in <paramref name="folder"/>'s cache: a small index (each clip's name, rate and
    /// length) and one file per clip, whose samples are read when the clip is first heard, so a later
    /// launch reads almost nothing at start and a headless run none at all. Nothing kept (or a stale
    /// index): every clip is made and kept; a damaged clip file: that clip alone is made again.
    /// </summary>
    internal static SoundLibrary Cached(string? folder, Action<string>? warn, Func<SoundLibrary>? make = null)
    {
        SoundLibrary? made = null;
        SoundLibrary Make() => made ??= make?.Invoke() ?? new SoundLibrary();
        var lib = Assets.AssetCache.GetOrMake(folder, warn, "sound", Make, WriteIndex,
            r => ReadIndex(r, name => Assets.AssetCache.GetOrMake(folder, warn, ClipFile(name), () => MakeClip(name), WriteSamples, ReadSamples)));
        if (made == lib)
            foreach (var clip in lib._clips.Values) Assets.AssetCache.Keep(folder, ClipFile(clip.Name), clip.Samples, WriteSamples);
        return lib;
    }

    private static string ClipFile(string name) => $"sound-{name}";

    /// <summary>One clip made on its own (its kept file was damaged).</summary>
    private static float[] MakeClip(string name) =>
        (Music.All.TryGetValue(name, out var make) || Effects.All.TryGetValue(name, out make))
            ? make()
            : throw new InvalidDataException($"no sound named '{name}' is made");

    private static void WriteSamples(BinaryWriter w, float[] samples) => Assets.AssetCache.WriteArray(w, samples);
    private static float[] ReadSamples(BinaryReader r) => Assets.AssetCache.ReadArray<float>(r, MaxSamples);
    private const int MaxSamples = 64 << 20;

    internal static void WriteIndex(BinaryWriter w, SoundLibrary lib)
    {
        w.Write(lib._clips.Count);
        foreach (var clip in lib._clips.Values)
        {
            w.Write(clip.Name);
            w.Write(clip.SampleRate);
            w.Write(clip.SampleCount);
        }
    }

    internal static SoundLibrary ReadIndex(BinaryReader r, Func<string, float[]> samplesOf)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > 10_000) throw new InvalidDataException("clip count out of range");
        var clips = new Dictionary<string, AudioClip>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            int rate = r.ReadInt32();
            if (rate <= 0 || rate > 384_000) throw new InvalidDataException("sample rate out of range");
            int length = r.ReadInt32();
            if (length < 0 || length > MaxSamples) throw new InvalidDataException("clip length out of range");
            float[] Load()
            {
                var samples = samplesOf(name);
                return samples.Length == length ? samples : MakeClip(name);
            }
            if (!clips.TryAdd(name, new AudioClip(name, length, rate, Load))) throw new InvalidDataException("two clips of one name");
        }
        return new SoundLibrary(clips);
    }

    public AudioClip Get(string name) =>
        _clips.TryGetValue(name, out var clip)
            ? clip
            : throw new KeyNotFoundException($"No sound named '{name}'.");

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip) => _clips.TryGetValue(name, out clip);
}
