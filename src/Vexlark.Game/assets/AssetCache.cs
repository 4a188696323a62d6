using System.Runtime.InteropServices;
using System.IO.Hashing;
using Vexlark.Engine;

namespace Vexlark.Game.Assets;

/// <summary>
/// Keeps the generated art and sound between launches, one file per library group in a folder of the
/// data folder, so a launch after the first loads them instead of drawing and synthesising them again.
/// A file names the content version it was made from (the builds of the code that generates it) and
/// the name it is kept under, and carries a checksum of both and of its contents (128-bit xxHash:
/// it catches damage, and loads no cryptographic library at start): a stale file is made
/// afresh, and so is one that is cut short, damaged or moved under another name (two skins' atlases
/// swapped), never trusted. Writing goes to a temporary file moved into place, so a game killed while
/// writing leaves the old file or none.
/// </summary>
public static class AssetCache
{
    /// <summary>The folder under the data folder that holds the cache.</summary>
    public const string FolderName = "cache";
    private const uint Magic = 0x43415856; // "VXAC"
    private const int FormatVersion = 4;
    private const int HashSize = 16;
    /// <summary>The largest group (the sound library, an atlas) is tens of megabytes; a file far past that is not the cache's.</summary>
    public const long MaxFileBytes = 512 * SafeFile.MiB;

    /// <summary>Where the files go; null (tests, benchmarks) makes everything afresh each time.</summary>
    public static string? Folder { get; private set; }

    /// <summary>Keeps files in <paramref name="folder"/> from now on (null: none), also after it was closed.</summary>
    public static void UseFolder(string? folder)
    {
        Folder = folder;
        if (folder == null) return;
        Open(folder);
        SafeFile.RemoveLeftTemps(folder);
    }

    internal static void Open(string folder)
    {
        lock (Writing) Closed.Remove(folder);
    }

    /// <summary>Told of a damaged file that was made afresh (the host prints it; the game's log stays the game's).</summary>
    public static Action<string>? Warn { get; set; }

    /// <summary>The builds of the generating code: a new build of either assembly makes every file stale.</summary>
    private static readonly byte[] ContentVersion = MakeContentVersion();

    private static byte[] MakeContentVersion()
    {
        var v = new byte[32];
        typeof(AssetCache).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(v.AsSpan(0, 16));
        typeof(Texture).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(v.AsSpan(16, 16));
        return v;
    }

    /// <summary>The value kept under <paramref name="name"/> when a current, undamaged file holds it; else <paramref name="make"/>'s, kept for next time.</summary>
    public static T GetOrMake<T>(string name, Func<T> make, Action<BinaryWriter, T> write, Func<BinaryReader, T> read) where T : class =>
        GetOrMake(Folder, Warn, name, make, write, read);

    /// <summary>The same in a folder of the caller's (the window's font, kept before the game names the cache).</summary>
    public static T GetOrMake<T>(string? folder, Action<string>? warn, string name, Func<T> make, Action<BinaryWriter, T> write, Func<BinaryReader, T> read) where T : class
    {
        if (folder == null) return make();
        string path = Path.Combine(folder, name + ".bin");
        var cached = TryRead(path, name, read, warn);
        if (cached != null) return cached;
        var value = make();
        Keep(folder, name, value, write);
        return value;
    }

    /// <summary>Keeps a value made elsewhere under <paramref name="name"/>, written on a worker: play does not wait for the file.</summary>
    internal static void Keep<T>(string? folder, string name, T value, Action<BinaryWriter, T> write)
    {
        if (folder == null) return;
        string path = Path.Combine(folder, name + ".bin");
        lock (Writing)
        {
            if (Closed.Contains(folder)) return;
            Writing.RemoveAll(static t => t.IsCompleted);
            Writing.Add(Task.Run(() => TryWrite(path, name, value, write)));
        }
    }

    private static readonly List<Task> Writing = new();
    private static readonly HashSet<string> Closed = new();

    /// <summary>
    /// As a game ends: keeps nothing more in <paramref name="folder"/> (pictures still being drawn on a
    /// worker are not written when they are done) and waits up to <paramref name="limit"/> for the files
    /// being written, so the next launch finds them whole and the data folder is no longer in use.
    /// </summary>
    public static void Close(string folder, TimeSpan limit)
    {
        Task[] pending;
        lock (Writing)
        {
            Closed.Add(folder);
            pending = Writing.ToArray();
        }
        try { Task.WaitAll(pending, limit); }
        catch (AggregateException) { } // a failed write is a file made afresh next time
    }

