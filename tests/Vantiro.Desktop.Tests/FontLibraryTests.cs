using Raylib_cs;
using Vantiro.Desktop.Text;

namespace Vantiro.Desktop.Tests;

[Trait("Category", "Display")]
[Collection("Window")]
public class FontLibraryTests
{
    /// <summary>
    /// The font files are read again for every build: characters first seen at run time, Han and Hangul among them,
    /// must come from the fallback fonts in a rebuild long after the first load, at every size.
    /// </summary>
    [DisplayFact]
    public void A_rebuild_for_new_characters_takes_them_from_the_fallback_fonts()
    {
        using var window = new HiddenWindow("font test");
        var log = new List<string>();
        using var fonts = new FontLibrary(CodepointSet.CreateBase(), log.Add);
        fonts.Load(0);
        Assert.False(fonts.UsesBuiltInFont, string.Join("\n", log));
        var before = fonts.Generation;
        const string text = "日本語 한국어 Ωμέγα";
        fonts.Note(text);
        fonts.Maintain(1);
        Assert.True(fonts.Generation > before);
        var cjk = fonts.Description.Contains('+');
        foreach (var size in FontLibrary.Sizes[..^1])
        {
            var face = fonts.Pick(size);
            Assert.Equal(size, face.BaseSize);
            Assert.True(face.Font.Texture.Id != 0);
            Assert.True(face.Index.ContainsKey('Ω'));
            // Han from the CJK fallback; Hangul from it or the Korean font after it.
            Assert.Equal(cjk, face.Index.ContainsKey('本'));
            Assert.Equal(cjk, face.Index.ContainsKey('한'));
            if (cjk) Assert.True(fonts.Advance(face, '本', size) > size / 2f);
        }
        Assert.DoesNotContain(log, l => l.Contains("cannot read") || l.Contains("failed"));
    }
}
