/*
 * Checks RunUploads, which sends finished run records to the board from a worker thread and keeps
 * unsent ones in a folder on disk. Start creates it against a FakeBoardServer, Send hands it a
 * record, and Until polls its State while draining its log into _log. The outcome is then read
 * from three places: the State line, the pending and refused folders, and the requests the server
 * received. The last test covers PlayerSecret alone, the file that holds the key used to sign
 * records.
 */
using System.Diagnostics;
using Vexlark.Game.Records;

namespace Vexlark.Tests.Game.Records;

public sealed class RunUploadsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-uploads-").FullName;
    private readonly List<string> _log = new();
    private RunUploads? _uploads;

    /// <summary>
    /// The uploader is stopped before its folder is deleted, since its worker reads and moves files
    /// there.
    /// </summary>
    public void Dispose()
    {
        _uploads?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private const string Accepted = """{"status":"accepted","score":57,"rank":3,"dailyRank":1}""";

    /// <summary>
    /// Written beside the pending folder, not into it. Send leaves this file in place, so a test
    /// can still compare its bytes with what was sent.
    /// </summary>
    private string Record(string text = "run record bytes\n")
    {
        string path = Path.Combine(_dir, "finished-" + Guid.NewGuid().ToString("N") + ".run");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Keeps the instance in the field, where Until finds its log and Dispose can stop it. The
    /// client is taken as non-null because callers pass the fake server's loopback address. The
    /// short 40 ms interval keeps tests that need a second try quick.
    /// </summary>
    private RunUploads Start(string address)
    {
        _uploads = new RunUploads(BoardClient.For(address, TimeSpan.FromSeconds(5), out _)!, _dir, TimeSpan.FromMilliseconds(40));
        return _uploads;
    }

    /// <summary>
    /// A folder that has not been created yet counts as empty.
    /// </summary>
    private string[] Folder(string name) => Directory.Exists(Path.Combine(_dir, name)) ? Directory.GetFiles(Path.Combine(_dir, name)) : [];

    /// <summary>Waits for the worker thread (no frames to step here), taking its log lines as they come.</summary>
    private void Until(Func<bool> done, string what)
    {
        // Measures real time, because the worker runs on its own thread and there is no simulated
        // clock to go by.
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Checked before the log is taken: a line is always said before the state it goes with shows.
            bool finished = done();
            while (_uploads!.TryTakeLogLine(out string line)) _log.Add(line);
            if (finished) return;
            // Reached only after a failed check, so a condition that holds at the last moment
            // still passes.
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new Xunit.Sdk.XunitException("gave up waiting for " + what);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_run_waits_in_the_pending_folder_while_the_service_is_down_and_goes_once_it_is_back()
    {
        using var server = new FakeBoardServer();
        server.Answer = r => r.Path == "/v1/players" ? (201, """{"playerId":"MEME0001"}""") : (200, Accepted);
        // The server is created first so that its address is known, then stopped so that nothing
        // listens there; the later Start brings it back for the same uploader.
        server.Stop();
        var uploads = Start(server.Address);
        string record = Record();
        uploads.Send("MEME0001", record);
        Until(() => uploads.State.Line.Contains("CANNOT BE REACHED"), "the run to be pending");
        Assert.Single(Folder(RunUploads.PendingFolder));
        Assert.Equal(1, uploads.State.Pending);
        Assert.Single(_log, l => l.Contains("not sent now"));   // one line when the trouble starts, not one per try

        server.Start();
        Until(() => uploads.State.LastAccepted != null, "the run to be taken");
        Assert.Equal(new RunAccepted(57, 3, 1), uploads.State.LastAccepted);
        // The line is built from the Accepted answer: score 57, rank 3, daily rank 1. The pending
        // count must have fallen from 1 to 0 with it.
        Assert.Equal((0, "LAST RUN: 57 - RANK 3 - DAILY 1"), (uploads.State.Pending, uploads.State.Line));
        Assert.Empty(Folder(RunUploads.PendingFolder));

        // Registered first with the kept secret, then the record's bytes as they were, signed with it.
        string secret = File.ReadAllText(Path.Combine(_dir, PlayerSecret.FileName));
        var register = Assert.Single(server.Sent("/v1/players"));
        Assert.Equal($$"""{"playerId":"MEME0001","secret":"{{secret}}"}""", System.Text.Encoding.UTF8.GetString(register.Body));
        var run = Assert.Single(server.Sent("/v1/runs"));
        Assert.Equal(File.ReadAllBytes(record), run.Body);
        // Recomputes the signature over the body the server received, so a change to the bytes
        // after signing would show here.
        Assert.Equal(BoardClient.Sign(run.Body, secret), run.Headers[BoardClient.SignatureHeader]);
        Assert.DoesNotContain(_log, l => l.Contains(secret));
        // Owner read and write only, because whoever can read the secret can sign runs as this
        // player. Windows has no such mode, and GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, PlayerSecret.FileName)));
    }

    /// <summary>
    /// Three outcomes: a refusal (422, 426) sets the record aside, a 409 for a run already sent
    /// drops it quietly, and a busy service (429, 503) leaves it waiting. Reasons are shown in
    /// upper case; for 426 the line is made from the answer's build field.
    /// </summary>
    public static TheoryData<string, int, string, string, string?> Answers => new()
    {
        // what, status, body, the line shown, the folder the run ends in (null: gone)
        { "refused replay", 422, """{"error":"the replay reaches 12, not 57"}""", "RUN REFUSED: 422: THE REPLAY REACHES 12, NOT 57", RunUploads.RefusedFolder },
        { "another build", 426, """{"error":"update","build":"9.9.9"}""", "RUN REFUSED: 426: UPDATE TO BUILD 9.9.9", RunUploads.RefusedFolder },
        { "sent before", 409, """{"error":"already sent"}""", "", null },
        { "busy", 503, """{"error":"busy, try later"}""", "1 RUN PENDING - THE BOARD IS BUSY", RunUploads.PendingFolder },
        { "throttled", 429, """{"error":"too many"}""", "1 RUN PENDING - THE BOARD IS BUSY", RunUploads.PendingFolder },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_to_a_run_leaves_it_where_it_belongs(string _, int status, string body, string line, string? folder)
    {
        using var server = new FakeBoardServer();
        server.Answer = r => r.Path == "/v1/players" ? (200, """{"playerId":"MEME0001"}""") : (status, body);
        var uploads = Start(server.Address);
        uploads.Send("MEME0001", Record());
        // For 429 and 503 two posts are awaited, which proves that the waiting run was tried
        // again; the rest need one. The line alone would not do, since the 409 case expects it to
        // be empty. The pending count is included because the file may be moved slightly later
        // than the answer arrives.
        Until(() => server.Sent("/v1/runs").Length >= (status is 429 or 503 ? 2 : 1) && uploads.State.Line == line && Folder(RunUploads.PendingFolder).Length == (folder == RunUploads.PendingFolder ? 1 : 0),
            "the answer to be taken in");
        // Checks both folders each time; with a null folder both must be empty, so the record is
        // gone.
        foreach (var f in new[] { RunUploads.PendingFolder, RunUploads.RefusedFolder })
            Assert.Equal(f == folder ? 1 : 0, Folder(f).Length);
        Assert.Single(server.Sent("/v1/players"));   // registered once a program run, however many tries
    }

    [Fact]
    public void An_id_taken_on_the_board_keeps_its_runs_and_says_so_and_a_forgotten_player_registers_again()
    {
        using var server = new FakeBoardServer();
        server.Answer = r => r.Path == "/v1/players" ? (409, """{"error":"taken"}""") : (200, Accepted);
        var uploads = Start(server.Address);
        uploads.Send("TAKEN001", Record());
        Until(() => uploads.State.Line == "THE PLAYER ID IS TAKEN ON THE BOARD", "the refusal of the ID");
        Assert.Single(Folder(RunUploads.PendingFolder));
        // No run may be sent under an ID whose registration was refused.
        Assert.Empty(server.Sent("/v1/runs"));

        // A service that lost its players answers 401 once: the player registers again and the run goes.
        int runs = 0;
        // Interlocked because the server calls this on its own threads. The first post to /v1/runs
        // gets 401 and each later one is accepted, so success requires a second try.
        server.Answer = r => r.Path == "/v1/players" ? (200, """{"playerId":"MEME0001"}""")
            : Interlocked.Increment(ref runs) == 1 ? (401, """{"error":"unknown player"}""") : (200, Accepted);
        uploads.Send("MEME0001", Record());
        Until(() => uploads.State.LastAccepted != null, "the run to be taken");
        // One registration before the first post and one after the 401. The filter leaves out the
        // attempt made for TAKEN001.
        Assert.Equal(2, server.Sent("/v1/players").Count(r => System.Text.Encoding.UTF8.GetString(r.Body).Contains("MEME0001")));
        Assert.Single(Folder(RunUploads.PendingFolder));   // the taken ID's run still waits
    }

    [Fact]
    public void Whatever_is_not_a_record_in_the_pending_folder_is_moved_aside_unread()
    {
        using var server = new FakeBoardServer { Answer = r => r.Path == "/v1/players" ? (200, "{}") : (200, Accepted) };
        string pending = Path.Combine(_dir, RunUploads.PendingFolder);
        Directory.CreateDirectory(pending);
        // Opening a named pipe that has no writer blocks, so a worker that tried to read it would
        // hang and the real record would never go. Its proper record name means that the name
        // alone cannot give it away.
        string pipe = Path.Combine(pending, RunUploads.FileNameFor("MEME0001", DateTime.UtcNow, 1));
        using (var mkfifo = Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        // Shows that the pipe really exists and also that File.Exists says true for it, so that
        // check would not tell it from a record.
        Assert.True(File.Exists(pipe));
        // A link under a valid record name, which if followed would send a file from outside the
        // folder to the board.
        File.CreateSymbolicLink(Path.Combine(pending, RunUploads.FileNameFor("MEME0001", DateTime.UtcNow, 2)), "/etc/hostname");
        File.WriteAllText(Path.Combine(pending, RunUploads.FileNameFor("MEME0001", DateTime.UtcNow, 3)), "a real record\n");
        // All three entries are in place before the uploader starts and Send is not called, so it
        // must find them in the folder itself.
        var uploads = Start(server.Address);
        Until(() => uploads.State.LastAccepted != null, "the real record to go");
        // The pipe and the link, both set aside; only the real record reached the server.
        Assert.Equal(2, Folder(RunUploads.RefusedFolder).Length);
        Assert.Equal("a real record\n", System.Text.Encoding.UTF8.GetString(Assert.Single(server.Sent("/v1/runs")).Body));
    }

    /// <summary>
    /// Three ways for the file to be wrong: text that is not hex, a link to a file elsewhere, and
    /// no content. Each must lead to a move and a new secret, not to an error.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("link")]
    [InlineData("empty")]
    public void A_secret_file_that_is_not_one_is_set_aside_and_a_new_secret_kept(string kind)
    {
        string path = Path.Combine(_dir, PlayerSecret.FileName);
        switch (kind)
        {
            case "garbage": File.WriteAllText(path, "not hex at all, and of another length"); break;
            case "link": File.CreateSymbolicLink(path, "/etc/hostname"); break;
            case "empty": File.WriteAllText(path, ""); break;
        }
        string? secret = PlayerSecret.LoadOrMake(_dir, out string error, out string note);
        Assert.Equal("", error);
        // 64 lowercase hex digits, that is 32 bytes.
        Assert.Matches("^[0-9a-f]{64}$", secret);
        Assert.Contains("moved to", note);
        // The note is meant for the log, so it must not give the new secret away.
        Assert.DoesNotContain(secret!, note);
        Assert.Equal(secret, PlayerSecret.LoadOrMake(_dir, out _, out note));   // kept: the same next time
        Assert.Equal("", note);
        // Still one copy after two calls: the second call accepted the new file and moved nothing.
        Assert.Single(Directory.GetFiles(_dir, PlayerSecret.FileName + ".broken-*"));
    }
}
