using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-prefs-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_reopening_with_their_types_and_reads_fall_back_to_defaults()
    {
        using (var s = PreferenceStore.Open(_dir))
        {
            s.SetInt("HighScore", 42);
            s.SetFloat("volume", 0.3f);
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
        Assert.Equal(9, s.GetInt("Currency", 9));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Delete_all_empties_the_store_on_disk()
    {
        using (var s = PreferenceStore.Open(_dir))
        {
            s.SetInt("a", 1);
            s.DeleteAll();
        }
        using var again = PreferenceStore.Open(_dir);
        Assert.Empty(again.All());
    }

    [Theory]
    [InlineData("not a database at all, just text")]
    [InlineData("")]
    [InlineData("SQLite format 3\0garbage after the header")]
    public void A_broken_file_is_moved_aside_with_one_log_line_and_a_fresh_store_starts(string content)
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), content);
        var log = new Log();
        using var s = PreferenceStore.Open(_dir, log);
        s.SetInt("HighScore", 5);
        Assert.Equal(5, s.GetInt("HighScore"));
        if (content.Length > 0)
        {
            Assert.Single(log.Lines);
            Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".broken-*"));
        }
    }
}
