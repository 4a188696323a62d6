/*
 * Checks where saves and cache live on each system and how an old save folder is moved to its new
 * place. PlacesFor only works out paths, while Resolve also moves folders and reports what it did
 * in News. The tests pass in the system and the environment, so the macOS move can be tried on any
 * machine, with a home inside the temporary folder. Claim stands for a running game that holds a
 * folder, and the last test plays real games before and after a move.
 */
using Vexlark;
using Vexlark.Engine;
using Xunit;
using Os = Vexlark.DataFolder.Os;

namespace Vexlark.Tests.Host;

[Collection(ConsoleCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-places-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// An unknown name yields the default tuple, whose Value is null, just as an unset environment
    /// variable reads.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Key == name).Value;

    /// <summary>
    /// A relative or blank XDG path counts as unset. On macOS XDG_DATA_HOME does not affect the new
    /// place but does locate the old one: with /d, the saves to move are looked for in /d/vexlark.
    /// </summary>
    public static TheoryData<Os, string[], string, string, string?> Cases => new()
    {
        // system, environment (KEY=VALUE), saves, cache, the old place that moves (null: none)
        { Os.Linux, [], "/h/.local/share/vexlark", "/h/.cache/vexlark", null },
        { Os.Linux, ["XDG_DATA_HOME=/d", "XDG_CACHE_HOME=/c"], "/d/vexlark", "/c/vexlark", null },
        { Os.Linux, ["XDG_DATA_HOME=relative", "XDG_CACHE_HOME= "], "/h/.local/share/vexlark", "/h/.cache/vexlark", null },
        { Os.MacOS, [], "/h/Library/Application Support/Vexlark", "/h/Library/Caches/Vexlark", "/h/.local/share/vexlark" },
        { Os.MacOS, ["XDG_DATA_HOME=/d"], "/h/Library/Application Support/Vexlark", "/h/Library/Caches/Vexlark", "/d/vexlark" },
        { Os.Windows, ["APPDATA=/w/Roaming", "LOCALAPPDATA=/w/Local"], "/w/Roaming/Vexlark", "/w/Local/Vexlark/Cache", "/h/.local/share/vexlark" },
        { Os.Windows, [], "/h/AppData/Roaming/Vexlark", "/h/AppData/Local/Vexlark/Cache", "/h/.local/share/vexlark" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_saves_and_cache_in_its_own_places(Os os, string[] env, string data, string cache, string? old)
    {
        // Each entry is cut at its first "=", so XDG_DATA_HOME=/d becomes the pair XDG_DATA_HOME
        // and /d. The home folder is passed as /h, which keeps the expected paths free of the real
        // user's home.
        var places = DataFolder.PlacesFor(os, Env(env.Select(e => (e[..e.IndexOf('=')], e[(e.IndexOf('=') + 1)..])).ToArray()), "/h");
        Assert.Equal(new DataFolder.Places(data, cache, old), places);
    }

    /// <summary>A macOS user's home with an earlier build's save folder in the Linux place.</summary>
    private (string Home, string Old, string New) MacHomeWithOldSaves()
    {
        // The three files hold different text, so a test can tell which of them arrived and that
        // its content survived.
        string home = Path.Combine(_dir, "home"), old = Path.Combine(home, ".local", "share", "vexlark");
        Directory.CreateDirectory(Path.Combine(old, "cache"));
        File.WriteAllText(Path.Combine(old, "prefs.db"), "saves");
        File.WriteAllText(Path.Combine(old, "best-run-A.rec"), "run");
        File.WriteAllText(Path.Combine(old, "cache", "art.bin"), "art");
        return (home, old, Path.Combine(home, "Library", "Application Support", "Vexlark"));
    }

    [Fact]
    public void An_old_save_folder_moves_once_whole_and_the_old_cache_goes()
    {
        var (home, old, moved) = MacHomeWithOldSaves();
        var first = DataFolder.Resolve(null, Os.MacOS, Env(("HOME", home)));
        Assert.Equal(moved, first.Data);
        Assert.False(Directory.Exists(old));
        Assert.Equal("saves", File.ReadAllText(Path.Combine(moved, "prefs.db")));
        Assert.Equal("run", File.ReadAllText(Path.Combine(moved, "best-run-A.rec")));
        Assert.False(Directory.Exists(Path.Combine(moved, "cache")));  // made afresh in ~/Library/Caches
        // News holds one line for each thing the user should hear about, with the move first; the
        // second call below finds nothing left to move and must stay silent.
        Assert.Equal(2, first.News.Count);
        Assert.StartsWith("Moved the save folder from " + old, first.News[0]);

        var second = DataFolder.Resolve(null, Os.MacOS, Env(("HOME", home)));
        Assert.Empty(second.News);
        Assert.Equal("saves", File.ReadAllText(Path.Combine(moved, "prefs.db")));
    }

    [Fact]
    public void A_copy_between_disks_is_checked_before_it_takes_the_place_and_leaves_one_folder()
    {
        var (_, old, moved) = MacHomeWithOldSaves();
        // The made-up home has no Library folder yet, so the target's parent is created before the
        // swap is called directly.
        Directory.CreateDirectory(Path.GetDirectoryName(moved)!);
        DataFolder.CopyThenSwap(old, moved);
        Assert.False(Directory.Exists(old));
        // Neither the old folder set aside as ".moved" nor the half-built copy in ".moving" may
        // outlive a successful swap.
        Assert.False(Directory.Exists(old + ".moved"));
        Assert.False(Directory.Exists(moved + ".moving"));
        // The cache comes along here, unlike in the test of Resolve: this step copies the tree as
        // it finds it.
        Assert.Equal("art", File.ReadAllText(Path.Combine(moved, "cache", "art.bin")));
        Assert.Equal("saves", File.ReadAllText(Path.Combine(moved, "prefs.db")));
    }

    [Fact]
    public void An_old_folder_in_use_or_a_new_one_already_there_is_never_moved_into()
    {
        var (home, old, moved) = MacHomeWithOldSaves();
        // While the claim is held, Resolve must throw rather than move files from under a running
        // game. The claim ends with the block, so the second half meets a free old folder.
        using (DataFolder.Claim(old, new Log()))
        {
            var e = Assert.Throws<DataFolder.DataFolderException>(() => DataFolder.Resolve(null, Os.MacOS, Env(("HOME", home))));
            Assert.Contains("in use by another Vexlark", e.Message);
        }
        Assert.True(File.Exists(Path.Combine(old, "prefs.db")));
        Assert.False(Directory.Exists(moved));

        // Even an empty folder at the new place stops the move. The old saves stay where they are
        // and are only mentioned in News, and nothing is merged.
        Directory.CreateDirectory(moved);
        var both = DataFolder.Resolve(null, Os.MacOS, Env(("HOME", home)));
        Assert.Contains(both.News, l => l.StartsWith("An older save folder is still at " + old));
        Assert.True(File.Exists(Path.Combine(old, "prefs.db")));
        Assert.False(File.Exists(Path.Combine(moved, "prefs.db")));
    }

    [Fact]
    public void The_game_plays_on_in_the_moved_folder()
    {
        // A game begun in the old place (its player made there) plays on in the new place as the same player.
        var (home, old, moved) = MacHomeWithOldSaves();
        // The planted prefs.db is plain text, not a real store, so it is removed and the first
        // game makes its own, with a new PlayerID.
        File.Delete(Path.Combine(old, "prefs.db"));
        string before = Path.Combine(_dir, "before.json"), after = Path.Combine(_dir, "after.json");
        // This run has to finish before Resolve is called, since a game still holding the old
        // folder would block the move.
        Assert.Equal(0, Cli.Run(["--headless", "--frames", "2", "--data-dir", old, "--report", before]));
        var folders = DataFolder.Resolve(null, Os.MacOS, Env(("HOME", home)));
        Assert.Equal(0, Cli.Run(["--headless", "--frames", "30", "--data-dir", folders.Data, "--report", after]));
        static string Player(string report) => System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("prefs").GetProperty("PlayerID").GetString()!;
        // A start from empty saves would make a different player, so equal IDs show that the
        // second game read the moved store.
        Assert.Equal(Player(before), Player(after));
        Assert.False(Directory.Exists(old));
        Assert.Equal(moved, folders.Data);
    }
}
