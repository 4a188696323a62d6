using System.Text.RegularExpressions;

namespace Vexlark.Tests.Host;

/// <summary>
/// The words a player reads live in one table (Vexlark.Game.Texts): a new label written with its
/// words in place, in the game or the window's code, fails here with its file and line.
/// </summary>
public class TextsTableTests
{
    // Names of things (skins, worlds), file tags, drum patterns, glyph names and environment variables are not texts.
    private static readonly string[] DataFiles =
        ["Texts.cs", "Palette.cs", "Level1Tuning.cs", "AssetCache.cs", "Music.cs", "FontGlyphs.cs", "DisplayCheck.cs"];

    private static readonly Regex Words = new(@"(?<![\w$@""])""([A-Z][A-Z0-9 ,.!?:'%+&/()\-<>]*(?:\\n[A-Z0-9 ,.!?:'%+&/()\-<>]*)*)""");

    [Fact]
    public void No_shown_words_are_written_outside_the_texts_table()
    {
        string root = ReleaseBuildTests.RepoRoot();
        var found = new List<string>();
        foreach (var dir in new[] { "src/Vexlark.Game", "src/Vexlark/Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || DataFiles.Contains(Path.GetFileName(file))) continue;
                int n = 0;
                foreach (var line in File.ReadLines(file))
                {
                    n++;
                    if (line.TrimStart().StartsWith("//")) continue;
                    foreach (Match m in Words.Matches(line))
                        if (m.Groups[1].Value.Count(char.IsLetter) >= 2)
                            found.Add($"{Path.GetRelativePath(root, file)}:{n}: {m.Value}");
                }
            }
        Assert.True(found.Count == 0, "words outside the texts table:\n" + string.Join("\n", found));
    }
}
