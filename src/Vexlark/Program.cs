using Vexlark;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Headless;

WindowsConsole.UseParentTerminal();
return Cli.Run(args);

namespace Vexlark
{
    public static class Cli
    {
        /// <summary>
        /// Everything the command line asks for is checked before the game starts: a bad flag, script,
        /// output file or save folder gives one line and exit code 2, never a stack trace or a late refusal.
        /// </summary>
        public static int Run(string[] args)
        {
            Options o;
            InputScript? script = null;
            try
            {
                o = Options.Parse(args);
                if (o.Help) { Console.WriteLine(Options.Usage); return 0; }
                if (o.Version) { Console.WriteLine(BuildInfo.Line); return 0; }
                if (o.ExportIconFile != null) return ExportIcon(o.ExportIconFile);
                if (o.VerifyFile != null) return VerifyCommand.Run(o.VerifyFile);
                o.CheckBeforeRun(SceneNames);
                if (o.ScriptFile != null) script = InputScript.Load(o.ScriptFile);
            }
            catch (Options.UsageException e)
            {
                Console.Error.WriteLine($"vexlark: {e.Message}");
                Console.Error.WriteLine("Run 'vexlark --help' for the options.");
                return 2;
            }

            var log = new Log();
            // Log lines may carry text from files (a script's names, saved values): escaped on the terminal.
            if (!o.Headless) log.Sink = line => Console.WriteLine(Log.Shown(line));
            DataFolder.Folders folders;
            IDisposable? folderLock;
            try
            {
                folders = DataFolder.Resolve(o.DataDir);
                folderLock = DataFolder.Claim(folders.Data, log);
                if (PreferenceStore.Unusable(folders.Data) is { } why)
                {
                    folderLock?.Dispose();
                    throw new DataFolder.DataFolderException(why);
                }
            }
            catch (DataFolder.DataFolderException e)
            {
                Console.Error.WriteLine($"vexlark: {e.Message}");
                return 2;
            }

            string dataDir = folders.Data;
            o.CacheDir = folders.Cache;
            // Opened once the folder is this game's: two games never rotate one log.
            using (folderLock)
            using (EndSignals.Install())
            using (LogFile.Start(dataDir))
            {
                // The folder is this game's alone now: what a game killed while writing left is of no use.
                SafeFile.RemoveLeftTemps(dataDir);
                foreach (string line in folders.News) Console.Error.WriteLine($"vexlark: {line}");
                string? lastCrash = CrashTrace.Install(dataDir);
                if (lastCrash != null) Console.Error.WriteLine(lastCrash);
                // The menu says it too, for a player who started the game from a menu and sees no terminal.
                if (lastCrash != null) o.StartNotice = $"LAST RUN CRASHED - SEE {LogFile.FileName.ToUpperInvariant()}";
                try
                {
                    int code = o.Headless ? HeadlessHost.Run(o, log, dataDir, script) : DesktopEntry.Run(o, log, dataDir, script);
                    return EndSignals.Code ?? code;
                }
                catch (PreferenceStore.UnusableException e)
                {
                    Console.Error.WriteLine($"vexlark: {e.Message}");
                    return 2;
                }
            }
        }

        private static IReadOnlyCollection<string> SceneNames()
        {
            using var prefs = PreferenceStore.InMemory();
            var rt = new Runtime(prefs);
            GameSetup.Register(rt);
            return rt.SceneNames.ToArray();
        }

        /// <summary>The icon a desktop entry points at (a PNG), or the Windows or macOS icon file (.ico, .icns) by the name's ending.</summary>
        private static int ExportIcon(string path)
        {
            try
            {
                Engine.SafeFile.WriteWhole(path, IconFiles.For(path));
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"vexlark: could not write the icon {path}: {e.Message}");
                return 1;
            }
        }
    }
}
