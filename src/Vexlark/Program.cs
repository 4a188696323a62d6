using Vexlark;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Headless;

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
            if (!o.Headless) log.Sink = line => Console.WriteLine(line);
            string dataDir;
            IDisposable? folderLock;
            try
            {
                dataDir = DataFolder.Resolve(o.DataDir);
                folderLock = DataFolder.Claim(dataDir, log);
                if (PreferenceStore.Unusable(dataDir) is { } why)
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

            using (folderLock)
            {
                string? lastCrash = CrashTrace.Install(dataDir);
                if (lastCrash != null) Console.Error.WriteLine(lastCrash);
                try { return o.Headless ? HeadlessHost.Run(o, log, dataDir, script) : DesktopEntry.Run(o, log, dataDir, script); }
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

        /// <summary>The icon file a desktop entry points at (see the README's Install section).</summary>
        private static int ExportIcon(string path)
        {
            try
            {
                Engine.ImageFile.Save(Vexlark.Game.Art.GameIcon.Draw(), path);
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
