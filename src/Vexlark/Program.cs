using Vexlark;
using Vexlark.Engine;
using Vexlark.Headless;

return Cli.Run(args);

namespace Vexlark
{
    public static class Cli
    {
        public static int Run(string[] args)
        {
            Options o;
            InputScript? script = null;
            try
            {
                o = Options.Parse(args);
                if (o.ScriptFile != null) script = InputScript.Load(o.ScriptFile);
            }
            catch (Options.UsageException e)
            {
                Console.Error.WriteLine($"vexlark: {e.Message}");
                Console.Error.WriteLine("Run 'vexlark --help' for the options.");
                return 2;
            }
            if (o.Help) { Console.WriteLine(Options.Usage); return 0; }
            if (o.ExportIconFile != null) return ExportIcon(o.ExportIconFile);

            string dataDir;
            try { dataDir = DataFolder.Resolve(o.DataDir); }
            catch (DataFolder.DataFolderException e)
            {
                Console.Error.WriteLine($"vexlark: {e.Message}");
                return 2;
            }

            string? lastCrash = CrashTrace.Install(dataDir);
            if (lastCrash != null) Console.Error.WriteLine(lastCrash);

            var log = new Log();
            if (!o.Headless) log.Sink = line => Console.WriteLine(line);
            return o.Headless ? HeadlessHost.Run(o, log, dataDir, script) : DesktopEntry.Run(o, log, dataDir, script);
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