    private static T? TryRead<T>(string path, string name, Func<BinaryReader, T> read, Action<string>? warn) where T : class
    {
        FileStream file;
        try { file = SafeFile.OpenRead(path, MaxFileBytes, "the cached art or sound", 1 << 16); }
        catch (SafeFile.RefusedException e)
        {
            warn?.Invoke($"{e.Message} It is made afresh.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        using (file)
        {
            try
            {
                using var header = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true);
                if (header.ReadUInt32() != Magic) return Damaged<T>(path, warn);
                if (header.ReadInt32() != FormatVersion) return null; // written by another layout: stale, made afresh
                var version = header.ReadBytes(ContentVersion.Length);
                if (!version.AsSpan().SequenceEqual(ContentVersion)) return null; // stale: made afresh
                if (header.ReadString() != name)
                {
                    warn?.Invoke($"The cached art or sound in {path} was kept under another name; it is made afresh.");
                    return null;
                }
                long length = header.ReadInt64();
                var expected = header.ReadBytes(HashSize);
                if (length != file.Length - file.Position || expected.Length != HashSize) return Damaged<T>(path, warn);
                using var hashing = new HashingStream(file, length, name);
                using var reader = new BinaryReader(hashing, System.Text.Encoding.UTF8);
                var value = read(reader);
                if (hashing.Remaining != 0 || !hashing.Hash().AsSpan().SequenceEqual(expected)) return Damaged<T>(path, warn);
                return value;
            }
            catch (Exception e) when (e is IOException or EndOfStreamException or InvalidDataException or ArgumentException or OverflowException or OutOfMemoryException or FormatException)
            {
                return Damaged<T>(path, warn);
            }
        }
    }

    private static T? Damaged<T>(string path, Action<string>? warn) where T : class
    {
        warn?.Invoke($"The cached art or sound in {path} was damaged; it is made afresh.");
        return null;
    }

    private static void TryWrite<T>(string path, string name, T value, Action<BinaryWriter, T> write)
    {
        // Made new under a name of its own: nothing planted at a fixed temporary name is followed.
        string temp = SafeFile.TempBeside(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = SafeFile.CreateNew(temp, 1 << 16))
            {
                using var header = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true);
                header.Write(Magic);
                header.Write(FormatVersion);
                header.Write(ContentVersion);
                header.Write(name);
                long lengthAt = file.Position;
                header.Write(0L);
                header.Write(new byte[HashSize]);
                header.Flush();
                long start = file.Position;
                byte[] hash;
                using (var hashing = new HashingStream(file, long.MaxValue, name))
                using (var writer = new BinaryWriter(hashing, System.Text.Encoding.UTF8, leaveOpen: true))
                {
                    write(writer, value);
                    writer.Flush();
                    hash = hashing.Hash();
                }
                long length = file.Position - start;
                file.Position = lengthAt;
                header.Write(length);
                header.Write(hash);
                header.Flush();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or full disk: the game runs the same, it only makes its assets again next time.
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    /// <summary>Takes one band of a kept array as it is read: the index of its first value, and the values.</summary>
    public delegate void BandSink<T>(int first, ReadOnlySpan<T> band) where T : unmanaged;

    /// <summary>
    /// Hands the array kept under <paramref name="name"/> (written by <see cref="WriteArray"/>) to
    /// <paramref name="sink"/> in bands of <paramref name="band"/> values, so no copy of it all is held
    /// (an atlas goes to the graphics driver with one band in memory). False when no current, undamaged
    /// file holds an array of <paramref name="length"/> values; the sink may have had bands of it then,
    /// and the caller reads it the ordinary way, which says what was wrong and makes it afresh.
    /// </summary>
    public static bool TryStreamArray<T>(string? folder, string name, int length, int band, BandSink<T> sink) where T : unmanaged
    {
        if (folder == null || band <= 0) return false;
        var buffer = new T[Math.Min(band, length)];
        return TryRead(Path.Combine(folder, name + ".bin"), name, r =>
        {
            if (r.ReadInt32() != length) throw new InvalidDataException("array length is not the one asked for");
            for (int first = 0; first < length; first += buffer.Length)
            {
                var part = buffer.AsSpan(0, Math.Min(buffer.Length, length - first));
                r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(part));
                sink(first, part);
            }
            return buffer;
        }, warn: null) != null;
    }

    /// <summary>Reads a whole array of plain values straight into place (pixels, samples).</summary>
    public static T[] ReadArray<T>(BinaryReader r, int maxLength) where T : unmanaged
    {
        int n = r.ReadInt32();
        if (n < 0 || n > maxLength) throw new InvalidDataException("array length out of range");
        var a = new T[n];
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(a.AsSpan()));
        return a;
    }

    public static void WriteArray<T>(BinaryWriter w, T[] a) where T : unmanaged
    {
        w.Write(a.Length);
        w.Flush();
        w.BaseStream.Write(MemoryMarshal.AsBytes(a.AsSpan()));
    }

    /// <summary>
    /// Passes bytes through to the file and hashes them on the way (a read stops at the stated length),
    /// after the name and the content version: a file edited to claim another name or build fails too.
    /// </summary>
    private sealed class HashingStream : Stream
    {
        private readonly XxHash128 _hash = new();
        private readonly Stream inner;

        public HashingStream(Stream inner, long length, string name)
        {
            this.inner = inner;
            Remaining = length;
            _hash.Append(System.Text.Encoding.UTF8.GetBytes(name));
            _hash.Append(ContentVersion);
        }

        public long Remaining { get; private set; }

        public byte[] Hash() => _hash.GetHashAndReset();

        public override int Read(Span<byte> buffer)
        {
            if (Remaining <= 0) return 0;
            if (buffer.Length > Remaining) buffer = buffer[..(int)Remaining];
            int n = inner.Read(buffer);
            _hash.Append(buffer[..n]);
            Remaining -= n;
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            _hash.Append(buffer);
            inner.Write(buffer);
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => false;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
