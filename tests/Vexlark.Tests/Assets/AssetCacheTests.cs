using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Assets;
using Vexlark.Game.Sound;

namespace Vexlark.Tests.Assets;

public class AssetCacheTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vexlark-cache");
    private readonly List<string> _warnings = new();

    public void Dispose()
    {
        // A file being kept on a worker can still be landing; a temporary folder left behind is harmless.
        try { _folder.Delete(true); } catch (IOException) { }
    }

    private sealed record Numbers(float[] Values);

    private static void Write(BinaryWriter w, Numbers n) => AssetCache.WriteArray(w, n.Values);
    private static Numbers Read(BinaryReader r) => new(AssetCache.ReadArray<float>(r, 1 << 20));

    private int _made;
    private Numbers Get() => AssetCache.GetOrMake(_folder.FullName, _warnings.Add, "numbers", () => { _made++; return new Numbers(Enumerable.Range(0, 5000).Select(i => i * 0.5f).ToArray()); }, Write, Read);

    private string PathOf => Path.Combine(_folder.FullName, "numbers.bin");

    private void WaitForFile() => WaitFor(() => File.Exists(PathOf), "the cache file to be written");

    /// <summary>Ways a kept file goes bad: each is made afresh, with a warning unless it is merely stale.</summary>
    public static TheoryData<string, bool> Spoilers => new()
    {
        { "cut short", true },
        { "a byte of the contents flipped", true },
        { "not a cache file", true },
        { "made by another build", false },
        { "another name's file put in its place", true },   // two skins' atlases swapped
        { "its name in the file edited to match", true },
    };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_kept_file_is_used_and_a_stale_or_damaged_one_is_made_afresh(string spoil, bool warned)
    {
        var first = Get();
        WaitForFile();
        Assert.Equal(first.Values, Get().Values);
        Assert.Equal(1, _made);
        // Streamed in bands (the last one short) it is the same, and only at the length it was kept with.
        Assert.Equal(first.Values, Streamed(first.Values.Length));
        Assert.Null(Streamed(first.Values.Length + 1));

        var bytes = File.ReadAllBytes(PathOf);
        switch (spoil)
        {
            case "cut short": bytes = bytes[..(bytes.Length - 100)]; break;
            case "a byte of the contents flipped": bytes[^7] ^= 0x40; break;
            case "not a cache file": bytes = "hello"u8.ToArray(); break;
            case "made by another build": bytes[10] ^= 0xFF; break; // inside the content version
            case "another name's file put in its place": bytes = OtherNamesFile(); break;
            case "its name in the file edited to match":
                bytes = OtherNamesFile();
                "numbers"u8.CopyTo(bytes.AsSpan(bytes.AsSpan().IndexOf("counter"u8)));
                break;
        }
        File.WriteAllBytes(PathOf, bytes);

        // A stream of the spoilt file fails quietly: the ordinary read after it says what was wrong.
        Assert.Null(Streamed(first.Values.Length));
        Assert.Empty(_warnings);
        Assert.Equal(first.Values, Get().Values);
        Assert.Equal(2, _made);
        Assert.Equal(warned ? 1 : 0, _warnings.Count);
        // And the file made afresh is good again.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (File.ReadAllBytes(PathOf).AsSpan().SequenceEqual(bytes) && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.Equal(first.Values, Get().Values);
        Assert.Equal(2, _made);
    }

    /// <summary>The kept numbers streamed in bands of 64, or null when the stream fails.</summary>
    private float[]? Streamed(int length)
    {
        var into = new float[length];
        int next = 0;
        bool whole = AssetCache.TryStreamArray<float>(_folder.FullName, "numbers", length, 64, (first, band) =>
        {
            Assert.Equal(next, first);
            band.CopyTo(into.AsSpan(first));
            next += band.Length;
        });
        return whole && next == length ? into : null;
    }

    /// <summary>The file kept under another name of the same length, holding numbers of the same count.</summary>
    private byte[] OtherNamesFile()
    {
        AssetCache.GetOrMake(_folder.FullName, _warnings.Add, "counter", () => new Numbers(Enumerable.Range(0, 5000).Select(i => i * 2f).ToArray()), Write, Read);
        string path = Path.Combine(_folder.FullName, "counter.bin");
        WaitFor(() => File.Exists(path), "the other file to be written");
        return File.ReadAllBytes(path);
    }

    private void WaitFor(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(done(), $"gave up waiting for {what}");
    }

    private bool Kept(string name) => File.Exists(Path.Combine(_folder.FullName, name + ".bin"));

    [Fact]
    public void Art_comes_back_from_its_files_exactly_as_made_each_atlas_read_when_first_looked_at()
    {
        // A library of its own: keeping one re-points its atlases' reload at this folder, and the shared
        // library's pixels are let go by any window test running beside this one.
        var art = ArtLibrary.Generate();
        int made = 0;
        ArtLibrary Cached() => ArtLibrary.Cached(_folder.FullName, _warnings.Add, "art", () => { made++; return art; });
        Assert.Same(art, Cached());
        // The first page's atlas (the menu's) is kept at once; play's is drawn and kept when first drawn.
        int firstPage = art.FirstPageAtlases.Count();
        WaitFor(() => Kept("art") && Enumerable.Range(0, firstPage).All(i => Kept($"art-atlas{i}")), "the index and the first page's atlas to be kept");
        Assert.InRange(firstPage, 1, art.Textures.Count - 1);
        Assert.False(Kept($"art-atlas{firstPage}"));
        Assert.False(art.Textures[firstPage].PixelsHeld);
        _ = art.Textures[firstPage].Pixels;
        WaitFor(() => Enumerable.Range(0, art.Textures.Count).All(i => Kept($"art-atlas{i}")), "play's atlas to be kept once drawn");

        var back = Cached();
        Assert.Equal(1, made);
        Assert.Equal(art.Names, back.Names);
        Assert.Equal(art.FirstPageAtlases.Select(t => t.Height), back.FirstPageAtlases.Select(t => t.Height));
        foreach (var name in art.Names)
        {
            Sprite a = art.Get(name), b = back.Get(name);
            Assert.Equal((a.Source, a.PixelsPerUnit, a.Pivot, a.Texture.Name, a.Texture.Smooth), (b.Source, b.PixelsPerUnit, b.Pivot, b.Texture.Name, b.Texture.Smooth));
        }
        // Streamed to a host band by band, each atlas is what was drawn, its pixels never held.
        for (int i = 0; i < art.Textures.Count; i++)
        {
            var (kept, drawn) = (back.Textures[i], art.Textures[i]);
            var streamed = new uint[kept.Width * kept.Height];
            Assert.True(kept.TryStreamPixels((row, rows) => rows.CopyTo(streamed.AsSpan(row * kept.Width))));
            Assert.Equal(drawn.Pixels, streamed);
            Assert.False(kept.PixelsHeld);
        }
        Assert.Empty(_warnings);
        // No atlas is read until its pixels are asked for; then each matches what was drawn.
        File.Delete(Path.Combine(_folder.FullName, "art-atlas0.bin"));
        File.WriteAllBytes(Path.Combine(_folder.FullName, "art-atlas0.bin"), File.ReadAllBytes(Path.Combine(_folder.FullName, "art.bin"))[..40]);
        Assert.False(back.Textures[0].TryStreamPixels((_, _) => { }));
        Assert.Empty(_warnings);
        for (int i = 0; i < art.Textures.Count; i++) Assert.Equal(art.Textures[i].Pixels, back.Textures[i].Pixels);
        // The damaged atlas was drawn again (once), with one warning, and is kept again; a stream of it
        // had failed quietly first, the ordinary read after it warned.
        Assert.Equal(2, made);
        Assert.Single(_warnings);
        WaitFor(() => new FileInfo(Path.Combine(_folder.FullName, "art-atlas0.bin")).Length > 40, "the atlas to be kept again");
    }

    [Fact]
    public void A_closed_folder_keeps_nothing_more_until_it_is_used_again()
    {
        // As a game ends: a picture finished on a worker afterwards must not land in the folder.
        AssetCache.Close(_folder.FullName, TimeSpan.FromSeconds(5));
        Get();
        Assert.Equal(1, _made);
        AssetCache.Close(_folder.FullName, TimeSpan.FromSeconds(5)); // waits for any write under way
        Assert.False(File.Exists(PathOf), "a file was written into a closed folder");
        // The next game on the same folder keeps files there again.
        AssetCache.Open(_folder.FullName);
        Get();
        WaitForFile();
    }

    [Fact]
    public void Sound_comes_back_from_its_files_exactly_as_made_each_clip_read_when_first_heard()
    {
        var sound = SoundLibrary.Shared;
        int made = 0;
        SoundLibrary Cached() => SoundLibrary.Cached(_folder.FullName, _warnings.Add, () => { made++; return sound; });
        Assert.Same(sound, Cached());
        WaitFor(() => Kept("sound") && sound.Names.All(n => Kept($"sound-{n}")), "the index and every clip to be kept");

        var heard = Cached();
        Assert.Equal(1, made);
        Assert.Equal(sound.Names, heard.Names);
        // No clip is read until it is heard: one damaged after the index was read is made again alone.
        string damaged = sound.Names.First(n => !SoundLibrary.Loops.Contains(n));
        File.WriteAllBytes(Path.Combine(_folder.FullName, $"sound-{damaged}.bin"), "hello"u8.ToArray());
        foreach (var name in sound.Names)
        {
            Assert.Equal((sound.Get(name).SampleRate, sound.Get(name).Length), (heard.Get(name).SampleRate, heard.Get(name).Length));
            Assert.Equal(sound.Get(name).Samples, heard.Get(name).Samples);
        }
        Assert.Equal(1, made);
        Assert.Single(_warnings);
        WaitFor(() => new FileInfo(Path.Combine(_folder.FullName, $"sound-{damaged}.bin")).Length > 5, "the clip to be kept again");
    }

    [Fact]
    public void Clips_a_first_session_left_unkept_are_made_ahead_on_the_next_launch_not_when_first_heard()
    {
        var sound = SoundLibrary.Shared;
        SoundLibrary Cached() => SoundLibrary.Cached(_folder.FullName, _warnings.Add, () => sound);
        Cached();
        WaitFor(() => Kept("sound") && sound.Names.All(n => Kept($"sound-{n}")), "the index and every clip to be kept");
        // As when the first session ended before the workers were done: the index is kept, two clips are not.
        string[] unkept = ["music_main", sound.Names.First(n => !SoundLibrary.Loops.Contains(n))];
        foreach (var name in unkept) File.Delete(Path.Combine(_folder.FullName, $"sound-{name}.bin"));

        var next = Cached();
        WaitFor(() => unkept.All(n => Kept($"sound-{n}")), "the unkept clips to be made ahead");
        Assert.Empty(_warnings);
        foreach (var name in unkept) Assert.Equal(sound.Get(name).Samples, next.Get(name).Samples);
    }
}
