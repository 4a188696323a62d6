using System.Globalization;
using System.Text;

namespace Vexlark;

/// <summary>
/// vexlark.log in the data folder: every line the terminal gets (both streams), each with its time,
/// for a player who started the game from a menu and never saw a terminal. The run before is kept
/// beside it as vexlark-previous.log; older ones go. The file is capped, so a game that logs in a loop
/// cannot fill the disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "vexlark.log", PreviousName = "vexlark-previous.log";
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly FileStream _file;
    private readonly TextWriter _out, _err;
    private long _written;
    private bool _full, _closed;

    public string Path => _file.Name;

    private LogFile(FileStream file)
    {
        _file = file;
        _out = Console.Out;
        _err = Console.Error;
        Console.SetOut(new Tee(_out, this));
        Console.SetError(new Tee(_err, this));
    }

    /// <summary>
    /// Rotates the last run's log aside and starts this run's, copying the console into it from now on;
    /// null (and one line on the terminal) when the folder cannot take it. Only a plain file is moved
    /// aside: anything else at that name (a link, a pipe, a folder) is left alone and no log is kept.
    /// </summary>
    public static LogFile? Start(string dataDir)
    {
        string path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            var kind = Engine.SafeFile.KindAt(path);
            if (kind == Engine.SafeFile.Kind.File) File.Move(path, System.IO.Path.Combine(dataDir, PreviousName), overwrite: true);
            else if (kind != Engine.SafeFile.Kind.Missing) throw new IOException("something other than a plain file has that name");
            // A name that is free now: CreateNew never opens a link or a pipe put there since.
            var file = Engine.SafeFile.CreateNew(path);
            var log = new LogFile(file);
            log.Append(BuildInfo.Line + $", .NET {Environment.Version}, {Environment.OSVersion}");
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vexlark: no log file is kept this time: {Engine.Log.Shown(path, 200)} cannot be written ({Engine.Log.Shown(e.Message, 200)}).");
            return null;
        }
    }

    /// <summary>One line with its time; control characters escaped, so the file reads the same in any viewer.</summary>
    private void Append(string line)
    {
        lock (_file)
        {
            if (_full || _closed) return;  // a writer kept past the end still reaches the terminal
            string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            string text = stamp + " " + Engine.Log.Shown(line, 4000) + "\n";
            if (_written + text.Length > MaxBytes)
            {
                _full = true;
                text = stamp + $" (the log stops here: it has reached {MaxBytes / (1024 * 1024)} MB)\n";
            }
            try
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                _file.Write(bytes);
                _file.Flush();
                _written += bytes.Length;
            }
            catch (IOException) { _full = true; }  // a full disk: the terminal still has every line
        }
    }

    public void Dispose()
    {
        Console.Out.Flush();
        Console.Error.Flush();
        Console.SetOut(_out);
        Console.SetError(_err);
        // On a full disk the last buffered bytes cannot be written either; the handle is closed all the same.
        lock (_file)
        {
            _closed = true;
            try { _file.Dispose(); }
            catch (IOException) { }
        }
    }

    /// <summary>Writes through to the console and hands every finished line to the log.</summary>
    private sealed class Tee(TextWriter console, LogFile log) : TextWriter
    {
        private readonly StringBuilder _line = new();
        public override Encoding Encoding => console.Encoding;

        public override void Write(char value)
        {
            console.Write(value);
            if (value == '\n') EndLine();
            else if (value != '\r') _line.Append(value);
        }

        public override void Write(string? value)
        {
            if (value == null) return;
            console.Write(value);
            foreach (char c in value)
            {
                if (c == '\n') EndLine();
                else if (c != '\r') _line.Append(c);
            }
        }

        public override void WriteLine(string? value)
        {
            console.WriteLine(value);
            _line.Append(value);
            EndLine();
        }

        public override void Flush() => console.Flush();

        private void EndLine()
        {
            log.Append(_line.ToString());
            _line.Clear();
        }
    }
}
