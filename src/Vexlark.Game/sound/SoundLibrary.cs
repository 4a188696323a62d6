using System.Diagnostics.CodeAnalysis;
using Vexlark.Engine;

namespace Vexlark.Game.Sound;

/// <summary>
/// Every sound the game plays, synthesised in memory. <see cref="Shared"/> is made once per process on
/// first use, from the kept index (each clip read when first heard) or from the recipes (each clip
/// synthesised when first heard, or all at once, in parallel, when they are to be kept).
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

    /// <summary>
    /// Every sound, each synthesised the first time its samples are read (first heard): a clip's
    /// length is known from its recipe, so a headless run, which only times clips, makes none.
    /// Prefer <see cref="Shared"/>.
    /// </summary>
    public SoundLibrary()
    {
        _clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // The main theme first, as the kept index has always listed it.
        foreach (var (name, recipe) in Music.All.OrderByDescending(p => p.Key == "music_main").Concat(Effects.All))
            _clips.Add(name, new AudioClip(name, recipe.SampleCount, recipe.Rate, recipe.Make));
    }

    /// <summary>Synthesises every clip not made yet, in parallel, the longest first (the main theme takes the longest), and tells <paramref name="made"/> of each.</summary>
    internal void MakeAll(Action<AudioClip> made)
    {
        var clips = _clips.Values.OrderByDescending(c => c.SampleCount / (double)c.SampleRate).ToArray();
        Parallel.For(0, clips.Length, i =>
        {
            _ = clips[i].Samples;
            made(clips[i]);
        });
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
        // A library just made (a first launch) is kept whole, each clip as it is done, on workers: the
        // first scene waits for none of them (the main theme alone took a quarter second), and a clip
        // heard before its turn is made then. With no cache (a headless run) no clip is synthesised.
        if (made == lib && folder != null)
            _ = Task.Run(() =>
            {
                try { lib.MakeAll(clip => Assets.AssetCache.Keep(folder, ClipFile(clip.Name), clip.Samples, WriteSamples)); }
                catch (Exception e) { warn?.Invoke($"The sounds could not all be made ahead ({e.Message}); each is tried again when first heard."); }
            });
        // A kept index whose clips were not all written (the first session ended before they were made):
        // the missing ones are made now on a worker, not when first heard on the thread that plays them.
        else if (folder != null)
            _ = Task.Run(() =>
            {
                var missing = lib._clips.Values.Where(c => !File.Exists(Path.Combine(folder, ClipFile(c.Name) + ".bin"))).ToArray();
                if (missing.Length == 0) return;
                try { new SoundLibrary(missing.ToDictionary(c => c.Name, StringComparer.Ordinal)).MakeAll(_ => { }); }
                catch (Exception e) { warn?.Invoke($"The sounds not kept last time could not be made ahead ({e.Message}); each is tried again when first heard."); }
            });
        return lib;
    }

    private static string ClipFile(string name) => $"sound-{name}";

    /// <summary>One clip made on its own (its kept file was damaged).</summary>
    private static float[] MakeClip(string name) =>
        (Music.All.TryGetValue(name, out var recipe) || Effects.All.TryGetValue(name, out recipe))
            ? recipe.Make()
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

/// <summary>How one clip is made: its length in samples (known without making it), its rate, and the synthesis.</summary>
internal sealed record ClipRecipe(int SampleCount, int Rate, Func<float[]> Make);
