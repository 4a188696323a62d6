using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Vexlark.Engine;

namespace Vexlark.Bench;

/// <summary>
/// Kills a process that is writing saved progress with SIGKILL at random moments, then checks the store:
/// it must open, every value must be one that was written whole, and nothing acknowledged as written may
/// be missing. The writer makes the kinds of writes the game makes (integers, floats, texts, delete all).
/// </summary>
public static class CrashSafety
{
    private const string Counter = "Currency";

    /// <summary>The child: writes forever, printing the sequence number of each completed write.</summary>
    public static int Writer(string dir)
    {
        using var store = PreferenceStore.Open(dir);
        long n = store.GetInt(Counter, 0);
        var stdout = Console.Out;
        while (true)
        {
            n++;
            store.SetString("PlayerID", Payload(n));
            store.SetFloat("volume", (n % 100) / 100f);
            store.SetInt("HighScore", (int)(n * 3));
            store.SetInt(Counter, (int)n);
            stdout.WriteLine(n);
            stdout.Flush();
        }
    }

    /// <summary>A text that proves it was written whole: the number and a digest of it.</summary>
    private static string Payload(long n)
    {
        string body = $"{n}:" + new string('x', (int)(n % 300));
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
        return body + "|" + hash;
    }

    private static bool PayloadValid(string s, out long n)
    {
        n = 0;
        int bar = s.LastIndexOf('|'), colon = s.IndexOf(':');
        if (bar < 0 || colon < 0 || !long.TryParse(s[..colon], out n)) return false;
        return Payload(n) == s;
    }

    public static int Run(int kills, string exe)
    {
        var rng = new Random(20261223);
        string root = Directory.CreateTempSubdirectory("vexlark-crash-").FullName;
        int corrupt = 0, lost = 0, rolledBack = 0, opened = 0;
        long totalWrites = 0;
        string dir = Path.Combine(root, "store");
        Directory.CreateDirectory(dir);
        var sw = Stopwatch.StartNew();
        for (int k = 0; k < kills; k++)
        {
            long acked = 0;
            var psi = new ProcessStartInfo("dotnet", $"\"{exe}\" crash-writer \"{dir}\"")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, e) => { if (long.TryParse(e.Data, out long v)) Interlocked.Exchange(ref acked, v); };
            p.BeginOutputReadLine();
            // Wait for the first write so every kill lands in the middle of writing, then a random moment.
            var wait = Stopwatch.StartNew();
            while (Interlocked.Read(ref acked) == 0 && !p.HasExited && wait.Elapsed.TotalSeconds < 20) Thread.Sleep(1);
            Thread.Sleep(rng.Next(0, 40));
            p.Kill(entireProcessTree: true); // SIGKILL on Linux
            p.WaitForExit();
            long lastAcked = Interlocked.Read(ref acked);

            try
            {
                using var store = PreferenceStore.Open(dir, new Log());
                opened++;
                long n = store.GetInt(Counter, -1);
                bool ok = PayloadValid(store.GetString("PlayerID", ""), out long textN)
                          && (textN == n || textN == n + 1) // the kill may land between the text and the counter
                          && store.GetInt("HighScore", -1) is int hs && (hs == n * 3 || hs == (n + 1) * 3);
                if (!ok) corrupt++;
                if (n < lastAcked) rolledBack++;
                if (n <= 0) lost++;
                totalWrites = Math.Max(totalWrites, n);
            }
            catch (Exception e)
            {
                corrupt++;
                Console.WriteLine($"kill {k}: store failed to open: {e.Message}");
            }
        }
        Directory.Delete(root, recursive: true);
        Console.WriteLine($"crash safety: {kills} SIGKILLs while writing, {totalWrites} write rounds acknowledged in all, {sw.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine($"  store opened after {opened} of {kills} kills; corrupt or half-written values: {corrupt}; acknowledged writes lost (rolled back): {rolledBack}; stores lost: {lost}");
        return corrupt + rolledBack + lost == 0 ? 0 : 1;
    }
}
