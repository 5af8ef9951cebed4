/*
 * Checks which characters a CodepointSet holds: those of the base set, those added from content
 * files and those met in text at run time. Count and Version are compared before and after each
 * addition, so duplicates and ignored files would show up as a wrong number.
 */
using Vantiro.Desktop.Text;

namespace Vantiro.Desktop.Tests;

public class TextTests
{
    [Fact]
    public void The_base_set_covers_european_scripts_and_punctuation_but_no_controls()
    {
        var set = CodepointSet.CreateBase();
        foreach (var c in "Aé ŁЖΩ•…—€\"") Assert.True(set.Contains(c), $"missing '{c}'");
        Assert.False(set.Contains('\n'));
        Assert.False(set.Contains(0x85));
        Assert.False(set.Contains(0x4E2D));
    }

    [Fact]
    public void Content_files_add_their_non_ascii_characters_and_other_files_are_ignored()
    {
        var root = Directory.CreateTempSubdirectory("vantiro-cp-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Lang", "ko"));
            File.WriteAllText(Path.Combine(root, "Lang", "strings.xml"), "<s>开始游戏</s>");
            File.WriteAllText(Path.Combine(root, "Lang", "ko", "menu.json"), "{\"play\":\"한국\"}");
            // The upper-case extension checks that file types are matched without regard to case.
            File.WriteAllText(Path.Combine(root, "notes.TXT"), "かな");
            File.WriteAllText(Path.Combine(root, "art.svg"), "龍");

            var set = CodepointSet.CreateBase();
            var before = set.Count;
            set.AddContentFolder(root);

            foreach (var c in "开始游戏한국かな") Assert.True(set.Contains(c), $"missing '{c}'");
            Assert.False(set.Contains('龍'));
            // Four Han, two Hangul and two kana characters make 8; the ASCII around them was in
            // the base set already.
            Assert.Equal(before + 8, set.Count);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Runtime_text_grows_the_set_once_per_new_character()
    {
        var set = CodepointSet.CreateBase();
        var v = set.Version;
        Assert.True(set.Add("Score 点数 😀"));          // a character outside the BMP counts as one
        // Version rises by one per new character, here 点, 数 and the emoji; a text that brings
        // nothing new leaves it alone.
        Assert.Equal(v + 3, set.Version);
        Assert.False(set.Add("点数 again"));
        Assert.Equal(v + 3, set.Version);
        CodepointSet.CreateBase().AddContentFolder("/no/such/folder");   // a missing folder is no error
    }
}
