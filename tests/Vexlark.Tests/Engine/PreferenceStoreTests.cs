/*
 * Checks PreferenceStore against real SQLite files: typed values across a reopen, repair of odd
 * rows, damaged files moved aside, and locks held by other programs. xUnit builds the class anew
 * for each test case, so each case gets its own temporary folder. Most tests write through one
 * store, close it so that waiting changes reach the disk, then open another on the same folder and
 * read back. Connect and Exec play the other program, which holds locks or leaves rows of its own.
 */
using Microsoft.Data.Sqlite;
using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-prefs-").FullName;
    /// <summary>
    /// Runs after the test method has returned, so the stores and connections it declared with
    /// using are closed before their folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_reopening_with_their_types_and_reads_fall_back_to_defaults()
    {
        // No Flush is called here: leaving the block disposes the store, and that alone must bring
        // the waiting changes to the file.
        using (var s = PreferenceStore.Open(_dir))
        {
            s.SetInt("HighScore", 42);
            s.SetFloat("volume", 0.3f);
            // The quote and the SQL after it would break a statement that had the value pasted
            // into its text; the value must come back unchanged.
            s.SetString("PlayerID", "ab'; DROP TABLE prefs;--");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
        }
        using var again = PreferenceStore.Open(_dir);
        Assert.Equal(42, again.GetInt("HighScore"));
        Assert.Equal(0.3f, again.GetFloat("volume"));
        Assert.Equal("ab'; DROP TABLE prefs;--", again.GetString("PlayerID"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    [Fact]
    public void Reading_a_key_as_the_wrong_type_gives_the_default_and_one_log_line()
    {
        var log = new Log();
        using var s = PreferenceStore.Open(_dir, log);
        s.SetFloat("Currency", 2.5f);
        Assert.Equal(9, s.GetInt("Currency", 9));
        // The same wrong read again must still give 9 but add no second line, or Assert.Single
        // below fails.
        Assert.Equal(9, s.GetInt("Currency", 9));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Delete_all_empties_the_store_on_disk()
    {
        using (var s = PreferenceStore.Open(_dir))
        {
            s.SetInt("a", 1);
            s.SetInt("b", 2);
            // On disk first: a wipe that only dropped the changes still waiting would leave these.
            Assert.True(s.Flush(TimeSpan.FromSeconds(30)));
            // The order counts: the wipe takes a and b, which are already in the file, while c is
            // set after it and must survive.
            s.DeleteAll();
            s.SetInt("c", 3);
        }
        using var again = PreferenceStore.Open(_dir);
        Assert.Equal([("c", "3")], again.All().Select(kv => (kv.Key, kv.Value.ToString())));
    }

    /// <summary>
    /// The game ended from outside (a terminal's SIGTERM, a log-out) while a change waits behind another
    /// program's lock: the process ends without closing the store, and the change still lands.
    /// </summary>
    [Fact]
    public void A_process_that_ends_without_closing_the_store_keeps_its_last_change()
    {
        // Creates the file and its table before the lock is taken. If the game's change were lost,
        // the last assertion would read 500 instead of 4242.
        using (var s = PreferenceStore.Open(_dir)) s.SetInt("Currency", 500);
        // Lies beside the test folder, not in it, so Dispose does not remove it and the finally
        // block has to.
        string record = Path.Combine(_dir, "..", Path.GetFileName(_dir) + ".rec");
        using var other = Connect();
        Exec(other, "BEGIN EXCLUSIVE;");
        var psi = new System.Diagnostics.ProcessStartInfo(Vexlark.Tests.Host.DotnetHost.Path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The frame count is far too large to run out during the test, so the game ends only when
        // it is told to.
        foreach (var a in new[] { typeof(Vexlark.Cli).Assembly.Location, "--headless", "--frames", "2000000000", "--data-dir", _dir,
                     "--pref", "Currency=int:4242", "--record", record })
            psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        // Both redirected streams are drained in the background; a full pipe would otherwise block
        // the game.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            // The recording's head is written once the command line's saves are set: the change waits behind the lock now.
            Waits.UntilTrue(() => File.Exists(record) && File.ReadAllText(record).Contains("\nframes\n"), "the game to set its saves");
            // WaitForExit here waits for the kill command, not for the game. The signal goes out
            // before the lock is released, so the change is still waiting when the game is told to
            // end.
            using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString()])) term.WaitForExit();
            Exec(other, "ROLLBACK;");
            Assert.True(game.WaitForExit(60_000), "the game did not end on SIGTERM");
        }
        finally
        {
            // Reached with the game alive only when a step above failed; without the kill it would
            // go on running after the test.
            if (!game.HasExited) game.Kill();
            File.Delete(record);
        }
        using var again = PreferenceStore.Open(_dir);
        Assert.Equal(4242, again.GetInt("Currency"));
    }

    [Theory]
    [InlineData("not a database at all, just text")]
    [InlineData("")]
    [InlineData("SQLite format 3\0garbage after the header")]
    public void A_broken_file_is_moved_aside_with_one_log_line_and_a_fresh_store_starts(string content)
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), content);
        var log = new Log();
        using (var s = PreferenceStore.Open(_dir, log))
        {
            s.SetInt("HighScore", 5);
            Assert.Equal(5, s.GetInt("HighScore"));
            // The empty case skips these two checks, because SQLite takes a zero-length file as a
            // new database and not as a broken one.
            if (content.Length > 0)
            {
                Assert.Single(log.Lines);
                Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".broken-*"));
            }
        }
        // The fresh save reaches the disk, not only the memory copy.
        using var again = PreferenceStore.Open(_dir, new Log());
        Assert.Equal(5, again.GetInt("HighScore"));
    }

    private string StorePath => Path.Combine(_dir, PreferenceStore.FileName);
    /// <summary>
    /// The pattern also matches set-aside files that end in -wal or -shm, so a test that counts
    /// stores must filter those out.
    /// </summary>
    private string[] SetAside() => Directory.GetFiles(_dir, PreferenceStore.FileName + ".broken-*");

    /// <summary>
    /// Without a path it opens the store's own file, and creates it if missing, which the tests
    /// that build their own table rely on. Pooling is off so that disposing really closes the file;
    /// a pooled connection would stay open.
    /// </summary>
    private SqliteConnection Connect(string? path = null)
    {
        var db = new SqliteConnection($"Data Source={path ?? StorePath};Pooling=False");
        db.Open();
        return db;
    }

    /// <summary>
    /// A transaction belongs to the connection, so a BEGIN sent through here holds its lock until a
    /// ROLLBACK on the same connection or until that is closed.
    /// </summary>
    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// The value decides the kind where it can: 'three' marked 0 (Int) is read as Text, and 120
    /// with no kind as Int. With a NULL value the kind is left to decide, so 0 gives the Int 0. A
    /// row without a key cannot be looked up; its empty key tells the test to skip those checks.
    /// </summary>
    public static TheoryData<string, string, PrefKind, string> OddRows => new()
    {
        // a row as another program may leave it, its key, and what the game then reads there
        { "('Currency', NULL, 120)", "Currency", PrefKind.Int, "120" },
        { "('volume', 7, 0.25)", "volume", PrefKind.Float, "0.25" },
        { "('PlayerID', 9, 'qwrtzp12')", "PlayerID", PrefKind.Text, "qwrtzp12" },
        { "('BonusHeart1', 0, 'three')", "BonusHeart1", PrefKind.Text, "three" },
        { "(NULL, 0, 5)", "", PrefKind.Int, "" },
        { "('empty', 0, NULL)", "empty", PrefKind.Int, "0" },
    };

    [Theory]
    [MemberData(nameof(OddRows))]
    public void An_odd_row_is_repaired_on_its_own_with_one_line_and_every_other_key_is_kept(string row, string key, PrefKind kind, string value)
    {
        using (var db = Connect())
        {
            // Another program's table: the same columns without the constraints.
            Exec(db, "CREATE TABLE prefs (key, kind, value);");
            // The odd row is pasted in as SQL beside two sound rows, which must come through
            // untouched.
            Exec(db, "INSERT INTO prefs VALUES ('HighScore', 0, 42), ('skin', 2, 'red'), " + row + ";");
        }
        var log = new Log();
        using (var s = PreferenceStore.Open(_dir, log))
        {
            Assert.Equal(42, s.GetInt("HighScore"));
            Assert.Equal("red", s.GetString("skin"));
            Assert.Single(log.Lines);
            if (key.Length > 0) Assert.Equal(value, s.All().Single(kv => kv.Key == key).Value.ToString());
        }
        // Odd rows are repaired inside the file; only a file broken as a whole is moved aside.
        Assert.Empty(SetAside());
        using var again = PreferenceStore.Open(_dir, new Log());
        Assert.Equal(42, again.GetInt("HighScore"));
        if (key.Length > 0)
        {
            var stored = again.All().Single(kv => kv.Key == key).Value;
            // The kind is checked apart from the text, since an Int 120 and a Text "120" could
            // print alike.
            Assert.Equal(kind, stored.Kind);
            Assert.Equal(value, stored.ToString());
        }
    }

    [Fact]
    public void Another_programs_write_lock_holds_up_no_write_and_nothing_is_set_aside()
    {
        using (var s = PreferenceStore.Open(_dir)) s.SetInt("Currency", 500);
        using var other = Connect();
        Exec(other, "BEGIN EXCLUSIVE;");
        var log = new Log();
        using (var s = PreferenceStore.Open(_dir, log))
        {
            // Opening and reading work despite the exclusive lock, since the store's write-ahead
            // log lets readers go on while another connection holds the write lock.
            Assert.Equal(500, s.GetInt("Currency"));
            s.SetInt("Currency", 510);             // returns at once; the write waits for the lock
            Assert.Equal(510, s.GetInt("Currency"));
            // The lock is held for the whole 600 ms, so Flush must run out of time and say so with
            // false.
            Assert.False(s.Flush(TimeSpan.FromMilliseconds(600)), "written through another program's lock");
            Exec(other, "ROLLBACK;");
            Assert.True(s.Flush(TimeSpan.FromSeconds(10)), "the held-up write was not made once the lock went");
        }
        Assert.Empty(SetAside());
        using var again = PreferenceStore.Open(_dir);
        Assert.Equal(510, again.GetInt("Currency"));
    }

    [Fact]
    public void A_write_held_up_past_its_first_try_is_tried_again_on_its_own_and_lands()
    {
        using (var s = PreferenceStore.Open(_dir)) s.SetInt("Currency", 500);
        using var other = Connect();
        Exec(other, "BEGIN EXCLUSIVE;");
        using var s2 = PreferenceStore.Open(_dir, new Log());
        s2.SetInt("Currency", 510);
        // The lock may go only after a try has failed; released earlier, the first try could
        // succeed and the retry would go untested.
        Waits.UntilTrue(() => s2.WriteFailed, "the first try to meet the lock");
        Exec(other, "ROLLBACK;");
        // Nothing asks it again (no new change, no flush): the store's own retry must make the write.
        Waits.UntilTrue(() => Stored("Currency") == 510, "the held-up write to land on disk");
        // The flag clears just after the commit, on the writer thread.
        Waits.UntilTrue(() => !s2.WriteFailed, "the store to say its writes go through again");
    }

    /// <summary>What the file holds for a key, read by another connection (the store's memory copy is not asked).</summary>
    private long? Stored(string key)
    {
        using var db = Connect();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT value FROM prefs WHERE key = $k";
        c.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as long. A missing key or a value of another type gives null, so
        // a polling comparison is merely false and does not throw.
        return c.ExecuteScalar() as long?;
    }


    [Fact]
    public void A_store_that_another_program_keeps_unreadable_is_played_on_defaults_and_left_as_it_is()
    {
        // A file in the older journal mode, held in the middle of a transaction: not even readable.
        using (var db = Connect())
        {
            // Made by a plain connection, the file stays in SQLite's default rollback-journal
            // mode, where an exclusive lock shuts out readers too.
            Exec(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            Exec(db, "INSERT INTO prefs VALUES ('Currency', 0, 500), ('firstTime', 0, 1);");
        }
        using (var other = Connect())
        {
            Exec(other, "BEGIN EXCLUSIVE;");
            Exec(other, "UPDATE prefs SET value = 500;");
            var log = new Log();
            using (var s = PreferenceStore.Open(_dir, log))
            {
                Assert.Equal(0, s.GetInt("Currency"));
                s.DeleteAll();                 // what a first-run set-up on those defaults would do
                s.SetInt("Currency", 3);
                Assert.Contains("cannot be read now", Assert.Single(log.Lines));
                // The lock goes while the game still plays: its defaults must still not reach the file.
                Exec(other, "ROLLBACK;");
                s.SetInt("Currency", 4);
                // The result is not checked: the call only gives the store every chance to write
                // its defaults, and the reopened file then shows that it did not.
                s.Flush(TimeSpan.FromSeconds(10));
            }
        }
        Assert.Empty(SetAside());
        using var again = PreferenceStore.Open(_dir);
        Assert.Equal(500, again.GetInt("Currency"));
        Assert.Equal(1, again.GetInt("firstTime"));
    }

    [Fact]
    public void Stores_broken_within_one_second_are_each_kept_under_their_own_name()
    {
        for (int i = 0; i < 3; i++)
        {
            // Each pass writes over the fresh store that the previous pass left. The number in the
            // text shows later whether one set-aside copy replaced another.
            File.WriteAllText(StorePath, $"broken store number {i}");
            using var s = PreferenceStore.Open(_dir, new Log());
        }
        // Sorted by content, because GetFiles promises no order.
        var copies = SetAside().Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["broken store number 0", "broken store number 1", "broken store number 2"], copies);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-wal")]
    [InlineData("-shm")]
    public void A_folder_where_a_store_file_goes_is_refused_and_nothing_is_moved(string companion)
    {
        using (var s = PreferenceStore.Open(_dir)) s.SetInt("HighScore", 7);
        if (companion == "") File.Delete(StorePath); // the folder takes the file's own name
        Directory.CreateDirectory(StorePath + companion);
        var e = Assert.Throws<PreferenceStore.UnusableException>(() => PreferenceStore.Open(_dir, new Log()));
        Assert.Contains("is a folder", e.Message);
        Assert.Empty(SetAside());
        // SetAside lists files only and would miss a moved folder, so the folder itself is checked
        // too.
        Assert.True(Directory.Exists(StorePath + companion));
    }
}
