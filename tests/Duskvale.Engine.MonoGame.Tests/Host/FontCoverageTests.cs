/*
 * Checks that the shipped fonts together cover the characters the game needs, and that the ascent
 * share read from a font file falls back to a fixed value on unusable bytes. The glyph test parses
 * the files with StbTrueType directly and looks each character up font by font until one has it.
 */
using StbTrueTypeSharp;

namespace Duskvale.Engine.MonoGame.Tests.Host;

public class FontCoverageTests
{
    // Every glyph the game's texts need: Latin, Cyrillic (both cases, Ё/ё), digits, the symbols the
    // loading tips, quest log and cooking headers use.
    public static TheoryData<string> Needed => new()
    {
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789",
        "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя",
        "ІіЇїЄєҐґ",
        "㋛▼►◄●",
        ".,:;!?()[]{}<>/\\|`*#$-+=_%&@\"'«»—–…№",
    };

    [Theory]
    [MemberData(nameof(Needed))]
    public unsafe void Shipped_fonts_cover_the_glyphs(string chars)
    {
        var folder = Path.Combine(Duskvale.Engine.Assets.ContentRoot.Find(), "fonts");
        var fonts = FontLibrary.FontFiles.Select(f => File.ReadAllBytes(Path.Combine(folder, f))).ToArray();
        var missing = new List<string>();
        foreach (var rune in chars.EnumerateRunes())
        {
            var found = false;
            foreach (var bytes in fonts)
            {
                // The font info keeps a pointer into the bytes, so they must stay pinned until the
                // glyph lookup is done.
                fixed (byte* p = bytes)
                {
                    var info = new StbTrueType.stbtt_fontinfo();
                    Assert.Equal(1, StbTrueType.stbtt_InitFont(info, p, 0));
                    // Index 0 is the font's missing-glyph entry.
                    if (StbTrueType.stbtt_FindGlyphIndex(info, rune.Value) != 0)
                    {
                        found = true;
                        break;
                    }
                }
            }

            if (!found)
            {
                // Collected so that one failure names all the gaps, such as U+0401 for Ё.
                missing.Add($"U+{rune.Value:X4} {rune}");
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void Ascent_share_comes_from_the_font_and_survives_garbage()
    {
        var folder = Path.Combine(Duskvale.Engine.Assets.ContentRoot.Find(), "fonts");
        var share = FontLibrary.ReadAscentShare(File.ReadAllBytes(Path.Combine(folder, "DejaVuSans.ttf")));
        Assert.InRange(share, 0.7f, 0.9f);
        // Both inputs give the fallback 0.8: three bytes cut short, and 64 zero bytes with no
        // table to find.
        Assert.Equal(0.8f, FontLibrary.ReadAscentShare([1, 2, 3]));
        Assert.Equal(0.8f, FontLibrary.ReadAscentShare(new byte[64]));
    }
}
