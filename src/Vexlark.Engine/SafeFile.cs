using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vexlark.Engine;

/// <summary>
/// How the game reads and writes its own files, whatever someone left in their place. Reads take only
/// a regular file (a FIFO would hang the game, a device never end) no larger than the limit its kind
/// has, and say no in one line otherwise. Writes go to a temporary file made new and exclusive beside
/// the target (never opened through a link someone planted) and renamed over it, so a crash leaves
/// the old file or the new one and nothing is ever written outside the folder.
/// </summary>
public static class SafeFile
{
    /// <summary>A file the game will not read: not a regular file, or too large for its kind. The message is the one line to show.</summary>
    public sealed class RefusedException(string message) : IOException(message);

    /// <summary>What stands at a path, not following a link.</summary>
    public enum Kind { Missing, File, Folder, Link, Special }

    public const long KiB = 1024, MiB = 1024 * KiB, GiB = 1024 * MiB;

    public static Kind KindAt(string path)
    {
        if (Native.Stat(path, followLinks: false) is { } st) return KindOf(st.Mode);
        // Without the runtime's native layer (or on Windows) the attributes say as much as they can.
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path)) return info.LinkTarget != null ? Kind.Link : Kind.Missing;
        var a = info.Attributes;
        if ((a & FileAttributes.ReparsePoint) != 0) return Kind.Link;
        if ((a & FileAttributes.Directory) != 0) return Kind.Folder;
        if ((a & FileAttributes.Device) != 0) return Kind.Special;
        return Kind.File;
    }

    private static Kind KindOf(int mode) => (mode & 0xF000) switch
    {
        0x8000 => Kind.File,
        0x4000 => Kind.Folder,
        0xA000 => Kind.Link,
        _ => Kind.Special,
    };

    /// <summary>
    /// Why <paramref name="path"/> cannot be read as a <paramref name="what"/> of at most <paramref name="limit"/>
    /// bytes (a link is followed to what it names), or null when it can; a missing file is left to the caller.
    /// </summary>
    public static string? Refusal(string path, long limit, string what)
    {
        long size;
        if (Native.Stat(path, followLinks: true) is { } st)
        {
            if (KindOf(st.Mode) != Kind.File) return $"{What(path, what)} is {KindName(KindOf(st.Mode))}, not a file; it is not read.";
            size = st.Size;
        }
        else
        {
            var kind = KindAt(path);
            if (kind == Kind.Missing) return null;
            var info = new FileInfo(path);
            if (kind != Kind.File && !(kind == Kind.Link && info.Exists)) return $"{What(path, what)} is {KindName(kind)}, not a file; it is not read.";
            size = info.Length;
        }
        return size > limit ? TooLarge(path, what, size, limit) : null;
    }

    /// <summary>The whole of a file as bytes, refused as <see cref="OpenRead"/> refuses.</summary>
    public static byte[] ReadAllBytes(string path, long limit, string what)
    {
        // Read unbuffered into one array of the size the file had when opened (and checked against the
        // limit), rather than through a growing copy: a record is read whole at the start of every proof.
        using var stream = OpenRead(path, limit, what, bufferSize: 1);
        var bytes = new byte[stream.Length];
        int read = 0;
        for (int n; read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0;) read += n;
        if (read < bytes.Length) return bytes[..read];
        if (stream.ReadByte() < 0) return bytes;
        // It grew since it was opened: read it again the slow way, still held to the limit.
        stream.Position = 0;
        using var copy = new MemoryStream();
        new CappedStream(stream, limit, path, what).CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// Why an SQLite file and the files SQLite keeps beside it cannot be opened as a <paramref name="what"/>,
    /// or null: each must be a plain file (SQLite would follow a link, or hang on a pipe) no larger than
    /// <paramref name="limit"/>, or missing.
    /// </summary>
    public static string? DatabaseRefusal(string path, long limit, string what)
    {
        foreach (string p in BrokenFile.Companions.Select(c => path + c).Prepend(path))
        {
            var kind = KindAt(p);
            if (kind == Kind.Missing) continue;
            if (kind != Kind.File) return $"{What(p, what)} is {KindName(kind)}, not a file; it is not read.";
            if (Refusal(p, limit, what) is { } why) return why;
        }
        return null;
    }

    /// <summary>Opens a regular file of at most <paramref name="limit"/> bytes for reading.</summary>
    /// <exception cref="RefusedException">Anything else stands there.</exception>
    /// <exception cref="FileNotFoundException">Nothing does.</exception>
    public static FileStream OpenRead(string path, long limit, string what, int bufferSize = 4096)
    {
        if (Refusal(path, limit, what) is { } why) throw new RefusedException(why);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize);
        // Checked again on what was opened: the path may have been swapped since.
        string? refusal = Native.Stat(stream.SafeFileHandle) is { } st
            ? KindOf(st.Mode) != Kind.File ? $"{What(path, what)} is {KindName(KindOf(st.Mode))}, not a file; it is not read."
            : st.Size > limit ? TooLarge(path, what, st.Size, limit) : null
            : !stream.CanSeek ? $"{What(path, what)} is not a file; it is not read."
            : stream.Length > limit ? TooLarge(path, what, stream.Length, limit) : null;
        if (refusal == null) return stream;
        stream.Dispose();
        throw new RefusedException(refusal);
    }

    /// <summary>The whole of a small file as text (UTF-8), refused as <see cref="OpenRead"/> refuses.</summary>
    public static string ReadAllText(string path, long limit, string what)
    {
        using var stream = OpenRead(path, limit, what);
        using var reader = new StreamReader(new CappedStream(stream, limit, path, what));
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Writes a file whole through a temporary file made new beside it (under a name of its own, so
    /// two writes never share one), flushed to the disk, then renamed over <paramref name="path"/>.
    /// </summary>
    /// <param name="unixMode">The file's permissions on Unix from its first byte (a secret is made 600), else the usual ones.</param>
    public static void WriteWhole(string path, Action<FileStream> write, UnixFileMode? unixMode = null)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = TempBeside(full);
        try
        {
            using (var f = CreateNew(temp, unixMode: unixMode))
            {
                write(f);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public static void WriteWhole(string path, byte[] contents, UnixFileMode? unixMode = null) => WriteWhole(path, f => f.Write(contents), unixMode);
    public static void WriteWholeText(string path, string text) => WriteWhole(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>A fresh temporary name in the folder of <paramref name="path"/>: hidden, and named after it.</summary>
    public static string TempBeside(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");

    /// <summary>
    /// Removes the temporary files a game killed while writing left in <paramref name="folder"/> (only
    /// while the folder is the caller's alone: one game per folder). A link goes, not what it names.
    /// </summary>
    public static void RemoveLeftTemps(string folder)
    {
        try
        {
            foreach (string f in Directory.EnumerateFileSystemEntries(folder, ".*.tmp"))
                if (KindAt(f) is Kind.File or Kind.Link)
                    try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A file made new for writing: the open fails if anything at all stands there (O_EXCL never
    /// follows a link), so nothing planted at the name can send the bytes elsewhere.
    /// </summary>
    public static FileStream CreateNew(string path, int bufferSize = 4096, UnixFileMode? unixMode = null)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.ReadWrite, Share = FileShare.Read, BufferSize = bufferSize };
        if (unixMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        return new FileStream(path, options);
    }

    /// <summary>
    /// A file of the game's own made afresh at a fixed name: a file or link standing there is removed
    /// first (removing a link leaves what it names alone), then the file is made new.
    /// </summary>
    /// <exception cref="IOException">A folder or something else that is not a file stands there.</exception>
    public static FileStream Replace(string path, int bufferSize = 4096)
    {
        var kind = KindAt(path);
        if (kind is Kind.File or Kind.Link) File.Delete(path);
        else if (kind != Kind.Missing) throw new RefusedException($"{Log.Shown(path, 200)} is {KindName(kind)}, not a file; nothing is written there.");
        return CreateNew(path, bufferSize);
    }

    private static string What(string path, string what) => $"{what} {Log.Shown(path, 200)}";

    private static string TooLarge(string path, string what, long size, long limit) =>
        $"{What(path, what)} is {Size(size)}, more than the {Size(limit)} it may be; it is not read.";

    private static string KindName(Kind k) => k switch
    {
        Kind.Folder => "a folder",
        Kind.Link => "a link",
        Kind.Special => "a special file (a pipe, socket or device)",
        _ => "missing",
    };

    public static string Size(long bytes) => bytes switch
    {
        >= GiB => $"{bytes / (double)GiB:0.#} GB",
        >= MiB => $"{bytes / (double)MiB:0.#} MB",
        >= KiB => $"{bytes / (double)KiB:0.#} KB",
        _ => $"{bytes} bytes",
    };

    /// <summary>Reads no more than the limit, even from a file that grows while it is read.</summary>
    private sealed class CappedStream(Stream inner, long limit, string path, string what) : Stream
    {
        private long _read;
        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = inner.Read(buffer, offset, count);
            _read += n;
            if (_read > limit) throw new RefusedException(TooLarge(path, what, _read, limit));
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// The file's type and size from the runtime's own native layer (its status record starts with
    /// flags, the mode and owner, then the size, on every Unix). Null where there is none (Windows).
    /// </summary>
    private static class Native
    {
        public readonly record struct Status(int Mode, long Size);
        private const int RecordBytes = 256;
        private static bool _missing = OperatingSystem.IsWindows();

        public static Status? Stat(string path, bool followLinks)
        {
            if (_missing) return null;
            var record = new byte[RecordBytes];
            try
            {
                int r = followLinks ? StatPath(path, record) : LStatPath(path, record);
                return r == 0 ? Read(record) : null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _missing = true;
                return null;
            }
        }

        public static Status? Stat(SafeFileHandle handle)
        {
            if (_missing) return null;
            var record = new byte[RecordBytes];
            try { return StatHandle(handle, record) == 0 ? Read(record) : null; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _missing = true;
                return null;
            }
        }

        private static Status Read(byte[] r) => new(BitConverter.ToInt32(r, 4), BitConverter.ToInt64(r, 16));

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        private static extern int StatPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] record);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
        private static extern int LStatPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] record);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
        private static extern int StatHandle(SafeFileHandle handle, [Out] byte[] record);
    }
}
