/*
 * Turns the argument array into one options object whose field initializers supply the defaults.
 * Parse walks the arguments once, with local functions that consume and check the value after a
 * flag; bad input leaves as a UsageException, which the start-up code reports on stderr.
 * DataFolder only computes a path and creates nothing.
 */
using System.Globalization;

namespace Vexlark.Server;

/// <summary>The service's command line. A bad flag gives one line and exit code 2.</summary>
public sealed class ServerOptions
{
    public const int DefaultPort = 5170;
    /// <summary>The port on 127.0.0.1; 0 takes a free one (tests).</summary>
    public int Port = DefaultPort;
    /// <summary>
    /// Stays null unless --db was given; Parse fills in no default path.
    /// </summary>
    public string? SqliteFile;
    public string? PostgresConnection;
    public string? KeyFile;
    /// <summary>
    /// The division rounds down, so one core would give 0 workers; Max raises that to 1.
    /// </summary>
    public int Workers = Math.Max(1, Environment.ProcessorCount / 2);
    public int QueueLength = 64;
    public bool Help;
    /// <summary>The clock the daily board and the daily seed follow (tests put their own in).</summary>
    public TimeProvider Clock = TimeProvider.System;

    public const string Usage = """
        Usage: vexlark-server [options]
          --port N               serve on 127.0.0.1:N (default 5170; 0 takes a free port)
          --db FILE              the SQLite file of the boards (default: board.db in the data folder)
          --postgres "CONN"      keep the boards in PostgreSQL instead (an Npgsql connection string)
          --key-file FILE        the service key that seals the players' secrets (default: board.key
                                 in the data folder; every process on one database needs the same one)
          --workers N            runs proved at once (default: half the cores)
          --queue N              runs waiting to be proved before new ones are turned away (default 64)
        The data folder is $XDG_DATA_HOME/vexlark-server or ~/.local/share/vexlark-server.
        """;

    public sealed class UsageException(string message) : Exception(message);

    public static ServerOptions Parse(string[] args)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) throw new UsageException($"{a} needs a value.");
                // Advancing the loop's own index keeps the value from being read as a flag: with
                // --port at 0, this returns args[1] and the loop resumes at 2.
                return args[++i];
            }
            int Int(int min, int max)
            {
                string v = Next();
                // NumberStyles.None refuses signs, spaces and separators, and TryParse fails on
                // int overflow. Both bounds are inclusive: 65535 is a valid port, 65536 is not.
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new UsageException($"{a} wants a whole number from {min} to {max}, not '{Vexlark.Engine.Log.Shown(v, 40)}'.");
                return n;
            }
            switch (a)
            {
                case "--port": o.Port = Int(0, 65535); break;
                case "--db": o.SqliteFile = Next(); break;
                case "--postgres": o.PostgresConnection = Next(); break;
                case "--key-file": o.KeyFile = Next(); break;
                case "--workers": o.Workers = Int(1, 1024); break;
                case "--queue": o.QueueLength = Int(1, 100_000); break;
                // Parsing continues after this, so a bad option later on the line still throws.
                case "--help" or "-h": o.Help = true; break;
                default: throw new UsageException($"Unknown option '{Vexlark.Engine.Log.Shown(a, 80)}'.");
            }
        }
        // Checked after the loop, so the order of the two flags does not matter.
        if (o.SqliteFile != null && o.PostgresConnection != null) throw new UsageException("--db and --postgres name two stores; give one.");
        return o;
    }

    public static string DataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty XDG_DATA_HOME counts as unset.
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "vexlark-server");
    }
}
